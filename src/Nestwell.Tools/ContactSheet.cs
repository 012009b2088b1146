/*
 * Draws the sprites named in a key list onto one PNG sheet, so that they can be looked over
 * together. Run reads the flags and the list, opens the resource store and the two rasterisers,
 * and passes them to Render, which sizes the grid and calls DrawCell for each key. DrawCell
 * answers whether the picture could be drawn, and Render counts the failures for the title and for
 * the line Run prints. Render's bitmap belongs to its caller, which must dispose it. Missing
 * sprites leave the exit code at 0; bad arguments or an absent key list give 2.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Nestwell.Desktop.Rasterising;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using SkiaSharp;

namespace Nestwell.Tools
{
    /// <summary>
    /// Renders every sprite key listed in assets/sprites/keys.txt into one PNG grid: each picture
    /// at its native size (scaled down to fit its cell) over a light checker, its key underneath;
    /// a missing key shows the game's marked placeholder with its name in red.
    /// </summary>
    public static class ContactSheet
    {
        public const string Summary = "render every sprite key with its name into one PNG (--out FILE [--keys FILE])";

        const string Usage =
@"Usage: contact-sheet --out FILE [--keys FILE]

  --out FILE    the PNG to write
  --keys FILE   the list of sprite keys, one a line, # for comments
                (default: assets/sprites/keys.txt of the shipped assets)";

        /// <summary>
        /// All in pixels. Cell is the side of the square picture area, Label the strip under it for
        /// the key, and Gap the space between neighbours both across and down.
        /// </summary>
        public const int Cell = 160, Label = 40, Gap = 10, Margin = 24, Header = 64, MaxColumns = 10;

        public static int Run(string[] args)
        {
            string? output = null, keysFile = null;
            for (int i = 0; i < args.Length; i++)
            {
                string flag = args[i];
                // An argument starting with two dashes is not taken as a value, so "--out --keys"
                // is reported as --out lacking one instead of writing a file named --keys.
                bool hasValue = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                switch (flag)
                {
                    case "--out" when hasValue: output = args[++i]; break;
                    case "--keys" when hasValue: keysFile = args[++i]; break;
                    // Reached only when the guards above failed, that is, when the flag has no
                    // value.
                    case "--out": case "--keys": return Fail(flag + " needs a value");
                    case "--help": case "-h": Console.WriteLine(Usage); return 0;
                    default: return Fail("unknown flag " + flag);
                }
            }
            if (output == null) return Fail("--out FILE is required");
            keysFile ??= Path.Combine(Paths.assetsPath, "sprites", "keys.txt");
            if (!File.Exists(keysFile)) return Fail("no key list at " + keysFile);

            var keys = ReadKeys(File.ReadAllText(keysFile));
            var store = new ResourceStore(Paths.assetsPath);
            using var text = new TextRasterizer(new FontSet(FontSet.DefaultDir));
            using var sprites = new SpriteRasterizer();
            // Declared outside the using block because the closing message still needs it.
            int missing;
            using (var sheet = Render(keys, store, sprites, text, out missing))
            using (var png = sheet.Encode(SKEncodedImageFormat.Png, 100))
            {
                // WriteAllBytes does not create folders, so the target's folder is made first.
                // GetFullPath lets a bare file name resolve to the current folder.
                var dir = Path.GetDirectoryName(Path.GetFullPath(output));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(output, png.ToArray());
            }
            Console.WriteLine("contact sheet: " + keys.Count + " keys, " + missing + " missing -> " + Path.GetFullPath(output));
            return 0;
        }

        static int Fail(string message)
        {
            Console.Error.WriteLine("contact-sheet: " + message);
            Console.Error.WriteLine();
            Console.Error.WriteLine(Usage);
            return 2;
        }

        /// <summary>The keys of a key list: one a line, trimmed; blank lines and lines starting with # are skipped.</summary>
        public static List<string> ReadKeys(string listText)
        {
            var keys = new List<string>();
            foreach (var raw in listText.Split('\n'))
            {
                // Trim also removes the carriage return that Windows line ends leave after
                // splitting on the newline alone.
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith("#", StringComparison.Ordinal)) continue;
                // Repeated keys are kept, and each gets its own cell.
                keys.Add(line);
            }
            return keys;
        }

        static readonly SKColor Paper = new SKColor(0xF4, 0xEC, 0xDF), CheckA = new SKColor(0xE6, 0xDE, 0xD1), CheckB = new SKColor(0xF7, 0xF2, 0xEA);
        static readonly SKColor Ink = new SKColor(0x4C, 0x33, 0x22), MissingInk = new SKColor(0xD0, 0x10, 0x10);

        /// <summary>Draws the sheet; missing tells how many keys had no file (or an unreadable one).</summary>
        public static SKBitmap Render(IReadOnlyList<string> keys, ResourceStore store, SpriteRasterizer sprites, TextRasterizer text, out int missing)
        {
            // With 23 keys there are 10 columns and (23 + 9) / 10 = 3 rows, which makes a sheet of
            // 1738 by 732. An empty list still gets one column and one row, so the bitmap has a
            // valid size.
            int columns = Math.Clamp(keys.Count, 1, MaxColumns);
            int rows = Math.Max(1, (keys.Count + columns - 1) / columns);
            int width = Margin * 2 + columns * Cell + (columns - 1) * Gap;
            int height = Margin * 2 + Header + rows * (Cell + Label) + (rows - 1) * Gap;
            var sheet = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(sheet);
            canvas.Clear(Paper);
            missing = 0;
            for (int i = 0; i < keys.Count; i++)
            {
                // Columns step by 170 and rows by 210: key 12 sits in column 2 of row 1, at x = 24
                // + 340 = 364 and y = 88 + 210 = 298.
                int x = Margin + i % columns * (Cell + Gap), y = Margin + Header + i / columns * (Cell + Label + Gap);
                if (!DrawCell(canvas, x, y, keys[i], store, sprites, text)) missing++;
            }
            // Drawn after the loop because the title states the final count of missing keys.
            DrawText(canvas, text, "Nestwell sprites: " + keys.Count + " keys, " + missing + " missing",
                     Margin, Margin, width - 2 * Margin, Header - 16, 30, FontStyle.Display, true, Ink, TextAnchor.MiddleLeft);
            return sheet;
        }

        /// <summary>One key's cell; false when the sprite is missing.</summary>
        static bool DrawCell(SKCanvas canvas, int x, int y, string key, ResourceStore store, SpriteRasterizer sprites, TextRasterizer text)
        {
            var cell = new SKRect(x, y, x + Cell, y + Cell);
            using (var a = new SKPaint { Color = CheckA }) using (var b = new SKPaint { Color = CheckB })
            {
                // The whole cell takes the one colour first, then every second square is painted
                // in the other. Starting cx at cy & 1 shifts odd rows by one square, which makes
                // the checker.
                canvas.DrawRect(cell, b);
                const int check = 10;
                for (int cy = 0; cy < Cell / check; cy++)
                    for (int cx = cy & 1; cx < Cell / check; cx += 2)
                        canvas.DrawRect(x + cx * check, y + cy * check, check, check, a);
            }
            var sprite = store.LoadSprite(key);
            bool ok = false;
            const float room = Cell - 10;
            if (sprite != null && !sprite.missing)
            {
                // Capped at 1, so small pictures are never enlarged. A 300 by 200 sprite gets k =
                // min(150/300, 150/200) = 0.5 and is drawn at 150 by 100. Max(1, ...) guards
                // against dividing by a zero size.
                float k = Math.Min(1f, Math.Min(room / Math.Max(1, sprite.width), room / Math.Max(1, sprite.height)));
                // At least one pixel each way: a 1000 by 2 strip scales by 0.15, and its height
                // would otherwise round to 0.
                int w = Math.Max(1, (int)MathF.Round(sprite.width * k)), h = Math.Max(1, (int)MathF.Round(sprite.height * k));
                using var pic = sprites.Rasterize(sprite.file, w, h);
                // A sprite that is found but cannot be rasterised leaves ok false, so it is
                // treated like a missing one.
                if (pic != null)
                {
                    canvas.DrawBitmap(pic, x + (Cell - w) / 2f, y + (Cell - h) / 2f, new SKSamplingOptions(SKFilterMode.Linear), null);
                    ok = true;
                }
            }
            if (!ok)
            {
                const float side = 120;
                // A square of 120 centred in the cell, leaving 20 pixels of checker on each side.
                var r = new SKRect(x + (Cell - side) / 2, y + (Cell - side) / 2, x + (Cell + side) / 2, y + (Cell + side) / 2);
                SpriteRasterizer.DrawPlaceholder(canvas, r, key, text);
            }
            DrawText(canvas, text, key, x, y + Cell + 2, Cell, Label - 4, 14, FontStyle.Body, true, ok ? Ink : MissingInk, TextAnchor.UpperCenter);
            return ok;
        }

        static void DrawText(SKCanvas canvas, TextRasterizer text, string s, float x, float y, float w, float h, float size,
                             FontStyle face, bool bold, SKColor color, TextAnchor align)
        {
            // The text is laid out within a box of w by h, with wrapping and best fit on, because
            // sprite keys can be longer than a cell is wide.
            var style = new TextStyle { face = face, bold = bold, size = size, fill = color, alignment = align, wrap = true, bestFit = true, boxWidth = w, boxHeight = h };
            using var t = text.Render(s, style);
            // left and top place the rendered bitmap relative to the box's corner; a null result
            // draws nothing.
            if (t != null) canvas.DrawBitmap(t.bitmap, x + t.left, y + t.top, new SKSamplingOptions(SKFilterMode.Linear), null);
        }
    }
}
