/*
 * Turns one SVG file into one PNG from the command line. Run sorts the arguments, checks them
 * before any drawing starts, derives the pixel size from the file's native size and the scale,
 * then rasterises, encodes and writes. A refusal goes through Fail, which prints the problem and
 * the usage to the error stream and yields exit code 2; a written picture yields 0.
 */
using System;
using System.IO;
using Nestwell.Desktop.Rasterising;
using Nestwell.Engine;
using SkiaSharp;

namespace Nestwell.Tools
{
    /// <summary>
    /// Rasterises one SVG file with the game's own sprite rasteriser, so artists see exactly what
    /// the window will draw (same SVG features, same anti-aliasing).
    /// </summary>
    public static class RenderSvg
    {
        public const string Summary = "rasterise one SVG as the game does (IN.svg OUT.png [--scale S])";

        public static int Run(string[] args)
        {
            string? input = null, output = null;
            float scale = 1f;
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == "--scale" && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out scale)) { i++; continue; }
                if (input == null) input = args[i];
                else if (output == null) output = args[i];
                else return Fail("unexpected argument " + args[i]);
            }
            if (input == null || output == null) return Fail("give IN.svg and OUT.png");
            if (!File.Exists(input)) return Fail("no file " + input);
            if (scale <= 0 || scale > 8) return Fail("--scale must be in (0, 8]");
            var (w, h) = ResourceStore.ReadNativeSize(Path.GetFullPath(input));
            // Each side is rounded on its own and kept to at least one pixel, so a tiny scale
            // still gives a valid bitmap: 24 x 10 at 0.01 would round to 0 x 0 and becomes 1 x 1.
            int pw = Math.Max(1, (int)Math.Round(w * scale)), ph = Math.Max(1, (int)Math.Round(h * scale));
            using var sprites = new SpriteRasterizer();
            using var bitmap = sprites.Rasterize(Path.GetFullPath(input), pw, ph);
            if (bitmap == null) return Fail("could not rasterise " + input);
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            // The full path is taken first so that a bare file name still has a folder; the folder
            // is null only when the path is a root.
            var dir = Path.GetDirectoryName(Path.GetFullPath(output));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(output, png.ToArray());
            Console.WriteLine("render-svg: " + input + " (" + w + " x " + h + ") -> " + output + " (" + pw + " x " + ph + ")");
            return 0;
        }

        static int Fail(string message)
        {
            Console.Error.WriteLine("render-svg: " + message);
            Console.Error.WriteLine("Usage: render-svg IN.svg OUT.png [--scale S]");
            return 2;
        }
    }
}
