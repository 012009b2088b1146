using System;
using System.Linq;
using Nestwell.Game;
using Xunit;
using static Nestwell.Tests.Board.Blockers.BlockerBoard;

namespace Nestwell.Tests.Board.Blockers
{
    public class ObstacleTests
    {
        [Fact]
        public void A_cake_hit_in_three_of_its_cells_in_one_pass_loses_one_piece()
        {
            // The cake covers (1, 2), (2, 2), (1, 1), (2, 1); a run of 1s lies along its top.
            using var b = new BlockerBoard(
                "41114",
                "5..45",
                "4..54",
                "56456").Target(14, 8);
            b.map.objObstacles.Add(E(1, 2, 1, 1, 8));
            var gc = b.Build();
            var cake = (BigObstacle)gc.Obstacle_Arr[1][2];
            Assert.Same(cake, gc.Obstacle_Arr[2][1]);
            b.Clear((1, 3), (2, 3), (3, 3));
            Assert.Equal(7, cake.m_level);
            Assert.False(cake.m_cakeObject[0].activeSelf);
            Assert.True(cake.m_cakeObject[1].activeSelf);
            Assert.Equal(7, b.Remaining(0));
            b.Settle();
            Assert.True(cake.m_can);
        }
    
        [Fact]
        public void The_toy_box_last_hit_leaves_a_duck_that_is_collected_on_its_exit()
        {
            // The toy box sits right above the duck exit; the 1s beside it break its last layer.
            using var b = new BlockerBoard(
                "456",
                "4.6",
                "111",
                "564").Target(13, 1);
            b.map.objObstacles.Add(E(1, 2, 3, 0, 1));
            b.map.objTp.Add(E(1, 1, 0, 2));
            var gc = b.Build();
            Assert.Equal((1, 1, 1), (gc.m_curNutNums, gc.m_existNutNums, gc.m_remainNutNums));
            b.Clear((0, 1), (1, 1), (2, 1));
            Assert.Null(gc.Obstacle_Arr[1][2]);
            Assert.Equal(BaseBox.KindDuck, b[1, 2].m_kind);
            b.Settle();
            // The duck fell onto its exit (1, 1) and left the board for the target.
            Assert.Equal(0, b.Remaining(0));
            Assert.Equal((0, 0), (gc.m_existNutNums, gc.m_remainNutNums));
            Assert.DoesNotContain(Enumerable.Range(0, 3).SelectMany(x => Enumerable.Range(0, 4).Select(y => b[x, y])),
                t => t != null && t.m_kind == BaseBox.KindDuck);
            Assert.Contains("m_duck", b.Sounds());
        }
    
        [Fact]
        public void A_swap_that_matches_next_to_a_carton_breaks_it()
        {
            using var b = new BlockerBoard(
                "4564",
                "5.45",
                "1414",
                "5145").Target(8, 1);
            b.map.objObstacles.Add(E(1, 2, 0, 1, 1));
            var gc = b.Build();
            b.Swap(1, 1, 0, -1);
            b.Settle();
            Assert.Null(gc.Obstacle_Arr[1][2]);
            Assert.Equal(0, b.Remaining(0));
        }
    }
}
