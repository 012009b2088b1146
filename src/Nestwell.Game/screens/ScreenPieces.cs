using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Small view templates the level-flow screens share: the plain image that flying rewards
    /// use, the celebration burst behind the win screen, the gift burst and the shop sparkles.
    /// </summary>
    public static class ScreenPieces
    {
        /// <summary>A plain picture; whoever makes it sets the sprite and moves it.</summary>
        [Prefab("Prefabs/Image")]
        static View PlainImage()
        {
            var v = new View("Image") { size = new Vector2(100, 100) };
            var img = v.AddComponent<Image>();
            img.raycastTarget = false; img.preserveAspect = true;
            return v;
        }

        /// <summary>Puts a sprite on a view made from "Prefabs/Image", at the sprite's own size.</summary>
        public static Image ShowSprite(View imageView, string spriteKey)
        {
            var img = imageView.GetComponent<Image>();
            img.sprite = Resources.LoadSprite(spriteKey);
            img.SetNativeSize();
            return img;
        }

        /// <summary>A full-screen layer's title: the ribbon "title" with its white outlined "label".</summary>
        public static Text RibbonTitle(View root, string text, string key, float fontSize, Vector2 pos, Vector2 box)
        {
            var title = new View("title", root) { localPosition = new Vector3(pos, 0), size = box };
            var rib = title.AddComponent<Image>();
            rib.sprite = Resources.LoadSprite("ui/ribbon"); rib.type = ImageType.Sliced; rib.raycastTarget = false;
            var t = UiKit.Label(title, "label", text, fontSize, Color4.White);
            t.view.localPosition = new Vector3(0, 8, 0); t.view.size = new Vector2(-120, -20);
            t.outlineWidth = 2.5f; t.outlineColor = new Color4(0.55f, 0.12f, 0.16f, 1);
            LoadText.Attach(t.view, key);
            return t;
        }

        /// <summary>The "tap to continue" line under a screen that any tap closes; its view is "tap".</summary>
        public static Text TapToContinue(View root, Vector2 pos, Vector2 box)
        {
            var t = UiKit.TextAt(root, "tap", "Tap to continue", 32, UiKit.Cream, pos, box);
            t.outlineWidth = 2; t.outlineColor = new Color4(0.3f, 0.15f, 0.1f, 0.9f);
            LoadText.Attach(t.view, "ad_tap_continue");
            return t;
        }

        /// <summary>
        /// The celebration behind the win screen: turning rays, a golden glow and confetti stars.
        /// The board makes it at 9 × its wide-screen scale, so it is drawn at a ninth of its size
        /// on screen; it removes itself after its show.
        /// </summary>
        [Prefab("Prefabs/GoodJob")]
        static View GoodJob()
        {
            const float k = 1f / 9f;
            var v = new View("GoodJob") { size = new Vector2(1280 * k, 720 * k) };
            var glow = TargetViews.Child(v, "glow", "ui/glow", 900 * k, new Color4(1, 0.9f, 0.55f, 0.9f));
            glow.view.localScale = new Vector3(0.2f, 0.2f, 1);
            glow.view.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
            var rays = TargetViews.Child(v, "rays", "screens/light_rays", 1000 * k, new Color4(1, 1, 1, 0.7f));
            rays.view.localScale = new Vector3(0.2f, 0.2f, 1);
            rays.view.TweenScale(1f, 0.6f).SetEase(Ease.OutBack);
            rays.view.TweenRotateBy(-90, 6f).SetEase(Ease.Linear);
            rays.TweenFade(0f, 1f).SetDelay(4.5f);
            glow.TweenFade(0f, 1f).SetDelay(4.5f);
            // Confetti: evenly spread so the burst looks the same each time (no random draw).
            var tints = new[] { Color4.Hex("#FFD34E"), Color4.Hex("#FF7FA8"), Color4.Hex("#7FD7FF"), Color4.Hex("#9BE56B"), Color4.Hex("#C79BFF") };
            for (int i = 0; i < 18; i++)
            {
                float a = i * MathF.PI * 2 / 18 + 0.2f;
                float reach = (i % 3 == 0 ? 520 : i % 3 == 1 ? 420 : 330) * k;
                var star = TargetViews.Child(v, "confetti" + i, i % 2 == 0 ? "ui/sparkle" : "ui/icon_star", 40 * k, tints[i % tints.Length]);
                var dest = new Vector3(MathF.Cos(a) * reach, MathF.Sin(a) * reach, 0);
                Tween.Sequence(star.view)
                    .Append(star.view.TweenLocalMove(dest, 0.7f).SetEase(Ease.OutCubic))
                    .Join(star.view.TweenRotateBy(i % 2 == 0 ? 200 : -200, 0.7f))
                    .Append(star.view.TweenLocalMove(dest + new Vector3(0, -120 * k, 0), 1.6f).SetEase(Ease.InSine))
                    .Join(star.TweenFade(0f, 1.6f));
            }
            v.AddComponent<AutoDestroy>().time = 6f;
            return v;
        }

        /// <summary>The gift box bursting open: a pink flash and ribbons of sparkles.</summary>
        [Prefab("Prefabs/giftBox")]
        static View GiftBurst()
        {
            var v = new View("giftBox") { size = new Vector2(300, 300) };
            var glow = TargetViews.Child(v, "glow", "ui/glow", 520, new Color4(1, 0.75f, 0.85f, 1));
            glow.view.localScale = new Vector3(0.2f, 0.2f, 1);
            glow.view.TweenScale(1.2f, 0.35f).SetEase(Ease.OutQuad);
            glow.TweenFade(0f, 0.5f).SetDelay(0.4f);
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI * 2 / 12;
                var s = TargetViews.Child(v, "sparkle" + i, "ui/sparkle", 54, i % 2 == 0 ? Color4.Hex("#FFE27A") : Color4.Hex("#FF9CC2"));
                s.view.TweenMoveBy(new Vector3(MathF.Cos(a) * 260, MathF.Sin(a) * 260, 0), 0.6f).SetEase(Ease.OutCubic);
                s.TweenFade(0f, 0.3f).SetDelay(0.5f);
            }
            return v;
        }

        /// <summary>Sparkles drifting up around a shop offer, looping while it is shown.</summary>
        [Prefab("lizi/particlesshop")]
        static View ShopSparkles()
        {
            var v = new View("particlesshop") { size = new Vector2(200, 200) };
            for (int i = 0; i < 6; i++)
            {
                float x = -90 + 36 * i;
                var s = TargetViews.Child(v, "sparkle" + i, "ui/sparkle", 26 + 6 * (i % 3), new Color4(1, 0.95f, 0.7f, 0));
                s.view.localPosition = new Vector3(x, -60, 0);
                Tween.Sequence(s.view)
                    .AppendInterval(i * 0.25f)
                    .Append(s.view.TweenLocalMoveY(80 + 10 * (i % 2), 1.5f).SetEase(Ease.OutSine))
                    .Join(s.TweenFade(1f, 0.4f))
                    .Insert(i * 0.25f + 1.0f, s.TweenFade(0f, 0.5f))
                    .SetLoops(-1);
            }
            return v;
        }
    }

    /// <summary>Opens screens that other parts of the game provide, when they are there.</summary>
    public static class ScreenLinks
    {
        public const string ShopPath = "Prefabs/ShopLayer";

        /// <summary>Too few diamonds: the diamond shop opens over the screen.</summary>
        public static void OpenShop(View parent)
        {
            AudioManger.getInstance().PlayButtonSound();
            Open(ShopPath, parent);
        }

        /// <summary>With no life left the lives offer opens over the screen, and the caller stays where it is.</summary>
        public static bool OfferLivesIfNone(View parent)
        {
            if (!SaveManager.Instance.IsNoEnoughLife()) return false;
            Resources.Instantiate(LifeLayer.PrefabPath, parent);
            return true;
        }

        /// <summary>The screen from its template under the parent, or null (one log line) when it is not built yet.</summary>
        public static View Open(string path, View parent)
        {
            if (!Resources.HasPrefab(path))
            {
                Log.Info("screen not built yet: " + path + "; staying here");
                return null;
            }
            return Resources.Instantiate(path, parent);
        }

        /// <summary>Covers the screen with the loading cover and loads the scene behind it.</summary>
        public static void LoadSceneBehindCover(View parent, string scene)
        {
            var cover = Resources.Instantiate(Loading.PrefabPath, parent);
            var loading = cover?.GetComponent<Loading>();
            if (loading != null) loading.LoadScene(scene, true);
            else EngineCore.Require().Scenes.LoadScene(scene);
        }
    }
}
