/*
 * Queues raw pointer input and turns it into events on views. The four public input methods only
 * enqueue; nothing reaches a handler until Dispatch drains the queue in arrival order. A press
 * raycasts once and picks its receivers, which stay in _data and _clickTarget until the release,
 * so moves and the release go to the views chosen at the press, wherever the pointer is by then.
 * Wheel input stands apart and finds its own target each time.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine
{
    /// <summary>
    /// One instance serves a whole press and is changed in place between events, so a handler that
    /// needs earlier values must copy them. Each wheel call gets a fresh instance with only the
    /// position set.
    /// </summary>
    public sealed class PointerEventData
    {
        /// <summary>Pointer position in canvas (world) units.</summary>
        public Vector2 position;
        public Vector2 pressPosition;
        /// <summary>
        /// Movement since the previous pointer position, per queued move rather than per frame.
        /// </summary>
        public Vector2 delta;
        public View? pointerPress;
        public View? pointerDrag;
        /// <summary>
        /// The view hit at the press; later moves don't update it.
        /// </summary>
        public View? pointerEnter;
        public bool dragging;
        /// <summary>
        /// Stays 0 when the press hit no view.
        /// </summary>
        public int clickCount;
        public double clickTime;
    }

    public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
    /// <summary>
    /// Sent to the view that took the press, even when the release happens elsewhere.
    /// </summary>
    public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
    public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
    public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
    public interface IDragHandler { void OnDrag(PointerEventData e); }
    public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
    public interface IScrollHandler { void OnScroll(PointerEventData e, float wheel); }

    /// <summary>A graphic that decides itself whether a point hits it (holes, alpha threshold).</summary>
    public interface IRaycastFilter { bool IsRaycastLocationValid(Vector2 world); }

    /// <summary>
    /// Turns raw pointer input (from the window or the test harness) into events on the top-most
    /// view under the pointer that accepts rays. Events go to the nearest view up the tree that
    /// handles them, like the usual UI event systems.
    /// </summary>
    public sealed class PointerInput
    {
        enum Kind { Down, Move, Up, Wheel }
        struct Raw { public Kind kind; public Vector2 canvas; public float wheel; }

        readonly EngineCore _core;
        readonly Queue<Raw> _queue = new Queue<Raw>();
        PointerEventData? _data;
        /// <summary>
        /// Kept apart from pointerPress because the nearest click handler can be a different view
        /// from the nearest down handler.
        /// </summary>
        View? _clickTarget;
        double _lastClickTime = -10; View? _lastClickView; int _clickCount;
        /// <summary>Movement in canvas units before a press becomes a drag.</summary>
        public float dragThreshold = 10f;
        public bool enabled = true;
        public Vector2 pointerPosition { get; private set; }
        /// <summary>
        /// True also for a press that hit nothing, as OnDown creates the data before it looks at
        /// the hit.
        /// </summary>
        public bool isPressed => _data != null;

        public PointerInput(EngineCore core) { _core = core; }

        internal bool HasPending => _queue.Count > 0;

        public void PointerDown(Vector2 canvas) => _queue.Enqueue(new Raw { kind = Kind.Down, canvas = canvas });
        public void PointerMove(Vector2 canvas) => _queue.Enqueue(new Raw { kind = Kind.Move, canvas = canvas });
        public void PointerUp(Vector2 canvas) => _queue.Enqueue(new Raw { kind = Kind.Up, canvas = canvas });
        public void Wheel(Vector2 canvas, float amount) => _queue.Enqueue(new Raw { kind = Kind.Wheel, canvas = canvas, wheel = amount });

        internal void Dispatch()
        {
            while (_queue.Count > 0)
            {
                var r = _queue.Dequeue();
                // Input is still dequeued while disabled, so it is dropped rather than replayed on
                // enabling.
                if (!enabled) continue;
                switch (r.kind)
                {
                    case Kind.Down: OnDown(r.canvas); break;
                    case Kind.Move: OnMove(r.canvas); break;
                    case Kind.Up: OnUp(r.canvas); break;
                    case Kind.Wheel: OnWheel(r.canvas, r.wheel); break;
                }
            }
        }

        void OnDown(Vector2 p)
        {
            pointerPosition = p;
            // A press still open is ended first, so its receivers get their closing events.
            // pointerPosition is already p, so OnUp sends no move for the jump.
            if (_data != null) OnUp(p);
            var hit = Raycast(p);
            _data = new PointerEventData { position = p, pressPosition = p, pointerEnter = hit };
            if (hit == null) return;
            var downTarget = FindHandler<IPointerDownHandler>(hit);
            _clickTarget = FindHandler<IPointerClickHandler>(hit);
            // Without a down handler the click view becomes the press view, so it can still
            // receive OnPointerUp.
            _data.pointerPress = downTarget ?? _clickTarget;
            // A drag handler further up the tree wins over a nearer view that only handles the
            // start of a drag.
            _data.pointerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
            double now = _core.Clock.unscaledTime;
            // Measured from the last completed click to this press: after a click at 5.0 s, a
            // press on the same view at 5.2 s counts 2, one at 5.4 s starts again at 1.
            if (_clickTarget != null && _clickTarget == _lastClickView && now - _lastClickTime < 0.3) _clickCount++;
            else _clickCount = 1;
            _data.clickCount = _clickCount;
            if (downTarget != null) Send<IPointerDownHandler>(downTarget, h => h.OnPointerDown(_data));
        }

        void OnMove(Vector2 p)
        {
            var old = pointerPosition;
            pointerPosition = p;
            if (_data == null) return;
            _data.delta = p - old;
            _data.position = p;
            if (_data.pointerDrag == null) return;
            // With the threshold at 10, a press at (0,0) moved to (6,0) sends nothing; a further
            // move to (12,0) sends OnBeginDrag and then OnDrag with a delta of (6,0).
            if (!_data.dragging && Vector2.Distance(p, _data.pressPosition) >= dragThreshold)
            {
                _data.dragging = true;
                Send<IBeginDragHandler>(_data.pointerDrag, h => h.OnBeginDrag(_data));
            }
            if (_data.dragging) Send<IDragHandler>(_data.pointerDrag, h => h.OnDrag(_data));
        }

        void OnUp(Vector2 p)
        {
            // A release at a new position counts as a move first, so it can itself start a drag
            // and thereby rule out the click.
            if (p != pointerPosition) OnMove(p);
            pointerPosition = p;
            var d = _data;
            // Cleared before any handler runs, so isPressed is already false inside them; the
            // events below use d.
            _data = null;
            if (d == null) return;
            d.position = p;
            if (d.pointerPress != null) Send<IPointerUpHandler>(d.pointerPress, h => h.OnPointerUp(d));
            if (_clickTarget != null && !d.dragging)
            {
                var hit = Raycast(p);
                // Compares click handlers, not hit views, so pressing one child of a button and
                // releasing on another still clicks it.
                if (hit != null && FindHandler<IPointerClickHandler>(hit) == _clickTarget)
                {
                    _lastClickView = _clickTarget;
                    _lastClickTime = _core.Clock.unscaledTime;
                    d.clickTime = _lastClickTime;
                    Send<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(d));
                }
            }
            if (d.dragging && d.pointerDrag != null) Send<IEndDragHandler>(d.pointerDrag, h => h.OnEndDrag(d));
            _clickTarget = null;
        }

        void OnWheel(Vector2 p, float amount)
        {
            var hit = Raycast(p);
            if (hit == null) return;
            var t = FindHandler<IScrollHandler>(hit);
            if (t != null) Send<IScrollHandler>(t, h => h.OnScroll(new PointerEventData { position = p }, amount));
        }

        static View? FindHandler<T>(View hit) where T : class
        {
            // The walk starts at the hit view itself, and behaviours that are not active and
            // enabled are passed over.
            for (var v = hit; v != null; v = v.parent)
                foreach (var b in v.behaviours)
                    if (b is T && b.isActiveAndEnabled) return v;
            return null;
        }

        static void Send<T>(View target, Action<T> call) where T : class
        {
            if (target == null || target.destroyed) return;
            // Loops over a copy so handlers may add or remove behaviours; the enabled test runs
            // just before each call, so one handler can silence a later one.
            foreach (var b in target.behaviours.ToArrayCopy())
                if (b is T h && b.isActiveAndEnabled) call(h);
        }

        /// <summary>Top-most view under the point that takes rays: the persistent layer first,
        /// then the scene; within a tree, later siblings first, children before parents.</summary>
        public View? Raycast(Vector2 canvasPoint)
        {
            View? hit = null;
            var roots = new List<View>(_core.Scenes.Roots);
            for (int i = roots.Count - 1; i >= 0 && hit == null; i--)
                hit = RaycastIn(roots[i], canvasPoint, true, true);
            return hit;
        }

        static View? RaycastIn(View v, Vector2 p, bool groupsBlock, bool parentsOk)
        {
            if (!v.activeSelf || v.destroyed) return null;
            var group = v.GetComponent<Widgets.CanvasGroup>();
            if (group != null)
            {
                // A group that ignores its parents starts afresh: under a non-blocking parent, its
                // own blocksRaycasts of true makes its subtree hittable again.
                if (group.ignoreParentGroups) groupsBlock = group.blocksRaycasts;
                else groupsBlock = groupsBlock && group.blocksRaycasts;
            }
            var mask = v.GetComponent<Widgets.RectMask>();
            // A mask cuts off its whole subtree here. Without one, children are tested even where
            // they lie outside their parent.
            if (mask != null && mask.isActiveAndEnabled && !v.ContainsWorldPoint(p)) return null;
            for (int i = v.childCount - 1; i >= 0; i--)
            {
                var r = RaycastIn(v.GetChild(i), p, groupsBlock, parentsOk);
                if (r != null) return r;
            }
            // Tested only after the children, since a group below may have turned blocking back
            // on.
            if (!groupsBlock) return null;
            foreach (var b in v.behaviours)
            {
                if (b is Widgets.Graphic g && g.isActiveAndEnabled && g.raycastTarget && v.ContainsWorldPoint(p))
                {
                    bool ok = true;
                    // One active filter on the view is enough to reject the point; the search then
                    // goes on to views beneath.
                    foreach (var f in v.behaviours)
                        if (f is IRaycastFilter filter && f.isActiveAndEnabled && !filter.IsRaycastLocationValid(p)) { ok = false; break; }
                    if (ok) return v;
                }
            }
            return null;
        }
    }

    internal static class ListCopy
    {
        public static Behaviour[] ToArrayCopy(this IReadOnlyList<Behaviour> list)
        {
            var a = new Behaviour[list.Count];
            for (int i = 0; i < a.Length; i++) a[i] = list[i];
            return a;
        }
    }
}
