/*
 * Runs the mini garden event, in which milk is traded for reward tiers. MiniGardenEntry.Evaluate
 * asks MiniGarden.DaysLeft whether the event is on, shows or hides the counter in the home's top
 * bar and opens the garden the first time. MiniGarden draws its tiers from Layout, and OnMake
 * claims one, changes the wallet, saves and raises REWARD_MINIGARDEN, which makes the entry read
 * the milk again. GardenerGuide is the help page; opened from the garden, it holds the hidden
 * garden view and shows it again on closing. Milk and claimed flags live in the saved wallet, and
 * the screens only copy them.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The mini garden: while the event runs each won level brings a pot of milk, and milk buys
    /// three ice-cream tiers of rising price. A claimed tier stays dark until all three are
    /// claimed, then a new round begins.
    /// </summary>
    public sealed class MiniGarden : Behaviour
    {
        public const string PrefabPath = "MiniGarden/MiniGarden";
        /// <summary>
        /// Milk cost of each tier, by tier index. This table, Tiers and TierRewards must keep the
        /// same length, as the loops run to Tiers and index the other two. A full round costs 5 +
        /// 10 + 15 = 30 milk.
        /// </summary>
        public static readonly int[] numofmilk = { 5, 10, 15 };
        public const int Tiers = 3;
        /// <summary>Days before the end day during which the event shows.</summary>
        public const int WindowDays = 30;
        /// <summary>
        /// The level has to be above this number: at level 20 the event is still off, at level 21
        /// it can run.
        /// </summary>
        public const int OpenLevel = 20;

        /// <summary>Each tier's rewards, reward type to amount (lives in hours of unlimited lives).</summary>
        public static readonly Dictionary<int, float>[] TierRewards =
        {
            new Dictionary<int, float> { [(int)RewardType.Life] = 0.5f, [(int)RewardType.BringBomb] = 1 },
            new Dictionary<int, float> { [(int)RewardType.Life] = 1, [(int)RewardType.BringBomb] = 1, [(int)RewardType.BringRocket] = 1 },
            new Dictionary<int, float> { [(int)RewardType.Life] = 2, [(int)RewardType.BringColor] = 1, [(int)RewardType.BringBomb] = 1, [(int)RewardType.BringRocket] = 1 },
        };

        public Text milk_num;
        public readonly Text[] reawd_num = new Text[Tiers];
        public readonly Button[] show_buttons = new Button[Tiers], make_buttons = new Button[Tiers];
        public readonly View[] img_reawd = new View[Tiers];
        /// <summary>
        /// Claimable flags as of the last Refresh. OnMake trusts them instead of working out the
        /// layout again, so Refresh must run after each change to the milk or to the claimed tiers.
        /// </summary>
        public readonly bool[] isCanget = new bool[Tiers];
        public int n_milknum;
        /// <summary>
        /// True while a preview bubble is playing; further preview taps are ignored until its
        /// sequence completes.
        /// </summary>
        public bool isClick;
        /// <summary>
        /// Set as soon as the garden starts to close, so that a back key or button press arriving
        /// afterwards cannot claim a tier or close it a second time.
        /// </summary>
        bool _closing;

        /// <summary>Days the event has left on day d of the year, or -1 when it is not running (level too low, over, or not yet 30 days near).</summary>
        public static int DaysLeft(int level, int dayOfYear)
        {
            // The last running day is the one before Global.MiniOverDay, so the result is between
            // 1 and 30 and never 0. Exactly 30 days before the end gives 30, 31 days before gives
            // -1, and the end day itself gives -1.
            if (level <= OpenLevel || dayOfYear >= Global.MiniOverDay || Global.MiniOverDay - dayOfYear > WindowDays) return -1;
            return Global.MiniOverDay - dayOfYear;
        }

        public static string DaysText(int days) => days.ToString(CultureInfo.InvariantCulture) + " Days";

        /// <summary>What a tier shows: claimed (dark), claimable, or its progress as "have/cost".</summary>
        public readonly struct TierState
        {
            /// <summary>
            /// At most one of the three holds: a claimed tier is not claimable, and progress is
            /// null unless the tier is unclaimed and the milk does not reach it yet. Refresh relies
            /// on this to choose between the button and the badge.
            /// </summary>
            public readonly bool claimed, claimable;
            public readonly string progress;
            public TierState(bool claimed, bool claimable, string progress) { this.claimed = claimed; this.claimable = claimable; this.progress = progress; }
        }

        /// <summary>
        /// The tiers for this much milk: the unclaimed tiers' costs add up in order, so a tier is
        /// claimable only when the milk also covers every unclaimed tier before it.
        /// </summary>
        public static TierState[] Layout(int milk, bool[] claimed)
        {
            var result = new TierState[Tiers];
            // Sum of the costs of the unclaimed tiers already passed. With 12 milk and nothing
            // claimed, tier 0 is claimable (12 >= 5), tier 1 shows 12 - 5 as "7/10", and tier 2
            // shows "0/15" because 12 is not above 15.
            int a = 0;
            for (int i = 0; i < Tiers; i++)
            {
                // A claimed tier adds nothing to the sum. With 12 milk and tier 0 claimed, tier 1
                // needs only 10 and is claimable, and tier 2 shows "2/15". A null or too short
                // array counts as unclaimed.
                if (claimed != null && i < claimed.Length && claimed[i]) { result[i] = new TierState(true, false, null); continue; }
                int cost = numofmilk[i], c = a + cost;
                string costText = cost.ToString(CultureInfo.InvariantCulture);
                if (milk < c)
                    result[i] = new TierState(false, false, (milk > a ? (milk - a).ToString(CultureInfo.InvariantCulture) : "0") + "/" + costText);
                else result[i] = new TierState(false, true, null);
                // Adding the cost even when the tier was affordable reserves its milk. With 15
                // milk, claiming tier 1 first leaves 5, just enough for tier 0, so a claim never
                // makes an earlier claimable tier unaffordable.
                a = c;
            }
            return result;
        }

        static WalletData W => SaveManager.Instance.GetWalletData();

        /// <summary>
        /// Returns the wallet's own array, not a copy, so flags written to it by OnMake are part of
        /// the next save. A missing array, or one of the wrong length, is replaced by a fresh one
        /// with nothing claimed.
        /// </summary>
        static bool[] Claimed()
        {
            var w = W;
            if (w.milkreawd == null || w.milkreawd.Length != Tiers) w.milkreawd = new bool[Tiers];
            return w.milkreawd;
        }

        /// <summary>
        /// Finds its parts by path, so the names used in Build and the paths here have to change
        /// together. The listeners are attached before Refresh decides which buttons can be
        /// pressed.
        /// </summary>
        protected override void Awake()
        {
            milk_num = view.Find("bg/milk/num").GetComponent<Text>();
            for (int i = 0; i < Tiers; i++)
            {
                // Each listener needs its own copy of the index. The loop variable is shared by
                // the lambdas, so without the copy each button would pass 3, the value after the
                // loop.
                int k = i;
                var tier = view.Find("bg/tier" + i.ToString(CultureInfo.InvariantCulture));
                reawd_num[i] = tier.Find("badge/num").GetComponent<Text>();
                show_buttons[i] = tier.Find("pic").GetComponent<Button>();
                make_buttons[i] = tier.Find("make").GetComponent<Button>();
                img_reawd[i] = tier.Find("preview");
                img_reawd[i].SetActive(false);
                show_buttons[i].onClick.AddListener(() => OnPreview(k));
                make_buttons[i].onClick.AddListener(() => OnMake(k));
            }
            view.Find("bg/help").GetComponent<Button>().onClick.AddListener(OnHelp);
            view.Find("bg/play").GetComponent<Button>().onClick.AddListener(OnPlay);
            view.Find("bg/close").GetComponent<Button>().onClick.AddListener(OnClose);
            Utils.FitAndPop(view.Find("bg"));
            Refresh();
        }

        protected override void Update()
        {
            if (!_closing && Keys.BackPressed) OnClose();
        }

        /// <summary>
        /// Reads the wallet again and redraws each tier from Layout; it changes no milk and no
        /// flags, so it can be called at any time.
        /// </summary>
        public void Refresh()
        {
            n_milknum = W.minigardenMilk;
            milk_num.text = n_milknum.ToString(CultureInfo.InvariantCulture);
            var states = Layout(n_milknum, Claimed());
            for (int i = 0; i < Tiers; i++)
            {
                var s = states[i];
                isCanget[i] = s.claimable;
                var pic = show_buttons[i].GetComponent<Image>();
                pic.color = s.claimed ? new Color4(0.3f, 0.3f, 0.32f, 1) : Color4.White;
                show_buttons[i].interactable = !s.claimed;
                // The badge and the claim button sit at the same spot, and exactly one of them is
                // visible: the badge while milk is still missing, the button once the tier is
                // claimable, or grey and dead once it is claimed.
                reawd_num[i].view.parent.SetActive(s.progress != null);
                if (s.progress != null) reawd_num[i].text = s.progress;
                make_buttons[i].view.SetActive(s.claimed || s.claimable);
                make_buttons[i].interactable = s.claimable;
                make_buttons[i].GetComponent<Image>().sprite = Resources.LoadSprite(s.claimed ? "ui/btn_grey" : "ui/btn_green");
            }
        }

        /// <summary>Claims tier i when it is claimable: its milk is spent and its rewards are booked, once.</summary>
        public void OnMake(int i)
        {
            AudioManger.getInstance().PlayButtonSound();
            Log.Info("On Click Btn : " + i.ToString(CultureInfo.InvariantCulture));
            // Sent before the checks below, so it counts taps on the button, including those that
            // claim nothing.
            AnalyticsService.EventSdk("prop_icecream" + i.ToString(CultureInfo.InvariantCulture) + "_get", "level", W.gameLevel);
            // The flag comes from the last Refresh and is cleared a few lines down, so a double
            // tap cannot spend the milk twice.
            if (_closing || i < 0 || i >= Tiers || !isCanget[i]) return;
            var claimed = Claimed();
            claimed[i] = true;
            isCanget[i] = false;
            // When the last open tier is claimed the flags are all reset, which starts the next
            // round with three open tiers. The milk left over is carried into it.
            if (Array.TrueForAll(claimed, c => c)) Array.Clear(claimed, 0, Tiers);
            // Only this tier's own cost is taken, not the running sum used in Layout: claiming
            // tier 1 with 15 milk leaves 5. The lower limit of 0 keeps the stored count from going
            // negative.
            W.minigardenMilk = Math.Max(0, W.minigardenMilk - numofmilk[i]);
            AudioManger.getInstance().PlaySound("ui_purchase", 0);
            var layer = Resources.Instantiate(RewardLayer.PrefabPath, view.parent);
            // The layer gets a copy, so nothing it does to the dictionary can change the shared
            // TierRewards table for later claims.
            layer?.GetComponent<RewardLayer>()?.SetReward(new Dictionary<int, float>(TierRewards[i]), () => EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, null));
            // Saved after the flags, the milk and the reward hand-over, so the file does not
            // record a spent tier without its claim, or a claim without its cost.
            SaveManager.Instance.SaveGameData();
            Refresh();
            EventMgr.Instance.TriggerEvent(EventType.REWARD_MINIGARDEN, null);
            // Close is used instead of OnClose because OnClose raises ON_NEXT_UI at once; here the
            // reward layer's callback raises it.
            Close();
        }

        /// <summary>A tier's rewards pop up over its picture for a moment.</summary>
        public void OnPreview(int i)
        {
            if (isClick) return;
            Log.Info("On Click Btn : " + i.ToString(CultureInfo.InvariantCulture));
            for (int k = 0; k < Tiers; k++)
                if (k != i) { img_reawd[k].KillTweens(); img_reawd[k].SetActive(false); }
            // Stays set for the whole sequence, 0.3 + 1.5 + 0.3 = 2.1 seconds, and is reset only
            // in OnComplete. Anything that killed this sequence early would have to reset it too,
            // or previews would stop working.
            isClick = true;
            var p = img_reawd[i];
            p.SetActive(true);
            // Starts from nothing in x and y so the bubble can grow; z stays at 1.
            p.localScale = new Vector3(0, 0, 1);
            Tween.Sequence(p)
                .Append(p.TweenScale(1f, 0.3f).SetEase(Ease.InSine))
                .AppendInterval(1.5f)
                .Append(p.TweenScale(0f, 0.3f).SetEase(Ease.InSine))
                .OnComplete(() => { p.SetActive(false); isClick = false; });
        }

        void OnHelp()
        {
            AudioManger.getInstance().PlayButtonSound();
            // The garden is hidden, not closed, and the guide receives its view to show it again
            // later. If the guide cannot be created the garden comes straight back, since nothing
            // else would reactivate it.
            view.SetActive(false);
            var guide = Resources.Instantiate(GardenerGuide.PrefabPath, view.parent)?.GetComponent<GardenerGuide>();
            if (guide != null) guide.garden = view;
            else view.SetActive(true);
        }

        void OnPlay()
        {
            AudioManger.getInstance().PlayButtonSound();
            // The parent is fetched first because Close destroys this view, and the layers opened
            // below still need a place to go.
            var parent = view.parent;
            Close();
            // The lives offer comes first, then the notice for levels that do not exist yet. Where
            // a start layer exists it is opened at any level, without the home's direct start for
            // low levels; otherwise the home's own OnPlay takes over.
            if (ScreenLinks.OfferLivesIfNone(parent)) return;
            if (ComingSoon.IsDue(Global.curLevel)) { ComingSoon.Open(parent); return; }
            if (Resources.HasPrefab(MainPanel.StartLayerPath)) Resources.Instantiate(MainPanel.StartLayerPath, parent);
            else MainPanel.mainPanel?.OnPlay();
        }

        /// <summary>
        /// Closing by the player raises ON_NEXT_UI directly. The event comes after Close, so this
        /// view is already off the UI list when listeners react.
        /// </summary>
        public void OnClose()
        {
            if (_closing) return;
            AudioManger.getInstance().PlayButtonSound();
            Close();
            EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, null);
        }

        void Close()
        {
            // The flag goes up before the view is destroyed, so an Update or a tap still on its
            // way finds the garden closed. The view leaves the UI list first, which keeps the list
            // from holding a destroyed view.
            _closing = true;
            UIManager.Instance.RemoveUIList(view);
            view.Destroy();
        }

        // ------------------------------------------------------------ the view

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "MiniGarden", "Ice Cream Garden", new Vector2(1060, 620));
            LoadText.Attach(d.title.view, "garden_title");
            var milk = UiKit.Badge(d.bg, "milk", "garden/milk", "0", new Vector2(-330, 200), width: 200);
            milk.raycastTarget = false;
            for (int i = 0; i < Tiers; i++)
            {
                // The three cards stand at x = -330, 0 and 330. The names tier0 to tier2 are the
                // ones Awake looks up.
                var tier = new View("tier" + i.ToString(CultureInfo.InvariantCulture), d.bg) { localPosition = new Vector3(-330 + 330 * i, -20, 0), size = new Vector2(300, 340) };
                var card = tier.AddComponent<Image>();
                card.sprite = Resources.LoadSprite("ui/panel_inner"); card.type = ImageType.Sliced; card.raycastTarget = false;
                var pic = UiKit.Picture(tier, "pic", "garden/icecream" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0, 40), new Vector2(200, 200));
                // The picture itself is the preview button, and Refresh darkens it and turns it
                // off for a claimed tier, so a claimed tier has no preview.
                pic.view.AddComponent<Button>();
                var cost = UiKit.TextAt(tier, "cost", numofmilk[i].ToString(CultureInfo.InvariantCulture), 26, UiKit.Brown, new Vector2(-105, 145), new Vector2(70, 40));
                cost.raycastTarget = false;
                var badge = UiKit.Badge(tier, "badge", "garden/milk", "0/" + numofmilk[i].ToString(CultureInfo.InvariantCulture), new Vector2(0, -120), width: 200);
                badge.raycastTarget = false;
                var make = UiKit.TextButton(tier, "make", "ui/btn_green", "Claim", new Vector2(0, -120), new Vector2(200, 74));
                LoadText.Attach(make.view.Find("label"), "claim");
                // The preview: the tier's rewards in a bubble over its picture.
                var preview = new View("preview", tier) { localPosition = new Vector3(0, 60, 0), size = new Vector2(290, 120) };
                var pv = preview.AddComponent<Image>();
                pv.sprite = Resources.LoadSprite("ui/panel"); pv.type = ImageType.Sliced; pv.raycastTarget = false;
                int n = 0, count = TierRewards[i].Count;
                foreach (var r in TierRewards[i])
                {
                    // Centres the row of icons around 0 with 66 between them. Two rewards stand at
                    // -33 and 33, four at -99, -33, 33 and 99; dividing by 2f keeps the half step
                    // that an even count needs.
                    float x = (n - (count - 1) / 2f) * 66;
                    var icon = UiKit.Picture(preview, "reward" + n.ToString(CultureInfo.InvariantCulture), RewardLayer.rewardSps[r.Key], new Vector2(x, 12), new Vector2(56, 56));
                    icon.raycastTarget = false;
                    var t = UiKit.TextAt(preview, "num" + n.ToString(CultureInfo.InvariantCulture), RewardLayer.ItemText(r.Key, r.Value), 20, UiKit.Brown, new Vector2(x, -36), new Vector2(66, 28));
                    t.raycastTarget = false;
                    n++;
                }
            }
            var help = UiKit.RoundButton(d.bg, "help", "ui/btn_round_blue", new Vector2(430, 200));
            help.view.size = new Vector2(76, 76);
            UiKit.TextAt(help.view, "q", "?", 40, Color4.White, Vector2.Zero, new Vector2(76, 76));
            var play = UiKit.TextButton(d.bg, "play", "ui/btn_green", "Play", new Vector2(0, -245), new Vector2(260, 88));
            LoadText.Attach(play.view.Find("label"), "play");
            // Added last, because Awake looks up the children by path and needs them to exist
            // already.
            d.root.AddComponent<MiniGarden>();
            return d.root;
        }
    }

    /// <summary>"MiniGarden/GardenerGuide": how the garden works, in three pictures; a tap anywhere goes back.</summary>
    public sealed class GardenerGuide : Behaviour, IPointerClickHandler
    {
        public const string PrefabPath = "MiniGarden/GardenerGuide";
        /// <summary>
        /// The garden view to show again on closing, set by MiniGarden.OnHelp. It stays null when
        /// the guide is opened from the top bar's help button, and closing then only removes the
        /// guide.
        /// </summary>
        public View garden;
        bool _closed;

        protected override void Awake()
        {
            // Only the background is scaled to fit the screen; its children pop to 1 because they
            // inherit that scale. The second argument staggers the start: heading at 0.2, pictures
            // at 0.35, 0.5 and 0.65, and the tap hint last at 0.8.
            float s = Utils.FitScale();
            Utils.popScale(view.Find("bg"), 0, s);
            Utils.popScale(view.Find("bg/Textbiaoti"), 0.2f, 1);
            Utils.popScale(view.Find("bg/TextbiaotiDec"), 0.2f, 1);
            Utils.popScale(view.Find("bg/Image1"), 0.35f, 1);
            Utils.popScale(view.Find("bg/Dec1"), 0.35f, 1);
            Utils.popScale(view.Find("bg/Image2"), 0.5f, 1);
            Utils.popScale(view.Find("bg/Dec2"), 0.35f, 1);
            Utils.popScale(view.Find("bg/Image3"), 0.65f, 1);
            Utils.popScale(view.Find("bg/Dec3"), 0.35f, 1);
            Utils.popScale(view.Find("bg/tap"), 0.8f, 1);
        }

        protected override void Update()
        {
            // The back key takes the same way out as a tap. It passes null, so OnPointerClick must
            // not use its event argument.
            if (Keys.BackPressed) OnPointerClick(null);
        }

        public void OnPointerClick(PointerEventData e)
        {
            // A tap and the back key can both arrive before the view is gone; the flag lets only
            // the first one act.
            if (_closed) return;
            _closed = true;
            // The garden may have been destroyed while it was hidden, so that is checked before it
            // is shown again.
            if (garden != null && !garden.destroyed) garden.SetActive(true);
            AudioManger.getInstance().PlaySound("button3", 0);
            Log.Info("OnPointerClick");
            view.Destroy();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var root = new View("GardenerGuide") { stretch = true };
            // The full-screen backdrop is left able to take taps, which is what makes a tap beside
            // the panel count as well.
            root.AddComponent<Image>().color = UiKit.Backdrop;
            var bg = new View("bg", root) { size = new Vector2(1060, 600) };
            var panel = bg.AddComponent<Image>();
            panel.sprite = Resources.LoadSprite("ui/panel"); panel.type = ImageType.Sliced;
            var title = UiKit.TextAt(bg, "Textbiaoti", "How the garden works", 44, UiKit.Brown, new Vector2(0, 240), new Vector2(900, 60));
            LoadText.Attach(title.view, "garden_help_title");
            var sub = UiKit.TextAt(bg, "TextbiaotiDec", "Grow ice cream with milk from your wins!", 28, UiKit.Brown, new Vector2(0, 185), new Vector2(900, 44));
            LoadText.Attach(sub.view, "garden_help_sub");
            string[] pics = { "garden/help_win", "garden/milk", "garden/icecream2" };
            string[] keys = { "garden_help_1", "garden_help_2", "garden_help_3" };
            string[] texts = { "Win a level: get a pot of milk.", "Collect milk for each ice cream.", "Claim ice cream and its rewards!" };
            for (int i = 0; i < 3; i++)
            {
                // Names count from 1, giving Image1 to Image3 and Dec1 to Dec3, the paths that
                // Awake animates.
                string n = (i + 1).ToString(CultureInfo.InvariantCulture);
                var img = UiKit.Picture(bg, "Image" + n, pics[i], new Vector2(-330 + 330 * i, 20), new Vector2(180, 180));
                img.raycastTarget = false;
                var dec = UiKit.TextAt(bg, "Dec" + n, texts[i], 26, UiKit.Brown, new Vector2(-330 + 330 * i, -130), new Vector2(300, 90));
                LoadText.Attach(dec.view, keys[i]);
            }
            var tap = UiKit.TextAt(bg, "tap", "Tap to continue", 28, new Color4(0.45f, 0.35f, 0.3f, 1), new Vector2(0, -250), new Vector2(600, 40));
            LoadText.Attach(tap.view, "ad_tap_continue");
            root.AddComponent<GardenerGuide>();
            return root;
        }
    }
}

namespace Nestwell.Game
{
    /// <summary>
    /// The garden's entry on the home's top bar while the event runs: the milk held and the days
    /// left; a tap opens the garden. The first time the event shows, the garden opens by itself.
    /// </summary>
    public sealed class MiniGardenEntry : Behaviour
    {
        public Text text_milknum, text_miniday;

        /// <summary>Shows or hides the entry in the top bar's milk slot for today; returns the days left, or -1 when it is not running.</summary>
        public static int Evaluate(View home)
        {
            // Without a milk slot in the top bar there is nothing to show, and the call returns
            // before it touches the saved data or the global flag.
            var slot = home?.Find("mainBar/milk");
            if (slot == null) return -1;
            // Uses Global.curLevel, which the home copies from the wallet in its Awake, so call
            // this after the home has set it.
            int days = MiniGarden.DaysLeft(Global.curLevel, EngineCore.Require().Wall.Now.DayOfYear);
            // The entry is built once for each slot; later calls find the component and only
            // refresh its texts, so the button listeners are not added twice.
            var entry = slot.GetComponent<MiniGardenEntry>() ?? Build(slot);
            // The slot, the mark on the play button and the global flag are all updated before the
            // early return, so an event that has ended is switched off in all three places.
            slot.SetActive(days >= 0);
            home.Find("btn_Play/miniice")?.SetActive(days >= 0);
            Global.OpenMiniActive = days >= 0;
            if (days < 0) return -1;
            entry.text_miniday.text = MiniGarden.DaysText(days);
            var w = SaveManager.Instance.GetWalletData();
            if (w.milkreawd == null || w.milkreawd.Length != MiniGarden.Tiers) w.milkreawd = new bool[MiniGarden.Tiers];
            var single = SaveManager.Instance.GetSingleData();
            // Runs a single time per save: the marker goes from 0 to 1, the milk starts at 0, and
            // the garden is handed to the UI list. Later calls keep the collected milk.
            if (single.openMiniGardenTime == 0)
            {
                single.openMiniGardenTime = 1;
                w.minigardenMilk = 0;
                UIManager.Instance.AddUIList(Resources.Instantiate(MiniGarden.PrefabPath, home.parent));
            }
            // Stores the marker, the reset milk and a repaired claim array together. When the
            // event is not running the method has already returned and nothing is saved.
            SaveManager.Instance.SaveGameData();
            entry.Refresh(null);
            return days;
        }

        /// <summary>
        /// The same event is raised when a milk icon lands on the home and when a tier is claimed,
        /// so the counter follows both gains and spending.
        /// </summary>
        protected override void Awake() => EventMgr.Instance.AddEventListener(EventType.REWARD_MINIGARDEN, Refresh);

        protected override void OnDestroy() => EventMgr.Instance.RemoveEventListener(EventType.REWARD_MINIGARDEN, Refresh);

        void Refresh(object info)
        {
            // Build assigns the text only after the component has been added, so a refresh that
            // comes before that is skipped. The event's payload is ignored and the count is read
            // from the wallet.
            if (text_milknum != null) text_milknum.text = SaveManager.Instance.GetWalletData().minigardenMilk.ToString(CultureInfo.InvariantCulture);
        }

        static MiniGardenEntry Build(View slot)
        {
            slot.size = new Vector2(200, 60);
            var num = UiKit.Badge(slot, "btn_MiniBar", "garden/milk", "0", Vector2.Zero, width: 170);
            // The button goes on the badge around the number, so the whole badge can be tapped and
            // not just the digits.
            var button = num.view.parent.AddComponent<Button>();
            button.onClick.AddListener(() =>
            {
                AudioManger.getInstance().PlayButtonSound();
                // The slot lies at mainBar/milk under the home, so two steps up is the home's own
                // view, and the garden opens as its child.
                Resources.Instantiate(MiniGarden.PrefabPath, slot.parent.parent);
            });
            // The help beside the counter: how the garden works, without opening the garden.
            var help = UiKit.RoundButton(slot, "btn_MiniAct", "ui/btn_round_blue", new Vector2(118, 0));
            help.view.size = new Vector2(52, 52);
            var mark = UiKit.TextAt(help.view, "label", "?", 34, Color4.White, new Vector2(0, 2), new Vector2(52, 52));
            mark.raycastTarget = false; mark.outlineWidth = 2; mark.outlineColor = new Color4(0.1f, 0.2f, 0.45f, 1);
            help.onClick.AddListener(() =>
            {
                AudioManger.getInstance().PlayButtonSound();
                // No garden is handed to the guide here, so closing it leads straight back to the
                // home.
                Resources.Instantiate(GardenerGuide.PrefabPath, slot.parent.parent);
            });
            var days = UiKit.TextAt(slot, "text_miniday", "", 20, Color4.White, new Vector2(10, -42), new Vector2(160, 26));
            days.outlineWidth = 2; days.outlineColor = new Color4(0.18f, 0.08f, 0.2f, 1);
            var entry = slot.AddComponent<MiniGardenEntry>();
            // The texts are filled in by hand after the component is added; Evaluate writes the
            // days and calls Refresh once this method has returned.
            entry.text_milknum = num;
            entry.text_miniday = days;
            return entry;
        }
    }
}
