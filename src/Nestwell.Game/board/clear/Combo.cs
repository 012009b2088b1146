using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The praise after a long cascade (four pictures: good, great, nice, excellent) and the board's
    /// other banners. A banner whose picture is not shipped shows its words instead.
    /// </summary>
    public sealed class Combo : Behaviour
    {
        static readonly string[] Pictures = { "m3game/combo/good", "m3game/combo/great", "m3game/combo/nice", "m3game/combo/excellent" };
        static readonly string[] Words = { "Good!", "Great!", "Nice!", "Excellent!" };
        static readonly string[] WordKeys = { "praise_good", "praise_great", "praise_nice", "praise_excellent" };

        public Image picture;
        public Text words;

        /// <summary>A banner view under parent at scale 0 showing a picture (or its words).</summary>
        public static Combo Create(View parent, string name)
        {
            var v = new View(name, parent) { localPosition = Vector3.Zero, localScale = Vector3.Zero, size = new Vector2(480, 140) };
            var combo = v.AddComponent<Combo>();
            // A warm glow and two sparkles behind the words.
            var glow = new View("glow", v) { size = new Vector2(620, 260) };
            var gImg = glow.AddComponent<Image>();
            gImg.sprite = Resources.LoadSprite("ui/glow"); gImg.raycastTarget = false;
            gImg.color = new Color4(1f, 0.86f, 0.45f, 0.8f);
            foreach (var (x, y, size) in new[] { (-200f, 40f, 54f), (210f, -34f, 42f) })
            {
                var sp = new View("sparkle", v) { localPosition = new Vector3(x, y, 0), size = new Vector2(size, size) };
                var sImg = sp.AddComponent<Image>();
                sImg.sprite = Resources.LoadSprite("ui/sparkle"); sImg.raycastTarget = false;
            }
            var pic = new View("picture", v) { size = v.size };
            combo.picture = pic.AddComponent<Image>();
            combo.picture.raycastTarget = false;
            var txt = new View("words", v) { size = v.size };
            combo.words = txt.AddComponent<Text>();
            combo.words.fontSize = 80;
            combo.words.color = Color4.Hex("#FFF3B0");
            combo.words.outlineWidth = 4;
            combo.words.outlineColor = UiKit.Brown;
            return combo;
        }

        /// <summary>Shows the praise for a cascade of n (more than 3); does nothing otherwise.</summary>
        public void SetCombo(int n)
        {
            if (n <= 3) return;
            int i = Math.Min(n, 7) - 4;
            Show(Pictures[i], Text(WordKeys[i], Words[i]));
        }

        /// <summary>The text of a key in the player's language, or the English words without one.</summary>
        public static string Text(string key, string english)
        {
            var s = LanguageMgr.Instance.GetStringByKey(key);
            return string.IsNullOrEmpty(s) ? english : s;
        }

        /// <summary>Shows a picture at native size, or the words when the picture is not shipped.</summary>
        public void Show(string pictureKey, string fallbackWords)
        {
            bool art = EngineCore.Require().Resources.SpriteExists(pictureKey);
            picture.view.SetActive(art);
            words.view.SetActive(!art);
            if (art)
            {
                picture.sprite = Resources.LoadSprite(pictureKey);
                picture.SetNativeSize();
            }
            else words.text = fallbackWords;
        }
    }
}
