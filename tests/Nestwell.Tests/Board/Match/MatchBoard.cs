using System;
using System.Text;
using Nestwell.Engine.Testing;
using Nestwell.Game;

namespace Nestwell.Tests.Board.Match
{
    /// <summary>
    /// A small board built by hand from a picture (<see cref="BoardPicture"/>), for the matching.
    /// </summary>
    sealed class MatchBoard : IDisposable
    {
        public readonly Harness h;
        public readonly GameControl gc;
        public GameMatch match => gc.gameMatch;

        public MatchBoard(params string[] rowsFromTop)
        {
            h = GameHarness.Boot(null, 7);
            h.LoadEmptyScene();
            int height = rowsFromTop.Length, width = rowsFromTop[0].Length;
            gc = GameControl.CreateBoard(h.core.Scenes.active.root, width, height);
            BoardPicture.Draw(gc, rowsFromTop);
        }

        public BaseBox this[int r, int c] => gc.Box_Arr[r][c];

        /// <summary>Puts the tile of a picture character into (r, c), replacing what is there.</summary>
        public BaseBox Put(int r, int c, char ch) => BoardPicture.Put(gc, r, c, ch);

        public PaoPao PutBubbleBlocker(int r, int c) =>
            gc.PaoPao_Arr[r][c] = PaoPao.Create(gc.objLayer, gc.GetPoint(r, c));

        public Cage PutCage(int r, int c) =>
            gc.Cage_Arr[r][c] = Cage.Create(gc.objLayer, gc.GetPoint(r, c));

        public Obstacle PutObstacle(int r, int c, int kind, int type)
        {
            var o = Obstacle.Create(gc.objLayer, gc.GetPoint(r, c), kind);
            o.m_kind = kind;
            o.m_type = type;
            gc.Obstacle_Arr[r][c] = o;
            return o;
        }

        /// <summary>Cell statuses as a picture, rows from the top: '0'..'9', 'A' for 10.</summary>
        public string[] Statuses() => Picture(gc.Status_Arr);

        /// <summary>Blocker hits as a picture, rows from the top.</summary>
        public string[] Hits() => Picture(gc.ObsStatus_Arr);

        string[] Picture(int[][] arr)
        {
            var rows = new string[gc.Col_InMap];
            var sb = new StringBuilder();
            for (int c = gc.Col_InMap - 1; c >= 0; c--)
            {
                sb.Clear();
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    int v = arr[r][c];
                    sb.Append(v == 10 ? 'A' : (char)('0' + v));
                }
                rows[gc.Col_InMap - 1 - c] = sb.ToString();
            }
            return rows;
        }

        public void Dispose() => h.Dispose();
    }
}
