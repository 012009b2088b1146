/*
 * Dispatches the command line to one of the tools. Main looks up the first argument in the
 * Commands table, passes the remaining arguments to that tool's run function and returns its
 * result as the exit code. Usage prints the same table, so a new entry there is enough to make a
 * tool both callable and listed.
 */
using System;
using System.Collections.Generic;

namespace Nestwell.Tools
{
    /// <summary>Designer and build tools, one command each: nestwell-tools COMMAND [flags].</summary>
    public static class Program
    {
        sealed class Command
        {
            public string summary = "";
            public Func<string[], int> run = _ => 0;
        }

        /// <summary>
        /// Ordinal order makes the help list alphabetical and the lookup case-sensitive: "Bench" is
        /// not found.
        /// </summary>
        static readonly SortedDictionary<string, Command> Commands = new SortedDictionary<string, Command>(StringComparer.Ordinal)
        {
            ["contact-sheet"] = new Command { summary = ContactSheet.Summary, run = ContactSheet.Run },
            ["bench"] = new Command { summary = Bench.Summary, run = Bench.Run },
            ["simulate"] = new Command { summary = Simulate.Summary, run = Simulate.Run },
            ["estimate"] = new Command { summary = Estimate.Summary, run = Estimate.Run },
            ["render-svg"] = new Command { summary = RenderSvg.Summary, run = RenderSvg.Run },
            ["economy"] = new Command { summary = Economy.Summary, run = Economy.Run },
            ["house-sheet"] = new Command { summary = HouseSheet.Summary, run = HouseSheet.Run },
            ["soak"] = new Command { summary = Soak.Summary, run = Soak.Run },
            ["sounds"] = new Command { summary = Sounds.Summary, run = Sounds.Run },
            ["generate-levels"] = new Command { summary = GenerateLevels.Summary, run = GenerateLevels.Run },
            ["check-levels"] = new Command { summary = CheckLevels.Summary, run = CheckLevels.Run },
            ["level-curve"] = new Command { summary = LevelCurve.Summary, run = LevelCurve.Run },
        };

        public static int Main(string[] args)
        {
            if (args.Length == 0) { Usage("no command given"); return 2; }
            // Only a first argument asks for this help; in "house-sheet --help" the flag goes to
            // the tool.
            if (args[0] == "--help" || args[0] == "-h" || args[0] == "help") { Usage(null); return 0; }
            if (!Commands.TryGetValue(args[0], out var c)) { Usage("unknown command \"" + args[0] + "\""); return 2; }
            // The command's own name is dropped, so a tool finds its first flag at index 0.
            var rest = new string[args.Length - 1];
            Array.Copy(args, 1, rest, 0, rest.Length);
            return c.run(rest);
        }

        static void Usage(string? problem)
        {
            // Help that was asked for goes to standard output, and help after a mistake goes to
            // standard error.
            var w = problem == null ? Console.Out : Console.Error;
            if (problem != null) { w.WriteLine("nestwell-tools: " + problem); w.WriteLine(); }
            w.WriteLine("Usage: dotnet run --project src/Nestwell.Tools -- COMMAND [flags]");
            w.WriteLine();
            w.WriteLine("Commands:");
            // The longest name, "generate-levels", has 15 characters; one of 16 or more would
            // touch its summary.
            foreach (var kv in Commands) w.WriteLine("  " + kv.Key.PadRight(16) + kv.Value.summary);
        }
    }
}
