/*
 * Plays the shipped levels with the bot as a long-running health check. Run parses the flags,
 * collects level numbers from the map file names, and asks BotRunner.PlayRuns for the results of
 * each level in ascending order. Per-level counts are printed and then added to the totals, and
 * those totals decide the exit code: 0 when nothing was found, 1 when something was. Bad arguments
 * give 2 through Bad, so a caller can tell a wrong call from a failed check.
 */
using System;
using System.Globalization;
using System.IO;
using Nestwell.Engine;
using Nestwell.Game;

namespace Nestwell.Tools
{
    /// <summary>
    /// soak: the bot plays every shipped level many times and checks, each time the board is
    /// handed back, that it has settled (GameControl.CheckSettled), and that no game stalls or starts
    /// without a move. One line per level; the exit code is 1 when any run did one of those.
    /// </summary>
    public static class Soak
    {
        public const string Summary = "every level, many bot games, the board checked at each hand-back: [--runs K] [--seed S] [--jobs J]";

        public static int Run(string[] args)
        {
            int runs = 50, seed = 1, jobs = Environment.ProcessorCount;
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (i + 1 >= args.Length || (a != "--runs" && a != "--seed" && a != "--jobs")) return Bad("unknown or incomplete flag \"" + a + "\"");
                // The lower bound of 1 holds for all three flags, the seed included.
                if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 1)
                    return Bad(a + " needs a whole number from 1, not \"" + args[i] + "\"");
                if (a == "--runs") runs = v; else if (a == "--jobs") jobs = v; else seed = v;
            }
            Log.echoToConsole = false;
            // The shipped levels by their numbers ("map<N>.txt"); the numbers need not run without a gap.
            var levels = new System.Collections.Generic.List<int>();
            // Substring(3) drops "map", so "map12" gives 12. NumberStyles.None takes digits only,
            // which leaves out names such as "map-1" or "map3b"; the pattern guarantees the three
            // letters are there.
            foreach (var f in Directory.GetFiles(Path.Combine(Paths.ShippedAssets, "maps"), "map*.txt"))
                if (int.TryParse(Path.GetFileNameWithoutExtension(f).Substring(3), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) levels.Add(n);
            levels.Sort();
            int unsettled = 0, games = 0, stalls = 0, noMove = 0, refusedRuns = 0;
            foreach (int level in levels)
            {
                // Only the first problem of a level is kept for its line, through ??=, while the
                // counts take in the rest.
                int bad = 0, stalled = 0, blocked = 0; string? first = null;
                foreach (var r in BotRunner.PlayRuns(level, runs, seed, jobs))
                {
                    games++;
                    // A refused run counts as a game but skips the other checks, since its outcome
                    // and fault say nothing about play.
                    if (r.refused) { refusedRuns++; first ??= "the level file was refused (see the log)"; continue; }
                    if (r.outcome == BotRunner.Outcome.Stalled) { stalled++; first ??= "seed " + r.seed.ToString(CultureInfo.InvariantCulture) + " stalled: " + r.stall; }
                    if (r.outcome == BotRunner.Outcome.NoMoveAtStart) { blocked++; first ??= "seed " + r.seed.ToString(CultureInfo.InvariantCulture) + " had no move at the start"; }
                    // The outcome checks above do not end the pass, so a run that stalled and also
                    // carries a fault counts once in each column.
                    if (r.fault == null) continue;
                    bad++;
                    first ??= "seed " + r.seed.ToString(CultureInfo.InvariantCulture) + " " + r.fault;
                }
                unsettled += bad; stalls += stalled; noMove += blocked;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "level {0}: {1} of {2} runs unsettled, {3} stalled, {4} without a move at the start{5}",
                    level, bad, runs, stalled, blocked, first == null ? "" : " (first: " + first + ")"));
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} games on {1} levels, {2} unsettled, {3} stalled, {4} without a move at the start, {5} refused",
                games, levels.Count, unsettled, stalls, noMove, refusedRuns));
            // The counts are zero or more, so the sum is 0 only when each of them is. Refused
            // level files fail the check as well.
            return unsettled + stalls + noMove + refusedRuns == 0 ? 0 : 1;
        }

        static int Bad(string problem)
        {
            Console.Error.WriteLine("soak: " + problem);
            Console.Error.WriteLine("usage: soak " + Summary.Substring(Summary.IndexOf("[", StringComparison.Ordinal)));
            return 2;
        }
    }
}
