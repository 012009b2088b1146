/*
 * Checks the lessons of later levels against what their moves promise. The main theory takes its
 * rows from BoardLessons, records tiles and blocker layers, makes the taught swap and compares the
 * board after Settle. Other tests cover booster lessons, notices closed by a tap, the stacking of
 * gear and quit dialog over the overlay, a bot run through each listed level and the placing of
 * the hint bubble. Global.bringBoosts[0] is used throughout as a marker of order: set before
 * Start, it must stay true during the lesson and be false once the start specials are placed.
 */
using System;
using System.Collections.Generic;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Guide
{
    /// <summary>The lessons of the later levels: each taught move is there at the start, does what its text promises, and the start specials follow it.</summary>
    public sealed class LessonLevelTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot();
        GameControl gc => GameControl.gameControl;
        GameGuide guide => gc.gameGuide;

        public void Dispose() => h.Dispose();

        /// <summary>What a lesson's move must do: wear down the blockers on its cells, spread grass over them, or change at least this many cells.</summary>
        public enum Promise { Weakened, Grassed, Cleared }

        /// <summary>
        /// Each row gives the level, the promise, a flat list of x, y pairs and a minimum count.
        /// Level 21's { 2, 0, 3, 0 } means the cells (2,0) and (3,0). Cleared rows leave the list
        /// empty and use the count; the other rows do the reverse, with a count of 0.
        /// </summary>
        public static IEnumerable<object[]> BoardLessons => new[]
        {
            new object[] { 17, Promise.Weakened, new[] { 1, 4 }, 0 },           // the flowerpot above the match
            new object[] { 21, Promise.Weakened, new[] { 2, 0, 3, 0 }, 0 },     // ice under the match
            new object[] { 25, Promise.Cleared, Array.Empty<int>(), 25 },      // rocket with bomb: three rows and three columns
            new object[] { 36, Promise.Cleared, Array.Empty<int>(), 6 },       // the match below brings a second one down
            new object[] { 52, Promise.Weakened, new[] { 5, 0 }, 0 },           // the carton beside the match
            new object[] { 73, Promise.Weakened, new[] { 2, 0, 3, 0, 4, 0 }, 0 }, // sand under the match
            new object[] { 84, Promise.Cleared, Array.Empty<int>(), 30 },      // two bombs
            new object[] { 121, Promise.Cleared, Array.Empty<int>(), 10 },     // rainbow with rocket
            new object[] { 154, Promise.Weakened, new[] { 2, 1, 3, 1 }, 0 },    // rubber beside the match
            new object[] { 303, Promise.Cleared, Array.Empty<int>(), 20 },     // rainbow with bomb
            new object[] { 309, Promise.Grassed, new[] { 0, 1, 1, 1, 2, 1 }, 0 }, // grass spreads over the match
            new object[] { 310, Promise.Weakened, new[] { 3, 0, 4, 0, 5, 0, 6, 0 }, 0 }, // the rocket's row of grass stones
            new object[] { 314, Promise.Cleared, Array.Empty<int>(), 3 },      // the plane carries the rocket
            new object[] { 339, Promise.Weakened, new[] { 3, 0, 4, 0, 5, 0 }, 0 }, // the cage and the sand of the match
            new object[] { 350, Promise.Cleared, Array.Empty<int>(), 40 },     // two rainbows: the whole board
        };

        /// <summary>
        /// Boosts and booster stock have to be set before this call, as the level reads them while
        /// it starts or soon after the lesson.
        /// </summary>
        void Start(int level)
        {
            GameBoot.StartLevel(h.core, level);
            Assert.True(h.FastForwardUntil(() => gc != null && gc.ControlTouch, 30));
            h.Advance(0.6f); // the overlay fades in
        }

        /// <summary>
        /// The finish screen also counts as settled, because a lesson's turn may end the level and
        /// control need not come back then. A test that needs control afterwards has to check it
        /// separately.
        /// </summary>
        void Settle() => Assert.True(h.FastForwardUntil(() => (gc.ControlTouch && gc.IsIdle) || gc.gameFinish.isShow, 60),
            "not settled: touch " + gc.ControlTouch + ", idle " + gc.IsIdle + ", moves " + gc.m_moveNum);

        /// <summary>Layers left on a cell: covers, cage, sand, obstacle, stone.</summary>
        int Layers(int x, int y)
        {
            // Sums the layers so that one number falls whichever blocker is worn. A tile with
            // iceLv 1 on a floor of level 2 gives 3, and 2 once the ice is gone.
            int n = 0;
            var box = gc.Box_Arr[x][y];
            if (box != null)
            {
                // Clamped at zero, so a negative level on one cover cannot cancel layers counted
                // elsewhere on the cell.
                n += Math.Max(0, box.iceLv) + Math.Max(0, box.rubberLv);
                // m_level is added for stones alone; on another kind of box it must not count as a
                // layer.
                if (box.m_kind == BaseBox.KindStone) n += box.m_level;
            }
            if (gc.Cage_Arr[x][y] != null) n += gc.Cage_Arr[x][y].m_level;
            if (gc.Floor_Arr[x][y] != null) n += gc.Floor_Arr[x][y].m_level;
            if (gc.Obstacle_Arr[x][y] != null) n += gc.Obstacle_Arr[x][y].m_level;
            return n;
        }

        [Theory]
        [MemberData(nameof(BoardLessons))]
        public void Each_lesson_move_is_there_at_the_start_does_what_it_says_and_the_specials_come_after(int level, Promise promise, int[] cells, int atLeast)
        {
            // Set before Start so that the level has a start special to hold back.
            Global.bringBoosts[0] = true; // a start special chosen for this level waits for the lesson
            Start(level);
            Assert.True(gc.GuideSwitch, "level " + level + " shows no lesson");
            Assert.True(guide.gradeTip.view.activeSelf);
            Assert.True(Global.bringBoosts[0]);
            var swap = guide.config.stepList[0].swapPoints;
            Assert.Equal(2, swap.Count);
            var box = gc.Box_Arr[swap[0][0]][swap[0][1]];
            var other = gc.Box_Arr[swap[1][0]][swap[1][1]];
            Assert.NotNull(box);
            Assert.NotNull(other);
            // A swap that involves a special needs no line of three, so CheckSwap is asked only
            // when both tiles are ordinary.
            bool special = box.m_specialType != SpecialType.No_Clear || other.m_specialType != SpecialType.No_Clear;
            Assert.True(special || gc.gameMatch.CheckSwap(box, swap[1][0], swap[1][1]), "level " + level + ": the taught swap makes no match");

            // Keeps references to the tiles, not copies, so that the Cleared case can tell whether
            // a cell still holds the same object.
            var before = new BaseBox[gc.Row_InMap, gc.Col_InMap];
            for (int x = 0; x < gc.Row_InMap; x++) for (int y = 0; y < gc.Col_InMap; y++) before[x, y] = gc.Box_Arr[x][y];
            // Two numbers per cell: level 73's list of six gives three entries. The layers have to
            // be read before the swap, as they are the baseline for Weakened.
            var layers = new int[cells.Length / 2];
            for (int i = 0; i < layers.Length; i++) layers[i] = Layers(cells[2 * i], cells[2 * i + 1]);
            int moves = gc.m_moveNum;

            gc.SwapCenter(box, swap[1][0], swap[1][1]);
            Assert.False(gc.GuideSwitch);
            Settle();
            // One move is spent, which shows that the swap was carried out and did not swing back.
            Assert.Equal(moves - 1, gc.m_moveNum);

            switch (promise)
            {
                case Promise.Weakened:
                    // Each listed cell must lose at least one layer; wear on a neighbour does not
                    // make up for it.
                    for (int i = 0; i < layers.Length; i++)
                        Assert.True(Layers(cells[2 * i], cells[2 * i + 1]) < layers[i], "level " + level + ": nothing worn at " + cells[2 * i] + "," + cells[2 * i + 1]);
                    break;
                case Promise.Grassed:
                    for (int i = 0; i < layers.Length; i++)
                        Assert.True(gc.GrassBg_Arr[cells[2 * i]][cells[2 * i + 1]], "level " + level + ": no grass at " + cells[2 * i] + "," + cells[2 * i + 1]);
                    break;
                case Promise.Cleared:
                    int changed = 0;
                    // Counts cells whose tile is a different object or gone. Tiles that fell into
                    // place count as well as cleared ones, so the figure is the reach of the whole
                    // turn, and the minimum is a lower bound. Cells that were empty before are
                    // left out.
                    for (int x = 0; x < gc.Row_InMap; x++) for (int y = 0; y < gc.Col_InMap; y++)
                        if (before[x, y] != null && !ReferenceEquals(before[x, y], gc.Box_Arr[x][y])) changed++;
                    Assert.True(changed >= atLeast, "level " + level + ": " + changed + " cells cleared");
                    break;
            }
            // The lesson is over: the start specials were placed after the taught turn.
            Assert.False(Global.bringBoosts[0]);
            Assert.Equal(2, guide.stepNum);
        }
    
        [Theory]
        [InlineData(24, 1)]
        [InlineData(27, 2)]
        [InlineData(32, 3)]
        public void A_booster_lesson_highlights_its_booster_spends_nothing_and_is_stored_as_done(int level, int tool)
        {
            var wallet = SaveManager.Instance.GetWalletData();
            // Booster stock starts at index 3, so tool 1 uses toolNums[4] and tool 3 uses
            // toolNums[6].
            wallet.toolNums[tool + 3] = 2;
            Global.bringBoosts[0] = true;
            Start(level);
            Assert.True(gc.GuideSwitch);
            // toolStep holds the index of the highlighted booster, the same number that
            // OnToolClick takes.
            Assert.Equal(tool, guide.toolStep);
            gc.OnToolClick(tool);
            Assert.Equal(tool, gc.m_toolIndex);
            Assert.True(gc.GuideSwitch);
            // The lesson's first step is the button and its second is the target, whose cell is
            // the first pair in swapPoints.
            var cell = guide.config.stepList[1].swapPoints[0];
            Assert.Equal(1, gc.Guide_Arr[cell[0]][cell[1]]);
            Assert.True(Global.bringBoosts[0]);
            var before = gc.Box_Arr[cell[0]][cell[1]];
            if (tool == 2) Assert.True(gc.IsPlainTile(cell[0], cell[1]), "the bomb maker's cell must hold a plain tile");

            gc.UseTool(cell[0], cell[1]);
            Assert.False(gc.GuideSwitch);
            Settle();
            // Tool 2 turns the tile into an area special, so the type is checked. Tools 1 and 3
            // must leave another tile, or none, on the cell.
            if (tool == 2) Assert.Equal(SpecialType.Area_Clear, gc.Box_Arr[cell[0]][cell[1]].m_specialType);
            else Assert.NotSame(before, gc.Box_Arr[cell[0]][cell[1]]);
            Assert.Equal(2, wallet.toolNums[tool + 3]);
            Assert.Equal(1, Prefs.GetInt(GameTool.GradeToolKey + tool, 0));
            Assert.Equal(3, guide.stepNum);
            Assert.False(Global.bringBoosts[0]);
            // Settle would also have accepted a finished level, so this confirms that the player
            // really has control again.
            Assert.True(gc.ControlTouch);
        }

        [Fact]
        public void Level_62_shows_a_notice_that_gates_nothing_and_its_tap_places_the_specials()
        {
            Global.bringBoosts[0] = true;
            Start(62);
            Assert.False(gc.GuideSwitch);
            Assert.True(guide.gradeTip._showTap);
            // A notice can have holes to show cells without gating them: four are cut here while
            // GuideSwitch stays false.
            Assert.Equal(4, guide.gradeTip._panel.GetComponent<Nestwell.Engine.Widgets.GuideHole>().holes.Count);
            Assert.True(Global.bringBoosts[0]);
            h.Click("guide/panel");
            Assert.True(guide.gradeTip == null || guide.gradeTip.view.destroyed);
            Settle();
            Assert.False(Global.bringBoosts[0]);
            Assert.False(guide.ShowGuide());
        }

        [Theory]
        [InlineData(96)]
        [InlineData(302)]
        public void A_notice_then_a_fresh_gated_overlay_then_the_specials(int level)
        {
            Global.bringBoosts[0] = true;
            Start(level);
            // Held in a local because guide.gradeTip points to the next overlay after the tap, and
            // both are needed to prove that a new one was made.
            var notice = guide.gradeTip;
            Assert.False(gc.GuideSwitch);
            Assert.True(notice._showTap);
            h.Click("guide/panel");
            Assert.True(notice.view.destroyed);
            var step = guide.gradeTip;
            Assert.NotNull(step);
            Assert.NotSame(notice, step);
            Assert.True(step.view.activeSelf);
            Assert.True(gc.GuideSwitch);
            Assert.False(step._showTap);
            Assert.Equal(2, guide.stepNum);
            // Closing the notice must not release the start specials, since the gated step is
            // still to come.
            Assert.True(Global.bringBoosts[0]);

            var swap = guide.config.stepList[1].swapPoints;
            int moves = gc.m_moveNum;
            gc.SwapCenter(gc.Box_Arr[swap[0][0]][swap[0][1]], swap[1][0], swap[1][1]);
            Assert.False(gc.GuideSwitch);
            Settle();
            Assert.Equal(moves - 1, gc.m_moveNum);
            Assert.Equal(3, guide.stepNum);
            Assert.False(Global.bringBoosts[0]);
        }

        [Fact]
        public void During_a_lesson_the_gear_sits_above_the_overlay_and_opens_and_Escape_still_asks_to_quit()
        {
            Start(21);
            var overlay = guide.gradeTip.view;
            var gear = overlay.parent.Find("Setting").GetComponent<Setting>();
            // A higher sibling index is drawn later and so lies on top, which keeps the gear
            // within reach while the overlay covers the board.
            Assert.True(gear.view.GetSiblingIndex() > overlay.GetSiblingIndex());
            h.Click("Setting/set");
            Assert.True(gear.isOpen);
            // Time for the menu to finish unfolding before the second click; the same wait follows
            // the folding.
            h.Advance(1f);
            h.Click("Setting/set");
            h.Advance(1f);
            Assert.False(gear.isOpen);
            // Folded again, it rests above the overlay, not back under it.
            Assert.True(gear.view.GetSiblingIndex() > overlay.GetSiblingIndex());
            Assert.True(gc.GuideSwitch);
            h.PressKey(Keys.Escape);
            h.Step();
            var quit = overlay.parent.Find("QuitLayer");
            Assert.NotNull(quit);
            Assert.True(quit.GetSiblingIndex() > overlay.GetSiblingIndex());
        }
    
        [Theory]
        [InlineData(17)] [InlineData(21)] [InlineData(24)] [InlineData(25)] [InlineData(27)] [InlineData(32)] [InlineData(36)]
        [InlineData(52)] [InlineData(62)] [InlineData(73)] [InlineData(84)] [InlineData(96)] [InlineData(121)] [InlineData(154)]
        [InlineData(302)] [InlineData(303)] [InlineData(309)] [InlineData(310)] [InlineData(314)] [InlineData(339)] [InlineData(350)]
        public void The_bot_plays_through_each_lesson_to_the_end_of_its_level(int level)
        {
            // The bot makes the taught move (or uses the taught booster): a lesson it could not get
            // past would stall the level with moves left.
            var r = BotRunner.PlayLevel(level, 1);
            // Losing is accepted, since the test is about getting past the lesson and not about
            // the bot's skill. The move check rules out a level that ended without a single turn.
            Assert.True(r.outcome == BotRunner.Outcome.Won || r.outcome == BotRunner.Outcome.Lost, "level " + level + ": " + r.Describe());
            Assert.True(r.movesUsed > 0);
        }
    
        [Theory]
        [InlineData(1280, 720, false)]
        [InlineData(720, 1000, true)]
        public void A_booster_step_bubble_sits_as_written_on_a_wide_screen_and_above_the_button_on_a_tall_one(int width, int height, bool tall)
        {
            // A second game with its own window size. GameControl.gameControl is static, so after
            // StartLevel on th.core the test reads that game's level and not one of h.
            using var th = GameHarness.Boot(width: width, height: height);
            GameBoot.StartLevel(th.core, 24);
            Assert.True(th.FastForwardUntil(() => GameControl.gameControl != null && GameControl.gameControl.ControlTouch, 30));
            var g = GameControl.gameControl.gameGuide;
            var tip = g.gradeTip;
            var bubble = tip.guideNode.localPosition;
            // Takes the button's centre through world space into the overlay's local space, the
            // space in which the bubble's position is given. Button 1 is the booster that level 24
            // teaches.
            var button = tip.view.WorldToLocal(GameControl.gameControl.toolBtns[1].view.LocalToWorld(GameControl.gameControl.toolBtns[1].view.rect.center));
            if (!tall) Assert.Equal(g.config.stepList[0].MaskPos, new System.Numerics.Vector2(bubble.X, bubble.Y));
            else
            {
                // Compared to one decimal place. The width check below is measured from the
                // centre: in a view 720 wide, a bubble 400 wide at X 100 reaches 300, within the
                // limit of 360.
                Assert.Equal(button.Y + GameGuide.ToolBubbleRise, bubble.Y, 1);
                // The whole bubble stays inside the window.
                Assert.True(Math.Abs(bubble.X) + tip.guideNode.size.X / 2 <= tip.view.rect.width / 2);
            }
        }
    }
}
