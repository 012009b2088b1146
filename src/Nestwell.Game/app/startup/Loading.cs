using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The cover every scene change passes behind: it fades in, the logo gives a little wobble,
    /// and the next scene loads once the cover is opaque. The new scene makes a cover of its own
    /// and hides it (<see cref="Reveal"/>), so every scene opens from behind the cover.
    /// </summary>
    public sealed class Loading : Behaviour
    {
        public const string PrefabPath = "Prefabs/Loading";
        /// <summary>Seconds for the cover to fade in before the scene loads.</summary>
        public const float FadeIn = 0.5f;
        /// <summary>Seconds for the cover to fade away over a scene that has opened.</summary>
        public const float FadeOut = 0.5f;
        /// <summary>Seconds for <see cref="Show"/> to cover the screen again.</summary>
        public const float ShowTime = 0.2f;

        CanvasGroup _group;
        View _logo;
        Image _fill;
        SceneLoadOperation _op;

        protected override void Awake()
        {
            _group = GetComponent<CanvasGroup>();
            _logo = view.Find("logo");
            _fill = view.Find("bar/fill").GetComponent<Image>();
            FitPicture(view.Find("Image"));
        }

        /// <summary>
        /// The picture covers any screen and keeps its shape. It starts as wide as the canvas and
        /// no taller than it (on a wide screen it is squeezed to the canvas height), and the fit
        /// scale then gives it back its own proportions.
        /// </summary>
        static void FitPicture(View picture)
        {
            int w = Screen.width, h = Screen.height;
            if (h <= 0 || w <= 0) return;
            picture.size = new Vector2(1280, System.Math.Min(720f, Screen.canvasSize.Y));
            if ((float)w / h > Utils.WideAspect) picture.localScale = new Vector3(1, w * 720f / (h * 1280f), 1);
            else
            {
                float s = h * 1280f / (w * 720f);
                picture.localScale = new Vector3(s, s, 1);
            }
        }

        /// <summary>Fades the cover in; then, when flag is set, loads the scene (a caller passing false activates its own load).</summary>
        public void LoadScene(string scene, bool flag)
        {
            float s = Utils.FitScale();
            WobbleLogo(s);
            _group.alpha = 0;
            _group.TweenFade(1f, FadeIn).OnComplete(() =>
            {
                if (!flag) return;
                _op = EngineCore.Require().Scenes.LoadSceneAsync(scene);
            });
        }

        /// <summary>Fades the cover out and removes it.</summary>
        public void Hide()
        {
            WobbleLogo(Utils.FitScale());
            // The scene underneath is already playable while the cover melts away.
            _group.blocksRaycasts = false;
            _group.TweenFade(0f, FadeOut).OnComplete(view.Destroy);
        }

        /// <summary>Covers the screen again from transparent (the home uses it while it switches houses).</summary>
        public void Show()
        {
            _group.blocksRaycasts = true;
            _group.alpha = 0;
            _group.TweenFade(1f, ShowTime);
        }

        /// <summary>
        /// What a scene does when it opens: an opaque cover over it that fades away, so the change
        /// from the last scene's cover is seamless.
        /// </summary>
        public static Loading Reveal(View sceneRoot)
        {
            var cover = Resources.Instantiate(PrefabPath, sceneRoot)?.GetComponent<Loading>();
            if (cover == null) return null;
            cover._group.alpha = 1;
            cover.Hide();
            return cover;
        }

        void WobbleLogo(float s)
        {
            _logo.KillTweens();
            _logo.localScale = new Vector3(s, s, 1);
            _logo.localRotation = 6;
            Tween.Sequence(_logo)
                .AppendInterval(0.3f)
                .Append(_logo.TweenRotate(12, 0.15f))
                .Join(_logo.TweenScale(new Vector3(0.9f * s, 0.9f * s, 1), 0.15f))
                .Append(_logo.TweenRotate(6, 0.15f))
                .Join(_logo.TweenScale(new Vector3(s, s, 1), 0.15f));
        }

        protected override void Update()
        {
            if (_op != null) _fill.fillAmount = _op.progress / 0.9f;
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var v = UiKit.LoadingCover(null);
            v.AddComponent<CanvasGroup>();
            v.AddComponent<Loading>();
            return v;
        }
    }
}
