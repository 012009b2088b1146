/*
 * Builds the two level-end views in code, each under a path constant of GameFinish, which
 * instantiates them by that same path. Only looks and idle motion are set here; GameFinish places,
 * scales, moves and destroys the views. The banner's pictures come from the shared Image helper,
 * while both texts are Text components with a LoadText key attached.
 */
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The board's level-end views: the level-complete banner and the skip hint of the bonus phase.</summary>
    public static class FinishViews
    {
        /// <summary>A wide ribbon with "Level complete!" (child "zi"), three stars and a glow behind.</summary>
        [Prefab(GameFinish.LevelCompletePath)]
        static View LevelComplete()
        {
            var v = new View("LevelComplete") { size = new Vector2(640, 170) };
            var glow = Image(v, "glow", "ui/glow", new Vector2(900, 420), new Color4(1f, 0.9f, 0.55f, 0.85f));
            glow.view.TweenScale(1.08f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            var ribbon = Image(v, "ribbon", "ui/ribbon", new Vector2(640, 150), Color4.White);
            ribbon.type = ImageType.Sliced;
            for (int i = 0; i < 3; i++)
            {
                // The middle star (i = 1) is larger, 86 against 64, and sits higher; the outer two
                // stand at x = -92 and 92, tilted 14 and -14 degrees.
                var star = Image(v, "star" + i, "ui/icon_star", new Vector2(i == 1 ? 86 : 64, i == 1 ? 86 : 64), Color4.White);
                star.view.localPosition = new Vector3((i - 1) * 92, i == 1 ? 104 : 86, 0);
                star.view.localRotation = (1 - i) * 14;
            }
            // GameFinish.LevelComplete finds this child by the name "zi". It scales the banner's
            // height and this child's width by m_winScale, so the text keeps its proportions while
            // the ribbon changes only in height.
            var zi = new View("zi", v) { localPosition = new Vector3(0, 8, 0), size = new Vector2(560, 80) };
            var t = zi.AddComponent<Text>();
            t.text = "Level complete!"; t.fontSize = 60; t.color = Color4.White;
            t.outlineWidth = 3; t.outlineColor = new Color4(0.55f, 0.16f, 0.2f, 1);
            LoadText.Attach(zi, "win_title");
            return v;
        }

        /// <summary>"Tap to skip", breathing gently under the board.</summary>
        [Prefab(GameFinish.SkipTextPath)]
        static View SkipText()
        {
            var v = new View("skip") { size = new Vector2(420, 60) };
            var t = v.AddComponent<Text>();
            t.text = "Tap to skip"; t.fontSize = 38; t.color = Color4.White;
            t.outlineWidth = 3; t.outlineColor = UiKit.Brown;
            LoadText.Attach(v, "tap_skip");
            // Each 1.2-second pass ends at scale 1, where the next begins, so the loop has no
            // jump. OnSkipPanelClick kills it before shrinking the hint.
            Tween.Sequence(v)
                .Append(v.TweenScale(1.08f, 0.6f).SetEase(Ease.InOutSine))
                .Append(v.TweenScale(1f, 0.6f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
            return v;
        }

        static Image Image(View parent, string name, string sprite, Vector2 size, Color4 tint)
        {
            var v = new View(name, parent) { size = size };
            var img = v.AddComponent<Image>();
            // With raycastTarget off, the pictures do not catch taps meant for what lies beneath.
            img.sprite = Resources.LoadSprite(sprite); img.raycastTarget = false; img.color = tint;
            return img;
        }
    }
}
