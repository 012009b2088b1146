/*
 * Covers reading and writing level files and choosing the border pieces around a board.
 * MapData.Parse fills in defaults, or throws LevelFileException with a reason when a board cannot
 * be built or could never offer a move. GroundTiling then turns the board's cut-out cells, those
 * with negative values, into one number per grid corner. Both store their grids from the top row
 * down, although cell coordinates in MapData count y from the bottom.
 */
using System.Linq;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board
{
    public class LevelFileTests
    {
        [Fact]
        public void Missing_keys_keep_the_defaults()
        {
            // Two colours are given because a file with fewer is refused; what is left out falls
            // back to a 9 x 9 board with 20 moves.
            var m = MapData.Parse("{\"targets\":[{\"type\":1,\"num\":20}],\"creators\":[{\"k\":1,\"v\":1},{\"k\":2,\"v\":1}]}");
            Assert.Equal((9, 9, 20, 0), (m.width, m.height, m.move, m.difficulty));
            Assert.Empty(m.objBoxes);
            Assert.Equal(0, m.Cell(4, 4));
        }

        [Fact]
        public void The_grid_is_stored_from_the_top_row_and_the_corners_likewise()
        {
            var m = new MapData { width = 3, height = 2, boradData = new[] { 0, -1, -2, -3, 0, 0 } };
            // The index is (height - 1 - y) * width + x, so (2,0) on this 3 x 2 board gives 1 * 3
            // + 2 = 5. Corners form a grid one larger each way, 4 x 3 here, and corner (1,1) gives
            // (2 - 1) * 4 + 1 = 5.
            Assert.Equal(0, m.BoardIndex(0, 1));          // upper-left cell
            Assert.Equal(5, m.BoardIndex(2, 0));          // lower-right cell
            Assert.Equal(-3, m.Cell(0, 0));
            Assert.Equal(-2, m.Cell(2, 1));
            Assert.Equal(5, m.GroundIndex(1, 1));
        }

        [Fact]
        public void A_written_level_reads_back_the_same()
        {
            var m = new MapData { width = 5, height = 6, move = 17, difficulty = 2, boradData = new int[30] };
            m.targets.Add(new Target { type = 13, num = 4 });
            m.creators.Add(new Creator { k = 2, v = 10 });
            m.creators.Add(new Creator { k = 5, v = 1000 });
            m.objBoxes.Add(new ObjElement { kind = 0, type = 3, level = 2, x = 1, y = 4 });
            m.objTp.Add(new ObjElement { type = 1, level = 7, x = 2, y = 5 });
            var back = MapData.Parse(m.ToJson());
            // Comparing the two texts covers all written fields at once, without needing equality
            // on the data classes.
            Assert.Equal(m.ToJson(), back.ToJson());
            Assert.StartsWith("{\"mode\":0,\"width\":5,\"height\":6,\"move\":17", m.ToJson());
        }

        /// <summary>
        /// Left without its closing brace, so that each case can append its own keys and the brace.
        /// </summary>
        const string TwoColours = "{\"creators\":[{\"k\":1,\"v\":1},{\"k\":2,\"v\":1}]";

        /// <summary>
        /// Each shape has room for three in a line plus a neighbour to swap in. On the cross, a
        /// tile from the upper arm can drop into the centre between two of its colour.
        /// </summary>
        [Theory]
        [InlineData(TwoColours + ",\"width\":1,\"height\":4}")]          // a line of four: the end tile swaps in
        [InlineData(TwoColours + ",\"width\":2,\"height\":3}")]
        [InlineData(TwoColours + ",\"width\":3,\"height\":3,\"boradData\":[-1,0,-1,0,0,0,-1,0,-1]}")]  // a cross
        public void The_smallest_boards_with_room_for_a_move_are_accepted(string json)
        {
            Assert.NotNull(MapData.Parse(json));
        }

        /// <summary>
        /// Colours are counted by distinct k with a weight above zero, so a repeated k 3 is still
        /// one colour. Weights are capped at 1000; 2147483647 plus 1 would overflow an int sum. The
        /// last board refused for want of a match has playable corners and centre, none of them
        /// side by side, so nothing can be swapped.
        /// </summary>
        [Theory]
        [InlineData("{\"width\":12}", "outside 1..11")]
        [InlineData("{\"height\":0}", "outside 1..11")]
        [InlineData("{\"width\":2,\"height\":2,\"boradData\":[0,0,0]}", "boradData has 3 entries")]
        [InlineData("{\"width\":2,\"height\":2,\"groundData\":[0]}", "groundData has 1 entries")]
        [InlineData("{\"width\":3,\"height\":3,\"objBoxes\":[{\"x\":3,\"y\":0}]}", "off the 3 x 3 board")]
        [InlineData("{\"width\":3,\"height\":3,\"objIce\":[{\"x\":0,\"y\":-1}]}", "off the 3 x 3 board")]
        [InlineData("{\"objTp\":[{\"type\":0,\"level\":20,\"x\":1,\"y\":1}]}", "pair number 20")]
        [InlineData("{\"width\":4,\"height\":4,\"objObstacles\":[{\"kind\":1,\"x\":3,\"y\":3}]}", "does not fit")]
        [InlineData("{\"targets\":[{\"type\":24,\"num\":3}]}", "bad target")]
        [InlineData("{\"creators\":[{\"k\":9,\"v\":3}]}", "bad colour weight")]
        // Files that load but could never end.
        [InlineData("{}", "0 colours")]
        [InlineData("{\"creators\":[]}", "0 colours")]
        [InlineData("{\"creators\":null}", "0 colours")]
        [InlineData("{\"creators\":[{\"k\":1,\"v\":0},{\"k\":2,\"v\":0}]}", "0 colours")]
        [InlineData("{\"creators\":[{\"k\":3,\"v\":5}]}", "1 colour with")]
        [InlineData("{\"creators\":[{\"k\":3,\"v\":5},{\"k\":3,\"v\":9}]}", "1 colour with")]
        [InlineData("{\"creators\":[{\"k\":1,\"v\":2147483647},{\"k\":2,\"v\":1}]}", "bad colour weight k 1 v 2147483647")]
        [InlineData("{\"creators\":[{\"k\":1,\"v\":50000000},{\"k\":2,\"v\":1}]}", "weights 0..1000")]
        [InlineData("{\"creators\":[{\"k\":1,\"v\":1001},{\"k\":2,\"v\":1}]}", "bad colour weight")]
        [InlineData(TwoColours + ",\"width\":2,\"height\":2,\"boradData\":[0,0,0,1]}", "boradData entry 3 is 1")]
        [InlineData(TwoColours + ",\"width\":2,\"height\":2,\"boradData\":[12,0,0,0]}", "boradData entry 0 is 12")]
        [InlineData(TwoColours + ",\"width\":2,\"height\":2,\"boradData\":[0,-100,0,0]}", "boradData entry 1 is -100")]
        [InlineData(TwoColours + ",\"width\":2,\"height\":2,\"boradData\":[-1,-2,-3,-1]}", "no playable cell")]
        [InlineData(TwoColours + ",\"width\":1,\"height\":1}", "no swap could ever match")]
        [InlineData(TwoColours + ",\"width\":2,\"height\":2}", "no swap could ever match")]
        [InlineData(TwoColours + ",\"width\":1,\"height\":3}", "no swap could ever match")]
        [InlineData(TwoColours + ",\"width\":3,\"height\":3,\"boradData\":[0,-1,0,-1,0,-1,0,-1,0]}", "no swap could ever match")]
        [InlineData("{\"width\": ", "not a level file")]
        [InlineData("null", "not a level file")]
        [InlineData("[1,2]", "not a level file")]
        public void A_level_the_board_cannot_build_is_refused_with_its_reason(string json, string reason)
        {
            // Assert.Throws wants exactly this type, so a JSON error that escapes Parse unwrapped
            // fails the test. The early cases name no colours yet expect a complaint about shape,
            // so shape has to be checked before colours.
            var e = Assert.Throws<LevelFileException>(() => MapData.Parse(json));
            Assert.Contains(reason, e.Message);
        }
    }

    /// <summary>
    /// A value packs a piece and its orientation as orientation * 10 + piece: 42 is piece 2 in
    /// orientation 4. A board of w x h cells has (w + 1) * (h + 1) values.
    /// </summary>
    public class GroundTilingTests
    {
        [Theory]
        // A one-cell board cut out turns every corner into piece 8.
        [InlineData(new[] { "#" }, new[] { 10, 0, 30, 40 }, new[] { 8, 8, 8, 8 })]
        // A two-by-one board with its left cell cut out.
        [InlineData(new[] { "#." }, new[] { 10, 7, 2, 30, 27, 42 }, new[] { 8, 12, 2, 8, 32, 42 })]
        public void Cut_out_cells_give_their_corners_the_border_pieces(string[] rowsFromTop, int[] open, int[] tiled)
        {
            int w = rowsFromTop[0].Length, h = rowsFromTop.Length;
            // Reset gives the values for a board with nothing cut out. Compute changes those at
            // corners touching a cut cell: in the two-cell case the right-hand values 2 and 42
            // stay as they were.
            Assert.Equal(open, GroundTiling.Reset(w, h));
            Assert.Equal(tiled, GroundTiling.Compute(w, h, (x, row) => rowsFromTop[row][x] == '#'));
        }

        [Fact]
        public void The_board_border_cuts_out_exactly_the_negative_cells()
        {
            var m = new MapData { width = 2, height = 1, boradData = new[] { -3, 0 } };
            // The same shape as "#." above, so the result must match it; -3 cuts a cell out just
            // as any other negative value does.
            Assert.Equal(new[] { 8, 12, 2, 8, 32, 42 }, GroundTiling.ForBoard(m));
            var open = new MapData { width = 3, height = 3 };
            Assert.Equal(GroundTiling.Reset(3, 3), GroundTiling.ForBoard(open));
        }

        [Fact]
        public void Every_value_names_a_piece_0_to_9_in_one_of_8_orientations()
        {
            // Cuts cells in a scattered pattern on a 7 x 5 board, which has 8 * 6 = 48 corners.
            // Cell (0,0) is cut and is the only cell at its outer corner, so at least one plain 8
            // must appear.
            var g = GroundTiling.Compute(7, 5, (x, y) => (x * 3 + y) % 4 == 0);
            Assert.All(g, v => { Assert.InRange(v % 10, 0, 9); Assert.InRange(v / 10, 0, 7); });
            Assert.Equal(48, g.Length);
            Assert.Contains(g, v => v == 8);
        }
    }
}
