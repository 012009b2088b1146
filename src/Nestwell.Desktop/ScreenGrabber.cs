using System;
using Nestwell.Desktop.Rendering;
using Nestwell.Engine;
using Raylib_cs;

namespace Nestwell.Desktop
{
    /// <summary>
    /// Reads the screen as the player sees it: draws the view tree once more into an off-screen
    /// target of the window's size (the window's own back buffer is gone after each swap) and
    /// returns it as RGB, rows from the top.
    /// </summary>
    sealed class ScreenGrabber : IScreenGrabber, IDisposable
    {
        readonly EngineCore _core;
        readonly Func<ViewRenderer> _renderer;
        readonly Raylib_cs.Color _clear;
        RenderTexture2D _target;

        public ScreenGrabber(EngineCore core, Func<ViewRenderer> renderer, Raylib_cs.Color clear)
        {
            _core = core; _renderer = renderer; _clear = clear;
        }

        public unsafe RgbImage Grab()
        {
            int w = Math.Max(1, _core.windowWidth), h = Math.Max(1, _core.windowHeight);
            if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
            {
                if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
                _target = Raylib.LoadRenderTexture(w, h);
            }
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(_clear);
            _renderer().Draw();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(_target.Texture);
            try
            {
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                var src = (byte*)img.Data;
                var rgb = new RgbImage(w, h);
                // A render target's rows come bottom first; the picture's go from the top.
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

        public void Dispose()
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
