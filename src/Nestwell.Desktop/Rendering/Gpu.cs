using System;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using RColor = Raylib_cs.Color;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>Textures and textured quads on Raylib's batch. Everything drawn is premultiplied alpha.</summary>
    static class Gpu
    {
        /// <summary>
        /// Copies a premultiplied RGBA picture into a texture, filtered bilinearly. No mipmaps: every
        /// picture is made for the size it is drawn at (never drawn more than twice smaller), and a
        /// software GL keeps each texture in the process's memory, where a chain costs a third more.
        /// </summary>
        public static unsafe Texture2D Upload(SKBitmap bmp)
        {
            var img = new Raylib_cs.Image
            {
                Data = (void*)bmp.GetPixels(), Width = bmp.Width, Height = bmp.Height,
                Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }

        /// <summary>Bytes a texture takes.</summary>
        public static long Bytes(int w, int h) => (long)w * h * 4;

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
