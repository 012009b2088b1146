using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using Nestwell.Engine.Testing;
using Nestwell.Game;

namespace Nestwell.Tests.Board.Down
{
    /// <summary>
    /// A hand-built board for the refill, drawn as a picture (<see cref="BoardPicture"/>). Tiles a
    /// test follows are named by a second picture of the same size (<see cref="Named"/>): a letter
    /// over a tile names it, every other cell repeats the board's character. <see cref="Picture"/>
    /// draws the board back the same way, with '*' for tiles the refill created.
    /// </summary>
    public sealed class DownBoard : IDisposable
    {
        public readonly Harness h;
        public readonly GameControl gc;
        readonly Dictionary<BaseBox, char> _drawn = new Dictionary<BaseBox, char>();
        readonly Dictionary<BaseBox, char> _names = new Dictionary<BaseBox, char>();

        public DownBoard(int seed, params string[] rowsFromTop)
        {
            h = GameHarness.Boot(null, seed);
            h.LoadEmptyScene();
            int height = rowsFromTop.Length, width = rowsFromTop[0].Length;
            gc = GameControl.CreateBoard(h.core.Scenes.active.root, width, height);
            for (int k = 1; k <= 6; k++) gc.m_creators.Add(new Creator { k = k, v = 10 });
            gc.SetShowList();
            for (int i = 0; i < height; i++)
                for (int r = 0; r < width; r++)
                {
                    var box = BoardPicture.Put(gc, r, height - 1 - i, rowsFromTop[i][r]);
                    if (box != null) _drawn[box] = rowsFromTop[i][r];
                }
        }

        /// <summary>Names the drawn tiles by the letters over them, so a test can follow them.</summary>
        public DownBoard Named(params string[] namesFromTop)
        {
            int height = gc.Col_InMap;
            if (namesFromTop.Length != height) throw new ArgumentException("the names picture has another height");
            for (int i = 0; i < height; i++)
            {
                if (namesFromTop[i].Length != gc.Row_InMap) throw new ArgumentException("the names picture has another width");
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    char name = namesFromTop[i][r];
                    var box = gc.Box_Arr[r][height - 1 - i];
                    bool named = box != null && _drawn.ContainsKey(box) && char.IsLetter(name);
                    if (named) _names[box] = name;
                    else if (name != Cell(r, height - 1 - i))
                        throw new ArgumentException($"'{name}' names no tile at ({r}, {height - 1 - i})");
                }
            }
            return this;
        }

        /// <summary>True for a tile drawn from the picture (not made by the refill).</summary>
        public bool Drawn(BaseBox box) => _drawn.ContainsKey(box);

        public BaseBox this[int r, int c] => gc.Box_Arr[r][c];
        public BaseBox this[char name]
        {
            get
            {
                foreach (var kv in _names) if (kv.Value == name) return kv.Key;
                throw new ArgumentException("no tile " + name);
            }
        }

        /// <summary>Enters a teleport: entrance cells and the exit cell of pair p.</summary>
        public void Teleport(int p, (int r, int c) exit, params (int r, int c)[] entrances)
        {
            gc.Tp_Down_Arr[exit.r][exit.c] = p;
            gc.Tp_Down_Vec_Arr[p] = new Vector2(exit.r, exit.c);
            foreach (var e in entrances) gc.Tp_Up_Arr[e.r][e.c] = p;
        }

        /// <summary>Settles the board with the given scan direction (the refill draws it at random).</summary>
        public void Settle(int fillDir)
        {
            gc.gameDown.m_fillDir = fillDir;
            Array.Clear(gc.gameDown.m_col_count, 0, gc.gameDown.m_col_count.Length);
            gc.gameDown.FindNeedFill();
        }

        public string[] Picture()
        {
            var rows = new string[gc.Col_InMap];
            for (int c = 0; c < gc.Col_InMap; c++)
            {
                var sb = new StringBuilder();
                for (int r = 0; r < gc.Row_InMap; r++) sb.Append(Cell(r, c));
                rows[gc.Col_InMap - 1 - c] = sb.ToString();
            }
            return rows;
        }

        /// <summary>A cell as the names picture shows it: a tile's name, '*' a new tile, else the board's character.</summary>
        char Cell(int r, int c)
        {
            if (gc.ChessBoard_Arr[r][c] == GameControl.__Can_Fill_) return '-';
            if (gc.ChessBoard_Arr[r][c] == GameControl.__Can_Create_) return '+';
            if (gc.ChessBoard_Arr[r][c] == GameControl.__Not_Fill_Create_) return 'x';
            if (gc.Obstacle_Arr[r][c] != null) return '#';
            var box = gc.Box_Arr[r][c];
            if (box == null) return '.';
            if (_names.TryGetValue(box, out var name)) return name;
            return _drawn.TryGetValue(box, out var drawn) ? drawn : '*';
        }

        /// <summary>The recorded steps of a tile as "dx,dy" texts.</summary>
        public static string[] Steps(BaseBox box)
        {
            var l = new List<string>();
            foreach (var p in box.arrayOfPoint) l.Add(FormattableString.Invariant($"{(int)p.X},{(int)p.Y}"));
            return l.ToArray();
        }

        public void Dispose() => h.Dispose();
    }
}
