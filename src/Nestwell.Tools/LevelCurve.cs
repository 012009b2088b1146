/*
 * Plots the win rates in the level catalogue as a PNG chart. Run reads the CSV into a list of
 * level, difficulty and rate, then builds an SVG text from the back forward: bands, grid lines,
 * axis labels, title and one dot per level. The SVG goes to a temporary file, which RenderSvg.Run
 * converts into the picture. That call's exit code becomes this command's own; wrong flags give 2
 * and a missing catalogue gives 1.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;

namespace Nestwell.Tools
{
    /// <summary>level-curve: draws the catalogue's win rate by level as a picture.</summary>
    public static class LevelCurve
    {
        public const string Summary = "plots the bot's win rate by level from the catalogue: [--catalogue FILE] [--out PNG]";

        public static int Run(string[] args)
        {
            var inv = CultureInfo.InvariantCulture;
            string catalogue = Path.Combine("docs", "levels.csv"), output = Path.Combine("docs", "levels-curve.png");
            // Takes flags and values in pairs; a single argument left at the end is caught by the
            // check after the loop.
            for (int i = 0; i + 1 < args.Length; i += 2)
            {
                if (args[i] == "--catalogue") catalogue = args[i + 1];
                else if (args[i] == "--out") output = args[i + 1];
                else { Console.Error.WriteLine("level-curve: unknown flag \"" + args[i] + "\""); return 2; }
            }
            if (args.Length % 2 == 1) { Console.Error.WriteLine("level-curve: flag \"" + args[^1] + "\" needs a value"); return 2; }
            if (!File.Exists(catalogue)) { Console.Error.WriteLine("level-curve: no catalogue at " + catalogue); return 1; }
            var rows = new List<(int level, int difficulty, double rate)>();
            // The first line is skipped as the header. Rows with fewer than 8 fields, or with a
            // level, difficulty or rate that doesn't parse, are left out without a message.
            foreach (var line in File.ReadAllLines(catalogue).Skip(1))
            {
                var f = line.Split(',');
                if (f.Length < 8) continue;
                if (int.TryParse(f[0], NumberStyles.Integer, inv, out int n) && int.TryParse(f[4], NumberStyles.Integer, inv, out int d)
                    && double.TryParse(f[6], NumberStyles.Float, inv, out double r)) rows.Add((n, d, r));
            }
            const int W = 1600, H = 600, left = 70, right = 20, top = 40, bottom = 50;
            // The axis reaches at least level 1500, which keeps the divisor in X above zero. The 1
            // for an empty list avoids calling Max on nothing, which would throw.
            int maxLevel = Math.Max(1500, rows.Count == 0 ? 1 : rows.Max(r => r.level));
            // The cast prevents integer division. Level 1 falls on x = 70 and maxLevel on 1580.
            double X(int level) => left + (double)(level - 1) / (maxLevel - 1) * (W - left - right);
            // SVG's y grows downwards, so the rate is turned over: 1 gives 40, 0.5 gives 295 and 0
            // gives 550.
            double Y(double rate) => top + (1 - rate) * (H - top - bottom);
            // Numbers need a decimal point whatever the system's language, as a comma would break
            // the SVG attributes.
            string F(double v) => v.ToString("0.#", inv);
            var svg = new StringBuilder();
            svg.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"" + W + "\" height=\"" + H + "\" viewBox=\"0 0 " + W + " " + H + "\">");
            svg.Append("<rect width=\"100%\" height=\"100%\" fill=\"#fffaf0\"/>");
            // The bands: normal, hard, super hard.
            foreach (var (lo, hi, colour) in new[] { (0.55, 0.85, "#d8f0d0"), (0.35, 0.55, "#fbe3c4"), (0.20, 0.35, "#f6cccc") })
                svg.Append("<rect x=\"" + left + "\" y=\"" + F(Y(hi)) + "\" width=\"" + (W - left - right) + "\" height=\"" + F(Y(lo) - Y(hi)) + "\" fill=\"" + colour + "\"/>");
            for (int p = 0; p <= 10; p += 2)
            {
                double y = Y(p / 10.0);
                svg.Append("<line x1=\"" + left + "\" x2=\"" + (W - right) + "\" y1=\"" + F(y) + "\" y2=\"" + F(y) + "\" stroke=\"#c9bca6\" stroke-width=\"1\"/>");
                svg.Append("<text x=\"" + (left - 8) + "\" y=\"" + F(y + 5) + "\" font-family=\"sans-serif\" font-size=\"16\" text-anchor=\"end\" fill=\"#5a4632\">" + (p * 10) + " %</text>");
            }
            for (int n = 0; n <= maxLevel; n += 250)
            {
                // Levels start at 1, so the first tick stands at 1 and the next ones at 250, 500
                // and so on.
                double x = X(Math.Max(1, n));
                svg.Append("<text x=\"" + F(x) + "\" y=\"" + (H - bottom + 24) + "\" font-family=\"sans-serif\" font-size=\"16\" text-anchor=\"middle\" fill=\"#5a4632\">" + Math.Max(1, n) + "</text>");
            }
            svg.Append("<text x=\"" + (W / 2) + "\" y=\"26\" font-family=\"sans-serif\" font-size=\"20\" text-anchor=\"middle\" fill=\"#5a4632\">Bot win rate by level (green normal, orange hard, red super hard)</text>");
            // Sorted so that the rarer-coloured dots of higher difficulty are drawn last and lie
            // on top.
            foreach (var (level, d, rate) in rows.OrderBy(r => r.difficulty))
            {
                string colour = d == 2 ? "#c0392b" : d == 1 ? "#e67e22" : "#3c8d3c";
                svg.Append("<circle cx=\"" + F(X(level)) + "\" cy=\"" + F(Y(rate)) + "\" r=\"" + (d == 0 ? "1.8" : "3") + "\" fill=\"" + colour + "\"/>");
            }
            svg.Append("</svg>");
            // The temporary file sits beside the output: levels-curve.png gives
            // levels-curve.svg.tmp.
            string svgPath = Path.ChangeExtension(Path.GetFullPath(output), ".svg.tmp");
            File.WriteAllText(svgPath, svg.ToString());
            // The temporary file is deleted whether the conversion succeeds, returns an error code
            // or throws.
            try { return RenderSvg.Run(new[] { svgPath, output }); }
            finally { File.Delete(svgPath); }
        }
    }
}
