/*
 * Lets the bot play one level file many times and prints the outcome as JSON on standard output.
 * Run reads the flags, checks their ranges, loads the file and hands its text to
 * LevelEstimate.Run, which does the playing. Timing and errors go to standard error, so the JSON
 * can be piped on its own. The exit code is 0 for a result, 1 through Fail when the file can't be
 * read or parsed, and 2 through Bad for wrong arguments.
 */
using System;
using System.Globalization;
using System.IO;
using Nestwell.Engine;
using Nestwell.Game;

namespace Nestwell.Tools
{
    /// <summary>estimate FILE [--runs N]: the bot plays a level file and says how it went.</summary>
    public static class Estimate
    {
        public const string Summary = "the bot plays a level file: FILE [--runs N] [--seed S] [--jobs J] [--level L]; win rate, moves left, stall and shuffle shares";

        public static int Run(string[] args)
        {
            string? file = null;
            int runs = LevelEstimate.DefaultRuns, seed = 1, jobs = 0, level = LevelEstimate.DefaultLevel;
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (!a.StartsWith("--", StringComparison.Ordinal))
                {
                    if (file != null) return Bad("one level file only, not also \"" + a + "\"");
                    file = a;
                    continue;
                }
                // A known flag in last place has no value to read, so it gets the same message as
                // an unknown one.
                if (i + 1 >= args.Length || (a != "--runs" && a != "--seed" && a != "--jobs" && a != "--level"))
                    return Bad("unknown or incomplete flag \"" + a + "\"");
                // The increment steps onto the value, so the message below quotes the value and
                // the loop goes on after it.
                if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                    return Bad(a + " needs a whole number, not \"" + args[i] + "\"");
                if (a == "--runs") runs = v; else if (a == "--seed") seed = v; else if (a == "--level") level = v; else jobs = v;
            }
            if (file == null) return Bad("the level file is required");
            if (runs < 1) return Bad("--runs must be at least 1");
            if (jobs < 0) return Bad("--jobs must be 0 (one per processor) or more");
            // The upper bound is exclusive: Global.MaxLevel itself is refused.
            if (level < 1 || level >= Global.MaxLevel) return Bad("--level must be 1 to " + (Global.MaxLevel - 1));
            string json;
            try { json = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return Fail("cannot read " + file + ": " + e.Message); }
            Log.echoToConsole = false;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            EstimateResult r;
            try { r = LevelEstimate.Run(json, runs, seed, jobs, level: level); }
            catch (LevelFileException e) { return Fail(file + ": " + e.Message); }
            Console.WriteLine(r.ToJson());
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "estimate: {0} games in {1:0.00} s", runs, wall.Elapsed.TotalSeconds));
            return 0;
        }

        static int Fail(string problem)
        {
            Console.Error.WriteLine("estimate: " + problem);
            return 1;
        }

        static int Bad(string problem)
        {
            Console.Error.WriteLine("estimate: " + problem);
            // The usage line is cut from Summary, starting at its first "FILE", so that word must
            // stay in the text.
            Console.Error.WriteLine("usage: estimate " + Summary.Substring(Summary.IndexOf("FILE", StringComparison.Ordinal)));
            return 2;
        }
    }
}
