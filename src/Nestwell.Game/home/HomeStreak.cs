using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>
    /// The win streak on the home's left bar: its button with the sock badge, the first showing of
    /// the streak screen, and after later wins the streak tip and the badges popping in.
    /// </summary>
    public static class HomeStreak
    {
        public const float TipShown = 2f;

        /// <summary>The streak button on the left bar (hidden until the streak is open); its badge is the bar's start badge.</summary>
        public static View AttachButton(View leftBar, Vector2 pos)
        {
            var btn = Resources.Instantiate(StreakTimer.PrefabPath, leftBar);
            btn.name = "streakBtn";
            btn.localPosition = new Vector3(pos.X, pos.Y, 0);
            return btn;
        }

        /// <summary>What the home shows of the streak after a won level; true when the streak screen or tip was shown.</summary>
        public static bool Show(View leftBar, View streakBtn, View startWazi, View playWazi)
        {
            if (Global.curLevel <= Global.OpenStreakLv || !Resources.HasPrefab(LeftBar.StreakPath)) return false;
            var s = SaveManager.Instance.GetSingleData();
            var popUps = leftBar.parent.parent;
            if (!s.winStreakOpen)
            {
                AudioManger.getInstance().PlaySound("showpack", 0);
                s.winStreakOpen = true;
                s.winCount = 0;
                SaveManager.Instance.SaveGameData();
                streakBtn?.SetActive(true);
                streakBtn?.GetComponent<StreakTimer>()?.Show();
                AudioManger.getInstance().PlayButtonSound();
                UIManager.Instance.AddUIList(Resources.Instantiate(LeftBar.StreakPath, popUps));
                return true;
            }
            bool shown = false;
            if (s.winCount <= 2)
            {
                AudioManger.getInstance().PlaySound("ui_streak_reward", 0);
                var sparkles = Resources.Instantiate("lizi/sockets", popUps);
                var tip = Resources.Instantiate(GameTool.StreakTipPath, popUps);
                tip.localScale = new Vector3(0.8f, 0.8f, 1);
                startWazi?.SetActive(false);
                // The tip may wait in the pop-up queue: its two seconds count from when it shows.
                var timer = tip.AddComponent<StreakTipTimer>();
                timer.sparkles = sparkles;
                timer.startWazi = startWazi;
                UIManager.Instance.AddUIList(tip);
                shown = true;
            }
            if (playWazi != null && s.winCount >= 1)
            {
                playWazi.GetComponent<Image>().sprite = Resources.LoadSprite(LianSheng.StageSprites[Math.Min(s.winCount, LianSheng.Stages) - 1]);
                playWazi.SetActive(true);
                Utils.popScale(playWazi, 0, 1);
            }
            return shown;
        }
    }

    /// <summary>Shrinks the home's streak tip away two seconds after it shows, then pops the start badge in.</summary>
    public sealed class StreakTipTimer : Behaviour
    {
        public View sparkles, startWazi;
        /// <summary>Game time at which the tip came on show.</summary>
        public double shownAt;

        protected override void Start()
        {
            shownAt = EngineCore.Current.Clock.time;
            Tween.DelayedCall(HomeStreak.TipShown, () =>
            {
                view.TweenScale(Vector3.Zero, 0.2f).OnComplete(() =>
                {
                    if (startWazi != null && !startWazi.destroyed)
                    {
                        startWazi.GetComponent<LianShengWazi>()?.Refresh();
                        if (startWazi.activeSelf) Utils.popScale(startWazi, 0, 1);
                    }
                    if (sparkles != null && !sparkles.destroyed) sparkles.Destroy();
                    var tip = view;
                    tip.Destroy();
                    EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, tip);
                });
            }, view);
        }
    }
}
