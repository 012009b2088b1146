using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Nestwell.Engine;
using Nestwell.Game;

namespace Nestwell.Tools
{
    /// <summary>check-levels: the bot replays every catalogued level on fresh seeds and names those out of their band.</summary>
    public static class CheckLevels
    {
        public const string Summary = "replays the bot over the catalogue: [--runs N] [--seed S] [--jobs J] [--from A] [--to B] [--maps DIR] [--catalogue FILE]; levels out of band";

        public static int Run(string[] args)
        {
            var inv = CultureInfo.InvariantCulture;
            int runs = 60, seed = 424242, jobs = 0, from = 1, to = Global.MaxLevel;
            string maps = Path.Combine("assets", "maps"), catalogue = Path.Combine("docs", "levels.csv");
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (i + 1 >= args.Length) return Bad("flag \"" + a + "\" needs a value");
                string v = args[++i];
                if (a == "--maps") { maps = v; continue; }
                if (a == "--catalogue") { catalogue = v; continue; }
                if (!int.TryParse(v, NumberStyles.Integer, inv, out int n)) return Bad(a + " needs a whole number, not \"" + v + "\"");
                switch (a)
                {
                    case "--runs": runs = n; break;
                    case "--seed": seed = n; break;
                    case "--jobs": jobs = n; break;
                    case "--from": from = n; break;
                    case "--to": to = n; break;
                    default: return Bad("unknown flag \"" + a + "\"");
                }
            }
            if (runs < 1) return Bad("--runs must be at least 1");
            if (!File.Exists(catalogue)) { Console.Error.WriteLine("check-levels: no catalogue at " + catalogue); return 1; }
            var levels = File.ReadAllLines(catalogue).Skip(1)
                .Select(l => int.TryParse(l.Split(',')[0], NumberStyles.Integer, inv, out int n) ? n : -1)
                .Where(n => n >= from && n <= to).ToList();
            if (jobs <= 0) jobs = Environment.ProcessorCount;
            Log.echoToConsole = false;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var rates = new double[levels.Count];
            var problems = new string?[levels.Count];
            int next = -1;
            var workers = Enumerable.Range(0, Math.Max(1, Math.Min(jobs, levels.Count))).Select(_ => new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < levels.Count)
                {
                    int level = levels[i];
                    string path = Path.Combine(maps, "map" + level.ToString(inv) + ".txt");
                    try
                    {
                        string json = File.ReadAllText(path);
                        MapData.Parse(json);
                        int wins = 0;
                        for (int g = 0; g < runs; g++)
                        {
                            var r = BotRunner.PlayLevel(LevelEstimate.DefaultLevel, seed + level * 1000 + g, levelJson: json);
                            if (r.refused) { problems[i] = "refused"; break; }
                            if (r.won) wins++;
                        }
                        rates[i] = (double)wins / runs;
                    }
                    catch (Exception e) when (e is IOException || e is LevelFileException || e is UnauthorizedAccessException) { problems[i] = e.Message; }
                }
            }) { IsBackground = true, Name = "check" }).ToList();
            foreach (var w in workers) w.Start();
            foreach (var w in workers) w.Join();
            int outOfBand = 0;
            for (int i = 0; i < levels.Count; i++)
            {
                var band = LevelGenerator.Band(levels[i]);
                if (problems[i] != null) { outOfBand++; Console.WriteLine(string.Format(inv, "level {0}: {1}", levels[i], problems[i])); continue; }
                if (band.Holds(rates[i])) continue;
                outOfBand++;
                Console.WriteLine(string.Format(inv, "level {0}: win rate {1:0.00}, band {2:0.00}..{3:0.00}", levels[i], rates[i], band.low, band.high));
            }
            Console.WriteLine(string.Format(inv, "check-levels: {0} levels, {1} out of band, {2} games each, {3:0} s", levels.Count, outOfBand, runs, clock.Elapsed.TotalSeconds));
            return outOfBand == 0 ? 0 : 1;
        }

        static int Bad(string problem)
        {
            Console.Error.WriteLine("check-levels: " + problem);
            Console.Error.WriteLine("usage: check-levels " + Summary.Substring(0, Summary.IndexOf(';')).Replace("replays the bot over the catalogue: ", ""));
            return 2;
        }
    }
}
