using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The first scene of the program: the emblem and a loading bar while the save and the house
    /// list are read; then the start scene, or the update notice when a newer build is out.
    /// </summary>
    public sealed class LogoScene : Behaviour
    {
        public const string SceneName = "logo";

        Image _fill;
        float _progress;

        public static void Build(Scene scene)
        {
            var root = scene.root;
            // Drawn for shapes up to 1280 × 1000; a taller window enlarges it to cover, never bands.
            var canvas = EngineCore.Require().CanvasSize;
            float cover = Math.Max(1f, canvas.Y / 1000f);
            var bg = new View("bg", root) { size = new Vector2(1700, 1000) * cover };
            var bgImg = bg.AddComponent<Image>();
            bgImg.sprite = Resources.LoadSprite("startup/splash_bg"); bgImg.raycastTarget = false;

            var mark = UiKit.Picture(root, "logo", "startup/splash_mark", new Vector2(0, 50));
            mark.raycastTarget = false;
            // A soft breath on the emblem while the bar fills.
            mark.view.localScale = new Vector3(0.92f, 0.92f, 1);
            mark.view.TweenScale(1f, 0.6f).SetEase(Ease.OutBack);

            var fill = StartScene.BuildBar(root, new Vector2(0, 125));
            var scn = root.AddComponent<LogoScene>();
            scn._fill = fill;
            SettingMusic.AddTo(scene);
        }

        protected override void Awake()
        {
            // Reading the progress loads the save file now, before anything else needs it.
            SaveManager.Instance.GetGameProgress();
        }

        protected override void Start()
        {
            StartCoroutine(ProgressDisplay.Run(() => _progress, false, _fill, OnLoaded));
            // The house list is small: it is read at once, and the bar shows it at its own pace.
            Resources.LoadText(GameConfig.LevelConfigPath);
            _progress = 1f;
        }

        void OnLoaded()
        {
            Log.Info("start-up: logo bar full");
            if (StartScene.OnUpdateGame())
            {
                Prefs.SetInt(StartScene.VersionKey, 0);
                UpdateGame.Open(view, overLogo: true);
                return;
            }
            EngineCore.Require().Scenes.LoadScene(StartScene.SceneName);
        }
    }
}
