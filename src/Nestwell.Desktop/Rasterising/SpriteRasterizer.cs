using System;
using System.Collections.Generic;
using System.IO;
using System.Text.RegularExpressions;
using Nestwell.Desktop.Rendering;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using SkiaSharp;
using Svg.Skia;

namespace Nestwell.Desktop.Rasterising
{
    /// <summary>
    /// Turns sprite files (SVG, or PNG) into pictures of any pixel size. An SVG is parsed once and
    /// kept as a vector picture, so every later size is a fresh, crisp rasterisation. Also draws
    /// the marked placeholder that stands in for a sprite with no file.
    /// </summary>
    public sealed class SpriteRasterizer : IDisposable
    {
        readonly Dictionary<string, SKSvg> _svgs = new Dictionary<string, SKSvg>();
        /// <summary>The parsed SVGs, most recently used last.</summary>
        readonly List<string> _svgOrder = new List<string>();
        /// <summary>
        /// Parsed SVGs kept at once: enough for a sprite growing in (drawn at a few sizes in a row)
        /// and for a screen's recurring pictures, without holding every document a screen drew.
        /// </summary>
        public const int MaxParsed = 8;

        /// <summary>How many parsed SVGs are held now.</summary>
        public int Parsed => _svgs.Count;
        readonly Dictionary<string, SKBitmap> _pngs = new Dictionary<string, SKBitmap>();
        readonly HashSet<string> _broken = new HashSet<string>();

        /// <summary>Draws the file at exactly width x height pixels (premultiplied RGBA); null when it cannot be read.</summary>
        public SKBitmap? Rasterize(string? file, int width, int height)
        {
            if (file == null || _broken.Contains(file)) return null;
            width = Math.Max(1, width); height = Math.Max(1, height);
            try
            {
                var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
                using (var canvas = new SKCanvas(bmp))
                {
                    canvas.Clear(SKColors.Transparent);
                    if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        var png = LoadPng(file);
                        if (png == null) { bmp.Dispose(); return null; }
                        using var image = SKImage.FromBitmap(png);
                        canvas.DrawImage(image, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), null);
                    }
                    else
                    {
                        var pic = LoadSvg(file);
                        if (pic == null) { bmp.Dispose(); return null; }
                        var box = pic.CullRect;
                        canvas.Scale(width / Math.Max(1e-3f, box.Width), height / Math.Max(1e-3f, box.Height));
                        canvas.Translate(-box.Left, -box.Top);
                        canvas.DrawPicture(pic);
                    }
                }
                return bmp;
            }
            catch (Exception e) when (!(e is OutOfMemoryException))
            {
                Broken(file, e.Message);
                return null;
            }
        }

        void Broken(string file, string why)
        {
            if (_broken.Add(file)) Log.Error("sprite unreadable: " + file + ": " + why);
        }

        SKPicture? LoadSvg(string file)
        {
            if (_svgs.TryGetValue(file, out var svg))
            {
                _svgOrder.Remove(file);
                _svgOrder.Add(file);
                return svg.Picture;
            }
            svg = new SKSvg();
            var pic = svg.Load(file);
            if (pic == null || pic.CullRect.Width <= 0 || pic.CullRect.Height <= 0)
            {
                svg.Dispose();
                Broken(file, "no picture in the SVG");
                return null;
            }
            _svgs[file] = svg;
            _svgOrder.Add(file);
            if (_svgOrder.Count > MaxParsed)
            {
                _svgs.Remove(_svgOrder[0], out var oldest);
                _svgOrder.RemoveAt(0);
                oldest?.Dispose();
            }
            return pic;
        }

        SKBitmap? LoadPng(string file)
        {
            if (_pngs.TryGetValue(file, out var b)) return b;
            b = SKBitmap.Decode(file);
            if (b == null) { Broken(file, "not a PNG picture"); return null; }
            _pngs[file] = b;
            return b;
        }

        static readonly Regex SvgTag = new Regex("<svg\\b[^>]*>", RegexOptions.Singleline);
        static readonly Regex SliceAttr = new Regex("\\bdata-slice\\s*=\\s*[\"']([^\"']*)[\"']");

        /// <summary>The 9-slice border given on the SVG's root element (data-slice="N" or "L T R B"), if any.</summary>
        public static SliceBorder? ReadSliceBorder(string? file)
        {
            if (file == null || !file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) return null;
            try
            {
                var tag = SvgTag.Match(File.ReadAllText(file));
                if (!tag.Success) return null;
                var m = SliceAttr.Match(tag.Value);
                if (!m.Success) return null;
                var b = SliceBorder.Parse(m.Groups[1].Value);
                if (b == null) Log.Error("sprite has a malformed data-slice \"" + m.Groups[1].Value + "\": " + file);
                return b;
            }
            catch (IOException) { return null; }
        }

        /// <summary>The last part of a sprite key ("m3game/box/box_row" gives "box_row").</summary>
        public static string ShortName(string key)
        {
            if (string.IsNullOrEmpty(key)) return "?";
            int slash = key.LastIndexOf('/');
            return slash >= 0 && slash < key.Length - 1 ? key.Substring(slash + 1) : key;
        }

        /// <summary>
        /// The stand-in for a missing sprite: a magenta and grey checker, a red frame and cross,
        /// and the key's last name across the middle, so a player or tester sees at once what is absent.
        /// </summary>
        public static SKBitmap Placeholder(string key, int width, int height, TextRasterizer text)
        {
            width = Math.Max(1, width); height = Math.Max(1, height);
            var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bmp);
            DrawPlaceholder(canvas, new SKRect(0, 0, width, height), key, text);
            return bmp;
        }

        public static void DrawPlaceholder(SKCanvas canvas, SKRect r, string key, TextRasterizer text)
        {
            float cell = Math.Max(4, Math.Min(r.Width, r.Height) / 6);
            using (var grey = new SKPaint { Color = new SKColor(0x8C, 0x8C, 0x8C) })
            using (var magenta = new SKPaint { Color = new SKColor(0xFF, 0x00, 0xDC) })
            {
                canvas.Save();
                canvas.ClipRect(r, SKClipOperation.Intersect, false);
                canvas.DrawRect(r, grey);
                for (int y = 0; r.Top + y * cell < r.Bottom; y++)
                    for (int x = (y & 1); r.Left + x * cell < r.Right; x += 2)
                        canvas.DrawRect(r.Left + x * cell, r.Top + y * cell, cell, cell, magenta);
                canvas.Restore();
            }
            float line = Math.Max(1, Math.Min(r.Width, r.Height) / 24);
            using (var red = new SKPaint { Color = new SKColor(0xD0, 0x00, 0x00), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = line })
            {
                var inner = new SKRect(r.Left + line / 2, r.Top + line / 2, r.Right - line / 2, r.Bottom - line / 2);
                canvas.DrawRect(inner, red);
                canvas.DrawLine(inner.Left, inner.Top, inner.Right, inner.Bottom, red);
                canvas.DrawLine(inner.Right, inner.Top, inner.Left, inner.Bottom, red);
            }
            if (text == null || r.Width < 12 || r.Height < 10) return;
            var style = new TextStyle
            {
                face = FontStyle.Body, bold = true, size = Math.Max(6, Math.Min(r.Height / 4, r.Width / 4)),
                fill = SKColors.White, outline = Math.Clamp(r.Height / 60, 1, 2.5f), outlineColor = new SKColor(0x60, 0, 0),
                alignment = TextAnchor.MiddleCenter, wrap = true, bestFit = true,
                boxWidth = r.Width * 0.92f, boxHeight = r.Height * 0.9f,
            };
            using var label = text.Render(ShortName(key), style);
            if (label == null) return;
            float bx = r.Left + r.Width * 0.04f, by = r.Top + r.Height * 0.05f;
            canvas.DrawBitmap(label.bitmap, bx + label.left, by + label.top, new SKSamplingOptions(SKFilterMode.Linear), null);
        }

        /// <summary>Lets go of the parsed pictures (a scene's SVGs are not needed once its sprites are drawn); they load again on demand.</summary>
        public void ForgetPictures()
        {
            foreach (var s in _svgs.Values) s.Dispose();
            foreach (var b in _pngs.Values) b.Dispose();
            _svgs.Clear(); _svgOrder.Clear(); _pngs.Clear();
        }

        public void Dispose()
        {
            foreach (var s in _svgs.Values) s.Dispose();
            foreach (var b in _pngs.Values) b.Dispose();
            _svgs.Clear(); _svgOrder.Clear(); _pngs.Clear();
        }
    }
}
