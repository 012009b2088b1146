using System;
using System.Runtime.InteropServices;
using Nestwell.Desktop.Rendering;
using Nestwell.Engine;
using Raylib_cs;

namespace Nestwell.Desktop
{
    /// <summary>
    /// Reads the screen as the player sees it: draws the view tree once more into an off-screen
    /// target of the window's size (the window's own back buffer is gone after each swap) and
    /// returns it as RGB, rows from the top. The target lives only for the grab: a grab is rare
    /// (a screenshot, a room capture) and the target is a window-sized picture.
    /// </summary>
    sealed class ScreenGrabber : IScreenGrabber
    {
        const int GlPackAlignment = 0x0D05, GlRgb = 0x1907, GlUnsignedByte = 0x1401;

        readonly EngineCore _core;
        readonly Func<ViewRenderer> _renderer;
        readonly Raylib_cs.Color _clear;
        readonly GlCalls _gl;
        readonly bool _directRead;

        public ScreenGrabber(EngineCore core, Func<ViewRenderer> renderer, Raylib_cs.Color clear)
        {
            _core = core; _renderer = renderer; _clear = clear;
            _directRead = GlCalls.TryLoad(out _gl);
        }

        /// <summary>The GL calls raylib itself resolved (its loader's exported pointers), so no second GL library is opened.</summary>
        unsafe struct GlCalls
        {
            public delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;
            public delegate* unmanaged<int, int*, void> getIntegerv;
            public delegate* unmanaged<int, int, void> pixelStorei;

            public static bool TryLoad(out GlCalls gl)
            {
                gl = default;
                if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib)) return false;
                gl.readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Pointer(lib, "glad_glReadPixels");
                gl.getIntegerv = (delegate* unmanaged<int, int*, void>)Pointer(lib, "glad_glGetIntegerv");
                gl.pixelStorei = (delegate* unmanaged<int, int, void>)Pointer(lib, "glad_glPixelStorei");
                return gl.readPixels != null && gl.getIntegerv != null && gl.pixelStorei != null;
            }

            static void* Pointer(IntPtr lib, string name)
                => NativeLibrary.TryGetExport(lib, name, out var slot) ? *(void**)slot : null;
        }

        public RgbImage Grab()
        {
            int w = Math.Max(1, _core.windowWidth), h = Math.Max(1, _core.windowHeight);
            var target = Raylib.LoadRenderTexture(w, h);
            try
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(_clear);
                _renderer().Draw();
                Raylib.EndTextureMode();
                return ReadDirect(target, w, h) ?? ReadThroughImage(target, w, h);
            }
            finally { Raylib.UnloadRenderTexture(target); }
        }

        /// <summary>Rows read straight from the target into the picture; null when raylib's GL calls are not at hand.</summary>
        unsafe RgbImage? ReadDirect(RenderTexture2D target, int w, int h)
        {
            if (!_directRead) return null;
            var rgb = new RgbImage(w, h);
            Rlgl.EnableFramebuffer(target.Id);
            int alignment = 4;
            _gl.getIntegerv(GlPackAlignment, &alignment);
            _gl.pixelStorei(GlPackAlignment, 1);
            fixed (byte* dst = rgb.rgb)
            {
                // A render target's rows come bottom first; the picture's go from the top.
                for (int y = 0; y < h; y++)
                    _gl.readPixels(0, h - 1 - y, w, 1, GlRgb, GlUnsignedByte, dst + (long)y * w * 3);
            }
            _gl.pixelStorei(GlPackAlignment, alignment);
            Rlgl.DisableFramebuffer();
            return rgb;
        }

        /// <summary>The portable read: the target copied to an image, then to the picture.</summary>
        static unsafe RgbImage ReadThroughImage(RenderTexture2D target, int w, int h)
        {
            var img = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                var src = (byte*)img.Data;
                var rgb = new RgbImage(w, h);
                for (int y = 0; y < h; y++)
                {
                    byte* row = src + (long)(h - 1 - y) * w * 4;
                    int o = y * w * 3;
                    for (int x = 0; x < w; x++)
                    {
                        rgb.rgb[o++] = row[x * 4];
                        rgb.rgb[o++] = row[x * 4 + 1];
                        rgb.rgb[o++] = row[x * 4 + 2];
                    }
                }
                return rgb;
            }
            finally { Raylib.UnloadImage(img); }
        }
    }
}
