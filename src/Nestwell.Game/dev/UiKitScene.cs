/*
 * Lays out a sample screen in a single pass: a background, a top bar with badges, a dialog over
 * it, a progress bar and the music setting. Most pieces come from UiKit, and plain views with an
 * Image or Text fill in the rest. The counts, texts and bar fill given here are constants, and
 * Build attaches no click handlers to the buttons.
 */
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>A sample screen made of every UI kit piece, to review the kit as a player sees it.</summary>
    public static class UiKitScene
    {
        public const string SceneName = "UiKit";

        public static void Build(Scene scene)
        {
            var root = scene.root;
            var bg = new View("bg", root) { stretch = true };
            bg.AddComponent<Image>().sprite = Resources.LoadSprite("ui/loading_bg");

            var bar = new View("bar", root) { anchor = new Vector2(0.5f, 1), localPosition = new Vector3(0, -44, 0), size = new Vector2(1280, 80) };
            UiKit.Badge(bar, "coin", "ui/icon_coin", "12,480", new Vector2(-420, 0), withPlus: true);
            UiKit.Badge(bar, "diamond", "ui/icon_diamond", "85", new Vector2(-150, 0), withPlus: true);
            UiKit.Badge(bar, "life", "ui/icon_life", "5", new Vector2(120, 0), width: 180);
            UiKit.RoundButton(bar, "settings", "ui/icon_settings", new Vector2(560, 0));

            var d = UiKit.Dialog(root, "SampleDialog", "Out of lives", new Vector2(620, 460));
            var heart = UiKit.Picture(d.bg, "heart", "ui/icon_life", new Vector2(0, 70), new Vector2(130, 130));
            var glow = UiKit.Picture(d.bg, "glow", "ui/glow", new Vector2(0, 70), new Vector2(260, 260));
            // Both pictures are centred on (0, 70) and the glow is made second. Taking the heart's
            // index puts it before the heart among the dialog's children, so the heart is drawn
            // over it.
            glow.view.SetSiblingIndex(heart.view.GetSiblingIndex());
            var body = new View("body", d.bg) { localPosition = new Vector3(0, -40, 0), size = new Vector2(520, 60) };
            var t = body.AddComponent<Text>();
            t.text = "Next life in 19:42"; t.fontSize = 30; t.color = UiKit.Brown; t.font = FontStyle.Body;
            var buy = UiKit.TextButton(d.bg, "buy", "ui/btn_green", "Refill", new Vector2(-135, -150), new Vector2(230, 88));
            var watch = UiKit.TextButton(d.bg, "video", "ui/btn_blue", "Watch", new Vector2(135, -150), new Vector2(230, 88));
            // The icon lies on top of the button, so it must not catch the pointer itself.
            UiKit.Picture(watch.view, "icon", "ui/icon_video", new Vector2(-72, 4), new Vector2(48, 48)).raycastTarget = false;
            // Moves the text right to make room for the icon, which covers x from -96 to -48. This
            // relies on TextButton naming its text child "label".
            watch.view.Find("label").localPosition += new Vector3(24, 0, 0);
            var progress = new View("progress", root) { anchor = new Vector2(0.5f, 0), localPosition = new Vector3(0, 60, 0), size = new Vector2(520, 40) };
            var trough = progress.AddComponent<Image>();
            trough.sprite = Resources.LoadSprite("ui/bar_bg"); trough.type = ImageType.Sliced;
            // With stretch on, size is added to the parent's size: 520 by 40 becomes 512 by 32, a
            // rim of 4 on each side.
            var fill = new View("fill", progress) { stretch = true, size = new Vector2(-8, -8) };
            var f = fill.AddComponent<Image>();
            f.sprite = Resources.LoadSprite("ui/bar_fill"); f.type = ImageType.Filled; f.fillAmount = 0.62f;
            SettingMusic.AddTo(scene);
        }
    }
}
