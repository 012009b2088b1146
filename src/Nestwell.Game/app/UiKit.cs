using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Builders for the pieces every screen is made of: labels, buttons, the pop-up panel with its
    /// title ribbon and round close button, counter badges and the loading cover. They give the
    /// child names screens look up ("bg", "close", "title", "label", "num").
    /// </summary>
    public static class UiKit
    {
        public static readonly Color4 Brown = new Color4(0.36f, 0.22f, 0.12f, 1);
        public static readonly Color4 Cream = new Color4(1f, 0.97f, 0.9f, 1);
        public static readonly Color4 Backdrop = new Color4(0.08f, 0.05f, 0.1f, 0.62f);

        /// <summary>A text filling its parent's rectangle.</summary>
        public static Text Label(View parent, string name, string text, float size, Color4 color)
        {
            var v = new View(name, parent) { stretch = true };
            var t = v.AddComponent<Text>();
            t.text = text; t.fontSize = size; t.color = color;
            return t;
        }

        /// <summary>A text in a box of its own at a point of its parent.</summary>
        public static Text TextAt(View parent, string name, string text, float size, Color4 color, Vector2 pos, Vector2 box)
        {
            var v = new View(name, parent) { localPosition = new Vector3(pos, 0), size = box };
            var t = v.AddComponent<Text>();
            t.text = text; t.fontSize = size; t.color = color;
            return t;
        }

        public static Image Picture(View parent, string name, string spriteKey, Vector2 pos, Vector2? size = null)
        {
            var v = new View(name, parent) { localPosition = new Vector3(pos, 0) };
            var img = v.AddComponent<Image>();
            img.sprite = Resources.LoadSprite(spriteKey);
            if (size != null) v.size = size.Value; else img.SetNativeSize();
            return img;
        }

        /// <summary>A raised button (green primary, blue secondary, orange, grey) with a label.</summary>
        public static Button TextButton(View parent, string name, string spriteKey, string text, Vector2 pos, Vector2 size)
        {
            var v = new View(name, parent) { localPosition = new Vector3(pos, 0), size = size };
            var img = v.AddComponent<Image>();
            img.sprite = Resources.LoadSprite(spriteKey); img.type = ImageType.Sliced;
            var label = Label(v, "label", text, size.Y * 0.4f, Color4.White);
            label.view.localPosition = new Vector3(0, size.Y * 0.05f, 0);
            label.outlineWidth = 2; label.outlineColor = OutlineFor(spriteKey);
            // A button label stays on one line: a long translation shrinks instead of breaking.
            label.wrap = false;
            return v.AddComponent<Button>();
        }

        static Color4 OutlineFor(string key) => key switch
        {
            "ui/btn_green" => new Color4(0.12f, 0.42f, 0.1f, 1),
            "ui/btn_blue" => new Color4(0.1f, 0.28f, 0.55f, 1),
            "ui/btn_orange" => new Color4(0.6f, 0.3f, 0.05f, 1),
            _ => new Color4(0.3f, 0.3f, 0.3f, 1),
        };

        public static Button RoundButton(View parent, string name, string spriteKey, Vector2 pos)
        {
            var img = Picture(parent, name, spriteKey, pos);
            return img.view.AddComponent<Button>();
        }

        /// <summary>A pill counter with its icon on the left and the number in "num"; optionally a "+" button.</summary>
        public static Text Badge(View parent, string name, string iconKey, string value, Vector2 pos, bool withPlus = false, float width = 220)
        {
            var v = new View(name, parent) { localPosition = new Vector3(pos, 0), size = new Vector2(width, 60) };
            var bg = v.AddComponent<Image>();
            bg.sprite = Resources.LoadSprite("ui/badge"); bg.type = ImageType.Sliced;
            var icon = Picture(v, "icon", iconKey, new Vector2(-width / 2 + 8, 2), new Vector2(72, 72));
            icon.raycastTarget = false;
            var numView = new View("num", v) { stretch = true, size = new Vector2(-80, 0), localPosition = new Vector3(withPlus ? 14 : 24, 2, 0) };
            var num = numView.AddComponent<Text>();
            num.text = value; num.fontSize = 32; num.color = Color4.White;
            num.outlineWidth = 2.5f; num.outlineColor = new Color4(0.18f, 0.08f, 0.2f, 1);
            if (withPlus)
            {
                var plus = Picture(v, "add", "ui/badge_plus", new Vector2(width / 2 - 6, 0), new Vector2(52, 52));
                plus.view.AddComponent<Button>();
            }
            return num;
        }

        /// <summary>The parts of a pop-up made by <see cref="Dialog"/>.</summary>
        public sealed class DialogParts
        {
            public View root, backdrop, bg, ribbon, close;
            public Text title;
            public Button closeButton;
        }

        /// <summary>
        /// A pop-up: a dimmed backdrop that swallows clicks, the panel "bg" with its title ribbon,
        /// and the round close button in the corner. The panel is fitted to wide screens.
        /// </summary>
        public static DialogParts Dialog(View parent, string name, string title, Vector2 size, bool withClose = true)
        {
            var d = new DialogParts();
            d.root = new View(name, parent) { stretch = true };
            d.backdrop = new View("mask", d.root) { stretch = true };
            d.backdrop.AddComponent<Image>().color = Backdrop;
            d.bg = new View("bg", d.root) { size = size };
            var panel = d.bg.AddComponent<Image>();
            panel.sprite = Resources.LoadSprite("ui/panel"); panel.type = ImageType.Sliced;
            d.ribbon = new View("ribbon", d.bg) { anchor = new Vector2(0.5f, 1), localPosition = new Vector3(0, -6, 0), size = new Vector2(size.X * 0.78f, 96) };
            var rib = d.ribbon.AddComponent<Image>();
            rib.sprite = Resources.LoadSprite("ui/ribbon"); rib.type = ImageType.Sliced;
            d.title = Label(d.ribbon, "title", title, 40, Color4.White);
            d.title.view.localPosition = new Vector3(0, 8, 0);
            d.title.view.size = new Vector2(-120, -20);
            d.title.outlineWidth = 2.5f; d.title.outlineColor = new Color4(0.55f, 0.12f, 0.16f, 1);
            if (withClose)
            {
                var close = Picture(d.bg, "close", "ui/btn_close", Vector2.Zero, new Vector2(76, 76));
                close.view.anchor = new Vector2(1, 1);
                close.view.localPosition = new Vector3(-18, -18, 0);
                d.close = close.view;
                d.closeButton = close.view.AddComponent<Button>();
                // Every pop-up built here answers Escape as its close button.
                BackKey.Attach(d.root, d.closeButton);
            }
            Utils.FitAndPop(d.bg);
            return d;
        }

        /// <summary>The cover shown over every scene change: picture "Image", logo, progress bar "bar/fill".</summary>
        public static View LoadingCover(View parent)
        {
            var v = new View("Loading", parent) { stretch = true };
            // The picture is its own child "Image" so the cover can fit it to the screen's shape.
            var picture = new View("Image", v) { size = new Vector2(1280, 720) };
            var bg = picture.AddComponent<Image>();
            bg.sprite = Resources.LoadSprite("ui/loading_bg");
            bg.preserveAspect = false;
            var logo = Picture(v, "logo", "ui/logo", new Vector2(0, 90));
            logo.raycastTarget = false;
            var bar = new View("bar", v) { localPosition = new Vector3(0, -200, 0), size = new Vector2(520, 40) };
            var trough = bar.AddComponent<Image>();
            trough.sprite = Resources.LoadSprite("ui/bar_bg"); trough.type = ImageType.Sliced;
            var fill = new View("fill", bar) { stretch = true, size = new Vector2(-8, -8) };
            var f = fill.AddComponent<Image>();
            f.sprite = Resources.LoadSprite("ui/bar_fill"); f.type = ImageType.Filled; f.fillMethod = FillMethod.Horizontal; f.fillAmount = 0;
            var label = new View("text", v) { localPosition = new Vector3(0, -250, 0), size = new Vector2(600, 40) };
            var t = label.AddComponent<Text>();
            t.text = "Loading..."; t.fontSize = 28; t.color = Color4.White; t.outlineWidth = 2; t.outlineColor = new Color4(0.4f, 0.2f, 0.1f, 0.8f);
            LoadText.Attach(label, "loading");
            return v;
        }
    }
}
