/*
 * Turns pointer, wheel and keyboard input into widget state and callbacks for buttons, toggles,
 * scrolled areas, text fields and pick lists. A handler changes the widget's private state, the
 * change is pushed to the views, and a UiEvent then tells the listeners. The value setters of
 * Toggle, InputField and Dropdown refresh the views even when nothing changed, but raise their
 * event only on a real change. Toggles affect each other through their ToggleGroup, and text
 * fields through one shared focus slot. Scrolling inertia and typing run in Update.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>A list of callbacks, called in the order added.</summary>
    public sealed class UiEvent
    {
        /// <summary>
        /// The same callback may be added twice and is then called twice; RemoveListener takes out
        /// one entry at a time.
        /// </summary>
        readonly List<Action> _calls = new List<Action>();
        public void AddListener(Action a) => _calls.Add(a);
        public void RemoveListener(Action a) => _calls.Remove(a);
        public void RemoveAllListeners() => _calls.Clear();
        public int Count => _calls.Count;
        /// <summary>
        /// Runs over a copy, so listeners may add or remove callbacks. Such changes count from the
        /// next Invoke: one removed during the round is still called in it. An exception from a
        /// callback stops the rest.
        /// </summary>
        public void Invoke() { foreach (var c in _calls.ToArray()) c(); }
    }

    public sealed class UiEvent<T>
    {
        readonly List<Action<T>> _calls = new List<Action<T>>();
        public void AddListener(Action<T> a) => _calls.Add(a);
        public void RemoveListener(Action<T> a) => _calls.Remove(a);
        public void RemoveAllListeners() => _calls.Clear();
        /// <summary>
        /// Iterates over a copy for the same reason as the event without a value.
        /// </summary>
        public void Invoke(T v) { foreach (var c in _calls.ToArray()) c(v); }
    }

    static class Interactivity
    {
        /// <summary>False when a canvas group above says the sub-tree is not interactable.</summary>
        public static bool GroupsAllow(View v)
        {
            // Starts at the view itself and goes up, so the nearest group is asked first.
            for (var p = v; p != null; p = p.parent)
            {
                var g = p.GetComponent<CanvasGroup>();
                if (g == null) continue;
                if (!g.interactable) return false;
                // Comes after the group's own flag is tested: such a group can still block its
                // sub-tree, but a blocking group further up no longer matters.
                if (g.ignoreParentGroups) break;
            }
            return true;
        }
    }

    /// <summary>A clickable view. Pressing shrinks it slightly, so every tap is answered.</summary>
    public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly UiEvent onClick = new UiEvent();
        public bool interactable = true;
        /// <summary>Scale while held down, relative to the scale before the press.</summary>
        public float pressScale = 0.94f;
        /// <summary>
        /// _restScale has meaning only while _pressed is true.
        /// </summary>
        Vector3 _restScale; bool _pressed;

        public bool IsInteractable() => interactable && isActiveAndEnabled && Interactivity.GroupsAllow(view);

        public void OnPointerDown(PointerEventData e)
        {
            // A second press while held must not store the shrunken scale as the rest scale, or
            // Release would leave the button at 0.94 of its size.
            if (!IsInteractable() || _pressed) return;
            _pressed = true;
            _restScale = view.localScale;
            view.localScale = _restScale * pressScale;
        }

        /// <summary>
        /// Does not ask IsInteractable, so a button switched off while held still gets its scale
        /// back.
        /// </summary>
        public void OnPointerUp(PointerEventData e) => Release();

        void Release()
        {
            if (!_pressed) return;
            _pressed = false;
            view.localScale = _restScale;
        }

        public void OnPointerClick(PointerEventData e)
        {
            // Asked again, since the button or a group above may have been switched off after the
            // press.
            if (!IsInteractable()) return;
            onClick.Invoke();
        }

        /// <summary>Acts as if clicked (tests, keyboard).</summary>
        public void Click() { if (IsInteractable()) onClick.Invoke(); }

        /// <summary>
        /// Restores the scale of a button disabled while held, without waiting for a pointer-up.
        /// </summary>
        protected override void OnDisable() => Release();
    }

    /// <summary>An on/off switch, optionally one of a group of which only one is on.</summary>
    public sealed class Toggle : Behaviour, IPointerClickHandler
    {
        bool _isOn;
        /// <summary>
        /// Awake registers with this group, so set it before then; a toggle that is not registered
        /// is not switched off when another comes on.
        /// </summary>
        public ToggleGroup group;
        public bool interactable = true;
        /// <summary>Shown while on (a check mark), hidden while off.</summary>
        public View graphic;
        public readonly UiEvent<bool> onValueChanged = new UiEvent<bool>();

        public bool isOn
        {
            get => _isOn;
            set => Set(value, true);
        }

        /// <summary>
        /// Silences this toggle only: others in the group that go off because of it still raise
        /// their events.
        /// </summary>
        public void SetIsOnWithoutNotify(bool v) => Set(v, false);

        void Set(bool value, bool notify)
        {
            // The graphic is still brought in line, in case it was changed or assigned from
            // outside.
            if (_isOn == value) { Refresh(); return; }
            // In a group that does not allow all off, the toggle that is on refuses to go off; it
            // changes only when another comes on.
            if (!value && group != null && !group.allowSwitchOff && group.ActiveOne() == this) { Refresh(); return; }
            _isOn = value;
            // Runs before this toggle's own event, so when B replaces A, the listeners hear A's
            // false first and then B's true.
            if (value && group != null) group.TurnOthersOff(this);
            Refresh();
            if (notify) onValueChanged.Invoke(value);
        }

        void Refresh() { graphic?.SetActive(_isOn); }

        /// <summary>Another toggle of the group came on: this one goes off and says so.</summary>
        internal void SwitchedOffByGroup() { _isOn = false; Refresh(); onValueChanged.Invoke(false); }

        protected override void Awake()
        {
            // Joining does not look at which toggles are already on.
            group?.Register(this);
            Refresh();
        }

        public void OnPointerClick(PointerEventData e)
        {
            if (!interactable || !Interactivity.GroupsAllow(view)) return;
            // Goes through the setter, so a click on the only active toggle of a strict group
            // leaves it on.
            isOn = !isOn;
        }
    }

    public sealed class ToggleGroup : Behaviour
    {
        /// <summary>
        /// While false, the active toggle cannot be switched off through isOn or by a click.
        /// </summary>
        public bool allowSwitchOff;
        readonly List<Toggle> _toggles = new List<Toggle>();
        internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
        /// <summary>
        /// The first one on, in the order registered, or null when all are off.
        /// </summary>
        internal Toggle ActiveOne() { foreach (var t in _toggles) if (t.isOn) return t; return null; }
        internal void TurnOthersOff(Toggle on)
        {
            // At this point both the old and the new toggle are on, and ActiveOne may return the
            // old one, which makes Set refuse to turn it off. SwitchedOffByGroup writes the state
            // directly and so passes that guard. The copy lets listeners register toggles
            // meanwhile.
            foreach (var t in _toggles.ToArray()) if (t != on && t.isOn) t.SwitchedOffByGroup();
        }
        public IReadOnlyList<Toggle> toggles => _toggles;
    }

    /// <summary>
    /// A scrolled area: its content view moves inside the viewport (this view, which clips).
    /// normalizedPosition is 0..1 on each axis: x 0 = left edge shown, y 1 = top edge shown.
    /// </summary>
    public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public View content;
        public bool horizontal = true, vertical = true;
        /// <summary>
        /// The share of speed left after one second of gliding: at 0.135, a speed of 1000 falls to
        /// 135.
        /// </summary>
        public float decelerationRate = 0.135f;
        public bool inertia = true;
        public float scrollSensitivity = 60f;
        public readonly UiEvent<Vector2> onValueChanged = new UiEvent<Vector2>();
        /// <summary>
        /// In this view's local units per second; set by dragging and used up by Update.
        /// </summary>
        Vector2 _velocity; bool _dragging;

        /// <summary>
        /// How far the content can travel on each axis, never negative: a 300 x 400 viewport with
        /// 300 x 1000 content gives (0, 600).
        /// </summary>
        Vector2 Slack
        {
            get
            {
                if (content == null) return Vector2.Zero;
                var vs = view.rectSize; var cs = content.rectSize;
                return new Vector2(Math.Max(0, cs.X - vs.X), Math.Max(0, cs.Y - vs.Y));
            }
        }

        /// <summary>Content offset that shows its left and top edges.</summary>
        Vector2 Origin
        {
            get
            {
                var vr = view.rect; var cs = content.rectSize;
                // content pivot-relative position that puts content's top-left at viewport's top-left
                float x = vr.x + content.pivot.X * cs.X;
                // With both pivots centred, a viewport 400 high and content 1000 high, this is 200
                // - 0.5 * 1000 = -300. Adding the slack of 600 gives 300, where the bottom edge
                // shows.
                float y = vr.yMax - (1 - content.pivot.Y) * cs.Y;
                return new Vector2(x, y);
            }
        }

        public Vector2 normalizedPosition
        {
            get
            {
                if (content == null) return Vector2.Zero;
                var s = Slack; var o = Origin; var p = new Vector2(content.localPosition.X, content.localPosition.Y);
                // Content moves left as the value grows, so X is measured down from the origin.
                // Without slack the result is 0, the left edge.
                float nx = s.X <= 0 ? 0 : Math.Clamp((o.X - p.X) / s.X, 0, 1);
                // Content moves up to show its lower part, so Y falls from 1: with origin -300 and
                // slack 600, a content Y of 0 gives 1 - 300 / 600 = 0.5. Without slack the result
                // is 1, the top.
                float ny = s.Y <= 0 ? 1 : Math.Clamp(1 - (p.Y - o.Y) / s.Y, 0, 1);
                return new Vector2(nx, ny);
            }
            set
            {
                if (content == null) return;
                var s = Slack; var o = Origin;
                var lp = content.localPosition;
                // content placement is expressed relative to the viewport's centre anchor
                content.anchor = new Vector2(0.5f, 0.5f);
                // An axis closed to dragging can still be set from code if it has slack; it is
                // left alone only when it is closed and has none.
                if (horizontal || s.X > 0) lp.X = o.X - Math.Clamp(value.X, 0, 1) * s.X;
                if (vertical || s.Y > 0) lp.Y = o.Y + (1 - Math.Clamp(value.Y, 0, 1)) * s.Y;
                content.localPosition = lp;
                // Sends the position read back after clamping, and does so even when nothing
                // moved.
                onValueChanged.Invoke(normalizedPosition);
            }
        }

        /// <summary>
        /// Passes the other axis through unchanged, so one assignment raises one event.
        /// </summary>
        public float horizontalNormalizedPosition { get => normalizedPosition.X; set => normalizedPosition = new Vector2(value, normalizedPosition.Y); }
        public float verticalNormalizedPosition { get => normalizedPosition.Y; set => normalizedPosition = new Vector2(normalizedPosition.X, value); }

        public void OnBeginDrag(PointerEventData e) { _dragging = true; _velocity = Vector2.Zero; }

        public void OnDrag(PointerEventData e)
        {
            if (content == null) return;
            // Turns the pointer's movement into this view's units, using the X scale for both
            // axes. The floor keeps a zero scale from dividing by zero.
            var d = e.delta / Math.Max(1e-5f, view.lossyScale.X);
            MoveBy(d);
            // The floor keeps a frame of zero length from giving an infinite speed.
            float dt = Math.Max(1e-4f, Time.unscaledDeltaTime);
            _velocity = d / dt;
        }

        /// <summary>
        /// The speed of the last drag step is kept, and Update starts gliding with it.
        /// </summary>
        public void OnEndDrag(PointerEventData e) { _dragging = false; }

        public void OnScroll(PointerEventData e, float wheel)
        {
            // A positive wheel value moves the content down, towards its top edge. The horizontal
            // axis gets the wheel only when vertical is off.
            if (vertical) MoveBy(new Vector2(0, -wheel * scrollSensitivity));
            else if (horizontal) MoveBy(new Vector2(wheel * scrollSensitivity, 0));
        }

        void MoveBy(Vector2 d)
        {
            if (content == null) return;
            if (!horizontal) d.X = 0;
            if (!vertical) d.Y = 0;
            var s = Slack; var o = Origin;
            var lp = content.localPosition;
            // X runs from origin minus slack up to origin, and Y from origin up to origin plus
            // slack. With no slack both limits meet and the content is pinned to its left or top
            // edge.
            lp.X = Math.Clamp(lp.X + d.X, o.X - s.X, o.X);
            lp.Y = Math.Clamp(lp.Y + d.Y, o.Y, o.Y + s.Y);
            content.localPosition = lp;
            onValueChanged.Invoke(normalizedPosition);
        }

        protected override void Update()
        {
            // A speed under one unit per second counts as stopped.
            if (_dragging || !inertia || _velocity.LengthSquared() < 1f) return;
            float dt = Time.unscaledDeltaTime;
            MoveBy(_velocity * dt);
            // Raising to the power of the frame time makes the slowdown independent of frame rate:
            // two half-second steps leave the same share as a single one-second step.
            _velocity *= MathF.Pow(decelerationRate, dt);
        }

        /// <summary>
        /// Ends a glide at once; a drag in progress sets a new speed at its next step.
        /// </summary>
        public void StopMovement() => _velocity = Vector2.Zero;
    }

    /// <summary>A one-line text entry (the level editor). Click to focus; type; Enter ends the edit.</summary>
    public sealed class InputField : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// Never null, and written only after Filter, so it keeps to the content type and limit in
        /// force when it was set.
        /// </summary>
        string _text = "";
        public Text textComponent;
        public Text placeholder;
        /// <summary>
        /// Zero or less means no limit.
        /// </summary>
        public int characterLimit;
        public enum ContentType { Standard, IntegerNumber, DecimalNumber }
        public ContentType contentType = ContentType.Standard;
        public bool interactable = true;
        public readonly UiEvent<string> onValueChanged = new UiEvent<string>();
        public readonly UiEvent<string> onEndEdit = new UiEvent<string>();
        /// <summary>The field taking the running game's typing, or null.</summary>
        public static InputField focused { get => _focused.Value; private set => _focused.Value = value; }
        static readonly PerCore<InputField> _focused = new PerCore<InputField>();
        public bool isFocused => focused == this;

        public string text
        {
            get => _text;
            // Compares the filtered text, so typing a refused character raises no event. Null is
            // taken as empty.
            set { var v = Filter(value ?? ""); if (v == _text) { Refresh(); return; } _text = v; Refresh(); onValueChanged.Invoke(_text); }
        }

        string Filter(string s)
        {
            var sb = new System.Text.StringBuilder();
            foreach (var ch in s)
            {
                // A minus counts as leading by what has been kept so far: "a-5" gives "-5", while
                // "5-3" gives "53".
                if (contentType == ContentType.IntegerNumber && !(char.IsDigit(ch) || (ch == '-' && sb.Length == 0))) continue;
                // Checks single characters and not the whole number, so "-" or "1.2.3" passes and
                // readers must still handle text that does not parse.
                if (contentType == ContentType.DecimalNumber && !(char.IsDigit(ch) || ch == '.' || (ch == '-' && sb.Length == 0))) continue;
                if (char.IsControl(ch)) continue;
                sb.Append(ch);
            }
            var r = sb.ToString();
            // Cuts after filtering, so dropped characters do not use up the limit.
            if (characterLimit > 0 && r.Length > characterLimit) r = r.Substring(0, characterLimit);
            return r;
        }

        void Refresh()
        {
            if (textComponent != null) textComponent.text = _text;
            if (placeholder != null) placeholder.view.SetActive(_text.Length == 0);
        }

        protected override void Start() => Refresh();

        public void OnPointerClick(PointerEventData e) { if (interactable) Focus(); }

        public void Focus()
        {
            // The previous field raises its onEndEdit before this one takes the focus. Focusing
            // the same field again ends nothing.
            if (focused != null && focused != this) focused.EndEdit();
            focused = this;
        }

        public void EndEdit()
        {
            if (focused != this) return;
            // Focus is cleared before the event, so a listener that disables this field does not
            // end the edit a second time.
            focused = null;
            onEndEdit.Invoke(_text);
        }

        protected override void Update()
        {
            if (!isFocused) return;
            var kb = EngineCore.Require().Keyboard;
            // Typed text goes in before the end keys are looked at, so characters arriving in the
            // same frame as Enter are part of what onEndEdit receives.
            if (kb.typed.Length > 0) text = _text + kb.typed;
            if (kb.GetKeyDown(Keys.Backspace) && _text.Length > 0) text = _text.Substring(0, _text.Length - 1);
            if (kb.GetKeyDown(Keys.Enter) || kb.GetKeyDown(Keys.Tab)) EndEdit();
        }

        /// <summary>
        /// A disabled field gives up the focus and still reports its text.
        /// </summary>
        protected override void OnDisable() { if (isFocused) EndEdit(); }
    }

    /// <summary>A pick-one list (the level editor): click shows the options below it; click one to choose.</summary>
    public sealed class Dropdown : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// May be edited directly, but then keep value within the list and call RefreshShownValue,
        /// since the caption is read at that index.
        /// </summary>
        public readonly List<string> options = new List<string>();
        int _value;
        public Text captionText;
        public bool interactable = true;
        public readonly UiEvent<int> onValueChanged = new UiEvent<int>();
        /// <summary>Height of one option row in the open list.</summary>
        public float itemHeight = 40f;
        /// <summary>
        /// Exists only while the list is open; Show builds it anew from the current options.
        /// </summary>
        View _list;

        public int value
        {
            get => _value;
            set
            {
                // Out-of-range values go to the nearest option: with three options, 7 becomes 2.
                // An empty list gives 0.
                int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
                if (v == _value) { Refresh(); return; }
                _value = v; Refresh(); onValueChanged.Invoke(_value);
            }
        }

        public void SetValueWithoutNotify(int v) { _value = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1); Refresh(); }

        public void AddOptions(IEnumerable<string> items) { options.AddRange(items); Refresh(); }
        /// <summary>
        /// The index is reset without raising onValueChanged.
        /// </summary>
        public void ClearOptions() { options.Clear(); _value = 0; Refresh(); }

        public void RefreshShownValue() => Refresh();

        void Refresh()
        {
            if (captionText != null) captionText.text = options.Count > 0 ? options[_value] : "";
        }

        protected override void Start() => Refresh();

        /// <summary>
        /// The destroyed test matters because the list is a child of this view and can be destroyed
        /// without Hide being called.
        /// </summary>
        public bool isShowing => _list != null && !_list.destroyed;

        public void OnPointerClick(PointerEventData e)
        {
            if (!interactable) return;
            if (isShowing) Hide(); else Show();
        }

        public void Show()
        {
            // Closes a list that is already open, so there is at most one and its rows match the
            // options.
            Hide();
            // The list's top centre is tied to this view's bottom centre, so it hangs below. Three
            // options of height 40 make it 120 high.
            _list = new View("Dropdown List", view) { anchor = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 1), size = new Vector2(view.rectSize.X, itemHeight * options.Count) };
            var bg = _list.AddComponent<Image>();
            bg.color = new Color4(0.98f, 0.95f, 0.88f, 1);
            for (int i = 0; i < options.Count; i++)
            {
                // Each click handler needs its own copy: a for variable is shared by the closures,
                // so all rows would otherwise choose options.Count.
                int index = i;
                // Rows are stacked down from the list's top edge: at height 40, row 2 sits at Y
                // -80.
                var item = new View("Item " + i + ": " + options[i], _list)
                {
                    anchor = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 1),
                    localPosition = new Vector3(0, -i * itemHeight, 0), size = new Vector2(view.rectSize.X, itemHeight),
                };
                var img = item.AddComponent<Image>();
                img.color = i == _value ? new Color4(1f, 0.86f, 0.55f, 1) : new Color4(1, 1, 1, 0.01f);
                // With stretch and a size of zero the label fills the row.
                var label = new View("Item Label", item) { stretch = true };
                var t = label.AddComponent<Text>();
                t.text = options[i]; t.fontSize = itemHeight * 0.55f; t.color = new Color4(0.3f, 0.2f, 0.12f); t.font = FontStyle.Body; t.bold = false;
                var b = item.AddComponent<Button>();
                b.pressScale = 1f;
                // The value is set first, so listeners of onValueChanged run while the list is
                // still open.
                b.onClick.AddListener(() => { value = index; Hide(); });
            }
        }

        public void Hide()
        {
            if (_list != null && !_list.destroyed) _list.Destroy();
            _list = null;
        }
    }
}
