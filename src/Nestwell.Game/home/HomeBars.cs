/*
 * Builds and runs the bars along the home's edges: money and lives on top, offers on the left,
 * optional extras on the right. MainBar.Build makes the top bar's views and wires the fields its
 * Start relies on; after that, game events drive its labels. LeftBar reads one-shot flags in
 * Global when it starts and uses them to decide which pop-ups follow a level. The two are linked
 * by Global.netDayOfYear, which the top bar requests from the server and the left bar needs for
 * the daily reward. RightBar decides once, in Start, which buttons exist. Most optional screens
 * are checked with HasPrefab first, so a missing prefab means no button or pop-up.
 */
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The top bar: lives, gold and diamonds, each counter with its own door.</summary>
    public sealed class MainBar : Behaviour
    {
        public const string SettingPath = "Prefabs/SettingLayer";
        public Text text_Diamond, text_Gold;
        public View goldIcon, diamondIcon, energyIcon, milkIcon;
        public Button btn_Energy, btn_Diamond, btn_Gold;

        protected override void Start()
        {
            // Fills the labels from the wallet at once, since the listeners below only react to
            // later changes.
            Refresh(null);
            var bus = EventMgr.Instance;
            bus.AddEventListener(EventType.ON_GOLD_CHANGED, Refresh);
            bus.AddEventListener(EventType.ON_DIAMOND_CHANGED, Refresh);
            bus.AddEventListener(EventType.REWARD_MINIGARDEN, Refresh);
            bus.AddEventListener(EventType.ON_UPDATE_GAME, OnUpdateGame);
            btn_Energy.onClick.AddListener(OnEnergy);
            btn_Gold.onClick.AddListener(OnGold);
            btn_Diamond.onClick.AddListener(() => { AudioManger.getInstance().PlayButtonSound(); HomeLayers.OpenIfBuilt(HomeLayers.ShopPath, view.parent); });
            float s = Utils.FitScale();
            foreach (var b in new[] { btn_Energy, btn_Diamond, btn_Gold }) b.view.localScale = new Vector3(s, s, 1);
            // A day of 0 counts as not known yet, so the server is asked only then, and not in
            // debug mode.
            if (!Global.isDebug && Global.netDayOfYear == 0) StartCoroutine(Utils.GetServerTime(NetTimeSettings.DateUrl));
            // Must stay ahead of the PlayerUser write below: on a first run the key is still 0, so
            // this bar's own handler returns at its first check.
            EventMgr.Instance.TriggerEvent(EventType.ON_UPDATE_GAME, null);
            if (Prefs.GetInt("PlayerUser", 0) == 0)
            {
                Prefs.SetInt("PlayerUser", 10086);
                Prefs.SetInt("Version", 1);
            }
        }

        /// <summary>
        /// Takes off the same four listeners Start added. The event manager outlives the bar, so
        /// one left behind would call Refresh on destroyed labels.
        /// </summary>
        protected override void OnDestroy()
        {
            var bus = EventMgr.Instance;
            bus.RemoveEventListener(EventType.ON_GOLD_CHANGED, Refresh);
            bus.RemoveEventListener(EventType.ON_DIAMOND_CHANGED, Refresh);
            bus.RemoveEventListener(EventType.REWARD_MINIGARDEN, Refresh);
            bus.RemoveEventListener(EventType.ON_UPDATE_GAME, OnUpdateGame);
        }

        void OnGold()
        {
            AudioManger.getInstance().PlayButtonSound();
            HomeLayers.OpenIfBuilt(HomeLayers.MoreGoldPath, view.parent);
            if (!Global.isDebug) return;
            // Designer mode: gold for trying out rooms without playing for it.
            SaveManager.Instance.GetWalletData().gold += 100000;
            SaveManager.Instance.SaveGameData();
            // The gold was written straight into the wallet data, so the label is refreshed here
            // directly instead of waiting for an event.
            Refresh(null);
        }

        /// <summary>
        /// Ignores its argument and rereads both balances, which lets one handler serve three
        /// events and the direct calls with null.
        /// </summary>
        void Refresh(object info)
        {
            var w = SaveManager.Instance.GetWalletData();
            text_Gold.text = w.gold.ToString(CultureInfo.InvariantCulture);
            text_Diamond.text = w.diamond.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Offers the update reward to a returning player whose stored version is not 1. With
        /// PlayerUser set and Version missing, the version reads as 0 and passes; after the
        /// first-run write it reads 1 and nothing opens.
        /// </summary>
        void OnUpdateGame(object info)
        {
            if (Prefs.GetInt("PlayerUser", 0) == 0) return;
            Log.Info("Version == " + Prefs.GetInt("Version", 0));
            if (!SDKApiToolClass.Instance.isUpdate() && Prefs.GetInt("Version", 0) != 1 && Resources.HasPrefab("Prefabs/UpdateReward"))
                UIManager.Instance.AddUIList(Resources.Instantiate("Prefabs/UpdateReward", view.parent));
        }

        void OnEnergy()
        {
            AudioManger.getInstance().PlayButtonSound();
            Resources.Instantiate(SaveManager.Instance.IsFullLife() ? LifeFull.PrefabPath : LifeLayer.PrefabPath, view.parent);
        }

        public static MainBar Build(View root)
        {
            var top = new View("mainBar", root) { anchor = new Vector2(0.5f, 1), localPosition = new Vector3(0, MainPanel.BarShown, 0), size = new Vector2(1280, 80) };
            var life = LifeMgr.BuildDisplay(top, new Vector2(-470, 0));
            // The plus sign depends on the same prefab that a tap opens, so a badge shows it only
            // when there is a screen behind it.
            var gold = UiKit.Badge(top, "gold", "ui/icon_coin", "0", new Vector2(-200, 0), withPlus: Resources.HasPrefab(HomeLayers.MoreGoldPath));
            var diamond = UiKit.Badge(top, "diamond", "ui/icon_diamond", "0", new Vector2(100, 0), withPlus: Resources.HasPrefab(HomeLayers.ShopPath));
            var milk = new View("milk", top) { localPosition = new Vector3(320, 0, 0) };
            milk.SetActive(false);
            var bar = top.AddComponent<MainBar>();
            bar.text_Gold = gold; bar.text_Diamond = diamond;
            bar.goldIcon = gold.view.parent.Find("icon");
            bar.diamondIcon = diamond.view.parent.Find("icon");
            // Falls back to the whole lives display when it has no icon child, so energyIcon still
            // has a view to point at.
            bar.energyIcon = life.view.Find("icon") ?? life.view;
            bar.milkIcon = milk;
            bar.btn_Energy = life.view.AddComponent<Button>();
            // Badge hands back its label, so the button goes on the label's parent and the icon
            // beside it takes taps and scaling too.
            bar.btn_Gold = gold.view.parent.AddComponent<Button>();
            bar.btn_Diamond = diamond.view.parent.AddComponent<Button>();
            return bar;
        }
    }

    /// <summary>The left bar: the running timed offer, the seasonal offers and the pop-ups that follow a level (daily reward, timed offer, win streak).</summary>
    public sealed class LeftBar : Behaviour
    {
        public const string DailyPath = "Prefabs/DailyLayer";
        public const string StreakPath = "Prefabs/Liansheng";
        /// <summary>
        /// Set in Start and handed on as they stand by ShowPack and showWinStreak, so neither
        /// should be called earlier.
        /// </summary>
        public PackTimer packBtn;
        public View streakBtn, startWazi;

        protected override void Start()
        {
            // The left bar's four buttons (autumn offer, mini garden, timed offer, streak) stand 120 apart between the top bar and the progress bar.
            packBtn = PackTimer.Attach(view, new Vector2(0, -60));
            streakBtn = HomeStreak.AttachButton(view, new Vector2(0, -180));
            startWazi = streakBtn.Find("wazi");
            if (Global.backtoMain)
            {
                // Cleared before the checks, so each return to the home gets one try at the daily
                // reward, whether or not it opens.
                Global.backtoMain = false;
                var s = SaveManager.Instance.GetSingleData();
                // Needs a level above 10, a known server day and a day other than the saved one.
                // At level 11 with day 45 and a saved day of 44 it opens; with 45 saved, or at
                // level 10, it does not.
                if (Global.curLevel > 10 && Global.netDayOfYear != 0 && Global.netDayOfYear != s.dailyDay && Resources.HasPrefab(DailyPath))
                    UIManager.Instance.AddUIList(Resources.Instantiate(DailyPath, view.parent.parent));
            }
            if (Global.playNext)
            {
                // The timed offer goes before the streak, and playNext stays true through the
                // delay until both have run.
                Invoke(() => { ShowPack(); showWinStreak(); Global.playNext = false; }, PackTimer.ShowDelay);
            }
            MiniGardenEntry.Evaluate(view.parent);
            SeasonButtons.Attach(view);
        }

        /// <summary>The timed offer this level brings, if any; its view waits in the pop-up queue.</summary>
        public int ShowPack() => PackTimer.ShowPack(packBtn, view.parent.parent);

        /// <summary>The win streak after a won level (its screen the first time, later its tip); true when something was shown.</summary>
        public bool showWinStreak() =>
            HomeStreak.Show(view, streakBtn, startWazi, view.parent?.Find("btn_Play/wazi"));
    }

    /// <summary>The right bar: video coins and the gold reserve, once their screens exist.</summary>
    public sealed class RightBar : Behaviour
    {
        public const string VideoCoinPath = "Prefabs/VideoCoin";
        public const string ReservePath = "GoldReserve/ReserveLayer";

        protected override void Start()
        {
            // Nothing here is built yet: the bar stays empty rather than offering dead buttons.
            if (Global.curLevel >= Global.openVideoAD && Resources.HasPrefab(VideoCoinPath))
            {
                var b = UiKit.RoundButton(view, "btn_Video", "ui/btn_round_green", new Vector2(0, 60));
                b.onClick.AddListener(() => { AudioManger.getInstance().PlayButtonSound(); Resources.Instantiate(VideoCoinPath, view.parent.parent); });
            }
            // The key only has to exist: a stored total of 0 still gives a button, labelled 0. The
            // total is read once, when the bar starts.
            if (Global.curLevel >= 20 && Prefs.HasKey("Reserve_total") && Resources.HasPrefab(ReservePath))
            {
                var b = UiKit.RoundButton(view, "btn_Reserve", "ui/btn_round_blue", new Vector2(0, -60));
                UiKit.Label(b.view, "text_Reserve", Prefs.GetInt("Reserve_total", 0).ToString(CultureInfo.InvariantCulture), 24, Color4.White);
                b.onClick.AddListener(() => { AudioManger.getInstance().PlayButtonSound(); Resources.Instantiate(ReservePath, view.parent.parent); });
            }
        }
    }
}
