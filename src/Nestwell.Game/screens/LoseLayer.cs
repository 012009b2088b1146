using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The level is lost: a life is spent and the streak ends as the screen opens; the player
    /// retries (with pre-level boosters, or a free colour clear for a video) or goes home.
    /// </summary>
    public sealed class LoseLayer : Behaviour, iCabkll
    {
        public const string PrefabPath = "Prefabs/LoseLayer";
        /// <summary>Levels from which the three pre-level boosters are offered here.</summary>
        public static readonly int[] UnlockLevels = { 14, 18, 22 };
        public const string PropLayerPath = PropLayer.PrefabPath;

        public Button Btn_Play, Btn_Close, Btn_Video;
        public Text Text_Level;
        public readonly PreLevelBoosters boosters = new PreLevelBoosters(UnlockLevels, freeOnUnlockLevel: false);
        public int[] toolNums => boosters.toolNums;
        public Image[] toolBgs => boosters.toolBgs;
        public Image[] toolIcon => boosters.toolIcon;
        public Image[] toolAdd => boosters.toolAdd;
        public View[] toolSuo => boosters.toolSuo;
        public Text[] toolText => boosters.toolText;
        public static readonly string[] addSp = { PreLevelBoosters.BuySp };
        public const string toolBgSp = PreLevelBoosters.BgSp;
        public static readonly string[] toolCloseSp = PreLevelBoosters.LockedSps;
        public bool[] m_isUse => boosters.m_isUse;
        public int gameLevel;
        public bool isTouch;
        public WalletData walletData;
        public int _curIndex { get => boosters._curIndex; set => boosters._curIndex = value; }

        protected override void Awake()
        {
            float s = Utils.FitScale();
            // The girl and the panel stand as one group centred on the screen, shrunk together on wide screens.
            var girlView = view.Find("girlAni");
            girlView.localScale = new Vector3(s, s, 1);
            girlView.localPosition = new Vector3(GirlX * s, GirlY * s, 0);
            view.Find("bg").localPosition = new Vector3(PanelX * s, 0, 0);
            Btn_Play = view.Find("bg/play").GetComponent<Button>();
            Btn_Close = view.Find("bg/close").GetComponent<Button>();
            Btn_Video = view.Find("bg/video").GetComponent<Button>();
            Text_Level = view.Find("bg/ribbon/title").GetComponent<Text>();
            Btn_Play.onClick.AddListener(OnPlayClick);
            Btn_Close.onClick.AddListener(OnCloseClick);
            BackKey.Attach(view, Btn_Close);
            Btn_Video.onClick.AddListener(OnVideoClick);
            boosters.Bind(view, OnToolClick);
            // The board has just cleared away to the bare sky: the dimming comes in with the
            // panel's pop instead of in one cut, so no frame shows the dim without its panel.
            var mask = view.Find("mask")?.GetComponent<Image>();
            if (mask != null)
            {
                float dim = mask.color.a;
                mask.color = new Color4(mask.color.r, mask.color.g, mask.color.b, 0);
                mask.TweenFade(dim, 0.25f);
            }
        }

        protected override void Start()
        {
            walletData = SaveManager.Instance.GetWalletData();
            gameLevel = Global.curLevel;
            var word = LanguageMgr.Instance.GetStringByKey("level");
            Text_Level.text = string.IsNullOrEmpty(word) ? "Level " + gameLevel : word + " " + gameLevel;
            boosters.Show(walletData, gameLevel);

            var save = SaveManager.Instance;
            // A player already at 0 lives has none to lose (the count must not go below 0).
            if (!save.IsNoEnoughLife()) save.UseOneLife();
            AudioManger.getInstance().PlaySound("ui_lose", 0);
            AnalyticsService.FailLevel(gameLevel);
            Invoke(() => SDKApiToolClass.Instance.showInterstitial(), 0.3f);
            var s = save.GetSingleData();
            if (s.winStreakOpen) s.winCount = 0;
            if (Global.OpenPassSwitch) s.passPlayCount += 1;
            save.SaveGameData();
        }

        public void OnToolClick(int index)
        {
            AudioManger.getInstance().PlayButtonSound();
            boosters.OnToolClick(index);
        }

        public void BuyCallBack() => boosters.BuyCallBack();

        public void OnPlayClick()
        {
            if (isTouch) return;
            AudioManger.getInstance().PlayButtonSound();
            if (ScreenLinks.OfferLivesIfNone(view.parent)) return;
            isTouch = true;
            ScreenLinks.LoadSceneBehindCover(view, GameBoot.LevelScene);
        }

        public void OnVideoClick()
        {
            if (isTouch) return;
            AudioManger.getInstance().PlayButtonSound();
            if (ScreenLinks.OfferLivesIfNone(view.parent)) return;
            // Only a video that actually plays holds the screen; without one the buttons stay live.
            if (SDKApiToolClass.Instance.isRewardedAds()) isTouch = true;
            SDKApiToolClass.Instance.showRewardedAds(this);
        }

        public void onCompleteCallBack() => Invoke(VideoSuccess, 0.02f);

        public void onCloseCallBack() { isTouch = false; }

        void VideoSuccess()
        {
            isTouch = true;
            AnalyticsService.EventSdk("video_lose_success", "level", SaveManager.Instance.GetWalletData().gameLevel);
            Global.freeBoosts = true;
            ScreenLinks.LoadSceneBehindCover(view, GameBoot.LevelScene);
        }

        public void OnCloseClick()
        {
            if (isTouch) return;
            isTouch = true;
            AudioManger.getInstance().PlaySound("button3", 0);
            for (int i = 0; i < Global.bringBoosts.Length; i++) Global.bringBoosts[i] = false;
            ScreenLinks.LoadSceneBehindCover(view, MainMapScene.SceneName);
        }

        // Girl (340 wide), a gap of 80, then the 640-wide panel: 1060 across, centred.
        const float GirlWidth = 340, GirlGap = 80, PanelWidth = 640;
        public const float GirlX = -(GirlWidth + GirlGap + PanelWidth) / 2 + GirlWidth / 2;
        public const float PanelX = GirlX + GirlWidth / 2 + GirlGap + PanelWidth / 2;
        const float GirlY = -70;

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "LoseLayer", "Level", new Vector2(PanelWidth, 560));
            d.bg.localPosition = new Vector3(PanelX, 0, 0);
            var bg = d.bg;

            var girl = UiKit.Picture(d.root, "girlAni", "screens/girl_lose", Vector2.Zero);
            girl.raycastTarget = false;
            girl.view.localPosition = new Vector3(GirlX, GirlY, 0);
            girl.view.SetSiblingIndex(1);

            var failed = UiKit.TextAt(bg, "failed", "Level failed", 40, Color4.Hex("#C0392B"), new Vector2(0, 150), new Vector2(560, 56));
            LoadText.Attach(failed.view, "lose_title");
            var hint = UiKit.TextAt(bg, "hint", "Pick boosters and try again", 28, UiKit.Brown, new Vector2(0, 95), new Vector2(560, 44));
            hint.font = FontStyle.Body;
            LoadText.Attach(hint.view, "lose_hint");

            PreLevelBoosters.Build(bg, -5, 28);

            // Wide enough for the longest "retry" (French "Réessayer") beside the video icon.
            var play = UiKit.TextButton(bg, "play", "ui/btn_green", "Retry", new Vector2(-145, -175), new Vector2(270, 96));
            play.view.Find("label").size = new Vector2(-36, -20);
            LoadText.Attach(play.view.Find("label"), "retry");
            var video = UiKit.TextButton(bg, "video", "ui/btn_blue", "Retry", new Vector2(145, -175), new Vector2(270, 96));
            LoadText.Attach(video.view.Find("label"), "retry");
            LifeLayer.IconOnButton(video.view, "ui/icon_video");
            var rainbow = UiKit.Picture(video.view, "bonus", "reward/tool3", new Vector2(100, 40), new Vector2(56, 56));
            rainbow.raycastTarget = false;
            Utils.popScale(play.view, 0.2f, 1);
            Utils.popScale(video.view, 0.3f, 1);

            d.root.AddComponent<LoseLayer>();
            return d.root;
        }
    }
}
