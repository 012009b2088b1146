using System;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;
using RColor = Raylib_cs.Color;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>Textures and textured quads on Raylib's batch. Everything drawn is premultiplied alpha.</summary>
    static class Gpu
    {
        /// <summary>Copies a premultiplied RGBA picture into a texture, with its mipmap chain when asked.</summary>
        public static unsafe Texture2D Upload(SKBitmap bmp, bool mipmaps)
        {
            int w = bmp.Width, h = bmp.Height;
            Texture2D tex;
            if (mipmaps)
            {
                long pixels = MipChain.Pixels(w, h);
                int levels = MipChain.Levels(w, h);
                var chain = (uint*)NativeMemory.Alloc((nuint)pixels, sizeof(uint));
                try
                {
                    MipChain.Build(new ReadOnlySpan<uint>((void*)bmp.GetPixels(), w * h), w, h, new Span<uint>(chain, checked((int)pixels)));
                    tex = new Texture2D
                    {
                        Id = Rlgl.LoadTexture(chain, w, h, PixelFormat.UncompressedR8G8B8A8, levels),
                        Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                }
                finally { NativeMemory.Free(chain); }
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else
            {
                var img = new Raylib_cs.Image
                {
                    Data = (void*)bmp.GetPixels(), Width = w, Height = h,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
                tex = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }

        /// <summary>Bytes a texture takes on the GPU (a third more with mipmaps).</summary>
        public static long Bytes(int w, int h, bool mipmaps) => (long)w * h * 4 * (mipmaps ? 4 : 3) / 3;

        /// <summary>One textured quad, corners in screen pixels, in order around the quad.</summary>
        public static void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                                Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, RColor c)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
            Rlgl.End();
        }

        /// <summary>A triangle, sent as a quad with its last corner twice so everything stays in one batch mode.</summary>
        public static void Triangle(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 t0, Vector2 t1, Vector2 t2, RColor c) =>
            Quad(texture, p0, p1, p2, p2, t0, t1, t2, t2, c);

        /// <summary>Premultiplies a colour by its alpha (times an extra fade) into bytes.</summary>
        public static RColor Premultiplied(float r, float g, float b, float a)
        {
            a = Math.Clamp(a, 0, 1);
            return new RColor(ToByte(r * a), ToByte(g * a), ToByte(b * a), ToByte(a));
        }

        static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    }
}
