/*
 * Checks how collected items lower a level's targets, from the counts to the icons, the banner and
 * the effect views. Each test boots the game harness, builds a 9 by 9 board with a small target
 * panel, sets the targets through Targets, and then calls the game's actions and moves the clock.
 * Two counts run side by side: m_targetCounts drops as soon as an item is collected, while
 * m_targetCounts2 and the text follow when the flying copy lands. Many checks therefore sit just
 * before and just after a computed moment, and changing a duration in the game means recomputing
 * them.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Targets
{
    public class TargetTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot();
        readonly GameControl gc;
        readonly View root;

        /// <summary>
        /// The panel has to be in place before InitTarget runs, because the tests expect it to
        /// move, hide and label these very boxes.
        /// </summary>
        public TargetTests()
        {
            root = h.LoadEmptyScene("blank");
            gc = GameControl.CreateBoard(root, 9, 9);
            // A panel like the game screen's: two icons with a hidden tick and a count.
            for (int i = 0; i < 2; i++)
            {
                // The two icons sit at y = 72 and y = 72 - 94 = -22. Their midpoint is 25, which
                // is where a lone target is expected later.
                var box = new View("target" + i, root) { localPosition = new Vector3(-500, 72 - 94 * i, 0), size = new Vector2(78, 78) };
                gc.m_targetBox[i] = box.AddComponent<Image>();
                // The tick is looked up by this child name in the landing test, so the name must
                // stay as it is.
                new View("gou", box).SetActive(false);
                gc.m_targeText[i] = new View("num", box).AddComponent<Text>();
            }
        }

        public void Dispose() => h.Dispose();

        /// <summary>
        /// Turns (kind, num) pairs into the level's target list. Their order matters: pair 0
        /// belongs to icon 0 and is filled first when kinds repeat.
        /// </summary>
        void Targets(params (int kind, int num)[] ts) =>
            gc.InitTarget(ts.Select(t => new Target { type = t.kind, num = t.num }).ToList());

        /// <summary>
        /// Traces the counts from (2, 2): two items give (0, 2), a third (0, 1), a fourth (0, 0).
        /// CollectTarget returns true while a target still takes the item and false for a fifth one
        /// or for a kind that is not wanted.
        /// </summary>
        [Fact]
        public void Two_targets_of_one_kind_fill_the_first_before_the_second()
        {
            Targets((3, 2), (3, 2));
            for (int n = 0; n < 2; n++) Assert.True(gc.gameAction.CollectTarget(1, 1, 3));
            Assert.Equal(new[] { 0, 2 }, gc.m_targetCounts);
            Assert.True(gc.gameAction.CollectTarget(1, 1, 3));
            Assert.Equal(new[] { 0, 1 }, gc.m_targetCounts);
            Assert.True(gc.gameAction.CollectTarget(1, 1, 3));
            Assert.False(gc.gameAction.CollectTarget(1, 1, 3));   // nobody wants it any more
            Assert.False(gc.gameAction.CollectTarget(1, 1, 4));
            Assert.Equal(new[] { 0, 0 }, gc.m_targetCounts);
        }

        /// <summary>
        /// Brackets the landing between its earliest and latest moment, since the start delay has a
        /// random share.
        /// </summary>
        [Fact]
        public void The_win_count_drops_at_once_and_the_shown_count_when_the_flight_lands()
        {
            Targets((2, 1));
            Assert.True(gc.gameAction.CollectTarget(0, 4, 2));
            Assert.Equal(0, gc.m_targetCounts[0]);
            Assert.Equal(1, gc.m_targetCounts2[0]);
            // 0.1 s start delay + up to 0.15 s random + 0.3 s hop + (0 x 0.02 + 0.6) s flight.
            h.Advance(0.1f + 0.01f + 0.3f + 0.6f - 0.02f);
            Assert.Equal(1, gc.m_targetCounts2[0]);
            Assert.Equal("1", gc.m_targeText[0].text);
            // The first wait was 0.99 s, just short of the earliest landing at 1.01 s. This one
            // brings the total to 1.15 s, the latest possible: 0.1 + 0.15 + 0.3 + 0.6.
            h.Advance(0.16f);
            Assert.Equal(0, gc.m_targetCounts2[0]);
            Assert.False(gc.m_targeText[0].view.activeSelf);
            Assert.Contains("game_target_complete", h.SoundNames());
            // The flying copy reached the icon and is gone.
            Assert.DoesNotContain(gc.m_actionRoot.children, c => c.name == "target_collect" && !c.destroyed);
            var gou = gc.m_targetBox[0].view.Find("gou");
            Assert.False(gou.activeSelf);
            h.Advance(1.05f);
            Assert.True(gou.activeSelf);               // the tick shows 1 s after the last item
        }

        /// <summary>
        /// The first argument of CollectTarget is the column, and each column adds 0.02 s of
        /// flight. From column 8 the earliest landing is 1.17 s, so at 1.15 s the shown count must
        /// still be 5.
        /// </summary>
        [Fact]
        public void A_flight_from_further_right_takes_longer_and_plays_the_collect_sound()
        {
            Targets((2, 5));
            gc.gameAction.CollectTarget(8, 0, 2);
            // Column 8: flight 8 x 0.02 + 0.6 = 0.76 s; earliest arrival 0.1 + 0.01 + 0.3 + 0.76.
            h.Advance(1.15f);
            Assert.Equal(5, gc.m_targetCounts2[0]);
            h.Advance(0.15f);
            Assert.Equal(4, gc.m_targetCounts2[0]);
            Assert.Equal("4", gc.m_targeText[0].text);
            Assert.Contains("m_collect", h.SoundNames());
        }

        /// <summary>
        /// These kinds have no flight to wait for, so both counts and the text are checked without
        /// moving the clock.
        /// </summary>
        [Theory]
        [InlineData(9)]
        [InlineData(10)]
        [InlineData(11)]
        public void Sand_grass_and_balls_lower_both_counts_at_once(int kind)
        {
            Targets((kind, 2));
            Assert.True(gc.gameAction.CollectTarget(3, 3, kind));
            Assert.Equal((1, 1), (gc.m_targetCounts[0], gc.m_targetCounts2[0]));
            Assert.Equal("1", gc.m_targeText[0].text);
        }

        /// <summary>
        /// With one target the icon moves from y = 72 to the midpoint 25 and keeps its x, and the
        /// second box is hidden on the panel and on the banner alike.
        /// </summary>
        [Fact]
        public void A_lone_target_is_centred_on_the_panel_and_on_the_banner()
        {
            Targets((5, 12));
            Assert.Equal(25f, gc.m_targetBox[0].view.localPosition.Y);
            Assert.Equal(-500f, gc.m_targetBox[0].view.localPosition.X);
            Assert.False(gc.m_targetBox[1].view.activeSelf);
            Assert.Equal(new Vector3(150, -127, 0), gc.m_targetLayer.Box(0).localPosition);
            Assert.False(gc.m_targetLayer.Box(1).activeSelf);
            Assert.Equal("12", gc.m_targetLayer.targetText[0].text);
        }

        [Fact]
        public void The_banner_opens_after_1_s_and_hands_the_board_over_when_it_has_gone()
        {
            gc.gameGuide.curLevel = 10; // a level without a tutorial step after the banner
            // One special is a possible move, so the board is handed over as it is (a board
            // without any would be shuffled first).
            BoardPicture.Put(gc, 0, 0, 'R');
            Targets((5, 12), (13, 3));
            // The nut counter takes its start value from the target of kind 13, here 3.
            Assert.Equal(3, gc.m_remainNutNums);
            var banner = gc.m_targetLayer;
            Assert.False(banner.view.activeSelf);
            h.Advance(1.05f);
            Assert.True(banner.view.activeSelf);
            Assert.Contains("target", h.SoundNames());
            // Shown for 2 s, then the helper leaves 0.2 s + 0.4 s later.
            h.Advance(2.5f);
            Assert.False(gc.ControlTouch);
            h.Advance(0.2f);
            Assert.True(banner.view.destroyed);
            // With no booster to place, the board is the player's 0.3 s after the banner.
            Assert.False(gc.ControlTouch);
            h.Advance(0.3f);
            Assert.True(gc.ControlTouch);
        }

        /// <summary>
        /// Only full hundreds count: level 99 gives 400, level 250 gives 400 + 2 x 50 = 500.
        /// Difficulty then multiplies the whole sum, so level 250 at difficulty 2 gives 500 x 3 =
        /// 1500.
        /// </summary>
        [Theory]
        [InlineData(1, 0, 400)]
        [InlineData(99, 0, 400)]
        [InlineData(250, 0, 500)]
        [InlineData(250, 2, 1500)]
        [InlineData(1000, 1, 1800)]
        public void The_coin_target_is_400_plus_50_per_hundred_levels_times_difficulty_plus_one(int level, int difficulty, int coins)
        {
            Assert.Equal(coins, GameControl.CoinTarget(level, difficulty));
            // ChangeCoinTarget takes level and difficulty from these static fields, so they are
            // set before it is called.
            Global.curLevel = level;
            Global.difficulty = difficulty;
            Targets((1, 5), (2, 5));
            gc.ChangeCoinTarget();
            Assert.Equal(coins, gc.m_coinNum);
            Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), gc.m_targeText[0].text);
            // The coin count takes over the first icon, and the second target's box is hidden even
            // though two targets were set.
            Assert.False(gc.m_targetBox[1].view.activeSelf);
        }

        /// <summary>
        /// The same call is made twice, before and after isWin is set. The 1.2 s wait after the
        /// first is longer than a coin's whole flight, so an unchanged counter shows that nothing
        /// was added rather than that it was still flying.
        /// </summary>
        [Fact]
        public void Coins_fly_to_the_counter_only_in_the_bonus_phase()
        {
            Targets((1, 5));
            gc.ChangeCoinTarget();
            int start = gc.m_coinNum;
            gc.gameAction.CoinAtion(2, 2);
            h.Advance(1.2f);
            Assert.Equal(start, gc.m_coinNum);
            gc.gameFinish.isWin = true;
            gc.gameAction.CoinAtion(2, 2);
            h.Advance(0.7f);
            Assert.Equal(start, gc.m_coinNum);
            // Brings the wait to 1.1 s, past the latest landing at 0.03 + 1 = 1.03 s. The call
            // adds 2 to the counter.
            h.Advance(0.4f);                              // 2 x 0.015 + at most 1 s
            Assert.Equal(start + 2, gc.m_coinNum);
        }

        /// <summary>
        /// Runs each listed effect once at cell (1, 1) and checks that its views are created, find
        /// their resources and remove themselves.
        /// </summary>
        [Fact]
        public void Effect_views_exist_for_every_action_and_go_by_themselves()
        {
            var a = gc.gameAction;
            Action[] actions =
            {
                () => a.BoxAction(1, 1, 3), () => a.HengAction(1, 1), () => a.ShuAction(1, 1), () => a.BombAction(1, 1),
                () => a.ColorAction(1, 1), () => a.FloorAction(1, 1), () => a.IceAction(1, 1), () => a.DoFengShanAction(1, 1),
                () => a.ChocolateAction(1, 1), () => a.GiftBoxAction(1, 1), () => a.GiftTonyAction(1, 1, 1), () => a.GiftTonyAction(1, 1, 2),
                () => a.IceMachineAction(1, 1), () => a.ObstacleAction(1, 1, 1), () => a.ObstacleAction(1, 1, 2), () => a.WashingAction(1, 1),
                () => a.CageAction(1, 1), () => a.BringAction(1, 1), () => a.BuildAction(1, 1), () => a.FlyAction(1, 1), () => a.FlySpark(1, 1),
                () => a.ColorEnd(1, 1), () => a.RubberAction(1, 1), () => a.OilAction(1, 1), () => a.BombColAction(1, 1), () => a.ColColAction(1, 1),
                () => a.DbColorAction(1, 1), () => a.DbBombAction(1, 1), () => a.ToolAction(1, 1, 0), () => a.ToolAction(1, 1, 1), () => a.ToolAction(1, 1, 3),
            };
            foreach (var act in actions) act();
            Assert.DoesNotContain(h.LogLines, l => l.text.Contains("resource not found"));
            // Checked before the clock moves, while the views are still there; each action must
            // have added at least one on average.
            Assert.True(gc.m_actionRoot.childCount >= actions.Length);
            a.QiuBombAtion(1, 1);                         // its burst view stays
            a.BoxAction(1, 1, 7);                         // not a colour: nothing
            // After 4 s the burst view from QiuBombAtion is the one live child left, which also
            // shows that colour 7 added nothing lasting.
            h.Advance(4f);
            Assert.Equal(new[] { "qiubomb" }, gc.m_actionRoot.children.Where(c => !c.destroyed).Select(c => c.name));
            // The grass and glow views hang on the board's own view and not on m_actionRoot, so
            // they are looked for there at the end.
            a.GrassAction(2, 2);
            a.TimeNumAction();
            a.TimeNumAction();                            // one glow at a time
            // numAction stays true while a glow is running and must fall back to false by itself,
            // within the 0.6 s that follow.
            Assert.True(a.numAction);
            h.Advance(0.6f);
            Assert.False(a.numAction);
            Assert.DoesNotContain(gc.view.children, c => !c.destroyed && (c.name == "grassImage" || c.name == "num_guang"));
        }
    }
}
