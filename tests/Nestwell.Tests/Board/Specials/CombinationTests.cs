/*
 * Checks what GameClear.MatchSuper does when two neighbouring tiles meet: whether they combine,
 * how long the wait in m_superTime becomes, and which cells get status 3 (marked). The tests place
 * the pair on a SpecialBoard and call MatchSuper directly, except one that goes through SwapCenter
 * to see swap, wait and clear pass in sequence. Some marks are set inside the call and others only
 * after a delay, so where a test calls Advance decides what it can see. Pictures are written from
 * the top, but y = 0 is the bottom row.
 */
using System;
using System.Linq;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Specials
{
    public class CombinationTests
    {
        /// <summary>
        /// One 60 Hz step, added to a delay so that the step in which an effect falls due has run
        /// before the check.
        /// </summary>
        const float Frame = 1f / 60f;

        /// <summary>
        /// Each row is the one above shifted by one colour, so no two neighbours are equal and no
        /// ready match adds marks of its own.
        /// </summary>
        static readonly string[] Plain9 =
        {
            "123456123", "234561234", "345612345", "456123456", "561234561",
            "612345612", "123456123", "234561234", "345612345",
        };

        // A 9 x 9 board of plain tiles with two tiles replaced: box1 at (x1, y1), box2 at (x1 + 1, y1).
        static SpecialBoard Pair(char s1, char s2, int x1 = 4, int y1 = 4)
        {
            var b = new SpecialBoard(1, Plain9);
            b.Put(x1, y1, s1);
            b.Put(x1 + 1, y1, s2);
            return b;
        }

        /// <summary>
        /// All 9 * 9 = 81 cells are marked inside the call. The first special has its texture
        /// hidden, while the second loses its special type.
        /// </summary>
        [Fact]
        public void Two_colour_clears_mark_every_cell()
        {
            using var b = Pair('K', 'K');
            Assert.True(b.clear.MatchSuper(b[4, 4], b[5, 4]));
            Assert.Equal(0.8f, b.gc.m_superTime, 3);
            Assert.Equal(81, b.Marked());
            Assert.False(b[4, 4].m_texture.view.activeSelf);
            Assert.Equal(SpecialType.No_Clear, b[5, 4].m_specialType);
            Assert.Single(b.Played("color_color"));
        }

        /// <summary>
        /// The square is centred on the first tile and reaches three cells each way: 7 * 7 = 49
        /// cells less 4 corners gives 45.
        /// </summary>
        [Fact]
        public void Two_area_clears_mark_the_7_by_7_square_without_its_corners()
        {
            using var b = Pair('A', 'A');
            Assert.True(b.clear.MatchSuper(b[4, 4], b[5, 4]));
            Assert.Equal(0.9f, b.gc.m_superTime, 3);
            Assert.Equal(45, b.Marked());
            foreach (var (x, y) in new[] { (1, 1), (7, 1), (1, 7), (7, 7), (0, 4), (4, 8) })
                Assert.Equal(1, b.gc.Status_Arr[x][y]);
            foreach (var (x, y) in new[] { (2, 1), (1, 2), (7, 6), (4, 7), (7, 4) })
                Assert.Equal(3, b.gc.Status_Arr[x][y]);
        }

        [Fact]
        public void A_colour_clear_with_a_bottle_is_no_combination()
        {
            using var b = Pair('K', 'b');
            b.gc.m_superTime = 0;
            Assert.False(b.clear.MatchSuper(b[4, 4], b[5, 4]));
            Assert.False(b.clear.MatchSuper(b[5, 4], b[4, 4]));
            Assert.Equal(0f, b.gc.m_superTime);
            Assert.Equal(0, b.Marked());
            Assert.Equal(SpecialType.Color_Clear, b[4, 4].m_specialType);
        }

        /// <summary>
        /// The flag decides which of the two is passed first; the outcome must be the same. The
        /// pair's ball counts along with the two in the corners, so the wait is 3 * 0.06 + 1.1 =
        /// 1.28 s.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_colour_clear_with_a_ball_clears_every_ball(bool ballMoved)
        {
            using var b = Pair(ballMoved ? 'o' : 'K', ballMoved ? 'K' : 'o');
            b.Put(0, 0, 'o');
            b.Put(8, 8, 'o');
            Assert.True(b.clear.MatchSuper(b[4, 4], b[5, 4]));
            Assert.Equal(3 * 0.06f + 1.1f, b.gc.m_superTime, 3);
            foreach (var (x, y) in new[] { (0, 0), (8, 8), (ballMoved ? 4 : 5, 4) })
                Assert.Equal(3, b.gc.Status_Arr[x][y]);
            // The colour special's cell and the three balls.
            Assert.Equal(4, b.Marked());
            var colour = b[ballMoved ? 5 : 4, 4];
            Assert.Equal(SpecialType.No_Clear, colour.m_specialType);
        }

        [Fact]
        public void A_colour_clear_swapped_with_a_row_clear_and_no_colour_on_the_board_waits_1_s()
        {
            using var b = new SpecialBoard(1,
                "bbbb",
                "bKRb",
                "bbbb");
            var k = b[1, 1];
            b.gc.ControlTouch = true;
            b.gc.SwapCenter(k, 2, 1);
            // SpecialBoard starts with 20 moves, so a count of 19 shows that the swap was
            // accepted; that moment is the zero point for the timing below. StepUntil returns -1,
            // without failing, if it never comes.
            double arrived = b.StepUntil(() => b.gc.m_moveNum == 19, 1);
            Assert.Equal(1f, b.gc.m_superTime, 3);
            Assert.Same(k, b[2, 1]);
            // The swap waits 1 s, then its clear pass fires the row clear (0.1 s later).
            b.StepUntil(() => b.Played("hengshu").Count > 0, 2);
            var fired = b.Played("hengshu").Single();
            Assert.InRange(fired - arrived, 1.1 - 1e-3, 1.1 + 2 * Frame);
            // The pass has used up the wait and set it back to -1, which means none is pending.
            Assert.Equal(-1f, b.gc.m_superTime);
            Assert.Null(b[2, 1]);                      // the colour special went in that pass
        }

        /// <summary>
        /// The direction of each line makes no difference: every pair clears the row and column
        /// through the first tile. The crossing cell counts once, so 9 + 9 - 1 = 17 cells.
        /// </summary>
        [Theory]
        [InlineData('R', 'C')]
        [InlineData('C', 'C')]
        [InlineData('R', 'R')]
        public void Two_line_clears_clear_the_row_and_the_column_after_0_6_s(char s1, char s2)
        {
            using var b = Pair(s1, s2);
            Assert.True(b.clear.MatchSuper(b[4, 4], b[5, 4]));
            Assert.Equal(0.8f, b.gc.m_superTime, 3);
            Assert.Single(b.Played("col_col"));
            // Stopping just short of 0.6 s shows that the marks come late, though still before the
            // 0.8 s wait is over.
            b.Advance(0.55f);
            Assert.Equal(0, b.Marked());
            b.Advance(0.05f + Frame);
            Assert.Equal(17, b.Marked());
            for (int i = 0; i < 9; i++)
            {
                Assert.Equal(3, b.gc.Status_Arr[i][4]);
                Assert.Equal(3, b.gc.Status_Arr[4][i]);
            }
        }

        /// <summary>
        /// Rows 1 to 3 and columns 1 to 3 round the first tile cover 15 + 15 - 9 = 21 of the 25
        /// cells, leaving the four corners idle.
        /// </summary>
        [Theory]
        [InlineData('R', 'A')]
        [InlineData('A', 'C')]
        public void A_line_with_an_area_clears_three_rows_and_three_columns(char s1, char s2)
        {
            using var b = new SpecialBoard(1, "12345", "23451", "34512", "45123", "51234");
            b.Put(2, 2, s1);
            b.Put(3, 2, s2);
            Assert.True(b.clear.MatchSuper(b[2, 2], b[3, 2]));
            Assert.Equal(0.8f, b.gc.m_superTime, 3);
            Assert.Single(b.Played("col_bomb"));
            b.Advance(0.6f + Frame);
            Assert.Equal(new[] { "13331", "33333", "33333", "33333", "13331" }, b.Statuses());
        }

        /// <summary>
        /// The 3 x 3 square is marked inside the call, but the flies start one by one: none at
        /// first, one after 0.2 s, three after 0.6 s.
        /// </summary>
        [Fact]
        public void Two_flies_clear_the_square_round_them_then_send_three_flies()
        {
            using var b = Pair('F', 'F');
            Assert.True(b.clear.MatchSuper(b[4, 4], b[5, 4]));
            Assert.Equal(0.1f, b.gc.m_superTime, 3);
            Assert.Equal(9, b.Marked());
            Assert.Equal(3, b.gc.Status_Arr[3][3]);
            Assert.Equal(3, b.gc.Status_Arr[5][5]);
            Assert.Equal(0, b.gc.m_flyCount);
            b.Advance(0.2f + Frame);
            Assert.Equal(1, b.gc.m_flyCount);
            b.Advance(0.4f);
            Assert.Equal(3, b.gc.m_flyCount);
        }

        /// <summary>
        /// The wait is written even though the pair is refused, so the return value, not
        /// m_superTime, tells whether two tiles combined.
        /// </summary>
        [Fact]
        public void A_fly_with_a_plain_tile_is_no_combination_but_leaves_the_wait_at_0_1()
        {
            using var b = Pair('F', '3');
            b.gc.m_superTime = 0;
            Assert.False(b.clear.MatchSuper(b[4, 4], b[5, 4]));
            Assert.Equal(0.1f, b.gc.m_superTime, 3);
            Assert.Equal(SpecialType.Fly_Clear, b[4, 4].m_specialType);
        }

        // A 7 x 7 board whose only colour-4 tile is at (5, 5): the fly's target.
        static readonly string[] FlyBoard =
        {
            "1235231",
            "2313142",
            "3121213",
            "1235231",
            "2312312",
            "3121213",
            "1235231",
        };

        [Theory]
        [InlineData('F', 'R', "row")]
        [InlineData('C', 'F', "column")]
        [InlineData('F', 'A', "area")]
        public void A_fly_with_a_line_or_area_clears_that_at_its_target(char s1, char s2, string what)
        {
            using var b = new SpecialBoard(2, FlyBoard);
            // With colour 4 wanted, the landing cell (5, 5) is known in advance. The bag holds
            // just 5 and 6, so no refill can bring in another 4.
            b.Targets((4, 1));
            b.Bag(5, 6, 5, 6, 5, 6, 5, 6);
            b.Put(1, 1, s1);
            b.Put(2, 1, s2);
            Assert.True(b.clear.MatchSuper(b[1, 1], b[2, 1]));
            Assert.Equal(0.1f, b.gc.m_superTime, 3);
            // The moved tile's cell and the fly's four neighbours.
            Assert.Equal(5, b.Marked());
            Assert.Equal(1, b.gc.m_flyCount);
            b.StepUntil(() => b.gc.m_flyCount == 0, 3);
            // Expected reach round (5, 5). For the area, the board's edge cuts the 5 x 5 square
            // down to x and y from 3 to 6, and (3, 3) is the one corner left inside: 16 - 1 = 15
            // cells.
            Func<int, int, bool> cleared = what == "row" ? (x, y) => y == 5
                : what == "column" ? (x, y) => x == 5
                : (x, y) => Math.Abs(x - 5) <= 2 && Math.Abs(y - 5) <= 2 && !(Math.Abs(x - 5) == 2 && Math.Abs(y - 5) == 2);
            for (int x = 0; x < 7; x++)
                for (int y = 0; y < 7; y++)
                    if (cleared(x, y)) Assert.True(b[x, y] == null, $"({x},{y}) cleared");
            Assert.NotNull(b[0, 0]);
        }

        /// <summary>
        /// Bottles have no colour, so 2 is the one colour that can be picked and the three tiles to
        /// turn are known beforehand.
        /// </summary>
        [Theory]
        [InlineData('R', SpecialType.Row_Clear)]
        [InlineData('A', SpecialType.Area_Clear)]
        [InlineData('F', SpecialType.Fly_Clear)]
        public void A_colour_clear_with_a_special_turns_every_tile_of_a_colour_into_that_special(char partner, SpecialType made)
        {
            using var b = new SpecialBoard(1,
                "b2bbb",
                "bbbb2",
                "bKbbb",
                "b" + partner + "bbb",
                "bb2bb");
            var twos = new[] { b[1, 4], b[4, 3], b[2, 0] };
            Assert.True(b.clear.MatchSuper(b[1, 2], b[1, 1]));
            Assert.Equal(-1f, b.gc.m_superTime);
            Assert.Equal(3, b.gc.Status_Arr[1][1]);       // the partner fires with the first pass
            // The third trail arrives at 3 * 0.06 + 0.5 s.
            b.Advance(0.68f + Frame);
            foreach (var t in twos)
            {
                var s = t.m_specialType;
                if (made == SpecialType.Row_Clear) Assert.True(s == SpecialType.Row_Clear || s == SpecialType.Col_Clear);
                else Assert.Equal(made, s);
            }
            // They fire one after another, the last with the refill: none is left in the end.
            b.StepUntil(() => twos.All(t => t.view.destroyed) && b.gc.m_flyCount == 0 && !b.gc.doingColor, 8);
            // StepUntil does not fail when its 8 s run out, so the outcome is checked again here.
            Assert.All(twos, t => Assert.True(t.view.destroyed));
        }
    }
}
