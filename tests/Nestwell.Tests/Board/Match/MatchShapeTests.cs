using Nestwell.Game;
using Xunit;
using static Nestwell.Game.GameMatch;

namespace Nestwell.Tests.Board.Match
{
    /// <summary>The one classifier the swap and the refill matching share.</summary>
    public class MatchShapeTests
    {
        [Theory]
        [InlineData(1, 1, false, MatchShape.None)]
        [InlineData(2, 2, false, MatchShape.None)]
        [InlineData(3, 1, false, MatchShape.Three)]
        [InlineData(1, 3, false, MatchShape.Three)]
        [InlineData(2, 2, true, MatchShape.Square)]
        [InlineData(3, 1, true, MatchShape.Square)]     // a square beats a three
        [InlineData(4, 1, true, MatchShape.RowFour)]    // a four beats a square
        [InlineData(1, 4, false, MatchShape.ColFour)]
        [InlineData(4, 3, false, MatchShape.Cross)]     // a cross beats a four
        [InlineData(3, 3, true, MatchShape.Cross)]
        [InlineData(5, 3, false, MatchShape.RowFive)]   // a five beats a cross
        [InlineData(3, 5, false, MatchShape.ColFive)]
        [InlineData(5, 5, false, MatchShape.RowFive)]   // the row is asked first
        [InlineData(7, 1, false, MatchShape.RowFive)]
        public void The_runs_through_a_cell_give_one_shape_the_strongest_first(int h, int v, bool square, MatchShape shape)
        {
            Assert.Equal(shape, Classify(h, v, square));
        }

        [Theory]
        [InlineData(0, BaseBox.KindPlain, true)]
        [InlineData(6, BaseBox.KindPlain, true)]
        [InlineData(BaseBox.TypeBall, BaseBox.KindBall, true)]
        [InlineData(BaseBox.TypeBlocker, BaseBox.KindPlain, false)]  // bottles never match
        [InlineData(BaseBox.TypeSpecial, BaseBox.KindPlain, false)]
        [InlineData(3, BaseBox.KindJelly, false)]
        [InlineData(3, BaseBox.KindDuck, false)]
        public void Only_plain_tiles_and_balls_make_runs(int type, int kind, bool matchable)
        {
            Assert.Equal(matchable, BaseBox.IsMatchable(type, kind));
        }
    }
}
