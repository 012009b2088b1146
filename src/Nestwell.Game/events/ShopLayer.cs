/*
 * Shows the diamond shop, takes taps on its offer cards to the purchase service and hands what was
 * bought to the reward layer. Build creates a short and a long list of cards, each tagged with a
 * ShopOffer number, under view names that Awake and Start later look up. Awake connects the
 * buttons, Start fills in the wallet and arranges the short list, and OnMoreClick swaps to the
 * long one. A tap runs OnOfferClick, whose callback Grant sets the ads flag, closes the shop and
 * opens the reward. Offer numbers start at 1, while the config entries and EnglishNames are read
 * at offer - 1.
 */
using System;
using System.Globalization;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The diamond shop: a short list of the best offers, "more" for the long list of all eleven.
    /// An offer is bought through the purchase facade; once granted, the reward screen books its
    /// entry of "reward/ShopConfig" and the shop closes.
    /// </summary>
    public sealed class ShopLayer : Behaviour
    {
        public const string PrefabPath = ScreenLinks.ShopPath;
        /// <summary>
        /// Also the number of long-list cards, so EnglishNames needs at least this many entries.
        /// Build places six in the first row and the rest in a second.
        /// </summary>
        public const int OfferCount = 11;
        /// <summary>Offers in the short list, by child; "gift2" is the season pass's place.</summary>
        static readonly (string name, int offer)[] ShortList = { ("gift3", 7), ("gift2", 9), ("gift1", 6), ("offer2", 2) };
        /// <summary>Long-list items named "item" + n get the sparkle: the bundles.</summary>
        static readonly HashSet<int> Highlighted = new HashSet<int> { 6, 7, 9, 11 };
        /// <summary>
        /// Indexed by offer - 1. BuildOffer puts these on the cards as initial text, and OfferName
        /// falls back to them when the language has no string for the offer.
        /// </summary>
        static readonly string[] EnglishNames =
        {
            "Handful of Diamonds", "Pouch of Diamonds", "Chest of Diamonds", "Vault of Diamonds", "Coin Chest",
            "Helper Bundle", "No-Ads Bundle", "Starter Bundle", "Big Bundle", "Gold Hoard", "Mega Bundle",
        };

        /// <summary>
        /// Panel 1 is the long list, hidden at first, and panel 2 is the short list that the shop
        /// opens with. Both are found in Awake by the names "long" and "short".
        /// </summary>
        public View m_panel1, m_panel2;
        public Text text_Gold, text_Diamond;
        /// <summary>
        /// Set by Close and never cleared; the three click handlers return early once it is true.
        /// </summary>
        bool _closed;

        /// <summary>Offers 1 and 6 leave the ads on; every other offer also switches them off.</summary>
        public static bool RemovesAds(int offer) => offer != 1 && offer != 6;

        /// <summary>
        /// The offer must be 1 to 11: outside that range a missing translation would end in an
        /// index error.
        /// </summary>
        public static string OfferName(int offer) =>
            LanguageMgr.Instance.GetStringByKey("shop_offer_" + offer) ?? EnglishNames[offer - 1];

        protected override void Awake()
        {
            m_panel1 = view.Find("bg/long");
            m_panel2 = view.Find("bg/short");
            text_Gold = view.Find("bg/gold/num").GetComponent<Text>();
            text_Diamond = view.Find("bg/diamond/num").GetComponent<Text>();
            view.Find("bg/close").GetComponent<Button>().onClick.AddListener(OnCloseClick);
            view.Find("bg/more").GetComponent<Button>().onClick.AddListener(OnMoreClick);
            // The hidden long list is wired here too, so OnMoreClick has nothing to connect.
            foreach (var list in new[] { m_panel1, m_panel2 })
                foreach (var item in list.children)
                {
                    // Declared inside the loop, so each button's handler keeps its own number. A
                    // card without a ShopOffer gets 0, which OnOfferClick ignores.
                    int offer = item.GetComponent<ShopOffer>()?.offer ?? 0;
                    item.Find("buy")?.GetComponent<Button>().onClick.AddListener(() => OnOfferClick(offer));
                }
        }

        protected override void Start()
        {
            float f = Utils.FitScale();
            // Widens the long list to the screen's width in layout units, less 80. At a scale of 1
            // this is 1200, the size Build gave it; at 0.8 it is 1520.
            m_panel1.size = new Vector2(1280 / f - 80, m_panel1.size.Y);
            ShowWallet();
            for (int i = 0; i < m_panel2.childCount; i++)
            {
                var child = m_panel2.GetChild(i);
                PopIn(child, 0.06f * i);
                // Looks for "gift3", "gift2", "gift1" and "gift0" in turn, so the first three
                // cards sparkle and the fourth does not. This relies on the order of ShortList and
                // on "gift2" still being present: if it were removed before the loop, "gift1"
                // would lose its sparkle and "offer2" would gain one.
                if (m_panel2.Find("gift" + (3 - i)) != null) Sparkle(child);
            }
            // No season pass yet: its place in the short list goes.
            var pass = m_panel2.Find("gift2");
            // Detaching comes first so that childCount no longer includes the card when
            // LayOutShortList runs, whenever Destroy takes effect.
            if (pass != null) { pass.SetParent(null); pass.Destroy(); }
            LayOutShortList();
            var more = view.Find("bg/more");
            Tween.Sequence(more).Append(more.TweenScale(1.1f, 1f)).Append(more.TweenScale(1f, 1f)).SetLoops(-1);
        }

        /// <summary>
        /// Centres whatever children are left, 300 apart. Three cards land at x -300, 0 and 300,
        /// which leaves 20 between cards 280 wide. It must run after "gift2" is gone, or a gap
        /// would stay in its place.
        /// </summary>
        void LayOutShortList()
        {
            int n = m_panel2.childCount;
            for (int i = 0; i < n; i++)
                m_panel2.GetChild(i).localPosition = new Vector3((i - (n - 1) / 2f) * 300, 0, 0);
        }

        /// <summary>
        /// Called once, from Start, so the numbers are those at opening and do not follow later
        /// wallet changes.
        /// </summary>
        void ShowWallet()
        {
            var w = SaveManager.Instance.GetWalletData();
            text_Gold.text = w.gold.ToString(CultureInfo.InvariantCulture);
            text_Diamond.text = w.diamond.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// The card is made transparent and small at once, before the delay, so it stays unseen
        /// until its turn. It then fades in while growing to 1.1 and settles at 1. Callers pass
        /// 0.06 s times the index, so the fourth card starts 0.18 s after the first.
        /// </summary>
        static void PopIn(View item, float delay)
        {
            var group = item.GetComponent<CanvasGroup>() ?? item.AddComponent<CanvasGroup>();
            group.alpha = 0;
            item.localScale = new Vector3(0.6f, 0.6f, 1);
            Tween.Sequence(item).AppendInterval(delay)
                .Append(item.TweenScale(1.1f, 0.2f)).Join(group.TweenFade(1f, 0.2f))
                .Append(item.TweenScale(1f, 0.1f));
        }

        static void Sparkle(View item)
        {
            // Skips an item that already has a child of this name, so effects do not pile up.
            if (item.Find("particlesshop") != null) return;
            var fx = Resources.Instantiate("lizi/particlesshop", item);
            if (fx != null) fx.localPosition = new Vector3(0, 180, 0);
        }

        /// <summary>
        /// A one-way switch: it hides the button that called it, and nothing here brings the short
        /// list back.
        /// </summary>
        public void OnMoreClick()
        {
            if (_closed) return;
            AudioManger.getInstance().PlayButtonSound();
            m_panel1.SetActive(true);
            m_panel2.SetActive(false);
            view.Find("bg/more").SetActive(false);
            for (int i = 0; i < m_panel1.childCount; i++)
            {
                var item = m_panel1.GetChild(i);
                PopIn(item, 0.06f * i);
                // Works because Build adds the offers in order, so child i is offer i + 1. Offers
                // 6, 7, 9 and 11 are named "item" plus their number and match; the others are
                // named "offer" plus theirs and do not.
                if (m_panel1.Find("item" + (i + 1)) != null && item.name == "item" + (i + 1)) Sparkle(item);
            }
        }

        public void OnOfferClick(int offer)
        {
            // Zero is the number of a card without a ShopOffer, so such a card buys nothing.
            if (_closed || offer < 1) return;
            AudioManger.getInstance().PlayButtonSound();
            // The shop stays open while the purchase runs, and closes in Grant once the purchase
            // service calls back.
            PurchaseService.Instance.Buy("shop_offer_" + offer, OfferName(offer), () => Grant(offer));
        }

        /// <summary>Shop offer k (1..11) was paid for: its rewards are shown and booked, ads go for most, the game is saved.</summary>
        public void Grant(int offer)
        {
            var w = SaveManager.Instance.GetWalletData();
            if (RemovesAds(offer)) w.removeAds = true;
            // Stores the ads flag before the reward layer opens, so the flag does not depend on
            // that screen.
            SaveManager.Instance.SaveGameData();
            // The config counts from 0, so offer 1 reads entry 0 and offer 11 reads entry 10.
            var entry = ShopConfig.Load(ShopConfig.ShopConfigPath).Entry(offer - 1);
            // Read before Close destroys the view, because the reward layer has to sit beside the
            // shop and outlive it.
            var parent = view.parent;
            Close();
            if (entry == null) { Log.Error("shop offer " + offer + " missing from " + ShopConfig.ShopConfigPath); return; }
            Resources.Instantiate(RewardLayer.PrefabPath, parent)?.GetComponent<RewardLayer>()?.SetReward(entry.dict, null);
        }

        public void OnCloseClick()
        {
            if (_closed) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            // The coins-for-a-video offer comes with its own screen; until then the shop just closes.
            var s = SaveManager.Instance.GetSingleData();
            // All three conditions must hold: at most 4 in videoNum, a registered prefab and a
            // rewarded ad on hand. They are tested in this order, so the ad service is not asked
            // when one of the first two fails. The shop closes either way.
            if (s.videoNum <= 4 && Resources.HasPrefab("Prefabs/VideoCoin") && SDKApiToolClass.Instance.isRewardedAds())
                Resources.Instantiate("Prefabs/VideoCoin", view.parent);
            Close();
        }

        void Close()
        {
            _closed = true;
            view.Destroy();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "ShopLayer", "Shop", new Vector2(1180, 620));
            LoadText.Attach(d.title.view, "shop");
            var bg = d.bg;
            var gold = UiKit.Badge(bg, "gold", "ui/icon_coin", "0", new Vector2(-420, 250), false, 200);
            var gem = UiKit.Badge(bg, "diamond", "ui/icon_diamond", "0", new Vector2(420, 250), false, 200);

            var shortList = new View("short", bg) { localPosition = new Vector3(0, -10, 0), size = new Vector2(1100, 420) };
            // The order of ShortList becomes the child order that Start's sparkle test counts on.
            // No positions are set here, since LayOutShortList does that after a card has been
            // removed.
            foreach (var (name, offer) in ShortList) BuildOffer(shortList, name, offer, big: true);

            var longList = new View("long", bg) { localPosition = new Vector3(0, -25, 0), size = new Vector2(1200, 480) };
            for (int k = 1; k <= OfferCount; k++)
            {
                // The name prefix is what OnMoreClick reads to decide on the sparkle, so it has to
                // match Highlighted.
                var item = BuildOffer(longList, Highlighted.Contains(k) ? "item" + k : "offer" + k, k, big: false);
                // Six cards go in the first row and five in the second, each row centred by its
                // own count. Offer 1 gets x (0 - 2.5) * 190 = -475, and offer 7 starts the second
                // row at (0 - 2) * 190 = -380.
                int row = (k - 1) / 6, col = (k - 1) % 6;
                int inRow = row == 0 ? 6 : OfferCount - 6;
                item.localPosition = new Vector3((col - (inRow - 1) / 2f) * 190, row == 0 ? 112 : -128, 0);
            }
            longList.SetActive(false);

            var more = UiKit.TextButton(bg, "more", "ui/btn_blue", "More", new Vector2(0, -265), new Vector2(220, 76));
            LoadText.Attach(more.view.Find("label"), "shop_more");

            // Added after the whole tree is built, because Awake looks up the panels, badges and
            // buttons by path and would fail on a missing one.
            d.root.AddComponent<ShopLayer>();
            return d.root;
        }

        /// <summary>One offer card: its name, what it holds, and the buy button.</summary>
        static View BuildOffer(View list, string name, int offer, bool big)
        {
            var size = big ? new Vector2(280, 400) : new Vector2(180, 230);
            var card = new View(name, list) { size = size };
            var img = card.AddComponent<Image>();
            img.sprite = Resources.LoadSprite("ui/panel_inner"); img.type = ImageType.Sliced; img.raycastTarget = false;
            card.AddComponent<ShopOffer>().offer = offer;
            // Shrinks text, margins and the button together for the small cards of the long list;
            // the card's own size is chosen separately above.
            float k = big ? 1f : 0.62f;
            var title = UiKit.TextAt(card, "name", EnglishNames[offer - 1], 28 * k + 4, UiKit.Brown, new Vector2(0, size.Y / 2 - 34 * k), new Vector2(size.X - 20, 44 * k));
            LoadText.Attach(title.view, "shop_offer_" + offer);
            // An offer missing from the config gives an empty list, so the card keeps its name and
            // buy button but shows no contents.
            var items = ShopConfig.Load(ShopConfig.ShopConfigPath).Entry(offer - 1)?.dict ?? new List<RewardStep>();
            int n = items.Count;
            // What the offer holds, in a grid between the name and the button: one big icon, or two or three a row.
            int cols = n == 1 ? 1 : n <= 4 ? 2 : 3;
            // Rounds up: five items in three columns give (5 + 2) / 3 = 2 rows. With no items this
            // is 0, which is why the row height below divides by at least 1.
            int rows = (n + cols - 1) / cols;
            float top = size.Y / 2 - 100 * k, bottom = -size.Y / 2 + 100 * k;
            float rowH = (top - bottom) / Math.Max(1, rows);
            float colW = (size.X - 30 * k) / cols;
            // The smaller of the row and column space decides, so icons neither overlap nor cover
            // the amounts. On a big card with five items the rows are 100 high and the columns
            // about 83 wide, giving min(70, 63.3), so 63.3.
            float iconSize = n == 1 ? 150 * k : Math.Min(rowH - 30 * k, colW - 20 * k);
            for (int i = 0; i < n; i++)
            {
                int c = i % cols, r = i / cols;
                // A last row that is not full is centred by its own count. With five items the
                // second row holds two, half a column to either side of the middle.
                int inRow = Math.Min(cols, n - r * cols);
                float x = (c - (inRow - 1) / 2f) * colW;
                float y = top - rowH * (r + 0.5f);
                var icon = UiKit.Picture(card, "icon" + i, "reward/tool" + (int)items[i].type, new Vector2(x, y + 12 * k), new Vector2(iconSize, iconSize));
                icon.raycastTarget = false; icon.preserveAspect = true;
                var t = UiKit.TextAt(card, "num" + i, RewardLayer.ItemText((int)items[i].type, items[i].num), (n == 1 ? 40 : 22) * k + 2,
                    Color4.White, new Vector2(x, y + 12 * k - iconSize / 2 - 6 * k), new Vector2(colW, 30 * k + 4));
                t.outlineWidth = 2; t.outlineColor = new Color4(0.45f, 0.22f, 0.08f, 1);
            }
            // Said as what the purchase does besides its contents; a player whose ads are off already gains nothing by it.
            if (RemovesAds(offer) && !SaveManager.Instance.GetWalletData().removeAds)
            {
                // Sits in the strip between the name and the grid: on a big card the name is at y
                // 166, this line at 126, and the grid starts at 100. The wallet is checked while
                // the card is built, so the line does not change in an open shop.
                var noAds = UiKit.TextAt(card, "noads", "Also removes ads", 20 * k + 2, Color4.Hex("#2E8B57"), new Vector2(0, size.Y / 2 - 74 * k), new Vector2(size.X - 20, 30 * k));
                noAds.font = FontStyle.Body;
                LoadText.Attach(noAds.view, "shop_no_ads");
            }
            var buy = UiKit.TextButton(card, "buy", "ui/btn_green", "Buy", new Vector2(0, -size.Y / 2 + 48 * k), new Vector2(size.X - 50 * k, 74 * k));
            LoadText.Attach(buy.view.Find("label"), "buy");
            return card;
        }
    }

    /// <summary>The shop offer (1..11) a card sells.</summary>
    public sealed class ShopOffer : Behaviour
    {
        /// <summary>
        /// Written by BuildOffer and read once in Awake, so changing it later does not change what
        /// the card's button buys.
        /// </summary>
        public int offer;
    }
}
