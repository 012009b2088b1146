using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Specials firing: line, area, colour and fly clears, the ball's explosion and the energy
    /// meter's flyer. Effects never remove tiles themselves: they mark cells (Status_Arr 3) and
    /// blockers (ObsStatus_Arr 3) and leave the removing to the clear pass, which they call again
    /// when a timed chain ends. A cell is (x, y): x the column from the left, y the row from the
    /// bottom. The swap combinations are in GameClear.Combine.cs.
    /// </summary>
    public sealed partial class GameClear
    {
        public const string FlyPiece = "m3game/effect/fly/flyBox";
        public const string EnergyPiece = "m3game/effect/fly/flyBox2";
        public const string SelectRing = "m3game/effect/select/quan";
        public const string ColorAnim = "m3game/effect/colorLine/color";
        public const string ColorTrail = "m3game/effect/colorLine/trail";

        /// <summary>Seconds from a special's turn in the special pass to its effect.</summary>
        const float FireDelay = 0.1f;
        /// <summary>What a fly clears where it lands (MatchFly's eff): the cell, its row, its column or the area round it.</summary>
        const int LandCell = 0, LandRow = 5, LandCol = 6, LandArea = 7;

        public readonly GameControl gameControl;

        public GameClear(GameControl control) { gameControl = control; }

        GameMatch gameMatch => gameControl.gameMatch;
        GameAction gameAction => gameControl.gameAction;
        GameDoObj gameDoObj => gameControl.gameDoObj;
        View EffectRoot => gameControl.m_actionRoot ?? gameControl.view;

        static void Sound(string name) => AudioManger.getInstance().PlaySound(name, 0);

        /// <summary>A timed step of an effect; it dies with the board.</summary>
        void After(float seconds, Action action) => Tween.DelayedCall(seconds, action, gameControl.view);

        bool OnBoard(int x, int y) => gameControl.InBoard(x, y);

        void Grass(int x, int y) { if (OnBoard(x, y)) gameDoObj.SetGrassBg(x, y); }

        /// <summary>An effect view under the effect layer at a cell's point (null when it has no template).</summary>
        View Spawn(string path, int x, int y)
        {
            var v = Resources.Instantiate(path, EffectRoot);
            if (v != null) v.localPosition = gameControl.GetPoint(x, y);
            return v;
        }

        /// <summary>An effect view under the effect layer; a bare view of that name when it has no template, so its tweens still run.</summary>
        View SpawnOrBare(string path, string name) => Resources.Instantiate(path, EffectRoot) ?? new View(name, EffectRoot);

        static bool Gone(BaseBox b) => b == null || b.view == null || b.view.destroyed;

        static void Remove(View v) { if (v != null && !v.destroyed) v.Destroy(); }

        // ---- Marking ----

        /// <summary>
        /// Marks one cell: a special being built there only gets its status back; an obstacle or
        /// bubble blocker takes the hit instead of the tile under it; a blocker tile takes a hit
        /// and is cleared. Cells outside the board are ignored. The clear level is not used.
        /// </summary>
        public void MarkAvail(int x, int y, int level = 0)
        {
            var gc = gameControl;
            if (!OnBoard(x, y)) return;
            int st = gc.Status_Arr[x][y];
            if (st == GameControl._Build_Special_) { gc.Status_Arr[x][y] = GameControl._Available_; return; }
            if (st != GameControl._Available_) return;
            if (gc.Obstacle_Arr[x][y] != null || gc.PaoPao_Arr[x][y] != null)
            {
                gc.ObsStatus_Arr[x][y] = GameControl._Prepare_To_Clear_;
                return;
            }
            var box = gc.Box_Arr[x][y];
            if (box != null && box.m_type > BaseBox.TypeBall) gc.ObsStatus_Arr[x][y] = GameControl._Prepare_To_Clear_;
            gc.Status_Arr[x][y] = GameControl._Prepare_To_Clear_;
        }

        // ---- The special pass ----

        /// <summary>
        /// Fires every special (and explodes every ball) whose cell is being cleared, rows from the
        /// bottom and each row from the left; a tile under a cage, ice or rubber waits until its
        /// cover is gone. Returns the seconds the clear pass must wait, or -1 when nothing fired.
        /// </summary>
        public float DoSpecial()
        {
            var gc = gameControl;
            float wait = -1;
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                {
                    var box = gc.Box_Arr[x][y];
                    if (box == null || gc.Cage_Arr[x][y] != null || box.iceLv > 0 || box.rubberLv > 0) continue;
                    if (gc.Status_Arr[x][y] < GameControl._Prepare_To_Clear_) continue;
                    if (box.m_specialType == SpecialType.No_Clear && box.m_kind != BaseBox.KindBall) continue;
                    wait = Fire(box, x, y, wait);
                }
            return wait;
        }

        /// <summary>Fires the special or ball at (cx, cy); its delayed clears capture the cell only here,
        /// so the cells that are merely cleared cost nothing.</summary>
        float Fire(BaseBox box, int cx, int cy, float wait)
        {
            if (box.m_specialType != SpecialType.No_Clear)
            {
                gameAction.CoinAtion(cx, cy);
                wait = Math.Max(wait, 0.2f);
                switch (box.m_specialType)
                {
                    case SpecialType.Row_Clear:
                        After(FireDelay, () => { MatchRow(cx, cy, true); Sound("hengshu"); });
                        break;
                    case SpecialType.Col_Clear:
                        After(FireDelay, () => { MatchCol(cx, cy, true); Sound("hengshu"); });
                        break;
                    case SpecialType.Area_Clear:
                        After(FireDelay, () => { MatchArea(cx, cy); Sound("bomb"); });
                        break;
                    case SpecialType.Fly_Clear:
                        After(FireDelay, () => MatchFly(cx, cy, LandCell));
                        break;
                    case SpecialType.Color_Clear:
                        // The colour is chosen now, so the wait matches what it will clear;
                        // the later colour clear of a pass sets the wait.
                        int colour = GetColorType();
                        wait = MatchColorTime(colour);
                        After(FireDelay, () => MatchColor(cx, cy, colour, 0));
                        break;
                }
                box.m_specialType = SpecialType.No_Clear;
            }
            else if (box.m_kind == BaseBox.KindBall)
            {
                After(FireDelay, () => MatchQiqiu(cx, cy));
                After(2 * FireDelay, () => Sound("m_qiqiu"));
                gameAction.QiuBombAtion(cx, cy);
                box.m_kind = BaseBox.KindPlain;
                wait = Math.Max(wait, 0.3f);
            }
            return wait;
        }

        // ---- Line clears ----

        /// <summary>Clears row y through (x, y), stopping at the first open jelly on each side; grass flows along it.</summary>
        public void MatchRow(int x, int y, bool action)
        {
            MatchLine(x, y, true);
            if (action) gameAction.HengAction(x, y);
        }

        /// <summary>Clears column x through (x, y), stopping at the first open jelly on each side; grass flows along it.</summary>
        public void MatchCol(int x, int y, bool action)
        {
            MatchLine(x, y, false);
            if (action) gameAction.ShuAction(x, y);
        }

        // One walk for both directions: along is the coordinate that changes (x for a row).
        void MatchLine(int x, int y, bool row)
        {
            var gc = gameControl;
            int start = row ? x : y;
            int length = row ? gc.Row_InMap : gc.Col_InMap;
            (int, int) Cell(int i) => row ? (i, y) : (x, i);

            int upper = length;
            for (int i = start; i < length; i++)
            {
                var (cx, cy) = Cell(i);
                MarkAvail(cx, cy);
                if (i != start && StopsLine(cx, cy)) { upper = i; break; }
            }
            int lower = 0;
            for (int i = start; i >= 0; i--)
            {
                var (cx, cy) = Cell(i);
                MarkAvail(cx, cy);
                if (i != start && StopsLine(cx, cy)) { lower = i + 1; break; }
            }

            // Grass flows outward from the nearest grassy cell on each side to the line's end.
            for (int i = start; i < length; i++)
            {
                var (cx, cy) = Cell(i);
                if (!OnBoard(cx, cy) || !gc.GrassBg_Arr[cx][cy]) continue;
                for (int j = i; j < upper; j++) { var (gx, gy) = Cell(j); Grass(gx, gy); }
                break;
            }
            for (int i = start; i >= 0; i--)
            {
                var (cx, cy) = Cell(i);
                if (!OnBoard(cx, cy) || !gc.GrassBg_Arr[cx][cy]) continue;
                for (int j = i; j >= lower; j--) { var (gx, gy) = Cell(j); Grass(gx, gy); }
                break;
            }
        }

        /// <summary>An uncovered jelly takes a line's hit and shields what lies beyond it.</summary>
        bool StopsLine(int x, int y)
        {
            var gc = gameControl;
            if (!OnBoard(x, y)) return false;
            var box = gc.Box_Arr[x][y];
            return box != null && box.m_kind == BaseBox.KindJelly && box.iceLv <= 0 && box.rubberLv <= 0
                && gc.PaoPao_Arr[x][y] == null;
        }

        /// <summary>Row and column through the cell 0.1 s later, with no combination effect.</summary>
        public void MatchColRowBag(int x, int y)
        {
            After(FireDelay, () =>
            {
                MatchRow(x, y, true);
                MatchCol(x, y, true);
            });
        }

        // ---- Area and ball ----

        /// <summary>The 5 x 5 square round the cell without its corners: 21 cells.</summary>
        public void MatchArea(int x, int y)
        {
            MarkSquare(x, y, 2, OnBoard(x, y) && gameControl.GrassBg_Arr[x][y], cutCorners: true);
            gameAction.BombAction(x, y);
        }

        /// <summary>A ball's explosion: the eight cells round it.</summary>
        public void MatchQiqiu(int x, int y) =>
            MarkSquare(x, y, 1, OnBoard(x, y) && gameControl.GrassBg_Arr[x][y], cutCorners: false, withCentre: false);

        /// <summary>
        /// Marks the square of the given reach round a cell, rows from the bottom and each row from
        /// the left; grass reaches each cell just before its mark when the effect started on grass.
        /// </summary>
        void MarkSquare(int x, int y, int reach, bool grass, bool cutCorners, bool withCentre = true)
        {
            for (int dy = -reach; dy <= reach; dy++)
                for (int dx = -reach; dx <= reach; dx++)
                {
                    if (cutCorners && Math.Abs(dx) == reach && Math.Abs(dy) == reach) continue;
                    if (!withCentre && dx == 0 && dy == 0) continue;
                    if (grass) Grass(x + dx, y + dy);
                    MarkAvail(x + dx, y + dy);
                }
        }
    }
}
