/*
 * Checks the boosters: those brought into a level, those used during play, the video reward, the
 * extra moves, and the panel that shows them. BoosterTests works on small boards drawn as text,
 * while BoosterPanelTests boots the game and starts a level. The level, the brought choices and
 * the wallet are shared state in Global and SaveManager, so helpers and tests set them before
 * building GameTool or calling it. Control then passes through ControlTouch: a running booster
 * holds it at false, and the tests wait for it to come back before they judge the result.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Nestwell.Engine.Testing;
using Nestwell.Tests.Board.Play;
using Xunit;

namespace Nestwell.Tests.Board.Tools
{
    public class BoosterTests
    {
        // 6 x 6 without a match: every tile a candidate.
        static PlayBoard Board(int level, int seed = 5)
        {
            // The colour pattern shifts by one in each row, so no line of equal tiles exists and
            // nothing clears by itself. The fixed seed keeps the random choice of tiles
            // repeatable.
            var b = new PlayBoard(seed,
                "123123",
                "231231",
                "312312",
                "123123",
                "231231",
                "312312");
            Global.curLevel = level;
            SaveManager.Instance.GetWalletData().gameLevel = level;
            // Built after the level has been set in both Global and the wallet, so the tool never
            // starts from another test's level.
            b.gc.gameTool = new GameTool(b.gc);
            // Touch starts shut, so that Watch can tell when the booster code opens it.
            b.gc.ControlTouch = false;
            // New tiles in all six colours, so a refill settles.
            for (int k = 1; k <= 6; k++) b.gc.m_creators.Add(new Creator { k = k, v = 1 });
            return b;
        }

        /// <summary>
        /// Fetched anew on each use, so it follows the wallet that SaveManager currently holds.
        /// </summary>
        static WalletData W => SaveManager.Instance.GetWalletData();

        /// <summary>
        /// Lists the specials now on the board, passing over empty cells and plain tiles. The time
        /// is a fixed 0, there just to give the list the same shape as Watch's.
        /// </summary>
        static List<(SpecialType special, double at)> Specials(PlayBoard b) =>
            Enumerable.Range(0, b.gc.Row_InMap).SelectMany(r => Enumerable.Range(0, b.gc.Col_InMap).Select(c => b[r, c]))
                .Where(x => x != null && x.m_specialType != SpecialType.No_Clear).Select(x => (x.m_specialType, 0.0)).ToList();

        /// <summary>Steps the clock in hundredths and notes when each new special appeared and when touch came back.</summary>
        static (List<(SpecialType special, double at)> placed, double touchAt) Watch(PlayBoard b, float seconds)
        {
            // Remembers the boxes already reported, so a special is listed once, in the step where
            // it first shows, even if it later moves to another cell.
            var seen = new HashSet<BaseBox>();
            var placed = new List<(SpecialType, double)>();
            // touchAt keeps -1 if touch never comes back within the watched time, which no
            // expected value matches.
            double start = b.h.Time, touchAt = -1;
            while (b.h.Time - start < seconds)
            {
                b.h.Advance(0.01f);
                for (int r = 0; r < b.gc.Row_InMap; r++)
                    for (int c = 0; c < b.gc.Col_InMap; c++)
                    {
                        var x = b[r, c];
                        if (x != null && x.m_specialType != SpecialType.No_Clear && seen.Add(x))
                            placed.Add((x.m_specialType, Math.Round(b.h.Time - start, 2)));
                    }
                // Notes just the first return of touch; a later change does not overwrite it.
                if (touchAt < 0 && b.gc.ControlTouch) touchAt = Math.Round(b.h.Time - start, 2);
            }
            return (placed, touchAt);
        }

        [Fact]
        public void A_streak_of_three_and_all_three_pre_level_boosters_place_eight_specials_and_give_the_board_back_at_4_7_s()
        {
            // Level 30 lies above all three unlock levels, so each of the three boosters costs one
            // of its two in stock.
            using var b = Board(30);
            var s = SaveManager.Instance.GetSingleData();
            s.winStreakOpen = true;
            // A streak of three earns the first three specials. The brought boosters add 2 + 2 +
            // 1, which makes eight.
            s.winCount = 3;
            W.toolNums[0] = W.toolNums[1] = W.toolNums[2] = 2;
            for (int i = 0; i < 3; i++) Global.bringBoosts[i] = true;

            b.gc.gameTool.InitBringBoost();
            Assert.False(b.gc.ControlTouch);
            Assert.Contains("ui_streak_reward", b.Sounds());
            // The choices are cleared by the call itself, before any special is placed, so they
            // cannot apply again to the next level.
            Assert.DoesNotContain(true, Global.bringBoosts);
            var (placed, touchAt) = Watch(b, 5f);

            // Within each group the specials come 0.2 s apart. Times are rounded to tenths because
            // Watch samples in hundredths.
            Assert.Equal(new[]
            {
                (SpecialType.Color_Clear, 2.2), (SpecialType.Fly_Clear, 2.4), (SpecialType.Col_Clear, 2.6),
                (SpecialType.Area_Clear, 3.5), (SpecialType.Area_Clear, 3.7), (SpecialType.Col_Clear, 3.9),
                (SpecialType.Row_Clear, 4.1), (SpecialType.Color_Clear, 4.3),
            }, placed.Select(p => (p.special, Math.Round(p.at, 1))).ToArray());
            Assert.Equal(4.7, touchAt, 1);
            Assert.Equal(new[] { 1, 1, 1 }, W.toolNums.Take(3));
            // Reads the save file back, since the spending must reach the disk and not just the
            // wallet in memory.
            Assert.Equal(new[] { 1, 1, 1 }, SaveStore.Load(SaveManager.FullPath).data.walletData.toolNums.Take(3));
            // The streak's badge has shrunk away with its sparkles.
            Assert.Null(b.gc.m_actionRoot.Find("LianshengTip"));
        }

        /// <summary>
        /// Each pair of rows straddles an unlock level: entry 0 is free at level 7 and costs one at
        /// level 8, entry 1 turns at 18 and entry 2 at 22.
        /// </summary>
        [Theory]
        [InlineData(0, 7, 0)]
        [InlineData(0, 8, 1)]
        [InlineData(1, 18, 0)]
        [InlineData(1, 19, 1)]
        [InlineData(2, 22, 0)]
        [InlineData(2, 23, 1)]
        public void A_pre_level_booster_is_free_up_to_its_unlock_level_and_costs_one_after(int entry, int level, int spent)
        {
            using var b = Board(level);
            W.toolNums[entry] = 2;
            Global.bringBoosts[entry] = true;
            b.gc.gameTool.InitBringBoost();
            var (placed, touchAt) = Watch(b, 1f);
            // Entries 0 and 1 place two specials and entry 2 places one.
            Assert.Equal(entry == 2 ? 1 : 2, placed.Count);
            Assert.Equal(2 - spent, W.toolNums[entry]);
            Assert.False(Global.bringBoosts[entry]);
            // Touch returns 0.3 s plus 0.2 s for each special: 0.5 s for one, 0.7 s for two. A
            // board where nothing can be placed gives it back after the bare 0.3 s.
            Assert.Equal(entry == 2 ? 0.5 : 0.7, touchAt, 1);
        }

        [Fact]
        public void The_free_colour_clear_of_a_video_start_comes_once()
        {
            using var b = Board(30);
            Global.freeBoosts = true;
            b.gc.gameTool.InitBringBoost();
            // The flag is used up at once, so a second start would not get the special again;
            // Assert.Single below also fails if two were placed.
            Assert.False(Global.freeBoosts);
            var (placed, _) = Watch(b, 1f);
            Assert.Equal(SpecialType.Color_Clear, Assert.Single(placed).special);
        }

        /// <summary>
        /// The board is all stones, so no tile can be turned into a special. The choice is still
        /// cleared, but the stock stays at 1 and touch must come back, or the level could not be
        /// played.
        /// </summary>
        [Fact]
        public void Without_candidate_tiles_nothing_is_placed_or_spent_and_the_board_comes_back()
        {
            using var b = new PlayBoard(3, "sss", "sss");
            Global.curLevel = 30;
            b.gc.gameTool = new GameTool(b.gc);
            W.toolNums[0] = 1;
            Global.bringBoosts[0] = true;
            b.gc.gameTool.InitBringBoost();
            var (placed, touchAt) = Watch(b, 1f);
            Assert.Empty(placed);
            Assert.Equal(1, W.toolNums[0]);
            Assert.False(Global.bringBoosts[0]);
            Assert.Equal(0.3, touchAt, 1);
        }

        // ---- In-level boosters ----

        static PlayBoard Ready(int level, int booster, int count = 2)
        {
            // In-level boosters 0 to 3 lie at wallet entries 3 to 6, hence the offset. GameTool is
            // built again once the stock is set, and the booster is left selected as if its button
            // had been tapped.
            var b = Board(level);
            W.toolNums[booster + 3] = count;
            b.gc.gameTool = new GameTool(b.gc);
            b.gc.ControlTouch = true;
            b.gc.m_toolIndex = booster;
            return b;
        }

        [Fact]
        public void The_hammer_keeps_the_board_shut_until_its_clear_pass_is_over()
        {
            using var b = Ready(30, 0);
            // Keeps the box itself, because after the refill the cell may hold another one.
            var box = b[2, 2];
            b.Cell(2, 2).TouchDown(Vector2.Zero);
            Assert.False(b.gc.ControlTouch);
            // The tap uses up the selection and the stock straight away, before the swing has
            // finished.
            Assert.Equal(-1, b.gc.m_toolIndex);
            Assert.Equal(1, W.toolNums[3]);
            Assert.Equal(1, SaveStore.Load(SaveManager.FullPath).data.walletData.toolNums[3]);
            // A drag during the swing starts nothing.
            b.h.Advance(0.3f);
            b.Cell(0, 0).TouchDown(Vector2.Zero);
            b.Cell(0, 0).TouchMove(new Vector2(40, 0));
            // An accepted drag would cost a move, so the unchanged 20 shows that it was refused.
            Assert.Equal(20, b.gc.m_moveNum);
            Assert.True(b.StepUntil(() => b.gc.ControlTouch, 10) > 0);
            Assert.Contains("m_tool1", b.Sounds());
            // The struck box must either be destroyed or no longer be the one in its cell,
            // whatever has dropped in since.
            Assert.True(box.view.destroyed || b[2, 2] != box);
            Assert.Equal(20, b.gc.m_moveNum);
        }

        [Fact]
        public void The_row_and_column_booster_clears_both_lines_and_keeps_the_board_shut_meanwhile()
        {
            using var b = Ready(30, 1);
            // The first index runs across the board and the second along its height. The two lists
            // cross at the tapped cell [1, 3], which is therefore in both.
            var row = Enumerable.Range(0, 6).Select(r => b[r, 3]).ToList();
            var col = Enumerable.Range(0, 6).Select(c => b[1, c]).ToList();
            b.Cell(1, 3).TouchDown(Vector2.Zero);
            Assert.False(b.gc.ControlTouch);
            Assert.Contains("m_tool2", b.Sounds());
            Assert.Equal(1, W.toolNums[4]);
            // At 0.9 s the lines must still be whole, as the clear comes after the effect. Touch
            // must not return until all of their boxes are gone.
            b.h.Advance(0.9f);
            Assert.All(row.Concat(col), x => Assert.False(x.view.destroyed));
            Assert.True(b.StepUntil(() => b.gc.ControlTouch, 30) > 0);
            Assert.All(row.Concat(col), x => Assert.True(x.view.destroyed));
        }

        [Theory]
        [InlineData(0, 0)]   // a stone
        [InlineData(1, 0)]   // a special
        [InlineData(2, 0)]   // ice on a tile
        public void The_area_maker_refuses_a_cell_without_a_plain_tile_and_stays_selected(int r, int c)
        {
            // The text gives the top row first, while the second index counts from the bottom. So
            // 's' is at [0, 0], 'R' at [1, 0], the tile to be iced at [2, 0], and the plain '1'
            // above the stone at [0, 1].
            using var b = new PlayBoard(3, "123", "sR1");
            Global.curLevel = 30;
            W.toolNums[5] = 2;
            b.gc.gameTool = new GameTool(b.gc);
            b[2, 0].iceLv = 1;
            b.gc.m_toolIndex = 2;
            // The cell may hold no box, so the type can be null; the later comparison then expects
            // null again.
            var before = b[r, c]?.m_specialType;
            b.Cell(r, c).TouchDown(Vector2.Zero);
            // A refused tap costs nothing, makes no sound and keeps the booster selected, which
            // lets the next tap on a good cell succeed without choosing it again.
            Assert.Equal(2, b.gc.m_toolIndex);
            Assert.Equal(2, W.toolNums[5]);
            Assert.Equal(before, b[r, c]?.m_specialType);
            Assert.DoesNotContain("m_tool3", b.Sounds());
            Assert.True(b.gc.ControlTouch);

            // A plain tile takes it: it becomes an area clear that waits for the player.
            b.Cell(0, 1).TouchDown(Vector2.Zero);
            Assert.Equal(SpecialType.Area_Clear, b[0, 1].m_specialType);
            Assert.Equal(1, W.toolNums[5]);
            Assert.Equal(-1, b.gc.m_toolIndex);
            // Touch stays open here, unlike with the hammer, because placing the special clears
            // nothing.
            Assert.True(b.gc.ControlTouch);
        }

        [Fact]
        public void The_pinwheel_shuffles_the_board_and_gives_it_back()
        {
            // Level 33 is one past the pinwheel's free first level, so this use is paid for and
            // the stock falls from 2 to 1.
            using var b = Ready(33, 3);
            var before = b.Picture();
            b.Cell(0, 0).TouchDown(Vector2.Zero);
            Assert.False(b.gc.ControlTouch);
            Assert.Contains("m_tool4", b.Sounds());
            Assert.Equal(1, W.toolNums[6]);
            // The windmill grows for 0.3 s, then the same tiles change places.
            b.h.Advance(0.35f);
            Assert.Contains("m_exchange", b.Sounds());
            Assert.NotEqual(before, b.Picture());
            // Sorting the characters of both pictures leaves out their places: equal lists mean
            // that tiles were moved, not replaced.
            Assert.Equal(before.SelectMany(x => x).OrderBy(x => x), b.Picture().SelectMany(x => x).OrderBy(x => x));
            Assert.True(b.StepUntil(() => b.gc.ControlTouch, 30) > 0);
        }

        [Fact]
        public void On_its_unlock_level_the_hammer_is_free_once_even_with_none_in_stock()
        {
            using var b = Ready(12, 0, count: 0);
            Assert.True(b.gc.gameTool.IsFreeTry(0));
            // Ready has already selected the hammer, and a tap on a button while one is selected
            // would deselect it, so the selection is cleared first.
            b.gc.m_toolIndex = -1;
            b.gc.OnToolClick(0);
            Assert.Equal(0, b.gc.m_toolIndex);
            b.Cell(2, 2).TouchDown(Vector2.Zero);
            // The free use must not push the empty stock to -1. It is recorded under the booster's
            // own key in Prefs instead, which ends the free try.
            Assert.Equal(0, W.toolNums[3]);
            Assert.Equal(1, Prefs.GetInt(GameTool.GradeToolKey + 0));
            Assert.False(b.gc.gameTool.IsFreeTry(0));
        }

        [Fact]
        public void Tapping_a_booster_button_again_or_another_one_only_deselects()
        {
            using var b = Ready(30, 0);
            W.toolNums[4] = 2;
            // The stock was changed after GameTool had been built, so its own counts are refreshed
            // from the wallet.
            b.gc.gameTool.BuyCallBack();
            b.gc.m_toolIndex = -1;
            b.gc.OnToolClick(0);
            Assert.Equal(0, b.gc.m_toolIndex);
            // Tapping another button drops the current selection without choosing the new one; a
            // second tap would be needed for that.
            b.gc.OnToolClick(1);
            Assert.Equal(-1, b.gc.m_toolIndex);
            b.gc.OnToolClick(0);
            b.gc.OnToolClick(0);
            Assert.Equal(-1, b.gc.m_toolIndex);
            // With the board busy a tap is ignored.
            b.gc.ControlTouch = false;
            b.gc.OnToolClick(0);
            Assert.Equal(-1, b.gc.m_toolIndex);
        }

        [Fact]
        public void An_empty_booster_opens_its_shop_and_the_bought_one_is_selected()
        {
            using var b = Ready(30, 0, count: 0);
            b.gc.m_toolIndex = -1;
            // Exactly the price of one hammer, so the purchase leaves 0.
            W.diamond = 50;
            b.gc.OnToolClick(0);
            Assert.Equal(-1, b.gc.m_toolIndex);
            var shop = b.h.core.Scenes.active.root.GetComponentInChildren<PropLayer>();
            // The shop counts by wallet entry: button 0 plus the offset 3.
            Assert.Equal(3, shop._index);
            shop.OnBuyOneClick();
            Assert.Equal((0, 1), (W.diamond, W.toolNums[3]));
            // The purchase has to reach GameTool's own count as well as the wallet, and it selects
            // the booster without another tap.
            Assert.Equal(1, b.gc.gameTool.toolNums[0]);
            Assert.Equal(0, b.gc.m_toolIndex);
        }

        [Fact]
        public void A_booster_of_entry_4_won_as_a_reward_counts_on_the_row_and_column_button()
        {
            using var b = Board(30);
            W.toolNums[4] = 0;
            // Reward values start one above the wallet entries, hence the -1. Entry 4 was set to 0
            // just before, so the 3 seen on button 1 can come from this reward alone.
            W.toolNums[(int)RewardType.Bomb - 1] += 3;
            b.gc.gameTool.BuyCallBack();
            Assert.Equal(3, b.gc.gameTool.toolNums[1]);
        }

        // ---- The ten-moves video booster ----

        static (PlayBoard b, VideoTool tool) VideoBoard()
        {
            // Sets up a board with the ad button wired to the reward. The caller gets the board to
            // dispose of, which is why the tests wrap it in using.
            var b = Board(30);
            b.gc.ControlTouch = true;
            SDKApiToolClass.Instance.initAdSDK();
            // Emptied so that the events found later come from this test.
            AnalyticsLog.Instance.Clear();
            var v = new View("videoTool", b.h.core.Scenes.active.root) { size = new Vector2(80, 80) };
            v.AddComponent<Image>();
            v.AddComponent<Button>();
            var tool = v.AddComponent<VideoTool>();
            tool.SetCallback(b.gc.gameTool.VideoGetColor);
            return (b, tool);
        }

        [Fact]
        public void The_video_booster_gives_nothing_for_a_video_closed_early()
        {
            var (b, tool) = VideoBoard();
            using (b)
            {
                tool.OnVideoClick();
                // Closes the video after 1 s, before the reward is earned: no special, no success
                // event, and the button stays for another try.
                b.h.Advance(1f);
                b.h.Click("/" + AdCards.RewardedName + "/close");
                b.h.Advance(1f);
                Assert.Empty(Specials(b));
                Assert.True(tool.view.activeSelf);
                Assert.Empty(AnalyticsLog.Instance.Find(AnalyticsService.Service, "video_game_color_success"));
            }
        }

        [Fact]
        public void The_video_booster_watched_to_the_end_turns_a_tile_into_a_fly_clear()
        {
            var (b, tool) = VideoBoard();
            using (b)
            {
                tool.OnVideoClick();
                // Waits just past the rewarded length before closing, then gives the reward 0.6 s
                // to turn a tile.
                b.h.Advance(AdSettings.rewardedSeconds + 0.1f);
                b.h.Click("/" + AdCards.RewardedName + "/close");
                b.h.Advance(0.6f);
                Assert.Equal(SpecialType.Fly_Clear, Assert.Single(Specials(b)).special);
                // Once rewarded, the button hides, so the offer cannot be taken twice on this
                // board.
                Assert.False(tool.view.activeSelf);
                Assert.Equal(30, Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "video_game_color_success")).Param("level"));
            }
        }

        [Fact]
        public void The_video_reward_on_a_board_without_candidates_does_nothing()
        {
            using var b = new PlayBoard(3, "sss");
            // Calls the reward directly, without a video, since the matter here is a board of
            // stones with nothing to choose from.
            b.gc.gameTool.VideoGetColor();
            b.h.Advance(1f);
            Assert.Empty(Specials(b));
        }

        [Fact]
        public void Two_extra_moves_fly_to_the_counter_and_are_added()
        {
            using var b = Board(30);
            int moves = b.gc.m_moveNum;
            b.gc.gameTool.Add2Step();
            Assert.Contains("m_step", b.Sounds());
            // At 1.1 s the flight is still on its way and the counter unchanged; by 1.3 s both
            // moves have been added together.
            b.h.Advance(1.1f);
            Assert.Equal(moves, b.gc.m_moveNum);
            b.h.Advance(0.2f);
            Assert.Equal(moves + 2, b.gc.m_moveNum);
        }
    }
}

namespace Nestwell.Tests.Board.Tools
{
    /// <summary>
    /// These tests need the real buttons, panel and guide, so they boot the game and start a level
    /// instead of using a drawn board.
    /// </summary>
    public class BoosterPanelTests
    {
        [Fact]
        public void On_level_32_every_booster_is_open_and_the_panel_explains_the_selected_one()
        {
            using var h = GameHarness.Boot(null, 4);
            GameBoot.StartLevel(h.core, 32);
            // The control does not exist until the level has loaded, so the condition must bear a
            // null gameControl.
            Assert.True(h.FastForwardUntil(() => GameControl.gameControl?.ControlTouch == true, 15));
            var gc = GameControl.gameControl;
            Assert.All(gc.toolBtns, b => Assert.True(b.interactable));
            Assert.All(gc.toolBtns, b => Assert.False(b.view.Find("suo").activeSelf));
            // The pinwheel's first level: its first use is free.
            Assert.Equal("Free", gc.toolBtns[3].view.Find("numBg/Text").GetComponent<Text>().text);
            // Its lesson comes first: the pinwheel is tapped and used on the marked cell.
            Assert.Equal(3, gc.gameGuide.toolStep);
            h.ClickAt(Harness.CenterOf(gc.toolBtns[3].view));
            // The second lesson step names the cell to use; taking it from the config keeps the
            // test right if the lesson's cell changes.
            var cell = gc.gameGuide.config.stepList[1].swapPoints[0];
            gc.UseTool(cell[0], cell[1]);
            // Waits for touch and for an idle board, because a booster tap on a busy board is
            // ignored.
            Assert.True(h.FastForwardUntil(() => gc.ControlTouch && gc.IsIdle, 30));
            h.Advance(0.5f);

            h.ClickAt(Harness.CenterOf(gc.toolBtns[0].view));
            Assert.Equal(0, gc.m_toolIndex);
            var panel = gc.m_toolPanel;
            Assert.True(panel.view.activeSelf);
            // While a booster is selected its button is moved onto the panel. Deselecting must
            // hand it back to m_toolBg, as checked below.
            Assert.Same(panel.toolBg, gc.toolBtns[0].view.parent);
            Assert.False(gc.m_targetBg.activeSelf);
            // The frame slides in, so its position is compared after 0.4 s and to the nearest
            // whole unit.
            h.Advance(0.4f);
            Assert.Equal(ToolPanelCtrl.FrameShown, panel.frame.localPosition.X, 0);
            Assert.Equal("Hammer", panel.nameText.text);
            Assert.Equal("reward/tool4", panel.toolImage.sprite.key);

            // Escape puts it away, as a second tap does.
            h.PressKey(Nestwell.Engine.Keys.Escape);
            Assert.Equal(-1, gc.m_toolIndex);
            Assert.Same(gc.m_toolBg, gc.toolBtns[0].view.parent);
            Assert.True(gc.m_targetBg.activeSelf);
            // The selection and the parents change at once, but the panel is hidden only after it
            // has had time to slide out.
            h.Advance(0.4f);
            Assert.False(panel.view.activeSelf);
        }

        /// <summary>
        /// Level 12 is the hammer's unlock level, so just the first button is open.
        /// </summary>
        [Fact]
        public void Below_their_levels_the_boosters_are_locked()
        {
            using var h = GameHarness.Boot(null, 4);
            GameBoot.StartLevel(h.core, 12);
            Assert.True(h.FastForwardUntil(() => GameControl.gameControl?.ControlTouch == true, 15));
            var gc = GameControl.gameControl;
            // An active "suo" child marks a locked button, and interactable must be its exact
            // opposite.
            Assert.Equal(new[] { false, true, true, true }, gc.toolBtns.Select(b => b.view.Find("suo").activeSelf));
            Assert.Equal(new[] { true, false, false, false }, gc.toolBtns.Select(b => b.interactable));
            // A click on a locked button must not select it.
            h.ClickAt(Harness.CenterOf(gc.toolBtns[2].view));
            Assert.Equal(-1, gc.m_toolIndex);
        }
    }
}
