using System;
using Nestwell.Game;

namespace Nestwell.Tests.Board
{
    /// <summary>
    /// The picture alphabet of the hand-built test boards, rows drawn from the top, one character
    /// per cell: '1'..'6' colour tiles, 'o' ball, 'b' bottle, 'j' jelly, 'd' duck, 's' stone,
    /// 'g' gift box, 'R' 'C' 'A' 'K' 'F' row, column, area, colour and fly specials (on colour 1),
    /// '.' an empty playable cell, 'x' a solid cell (no cell at all).
    /// </summary>
    static class BoardPicture
    {
        /// <summary>Builds the board's tiles from the picture (its size is the picture's).</summary>
        public static void Draw(GameControl gc, string[] rowsFromTop)
        {
            int height = rowsFromTop.Length;
            for (int i = 0; i < height; i++)
                for (int r = 0; r < rowsFromTop[i].Length; r++)
                    Put(gc, r, height - 1 - i, rowsFromTop[i][r]);
        }

        /// <summary>Puts what a picture character stands for into (r, c), replacing the tile there.</summary>
        public static BaseBox Put(GameControl gc, int r, int c, char ch)
        {
            var old = gc.Box_Arr[r][c];
            if (old != null) { gc.Box_Arr[r][c] = null; old.view.Destroy(); }
            if (ch == 'x') { gc.ChessBoard_Arr[r][c] = GameControl.__Not_Fill_Create_; return null; }
            if (ch == '.') return null;
            var box = gc.CreateBox(r, c);
            switch (ch)
            {
                case 'o': box.InitQiu(r, c); break;
                case 'b': box.InitType(r, c, BaseBox.TypeBlocker, 0); break;
                case 'j': box.InitJelly(r, c, 1); break;
                case 'd': box.InitDuck(r, c, 0); break;
                case 's': box.InitStone(r, c, 1, 1); break;
                case 'g': box.InitGiftBox(r, c, 1); break;
                case 'R': box.InitType(r, c, 1, (int)SpecialType.Row_Clear); break;
                case 'C': box.InitType(r, c, 1, (int)SpecialType.Col_Clear); break;
                case 'A': box.InitType(r, c, 1, (int)SpecialType.Area_Clear); break;
                case 'K': box.InitType(r, c, 1, (int)SpecialType.Color_Clear); break;
                case 'F': box.InitType(r, c, 1, (int)SpecialType.Fly_Clear); break;
                default:
                    if (ch < '1' || ch > '6') throw new ArgumentException("no tile for '" + ch + "'");
                    box.InitType(r, c, ch - '0', 0);
                    break;
            }
            return box;
        }
    }
}
