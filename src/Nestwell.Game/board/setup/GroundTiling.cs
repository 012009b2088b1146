using System;
using System.Collections.Generic;

namespace Nestwell.Game
{
    /// <summary>
    /// Corner auto-tiling of the board border: each corner point gets a piece number (value % 10)
    /// and an orientation (value / 10). The editor runs it over the cut-out cells; the grass layer
    /// runs it over the cells without grass.
    /// </summary>
    public static class GroundTiling
    {
        // Corner update per value and role (1 upper-left, 2 upper-right, 3 lower-left, 4 lower-right);
        // 0 in a slot means "keeps its value".
        static readonly Dictionary<int, int[]> Updates = new Dictionary<int, int[]>
        {
            [1] = new[] { 36, 25, 15, 6 },
            [3] = new[] { 42, 0, 0, 0 },
            [4] = new[] { 40, 0, 0, 0 },
            [5] = new[] { 23, 77, 17, 0 },
            [6] = new[] { 24, 67, 7, 0 },
            [7] = new[] { -1, 12, 12, 12 },
            [11] = new[] { 35, 26, 16, 5 },
            [15] = new[] { 57, 3, 0, 0 },
            [16] = new[] { 47, 4, 0, 0 },
            [17] = new[] { 2, 10, 0, 0 },
            [25] = new[] { 37, 0, 0, 0 },
            [26] = new[] { 27, 0, 0, 0 },
            [27] = new[] { 0, 0, 40, 32 },
            [37] = new[] { 0, 0, 42, 30 },
            [47] = new[] { 0, 40, 0, 2 },
            [57] = new[] { 0, 42, 0, -1 },
            [67] = new[] { 30, 12, 12, 12 },
            [77] = new[] { 32, 0, 10, 0 },
        };

        /// <summary>The corner grid before any cell is cut out, rows from the top.</summary>
        public static int[] Reset(int w, int h)
        {
            var g = new int[(w + 1) * (h + 1)];
            for (int cy = 0; cy <= h; cy++)
                for (int cx = 0; cx <= w; cx++)
                {
                    int v;
                    if (cy == 0)
                        v = cx == 0 ? 10 : (cx % 2 == 1 ? (cx == w ? 0 : 7) : (cx == w ? 2 : 17));
                    else if (cx == 0)
                        v = cy % 2 == 1 ? (cy == h ? 30 : 67) : (cy == h ? 32 : 77);
                    else if ((cx + cy) % 2 == 0)
                        v = cx == w && cy == h ? 40 : cx == w ? 47 : cy == h ? 27 : 11;
                    else
                        v = cx == w && cy == h ? 42 : cx == w ? 57 : cy == h ? 37 : 1;
                    g[cx + cy * (w + 1)] = v;
                }
            return g;
        }

        /// <summary>Applies a cut-out cell's update to one of its corners.</summary>
        public static int Update(int a, int role)
        {
            if (a % 10 == 0 || a % 10 == 2) return 8;
            if (!Updates.TryGetValue(a, out var row)) return a;
            int v = row[role - 1];
            return v == 0 ? a : v == -1 ? 0 : v;
        }

        /// <summary>
        /// Computes the corner grid of a w x h board; cutOut(x, yFromTop) says which cells are
        /// cut out. Cells are visited in rows from the top, each row from the left.
        /// </summary>
        public static int[] Compute(int w, int h, Func<int, int, bool> cutOutFromTop)
        {
            var g = Reset(w, h);
            int stride = w + 1;
            for (int row = 0; row < h; row++)
                for (int x = 0; x < w; x++)
                {
                    if (!cutOutFromTop(x, row)) continue;
                    int ul = x + row * stride, ur = ul + 1, ll = ul + stride, lr = ll + 1;
                    g[ul] = Update(g[ul], 1);
                    g[ur] = Update(g[ur], 2);
                    g[ll] = Update(g[ll], 3);
                    g[lr] = Update(g[lr], 4);
                }
            return g;
        }

        /// <summary>The border of a level: cut out every cell whose grid value is negative.</summary>
        public static int[] ForBoard(MapData map) =>
            Compute(map.width, map.height, (x, rowFromTop) => map.Cell(x, map.height - 1 - rowFromTop) < 0);
    }
}
