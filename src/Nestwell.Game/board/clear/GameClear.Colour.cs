using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The colour clear: its spread over every tile of one colour, the trails, and the colour it picks.</summary>
    public sealed partial class GameClear
    {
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
                After(0.2f, () => { Remove(anim); gc.EndColourSpread(); });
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
