/*
 * The booted game plays three moves on level 10 through the same touch cells a player drags on.
 * FindMove searches the resting board for a swap that matches, and Drag carries it out. The test
 * then waits until ControlTouch returns, because the next search needs a settled board, and checks
 * the counters and every playable cell.
 */
using System.Globalization;
using System;
using System.Numerics;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Play
{
    public class LevelPlayTests
    {
        // The first swap to the right or upwards that makes a match (a board search of our own).
        static (int r, int c, Vector2 delta) FindMove(GameControl gc)
        {
            for (int r = 0; r < gc.Row_InMap; r++)
                for (int c = 0; c < gc.Col_InMap; c++)
                {
                    var box = gc.Box_Arr[r][c];
                    if (box == null || !gc.gameMatch.CheckCanMove(r, c)) continue;
                    // A negative r rules the direction out, and it has to be asked first because r
                    // + 1 is not checked against the board's edge here.
                    if (gc.GetBox2ByDirection(box, Direction.Right).r >= 0 && gc.gameMatch.CheckSwap(box, r + 1, c))
                        return (r, c, new Vector2(30, 0));
                    if (gc.GetBox2ByDirection(box, Direction.Up).r >= 0 && gc.gameMatch.CheckSwap(box, r, c + 1))
                        return (r, c, new Vector2(0, 30));
                }
            throw new InvalidOperationException("no move on the board");
        }

        [Fact]
        public void Level_10_plays_moves_through_the_touch_targets()
        {
            // Level 10: the first levels teach one move at a time and refuse any other.
            using var h = GameHarness.Boot(null, 21);
            GameBoot.StartLevel(h.core, 10);
            // There may be no board yet while the level loads; comparing with true makes null
            // count as not ready.
            Assert.True(h.FastForwardUntil(() => GameControl.gameControl?.ControlTouch == true, 10));
            var gc = GameControl.gameControl;
            int moves = gc.m_moveNum;
            for (int i = 1; i <= 3; i++)
            {
                var (r, c, delta) = FindMove(gc);
                h.Drag("board/touch/gezi" + r + "_" + c, delta);
                // Touch must be off at once, or a refused drag would let the wait below end
                // immediately.
                Assert.False(gc.ControlTouch);
                Assert.True(h.FastForwardUntil(() => gc.ControlTouch, 60));
                Assert.Equal(moves - i, gc.m_moveNum);
                Assert.Equal((moves - i).ToString(CultureInfo.InvariantCulture), gc.m_moveText.text);
                // This is a lower bound of 30, 60 and 90, since cascades can add more.
                Assert.True(gc.m_energy >= 30 * i);
                // Every playable cell is full again and every tile stands in its cell.
                for (int x = 0; x < gc.Row_InMap; x++)
                    for (int y = 0; y < gc.Col_InMap; y++)
                    {
                        if (gc.ChessBoard_Arr[x][y] != 0 || gc.Obstacle_Arr[x][y] != null) continue;
                        var box = gc.Box_Arr[x][y];
                        Assert.NotNull(box);
                        Assert.Equal((x, y), (box.m_row, box.m_col));
                    }
                Assert.Equal(1, gc.m_combo);
                Assert.Equal(0, gc.m_fillNum);
            }
        }
    }
}
