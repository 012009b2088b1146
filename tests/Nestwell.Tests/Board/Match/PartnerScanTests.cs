/*
 * Random boards are put to two routes through the match code, and both must give the same answers.
 * RandomPicture draws the tiles and Stir then adds states to them, both from one Random, so a seed
 * fixes the whole board. The first test compares MatchAll with MatchAuto, CheckSwap with
 * CheckSwapTaken, and the single run tests with RunsOnPartners, without laying marks. The second
 * builds each board twice, marks one copy as a whole and the other cell by cell, and compares the
 * statuses left behind.
 */
using System;
using System.Text;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Match
{
    /// <summary>
    /// The whole-board match tests that read each cell's partner once must answer as the cell by
    /// cell rules do, on crowded boards of few colours with falling, contracting, rubber and
    /// bubble-covered tiles, balls and busy cells mixed in.
    /// </summary>
    public class PartnerScanTests
    {
        /// <summary>
        /// A character's odds are its share of the string: 1 and 2 hold three of the 19 places
        /// each, so equal neighbours come up often, while 3 holds only one.
        /// </summary>
        const string Tiles = "1112223oob.jdsRKFcp";

        static string[] RandomPicture(Random rng, int width, int height)
        {
            var rows = new string[height];
            var sb = new StringBuilder();
            for (int i = 0; i < height; i++)
            {
                sb.Clear();
                for (int r = 0; r < width; r++) sb.Append(Tiles[rng.Next(Tiles.Length)]);
                rows[i] = sb.ToString();
            }
            return rows;
        }

        /// <summary>
        /// The cells are walked in a fixed order and the draws depend only on what stands there, so
        /// the same seed and picture give the same states again.
        /// </summary>
        static void Stir(MatchBoard b, Random rng)
        {
            var gc = b.gc;
            for (int r = 0; r < gc.Row_InMap; r++)
                for (int c = 0; c < gc.Col_InMap; c++)
                {
                    var box = gc.Box_Arr[r][c];
                    if (box != null)
                    {
                        if (rng.Next(8) == 0) box.m_moving = true;
                        if (rng.Next(8) == 0) box.m_bContract = true;
                        if (rng.Next(10) == 0) box.rubberLv = 1;
                    }
                    // About one cell in six, empty ones included, gets a status from 0 to 10,
                    // since the upper bound of Next is exclusive.
                    if (rng.Next(6) == 0) gc.Status_Arr[r][c] = rng.Next(11);
                }
        }

        [Theory]
        [InlineData(1, 5, 5)]
        [InlineData(2, 7, 6)]
        [InlineData(3, 9, 9)]
        [InlineData(4, 3, 8)]
        public void They_agree_with_the_cell_by_cell_rules(int seed, int width, int height)
        {
            var rng = new Random(seed);
            for (int round = 0; round < 25; round++)
            {
                using var b = new MatchBoard(RandomPicture(rng, width, height));
                Stir(b, rng);
                var gc = b.gc;
                bool any = false;
                for (int r = 0; r < gc.Row_InMap; r++)
                    for (int c = 0; c < gc.Col_InMap; c++)
                        if (gc.Box_Arr[r][c] != null && b.match.MatchAuto(r, c)) any = true;
                // The whole board must answer true exactly when at least one filled cell matches
                // on its own.
                Assert.Equal(any, b.match.MatchAll(false));

                // Called once per board, ahead of the loop: each pair is put back and its partners
                // retaken, so what was taken here still fits the board when the next pair comes.
                b.match.BeginSwapTests();
                for (int r = 0; r < gc.Row_InMap; r++)
                    for (int c = 0; c < gc.Col_InMap; c++)
                    {
                        var box = gc.Box_Arr[r][c];
                        if (box == null) continue;
                        // Looking only right and up meets a pair of neighbours once. An empty cell
                        // starts no pair but can be the second cell of one.
                        foreach (var (r2, c2) in new[] { (r + 1, c), (r, c + 1) })
                        {
                            if (!gc.InBoard(r2, c2)) continue;
                            Assert.True(b.match.CheckSwap(box, r2, c2) == b.match.CheckSwapTaken(box, r2, c2),
                                $"seed {seed} round {round}: swap ({r},{c}) with ({r2},{c2})");
                            // The runs the bot scores, with the two tiles exchanged.
                            var arr = gc.Box_Arr;
                            (arr[r][c], arr[r2][c2]) = (arr[r2][c2], arr[r][c]);
                            // The exchange writes straight into Box_Arr, so the partners of both
                            // cells must be taken again before RunsOnPartners reads them.
                            b.match.RetakePartners(r, c, r2, c2);
                            foreach (var (x, y) in new[] { (r, c), (r2, c2) })
                            {
                                b.match.RunsOnPartners(x, y, out int h, out int v, out bool square);
                                Assert.True((b.match.MatchX(x, y), b.match.MatchY(x, y), b.match.MatchSquare(x, y)) == (h, v, square),
                                    $"seed {seed} round {round}: runs at ({x},{y}) after swapping ({r},{c}) with ({r2},{c2})");
                            }
                            (arr[r][c], arr[r2][c2]) = (arr[r2][c2], arr[r][c]);
                            // Without this second retake the next pair would be judged by the
                            // partners of the exchanged board.
                            b.match.RetakePartners(r, c, r2, c2);
                        }
                    }
            }
        }

        static MatchBoard Board(int seed, int width, int height)
        {
            var rng = new Random(seed);
            var b = new MatchBoard(RandomPicture(rng, width, height));
            Stir(b, rng);
            return b;
        }

        [Theory]
        [InlineData(5, 9, 9)]
        [InlineData(6, 6, 8)]
        public void Marking_the_whole_board_marks_as_the_cells_one_by_one_do(int seed, int width, int height)
        {
            for (int round = 0; round < 25; round++)
            {
                // Seed 5 gives the seeds 500 to 524 and seed 6 gives 600 to 624, so no two rounds
                // share a seed, while both copies within a round are alike.
                using var whole = Board(seed * 100 + round, width, height);
                using var byCell = Board(seed * 100 + round, width, height);
                bool any = whole.match.MatchAll(true);
                bool anyByCell = false;
                var gc = byCell.gc;
                for (int r = 0; r < gc.Row_InMap; r++)
                    for (int c = 0; c < gc.Col_InMap; c++)
                        if (gc.Box_Arr[r][c] != null && byCell.match.MatchAuto(r, c, true)) anyByCell = true;
                Assert.Equal(anyByCell, any);
                // Both routes could report a match and still mark different cells, so the marks
                // are compared as well.
                Assert.Equal(byCell.Statuses(), whole.Statuses());
            }
        }
    }
}
