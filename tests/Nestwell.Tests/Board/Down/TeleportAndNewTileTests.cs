/*
 * Checks how a refill carries tiles through teleports and how it picks the tiles it creates, on
 * small boards drawn as text. A test draws a DownBoard, names the tiles it follows, enters
 * teleports or sets game fields, and only then settles the board, because the refill reads that
 * state while it runs. Settle fixes the scan direction and leaves each tile's recorded steps
 * readable; FillBox also starts the animation, so the test that uses it compares screen positions
 * after time has passed. The new-tile tests start from empty boards, where the whole picture is
 * filled by the refill.
 */
using System.Collections.Generic;
using System.Linq;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Down
{
    public class TeleportTests
    {
        // Column 0 drains through the entrance at (0, 0) into the exit at (2, 1), walled off by solid cells.
        static DownBoard WalledTeleport()
        {
            // Column 1 is solid from top to bottom, so no tile can slide across, and the solid
            // cell at (2, 2) keeps new tiles out of column 2. Whatever ends up in column 2 must
            // have come through the teleport.
            var b = new DownBoard(1,
                "2xx",
                "3x.",
                "4x.").Named(
                "axx",
                "bx.",
                "cx.");
            b.Teleport(1, (2, 1), (0, 0));
            return b;
        }

        /// <summary>
        /// Both scan directions must give the same board and the same steps, since the refill
        /// normally draws the direction at random.
        /// </summary>
        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void A_tile_on_an_entrance_jumps_to_the_free_exit_and_waits_while_it_is_taken(int dir)
        {
            using var b = WalledTeleport();
            b.Settle(dir);

            Assert.Equal(new[] { "*xx", "*xb", "axc" }, b.Picture());
            // A jump is recorded as one step holding the whole offset: from (0, 0) to (2, 1) is
            // "2,1". The tile then falls on to (2, 0), which frees the exit for b.
            Assert.Equal(new[] { "2,1", "0,-1" }, DownBoard.Steps(b['c']));
            Assert.Equal(new[] { "0,-1", "2,1" }, DownBoard.Steps(b['b']));
            Assert.Equal(new[] { "0,-1", "0,-1" }, DownBoard.Steps(b['a']));   // exit taken: a stays
            Assert.Equal(0, b.gc.gameDown.m_col_count[2]);                     // the exit is not fed from above
        }

        [Fact]
        public void Teleported_tiles_are_shown_landing_on_their_new_cells()
        {
            // FillBox is used instead of Settle because the animation has to run. The target point
            // comes from each tile's own m_row and m_col, so a jump that moved the tile without
            // updating them, or the reverse, would show up here.
            using var b = WalledTeleport();
            b.gc.gameDown.FillBox();
            b.h.Advance(2f);
            foreach (char n in "abc")
            {
                var box = b[n];
                var p = b.gc.GetPoint(box.m_row, box.m_col);
                Assert.Equal(p.X, box.view.localPosition.X, 2);
                Assert.Equal(p.Y, box.view.localPosition.Y, 2);
                Assert.Equal(1f, box.m_texture.color.a, 3);
            }
        }

        [Fact]
        public void An_exit_in_the_top_row_makes_no_tiles_and_its_column_fills_through_the_teleport()
        {
            using var b = new DownBoard(1,
                "2x.",
                "3x.",
                "4x.").Named(
                "ax.",
                "bx.",
                "cx.");
            b.Teleport(1, (2, 2), (0, 0));
            b.Settle(1);
            Assert.Equal(new[] { "*xa", "*xb", "*xc" }, b.Picture());
            // Column 0 creates three tiles to replace the three that left. Column 2 creates none
            // although its top cell was empty, because an exit there takes the place of the usual
            // source.
            Assert.Equal((3, 0), (b.gc.gameDown.m_col_count[0], b.gc.gameDown.m_col_count[2]));
        }

        [Fact]
        public void An_exit_in_the_top_row_of_an_eleven_row_board_is_not_fed()
        {
            var rows = Enumerable.Repeat(".", 11).ToArray();
            using var b = new DownBoard(1, rows);
            // No entrance is given, so nothing can arrive through the exit. With eleven rows the
            // top row is c = 10, and the one-column board must stay empty and the refill must
            // still end.
            b.Teleport(1, (0, 10));
            b.Settle(1);
            Assert.Equal(rows, b.Picture());
        }

        [Fact]
        public void Pair_number_zero_is_no_teleport()
        {
            using var b = new DownBoard(1, "2", "3", ".").Named("a", "b", ".");
            // The same cells with a real pair number would stop the top cell from creating a tile.
            // With 0 the column falls straight down and (0, 2) gets a new tile.
            b.Teleport(0, (0, 2), (0, 1));
            b.Settle(1);
            Assert.Equal(new[] { "*", "a", "b" }, b.Picture());
        }

        [Fact]
        public void An_exit_that_feeds_its_own_entrance_lets_each_tile_through_once_and_the_refill_ends()
        {
            // Top-row exit over its own entrance: with a hole in the column the tiles would circle for ever.
            using var b = new DownBoard(1, "2", ".", "3").Named("a", ".", "b");
            b.Teleport(1, (0, 2), (0, 0));
            b.Settle(1);
            // The top cell stays empty because an exit is not fed from above, so the column keeps
            // its hole and ends with the two tiles it began with.
            Assert.Equal(new[] { ".", "a", "b" }, b.Picture());
            Assert.Equal(new[] { "0,2", "0,-1", "0,-1" }, DownBoard.Steps(b['b']));
            // Tile a falls from (0, 2) to (0, 0), jumps back up to (0, 2) and drops one cell onto
            // (0, 1), as b already rests on (0, 0) after its own single jump.
            Assert.Equal(new[] { "0,-1", "0,-1", "0,2", "0,-1" }, DownBoard.Steps(b['a']));
        }

        [Fact]
        public void A_tile_passes_several_teleports_in_one_refill()
        {
            // (0, 0) -> (2, 1), then down to (2, 0) -> (4, 1), each exit walled off from above.
            using var b = new DownBoard(1,
                "2xxxx",
                "3x.x.",
                "4x.x.").Named(
                "axxxx",
                "bx.x.",
                "cx.x.");
            b.Teleport(1, (2, 1), (0, 0));
            b.Teleport(2, (4, 1), (2, 0));
            b.Settle(1);
            Assert.Equal(new[] { "2,1", "0,-1", "2,1", "0,-1" }, DownBoard.Steps(b['c']));
            // Column 0 makes four tiles: three stay there and one passes the first teleport to
            // rest at (2, 1).
            Assert.Equal(new[] { "*xxxx", "*x*xb", "*xaxc" }, b.Picture());
        }
    }

    public class NewTileTests
    {
        /// <summary>
        /// Collects the tiles that were not in the drawn picture, from the bottom row up and left
        /// to right. Empty cells and solid cells without a tile are skipped.
        /// </summary>
        static List<BaseBox> NewTiles(DownBoard b)
        {
            var l = new List<BaseBox>();
            for (int c = 0; c < b.gc.Col_InMap; c++)
                for (int r = 0; r < b.gc.Row_InMap; r++)
                    if (b[r, c] != null && !b.Drawn(b[r, c])) l.Add(b[r, c]);
            return l;
        }

        [Fact]
        public void New_tiles_draw_from_the_colour_bag_and_give_their_colour_back()
        {
            using var b = new DownBoard(1, "...", "...", "...");
            int bag = b.gc.m_showList.Count;
            b.Settle(1);
            var fresh = NewTiles(b);
            Assert.Equal(9, fresh.Count);
            // The types 1 to 6 match the six creators that DownBoard registers. A tile drawn from
            // the bag has m_canRecover set, in contrast to the bonus phase below.
            Assert.All(fresh, t => Assert.True(t.m_canRecover && t.m_kind == 0 && t.m_type >= 1 && t.m_type <= 6));
            Assert.Equal(bag - 9, b.gc.m_showList.Count);
        }

        [Fact]
        public void While_ducks_are_still_wanted_one_enters_with_the_refill()
        {
            using var b = new DownBoard(1, "...", "...", "...");
            // The limit is 1, one duck is still to be collected and none is on the board yet. The
            // first duck raises m_existNutNums to the limit, which keeps a second one out of the
            // same refill.
            b.gc.m_curNutNums = 1;
            b.gc.m_remainNutNums = 1;
            b.Settle(1);
            var ducks = NewTiles(b).Where(t => t.m_kind == BaseBox.KindDuck).ToList();
            Assert.Single(ducks);
            Assert.Equal(8, ducks[0].m_type);
            Assert.Equal(1, b.gc.m_existNutNums);
        }

        [Theory]
        [InlineData(1, 1, 1)]   // the one duck of the level is on the board
        [InlineData(3, 0, 0)]   // none left to collect
        [InlineData(0, 3, 0)]   // the level provides none
        public void No_duck_enters_when_the_board_has_its_ducks_or_none_are_wanted(int limit, int remain, int present)
        {
            using var b = new DownBoard(1, "...", "...", "...");
            b.gc.m_curNutNums = limit;
            b.gc.m_remainNutNums = remain;
            b.gc.m_existNutNums = present;
            b.Settle(1);
            Assert.DoesNotContain(NewTiles(b), t => t.m_kind == BaseBox.KindDuck);
            Assert.Equal(present, b.gc.m_existNutNums);
        }

        [Fact]
        public void In_the_bonus_phase_new_tiles_are_plain_colours_whatever_the_bag_holds()
        {
            var rows = Enumerable.Repeat("......", 6).ToArray();
            using var b = new DownBoard(1, rows);
            b.gc.m_creators.Clear();
            b.gc.m_showList.Clear();
            // The bag is rebuilt from colour 2 alone, so other colours among the new tiles prove
            // that the bag was not asked.
            b.gc.m_creators.Add(new Creator { k = 2, v = 10 });
            b.gc.SetShowList();
            b.gc.gameFinish.isWin = true;
            b.Settle(1);
            var fresh = NewTiles(b);
            Assert.Equal(36, fresh.Count);
            Assert.All(fresh, t => Assert.False(t.m_canRecover));
            // All six colours turn up among 36 random tiles with this seed; a smaller board could
            // miss one by chance.
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, fresh.Select(t => t.m_type).Distinct().OrderBy(t => t));
            Assert.Equal(30, b.gc.m_showList.Count);
        }
    }
}
