using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The cover every scene change passes behind: it fades in, the logo gives a little wobble,
    /// and the next scene loads once the cover is opaque.
    /// </summary>
    public sealed class Loading : Behaviour
    {
        public const string PrefabPath = "Prefabs/Loading";
        /// <summary>Seconds for the cover to fade in before the scene loads.</summary>
        public const float FadeIn = 0.5f;

        CanvasGroup _group;
        View _logo;
        Image _fill;
        SceneLoadOperation _op;

        protected override void Awake()
        {
            _group = GetComponent<CanvasGroup>();
            _logo = view.Find("logo");
            _fill = view.Find("bar/fill").GetComponent<Image>();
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
            _group.TweenFade(0f, 0.5f).OnComplete(view.Destroy);
        }

        public void Show()
        {
            _group.alpha = 0;
            _group.TweenFade(1f, 0.2f);
        }

        void WobbleLogo(float s)
        {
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
