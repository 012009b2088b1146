using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>
    /// Decides which tiles form matches and what they become. It reads the tiles in Box_Arr and
    /// writes the cell statuses (3 clear, 4..10 creation marks), the blocker hits in ObsStatus_Arr
    /// and the grass in GrassBg_Arr; it keeps no state of its own.
    ///
    /// Two situations place specials differently: after a swap the special is born in the cell the
    /// swapped tile moved into (<see cref="MatchItem"/>); after a refill it is born at a fixed place
    /// in the run (<see cref="MatchAll"/>, which visits left ends and bottom ends first). During the
    /// clear pass the matched tiles are pulled into the creating cell (contraction) and that tile
    /// turns into its special (<see cref="MakeCombine"/>). The possible-move search is in
    /// GameMatch.MoveSearch.cs.
    /// </summary>
    public sealed partial class GameMatch
    {
        /// <summary>Placement cases of <see cref="BuildEff"/>: the creation mark each one makes,
        /// except the vertical ball run, which makes mark 10 like the horizontal one.</summary>
        public const int Eff_Square = 4, Eff_RowFour = 5, Eff_ColFour = 6, Eff_Cross = 7,
            Eff_RowFive = 8, Eff_ColFive = 9, Eff_RowBall = 10, Eff_ColBall = 11;

        public readonly GameControl gameControl;

        public GameMatch(GameControl control) { gameControl = control; }

        // The blocker helper is created after this one, so it is looked up when needed.
        GameDoObj gameDoObj => gameControl.gameDoObj;

        // ---- Partners and runs ----

        /// <summary>
        /// Whether (r, c) is a match partner of type t and kind k: a tile on the board of that type
        /// and kind (only plain tiles and balls, types 0..7), not falling, without rubber and not
        /// under a bubble blocker. Ice, a bubble on the tile or a cage do not matter.
        /// </summary>
        public bool CheckSame(int r, int c, int t, int k)
        {
            var gc = gameControl;
            if ((uint)r >= (uint)gc.Row_InMap || (uint)c >= (uint)gc.Col_InMap) return false;
            // Most neighbours differ in type: that is asked first.
            var box = gc.Box_Arr[r][c];
            if (box == null || box.m_type != t || box.m_kind != k || box.m_moving || box.rubberLv > 0) return false;
            return BaseBox.IsMatchable(t, k) && gc.PaoPao_Arr[r][c] == null;
        }

        /// <summary>Length of the horizontal run through (r, c); 0 when the cell holds no tile of type
        /// 0..7. With mark, the partners of the run are marked for clearing.</summary>
        public int MatchX(int r, int c, bool mark = false)
        {
            var box = TileAt(r, c);
            if (box == null || box.m_type < 0 || box.m_type > 7) return 0;
            int t = box.m_type, k = box.m_kind;
            int from = r, to = r;
            while (CheckSame(from - 1, c, t, k)) from--;
            while (CheckSame(to + 1, c, t, k)) to++;
            if (mark) MarkRun(r, c, from, to, true);
            return to - from + 1;
        }

        /// <summary>Length of the vertical run through (r, c); as <see cref="MatchX"/>.</summary>
        public int MatchY(int r, int c, bool mark = false)
        {
            var box = TileAt(r, c);
            if (box == null || box.m_type < 0 || box.m_type > 7) return 0;
            int t = box.m_type, k = box.m_kind;
            int from = c, to = c;
            while (CheckSame(r, from - 1, t, k)) from--;
            while (CheckSame(r, to + 1, t, k)) to++;
            if (mark) MarkRun(r, c, from, to, false);
            return to - from + 1;
        }

        /// <summary>Whether (r, c) is a corner of a 2x2 square of partners. With mark, the other three
        /// cells of the first square found are marked for clearing.</summary>
        public bool MatchSquare(int r, int c, bool mark = false)
        {
            if (!FindSquare(r, c, out int dr, out int dc)) return false;
            if (mark) MarkSquare(r, c, dr, dc);
            return true;
        }

        /// <summary>
        /// The first square of partners at (r, c), as the offsets (dr, dc) of its far corner: with the
        /// cell below first (left column, then right), then with the cell above (left, then right).
        /// </summary>
        bool FindSquare(int r, int c, out int dr, out int dc)
        {
            dr = 0; dc = 0;
            var box = TileAt(r, c);
            if (box == null) return false;
            int t = box.m_type, k = box.m_kind;
            for (dc = -1; dc <= 1; dc += 2)
            {
                if (!CheckSame(r, c + dc, t, k)) continue;
                for (dr = -1; dr <= 1; dr += 2)
                    if (CheckSame(r + dr, c, t, k) && CheckSame(r + dr, c + dc, t, k)) return true;
            }
            return false;
        }

        // The partners of a run go to "clear"; grass under any cell of the run spreads over all of it.
        void MarkRun(int r, int c, int from, int to, bool horizontal)
        {
            var gc = gameControl;
            bool grass = false;
            for (int i = from; i <= to; i++)
            {
                int x = horizontal ? i : r, y = horizontal ? c : i;
                if (gc.GrassBg_Arr[x][y]) grass = true;
                if ((x != r || y != c) && gc.Status_Arr[x][y] == GameControl._Available_)
                    gc.Status_Arr[x][y] = GameControl._Prepare_To_Clear_;
            }
            if (!grass) return;
            for (int i = from; i <= to; i++)
            {
                int x = horizontal ? i : r, y = horizontal ? c : i;
                if (x != r || y != c) gameDoObj.SetGrassBg(x, y);
            }
            gc.GrassBg_Arr[r][c] = true;
        }

        void MarkSquare(int r, int c, int dr, int dc)
        {
            var gc = gameControl;
            MarkIfAvailable(r + dr, c);
            MarkIfAvailable(r, c + dc);
            MarkIfAvailable(r + dr, c + dc);
            if (gc.GrassBg_Arr[r][c] || gc.GrassBg_Arr[r + dr][c] || gc.GrassBg_Arr[r][c + dc] || gc.GrassBg_Arr[r + dr][c + dc])
            {
                gameDoObj.SetGrassBg(r, c);
                gameDoObj.SetGrassBg(r + dr, c);
                gameDoObj.SetGrassBg(r, c + dc);
                gameDoObj.SetGrassBg(r + dr, c + dc);
            }
        }

        void MarkIfAvailable(int r, int c)
        {
            if (gameControl.Status_Arr[r][c] == GameControl._Available_)
                gameControl.Status_Arr[r][c] = GameControl._Prepare_To_Clear_;
        }

        // ---- Matching after a swap ----

        /// <summary>
        /// Matching of one cell of a swap. Without mark: whether the tile there makes a run of 3, a
        /// 2x2 square, or both. With mark it also marks the partners and gives the cell its own
        /// status, so the special is born where the swapped tile landed.
        /// </summary>
        public bool MatchItem(int r, int c, bool mark = false)
        {
            var gc = gameControl;
            var box = TileAt(r, c);
            // Bottles (type 8) never match, not even with each other: they break from clears next to them.
            if (box == null || gc.PaoPao_Arr[r][c] != null || gc.Status_Arr[r][c] > GameControl._Build_Special_
                || !BaseBox.IsMatchable(box.m_type, box.m_kind))
                return false;
            var shape = ShapeAt(r, c, mark, out _);
            if (shape == MatchShape.None || !mark) return shape != MatchShape.None;
            gc.Status_Arr[r][c] = shape switch
            {
                MatchShape.RowFive => GameControl.__Create_Color_Row_Clear_,
                MatchShape.ColFive => GameControl.__Create_Color_Col_Clear_,
                MatchShape.Cross => GameControl.__Create_Area_Clear_,
                MatchShape.RowFour => GameControl.__Create_Row_Clear_,
                MatchShape.ColFour => GameControl.__Create_Col_Clear_,
                MatchShape.Square => GameControl.__Create_Fly_Clear,
                _ => box.m_kind == BaseBox.KindBall ? GameControl.__Create_Qiu_Clear_ : GameControl._Prepare_To_Clear_,
            };
            return true;
        }

        /// <summary>What a match through one cell makes; the first shape that fits wins, so a row of
        /// five beats a cross, a cross a four, a four a square, a square a three.</summary>
        public enum MatchShape { None, Three, Square, RowFour, ColFour, Cross, RowFive, ColFive }

        /// <summary>The shape of the runs through a cell: h and v the horizontal and vertical run lengths, square a 2x2 of partners.</summary>
        public static MatchShape Classify(int h, int v, bool square)
        {
            if (h >= 5) return MatchShape.RowFive;
            if (v >= 5) return MatchShape.ColFive;
            if (h >= 3 && v >= 3) return MatchShape.Cross;
            if (h == 4) return MatchShape.RowFour;
            if (v == 4) return MatchShape.ColFour;
            if (square) return MatchShape.Square;
            return h >= 3 || v >= 3 ? MatchShape.Three : MatchShape.None;
        }

        // The shape at (r, c), shared by the swap and the refill matching; with mark, the partners
        // of its runs and square are marked for clearing. h is the horizontal run length.
        MatchShape ShapeAt(int r, int c, bool mark, out int h)
        {
            h = MatchX(r, c);
            int v = MatchY(r, c);
            // A square needs a partner beside and one above or below: without both no corner can close.
            bool s = h >= 2 && v >= 2 && MatchSquare(r, c);
            var shape = Classify(h, v, s);
            if (!mark || shape == MatchShape.None) return shape;
            if (h >= 3) MatchX(r, c, true);
            if (v >= 3) MatchY(r, c, true);
            if (s) MatchSquare(r, c, true);
            return shape;
        }

        // ---- Matching after a refill ----

        /// <summary>
        /// Matching of the whole board: columns from the left, each from the bottom. Without mark the
        /// first match ends the search; with mark every cell is visited and marked.
        /// </summary>
        public bool MatchAll(bool mark = false)
        {
            if (!mark) return AnyRefillMatch();
            var gc = gameControl;
            bool any = false;
            // Marking changes no tile: the partners taken first tell which cells have nothing to mark.
            TakePartners();
            for (int r = 0; r < gc.Row_InMap; r++)
                for (int c = 0; c < gc.Col_InMap; c++)
                {
                    if (gc.Box_Arr[r][c] == null || !RefillCellMatches(r, c) || !MatchAuto(r, c, mark)) continue;
                    if (!mark) return true;
                    any = true;
                }
            return any;
        }

        /// <summary>Matching of one cell in the refill scan; with mark it marks the partners and
        /// places the creation mark of its case (<see cref="BuildEff"/>).</summary>
        public bool MatchAuto(int r, int c, bool mark = false)
        {
            var gc = gameControl;
            var box = TileAt(r, c);
            if (box == null || gc.PaoPao_Arr[r][c] != null || box.m_bContract || box.rubberLv > 0
                || !BaseBox.IsMatchable(box.m_type, box.m_kind))
                return false;
            var shape = ShapeAt(r, c, mark, out int h);
            if (shape == MatchShape.None || !mark) return shape != MatchShape.None;
            if (shape == MatchShape.Three && box.m_kind == BaseBox.KindPlain)
            {
                gc.Status_Arr[r][c] = GameControl._Prepare_To_Clear_;
                return true;
            }
            BuildEff(r, c, shape switch
            {
                MatchShape.RowFive => Eff_RowFive,
                MatchShape.ColFive => Eff_ColFive,
                MatchShape.Cross => Eff_Cross,
                MatchShape.RowFour => Eff_RowFour,
                MatchShape.ColFour => Eff_ColFour,
                MatchShape.Square => Eff_Square,
                _ => h == 3 ? Eff_RowBall : Eff_ColBall,
            });
            return true;
        }

        /// <summary>
        /// Places the creation mark of a refill-scan case found at (r, c), the left or bottom end of
        /// its run. A run that already holds a creation mark (claimed) only leaves the cell cleared,
        /// so each run makes one special.
        /// </summary>
        public void BuildEff(int r, int c, int eff)
        {
            var st = gameControl.Status_Arr;
            switch (eff)
            {
                case Eff_RowFour: PlaceOrClaim(r, c, ClaimedX(r, c), r + 1, c, GameControl.__Create_Row_Clear_); break;
                case Eff_ColFour: PlaceOrClaim(r, c, ClaimedY(r, c), r, c + 2, GameControl.__Create_Col_Clear_); break;
                case Eff_RowFive: PlaceOrClaim(r, c, ClaimedX(r, c), r + 2, c, GameControl.__Create_Color_Row_Clear_); break;
                case Eff_ColFive: PlaceOrClaim(r, c, ClaimedY(r, c), r, c + 2, GameControl.__Create_Color_Col_Clear_); break;
                case Eff_RowBall: PlaceOrClaim(r, c, ClaimedX(r, c), r + 1, c, GameControl.__Create_Qiu_Clear_); break;
                case Eff_ColBall: PlaceOrClaim(r, c, ClaimedY(r, c), r, c + 1, GameControl.__Create_Qiu_Clear_); break;
                case Eff_Cross:
                    if (ClaimedX(r, c) || ClaimedY(r, c)) ClearUnlessCreator(r, c);
                    else st[r][c] = GameControl.__Create_Area_Clear_;
                    break;
                case Eff_Square:
                    st[r][c] = SquareClaimed(r, c) ? GameControl._Prepare_To_Clear_ : GameControl.__Create_Fly_Clear;
                    break;
            }
        }

        void PlaceOrClaim(int r, int c, bool claimed, int mr, int mc, int mark)
        {
            if (claimed) { ClearUnlessCreator(r, c); return; }
            var st = gameControl.Status_Arr;
            st[r][c] = GameControl._Prepare_To_Clear_;
            // The mark cell lies inside the run when (r, c) is its first cell in the scan order.
            if (gameControl.InBoard(mr, mc)) st[mr][mc] = mark;
        }

        void ClearUnlessCreator(int r, int c)
        {
            if (gameControl.Status_Arr[r][c] <= GameControl._Prepare_To_Clear_)
                gameControl.Status_Arr[r][c] = GameControl._Prepare_To_Clear_;
        }

        /// <summary>The horizontal run through (r, c) already holds a creation mark (the cell included).</summary>
        bool ClaimedX(int r, int c) => Claimed(r, c, 1, 0);

        /// <summary>The vertical run through (r, c) already holds a creation mark (the cell included).</summary>
        bool ClaimedY(int r, int c) => Claimed(r, c, 0, 1);

        /// <summary>The run of the tile's type through (r, c) along (dr, dc) holds a creation mark.</summary>
        bool Claimed(int r, int c, int dr, int dc)
        {
            var st = gameControl.Status_Arr;
            var box = gameControl.Box_Arr[r][c];
            int t = box.m_type, k = box.m_kind;
            if (st[r][c] > GameControl._Prepare_To_Clear_) return true;
            for (int side = -1; side <= 1; side += 2)
                for (int x = r + side * dr, y = c + side * dc; CheckSame(x, y, t, k); x += side * dr, y += side * dc)
                    if (st[x][y] > GameControl._Prepare_To_Clear_) return true;
            return false;
        }

        /// <summary>One of the 2x2 squares of the same type around (r, c) (below-left, below-right,
        /// above-left, above-right) already has a creation mark in one of its other cells. Only the
        /// tiles' types are compared.</summary>
        bool SquareClaimed(int r, int c)
        {
            int t = gameControl.Box_Arr[r][c].m_type;
            for (int dc = -1; dc <= 1; dc += 2)
                for (int dr = -1; dr <= 1; dr += 2)
                {
                    if (!SameType(r + dr, c, t) || !SameType(r, c + dc, t) || !SameType(r + dr, c + dc, t)) continue;
                    if (HasCreationMark(r + dr, c) || HasCreationMark(r, c + dc) || HasCreationMark(r + dr, c + dc)) return true;
                }
            return false;
        }

        bool SameType(int r, int c, int t)
        {
            var box = TileAt(r, c);
            return box != null && box.m_type == t;
        }

        bool HasCreationMark(int r, int c) => gameControl.Status_Arr[r][c] > GameControl._Prepare_To_Clear_;

        // ---- Swaps with specials ----

        /// <summary>
        /// A swap that involves a special (box1 and box2 already in their new cells): it counts when
        /// either carries a special, except a colour special with a tile of type 8 or more. With mark
        /// the special's cell is marked so it fires in the clear pass.
        /// </summary>
        public bool MatchSpical(BaseBox box1, BaseBox box2, bool mark = false)
        {
            var gc = gameControl;
            if (box1 == null || box2 == null) return false;
            if (gc.PaoPao_Arr[box1.m_row][box1.m_col] != null || gc.PaoPao_Arr[box2.m_row][box2.m_col] != null) return false;
            if (box1.m_specialType != SpecialType.No_Clear) return SpecialSwapCounts(box1, box2, mark);
            if (box2.m_specialType != SpecialType.No_Clear) return SpecialSwapCounts(box2, box1, mark);
            return false;
        }

        bool SpecialSwapCounts(BaseBox special, BaseBox other, bool mark)
        {
            bool counts = special.m_specialType != SpecialType.Color_Clear || other.m_type < BaseBox.TypeBlocker;
            if (counts && mark) gameControl.Status_Arr[special.m_row][special.m_col] = GameControl._Prepare_To_Clear_;
            return counts;
        }

        // ---- Adjacent hits ----

        /// <summary>Every cell being cleared hits the blockers next to it (rows from the bottom, each
        /// from the left).</summary>
        public void MatchObstacle()
        {
            var gc = gameControl;
            for (int c = 0; c < gc.Col_InMap; c++)
                for (int r = 0; r < gc.Row_InMap; r++)
                    MatchObstacle(r, c);
        }

        /// <summary>
        /// A cleared cell (status above 2, no cage) holding a tile without ice hits its four
        /// neighbours' blockers: colour-bound obstacles only for the tile's colour, other obstacles,
        /// bubble blockers, rubber and blocker tiles always.
        /// </summary>
        public void MatchObstacle(int r, int c)
        {
            var gc = gameControl;
            if (gc.Status_Arr[r][c] <= GameControl._Build_Special_ || gc.Cage_Arr[r][c] != null) return;
            var box = gc.Box_Arr[r][c];
            if (box == null || box.iceLv > 0) return;
            int t = box.m_type;
            HitNeighbour(r + 1, c, t);
            HitNeighbour(r - 1, c, t);
            HitNeighbour(r, c - 1, t);
            HitNeighbour(r, c + 1, t);
        }

        void HitNeighbour(int r, int c, int t)
        {
            var gc = gameControl;
            if (!gc.InBoard(r, c) || gc.Status_Arr[r][c] != GameControl._Available_) return;
            if (ObstacleTakesHit(gc.Obstacle_Arr[r][c], t) || gc.PaoPao_Arr[r][c] != null || TileTakesHit(r, c))
                gc.ObsStatus_Arr[r][c] = GameControl._Prepare_To_Clear_;
        }

        static bool ObstacleTakesHit(Obstacle obs, int t)
        {
            if (obs == null) return false;
            if (obs.m_kind == Obstacle.KindColorCarton) return obs.m_type == t;
            if (obs.m_kind == Obstacle.KindBig && obs.m_type == BigObstacle.TypeCloth) return ClothWants(obs, t);
            return true;
        }

        // A cloth rack is hit only by a colour it still holds, and then drops that colour.
        static bool ClothWants(Obstacle rack, int t)
        {
            if (rack is not BigObstacle big) return true;
            if (!big.ClothWants(t)) return false;
            // A rack that has taken its hit this cycle ignores the colour, so it cannot leak into a later hit.
            if (big.m_can) big.m_clearType = t;
            return true;
        }

        bool TileTakesHit(int r, int c)
        {
            var gc = gameControl;
            var box = gc.Box_Arr[r][c];
            if (box == null || gc.Cage_Arr[r][c] != null) return false;
            if (box.rubberLv > 0) return true;
            if (box.m_type != BaseBox.TypeBlocker) return false;
            int k = box.m_kind;
            return k == BaseBox.KindPlain || k == BaseBox.KindJelly || k == BaseBox.KindGrassBag
                || k == BaseBox.KindJamPot || k == BaseBox.KindGiftBox;
        }

        // ---- Cell tests used by the effects ----

        /// <summary>The cell is on the board and idle.</summary>
        public bool CheckAvail(int r, int c) => gameControl.InBoard(r, c) && gameControl.Status_Arr[r][c] == GameControl._Available_;

        /// <summary>The cell is on the board and being cleared or creating a special.</summary>
        public bool CheckPrepareClear(int r, int c) => gameControl.InBoard(r, c) && gameControl.Status_Arr[r][c] > GameControl._Build_Special_;
    }
}
