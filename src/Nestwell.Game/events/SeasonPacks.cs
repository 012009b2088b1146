/*
 * Sells two seasonal offers in dialogs built in code, and puts the buttons that open them on the
 * home's left bar. SeasonButtons.Attach works out the days left for each offer, hides a button
 * whose count is negative, and queues the autumn dialog the first time it runs on a given day.
 * Build makes either dialog and wires its cards to one SeasonPack, whose OnBuy hands Granted to
 * the purchase service as a callback. Granted sets the ads flag where it applies, passes the
 * contents to the reward layer and removes the dialog. Granted and OnClose share _done, so one
 * dialog ends through one of them.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The two seasonal offers: the autumn pack ("PackSell/ThanksGivingPack", 12 to 26 November)
    /// and the mini garden's two packs ("PackSell/MiniPack"). Both are bought through the purchase
    /// service, which grants nothing until the store says the offer was paid for.
    /// </summary>
    public sealed class SeasonPack : Behaviour
    {
        public const string ThanksGivingPath = "PackSell/ThanksGivingPack", MiniPackPath = "PackSell/MiniPack";
        /// <summary>The autumn offer runs from this day of November to the last day inclusive.</summary>
        public const int AutumnFirstDay = 12, AutumnLastDay = 26, AutumnLevel = 15;

        /// <summary>
        /// Keyed by reward type, with the amount as value. This table is shared by the cards and
        /// the grant, so what a card shows is what a purchase hands over; Granted passes on a copy.
        /// </summary>
        public static readonly Dictionary<int, float> AutumnGrant = new Dictionary<int, float> { [(int)RewardType.Diamond] = 1100, [(int)RewardType.Life] = 1 };
        /// <summary>
        /// The array index is the offer number that Build gives each buy button and that Granted
        /// uses to look up the contents. Reordering the entries would also move the ads removal,
        /// which is tied to index 1.
        /// </summary>
        public static readonly Dictionary<int, float>[] MiniGrants =
        {
            new Dictionary<int, float> { [RewardLayer.MilkType] = 5, [(int)RewardType.Diamond] = 100, [(int)RewardType.BringBomb] = 1, [(int)RewardType.Life] = 1 },
            new Dictionary<int, float>
            {
                [RewardLayer.MilkType] = 15, [(int)RewardType.Diamond] = 800, [(int)RewardType.BringBomb] = 3, [(int)RewardType.BringRocket] = 3,
                [(int)RewardType.BringColor] = 3, [(int)RewardType.Hammer] = 3, [(int)RewardType.Pinwheel] = 3, [(int)RewardType.Life] = 2,
            },
        };

        /// <summary>
        /// Selects the purchase id, the name, the grant and whether ON_NEXT_UI is raised at the
        /// end. Build sets it, and Start already depends on it.
        /// </summary>
        public bool autumn;
        public Text text_day;
        /// <summary>
        /// Set once by Granted or OnClose and never cleared, so a second tap or a repeated callback
        /// does nothing.
        /// </summary>
        bool _done;

        /// <summary>Days the autumn offer has left on this date, or -1 when it is not on (outside 12–26 November, or level 15 and below).</summary>
        public static int AutumnDaysLeft(DateTime date, int level)
        {
            // Both end days count, and the level must be at least 16. For level 16, 12 November
            // gives 14, 26 November gives 0 and 27 November gives -1. Zero therefore still means a
            // running offer, and callers must test for >= 0.
            if (level <= AutumnLevel || date.Month != 11 || date.Day < AutumnFirstDay || date.Day > AutumnLastDay) return -1;
            return AutumnLastDay - date.Day;
        }

        protected override void Start()
        {
            var now = EngineCore.Require().Wall.Now;
            // The autumn count uses the day of the month alone and relies on the dialog being
            // opened in November, while the garden's count works in days of the year. On 20
            // November the autumn text is made from 26 - 20 = 6. A negative count is shown as zero
            // by the Math.Max below.
            int days = autumn ? AutumnLastDay - now.Day : Global.MiniOverDay - now.DayOfYear;
            if (text_day != null) text_day.text = MiniGarden.DaysText(Math.Max(0, days));
        }

        protected override void Update()
        {
            if (!_done && Keys.BackPressed) OnClose();
        }

        public void OnBuy(int offer)
        {
            if (_done) return;
            AudioManger.getInstance().PlayButtonSound();
            // The garden ids are "mini_pack_0" and "mini_pack_1"; the autumn id ignores the offer
            // number. The invariant culture keeps the id the same whatever the device's language.
            string id = autumn ? "autumn_pack" : "mini_pack_" + offer.ToString(CultureInfo.InvariantCulture);
            // _done stays false here, so the dialog remains usable if the purchase does not go
            // through. The lambda carries the offer number to Granted.
            PurchaseService.Instance.Buy(id, OfferName(offer), () => Granted(offer));
        }

        string OfferName(int offer) => autumn ? Text("autumn_pack", "Autumn Pack") : Text(offer == 0 ? "mini_pack_small" : "mini_pack_big", offer == 0 ? "Garden Pack" : "Big Garden Pack");

        /// <summary>
        /// The fallback replaces a null result, so a missing key still gives a readable name.
        /// </summary>
        static string Text(string key, string fallback) => LanguageMgr.Instance.GetStringByKey(key) ?? fallback;

        void Granted(int offer)
        {
            if (_done || view.destroyed) return;
            // Set before the events and the reward layer below, so nothing they trigger can enter
            // Granted or OnClose a second time for this dialog.
            _done = true;
            AudioManger.getInstance().PlaySound("ui_purchase", 0);
            var w = SaveManager.Instance.GetWalletData();
            var grant = autumn ? AutumnGrant : MiniGrants[offer];
            // Ad removal is not part of the grant tables, so it is set here: for the autumn pack
            // and for the bigger garden pack, not for garden offer 0. The save that follows stores
            // the flag before the reward layer is opened.
            if (autumn || offer == 1) w.removeAds = true;
            SaveManager.Instance.SaveGameData();
            // The reward layer goes under the dialog's parent, because a child of this view would
            // be destroyed with it a few lines below.
            var layer = Resources.Instantiate(RewardLayer.PrefabPath, view.parent)?.GetComponent<RewardLayer>();
            // The copy keeps the reward layer from changing the static table that later dialogs
            // read. For autumn, ON_NEXT_UI is left to the layer's callback instead of being raised
            // at once as in OnClose, so the next view does not have to compete with the reward.
            layer?.SetReward(new Dictionary<int, float>(grant), autumn ? () => EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, null) : (Action)null);
            // Both garden grants hold milk and the autumn grant does not, so this event follows a
            // garden purchase.
            if (grant.ContainsKey(RewardLayer.MilkType)) EventMgr.Instance.TriggerEvent(EventType.REWARD_MINIGARDEN, null);
            UIManager.Instance.RemoveUIList(view);
            view.Destroy();
        }

        /// <summary>
        /// Reached from the close button and from the back key in Update. Autumn must raise
        /// ON_NEXT_UI here as well, since its dialog may have come from the view queue; the garden
        /// dialog is not queued by SeasonButtons.
        /// </summary>
        public void OnClose()
        {
            if (_done) return;
            _done = true;
            AudioManger.getInstance().PlaySound("button3", 0);
            UIManager.Instance.RemoveUIList(view);
            view.Destroy();
            if (autumn) EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, null);
        }

        /// <summary>A reward's picture; milk has its own, the others come from the reward screen's list.</summary>
        static string IconOf(int type) =>
            type == RewardLayer.MilkType ? "garden/milk" : type >= 0 && type < RewardLayer.rewardSps.Length ? RewardLayer.rewardSps[type] : "reward/tool" + type.ToString(CultureInfo.InvariantCulture);

        [Prefab(ThanksGivingPath)]
        static View BuildAutumn() => Build(true);

        [Prefab(MiniPackPath)]
        static View BuildMini() => Build(false);

        static View Build(bool autumn)
        {
            // One card is built per grant, so the single autumn table is wrapped in an array to
            // share the loop.
            var grants = autumn ? new[] { AutumnGrant } : MiniGrants;
            var d = UiKit.Dialog(null, autumn ? "ThanksGivingPack" : "MiniPack", autumn ? "Autumn Pack" : "Garden Packs", new Vector2(autumn ? 640 : 900, 600));
            LoadText.Attach(d.title.view, autumn ? "autumn_pack" : "mini_packs");
            var days = UiKit.TextAt(d.bg, "text_day", "", 28, UiKit.Brown, new Vector2(0, 200), new Vector2(400, 40));
            var pack = d.root.AddComponent<SeasonPack>();
            pack.autumn = autumn;
            pack.text_day = days;
            for (int o = 0; o < grants.Length; o++)
            {
                // The click handler needs its own copy. Capturing o would leave both garden
                // buttons with its final value, 2, which is outside MiniGrants.
                int offer = o;
                // A single card is centred. Two cards, 400 wide at -210 and 210, leave a gap of 20
                // between them.
                float x = grants.Length == 1 ? 0 : (o == 0 ? -210 : 210);
                var well = new View("offer" + o.ToString(CultureInfo.InvariantCulture), d.bg) { localPosition = new Vector3(x, -20, 0), size = new Vector2(400, 340) };
                var img = well.AddComponent<Image>();
                img.sprite = Resources.LoadSprite("ui/panel_inner"); img.type = ImageType.Sliced; img.raycastTarget = false;
                int i = 0, n = grants[o].Count;
                foreach (var g in grants[o])
                {
                    // Items fill rows of four, and each row is centred by its own count. The two
                    // autumn items land at x -45 and 45; a full row runs from -135 to 135. The big
                    // garden pack's eight items use two rows, at y 90 and -20; a third would fall
                    // at -130, onto the buy button.
                    int col = i % 4, row = i / 4, inRow = Math.Min(4, n - row * 4);
                    var cell = new View("item" + i.ToString(CultureInfo.InvariantCulture), well)
                    {
                        localPosition = new Vector3((col - (inRow - 1) / 2f) * 90, 90 - row * 110, 0), size = new Vector2(86, 100),
                    };
                    UiKit.Picture(cell, "icon", IconOf(g.Key), new Vector2(0, 12), new Vector2(64, 64)).raycastTarget = false;
                    var t = UiKit.TextAt(cell, "Text", RewardLayer.ItemText(g.Key, g.Value), 22, UiKit.Brown, new Vector2(0, -36), new Vector2(90, 30));
                    t.raycastTarget = false;
                    i++;
                }
                var buy = UiKit.TextButton(well, "buy", "ui/btn_green", "Buy", new Vector2(0, -120), new Vector2(220, 80));
                LoadText.Attach(buy.view.Find("label"), "buy");
                buy.onClick.AddListener(() => pack.OnBuy(offer));
            }
            d.closeButton.onClick.AddListener(pack.OnClose);
            return d.root;
        }
    }

    /// <summary>
    /// The seasonal buttons of the home's left bar: the autumn offer in its two weeks of
    /// November (opening itself once a day), and the mini garden's packs while the garden runs.
    /// </summary>
    public static class SeasonButtons
    {
        public static void Attach(View leftBar)
        {
            var now = EngineCore.Require().Wall.Now;
            int autumnDays = SeasonPack.AutumnDaysLeft(now, Global.curLevel);
            var thanks = Button(leftBar, "thanksBtn", "reward/tool9", new Vector2(0, 180), SeasonPack.ThanksGivingPath, autumnDays);
            if (autumnDays >= 0)
            {
                var s = SaveManager.Instance.GetSingleData();
                // Storing the day of the year limits the automatic opening to once a day. The mark
                // is saved before the dialog is created, so a restart on the same day does not
                // open it again.
                if (s.ThanksGivingDay != now.DayOfYear)
                {
                    s.ThanksGivingDay = now.DayOfYear;
                    SaveManager.Instance.SaveGameData();
                    // This goes through the view queue so that it takes its turn with other
                    // popups, unlike a tap on the button, which creates the dialog directly. Both
                    // use the view two levels above the bar as parent.
                    UIManager.Instance.AddUIList(Resources.Instantiate(SeasonPack.ThanksGivingPath, leftBar.parent.parent));
                }
            }
            Button(leftBar, "miniBtn", "garden/icecream2", new Vector2(0, 60), SeasonPack.MiniPackPath, MiniGarden.DaysLeft(Global.curLevel, now.DayOfYear));
            _ = thanks;
        }

        /// <summary>
        /// The button is created even when the offer is off and is then hidden, with an empty
        /// label. The day count is fixed at this call, so the label and visibility do not follow a
        /// date change until Attach runs again.
        /// </summary>
        static View Button(View bar, string name, string icon, Vector2 pos, string path, int days)
        {
            var b = UiKit.RoundButton(bar, name, "ui/btn_round_green", pos);
            b.view.size = new Vector2(96, 96);
            UiKit.Picture(b.view, "icon", icon, new Vector2(0, 6), new Vector2(64, 64)).raycastTarget = false;
            var t = UiKit.TextAt(b.view, "Text", days >= 0 ? MiniGarden.DaysText(days) : "", 20, Color4.White, new Vector2(0, -50), new Vector2(120, 26));
            t.outlineWidth = 2; t.outlineColor = new Color4(0.18f, 0.08f, 0.2f, 1);
            b.onClick.AddListener(() =>
            {
                AudioManger.getInstance().PlaySound("showpack", 0);
                Resources.Instantiate(path, bar.parent.parent);
            });
            b.view.SetActive(days >= 0);
            return b.view;
        }
    }
}
