/*
 * Runs the choice a player gets when the moves run out, and reports it through one of four
 * callbacks. The opener passes these to Init and sets the price step with SetFuhuoNum; Start then
 * shows at most one side card. Each choice that settles the matter goes through Finish, which sets
 * _done, destroys the view and runs the matching callback, while the click handlers return early
 * once _done is set. The shop, the pass offer and the streak warning leave the matter open, so the
 * player comes back to this screen.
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
    /// Out of moves: play on for diamonds (the price rises with each revive), once per level for a
    /// video, or with the fifteen-move gift; declining warns first when a win streak is at stake.
    /// </summary>
    public sealed class FuhuoLayer : Behaviour, iCabkll
    {
        public const string PrefabPath = "Prefabs/FuhuoLayer";

        /// <summary>Diamonds to play on, by revives already taken in this level (the count stops at 4).</summary>
        public static readonly int[] prices = { 60, 90, 120, 150, 180 };
        /// <summary>What each revive gives: five moves, and from the second on gift specials.</summary>
        public static readonly string[] iconSps = { "screens/revive0", "screens/revive1", "screens/revive2", "screens/revive3", "screens/revive4" };
        /// <summary>
        /// Read with the same index as iconSps, which is clamped to the length of iconSps, so the
        /// two arrays must stay equally long.
        /// </summary>
        public static readonly string[] priceSps = { "ui/icon_diamond", "ui/icon_diamond", "ui/icon_diamond", "ui/icon_diamond", "ui/icon_diamond" };

        public Button Btn_Play, Btn_Close, Btn_Free, Btn_Learn, Btn_Gift;
        public Image Image_Icon, Image_Liansheng;
        public Text text_Diamond, priceText;
        /// <summary>
        /// One of these runs when the screen ends: callBack for a diamond revive or a bought pass,
        /// videoCallBack for the ad, stepGiftCallBack for the gift card, closeCallBack for giving
        /// up.
        /// </summary>
        public Action callBack, videoCallBack, closeCallBack, stepGiftCallBack;
        public int m_fuhuoNum, m_videoNum;
        /// <summary>
        /// _streakWarned lets the second tap on close go through; _done keeps a second outcome from
        /// running after the first.
        /// </summary>
        bool _streakWarned, _done;
        View _passOffer;

        /// <summary>
        /// The revive count picks the price and is clamped to the table: 0 gives 60, 2 gives 120,
        /// and 7 is cut to 4 and gives 180.
        /// </summary>
        int Price => prices[Math.Clamp(m_fuhuoNum, 0, prices.Length - 1)];

        protected override void Awake()
        {
            Btn_Play = view.Find("bg/play").GetComponent<Button>();
            Btn_Close = view.Find("bg/close").GetComponent<Button>();
            Btn_Free = view.Find("bg/video").GetComponent<Button>();
            Btn_Learn = view.Find("bg/goldpass/learn").GetComponent<Button>();
            Btn_Gift = view.Find("bg/fuhuogift/take").GetComponent<Button>();
            Image_Icon = view.Find("bg/icon").GetComponent<Image>();
            Image_Liansheng = view.Find("bg/liansheng").GetComponent<Image>();
            text_Diamond = view.Find("DiamondBar/num").GetComponent<Text>();
            priceText = view.Find("bg/play/label").GetComponent<Text>();

            Btn_Play.onClick.AddListener(OnPlayClick);
            Btn_Close.onClick.AddListener(OnCloseClick);
            BackKey.Attach(view, Btn_Close);
            Btn_Free.onClick.AddListener(OnVideoClick);
            Btn_Learn.onClick.AddListener(OnLearnClick);
            Btn_Gift.onClick.AddListener(OnStepGiftClick);
            // Both listeners are removed in OnDestroy; left in place, they would still be called
            // for a destroyed screen.
            EventMgr.Instance.AddEventListener(EventType.ON_GET_REWARD, OnGetReward);
            EventMgr.Instance.AddEventListener(EventType.ON_BUY_GOLDPASS, OnBuyGoldPass);
            // Fills in the first-revive look until the opener passes the real counts. It has to
            // follow the lookups above, since it writes to the icon, the price label and the play
            // button.
            SetFuhuoNum(0, 0);
        }

        protected override void Start()
        {
            var bar = view.Find("DiamondBar");
            // Build parks the counter at y 50, above the top edge, and this slides it down to -50
            // in 0.2 s.
            bar.TweenAnchorMove(new Vector2(bar.localPosition.X, -50), 0.2f);
            text_Diamond.text = SaveManager.Instance.GetWalletData().diamond.ToString(CultureInfo.InvariantCulture);

            // Without a running game the gift counts as not taken, so its card is shown.
            bool giftTaken = GameControl.gameControl != null && GameControl.gameControl.ispay15step;
            if (!giftTaken)
            {
                var gift = ShowCard("bg/fuhuogift");
                var sparkles = Resources.Instantiate("lizi/particlesshop", gift);
                if (sparkles != null) sparkles.localPosition = new Vector3(0, 100, 0);
            }
            else if (Global.OpenPassSwitch && !SaveManager.Instance.GetSingleData().buyGoldPass)
                ShowCard("bg/goldpass");
        }

        /// <summary>One offer card pops in beside the panel, which steps left to make room.</summary>
        View ShowCard(string path)
        {
            // The card is a child of "bg" and moves with it. It is centred at 470 and 260 wide, so
            // its left edge is at 340, 20 past the edge of the 640 wide panel.
            view.Find("bg").localPosition = new Vector3(-25, 0, 0);
            var card = view.Find(path);
            card.SetActive(true);
            Utils.popScale(card, 0.4f, 1);
            return card;
        }

        protected override void OnDestroy()
        {
            EventMgr.Instance.RemoveEventListener(EventType.ON_GET_REWARD, OnGetReward);
            EventMgr.Instance.RemoveEventListener(EventType.ON_BUY_GOLDPASS, OnBuyGoldPass);
        }

        /// <summary>
        /// Call this before the player can choose. A null callback is allowed: Finish then just
        /// closes the screen.
        /// </summary>
        public void Init(Action callBack, Action videoCallBack, Action closeCallBack, Action stepGiftCallBack)
        {
            this.callBack = callBack;
            this.videoCallBack = videoCallBack;
            this.closeCallBack = closeCallBack;
            this.stepGiftCallBack = stepGiftCallBack;
        }

        /// <summary>Shows what this revive gives and costs; the video is offered once per level.</summary>
        public void SetFuhuoNum(int fuhuoNum, int videoNum)
        {
            m_fuhuoNum = fuhuoNum;
            m_videoNum = videoNum;
            int i = Math.Clamp(fuhuoNum, 0, iconSps.Length - 1);
            Image_Icon.sprite = Resources.LoadSprite(iconSps[i]);
            Image_Icon.SetNativeSize();
            priceText.text = Price.ToString(CultureInfo.InvariantCulture);
            Btn_Play.view.Find("icon").GetComponent<Image>().sprite = Resources.LoadSprite(priceSps[i]);
            // Once a video has been used its button goes and play moves from x -140 to the middle.
            // Nothing here brings the button back, so a later call with 0 leaves it hidden.
            if (videoNum > 0)
            {
                Btn_Free.view.SetActive(false);
                Btn_Play.view.localPosition = new Vector3(0, -185, 0);
            }
        }

        public void OnPlayClick()
        {
            if (_done) return;
            var w = SaveManager.Instance.GetWalletData();
            // Too few diamonds open the shop over this screen without ending it, so the player can
            // buy and tap again. After two revives the price is 120: 100 diamonds lead to the
            // shop, 130 leave 10.
            if (w.diamond < Price)
            {
                ScreenLinks.OpenShop(view.parent);
                return;
            }
            // Price depends on m_fuhuoNum, so the diamonds are taken and saved before Finish runs
            // callBack, which may move on to the next revive.
            w.diamond -= Price;
            SaveManager.Instance.SaveGameData();
            EventMgr.Instance.TriggerEvent(EventType.ON_DIAMOND_CHANGED, null);
            Finish(callBack);
        }

        public void OnVideoClick()
        {
            if (_done) return;
            AudioManger.getInstance().PlayButtonSound();
            SDKApiToolClass.Instance.showRewardedAds(this);
        }

        public void onCompleteCallBack()
        {
            // The outcome waits 0.02 s after the ad reports, and VideoSuccess checks _done again
            // because another choice may have ended the screen in between.
            Invoke(VideoSuccess, 0.02f);
        }

        /// <summary>
        /// An ad that is merely closed gives nothing and leaves the screen as it was.
        /// </summary>
        public void onCloseCallBack() { }

        void VideoSuccess()
        {
            if (_done) return;
            AnalyticsService.EventSdk("video_fuhuo_success", "level", SaveManager.Instance.GetWalletData().gameLevel);
            Finish(videoCallBack);
        }

        public void OnStepGiftClick()
        {
            if (_done) return;
            AudioManger.getInstance().PlaySound("ui_purchase", 0);
            Finish(stepGiftCallBack);
        }

        /// <summary>The season pass offer; this screen waits hidden and comes back when it closes.</summary>
        public void OnLearnClick()
        {
            if (_done) return;
            AudioManger.getInstance().PlayButtonSound();
            _passOffer = ScreenLinks.Open("Season/BuyGoldPass", view.parent);
            // If the pass offer can't be opened, this screen stays visible; hiding it would leave
            // the player with nothing to tap.
            if (_passOffer == null) return;
            // The helper sits on the offer's view, so destroying the offer by whatever route
            // brings this screen back.
            _passOffer.AddComponent<ShowAgainOnClose>().screen = view;
            view.SetActive(false);
        }

        /// <summary>
        /// Buying the pass revives at once through callBack, with no diamonds taken. The event can
        /// arrive while OnLearnClick has this screen hidden, so the view is made active before it
        /// finishes.
        /// </summary>
        void OnBuyGoldPass(object info)
        {
            if (_done) return;
            view.SetActive(true);
            Finish(callBack);
        }

        void OnGetReward(object info)
        {
            // Only a non-empty dictionary of reward type to amount is handled; other payloads are
            // ignored.
            if (info is not IDictionary<int, float> rewards || rewards.Count == 0) return;
            AudioManger.getInstance().PlaySound("ui_item_fly", 0);
            // The counter is read afresh from the wallet rather than raised by the reward, so it
            // shows the real total.
            if (rewards.ContainsKey((int)RewardType.Diamond))
                text_Diamond.text = SaveManager.Instance.GetWalletData().diamond.ToString(CultureInfo.InvariantCulture);
        }

        public void OnCloseClick()
        {
            if (_done) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            var s = SaveManager.Instance.GetSingleData();
            // With a streak of at least one win, the first tap only shows the warning and the
            // second gives up. Without a streak the first tap ends the screen.
            if (s.winStreakOpen && s.winCount > 0 && !_streakWarned)
            {
                _streakWarned = true;
                ShowStreakWarning();
                return;
            }
            Finish(closeCallBack);
        }

        void ShowStreakWarning()
        {
            Image_Liansheng.view.SetActive(true);
            var tip = Image_Liansheng.view.Find("LianshengTip");
            var home = tip.localPosition;
            // The badge waits far above the screen for 0.05 s so that it isn't seen at rest before
            // its pop starts, then returns to the place stored in home.
            tip.localPosition = new Vector3(home.X, 2000, home.Z);
            Invoke(() =>
            {
                // The 0.3 repeats the scale BuildStreakWarning gives the badge; change both
                // together.
                Utils.popScale(tip, 0, 0.3f);
                tip.localPosition = home;
            }, 0.05f);
        }

        /// <summary>
        /// The single way out. _done is set first so that nothing triggered by the destroy or the
        /// callback can finish twice, and the view is already destroyed when the outcome runs.
        /// </summary>
        void Finish(Action outcome)
        {
            _done = true;
            view.Destroy();
            outcome?.Invoke();
        }

        /// <summary>The hidden "your win streak will be lost" card that covers the middle of a panel
        /// (shown by the revive offer and the quit confirmation when a player first gives up).</summary>
        public static View BuildStreakWarning(View bg, float y, float height, float textY)
        {
            // ShowStreakWarning finds the badge by the name "LianshengTip", and Awake finds this
            // card as "bg/liansheng", so both names are fixed.
            var streak = new View("liansheng", bg) { localPosition = new Vector3(0, y, 0), size = new Vector2(560, height) };
            var streakImg = streak.AddComponent<Image>();
            streakImg.sprite = Resources.LoadSprite("ui/panel_inner"); streakImg.type = ImageType.Sliced;
            var streakTip = UiKit.Picture(streak, "LianshengTip", "screens/streak_badge", new Vector2(0, 40));
            streakTip.raycastTarget = false;
            streakTip.view.localScale = new Vector3(0.3f, 0.3f, 1);
            var warn = UiKit.TextAt(streak, "text", "If you give up, your win streak will be lost!", 30, Color4.Hex("#C0392B"), new Vector2(0, textY), new Vector2(520, 80));
            LoadText.Attach(warn.view, "fuhuo_streak");
            streak.SetActive(false);
            return streak;
        }

        /// <summary>
        /// Builds the view tree that Awake reads by path. The streak card and both offer cards
        /// start inactive and are switched on by ShowStreakWarning and ShowCard.
        /// </summary>
        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "FuhuoLayer", "Out of moves!", new Vector2(640, 540));
            LoadText.Attach(d.title.view, "fuhuo_title");
            var bg = d.bg;

            var glow = UiKit.Picture(bg, "glow", "ui/glow", new Vector2(0, 70), new Vector2(300, 300));
            glow.raycastTarget = false; glow.color = new Color4(1, 0.9f, 0.6f, 0.7f);
            var icon = UiKit.Picture(bg, "icon", iconSps[0], new Vector2(0, 70));
            icon.raycastTarget = false;

            var tip = UiKit.TextAt(bg, "tip", "Keep playing with 5 more moves!", 30, UiKit.Brown, new Vector2(0, -70), new Vector2(540, 50));
            tip.font = FontStyle.Body;
            LoadText.Attach(tip.view, "fuhuo_tip");

            var play = UiKit.TextButton(bg, "play", "ui/btn_green", prices[0].ToString(CultureInfo.InvariantCulture), new Vector2(-140, -185), new Vector2(250, 96));
            LifeLayer.IconOnButton(play.view, "ui/icon_diamond");
            var video = UiKit.TextButton(bg, "video", "ui/btn_blue", "Free", new Vector2(140, -185), new Vector2(250, 96));
            LoadText.Attach(video.view.Find("label"), "free");
            LifeLayer.IconOnButton(video.view, "ui/icon_video");

            // The streak warning covers the middle of the panel when the player first declines.
            var streak = BuildStreakWarning(bg, 20, 270, -85);

            Card(bg, "fuhuogift", "screens/gift_moves", "fuhuo_gift", "15 moves + 6 boosters", "take", "ui/btn_orange", "Claim", "claim");
            Card(bg, "goldpass", "screens/gold_pass", "fuhuo_pass", "Gold Pass: play on for free", "learn", "ui/btn_blue", "More", "learn_more");

            // Top right: the top left holds the board's level ribbon, which the counter would cover.
            var bar = WinLayer.TopBar(d.root, "DiamondBar", "ui/icon_diamond", 56);
            bar.SetActive(true);
            // Anchored to the right edge, the counter is moved left by its own width plus 56, the
            // margin that leaves room at the edge.
            bar.anchor = new Vector2(1, 1);
            bar.localPosition = new Vector3(-56 - bar.size.X, 50, 0);

            d.root.AddComponent<FuhuoLayer>();
            return d.root;
        }

        /// <summary>An offer card to the right of the panel, hidden until the screen decides to show it.</summary>
        static void Card(View bg, string name, string picture, string captionKey, string caption, string buttonName, string buttonSprite, string buttonText, string buttonKey)
        {
            var card = new View(name, bg) { localPosition = new Vector3(470, -10, 0), size = new Vector2(260, 420) };
            var img = card.AddComponent<Image>();
            img.sprite = Resources.LoadSprite("ui/panel"); img.type = ImageType.Sliced;
            UiKit.Picture(card, "pic", picture, new Vector2(0, 70)).raycastTarget = false;
            // Clear of the card's rim on both sides, in every language.
            var cap = UiKit.TextAt(card, "caption", caption, 26, UiKit.Brown, new Vector2(0, -70), new Vector2(196, 80));
            LoadText.Attach(cap.view, captionKey);
            var b = UiKit.TextButton(card, buttonName, buttonSprite, buttonText, new Vector2(0, -150), new Vector2(200, 80));
            LoadText.Attach(b.view.Find("label"), buttonKey);
            card.SetActive(false);
        }
    }

    /// <summary>Shows a hidden screen again when the view carrying this closes.</summary>
    public sealed class ShowAgainOnClose : Behaviour
    {
        public View screen;
        protected override void OnDestroy()
        {
            // The screen may have been destroyed while the offer was open, as when buying the pass
            // finishes it, so it is only shown if it still exists.
            if (screen != null && !screen.destroyed) screen.SetActive(true);
        }
    }
}
