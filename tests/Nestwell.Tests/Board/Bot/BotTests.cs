/*
 * Tests the bot runner at three levels: one game through `PlayLevel`, a batch through `Simulate`,
 * and the tally that `Summary` makes from a list of results. The determinism tests play a level
 * several times and compare win flag, moves, remaining targets and game time, so a game must
 * depend on its level and seed and not on effects or on the number of jobs. The summary tests
 * parse the JSON and look fields up by name, so renaming a field breaks them. The last test plays
 * no game: it feeds in hand-made results.
 */
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Bot
{
    public class BotTests
    {
        [Theory]
        [InlineData(1)]
        [InlineData(6)]
        public void The_bot_plays_a_level_to_its_end_and_the_same_seed_plays_the_same_game(int level)
        {
            var a = BotRunner.PlayLevel(level, 7);
            var b = BotRunner.PlayLevel(level, 7);
            // Checked first because a refused result with both move counts at zero would satisfy
            // the next check.
            Assert.False(a.refused);
            // A game must end by winning or by using up its moves; one that stops earlier without
            // a win fails here, and the message tells how far it got.
            Assert.True(a.won || a.movesUsed == a.movesGiven, $"stopped after {a.movesUsed} of {a.movesGiven} moves");
            Assert.Equal((a.won, a.movesUsed, a.targetsLeft), (b.won, b.movesUsed, b.targetsLeft));
            Assert.Equal(a.gameSeconds, b.gameSeconds, 6);
            // A move takes at least its swap, the clear wait and one fall.
            Assert.True(a.gameSeconds >= a.movesUsed * 0.6, $"{a.gameSeconds} s for {a.movesUsed} moves");
        }

        [Theory]
        [InlineData(1, 4)]
        [InlineData(6, 2)]
        [InlineData(13, 1)]
        [InlineData(18, 3)]
        public void Leaving_out_the_cosmetic_effects_plays_the_very_same_game(int level, int seed)
        {
            BotRunner.PlayLevel(level, seed); // first-use costs out of the way
            var plain = BotRunner.PlayLevel(level, seed, effects: false);
            var full = BotRunner.PlayLevel(level, seed, effects: true);
            Assert.Equal((full.won, full.movesUsed, full.targetsLeft), (plain.won, plain.movesUsed, plain.targetsLeft));
            // The effects' own tween events split the fast-forward jumps differently: the same
            // game time up to rounding.
            Assert.Equal(full.gameSeconds, plain.gameSeconds, 3);
            // This comparison needs the warm-up game above: the plain run comes first, so one-time
            // allocations would otherwise be charged to it and could hide the saving.
            Assert.True(plain.allocatedBytes < full.allocatedBytes);
        }

        /// <summary>The summary without its speed figures (which differ from run to run).</summary>
        static string WithoutSpeed(string json) =>
            System.Text.RegularExpressions.Regex.Replace(json, "\"(movesPerSecond|bytesPerMove)\":[0-9.]+", "");

        [Theory]
        [InlineData(1, 6)]
        [InlineData(7, 4)]
        public void Runs_played_side_by_side_give_the_same_games_in_seed_order_as_one_after_another(int level, int runs)
        {
            // Each list keeps results in the order the callback delivers them. `List.Add` takes no
            // lock, so `Simulate` must not call it from two jobs at once.
            var alone = new System.Collections.Generic.List<BotRunner.Result>();
            var together = new System.Collections.Generic.List<BotRunner.Result>();
            var one = BotRunner.Simulate(level, runs, 5, alone.Add, jobs: 1);
            var three = BotRunner.Simulate(level, runs, 5, together.Add, jobs: 3);
            // Compared as text, so field order and number format must match too.
            Assert.Equal(WithoutSpeed(one), WithoutSpeed(three));
            // Checked before the loop, which indexes the list up to `runs`.
            Assert.Equal(runs, together.Count);
            for (int i = 0; i < runs; i++)
            {
                // The third argument is the first seed: four runs from 5 must arrive as 5, 6, 7,
                // 8, whichever job finishes first.
                Assert.Equal(5 + i, together[i].seed);
                Assert.Equal((alone[i].won, alone[i].movesUsed, alone[i].targetsLeft, alone[i].frames),
                    (together[i].won, together[i].movesUsed, together[i].targetsLeft, together[i].frames));
                Assert.Equal(alone[i].gameSeconds, together[i].gameSeconds, 9);
            }
        }

        [Fact]
        public void A_missing_level_is_reported_as_refused()
        {
            // One past the highest level number must come back as a result with `refused` set; an
            // exception would fail the test.
            Assert.True(BotRunner.PlayLevel(Global.MaxLevel + 1, 1).refused);
        }

        [Fact]
        public void The_summary_is_one_json_line_with_the_fields_designers_read()
        {
            var json = BotRunner.Simulate(1, 2, 3);
            var doc = System.Text.Json.JsonDocument.Parse(json).RootElement;
            Assert.Equal(1, doc.GetProperty("level").GetInt32());
            Assert.Equal(2, doc.GetProperty("runs").GetInt32());
            // Tests presence alone, since these values depend on the games and the machine; the
            // key doubles as the failure message.
            foreach (var key in new[] { "wins", "winRate", "avgMovesUsed", "movesPerSecond", "bytesPerMove", "stalls" })
                Assert.True(doc.TryGetProperty(key, out _), key);
        }

        [Fact]
        public void Stalled_games_and_moveless_starts_are_counted_apart_from_losses()
        {
            BotRunner.Result Run(BotRunner.Outcome o, int moves) => new BotRunner.Result
            {
                outcome = o, movesUsed = moves, won = o == BotRunner.Outcome.Won, refused = o == BotRunner.Outcome.Refused,
                stall = o == BotRunner.Outcome.Stalled ? "the board never opened" : null, targetsLeft = "1:3",
            };
            // Order matters: the `Describe` checks below pick entries 1, 2 and 4 by index.
            var runs = new[]
            {
                Run(BotRunner.Outcome.Won, 10), Run(BotRunner.Outcome.Lost, 20), Run(BotRunner.Outcome.Stalled, 1),
                Run(BotRunner.Outcome.Stalled, 0), Run(BotRunner.Outcome.NoMoveAtStart, 0), Run(BotRunner.Outcome.Refused, 0),
            };
            var doc = System.Text.Json.JsonDocument.Parse(BotRunner.Summary(4, runs.Length, runs)).RootElement;
            Assert.Equal(1, doc.GetProperty("wins").GetInt32());
            Assert.Equal(0.5, doc.GetProperty("winRate").GetDouble());          // of the two games that ended
            // Won and lost games alone count: (10 + 20) / 2 = 15. Adding the stalled game's one
            // move would give 31 / 3.
            Assert.Equal(15, doc.GetProperty("avgMovesUsed").GetDouble());
            // Both stalls count, including the one with no move made, which stays apart from
            // `noMoveAtStart`.
            Assert.Equal(2, doc.GetProperty("stalls").GetInt32());
            Assert.Equal(1, doc.GetProperty("noMoveAtStart").GetInt32());
            Assert.Equal(1, doc.GetProperty("refused").GetInt32());
            Assert.Contains("STALLED (the board never opened)", runs[2].Describe());
            Assert.Contains("NO MOVE AT START", runs[4].Describe());
            Assert.Contains(": lost after 20", runs[1].Describe());
        }
    }
}
