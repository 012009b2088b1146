/*
 * Runs the dialog shown before a level, from its view tree to the moment the level scene loads.
 * Build makes the tree, Awake looks up its parts by path and wires the buttons, and Start fills in
 * the level's targets, difficulty and boosters. A PreLevelBoosters object does the booster work,
 * and the tool members pass through to it. Play and the video start both end in
 * LoadSceneBehindCover, while lack of a life swaps the dialog for the lives layer. Choices travel
 * in static Global fields, so the ways out that start no level clear them first.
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
    /// The level start screen: the level number, its targets, the hard or super hard frame, the
    /// three pre-level boosters to switch on, play (a life is needed) and the video start with a
    /// free colour clear. A booster the player has none of opens the booster shop.
    /// </summary>
    public sealed class StartLayer : Behaviour, iCabkll
    {
        public const string PrefabPath = "Prefabs/StartLayer";
        /// <summary>The pre-level boosters' unlock levels; their tip shows on that level itself.</summary>
        public static int[] UnlockLevels => GameTool.BringUnlockLevels;
        /// <summary>
        /// Indexed by booster, in step with EnglishTips and the tool arrays: GuideTip uses one
        /// index for them all, so a new order must be made in each.
        /// </summary>
        public static readonly string[] GuideKeys = { "guide_level7", "guide_level18", "guide_level22" };
        static readonly string[] EnglishTips =
        {
            "Two bombs on the board from the start! Try them for free.",
            "A pair of rockets on the board from the start! Try them for free.",
            "A rainbow on the board from the start! Try it for free.",
        };

        public Button Btn_Play, Btn_Video, Btn_Close;
        public Text Text_Level;
        /// <summary>The three booster buttons; on its unlock level a booster is free to try.</summary>
        public readonly PreLevelBoosters boosters = new PreLevelBoosters(UnlockLevels, freeOnUnlockLevel: true);
        public int[] toolNums => boosters.toolNums;
        public Image[] toolBgs => boosters.toolBgs;
        public Image[] toolIcon => boosters.toolIcon;
        public Image[] toolAdd => boosters.toolAdd;
        public View[] toolSuo => boosters.toolSuo;
        public Text[] toolText => boosters.toolText;
        public static readonly string[] addSp = { PreLevelBoosters.BuySp, PreLevelBoosters.CountSp };
        public const string toolBgSp = PreLevelBoosters.BgSp;
        public static readonly string[] toolCloseSp = PreLevelBoosters.LockedSps;
        public bool[] m_isUse => boosters.m_isUse;
        public Image[] m_targetBox = new Image[2];
        public Text[] m_targetText = new Text[2];
        public int gameLevel;
        /// <summary>
        /// Set while the dialog is leaving or a video holds it; the click handlers and GuideTip
        /// return early on it. onCloseCallBack frees it again after a video.
        /// </summary>
        public bool isTouch;
        public WalletData walletData;
        public int _curIndex { get => boosters._curIndex; set => boosters._curIndex = value; }
        public bool m_isGuide;
        public Guide m_gradeTip;
        /// <summary>
        /// Stays -1 until ShowTools gets a booster to demonstrate; from then on it picks the
        /// button, the text key and the English tip.
        /// </summary>
        public int m_guideIndex = -1;
        /// <summary>
        /// This list and closeSp are indexed by difficulty - 1: hard is entry 0, super hard entry
        /// 1. A normal level reads neither and keeps the sprites it was built with.
        /// </summary>
        public static readonly string[] kuangBgs = { "screens/panel_hard", "screens/panel_superhard" };
        public static readonly string[] closeSp = { "screens/close_hard", "screens/close_superhard" };
        public const string NormalBg = "ui/panel", NormalClose = "ui/btn_close";
        /// <summary>The difficulty of the level file (0 normal, 1 hard, 2 super hard).</summary>
        public int difficulty;

        View _bg;

        /// <summary>
        /// The lookups go by path, so a view renamed in Build, or moved to another parent there,
        /// has to be changed here and in ShowTargets too.
        /// </summary>
        protected override void Awake()
        {
            _bg = view.Find("bg");
            Btn_Play = view.Find("bg/play").GetComponent<Button>();
            Btn_Video = view.Find("bg/video").GetComponent<Button>();
            Btn_Close = view.Find("bg/close").GetComponent<Button>();
            Text_Level = view.Find("bg/ribbon/title").GetComponent<Text>();
            Btn_Play.onClick.AddListener(OnPlayClick);
            Btn_Video.onClick.AddListener(OnVideoClick);
            Btn_Close.onClick.AddListener(OnCloseClick);
            boosters.Bind(view, OnToolClick);
            for (int i = 0; i < 2; i++)
            {
                m_targetBox[i] = view.Find("bg/targets/target" + i).GetComponent<Image>();
                m_targetText[i] = view.Find("bg/targets/target" + i + "/num").GetComponent<Text>();
            }
        }

        protected override void Start()
        {
            walletData = SaveManager.Instance.GetWalletData();
            gameLevel = Global.curLevel;
            Utils.popScale(Btn_Play.view, 0.2f, 1);
            Utils.popScale(Btn_Video.view, 0.3f, 1);
            AudioManger.getInstance().PlaySound("ui_play", 0);
            ShowTargets();
            var word = LanguageMgr.Instance.GetStringByKey("level");
            // A null or empty translation falls back to English, so level 12 still reads "Level
            // 12".
            Text_Level.text = string.IsNullOrEmpty(word) ? "Level " + gameLevel : word + " " + gameLevel;
            ShowTools();
            if (gameLevel <= 6)
            {
                // Alone, the play button takes the middle.
                Btn_Play.view.localPosition = new Vector3(0, Btn_Play.view.localPosition.Y, 0);
                // Levels up to 6 offer no video start; from level 7 both buttons keep their built
                // places at x -135 and 135.
                Btn_Video.view.SetActive(false);
            }
        }

        void ShowTargets()
        {
            var map = GameControl.LoadLevel(gameLevel, out _);
            // With no level data the target boxes stay as built and difficulty stays 0, so the
            // dialog still opens with its normal frame.
            if (map == null) return;
            // There are two boxes, so a level with three targets shows the first two, and one with
            // none hides both.
            int n = Math.Min(2, map.targets.Count);
            for (int i = 0; i < 2; i++)
            {
                bool on = i < n;
                m_targetBox[i].view.SetActive(on);
                if (!on) continue;
                m_targetBox[i].sprite = Resources.LoadSprite("m3game/target/" + map.targets[i].type);
                m_targetText[i].text = map.targets[i].num.ToString(CultureInfo.InvariantCulture);
            }
            // Only x really changes, from -110 to 0. The frame sits at y -30, so 125 inside it
            // lands at 95, the centre of the well.
            if (n == 1) m_targetBox[0].view.localPosition = new Vector3(0, 125, 0);
            difficulty = map.difficulty;
            if (difficulty == 1 || difficulty == 2)
            {
                _bg.GetComponent<Image>().sprite = Resources.LoadSprite(kuangBgs[difficulty - 1]);
                view.Find("bg/hardText").SetActive(true);
                view.Find("bg/jinbi").SetActive(true);
                Btn_Close.GetComponent<Image>().sprite = Resources.LoadSprite(closeSp[difficulty - 1]);
                var hard = view.Find("bg/hardText").GetComponent<Text>();
                if (difficulty == 2)
                {
                    // The label was built with a LoadText bound to "hard_level"; that component
                    // goes before the text is set by hand.
                    view.Find("bg/hardText").GetComponent<LoadText>()?.DestroySelf();
                    hard.text = "Super Hard";
                }
                // Gives x2 on a hard level and x3 on a super hard one.
                view.Find("bg/jinbi/num").GetComponent<Text>().text = "x" + (difficulty + 1);
            }
        }

        void ShowTools()
        {
            int free = boosters.Show(walletData, gameLevel);
            // A negative result means no booster is to be demonstrated on this level, so no tip is
            // scheduled.
            if (free < 0) return;
            m_guideIndex = free;
            Invoke(GuideTip, 0.5f);
        }

        /// <summary>The first level of a pre-level booster: the overlay points at it with a word on what it does.</summary>
        void GuideTip()
        {
            // The call comes half a second after ShowTools, and the player may have pressed play
            // in between; an overlay on a dialog that is leaving would be pointless.
            if (m_guideIndex < 0 || isTouch) return;
            var g = Resources.Instantiate(Guide.PrefabPath, view);
            if (g == null) return;
            m_isGuide = true;
            g.SetAsLastSibling();
            m_gradeTip = g.GetComponent<Guide>();
            int i = m_guideIndex;
            // Only a null translation brings in the English tip; an empty string would be shown as
            // it is.
            m_gradeTip.SetTxt(LanguageMgr.Instance.GetStringByKey(GuideKeys[i]) ?? EnglishTips[i], null);
            var button = toolBgs[i].view;
            var local = g.WorldToLocal(new Vector2(button.position.X, button.position.Y));
            m_gradeTip.Show(false, new Vector3(local.X, local.Y + 150, 0));
            // The button moves into the overlay so that it shows above it and can still be tapped.
            // CloseTip has to hand it back.
            button.SetParent(g, true);
            m_gradeTip.AddCeil(new Vector3(local, 0));
            // The hand taps the picture and leaves the "free" badge in sight.
            m_gradeTip.SetHandClick(new Vector3(local.X - 25, local.Y + 15, 0));
        }

        void CloseTip()
        {
            // Called on booster and play clicks whether or not a tip is up; the flag makes it a
            // no-op unless GuideTip has moved a button.
            if (!m_isGuide) return;
            m_isGuide = false;
            var button = toolBgs[m_guideIndex].view;
            // Must come before the overlay is destroyed, since the button is its child at this
            // point and would go with it.
            button.SetParent(view.Find("bg/tools"), true);
            if (m_gradeTip != null)
            {
                m_gradeTip.Hide();
                m_gradeTip.view.Destroy();
                m_gradeTip = null;
            }
        }

        public void OnToolClick(int index)
        {
            if (isTouch) return;
            AudioManger.getInstance().PlayButtonSound();
            // The tip closes first, so the button is back in its row before the booster code
            // reacts to the click.
            CloseTip();
            boosters.OnToolClick(index);
        }

        public void BuyCallBack() => boosters.BuyCallBack();

        public void OnPlayClick()
        {
            if (isTouch) return;
            // Locked before anything else happens, so a second tap cannot load the scene or open
            // the lives layer twice.
            isTouch = true;
            AudioManger.getInstance().PlayButtonSound();
            CloseTip();
            var s = SaveManager.Instance.GetSingleData();
            // An open unlimited-life period passes even with zero energy. The life is only checked
            // here, not deducted.
            if (s.unlimitOpen || walletData.energy > 0)
            {
                ScreenLinks.LoadSceneBehindCover(view, GameBoot.LevelScene);
                return;
            }
            // No life: the chosen boosters stay in the wallet rather than riding along to a later level.
            ClearChoices();
            // Placed under the parent, because this view is destroyed on the next line and a child
            // of it would be lost too.
            Resources.Instantiate(LifeLayer.PrefabPath, view.parent);
            view.Destroy();
        }

        public void OnCloseClick()
        {
            if (isTouch) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            ClearChoices();
            view.Destroy();
        }

        /// <summary>
        /// Global.bringBoosts is static and outlives the dialog. Closing, and finding no life on
        /// play or video, run this before the view goes; the two ways into the level leave the
        /// choices in place.
        /// </summary>
        static void ClearChoices()
        {
            for (int i = 0; i < Global.bringBoosts.Length; i++) Global.bringBoosts[i] = false;
        }

        public void OnVideoClick()
        {
            if (isTouch) return;
            AudioManger.getInstance().PlayButtonSound();
            // The life check comes before the video, so nobody watches one and is then refused the
            // level.
            if (SaveManager.Instance.IsNoEnoughLife())
            {
                ClearChoices();
                Resources.Instantiate(LifeLayer.PrefabPath, view.parent);
                view.Destroy();
                return;
            }
            // Only a video that actually plays holds the screen; without one the buttons stay live.
            if (SDKApiToolClass.Instance.isRewardedAds()) isTouch = true;
            // Called with isTouch already settled: if onCloseCallBack ran inside this call and the
            // lock were set afterwards, the buttons would stay dead.
            SDKApiToolClass.Instance.showRewardedAds(this);
        }

        /// <summary>
        /// The reward is not handled inside the callback but 0.02 seconds later, in VideoSuccess.
        /// </summary>
        public void onCompleteCallBack() => Invoke(VideoSuccess, 0.02f);

        public void onCloseCallBack() { isTouch = false; }

        void VideoSuccess()
        {
            // Locks again, because onCloseCallBack may have cleared the flag between the reward
            // and this delayed call.
            isTouch = true;
            AnalyticsService.EventSdk("video_boost_success", "level", SaveManager.Instance.GetWalletData().gameLevel);
            // Set before the load is requested, so the flag is in place when the level scene
            // starts.
            Global.freeBoosts = true;
            ScreenLinks.LoadSceneBehindCover(view, GameBoot.LevelScene);
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "StartLayer", "Level", new Vector2(720, 600));
            var bg = d.bg;

            var hard = UiKit.TextAt(bg, "hardText", "Hard", 30, Color4.White, new Vector2(0, 205), new Vector2(300, 40));
            hard.outlineWidth = 2.5f; hard.outlineColor = new Color4(0.4f, 0.1f, 0.45f, 1);
            LoadText.Attach(hard.view, "hard_level");
            hard.view.SetActive(false);
            var coins = UiKit.Badge(bg, "jinbi", "ui/icon_coin", "x2", new Vector2(250, 205), false, 150);
            // Badge returns the number's text, so the badge as a whole is its parent. ShowTargets
            // turns it on, along with hardText, for difficulty 1 and 2.
            coins.view.parent.SetActive(false);

            var goal = UiKit.TextAt(bg, "goal", "Targets", 28, UiKit.Brown, new Vector2(0, 165), new Vector2(400, 40));
            LoadText.Attach(goal.view, "targets");
            var well = UiKit.Picture(bg, "well", "ui/panel_inner", new Vector2(0, 95), new Vector2(440, 110));
            well.type = ImageType.Sliced; well.raycastTarget = false;
            // The targets sit at y 125 of their frame, where a lone target is put in the middle.
            var targets = new View("targets", bg) { localPosition = new Vector3(0, 95 - 125, 0), size = new Vector2(440, 110) };
            for (int i = 0; i < 2; i++)
            {
                // The number hangs 80 to the right of its picture, which puts the two numbers at x
                // -30 and 170 in the frame.
                var box = UiKit.Picture(targets, "target" + i, "m3game/target/1", new Vector2(i == 0 ? -110 : 90, 125), new Vector2(80, 80));
                box.preserveAspect = true; box.raycastTarget = false;
                var num = UiKit.TextAt(box.view, "num", "", 36, UiKit.Brown, new Vector2(80, 0), new Vector2(90, 50));
                num.outlineWidth = 0;
            }

            var pick = UiKit.TextAt(bg, "pick", "Pick your boosters", 26, UiKit.Brown, new Vector2(0, 15), new Vector2(560, 40));
            pick.font = FontStyle.Body;
            LoadText.Attach(pick.view, "start_pick");
            PreLevelBoosters.Build(bg, -80, 26);

            var play = UiKit.TextButton(bg, "play", "ui/btn_green", "Play", new Vector2(-135, -225), new Vector2(240, 96));
            LoadText.Attach(play.view.Find("label"), "play");
            var video = UiKit.TextButton(bg, "video", "ui/btn_blue", "Play", new Vector2(135, -225), new Vector2(240, 96));
            LoadText.Attach(video.view.Find("label"), "play");
            LifeLayer.IconOnButton(video.view, "ui/icon_video");
            var rainbow = UiKit.Picture(video.view, "bonus", "reward/tool3", new Vector2(100, 40), new Vector2(56, 56));
            // The picture lies over the button, so it must let taps through to it.
            rainbow.raycastTarget = false;

            // Added last: Awake searches the tree by path, so the views have to exist by then.
            d.root.AddComponent<StartLayer>();
            return d.root;
        }
    }
}
