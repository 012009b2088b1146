/*
 * Runs the screen shown after a won level, where the gains are saved first and the animations only
 * catch up with them. Build makes the tree, Awake wires it and shows the wallet, SetCoinNum books
 * the win once, and Start plays the entrance and unlocks the full-screen button after TapDelay. A
 * tap, the back key or a finished video leads to OnJumpScene, which flies the coins, clears the
 * screen and loads the home scene after LeaveDelay. The counters on screen are therefore older
 * than the wallet until the flying pieces land.
 */
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The win screen: books the level's coins and the win's other gains the moment it gets them,
    /// celebrates, offers 15 diamonds for a video, and on a tap flies the coins to the coin bar and
    /// goes home.
    /// </summary>
    public sealed class WinLayer : Behaviour, iCabkll
    {
        public const string PrefabPath = "Prefabs/WinLayer";
        /// <summary>Diamonds for watching the win video.</summary>
        public const int VideoDiamonds = 15;
        /// <summary>Coins shown added per arriving coin, for the first nine of the ten that fly.</summary>
        public const int CoinStep = 45;
        /// <summary>
        /// Tied to LeaveDelay: coins start 0.1 seconds apart and fly for 0.8, so the tenth lands
        /// 1.7 seconds after the tap, inside the 2 seconds. Fourteen coins would need 2.1 and be
        /// cut off by the scene change.
        /// </summary>
        public const int FlyingCoins = 10;
        /// <summary>Seconds after opening before a tap leaves.</summary>
        public const float TapDelay = 1f;
        /// <summary>Seconds from the tap to the home scene loading.</summary>
        public const float LeaveDelay = 2f;
        /// <summary>Canvas units per unit of the coin path's control points (the path was laid out in a 10-unit-high view).</summary>
        const float PathUnit = 72f;

        /// <summary>
        /// Set by the first OnJumpScene and not reset in this class, so the screen is left once.
        /// </summary>
        public bool isTouch;
        public View WinCoin;
        public Button videoBtn;
        public Text text_Coin, text_Diamond, text_GetCoin, text_milk;
        /// <summary>
        /// The gold from before the win, stored by SetCoinNum; ArriveCoin counts it up for display
        /// only and it is not written back to the wallet.
        /// </summary>
        public int preCoin;
        /// <summary>
        /// World position of the diamond bar at rest, taken in Start because the bar is moved away
        /// before the diamond flies to it.
        /// </summary>
        public Vector3 DiamondPos;
        /// <summary>
        /// One-time guards: _booked for the win's gains, _videoDone for the video's diamonds.
        /// </summary>
        bool _booked, _videoDone;
        Button _screenButton;

        protected override void Awake()
        {
            WinCoin = view.Find("WinCoin");
            videoBtn = view.Find("video").GetComponent<Button>();
            text_Coin = view.Find("GoldBar/num").GetComponent<Text>();
            text_Diamond = view.Find("DiamondBar/num").GetComponent<Text>();
            text_GetCoin = view.Find("Text").GetComponent<Text>();
            text_milk = view.Find("minigarden/milknum").GetComponent<Text>();
            _screenButton = view.GetComponent<Button>();
            // The button is the whole screen, so any other press scale would make everything on it
            // shrink or grow with a tap.
            _screenButton.pressScale = 1f;
            // Start turns this on after TapDelay, so a tap left over from play cannot skip the
            // celebration.
            _screenButton.interactable = false;
            _screenButton.onClick.AddListener(OnJumpScene);
            // Back leaves the way a tap does (and, like a tap, not before the screen is tappable).
            BackKey.Attach(view, _screenButton);
            videoBtn.onClick.AddListener(OnVideoClick);
            var w = SaveManager.Instance.GetWalletData();
            ShowWallet(w.gold, w.diamond);
            text_GetCoin.text = "0";
        }

        /// <summary>Books the win: the coins, the streak, the pass experience; saved at once.</summary>
        public void SetCoinNum(int num)
        {
            // A repeated call is ignored; otherwise the coins, the streak and the pass experience
            // would be added twice.
            if (_booked) return;
            _booked = true;
            var w = SaveManager.Instance.GetWalletData();
            var s = SaveManager.Instance.GetSingleData();
            // Has to run before the gold is raised: the bar keeps the old total, which the flying
            // coins then count up. The same holds for preCoin below.
            ShowWallet(w.gold, w.diamond);
            text_GetCoin.text = num.ToString(CultureInfo.InvariantCulture);
            preCoin = w.gold;
            Global.playNext = true;
            w.gold += num;
            if (s.winStreakOpen) s.winCount += 1;
            if (Global.OpenPassSwitch) s.passExp += PassExpFor(s.passPlayCount);
            // Saved before any animation, so closing the game on this screen does not lose the
            // win.
            SaveManager.Instance.SaveGameData();
        }

        /// <summary>Pass experience of a win after this many lost attempts: 3, 2, 1, and never less than 1.</summary>
        public static int PassExpFor(int passPlayCount) => System.Math.Max(3 - passPlayCount, 1);

        void ShowWallet(int gold, int diamond)
        {
            text_Coin.text = gold.ToString(CultureInfo.InvariantCulture);
            text_Diamond.text = diamond.ToString(CultureInfo.InvariantCulture);
        }

        protected override void Start()
        {
            // One factor fits the parts to the screen. It is also passed to the pops, which take a
            // scale as their last argument, so the fitted parts are not popped with a plain 1.
            float s = Utils.FitScale();
            foreach (var part in new[] { "girl", "goodjob", "WinCoin", "Text" })
                view.Find(part).localScale = new Vector3(s, s, 1);
            Utils.popScale(view.Find("goodjob"), 0.1f, s);
            Utils.popScale(view.Find("tap"), 0.8f, s);
            Utils.popScale(videoBtn.view, 0.6f, s);
            var girl = view.Find("girl");
            // The girl is anchored to the left edge and built at x -300, so this slides her in
            // from outside; HideBtn sends her back the same way.
            girl.TweenAnchorMove(new Vector2(200, girl.localPosition.Y), 0.3f);
            Invoke(() => _screenButton.interactable = true, TapDelay);
            PlayCoinAnimation(s);

            AnalyticsService.FinishLevel(Global.curLevel);
            SocialEvents.LogAchieveLevelEvent(Global.curLevel);
            // Read now, while the bar is still at its built place, y -50. HideBtn later lifts it
            // to y 50 for its slide, and a position read then would send the diamond too high.
            DiamondPos = view.Find("DiamondBar").position;

            // Below this level there is no video offer, and the title, coins and number move up by
            // 15 to 17 units towards the middle now that the button is gone.
            if (Global.curLevel < Global.openVideoAD)
            {
                videoBtn.view.SetActive(false);
                SetY("goodjob", 175);
                SetY("WinCoin", 7);
                SetY("Text", -105);
            }
            if (Global.OpenMiniActive)
            {
                var w = SaveManager.Instance.GetWalletData();
                // Shows the count before the increment on purpose. With 4 in the wallet the label
                // says 4, 5 is saved, and SetMiniNum writes 5 once the +1 has landed.
                text_milk.text = w.minigardenMilk.ToString(CultureInfo.InvariantCulture);
                w.minigardenMilk += 1;
                SaveManager.Instance.SaveGameData();
                SetMiniNum();
            }
        }

        void SetY(string path, float y)
        {
            var v = view.Find(path);
            v.localPosition = new Vector3(v.localPosition.X, y, v.localPosition.Z);
        }

        /// <summary>The coin pile bursts in ("coin"), then breathes gently ("coinIdle") until the screen goes.</summary>
        void PlayCoinAnimation(float s)
        {
            var pile = WinCoin.Find("pile");
            pile.localScale = new Vector3(0.2f, 0.2f, 1);
            // The burst takes 0.6 seconds in all: 0.25 to overshoot wide and flat, 0.15 to settle
            // and a 0.2 pause.
            var seq = Tween.Sequence(pile)
                .Append(pile.TweenScale(new Vector3(1.15f, 0.9f, 1), 0.25f).SetEase(Ease.OutBack))
                .Append(pile.TweenScale(Vector3.One, 0.15f))
                .AppendInterval(0.2f);
            // The idle motion is a second sequence because SetLoops(-1) repeats a whole sequence;
            // in one piece, the burst would play again on each round.
            seq.OnComplete(() =>
            {
                // The screen may be gone by the time the burst ends, and a destroyed view must not
                // get new tweens.
                if (pile.destroyed) return;
                Tween.Sequence(pile)
                    .Append(pile.TweenScale(new Vector3(1.04f, 0.97f, 1), 0.8f).SetEase(Ease.InOutSine))
                    .Append(pile.TweenScale(Vector3.One, 0.8f).SetEase(Ease.InOutSine))
                    .SetLoops(-1);
            });
            var rays = WinCoin.Find("rays");
            // A full turn in 20 seconds at constant speed ends where it began, so the loop shows
            // no jump.
            rays.TweenRotateBy(-360, 20f).SetEase(Ease.Linear).SetLoops(-1);
        }

        /// <summary>The mini garden's milk: the counter slides down and a +1 flies into it.</summary>
        public void SetMiniNum()
        {
            var mini = view.Find("minigarden");
            var milknum = view.Find("minigarden/milknum");
            var plus = view.Find("minigarden/milknum/milkplus1");
            mini.SetActive(true);
            // Starts after 0.4 seconds and takes 0.3, so the counter comes to rest at 0.7, just
            // when the delayed call below sends off the +1.
            mini.TweenAnchorMove(new Vector2(mini.localPosition.X, -142.5f), 0.3f).SetEase(Ease.InSine).SetDelay(0.4f);
            Invoke(() =>
            {
                plus.SetActive(true);
                // The +1 is a child of the number and starts 220 below it, so zero is the number's
                // own centre.
                plus.TweenLocalMove(Vector3.Zero, 0.5f).OnComplete(() =>
                {
                    var burst = Resources.Instantiate("lizi/sockets", milknum);
                    if (burst != null) burst.AddComponent<AutoDestroy>().time = 1f;
                    // Reads the wallet again, which already holds the extra milk because Start
                    // adds it before calling this method.
                    text_milk.text = SaveManager.Instance.GetWalletData().minigardenMilk.ToString(CultureInfo.InvariantCulture);
                    plus.SetActive(false);
                });
            }, 0.7f);
        }

        /// <summary>The leave: coins fly, the buttons go, and the home scene loads behind the cover.</summary>
        public void OnJumpScene()
        {
            // Taps, the back key and VideoSuccess all come through here; only the first starts the
            // coins and the scene timer.
            if (isTouch) return;
            isTouch = true;
            // Must come before HideBtn: FlyCoin reads where the gold bar rests, and HideBtn moves
            // the bar above the screen edge to start its slide.
            FlyCoin();
            HideBtn();
            Invoke(() => ScreenLinks.LoadSceneBehindCover(view, MainMapScene.SceneName), LeaveDelay);
        }

        void FlyCoin()
        {
            AudioManger.getInstance().PlaySound("ui_win_coin", 0);
            var bar = view.Find("GoldBar");
            // Aim where the bar comes to rest, not where it starts its slide.
            var target = bar.position;
            // In canvas units the two control points are (-144, 144) and (-288, 288), which bends
            // the flight out to the upper left.
            var c1 = new Vector3(-2 * PathUnit, 2 * PathUnit, 0);
            var c2 = new Vector3(-4 * PathUnit, 4 * PathUnit, 0);
            var centre = view.position;
            for (int i = 0; i < FlyingCoins; i++)
            {
                // A copy for the callback. The loop variable is shared by all the lambdas and
                // would read 10 by the time the coins land.
                int index = i;
                var coin = Resources.Instantiate("m3game/effect/effects/coinAni", view);
                // Without a coin view the arrival is counted at once, so the bar still ends on the
                // right total.
                if (coin == null) { ArriveCoin(index); continue; }
                coin.position = centre;
                // Each coin flips as it flies.
                coin.TweenScale(new Vector3(0.15f, 1, 1), 0.12f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                coin.TweenPath(new[] { target, c1, c2 }, 0.8f)
                    .SetDelay(i * 0.1f)
                    .OnComplete(() => { coin.Destroy(); ArriveCoin(index); });
            }
        }

        void ArriveCoin(int index)
        {
            // The steps are for show and the last coin sets the true total. From 1000 gold with
            // 500 won, nine coins bring the bar from 1045 to 1405 and the tenth writes 1500, read
            // from the wallet.
            if (index < FlyingCoins - 1)
            {
                preCoin += CoinStep;
                text_Coin.text = preCoin.ToString(CultureInfo.InvariantCulture);
            }
            else text_Coin.text = SaveManager.Instance.GetWalletData().gold.ToString(CultureInfo.InvariantCulture);
        }

        void HideBtn()
        {
            Utils.hideScale(WinCoin, 0);
            Utils.hideScale(view.Find("goodjob"), 0);
            Utils.hideScale(view.Find("tap"), 0);
            Utils.hideScale(videoBtn.view, 0);
            Utils.hideScale(text_GetCoin.view, 0);
            var girl = view.Find("girl");
            girl.TweenAnchorMove(new Vector2(-300, girl.localPosition.Y), 0.3f);
            var mini = view.Find("minigarden");
            // Goes back to the height it was built at, above the top edge. Where the mini garden
            // is off, the view is inactive and nothing of this is seen.
            mini.TweenAnchorMove(new Vector2(mini.localPosition.X, 142.5f), 0.3f).SetEase(Ease.OutSine);
            view.Find("minigarden/milknum").SetActive(false);
            // The x values must equal those given to TopBar in Build, since the coins and the
            // diamond aim at positions read before this slide.
            SlideBarIn(view.Find("GoldBar"), 56);
            SlideBarIn(view.Find("DiamondBar"), 363);
        }

        /// <summary>
        /// The bar is anchored to the top edge: it starts 50 units above it and drops to 50 below,
        /// its built place, in 0.3 seconds.
        /// </summary>
        static void SlideBarIn(View bar, float x)
        {
            bar.SetActive(true);
            bar.localPosition = new Vector3(x, 50, 0);
            bar.TweenAnchorMove(new Vector2(x, -50), 0.3f);
        }

        public void OnVideoClick()
        {
            // Nothing is paid here; the diamonds come only through onCompleteCallBack. A video
            // closed early leaves the button ready for another try.
            if (_videoDone) return;
            AudioManger.getInstance().PlayButtonSound();
            SDKApiToolClass.Instance.showRewardedAds(this);
        }

        public void onCompleteCallBack() => Invoke(VideoSuccess, 0.02f);

        /// <summary>
        /// Needed by the interface but empty: OnVideoClick takes no lock, so there is nothing to
        /// release.
        /// </summary>
        public void onCloseCallBack() { }

        void VideoSuccess()
        {
            // More than one delayed call could be waiting, so the check is made again here and the
            // diamonds are paid once.
            if (_videoDone) return;
            _videoDone = true;
            // Starts the leave if a tap has not already done so. If one has, this returns at once
            // and the diamonds below are still booked.
            OnJumpScene();
            var w = SaveManager.Instance.GetWalletData();
            AnalyticsService.EventSdk("video_win_success", "level", w.gameLevel);
            videoBtn.view.SetActive(false);
            w.diamond += VideoDiamonds;
            // Kept at once: the scene changes before anything else would save it.
            SaveManager.Instance.SaveGameData();

            var fly = Resources.Instantiate("Prefabs/Image", view);
            // With no picture to fly, the new total is written straight away.
            if (fly == null) { text_Diamond.text = w.diamond.ToString(CultureInfo.InvariantCulture); return; }
            var img = ScreenPieces.ShowSprite(fly, "reward/tool9");
            fly.position = videoBtn.view.position;
            Utils.popScale(fly, 0, 1);
            // The diamond waits 0.4 seconds and flies for 0.6, so the counter changes at 1.0, well
            // before LeaveDelay has passed.
            Tween.Sequence(fly)
                .AppendInterval(0.4f)
                .Append(fly.TweenJump(DiamondPos, -15, 1, 0.6f))
                .Join(fly.TweenScale(new Vector3(0.5f, 0.5f, 0.5f), 0.6f))
                .AppendCallback(() => text_Diamond.text = SaveManager.Instance.GetWalletData().diamond.ToString(CultureInfo.InvariantCulture))
                .AppendInterval(1f)
                .Append(img.TweenFade(0f, 0.2f))
                .AppendCallback(fly.Destroy);
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var root = new View("WinLayer") { stretch = true };
            var mask = root.AddComponent<Image>();
            mask.color = new Color4(0.1f, 0.06f, 0.12f, 0.55f);
            // Together with the full-screen image this makes the whole dark background tappable;
            // Awake fetches it as _screenButton.
            root.AddComponent<Button>();

            var girl = UiKit.Picture(root, "girl", "screens/girl_win", Vector2.Zero);
            girl.raycastTarget = false;
            girl.view.anchor = new Vector2(0, 0.5f);
            girl.view.localPosition = new Vector3(-300, -70, 0);

            const float cx = 90;
            var goodjob = new View("goodjob", root) { localPosition = new Vector3(cx, 160, 0), size = new Vector2(560, 120) };
            var rib = goodjob.AddComponent<Image>();
            rib.sprite = Resources.LoadSprite("ui/ribbon"); rib.type = ImageType.Sliced; rib.raycastTarget = false;
            var title = UiKit.Label(goodjob, "label", "Level complete!", 46, Color4.White);
            title.view.localPosition = new Vector3(0, 10, 0); title.view.size = new Vector2(-110, -26);
            title.outlineWidth = 2.5f; title.outlineColor = new Color4(0.55f, 0.12f, 0.16f, 1);
            LoadText.Attach(title.view, "win_title");

            var winCoin = new View("WinCoin", root) { localPosition = new Vector3(cx, -10, 0), size = new Vector2(300, 200) };
            var rays = UiKit.Picture(winCoin, "rays", "screens/light_rays", new Vector2(0, 0), new Vector2(440, 440));
            rays.raycastTarget = false; rays.color = new Color4(1, 0.95f, 0.7f, 0.6f);
            var pile = UiKit.Picture(winCoin, "pile", "screens/coin_pile", new Vector2(0, -80));
            // A pivot at the bottom makes the pile grow and breathe upwards from its base instead
            // of around its middle.
            pile.view.pivot = new Vector2(0.5f, 0);
            pile.raycastTarget = false;

            // The coins won: the number left-aligned after its coin icon.
            var getCoin = UiKit.TextAt(root, "Text", "", 56, Color4.Hex("#FFE36B"), new Vector2(cx + 50, -120), new Vector2(200, 70));
            getCoin.outlineWidth = 3.5f; getCoin.outlineColor = new Color4(0.5f, 0.25f, 0.05f, 1);
            getCoin.alignment = TextAnchor.MiddleLeft;
            // Hung 140 to the left of the number's centre, which puts the icon at x 0 of the
            // screen, so it moves and shrinks together with the number.
            UiKit.Picture(getCoin.view, "coin", "ui/icon_coin", new Vector2(-140, 2), new Vector2(64, 64)).raycastTarget = false;

            var video = UiKit.TextButton(root, "video", "ui/btn_blue", "+" + VideoDiamonds, new Vector2(cx, -218), new Vector2(280, 92));
            LifeLayer.IconOnButton(video.view, "ui/icon_video");
            var gem = UiKit.Picture(video.view, "gem", "ui/icon_diamond", new Vector2(92, 4), new Vector2(50, 50));
            gem.raycastTarget = false;
            // Moves the "+15" left to make room for the gem at x 92.
            video.view.Find("label").localPosition += new Vector3(-22, 0, 0);

            ScreenPieces.TapToContinue(root, new Vector2(cx, -305), new Vector2(520, 48));

            TopBar(root, "GoldBar", "ui/icon_coin", 56);
            TopBar(root, "DiamondBar", "ui/icon_diamond", 363);

            // Anchored to the top edge and built 142.5 above it, out of sight; SetMiniNum mirrors
            // that to -142.5 to bring it in.
            var mini = new View("minigarden", root) { anchor = new Vector2(0.5f, 1), localPosition = new Vector3(0, 142.5f, 0), size = new Vector2(220, 90) };
            var miniBg = mini.AddComponent<Image>();
            miniBg.sprite = Resources.LoadSprite("ui/badge"); miniBg.type = ImageType.Sliced; miniBg.raycastTarget = false;
            UiKit.Picture(mini, "icon", "reward/tool12", new Vector2(-70, 4), new Vector2(80, 80)).raycastTarget = false;
            var mt = UiKit.TextAt(mini, "milknum", "", 36, Color4.White, new Vector2(30, 2), new Vector2(120, 60));
            mt.outlineWidth = 2.5f; mt.outlineColor = new Color4(0.18f, 0.08f, 0.2f, 1);
            var pt = UiKit.TextAt(mt.view, "milkplus1", "+1", 40, Color4.Hex("#FFE36B"), new Vector2(0, -220), new Vector2(100, 60));
            pt.outlineWidth = 3; pt.outlineColor = new Color4(0.5f, 0.25f, 0.05f, 1);
            pt.view.SetActive(false);
            mini.SetActive(false);

            // Added last, because Awake looks up these views and the root's Button.
            root.AddComponent<WinLayer>();
            return root;
        }

        /// <summary>A counter pinned to the top-left; hidden until the leave slides it in.</summary>
        internal static View TopBar(View root, string name, string icon, float x)
        {
            var num = UiKit.Badge(root, name, icon, "", Vector2.Zero);
            // Badge hands back the number's text; the bar to place and hide is its parent.
            var bar = num.view.parent;
            bar.anchor = new Vector2(0, 1);
            // With the pivot on the left edge, x is where the bar begins, whatever its width.
            bar.pivot = new Vector2(0, 0.5f);
            bar.localPosition = new Vector3(x, -50, 0);
            bar.SetActive(false);
            return bar;
        }
    }
}
