using System;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The timed offers: which one follows a won level, and the countdown button on the home's
    /// left bar that keeps the running one reachable until its time is up.
    /// </summary>
    public sealed class PackTimer : Behaviour
    {
        public const int EPIC_PACK = 0, LUCKY_PACK = 1, LUXURY_PACK = 2, WARM_PACK = 3, REMOVEDADS = 4;
        public static readonly string[] Views = { "PackSell/EpicPack", "PackSell/LuckyPack", "PackSell/LuxuryPack", "PackSell/WarmPack", "PackSell/RemoveADs" };
        public const int WarmTime = 900, RemoveAdsTime = 1800, LuxuryTime = 3600;
        /// <summary>The lucky and epic offers keep the last duration; a save that never ran an offer has none, so they get this.</summary>
        public const int FallbackTime = 3600;
        public const float ShowDelay = 0.6f;

        public Text timeTxt;
        /// <summary>Pulse the button while it counts.</summary>
        public bool isIcon = true;
        public int COUNT_TIME = 100;
        public long totalTime;
        public int packId;
        TimerHandle _tick;
        Sequence _pulse;

        /// <summary>The offer that follows a won level L, and its duration (0: keep the stored one); null when none does.</summary>
        public static (int id, int duration)? ForLevel(int level, bool warmTaken)
        {
            if (level == 10) return warmTaken ? null : (WARM_PACK, WarmTime);
            if (level == 20) return (REMOVEDADS, RemoveAdsTime);
            if (level < 30) return null;
            if ((level - 30) % 24 == 0) return (LUXURY_PACK, LuxuryTime);
            switch ((level - 30) % 40)
            {
                case 8: return warmTaken ? null : (WARM_PACK, WarmTime);
                case 16: return (REMOVEDADS, RemoveAdsTime);
                case 24: return (LUCKY_PACK, 0);
                case 32: return (EPIC_PACK, 0);
                default: return null;
            }
        }

        /// <summary>The countdown's text for s seconds left: days and hours, hours and minutes, or minutes and seconds.</summary>
        public static string CountdownText(long s)
        {
            if (s < 0) s = 0;
            var inv = CultureInfo.InvariantCulture;
            if (s > 86400) return string.Format(inv, "{0:D2}d {1:D2}h", s / 86400, s % 86400 / 3600);
            if (s > 3600) return string.Format(inv, "{0:D2}h {1:D2}m", s / 3600, s % 3600 / 60);
            return string.Format(inv, "{0:D2}:{1:D2}", s / 60, s % 60);
        }

        public static string ViewOf(int id) => id >= 0 && id < Views.Length ? Views[id] : null;

        protected override void Awake()
        {
            COUNT_TIME = SaveManager.Instance.GetSingleData().packCountTime;
            GetComponent<Button>()?.onClick.AddListener(OnClick);
        }

        /// <summary>Counts the running offer down, or hides the button (and ends the offer) when its time is over or the clock went back.</summary>
        public void StartTimer()
        {
            var s = SaveManager.Instance.GetSingleData();
            packId = s.packId;
            StopTimer();
            long e = TimeStamp.Now() - s.packTime;
            if (s.packTime != 0 && s.packTime != -1 && e >= 0 && e < COUNT_TIME && ViewOf(packId) != null)
            {
                totalTime = COUNT_TIME - e;
                view.SetActive(true);
                timeTxt.text = CountdownText(totalTime);
                _tick = InvokeRepeating(Tick, 1f, 1f);
                if (isIcon)
                {
                    view.localScale = Vector3.One;
                    _pulse = Tween.Sequence(view).Append(view.TweenScale(1.04f, 0.6f)).Append(view.TweenScale(1f, 0.6f)).SetLoops(-1);
                }
                return;
            }
            End();
        }

        void Tick()
        {
            var s = SaveManager.Instance.GetSingleData();
            totalTime = COUNT_TIME - (TimeStamp.Now() - s.packTime);
            // A clock set back past the start ends the offer as well.
            if (totalTime <= 0 || totalTime > COUNT_TIME) { End(); return; }
            timeTxt.text = CountdownText(totalTime);
        }

        void End()
        {
            StopTimer();
            var s = SaveManager.Instance.GetSingleData();
            if (s.packTime != -1)
            {
                s.packTime = -1;
                SaveManager.Instance.SaveGameData();
            }
            view.SetActive(false);
        }

        void StopTimer()
        {
            _tick?.Cancel();
            _tick = null;
            _pulse?.Kill();
            _pulse = null;
            view.localScale = Vector3.One;
        }

        void OnClick()
        {
            var path = ViewOf(packId);
            if (path == null) return;
            AudioManger.getInstance().PlaySound("showpack", 0);
            Resources.Instantiate(path, view.parent.parent);
        }

        /// <summary>
        /// After a won level (0.6 s after the left bar starts): the offer this level brings starts
        /// its countdown and opens through the view queue. Returns the offer, or -1.
        /// </summary>
        public static int ShowPack(PackTimer button, View popupParent)
        {
            var w = SaveManager.Instance.GetWalletData();
            var choice = ForLevel(Global.curLevel, w.isWarmPack);
            if (choice == null || button == null) return -1;
            var (id, duration) = choice.Value;
            var s = SaveManager.Instance.GetSingleData();
            if (duration <= 0 && s.packCountTime <= 0) duration = FallbackTime;
            if (duration > 0) { button.COUNT_TIME = duration; s.packCountTime = duration; }
            else button.COUNT_TIME = s.packCountTime;
            AudioManger.getInstance().PlaySound("showpack", 0);
            s.packTime = TimeStamp.Now();
            s.packId = id;
            SaveManager.Instance.SaveGameData();
            button.view.SetActive(true);
            button.StartTimer();
            UIManager.Instance.AddUIList(Resources.Instantiate(Views[id], popupParent));
            return id;
        }

        /// <summary>The countdown button on the left bar; it shows only while an offer runs.</summary>
        public static PackTimer Attach(View leftBar, Vector2 pos)
        {
            var b = UiKit.RoundButton(leftBar, "packBtn", "ui/btn_round_blue", pos);
            b.view.size = new Vector2(96, 96);
            UiKit.Picture(b.view, "icon", "packs/gift", new Vector2(0, 6), new Vector2(70, 70)).raycastTarget = false;
            var t = UiKit.TextAt(b.view, "timeTxt", "", 20, Color4.White, new Vector2(0, -50), new Vector2(130, 26));
            t.outlineWidth = 2; t.outlineColor = new Color4(0.1f, 0.15f, 0.35f, 1);
            var timer = b.view.AddComponent<PackTimer>();
            timer.timeTxt = t;
            timer.StartTimer();
            return timer;
        }
    }
}
