using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The fly clear: its launch, its flight and landing, the energy fly, and the search for its target cell.</summary>
    public sealed partial class GameClear
    {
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
    }
}
