/*
 * Checks how a level ends: the win with its banner, bonus phase and win screen, and the loss with
 * its revives, gifts and give-up. Board sets up a matchless PlayBoard with chosen moves and
 * targets, and the tests then call gameFinish directly and advance the harness clock by hand.
 * CheckGame decides between playing on, winning and offering a revive; later stages run on timers,
 * so many assertions sit just before and just after a moment when something is due. The level
 * number, wallet and save file are shared outside the board, so Board sets the level in both
 * Global and the wallet before a test reads them.
 */
using System;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Nestwell.Tests.Board.Play;
using Xunit;

namespace Nestwell.Tests.Board.Finish
{
    /// <summary>
    /// The tests reach each stage either through CheckGame or by calling a later method such as
    /// HarvestTime, ShowWinLayer or OnFuhuo, which skips the waiting before it.
    /// </summary>
    public class LevelEndTests
    {
        // A 5 x 4 board without any match; the level has one target, already collected or not.
        static PlayBoard Board(int level, int movesLeft, int targetLeft, int targetShown = -1)
        {
            // No three equal tiles lie in a line, so nothing clears by itself and the counts of
            // specials and coins depend only on the level end.
            var b = new PlayBoard(3,
                "12312",
                "31231",
                "23123",
                "12312");
            Global.curLevel = level;
            SaveManager.Instance.GetWalletData().gameLevel = level;
            b.gc.m_targetNum = 1;
            b.gc.m_targetCounts[0] = targetLeft;
            // m_targetCounts is what is really left and m_targetCounts2 is what the counter shows.
            // They differ while collected pieces are still on their way; a negative targetShown
            // makes them equal.
            b.gc.m_targetCounts2[0] = targetShown < 0 ? targetLeft : targetShown;
            b.gc.m_moveNum = movesLeft;
            // Touch starts locked, so a test that later finds ControlTouch true knows that the
            // revive opened the board.
            b.gc.ControlTouch = false;
            return b;
        }

        /// <summary>
        /// Counts tiles whose special type lies above No_Clear. An empty cell gives null, and a
        /// comparison with null is false, so it is not counted.
        /// </summary>
        static int Specials(GameControl gc)
        {
            int n = 0;
            for (int r = 0; r < gc.Row_InMap; r++)
                for (int c = 0; c < gc.Col_InMap; c++)
                    if (gc.Box_Arr[r][c]?.m_specialType > SpecialType.No_Clear) n++;
            return n;
        }

        // The banner: 1 s hidden, 0.3 s in, 1.5 s held, 0.5 s out.
        const float Banner = 3.3f;

        [Fact]
        public void Moves_left_with_targets_open_keep_the_level_going()
        {
            using var b = Board(4, 3, 2);
            Assert.False(b.gc.gameFinish.CheckGame());
            Assert.False(b.gc.gameFinish.isShow);
        }

        [Fact]
        public void A_win_with_no_move_left_saves_the_next_level_after_the_banner_and_never_offers_a_revive()
        {
            using var b = Board(4, 0, 0);
            var f = b.gc.gameFinish;
            // A true result means the level does not simply play on; it does not mean a win. The
            // flags show which way it went.
            Assert.True(f.CheckGame());
            Assert.True(f.isWin && f.isComplete);
            Assert.Contains("ui_win", b.Sounds());
            // At 3.2 s the banner is still up and the level unchanged; at 3.4 s it has gone and
            // the next level is set. The save is read back from disk as well, so a change held
            // only in memory would fail.
            b.h.Advance(Banner - 0.1f);
            Assert.Equal(4, Global.curLevel);
            b.h.Advance(0.2f);
            Assert.Equal(5, Global.curLevel);
            Assert.Equal(5, SaveManager.Instance.GetWalletData().gameLevel);
            Assert.Equal(5, SaveStore.Load(SaveManager.FullPath).data.walletData.gameLevel);
            // No move to turn into a special: 0.6 s later the count drops to -1 and the level finishes.
            b.h.Advance(0.45f);
            Assert.False(f.isSkip);
            b.h.Advance(0.1f);
            Assert.Equal(-1, b.gc.m_moveNum);
            Assert.True(f.isSkip && f.isShow);
            Assert.Equal(0, Specials(b.gc));
            Assert.DoesNotContain("ui_noStep", b.Sounds());
            b.h.Advance(1.1f);
            Assert.Contains("ui_win_show", b.Sounds());
            // The win screen turns the -1 back into 0. The coin target is asked for level 5, not
            // 4, because the level number has already moved on, and with no moves or specials left
            // nothing is added to it.
            Assert.Equal(0, b.gc.m_moveNum);
            Assert.Equal(GameControl.CoinTarget(5, 0), b.gc.m_coinNum);
        }

        [Fact]
        public void Three_moves_left_become_three_specials_two_tenths_apart()
        {
            using var b = Board(4, 3, 0);
            var f = b.gc.gameFinish;
            f.CheckGame();
            // Each tile takes 0.2 s to turn; the move is spent when it starts.
            b.h.Advance(Banner + 0.05f);
            Assert.Equal(2, b.gc.m_moveNum);
            Assert.Equal(0, Specials(b.gc));
            b.h.Advance(0.2f);
            Assert.Equal(1, b.gc.m_moveNum);
            Assert.Equal(1, Specials(b.gc));
            b.h.Advance(0.2f);
            Assert.Equal(0, b.gc.m_moveNum);
            Assert.Equal(2, Specials(b.gc));
            b.h.Advance(0.2f);
            Assert.Equal(3, Specials(b.gc));
            for (int r = 0; r < b.gc.Row_InMap; r++)
                for (int c = 0; c < b.gc.Col_InMap; c++)
                {
                    var s = b.gc.Box_Arr[r][c].m_specialType;
                    // Moves turn only into row, column or area specials; a colour or flying
                    // special here would be wrong.
                    Assert.True(s == SpecialType.No_Clear || s == SpecialType.Row_Clear || s == SpecialType.Col_Clear || s == SpecialType.Area_Clear, s.ToString());
                }
            // The label may be missing on a test board, in which case this check passes without
            // testing anything.
            Assert.Equal("0", b.gc.m_moveText?.text ?? "0");
        }

        [Fact]
        public void The_bonus_specials_fire_one_per_settle_step_and_then_the_level_ends()
        {
            using var b = Board(4, 3, 0);
            var f = b.gc.gameFinish;
            f.CheckGame();
            b.h.Advance(Banner + 0.65f);
            Assert.Equal(3, Specials(b.gc));
            // The first fires 1.2 s into the bonus phase (3 x 0.2 s + 0.6 s); each then waits for the board to settle.
            b.h.Advance(0.6f);
            Assert.Equal(-1, b.gc.m_moveNum);
            // The upper bound allows for the first special setting off others in its path, so
            // fewer than two may be left.
            Assert.True(Specials(b.gc) <= 2);
            Assert.False(f.isSkip);
            // The length of this phase depends on how the board falls, so the test steps until
            // isSkip is set, with a limit, instead of advancing by a fixed time.
            Assert.True(b.StepUntil(() => f.isSkip, 30) > 0, "the bonus phase never ended");
            Assert.Equal(0, Specials(b.gc));
            int coins = b.gc.m_coinNum;
            // Three specials at 2 coins each make the 6. It is a lower bound, not an exact sum.
            Assert.True(coins >= GameControl.CoinTarget(5, 0) + 6, "each fired special sends 2 coins: " + coins);
            b.h.Advance(1.1f);
            Assert.Contains("ui_win_show", b.Sounds());
        }

        [Fact]
        public void Skipping_right_after_the_banner_pays_two_coins_per_move_left()
        {
            using var b = Board(4, 3, 0);
            var f = b.gc.gameFinish;
            // The win flags are set by hand and HarvestTime is called directly, which starts the
            // bonus phase without the 3.3 s of banner.
            f.isComplete = f.isWin = true;
            f.HarvestTime();
            f.OnSkipPanelClick();
            // Read after the tap and before time advances, so the 6 coins for three moves are
            // measured as they are paid and do not depend on the starting amount.
            int baseCoins = b.gc.m_coinNum;
            b.h.Advance(1.2f);
            Assert.Equal(0, Specials(b.gc));
            Assert.Equal(baseCoins + 6, b.gc.m_coinNum);
            // A second tap changes nothing.
            f.OnSkipPanelClick();
            b.h.Advance(1.2f);
            // Still 6 and not 12: moves already paid for are not paid again.
            Assert.Equal(baseCoins + 6, b.gc.m_coinNum);
        }

        [Fact]
        public void The_win_screen_pays_for_specials_left_on_the_board()
        {
            using var b = Board(4, 0, 0);
            b.gc.Box_Arr[0][0].SetSpecial(SpecialType.Row_Clear);
            b.gc.Box_Arr[1][0].SetSpecial(SpecialType.Area_Clear);
            // A count of -1 is what the finished bonus phase leaves behind. It must cost nothing:
            // two specials at 2 coins give 404, whereas counting -1 as a move would give 402.
            b.gc.m_moveNum = -1;
            b.gc.m_coinNum = 400;
            b.gc.gameFinish.ShowWinLayer();
            Assert.Equal(404, b.gc.m_coinNum);
            Assert.Equal(0, b.gc.m_moveNum);
        }

        [Fact]
        public void No_win_while_a_piece_flies_or_a_counter_is_still_counting_down()
        {
            // The target is collected but its counter still shows 1, so two separate conditions
            // hold the win back and are released one after the other.
            using var b = Board(4, 2, 0, targetShown: 1);
            var f = b.gc.gameFinish;
            b.gc.m_flyCount = 1;
            Assert.True(f.CheckGame());
            Assert.False(f.isWin);
            b.gc.m_flyCount = 0;
            Assert.True(f.CheckGame());
            Assert.False(f.isWin);
            // The counter reaches 0 as its piece lands; the check looks again every 0.5 s.
            b.h.Advance(0.3f);
            b.gc.m_targetCounts2[0] = 0;
            Assert.False(f.isWin);
            b.h.Advance(0.3f);
            Assert.True(f.isWin);
        }

        [Fact]
        public void Running_out_of_moves_with_targets_open_offers_a_revive_once()
        {
            using var b = Board(4, 0, 3);
            var f = b.gc.gameFinish;
            Assert.True(f.CheckGame());
            Assert.True(f.isShow);
            Assert.False(f.isWin);
            Assert.Contains(b.h.LogLines, l => l.text == "You Lose!");
            // The second call finds the offer already shown and must not play the sound again, so
            // one entry remains in the list.
            Assert.Single(b.Sounds(), "ui_noStep");
            f.ShowFuhuoLayer();
            Assert.Single(b.Sounds(), "ui_noStep");
        }

        [Fact]
        public void The_loss_waits_for_a_flying_piece_and_the_energy_release()
        {
            using var b = Board(4, 0, 3);
            var f = b.gc.gameFinish;
            b.gc.m_flyCount = 1;
            // CheckGame returns true although no offer is shown: the level is held at its end
            // until the board is quiet. The two reasons for waiting are tested one at a time, so
            // each must be enough by itself.
            Assert.True(f.CheckGame());
            Assert.False(f.isShow);
            b.gc.m_flyCount = 0;
            b.gc.m_energyFull2 = true;
            Assert.True(f.CheckGame());
            Assert.False(f.isShow);
        }

        /// <summary>
        /// Pairs the number of revives already taken with the specials the next one brings. The
        /// gift follows the count before the revive raises it, so 0 gives nothing and 4 gives the
        /// largest set.
        /// </summary>
        public static TheoryData<int, SpecialType[]> ReviveGifts => new TheoryData<int, SpecialType[]>
        {
            { 0, new SpecialType[0] },
            { 1, new[] { SpecialType.Col_Clear } },
            { 2, new[] { SpecialType.Col_Clear, SpecialType.Fly_Clear } },
            { 3, new[] { SpecialType.Color_Clear, SpecialType.Fly_Clear } },
            { 4, new[] { SpecialType.Color_Clear, SpecialType.Col_Clear, SpecialType.Fly_Clear } },
        };

        [Theory]
        [MemberData(nameof(ReviveGifts))]
        public void A_revive_with_moves_brings_five_moves_and_the_gifts_of_its_rank(int taken, SpecialType[] gifts)
        {
            using var b = Board(4, 0, 3);
            var f = b.gc.gameFinish;
            f.isShow = true;
            f.m_funhuoNum = taken;
            f.OnFuhuo();
            Assert.False(f.isShow);
            Assert.Equal(5, b.gc.m_moveNum);
            // The rank rises by one per revive and stops at 4, the last row of the table.
            Assert.Equal(Math.Min(taken + 1, 4), f.m_funhuoNum);
            Assert.Equal(1, b.gc.comtrolfuhuoNum);
            Assert.Contains("m_step", b.Sounds());
            // The gifts are due between 1.25 s and 1.85 s after the revive. Touch must be open by
            // the end of that time, also for the rank that brings no gift.
            b.h.Advance(1.25f);
            Assert.Equal(0, Specials(b.gc));
            b.h.Advance(0.6f);
            var given = Enumerable.Range(0, b.gc.Row_InMap).SelectMany(r => Enumerable.Range(0, b.gc.Col_InMap).Select(c => b.gc.Box_Arr[r][c].m_specialType))
                .Where(s => s != SpecialType.No_Clear).OrderBy(s => s);
            // Both sides are sorted because only the set of specials matters, not the cells they
            // land on.
            Assert.Equal(gifts.OrderBy(s => s), given);
            Assert.True(b.gc.ControlTouch);
        }

        [Fact]
        public void The_fifth_revive_still_brings_the_largest_gift()
        {
            using var b = Board(4, 0, 3);
            b.gc.gameFinish.m_funhuoNum = 4;
            b.gc.gameFinish.OnFuhuo();
            Assert.Equal(4, b.gc.gameFinish.m_funhuoNum);
            b.h.Advance(2f);
            Assert.Equal(3, Specials(b.gc));
        }

        [Fact]
        public void A_revive_on_a_board_with_too_few_free_tiles_gives_what_it_can_and_plays_on()
        {
            // One plain tile; the rest are stones.
            using var b = new PlayBoard(3, "sss", "s1s");
            b.gc.m_targetNum = 1;
            b.gc.m_targetCounts[0] = b.gc.m_targetCounts2[0] = 2;
            b.gc.m_moveNum = 0;
            b.gc.gameFinish.m_funhuoNum = 4;
            b.gc.gameFinish.OnFuhuo();
            b.h.Advance(2.5f);
            Assert.Equal(1, Specials(b.gc));
            Assert.Equal(5, b.gc.m_moveNum);
            Assert.True(b.gc.ControlTouch);
        }

        [Fact]
        public void A_video_revive_brings_three_moves_and_no_gift()
        {
            using var b = Board(4, 0, 3);
            var f = b.gc.gameFinish;
            // At rank 2 a revive with moves would bring two specials, so finding none shows that
            // the video revive leaves the gifts out. It counts in m_videoNum and does not touch
            // m_funhuoNum.
            f.m_funhuoNum = 2;
            f.OnFuhuoVideo();
            b.h.Advance(2.5f);
            Assert.Equal(3, b.gc.m_moveNum);
            Assert.Equal(1, f.m_videoNum);
            Assert.Equal(2, f.m_funhuoNum);
            Assert.Equal(0, Specials(b.gc));
            Assert.True(b.gc.ControlTouch);
        }

        [Fact]
        public void The_fifteen_move_gift_opens_the_board_when_its_sixth_special_lands()
        {
            using var b = Board(4, 0, 3);
            var f = b.gc.gameFinish;
            f.OnFuhuoStepGift();
            Assert.True(b.gc.ispay15step);
            Assert.Equal(15, b.gc.m_moveNum);
            // The fifth special has landed by 2.25 s and the sixth by 2.35 s. Touch opens with the
            // last one, so the player cannot move tiles while gifts are still arriving.
            b.h.Advance(2.25f);
            Assert.Equal(5, Specials(b.gc));
            Assert.False(b.gc.ControlTouch);
            b.h.Advance(0.1f);
            Assert.Equal(6, Specials(b.gc));
            Assert.True(b.gc.ControlTouch);
            var kinds = Enumerable.Range(0, b.gc.Row_InMap).SelectMany(r => Enumerable.Range(0, b.gc.Col_InMap).Select(c => b.gc.Box_Arr[r][c].m_specialType)).ToList();
            Assert.Equal(2, kinds.Count(s => s == SpecialType.Area_Clear));
            // Row and column specials are counted together because either may be given, while the
            // other two kinds are exact.
            Assert.Equal(2, kinds.Count(s => s == SpecialType.Row_Clear || s == SpecialType.Col_Clear));
            Assert.Equal(2, kinds.Count(s => s == SpecialType.Color_Clear));
            // This gift raises the same rank as a revive with moves, so it affects what the next
            // revive brings.
            Assert.Equal(1, f.m_funhuoNum);
        }

        [Fact]
        public void After_any_revive_the_five_moves_warning_stays_away()
        {
            using var b = Board(4, 0, 3);
            b.gc.gameFinish.OnFuhuoVideo();
            b.h.Advance(2.5f);
            // The video revive gives three moves, so the count is set to 5 by hand to reach the
            // value at which the warning would be due.
            b.gc.m_moveNum = 5;
            b.gc.SetMove();
            Assert.DoesNotContain("m_5left", b.Sounds());
        }

        [Fact]
        public void A_won_level_and_its_coins_are_on_disk_when_the_win_screen_shows()
        {
            using var b = Board(4, 0, 0);
            int goldBefore = SaveManager.Instance.GetWalletData().gold;
            b.gc.gameFinish.CheckGame();
            // The wait ends when the WinLayer appears in the scene, and the file is read straight
            // after, so both the new level and the coins must have been written by then.
            Assert.True(b.StepUntil(() => b.h.core.Scenes.active.root.GetComponentInChildren<WinLayer>() != null, 20) > 0);
            var onDisk = SaveStore.Load(SaveManager.FullPath).data.walletData;
            Assert.Equal(5, onDisk.gameLevel);
            Assert.Equal(goldBefore + b.gc.m_coinNum, onDisk.gold);
        }

        [Fact]
        public void From_level_10_the_first_give_up_offers_the_pack_and_the_second_loses()
        {
            using var b = Board(10, 0, 3);
            var f = b.gc.gameFinish;
            // Level 10 is the lowest level tested with the pack, and the test for level 9 below
            // gets none. The first call sets showPack, and the second call finds it set and goes
            // on to the lose screen.
            f.OnShowLose();
            Assert.True(f.showPack);
            b.h.Step();
            Assert.NotNull(b.h.core.Scenes.active.root.GetComponentInChildren<FuhuoPack>());
            b.h.Advance(1f);
            // A full second passes to show that the pack replaces the lose screen instead of just
            // delaying it; the same wait is long enough for the screen to appear after the second
            // call.
            Assert.Null(b.h.core.Scenes.active.root.GetComponentInChildren<LoseLayer>());
            f.OnShowLose();
            b.h.Advance(1f);
            Assert.NotNull(b.h.core.Scenes.active.root.GetComponentInChildren<LoseLayer>());
        }

        [Fact]
        public void Giving_up_keeps_the_level_and_clears_the_board_away()
        {
            using var b = Board(9, 0, 3);
            b.gc.gameFinish.OnShowLose();
            Assert.False(b.gc.gameFinish.showPack);
            b.h.Advance(1f);
            Assert.NotNull(b.h.core.Scenes.active.root.GetComponentInChildren<LoseLayer>());
            // A loss leaves the level number alone in both places where it is kept, so the player
            // meets the same level again.
            Assert.Equal(9, Global.curLevel);
            Assert.Equal(9, SaveManager.Instance.GetWalletData().gameLevel);
            Assert.False(b.gc.m_actionRoot.activeSelf);
        }
    }
}
