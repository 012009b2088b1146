/*
 * Small hand-drawn boards are taken through the loop that follows a swap: DoClear removes marked
 * cells, a refill drops new tiles, and SettleStep clears a fresh match, starts a waiting refill,
 * shuffles, or hands the board back by setting ControlTouch. Most tests enter in the middle: they
 * set the flags, the combo or the statuses by hand, call one step and follow the rest on the
 * harness clock. Marks must be laid, by MatchAll(true) or in Status_Arr, before DoClear is called.
 * The last picture row is height 0, and a cell is given as column, then height.
 */
using System;
using System.Linq;
using System.Numerics;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Play
{
    public class ClearLoopTests
    {
        [Fact]
        public void Falling_tiles_that_match_cascade_with_a_rising_match_sound()
        {
            // (1,1) up clears 1 1 1 on the third row; 4 4 falls beside the 4 at the right: 5 4 4 4.
            using var b = new PlayBoard(5,
                "5446",
                "1214",
                "2132",
                "3321");
            // The two clears take three tiles each, so six cells have to be filled, as many as the
            // values given here.
            b.Bag(1, 2, 3, 1, 2, 3);
            b.gc.m_creators.Add(new Creator { k = 1, v = 1 });
            b.gc.m_creators.Add(new Creator { k = 2, v = 1 });
            b.gc.m_creators.Add(new Creator { k = 3, v = 1 });
            // The counter is back at 1 when the board is returned, so its peak has to be caught
            // inside the condition while the board is stepped.
            int maxCombo = 0;
            b.Cell(1, 1).TouchDown(Vector2.Zero);
            b.Cell(1, 1).TouchMove(new Vector2(0, 30));
            b.StepUntil(() => { maxCombo = Math.Max(maxCombo, b.gc.m_combo); return b.gc.ControlTouch; }, 20);
            Assert.True(b.gc.ControlTouch);
            Assert.True(maxCombo >= 2);
            var sounds = b.Sounds();
            int first = sounds.IndexOf("match1"), second = sounds.IndexOf("match2");
            Assert.True(first >= 0 && second > first);
            Assert.Equal(1, b.gc.m_combo);
            Assert.Equal(19, b.gc.m_moveNum);
        }

        // A board with a match on the bottom row and a possible move left after it clears.
        static PlayBoard WithMatch() => new PlayBoard(5,
            "2132",
            "3213",
            "1114");

        /// <summary>
        /// The sound number follows the raised counter and stops at 8: a combo of 6 becomes 7 and
        /// plays match7, while 12 becomes 13 and still plays match8.
        /// </summary>
        [Theory]
        [InlineData(1, "match2")]
        [InlineData(6, "match7")]
        [InlineData(7, "match8")]
        [InlineData(12, "match8")]
        public void A_settle_step_that_finds_a_match_counts_a_cascade(int comboBefore, string sound)
        {
            using var b = WithMatch();
            b.Bag(5, 6, 5);
            b.gc.ControlTouch = false;
            // This makes the board look as if a refill were running, so that the true expected
            // below can only come from the settle step.
            b.gc.fillDownEnd = false;
            b.gc.m_combo = comboBefore;
            b.gc.SettleStep();
            Assert.True(b.gc.fillDownEnd);
            Assert.Equal(comboBefore + 1, b.gc.m_combo);
            Assert.Equal(sound, b.Sounds().Last());
            // No time has been advanced, so the match was cleared within the call itself and its
            // refill has yet to start.
            Assert.Null(b[0, 0]);
            Assert.False(b.gc.ControlTouch);
        }

        /// <summary>
        /// Praise starts at a combo of 4 and changes with each step up to 7, from where the word
        /// stays the same.
        /// </summary>
        [Theory]
        [InlineData(3, null)]
        [InlineData(4, "m_good")]
        [InlineData(5, "m_great")]
        [InlineData(6, "m_nice")]
        [InlineData(7, "m_excellent")]
        [InlineData(9, "m_excellent")]
        public void The_end_of_a_move_praises_long_cascades_and_resets_the_counter(int combo, string praise)
        {
            // No match, and one move left: (1,1) down.
            using var b = new PlayBoard(5,
                "234",
                "516",
                "121");
            b.gc.ControlTouch = false;
            // Any value but 0 will do: the 0 expected below shows that handing the board back
            // restarts the hint count.
            b.gc.ShowTipTime = 100;
            b.gc.m_combo = combo;
            b.gc.SettleStep();
            Assert.True(b.gc.ControlTouch);
            Assert.Equal(0, b.gc.ShowTipTime);
            Assert.Equal(1, b.gc.m_combo);
            var banner = b.gc.m_actionRoot.Find("combo");
            Assert.Equal(praise != null, banner != null);
            if (praise == null) return;
            // The banner exists at once but at scale zero, so nothing shows during the wait.
            Assert.Equal(Vector3.Zero, banner.localScale);
            // The sound comes when the 0.2 s wait ends, so it is missing at 0.15 s and there at
            // 0.25 s.
            b.h.Advance(0.15f);
            Assert.DoesNotContain(praise, b.Sounds());
            b.h.Advance(0.1f);
            Assert.Contains(praise, b.Sounds());
            // 0.2 s wait, then 0.4 s of swell, 0.3 s hold and 0.2 s out.
            b.h.Advance(0.9f);
            // The banner's stages add up to 1.1 s and the clock stands at 1.15 s, so it has been
            // taken away.
            Assert.Null(b.gc.m_actionRoot.Find("combo"));
        }

        [Fact]
        public void A_board_without_a_move_shows_the_banner_shuffles_and_refills()
        {
            // Colour 1 three times, but no swap lines them up.
            using var b = new PlayBoard(11,
                "121",
                "345",
                "216");
            var gc = b.gc;
            var before = b.Picture();
            gc.ControlTouch = false;
            gc.fillDownEnd = false;
            // StepUntil returns a clock reading, not a duration, so the start is kept to be
            // subtracted.
            double t0 = b.h.Time;
            gc.SettleStep();
            Assert.False(gc.ControlTouch);
            Assert.NotNull(gc.m_actionRoot.Find("nomorematch"));

            // The condition is looked at between steps, so the moment may be seen a few frames
            // late but not early; that is why the range below is open by 3/60 s at the top and
            // only by rounding at the bottom.
            double exchanged = b.StepUntil(() => b.Sounds().Contains("m_exchange"));
            // 0.8 s wait, 0.4 s swell, 0.5 s hold.
            Assert.InRange(exchanged - t0, 1.7 - 1e-6, 1.7 + 3 / 60.0);
            // The sorted characters are equal, so the shuffle only moves tiles about and neither
            // makes nor drops a colour.
            Assert.Equal(string.Concat(before).OrderBy(c => c), string.Concat(b.Picture()).OrderBy(c => c));
            // Each tile must also know its new cell, not just stand in the right array slot.
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 3; c++)
                    Assert.Equal((r, c), (b[r, c].m_row, b[r, c].m_col));

            double refill = b.StepUntil(() => !gc.fillDownEnd);
            Assert.InRange(refill - exchanged, 1.4 - 1e-6, 1.4 + 3 / 60.0);
            // Shuffles go on until the board has a move; only then is it the player's.
            Assert.True(b.h.FastForwardUntil(() => gc.ControlTouch, 120));
            Assert.True(gc.gameMatch.CheckCanMatch(false));
            // The views have to rest exactly on their cells' points once the board is the
            // player's.
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 3; c++)
                    Assert.Equal(gc.GetPoint(r, c), gc.Box_Arr[r][c].view.localPosition);
        }

        [Fact]
        public void A_pass_with_effects_running_repeats_before_the_refill()
        {
            using var b = WithMatch();
            b.Bag(5, 6, 5);
            var gc = b.gc;
            gc.ControlTouch = false;
            gc.gameMatch.MatchAll(true);
            // A clear time above 0 stands for effects still running. DoClear then empties the
            // cells at once but books a second pass 0.5 s later, counted in m_fillNum. The match
            // sound and the refill wait for that pass, with the refill another 0.25 s behind it.
            gc.m_clearTime = 0.5f;
            gc.DoClear(true);
            Assert.Equal(1, gc.m_fillNum);
            Assert.DoesNotContain("match1", b.Sounds());
            Assert.Null(b[0, 0]);
            double again = b.StepUntil(() => gc.m_fillNum == 0);
            Assert.InRange(again, 0.5 - 1e-6, 0.5 + 2 / 60.0);
            Assert.Contains("match1", b.Sounds());
            double refill = b.StepUntil(() => !gc.fillDownEnd);
            Assert.InRange(refill - again, 0.25 - 1e-6, 0.25 + 2 / 60.0);
        }

        [Fact]
        public void The_board_is_not_given_back_while_a_delayed_pass_is_pending_and_that_pass_refills()
        {
            // A colour spread clears its tiles in passes of their own (flag false); a settle step that
            // comes first must wait for them.
            using var b = new PlayBoard(5,
                "2132",
                "3213",
                "1214");
            b.Bag(5, 6, 5);
            var gc = b.gc;
            gc.ControlTouch = false;
            gc.Status_Arr[0][0] = GameControl._Prepare_To_Clear_;
            gc.m_clearTime = 0.5f;
            gc.DoClear(false);
            Assert.Null(b[0, 0]);
            Assert.Equal(1, gc.m_fillNum);
            // One cell is empty and the delayed pass is still counted, so the step must keep the
            // board locked. The pass itself later brings the refill that fills (0,0).
            gc.SettleStep();
            Assert.False(gc.ControlTouch);
            Assert.True(b.StepUntil(() => gc.ControlTouch, 5) > 0.5);
            Assert.NotNull(b[0, 0]);
            Assert.Equal(0, gc.m_fillNum);
        }

        [Fact]
        public void A_refill_asked_for_while_one_runs_runs_once_more_after_it()
        {
            using var b = WithMatch();
            var gc = b.gc;
            gc.ControlTouch = false;
            // With a refill taken to be running, the one DoClear asks for cannot start. It is due
            // after 0.25 s, so at 0.3 s it has been noted in fillWaiting and the cell is still
            // empty.
            gc.fillDownEnd = false;
            gc.gameMatch.MatchAll(true);
            gc.DoClear(true);
            b.h.Advance(0.3f);
            Assert.True(gc.fillWaiting);
            Assert.Null(b[0, 0]);
            b.Bag(5, 6, 5);
            // Ending the first refill uses up the request and starts the second, so fillDownEnd is
            // false again straight away.
            gc.SettleStep();
            Assert.False(gc.fillWaiting);
            Assert.False(gc.fillDownEnd);
            Assert.True(b.h.FastForwardUntil(() => gc.ControlTouch, 60));
            Assert.NotNull(b[0, 0]);
        }

        [Fact]
        public void A_time_bomb_is_never_removed_by_the_clear_pass()
        {
            using var b = WithMatch();
            var gc = b.gc;
            var bomb = b[3, 0];
            // The 4 at the right of the bottom row becomes the bomb, outside the match of three
            // 1s, and is then marked by hand.
            bomb.InitTimeBomb(3, 0, 4);
            gc.Status_Arr[3][0] = GameControl._Prepare_To_Clear_;
            gc.DoClear(false);
            Assert.Same(bomb, b[3, 0]);
            // The mark is taken back too, so the bomb's cell does not stay due for clearing.
            Assert.Equal(GameControl._Available_, gc.Status_Arr[3][0]);
        }

        [Fact]
        public void A_creating_tile_with_a_bubble_bursts_it_and_still_becomes_the_special()
        {
            // A horizontal four found by the refill scan makes its special in its second cell.
            using var b = new PlayBoard(5,
                "21323",
                "32132",
                "11114");
            var gc = b.gc;
            var creator = b[1, 0];
            creator.SetBubble();
            gc.gameMatch.MatchAll(true);
            gc.DoClear(false);
            // The same object must survive: the creating tile is changed in place while the other
            // three of the four are cleared.
            Assert.Same(creator, b[1, 0]);
            Assert.False(creator.m_isBubble);
            Assert.False(creator.m_rubber.view.activeSelf);
            Assert.Contains("m_bubble", b.Sounds());
            Assert.Equal(GameControl._Build_Special_, gc.Status_Arr[1][0]);
            Assert.Equal(10, gc.m_energy);
            // The change is delayed: until it happens the cell holds the build status, and only
            // after this wait does the tile carry its special type.
            b.h.Advance(0.25f);
            Assert.Equal(SpecialType.Col_Clear, creator.m_specialType);
            Assert.False(creator.m_canRecover);
        }
    }
}
