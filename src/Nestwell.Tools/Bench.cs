using System;
using System.Globalization;
using Nestwell.Engine;
using Nestwell.Game;

namespace Nestwell.Tools
{
    /// <summary>
    /// bench: how fast the headless bot plays, on one core in fast-forward (or on --jobs J workers side by side). Level 1 (9 x 9, a
    /// colour target, five colours) by default; a warm-up of 20 runs is not counted. Prints one
    /// JSON line: moves per second and per move the wall time, bytes allocated and engine frames,
    /// with the cosmetic effects off (as the simulate tool plays) and on (as the window plays).
    /// </summary>
    public static class Bench
    {
        public const string Summary = "bot speed benchmark: [--level N] [--runs K] [--jobs J] (run it with -c Release)";

        public static int Run(string[] args)
        {
            int level = 1, runs = 300, jobs = 1;
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (i + 1 >= args.Length || (a != "--level" && a != "--runs" && a != "--jobs"))
                {
                    Console.Error.WriteLine("bench: unknown or incomplete flag \"" + a + "\"");
                    return 2;
                }
                if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 1)
                {
                    Console.Error.WriteLine("bench: " + a + " needs a whole number from 1, not \"" + args[i] + "\"");
                    return 2;
                }
                if (a == "--level") level = v; else if (a == "--jobs") jobs = v; else runs = v;
            }
            Log.echoToConsole = false;
            for (int i = 0; i < 20; i++) { BotRunner.PlayLevel(level, 1000 + i); BotRunner.PlayLevel(level, 1000 + i, effects: true); }
            var plain = Measure(level, runs, false, jobs);
            var full = Measure(level, Math.Max(1, runs / 3), true, jobs);
            if (plain.moves == 0) { Console.Error.WriteLine("bench: level " + level + " could not be played"); return 1; }
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine("{\"level\":" + level + ",\"runs\":" + runs + ",\"moves\":" + plain.moves
                + ",\"movesPerSecond\":" + plain.MovesPerSecond.ToString("0", inv)
                + ",\"microsPerMove\":" + (1e6 / plain.MovesPerSecond).ToString("0.0", inv)
                + ",\"bytesPerMove\":" + plain.bytes / plain.moves
                + ",\"framesPerMove\":" + ((double)plain.frames / plain.moves).ToString("0.0", inv)
                + ",\"withEffectsMovesPerSecond\":" + full.MovesPerSecond.ToString("0", inv)
                + ",\"withEffectsBytesPerMove\":" + (full.moves == 0 ? 0 : full.bytes / full.moves)
                // Side by side, the moves per second above stay one worker's; this is all of them by the wall clock (start-ups included).
                + (jobs > 1 ? ",\"jobs\":" + jobs + ",\"allWorkersMovesPerSecond\":" + plain.WallMovesPerSecond.ToString("0", inv) : "") + "}");
            return 0;
        }

        struct Totals
        {
            public long moves, bytes, frames;
            public double seconds, wallSeconds;
            public double MovesPerSecond => seconds <= 0 ? 0 : moves / seconds;
            public double WallMovesPerSecond => wallSeconds <= 0 ? 0 : moves / wallSeconds;
        }

        static Totals Measure(int level, int runs, bool effects, int jobs)
        {
            var t = new Totals();
            var wall = System.Diagnostics.Stopwatch.StartNew();
            foreach (var r in BotRunner.PlayRuns(level, runs, 1, jobs, effects))
            {
                if (r.refused) continue;
                t.moves += r.movesUsed; t.bytes += r.allocatedBytes; t.frames += r.frames; t.seconds += r.playSeconds;
            }
            t.wallSeconds = wall.Elapsed.TotalSeconds;
            return t;
        }
    }
}
