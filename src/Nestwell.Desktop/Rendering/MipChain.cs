using System;
using System.Threading.Tasks;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// The whole mipmap chain of a premultiplied RGBA picture, laid one level after another as
    /// Raylib's texture loader takes it. Made here because a software GL builds mipmaps far more
    /// slowly (a tenth of a second for a full-window background); each level halves the one above
    /// (rounded down, never below 1), sampled as a GL's own chain samples it.
    /// </summary>
    public static class MipChain
    {
        /// <summary>How many levels a w x h picture has, down to 1 x 1.</summary>
        public static int Levels(int w, int h)
        {
            int n = 1;
            while (w > 1 || h > 1) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); n++; }
            return n;
        }

        /// <summary>Pixels in all levels together.</summary>
        public static long Pixels(int w, int h)
        {
            long total = (long)w * h;
            while (w > 1 || h > 1) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); total += (long)w * h; }
            return total;
        }

        /// <summary>Writes the chain of the w x h picture src into dst (at least <see cref="Pixels"/> long).</summary>
        public static unsafe void Build(ReadOnlySpan<uint> src, int w, int h, Span<uint> dst)
        {
            if (src.Length < (long)w * h || dst.Length < Pixels(w, h)) throw new ArgumentException("buffers too small for the picture");
            src.Slice(0, w * h).CopyTo(dst);
            fixed (uint* d = dst)
            {
                uint* from = d;
                int offset = w * h;
                while (w > 1 || h > 1)
                {
                    int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                    uint* to = d + offset;
                    Halve(from, w, h, to, nw, nh);
                    from = to; offset += nw * nh; w = nw; h = nh;
                }
            }
        }

        static unsafe void Halve(uint* src, int w, int h, uint* dst, int nw, int nh)
        {
            // Rows are shared out only when there are enough of them to pay for the threads.
            if ((long)nw * nh >= 1 << 16)
            {
                nint s = (nint)src, t = (nint)dst;
                Parallel.For(0, nh, y => HalveRow((uint*)s, w, h, (uint*)t, nw, nh, y));
            }
            else
                for (int y = 0; y < nh; y++) HalveRow(src, w, h, dst, nw, nh, y);
        }

        static unsafe void HalveRow(uint* src, int w, int h, uint* dst, int nw, int nh, int y)
        {
            // Each pixel samples the level above bilinearly at its own centre, as a GL's blit does:
            // an even side averages 2 x 2 exactly, an odd one leans a little across its neighbours.
            float v = (y + 0.5f) * h / nh - 0.5f;
            int y0 = Math.Clamp((int)MathF.Floor(v), 0, h - 1), y1 = Math.Min(y0 + 1, h - 1);
            float fy = h > 1 ? Math.Clamp(v - y0, 0f, 1f) : 0f;
            uint* r0 = src + (long)y0 * w, r1 = src + (long)y1 * w;
            uint* o = dst + (long)y * nw;
            float sx = w / (float)nw;
            for (int x = 0; x < nw; x++)
            {
                float u = (x + 0.5f) * sx - 0.5f;
                int x0 = Math.Clamp((int)MathF.Floor(u), 0, w - 1), x1 = Math.Min(x0 + 1, w - 1);
                float fx = w > 1 ? Math.Clamp(u - x0, 0f, 1f) : 0f;
                uint a = r0[x0], b = r0[x1], c = r1[x0], d = r1[x1];
                uint result = 0;
                for (int shift = 0; shift < 32; shift += 8)
                {
                    float top = ((a >> shift) & 0xFF) + fx * ((float)((b >> shift) & 0xFF) - ((a >> shift) & 0xFF));
                    float bottom = ((c >> shift) & 0xFF) + fx * ((float)((d >> shift) & 0xFF) - ((c >> shift) & 0xFF));
                    result |= (uint)Math.Clamp((int)(top + fy * (bottom - top) + 0.5f), 0, 255) << shift;
                }
                o[x] = result;
            }
        }
    }
}
