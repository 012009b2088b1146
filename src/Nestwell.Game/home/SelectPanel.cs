/*
 * Lets the player try styles on a decoration and saves the one confirmed. Open builds the panel,
 * Init ties it to the decoration and fills the cells, and InitPosition then places the board, for
 * which it needs the size Init set. Cell taps arrive as ON_SELECT_TOGGLE_CLICK and change only
 * shownIndex and the picture; after Init, selectIndex changes only in OnConfirm. The panel ends
 * through OnConfirm or, when no purchase opened it, through OnPointerClick; both set _done, which
 * shuts out further input.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The style picker: one cell per style over the room, the chosen style previewed on the
    /// decoration with a pulsing glow, and on confirmation the change effect (a wipe for walls,
    /// floors and ceilings, a jump for the rest). Opened from a purchase it cannot be dismissed.
    /// </summary>
    public sealed class SelectPanel : Behaviour, IPointerClickHandler
    {
        public const string PrefabPath = "Prefabs/SelectPanel";
        public const float CellSize = 120, CellSpacing = 16;
        /// <summary>Seconds after opening during which the backdrop ignores taps.</summary>
        public const float ShowGuard = 0.4f;
        /// <summary>Fill steps of the wipe, one every 1/60 s.</summary>
        public const float WipeSteps = 60;

        public Image bg_banzi;
        public View tog_Selection, selectRoot, selectBar, jiantouObj;
        public Button btn_OK;
        public StepObj current;
        public Image currImg, currLight;
        /// <summary>
        /// selectIndex counts from 0 but videoIndex from 1: a videoIndex of 3 locks the cell with
        /// index 2, and 0 locks none. selectIndex is the style to return to when the picker is
        /// dismissed.
        /// </summary>
        public int selectIndex, videoIndex;
        /// <summary>
        /// watchVideo is saved with the style, so the lock stays lifted the next time; isShow is
        /// true only during the opening guard.
        /// </summary>
        public bool watchVideo, isShow, isFromBuyPanel;
        public readonly List<SelectToggle> selects = new List<SelectToggle>();
        public float fillnum;
        /// <summary>
        /// Copy of the old picture, made only for surfaces. Its presence is what makes OnConfirm
        /// wipe instead of jump.
        /// </summary>
        public View my_current;
        readonly List<Action> onSelectClosed = new List<Action>();
        /// <summary>The style shown on the decoration now (the cell last tapped).</summary>
        public int shownIndex;
        Image _okImage, _okIcon;
        /// <summary>
        /// Loops without end, so the ways out have to kill it.
        /// </summary>
        Sequence _glow;
        /// <summary>
        /// Set once, when a style is confirmed or the picker is dismissed. It also tells OnDestroy
        /// that the glow has already been dealt with.
        /// </summary>
        bool _done;

        /// <summary>Builds the picker on a decoration and places it at the target.</summary>
        public static SelectPanel Open(StepObj deco, View parent, bool fromBuy, Vector3 target, int count = -1)
        {
            // In a window where the room pans, the decoration comes into view before the picker points at it.
            target = RoomPan.RevealInRoom(target);
            var v = Resources.Instantiate(PrefabPath, parent);
            var panel = v.GetComponent<SelectPanel>();
            // A negative count stands for one cell per style of the step.
            panel.Init(deco, count < 0 ? deco.selfStep.rewards.Length : count, fromBuy);
            panel.InitPosition(target);
            return panel;
        }

        protected override void Awake()
        {
            selectRoot = view.Find("selectRoot");
            float s = HomeLayout.PopupScale();
            selectRoot.localScale = new Vector3(s, s, 1);
            bg_banzi = selectRoot.Find("bg_banzi").GetComponent<Image>();
            selectBar = selectRoot.Find("selectBar");
            tog_Selection = selectBar.Find("cell0");
            jiantouObj = selectRoot.Find("jiantou");
            btn_OK = selectRoot.Find("btn_OK").GetComponent<Button>();
            _okImage = btn_OK.GetComponent<Image>();
            _okIcon = btn_OK.view.Find("icon").GetComponent<Image>();
            btn_OK.onClick.AddListener(OnConfirm);
            // Paired with the removal in OnDestroy; the manager is shared, so a picker left
            // registered would be called after it is gone.
            EventMgr.Instance.AddEventListener(EventType.ON_SELECT_TOGGLE_CLICK, OnToggleClick);
            BackKey.Attach(view, OnBack);
        }

        /// <summary>
        /// Picks wipe or jump by the view's name, which RoomScene takes from the object's name or,
        /// without one, from its step. The match is case-sensitive and may fall anywhere in the
        /// name.
        /// </summary>
        static bool IsSurface(string name) =>
            name != null && (name.Contains("qiang") || name.Contains("diban") || name.Contains("tianhuaban"));

        public void Init(StepObj stepObj, int count, bool isFromBuy)
        {
            current = stepObj;
            currImg = stepObj.image;
            isFromBuyPanel = isFromBuy;
            if (IsSurface(stepObj.view.name))
            {
                // The copy keeps the picture from before, for the wipe.
                my_current = new View(stepObj.view.name + "_before", stepObj.view.parent)
                {
                    localPosition = stepObj.view.localPosition, size = stepObj.view.size, pivot = stepObj.view.pivot, localScale = stepObj.view.localScale,
                };
                // The hidden copy goes in at the decoration's own place among its siblings; Wipe
                // moves it on top later.
                my_current.SetSiblingIndex(stepObj.view.GetSiblingIndex());
                var copy = my_current.AddComponent<Image>();
                copy.sprite = currImg.sprite; copy.raycastTarget = false;
                my_current.SetActive(false);
            }
            // The glow is a child of the decoration, not of the panel, so destroying the panel
            // does not remove it and every way out must see to it.
            var light = new View("Light", stepObj.view) { stretch = true };
            currLight = light.AddComponent<Image>();
            currLight.sprite = currImg.sprite; currLight.raycastTarget = false;
            currLight.color = new Color4(1, 0.95f, 0.6f, 0);

            var step = stepObj.selfStep;
            videoIndex = step.videoIndex;
            // Three styles give a bar 136 * 3 = 408 wide, with cells centred at -136, 0 and 136.
            selectBar.size = new Vector2((CellSize + CellSpacing) * count, CellSize);
            bg_banzi.view.size = selectBar.size + new Vector2(40, 40);
            var p = SaveManager.Instance.GetGameProgress();
            var record = HomeProgress.RoomRecord(p, p.selectLevel, p.selectRoom)?.steps.GetValueOrDefault(step.stepName);
            selectIndex = record?.selectIndex ?? 0;
            // A saved index with no cell falls back to the first style.
            if (selectIndex < 0 || selectIndex >= count) selectIndex = 0;
            watchVideo = record?.watchVideo ?? false;

            for (int k = 0; k < count; k++)
            {
                // The prefab already holds the first cell; the others are built here.
                View cellView = k == 0 ? tog_Selection : SelectToggle.BuildCell(selectBar, k);
                cellView.localPosition = new Vector3(-selectBar.size.X / 2 + (CellSize + CellSpacing) * (k + 0.5f), 0, 0);
                var cell = cellView.GetComponent<SelectToggle>();
                cell.isVideo = k == videoIndex - 1 && !watchVideo;
                // Thumbnails when the step has them; otherwise the style's own picture, scaled into the cell.
                var thumb = step.smalls.Length > k ? step.smalls[k] : MainPanel.RoomStyle(step, k);
                cell.Init(k, thumb);
                cell.SetSelected(k == selectIndex);
                selects.Add(cell);
                Utils.popScale(cellView, 0, 1);
            }
            // Comes after the copy above has taken the old picture, since this may change the
            // decoration's sprite.
            ShowStyle(selectIndex);
            btn_OK.view.SetActive(true); jiantouObj.SetActive(true);
            Utils.popScale(btn_OK.view, 0.2f, 1);
            Utils.popScale(jiantouObj, 0.2f, 1);
            RefreshOk(selectIndex);
            tog_Selection.Find("kk")?.SetActive(false);

            _glow = Tween.Sequence(currLight)
                .Append(currLight.TweenFade(0.5f, 0.6f))
                .Append(currLight.TweenFade(0f, 0.6f))
                .SetLoops(-1);
            // Answered by SHOW_MAIN_BTN in OnDestroy, unless a purchase opened the picker.
            EventMgr.Instance.TriggerEvent(EventType.HIDE_MAIN_BTN, null);
            isShow = true;
            // Only OnPointerClick checks the guard; the cells and the OK button work from the
            // start.
            Invoke(() => isShow = false, ShowGuard);
        }

        bool IsLockedVideo(int k) => videoIndex == k + 1 && !watchVideo;

        void OnBack()
        {
            if (_done) return;
            // The click handler does not read its argument, so null will do. The opening guard
            // holds for the back key as well.
            if (!isFromBuyPanel) { OnPointerClick(null); return; }
            // Right after a purchase a style must be chosen: Escape takes the shown one, or the
            // first free one when the shown one waits behind the video.
            if (IsLockedVideo(shownIndex))
                for (int k = 0; k < selects.Count; k++)
                    if (!IsLockedVideo(k)) { OnToggleClick(k); break; }
            // Checked again because a step whose single style is locked has no free cell to move
            // to; the key then does nothing.
            if (!IsLockedVideo(shownIndex)) OnConfirm();
        }

        void RefreshOk(int k)
        {
            bool locked = IsLockedVideo(k);
            _okImage.sprite = Resources.LoadSprite(locked ? "ui/btn_orange" : "ui/btn_green");
            _okIcon.sprite = Resources.LoadSprite(locked ? "ui/icon_video" : "ui/icon_check");
        }

        void ShowStyle(int k)
        {
            // Preview only, nothing is saved. The glow takes its sprite after the decoration has
            // changed, so that it matches the new style.
            shownIndex = k;
            current.ShowStyle(k);
            currLight.sprite = currImg.sprite;
        }

        /// <summary>Puts the board over (or under) the decoration, inside the screen.</summary>
        public void InitPosition(Vector3 targetPos)
        {
            selectBar.position = targetPos;
            var panel = view.rectSize;
            float s = selectRoot.localScale.X;
            // The board lies inside the scaled root, so the screen size is divided by that scale
            // to get the same units.
            float W = panel.X / s, H = panel.Y / s;
            float x = selectBar.localPosition.X, y = selectBar.localPosition.Y, w = selectBar.size.X, h = selectBar.size.Y;
            float decoX = x;
            // Keeps the board off the sides, with more room on the right for the OK button. On a
            // 1280-wide screen at scale 1, a 408-wide bar aimed at 500 moves to 640 - 204 - 150 =
            // 286; the button then stands at 286 + 285 = 571 and ends at 626.
            if (x + w / 2 > W / 2 - 100) x = W / 2 - w / 2 - 150;
            else if (x - w / 2 - 100 < -W / 2) x = -W / 2 + w / 2 + 100;
            float decoY = y;
            y = y + h / 2 + 100;
            // The board goes 160 above the target if it fits, else 160 below. At height 720 and
            // scale 1, a target at 0 puts it at 160 with the arrow at 40; a target at 100 would
            // need 420 of the 360 available, so the board drops to -60 and the arrow to 60. The
            // arrow keeps the decoration's x even when the board was shifted.
            if (y + 100 + h / 2 > H / 2)
            {
                y = y - h - 200;
                jiantouObj.localPosition = new Vector3(decoX, y + 120, 0);
                jiantouObj.localRotation = 90;
            }
            else
            {
                jiantouObj.localPosition = new Vector3(decoX, y - 120, 0);
                jiantouObj.localRotation = -90;
            }
            selectBar.localPosition = new Vector3(x, y, 0);
            bg_banzi.view.localPosition = new Vector3(x, y, 0);
            // Right of the board; a wide board pushes it further out.
            btn_OK.view.localPosition = new Vector3(x + Math.Max(285, w / 2 + 80), y - 35, 0);
        }

        void OnToggleClick(object info)
        {
            // The event carries a plain object; anything but an int that is the index of a cell is
            // ignored.
            if (_done || !(info is int k) || k < 0 || k >= selects.Count) return;
            AudioManger.getInstance().PlaySound("furniture_chose", 0);
            ShowStyle(k);
            foreach (var c in selects) c.SetSelected(c.index == k);
            RefreshOk(k);
        }

        /// <summary>
        /// Listeners run only when a picker opened from a purchase is confirmed, not when one is
        /// dismissed or destroyed.
        /// </summary>
        public void AddOnSelectClosedListener(Action handle) => onSelectClosed.Add(handle);
        public void RemoveOnSelectClosedListener(Action handle) => onSelectClosed.Remove(handle);

        /// <summary>Confirms the shown style; a style still behind the video asks for it first.</summary>
        public void OnConfirm()
        {
            if (_done) return;
            int a = shownIndex;
            if (IsLockedVideo(a))
            {
                AudioManger.getInstance().PlayButtonSound();
                var offer = Resources.Instantiate(VideoFixture.PrefabPath, HomeLayers.Over(view));
                // With watchVideo set, the second OnConfirm gets past the lock and takes the style
                // shown at that moment. _done must still be false here, or that call would return
                // at once.
                offer.GetComponent<VideoFixture>().callBack = () =>
                {
                    watchVideo = true;
                    foreach (var c in selects) if (c.isVideo) c.SetVideo(false);
                    OnConfirm();
                };
                return;
            }
            _done = true;
            selectIndex = a;
            AudioManger.getInstance().PlaySound("ui_fixture_change", 0);
            _glow?.Kill();
            currImg.color = Color4.White;
            var sparkle = Resources.Instantiate("lizi/particles", current.view.parent);
            if (sparkle != null)
            {
                sparkle.localPosition = current.view.localPosition + new Vector3(0, -50, 0);
                sparkle.AddComponent<AutoDestroy>().time = 2f;
            }
            // Needs the selectIndex assigned above, and comes before the buy button and the
            // listeners so that they find the new choice in the save.
            WriteRecord();
            current.isUnlock = true;
            current.openBuyButton?.Init(current.openBuyButton.index, current);
            // Runs over a copy, so a listener may remove itself while it is being called.
            if (isFromBuyPanel) foreach (var c in onSelectClosed.ToArray()) c();

            if (my_current != null) Wipe();
            else
            {
                current.view.TweenLocalJump(current.view.localPosition, 10, 2, 0.4f);
                // The panel goes at once but the glow stays on the decoration, so it flashes for
                // 0.6 s and then destroys itself without needing the panel.
                var glow = currLight;
                Tween.Sequence(glow)
                    .Append(glow.TweenFade(0.8f, 0.3f))
                    .Append(glow.TweenFade(0f, 0.3f))
                    .AppendCallback(() => { if (!glow.view.destroyed) glow.view.Destroy(); });
                view.Destroy();
            }
        }

        void WriteRecord()
        {
            var p = SaveManager.Instance.GetGameProgress();
            var room = HomeProgress.RoomRecord(p, p.selectLevel, p.selectRoom);
            var name = current.selfStep.stepName;
            // Replaces the step's whole record; without a room record nothing is saved.
            if (room != null) room.steps[name] = new StepData { isUnlock = true, selectIndex = selectIndex, watchVideo = watchVideo, stepName = name };
        }

        /// <summary>The new style sweeps in from the left over the old one in about a second.</summary>
        void Wipe()
        {
            var before = my_current;
            var beforeImg = before.GetComponent<Image>();
            before.SetActive(true);
            // The old picture goes on top and is cut away from the left as the new one shows.
            before.SetSiblingIndex(current.view.GetSiblingIndex() + 1);
            // The new picture fills from the left and the old one from the right, so amounts that
            // add up to 1, such as 0.25 and 0.75, meet at a single edge.
            currImg.type = ImageType.Filled; currImg.fillMethod = FillMethod.Horizontal; currImg.fillOrigin = 0;
            beforeImg.type = ImageType.Filled; beforeImg.fillMethod = FillMethod.Horizontal; beforeImg.fillOrigin = 1;
            fillnum = 0;
            currImg.fillAmount = fillnum / WipeSteps;
            beforeImg.fillAmount = 1;
            currLight.view.Destroy();
            // The wipe runs on the decoration so that it goes on while the picker is hidden.
            var deco = current;
            var wipe = deco.view.AddComponent<SurfaceWipe>();
            wipe.Run(currImg, beforeImg);
            // Hidden rather than destroyed, so OnDestroy and its SHOW_MAIN_BTN wait until the wipe
            // is over.
            view.SetActive(false);
            // 60 steps of 1/60 s take 1 s, which leaves 0.02 s before the old picture is removed.
            Tween.DelayedCall(1.02f, () =>
            {
                if (!before.destroyed) before.Destroy();
                if (!view.destroyed) view.Destroy();
            }, deco.view);
        }

        public void OnPointerClick(PointerEventData e)
        {
            if (isShow || isFromBuyPanel || _done) return;
            _done = true;
            AudioManger.getInstance().PlaySound("button3", 0);
            _glow?.Kill();
            currImg.color = Color4.White;
            // Taps never touched selectIndex, so this brings back the style the picker opened
            // with, and WriteRecord stores that same one.
            ShowStyle(selectIndex);
            WriteRecord();
            current.openBuyButton?.Init(current.openBuyButton.index, current);
            if (!currLight.view.destroyed) currLight.view.Destroy();
            if (my_current != null && !my_current.destroyed) my_current.Destroy();
            view.Destroy();
        }

        protected override void OnDestroy()
        {
            EventMgr.Instance.RemoveEventListener(EventType.ON_SELECT_TOGGLE_CLICK, OnToggleClick);
            _glow?.Kill();
            // Covers a panel destroyed before any choice, whose glow would otherwise stay on the
            // decoration. After a choice the glow is left alone to finish its flash.
            if (currLight != null && !currLight.view.destroyed && !_done) currLight.view.Destroy();
            if (!isFromBuyPanel) EventMgr.Instance.TriggerEvent(EventType.SHOW_MAIN_BTN, null);
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var root = new View("SelectPanel") { stretch = true };
            var backdrop = root.AddComponent<Image>();
            // Almost clear, yet it stretches over the whole panel, so taps beside the board have
            // something to land on.
            backdrop.color = new Color4(0, 0, 0, 0.01f);
            var selectRoot = new View("selectRoot", root) { stretch = true };
            var board = new View("bg_banzi", selectRoot) { size = new Vector2(200, 160) };
            var b = board.AddComponent<Image>();
            b.sprite = Resources.LoadSprite("ui/panel"); b.type = ImageType.Sliced;
            board.AddComponent<ClickSink>();
            var bar = new View("selectBar", selectRoot) { size = new Vector2(CellSize, CellSize) };
            SelectToggle.BuildCell(bar, 0);
            var pointer = UiKit.Picture(selectRoot, "jiantou", "ui/arrow_right", Vector2.Zero, new Vector2(56, 56));
            pointer.raycastTarget = false; pointer.color = UiKit.Cream;
            var ok = UiKit.Picture(selectRoot, "btn_OK", "ui/btn_green", Vector2.Zero, new Vector2(110, 100));
            ok.type = ImageType.Sliced;
            var icon = UiKit.Picture(ok.view, "icon", "ui/icon_check", new Vector2(0, 4), new Vector2(60, 60));
            icon.raycastTarget = false;
            ok.view.AddComponent<Button>();
            // Added last, because Awake looks up these children by name.
            root.AddComponent<SelectPanel>();
            return root;
        }

        /// <summary>Sparkles where a decoration took its new style.</summary>
        [Prefab("lizi/particles")]
        static View Sparkles()
        {
            var v = new View("particles");
            var tints = new[] { Color4.Hex("#FFE27A"), Color4.White, Color4.Hex("#FFC7DD") };
            for (int i = 0; i < 10; i++)
            {
                // Ten directions 36 degrees apart, all turned by 0.3 rad. The reach alternates
                // between 150 and 100, and each move is raised by 40.
                float a = i * MathF.PI * 2 / 10 + 0.3f;
                float reach = i % 2 == 0 ? 150 : 100;
                var s = UiKit.Picture(v, "sparkle" + i, "ui/sparkle", Vector2.Zero, new Vector2(i % 3 == 0 ? 44 : 30, i % 3 == 0 ? 44 : 30));
                s.raycastTarget = false; s.color = tints[i % 3];
                s.view.TweenMoveBy(new Vector3(MathF.Cos(a) * reach, MathF.Sin(a) * reach + 40, 0), 0.7f).SetEase(Ease.OutCubic);
                s.view.TweenRotateBy(i % 2 == 0 ? 160 : -160, 0.8f);
                // Faded out at 0.9 s, the end of the longest tween here and well inside the 2 s
                // that OnConfirm gives AutoDestroy.
                s.TweenFade(0f, 0.4f).SetDelay(0.5f);
            }
            return v;
        }
    }
}
