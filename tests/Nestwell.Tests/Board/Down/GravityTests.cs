using System;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Down
{
    public class GravityTests
    {
        // Six tiles over three empty cells.
        static DownBoard ColumnOfNine() =>
            new DownBoard(1, "2", "3", "4", "5", "6", "1", ".", ".", ".").Named("a", "b", "c", "d", "e", "f", ".", ".", ".");

        [Fact]
        public void A_column_with_its_bottom_three_cleared_falls_three_cells_and_takes_three_new_tiles()
        {
            using var b = ColumnOfNine();
            b.Settle(1);

            Assert.Equal(new[] { "*", "*", "*", "a", "b", "c", "d", "e", "f" }, b.Picture());
            foreach (char n in "abcdef")
                Assert.Equal(new[] { "0,-1", "0,-1", "0,-1" }, DownBoard.Steps(b[n]));
            // New tiles: the k-th made in the column waits k steps, drops into the top cell, falls on.
            Assert.Equal(new[] { "0,-1", "0,-1", "0,-1" }, DownBoard.Steps(b[0, 6]));
            Assert.Equal(new[] { "0,0", "0,-1", "0,-1" }, DownBoard.Steps(b[0, 7]));
            Assert.Equal(new[] { "0,0", "0,0", "0,-1" }, DownBoard.Steps(b[0, 8]));
            Assert.Equal(3, b.gc.gameDown.m_col_count[0]);
        }

        [Fact]
        public void All_falls_start_together_and_the_longest_is_the_third_new_tile()
        {
            using var b = ColumnOfNine();
            b.Settle(1);
            var newest = b[0, 8];
            var old = b['a'];

            float longest = b.gc.gameDown.RunAllBoxAction();

            Assert.Equal(0.44f, longest, 4);                       // 0.12 + 0.12 + 0.2
            Assert.True(old.m_moving && newest.m_moving);
            Assert.Empty(old.arrayOfPoint);
            b.h.Advance(0.36f);
            Assert.True(old.m_moving);                             // 0.1 + 0.1 + 0.09 + 0.081 = 0.371
            b.h.Advance(0.03f);
            Assert.False(old.m_moving);
            Assert.True(newest.m_moving);
        }

        [Fact]
        public void The_refill_hands_over_to_the_settle_step_after_the_longest_fall()
        {
            using var b = ColumnOfNine();
            var newTiles = b.gc.m_showList.Count;
            b.gc.fillDownEnd = false;

            b.gc.gameDown.FillBox();

            Assert.Equal(0.44f, b.gc.gameDown.m_fallTime, 4);
            Assert.Equal(newTiles - 3, b.gc.m_showList.Count);     // three colours drawn from the bag
            b.h.Advance(0.42f);
            Assert.False(b.gc.fillDownEnd);
            b.h.Advance(0.05f);
            Assert.True(b.gc.fillDownEnd);
        }

        [Fact]
        public void Every_tile_lands_on_its_cell_and_new_tiles_fade_in_from_the_cell_above()
        {
            using var b = new DownBoard(1, ".3.", "2.4", "..5");
            b.gc.gameDown.FillBox();
            var fresh = b[0, 2];
            Assert.Equal(b.gc.GetPoint(0, 3), fresh.view.localPosition);
            Assert.Equal(0f, fresh.m_texture.color.a);

            b.h.Advance(1.5f);

            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 3; c++)
                {
                    var box = b[r, c];
                    Assert.NotNull(box);
                    Assert.Equal((r, c), (box.m_row, box.m_col));
                    var p = b.gc.GetPoint(r, c);
                    Assert.Equal(p.X, box.view.localPosition.X, 2);
                    Assert.Equal(p.Y, box.view.localPosition.Y, 2);
                    Assert.Equal(1f, box.m_texture.color.a, 3);
                    Assert.False(box.m_moving);
                }
        }

        [Fact]
        public void A_tile_falls_through_a_pass_through_cell_in_one_step_and_the_next_stays_above_it()
        {
            using var b = new DownBoard(1,
                "23",
                "-4",
                ".5").Named(
                "ab",
                "-c",
                ".d");
            b.Settle(1);
            Assert.Equal(new[] { "*b", "-c", "ad" }, b.Picture());
            Assert.Equal(new[] { "0,-2" }, DownBoard.Steps(b['a']));
        }

        [Theory]
        // Over a pass-through cell the tile never slides, though the cell down-right is fed by nothing.
        [InlineData(new[] { "2x", "-.", "34" }, new[] { "ax", "-.", "bc" }, new[] { "ax", "-.", "bc" })]
        // The same tile over a playable cell slides into it, and its column refills.
        [InlineData(new[] { "2x", "5.", "34" }, new[] { "ax", "d.", "bc" }, new[] { "*x", "da", "bc" })]
        // An open column is fed from above, not by a slide.
        [InlineData(new[] { "2.", "5.", "34" }, new[] { "a.", "d.", "bc" }, new[] { "a*", "d*", "bc" })]
        // A caged tile beside closes its column and does not forbid the slide; it never falls itself.
        [InlineData(new[] { "2c", "5.", "3." }, new[] { "aC", "d.", "b." }, new[] { "*C", "d*", "ba" })]
        // A solid cell on the bottom row: the tile above it stays.
        [InlineData(new[] { "2.", "x." }, new[] { "a.", "x." }, new[] { "a*", "x*" })]
        public void Straight_falls_and_slides(string[] before, string[] names, string[] after)
        {
            // Either scan direction gives the same board here.
            for (int dir = 0; dir <= 1; dir++)
            {
                using var b = new DownBoard(1, before).Named(names);
                b.Settle(dir);
                Assert.Equal(after, b.Picture());
            }
        }

        [Theory]
        [InlineData(1, new[] { "ab*", "d#c", "feg" })]   // right to left: e from (2, 1) slides down-left
        [InlineData(0, new[] { "*bc", "a#e", "fdg" })]   // left to right: d from (0, 1) slides down-right
        public void The_cell_under_an_obstacle_is_filled_by_the_slide_the_scan_reaches_first(int dir, string[] after)
        {
            using var b = new DownBoard(1,
                "234",
                "5#6",
                "1.2").Named(
                "abc",
                "d#e",
                "f.g");
            b.Settle(dir);
            Assert.Equal(after, b.Picture());
            char slid = dir == 1 ? 'e' : 'd';
            Assert.Equal(new[] { dir == 1 ? "-1,-1" : "1,-1" }, DownBoard.Steps(b[slid]));
        }

        [Fact]
        public void A_spawner_feeds_the_cell_below_it_and_the_cells_above_fill_from_the_top()
        {
            using var b = new DownBoard(1,
                ".2",
                "+3",
                ".4",
                ".5").Named(
                ".a",
                "+b",
                ".c",
                ".d");
            b.Settle(1);
            Assert.Equal(new[] { "*a", "+b", "*c", "*d" }, b.Picture());
            // One count per column for both sources: top tile first (row 3 is scanned first).
            Assert.Equal(new[] { "0,-1" }, DownBoard.Steps(b[0, 3]));
            Assert.Equal(new[] { "0,0", "0,-1", "0,-1" }, DownBoard.Steps(b[0, 0]));
            Assert.Equal(new[] { "0,0", "0,0", "0,-1" }, DownBoard.Steps(b[0, 1]));
            Assert.Equal(b.gc.GetPoint(0, 2), b[0, 1].view.localPosition);   // born in the spawner cell
        }

        // Board, names -> tiles that stay, the tile that moves and its steps, the board after.
        public static TheoryData<string, string[], string[], string, char, string[], string[]> Stayers => new TheoryData<string, string[], string[], string, char, string[], string[]>
        {
            // Column 1 is closed by the solid cell; the tile in (1, 1) falls into (1, 0) on its own,
            // and (1, 1) is then fed by a slide from the row above.
            { "a free tile beside forbids the slide and falls itself",
                new[] { "4x6", "523", "1.2" }, new[] { "cxe", "dab", "f.g" }, "b", 'a', new[] { "0,-1" }, new[] { "cx*", "deb", "fag" } },
            { "tiles under a cage or a bubble blocker never fall and their column below is fed by slides",
                new[] { "2c6", "5p3", "1.2" }, new[] { "aCe", "dPb", "f.g" }, "CP", 'b', new[] { "-1,-1" }, new[] { "aC*", "dPe", "fbg" } },
        };

        [Theory]
        [MemberData(nameof(Stayers))]
        public void Tiles_that_cannot_fall_stay_and_the_cell_below_them_is_fed(string rule, string[] board, string[] names, string stay, char mover, string[] steps, string[] after)
        {
            using var b = new DownBoard(1, board).Named(names);
            b.Settle(1);
            foreach (char n in stay) Assert.True(b[n].arrayOfPoint.Count == 0, rule + ": " + n + " moved");
            Assert.Equal(steps, DownBoard.Steps(b[mover]));
            Assert.Equal(after, b.Picture());
        }

        [Theory]
        // Under a row of three blockers nothing can fall or slide in: the cell gets a new tile of its own.
        [InlineData(new[] { "###", "5.3", "641" }, new[] { "###", "d.b", "ecf" }, new[] { "###", "d*b", "ecf" })]
        [InlineData(new[] { "x#c", "5.3", "641" }, new[] { "x#C", "d.b", "ecf" }, new[] { "x#C", "d*b", "ecf" })]
        // One playable cell diagonally above brings a slide: the cell is left to it.
        [InlineData(new[] { "2##", "5.3", "641" }, new[] { "a##", "d.b", "ecf" }, new[] { "*##", "dab", "ecf" })]
        public void A_cell_no_fall_can_reach_is_fed_in_place(string[] before, string[] names, string[] after)
        {
            for (int dir = 0; dir <= 1; dir++)
            {
                using var b = new DownBoard(1, before).Named(names);
                b.Settle(dir);
                Assert.Equal(after, b.Picture());
            }
        }

        [Fact]
        public void A_sealed_cell_takes_its_new_tile_from_the_blocker_above_it()
        {
            using var b = new DownBoard(1, "###", "5.3", "641");
            b.Settle(1);
            Assert.Equal(b.gc.GetPoint(1, 2), b[1, 1].view.localPosition);
            Assert.Equal(new[] { "0,-1" }, DownBoard.Steps(b[1, 1]));
        }

        [Fact]
        public void A_tile_aimed_at_by_a_flying_effect_waits()
        {
            using var b = new DownBoard(1, "2", ".").Named("a", ".");
            b['a'].m_aim = true;
            b.Settle(1);
            Assert.Equal(new[] { "a", "." }, b.Picture());
            Assert.Empty(b['a'].arrayOfPoint);
        }

        [Fact]
        public void A_full_board_records_nothing_and_the_settle_step_follows_at_once()
        {
            using var b = new DownBoard(1, "23", "45");
            b.gc.fillDownEnd = false;
            b.gc.gameDown.FillBox();
            Assert.Equal(0f, b.gc.gameDown.m_fallTime);
            b.h.Step();
            Assert.True(b.gc.fillDownEnd);
        }
    }
}
