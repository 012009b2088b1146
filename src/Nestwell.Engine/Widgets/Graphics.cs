using System;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>Anything drawn: a tint, and whether it catches the pointer.</summary>
    public abstract class Graphic : Behaviour
    {
        public Color4 color = Color4.White;
        public bool raycastTarget = true;
    }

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

    public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

    public enum FontStyle { Display, Body }

    /// <summary>Text in the view's rectangle. Display is the rounded title face; Body the plain face.</summary>
    public sealed class Text : Graphic
    {
        public string text = "";
        public float fontSize = 28;
        public TextAnchor alignment = TextAnchor.MiddleCenter;
        public FontStyle font = FontStyle.Display;
        public bool bold = true;
        /// <summary>Outline drawn around the glyphs (numbers on badges use a darker outline).</summary>
        public float outlineWidth;
        public Color4 outlineColor = new Color4(0, 0, 0, 0.6f);
        /// <summary>Shrink the size until the text fits the rectangle.</summary>
        public bool bestFit = true;
        public bool wrap = true;
        public Text() { raycastTarget = false; }
    }

    /// <summary>Fades and blocks a whole sub-tree.</summary>
    public sealed class CanvasGroup : Behaviour
    {
        public float alpha = 1f;
        public bool interactable = true;
        public bool blocksRaycasts = true;
        public bool ignoreParentGroups;
    }

    /// <summary>Clips children to the view's rectangle (for scroll views and bars).</summary>
    public sealed class RectMask : Behaviour { }

    /// <summary>A dark cover with see-through holes; the pointer passes through a hole to what lies below.</summary>
    public sealed class GuideHole : Graphic, IRaycastFilter
    {
        public enum Shape { Rect, Circle }
        public struct Hole { public Vector2 center; public Vector2 size; public Shape shape; }
        public readonly System.Collections.Generic.List<Hole> holes = new System.Collections.Generic.List<Hole>();

        public GuideHole() { color = new Color4(0, 0, 0, 0.7f); }

        public void SetHole(Vector2 worldCenter, Vector2 size, Shape shape = Shape.Rect)
        {
            holes.Clear();
            holes.Add(new Hole { center = worldCenter, size = size, shape = shape });
        }

        public bool InHole(Vector2 world)
        {
            foreach (var h in holes)
            {
                var d = world - h.center;
                if (h.shape == Shape.Rect ? Math.Abs(d.X) <= h.size.X / 2 && Math.Abs(d.Y) <= h.size.Y / 2
                                          : (d.X * d.X) / (h.size.X * h.size.X / 4) + (d.Y * d.Y) / (h.size.Y * h.size.Y / 4) <= 1)
                    return true;
            }
            return false;
        }

        public bool IsRaycastLocationValid(Vector2 world) => !InHole(world);
    }
}
