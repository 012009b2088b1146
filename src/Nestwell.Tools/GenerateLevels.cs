/*
 * Composes and tunes a set of levels on several threads, writing one map file per tuned level and
 * a shared catalogue row for each. Run settles which levels to do, from a range or a list, and
 * sets aside those whose files must be kept. Worker threads then draw levels from a common
 * counter, tune them in parallel and take one lock to record results, write files and report
 * progress. WriteCatalogue merges the results so far into the existing file, during the run and
 * once more after the workers have finished. With --compose-only, first boards are written without
 * tuning, and the catalogue is left alone.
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
    /// <summary>generate-levels --from A --to B --seed S: composes and tunes levels into assets/maps and the catalogue.</summary>
    public static class GenerateLevels
    {
        public const string Summary = "composes and tunes levels: --from A --to B | --levels 45,67 --seed S [--runs N] [--jobs J] [--maps DIR] [--catalogue FILE]";

        public static int Run(string[] args)
        {
            var inv = CultureInfo.InvariantCulture;
            bool composeOnly = false;
            int from = -1, to = -1, seed = 1, runs = 40, jobs = 0;
            List<int>? chosen = null;
            string maps = Path.Combine("assets", "maps"), catalogue = Path.Combine("docs", "levels.csv");
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Arguments are read strictly in pairs, so the value is taken before the flag's
                // name is even looked at.
                if (i + 1 >= args.Length) return Bad("flag \"" + a + "\" needs a value");
                string v = args[++i];
                if (a == "--maps") { maps = v; continue; }
                if (a == "--catalogue") { catalogue = v; continue; }
                // Only the exact word "yes" turns this on; another value turns it off without an
                // error.
                if (a == "--compose-only") { composeOnly = v == "yes"; continue; }
                if (a == "--levels")
                {
                    // A second pass over the levels a fresh replay found out of band (more games: --runs).
                    chosen = CheckLevels.ParseLevels(v);
                    // Only the lower bound is tested here; the upper one is covered by the range
                    // check after the loop.
                    if (chosen == null || chosen.Any(n => n < LevelGenerator.FirstGenerated)) return Bad("--levels needs level numbers from " + LevelGenerator.FirstGenerated + " to " + Global.MaxLevel + " split by commas, not \"" + v + "\"");
                    continue;
                }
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
            // Sorting makes the first and last entries the extremes, so the range check below
            // holds for the whole list: 67,45 gives from 45 and to 67. A value of -1 stands for a
            // flag that was not given.
            if (chosen != null && from < 0 && to < 0) { chosen.Sort(); from = chosen[0]; to = chosen[^1]; }
            else if (chosen != null) return Bad("give --levels or --from and --to, not both");
            // Missing flags end up here too: with --from alone, to is still -1 and so lies below
            // from.
            if (from < LevelGenerator.FirstGenerated || to < from || to > Global.MaxLevel)
                return Bad("--from and --to must satisfy " + LevelGenerator.FirstGenerated + " <= A <= B <= " + Global.MaxLevel + " (the first levels are hand-made)");
            if (runs < 8) return Bad("--runs must be at least 8");
            // Zero, the default, and negative numbers both mean one worker per processor.
            if (jobs <= 0) jobs = Environment.ProcessorCount;
            Log.echoToConsole = false;
            Directory.CreateDirectory(maps);
            if (composeOnly)
            {
                // The untuned first boards, for a designer's look: never for shipping.
                foreach (int n in chosen ?? Enumerable.Range(from, to - from + 1).ToList())
                {
                    // The move count is set before the map is turned into JSON, so the written
                    // file carries the generous allowance.
                    var g = LevelGenerator.Compose(n, seed, 0);
                    g.map.move = LevelTuner.GenerousMoves;
                    File.WriteAllText(Path.Combine(maps, "map" + n.ToString(inv) + ".txt"), g.map.ToJson());
                }
                return 0;
            }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The hand-made levels keep their files, and so does any level with a file the catalogue
            // does not list (a designer drew it in the editor).
            var catalogued = new HashSet<int>(LevelCatalogue.Read(catalogue).Keys);
            var levels = chosen ?? Enumerable.Range(from, to - from + 1).ToList();
            var handMade = levels
                .Where(n => HandMadeLevels.Contains(n) || (!catalogued.Contains(n) && File.Exists(Path.Combine(maps, "map" + n.ToString(inv) + ".txt")))).ToHashSet();
            if (handMade.Count > 0) Console.Error.WriteLine("generate-levels: keeping the hand-made levels " + string.Join(", ", handMade.OrderBy(n => n)));
            var results = new Dictionary<int, TunedLevel>();
            var gate = new object();
            // The counter starts at -1 because Interlocked.Increment returns the raised value, so
            // the first worker gets index 0.
            int next = -1, done = 0, failed = 0, replayOut = 0;
            long games = 0;
            // Whole levels go to the workers (hard, slow levels first would be nicer, but the order
            // keeps the files landing from the start of the range).
            var workers = Enumerable.Range(0, Math.Min(jobs, levels.Count)).Select(_ => new Thread(() =>
            {
                int index;
                // Each index goes to exactly one worker, and a worker ends when the list runs out.
                // The workers only read levels and handMade, so those need no lock.
                while ((index = Interlocked.Increment(ref next)) < levels.Count)
                {
                    int level = levels[index];
                    if (handMade.Contains(level)) continue;
                    // Tuning is the long part and stays outside the lock; inside it, the workers
                    // would run one at a time.
                    var t = LevelTuner.Tune(level, seed, runs);
                    // Guards the results, the counters, the progress lines and the catalogue file,
                    // which the workers share.
                    lock (gate)
                    {
                        results[level] = t;
                        done++;
                        // Only a tuned level is written; for a failed one, a map file already in
                        // the folder stays as it is.
                        if (t.tuned) File.WriteAllText(Path.Combine(maps, "map" + level.ToString(inv) + ".txt"), t.json);
                        else failed++;
                        if (t.note == "replay out of band") replayOut++;
                        games += t.runs;
                        // The move count is read from the generated map only when the level was
                        // tuned, and shown as 0 otherwise.
                        Console.Error.WriteLine(string.Format(inv, "level {0}: {1} {2} win {3:0.00} (replay {4:0.00}) moves {5} tries {6} games {7} ({8}/{9} done, {10:0} s)",
                            level, t.tuned ? "tuned" : "NOT TUNED", t.note, t.winRate, t.replayRate, t.tuned ? t.generated.map.move : 0, t.tries, t.runs,
                            done, levels.Count - handMade.Count, clock.Elapsed.TotalSeconds));
                        // Saves the rows after each 25 finished levels, so an interrupted run
                        // still has those up to the last save. It must stay inside the lock,
                        // because it walks the results that other workers add to.
                        if (done % 25 == 0) WriteCatalogue(catalogue, results);
                    }
                }
            }) { IsBackground = true, Name = "tuner" }).ToList();
            foreach (var w in workers) w.Start();
            // After the joins no worker touches the results, so the final write and the totals
            // need no lock.
            foreach (var w in workers) w.Join();
            WriteCatalogue(catalogue, results);
            // Processor time adds up over all threads, so it can exceed the elapsed time.
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            Console.Error.WriteLine(string.Format(inv, "generate-levels: {0} levels in {1:0} s ({2:0} s of processor time) on {3} jobs, {4} not tuned, {5} kept out of band by their last replay, {6} games at the chosen boards (tuning and replays)",
                done, clock.Elapsed.TotalSeconds, cpu.TotalSeconds, jobs, failed, replayOut, games));
            // Levels whose replay fell out of band are counted in the report but don't affect the
            // exit code.
            return failed == 0 ? 0 : 1;
        }

        public static string Row(TunedLevel t) => LevelCatalogue.Row(t.level, t.generated.map, t.winRate, t.movesLeft);

        // Rows of levels outside this run are kept, so the range can be generated in parts.
        static void WriteCatalogue(string path, Dictionary<int, TunedLevel> results)
        {
            // The file is read afresh on each call and the results so far are laid over it, so
            // repeated calls simply set the same rows again. A level that failed to tune loses its
            // old row.
            var rows = LevelCatalogue.Read(path);
            foreach (var kv in results) if (kv.Value.tuned) rows[kv.Key] = Row(kv.Value); else rows.Remove(kv.Key);
            LevelCatalogue.Write(path, rows);
        }

        static int Bad(string problem)
        {
            Console.Error.WriteLine("generate-levels: " + problem);
            // The usage line is the part of Summary from "--from" on, so that flag must stay in
            // the text.
            Console.Error.WriteLine("usage: generate-levels " + Summary.Substring(Summary.IndexOf("--from", StringComparison.Ordinal)));
            return 2;
        }
    }
}
