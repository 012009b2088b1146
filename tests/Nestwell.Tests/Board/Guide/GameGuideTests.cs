/*
 * Plays tutorial levels in a headless game and checks which moves a lesson accepts, which it
 * refuses and how one step leads to the next. A test calls Start to launch a level and wait for
 * control, acts through SwapCenter, OnToolClick, UseTool or a click, then calls Settle so that the
 * turn has run out before the board is read again. GuideSwitch serves as the gate: true while a
 * step holds the player to its marks, false once the taught action is taken or while a
 * tap-to-close step shows. The closing tests cover how guides are loaded and translated.
 */
using System;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Guide
{
    /// <summary>Tutorial levels played in the headless game, from the banner on.</summary>
    public sealed class GameGuideTests : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance of the class for each test case, so this initializer boots
        /// a fresh game per case and Dispose shuts it down.
        /// </summary>
        readonly Harness h = GameHarness.Boot();
        /// <summary>
        /// Looked up again at each use, because the static can still be null while the level loads;
        /// Start checks for that before it reads ControlTouch.
        /// </summary>
        GameControl gc => GameControl.gameControl;
        GameGuide guide => gc.gameGuide;
        /// <summary>
        /// Follows gradeTip, which changes during play: it is null on a level without a lesson, and
        /// after a closing tap it may be null or hold a destroyed view.
        /// </summary>
        Nestwell.Game.Guide Overlay => guide.gradeTip;

        public void Dispose() => h.Dispose();

        /// <summary>
        /// Comes before any use of gc in a test, and after any boost, pref or booster stock that
        /// the level is to find at its start.
        /// </summary>
        void Start(int level)
        {
            GameBoot.StartLevel(h.core, level);
            Assert.True(h.FastForwardUntil(() => gc != null && gc.ControlTouch, 30));
            h.Advance(0.6f); // the overlay fades in
        }

        /// <summary>
        /// Control and idleness are both required, so a turn still falling or refilling does not
        /// count as settled. Arguments are evaluated from left to right, so the message describes
        /// the state in which the wait ended; it is built on success too, which means gameFinish
        /// must exist by then.
        /// </summary>
        void Settle() => Assert.True(h.FastForwardUntil(() => gc.ControlTouch && gc.IsIdle, 60),
            "not settled: touch " + gc.ControlTouch + ", idle " + gc.IsIdle + ", finished " + gc.gameFinish.isShow + "/" + gc.gameFinish.isWin + ", moves " + gc.m_moveNum);

        [Fact]
        public void A_swap_outside_the_marked_cells_is_refused_and_the_taught_one_shows_the_next_step()
        {
            Start(1);
            Assert.True(gc.GuideSwitch);
            Assert.True(Overlay.view.activeSelf);
            Assert.Equal("Swap these two tiles to line up three of a kind!", Overlay._guideTxt.text);
            Assert.Equal(Nestwell.Game.Guide.BackdropAlpha, Overlay._panel.GetComponent<GuideHole>().color.a, 2);
            Assert.Equal(4, Overlay._panel.GetComponent<GuideHole>().holes.Count);
            // Guide_Arr is indexed like Box_Arr, and 1 marks a cell as part of the step. The
            // taught swap is therefore (5,1) with (5,0).
            Assert.Equal((1, 1), (gc.Guide_Arr[5][1], gc.Guide_Arr[5][0]));
            int moves = gc.m_moveNum;

            // (0,0) with (1,0) lies outside the marks: nothing moves, the board stays the player's.
            var before = gc.Box_Arr[0][0];
            // SwapCenter takes the tile to move and the coordinates it should go to. The check
            // below compares object identity, so a different tile of the same colour would not
            // pass.
            gc.SwapCenter(gc.Box_Arr[0][0], 1, 0);
            Assert.Same(before, gc.Box_Arr[0][0]);
            Assert.True(gc.ControlTouch);
            Assert.True(gc.GuideSwitch);
            Assert.Equal(moves, gc.m_moveNum);

            gc.SwapCenter(gc.Box_Arr[5][1], 5, 0);
            // Gate and overlay are gone as soon as the swap is accepted, before the turn has
            // played out. Settle must come first for the move count and the next step.
            Assert.False(gc.GuideSwitch);
            Assert.False(Overlay.view.activeSelf);
            Settle();
            Assert.Equal(moves - 1, gc.m_moveNum);
            // The end of the turn brings the panel step: a hole over the targets, closed by a tap.
            Assert.True(Overlay.view.activeSelf);
            Assert.Equal(2, guide.stepNum);
            Assert.True(Overlay._showTap);
            Assert.False(gc.GuideSwitch);
            Assert.Equal("Collect everything shown here before your moves run out!", Overlay._guideTxt.text);
        }

        /// <summary>
        /// x and y name the cell where the first match leaves its special. Level 2 may yield a row
        /// or a column clear, hence two accepted types; the other cases repeat their single type.
        /// </summary>
        [Theory]
        [InlineData(2, 4, 0, SpecialType.Row_Clear, SpecialType.Col_Clear)]
        [InlineData(4, 4, 0, SpecialType.Area_Clear, SpecialType.Area_Clear)]
        [InlineData(5, 2, 0, SpecialType.Fly_Clear, SpecialType.Fly_Clear)]
        public void Each_first_step_makes_the_special_its_second_step_teaches(int level, int x, int y, SpecialType a, SpecialType b)
        {
            Start(level);
            // swapPoints holds two [x, y] pairs: the tile to move, then the cell it goes to.
            var swap = gc.gameGuide.config.stepList[0].swapPoints;
            gc.SwapCenter(gc.Box_Arr[swap[0][0]][swap[0][1]], swap[1][0], swap[1][1]);
            Settle();
            var made = gc.Box_Arr[x][y].m_specialType;
            Assert.True(made == a || made == b, "level " + level + " made " + made);
            Assert.True(gc.GuideSwitch);
            // The second lesson has to mark the very cell where the special was made, since the
            // swap below starts from (x, y) and takes only its destination from the second step.
            Assert.Equal(1, gc.Guide_Arr[x][y]);
            gc.SwapCenter(gc.Box_Arr[x][y], gc.gameGuide.config.stepList[1].swapPoints[1][0], gc.gameGuide.config.stepList[1].swapPoints[1][1]);
            Assert.False(gc.GuideSwitch);
            Settle();
            Assert.False(guide.ShowGuide()); // nothing after the last step
        }

        [Theory]
        [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
        [InlineData(6)] [InlineData(7)] [InlineData(9)] [InlineData(13)]
        public void The_first_taught_swap_of_each_level_counts_as_a_move(int level)
        {
            Start(level);
            int moves = gc.m_moveNum;
            var swap = guide.config.stepList[0].swapPoints;
            Assert.Equal(2, swap.Count);
            gc.SwapCenter(gc.Box_Arr[swap[0][0]][swap[0][1]], swap[1][0], swap[1][1]);
            Settle();
            // A swap that made no match would swing back and cost nothing.
            Assert.Equal(moves - 1, gc.m_moveNum);
        }

        [Fact]
        public void Level_3_teaches_two_bottle_matches_in_a_row()
        {
            Start(3);
            var steps = guide.config.stepList;
            gc.SwapCenter(gc.Box_Arr[steps[0].swapPoints[0][0]][steps[0].swapPoints[0][1]], steps[0].swapPoints[1][0], steps[0].swapPoints[1][1]);
            Settle();
            Assert.True(gc.GuideSwitch);
            int moves = gc.m_moveNum;
            gc.SwapCenter(gc.Box_Arr[steps[1].swapPoints[0][0]][steps[1].swapPoints[0][1]], steps[1].swapPoints[1][0], steps[1].swapPoints[1][1]);
            // Settle would insist on ControlTouch, which this wait does not: it also accepts the
            // finish screen, so the move can be counted even if the second match ends the level.
            Assert.True(h.FastForwardUntil(() => gc.IsIdle || gc.gameFinish.isShow, 60));
            Assert.Equal(moves - 1, gc.m_moveNum);
        }

        [Theory]
        [InlineData(11)]
        [InlineData(15)]
        public void A_second_lesson_whose_tiles_the_first_turn_moved_is_skipped_not_taught(int seed)
        {
            // On these deals the first turn's refill moves level 3's second bottle lesson out of
            // shape; the lesson is left out and the game goes on.
            var r = BotRunner.PlayLevel(3, seed);
            // Winning and losing both pass. Only a lesson that still waits for a match no longer
            // on the board would leave the bot stuck.
            Assert.NotEqual(BotRunner.Outcome.Stalled, r.outcome);
        }

        [Fact]
        public void A_double_tap_outside_the_taught_cells_does_not_end_a_board_step()
        {
            Start(6); // two pre-placed specials, swapped together
            Assert.True(gc.GuideSwitch);
            // Both taught cells hold specials: a double tap on one of them is not the taught swap.
            var boardCell = FindCell(4, 0);
            // Two touches on one cell with a single step between them form the double tap.
            boardCell.TouchDown(System.Numerics.Vector2.Zero);
            h.Step();
            boardCell.TouchDown(System.Numerics.Vector2.Zero);
            Assert.True(gc.GuideSwitch);
            Assert.NotEqual(SpecialType.No_Clear, gc.Box_Arr[4][0].m_specialType);
        }

        /// <summary>
        /// Finds the board cell, not the tile lying on it. row is matched with x and col with y,
        /// the same order that indexes Box_Arr, and an absent cell throws here instead of handing
        /// null to the caller.
        /// </summary>
        Nestwell.Game.Board FindCell(int x, int y)
        {
            foreach (var b in h.core.Scenes.active.root.GetComponentsInChildren<Nestwell.Game.Board>(false))
                if (b.row == x && b.col == y) return b;
            throw new InvalidOperationException("no cell " + x + "," + y);
        }

        [Fact]
        public void The_energy_step_fills_the_meter_and_its_tap_sends_the_flyer_and_level_8_places_no_specials()
        {
            Global.bringBoosts[0] = true; // chosen for level 8, kept for a later level
            Start(8);
            Assert.False(gc.GuideSwitch);
            Assert.Equal(1f, gc.m_energyImage.fillAmount);
            Assert.True(Overlay._showTap);
            h.Click("guide/panel");
            Assert.True(Overlay == null || Overlay.view.destroyed);
            // Checked before Settle, so the flyer must be under way as a direct result of the tap.
            Assert.Equal(1, gc.m_flyCount);
            Settle();
            Assert.False(guide.ShowGuide());
            Assert.True(Global.bringBoosts[0]);
        }

        [Fact]
        public void Level_7_places_the_start_specials_only_after_the_taught_turn()
        {
            Global.bringBoosts[0] = true;
            Start(7);
            Assert.True(gc.GuideSwitch);
            Assert.True(Global.bringBoosts[0]);
            var swap = guide.config.stepList[0].swapPoints;
            gc.SwapCenter(gc.Box_Arr[swap[0][0]][swap[0][1]], swap[1][0], swap[1][1]);
            Settle();
            // The flag was still true during the lesson and is cleared when the start special is
            // placed, so the two checks together prove the order.
            Assert.False(Global.bringBoosts[0]);
            Assert.Equal(2, guide.stepNum);
        }

        [Fact]
        public void The_booster_lesson_highlights_the_hammer_gates_its_use_spends_nothing_and_is_stored_as_done()
        {
            // The stock of booster n is kept at toolNums[n + 3], so the hammer, booster 0, uses
            // index 3.
            SaveManager.Instance.GetWalletData().toolNums[3] = 2;
            Start(12);
            Assert.True(gc.GuideSwitch);
            Assert.Equal(0, guide.toolStep);
            // Another booster is refused while the hammer is highlighted.
            gc.OnToolClick(1);
            // -1 means that no booster is in hand.
            Assert.Equal(-1, gc.m_toolIndex);
            gc.OnToolClick(0);
            Assert.Equal(0, gc.m_toolIndex);
            Assert.True(gc.GuideSwitch);
            Assert.Equal(2, guide.stepNum);
            Assert.Equal(1, gc.Guide_Arr[4][4]);
            // Tapping the hammer again does not skip the taught use: it stays in hand.
            gc.OnToolClick(0);
            Assert.Equal(0, gc.m_toolIndex);
            Assert.True(gc.GuideSwitch);
            // Elsewhere than the marked cell nothing happens.
            gc.UseTool(0, 0);
            Assert.Equal(0, gc.m_toolIndex);
            gc.UseTool(4, 4);
            Assert.False(gc.GuideSwitch);
            Settle();
            // The stock is still 2, so the taught use was free. The pref, keyed by the booster's
            // index, records the lesson as done.
            Assert.Equal(2, SaveManager.Instance.GetWalletData().toolNums[3]);
            Assert.Equal(1, Prefs.GetInt(GameTool.GradeToolKey + 0, 0));
            Assert.Equal(3, guide.stepNum);
        }

        [Fact]
        public void Level_12_with_the_hammer_lesson_done_has_no_tutorial()
        {
            // Must be written before Start, because the level decides at its start whether to show
            // the lesson.
            Prefs.SetInt(GameTool.GradeToolKey + 0, 1);
            Start(12);
            Assert.False(gc.GuideSwitch);
            Assert.Null(guide.gradeTip);
        }

        [Fact]
        public void A_guide_read_again_is_the_same_steps_and_a_changed_text_is_read_anew()
        {
            // The same object comes back while the text is unchanged. Replacing the text must
            // yield a new one, so a cache keyed by level number alone would fail here, and text
            // that is not JSON gives null rather than the earlier guide.
            var shipped = GuideConfig.Load(1);
            Assert.Same(shipped, GuideConfig.Load(1));
            h.core.Resources.PutText(GuideConfig.PathPrefix + 1, "{\"level\": 1, \"stepList\": [{\"step\": 1}]}");
            var changed = GuideConfig.Load(1);
            Assert.NotSame(shipped, changed);
            Assert.Single(changed.stepList);
            h.core.Resources.PutText(GuideConfig.PathPrefix + 1, "not json");
            Assert.Null(GuideConfig.Load(1));
        }

        [Fact]
        public void Every_step_text_of_the_shipped_guides_has_a_key_in_every_language()
        {
            foreach (int level in new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 12, 13, 17, 21, 24, 25, 27, 32, 36, 52, 62, 73, 84, 96, 121, 154, 302, 303, 309, 310, 314, 339, 350 })
            {
                var config = GuideConfig.Load(level);
                Assert.NotNull(config);
                Assert.Equal(level, config.level);
                for (int lang = 0; lang < LanguageMgr.NativeNames.Length; lang++)
                {
                    SaveManager.Instance.GetSingleData().languageId = lang;
                    Prefs.SetInt(LanguageMgr.FirstLoadKey, 1);
                    LanguageMgr.Instance.LoadLanguage();
                    // Keys count steps from 1 while the list counts from 0: index 1 of level 12
                    // asks for "guide level12_2".
                    for (int i = 0; i < config.stepList.Count; i++)
                        Assert.False(string.IsNullOrEmpty(LanguageMgr.Instance.GetStringByKey("guide level" + level + "_" + (i + 1))), "level " + level + " step " + (i + 1) + " language " + lang);
                }
            }
        }
    }
}
