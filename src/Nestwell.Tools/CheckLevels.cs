/*
 * Replays the bot over level files and reports the levels whose win rate lies outside the band
 * that LevelGenerator gives them. Run parses the flags, settles the list of levels and starts
 * worker threads, which draw indexes from a shared counter and store what Play measures in one
 * slot per level. Only after the workers have joined does one loop read the slots in list order,
 * so the report does not depend on which worker finished first. The exit code is 0 with no level
 * out of band, 1 with some out or no catalogue to choose from, and 2 for bad arguments.
 */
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
    /// <summary>
    /// check-levels: the bot replays catalogued levels on fresh seeds and names those out of their
    /// band; with --update-catalogue the measured levels' rows are written back (the others stay).
    /// </summary>
    public static class CheckLevels
    {
        /// <summary>
        /// Bad cuts its usage line out of this text, so the opening phrase and the semicolon after
        /// the last flag must stay; without a semicolon Substring would throw.
        /// </summary>
        public const string Summary = "replays the bot over the catalogue: [--runs N] [--seed S] [--jobs J] [--from A] [--to B] [--levels 21,24|lessons] [--update-catalogue] [--maps DIR] [--catalogue FILE]; levels out of band";
        /// <summary>Points off the band past which a level is named as far out.</summary>
        const double FarOut = 0.10;

        public static int Run(string[] args)
        {
            var inv = CultureInfo.InvariantCulture;
            // from and to only narrow the levels taken from the catalogue; a --levels list ignores
            // them.
            int runs = 60, seed = 424242, jobs = 0, from = 1, to = Global.MaxLevel;
            bool update = false;
            List<int>? chosen = null;
            string maps = Path.Combine("assets", "maps"), catalogue = Path.Combine("docs", "levels.csv");
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Handled before the check for a following value, because this flag takes none and
                // may stand last.
                if (a == "--update-catalogue") { update = true; continue; }
                if (i + 1 >= args.Length) return Bad("flag \"" + a + "\" needs a value");
                string v = args[++i];
                if (a == "--maps") { maps = v; continue; }
                if (a == "--catalogue") { catalogue = v; continue; }
                if (a == "--levels")
                {
                    chosen = ParseLevels(v);
                    if (chosen == null) return Bad("--levels needs level numbers from 1 to " + Global.MaxLevel + " split by commas (or \"lessons\"), not \"" + v + "\"");
                    continue;
                }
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
            // A missing catalogue stops the run only when it has to supply the level numbers.
            if (!File.Exists(catalogue) && chosen == null) { Console.Error.WriteLine("check-levels: no catalogue at " + catalogue); return 1; }
            var rows = LevelCatalogue.Read(catalogue);
            // Named levels are measured whether the catalogue lists them or not (a lesson drawn since).
            var levels = chosen ?? rows.Keys.Where(n => n >= from && n <= to).ToList();
            // Zero, the default, or a negative number means one worker per processor.
            if (jobs <= 0) jobs = Environment.ProcessorCount;
            Log.echoToConsole = false;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // A worker writes only the slots whose index it drew, so the array needs no lock.
            var measured = new Measure[levels.Count];
            // Interlocked.Increment returns the raised value, so starting at -1 hands index 0 to
            // the first worker.
            int next = -1;
            // There are never more threads than levels, and at least one: with an empty list it
            // draws index 0, finds nothing to do and ends.
            var workers = Enumerable.Range(0, Math.Max(1, Math.Min(jobs, levels.Count))).Select(_ => new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < levels.Count) measured[i] = Play(levels[i], maps, runs, seed);
            }) { IsBackground = true, Name = "check" }).ToList();
            foreach (var w in workers) w.Start();
            // The slots may be read only once every worker has ended.
            foreach (var w in workers) w.Join();
            int outOfBand = 0, farOut = 0;
            var fresh = new Dictionary<int, string>();
            for (int i = 0; i < levels.Count; i++)
            {
                var band = LevelGenerator.Band(levels[i]);
                var m = measured[i];
                // A level that could not be measured counts in both tallies, and the continue
                // keeps it out of fresh, so no new row is made for it.
                if (m.problem != null) { outOfBand++; farOut++; Console.WriteLine(string.Format(inv, "level {0}: {1}", levels[i], m.problem)); continue; }
                // Stands before the band check, so levels inside their band get a fresh row too.
                if (update) fresh[levels[i]] = LevelCatalogue.Row(levels[i], m.map!, m.rate, m.movesLeft);
                if (band.Holds(m.rate)) continue;
                outOfBand++;
                // Distance to the nearer edge: a rate of 0.42 under a band from 0.55 is 0.13 off,
                // printed as 13 points out. The 1e-9 absorbs rounding, as 0.80 - 0.70 comes out
                // slightly above 0.10 in doubles and would otherwise be named far out.
                double off = m.rate < band.low ? band.low - m.rate : m.rate - band.high;
                if (off > FarOut + 1e-9) farOut++;
                Console.WriteLine(string.Format(inv, "level {0}: win rate {1:0.00}, band {2:0.00}..{3:0.00}{4}", levels[i], m.rate, band.low, band.high,
                    off > FarOut + 1e-9 ? " (" + (off * 100).ToString("0", inv) + " points out)" : ""));
            }
            if (update) LevelCatalogue.Update(catalogue, fresh);
            // An empty list is reported as 100 % in, which avoids dividing by zero.
            Console.WriteLine(string.Format(inv, "check-levels: {0} levels, {1} out of band ({2:0.0} % in), {3} more than {4:0} points out, {5} games each, seed {6}, {7:0} s{8}",
                levels.Count, outOfBand, levels.Count == 0 ? 100 : 100.0 * (levels.Count - outOfBand) / levels.Count, farOut, FarOut * 100, runs, seed,
                clock.Elapsed.TotalSeconds, update ? "; catalogue rows rewritten: " + fresh.Count : ""));
            return outOfBand == 0 ? 0 : 1;
        }

        struct Measure
        {
            /// <summary>
            /// Stays null when the file could not be read or parsed; problem is then set.
            /// </summary>
            public MapData? map;
            public double rate, movesLeft;
            /// <summary>
            /// Null after a full measurement. Otherwise it holds the reason, and rate and movesLeft
            /// mean nothing, so check it first.
            /// </summary>
            public string? problem;
        }

        /// <summary>The bot's games of one level file, played as a level past the tutorials, at the file's moves.</summary>
        static Measure Play(int level, string maps, int runs, int seed)
        {
            var inv = CultureInfo.InvariantCulture;
            string path = Path.Combine(maps, "map" + level.ToString(inv) + ".txt");
            var m = new Measure();
            // A missing, unreadable or malformed file becomes this level's problem text, and the
            // worker goes on to its next level.
            try
            {
                string json = File.ReadAllText(path);
                m.map = MapData.Parse(json);
                int wins = 0; long left = 0;
                for (int g = 0; g < runs; g++)
                {
                    // The seed depends on the level and the game number, not on the worker, so a
                    // repeated run uses the same seeds. With seed 424242, level 21 starts at
                    // 445242 and its 60 games end at 445301.
                    var r = BotRunner.PlayLevel(LevelEstimate.DefaultLevel, seed + level * 1000 + g, levelJson: json);
                    // One refused game ends the level at once; wins counted so far are dropped.
                    if (r.refused) { m.problem = "refused"; return m; }
                    // Only won games add to the moves left, and a game that used more than it was
                    // given adds 0.
                    if (r.won) { wins++; left += Math.Max(0, r.movesGiven - r.movesUsed); }
                }
                m.rate = (double)wins / runs;
                // The average is over the wins, not over all games: 3 wins with 4, 0 and 5 moves
                // left give 3.
                m.movesLeft = wins == 0 ? 0 : (double)left / wins;
            }
            catch (Exception e) when (e is IOException || e is LevelFileException || e is UnauthorizedAccessException) { m.problem = e.Message; }
            return m;
        }

        /// <summary>"21,24,30" or "lessons"; null when a part is not a playable level number.</summary>
        public static List<int>? ParseLevels(string text)
        {
            if (text == "lessons") return HandMadeLevels.Lessons.ToList();
            var list = new List<int>();
            foreach (var part in text.Split(','))
            {
                // NumberStyles.None accepts digits only, while Trim allows spaces around a part,
                // as in "21, 24". One bad part, even the empty one after a trailing comma, rejects
                // the whole list.
                if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > Global.MaxLevel) return null;
                // Repeats are dropped and the typed order is kept: "24,21,24" gives 24, 21.
                if (!list.Contains(n)) list.Add(n);
            }
            return list;
        }

        static int Bad(string problem)
        {
            Console.Error.WriteLine("check-levels: " + problem);
            // Keeps the flags of Summary: everything before the semicolon, less the opening
            // phrase.
            Console.Error.WriteLine("usage: check-levels " + Summary.Substring(0, Summary.IndexOf(';')).Replace("replays the bot over the catalogue: ", ""));
            return 2;
        }
    }
}
