using System;
using System.Text;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Match
{
    /// <summary>The search for a possible move, which decides hints and shuffles.</summary>
    public class MoveSearchTests
    {
        static string[] Rows(string picture) => picture.Split('|');

        /// <summary>Three colours in diagonal stripes: no swap there makes a run or a square.</summary>
        static string[] Stripes(int width, int height)
        {
            var rows = new string[height];
            var sb = new StringBuilder();
            for (int i = 0; i < height; i++)
            {
                sb.Clear();
                for (int r = 0; r < width; r++) sb.Append((char)('1' + (r + i) % 3));
                rows[i] = sb.ToString();
            }
            return rows;
        }

        [Theory]
        [InlineData("1231|2312|3123", false)]
        [InlineData("1232|2312|3123", true)]    // only a swap to the right matches
        [InlineData("1231|2311|3123", true)]    // only a swap upwards matches
        [InlineData("1231|2R12|3123", true)]    // a special can always be fired
        [InlineData("s4s|sKs|s4s", true)]       // a colour special beside a plain tile
        [InlineData("sss|sKs|sds", false)]      // ... beside only stones and a duck
        [InlineData("1g11", false)]             // the only matching swap is with a gift box
        [InlineData("122|g11", false)]          // a gift box cannot be dragged either
        [InlineData("1.11", true)]              // a tile may move into an empty cell
        public void The_search_finds_a_move_when_the_player_has_one(string board, bool found)
        {
            using var b = new MatchBoard(Rows(board));
            Assert.Equal(found, b.match.CheckCanMatch(false));
            Assert.Equal(found, b.match.ValidateBox());
        }

        [Theory]
        [InlineData("none", true)]
        [InlineData("ice", false)]
        [InlineData("rubber", false)]
        public void A_blocked_right_neighbour_gives_the_tile_up_without_trying_upwards(string cover, bool found)
        {
            // (0,0) matches by swapping right with (1,0), or upwards with (0,1); nothing else does.
            using var b = new MatchBoard("1341", "4334", "3421");
            if (cover == "ice") b[1, 0].SetIce(1);
            if (cover == "rubber") b[1, 0].SetRubber(1);
            Assert.Equal(found, b.match.CheckCanMatch(false));
        }

        [Fact]
        public void A_tile_that_cannot_move_offers_no_move()
        {
            using var b = new MatchBoard("1232", "2312", "3123");
            b.PutCage(2, 0);
            Assert.False(b.match.CheckCanMatch(false));
        }

        [Fact]
        public void Testing_a_swap_leaves_the_board_as_it_was()
        {
            using var b = new MatchBoard("1232", "2312", "3123");
            var box = b[2, 0];
            var other = b[3, 0];
            Assert.True(b.match.CheckSwap(box, 3, 0));
            Assert.False(b.match.CheckSwap(box, 2, 1));
            Assert.Same(box, b[2, 0]);
            Assert.Same(other, b[3, 0]);
            Assert.Equal((2, 0), (box.m_row, box.m_col));
            Assert.Equal(new[] { "1111", "1111", "1111" }, b.Statuses());
        }

        [Fact]
        public void The_search_on_a_full_board_without_a_move_allocates_nothing()
        {
            using var b = new MatchBoard(Stripes(9, 9));
            Assert.False(b.match.CheckCanMatch(false));
            // The runtime itself now and then books a few bytes on this thread (tiering, stubs);
            // a search that allocates does so in every round, so the quietest of three rounds counts.
            long least = long.MaxValue;
            for (int round = 0; round < 3; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 100; i++) b.match.CheckCanMatch(false);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, least);
        }

        [Theory]
        [InlineData('2', true)]
        [InlineData('b', false)]
        [InlineData('R', false)]
        [InlineData('o', false)]
        public void A_normal_box_is_a_free_plain_colour_tile(char tile, bool normal)
        {
            using var b = new MatchBoard(tile.ToString());
            Assert.Equal(normal, b.match.CheckNormalBox(0, 0));
            if (!normal) return;
            b[0, 0].SetIce(1);
            Assert.False(b.match.CheckNormalBox(0, 0));
        }
    }
}
