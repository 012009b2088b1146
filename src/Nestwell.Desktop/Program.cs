/*
 * Turns the command line into a process exit code: 2 for bad usage, 0 for help,
 * LastResort.ExitCode for an error that escapes the game, otherwise whatever DesktopApp.Run
 * returns.
 */
using System;

namespace Nestwell.Desktop
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            CommandLine cl;
            try { cl = CommandLine.Parse(args); }
            catch (UsageException e)
            {
                Console.Error.WriteLine("nestwell: " + e.Message);
                Console.Error.WriteLine();
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
            if (cl.help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            // Covers exceptions on other threads, which the catch below cannot see.
            LastResort.Install();
            try { return DesktopApp.Run(cl); }
            catch (Exception e)
            {
                LastResort.Record(e);
                return LastResort.ExitCode;
            }
        }
    }
}
