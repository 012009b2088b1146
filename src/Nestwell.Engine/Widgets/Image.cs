using System;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    public enum ImageType { Simple, Sliced, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>A sprite drawn over the view's rectangle, tinted, optionally cut by a fill.</summary>
    public sealed class Image : Graphic, IRaycastFilter
    {
        public Sprite? sprite;
        public ImageType type = ImageType.Simple;
        public FillMethod fillMethod = FillMethod.Horizontal;
        /// <summary>0..1 share of the image shown when filled.</summary>
        public float fillAmount = 1f;
        /// <summary>Horizontal: 0 fills from the left, 1 from the right. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
        public int fillOrigin;
        public bool fillClockwise = true;
        public bool preserveAspect;
        /// <summary>Pointer hits only where the sprite's alpha reaches this value (0: the whole rectangle).</summary>
        public float alphaHitTestMinimumThreshold;

        /// <summary>Sizes the view to the sprite's own width and height.</summary>
        public void SetNativeSize()
        {
            if (sprite != null) view.size = new Vector2(sprite.width, sprite.height);
        }

        public bool IsRaycastLocationValid(Vector2 world)
        {
            if (alphaHitTestMinimumThreshold <= 0 || sprite == null || sprite.alphaSampler == null) return true;
            var local = view.WorldToLocal(world);
            var r = view.rect;
            float u = (local.X - r.x) / Math.Max(1e-5f, r.width);
            float v = (local.Y - r.y) / Math.Max(1e-5f, r.height);
            return sprite.alphaSampler(u, v) >= alphaHitTestMinimumThreshold;
        }
    }
}
