using System;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// A small copy of a sprite's alpha channel for the engine's alpha hit test
    /// (<c>Sprite.alphaSampler</c>), kept apart from the textures so evicting one never loses it.
    /// </summary>
    public sealed class AlphaMap
    {
        public const int MaxSide = 128;
        public readonly int width, height;
        readonly byte[] _alpha;

        AlphaMap(int w, int h, byte[] a) { width = w; height = h; _alpha = a; }

        /// <summary>Samples the alpha of RGBA pixels (rows from the top) down to at most MaxSide on the longer side.</summary>
        public static AlphaMap FromRgba(ReadOnlySpan<byte> rgba, int w, int h)
        {
            if (w <= 0 || h <= 0 || rgba.Length < w * h * 4) throw new ArgumentException("pixel data does not match the size");
            float k = Math.Min(1f, MaxSide / (float)Math.Max(w, h));
            int mw = Math.Max(1, (int)MathF.Round(w * k)), mh = Math.Max(1, (int)MathF.Round(h * k));
            var a = new byte[mw * mh];
            for (int y = 0; y < mh; y++)
            {
                int sy = Math.Min(h - 1, (int)((y + 0.5f) * h / mh));
                for (int x = 0; x < mw; x++)
                {
                    int sx = Math.Min(w - 1, (int)((x + 0.5f) * w / mw));
                    a[y * mw + x] = rgba[(sy * w + sx) * 4 + 3];
                }
            }
            return new AlphaMap(mw, mh, a);
        }

        /// <summary>Alpha 0..1 at (u, v), both 0..1 with v from the bottom, as the engine asks; 0 outside.</summary>
        public float Sample(float u, float v)
        {
            if (!(u >= 0 && u <= 1 && v >= 0 && v <= 1)) return 0;
            int x = Math.Min(width - 1, (int)(u * width));
            int y = Math.Min(height - 1, (int)((1 - v) * height));
            return _alpha[y * width + x] / 255f;
        }
    }
}
