using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Asks before leaving a level: leaving costs a life and ends a running win streak. With a streak
    /// at stake the first press of quit only shows what would be lost; the next press leaves.
    /// </summary>
    public sealed class QuitLayer : Behaviour
    {
        public const string PrefabPath = GameScene.QuitLayerPath;

        public Button playBtn, quitBtn, closeBtn;
        public View liansheng;
        /// <summary>True once a quit is under way (the cover is coming down).</summary>
        public bool isQuit;

        protected override void Awake()
        {
            playBtn = view.Find("bg/play").GetComponent<Button>();
            quitBtn = view.Find("bg/quit").GetComponent<Button>();
            closeBtn = view.Find("bg/close").GetComponent<Button>();
            liansheng = view.Find("bg/liansheng");
            playBtn.onClick.AddListener(OnCancelClick);
            closeBtn.onClick.AddListener(OnCloseClick);
            quitBtn.onClick.AddListener(OnQuitClick);
            Utils.popScale(playBtn.view, 0.2f, 1);
            Utils.popScale(quitBtn.view, 0.3f, 1);
        }

        public void OnCloseClick() => Close();
        public void OnCancelClick() => Close();

        void Close()
        {
            if (isQuit) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            view.Destroy();
        }

        public void OnQuitClick()
        {
            if (isQuit) return;
            var save = SaveManager.Instance;
            var s = save.GetSingleData();
            if (!liansheng.activeSelf && s.winStreakOpen && s.winCount > 0)
            {
                AudioManger.getInstance().PlayButtonSound();
                ShowStreakWarning();
                return;
            }
            isQuit = true;
            SDKApiToolClass.Instance.showInterstitial();
            // Leaving costs the life at once and on disk: a game stopped right after the quit must
            // not find the life (or the streak) still there.
            if (!save.IsNoEnoughLife()) save.UseOneLife();
            if (s.winStreakOpen) s.winCount = 0;
            if (Global.OpenPassSwitch) s.passPlayCount += 1;
            save.SaveGameData();
            AudioManger.getInstance().PlayButtonSound();
            for (int i = 0; i < Global.bringBoosts.Length; i++) Global.bringBoosts[i] = false;
            ScreenLinks.LoadSceneBehindCover(view, MainMapScene.SceneName);
        }

        void ShowStreakWarning()
        {
            liansheng.SetActive(true);
            view.Find("bg/text").SetActive(false);
            var tip = liansheng.Find("LianshengTip");
            var home = tip.localPosition;
            // Out of sight until it pops, so the first frame does not show it at full size.
            tip.localPosition = new Vector3(home.X, 2000, home.Z);
            Invoke(() =>
            {
                tip.localPosition = home;
                Utils.popScale(tip, 0, 0.3f);
            }, 0.05f);
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "QuitLayer", "Quit level?", new Vector2(640, 520));
            LoadText.Attach(d.title.view, "quit_title");
            var bg = d.bg;
            var life = UiKit.Picture(bg, "life", "ui/icon_life", new Vector2(0, 90), new Vector2(120, 120));
            life.raycastTarget = false;
            var text = UiKit.TextAt(bg, "text", "You will lose a life.", 32, UiKit.Brown, new Vector2(0, -20), new Vector2(560, 90));
            text.font = FontStyle.Body;
            LoadText.Attach(text.view, "quit_text");

            // With a streak at stake this covers the middle of the panel after the first press.
            var streak = FuhuoLayer.BuildStreakWarning(bg, 30, 260, -80);

            var play = UiKit.TextButton(bg, "play", "ui/btn_green", "Keep playing", new Vector2(-145, -180), new Vector2(270, 96));
            LoadText.Attach(play.view.Find("label"), "quit_continue");
            var quit = UiKit.TextButton(bg, "quit", "ui/btn_orange", "Quit", new Vector2(145, -180), new Vector2(270, 96));
            LoadText.Attach(quit.view.Find("label"), "quit_leave");
            // Room on both sides of the words, so a long translation shrinks instead of touching the rim.
            foreach (var b in new[] { play, quit }) b.view.Find("label").size = new Vector2(-50, 0);
            d.root.AddComponent<QuitLayer>();
            return d.root;
        }
    }
}
