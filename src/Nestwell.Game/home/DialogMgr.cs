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
        /// <summary>The narrator caption's box, and the room kept between it, the home's controls and the bar's edge.</summary>
        public const float CaptionWidth = 1040, CaptionHeight = 110, CaptionY = -205, CaptionPad = 10;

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
        /// <summary>
        /// How tall the bottom bar grows (canvas units) to hold a narrator caption clear of the
        /// home's bottom controls, where the bar alone does not cover them; 0 where it does.
        /// </summary>
        public float captionBar { get; private set; }
        float _barHeight;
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
            var canvas = EngineCore.Require().CanvasSize;
            float extra = Math.Max(0, (canvas.Y - 720 * scale) / 2);
            _barHeight = BarHeight + extra / scale;
            foreach (var bar in new[] { _topObj, _bottomObj })
            {
                bar.size = new Vector2(bar.size.X, _barHeight);
                bar.localScale = new Vector3(1, 0, 1);
                bar.TweenScale(new Vector3(1, scale, 1), BarTime);
            }
            // The caption belongs to the story's picture and shrinks with it. Where the home's
            // play button peeks above the bar (landscape shapes), the caption would be read over
            // it: there the bar grows under each caption to cover the controls, and the caption
            // sits in it, like a film's subtitles.
            _narratorText.view.localScale = new Vector3(scale, scale, 1);
            float controls = HomeLayout.BottomRowTop() + CaptionPad;
            captionBar = controls > _barHeight * scale ? Math.Max(controls, (CaptionHeight + 2 * CaptionPad) * scale) : 0;
            float captionY = captionBar > 0 ? -canvas.Y / 2 + captionBar / 2 : CaptionY * scale;
            _narratorText.view.localPosition = new Vector3(0, captionY, 0);
        }

        /// <summary>Grows the bottom bar under a caption, or brings it back to its story height.</summary>
        void HoldCaption(bool hold)
        {
            if (captionBar <= 0) return;
            var bar = _bottomObj;
            Tween.To(() => bar.size.Y, y => bar.size = new Vector2(bar.size.X, y), hold ? captionBar / scale : _barHeight, BarTime, bar);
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
            HoldCaption(false);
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
            HoldCaption(false);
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
            HoldCaption(text.Length > 0);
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

            var narr = UiKit.TextAt(root, "narratorText", "", 34, Color4.White, new Vector2(0, CaptionY), new Vector2(CaptionWidth, CaptionHeight));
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

            // The caption may sit in the bottom bar: it is drawn over it.
            narr.view.SetAsLastSibling();

            var skip = UiKit.TextButton(root, "skip", "ui/btn_blue", "Skip", Vector2.Zero, new Vector2(170, 66));
            skip.view.anchor = new Vector2(1, 1);
            skip.view.localPosition = new Vector3(-120, -BarHeight / 2, 0);
            LoadText.Attach(skip.view.Find("label"), "dialog_skip");

            root.AddComponent<DialogMgr>();
            return root;
        }
    }
}
