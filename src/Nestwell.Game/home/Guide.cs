/*
 * Builds a tutorial overlay from code and drives it. Build makes the view tree and Awake finds its
 * parts by name. A caller fills the bubble through SetTxt or SetImage, cuts holes with the AddCeil
 * methods, may start the hand, and fades it all in with Show. A click on the backdrop destroys the
 * overlay and runs the stored action, but only if the last Show asked for the tap hint; otherwise
 * the caller ends it with Hide, which merely deactivates it. Holes pile up in one shared list
 * until ClearMask, and Hide does not empty it.
 */
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The tutorial overlay: a darkened backdrop with see-through holes, a text bubble, a pointing
    /// hand and an optional "tap to continue" hint. The in-level tutorial, the level start screen's
    /// booster tips and the home guide all use it.
    /// </summary>
    public sealed class Guide : Behaviour
    {
        public const string PrefabPath = "Prefabs/guide";
        public const float BackdropAlpha = 0.6f;
        /// <summary>Size of a hole made by AddCeil.</summary>
        public static readonly Vector2 CeilSize = new Vector2(100, 100);

        public View guideNode, _tapObject, maskCeil, maskLayer, _handObj, _decoObj;
        public Button _panel;
        public Text _guideTxt;
        public Image _guideImage;
        public Action _action;
        public bool _showTap;
        /// <summary>
        /// Sits on the same view as _panel, so the backdrop that is drawn is also the one that
        /// takes the click.
        /// </summary>
        GuideHole _holes;
        /// <summary>
        /// The running hand loop. It repeats without end, so it is kept here for StopHand to kill.
        /// </summary>
        Sequence _handMove;

        protected override void Awake()
        {
            guideNode = view.Find("guideNode");
            _tapObject = view.Find("guideNode/tap");
            _guideTxt = view.Find("guideNode/text").GetComponent<Text>();
            _guideImage = view.Find("guideNode/image").GetComponent<Image>();
            _panel = view.Find("panel").GetComponent<Button>();
            _holes = _panel.GetComponent<GuideHole>();
            maskLayer = view.Find("panel");
            maskCeil = view.Find("maskCeil");
            _handObj = view.Find("hand");
            _decoObj = view.Find("deco");
            _panel.onClick.AddListener(OnPanelClick);
        }

        /// <summary>
        /// Switches the bubble to text, hiding any picture from an earlier SetImage. The action
        /// replaces the previous one, and null is allowed: a click then only closes the overlay.
        /// </summary>
        public void SetTxt(string txt, Action action)
        {
            _guideTxt.view.SetActive(true);
            _guideImage.view.SetActive(false);
            _guideTxt.text = txt;
            _action = action;
        }

        public void SetImage(string src, Action action)
        {
            _guideImage.view.SetActive(true);
            _guideImage.sprite = Resources.LoadSprite(src);
            _action = action;
        }

        public void SetAction(Action action) => _action = action;

        public void Show(bool showTap, Vector3 pos)
        {
            Show(showTap);
            guideNode.localPosition = pos;
        }

        /// <summary>
        /// Can be called again on a visible overlay: bubble and backdrop restart from transparent.
        /// showTap decides both whether the hint is seen and whether OnPanelClick does anything
        /// beyond its sound.
        /// </summary>
        public void Show(bool showTap)
        {
            view.SetActive(true);
            _showTap = showTap;
            _tapObject.SetActive(showTap);
            var group = guideNode.GetComponent<CanvasGroup>();
            group.alpha = 0;
            group.TweenFade(1f, 0.3f);
            _holes.color = new Color4(0, 0, 0, 0);
            _holes.TweenFade(BackdropAlpha, 0.5f);
            PopScale(guideNode, 0);
        }

        /// <summary>
        /// The sound and the activation happen at once; tt delays only the growth, so the node
        /// waits at 0.8 scale. It then overshoots to 1.02 in 0.2 s and settles at 1 in 0.1 s.
        /// </summary>
        public void PopScale(View node, float tt)
        {
            AudioManger.getInstance().PlaySound("guide", 0);
            node.SetActive(true);
            node.localScale = new Vector3(0.8f, 0.8f, 1);
            Tween.Sequence(node).AppendInterval(tt)
                .Append(node.TweenScale(1.02f, 0.2f))
                .Append(node.TweenScale(1f, 0.1f));
        }

        /// <summary>A hole the size of the hole template at a point of the overlay.</summary>
        public void AddCeil(Vector3 pos) => AddHole(pos, maskCeil.size);

        /// <summary>A hole of the given size, with the highlight frame 40 units larger fading in round it.</summary>
        public void AddCeilRect(Vector3 pos, Vector2 size)
        {
            // There is a single frame view, so a second call adds another hole but moves the frame
            // to it. A 100 x 60 hole gets a 140 x 100 frame, 20 units beyond each edge.
            AddHole(pos, size);
            _decoObj.SetActive(true);
            _decoObj.localPosition = pos;
            _decoObj.size = size + new Vector2(40, 40);
            var img = _decoObj.GetComponent<Image>();
            img.color = new Color4(img.color.r, img.color.g, img.color.b, 0);
            img.TweenFade(0.9f, 0.5f);
        }

        /// <summary>
        /// Holes are stored in world space, while callers pass overlay coordinates. The size needs
        /// the overlay's total scale too: at 0.5, a 100 x 100 hole is stored as 50 x 50. The
        /// conversion is done once, so add holes after the overlay is placed and scaled.
        /// </summary>
        void AddHole(Vector3 pos, Vector2 size)
        {
            var world = view.LocalToWorld(new Vector2(pos.X, pos.Y));
            var s = view.lossyScale;
            _holes.holes.Add(new GuideHole.Hole { center = world, size = new Vector2(size.X * s.X, size.Y * s.Y), shape = GuideHole.Shape.Rect });
        }

        public void ClearMask() => _holes.holes.Clear();

        /// <summary>The hand taps at a point of the overlay (its fingertip just below-right of it).</summary>
        public void SetHandClick(Vector3 pos)
        {
            // An earlier loop must end first, or two sequences would drive the same hand.
            StopHand();
            _handObj.SetActive(true);
            _handObj.SetAsLastSibling();
            _handObj.pivot = new Vector2(0.5f, 0.5f);
            _handObj.localPosition = pos + new Vector3(10, -30, 0);
            _handMove = Tween.Sequence(_handObj)
                .Append(_handObj.TweenScale(0.85f, 0.35f).SetEase(Ease.InOutSine))
                .Append(_handObj.TweenScale(1f, 0.35f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
        }

        /// <summary>The hand swipes from one point to the other and back, without end.</summary>
        public void SetHandPoints(Vector3 pos1, Vector3 pos2)
        {
            StopHand();
            _handObj.SetActive(true);
            _handObj.SetAsLastSibling();
            _handObj.pivot = new Vector2(0.5f, 0.75f);
            _handObj.localPosition = pos1;
            // On the first pass the hand already stands at pos1, so the first move acts as a 0.6 s
            // hold before the swipe.
            _handMove = Tween.Sequence(_handObj)
                .Append(_handObj.TweenLocalMove(pos1, 0.6f))
                .Append(_handObj.TweenLocalMove(pos2, 0.6f))
                .SetLoops(-1);
        }

        /// <summary>
        /// Works when no loop is running. The scale is reset because a tap loop can be stopped
        /// mid-press, at 0.85 for example, and a following swipe would keep that size.
        /// </summary>
        void StopHand()
        {
            _handMove?.Kill();
            _handMove = null;
            _handObj.KillTweens();
            _handObj.localScale = Vector3.One;
        }

        /// <summary>Hidden: the hand stops and the hand and the frame go with the overlay.</summary>
        public void Hide()
        {
            StopHand();
            _handObj.SetActive(false);
            _decoObj.SetActive(false);
            view.SetActive(false);
        }

        void OnPanelClick()
        {
            AudioManger.getInstance().PlayButtonSound();
            if (!_showTap) return;
            // The action is taken before the view is destroyed and run after it, so it can open
            // another overlay with this one already dismissed.
            var action = _action;
            view.Destroy();
            action?.Invoke();
        }

        /// <summary>
        /// The view names here are the paths Awake looks up; renaming one means changing both.
        /// </summary>
        [Prefab(PrefabPath)]
        static View Build()
        {
            var v = new View("guide") { stretch = true };
            var panel = new View("panel", v) { stretch = true };
            var holes = panel.AddComponent<GuideHole>();
            holes.color = new Color4(0, 0, 0, BackdropAlpha);
            panel.AddComponent<Button>().pressScale = 1f;

            // Never shown: AddCeil only reads its size, so resizing this view changes the default
            // hole.
            var ceil = new View("maskCeil", v) { size = CeilSize };
            ceil.SetActive(false);

            var deco = new View("deco", v) { size = new Vector2(140, 140) };
            var dImg = deco.AddComponent<Image>();
            dImg.sprite = Resources.LoadSprite("screens/tool_selected"); dImg.raycastTarget = false;
            deco.SetActive(false);

            var node = new View("guideNode", v) { size = new Vector2(620, 150) };
            // Clicks on the bubble pass through to the backdrop button, so tapping the text also
            // continues.
            node.AddComponent<CanvasGroup>().blocksRaycasts = false;
            var bubble = node.AddComponent<Image>();
            bubble.sprite = Resources.LoadSprite("ui/tooltip"); bubble.type = ImageType.Sliced; bubble.raycastTarget = false;
            var text = UiKit.Label(node, "text", "", 30, UiKit.Brown);
            text.view.size = new Vector2(-60, -30);
            text.font = FontStyle.Body;
            var image = UiKit.Picture(node, "image", "ui/sparkle", Vector2.Zero, new Vector2(120, 120));
            image.raycastTarget = false; image.preserveAspect = true;
            image.view.SetActive(false);
            // Below the bubble, on the dark backdrop: light, so it reads there.
            var tap = UiKit.TextAt(node, "tap", "Tap to continue", 26, new Color4(1f, 0.96f, 0.86f, 1f), new Vector2(0, -100), new Vector2(400, 36));
            LoadText.Attach(tap.view, "guide_tap");
            tap.view.SetActive(false);

            var hand = new View("hand", v) { size = new Vector2(96, 110) };
            var hImg = hand.AddComponent<Image>();
            hImg.sprite = Resources.LoadSprite("ui/hand"); hImg.raycastTarget = false;
            hand.SetActive(false);

            // Added last, because Awake needs the children above to exist.
            v.AddComponent<Guide>();
            return v;
        }
    }
}
