using System;
using System.Linq;
using Nestwell.Game;

namespace Nestwell.Tests.Board
{
    /// <summary>
    /// The picture alphabet of the hand-built test boards, rows drawn from the top, one character
    /// per cell: '1'..'6' colour tiles, 'o' ball, 'b' bottle, 'j' jelly, 'd' duck, 's' stone,
    /// 'g' gift box, 'R' 'C' 'A' 'K' 'F' row, column, area, colour and fly specials (on colour 1),
    /// 'c' a caged tile and 'p' a tile under a bubble blocker (both colour 1), '#' a one-layer carton
    /// on an empty cell, '.' an empty playable cell, '-' a pass-through cell (tiles fall through, none
    /// stays), '+' a spawner cell (new tiles start there), 'x' a solid cell (no cell at all).
    /// A board can be drawn straight onto a board (<see cref="Draw"/>) or entered into a level for
    /// the level set-up to build (<see cref="Enter"/>).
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
            switch (ch)
            {
                case 'x': gc.ChessBoard_Arr[r][c] = GameControl.__Not_Fill_Create_; return null;
                case '-': gc.ChessBoard_Arr[r][c] = GameControl.__Can_Fill_; return null;
                case '+': gc.ChessBoard_Arr[r][c] = GameControl.__Can_Create_; return null;
                case '.': return null;
                case '#':
                    var carton = Obstacle.Create(gc.objLayer, gc.GetPoint(r, c));
                    carton.m_row = r; carton.m_col = c;
                    carton.Init(Obstacle.TypeCarton, 1);
                    gc.Obstacle_Arr[r][c] = carton;
                    return null;
            }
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
                case 'c':
                    box.InitType(r, c, 1, 0);
                    var cage = Cage.Create(gc.objLayer, gc.GetPoint(r, c));
                    cage.m_row = r; cage.m_col = c;
                    cage.Init(1, 1);
                    gc.Cage_Arr[r][c] = cage;
                    break;
                case 'p':
                    box.InitType(r, c, 1, 0);
                    var bubble = PaoPao.Create(gc.objLayer, gc.GetPoint(r, c));
                    bubble.m_row = r; bubble.m_col = c;
                    bubble.Init(1, 1);
                    gc.PaoPao_Arr[r][c] = bubble;
                    break;
                default:
                    if (!IsColour(ch)) throw new ArgumentException("no tile for '" + ch + "'");
                    box.InitType(r, c, ch - '0', 0);
                    break;
            }
            return box;
        }

        /// <summary>True for the characters that draw a tile (a colour, a special, a blocker tile).</summary>
        public static bool IsTile(char ch) => IsColour(ch) || "objdsgRCAKFcp".IndexOf(ch) >= 0;

        static bool IsColour(char ch) => ch >= '1' && ch <= '6';

        /// <summary>
        /// Enters the picture into a level file of the picture's size, for the level set-up to build.
        /// A cell the level already lists a tile for keeps that tile; '.' is a cell the set-up fills
        /// (a level starts with every playable cell full).
        /// </summary>
        public static void Enter(MapData map, string[] rowsFromTop)
        {
            int height = rowsFromTop.Length;
            map.width = rowsFromTop[0].Length;
            map.height = height;
            if (map.boradData == null || map.boradData.Length != map.width * height) map.boradData = new int[map.width * height];
            for (int i = 0; i < height; i++)
                for (int x = 0; x < rowsFromTop[i].Length; x++)
                {
                    int y = height - 1 - i;
                    char ch = rowsFromTop[i][x];
                    if (IsTile(ch) && map.objBoxes.Any(b => b.x == x && b.y == y)) continue;
                    EnterCell(map, x, y, ch);
                }
        }

        static void EnterCell(MapData map, int x, int y, char ch)
        {
            ObjElement E(int kind, int type, int level) => new ObjElement { kind = kind, type = type, level = level, x = x, y = y };
            switch (ch)
            {
                case '.': break;
                case 'x': map.boradData[map.BoardIndex(x, y)] = GameControl.__Not_Fill_Create_; break;
                case '-': map.boradData[map.BoardIndex(x, y)] = GameControl.__Can_Fill_; break;
                case '+': map.boradData[map.BoardIndex(x, y)] = GameControl.__Can_Create_; break;
                case '#': map.objObstacles.Add(E(Obstacle.KindBox, Obstacle.TypeCarton, 1)); break;
                case 'o': map.objBoxes.Add(E(BaseBox.KindBall, 0, 0)); break;
                case 'b': map.objBoxes.Add(E(BaseBox.KindPlain, BaseBox.TypeBlocker, 0)); break;
                case 'j': map.objBoxes.Add(E(BaseBox.KindJelly, 0, 1)); break;
                case 'd': map.objBoxes.Add(E(BaseBox.KindDuck, 0, 0)); break;
                case 's': map.objBoxes.Add(E(BaseBox.KindStone, 1, 1)); break;
                case 'g': map.objObstacles.Add(E(Obstacle.FileKindGiftBox, 0, 1)); break;
                case 'R': map.objBoxes.Add(E(BaseBox.KindPlain, 1, (int)SpecialType.Row_Clear)); break;
                case 'C': map.objBoxes.Add(E(BaseBox.KindPlain, 1, (int)SpecialType.Col_Clear)); break;
                case 'A': map.objBoxes.Add(E(BaseBox.KindPlain, 1, (int)SpecialType.Area_Clear)); break;
                case 'K': map.objBoxes.Add(E(BaseBox.KindPlain, 1, (int)SpecialType.Color_Clear)); break;
                case 'F': map.objBoxes.Add(E(BaseBox.KindPlain, 1, (int)SpecialType.Fly_Clear)); break;
                case 'c':
                    map.objBoxes.Add(E(BaseBox.KindPlain, 1, 0));
                    map.objCage.Add(E(0, 1, 1));
                    break;
                case 'p':
                    map.objBoxes.Add(E(BaseBox.KindPlain, 1, 0));
                    map.objPaoPao.Add(E(0, 1, 1));
                    break;
                default:
                    if (!IsColour(ch)) throw new ArgumentException("no tile for '" + ch + "'");
                    map.objBoxes.Add(E(BaseBox.KindPlain, ch - '0', 0));
                    break;
            }
        }
    }
}
