using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The intro banner of a level: a ribbon panel slides in from the right with the targets on it
    /// while the helper slides in from the left, holds for a moment, and both leave again.
    /// </summary>
    public sealed class TargetLayer : Behaviour
    {
        public const string PrefabPath = "Prefabs/TargetLayer";
        const float WideAspect = 1.7791667f;
        /// <summary>Anchored x of the panel while it waits off-screen on the right.</summary>
        const float BgAway = 1500f;
        /// <summary>Anchored x of the helper on screen and while it waits off-screen on the left.</summary>
        const float GirlIn = 217f, GirlAway = -219f;
        /// <summary>The card's centre in the holder: midway between the two target boxes.</summary>
        const float CardX = 150f;

        public Image[] targetBoxs = new Image[2];
        public Text[] targetText = new Text[2];
        public View bg;
        public View girl;
        public Action m_action;
        public float scale = 1f;
        /// <summary>The dim backdrop: the banner's own picture.</summary>
        public Image backdrop;

        [Prefab(PrefabPath)]
        static View Build()
        {
            var v = new View("TargetLayer") { stretch = true };
            var layer = v.AddComponent<TargetLayer>();
            layer.backdrop = v.AddComponent<Image>();
            layer.backdrop.color = new Color4(0.12f, 0.06f, 0.1f, 0.45f);
            layer.backdrop.raycastTarget = false;

            // "bg" is the banner's holder at the screen's centre; the card is drawn around the
            // target boxes, which stand right of centre (at x 60 and 240, or 150 alone), so the
            // helper on the left has the room beside it.
            var bg = new View("bg", v) { localPosition = new Vector3(BgAway, 40, 0), size = new Vector2(500, 300) };
            var card = new View("card", bg) { localPosition = new Vector3(CardX, -95, 0), size = new Vector2(500, 300) };
            var bgImg = card.AddComponent<Image>();
            bgImg.sprite = Resources.LoadSprite("ui/panel"); bgImg.type = ImageType.Sliced; bgImg.raycastTarget = false;
            var well = new View("well", bg) { localPosition = new Vector3(CardX, -125, 0), size = new Vector2(420, 190) };
            var wImg = well.AddComponent<Image>();
            wImg.sprite = Resources.LoadSprite("ui/panel_inner"); wImg.type = ImageType.Sliced; wImg.raycastTarget = false;
            var ribbon = new View("ribbon", bg) { localPosition = new Vector3(CardX, 58, 0), size = new Vector2(460, 104) };
            var rImg = ribbon.AddComponent<Image>();
            rImg.sprite = Resources.LoadSprite("ui/ribbon"); rImg.type = ImageType.Sliced; rImg.raycastTarget = false;
            var title = new View("title", ribbon) { localPosition = new Vector3(0, 8, 0), size = new Vector2(380, 60) };
            var tt = title.AddComponent<Text>();
            tt.text = LevelTitle(); tt.fontSize = 40; tt.outlineWidth = 2; tt.outlineColor = new Color4(0.55f, 0.2f, 0.1f, 1);
            for (int i = 0; i < 2; i++)
            {
                var box = new View("target" + i, bg) { localPosition = new Vector3(i == 0 ? 60 : 240, -127, 0), size = new Vector2(96, 96) };
                var glow = new View("glow", box) { size = new Vector2(150, 150) };
                var gImg = glow.AddComponent<Image>();
                gImg.sprite = Resources.LoadSprite("ui/glow"); gImg.raycastTarget = false; gImg.color = new Color4(1, 1, 1, 0.7f);
                var icon = new View("icon", box) { size = new Vector2(96, 96), localPosition = new Vector3(0, 20, 0) };
                var img = icon.AddComponent<Image>();
                img.preserveAspect = true; img.raycastTarget = false;
                layer.targetBoxs[i] = img;
                // The box is the icon's holder: the scale-in acts on it.
                var num = new View("num", box) { localPosition = new Vector3(0, -48, 0), size = new Vector2(140, 44) };
                var txt = num.AddComponent<Text>();
                txt.fontSize = 36; txt.color = UiKit.Brown;
                layer.targetText[i] = txt;
            }

            var girl = new View("girl", v) { anchor = new Vector2(0, 0.5f), localPosition = new Vector3(GirlAway, 10, 0), size = new Vector2(260, 320) };
            var halo = new View("halo", girl) { size = new Vector2(300, 300) };
            var hImg = halo.AddComponent<Image>();
            hImg.sprite = Resources.LoadSprite("ui/glow"); hImg.raycastTarget = false;
            var face = new View("face", girl) { size = new Vector2(170, 170) };
            var fImg = face.AddComponent<Image>();
            fImg.sprite = Resources.LoadSprite("ui/icon_star"); fImg.preserveAspect = true; fImg.raycastTarget = false;
            layer.bg = bg;
            layer.girl = girl;
            return v;
        }

        public static string LevelTitle()
        {
            var s = LanguageMgr.Instance.GetStringByKey("level");
            return (string.IsNullOrEmpty(s) ? "Level " : s + " ") + Global.curLevel;
        }

        /// <summary>The box view holding target i's icon, glow and count (what scales in and out).</summary>
        public View Box(int i) => targetBoxs[i].view.parent;

        /// <summary>Slides in, shows the targets, and 2 s later leaves; action runs when it has gone.</summary>
        public void ShowAndHide(Action action)
        {
            m_action = action;
            if ((float)Screen.width / Screen.height > WideAspect)
            {
                scale = Screen.height * 1280f / (Screen.width * 720f);
                bg.localScale = new Vector3(bg.localScale.X, scale, 1);
                girl.localScale = new Vector3(scale, scale, 1);
            }
            bg.TweenAnchorMove(new Vector2(0, bg.localPosition.Y), 0.6f).SetEase(Ease.InSine);
            girl.TweenAnchorMove(new Vector2(GirlIn, girl.localPosition.Y), 0.6f).SetDelay(0.2f).SetEase(Ease.OutBack);
            for (int i = 0; i < 2; i++)
            {
                var box = Box(i);
                box.localScale = new Vector3(0, 0, 1);
                box.TweenScale(new Vector3(scale, scale, 1), 0.3f).SetDelay(0.8f);
            }
            AudioManger.getInstance().PlaySound("target", 0);
            Invoke(Hide, 2f);
        }

        void Hide()
        {
            for (int i = 0; i < 2; i++) Box(i).TweenScale(new Vector3(0, 0, 1), 0.2f);
            backdrop.TweenFade(0f, 0.4f);
            bg.TweenAnchorMove(new Vector2(BgAway, bg.localPosition.Y), 0.4f).SetEase(Ease.OutSine);
            girl.TweenAnchorMove(new Vector2(GirlAway, girl.localPosition.Y), 0.4f).SetDelay(0.2f).OnComplete(() =>
            {
                var a = m_action;
                m_action = null;
                a?.Invoke();
                view.Destroy();
            });
            AudioManger.getInstance().PlaySound("target", 0);
        }
    }
}
