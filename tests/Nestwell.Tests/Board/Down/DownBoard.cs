using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using Nestwell.Engine.Testing;
using Nestwell.Game;

namespace Nestwell.Tests.Board.Down
{
    /// <summary>
    /// A hand-built board for the refill, drawn as text rows from the top:
    /// a letter is a tile (remembered by its letter), '.' an empty playable cell, '-' pass-through,
    /// 'S' spawner, 'X' solid, 'O' an obstacle on a playable cell, 'C' a caged tile, 'P' a tile under
    /// a bubble blocker. <see cref="Picture"/> draws the board back the same way, with '*' for tiles
    /// the refill created.
    /// </summary>
    public sealed class DownBoard : IDisposable
    {
        public readonly Harness h;
        public readonly GameControl gc;
        public readonly Dictionary<BaseBox, char> names = new Dictionary<BaseBox, char>();

        public DownBoard(int seed, params string[] rows)
        {
            h = GameHarness.Boot(null, seed);
            h.LoadEmptyScene();
            int height = rows.Length, width = rows[0].Length;
            gc = GameControl.CreateBoard(h.core.Scenes.active.root, width, height);
            for (int k = 1; k <= 6; k++) gc.m_creators.Add(new Creator { k = k, v = 10 });
            gc.SetShowList();
            for (int c = 0; c < height; c++)
                for (int r = 0; r < width; r++)
                {
                    char ch = rows[height - 1 - c][r];
                    switch (ch)
                    {
                        case '.': break;
                        case '-': gc.ChessBoard_Arr[r][c] = GameControl.__Can_Fill_; break;
                        case 'S': gc.ChessBoard_Arr[r][c] = GameControl.__Can_Create_; break;
                        case 'X': gc.ChessBoard_Arr[r][c] = GameControl.__Not_Fill_Create_; break;
                        case 'O': gc.Obstacle_Arr[r][c] = Obstacle.Create(gc.objLayer, gc.GetPoint(r, c)); break;
                        case 'C': Tile(r, c, ch); gc.Cage_Arr[r][c] = Cage.Create(gc.objLayer, gc.GetPoint(r, c)); break;
                        case 'P': Tile(r, c, ch); gc.PaoPao_Arr[r][c] = PaoPao.Create(gc.objLayer, gc.GetPoint(r, c)); break;
                        default: Tile(r, c, ch); break;
                    }
                }
        }

        /// <summary>A plain tile of a colour that depends on its letter, remembered by that letter.</summary>
        public BaseBox Tile(int r, int c, char name)
        {
            var box = gc.CreateBox(r, c);
            box.InitType(r, c, name % 6 + 1, 0);
            names[box] = name;
            return box;
        }

        public BaseBox this[int r, int c] => gc.Box_Arr[r][c];
        public BaseBox this[char name]
        {
            get
            {
                foreach (var kv in names) if (kv.Value == name) return kv.Key;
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
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    var box = gc.Box_Arr[r][c];
                    char ch;
                    if (gc.ChessBoard_Arr[r][c] == GameControl.__Can_Fill_) ch = '-';
                    else if (gc.ChessBoard_Arr[r][c] == GameControl.__Can_Create_) ch = 'S';
                    else if (gc.ChessBoard_Arr[r][c] == GameControl.__Not_Fill_Create_) ch = 'X';
                    else if (gc.Obstacle_Arr[r][c] != null) ch = 'O';
                    else if (box == null) ch = '.';
                    else ch = names.TryGetValue(box, out var n) ? n : '*';
                    sb.Append(ch);
                }
                rows[gc.Col_InMap - 1 - c] = sb.ToString();
            }
            return rows;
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
