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
    /// <summary>generate-levels --from A --to B --seed S: composes and tunes levels into assets/maps and the catalogue.</summary>
    public static class GenerateLevels
    {
        public const string Summary = "composes and tunes levels: --from A --to B --seed S [--runs N] [--jobs J] [--maps DIR] [--catalogue FILE]";
        public const string CatalogueHeader = "level,size,targets,families,difficulty,moves,win_rate,moves_left";

        public static int Run(string[] args)
        {
            var inv = CultureInfo.InvariantCulture;
            bool composeOnly = false;
            int from = -1, to = -1, seed = 1, runs = 40, jobs = 0;
            string maps = Path.Combine("assets", "maps"), catalogue = Path.Combine("docs", "levels.csv");
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (i + 1 >= args.Length) return Bad("flag \"" + a + "\" needs a value");
                string v = args[++i];
                if (a == "--maps") { maps = v; continue; }
                if (a == "--catalogue") { catalogue = v; continue; }
                if (a == "--compose-only") { composeOnly = v == "yes"; continue; }
                if (!int.TryParse(v, NumberStyles.Integer, inv, out int n)) return Bad(a + " needs a whole number, not \"" + v + "\"");
                switch (a)
                {
                    case "--from": from = n; break;
                    case "--to": to = n; break;
                    case "--seed": seed = n; break;
                    case "--runs": runs = n; break;
                    case "--jobs": jobs = n; break;
                    default: return Bad("unknown flag \"" + a + "\"");
                }
            }
            if (from < LevelGenerator.FirstGenerated || to < from || to > Global.MaxLevel)
                return Bad("--from and --to must satisfy " + LevelGenerator.FirstGenerated + " <= A <= B <= " + Global.MaxLevel + " (the first levels are hand-made)");
            if (runs < 8) return Bad("--runs must be at least 8");
            if (jobs <= 0) jobs = Environment.ProcessorCount;
            Log.echoToConsole = false;
            Directory.CreateDirectory(maps);
            if (composeOnly)
            {
                // The untuned first boards, for a designer's look: never for shipping.
                for (int n = from; n <= to; n++)
                {
                    var g = LevelGenerator.Compose(n, seed, 0);
                    g.map.move = LevelTuner.GenerousMoves;
                    File.WriteAllText(Path.Combine(maps, "map" + n.ToString(inv) + ".txt"), g.map.ToJson());
                }
                return 0;
            }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // A level with a file the catalogue does not list was made by hand: it keeps its file.
            var catalogued = new HashSet<int>(ReadRows(catalogue).Keys);
            var handMade = Enumerable.Range(from, to - from + 1)
                .Where(n => !catalogued.Contains(n) && File.Exists(Path.Combine(maps, "map" + n.ToString(inv) + ".txt"))).ToHashSet();
            if (handMade.Count > 0) Console.Error.WriteLine("generate-levels: keeping the hand-made levels " + string.Join(", ", handMade.OrderBy(n => n)));
            var results = new Dictionary<int, TunedLevel>();
            var gate = new object();
            int next = from - 1, done = 0, failed = 0;
            // Whole levels go to the workers (hard, slow levels first would be nicer, but the order
            // keeps the files landing from the start of the range).
            var workers = Enumerable.Range(0, Math.Min(jobs, to - from + 1)).Select(_ => new Thread(() =>
            {
                int level;
                while ((level = Interlocked.Increment(ref next)) <= to)
                {
                    if (handMade.Contains(level)) continue;
                    var t = LevelTuner.Tune(level, seed, runs);
                    lock (gate)
                    {
                        results[level] = t;
                        done++;
                        if (t.tuned) File.WriteAllText(Path.Combine(maps, "map" + level.ToString(inv) + ".txt"), t.json);
                        else failed++;
                        Console.Error.WriteLine(string.Format(inv, "level {0}: {1} {2} win {3:0.00} moves {4} tries {5} ({6}/{7} done, {8:0} s)",
                            level, t.tuned ? "tuned" : "NOT TUNED", t.note, t.winRate, t.tuned ? t.generated.map.move : 0, t.tries, done, to - from + 1, clock.Elapsed.TotalSeconds));
                        if (done % 25 == 0) WriteCatalogue(catalogue, results);
                    }
                }
            }) { IsBackground = true, Name = "tuner" }).ToList();
            foreach (var w in workers) w.Start();
            foreach (var w in workers) w.Join();
            WriteCatalogue(catalogue, results);
            Console.Error.WriteLine(string.Format(inv, "generate-levels: {0} levels in {1:0} s on {2} jobs, {3} not tuned", to - from + 1, clock.Elapsed.TotalSeconds, jobs, failed));
            return failed == 0 ? 0 : 1;
        }

        /// <summary>One catalogue row: level, size, targets, families, difficulty, moves, win rate, moves left.</summary>
        public static string Row(TunedLevel t)
        {
            var inv = CultureInfo.InvariantCulture;
            var m = t.generated.map;
            string targets = string.Join(" ", m.targets.Select(x => x.type.ToString(inv) + ":" + x.num.ToString(inv)));
            // What the board holds: a family drawn for the level may have found no room on it.
            var held = LevelGenerator.FamiliesOf(m);
            string fams = held.Count == 0 ? "colours" : string.Join("+", held.Select(f => f.ToString().ToLowerInvariant()));
            return string.Join(",", t.level.ToString(inv), m.width.ToString(inv) + "x" + m.height.ToString(inv), targets, fams,
                m.difficulty.ToString(inv), m.move.ToString(inv), t.winRate.ToString("0.000", inv), t.movesLeft.ToString("0.00", inv));
        }

        // Rows of levels outside this run are kept, so the range can be generated in parts.
        static void WriteCatalogue(string path, Dictionary<int, TunedLevel> results)
        {
            var rows = ReadRows(path);
            foreach (var kv in results) if (kv.Value.tuned) rows[kv.Key] = Row(kv.Value); else rows.Remove(kv.Key);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllLines(path, new[] { CatalogueHeader }.Concat(rows.Values));
        }

        static SortedDictionary<int, string> ReadRows(string path)
        {
            var rows = new SortedDictionary<int, string>();
            if (File.Exists(path))
                foreach (var line in File.ReadAllLines(path).Skip(1))
                {
                    int comma = line.IndexOf(',');
                    if (comma > 0 && int.TryParse(line.AsSpan(0, comma), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) rows[n] = line;
                }
            return rows;
        }

        static int Bad(string problem)
        {
            Console.Error.WriteLine("generate-levels: " + problem);
            Console.Error.WriteLine("usage: generate-levels " + Summary.Substring(Summary.IndexOf("--from", StringComparison.Ordinal)));
            return 2;
        }
    }
}
