using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// A story dialog over the home screen: letterbox bars close in, the speakers slide in from
    /// their sides and their lines type out letter by letter, the narrator shows pictures or
    /// cuts to the next scene. A tap finishes the typing, the next tap goes on; skip (or Escape)
    /// ends it. When it has closed it runs its action and removes itself.
    /// </summary>
    public sealed class DialogMgr : Behaviour, IPointerClickHandler
    {
        public const string PrefabPath = "Prefabs/Dialog";
        public const float OpenDelay = 0.4f, BarTime = 0.3f, CloseTime = 0.5f;
        public const float PictureTime = 0.5f, TransitionReopen = 0.5f, TransitionNext = 0.8f;
        public const float BarHeight = 86;

        public Image _bgLayer;
        public View _bgbanzi, _skipObj, _topObj, _bottomObj;
        public DialogItem _zuoObj, _youObj;
        public Image showImage;
        public Text _narratorText;
        public DialogConfig _config;
        public int _step, _count;
        public bool _canTouch;
        public Action _action;
        public float scale = 1;
        bool _closing;

        /// <summary>Builds the dialog view over the parent (the home screen).</summary>
        public static DialogMgr Open(View parent) => Resources.Instantiate(PrefabPath, parent)?.GetComponent<DialogMgr>();

        public bool closing => _closing;

        protected override void Awake()
        {
            _bgLayer = view.Find("bgLayer").GetComponent<Image>();
            _bgbanzi = view.Find("bgbanzi");
            _zuoObj = view.Find("zuo").GetComponent<DialogItem>();
            _youObj = view.Find("you").GetComponent<DialogItem>();
            _skipObj = view.Find("skip");
            _topObj = view.Find("top");
            _bottomObj = view.Find("bottom");
            showImage = view.Find("showImage").GetComponent<Image>();
            _narratorText = view.Find("narratorText").GetComponent<Text>();
            _skipObj.GetComponent<Button>().onClick.AddListener(OnSkip);

            scale = Utils.FitScale();
            showImage.view.localScale = new Vector3(scale, scale, 1);
            _bgbanzi.localScale = new Vector3(scale, scale, 1);
            // Taller than the 1280 x 720 composition, the bars grow until the story keeps that
            // shape: the home's own bars and buttons stay under them.
            float extra = Math.Max(0, (EngineCore.Require().CanvasSize.Y - 720 * scale) / 2);
            foreach (var bar in new[] { _topObj, _bottomObj })
            {
                bar.size = new Vector2(bar.size.X, BarHeight + extra / scale);
                bar.localScale = new Vector3(1, 0, 1);
                bar.TweenScale(new Vector3(1, scale, 1), BarTime);
            }
        }

        /// <summary>Plays story number index: counts it in the save, reports it, then starts.</summary>
        public void Init(int index)
        {
            var single = SaveManager.Instance.GetSingleData();
            single.storySection += 1;
            // Saved at once: a story seen is not played again after a quit mid-dialog.
            SaveManager.Instance.SaveGameData();
            SocialEvents.LogCompleteTutorialEvent("dialog_" + index);
            Begin(DialogConfig.LoadStory(index));
        }

        /// <summary>Plays a given dialog (a step's), without counting it as a story.</summary>
        public void InitConfig(DialogConfig config) => Begin(config);

        public void SetAction(Action action) => _action = action;

        void Begin(DialogConfig config)
        {
            _config = config;
            _step = 0;
            _count = config?.stepList.Count ?? 0;
            _bgbanzi.SetActive(false);
            _zuoObj.view.SetActive(false);
            _youObj.view.SetActive(false);
            if (_count == 0)
            {
                // Nothing to tell (the file was missing): close straight away so the action still runs.
                Close();
                return;
            }
            Invoke(ShowStep, OpenDelay);
        }

        /// <summary>The line being shown, or null once the dialog has run out.</summary>
        public DialogStep CurrentStep => _config != null && _step >= 0 && _step < _count ? _config.stepList[_step] : null;

        void ShowStep()
        {
            if (_closing) return;
            _canTouch = true;
            var s = CurrentStep;
            if (s == null) { Close(); return; }
            switch (s.position)
            {
                case RolePosition.left: ShowSpeaker(s, _zuoObj, _youObj); break;
                case RolePosition.right: ShowSpeaker(s, _youObj, _zuoObj); break;
                default: ShowNarrator(s); break;
            }
            AudioManger.getInstance().PlaySound("ui_dialog", 0);
        }

        void ShowSpeaker(DialogStep s, DialogItem box, DialogItem other)
        {
            if (!string.IsNullOrEmpty(s.bgImage))
            {
                Tween.Kill(_bgLayer);
                _bgLayer.color = Color4.White;
                _bgLayer.sprite = Resources.LoadSprite(s.bgImage);
                // A new backdrop is a new scene: the narrator's picture from before makes way for it.
                if (showImage.view.activeSelf)
                {
                    Tween.Kill(showImage);
                    showImage.TweenFade(0, BarTime).OnComplete(() => showImage.view.SetActive(false));
                }
            }
            _narratorText.view.SetActive(false);
            other.Hide();
            _bgbanzi.SetActive(true);
            box.view.SetActive(true);
            box.Show(s);
        }

        void ShowNarrator(DialogStep s)
        {
            _canTouch = false;
            _bgbanzi.SetActive(false);
            _zuoObj.Hide();
            _youObj.Hide();
            if (s.mood == 1)
            {
                var pic = showImage.view;
                pic.KillTweens();
                Tween.Kill(showImage);
                pic.SetActive(true);
                showImage.sprite = Resources.LoadSprite(s.bgImage);
                showImage.SetNativeSize();
                pic.localScale = new Vector3(scale / 2, scale / 2, 1);
                pic.localRotation = 180;
                showImage.color = new Color4(1, 1, 1, 0);
                pic.TweenScale(new Vector3(scale, scale, 1), PictureTime);
                showImage.TweenFade(1, PictureTime);
                pic.TweenRotateBy(180, PictureTime);
                ShowNarratorText(s);
                Invoke(() => _canTouch = true, PictureTime);
                return;
            }
            // A scene transition is never shown itself: the bars close and reopen on the next line.
            _step++;
            _narratorText.view.SetActive(false);
            _bgLayer.TweenFade(0, BarTime);
            if (showImage.view.activeSelf) showImage.TweenFade(0, BarTime);
            foreach (var bar in new[] { _topObj, _bottomObj })
            {
                bar.KillTweens();
                bar.TweenScale(new Vector3(1, 0, 1), BarTime);
            }
            Invoke(() =>
            {
                foreach (var bar in new[] { _topObj, _bottomObj }) bar.TweenScale(new Vector3(1, scale, 1), BarTime);
            }, TransitionReopen);
            Invoke(ShowStep, TransitionNext);
        }

        void ShowNarratorText(DialogStep s)
        {
            var text = string.IsNullOrEmpty(s.contents) ? "" : LanguageMgr.Instance.GetStringByKey(s.contents) ?? "";
            _narratorText.text = text;
            _narratorText.view.SetActive(text.Length > 0);
            _narratorText.color = new Color4(1, 1, 1, 0);
            _narratorText.TweenFade(1, PictureTime);
        }

        public void OnPointerClick(PointerEventData e) => OnTap();

        /// <summary>A tap anywhere: finish the typing, or go on to the next line (closing after the last).</summary>
        public void OnTap()
        {
            if (!_canTouch || _closing) return;
            if (_zuoObj.isPaint) { _zuoObj.FinishTyping(); return; }
            if (_youObj.isPaint) { _youObj.FinishTyping(); return; }
            _step++;
            if (_step >= _count) Close();
            else ShowStep();
        }

        public void OnSkip()
        {
            if (!_canTouch || _closing) return;
            AudioManger.getInstance().PlayButtonSound();
            Close();
        }

        protected override void Update()
        {
            // Escape skips whenever the dialog is not already closing: a player can always leave.
            if (!_closing && Keys.BackPressed)
            {
                AudioManger.getInstance().PlayButtonSound();
                Close();
            }
        }

        /// <summary>Bars open, the picture spins away, then the action runs and the view goes.</summary>
        public void Close()
        {
            if (_closing) return;
            _closing = true;
            _canTouch = false;
            CancelInvoke();
            _bgbanzi.SetActive(false);
            _narratorText.view.SetActive(false);
            _zuoObj.Hide();
            _youObj.Hide();
            foreach (var bar in new[] { _topObj, _bottomObj })
            {
                bar.KillTweens();
                bar.TweenScale(new Vector3(1, 0, 1), BarTime);
            }
            Tween.Kill(_bgLayer);
            _bgLayer.TweenFade(0, BarTime);
            var pic = showImage.view;
            pic.KillTweens();
            Tween.Kill(showImage);
            showImage.TweenFade(0, BarTime);
            pic.TweenRotateBy(-90, BarTime);
            pic.TweenScale(new Vector3(scale / 2, scale / 2, 1), CloseTime);
            _skipObj.SetActive(false);
            AudioManger.getInstance().PlaySound("ui_guide", 0);
            Invoke(() =>
            {
                var action = _action;
                _action = null;
                view.Destroy();
                action?.Invoke();
            }, CloseTime);
        }

        // ------------------------------------------------------------ the view

        [Prefab(PrefabPath)]
        static View Build()
        {
            var root = new View("Dialog") { stretch = true };
            // The whole screen takes the taps, so nothing under the dialog is touched while it plays.
            root.AddComponent<Image>().color = new Color4(0, 0, 0, 0);

            var bg = new View("bgLayer", root) { size = new Vector2(1700, 1000) };
            var bgImg = bg.AddComponent<Image>();
            bgImg.color = new Color4(1, 1, 1, 0); bgImg.raycastTarget = false;

            var pic = new View("showImage", root) { localPosition = new Vector3(0, 40, 0) };
            pic.AddComponent<Image>().raycastTarget = false;
            pic.SetActive(false);

            var narr = UiKit.TextAt(root, "narratorText", "", 34, Color4.White, new Vector2(0, -205), new Vector2(1040, 110));
            narr.outlineWidth = 2.5f; narr.outlineColor = new Color4(0.1f, 0.06f, 0.12f, 1);
            narr.view.SetActive(false);

            var board = new View("bgbanzi", root) { localPosition = new Vector3(0, -178, 0), size = new Vector2(1240, 190) };
            var boardImg = board.AddComponent<Image>();
            boardImg.sprite = Resources.LoadSprite("ui/panel"); boardImg.type = ImageType.Sliced; boardImg.raycastTarget = false;
            boardImg.color = new Color4(1, 1, 1, 0.94f);

            DialogItem.Build(root, "zuo", RolePosition.left);
            DialogItem.Build(root, "you", RolePosition.right);

            foreach (var (name, top) in new[] { ("top", true), ("bottom", false) })
            {
                var bar = new View(name, root)
                {
                    anchor = new Vector2(0.5f, top ? 1 : 0), pivot = new Vector2(0.5f, top ? 1 : 0),
                    size = new Vector2(4000, BarHeight),
                };
                var img = bar.AddComponent<Image>();
                img.color = new Color4(0.05f, 0.04f, 0.06f, 1); img.raycastTarget = false;
            }

            var skip = UiKit.TextButton(root, "skip", "ui/btn_blue", "Skip", Vector2.Zero, new Vector2(170, 66));
            skip.view.anchor = new Vector2(1, 1);
            skip.view.localPosition = new Vector3(-120, -BarHeight / 2, 0);
            LoadText.Attach(skip.view.Find("label"), "dialog_skip");

            root.AddComponent<DialogMgr>();
            return root;
        }
    }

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
        public bool isPaint;
        public float scale = 1;
        public RolePosition side;
        CanvasGroup _group;
        float _txtBgWidth;
        TimerHandle _typing;

        public static string PortraitKey(DialogStep s) =>
            "dialog/role" + ((int)s.roleId).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + s.mood.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
            StopTyping();
            KillAll();
            scale = Utils.FitScale();
            dialogStep = s;
            imgRole.view.SetActive(true);
            imgRole.sprite = Resources.LoadSprite(PortraitKey(s));
            imgRole.SetNativeSize();
            textName.text = Enum.IsDefined(s.roleId) ? s.roleId.ToString() : "";
            textContent.text = "";
            contentStr = string.IsNullOrEmpty(s.contents) ? "" : LanguageMgr.Instance.GetStringByKey(s.contents) ?? "";
            objTxtBg.view.size = new Vector2(_txtBgWidth / 2, objTxtBg.view.size.Y);
            objTxtBg.color = new Color4(1, 1, 1, 0);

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
            _typing = InvokeRepeating(TypeNext, TypeDelay, TypeEvery);
        }

        void KillAll()
        {
            view.KillTweens();
            imgRole.view.KillTweens();
            objTxtBg.view.KillTweens();
            Tween.Kill(_group);
            Tween.Kill(imgRole);
            Tween.Kill(objTxtBg);
        }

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

            var item = v.AddComponent<DialogItem>();
            item.side = side;
            return v;
        }
    }
}
