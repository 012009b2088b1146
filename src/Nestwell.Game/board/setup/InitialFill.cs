using System;
using System.Collections.Generic;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Chooses the starting colours so that the board begins without a ready-made match: no run of
    /// three in a row or column and no 2 x 2 square of one colour.
    /// </summary>
    public static class InitialFill
    {
        /// <summary>
        /// Fills every 0 entry of colors ([r][c], w x h; -1 = no tile, >0 = fixed colour) in rows
        /// from the bottom, each from the left. Each cell tries the bag's colours in random order and
        /// takes the first that makes no match; the taken colour leaves the bag. When no colour fits,
        /// the cell takes the bag's first colour (or -1 with an empty bag) so the level still starts.
        /// </summary>
        public static void Choose(int[][] colors, int w, int h, List<int> bag, List<int> elementSet)
        {
            for (int c = 0; c < h; c++)
                for (int r = 0; r < w; r++)
                {
                    if (colors[r][c] != 0) continue;
                    elementSet.Clear();
                    elementSet.AddRange(bag);
                    int chosen = -1;
                    while (elementSet.Count > 0)
                    {
                        int t = elementSet[Nestwell.Engine.Rng.Range(0, elementSet.Count)];
                        elementSet.RemoveAll(v => v == t);
                        if (!MakesMatch(colors, w, h, r, c, t)) { chosen = t; break; }
                    }
                    if (chosen == -1 && bag.Count > 0) chosen = bag[0];
                    colors[r][c] = chosen;
                    if (chosen > 0) bag.Remove(chosen);
                }
        }

        /// <summary>Whether colour t at (r, c) would complete a run of three or a 2 x 2 square.</summary>
        public static bool MakesMatch(int[][] colors, int w, int h, int r, int c, int t)
        {
            bool Is(int x, int y) => x >= 0 && x < w && y >= 0 && y < h && colors[x][y] == t;
            int hor = 1;
            for (int x = r - 1; Is(x, c); x--) hor++;
            for (int x = r + 1; Is(x, c); x++) hor++;
            if (hor >= 3) return true;
            int ver = 1;
            for (int y = c - 1; Is(r, y); y--) ver++;
            for (int y = c + 1; Is(r, y); y++) ver++;
            if (ver >= 3) return true;
            // Squares with the cell below first (left column, then right), then with the cell above.
            if (Is(r, c - 1) && ((Is(r - 1, c) && Is(r - 1, c - 1)) || (Is(r + 1, c) && Is(r + 1, c - 1)))) return true;
            if (Is(r, c + 1) && ((Is(r - 1, c) && Is(r - 1, c + 1)) || (Is(r + 1, c) && Is(r + 1, c + 1)))) return true;
            return false;
        }
    }
}
