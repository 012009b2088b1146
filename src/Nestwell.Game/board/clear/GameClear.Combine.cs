using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>
    /// Specials swapped together (or a colour special with a plain tile) fire one combined effect
    /// centred on the swap. Like the single effects they only mark; the clear pass removes.
    /// </summary>
    public sealed partial class GameClear
    {
        const SpecialType None = SpecialType.No_Clear, Row = SpecialType.Row_Clear, Col = SpecialType.Col_Clear,
            Area = SpecialType.Area_Clear, Color = SpecialType.Color_Clear, Fly = SpecialType.Fly_Clear;

        static bool IsLine(SpecialType s) => s == Row || s == Col;

        /// <summary>
        /// Takes a swapped pair (box1 the tile the player moved, both already in their new cells)
        /// when it is a combination, and fires it. Sets m_superTime: the seconds the swap waits
        /// before its clear pass, or -1 when the combination drives the clear pass itself.
        /// </summary>
        public bool MatchSuper(BaseBox box1, BaseBox box2)
        {
            var gc = gameControl;
            if (box1 == null || box2 == null) return false;
            var s1 = box1.m_specialType;
            var s2 = box2.m_specialType;

            if (s1 == Color && s2 == Color)
            {
                ClearBoth(box1, box2);
                MatchAll(box1.m_row, box1.m_col);
                gc.m_superTime = 0.8f;
                return true;
            }
            if (s1 == Color) return ColorWith(box1, box2);
            if (s2 == Color) return ColorWith(box2, box1);

            if (s1 == Fly || s2 == Fly)
            {
                // A fly with a plain tile is no combination, but leaves the swap's wait at 0.1.
                gc.m_superTime = 0.1f;
                if (s1 == None || s2 == None) return false;
                int x = box1.m_row, y = box1.m_col;
                if (s1 == Fly && s2 == Fly)
                {
                    ClearBoth(box1, box2);
                    FlyFly(x, y);
                    return true;
                }
                var other = s1 == Fly ? s2 : s1;
                ClearBoth(box1, box2);
                if (other == Row) FlyRow(x, y);
                else if (other == Col) FlyCol(x, y);
                else FlyArea(x, y);
                return true;
            }

            if (s1 == None || s2 == None) return false;
            {
                int x = box1.m_row, y = box1.m_col;
                ClearBoth(box1, box2);
                if (IsLine(s1) && IsLine(s2)) { MatchColRow(x, y, true); gc.m_superTime = 0.8f; }
                else if (s1 == Area && s2 == Area) { MatchBombBomb(x, y); gc.m_superTime = 0.9f; }
                else { MatchBombCol(x, y); gc.m_superTime = 0.8f; }
                return true;
            }
        }

        /// <summary>A colour special (centre of the combination) swapped with other: a special, a plain tile or a ball.</summary>
        bool ColorWith(BaseBox colour, BaseBox other)
        {
            var gc = gameControl;
            int x = colour.m_row, y = colour.m_col;
            var s = other.m_specialType;
            if (s == None)
            {
                // Bottles and the other blocker tiles have no colour to take.
                if (other.m_type > BaseBox.TypeBall) return false;
                colour.m_specialType = None;
                gc.m_superTime = MatchColor(x, y, other.m_type, other.m_kind);
                return true;
            }
            colour.m_specialType = None;
            gc.Status_Arr[other.m_row][other.m_col] = GameControl._Prepare_To_Clear_;
            if (IsLine(s)) gc.m_superTime = MatchColorCol(x, y);
            else if (s == Area) gc.m_superTime = MatchColorArea(x, y);
            else gc.m_superTime = MatchColorFly(x, y);
            return true;
        }

        /// <summary>Both specials are spent and hidden; the combination's marks clear their cells.</summary>
        static void ClearBoth(BaseBox box1, BaseBox box2)
        {
            box1.m_specialType = None;
            box2.m_specialType = None;
            HideTile(box1);
            HideTile(box2);
        }

        // ---- Colour with colour ----

        /// <summary>Two colour specials: every cell of the board.</summary>
        public void MatchAll(int x, int y)
        {
            var gc = gameControl;
            bool grass = gc.GrassBg_Arr[x][y];
            for (int cy = 0; cy < gc.Col_InMap; cy++)
                for (int cx = 0; cx < gc.Row_InMap; cx++)
                {
                    if (grass) Grass(cx, cy);
                    MarkAvail(cx, cy);
                }
            Sound("color_color");
            gameAction.DbColorAction(x, y);
        }

        // ---- Colour with a special: every tile of one colour becomes that special and fires ----

        /// <summary>Colour with a row or column special: the tiles become row or column clears at random.</summary>
        public float MatchColorCol(int x, int y) => ColorSpread(x, y, ColorSpreadKind.Line);

        /// <summary>Colour with an area special: the tiles become area clears.</summary>
        public float MatchColorArea(int x, int y) => ColorSpread(x, y, ColorSpreadKind.Area);

        /// <summary>Colour with a fly special: the tiles become fly clears.</summary>
        public float MatchColorFly(int x, int y) => ColorSpread(x, y, ColorSpreadKind.Fly);

        enum ColorSpreadKind { Line, Area, Fly }

        /// <summary>
        /// Trails run from the colour special to every tile of a colour on the board and turn each
        /// into a special; one after another they are then fired through the clear pass, the last
        /// with the refill. -1 when trails run (they drive the clear pass), 1 when the colour has no tile.
        /// </summary>
        float ColorSpread(int x, int y, ColorSpreadKind kind)
        {
            var gc = gameControl;
            HideTile(gc.Box_Arr[x][y]);
            gameAction.ColorAction(x, y);
            Sound("color_begin");
            var anim = Spawn(ColorAnim, x, y);
            gc.Status_Arr[x][y] = GameControl._Prepare_To_Clear_;
            int colour = GetColorType();

            int total = CountColour(colour);

            int n = 0;
            for (int cy = 0; cy < gc.Col_InMap; cy++)
                for (int cx = 0; cx < gc.Row_InMap; cx++)
                {
                    if (!gameMatch.CheckSame(cx, cy, colour, 0)) continue;
                    n++;
                    var box = gc.Box_Arr[cx][cy];
                    int tx = cx, ty = cy;
                    bool last = n == total;
                    RunTrail(x, y, tx, ty, n, () =>
                    {
                        gameAction.BuildAction(tx, ty);
                        if (Gone(box) || gc.Cage_Arr[tx][ty] != null || box.iceLv > 0 || box.rubberLv > 0) return;
                        box.SetSpecial(SpreadSpecial(kind));
                        Utils.popScale(box.view, 0, 1);
                    });
                    // Arrival is at n*0.06 + 0.5 s; the trail goes 0.5 s later, the tile fires N*0.06 + 0.5 s after that.
                    After(n * 0.06f + 0.5f + 0.5f + total * 0.06f + 0.5f, () =>
                    {
                        if (!Gone(box) && gc.Box_Arr[box.m_row][box.m_col] == box)
                            gc.Status_Arr[box.m_row][box.m_col] = GameControl._Prepare_To_Clear_;
                        if (!last) { gc.DoClear(false); return; }
                        if (kind != ColorSpreadKind.Fly) gc.doingColor = false;
                        gc.DoClear(true);
                        // The last pass may start no refill of its own (nothing cleared), so a parked one runs here.
                        if (kind != ColorSpreadKind.Fly) gc.PickUpParkedRefill();
                    });
                }

            After(total * 0.06f + 0.6f, () =>
            {
                EndColorAnim(anim);
                gameAction.ColorEnd(x, y);
                After(0.6f, () => Remove(anim));
            });
            return total > 0 ? -1f : 1f;
        }

        static SpecialType SpreadSpecial(ColorSpreadKind kind)
        {
            switch (kind)
            {
                case ColorSpreadKind.Area: return Area;
                case ColorSpreadKind.Fly: return Fly;
                default: return Rng.Range(0, 2) == 1 ? Col : Row;
            }
        }

        // ---- Fly with a special ----

        /// <summary>Two flies: the 3 x 3 square round the cell, then three plain flies 0.2 s apart.</summary>
        public void FlyFly(int x, int y)
        {
            MarkSquare(x, y, 1, grass: false, cutCorners: false);
            After(0.2f, () => MatchFly(x, y, LandCell));
            After(0.4f, () => MatchFly(x, y, LandCell));
            After(0.6f, () => MatchFly(x, y, LandCell));
        }

        /// <summary>Fly with a row special: one fly that clears its target's row.</summary>
        public void FlyRow(int x, int y) { MarkAvail(x, y); MatchFly(x, y, LandRow); }

        /// <summary>Fly with a column special: one fly that clears its target's column.</summary>
        public void FlyCol(int x, int y) { MarkAvail(x, y); MatchFly(x, y, LandCol); }

        /// <summary>Fly with an area special: one fly that clears the area round its target.</summary>
        public void FlyArea(int x, int y) { MarkAvail(x, y); MatchFly(x, y, LandArea); }

        // ---- Lines and areas ----

        /// <summary>Two line specials: the row and the column through the cell.</summary>
        public void MatchColRow(int x, int y, bool action)
        {
            gameAction.ColColAction(x, y);
            Sound("col_col");
            After(0.6f, () =>
            {
                MatchRow(x, y, action);
                MatchCol(x, y, action);
            });
        }

        /// <summary>A line with an area special: three rows and three columns through the cell.</summary>
        public void MatchBombCol(int x, int y)
        {
            var gc = gameControl;
            bool grass = gc.GrassBg_Arr[x][y];
            gameAction.BombColAction(x, y);
            Sound("col_bomb");
            After(0.6f, () =>
            {
                for (int cy = y - 1; cy <= y + 1; cy++)
                {
                    if (cy < 0 || cy >= gc.Col_InMap) continue;
                    if (grass) Grass(x, cy);
                    MatchRow(x, cy, true);
                }
                for (int cx = x - 1; cx <= x + 1; cx++)
                {
                    if (cx < 0 || cx >= gc.Row_InMap) continue;
                    if (grass) Grass(cx, y);
                    MatchCol(cx, y, true);
                }
            });
        }

        /// <summary>Two area specials: the 7 x 7 square round the cell without its corners, 45 cells.</summary>
        public void MatchBombBomb(int x, int y)
        {
            Sound("m_super");
            MarkSquare(x, y, 3, gameControl.GrassBg_Arr[x][y], cutCorners: true);
            gameAction.DbBombAction(x, y);
        }
    }
}
