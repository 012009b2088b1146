/*
 * Checks how a drag or a double tap on a board cell turns into a move, from the touch through the
 * swing, the clear and the refill until ControlTouch lets the player in again. Each test draws a
 * small PlayBoard, sends input through the harness pointer or straight to the cell's touch
 * methods, then steps game time and reads GameControl's arrays, counters and tile pictures. The
 * arrays settle inside the touch call while the pictures follow over time, so the moment of each
 * assertion matters.
 */
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Play
{
    /// <summary>
    /// Pictures are drawn from the top row down, while cells are addressed as (r, c) with r counted
    /// from the left and c from the bottom. In a three-row picture the first string is c = 2, and
    /// Direction.Up raises c by one.
    /// </summary>
    public class SwapTests
    {
        // No swap on this board makes a match, so every swap of the centre swings back.
        static PlayBoard Checker() => new PlayBoard(3,
            "121",
            "343",
            "121");

        /// <summary>
        /// StepUntil notices a change only at a frame boundary, so the time checks allow a few
        /// frames above the nominal value.
        /// </summary>
        const float Frame = 1f / 60f;

        /// <summary>
        /// The limit applies to each axis: (8, 8) is about 11.3 units long yet does nothing, since
        /// neither part passes 10. When both parts are equally long, as in (12, -12), the vertical
        /// one decides. mx and my are the expected signs of the tile's shift.
        /// </summary>
        [Theory]
        [InlineData(10f, 0f, 0, 0)]       // exactly 10 units: nothing
        [InlineData(8f, 8f, 0, 0)]        // past the pointer's own threshold, within the board's
        [InlineData(10.5f, 0f, 1, 0)]     // right
        [InlineData(-10.5f, 0f, -1, 0)]   // left
        [InlineData(0f, 10.5f, 0, 1)]     // up
        [InlineData(0f, -30f, 0, -1)]     // down
        [InlineData(12f, -12f, 0, -1)]    // the diagonal counts as vertical
        [InlineData(30f, 12f, 1, 0)]      // mostly right
        public void A_drag_past_ten_board_units_swaps_toward_its_direction(float dx, float dy, int mx, int my)
        {
            using var b = Checker();
            var centre = b[1, 1];
            var home = b.gc.GetPoint(1, 1);
            b.h.Drag(PlayBoard.CellPath(1, 1), new Vector2(dx, dy));
            // A refused swap swings out for 0.2 s and back for 0.2 s. At 0.1 s the tile is still
            // on its way out; after the full swing it would be home again and show no direction.
            b.h.Advance(0.1f);
            var moved = centre.view.localPosition - home;
            Assert.Equal(mx, Math.Sign(Math.Round(moved.X)));
            Assert.Equal(my, Math.Sign(Math.Round(moved.Y)));
            Assert.Equal(mx == 0 && my == 0, b.gc.ControlTouch);
        }

        [Theory]
        [InlineData("off the board", Direction.Left, false)]
        [InlineData("stone", Direction.Up, false)]
        [InlineData("empty playable cell", Direction.Right, true)]
        [InlineData("solid cell", Direction.Right, false)]
        [InlineData("pass-through cell", Direction.Right, false)]
        [InlineData("caged tile", Direction.Up, false)]
        [InlineData("iced tile", Direction.Up, false)]
        [InlineData("tile with rubber", Direction.Up, false)]
        [InlineData("plain tile", Direction.Up, true)]
        public void The_partner_cell_must_be_free_and_playable(string partner, Direction dir, bool allowed)
        {
            // The picture already holds the stone at (0, 2), the hole at (2, 1), the plain tile at
            // (1, 2) and the edge left of (0, 0), so those cases need no entry in the switch.
            using var b = new PlayBoard(3,
                "s1.",
                "23.",
                "121");
            var gc = b.gc;
            var box = partner == "stone" ? b[0, 1] : partner == "off the board" ? b[0, 0] : b[1, 1];
            switch (partner)
            {
                case "solid cell": gc.ChessBoard_Arr[2][1] = GameControl.__Not_Fill_Create_; break;
                case "pass-through cell": gc.ChessBoard_Arr[2][1] = GameControl.__Can_Fill_; break;
                case "caged tile": gc.Cage_Arr[1][2] = Cage.Create(gc.objLayer, gc.GetPoint(1, 2)); break;
                case "iced tile": b[1, 2].SetIce(1); break;
                case "tile with rubber": b[1, 2].SetRubber(1); break;
            }
            var (r2, c2) = gc.GetBox2ByDirection(box, dir);
            if (allowed) Assert.NotEqual(-1, r2);
            else Assert.Equal((-1, -1), (r2, c2));
        }

        [Fact]
        public void A_refused_swap_goes_there_and_back_in_0_4_s_and_costs_nothing()
        {
            using var b = Checker();
            var centre = b[1, 1];
            var right = b[2, 1];
            b.Cell(1, 1).TouchDown(Vector2.Zero);
            b.Cell(1, 1).TouchMove(new Vector2(30, 0));
            double t0 = b.h.Time;
            Assert.False(b.gc.ControlTouch);
            // The arrays are back at once; only the pictures swing.
            Assert.Same(centre, b[1, 1]);
            Assert.Same(right, b[2, 1]);
            Assert.Contains("m_swap", b.Sounds());

            // Half of the 0.4 s has passed, so each picture is over the other's cell before it
            // turns back.
            b.h.Advance(0.2f);
            Assert.Equal(b.gc.GetPoint(2, 1).X, centre.view.localPosition.X, 0);
            Assert.Equal(b.gc.GetPoint(1, 1).X, right.view.localPosition.X, 0);
            double open = b.StepUntil(() => b.gc.ControlTouch);
            Assert.InRange(open - t0, 0.4 - 1e-6, 0.4 + 3 * Frame);
            Assert.Equal(b.gc.GetPoint(1, 1), centre.view.localPosition);
            Assert.Equal(b.gc.GetPoint(2, 1), right.view.localPosition);
            Assert.Equal(20, b.gc.m_moveNum);
        }

        [Fact]
        public void A_drag_toward_a_blocked_cell_nudges_and_input_stays_open()
        {
            using var b = Checker();
            b.gc.Box_Arr[1][2].SetIce(1);
            var centre = b[1, 1];
            // The ice on (1, 2) rules it out as a partner, so the drag only nudges the picture.
            // ControlTouch stays true here, whereas a swap of two free tiles closes input while
            // they swing.
            b.h.Drag(PlayBoard.CellPath(1, 1), new Vector2(0, 30));
            Assert.True(b.gc.ControlTouch);
            Assert.True(Log.Contains("notSwapAction"));
            b.h.Advance(0.1f);
            Assert.True(centre.view.localPosition.Y > b.gc.GetPoint(1, 1).Y);
            // The nudge is over after 0.3 s; the drag's pulse after 0.6 s.
            b.h.Advance(0.6f);
            Assert.Equal(b.gc.GetPoint(1, 1).Y, centre.view.localPosition.Y, 2);
            Assert.Equal(Vector3.One, centre.view.localScale);
            Assert.Equal(20, b.gc.m_moveNum);
        }

        [Fact]
        public void One_drag_makes_one_swap_until_the_finger_is_lifted()
        {
            using var b = Checker();
            b.gc.Box_Arr[1][2].SetIce(1);
            var cell = b.Cell(1, 1);
            cell.TouchDown(Vector2.Zero);
            cell.TouchMove(new Vector2(0, 30));
            // The nudge leaves ControlTouch true, so that flag cannot hold off a second action.
            // MoveTouch does it for the cell, until the drag ends.
            Assert.False(cell.MoveTouch);
            cell.TouchMove(new Vector2(30, 30));
            Assert.True(b.gc.ControlTouch);   // no second action from the same drag
            cell.OnEndDrag(null);
            Assert.True(cell.MoveTouch);
        }

        // Swapping (1,1) up makes 1 1 1 on the top row; the tiles below and the new ones match nothing.
        static PlayBoard ThreeInARow()
        {
            var b = new PlayBoard(5,
                "1213",
                "2132",
                "3321");
            // Three cells are cleared and three colours wait in the bag, each once and none of
            // them on the board, so in whatever order they are drawn the refill starts no second
            // match.
            b.Bag(4, 5, 6);
            return b;
        }

        /// <summary>
        /// The 0.65 s is the sum of three stages: 0.2 s of swing, 0.25 s between clear and refill,
        /// and a 0.2 s fall of one cell. Each stage is timed by itself, so a failure shows which
        /// one moved.
        /// </summary>
        [Fact]
        public void A_good_swap_spends_a_move_clears_and_hands_the_board_back_after_0_65_s()
        {
            using var b = ThreeInARow();
            var gc = b.gc;
            b.Cell(1, 1).TouchDown(Vector2.Zero);
            b.Cell(1, 1).TouchMove(new Vector2(0, 30));
            double t0 = b.h.Time;
            Assert.False(gc.ControlTouch);

            // The move is spent when the swing ends, and the matched cells are already null by
            // then.
            double spent = b.StepUntil(() => gc.m_moveNum == 19);
            Assert.InRange(spent - t0, 0.2 - 1e-6, 0.2 + 2 * Frame);
            Assert.Null(gc.Box_Arr[0][2]);
            Assert.Null(gc.Box_Arr[2][2]);
            Assert.Equal(30, gc.m_energy);
            Assert.True(gc.isExtendOil);
            Assert.Contains("match1", b.Sounds());
            Assert.Equal(100, gc.ShowTipTime);

            double refill = b.StepUntil(() => !gc.fillDownEnd);
            Assert.InRange(refill - spent, 0.25 - 1e-6, 0.25 + 2 * Frame);
            Assert.Equal(0.2f, gc.gameDown.m_fallTime, 3);

            double open = b.StepUntil(() => gc.ControlTouch);
            Assert.InRange(open - t0, 0.65 - 1e-6, 0.65 + 4 * Frame);
            Assert.True(gc.fillDownEnd);
            Assert.Equal(0, gc.ShowTipTime);
            Assert.Equal(1, gc.m_combo);
            var top = b.Picture()[0];
            Assert.Equal('3', top[3]);
            Assert.Equal("456", string.Concat(System.Linq.Enumerable.OrderBy(top.Substring(0, 3), ch => ch)));
            Assert.Equal(new[] { "2232", "3321" }, b.Picture()[1..]);
        }

        [Fact]
        public void A_tile_moves_into_an_empty_cell_when_it_matches_there()
        {
            using var b = new PlayBoard(5,
                "11.",
                "231");
            b.Bag(4, 5, 6);
            var mover = b[2, 0];
            // Moving up from (2, 0), the tile completes 1 1 1 with the pair beside it. The arrays
            // hand it over at once, but the clear comes only when the move is spent.
            b.h.Drag(PlayBoard.CellPath(2, 0), new Vector2(0, 30));
            Assert.False(b.gc.ControlTouch);
            Assert.Same(mover, b[2, 1]);
            Assert.Null(b[2, 0]);
            b.StepUntil(() => b.gc.m_moveNum == 19, 1);
            Assert.Null(b[2, 1]);
        }

        /// <summary>
        /// Four in a row leave a column-clearing special on the moved tile's cell, and the pause is
        /// 0.3 s where a plain clear takes 0.25 s.
        /// </summary>
        [Fact]
        public void A_swap_that_builds_a_special_waits_0_3_s_before_the_refill()
        {
            // (2,1) up makes 1 1 1 1 on the top row with the moved tile at r = 2.
            using var b = new PlayBoard(5,
                "11213",
                "23142",
                "31223");
            b.Bag(4, 5, 6, 4, 5, 6);
            var mover = b[2, 1];
            b.Cell(2, 1).TouchDown(Vector2.Zero);
            b.Cell(2, 1).TouchMove(new Vector2(0, 30));
            double spent = b.StepUntil(() => b.gc.m_moveNum == 19);
            Assert.Same(mover, b[2, 2]);
            Assert.Equal(GameControl._Build_Special_, b.gc.Status_Arr[2][2]);
            double refill = b.StepUntil(() => !b.gc.fillDownEnd);
            Assert.InRange(refill - spent, 0.3 - 1e-6, 0.3 + 2 * Frame);
            Assert.Equal(SpecialType.Col_Clear, mover.m_specialType);
            // The partners were pulled into the special, not removed: only the creator gives energy.
            Assert.Equal(10, b.gc.m_energy);
        }

        [Fact]
        public void Double_tap_on_a_line_special_spends_a_move_and_starts_the_clear_pass()
        {
            // The row clears; the refill's colours make no match and (1,1) down is a move after it.
            using var b = new PlayBoard(5,
                "R234",
                "4541",
                "1434");
            b.Bag(5, 6, 2, 3);
            var cell = b.Cell(0, 2);
            cell.TouchDown(Vector2.Zero);
            Assert.True(b.gc.ControlTouch);
            b.h.Advance(0.3f);
            // The second tap fires the special within the call: input closes and the move is spent
            // at once, with no 0.2 s swing before it.
            cell.TouchDown(Vector2.Zero);
            Assert.False(b.gc.ControlTouch);
            Assert.Equal(19, b.gc.m_moveNum);
            Assert.False(b.gc.isExtendOil);
            // StepUntil gives -1 on a timeout, so a positive time means the board came back within
            // 3 s.
            Assert.True(b.StepUntil(() => b.gc.ControlTouch, 3) > 0);
            Assert.DoesNotContain(b.Picture()[0], ch => ch == '*' || ch == '1');
        }

        /// <summary>
        /// K is tapped with the same 0.3 s gap that fires a row special, so its kind alone keeps it
        /// still. R fails only on the gap, which puts the limit between 0.3 s and 0.6 s.
        /// </summary>
        [Theory]
        [InlineData('K', 0.3f)]   // a colour special needs a partner
        [InlineData('R', 0.6f)]   // the taps are too far apart
        [InlineData('1', 0.1f)]   // a plain tile
        public void Taps_that_are_not_a_double_tap_on_a_firing_special_do_nothing(char tile, float gap)
        {
            using var b = new PlayBoard(5,
                tile + "23",
                "456",
                "123");
            var cell = b.Cell(0, 2);
            cell.TouchDown(Vector2.Zero);
            b.h.Advance(gap);
            cell.TouchDown(Vector2.Zero);
            Assert.True(b.gc.ControlTouch);
            Assert.Equal(20, b.gc.m_moveNum);
        }

        [Fact]
        public void Input_is_ignored_while_the_board_is_not_the_players()
        {
            using var b = ThreeInARow();
            // One flag is switched off at a time while the other stays true, so each is shown to
            // block input by itself. The drag is the one that would complete 1 1 1, so letting it
            // through would change the tiles and spend a move.
            b.gc.fillDownEnd = false;
            b.h.Drag(PlayBoard.CellPath(1, 1), new Vector2(0, 30));
            b.gc.fillDownEnd = true;
            b.gc.ControlTouch = false;
            b.h.Drag(PlayBoard.CellPath(1, 1), new Vector2(0, 30));
            Assert.Equal(1, b[1, 1].m_type);
            Assert.Equal(2, b[1, 2].m_type);
            Assert.Equal(20, b.gc.m_moveNum);
        }
    }
}
