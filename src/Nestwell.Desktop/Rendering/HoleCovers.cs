/*
 * Keeps one mask texture per guide widget and rebuilds it only when an input it was drawn from
 * changes. Each frame the caller sets the frame number first, then calls Get, which stamps the
 * cover with that number and either returns the cached texture or has Render draw a new one with
 * Skia. The stamps drive a periodic sweep in the frame setter that unloads covers no longer drawn.
 * Textures stay owned by this class, so a caller must neither unload one nor hold it past a later
 * Get, sweep or Dispose.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Raylib_cs;
using SkiaSharp;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// The guide cover of each <see cref="GuideHole"/>: a white mask over its rectangle with the
    /// holes cut out (soft-edged), tinted by the cover colour when drawn. Re-drawn only when the
    /// holes, the rectangle or the screen scale change.
    /// </summary>
    sealed class HoleCovers : IDisposable
    {
        sealed class Cover
        {
            public Texture2D texture;
            /// <summary>
            /// A snapshot rather than a reference to the widget's list, so edits made in place to
            /// that list are noticed.
            /// </summary>
            public GuideHole.Hole[] holes = Array.Empty<GuideHole.Hole>();
            public Vector2 rectSize, localScale;
            public Matrix3x2 world;
            public int width, height, lastFrame;
        }

        /// <summary>Cover pictures are at most this many pixels on the long side; holes are soft anyway.</summary>
        const int MaxSide = 1024;
        /// <summary>
        /// Keyed by identity; an entry also keeps its widget reachable until the sweep or Dispose
        /// drops it.
        /// </summary>
        readonly Dictionary<GuideHole, Cover> _covers = new Dictionary<GuideHole, Cover>(ReferenceEqualityComparer.Instance);
        readonly List<GuideHole> _gone = new List<GuideHole>();
        int _frame;

        public int frame
        {
            set
            {
                _frame = value;
                // Sweeps only on multiples of 256: at frame 512 a cover last drawn at 391 goes,
                // one drawn at 392 stays.
                if ((value & 255) != 0) return;
                foreach (var kv in _covers) if (kv.Value.lastFrame < value - 120) _gone.Add(kv.Key);
                foreach (var g in _gone) { Raylib.UnloadTexture(_covers[g].texture); _covers.Remove(g); }
                _gone.Clear();
            }
        }

        /// <summary>The mask texture for the cover drawn over rect (local) with this world transform and screen scale.</summary>
        public Texture2D Get(GuideHole g, RectF rect, in Matrix3x2 world, float pixelsPerUnit)
        {
            if (!_covers.TryGetValue(g, out var c)) { c = new Cover(); _covers[g] = c; }
            c.lastFrame = _frame;
            var size = new Vector2(rect.width, rect.height);
            // With world compared as well, this value is what catches a change of pixelsPerUnit
            // alone.
            var scale = new Vector2(world.M11, world.M22) * pixelsPerUnit;
            if (c.texture.Id != 0 && c.rectSize == size && c.localScale == scale && c.world == world && Same(c.holes, g.holes))
                return c.texture;
            if (c.texture.Id != 0) Raylib.UnloadTexture(c.texture);
            c.rectSize = size; c.localScale = scale; c.world = world;
            if (c.holes.Length != g.holes.Count) c.holes = new GuideHole.Hole[g.holes.Count];
            g.holes.CopyTo(c.holes);
            c.texture = Render(c, rect, world, pixelsPerUnit);
            return c.texture;
        }

        /// <summary>
        /// Exact and order-sensitive: the same holes in another order count as a change.
        /// </summary>
        static bool Same(GuideHole.Hole[] a, List<GuideHole.Hole> b)
        {
            if (a.Length != b.Count) return false;
            for (int i = 0; i < a.Length; i++)
                if (a[i].center != b[i].center || a[i].size != b[i].size || a[i].shape != b[i].shape) return false;
            return true;
        }

        static Texture2D Render(Cover c, RectF rect, in Matrix3x2 world, float pixelsPerUnit)
        {
            // Row lengths give the scale of each axis even when the transform rotates.
            float sx = new Vector2(world.M11, world.M12).Length() * pixelsPerUnit;
            float sy = new Vector2(world.M21, world.M22).Length() * pixelsPerUnit;
            float pw = Math.Abs(rect.width) * sx, ph = Math.Abs(rect.height) * sy;
            // Only ever shrinks: 2048 x 1000 gives k = 0.5 and a 1024 x 500 picture.
            float k = Math.Min(1f, MaxSide / Math.Max(1f, Math.Max(pw, ph)));
            int w = Math.Max(1, (int)MathF.Ceiling(pw * k)), h = Math.Max(1, (int)MathF.Ceiling(ph * k));
            Matrix3x2.Invert(world, out var toLocal);
            float scaleX = new Vector2(toLocal.M11, toLocal.M12).Length(), scaleY = new Vector2(toLocal.M21, toLocal.M22).Length();
            using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            // Clear erases by coverage, so the blur leaves an alpha ramp at each edge. Its width
            // follows k, down to a floor of 0.5.
            using (var canvas = new SKCanvas(bmp))
            using (var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.5f, 1.5f * k)) })
            {
                canvas.Clear(SKColors.White);
                foreach (var hole in c.holes)
                {
                    // Holes are placed in world (canvas) units; bring them into the cover's picture.
                    var lc = Vector2.Transform(hole.center, toLocal);
                    // World size to local to pixels: at world scale 2, a 50 wide hole is 25 local
                    // units, which in a 100 wide rect on 200 pixels makes 50.
                    float hw = hole.size.X * scaleX * w / Math.Max(1e-5f, rect.width);
                    float hh = hole.size.Y * scaleY * h / Math.Max(1e-5f, rect.height);
                    float cx = (lc.X - rect.x) / rect.width * w;
                    // Local y runs up but picture rows run down, so a centre at rect.y lands on h.
                    float cy = (1 - (lc.Y - rect.y) / rect.height) * h;
                    var r = new SKRect(cx - hw / 2, cy - hh / 2, cx + hw / 2, cy + hh / 2);
                    if (hole.shape == GuideHole.Shape.Circle) canvas.DrawOval(r, cut);
                    else canvas.DrawRect(r, cut);
                }
            }
            c.width = w; c.height = h;
            return Gpu.Upload(bmp);
        }

        /// <summary>
        /// Needs the graphics context still open, since it unloads textures.
        /// </summary>
        public void Dispose()
        {
            foreach (var c in _covers.Values) if (c.texture.Id != 0) Raylib.UnloadTexture(c.texture);
            _covers.Clear();
        }
    }
}
