/*
 * Boots the game for the levels from 1 to Global.MaxLevel and checks that each map file loads,
 * hands control to the player and offers a move. SetUpProblem tests one level and returns null or
 * a short reason. The test spreads the levels over several threads, gathers the reasons in a
 * concurrent dictionary and reports them together at the end.
 */
using System;
using System.Collections.Concurrent;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Levels
{
    public class ShippedLevelTests
    {
        static string MapsDir => Path.Combine(AppContext.BaseDirectory, "assets", "maps");

        static string SetUpProblem(int level)
        {
            string path = Path.Combine(MapsDir, "map" + level.ToString(CultureInfo.InvariantCulture) + ".txt");
            if (!File.Exists(path)) return "no file";
            try
            {
                // Parsed once on its own, so a malformed file is reported with the parser's
                // message before a game is booted.
                MapData.Parse(File.ReadAllText(path));
                using var h = GameHarness.Boot(seed: level);
                h.LoadEmptyScene("levels");
                GameBoot.StartLevel(h.core, level);
                h.Step(2);
                var gc = GameControl.gameControl;
                if (gc == null || gc.mapData == null) return "the board refused it";
                if (!h.FastForwardUntil(() => gc.ControlTouch, 20)) return "the board never became the player's";
                // The board's own move search (the bot may stand back while a lesson shows its swap).
                if (!gc.gameMatch.CheckCanMatch(false)) return "no move at the start";
                return null;
            }
            catch (Exception e) { return e.GetType().Name + ": " + e.Message; }
        }

        [Fact]
        public void Every_level_from_1_to_the_last_sets_up_with_a_move()
        {
            var problems = new ConcurrentDictionary<int, string>();
            int next = 0;
            var workers = new Thread[Math.Max(2, Environment.ProcessorCount / 2)];
            // Each level builds its own engine core on its own thread; nothing of the test's run state goes along.
            using (ExecutionContext.SuppressFlow())
            {
                for (int w = 0; w < workers.Length; w++)
                {
                    workers[w] = new Thread(() =>
                    {
                        int n;
                        // The shared counter starts at 0 and Increment returns the new value, so
                        // the first level taken is 1 and no two workers get the same one. A worker
                        // stops once its number passes MaxLevel.
                        while ((n = Interlocked.Increment(ref next)) <= Global.MaxLevel)
                        {
                            var p = SetUpProblem(n);
                            if (p != null) problems[n] = p;
                        }
                    }) { IsBackground = true };
                    workers[w].Start();
                }
            }
            foreach (var w in workers) w.Join();
            // Threads finish in no fixed order, so the problems are sorted by level, and the
            // message is cut to the first 20.
            Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p.Key).Take(20).Select(p => "level " + p.Key + ": " + p.Value)));
        }
    }
}
