/*
 * Runs the purchase cycle of a room, driven by bus events. Create must come first, since it
 * collects the decorations and makes their restyle buttons; InitMapData then restores the save and
 * fills currentSteps and openBuys. A purchase goes from OnBuyStep through the picker to
 * OnPickerClosed, which parks FollowUp in _action until SET_PROGRESS arrives. FollowUp opens the
 * next steps or, when none is left, starts RoomComplete and then ShowShare. currentSteps and
 * openBuys are matched by index, and differ in length only between a purchase and its FollowUp.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The engine of one open room: restores every decoration from the save, puts a buy button on
    /// each open step, takes a purchase through the style picker and the progress bar, opens the
    /// steps that follow, and runs the room-complete sequence after the last one.
    /// </summary>
    public sealed class StepMgr : Behaviour
    {
        public const string ProgressPrefab = "Prefabs/TopBar_Progress";
        public const string SelectPrefab = SelectPanel.PrefabPath;

        /// <summary>The open room's manager, while there is one.</summary>
        public static StepMgr current { get => _current.Value; set => _current.Value = value; }
        static readonly PerCore<StepMgr> _current = new PerCore<StepMgr>();

        public View selectBtnGrid;
        public View[] initObjs = Array.Empty<View>();
        public List<StepObj> steps = new List<StepObj>();
        public Room currentRoom;
        public RoomData roomData;
        /// <summary>
        /// Restyle buttons, parallel to steps: entry i belongs to steps[i].
        /// </summary>
        public List<OpenBuyButton> stepButtons = new List<OpenBuyButton>();
        public List<Step> currentSteps = new List<Step>();
        public List<OpenBuyButton> openBuys = new List<OpenBuyButton>();
        /// <summary>
        /// True while the buy buttons are switched off through SetOpenBuysActive. The HIDE_MAIN_BTN
        /// and SHOW_MAIN_BTN handlers then act on selectBtnGrid instead of on openBuys.
        /// </summary>
        public bool lookStatus;
        /// <summary>
        /// The follow-up of the purchase in progress, waiting for SET_PROGRESS; null when nothing
        /// is pending.
        /// </summary>
        Action _action;
        public RoomBundle bundle;
        /// <summary>Set once the room-complete sequence has started.</summary>
        public bool completing { get; private set; }

        /// <summary>Builds the restyle buttons and listens; the room's scene calls it once it is built.</summary>
        public void Create(RoomBundle bundle, View selectBtnGrid, View[] initObjs)
        {
            this.bundle = bundle; this.selectBtnGrid = selectBtnGrid; this.initObjs = initObjs;
            currentRoom = bundle.room;
            float fit = Utils.FitScale();
            // One factor for both axes keeps the room's proportions.
            view.localScale = new Vector3(fit, fit, 1);
            steps = view.GetComponentsInChildren<StepObj>(true);
            stepButtons = new List<OpenBuyButton>();
            for (int i = 0; i < steps.Count; i++)
            {
                var b = Resources.Instantiate(OpenBuyButton.PrefabPath, selectBtnGrid);
                b.localPosition = steps[i].ButtonLocalPosition;
                var btn = b.GetComponent<OpenBuyButton>();
                btn.Init(i, steps[i]);
                stepButtons.Add(btn);
                steps[i].openBuyButton = btn;
            }
            currentSteps = new List<Step>();
            StepObj.isTouch = true;
            current = this;
            var bus = EventMgr.Instance;
            // Each listener added here has its counterpart in OnDestroy; a new one needs both, or
            // the bus would go on calling a destroyed manager.
            bus.AddEventListener(EventType.ON_BUY_STEP, OnBuyStep);
            bus.AddEventListener(EventType.HIDE_MAIN_BTN, OnHideMainBtn);
            bus.AddEventListener(EventType.SHOW_MAIN_BTN, OnShowMainBtn);
            bus.AddEventListener(EventType.SET_PROGRESS, OnSetProgress);
            bus.AddEventListener(EventType.REWARD_GIFTBOX, OnRewardGiftBox);
        }

        protected override void OnDestroy()
        {
            var bus = EventMgr.Instance;
            bus.RemoveEventListener(EventType.ON_BUY_STEP, OnBuyStep);
            bus.RemoveEventListener(EventType.HIDE_MAIN_BTN, OnHideMainBtn);
            bus.RemoveEventListener(EventType.SHOW_MAIN_BTN, OnShowMainBtn);
            bus.RemoveEventListener(EventType.SET_PROGRESS, OnSetProgress);
            bus.RemoveEventListener(EventType.REWARD_GIFTBOX, OnRewardGiftBox);
            // Cleared only if it still points here, so a manager created before this one is
            // destroyed keeps its place.
            if (current == this) current = null;
        }

        /// <summary>Restores the decorations from the save (making the records a new room needs) and places the buy buttons.</summary>
        public void InitMapData(int levelIndex, int roomIndex)
        {
            var names = new List<string>();
            foreach (var s in steps) names.Add(s.selfStep.stepName);
            // The names of all decorations are passed in because the loop below indexes
            // roomData.steps by name and relies on finding a record for each.
            roomData = HomeProgress.EnsureRoomRecord(SaveManager.Instance.SaveData, levelIndex, roomIndex, names);
            for (int i = 0; i < steps.Count; i++)
            {
                var deco = steps[i];
                var record = roomData.steps[deco.selfStep.stepName];
                deco.isUnlock = record.isUnlock;
                stepButtons[i].Init(i, deco);
                if (deco.isUnlock)
                {
                    // The valid range is 0 to rewards.Length - 1. With three rewards a saved 2 is
                    // kept, while 3 or -1 shows style 0; the saved record itself is not changed
                    // here.
                    int k = record.selectIndex;
                    // Content may have lost a style since the save was made: the first one stands in.
                    if (k < 0 || k >= deco.selfStep.rewards.Length) k = 0;
                    deco.ShowStyle(k);
                }
                deco.view.SetActive(deco.isUnlock);
                stepButtons[i].SetReflesh();
            }
            foreach (var o in initObjs) o?.SetActive(true);
            currentSteps.Clear();
            // Needs roomData, so it can only run after the records have been ensured above.
            FindOpenSteps(currentRoom.startSteps, currentSteps);
            openBuys = new List<OpenBuyButton>();
            for (int k = 0; k < currentSteps.Count; k++)
            {
                var deco = FindStepObj(currentSteps[k]);
                var b = NewBuyButton(deco);
                openBuys.Add(b);
                b.view.localScale = new Vector3(0, 0, 1);
                b.view.TweenScale(Vector3.One, 0.5f);
                // k is the button's place in both lists, the same position OnBuyStep expects in
                // BuyData.index.
                b.Init(k, currentSteps[k], DecoWidth(deco), DecoHeight(deco));
            }
        }

        /// <summary>
        /// Bought is read from the save record, not from StepObj.isUnlock, and a step without a
        /// record counts as unbought. If A is bought and leads to B and C, and D is an unbought
        /// root after A, the result is B, C, D.
        /// </summary>
        void FindOpenSteps(IList<Step> roots, List<Step> into) =>
            StepForest.FindOpenSteps(roots, s => roomData.steps.TryGetValue(s.stepName, out var d) && d.isUnlock, into);

        /// <summary>
        /// With no decoration the button stays where the prefab puts it.
        /// </summary>
        OpenBuyButton NewBuyButton(StepObj deco)
        {
            var v = Resources.Instantiate(OpenBuyButton.PrefabPath, view);
            if (deco != null) v.localPosition = deco.ButtonLocalPosition;
            return v.GetComponent<OpenBuyButton>();
        }

        /// <summary>
        /// A missing decoration gives size 0, so callers can pass on a null from FindStepObj.
        /// </summary>
        static float DecoWidth(StepObj d) => d == null ? 0 : d.view.rectSize.X;
        static float DecoHeight(StepObj d) => d == null ? 0 : d.view.rectSize.Y;

        /// <summary>
        /// Matches by stepName, not by reference, and returns the first hit. A miss is logged and
        /// returns null, which callers have to handle.
        /// </summary>
        public StepObj FindStepObj(Step step)
        {
            foreach (var s in steps) if (s.selfStep.stepName == step.stepName) return s;
            Log.Error("can not Find StepObj");
            return null;
        }

        public void SetSelectBtnsActive(bool active) => selectBtnGrid.SetActive(active);

        /// <summary>
        /// Switches the buy buttons and the touch on decorations together, and records the opposite
        /// in lookStatus. The restyle grid is left alone; SetSelectBtnsActive handles that.
        /// </summary>
        public void SetOpenBuysActive(bool active)
        {
            foreach (var b in openBuys) b.view.SetActive(active);
            foreach (var s in steps) s.touchEnable = active;
            lookStatus = !active;
        }

        // ------------------------------------------------------------ a purchase

        void OnBuyStep(object info)
        {
            // A payload of another type, or an index outside currentSteps, is dropped before
            // anything changes.
            if (!(info is BuyData data) || data.index < 0 || data.index >= currentSteps.Count) return;
            int index = data.index;
            var step = currentSteps[index];
            var deco = FindStepObj(step);
            if (deco == null) return;
            deco.isUnlock = true;
            deco.view.SetActive(true);
            // From here until FollowUp, currentSteps is one entry shorter than openBuys. Buying
            // index 1 of three leaves two steps but three buttons, so the index is carried along
            // to close the gap at the same place.
            currentSteps.RemoveAt(index);
            var openBuy = openBuys[index];
            openBuy.view.SetActive(false);
            var picker = SelectPanel.Open(deco, HomeLayers.Over(view), true, deco.ButtonPosition, data.count);
            // Step, index and button are captured because currentSteps no longer holds the step
            // when the picker closes.
            picker.AddOnSelectClosedListener(() => OnPickerClosed(step, index, openBuy));
        }

        void OnPickerClosed(Step step, int index, OpenBuyButton openBuy)
        {
            foreach (var b in openBuys) b.SetEnoughCost();
            foreach (var b in stepButtons) b.SetReflesh();
            var bar = Resources.Instantiate(ProgressPrefab, HomeLayers.Over(view));
            // Stored before Next is called, so it is in place even if SET_PROGRESS is raised from
            // inside that call.
            _action = () => FollowUp(step, index, openBuy);
            bar?.GetComponent<ProgressBar>()?.Next();
        }

        void OnRewardGiftBox(object info)
        {
            // A payload that is not an int falls back to kind 0.
            int kind = info is int k ? k : 0;
            var gift = Resources.Instantiate(GiftReward.PrefabPath, HomeLayers.Over(view));
            gift?.GetComponent<GiftReward>()?.Init(kind);
        }

        void OnSetProgress(object info)
        {
            // Raised before the follow-up runs, so FollowUp has the last word on the bought step's
            // button.
            EventMgr.Instance.TriggerEvent(EventType.SHOW_MAIN_BTN, null);
            var a = _action;
            // Cleared before the call, so a second SET_PROGRESS does nothing and an action stored
            // during the call is not wiped.
            _action = null;
            a?.Invoke();
        }

        /// <summary>The steps after the bought one open; the room is complete when none is left.</summary>
        void FollowUp(Step step, int index, OpenBuyButton openBuy)
        {
            // The open steps below the bought one (a next step bought already, after a content
            // update, passes its turn to those after it).
            var next = new List<Step>();
            // The search starts below the bought step, so that step's own save record plays no
            // part.
            FindOpenSteps(step.nextArr, next);
            if (next.Count > 0)
            {
                for (int j = 0; j < next.Count; j++)
                {
                    var deco = FindStepObj(next[j]);
                    if (j == 0)
                    {
                        // The first next step takes over the bought one's button and index, so the
                        // other buttons keep their numbers. With A, B, C open, buying B that leads
                        // to D and E gives A, D, C and then A, D, C, E, where E is index 3.
                        currentSteps.Insert(index, next[j]);
                        if (deco != null) openBuy.view.localPosition = deco.ButtonLocalPosition;
                        Utils.popScale(openBuy.view, 0, 1);
                        openBuy.Init(index, next[j], DecoWidth(deco), DecoHeight(deco));
                    }
                    else
                    {
                        currentSteps.Add(next[j]);
                        var b = NewBuyButton(deco);
                        openBuys.Add(b);
                        Utils.popScale(b.view, 0, 1);
                        b.Init(currentSteps.Count - 1, next[j], DecoWidth(deco), DecoHeight(deco));
                    }
                }
                // OnBuyStep hid this button; it returns only if the buy buttons are not switched
                // off.
                openBuy.view.SetActive(!lookStatus);
            }
            else
            {
                // currentSteps lost its entry in OnBuyStep, so removing the button at the same
                // index makes the lists match again.
                openBuys.RemoveAt(index);
                openBuy.view.Destroy();
                if (currentSteps.Count == 0)
                {
                    MainPanel.mainPanel?.SetShield(true);
                    Log.Info("通关");
                    // Set before the delay, so the completion can already be seen while
                    // RoomComplete is waiting. The return below means the last step raises no
                    // COMPLETE_STEP_GUIDE.
                    completing = true;
                    Invoke(RoomComplete, 1f);
                    return;
                }
                // Removal shifts the later entries down, so the buttons are renumbered. After
                // buying B of A, B, C, the button for C goes from 2 to 1; its old 2 would fail the
                // range check in OnBuyStep.
                for (int k = 0; k < openBuys.Count; k++) openBuys[k].Init(k, currentSteps[k]);
            }
            EventMgr.Instance.TriggerEvent(EventType.COMPLETE_STEP_GUIDE, step);
        }

        // ------------------------------------------------------------ buttons hidden while a picker is open

        void OnHideMainBtn(object info)
        {
            if (lookStatus) selectBtnGrid.SetActive(false);
            else foreach (var b in openBuys) b.view.SetActive(false);
        }

        void OnShowMainBtn(object info)
        {
            if (lookStatus) { selectBtnGrid.SetActive(true); return; }
            foreach (var b in openBuys)
            {
                b.view.SetActive(true);
                Utils.popScale(b.view, 0, 1);
            }
        }

        // ------------------------------------------------------------ room complete

        void RoomComplete()
        {
            MainPanel.mainPanel?.HideAll();
            // A tall window shows only a slice of the room: the finished room is seen whole.
            RoomPan.ShowWholeRoom(true);
            AudioManger.getInstance().PlaySound("ui_room_complete", 0);
            for (int i = 0; i < steps.Count; i++)
            {
                var img = steps[i].image;
                // Made transparent at once, then faded in one after another: each fade lasts 0.3
                // and starts 0.3 after the one before, so it begins as the previous ends.
                img.color = new Color4(1, 1, 1, 0);
                img.TweenFade(1f, 0.3f).SetDelay(0.3f * i);
            }
            var p = SaveManager.Instance.GetGameProgress();
            string room = "room_" + p.selectLevel + "_" + p.selectRoom;
            AnalyticsService.Event("complete_room", room, Global.curLevel);
            AnalyticsService.Event("room", room, 0);
            // Waits for all the fades plus 1: with five decorations they end at 1.5 and the share
            // sequence starts at 2.5.
            Invoke(() => StartCoroutine(ShowShare()), 0.3f * steps.Count + 1f);
        }

        IEnumerator ShowShare()
        {
            AudioManger.getInstance().PlaySound("ui_screen", 0);
            yield return null;
            // Captured before the share view opens, which keeps that view out of the picture.
            // Without a current RoomPan the capture receives null.
            var picture = Utils.CaptureScreenshot(RoomPan.current?.WholeRoomPixels());
            yield return null;
            var parent = HomeLayers.Over(view);
            if (!Resources.HasPrefab(ShareCapture.PrefabPath))
            {
                // Without the share view the room change follows at once.
                Log.Info("share view not built; on to the next room");
                EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_ROOM, null);
                yield break;
            }
            // The share view raises ON_NEXT_ROOM once, whichever way it closes.
            ShareCapture.Open(parent, picture);
        }
    }

    /// <summary>A tap on the room itself, outside every control, cancels what the step buttons had open.</summary>
    public sealed class RoomBackdrop : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// The event carries no payload, so listeners learn that the room was tapped but not where.
        /// </summary>
        public void OnPointerClick(PointerEventData e) => EventMgr.Instance.TriggerEvent(EventType.ON_STEPBTN_CANCEL, null);
    }
}
