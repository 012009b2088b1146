using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The title screen "Start". Once per process it starts the outside services, reads the house
    /// list, loads the home in the background, counts first starts and new days, and repairs the
    /// decoration progress; the very first start of an install goes straight on to the home,
    /// later ones play the title animation and wait for the play button.
    /// </summary>
    public sealed class StartScene : Behaviour
    {
        public const string SceneName = "Start";
        public const string HomeScene = "Main";

        // Preference keys of the start-up.
        public const string IsNewKey = "isnew";
        public const string FirstOpenKey = "first_open";
        public const string PlayerUserKey = "PlayerUser";
        public const string VersionKey = "Version";

        /// <summary>The date given to players whose save predates the first-start bookkeeping.</summary>
        public static readonly DateTime OldPlayerDate = new DateTime(2021, 1, 1);
        /// <summary>Days after the first start during which returns are counted.</summary>
        public const int CountedDays = 30;
        /// <summary>Seconds between the play button and letting the held-back home load take over.</summary>
        public const float ActivationDelay = 0.5f;
        /// <summary>The back key quits when pressed again within this many seconds.</summary>
        public const float BackWindow = 1f;
        /// <summary>How far above the bottom edge the play button stands in windows wider than 16:9.</summary>
        public const float WideButtonsLift = 52f;

        // Per-process state, forgotten when a new game starts in the same process (tests).
        sealed class State : BaseSingelton<State>
        {
            public StartScene live;
            public bool updateNoticeShown;
        }

        /// <summary>The live start screen, so the update notice can continue its start-up.</summary>
        public static StartScene thisStartScene
        {
            get { var s = State.Instance.live; return s != null && s.view != null && !s.view.destroyed ? s : null; }
            private set => State.Instance.live = value;
        }

        /// <summary>
        /// Attaches the social-login behaviour to the title's "login" button. The button shows only
        /// when a login is built in: until then it stays hidden instead of doing nothing.
        /// </summary>
        public static Action<View> attachSocialLogin { get => _attachSocialLogin.Value; set => _attachSocialLogin.Value = value; }
        static readonly PerCore<Action<View>> _attachSocialLogin = new PerCore<Action<View>>();

        public bool isTouch;
        /// <summary>Back-key window: 1 when closed, counting down towards 0 while open.</summary>
        public float waitTime = 1;
        /// <summary>The held-back load of the home, or null.</summary>
        public SceneLoadOperation async;

        View _bg, _role1, _role2, _logo, _loading, _play, _login, _quitTip;
        Image _fill;
        bool _buttonsShown;

        // ------------------------------------------------------------ building

        public static void Build(Scene scene)
        {
            var root = scene.root;
            // The background fills the canvas; it opens a little large in its own proportions
            // (see FitToScreen) and the title animation settles it to just cover the screen.
            var bg = new View("bg", root) { stretch = true, localScale = new Vector3(1.08f, 1.08f, 1) };
            var bgImg = bg.AddComponent<Image>();
            bgImg.sprite = Resources.LoadSprite("startup/title_bg"); bgImg.raycastTarget = false;

            // The two figures wait off screen at the sides; the title animation brings them in.
            var role1 = UiKit.Picture(root, "role1", "startup/grace", new Vector2(-260, -92));
            role1.view.anchor = new Vector2(0, 0.5f); role1.raycastTarget = false;
            var role2 = UiKit.Picture(root, "role2", "startup/poppy", new Vector2(260, -118));
            role2.view.anchor = new Vector2(1, 0.5f); role2.raycastTarget = false;

            var logo = UiKit.Picture(root, "logo", "ui/logo", new Vector2(0, 160));
            logo.view.anchor = new Vector2(0.5f, 1); logo.raycastTarget = false;
            logo.view.SetActive(false);

            BuildBar(root, new Vector2(0, 110));
            var loading = root.Find("loading");
            loading.AddComponent<CanvasGroup>();

            // Held above the bottom edge, so a wide window keeps it on the picture and a tall one
            // keeps it off the cottage.
            var btns = new View("btns", root) { anchor = new Vector2(0.5f, 0), localPosition = new Vector3(0, 110, 0), size = new Vector2(720, 120) };
            var play = UiKit.TextButton(btns, "play", "ui/btn_green", "Play", Vector2.Zero, new Vector2(320, 108));
            LoadText.Attach(play.view.Find("label"), "play");
            play.view.AddComponent<CanvasGroup>();
            play.view.SetActive(false);
            var login = UiKit.TextButton(btns, "login", "ui/btn_blue", "Connect", new Vector2(0, -96), new Vector2(240, 64));
            LoadText.Attach(login.view.Find("label"), "Connect");
            login.view.AddComponent<CanvasGroup>();
            login.view.SetActive(false);

            var tip = UiKit.TextAt(root, "quitTip", "Press Escape again to quit", 30, Color4.White, new Vector2(0, -150), new Vector2(900, 50));
            tip.outlineWidth = 2.5f; tip.outlineColor = new Color4(0.35f, 0.18f, 0.1f, 1);
            LoadText.Attach(tip.view, "quit_press_again");
            tip.view.AddComponent<CanvasGroup>().alpha = 0;
            tip.raycastTarget = false;

            SettingMusic.AddTo(scene);
            var scn = root.AddComponent<StartScene>();
            play.onClick.AddListener(scn.OnPlayClick);
        }

        /// <summary>
        /// The loading bar "loading/bar/fill" with its caption, <paramref name="pos"/> above the
        /// bottom edge's middle (its caption stays on the picture at any shape); returns the fill.
        /// </summary>
        internal static Image BuildBar(View root, Vector2 pos)
        {
            var group = new View("loading", root) { anchor = new Vector2(0.5f, 0), localPosition = new Vector3(pos, 0), size = new Vector2(560, 90) };
            var bar = new View("bar", group) { size = new Vector2(520, 40) };
            var trough = bar.AddComponent<Image>();
            trough.sprite = Resources.LoadSprite("ui/bar_bg"); trough.type = ImageType.Sliced; trough.raycastTarget = false;
            var fillView = new View("fill", bar) { stretch = true, size = new Vector2(-8, -8) };
            var fill = fillView.AddComponent<Image>();
            fill.sprite = Resources.LoadSprite("ui/bar_fill"); fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0; fill.raycastTarget = false;
            var t = UiKit.TextAt(group, "text", "Loading...", 28, Color4.White, new Vector2(0, -46), new Vector2(560, 40));
            t.outlineWidth = 2; t.outlineColor = new Color4(0.4f, 0.2f, 0.1f, 0.8f);
            LoadText.Attach(t.view, "loading");
            return fill;
        }

        // ------------------------------------------------------------ creation

        protected override void Awake()
        {
            Log.Info("start-up: title opens");
            _bg = view.Find("bg"); _role1 = view.Find("role1"); _role2 = view.Find("role2"); _logo = view.Find("logo");
            _loading = view.Find("loading"); _fill = view.Find("loading/bar/fill").GetComponent<Image>();
            _play = view.Find("btns/play"); _login = view.Find("btns/login"); _quitTip = view.Find("quitTip");
            thisStartScene = this;
            // The facade is made now; its services start below, once per process.
            var facade = SDKApiToolClass.Instance;
            FitToScreen();
            EngineCore.Require().targetFrameRate = 60;
            if (Global.isSdkInit)
            {
                ShowUiAni();
                return;
            }
            Global.isSdkInit = true;
            // Once per process, also when a check scene started them first.
            if (!AdService.Instance.initialized) facade.initAdSDK();
            _fill.fillAmount = 0;
            StartCoroutine(LoadingRoutine());
            var now = WallClock.Now;
            FirstStartBookkeeping(now);
            NewDayBookkeeping(now);
            SaveManager.Instance.SaveGameData();
        }

        void FitToScreen()
        {
            // Never squeezed, not even behind the loading bar: a tall window would make the sun an egg.
            _bg.localScale = BackgroundScale(Screen.width, Screen.height) * new Vector3(1.08f, 1.08f, 1);
            float s = Utils.FitScale();
            if (s == 1f) return;
            // A wide window crops the seaside's sand strip: the play button goes down into what is
            // left of it instead of standing in front of the cottage's door.
            view.Find("btns").localPosition = new Vector3(0, WideButtonsLift, 0);
            var k = new Vector3(s, s, 1);
            _role1.localScale = k; _role2.localScale = k; _logo.localScale = k;
            view.Find("btns").localScale = k;
        }

        System.Collections.IEnumerator LoadingRoutine()
        {
            GameConfig.LevelConfig = GameConfig.ReadLevelConfig() ?? EmptyHouseList();
            async = EngineCore.Require().Scenes.LoadSceneAsync(HomeScene);
            async.allowSceneActivation = false;
            yield return ProgressDisplay.Run(() => async.progress, true, _fill, OnLoaded);
        }

        /// <summary>
        /// Without a readable house list the game still opens: the levels play, and the home
        /// shows no rooms instead of failing (one error line says why).
        /// </summary>
        static LevelConfig EmptyHouseList()
        {
            Log.Error("no house list; the home opens without houses");
            return new LevelConfig();
        }

        void OnLoaded()
        {
            Log.Info("start-up: title bar full");
            if (Prefs.GetInt(FirstOpenKey) == 0)
            {
                Prefs.SetInt(FirstOpenKey, 1);
                OnPlayClick();
                return;
            }
            // A notice already shown over the logo is not shown twice in one run.
            if (!State.Instance.updateNoticeShown && OnUpdateGame())
            {
                Prefs.SetInt(VersionKey, 0);
                UpdateGame.Open(view, overLogo: false);
                return;
            }
            ShowUiAni();
            CorrectData();
        }

        internal static void MarkUpdateNoticeShown() => State.Instance.updateNoticeShown = true;

        /// <summary>A newer build is out and this player has seen the home before.</summary>
        public static bool OnUpdateGame()
        {
            if (Prefs.GetInt(PlayerUserKey) == 0) return false;
            return SDKApiToolClass.Instance.isUpdate();
        }

        // ------------------------------------------------------------ first start and new day

        /// <summary>The first start of an install: the first-day date, and the first-day events.</summary>
        public static void FirstStartBookkeeping(DateTime now)
        {
            if (Prefs.GetInt(IsNewKey) != 0) return;
            var s = SaveManager.Instance.GetSingleData();
            // A player from before this bookkeeping gets a date long past, so they count no days.
            var first = SaveManager.Instance.GetWalletData().gameLevel > 1 ? OldPlayerDate : now;
            s.newplayerLoginDay = first;
            s.playerLoginDay = first;
            Prefs.SetInt(IsNewKey, 1);
            AnalyticsService.Event("first_day1_start", "day1", 1);
            CloudService.LogEventNumber("first_day1_start", "day1", 1);
            AttributionService.trackEvent("first_day1_start", "day1", "1");
            AttributionTokens.TrackEvent(AttributionTokens.FirstDay);
        }

        /// <summary>A start on a new day of the month within the first month: the coins and level of returning players.</summary>
        public static void NewDayBookkeeping(DateTime now)
        {
            var s = SaveManager.Instance.GetSingleData();
            if (s.playerLoginDay.Day == now.Day) return;
            double d = (now - s.newplayerLoginDay).TotalDays;
            int whole = (int)Math.Floor(d);
            if (whole > CountedDays || d <= 0) return;
            var w = SaveManager.Instance.GetWalletData();
            string param = "day" + (whole + 1);
            AnalyticsService.Event_4("leave_coin", param, CoinBracket(w.gold));
            AnalyticsService.Event("level_user_start", param, w.gameLevel);
            if (whole == 2)
            {
                AnalyticsService.Event("first_day3_start", param, w.gameLevel);
                CloudService.LogEventNumber("first_day3_start", param, w.gameLevel);
                AttributionService.trackEvent_2("first_ad_impression");
                AttributionTokens.TrackEvent(AttributionTokens.ThirdDay);
            }
            s.playerLoginDay = now;
        }

        /// <summary>The gold bracket reported with a returning player's day.</summary>
        public static string CoinBracket(int gold)
        {
            if (gold < 1000) return "0-1000";
            if (gold < 2000) return "1000-2000";
            if (gold < 5000) return "2000-5000";
            if (gold < 10000) return "5000-10000";
            if (gold < 20000) return "10000-20000";
            if (gold < 30000) return "20000-30000";
            return "30000-";
        }

        // ------------------------------------------------------------ repair

        /// <summary>
        /// A room whose steps are all bought, left as the current room (the game closed during the
        /// room-complete sequence), moves on to the next room or house, and the move is saved.
        /// At the last playable house nothing changes, on disk or in memory.
        /// </summary>
        public void CorrectData() => CorrectProgress(SaveManager.Instance.GetGameProgress(), GameConfig.LevelConfig);

        /// <summary>The repair itself; true when it moved the progress on (and saved).</summary>
        public static bool CorrectProgress(GameProgress gp, LevelConfig config)
        {
            gp.selectLevel = gp.currentLevel;
            gp.selectRoom = gp.currentRoom;
            var houses = gp.levelDatas;
            if (houses == null || houses.Count == 0 || gp.currentLevel < 0 || gp.currentLevel >= houses.Count) return false;
            var rooms = houses[gp.currentLevel]?.roomDatas;
            // A current room without its record has nothing bought to repair.
            if (rooms == null || gp.currentRoom < 0 || gp.currentRoom >= rooms.Count || rooms[gp.currentRoom] == null) return false;
            var steps = rooms[gp.currentRoom].steps;
            // A room with no step recorded has not been started, let alone finished.
            if (steps == null || steps.Count == 0) return false;
            foreach (var step in steps.Values) if (step == null || !step.isUnlock) return false;
            if (config?.levels == null || gp.currentLevel >= config.levels.Count) return false;

            if (gp.currentRoom + 1 < config.levels[gp.currentLevel].roomLength)
            {
                gp.currentRoom++;
                gp.selectRoom = gp.currentRoom;
            }
            else
            {
                int next = gp.currentLevel + 1;
                // The last house of the list is the placeholder: there is nowhere to move on to.
                if (next >= config.levels.Count - 1)
                {
                    Log.Info("全部解锁");
                    return false;
                }
                gp.currentLevel = next;
                gp.currentRoom = 0;
                gp.selectLevel = next;
                gp.selectRoom = 0;
            }
            SaveManager.Instance.SaveGameData();
            return true;
        }

        // ------------------------------------------------------------ title animation

        /// <summary>The title comes in: the figures from the sides, the logo from the top, then the buttons.</summary>
        public void ShowUiAni()
        {
            _logo.SetActive(true);
            _role1.TweenLocalMoveX(164, 0.8f).SetEase(Ease.OutBack).SetDelay(0.8f).OnComplete(() => Breathe(_role1, 0f));
            _role2.TweenLocalMoveX(-164, 0.8f).SetEase(Ease.OutBack).SetDelay(1f).OnComplete(() => Breathe(_role2, 0.5f));
            _logo.TweenLocalMoveY(-175, 0.6f).SetEase(Ease.OutBack).OnComplete(ShowButtons);
            _loading.GetComponent<CanvasGroup>().TweenFade(0f, 0.2f);
            _bg.TweenScale(BackgroundScale(Screen.width, Screen.height), 1f);
        }

        /// <summary>Where the title's background settles: its own proportions again, covering the screen.</summary>
        public static Vector3 BackgroundScale(int width, int height)
        {
            if (height <= 0 || width <= 0) return Vector3.One;
            if ((float)width / height > Utils.WideAspect) return new Vector3(1, width * 720f / (height * 1280f), 1);
            return new Vector3(height * 1280f / (width * 720f), 1, 1);
        }

        /// <summary>Once in place a figure bobs gently, so the title never stands still.</summary>
        static void Breathe(View figure, float delay)
        {
            float y = figure.localPosition.Y;
            Tween.Sequence(figure)
                .AppendInterval(delay)
                .Append(figure.TweenLocalMoveY(y + 8, 1.4f).SetEase(Ease.InOutSine))
                .Append(figure.TweenLocalMoveY(y, 1.4f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
        }

        void ShowButtons()
        {
            if (_buttonsShown) return;
            _buttonsShown = true;
            Log.Info("start-up: play button takes input");
            _play.SetActive(true);
            _loading.SetActive(false);
            var playGroup = _play.GetComponent<CanvasGroup>();
            playGroup.alpha = 0;
            playGroup.TweenFade(1f, 0.5f);
            // The play button then breathes to invite the tap.
            Tween.Sequence(_play)
                .AppendInterval(0.5f)
                .Append(_play.TweenScale(new Vector3(1.05f, 1.05f, 1), 0.9f).SetEase(Ease.InOutSine))
                .Append(_play.TweenScale(Vector3.One, 0.9f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
            if (attachSocialLogin != null)
            {
                _login.SetActive(true);
                attachSocialLogin(_login);
                var loginGroup = _login.GetComponent<CanvasGroup>();
                loginGroup.alpha = 0;
                loginGroup.TweenFade(1f, 0.5f).SetDelay(0.2f);
            }
        }

        // ------------------------------------------------------------ play

        /// <summary>Leaves for the home behind the loading cover; a second press is ignored.</summary>
        public void OnPlayClick()
        {
            if (isTouch) return;
            isTouch = true;
            Log.Info("start-up: play pressed");
            AudioManger.getInstance().PlayButtonSound();
            var cover = Resources.Instantiate(Loading.PrefabPath, view)?.GetComponent<Loading>();
            if (async == null || async.isDone)
            {
                if (cover != null) cover.LoadScene(HomeScene, true);
                else EngineCore.Require().Scenes.LoadScene(HomeScene);
                return;
            }
            cover?.LoadScene(HomeScene, false);
            var pending = async;
            Invoke(() => pending.allowSceneActivation = true, ActivationDelay);
        }

        // ------------------------------------------------------------ back key

        protected override void Update()
        {
            if (waitTime < 1f)
            {
                waitTime -= Time.deltaTime;
                if (waitTime < 0f) waitTime = 1f;
            }
            if (!Keys.BackPressed || isTouch) return;
            // An open notice answers the back key itself.
            if (UpdateGame.IsOpenOver(view)) return;
            if (waitTime < 1f)
            {
                Application.Quit();
                return;
            }
            // Just under 1, so the window counts as open from this frame on.
            waitTime = BackWindow - 1e-4f;
            ShowQuitTip();
        }

        void ShowQuitTip()
        {
            var group = _quitTip.GetComponent<CanvasGroup>();
            _quitTip.KillTweens();
            group.alpha = 1;
            group.TweenFade(0f, 0.3f).SetDelay(BackWindow - 0.3f);
        }

        protected override void OnDestroy()
        {
            if (State.Instance.live == this) State.Instance.live = null;
        }
    }
}
