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
                    int cx = x, cy = y;
                    if (box.m_specialType != SpecialType.No_Clear)
                    {
                        gameAction.CoinAtion(x, y);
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
                        gameAction.QiuBombAtion(x, y);
                        box.m_kind = BaseBox.KindPlain;
                        wait = Math.Max(wait, 0.3f);
                    }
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

        // ---- Fly ----

        /// <summary>
        /// The fly clear: hits its four neighbours, then a paper plane takes off and lands on a cell
        /// the level's targets want; on landing it clears that cell (eff 0), its row (5), its column
        /// (6) or the area round it (7).
        /// </summary>
        public void MatchFly(int x, int y, int eff)
        {
            var gc = gameControl;
            bool hasGrass = OnBoard(x, y) && gc.GrassBg_Arr[x][y];
            MarkAvail(x + 1, y);
            MarkAvail(x, y + 1);
            MarkAvail(x - 1, y);
            MarkAvail(x, y - 1);
            gameAction.FlyAction(x, y);
            Sound("rookie_fly");
            if (hasGrass) { Grass(x + 1, y); Grass(x, y + 1); Grass(x - 1, y); Grass(x, y - 1); }
            gc.m_flyCount++;
            After(FireDelay, () => LaunchFly(x, y, eff, hasGrass));
        }

        void LaunchFly(int x, int y, int eff, bool hasGrass)
        {
            var gc = gameControl;
            var (tx, ty) = SearchTarget(hasGrass);
            gc.FlySearch_Arr[tx][ty]++;
            var start = gc.GetPoint(x, y);
            var end = gc.GetPoint(tx, ty);
            var piece = SpawnOrBare(FlyPiece, "flyBox");
            piece.localPosition = start;
            var (aimed, ring) = AimAt(tx, ty);

            float sx = tx < x ? 1 : -1, sy = ty < y ? 1 : -1;
            var path = new[]
            {
                end + new Vector3(2, -2, 0),
                start + new Vector3(sx * 300, sy * 300, 0),
                start + new Vector3(sx * 300, -sy * 300, 0),
            };
            float d = MathF.Sqrt((tx - x) * (tx - x) + (ty - y) * (ty - y)) * 0.75f * 0.1f + 0.8f;
            Tween.Sequence(piece)
                .Append(piece.TweenPath(path, d, local: true).SetEase(Ease.Linear).SetOrientToPath(0.01f))
                .Append(piece.TweenScale(0f, 0.2f).SetEase(Ease.Linear))
                .SetEase(Ease.InSine)
                .OnComplete(() =>
                {
                    gc.FlySearch_Arr[tx][ty]--;
                    Land(piece, ring, aimed, tx, ty, hasGrass);
                    switch (eff)
                    {
                        case LandRow: MatchRow(tx, ty, true); Sound("hengshu"); break;
                        case LandCol: MatchCol(tx, ty, true); Sound("hengshu"); break;
                        case LandArea: MatchArea(tx, ty); Sound("bomb"); break;
                        default: Sound("game_fly_end"); MarkAvail(tx, ty); break;
                    }
                    gc.DoClear(true);
                });
        }

        /// <summary>The energy meter's flyer: from the meter to a cell the targets want, which it clears.</summary>
        public void FlyEnergy()
        {
            var gc = gameControl;
            bool hasGrass = false;
            for (int i = 0; i < gc.m_targetNum && i < gc.m_collectTargets.Count; i++)
                if (gc.m_collectTargets[i].type == TargetKind.Grass) hasGrass = true;
            var (tx, ty) = SearchTarget(hasGrass);
            var start = EnergyStart(out bool fromAbove);
            Sound("m_energy");
            var piece = SpawnOrBare(EnergyPiece, "flyBox2");
            piece.localPosition = start;
            piece.TweenRotateBy(-2880, 2f).SetEase(Ease.Linear);
            // The curve swings away from the meter before it turns to the board; a meter above the
            // board's middle swings down instead of up.
            float up = fromAbove ? -1 : 1;
            var path = new[]
            {
                gc.GetPoint(tx, ty),
                start + new Vector3(-100, up * 250, 0),
                start + new Vector3(50, up * 600, 0),
            };
            var (aimed, ring) = AimAt(tx, ty);
            gc.m_flyCount++;
            var icon = gc.m_timeFlyObj;
            icon?.SetActive(false);
            gc.ResetEnergy();

            Tween.Sequence(piece)
                .Append(piece.TweenScale(2f, 0.2f))
                .Append(piece.TweenPath(path, 1f, local: true).SetEase(Ease.InSine))
                .Insert(0.8f, piece.TweenScale(1.5f, 0.4f))
                .OnComplete(() =>
                {
                    if (icon != null && !icon.destroyed) { icon.SetActive(true); Utils.popScale(icon, 0, 1); }
                    Land(piece, ring, aimed, tx, ty, hasGrass);
                    MarkAvail(tx, ty);
                    gc.DoClear(true);
                });
        }

        /// <summary>A flying piece's target tile is held for it and a ring marks where it will land.</summary>
        (BaseBox aimed, View ring) AimAt(int tx, int ty)
        {
            var aimed = gameControl.Box_Arr[tx][ty];
            if (aimed != null) aimed.m_aim = true;
            return (aimed, Spawn(SelectRing, tx, ty));
        }

        /// <summary>A flying piece lands: it and its ring go with a spark, its tile is free again, grass it carries spreads there.</summary>
        void Land(View piece, View ring, BaseBox aimed, int tx, int ty, bool grass)
        {
            Remove(piece);
            Remove(ring);
            gameControl.m_flyCount--;
            gameAction.FlySpark(tx, ty);
            if (!Gone(aimed)) aimed.m_aim = false;
            if (grass) Grass(tx, ty);
        }

        /// <summary>Design point of the meter when the screen has no meter icon to start from.</summary>
        static readonly Vector2 EnergyDesignPoint = new Vector2(-530, -196);

        /// <summary>Where the energy flyer starts, in the effect layer's units: the meter's fly icon.</summary>
        Vector3 EnergyStart(out bool fromAbove)
        {
            var gc = gameControl;
            var root = EffectRoot;
            var icon = gc.m_timeFlyObj;
            if (icon != null && !icon.destroyed)
            {
                var p = icon.position;
                var local = root.WorldToLocal(new Vector2(p.X, p.Y));
                fromAbove = local.Y > 0;
                return new Vector3(local.X, local.Y, 0);
            }
            fromAbove = false;
            return new Vector3(EnergyDesignPoint.X * (2 - gc.m_winScale), EnergyDesignPoint.Y, 0);
        }

        // ---- Fly targets ----

        readonly List<(int x, int y)> _candidates = new List<(int, int)>();

        /// <summary>
        /// The cell a flying piece heads for: a candidate of any target still open (grass only when
        /// the fly started on grass), else any playable cell; drawn uniformly, so a cell listed twice
        /// is twice as likely. Cells another piece heads for are skipped where the kind asks for it.
        /// </summary>
        public (int x, int y) SearchTarget(bool hasGrass)
        {
            var gc = gameControl;
            _candidates.Clear();
            for (int i = 0; i < gc.m_targetNum && i < gc.m_collectTargets.Count && i < gc.m_targetCounts.Length; i++)
            {
                if (gc.m_targetCounts[i] <= 0) continue;
                int kind = gc.m_collectTargets[i].type;
                if (kind == TargetKind.Grass && !hasGrass) continue;
                AddCandidates(kind);
            }
            if (_candidates.Count == 0) AddCandidates(0);
            // A board always has a playable cell; a broken one still gets somewhere to land.
            if (_candidates.Count == 0) return (0, 0);
            return _candidates[Rng.Range(0, _candidates.Count)];
        }

        void AddCandidates(int kind)
        {
            var gc = gameControl;
            if (kind == TargetKind.Duck)
            {
                for (int y = 0; y < gc.Col_InMap; y++)
                    for (int x = 0; x < gc.Row_InMap; x++)
                    {
                        var b = gc.Box_Arr[x][y];
                        if (b != null && b.m_kind == BaseBox.KindDuck) SearchDuck(x, y);
                    }
                return;
            }
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                    if (IsCandidate(kind, x, y)) _candidates.Add((x, y));
        }

        bool IsCandidate(int kind, int x, int y)
        {
            var gc = gameControl;
            var box = gc.Box_Arr[x][y];
            var obs = gc.Obstacle_Arr[x][y];
            bool free = gc.FlySearch_Arr[x][y] == 0;
            bool notHit = NotHit(x, y);
            bool duck = box != null && box.m_kind == BaseBox.KindDuck;
            switch (kind)
            {
                case TargetKind.Coins: return gc.ChessBoard_Arr[x][y] == 0;
                case 1: case 2: case 3: case 4: case 5: case 6:
                    return free && box != null && box.m_kind == BaseBox.KindPlain && box.m_type == kind;
                case TargetKind.Bottle: return free && box != null && box.m_kind == BaseBox.KindPlain && box.m_type == BaseBox.TypeBlocker;
                case TargetKind.Carton: return free && obs != null && obs.m_kind == Obstacle.KindBox && obs.m_type == Obstacle.TypeCarton;
                case TargetKind.Sand: return free && gc.Floor_Arr[x][y] != null && !duck;
                case TargetKind.Grass: return free && gc.ChessBoard_Arr[x][y] == 0 && !gc.GrassBg_Arr[x][y];
                case TargetKind.Ball: return free && box != null && box.m_kind == BaseBox.KindBall;
                case TargetKind.Soup: return box != null && box.m_kind == BaseBox.KindSoup && (notHit || box.rubberLv >= 2);
                case TargetKind.Cake: case TargetKind.Cloth:
                    return obs != null && obs.m_kind == Obstacle.KindBig && (obs.m_type == BigObstacle.TypeCake || obs.m_type == BigObstacle.TypeCloth)
                        && (notHit || obs.m_level >= 2);
                case TargetKind.Jelly: return box != null && box.m_kind == BaseBox.KindJelly;
                case TargetKind.Bread: return obs != null && obs.m_kind == Obstacle.KindBread && notHit;
                case TargetKind.Lamp: return free && obs != null && obs.m_kind == Obstacle.KindBox && obs.m_type == Obstacle.TypeLamp;
                case TargetKind.Bubble: return free && box != null && box.m_isBubble;
                case TargetKind.GrassStone: return free && box != null && box.m_kind == BaseBox.KindStone;
                case TargetKind.Oil:
                    if (!free) return false;
                    if (gc.OilBg_Arr[x][y]) return !duck;
                    return box != null && box.m_kind == BaseBox.KindJamPot;
                case TargetKind.Jewelry: return free && obs != null && obs.m_kind == Obstacle.KindJewelry;
                default: return false;
            }
        }

        /// <summary>A cell's blocker was not hit in this pass (before the first refill the hit marks are still 0, not 1).</summary>
        bool NotHit(int x, int y) => gameControl.ObsStatus_Arr[x][y] != GameControl._Prepare_To_Clear_;

        /// <summary>
        /// The cells below a duck that a flying piece should clear to let it down: the obstacles on
        /// the way down to the first gap, else every cell on that way, as long as it was not hit in
        /// this pass.
        /// </summary>
        public void SearchDuck(int x, int y)
        {
            var gc = gameControl;
            int before = _candidates.Count;
            for (int c = y - 1; c >= 0 && gc.ChessBoard_Arr[x][c] >= 0; c--)
                if (gc.Obstacle_Arr[x][c] != null && NotHit(x, c)) _candidates.Add((x, c));
            if (_candidates.Count > before) return;
            for (int c = y - 1; c >= 0 && gc.ChessBoard_Arr[x][c] >= 0; c--)
                if (gc.ChessBoard_Arr[x][c] == 0 && NotHit(x, c)) _candidates.Add((x, c));
        }

        // ---- Colour ----

        /// <summary>
        /// A colour clear of one colour: every tile of that colour and kind is marked, a trail runs
        /// to each and makes it shimmer; the refill waits (doingColor) until the orb has gone.
        /// Returns the seconds the whole effect takes.
        /// </summary>
        public float MatchColor(int x, int y, int colour, int kind)
        {
            var gc = gameControl;
            bool grass = gc.GrassBg_Arr[x][y];
            HideTile(gc.Box_Arr[x][y]);
            var anim = Spawn(ColorAnim, x, y);
            Sound("color_begin");
            gc.Status_Arr[x][y] = GameControl._Prepare_To_Clear_;
            gameMatch.MatchObstacle(x, y);
            gameAction.ColorAction(x, y);

            int n = 0;
            for (int cy = 0; cy < gc.Col_InMap; cy++)
                for (int cx = 0; cx < gc.Row_InMap; cx++)
                {
                    if (!gameMatch.CheckSame(cx, cy, colour, kind)) continue;
                    n++;
                    gc.Status_Arr[cx][cy] = GameControl._Prepare_To_Clear_;
                    gameMatch.MatchObstacle(cx, cy);
                    if (grass) gc.GrassBg_Arr[cx][cy] = true;
                    var box = gc.Box_Arr[cx][cy];
                    box.m_aim = true;
                    int tx = cx, ty = cy;
                    RunTrail(x, y, tx, ty, n, () =>
                    {
                        if (Gone(box)) return;
                        box.m_aim = false;
                        gameAction.BuildAction(tx, ty);
                        if (gc.Cage_Arr[tx][ty] == null && box.iceLv <= 0 && box.rubberLv <= 0)
                        {
                            box.view.TweenScale(1.1f, 0.1f);
                            box.ColorShare();
                        }
                    });
                }

            gc.doingColor = true;
            After(n * 0.06f + 0.6f, () =>
            {
                EndColorAnim(anim);
                gameAction.ColorEnd(x, y);
                After(0.2f, () => { Remove(anim); gc.doingColor = false; });
            });
            return n * 0.06f + 1.1f;
        }

        /// <summary>
        /// A trail from (x, y) to (tx, ty), the n-th of its colour clear: it waits its turn, runs
        /// to the tile in 0.4 s, calls arrived there, and is gone 0.5 s later.
        /// </summary>
        void RunTrail(int x, int y, int tx, int ty, int n, Action arrived)
        {
            var gc = gameControl;
            var trail = SpawnOrBare(ColorTrail, "trail");
            trail.localPosition = gc.GetPoint(x, y);
            // The trail is a comet: it faces where it runs.
            var dir = gc.GetPoint(tx, ty) - gc.GetPoint(x, y);
            if (dir.LengthSquared() > 0) trail.localRotation = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
            Tween.Sequence(trail)
                .AppendInterval(n * 0.06f + 0.1f)
                .AppendCallback(() => Sound("color_line"))
                .Append(trail.TweenLocalMove(gc.GetPoint(tx, ty), 0.4f))
                .AppendCallback(arrived)
                .AppendInterval(0.5f)
                .AppendCallback(trail.Destroy);
        }

        /// <summary>The orb of a colour clear plays its closing animation.</summary>
        static void EndColorAnim(View anim) => anim?.GetComponent<EffectAnimation>()?.SetAnimation(0, EffectAnimation.Over, false);

        /// <summary>A special that fires with its partner disappears from view; its cell is cleared later.</summary>
        static void HideTile(BaseBox box)
        {
            if (!Gone(box)) box.m_texture.view.SetActive(false);
        }

        /// <summary>Seconds a colour clear of this colour makes the clear pass wait.</summary>
        public float MatchColorTime(int colour) => 0.8f + 0.06f * CountColour(colour);

        /// <summary>The plain tiles of a colour on the board, those a colour clear of it would reach.</summary>
        int CountColour(int colour)
        {
            var gc = gameControl;
            int n = 0;
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                    if (gameMatch.CheckSame(x, y, colour, 0)) n++;
            return n;
        }

        readonly List<int> _colours = new List<int>();

        /// <summary>A colour present on the board (of a plain tile without special), drawn uniformly by tile; 1 when there is none.</summary>
        public int GetColorType()
        {
            var gc = gameControl;
            _colours.Clear();
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                {
                    var b = gc.Box_Arr[x][y];
                    if (b != null && b.m_specialType == SpecialType.No_Clear && b.m_kind == BaseBox.KindPlain
                        && b.m_type >= 1 && b.m_type <= 7)
                        _colours.Add(b.m_type);
                }
            return _colours.Count == 0 ? 1 : _colours[Rng.Range(0, _colours.Count)];
        }
    }
}
