using System.IO;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Nestwell.Tests.Board.Play;
using Xunit;

namespace Nestwell.Tests.Board.Bot
{
    /// <summary>Games that used to stop going on: a deal without a move, a refill parked behind a colour spread.</summary>
    public class LivenessTests
    {
        /// <summary>
        /// The level as it was before its tutorial placed the tiles of the taught move (which always
        /// give it a move), saved as the designer's copy the game reads first.
        /// </summary>
        static void WithoutTaughtTiles(int level)
        {
            var map = MapData.Parse(Resources.LoadText("maps/map" + level).text);
            map.objBoxes.RemoveAll(e => e.kind == BaseBox.KindPlain && e.type >= 1 && e.type <= 6 && e.level == 0);
            Directory.CreateDirectory(DesignerLevels.Folder);
            File.WriteAllText(DesignerLevels.PathOf(level), map.ToJson());
        }

        [Theory]
        [InlineData(3, 12, true)]    // dealt without a possible move
        [InlineData(3, 13, false)]
        public void A_level_dealt_without_a_move_is_shuffled_before_the_player_gets_it(int level, int seed, bool shuffled)
        {
            using var h = GameHarness.Boot(seed: seed);
            WithoutTaughtTiles(level);
            h.LoadEmptyScene("bot");
            GameBoot.StartLevel(h.core, level);
            h.Step(2);
            var gc = GameControl.gameControl;
            gc.gameGuide.curLevel = 0; // the deal, not the lesson: no tutorial step takes the board first
            // The shuffle's refill may cascade into the level's targets: that ends the level at once.
            Assert.True(h.FastForwardUntil(() => gc.IsIdle || BoardBot.TargetsDone(gc), 30));
            Assert.Equal(shuffled, h.SoundNames().Contains("m_exchange"));
            if (BoardBot.TargetsDone(gc)) return;
            Assert.True(gc.gameFinish.CheckCanMatch(false));
            Assert.True(gc.CheckSettled() == null, gc.CheckSettled());
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_refill_parked_behind_a_colour_spread_runs_when_the_spread_ends(bool refillRunning)
        {
            // One empty cell at the top left; the new tile's colour makes no match.
            using var b = new PlayBoard(5, ".34", "516", "121");
            b.Bag(2, 2, 2);
            var gc = b.gc;
            gc.ControlTouch = false;
            gc.doingColor = true;                  // a colour spread is under way
            if (refillRunning) gc.fillDownEnd = false;
            gc.ParkRefill();                       // a pass's refill arrives meanwhile and waits
            b.h.Advance(1f);
            Assert.Null(b[0, 2]);
            if (refillRunning) gc.fillDownEnd = true;   // that refill ended without a settle step of its own
            gc.EndColourSpread();
            Assert.True(b.StepUntil(() => gc.ControlTouch, 5) > 0);
            Assert.NotNull(b[0, 2]);
            Assert.True(gc.CheckSettled() == null, gc.CheckSettled());
        }

        [Fact]
        public void A_parked_refill_waits_while_a_clear_pass_is_still_to_run()
        {
            using var b = new PlayBoard(5, ".34", "516", "121");
            b.Bag(2, 2, 2);
            var gc = b.gc;
            gc.ControlTouch = false;
            gc.doingColor = true;
            gc.ParkRefill();
            gc.m_fillNum = 1;                      // that pass refills when it ends
            gc.EndColourSpread();
            b.h.Advance(1f);
            Assert.Null(b[0, 2]);
            Assert.False(gc.ControlTouch);
        }

        /// <summary>The numbers of the shipped level files ("map&lt;N&gt;.txt"), in order.</summary>
        public static int[] ShippedLevels() =>
            System.IO.Directory.GetFiles(System.IO.Path.Combine(Nestwell.Engine.Paths.ShippedAssets, "maps"), "map*.txt")
                .Select(f => System.IO.Path.GetFileNameWithoutExtension(f).Substring(3))
                .Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).OrderBy(n => n).ToArray();

        public static TheoryData<int, int> EveryLevel()
        {
            var d = new TheoryData<int, int>();
            foreach (int level in ShippedLevels())
                foreach (int seed in new[] { 2, 3 })
                    d.Add(level, seed);
            return d;
        }

        /// <summary>The short soak: every shipped level plays whole games to a win or a loss.</summary>
        [Theory]
        [MemberData(nameof(EveryLevel))]
        public void Every_level_plays_whole_games_to_an_end(int level, int seed)
        {
            var r = BotRunner.PlayLevel(level, seed);
            Assert.True(r.outcome == BotRunner.Outcome.Won || r.outcome == BotRunner.Outcome.Lost, r.Describe());
            Assert.True(r.fault == null, r.fault);
        }

        [Fact]
        public void A_level_with_three_targets_plays_with_the_two_the_board_counts()
        {
            var text = System.IO.File.ReadAllText(System.IO.Path.Combine(Nestwell.Engine.Paths.ShippedAssets, "maps", "map1.txt"));
            var o = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
            var targets = o["targets"]!.AsArray();
            while (targets.Count < 3) targets.Add(new System.Text.Json.Nodes.JsonObject { ["type"] = 2 + targets.Count, ["num"] = 5 });
            var r = BotRunner.PlayLevel(900, 4, levelJson: o.ToJsonString());
            Assert.True(r.outcome == BotRunner.Outcome.Won || r.outcome == BotRunner.Outcome.Lost, r.Describe());
            Assert.Equal(2, r.targetsLeft.Split(' ').Length);
        }

        [Theory]
        [InlineData(18, 104553, true)]   // a refill parked while a colour spread ran (the window's game, with its effects)
        [InlineData(18, 104553, false)]
        [InlineData(3, 12, false)]
        [InlineData(1345, 14, false)]    // only a special left to fire: the bot double-taps it, as a player would
        public void Games_that_used_to_stall_play_to_an_end(int level, int seed, bool effects)
        {
            var r = BotRunner.PlayLevel(level, seed, effects);
            Assert.True(r.outcome == BotRunner.Outcome.Won || r.outcome == BotRunner.Outcome.Lost, r.Describe());
            Assert.True(r.fault == null, r.fault);
        }
    }
}
