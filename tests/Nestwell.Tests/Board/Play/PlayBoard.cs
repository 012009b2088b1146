using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine.Testing;
using Nestwell.Game;

namespace Nestwell.Tests.Board.Play
{
    /// <summary>
    /// A hand-built board ready to play, drawn as a picture (<see cref="BoardPicture"/>). Every cell
    /// has its touch target ("board/touch/gezi{r}_{c}"), the board is the player's, and new tiles
    /// draw from the colours given (a bag the test controls).
    /// </summary>
    sealed class PlayBoard : IDisposable
    {
        public readonly Harness h;
        public readonly GameControl gc;

        public PlayBoard(int seed, params string[] rowsFromTop)
        {
            h = GameHarness.Boot(null, seed);
            h.LoadEmptyScene();
            int height = rowsFromTop.Length, width = rowsFromTop[0].Length;
            gc = GameControl.CreateBoard(h.core.Scenes.active.root, width, height);
            BoardPicture.Draw(gc, rowsFromTop);
            for (int r = 0; r < width; r++)
                for (int c = 0; c < height; c++)
                {
                    var cell = new Nestwell.Engine.View("gezi" + r + "_" + c, gc.m_boardLayer)
                    { localPosition = gc.GetPoint(r, c), size = new Vector2(80, 80) };
                    var b = cell.AddComponent<Nestwell.Game.Board>();
                    b.row = r; b.col = c;
                }
            gc.m_moveNum = 20;
            // A target far from done (cartons; there are none) keeps the level going.
            gc.m_collectTargets.Add(new Target { type = 8, num = 99 });
            gc.m_targetNum = 1;
            gc.m_targetCounts[0] = gc.m_targetCounts2[0] = 99;
            gc.ControlTouch = true;
        }

        /// <summary>The colours the next new tiles draw from (in some order).</summary>
        public void Bag(params int[] colours)
        {
            gc.m_showList.Clear();
            gc.m_showList.AddRange(colours);
        }

        public BaseBox this[int r, int c] => gc.Box_Arr[r][c];

        public Nestwell.Game.Board Cell(int r, int c) =>
            h.Require(CellPath(r, c)).GetComponent<Nestwell.Game.Board>();

        public static string CellPath(int r, int c) => "board/touch/gezi" + r + "_" + c;

        /// <summary>The board's tile types as rows from the top ('.' empty, '*' a special).</summary>
        public string[] Picture()
        {
            var rows = new string[gc.Col_InMap];
            for (int c = gc.Col_InMap - 1; c >= 0; c--)
            {
                var chars = new char[gc.Row_InMap];
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    var b = gc.Box_Arr[r][c];
                    chars[r] = b == null ? '.' : b.m_type < 0 ? '*' : (char)('0' + b.m_type);
                }
                rows[gc.Col_InMap - 1 - c] = new string(chars);
            }
            return rows;
        }

        /// <summary>Steps frames until the condition holds; the game time it first held (or -1).</summary>
        public double StepUntil(Func<bool> done, float maxSeconds = 10)
        {
            double end = h.Time + maxSeconds;
            while (h.Time < end)
            {
                if (done()) return h.Time;
                h.Step();
            }
            return done() ? h.Time : -1;
        }

        public List<string> Sounds() => h.SoundNames();

        public void Dispose() => h.Dispose();
    }
}
