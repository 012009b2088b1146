using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Nestwell.Engine.Testing;
using Nestwell.Game;

namespace Nestwell.Tests.Board.Specials
{
    /// <summary>
    /// A hand-built board for the specials, drawn as a picture (<see cref="BoardPicture"/>). The bag
    /// starts empty (new tiles are colour 1) until a test fills it.
    /// </summary>
    sealed class SpecialBoard : IDisposable
    {
        public readonly Harness h;
        public readonly GameControl gc;
        public GameClear clear => gc.gameClear;

        public SpecialBoard(int seed, params string[] rowsFromTop)
        {
            h = GameHarness.Boot(null, seed);
            h.LoadEmptyScene();
            int height = rowsFromTop.Length, width = rowsFromTop[0].Length;
            gc = GameControl.CreateBoard(h.core.Scenes.active.root, width, height);
            BoardPicture.Draw(gc, rowsFromTop);
            gc.m_moveNum = 20;
        }

        public BaseBox this[int x, int y] => gc.Box_Arr[x][y];

        public BaseBox Put(int x, int y, char ch) => BoardPicture.Put(gc, x, y, ch);

        /// <summary>The level asks for these targets (kind, count), in order.</summary>
        public void Targets(params (int kind, int num)[] targets)
        {
            gc.m_collectTargets = targets.Select(t => new Target { type = t.kind, num = t.num }).ToList();
            gc.m_targetNum = targets.Length;
            for (int i = 0; i < targets.Length; i++) gc.m_targetCounts[i] = gc.m_targetCounts2[i] = targets[i].num;
        }

        /// <summary>The colours the next new tiles draw from (in some order).</summary>
        public void Bag(params int[] colours)
        {
            gc.m_showList.Clear();
            gc.m_showList.AddRange(colours);
            gc.m_creators.Clear();
            foreach (var c in colours.Distinct()) gc.m_creators.Add(new Creator { k = c, v = 1 });
        }

        /// <summary>Cell statuses as rows from the top ('3' marked), '#' for a blocker hit on an idle cell.</summary>
        public string[] Statuses()
        {
            var rows = new string[gc.Col_InMap];
            var sb = new StringBuilder();
            for (int y = gc.Col_InMap - 1; y >= 0; y--)
            {
                sb.Clear();
                for (int x = 0; x < gc.Row_InMap; x++)
                {
                    int s = gc.Status_Arr[x][y];
                    sb.Append(s == 1 && gc.ObsStatus_Arr[x][y] == 3 ? '#' : (char)('0' + s));
                }
                rows[gc.Col_InMap - 1 - y] = sb.ToString();
            }
            return rows;
        }

        /// <summary>Cells marked for clearing.</summary>
        public int Marked()
        {
            int n = 0;
            for (int x = 0; x < gc.Row_InMap; x++)
                for (int y = 0; y < gc.Col_InMap; y++)
                    if (gc.Status_Arr[x][y] == GameControl._Prepare_To_Clear_) n++;
            return n;
        }

        public void Advance(float seconds) => h.Advance(seconds);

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

        /// <summary>Game times at which a sound was played.</summary>
        public List<double> Played(string sound) => h.Sounds.Where(s => s.name == sound).Select(s => s.time).ToList();

        public void Dispose() => h.Dispose();
    }
}
