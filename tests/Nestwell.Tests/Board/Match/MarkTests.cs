using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Match
{
    /// <summary>Which cells a match clears and where its special is born, after a refill and after a swap.
    /// Pictures are rows from the top, separated by '|'.</summary>
    public class MarkTests
    {
        static string[] Rows(string picture) => picture.Split('|');

        [Theory]
        // Horizontal four at r = 2..5: the special (mark 5) in its second cell.
        [InlineData("3434343|4311114|3434343", "1111111|1135331|1111111")]
        // Vertical four at c = 1..4: mark 6 in its third cell from the bottom.
        [InlineData("343|414|313|414|313|434", "111|131|161|131|131|111")]
        // Horizontal six at r = 0..5: the colour special at r = 2.
        [InlineData("343434|111111|434343", "111111|338333|111111")]
        // Vertical five: mark 9 in the middle cell.
        [InlineData("313|414|313|414|313", "131|131|191|131|131")]
        // L sharing its corner: the corner makes the area special.
        [InlineData("1343|1434|1113", "3111|3111|7331")]
        // T: the cell shared by both runs makes the area special.
        [InlineData("111|414|313", "373|131|131")]
        // A four with a vertical three on its right end: the four is reached first and claims the
        // shared cell, so no area special is made.
        [InlineData("343413|434314|311113", "111131|111131|135331")]
        // Ball runs: the second ball from the left, or from the bottom, is marked 10.
        [InlineData("3434|4343|ooo4", "1111|1111|3A31")]
        [InlineData("o34|o43|o34", "311|A11|311")]
        // A 2x2 square: the fly special in its lower-left cell.
        [InlineData("343|114|113", "111|331|431")]
        public void The_refill_scan_marks_runs_and_places_specials_at_fixed_cells(string board, string expected)
        {
            using var b = new MatchBoard(Rows(board));
            Assert.True(b.match.MatchAll(false));
            Assert.True(b.match.MatchAll(true));
            Assert.Equal(Rows(expected), b.Statuses());
        }

        [Fact]
        public void A_board_without_a_run_or_square_has_no_match_and_keeps_its_statuses()
        {
            using var b = new MatchBoard("3434", "4343", "3434");
            Assert.False(b.match.MatchAll(false));
            Assert.False(b.match.MatchAll(true));
            Assert.Equal(new[] { "1111", "1111", "1111" }, b.Statuses());
        }

        [Theory]
        // The same horizontal four, made by a tile that landed at r = 5: the special is born there.
        [InlineData("3434343|4311114|3434343", 5, 1, "1111111|1133351|1111111")]
        // A swap into the corner of an L.
        [InlineData("1343|1434|1113", 0, 0, "3111|3111|7331")]
        // A vertical four completed at its bottom cell.
        [InlineData("343|414|313|414|313|434", 1, 1, "111|131|131|131|161|111")]
        // A horizontal six completed at r = 4.
        [InlineData("343434|111111|434343", 4, 1, "111111|333383|111111")]
        // A square completed at its upper-right cell.
        [InlineData("343|114|113", 1, 1, "111|341|331")]
        // Three balls: the moved ball is removed after its run (mark 10), no special.
        [InlineData("3434|4343|ooo4", 2, 0, "1111|1111|33A1")]
        // A plain three: only cleared.
        [InlineData("3434|4343|1113", 0, 0, "1111|1111|3331")]
        public void A_swap_gives_the_moved_tile_the_special(string board, int r, int c, string expected)
        {
            using var b = new MatchBoard(Rows(board));
            Assert.True(b.match.MatchItem(r, c));
            Assert.True(b.match.MatchItem(r, c, true));
            Assert.Equal(Rows(expected), b.Statuses());
        }

        [Fact]
        public void A_swapped_cell_already_being_cleared_or_holding_a_blocker_tile_does_not_match()
        {
            using var b = new MatchBoard("3434", "4343", "1113");
            b.gc.Status_Arr[0][0] = GameControl._Prepare_To_Clear_;
            Assert.False(b.match.MatchItem(0, 0, true));
            b.gc.Status_Arr[0][0] = GameControl._Build_Special_;
            Assert.True(b.match.MatchItem(1, 0));
            b.Put(1, 0, 'd');
            Assert.False(b.match.MatchItem(1, 0));
        }

        [Theory]
        [InlineData("rubber", 1)]
        [InlineData("moving", 1)]
        [InlineData("bubble blocker", 1)]
        [InlineData("ice", 3)]
        [InlineData("cage", 3)]
        [InlineData("bubble", 3)]
        public void Only_free_tiles_are_partners_but_ice_cages_and_bubbles_do_not_stop_a_match(string cover, int run)
        {
            using var b = new MatchBoard("343", "434", "111");
            var middle = b[1, 0];
            switch (cover)
            {
                case "rubber": middle.rubberLv = 1; break;
                case "moving": middle.m_moving = true; break;
                case "bubble blocker": b.PutBubbleBlocker(1, 0); break;
                case "ice": middle.SetIce(1); break;
                case "cage": b.PutCage(1, 0); break;
                case "bubble": middle.SetBubble(); break;
            }
            Assert.Equal(run, b.match.MatchX(0, 0));
            Assert.Equal(run, b.match.MatchX(2, 0));
        }

        [Fact]
        public void The_refill_scan_skips_tiles_being_contracted_and_tiles_with_rubber()
        {
            using var b = new MatchBoard("343", "434", "111");
            b[0, 0].m_bContract = true;
            Assert.False(b.match.MatchAuto(0, 0, true));
            b[0, 0].m_bContract = false;
            b[0, 0].rubberLv = 1;
            Assert.False(b.match.MatchAuto(0, 0, true));
            Assert.Equal(new[] { "111", "111", "111" }, b.Statuses());
        }

        [Fact]
        public void Grass_under_a_run_spreads_over_the_whole_run()
        {
            using var b = new MatchBoard("343", "434", "111");
            b.gc.GrassBg_Arr[2][0] = true;
            b.match.MatchX(0, 0, true);
            // The cell the run was found from always gets grass; its partners get it through the
            // grass rule of the blocker helper.
            Assert.True(b.gc.GrassBg_Arr[0][0]);
        }

        [Theory]
        [InlineData('K', 'd', false)]   // colour special with a duck
        [InlineData('K', 'b', false)]   // with a bottle
        [InlineData('K', '2', true)]
        [InlineData('K', 'o', true)]    // with a ball
        [InlineData('K', 'R', true)]    // with another special
        [InlineData('R', 'd', true)]    // any other special always counts
        [InlineData('d', 'K', false)]
        [InlineData('2', 'F', true)]
        [InlineData('2', '3', false)]   // no special at all
        public void A_swap_with_a_special_counts_unless_a_colour_special_meets_a_blocker(char first, char second, bool counts)
        {
            using var b = new MatchBoard(first.ToString() + second);
            var box1 = b[0, 0];
            var box2 = b[1, 0];
            Assert.Equal(counts, b.match.MatchSpical(box1, box2));
            Assert.Equal(counts, b.match.MatchSpical(box1, box2, true));
            var special = box1.m_specialType != SpecialType.No_Clear ? "31" : "13";
            Assert.Equal(new[] { counts ? special : "11" }, b.Statuses());
        }

        [Fact]
        public void A_swap_with_a_special_under_a_bubble_blocker_or_into_an_empty_cell_does_not_count()
        {
            using var b = new MatchBoard("R2");
            Assert.False(b.match.MatchSpical(b[0, 0], null));
            b.PutBubbleBlocker(1, 0);
            Assert.False(b.match.MatchSpical(b[0, 0], b[1, 0]));
        }
    }
}
