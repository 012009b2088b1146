using System.Globalization;
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The move counter with its warnings, the energy meter, and the idle hints.</summary>
    public sealed partial class GameControl
    {
        /// <summary>Energy above this releases the meter's flies; 1000 is a full meter.</summary>
        public const int EnergyRelease = 960;
        public const float EnergyFull = 1000f;
        /// <summary>Seconds per whole meter of fill; emptying always takes 0.6 s.</summary>
        const float EnergyFillTime = 1.6f, EnergyResetTime = 0.6f;
        /// <summary>The meter runs from this level on; the ten-moves video offer from OfferLevel on.</summary>
        public const int EnergyLevel = 8, OfferLevel = 6;
        /// <summary>Anchored y of the five-moves banner when shown and when tucked away above the screen.</summary>
        const float BannerShown = 0, BannerHidden = 115;

        PropertyTween _energyFill;

        bool InBonusPhase => gameFinish != null && gameFinish.isWin;

        // ---- Moves ----

        /// <summary>Shows the moves left; at 5 warns, at 10 (from level 6 on) offers the video booster.</summary>
        public void SetMove()
        {
            if (m_moveText != null) m_moveText.text = m_moveNum.ToString(CultureInfo.InvariantCulture);
            if (m_moveNum == 5 && !InBonusPhase && comtrolfuhuoNum == 0)
            {
                AudioManger.getInstance().PlaySound("m_5left", 0);
                if (m_5MoveLeft != null)
                {
                    var b = m_5MoveLeft;
                    b.KillTweens();
                    b.TweenAnchorMove(new Vector2(b.localPosition.X, BannerShown), 0.6f).OnComplete(() =>
                        b.TweenAnchorMove(new Vector2(b.localPosition.X, BannerHidden), 0.6f).SetDelay(1f));
                }
            }
            if (m_moveNum == 10 && Global.curLevel >= OfferLevel && !InBonusPhase) OfferVideoTool();
        }

        /// <summary>The video booster's picture pops up mid-screen, then flies as a coin spark to its button, which pops in.</summary>
        void OfferVideoTool()
        {
            AudioManger.getInstance().PlaySound("m_5left", 0);
            var root = m_actionRoot ?? view;
            Particle("lizi/sockets", root, null, 1f);
            var button = m_videoTool;
            var pic = new View("video_image", root);
            var img = pic.AddComponent<Image>();
            img.raycastTarget = false;
            img.sprite = button?.GetComponent<Image>()?.sprite ?? Resources.LoadSprite("ui/icon_video");
            img.SetNativeSize();
            pic.position = new Vector3(1, 1, 1);
            pic.localScale = new Vector3(0, 0, 1);
            Tween.Sequence(pic)
                .Append(pic.TweenScale(new Vector3(1.5f, 1.5f, 1), 0.3f))
                .Append(pic.TweenScale(new Vector3(1.3f, 1.3f, 1), 0.2f))
                .AppendInterval(1f)
                .Append(pic.TweenScale(new Vector3(0, 0, 1), 0.2f))
                .AppendCallback(() =>
                {
                    var from = pic.position;
                    pic.Destroy();
                    var spark = Particle("lizi/particle_coin", root, null, 0);
                    if (spark == null) return;
                    spark.position = from;
                    spark.localScale = new Vector3(3, 3, 1);
                    spark.AddComponent<AutoDestroy>().time = 1f;
                    var to = button != null ? button.position : from;
                    spark.TweenScale(new Vector3(0.3f, 0.3f, 1), 1f);
                    spark.TweenJump(to, 1f, 1, 1f).OnComplete(() =>
                    {
                        AudioManger.getInstance().PlaySound("ui_daily", 0);
                        var glow = Particle("lizi/glow", root, null, 1f);
                        if (glow == null) return;
                        glow.position = to;
                        glow.localScale = new Vector3(0.3f, 0.3f, 1);
                        foreach (var n in new[] { "starEmpty", "starFull" })
                        {
                            var star = glow.Find(n);
                            if (star != null) star.localScale = new Vector3(0.3f, 0.3f, 1);
                        }
                    });
                });
            if (button != null)
            {
                button.SetActive(true);
                Utils.popScale(button, 3f, 1f);
                button.GetComponent<VideoTool>()?.SetCallback(gameTool.VideoGetColor);
            }
        }

        static View Particle(string path, View parent, Vector3? world, float life)
        {
            var v = Resources.Instantiate(path, parent);
            if (v == null) return null;
            if (world != null) v.position = world.Value;
            if (life > 0) v.AddComponent<AutoDestroy>().time = life;
            return v;
        }

        // ---- Energy meter ----

        /// <summary>Moves the meter to m_energy; above 960 the meter is full and releases its flies once filled.</summary>
        public void SetEnergy()
        {
            if (Global.curLevel < EnergyLevel || InBonusPhase || m_energyFull) return;
            float f = m_energy / EnergyFull;
            if (m_energy <= EnergyRelease)
            {
                FillMeter(f, f * EnergyFillTime);
                return;
            }
            m_energyFull = true;
            m_energyFull2 = true;
            var fill = FillMeter(f, f * EnergyFillTime);
            void Release()
            {
                gameClear.FlyEnergy();
                if (SaveManager.Instance.GetSingleData().buyGoldPass)
                    Tween.DelayedCall(0.2f, gameClear.FlyEnergy, view);
            }
            if (fill != null) fill.OnComplete(Release);
            else Tween.DelayedCall(f * EnergyFillTime, Release, view);
        }

        /// <summary>Empties the meter after its flies have gone; it may fill again once empty.</summary>
        public void ResetEnergy()
        {
            m_energyFull2 = false;
            m_energy = 0;
            var fill = FillMeter(0, EnergyResetTime);
            if (fill != null) fill.OnComplete(() => m_energyFull = false);
            else Tween.DelayedCall(EnergyResetTime, () => m_energyFull = false, view);
        }

        /// <summary>One fill tween at a time: a newer target replaces the running one.</summary>
        PropertyTween FillMeter(float amount, float duration)
        {
            if (m_energyImage == null) return null;
            if (_energyFill != null && _energyFill.IsActive) _energyFill.Kill();
            _energyFill = m_energyImage.TweenFill(amount, duration);
            return _energyFill;
        }

        // ---- Hints ----

        /// <summary>Every second: the fourth idle tick shows a hint and starts counting again.</summary>
        public void OnTimer()
        {
            int t = ShowTipTime;
            ShowTipTime++;
            if (t == 3)
            {
                ShowTipTime = 0;
                ShowTip();
            }
        }

        public void StartTipAction() { ShowTipTime = 0; }
        public void StopTipAction() { ShowTipTime = 100; }

        /// <summary>While the player may touch the board and has a move: the first move found wiggles.</summary>
        public void ShowTip()
        {
            if (!IsIdle || !gameMatch.CheckCanMatch(false)) return;
            gameMatch.CheckCanMatch(true);
        }

        /// <summary>
        /// The hint: box1's picture nudges a sixth of a cell towards the partner cell, squashed
        /// along the nudge, and back, twice; the partner's picture mirrors it. The tiles stay put.
        /// </summary>
        public void ShowTipAction(BaseBox box1, int r2, int c2)
        {
            var d = new Vector3(box1.m_row - r2, box1.m_col - c2, 0) * (CellSize / 6f);
            var squash = new Vector3(d.X == 0 ? 1.05f : 0.9f, d.Y == 0 ? 1.05f : 0.9f, 1);
            Wiggle(box1.m_texture.view, -d, squash);
            var other = InBoard(r2, c2) ? Box_Arr[r2][c2] : null;
            if (other != null && other != box1) Wiggle(other.m_texture.view, d, squash);
        }

        static void Wiggle(View pic, Vector3 offset, Vector3 squash)
        {
            Tween.Sequence(pic)
                .Append(pic.TweenMoveBy(offset, 0.2f)).Join(pic.TweenScale(squash, 0.2f))
                .AppendInterval(0.3f)
                .Append(pic.TweenMoveBy(-offset, 0.2f)).Join(pic.TweenScale(Vector3.One, 0.2f))
                .SetLoops(2);
        }
    }
}
