using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The home scene "Main" until the house screen arrives: the house behind, the coins and
    /// lives on top, the next level as a big button and a play button that starts it.
    /// </summary>
    public sealed class MainMapScene : Behaviour
    {
        public const string SceneName = "Main";

        bool _leaving;

        public static void Build(Scene scene)
        {
            var root = scene.root;
            var bg = new View("bg", root) { stretch = true };
            var bgImg = bg.AddComponent<Image>();
            bgImg.sprite = Resources.LoadSprite("ui/loading_bg"); bgImg.raycastTarget = false;

            var w = SaveManager.Instance.GetWalletData();
            Global.curLevel = w.gameLevel;

            // Wider than 16:9 the picture is shorter: the bar, the ball and the button shrink with
            // its height and keep their places in it, so none covers another.
            float k = Utils.FitScale();
            var top = new View("top", root) { anchor = new Vector2(0.5f, 1), localPosition = new Vector3(0, -50 * k, 0), size = new Vector2(1280, 80), localScale = new Vector3(k, k, 1) };
            UiKit.Badge(top, "coin", "ui/icon_coin", w.gold.ToString(CultureInfo.InvariantCulture), new Vector2(-430, 0));
            UiKit.Badge(top, "diamond", "ui/icon_diamond", w.diamond.ToString(CultureInfo.InvariantCulture), new Vector2(-170, 0));
            LifeMgr.BuildDisplay(top, new Vector2(420, 0));

            var level = new View("level", root) { localPosition = new Vector3(0, 178 * k, 0), size = new Vector2(240, 240), localScale = new Vector3(k, k, 1) };
            var glow = UiKit.Picture(level, "glow", "ui/glow", Vector2.Zero, new Vector2(340, 340));
            glow.raycastTarget = false; glow.color = new Color4(1, 0.95f, 0.75f, 0.85f);
            var disc = UiKit.Picture(level, "button", "ui/btn_round_green", Vector2.Zero, new Vector2(210, 210));
            disc.view.AddComponent<Button>();
            var label = UiKit.Label(disc.view, "label", "Level " + w.gameLevel, 44, Color4.White);
            label.view.size = new Vector2(-40, -60);
            label.outlineWidth = 3; label.outlineColor = new Color4(0.12f, 0.42f, 0.1f, 1);
            var word = LanguageMgr.Instance.GetStringByKey("level");
            if (!string.IsNullOrEmpty(word)) label.text = word + " " + w.gameLevel;
            Tween.Sequence(disc.view)
                .Append(disc.view.TweenScale(new Vector3(1.05f, 1.05f, 1), 0.9f).SetEase(Ease.InOutSine))
                .Append(disc.view.TweenScale(Vector3.One, 0.9f).SetEase(Ease.InOutSine))
                .SetLoops(-1);

            var play = UiKit.TextButton(root, "play", "ui/btn_green", "Play", new Vector2(0, -230 * k), new Vector2(300, 104));
            LoadText.Attach(play.view.Find("label"), "play");

            var scn = root.AddComponent<MainMapScene>();
            disc.view.GetComponent<Button>().onClick.AddListener(scn.OnPlayClick);
            play.onClick.AddListener(scn.OnPlayClick);
            Utils.popScale(play.view, 0.2f, k);
            SettingMusic.AddTo(scene);
            Loading.Reveal(root);
        }

        /// <summary>Starts the player's next level, or offers lives when there are none.</summary>
        public void OnPlayClick()
        {
            if (_leaving) return;
            AudioManger.getInstance().PlayButtonSound();
            if (ScreenLinks.OfferLivesIfNone(view)) return;
            Global.curLevel = SaveManager.Instance.GetWalletData().gameLevel;
            if (ComingSoon.IsDue(Global.curLevel))
            {
                ComingSoon.Open(view);
                return;
            }
            _leaving = true;
            ScreenLinks.LoadSceneBehindCover(view, GameBoot.LevelScene);
        }
    }
}
