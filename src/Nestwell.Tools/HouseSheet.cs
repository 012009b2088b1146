/*
 * Draws the rooms of the houses to PNG files for review and reports the content check's findings
 * beside them. Run walks houses and rooms and passes each loaded bundle to RenderRoom, which
 * decides the purchase states to show. Those states live in one dictionary from step name to style
 * index, where a missing key means not bought; RenderRoom changes it between pictures, so the
 * order of its drawings matters. Draw turns a bundle and that dictionary into a bitmap, using
 * DrawPicture for each sprite, and Save encodes it. The rasterizers are created once in Run and
 * shared by all rooms.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Nestwell.Desktop.Rasterising;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using SkiaSharp;

namespace Nestwell.Tools
{
    /// <summary>
    /// house-sheet --out DIR: for review, every room of every house drawn as the player sees it
    /// empty, half done and finished (style 0 throughout, the first open step bought each time),
    /// and one sheet per step with the finished room in each of the step's styles. The caption
    /// sits in a band above the room so the ceiling stays in view. The content check's findings
    /// are printed (and written to DIR/problems.txt). With --docs the finished rooms are also
    /// written whole (the full background, half size, no caption) as the docs' review pictures.
    /// </summary>
    public static class HouseSheet
    {
        public const string Summary = "render every room empty, half done, finished and each step's styles into PNGs (--out DIR [--assets DIR] [--house H] [--docs DIR])";

        const string Usage =
@"Usage: house-sheet --out DIR [--assets DIR] [--house H] [--docs DIR]

  --out DIR      folder for the PNGs (level<h>_scene<r>_empty.png, _half.png, _full.png,
                 _step_<name>.png) and problems.txt
  --assets DIR   the assets folder to read (default: the shipped assets)
  --house H      only this house
  --docs DIR     also write each finished room whole, at half size and without caption,
                 as DIR/house<h>-room<r>-finished.png";

        /// <summary>
        /// Band is the height of the caption strip, added on top of H, so a captioned picture is
        /// 1280 by 764.
        /// </summary>
        const int W = 1280, H = 720, Band = 44;
        // The background's full size: what a wide or tall window may show.
        const int WholeW = 1700, WholeH = 1000;

        public static int Run(string[] args)
        {
            string? output = null, assets = null, docs = null; int only = -1;
            for (int i = 0; i < args.Length; i++)
            {
                string flag = args[i];
                // A following argument that starts with "--" counts as the next flag, not as a
                // value. In "--out --docs x" it is therefore --out that gets reported as
                // incomplete.
                bool hasValue = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                switch (flag)
                {
                    case "--out" when hasValue: output = args[++i]; break;
                    case "--assets" when hasValue: assets = args[++i]; break;
                    case "--docs" when hasValue: docs = args[++i]; break;
                    case "--house" when hasValue:
                        // The initial -1 means all houses, so a negative index must be refused
                        // here.
                        if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out only) || only < 0) return Fail("--house needs a house index");
                        break;
                    case "--help": case "-h": Console.WriteLine(Usage); return 0;
                    default: return Fail("unknown or incomplete flag " + flag);
                }
            }
            if (output == null) return Fail("--out DIR is required");
            assets = Path.GetFullPath(assets ?? Paths.assetsPath);
            if (!Directory.Exists(assets)) return Fail("no assets folder at " + assets);
            Log.echoToConsole = false;
            var store = new ResourceStore(assets);
            var config = GameConfig.ReadLevelConfig(store);
            if (config == null) return Fail("no readable house list at " + Path.Combine(assets, "houses", "levelconfig.json"));
            Directory.CreateDirectory(output);
            if (docs != null) Directory.CreateDirectory(docs);

            using var text = new TextRasterizer(new FontSet(FontSet.DefaultDir));
            using var sprites = new SpriteRasterizer();
            int written = 0;
            // The loop stops one short of the list's end: with 5 entries, houses 0 to 3 are drawn.
            for (int h = 0; h < config.levels.Count - 1; h++)
            {
                if (only >= 0 && h != only) continue;
                for (int r = 0; r < config.levels[h].roomLength; r++)
                {
                    var bundle = RoomBundle.Load(h, r, store);
                    // An unreadable room is reported and skipped, and the remaining rooms are
                    // still drawn.
                    if (bundle == null) { Console.WriteLine("house " + h + " room " + r + ": no readable room.json"); continue; }
                    written += RenderRoom(bundle, store, sprites, text, output, docs);
                }
            }
            // The check is given the whole store, so --house does not narrow it. The file is
            // written even when there are no problems, which replaces the findings of an earlier
            // run, and problems don't change the exit code.
            var problems = HouseContentCheck.CheckAll(store);
            File.WriteAllLines(Path.Combine(output, "problems.txt"), problems);
            foreach (var p in problems) Console.WriteLine("problem: " + p);
            Console.WriteLine("house-sheet: " + written + " pictures, " + problems.Count + " content problems -> " + Path.GetFullPath(output));
            return 0;
        }

        static int Fail(string message)
        {
            Console.Error.WriteLine("house-sheet: " + message);
            Console.Error.WriteLine();
            Console.Error.WriteLine(Usage);
            return 2;
        }

        /// <summary>The room's pictures; returns how many files were written.</summary>
        static int RenderRoom(RoomBundle bundle, ResourceStore store, SpriteRasterizer sprites, TextRasterizer text, string dir, string? docs)
        {
            string prefix = Path.Combine(dir, string.Format(CultureInfo.InvariantCulture, "level{0}_scene{1}_", bundle.levelIndex, bundle.roomIndex));
            var order = StepForest.BuyOrder(bundle.room.startSteps);
            // Starts with nothing bought. The same dictionary is filled step by step below, and
            // each Draw call shows its state at that moment.
            var styles = new Dictionary<string, int>();
            int n = 0;
            Save(Draw(bundle, store, sprites, text, styles, "empty"), prefix + "empty.png"); n++;
            // Integer division rounds down: of 5 steps, the first 2 in buying order are bought.
            for (int i = 0; i < order.Count / 2; i++) styles[order[i].stepName] = 0;
            Save(Draw(bundle, store, sprites, text, styles, "half done: " + styles.Count + " of " + order.Count), prefix + "half.png"); n++;
            foreach (var s in order) styles[s.stepName] = 0;
            Save(Draw(bundle, store, sprites, text, styles, "finished: " + order.Count + " steps"), prefix + "full.png"); n++;
            if (docs != null)
            {
                string name = string.Format(CultureInfo.InvariantCulture, "house{0}-room{1}-finished.png", bundle.levelIndex, bundle.roomIndex);
                // Without a caption there is no band, so at half scale the file is 1700 * 0.5 =
                // 850 by 500 pixels.
                Save(Draw(bundle, store, sprites, text, styles, null, WholeW, WholeH, 0.5f), Path.Combine(docs, name)); n++;
            }

            // One sheet per step: the finished room in each style, side by side at half size.
            foreach (var step in order)
            {
                // A step without reward entries still gets one cell, drawn as style 0.
                int count = Math.Max(1, step.rewardStrs.Length);
                // At most three columns, with the row count rounded up: 5 styles give 3 columns
                // and (5 + 2) / 3 = 2 rows.
                int cols = Math.Min(3, count), rows = (count + cols - 1) / cols;
                // A cell is half a captioned picture: 640 by 382.
                const int cw = W / 2, ch = (H + Band) / 2;
                using var sheet = new SKBitmap(cols * cw, rows * ch);
                using (var canvas = new SKCanvas(sheet))
                {
                    // White stays visible in the cells that a last, partly filled row leaves over.
                    canvas.Clear(SKColors.White);
                    for (int k = 0; k < count; k++)
                    {
                        // Only this step's style changes; the other steps stay at style 0 from the
                        // finished state.
                        styles[step.stepName] = k;
                        // videoIndex counts from 1, so 1 marks style 0, and 0 marks no style at
                        // all.
                        string label = step.stepName + " style " + k + (step.videoIndex == k + 1 ? " (video)" : "") + ", cost " + step.cost;
                        using var pic = Draw(bundle, store, sprites, text, styles, label);
                        // Column is k % cols and row is k / cols: with 3 columns, style 4 lands in
                        // column 1, row 1, with its corner at 640, 382.
                        canvas.DrawBitmap(pic, new SKRect(k % cols * cw, k / cols * ch, (k % cols + 1) * cw, (k / cols + 1) * ch),
                                          new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), null);
                    }
                }
                // Puts the step back to style 0, or the next step's sheet would show this one in
                // its last style.
                styles[step.stepName] = 0;
                // The using declaration above already disposes the sheet, so Save must not.
                Save(sheet, prefix + "step_" + SafeName(step.stepName) + ".png", dispose: false); n++;
            }
            return n;
        }

        /// <summary>
        /// Step names become part of a file name, so characters other than letters, digits, "_" and
        /// "-" turn into "_": "sofa/left 2" gives "sofa_left_2".
        /// </summary>
        static string SafeName(string s)
        {
            var chars = s.ToCharArray();
            for (int i = 0; i < chars.Length; i++) if (!char.IsLetterOrDigit(chars[i]) && chars[i] != '_' && chars[i] != '-') chars[i] = '_';
            return new string(chars);
        }

        /// <summary>The room as the home screen shows it: background, extras, bought objects in their styles.</summary>
        static SKBitmap Draw(RoomBundle bundle, ResourceStore store, SpriteRasterizer sprites, TextRasterizer text, Dictionary<string, int> styles, string? caption,
                             int viewW = W, int viewH = H, float scale = 1)
        {
            // The caller owns the returned bitmap and must dispose it or pass it to Save. The band
            // is added after scaling, so it keeps its full height at any scale.
            int band = caption == null ? 0 : Band;
            var bmp = new SKBitmap(new SKImageInfo((int)Math.Round(viewW * scale), (int)Math.Round(viewH * scale) + band, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bmp);
            canvas.Clear(new SKColor(0x40, 0x40, 0x40));
            canvas.Save();
            // The shift comes before the scale so that the band's height is not scaled with the
            // room.
            canvas.Translate(0, band);
            canvas.Scale(scale);
            // Measured in unscaled view units, because the canvas applies the scale afterwards.
            var centre = new SKPoint(viewW / 2f, viewH / 2f);
            var layout = bundle.layout;
            // Collected from all bought steps before anything is drawn, since the extras are
            // painted ahead of the objects that hide them.
            var hidden = new HashSet<string>();
            foreach (var o in layout.objects)
                if (o?.step != null && styles.ContainsKey(o.step) && o.hides != null) hidden.UnionWith(o.hides);
            // Later pictures cover earlier ones, so the background comes first, then the extras,
            // then the bought objects in layout order.
            DrawPicture(canvas, store, sprites, text, centre, bundle.SpriteKey(layout.background ?? ""), 0, 0, false);
            foreach (var e in layout.extras)
            {
                if (e == null || hidden.Contains(e.name)) continue;
                // An inactive extra is drawn only when the layout lists it among its initial
                // objects.
                if (!e.active && !layout.initObjs.Contains(e.name)) continue;
                DrawPicture(canvas, store, sprites, text, centre, bundle.SpriteKey(e.image ?? ""), e.x, e.y, false);
            }
            foreach (var o in layout.objects)
            {
                if (o?.step == null || !styles.TryGetValue(o.step, out var k)) continue;
                // A style index beyond the list of images draws nothing. The twin is tested
                // against its own list, so either one can appear without the other.
                if (k < o.images.Count) DrawPicture(canvas, store, sprites, text, centre, bundle.SpriteKey(o.images[k]), o.x, o.y, false);
                if (o.twin != null && k < o.twin.images.Count) DrawPicture(canvas, store, sprites, text, centre, bundle.SpriteKey(o.twin.images[k]), o.twin.x, o.twin.y, o.twin.flipX);
            }
            // Drops the shift and scale, so the caption below is placed in plain pixels from the
            // top left corner.
            canvas.Restore();
            if (caption == null) return bmp;
            // The box leaves 20 pixels free on each side of a picture of the standard width.
            var style = new TextStyle { face = FontStyle.Body, bold = true, size = 26, fill = SKColors.White, alignment = TextAnchor.MiddleLeft, wrap = false, bestFit = true, boxWidth = W - 40, boxHeight = 40 };
            using (var paint = new SKPaint { Color = new SKColor(0x30, 0x30, 0x30) }) canvas.DrawRect(0, 0, bmp.Width, Band, paint);
            using var t = text.Render(bundle.folderKey + ": " + caption, style);
            if (t != null) canvas.DrawBitmap(t.bitmap, 20 + t.left, 2 + t.top, new SKSamplingOptions(SKFilterMode.Linear), null);
            return bmp;
        }

        /// <summary>A picture by its centre in room units (origin at the screen centre, y up).</summary>
        static void DrawPicture(SKCanvas canvas, ResourceStore store, SpriteRasterizer sprites, TextRasterizer text, SKPoint centre, string key, float x, float y, bool flipX)
        {
            // A missing sprite is expected to come back as an object with its missing flag set,
            // not as null; its size then still gives the placeholder's rectangle.
            var sprite = store.LoadSprite(key)!;
            // Room units have y pointing up and the canvas has it pointing down: in a 720 high
            // view, y = 100 lands at 360 - 100 = 260.
            float cx = centre.X + x, cy = centre.Y - y;
            var r = new SKRect(cx - sprite.width / 2, cy - sprite.height / 2, cx + sprite.width / 2, cy + sprite.height / 2);
            using var pic = sprite.missing ? null : sprites.Rasterize(sprite.file, (int)Math.Round(sprite.width), (int)Math.Round(sprite.height));
            // This covers both a missing sprite and a file the rasterizer could not turn into a
            // picture.
            if (pic == null) { SpriteRasterizer.DrawPlaceholder(canvas, r, key, text); return; }
            canvas.Save();
            // Mirrors about the picture's own centre line, sending x to 2 * cx - x, so the picture
            // stays in its rectangle.
            if (flipX) { canvas.Translate(cx, 0); canvas.Scale(-1, 1); canvas.Translate(-cx, 0); }
            canvas.DrawBitmap(pic, r, new SKSamplingOptions(SKFilterMode.Linear), null);
            canvas.Restore();
        }

        /// <summary>
        /// Disposes the bitmap by default, which lets callers pass the result of Draw straight in.
        /// </summary>
        static void Save(SKBitmap bmp, string path, bool dispose = true)
        {
            using (var png = bmp.Encode(SKEncodedImageFormat.Png, 100)) File.WriteAllBytes(path, png.ToArray());
            if (dispose) bmp.Dispose();
        }
    }
}
