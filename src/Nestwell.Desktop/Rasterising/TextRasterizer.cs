using System;
using System.Collections.Generic;
using Nestwell.Engine.Widgets;
using SkiaSharp;

namespace Nestwell.Desktop.Rasterising
{
    /// <summary>How a text is drawn, all lengths in pixels.</summary>
    public struct TextStyle
    {
        public FontStyle face;
        public bool bold;
        public float size;
        public SKColor fill;
        public float outline;
        public SKColor outlineColor;
        public TextAnchor alignment;
        public bool wrap, bestFit;
        public float boxWidth, boxHeight;
    }

    /// <summary>A rendered text: the picture and where its top-left corner sits from the box's top-left, in pixels.</summary>
    public sealed class TextBitmap : IDisposable
    {
        public required SKBitmap bitmap;
        public float left, top;
        /// <summary>The font size used after best fit.</summary>
        public float size;
        public void Dispose() => bitmap.Dispose();
    }

    /// <summary>
    /// Lays out and draws text with SkiaSharp: each character run comes from the main face or,
    /// where that face has no glyph, from the CJK fallback; lines wrap at spaces and between
    /// CJK characters; best fit shrinks the size until the text fits its box.
    /// </summary>
    public sealed class TextRasterizer : IDisposable
    {
        public readonly FontSet fonts;
        readonly List<TextRun> _runs = new List<TextRun>();
        readonly List<TextLine> _lines = new List<TextLine>();
        /// <summary>Largest side of a text picture, in pixels.</summary>
        public const int MaxSide = 4096;

        public TextRasterizer(FontSet fonts) { this.fonts = fonts; }

        sealed class Faces
        {
            public required SKTypeface mainFace;
            public required SKFont main, fallback;
            public float ascent, descent, spacing;
            public Func<int, bool> mainHas = _ => false;
        }

        Faces Open(in TextStyle s, float size)
        {
            var mainFace = fonts.Main(s.face, s.bold);
            var f = new Faces { mainFace = mainFace, main = new SKFont(mainFace, size), fallback = new SKFont(fonts.fallback, size) };
            var mainFont = f.main;
            f.mainHas = cp => mainFont.ContainsGlyph(cp);
            f.main.Subpixel = true; f.fallback.Subpixel = true;
            // Unhinted, linear metrics: widths scale exactly with the size, which best fit relies on.
            f.main.Hinting = SKFontHinting.None; f.fallback.Hinting = SKFontHinting.None;
            f.main.LinearMetrics = true; f.fallback.LinearMetrics = true;
            f.main.Edging = SKFontEdging.Antialias; f.fallback.Edging = SKFontEdging.Antialias;
            f.fallback.Embolden = s.bold;
            f.main.GetFontMetrics(out var mm);
            f.ascent = -mm.Ascent; f.descent = mm.Descent;
            f.spacing = Math.Max(f.ascent + f.descent + mm.Leading, size * 1.15f);
            return f;
        }

        void Close(Faces f) { f.main.Dispose(); f.fallback.Dispose(); }

        /// <summary>
        /// Running sum of glyph advances: prefix[i] is the width of text[0 .. i). Any stretch of the
        /// text then measures in constant time, which keeps line breaking and best fit cheap.
        /// </summary>
        float[] Advances(Faces f, string text)
        {
            var prefix = new float[text.Length + 1];
            TextRuns.Split(text, 0, text.Length, f.mainHas, _runs);
            foreach (var r in _runs)
            {
                var widths = (r.fallback ? f.fallback : f.main).GetGlyphWidths(text.AsSpan(r.start, r.length), null);
                int g = 0;
                for (int i = r.start; i < r.start + r.length;)
                {
                    TextRuns.CodePointAt(text, i, out int w);
                    prefix[i + 1] = prefix[i] + (g < widths.Length ? widths[g] : 0);
                    if (w == 2) prefix[i + 2] = prefix[i + 1];
                    g++;
                    i += w;
                }
            }
            return prefix;
        }

        /// <summary>Line metrics for this text: the main face's, widened when fallback glyphs are in it.</summary>
        void Metrics(Faces f, string text, out float lineHeight, out float ascent, out float descent)
        {
            ascent = f.ascent; descent = f.descent; lineHeight = f.spacing;
            TextRuns.Split(text, 0, text.Length, f.mainHas, _runs);
            bool fallback = false;
            foreach (var r in _runs) fallback |= r.fallback;
            if (!fallback) return;
            f.fallback.GetFontMetrics(out var fm);
            ascent = Math.Max(ascent, -fm.Ascent); descent = Math.Max(descent, fm.Descent);
            lineHeight = Math.Max(lineHeight, ascent + descent);
        }

        /// <summary>Breaks the text into lines no wider than width; returns the height they take.</summary>
        float Layout(string text, float[] prefix, float width, bool wrap, float lineHeight, float ascent, float descent)
        {
            LineBreaker.Break(text, (a, n) => prefix[a + n] - prefix[a], width, wrap, _lines);
            return _lines.Count == 0 ? 0 : (_lines.Count - 1) * lineHeight + ascent + descent;
        }

        /// <summary>
        /// Whether the text fits its box at scale k of the measured size. Metrics are linear in the
        /// size (no hinting), so this lays out at the measured size in a box k times smaller.
        /// </summary>
        bool FitsAt(float k, string text, float[] prefix, in TextStyle s, float lineHeight, float ascent, float descent)
        {
            float w = s.boxWidth / k, h = s.boxHeight / k;
            if (Layout(text, prefix, w, s.wrap, lineHeight, ascent, descent) > h + 0.5f / k) return false;
            foreach (var l in _lines) if (l.width > w + 0.5f / k) return false;
            return true;
        }

        /// <summary>Draws the text; null when there is nothing to draw.</summary>
        public TextBitmap? Render(string text, in TextStyle style)
        {
            if (string.IsNullOrEmpty(text) || !(style.size > 0)) return null;
            var f = Open(style, style.size);
            var prefix = Advances(f, text);
            Metrics(f, text, out float lineHeight, out float ascent, out float descent);
            float size = style.size;
            if (style.bestFit && !FitsAt(1f, text, prefix, style, lineHeight, ascent, descent))
            {
                // Largest size that fits, found by halving the range; the smallest one is kept if none fits.
                float lo = 0.2f, hi = 1f;
                for (int i = 0; i < 10; i++)
                {
                    float mid = (lo + hi) / 2;
                    if (FitsAt(mid, text, prefix, style, lineHeight, ascent, descent)) lo = mid; else hi = mid;
                }
                size = Math.Max(1f, style.size * lo);
                Close(f); f = Open(style, size);
                prefix = Advances(f, text);
                Metrics(f, text, out lineHeight, out ascent, out descent);
            }
            float height = Layout(text, prefix, style.boxWidth, style.wrap, lineHeight, ascent, descent);
            var result = Draw(f, text, style, size, height, lineHeight, ascent);
            Close(f);
            return result;
        }

        TextBitmap? Draw(Faces f, string text, in TextStyle s, float size, float height, float lineHeight, float ascent)
        {
            int v = (int)s.alignment / 3, h = (int)s.alignment % 3;
            float blockTop = v == 0 ? 0 : v == 1 ? (s.boxHeight - height) / 2 : s.boxHeight - height;
            float pad = s.outline + size * 0.12f + 2;
            float minX = float.MaxValue, maxX = float.MinValue;
            foreach (var l in _lines)
            {
                float x = LineX(l, s, h);
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x + l.width);
            }
            if (maxX < minX) return null;
            float left = MathF.Floor(minX - pad), top = MathF.Floor(blockTop - pad);
            int w = Math.Clamp((int)MathF.Ceiling(maxX + pad - left), 1, MaxSide);
            int hgt = Math.Clamp((int)MathF.Ceiling(blockTop + height + pad - top), 1, MaxSide);
            var bmp = new SKBitmap(new SKImageInfo(w, hgt, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bmp))
            using (var fill = new SKPaint { IsAntialias = true, Color = s.fill, Style = SKPaintStyle.Fill })
            using (var stroke = new SKPaint { IsAntialias = true, Color = s.outlineColor, Style = SKPaintStyle.Stroke, StrokeWidth = s.outline * 2, StrokeJoin = SKStrokeJoin.Round })
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(-left, -top);
                // Outlines first for the whole text, so no outline covers a neighbouring letter.
                if (s.outline > 0 && s.outlineColor.Alpha > 0) DrawLines(canvas, f, text, s, h, blockTop, lineHeight, ascent, stroke);
                DrawLines(canvas, f, text, s, h, blockTop, lineHeight, ascent, fill);
            }
            return new TextBitmap { bitmap = bmp, left = left, top = top, size = size };
        }

        static float LineX(in TextLine l, in TextStyle s, int h) =>
            h == 0 ? 0 : h == 1 ? (s.boxWidth - l.width) / 2 : s.boxWidth - l.width;

        void DrawLines(SKCanvas canvas, Faces f, string text, in TextStyle s, int h, float blockTop, float lineHeight, float ascent, SKPaint paint)
        {
            var lines = _lines.ToArray();
            for (int i = 0; i < lines.Length; i++)
            {
                var l = lines[i];
                if (l.length == 0) continue;
                float x = LineX(l, s, h);
                float baseline = blockTop + ascent + i * lineHeight;
                TextRuns.Split(text, l.start, l.length, f.mainHas, _runs);
                foreach (var r in _runs)
                {
                    var font = r.fallback ? f.fallback : f.main;
                    var piece = text.Substring(r.start, r.length);
                    canvas.DrawText(piece, x, baseline, SKTextAlign.Left, font, paint);
                    x += font.MeasureText(piece);
                }
            }
        }

        public void Dispose() => fonts.Dispose();
    }
}
