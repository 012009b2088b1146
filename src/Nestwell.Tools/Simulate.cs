/*
 * Runs the bot on one level from the command line and prints what it did. Run parses the flags,
 * checks their ranges, silences the log's console echo and hands the work to BotRunner.Simulate,
 * whose callback prints a line per result unless --quiet is set. The summary goes to standard
 * output and the timing to the error stream. A bad argument ends in Bad with exit code 2 before
 * any game starts.
 */
using System;
using System.Globalization;
using Nestwell.Engine;
using Nestwell.Game;

namespace Nestwell.Tools
{
    /// <summary>simulate --level N --runs K --seed S: the bot plays a level headless, K times.</summary>
    public static class Simulate
    {
        public const string Summary = "the bot plays a level headless: --level N [--runs K] [--seed S] [--jobs J] [--quiet]";

        public static int Run(string[] args)
        {
            int level = 0, runs = 10, seed = 1, jobs = Environment.ProcessorCount;
            bool quiet = false;
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (a == "--quiet") { quiet = true; continue; }
                // Past this test the flag is known and has a value after it, which is what makes
                // the ++i below stay inside the array.
                if (i + 1 >= args.Length || (a != "--level" && a != "--runs" && a != "--seed" && a != "--jobs"))
                    return Bad("unknown or incomplete flag \"" + a + "\"");
                if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                    return Bad(a + " needs a whole number, not \"" + args[i] + "\"");
                if (a == "--level") level = v; else if (a == "--runs") runs = v; else if (a == "--jobs") jobs = v; else seed = v;
            }
            if (level < 1) return Bad("--level N is required (N from 1)");
            if (runs < 1) return Bad("--runs must be at least 1");
            if (jobs < 1) return Bad("--jobs must be at least 1");
            Log.echoToConsole = false;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var summary = BotRunner.Simulate(level, runs, seed, r =>
            {
                if (quiet) return;
                Console.WriteLine(r.Describe());
            }, jobs);
            Console.WriteLine(summary);
            // The wall time goes to the error stream so the summary line stays the same whatever the jobs.
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "simulate: {0} runs on {1} worker(s) in {2:0.00} s", runs, Math.Min(jobs, runs), wall.Elapsed.TotalSeconds));
            return 0;
        }

        static int Bad(string problem)
        {
            Console.Error.WriteLine("simulate: " + problem);
            // The usage is cut from Summary at its first "--", which drops the prose before
            // "--level N"; rewording Summary must keep the flags last.
            Console.Error.WriteLine("usage: simulate " + Summary.Substring(Summary.IndexOf("--", StringComparison.Ordinal)));
            return 2;
        }
    }
}
