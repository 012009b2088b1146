/*
 * Supplies the visible side of the boosters: the panel explaining a selected booster, the
 * rewarded-video button, the animated figure and the win-streak badge. GameControl opens the panel
 * with ShowPanel and closes it with HidePanel, which also resets GameControl.m_toolIndex, so the
 * selection is shared state between them. When a booster other than the area maker is used,
 * GameControl instantiates the figure by its prefab path and calls Play, then runs the board
 * effect on its own timers, so the motion lengths here have to match those. The badge is only
 * built here; GameTool scales and removes it.
 */
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The panel that explains the selected in-level booster: the board dims, a frame slides in from
    /// the left with the booster's picture, name and what it does, and the booster's button sits
    /// inside it, above the dimmed board, so a second tap on it puts it away.
    /// </summary>
    public sealed class ToolPanelCtrl : Behaviour
    {
        /// <summary>Anchored x of the frame when shown and when tucked away left of the screen.</summary>
        public const float FrameShown = 110, FrameHidden = -125;

        public Image toolImage;
        public View frame;
        /// <summary>
        /// Indexed by in-level booster number 0..3, in the same order as GameTool.toolNums. The
        /// name, detail and English arrays below share that index, so a new or moved booster must
        /// change at the same place in all of them.
        /// </summary>
        public static readonly string[] toolSps = { "reward/tool4", "reward/tool5", "reward/tool6", "reward/tool7" };
        public View toolBg;
        public Text nameText, detailText;
        public static readonly string[] nameStr = { "tool_name_hammer", "tool_name_cross", "tool_name_bomb", "tool_name_pinwheel" };
        public static readonly string[] detailStr = { "tool_detail_hammer", "tool_detail_cross", "tool_detail_bomb", "tool_detail_pinwheel" };
        static readonly string[] EnglishNames = { "Hammer", "Cross Blast", "Bomb Maker", "Pinwheel" };
        static readonly string[] EnglishDetails =
        {
            "Tap a cell to smash what is on it.",
            "Tap a cell to clear its whole row and column.",
            "Tap a plain tile to turn it into a bomb.",
            "Tap the board to shuffle all the tiles.",
        };

        Image _dim;
        /// <summary>
        /// The booster button on loan from the board's button bar while the panel is open; null
        /// when none is held.
        /// </summary>
        View _button;

        protected override void Awake()
        {
            _dim = GetComponent<Image>();
        }

        /// <summary>
        /// Expects i in 0..3. The button may be null, in which case the panel opens without one.
        /// GameControl sets m_toolIndex itself, as nothing here writes it.
        /// </summary>
        public void ShowPanel(int i, Button button)
        {
            var gc = GameControl.gameControl;
            view.SetActive(true);
            view.SetAsLastSibling();
            toolImage.sprite = Resources.LoadSprite(toolSps[i]);
            // The English text steps in only when the lookup returns null; an empty translation
            // would be shown as it is.
            nameText.text = LanguageMgr.Instance.GetStringByKey(nameStr[i]) ?? EnglishNames[i];
            detailText.text = LanguageMgr.Instance.GetStringByKey(detailStr[i]) ?? EnglishDetails[i];
            _button = button?.view;
            _button?.SetParent(toolBg, true);
            // A slide-out still running from HidePanel ends by switching this view off, so it has
            // to be stopped before the panel opens again. GameControl.BuyCallBack does just that
            // when another booster was selected: HidePanel, then ShowPanel at once.
            frame.KillTweens();
            Tween.Kill(_dim);
            _dim.TweenFade(0.5f, 0.1f);
            // Only x travels, from -125 to 110 when fully hidden before; y keeps the frame's
            // current value, 40 from Build.
            frame.TweenAnchorMove(new Vector2(FrameShown, frame.localPosition.Y), 0.3f).SetEase(Ease.InSine);
            gc?.m_targetBg?.SetActive(false);
        }

        /// <summary>
        /// Clears GameControl.m_toolIndex as well, so a caller that wants another booster selected
        /// must set the index after this call, as BuyCallBack does. UseTool keeps the index in a
        /// local for the same reason.
        /// </summary>
        public void HidePanel()
        {
            var gc = GameControl.gameControl;
            // The button goes back to the board's bar before the slide ends, since a button still
            // under toolBg would disappear with the panel when the view is switched off.
            if (_button != null && gc?.m_toolBg != null && !_button.destroyed) _button.SetParent(gc.m_toolBg, true);
            _button = null;
            if (gc != null) gc.m_toolIndex = -1;
            frame.KillTweens();
            Tween.Kill(_dim);
            _dim.TweenFade(0f, 0.1f);
            // The view stays active for the 0.3 s of the slide and is switched off only when the
            // frame has arrived.
            frame.TweenAnchorMove(new Vector2(FrameHidden, frame.localPosition.Y), 0.3f).SetEase(Ease.OutSine)
                .OnComplete(() => view.SetActive(false));
            gc?.m_targetBg?.SetActive(true);
        }

        /// <summary>The panel over the whole game screen, hidden; the board shows through the dim and stays tappable.</summary>
        public static ToolPanelCtrl Build(View root)
        {
            var v = new View("toolPanel", root) { stretch = true };
            var dim = v.AddComponent<Image>();
            dim.color = new Color4(0.05f, 0.03f, 0.08f, 0);
            // With alpha 0 the dim is invisible until ShowPanel fades it to 0.5. It takes no
            // raycasts, so a tap aimed at a cell is not caught by this full-screen image.
            dim.raycastTarget = false;
            var frame = new View("frame", v) { anchor = new Vector2(0, 0.5f), localPosition = new Vector3(FrameHidden, 40, 0), size = new Vector2(250, 470) };
            var fImg = frame.AddComponent<Image>();
            fImg.sprite = Resources.LoadSprite("ui/panel"); fImg.type = ImageType.Sliced; fImg.raycastTarget = false;
            var ribbon = new View("ribbon", frame) { localPosition = new Vector3(0, 200, 0), size = new Vector2(262, 76) };
            var rImg = ribbon.AddComponent<Image>();
            rImg.sprite = Resources.LoadSprite("ui/ribbon"); rImg.type = ImageType.Sliced; rImg.raycastTarget = false;
            var name = UiKit.Label(ribbon, "name", "", 28, Color4.White);
            name.view.localPosition = new Vector3(0, 6, 0);
            name.view.size = new Vector2(-50, -16);
            name.outlineWidth = 2; name.outlineColor = new Color4(0.55f, 0.16f, 0.2f, 1);
            var glow = UiKit.Picture(frame, "glow", "ui/glow", new Vector2(0, 80), new Vector2(200, 200));
            glow.raycastTarget = false; glow.color = new Color4(1, 0.95f, 0.7f, 0.8f);
            var icon = UiKit.Picture(frame, "icon", toolSps[0], new Vector2(0, 80), new Vector2(130, 130));
            icon.raycastTarget = false; icon.preserveAspect = true;
            var detail = UiKit.TextAt(frame, "detail", "", 24, UiKit.Brown, new Vector2(0, -50), new Vector2(210, 120));
            detail.font = FontStyle.Body;
            // Where the selected button waits; a tap on it puts the booster away.
            var slot = new View("toolBg", v) { anchor = new Vector2(0, 0.5f), localPosition = Vector3.Zero, size = new Vector2(10, 10) };

            // The dim image is already on the view at this point, so Awake can find it.
            var p = v.AddComponent<ToolPanelCtrl>();
            // Escape puts the selected booster away, as a second tap on it does.
            BackKey.Attach(v, () => { if (p.view.activeSelf) GameControl.gameControl?.OnToolClickDeselect(); });
            // ShowPanel and HidePanel use these references without null checks, so they must all
            // be set before either runs.
            p.frame = frame; p.toolImage = icon; p.nameText = name; p.detailText = detail; p.toolBg = slot;
            v.SetActive(false);
            return p;
        }
    }

    /// <summary>
    /// The video booster that appears at ten moves left: a tap plays a rewarded video and, once it
    /// was watched to the end, the board gets its reward. A video closed early gives nothing.
    /// </summary>
    public sealed class VideoTool : Behaviour, iCabkll
    {
        public Action callback;

        protected override void Awake()
        {
            GetComponent<Button>()?.onClick.AddListener(OnVideoClick);
        }

        public void SetCallback(Action action) => callback = action;

        /// <summary>
        /// Ignored while the board is shut, for example during a hammer swing. This object is
        /// handed over as the listener, and the outcome comes back through onCompleteCallBack or
        /// onCloseCallBack.
        /// </summary>
        public void OnVideoClick()
        {
            var gc = GameControl.gameControl;
            if (gc == null || !gc.ControlTouch) return;
            AudioManger.getInstance().PlayButtonSound();
            SDKApiToolClass.Instance.showRewardedAds(this);
        }

        /// <summary>
        /// The reward runs 0.02 s later, not inside the ad callback itself.
        /// </summary>
        public void onCompleteCallBack() => Invoke(VideoSuccess, 0.02f);

        /// <summary>
        /// The button is left visible, so the player can tap it again.
        /// </summary>
        public void onCloseCallBack() { }

        /// <summary>
        /// Hides the button before the reward runs. The callback may be null, and then only the
        /// event is logged and the button hidden.
        /// </summary>
        void VideoSuccess()
        {
            AnalyticsService.EventSdk("video_game_color_success", "level", SaveManager.Instance.GetWalletData().gameLevel);
            view.SetActive(false);
            callback?.Invoke();
        }
    }

    /// <summary>
    /// The figure that acts out an in-level booster: the hammer swings down, the cross sends two
    /// beams spinning out, the windmill's sails turn.
    /// </summary>
    public sealed class ToolPuppet : Behaviour
    {
        public const string Hammer = "hammer", Cross = "cross", Windmill = "windmill";
        public string motion;
        View _hammer, _cross, _windmill;

        protected override void Awake()
        {
            // These names must match the children made in Build, because Play uses all three views
            // without null checks.
            _hammer = view.Find("hammer");
            _cross = view.Find("cross");
            _windmill = view.Find("windmill");
        }

        /// <summary>
        /// Shows one figure and hides the other two; a name that matches none hides all three and
        /// starts no motion.
        /// </summary>
        public void Play(string name)
        {
            motion = name;
            _hammer.SetActive(name == Hammer);
            _cross.SetActive(name == Cross);
            _windmill.SetActive(name == Windmill);
            switch (name)
            {
                case Hammer:
                    // Raised back, then a quick blow at the cell below-left.
                    _hammer.localRotation = -30;
                    // The blow lands at 0.3 + 0.2 + 0.15 = 0.65 s. GameControl.UseTool strikes and
                    // destroys the puppet at 0.3 + 0.4 = 0.7 s, halfway through the last 0.1 s
                    // rebound, so a change to either timing needs the other checked.
                    Tween.Sequence(_hammer).AppendInterval(0.3f)
                        .Append(_hammer.TweenRotate(-50, 0.2f).SetEase(Ease.OutSine))
                        .Append(_hammer.TweenRotate(35, 0.15f).SetEase(Ease.InCubic))
                        .Append(_hammer.TweenRotate(20, 0.1f));
                    break;
                case Cross:
                    _cross.localScale = new Vector3(0.2f, 0.2f, 1);
                    // OutBack carries the scale a little past 1.2 before it settles.
                    _cross.TweenScale(1.2f, 0.3f).SetEase(Ease.OutBack);
                    // The quarter turn takes 1 s, the same delay after which GameControl clears
                    // the row and column and destroys the puppet.
                    _cross.TweenRotateBy(90, 1f);
                    break;
                case Windmill:
                    // Two full turns, ending at the starting angle. The 1.3 s equals GameControl's
                    // delay before it destroys the puppet; the tile exchange already starts at 0.3
                    // s, while the sails are turning.
                    _windmill.TweenRotateBy(-720, 1.3f).SetEase(Ease.InOutSine);
                    break;
            }
        }

        [Prefab(GameTool.PuppetPath)]
        static View Build()
        {
            var v = new View("toolPuppet") { size = new Vector2(160, 160) };
            // The off-centre pivot makes the rotations in Play swing the hammer about a point near
            // one corner instead of spinning it around its middle.
            var hammer = new View("hammer", v) { size = new Vector2(130, 130), pivot = new Vector2(0.7f, 0.3f) };
            var hImg = hammer.AddComponent<Image>();
            hImg.sprite = Resources.LoadSprite("reward/tool4"); hImg.preserveAspect = true; hImg.raycastTarget = false;

            var cross = new View("cross", v) { size = new Vector2(240, 240) };
            for (int i = 0; i < 2; i++)
            {
                // Angles 0 and 90 give one beam along the row and one along the column.
                var beam = new View("beam" + i, cross) { size = new Vector2(240, 34), localRotation = i * 90 };
                var bImg = beam.AddComponent<Image>();
                bImg.sprite = Resources.LoadSprite("ui/glow"); bImg.raycastTarget = false;
                bImg.color = new Color4(1f, 0.85f, 0.35f, 0.95f);
            }
            var core = UiKit.Picture(cross, "core", "reward/tool5", Vector2.Zero, new Vector2(110, 110));
            core.raycastTarget = false; core.preserveAspect = true;

            var windmill = new View("windmill", v) { size = new Vector2(300, 300) };
            var wImg = windmill.AddComponent<Image>();
            wImg.sprite = Resources.LoadSprite("reward/tool7"); wImg.preserveAspect = true; wImg.raycastTarget = false;

            v.AddComponent<ToolPuppet>();
            // All figures start hidden; Play switches on the one it needs.
            hammer.SetActive(false); cross.SetActive(false); windmill.SetActive(false);
            return v;
        }
    }

    /// <summary>The win streak's badge over the board while its gifts are placed.</summary>
    public static class StreakTip
    {
        [Prefab(GameTool.StreakTipPath)]
        static View Build()
        {
            // Nothing here animates or removes the badge. GameTool.ShowStreakTip sets its scale to
            // 0.8, so 420 by 300 shows as 336 by 240, then shrinks and destroys it after 2.3 s.
            var v = new View("LianshengTip") { size = new Vector2(420, 300) };
            var glow = UiKit.Picture(v, "glow", "ui/glow", Vector2.Zero, new Vector2(420, 420));
            glow.raycastTarget = false; glow.color = new Color4(1, 0.9f, 0.55f, 0.8f);
            var badge = UiKit.Picture(v, "badge", "screens/streak_badge", new Vector2(0, 20));
            badge.raycastTarget = false;
            var t = UiKit.TextAt(v, "text", "Win streak bonus!", 40, Color4.White, new Vector2(0, -120), new Vector2(420, 56));
            t.outlineWidth = 2.5f; t.outlineColor = new Color4(0.55f, 0.16f, 0.2f, 1);
            LoadText.Attach(t.view, "streak_bonus");
            return v;
        }
    }
}
