using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// "Prefabs/ComingSoon": the player has played every level this build ships; new ones are on
    /// their way. The home's play buttons open it instead of a level that does not exist.
    /// </summary>
    public sealed class ComingSoon : NoticeLayer
    {
        public const string PrefabPath = "Prefabs/ComingSoon";

        /// <summary>True when level n cannot be played: beyond the last level, or no level file for it.</summary>
        public static bool IsDue(int level) => level > Global.MaxLevel || (!Resources.HasText("maps/map" + level) && !DesignerLevels.Exists(level));

        /// <summary>Opens the notice under the parent.</summary>
        public static View Open(View parent) => Resources.Instantiate(PrefabPath, parent);

        protected override void OnPlayButton() => OnOkClick();

        public void OnOkClick()
        {
            AudioManger.getInstance().PlayButtonSound();
            view.Destroy();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = Dialog("ComingSoon", "Coming Soon", "coming_soon_title", new Vector2(760, 540));
            var pic = UiKit.Picture(d.bg, "house", "startup/coming_soon", new Vector2(0, 70));
            pic.raycastTarget = false;
            // The lodge's window light glows gently while the notice is open.
            Tween.Sequence(pic.view)
                .Append(pic.view.TweenScale(new Vector3(1.03f, 1.03f, 1), 1.2f).SetEase(Ease.InOutSine))
                .Append(pic.view.TweenScale(Vector3.One, 1.2f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
            var text = UiKit.TextAt(d.bg, "content", "You have played every level! New levels and houses are on their way.", 30, UiKit.Brown,
                new Vector2(0, -100), new Vector2(640, 90));
            LoadText.Attach(text.view, "coming_soon_text");
            var ok = UiKit.TextButton(d.bg, "play", "ui/btn_green", "OK", new Vector2(0, -200), new Vector2(240, 92));
            LoadText.Attach(ok.view.Find("label"), "ok");
            d.root.AddComponent<ComingSoon>();
            return d.root;
        }
    }
}
