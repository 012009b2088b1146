using System;

namespace Nestwell.Game
{
    /// <summary>
    /// The unmarked match tests of the whole board (after a refill, and for every swap of the
    /// move search) from one look at each cell: the partner a cell offers (its tile's type and
    /// kind, or none) is taken once into a flat array, and the runs and squares are counted on it.
    /// The answers are those of <see cref="CheckSame"/>, <see cref="MatchAuto"/> and
    /// <see cref="MatchItem"/> without mark.
    /// </summary>
    public sealed partial class GameMatch
    {
        const int NoPartner = -1;
        // Row by row with a border of cells without partner around the board, so a run stops at
        // the edge with no test of its own: cell (r, c) is at (r + 1) * _stride + c + 1.
        int[] _partners = Array.Empty<int>();
        int _rows, _cols, _stride;

        // The partner a tile offers in a cell, as CheckSame sees it: none when it cannot match,
        // is falling, carries rubber or sits under a bubble blocker.
        static int PartnerOf(BaseBox box, PaoPao bubble)
        {
            if (box == null || bubble != null || box.m_moving || box.rubberLv > 0 || !BaseBox.IsMatchable(box.m_type, box.m_kind)) return NoPartner;
            return Kind(box);
        }

        // Type and kind of a matchable tile as one number (the kind is plain or ball).
        static int Kind(BaseBox box) => box.m_type * 2 + (box.m_kind == BaseBox.KindBall ? 1 : 0);

        /// <summary>Takes every cell's partner; valid until a tile, a blocker or the board changes.</summary>
        void TakePartners()
        {
            var gc = gameControl;
            _rows = gc.Row_InMap; _cols = gc.Col_InMap; _stride = _cols + 2;
            int size = (_rows + 2) * _stride;
            if (_partners.Length < size) _partners = new int[size];
            Array.Fill(_partners, NoPartner, 0, size);
            for (int r = 0; r < _rows; r++)
            {
                var boxes = gc.Box_Arr[r]; var bubbles = gc.PaoPao_Arr[r];
                for (int c = 0; c < _cols; c++) _partners[Cell(r, c)] = PartnerOf(boxes[c], bubbles[c]);
            }
        }

        int Cell(int r, int c) => (r + 1) * _stride + c + 1;

        // Inside the board or on its border only (runs and squares never look further).
        int PartnerAt(int r, int c) => _partners[Cell(r, c)];

        /// <summary>Whether the tile of kind k at (r, c) has a shape (a run of 3 or a square) on the taken partners.</summary>
        bool ShapeOnPartners(int r, int c, int k)
        {
            int h = 1, v = 1;
            for (int x = r - 1; PartnerAt(x, c) == k; x--) h++;
            for (int x = r + 1; PartnerAt(x, c) == k; x++) h++;
            if (h >= 3) return true;
            for (int y = c - 1; PartnerAt(r, y) == k; y--) v++;
            for (int y = c + 1; PartnerAt(r, y) == k; y++) v++;
            if (v >= 3) return true;
            if (h < 2 || v < 2) return false;
            for (int dc = -1; dc <= 1; dc += 2)
            {
                if (PartnerAt(r, c + dc) != k) continue;
                for (int dr = -1; dr <= 1; dr += 2)
                    if (PartnerAt(r + dr, c) == k && PartnerAt(r + dr, c + dc) == k) return true;
            }
            return false;
        }

        /// <summary>MatchAuto without mark, on the taken partners.</summary>
        bool RefillCellMatches(int r, int c)
        {
            var gc = gameControl;
            var box = gc.Box_Arr[r][c];
            if (box == null || gc.PaoPao_Arr[r][c] != null || box.m_bContract || box.rubberLv > 0
                || !BaseBox.IsMatchable(box.m_type, box.m_kind))
                return false;
            return ShapeOnPartners(r, c, Kind(box));
        }

        /// <summary>MatchAll without mark: whether any cell matches in the refill scan (the order
        /// does not matter when nothing is marked).</summary>
        bool AnyRefillMatch()
        {
            TakePartners();
            for (int r = 0; r < _rows; r++)
                for (int c = 0; c < _cols; c++)
                    if (RefillCellMatches(r, c)) return true;
            return false;
        }

        /// <summary>MatchItem without mark for the tile box standing in (r, c), on the taken partners.</summary>
        bool SwapCellMatches(BaseBox box, int r, int c)
        {
            var gc = gameControl;
            if (box == null || gc.PaoPao_Arr[r][c] != null || gc.Status_Arr[r][c] > GameControl._Build_Special_
                || !BaseBox.IsMatchable(box.m_type, box.m_kind))
                return false;
            return ShapeOnPartners(r, c, Kind(box));
        }

        /// <summary>CheckSwap on the taken partners: the two cells trade partners for the test.</summary>
        bool CheckSwapOnPartners(BaseBox box1, int r2, int c2)
        {
            var gc = gameControl;
            int r1 = box1.m_row, c1 = box1.m_col;
            var box2 = gc.Box_Arr[r2][c2];
            int i1 = Cell(r1, c1), i2 = Cell(r2, c2);
            int p1 = _partners[i1], p2 = _partners[i2];
            _partners[i1] = PartnerOf(box2, gc.PaoPao_Arr[r1][c1]);
            _partners[i2] = PartnerOf(box1, gc.PaoPao_Arr[r2][c2]);
            bool match = SwapCellMatches(box2, r1, c1) || SwapCellMatches(box1, r2, c2);
            _partners[i1] = p1; _partners[i2] = p2;
            return match;
        }

        /// <summary>Partners of kind k in a line from (r, c) along (dr, dc), the cell itself left out.</summary>
        internal int PartnersAlong(int r, int c, int dr, int dc, int k)
        {
            int n = 0;
            for (int x = r + dr, y = c + dc; PartnerAt(x, y) == k; x += dr, y += dc) n++;
            return n;
        }

        /// <summary>MatchX, MatchY and MatchSquare of (r, c) without mark, on the taken partners.</summary>
        internal void RunsOnPartners(int r, int c, out int h, out int v, out bool square)
        {
            var box = TileAt(r, c);
            h = v = 0; square = false;
            if (box == null || box.m_type < 0 || box.m_type > 7) return;
            h = v = 1;
            if (!BaseBox.IsMatchable(box.m_type, box.m_kind)) return;
            int k = Kind(box);
            h += PartnersAlong(r, c, -1, 0, k) + PartnersAlong(r, c, 1, 0, k);
            v += PartnersAlong(r, c, 0, -1, k) + PartnersAlong(r, c, 0, 1, k);
            for (int dc = -1; dc <= 1 && !square; dc += 2)
            {
                if (PartnerAt(r, c + dc) != k) continue;
                for (int dr = -1; dr <= 1; dr += 2)
                    if (PartnerAt(r + dr, c) == k && PartnerAt(r + dr, c + dc) == k) { square = true; break; }
            }
        }

        /// <summary>The partner kind of a tile that can match, or none.</summary>
        internal static int KindOf(BaseBox box) => box != null && BaseBox.IsMatchable(box.m_type, box.m_kind) ? Kind(box) : NoPartner;

        /// <summary>The tiles of (r1, c1) and (r2, c2) were exchanged in Box_Arr (or back): their cells' partners follow.</summary>
        internal void RetakePartners(int r1, int c1, int r2, int c2)
        {
            var gc = gameControl;
            _partners[Cell(r1, c1)] = PartnerOf(gc.Box_Arr[r1][c1], gc.PaoPao_Arr[r1][c1]);
            _partners[Cell(r2, c2)] = PartnerOf(gc.Box_Arr[r2][c2], gc.PaoPao_Arr[r2][c2]);
        }

        /// <summary>For the move search: takes the partners once, then tests swaps on them until the board changes.</summary>
        internal void BeginSwapTests() => TakePartners();

        /// <summary>CheckSwap after <see cref="BeginSwapTests"/>, with the board unchanged since.</summary>
        internal bool CheckSwapTaken(BaseBox box1, int r2, int c2) => CheckSwapOnPartners(box1, r2, c2);
    }
}
