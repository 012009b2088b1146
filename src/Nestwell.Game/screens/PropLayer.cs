/*
 * Sells one kind of booster for diamonds and gives diamonds for a watched video, all through the
 * shared WalletData that is changed in place and then saved. Awake finds the widgets built by
 * Build and wires the buttons; the opener then calls InitTool to choose the kind and a callback,
 * and Start falls back to a default kind if nobody did. A purchase runs through Buy, which
 * charges, saves, closes the screen and then runs the callback. The video path runs from
 * OnVideoClick through onCompleteCallBack and VideoSuccess to Landed, and leaves the shop open.
 */
using System;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The booster shop: one booster kind for diamonds, one or three at a time, or 10 diamonds for
    /// a rewarded video. Short of diamonds, the diamond shop opens instead.
    /// </summary>
    public sealed class PropLayer : Behaviour, iCabkll
    {
        public const string PrefabPath = "Prefabs/PropLayer";
        /// <summary>
        /// Used for both the reward and the "+10" on the video button, so the offer and the payout
        /// cannot drift apart.
        /// </summary>
        public const int VideoDiamonds = 10;
        /// <summary>
        /// Shared by Build, which places the video offer, and Start, which rescales that height.
        /// </summary>
        const float AdY = -300;
        /// <summary>Diamonds for one and for three, by booster entry (0..6 of WalletData.toolNums).</summary>
        public static readonly int[] PriceOne = { 80, 60, 70, 50, 90, 100, 35 };
        /// <summary>
        /// The tables here run in parallel: one entry index picks the price, analytics parameter,
        /// text keys and icon. A new booster kind needs a value at the same position in each of
        /// them, because InitTool limits the index by the length of PriceOne alone.
        /// </summary>
        public static readonly int[] PriceThree = { 180, 150, 170, 125, 230, 250, 90 };
        /// <summary>The "boost_purchase" parameter for one and for three, by entry.</summary>
        public static readonly string[] ParamOne = { "2bomb_1", "2cross_1", "rain1", "hammer1", "cross1", "bomb1", "pin1" };
        public static readonly string[] ParamThree = { "2bomb_3", "2cross_3", "rain3", "hammer3", "cross3", "bomb3", "pin3" };
        /// <summary>Name and explanation keys by entry.</summary>
        public static readonly string[] NameKeys = { "boost_name_bomb2", "boost_name_rocket2", "boost_name_color", "tool_name_hammer", "tool_name_cross", "tool_name_bomb", "tool_name_pinwheel" };
        public static readonly string[] DetailKeys = { "boost_detail_bomb2", "boost_detail_rocket2", "boost_detail_color", "tool_detail_hammer", "tool_detail_cross", "tool_detail_bomb", "tool_detail_pinwheel" };
        static readonly string[] EnglishNames = { "Double Bomb", "Rocket Pair", "Rainbow", "Hammer", "Cross Blast", "Bomb Maker", "Pinwheel" };

        public Image img_Title, img_Icon1, img_Icon3, img_Off, img_buy1, img_buy3;
        public Text text_Diamond;
        public Button btn_free;
        public View shengAni;
        /// <summary>
        /// Entry i shows picture number i + 1, so the hammer at entry 3 uses "reward/tool4".
        /// </summary>
        public static readonly string[] sp_icon1s = { "reward/tool1", "reward/tool2", "reward/tool3", "reward/tool4", "reward/tool5", "reward/tool6", "reward/tool7" };
        /// <summary>
        /// Run after a completed purchase, not after a plain close or a video; may be null.
        /// </summary>
        public Action _action;
        public int _index;
        public WalletData walletData;
        /// <summary>
        /// _closed makes later taps do nothing once the screen is going away; _stocked tells Start
        /// that InitTool has already chosen a booster.
        /// </summary>
        bool _closed, _stocked;
        /// <summary>Shown when the shop is opened without a booster to sell (from a menu, not a booster's plus): the hammer.</summary>
        public const int DefaultEntry = 3;

        protected override void Awake()
        {
            walletData = SaveManager.Instance.GetWalletData();
            img_Title = view.Find("bg/title")?.GetComponent<Image>();
            img_Icon1 = view.Find("bg/one/icon").GetComponent<Image>();
            img_Icon3 = view.Find("bg/three/icon").GetComponent<Image>();
            img_Off = view.Find("bg/three/off").GetComponent<Image>();
            img_buy1 = view.Find("bg/one/buy").GetComponent<Image>();
            img_buy3 = view.Find("bg/three/buy").GetComponent<Image>();
            text_Diamond = view.Find("DiamondBar/num").GetComponent<Text>();
            btn_free = view.Find("ad100/free").GetComponent<Button>();
            // The same view that holds img_Icon3; Start turns it to make the bundle sway.
            shengAni = view.Find("bg/three/icon");
            img_buy1.GetComponent<Button>().onClick.AddListener(OnBuyOneClick);
            img_buy3.GetComponent<Button>().onClick.AddListener(OnBuyThreeClick);
            btn_free.onClick.AddListener(OnVideoClick);
            view.Find("bg/close").GetComponent<Button>().onClick.AddListener(OnCloseClick);
        }

        protected override void Start()
        {
            // Opened on its own, it still sells something real rather than showing blank prices.
            if (!_stocked) InitTool(DefaultEntry, null);
            float s = Utils.FitScale();
            var ad = view.Find("ad100");
            // The video offer keeps its place under the panel when the panel shrinks to the screen.
            ad.localScale = new Vector3(s, s, 1);
            // The offer hangs off the root rather than the panel, so its distance from the centre
            // must be scaled by hand: at a scale of 0.8 it sits at -240 instead of -300.
            ad.localPosition = new Vector3(0, AdY * s, 0);
            Utils.popScale(btn_free.view, 0.5f, 1);
            ShowDiamonds();
            var bar = view.Find("DiamondBar");
            // Build parks the bar at 60, beyond the top edge it is anchored to, and this slides it
            // down into view at -50.
            bar.TweenAnchorMove(new Vector2(bar.localPosition.X, -50), 0.2f);
            // The bundle of three sways gently while the shop is open.
            if (shengAni != null)
                Tween.Sequence(shengAni).Append(shengAni.TweenRotate(5, 0.8f).SetEase(Ease.InOutSine))
                    .Append(shengAni.TweenRotate(-5, 0.8f).SetEase(Ease.InOutSine)).SetLoops(-1);
        }

        /// <summary>Which booster entry (0..6) the shop sells, and what runs after a purchase.</summary>
        public void InitTool(int index, Action action)
        {
            // An index out of range is pulled to the nearest entry, so 9 sells entry 6 and -1
            // sells entry 0, and the table lookups below stay in bounds. The widgets must already
            // be found, so call this after Awake.
            _index = Math.Clamp(index, 0, PriceOne.Length - 1);
            _action = action;
            _stocked = true;
            img_Icon1.sprite = Resources.LoadSprite(sp_icon1s[_index]);
            img_Icon3.sprite = Resources.LoadSprite(sp_icon1s[_index]);
            // The two extra pictures of the bundle must change along with the main icon, or the
            // bundle would show mixed boosters.
            foreach (var n in new[] { "bg/three/icon/b", "bg/three/icon/c" })
            {
                var extra = view.Find(n)?.GetComponent<Image>();
                if (extra != null) extra.sprite = Resources.LoadSprite(sp_icon1s[_index]);
            }
            // The English name steps in when the lookup gives null; an empty translation is shown
            // as it is.
            Set("bg/name", LanguageMgr.Instance.GetStringByKey(NameKeys[_index]) ?? EnglishNames[_index]);
            Set("bg/detail", LanguageMgr.Instance.GetStringByKey(DetailKeys[_index]) ?? "");
            Set("bg/one/buy/label", PriceOne[_index].ToString(CultureInfo.InvariantCulture));
            Set("bg/three/buy/label", PriceThree[_index].ToString(CultureInfo.InvariantCulture));
            // The saving against buying three singly, in whole percent. Entry 0: 180 against 3 *
            // 80 = 240 is 75%, so the badge reads -25%; entry 1: 150 against 180 is 83.3%, which
            // gives 16.7 and shows -17%.
            int off = (int)Math.Round(100 - PriceThree[_index] * 100.0 / (PriceOne[_index] * 3));
            Set("bg/three/off/label", "-" + off + "%");
        }

        /// <summary>
        /// A path with no view or no Text is skipped quietly, so a renamed label in Build shows up
        /// as stale text, not as an error.
        /// </summary>
        void Set(string path, string text)
        {
            var t = view.Find(path)?.GetComponent<Text>();
            if (t != null) t.text = text;
        }

        void ShowDiamonds() => text_Diamond.text = walletData.diamond.ToString(CultureInfo.InvariantCulture);

        public void OnBuyOneClick() => Buy(1, PriceOne[_index], ParamOne[_index]);
        public void OnBuyThreeClick() => Buy(3, PriceThree[_index], ParamThree[_index]);

        /// <summary>
        /// Shared by both offers; count is added to the stock and price is the total for the whole
        /// offer, not per piece.
        /// </summary>
        void Buy(int count, int price, string param)
        {
            if (_closed) return;
            AudioManger.getInstance().PlaySound("ui_booster", 0);
            // A balance equal to the price is enough. When short, the diamond shop opens beside
            // this screen, which then closes without running the callback.
            if (walletData.diamond < price)
            {
                ScreenLinks.Open(ScreenLinks.ShopPath, view.parent);
                Close();
                return;
            }
            // Wallet and save are updated before the callback, because an opener such as
            // PreLevelBoosters.BuyCallBack reads the new count back from the wallet.
            walletData.diamond -= price;
            walletData.toolNums[_index] += count;
            SaveManager.Instance.SaveGameData();
            EventMgr.Instance.TriggerEvent(EventType.ON_DIAMOND_CHANGED, null);
            AnalyticsService.EventSdk("boost_purchase", param, walletData.gameLevel);
            // _action runs after the screen is closed, so it must work on the opener's widgets and
            // not on this view.
            Close();
            _action?.Invoke();
        }

        public void OnVideoClick()
        {
            if (_closed) return;
            AudioManger.getInstance().PlayButtonSound();
            SDKApiToolClass.Instance.showRewardedAds(this);
        }

        /// <summary>
        /// The reward follows 0.02 seconds after the completion callback. Closing the video needs
        /// no handling here, since OnVideoClick sets no lock that would have to be released.
        /// </summary>
        public void onCompleteCallBack() => Invoke(VideoSuccess, 0.02f);
        public void onCloseCallBack() { }

        void VideoSuccess()
        {
            AnalyticsService.EventSdk("video_prop_success", "level", walletData.gameLevel);
            // Hides the whole "ad100" offer, not just its button; nothing here shows it again, so
            // another video means opening the shop anew.
            btn_free.view.parent.SetActive(false);
            walletData.diamond += VideoDiamonds;
            var pic = Resources.Instantiate("Prefabs/Image", view);
            // Without the flying picture the label, event and save still have to happen, so Landed
            // runs at once.
            if (pic == null) { Landed(); return; }
            ScreenPieces.ShowSprite(pic, "reward/tool9");
            pic.position = btn_free.view.position + new Vector3(0, 5, 0);
            Utils.popScale(pic, 0, 1);
            var to = text_Diamond.view.parent.position;
            // The diamond waits 0.4 seconds and flies for 0.6 while shrinking to half size, so
            // Landed runs at about 1 second; it then rests for 1 second, fades for 0.2 and is
            // destroyed.
            Tween.Sequence(pic).AppendInterval(0.4f)
                .Append(pic.TweenJump(to, -15, 1, 0.6f))
                .Join(pic.TweenScale(0.5f, 0.6f))
                .AppendCallback(Landed)
                .AppendInterval(1f)
                .Append(pic.GetComponent<Image>().TweenFade(0, 0.2f))
                .AppendCallback(pic.Destroy);
        }

        /// <summary>
        /// Ends the video reward: the balance was raised in VideoSuccess, and here it is announced,
        /// shown and saved together.
        /// </summary>
        void Landed()
        {
            EventMgr.Instance.TriggerEvent(EventType.ON_DIAMOND_CHANGED, null);
            ShowDiamonds();
            SaveManager.Instance.SaveGameData();
        }

        public void OnCloseClick()
        {
            if (_closed) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            Close();
        }

        void Close()
        {
            // Set before the view is destroyed, so a second tap on a buy button is turned away by
            // Buy and cannot charge twice.
            _closed = true;
            view.Destroy();
        }

        /// <summary>
        /// Builds the view tree that Awake, Start and InitTool search by path, so view names such
        /// as "one", "buy" and "off" must change here and there together.
        /// </summary>
        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "PropLayer", "Booster", new Vector2(700, 500));
            LoadText.Attach(d.title.view, "boost_shop_title");
            var bg = d.bg;
            var name = UiKit.TextAt(bg, "name", "", 34, UiKit.Brown, new Vector2(0, 150), new Vector2(600, 48));
            var detail = UiKit.TextAt(bg, "detail", "", 24, UiKit.Brown, new Vector2(0, 105), new Vector2(600, 40));
            detail.font = FontStyle.Body;
            for (int k = 0; k < 2; k++)
            {
                // The wells are 280 wide at -160 and 160, covering -300 to -20 and 20 to 300: a
                // gap of 40 between them and 50 to each side of the 700-wide panel.
                var offer = new View(k == 0 ? "one" : "three", bg) { localPosition = new Vector3(k == 0 ? -160 : 160, -50, 0), size = new Vector2(280, 270) };
                var well = offer.AddComponent<Image>();
                well.sprite = Resources.LoadSprite("ui/panel_inner"); well.type = ImageType.Sliced; well.raycastTarget = false;
                var icon = UiKit.Picture(offer, "icon", "reward/tool4", new Vector2(k == 0 ? 0 : 14, 45), new Vector2(120, 120));
                icon.raycastTarget = false; icon.preserveAspect = true;
                if (k == 1)
                {
                    // Three of them: two more peeking from behind.
                    foreach (var (n, x, y) in new[] { ("b", -40f, 8f), ("c", -20f, -14f) })
                    {
                        // Children of the main icon, so they turn with it when Start sways the
                        // bundle.
                        var extra = UiKit.Picture(icon.view, n, "reward/tool4", new Vector2(x, y), new Vector2(96, 96));
                        extra.raycastTarget = false; extra.preserveAspect = true;
                        extra.view.SetAsFirstSibling();
                    }
                    var off = UiKit.Picture(offer, "off", "ui/badge", new Vector2(90, 110), new Vector2(110, 52));
                    off.raycastTarget = false; off.color = Color4.Hex("#FF6B5A");
                    var offText = UiKit.Label(off.view, "label", "", 26, Color4.White);
                    offText.outlineWidth = 2; offText.outlineColor = new Color4(0.5f, 0.1f, 0.1f, 1);
                }
                var count = UiKit.TextAt(offer, "count", k == 0 ? "x1" : "x3", 34, Color4.White, new Vector2(70, -20), new Vector2(90, 44));
                count.outlineWidth = 2.5f; count.outlineColor = new Color4(0.36f, 0.22f, 0.12f, 1);
                // The "0" is a placeholder until InitTool writes the price.
                var buy = UiKit.TextButton(offer, "buy", "ui/btn_green", "0", new Vector2(0, -85), new Vector2(210, 80));
                LifeLayer.IconOnButton(buy.view, "ui/icon_diamond");
            }
            var bar = UiKit.Badge(d.root, "DiamondBar", "ui/icon_diamond", "0", Vector2.Zero);
            // Badge returns the number's text, so its parent is the bar itself, pinned here to the
            // middle of the top edge.
            bar.view.parent.anchor = new Vector2(0.5f, 1);
            bar.view.parent.localPosition = new Vector3(0, 60, 0);

            var ad = new View("ad100", d.root) { localPosition = new Vector3(0, AdY, 0), size = new Vector2(360, 80) };
            var free = UiKit.TextButton(ad, "free", "ui/btn_blue", "+" + VideoDiamonds, Vector2.Zero, new Vector2(260, 76));
            LifeLayer.IconOnButton(free.view, "ui/icon_video");
            var gem = UiKit.Picture(free.view, "gem", "ui/icon_diamond", new Vector2(92, 2), new Vector2(40, 40));
            gem.raycastTarget = false;

            // Added once the children exist, since Awake looks them up by path and most of those
            // lookups do not allow for a missing view.
            d.root.AddComponent<PropLayer>();
            return d.root;
        }
    }
}
