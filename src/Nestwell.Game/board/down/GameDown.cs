using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>
    /// Gravity and refill of the board. A refill first settles the whole board at once in Box_Arr:
    /// tiles fall straight down (through pass-through cells), slide diagonally under closed columns,
    /// jump through teleports, and new tiles appear in the top row and below spawners. Every move is
    /// recorded as a step on the tile; then all tiles play their falls together and, when the
    /// longest has ended, the controller's settle step runs on the final board.
    /// </summary>
    public sealed class GameDown
    {
        public readonly GameControl gameControl;
        /// <summary>Per column: new tiles created in that column during the current refill.</summary>
        public readonly int[] m_col_count = new int[20];
        /// <summary>Scan direction of the current refill: 1 right to left, 0 left to right.</summary>
        public int m_fillDir = 1;
        /// <summary>Seconds until the last tile of the last refill landed; the settle step ran (or runs) then.</summary>
        public float m_fallTime;

        readonly Action _settle;
        /// <summary>Per tile, the teleport pairs (bit p) it went through during the current refill.</summary>
        readonly Dictionary<BaseBox, int> _teleported = new Dictionary<BaseBox, int>();

        public GameDown(GameControl control)
        {
            gameControl = control;
            _settle = () => gameControl.SettleStep();
        }

        /// <summary>One refill: settle the board, start every fall, run the settle step after the longest.</summary>
        public void FillBox()
        {
            m_fillDir = Nestwell.Engine.Rng.Range(0, 2);
            Array.Clear(m_col_count, 0, m_col_count.Length);
            FindNeedFill();
            m_fallTime = RunAllBoxAction();
            Tween.DelayedCall(m_fallTime, _settle).SetRecyclable();
        }

        /// <summary>
        /// Full scans (rows from the top, columns in the scan direction) until one changes nothing.
        /// A tile moved down is met again in its new row later in the same scan.
        /// </summary>
        public void FindNeedFill()
        {
            var gc = gameControl;
            _teleported.Clear();
            // Cells, obstacles, cages and bubbles stay put while a refill is worked out: each
            // column's closure is found once and kept until the refill is planned.
            int cells = gc.Row_InMap * gc.Col_InMap;
            if (_closed.Length < cells) { _closed = new sbyte[cells]; _fillCell = new bool[cells]; }
            Array.Fill(_closed, (sbyte)-1);
            // So is which cells the refill visits: every pass asks it of every cell.
            if (_emptyIn.Length < gc.Row_InMap) _emptyIn = new int[gc.Row_InMap];
            if (_emptyInRow.Length < gc.Col_InMap) _emptyInRow = new int[gc.Col_InMap];
            Array.Clear(_emptyInRow);
            if (_teleportInRow.Length < gc.Col_InMap) _teleportInRow = new bool[gc.Col_InMap];
            Array.Clear(_teleportInRow);
            _empties = 0;
            _teleportFrom = int.MaxValue;
            _passThrough = false;
            for (int r = 0; r < gc.Row_InMap; r++)
            {
                int empty = 0;
                for (int c = 0; c < gc.Col_InMap; c++)
                {
                    _fillCell[r * gc.Col_InMap + c] = FindFillCell(r, c);
                    if (IsEmptyTarget(r, c)) { empty++; _emptyInRow[c]++; }
                    if (gc.Tp_Up_Arr[r][c] > 0) { _teleportInRow[c] = true; if (c < _teleportFrom) _teleportFrom = c; }
                    if (gc.ChessBoard_Arr[r][c] == GameControl.__Can_Fill_) _passThrough = true;
                }
                _emptyIn[r] = empty;
                _empties += empty;
            }
            _closedKept = true;
            try { FindNeedFillPasses(); }
            finally { _closedKept = false; }
        }

        sbyte[] _closed = Array.Empty<sbyte>();
        bool[] _fillCell = Array.Empty<bool>();
        bool _closedKept;
        // Every step of a refill puts a tile into an empty cell (a new tile, a fall, a slide, a
        // teleport) in its own row or below, and leaves one only in its own row. So while one is
        // planned the empty cells are counted per board column and per row: with none left nothing
        // more can happen; a tile with none in its own column or the two beside stays put; a row
        // with none in it or the row below stays put (see RowMayFill); and once the scan is down to
        // rows with none in them or below, the rest of the pass stays put, unless a teleport
        // entrance is there.
        int[] _emptyIn = Array.Empty<int>(), _emptyInRow = Array.Empty<int>();
        int _empties;
        // The lowest row with a teleport entrance (int.MaxValue without one), and the rows with one.
        int _teleportFrom;
        bool[] _teleportInRow = Array.Empty<bool>();
        // Whether the board has a pass-through cell (a tile may fall further than the row below).
        bool _passThrough;

        // Whether a cell of row c could change now. Without pass-through cells and teleport
        // entrances in it, only a new tile in an empty cell of the row or a fall or slide into an
        // empty cell of the row below can.
        bool RowMayFill(int c) =>
            _passThrough || _teleportInRow[c] || _emptyInRow[c] > 0 || (c > 0 && _emptyInRow[c - 1] > 0);

        bool NothingLeftFrom(int row)
        {
            if (row >= _teleportFrom) return false;
            for (int y = 0; y <= row; y++) if (_emptyInRow[y] > 0) return false;
            return true;
        }

        void FindNeedFillPasses()
        {
            var gc = gameControl;
            bool changed = true;
            while (changed && _empties > 0)
            {
                changed = false;
                for (int c = gc.Col_InMap - 1; c >= 0 && !NothingLeftFrom(c); c--)
                {
                    if (!RowMayFill(c)) continue;
                    if (m_fillDir == 1)
                    {
                        for (int r = gc.Row_InMap - 1; r >= 0; r--)
                            if (IsFillCell(r, c) && MayFill(r, c) && Fill(r, c)) changed = true;
                    }
                    else
                    {
                        for (int r = 0; r < gc.Row_InMap; r++)
                            if (IsFillCell(r, c) && MayFill(r, c) && Fill(r, c)) changed = true;
                    }
                }
            }
        }

        // Whether the cell step at (r, c) could change anything (false only when it surely would not).
        bool MayFill(int r, int c)
        {
            if (_empties == 0) return false;
            int near = _emptyIn[r] + (r > 0 ? _emptyIn[r - 1] : 0) + (r + 1 < gameControl.Row_InMap ? _emptyIn[r + 1] : 0);
            return near > 0 || gameControl.Tp_Up_Arr[r][c] > 0;
        }

        // Keeps the empty-cell counts of a refill being planned as a cell gains or loses its tile.
        void Recount(int r, int c, bool wasEmpty)
        {
            if (!_closedKept) return;
            int d = (IsEmptyTarget(r, c) ? 1 : 0) - (wasEmpty ? 1 : 0);
            _emptyIn[r] += d;
            _emptyInRow[c] += d;
            _empties += d;
        }

        /// <summary>The cell step for a fill cell; true when it created or moved a tile.</summary>
        public bool Fill(int r, int c)
        {
            var gc = gameControl;
            bool changed = false;
            if (gc.Box_Arr[r][c] == null)
            {
                if (IsFedFromAbove(r, c))
                {
                    AddNewBox(r, c);
                    changed = true;
                }
                if (gc.Box_Arr[r][c] == null) return changed;
            }

            // A tile on a teleport entrance leaves only through its exit. When the exit feeds
            // back down to its own entrance, tiles would circle for ever: each tile goes through a
            // given teleport once per refill, and the next refill takes it on.
            int pair = gc.Tp_Up_Arr[r][c];
            if (pair > 0)
            {
                Vector2 exit = gc.Tp_Down_Vec_Arr[pair];
                int x = (int)exit.X, y = (int)exit.Y;
                var box = gc.Box_Arr[r][c];
                _teleported.TryGetValue(box, out int used);
                if ((used & (1 << pair)) == 0 && gc.ChessBoard_Arr[x][y] == 0
                    && gc.Box_Arr[x][y] == null && gc.Obstacle_Arr[x][y] == null)
                {
                    _teleported[box] = used | (1 << pair);
                    Replare(x, y, r, c);
                    return true;
                }
                return changed;
            }

            // A flying effect is heading for this tile: it waits where it is.
            if (gc.Box_Arr[r][c].m_aim) return changed;
            return FillDown(r, c) || changed;
        }

        /// <summary>The fall of the tile in (r, c); true when it moved.</summary>
        public bool FillDown(int r, int c)
        {
            var gc = gameControl;
            int below = c - 1;
            while (below >= 0 && gc.ChessBoard_Arr[r][below] == GameControl.__Can_Fill_) below--;
            if (below >= 0 && IsEmptyTarget(r, below))
            {
                Replare(r, below, r, c);
                return true;
            }
            // Over a pass-through cell the tile only ever falls straight; the bottom row holds it.
            if (below < c - 1 || below < 0) return false;

            if (CanSlideInto(r - 1, c))
            {
                Replare(r - 1, c - 1, r, c);
                return true;
            }
            if (CanSlideInto(r + 1, c))
            {
                Replare(r + 1, c - 1, r, c);
                return true;
            }
            return false;
        }

        /// <summary>
        /// A tile in row c may slide down into column nr when nothing can reach (nr, c-1) from above:
        /// the column is closed above row c, its cell beside the tile holds no free tile, and the
        /// cell below that is an empty fill target.
        /// </summary>
        bool CanSlideInto(int nr, int c)
        {
            var gc = gameControl;
            if (nr < 0 || nr >= gc.Row_InMap) return false;
            if (!CheckColBoard(nr, c)) return false;
            bool freeTileBeside = gc.ChessBoard_Arr[nr][c] == 0 && gc.Box_Arr[nr][c] != null
                && gc.Obstacle_Arr[nr][c] == null && gc.Cage_Arr[nr][c] == null && gc.PaoPao_Arr[nr][c] == null;
            if (freeTileBeside) return false;
            return IsEmptyTarget(nr, c - 1);
        }

        /// <summary>
        /// Column r is closed from row c upward: a solid cell, an obstacle, a cage or a bubble
        /// blocker comes before any spawner and before the top of the board.
        /// </summary>
        public bool CheckColBoard(int r, int c)
        {
            if (!_closedKept) return ColumnClosed(r, c);
            int i = r * gameControl.Col_InMap + c;
            if (_closed[i] < 0) _closed[i] = ColumnClosed(r, c) ? (sbyte)1 : (sbyte)0;
            return _closed[i] == 1;
        }

        bool ColumnClosed(int r, int c)
        {
            var gc = gameControl;
            for (int y = c; y < gc.Col_InMap; y++)
            {
                int v = gc.ChessBoard_Arr[r][y];
                if (v == GameControl.__Can_Create_) return false;
                if (v == GameControl.__Not_Fill_Create_ || gc.Obstacle_Arr[r][y] != null
                    || gc.Cage_Arr[r][y] != null || gc.PaoPao_Arr[r][y] != null) return true;
            }
            return false;
        }

        /// <summary>
        /// Moves the tile in (sr, sc) to (dr, dc) in Box_Arr and records the step (dr - sr, dc - sc)
        /// for its fall animation.
        /// </summary>
        public void Replare(int dr, int dc, int sr, int sc)
        {
            var gc = gameControl;
            var box = gc.Box_Arr[sr][sc];
            bool destEmpty = IsEmptyTarget(dr, dc), sourceEmpty = IsEmptyTarget(sr, sc);
            gc.Box_Arr[dr][dc] = box;
            gc.Box_Arr[sr][sc] = null;
            Recount(dr, dc, destEmpty);
            Recount(sr, sc, sourceEmpty);
            box.m_row = dr;
            box.m_col = dc;
            box.arrayOfPoint.Add(new Vector2(dr - sr, dc - sc));
        }

        /// <summary>
        /// A new tile for the empty cell (r, c): made one cell above it, transparent, and queued
        /// behind the tiles already made in its column during this refill.
        /// </summary>
        public void AddNewBox(int r, int c)
        {
            var gc = gameControl;
            if (gc.Box_Arr[r][c] != null) return;
            var box = gc.NewBox(gc.GetPoint(r, c + 1));
            if (gc.m_existNutNums < gc.m_curNutNums && gc.m_existNutNums < gc.m_remainNutNums
                && Nestwell.Engine.Rng.Range(0, 100) < 50)
            {
                box.InitDuck(r, c, 0);
                gc.m_existNutNums++;
            }
            else if (gc.gameFinish != null && gc.gameFinish.isWin)
            {
                // The bonus phase rains plain colours, whatever the level's creators say.
                box.InitType(r, c, Nestwell.Engine.Rng.Range(1, 7), 0);
            }
            else
            {
                box.InitRandom(r, c);
            }
            box.m_texture.color = new Color4(1, 1, 1, 0);
            bool wasEmpty = IsEmptyTarget(r, c);
            gc.Box_Arr[r][c] = box;
            Recount(r, c, wasEmpty);
            int waits = m_col_count[r];
            for (int i = 0; i < waits; i++) box.arrayOfPoint.Add(Vector2.Zero);
            box.arrayOfPoint.Add(new Vector2(0, -1));
            m_col_count[r] = waits + 1;
        }

        /// <summary>Starts every recorded fall (rows from the bottom, each from the left); returns the longest.</summary>
        public float RunAllBoxAction()
        {
            var gc = gameControl;
            float longest = 0f;
            for (int c = 0; c < gc.Col_InMap; c++)
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    var box = gc.Box_Arr[r][c];
                    if (box == null) continue;
                    float t = box.Move();
                    if (t > longest) longest = t;
                }
            return longest;
        }

        /// <summary>
        /// The empty cell (r, c) would get a tile from a refill run now: a new one from above, the
        /// tile over it falling (through pass-through cells), or a tile beside above sliding in.
        /// A settled board has no such cell. Teleports are left out: their tiles wait by design.
        /// </summary>
        public bool WouldFill(int r, int c)
        {
            var gc = gameControl;
            if (!IsFillCell(r, c) || gc.Box_Arr[r][c] != null) return false;
            if (IsFedFromAbove(r, c)) return true;
            int above = c + 1;
            while (above < gc.Col_InMap && gc.ChessBoard_Arr[r][above] == GameControl.__Can_Fill_) above++;
            if (above < gc.Col_InMap && CanFall(r, above)) return true;
            // A slide comes from the cell beside, one row up, whose own fall is blocked.
            foreach (int nr in new[] { r - 1, r + 1 })
            {
                if (nr < 0 || nr >= gc.Row_InMap || c + 1 >= gc.Col_InMap || !CanFall(nr, c + 1)) continue;
                if (gc.ChessBoard_Arr[nr][c] == GameControl.__Can_Fill_ || IsEmptyTarget(nr, c)) continue;
                if (CanSlideInto(r, c + 1)) return true;
            }
            return false;
        }

        // A tile the refill would move down: in a fill cell, not on a teleport entrance, not waited on by a fly.
        bool CanFall(int r, int c)
        {
            var gc = gameControl;
            var box = gc.Box_Arr[r][c];
            return box != null && IsFillCell(r, c) && gc.Tp_Up_Arr[r][c] == 0 && !box.m_aim;
        }

        /// <summary>A playable cell with no obstacle, cage or bubble blocker: the refill visits it.</summary>
        bool IsFillCell(int r, int c) => _closedKept ? _fillCell[r * gameControl.Col_InMap + c] : FindFillCell(r, c);

        bool FindFillCell(int r, int c)
        {
            var gc = gameControl;
            return gc.ChessBoard_Arr[r][c] == 0 && gc.Obstacle_Arr[r][c] == null
                && gc.Cage_Arr[r][c] == null && gc.PaoPao_Arr[r][c] == null;
        }

        /// <summary>A playable cell with no tile and no obstacle: a tile may move into it.</summary>
        bool IsEmptyTarget(int r, int c)
        {
            var gc = gameControl;
            return gc.ChessBoard_Arr[r][c] == 0 && gc.Box_Arr[r][c] == null && gc.Obstacle_Arr[r][c] == null;
        }

        /// <summary>
        /// New tiles enter the top row (except at a teleport exit, which its teleport feeds), any
        /// cell under a spawner and any sealed cell. Above the top row there is no spawner.
        /// </summary>
        bool IsFedFromAbove(int r, int c)
        {
            var gc = gameControl;
            if (c == gc.Col_InMap - 1) return gc.Tp_Down_Arr[r][c] == 0;
            return gc.ChessBoard_Arr[r][c + 1] == GameControl.__Can_Create_ || IsSealed(r, c);
        }

        /// <summary>
        /// A cell nothing can ever fall into while its blockers stand: a blocker right above it and
        /// neither cell diagonally above able to hold a tile that could slide down (a cell under a
        /// row of cartons, say). Falls and slides alone would leave it empty for good, so it is fed
        /// as if a spawner were above it; once a blocker goes, the ordinary falls take over.
        /// </summary>
        bool IsSealed(int r, int c)
        {
            var gc = gameControl;
            if (gc.Tp_Down_Arr[r][c] != 0) return false;    // its teleport feeds it
            int v = gc.ChessBoard_Arr[r][c + 1];
            bool blockedAbove = v == GameControl.__Not_Fill_Create_ || gc.Obstacle_Arr[r][c + 1] != null
                || gc.Cage_Arr[r][c + 1] != null || gc.PaoPao_Arr[r][c + 1] != null;
            return blockedAbove && !CanHoldFallingTile(r - 1, c + 1) && !CanHoldFallingTile(r + 1, c + 1);
        }

        bool CanHoldFallingTile(int r, int c) => r >= 0 && r < gameControl.Row_InMap && IsFillCell(r, c);
    }
}
