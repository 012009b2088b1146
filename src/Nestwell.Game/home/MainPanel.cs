/*
 * Builds and runs the home scene. Build creates the view tree, hands its parts to a MainPanel and
 * only then activates it; Awake fills the level label, and Start begins LoadRoom, hooks the
 * buttons and subscribes to the event bus. LoadRoom opens the selected room and lifts the loading
 * cover, and JumpToScene repeats that load for a room change. Buttons and bus events then slide
 * the controls between their shown and hidden offsets, with restyleMode deciding which handlers
 * may act. Reward events send icons to the counters while a shield lies over the home. OnDestroy
 * undoes the subscriptions, saves the game and unloads the room.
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
    /// <summary>
    /// The home screen, scene "Main": the open room full-screen, the top bar with the currencies,
    /// the play button, the restyle button and the room's progress bar. Rewards granted elsewhere
    /// fly into their counters here, and the room loader and the room change live here too.
    /// </summary>
    public sealed class MainPanel : Behaviour
    {
        public const string SceneName = "Main";
        /// <summary>Levels up to this number start straight from the home; later ones get the level start screen.</summary>
        public const int DirectPlayLevels = 6;
        public const string StartLayerPath = StartLayer.PrefabPath;
        public const string HomePanelPath = "Prefabs/HomePanel";
        public const string DialogPath = "Prefabs/Dialog";

        /// <summary>The live home screen, while there is one.</summary>
        public static MainPanel mainPanel { get => _live.Value; set => _live.Value = value; }
        static readonly PerCore<MainPanel> _live = new PerCore<MainPanel>();

        public Button btn_Home, btn_SetHome, btn_Exit, btn_Play;
        public ProgressBar progressBar;
        public MainBar mainBar;
        public View sceneGrid, topBtnBar, btn_Setting, shieldPanel, loadPanel;
        public Text text_Level;
        public View homePanel;
        public LeftBar leftBar;
        public RightBar rightBar;
        public GameProgress progressData;
        public StepMgr stepMgr;
        public RoomBundle sceneBundle;
        /// <summary>
        /// One-shot request to keep the shield up after a reward flight. The delayed callback in
        /// OnGetReward reads it, leaves the shield alone if it is set, and then resets it to false,
        /// so it has to be set again for another flight.
        /// </summary>
        public bool isallstep;
        public float winScale = 1;
        /// <summary>
        /// World position of the play button, taken once in Start while the button is at its shown
        /// place. Reward icons without a counter of their own fly here, so the target stays put
        /// even when the button has slid off screen.
        /// </summary>
        public Vector3 m_startPos;
        /// <summary>The first-time guide over the home, while it is built.</summary>
        public Guide m_gradeTip;
        /// <summary>Restyle mode: the restyle buttons are up and the home controls are away.</summary>
        public bool restyleMode { get; private set; }
        /// <summary>
        /// Set once OnPlay has started loading the level scene, so a second tap during the
        /// transition cannot start the load again. The paths that only open a pop-up leave it
        /// false, which keeps the play button usable afterwards.
        /// </summary>
        bool _leaving;
        /// <summary>
        /// Enabled only while restyleMode is true; OnSetHome and OnExit switch the two together, so
        /// outside restyle mode this handler does not answer the back key.
        /// </summary>
        BackKey _restyleBack;

        // Shown and hidden offsets of the controls (along y, the side bars along x).
        public const float HomeShown = 69, HomeShownAfterRestyle = 63, HomeHidden = -80;
        /// <summary>
        /// Each pair has opposite signs because the offset is measured from an anchor on a screen
        /// edge: one sign places the control inside the screen and the other moves it past that
        /// edge. The anchors set in Build must agree with these signs.
        /// </summary>
        public const float PlayShown = 80, PlayHidden = -80, ExitShown = 50, ExitHidden = -50;
        public const float BarShown = -50, BarHidden = 50, SettingShown = -50, SettingHidden = 50;
        public const float TopShown = -60, TopHidden = 60, RightShown = -64, RightHidden = 64, LeftShown = 64, LeftHidden = -80;
        public const float ProgressShown = 50, ProgressHidden = -50;

        /// <summary>
        /// Copies the saved level into Global.curLevel, which other code such as the garden entry
        /// reads. It writes text_Level, so Build has to assign the fields before it activates the
        /// root.
        /// </summary>
        protected override void Awake()
        {
            Log.Info("start-up: home opens");
            var w = SaveManager.Instance.GetWalletData();
            text_Level.text = LevelLabel(w.gameLevel);
            Global.curLevel = w.gameLevel;
            Utils.GetNetDateTime();
        }

        static string LevelLabel(int level)
        {
            // A missing or empty translation falls back to the English word, so level 12 still
            // reads "Level 12" instead of a bare number.
            var word = LanguageMgr.Instance.GetStringByKey("level");
            return (string.IsNullOrEmpty(word) ? "Level" : word) + " " + level.ToString(CultureInfo.InvariantCulture);
        }

        protected override void Start()
        {
            mainPanel = this;
            StartCoroutine(LoadRoom());
            winScale = Utils.FitScale();
            var fit = new Vector3(winScale, winScale, 1);
            foreach (var v in new[] { btn_Play.view, btn_SetHome.view, btn_Home.view, btn_Exit.view, leftBar.view, rightBar.view, btn_Setting })
                v.localScale = fit;
            // Taken after scaling and before any handler is attached that could slide the button
            // away; a later reading could catch it halfway through a slide.
            m_startPos = btn_Play.view.position;
            btn_Home.onClick.AddListener(OnHome);
            btn_SetHome.onClick.AddListener(OnSetHome);
            btn_Exit.onClick.AddListener(OnExit);
            btn_Play.onClick.AddListener(OnPlay);
            // Escape leaves restyle mode (pop-ups over the home answer it first).
            _restyleBack = BackKey.Attach(view, OnExit);
            _restyleBack.enabled = false;
            // These six subscriptions are mirrored one for one in OnDestroy. An event added here
            // needs its removal there too, or the bus would go on calling a destroyed panel.
            var bus = EventMgr.Instance;
            bus.AddEventListener(EventType.ON_NEXT_ROOM, OnNextRoom);
            bus.AddEventListener(EventType.HIDE_MAIN_BTN, OnHideMainBtn);
            bus.AddEventListener(EventType.SHOW_MAIN_BTN, OnShowMainBtn);
            bus.AddEventListener(EventType.SET_PROGRESS, OnSetProgress);
            bus.AddEventListener(EventType.ON_GET_REWARD, OnGetReward);
            bus.AddEventListener(EventType.COMPLETE_STEP_GUIDE, OnCompleteStepGuide);
        }

        protected override void OnDestroy()
        {
            // Cleared only if it still points at this panel. When a newer home has already
            // registered itself in Start, the late destruction of the old one must not wipe that
            // reference.
            if (mainPanel == this) mainPanel = null;
            SaveManager.Instance.SaveGameData();
            var bus = EventMgr.Instance;
            bus.RemoveEventListener(EventType.ON_NEXT_ROOM, OnNextRoom);
            bus.RemoveEventListener(EventType.HIDE_MAIN_BTN, OnHideMainBtn);
            bus.RemoveEventListener(EventType.SHOW_MAIN_BTN, OnShowMainBtn);
            bus.RemoveEventListener(EventType.SET_PROGRESS, OnSetProgress);
            bus.RemoveEventListener(EventType.ON_GET_REWARD, OnGetReward);
            bus.RemoveEventListener(EventType.COMPLETE_STEP_GUIDE, OnCompleteStepGuide);
            sceneBundle?.Unload();
        }

        /// <summary>Style k of a step of the open room, loaded from the room when needed.</summary>
        public static Sprite RoomStyle(Step step, int k)
        {
            // While the open room's bundle is loaded the picture comes from it. Without a bundle,
            // or after it was unloaded, the step's own rewards array is used, and a null step or
            // an index outside that array gives null.
            var bundle = StepMgr.current?.bundle;
            if (bundle != null && !bundle.unloaded) return bundle.StyleSprite(step, k);
            return step != null && k >= 0 && k < step.rewards.Length ? step.rewards[k] : null;
        }

        /// <summary>A picture of the open room by its name.</summary>
        public Sprite GetRoomSprite(string name) => sceneBundle?.LoadPicture(name);

        /// <summary>Where coins leave from and land: the gold counter.</summary>
        public Vector3 GoldCounterPosition => mainBar.goldIcon.position;

        /// <summary>
        /// The shield is a full-screen, almost clear view created after the controls in Build, so
        /// it lies over them and takes the taps meant for them. It is a plain switch, not a
        /// counter: one call with false lowers it however often it was raised.
        /// </summary>
        public void SetShield(bool up) => shieldPanel.SetActive(up);

        // ------------------------------------------------------------ the room loader

        IEnumerator LoadRoom()
        {
            var save = SaveManager.Instance.SaveData;
            progressData = save.gameProgress;
            // The list is kept in a static, so later room changes reuse it without reading it
            // again. A null result is not remembered as a failure; the next LoadRoom tries again.
            if (GameConfig.LevelConfig == null) GameConfig.LevelConfig = GameConfig.ReadLevelConfig();
            var config = GameConfig.LevelConfig;
            // The house list and the room are read in place, so nothing is left to wait a frame for:
            // the home takes input in the frame its room is built.
            if (config == null || config.levels.Count < 2)
            {
                Log.Error("no houses to show; the home opens without a room");
                HideLoading();
                yield break;
            }
            // Runs before anything is opened, because selectLevel and selectRoom decide below
            // which bundle is loaded.
            HomeProgress.ClampSelection(save, config);
            // A player who stopped before the room change of a finished room arrives in the next one.
            HomeProgress.AdvanceIfFrontierComplete(save, config, HomeProgress.StepNamesFromContent);
            Log.Info("加载scence0");
            // The old bundle is remembered and released only after the new room is built and the
            // progress bar has been refreshed. If loading fails, sceneBundle keeps the old one,
            // and a later successful load or OnDestroy unloads it.
            var previous = sceneBundle;
            var bundle = RoomBundle.Load(progressData.selectLevel, progressData.selectRoom);
            // The second attempt happens only when the selection differs from the frontier room in
            // currentLevel and currentRoom; if they are equal it would just read the same room
            // again. The selection itself is changed, so code that reads it afterwards sees the
            // room that was really tried.
            if (bundle == null && (progressData.selectLevel != progressData.currentLevel || progressData.selectRoom != progressData.currentRoom))
            {
                Log.Error("room " + progressData.selectLevel + "/" + progressData.selectRoom + " cannot be read; showing the frontier room");
                progressData.selectLevel = progressData.currentLevel;
                progressData.selectRoom = progressData.currentRoom;
                bundle = RoomBundle.Load(progressData.selectLevel, progressData.selectRoom);
            }
            if (bundle == null)
            {
                Log.Error("room " + progressData.selectLevel + "/" + progressData.selectRoom + " cannot be read; the home opens without a room");
                HideLoading();
                yield break;
            }
            sceneBundle = bundle;
            stepMgr = RoomScene.Build(bundle, sceneGrid);
            stepMgr.InitMapData(progressData.selectLevel, progressData.selectRoom);
            // A freshly built room starts in the normal home state, so its restyle buttons are put
            // away; SlideForRestyle brings them up when restyle mode begins.
            stepMgr.SetSelectBtnsActive(false);
            progressBar.Init();
            // The second test covers a load that returns the very bundle already held; unloading
            // it then would take the pictures from the room now on screen.
            if (previous != null && previous != bundle) previous.Unload();
            StoryDialogs.PlayHouseStoryIfDue(view, save);
            HideLoading();
        }

        /// <summary>
        /// Each way out of LoadRoom ends here, the failures included, so the cover does not stay
        /// over a home that has no room. It copes with a cover that was never created or is already
        /// destroyed, and forgets it so that the next jump sets its own.
        /// </summary>
        void HideLoading()
        {
            var cover = loadPanel?.GetComponent<Loading>();
            if (cover != null && !loadPanel.destroyed) cover.Hide();
            Log.Info("start-up: home takes input");
            loadPanel = null;
        }

        /// <summary>Behind the loading cover: the open room goes and the loader opens the selected one.</summary>
        public void JumpToScene()
        {
            loadPanel = Resources.Instantiate(Loading.PrefabPath, view.parent);
            loadPanel?.GetComponent<Loading>()?.Show();
            // The 0.3 second wait lets the cover come up before the old room is destroyed; without
            // it the player would see the room vanish.
            Invoke(RealJump, 0.3f);
        }

        void RealJump()
        {
            if (stepMgr != null && !stepMgr.view.destroyed) stepMgr.view.Destroy();
            // With no manager, OnSetHome refuses to enter restyle mode and SlideForRestyle skips
            // the room's buttons, so nothing reaches into the destroyed room if the load that
            // follows fails.
            stepMgr = null;
            StartCoroutine(LoadRoom());
        }

        /// <summary>
        /// The controls come back and the shield drops before anything else, even when there is no
        /// house list or no further room. Only the Jump result reloads; with other results the open
        /// room stays as it is.
        /// </summary>
        void OnNextRoom(object info)
        {
            ShowAll();
            var config = GameConfig.LevelConfig;
            if (config == null) return;
            if (HomeProgress.NextRoom(SaveManager.Instance.SaveData, config, HomeProgress.StepNamesFromContent) == HomeProgress.Advance.Jump)
                JumpToScene();
        }

        void OnSetProgress(object info)
        {
            // Init has to come first, since the test below reads the m_current it leaves behind.
            // The layer opens only when that value is exactly 12, the "rate" preference is still 0
            // and the prefab exists; this method never writes the preference.
            progressBar.Init();
            if (progressBar.m_current == 12 && Prefs.GetInt("rate", 0) == 0 && Resources.HasPrefab(HomeLayers.RateLayerPath))
                Resources.Instantiate(HomeLayers.RateLayerPath, view.parent);
        }

        void OnCompleteStepGuide(object info)
        {
            // A payload that is not a Step is ignored. If the step has a dialog, the play hint
            // waits for the dialog's action; if not, it is shown at once, but only while the
            // first-time guide is up.
            if (!(info is Step step)) return;
            Log.Info("装修：" + step.stepName);
            var dialog = StoryDialogs.PlayStepDialog(view, step);
            // On level 1 the end of the step's dialog points at the play button.
            if (dialog != null) dialog.SetAction(() => HomeGuide.ShowPlay(this));
            else if (m_gradeTip != null) HomeGuide.ShowPlay(this);
        }

        // ------------------------------------------------------------ buttons

        void OnHome()
        {
            AudioManger.getInstance().PlayButtonSound();
            // The panel is created on the first tap and reactivated on later ones. When its prefab
            // is missing homePanel stays null, so the next tap simply tries to open it again.
            if (homePanel == null || homePanel.destroyed) homePanel = HomeLayers.OpenIfBuilt(HomePanelPath, view) ? view.Find("HomePanel") : null;
            else homePanel.SetActive(true);
        }

        public void OnSetHome()
        {
            // Does nothing when restyle mode is already on or no room is open, since there would
            // be no steps to restyle.
            if (restyleMode || stepMgr == null) return;
            AudioManger.getInstance().PlayButtonSound();
            // Set before the slides begin, because from here on the HIDE_MAIN_BTN and
            // SHOW_MAIN_BTN handlers must ignore their events; otherwise they would slide the home
            // controls back in under the restyle buttons.
            restyleMode = true;
            _restyleBack.enabled = true;
            btn_Exit.view.SetActive(true);
            MoveY(btn_Exit.view, ExitShown, 0.5f);
            SlideForRestyle(true);
        }

        public void OnExit()
        {
            // The back key and the exit button share this method, and the test makes a repeated
            // call harmless: the second one finds restyleMode already false.
            if (!restyleMode) return;
            AudioManger.getInstance().PlayButtonSound();
            restyleMode = false;
            _restyleBack.enabled = false;
            // Off screen the exit button also leaves the tree of things to tap.
            btn_Exit.view.KillTweens();
            // The flag is read again when the slide ends, because the player can re-enter restyle
            // mode within the half second. Without that test the finished slide could hide a
            // button that is needed again.
            btn_Exit.view.TweenLocalMoveY(ExitHidden, 0.5f).OnComplete(() => { if (!restyleMode) btn_Exit.view.SetActive(false); });
            SlideForRestyle(false);
            progressBar.HidePreviews();
        }

        /// <summary>
        /// Restyle mode slides the home's controls off screen and turns the room's buttons to the
        /// restyle choices; leaving it slides them back and brings the buy buttons back.
        /// </summary>
        void SlideForRestyle(bool away)
        {
            // Coming back from restyle mode puts these two at 63, not at the 69 used by
            // SlideMainButtons, so their height depends on which of the two methods last brought
            // them back.
            foreach (var v in new[] { btn_Home.view, btn_SetHome.view }) MoveY(v, away ? HomeHidden : HomeShownAfterRestyle, 0.5f);
            MoveY(btn_Play.view, away ? PlayHidden : PlayShown, 0.5f);
            MoveY(mainBar.view, away ? BarHidden : BarShown, 0.5f);
            MoveX(rightBar.view, away ? RightHidden : RightShown, 0.5f);
            MoveX(leftBar.view, away ? LeftHidden : LeftShown, 0.5f);
            MoveY(btn_Setting, away ? SettingHidden : SettingShown, 0.5f);
            MoveY(progressBar.view, away ? ProgressHidden : ProgressShown, 0.5f);
            MoveY(topBtnBar, away ? TopHidden : TopShown, 0.3f);
            stepMgr?.SetSelectBtnsActive(away);
            stepMgr?.SetOpenBuysActive(!away);
        }

        /// <summary>
        /// Older tweens on the view are killed first, so two slides never pull at the same control.
        /// A slide reversed halfway continues from where the control is at that moment.
        /// </summary>
        static void MoveY(View v, float y, float time) { v.KillTweens(); v.TweenLocalMoveY(y, time); }
        static void MoveX(View v, float x, float time) { v.KillTweens(); v.TweenLocalMoveX(x, time); }

        /// <summary>
        /// The checks run in a fixed order: already leaving, no lives, no level left to play, and
        /// only then the start itself. Each refusal opens its own pop-up beside the home and
        /// returns without setting _leaving.
        /// </summary>
        public void OnPlay()
        {
            if (_leaving) return;
            var parent = view.parent;
            if (SaveManager.Instance.IsNoEnoughLife())
            {
                AudioManger.getInstance().PlaySound("button3", 0);
                Resources.Instantiate(LifeLayer.PrefabPath, parent);
                return;
            }
            // Read from the wallet again because Global.curLevel may be out of date by now; the
            // checks below and the level scene rely on it.
            Global.curLevel = SaveManager.Instance.GetWalletData().gameLevel;
            // A level past the last level file is not played: the board would refuse it.
            if (ComingSoon.IsDue(Global.curLevel))
            {
                AudioManger.getInstance().PlayButtonSound();
                ComingSoon.Open(parent);
                return;
            }
            // Level 6 loads the level scene at once, while level 7 opens the start layer. If that
            // layer's prefab is missing, later levels are loaded directly as well, so the play
            // button still works.
            if (Global.curLevel <= DirectPlayLevels || !Resources.HasPrefab(StartLayerPath))
            {
                if (Global.curLevel <= DirectPlayLevels) AttributionService.trackEvent_2("af_content_id");
                AudioManger.getInstance().PlayButtonSound();
                _leaving = true;
                ScreenLinks.LoadSceneBehindCover(view, GameBoot.LevelScene);
                return;
            }
            AudioManger.getInstance().PlayButtonSound();
            Resources.Instantiate(StartLayerPath, parent);
        }

        // ------------------------------------------------------------ controls away and back

        void OnHideMainBtn(object info)
        {
            // In restyle mode SlideForRestyle has already placed these controls, so hide and show
            // requests from the bus are dropped and are not caught up on later.
            if (restyleMode) return;
            SlideMainButtons(false);
        }

        void OnShowMainBtn(object info)
        {
            if (restyleMode) return;
            SlideMainButtons(true);
        }

        /// <summary>
        /// Moves the buttons and side bars but neither the currency bar nor the progress bar.
        /// HideAll and ShowAll add the currency bar themselves; the progress bar is moved only by
        /// SlideForRestyle.
        /// </summary>
        void SlideMainButtons(bool shown)
        {
            foreach (var v in new[] { btn_Home.view, btn_SetHome.view }) MoveY(v, shown ? HomeShown : HomeHidden, 0.3f);
            MoveY(btn_Play.view, shown ? PlayShown : PlayHidden, 0.3f);
            MoveX(rightBar.view, shown ? RightShown : RightHidden, 0.3f);
            MoveX(leftBar.view, shown ? LeftShown : LeftHidden, 0.3f);
            MoveY(btn_Setting, shown ? SettingShown : SettingHidden, 0.3f);
            MoveY(topBtnBar, shown ? TopShown : TopHidden, 0.3f);
        }

        /// <summary>
        /// Takes the controls away and blocks taps until ShowAll is called, which OnNextRoom does
        /// as its first step.
        /// </summary>
        public void HideAll()
        {
            SetShield(true);
            SlideMainButtons(false);
            MoveY(mainBar.view, BarHidden, 0.5f);
        }

        public void ShowAll()
        {
            SetShield(false);
            SlideMainButtons(true);
            MoveY(mainBar.view, BarShown, 0.5f);
        }

        // ------------------------------------------------------------ rewards flying in

        void OnGetReward(object info)
        {
            // The payload must be a dictionary from reward type to amount; other types and an
            // empty one are ignored. Only the keys are used, one icon for each, and nothing is
            // added to the wallet here.
            if (!(info is Dictionary<int, float> rewards) || rewards.Count == 0) return;
            int n = rewards.Count;
            AudioManger.getInstance().PlaySound("ui_item_fly", 0);
            SetShield(true);
            // The shield time grows with the number of rewards: three of them hold it for 0.1 * 3
            // + 1.2 = 1.5 seconds. Change it together with the delays in FlyIcon, which also
            // depend on n.
            Invoke(() =>
            {
                if (!isallstep) SetShield(false);
                isallstep = false;
            }, 0.1f * n + 1.2f);
            int a = 0;
            foreach (var kv in rewards)
            {
                FlyIcon(kv.Key, a, n);
                a++;
            }
        }

        void FlyIcon(int type, int a, int n)
        {
            var icon = Resources.Instantiate("Prefabs/Image", view.parent);
            if (icon == null) return;
            var img = ScreenPieces.ShowSprite(icon, "reward/tool" + type);
            Utils.popScale(icon, 0.1f * a, 1);
            // d1 is when the jump starts and d2 when the fade starts. For the last of three icons
            // (a = 2, n = 3) d1 is 0.9 and d2 is 1.5: it lands at 0.9 + 0.7 = 1.6 and is gone at
            // 1.5 + 0.3 = 1.8.
            float d1 = 0.1f * (n + a) + 0.4f, d2 = 0.1f * (n + a) + 1.0f;
            // Without a landed event the icon just fades out; that is so for types 8 and 10 and
            // for the default case. The default also reverses the sign of power, which turns the
            // jump's arc the other way.
            Vector3 target; float power = -15, shrink = 0.6f; EventType? landed = null;
            switch (type)
            {
                case 9: target = mainBar.diamondIcon.position; landed = EventType.ON_DIAMOND_CHANGED; break;
                case 11: target = mainBar.goldIcon.position; landed = EventType.ON_GOLD_CHANGED; break;
                case 12: target = mainBar.milkIcon.position; shrink = 0.8f; landed = EventType.REWARD_MINIGARDEN; break;
                case 8: case 10: target = mainBar.energyIcon.position; break;
                default: target = m_startPos; power = 15; break;
            }
            // The callback fires when the 0.7 second jump is over, so a counter's change event
            // goes out as its icon arrives. That is 0.2 seconds before the fade below destroys the
            // icon; shortening the fade delay could remove the icon before the event is raised.
            Tween.Sequence(icon)
                .AppendInterval(d1)
                .Append(icon.TweenJump(target, power, 1, 0.7f))
                .Join(icon.TweenScale(new Vector3(shrink, shrink, 1), 0.7f))
                .AppendCallback(() => { if (landed != null) EventMgr.Instance.TriggerEvent(landed.Value, null); });
            img.TweenFade(0f, 0.3f).SetDelay(d2).OnComplete(() => { if (!icon.destroyed) icon.Destroy(); });
        }

        // ------------------------------------------------------------ the scene

        public static void Build(Scene scene)
        {
            // Views made later lie above earlier ones, so the order here is also the stacking:
            // room first, then the controls, then the shield, and the loading cover beside the
            // root on top of it all.
            var root = new View("MainPanel", scene.root) { stretch = true };
            var sceneGrid = new View("sceneGrid", root) { stretch = true };
            var back = sceneGrid.AddComponent<Image>();
            back.color = Color4.Hex("#3B2F2A"); back.raycastTarget = false;
            sceneGrid.AddComponent<RoomPan>();

            var progress = ProgressBar.BuildBar("progressBar");
            progress.SetParent(root);
            progress.anchor = new Vector2(0.5f, 0);
            progress.localPosition = new Vector3(HomeLayout.ProgressX, ProgressShown, 0);

            // Play sits in the bottom-right corner, leaving the middle of the floor to the buy buttons.
            var play = UiKit.TextButton(root, "btn_Play", "ui/btn_green", "Level 1", new Vector2(HomeLayout.PlayX, PlayShown), new Vector2(270, 96));
            play.view.anchor = new Vector2(0.5f, 0);
            var wazi = UiKit.Picture(play.view, "wazi", LianSheng.StageSprites[0], new Vector2(115, 34), new Vector2(56, 56)).view;
            wazi.GetComponent<Image>().raycastTarget = false;
            wazi.SetActive(false);
            // Empty and hidden here. MiniGardenEntry.Evaluate finds it by the path
            // "btn_Play/miniice" and shows it while the event runs, so neither name can change
            // alone.
            var miniice = new View("miniice", play.view); miniice.SetActive(false);

            var setHome = RoundIconButton(root, "btn_SetHome", "ui/btn_round_blue", "ui/icon_brush", new Vector2(HomeLayout.RestyleX, HomeShown));
            setHome.view.anchor = new Vector2(0.5f, 0);
            var home = RoundIconButton(root, "btn_Home", "ui/btn_round_blue", "ui/icon_star", new Vector2(HomeLayout.HomeX, HomeShown));
            home.view.anchor = new Vector2(0.5f, 0);
            // The house browser comes with its own screen; until then its button stays away.
            home.view.SetActive(Resources.HasPrefab(HomePanelPath));
            var exit = RoundIconButton(root, "btn_Exit", "ui/btn_round_green", "ui/icon_check", new Vector2(0, ExitHidden));
            exit.view.anchor = new Vector2(0.5f, 0);
            exit.view.SetActive(false);

            // The bars and buttons are created at the same offsets the slides return to; a
            // different start value here would make a control jump the first time it is hidden and
            // shown.
            var left = new View("leftBar", root) { anchor = new Vector2(0, 0.5f), localPosition = new Vector3(LeftShown, 0, 0), size = new Vector2(120, 400) };
            var right = new View("rightBar", root) { anchor = new Vector2(1, 0.5f), localPosition = new Vector3(RightShown, 0, 0), size = new Vector2(120, 400) };
            // The top row holds feature buttons (none built yet); it moves with the others.
            var top = new View("topBtnBar", root) { anchor = new Vector2(0.5f, 1), localPosition = new Vector3(0, TopShown, 0), size = new Vector2(800, 100) };

            var bar = MainBar.Build(root);
            var setting = RoundIconButton(root, "btn_Setting", "ui/btn_round_blue", "ui/icon_settings", new Vector2(-50, SettingShown));
            setting.view.anchor = new Vector2(1, 1);
            setting.view.SetActive(Resources.HasPrefab(MainBar.SettingPath));
            // Opened beside the home, under the root's parent, so the layer is not a child of the
            // home's own view.
            setting.onClick.AddListener(() => { AudioManger.getInstance().PlayButtonSound(); HomeLayers.OpenIfBuilt(MainBar.SettingPath, root.parent); });

            var shield = new View("shieldPanel", root) { stretch = true };
            // The image is there to catch taps, not to be seen, hence the alpha of 0.01.
            shield.AddComponent<Image>().color = new Color4(0, 0, 0, 0.01f);
            shield.AddComponent<ClickSink>();
            shield.SetActive(false);

            // The home opens behind an opaque cover, which goes once the room is built.
            var cover = Resources.Instantiate(Loading.PrefabPath, scene.root);
            // The root is inactive while the component is added and its fields are filled, because
            // Awake writes text_Level and Start goes through the buttons and bars. Activating it
            // before the last assignment would let them run into null fields.
            root.SetActive(false);
            var panel = root.AddComponent<MainPanel>();
            panel.loadPanel = cover;
            panel.sceneGrid = sceneGrid;
            panel.progressBar = progress.GetComponent<ProgressBar>();
            panel.btn_Play = play; panel.text_Level = play.view.Find("label").GetComponent<Text>();
            panel.btn_SetHome = setHome; panel.btn_Home = home; panel.btn_Exit = exit;
            panel.leftBar = left.AddComponent<LeftBar>();
            panel.rightBar = right.AddComponent<RightBar>();
            panel.topBtnBar = top; panel.mainBar = bar; panel.btn_Setting = setting.view; panel.shieldPanel = shield;
            root.AddComponent<HomeLayout>();
            root.SetActive(true);
            SettingMusic.AddTo(scene);
        }

        static Button RoundIconButton(View parent, string name, string bgKey, string iconKey, Vector2 pos)
        {
            var b = UiKit.RoundButton(parent, name, bgKey, pos);
            b.view.size = new Vector2(96, 96);
            var icon = UiKit.Picture(b.view, "icon", iconKey, new Vector2(0, 2), new Vector2(56, 56));
            // The icon lies on top of the button, so it must not take the tap that belongs to the
            // button below it.
            icon.raycastTarget = false;
            return b;
        }
    }
}
