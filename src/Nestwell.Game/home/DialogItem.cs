/*
 * Builds and animates one speaking side of a story dialog. Build assembles the view tree once, and
 * Awake then finds its parts by their names. Show takes one DialogStep, resets the box and starts
 * the slide tweens and a repeating timer that runs TypeNext until the line is complete.
 * FinishTyping and Hide both end that timer through StopTyping, and Show and Hide clear running
 * tweens before starting new ones, so the same box can serve line after line.
 */
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// One speech box: the speaker's portrait on its side, the name and the line, typed out one
    /// character every 0.015 s after the box has slid in.
    /// </summary>
    public sealed class DialogItem : Behaviour
    {
        public const float ShowTime = 0.3f, HideTime = 0.2f, TypeDelay = 0.3f, TypeEvery = 0.015f;
        public const float SlideIn = 150, SlideOut = 100;
        static readonly Color4 Grey = new Color4(0.5f, 0.5f, 0.5f, 1);

        public Image imgRole;
        public Text textContent, textName;
        public Image objTxtBg;
        public string contentStr = "";
        public DialogStep dialogStep;
        public int index;
        /// <summary>
        /// True from Show until the last character stands, the slide-in delay included, so it tells
        /// a typing line from a finished one.
        /// </summary>
        public bool isPaint;
        public float scale = 1;
        public RolePosition side;
        CanvasGroup _group;
        /// <summary>
        /// Full panel width, read in Awake before Show first halves it; read later, it could be a
        /// width in mid-tween.
        /// </summary>
        float _txtBgWidth;
        TimerHandle _typing;

        /// <summary>
        /// Speaker number and mood make the key: Grace (1) with mood 2 gives "dialog/role1_2".
        /// DialogConfig.Problems checks portraits with the same key.
        /// </summary>
        public static string PortraitKey(DialogStep s) =>
            "dialog/role" + ((int)s.roleId).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + s.mood.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// Sign of the box's outer edge: a left box enters from x = -150 and leaves towards -100,
        /// any other side uses the positive values.
        /// </summary>
        float Out => side == RolePosition.left ? -1 : 1;

        protected override void Awake()
        {
            imgRole = view.Find("roleFlip/role").GetComponent<Image>();
            objTxtBg = view.Find("txtBg").GetComponent<Image>();
            textName = view.Find("name/text").GetComponent<Text>();
            textContent = view.Find("txtBg/content").GetComponent<Text>();
            _group = view.GetComponent<CanvasGroup>();
            _txtBgWidth = objTxtBg.view.size.X;
        }

        /// <summary>Slides the box in with the line's speaker and starts typing it.</summary>
        public void Show(DialogStep s)
        {
            // The view is not switched on here, so a caller reusing a box that Hide has switched
            // off must activate it.
            StopTyping();
            KillAll();
            scale = Utils.FitScale();
            dialogStep = s;
            imgRole.view.SetActive(true);
            imgRole.sprite = Resources.LoadSprite(PortraitKey(s));
            imgRole.SetNativeSize();
            textName.text = Enum.IsDefined(s.roleId) ? s.roleId.ToString() : "";
            textContent.text = "";
            // A missing key or text becomes an empty string, since TypeNext reads its length.
            contentStr = string.IsNullOrEmpty(s.contents) ? "" : LanguageMgr.Instance.GetStringByKey(s.contents) ?? "";
            objTxtBg.view.size = new Vector2(_txtBgWidth / 2, objTxtBg.view.size.Y);
            objTxtBg.color = new Color4(1, 1, 1, 0);

            // No start colour or scale is set, so the portrait brightens and grows from wherever
            // the last Hide left it.
            imgRole.TweenColor(Color4.White, ShowTime);
            imgRole.view.TweenScale(new Vector3(scale, scale, 1), ShowTime);
            view.localScale = new Vector3(0.9f * scale, 0.9f * scale, 1);
            view.localPosition = new Vector3(SlideIn * Out, 0, 0);
            _group.alpha = 0;
            view.TweenScale(new Vector3(scale, scale, 1), ShowTime);
            _group.TweenFade(1, ShowTime);
            view.TweenLocalMoveX(0, ShowTime).OnComplete(() => AudioManger.getInstance().PlaySound("ui_guide", 0));
            Tween.To(() => objTxtBg.view.size.X, w => objTxtBg.view.size = new Vector2(w, objTxtBg.view.size.Y), _txtBgWidth, ShowTime, objTxtBg.view);
            objTxtBg.TweenFade(1, ShowTime);

            index = 0;
            isPaint = true;
            // The delay equals ShowTime, so typing begins as the slide ends; change them together.
            // A 40-character line is complete after about 0.3 + 40 * 0.015 = 0.9 s.
            _typing = InvokeRepeating(TypeNext, TypeDelay, TypeEvery);
        }

        /// <summary>
        /// Tweens hang on views, images and the group separately, so each target is cleared. A Hide
        /// fade left running would switch off the box that Show has just reused.
        /// </summary>
        void KillAll()
        {
            view.KillTweens();
            imgRole.view.KillTweens();
            objTxtBg.view.KillTweens();
            Tween.Kill(_group);
            Tween.Kill(imgRole);
            Tween.Kill(objTxtBg);
        }

        /// <summary>
        /// For "Hi" the ticks show "", "H" and "Hi"; index then reaches 3, past the length of 2,
        /// and the timer stops. An empty line stops on its first tick.
        /// </summary>
        void TypeNext()
        {
            if (index > contentStr.Length) { StopTyping(); return; }
            int n = index;
            // Never cut a character made of two halves.
            if (n > 0 && n < contentStr.Length && char.IsHighSurrogate(contentStr[n - 1])) n++;
            textContent.text = contentStr.Substring(0, n);
            index = n + 1;
            if (index > contentStr.Length) StopTyping();
        }

        /// <summary>The whole line at once (a tap while typing).</summary>
        public void FinishTyping()
        {
            textContent.text = contentStr;
            index = contentStr.Length + 1;
            StopTyping();
        }

        void StopTyping()
        {
            isPaint = false;
            _typing?.Cancel();
            _typing = null;
        }

        /// <summary>Slides the box away (or just switches it off when it shows nothing).</summary>
        public void Hide()
        {
            StopTyping();
            // Hide clears dialogStep at once, so a second call during the slide-out lands here and
            // switches the box off immediately.
            if (dialogStep == null || !view.activeSelf) { view.SetActive(false); dialogStep = null; return; }
            KillAll();
            view.TweenLocalMoveX(SlideOut * Out, HideTime);
            view.TweenScale(new Vector3(0.9f * scale, 0.9f * scale, 1), HideTime);
            _group.TweenFade(0, HideTime).OnComplete(() => view.SetActive(false));
            imgRole.TweenColor(Grey, ShowTime);
            imgRole.view.TweenScale(new Vector3(0.88f * scale, 0.88f * scale, 1), ShowTime);
            dialogStep = null;
        }

        /// <summary>A box for one side: the portrait standing on the board, the name plate, the text panel.</summary>
        public static View Build(View parent, string name, RolePosition side)
        {
            float s = side == RolePosition.left ? 1 : -1;
            var v = new View(name, parent) { stretch = true };
            v.AddComponent<CanvasGroup>();
            // The portraits face right; the right-hand speaker is mirrored to face the left one.
            var flip = new View("roleFlip", v) { localPosition = new Vector3(-455 * s, -272, 0), localScale = new Vector3(s, 1, 1) };
            // Mirroring stays on the parent because Show and Hide tween this view's scale to
            // positive values, which would undo it. The bottom pivot keeps the feet in place while
            // the portrait scales.
            var role = new View("role", flip) { pivot = new Vector2(0.5f, 0), size = new Vector2(360, 420) };
            role.AddComponent<Image>().raycastTarget = false;

            var txtBg = new View("txtBg", v) { localPosition = new Vector3(145 * s, -182, 0), size = new Vector2(880, 150) };
            var bgImg = txtBg.AddComponent<Image>();
            bgImg.sprite = Resources.LoadSprite("ui/panel_inner"); bgImg.type = ImageType.Sliced; bgImg.raycastTarget = false;
            var content = UiKit.Label(txtBg, "content", "", 30, UiKit.Brown);
            content.view.size = new Vector2(-56, -30);
            content.alignment = TextAnchor.UpperLeft;
            content.font = FontStyle.Body; content.bold = false; content.bestFit = false;

            var plate = new View("name", v) { localPosition = new Vector3(-180 * s, -88, 0), size = new Vector2(210, 54) };
            var plateImg = plate.AddComponent<Image>();
            plateImg.sprite = Resources.LoadSprite("ui/ribbon"); plateImg.type = ImageType.Sliced; plateImg.raycastTarget = false;
            var nameText = UiKit.Label(plate, "text", "", 30, Color4.White);
            nameText.outlineWidth = 2; nameText.outlineColor = new Color4(0.55f, 0.12f, 0.16f, 1);
            nameText.view.localPosition = new Vector3(0, 3, 0);

            // Added after the children, whose names must match the paths in Awake.
            var item = v.AddComponent<DialogItem>();
            item.side = side;
            return v;
        }
    }
}
