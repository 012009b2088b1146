/*
 * Moves the content view within this view by drag, wheel, inertia or a set normalized position.
 * Slack is how far the content overhangs on each axis and Origin is the position showing its
 * top-left corner; every move is limited to the range these two span. Dragging and the wheel go
 * through MoveBy, and a drag also records a velocity that Update keeps applying after release.
 * Each move, and each set position, ends by notifying listeners with the normalized position.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>
    /// A scrolled area: its content view moves inside the viewport (this view, which clips).
    /// normalizedPosition is 0..1 on each axis: x 0 = left edge shown, y 1 = top edge shown.
    /// </summary>
    public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public View? content;
        public bool horizontal = true, vertical = true;
        public float decelerationRate = 0.135f;
        public bool inertia = true;
        public float scrollSensitivity = 60f;
        public readonly UiEvent<Vector2> onValueChanged = new UiEvent<Vector2>();
        Vector2 _velocity; bool _dragging;

        Vector2 Slack
        {
            get
            {
                if (content == null) return Vector2.Zero;
                var vs = view.rectSize; var cs = content.rectSize;
                // Content smaller than the viewport gives zero, not a negative range, which leaves
                // it pinned to the top left.
                return new Vector2(Math.Max(0, cs.X - vs.X), Math.Max(0, cs.Y - vs.Y));
            }
        }

        /// <summary>Content offset that shows its left and top edges.</summary>
        Vector2 Origin
        {
            get
            {
                var vr = view.rect; var cs = content!.rectSize;
                // content pivot-relative position that puts content's top-left at viewport's top-left
                float x = vr.x + content.pivot.X * cs.X;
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
                // An axis with nothing to scroll reports its start, 0 for left and 1 for top,
                // which also avoids dividing by zero.
                float nx = s.X <= 0 ? 0 : Math.Clamp((o.X - p.X) / s.X, 0, 1);
                // Y runs the other way from the offset: with a slack of 200, content raised 50
                // above the origin gives 1 - 50 / 200 = 0.75.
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
                // A disabled axis can still be placed from code if the content overhangs on it;
                // the flags fully block only MoveBy.
                if (horizontal || s.X > 0) lp.X = o.X - Math.Clamp(value.X, 0, 1) * s.X;
                if (vertical || s.Y > 0) lp.Y = o.Y + (1 - Math.Clamp(value.Y, 0, 1)) * s.Y;
                content.localPosition = lp;
                onValueChanged.Invoke(normalizedPosition);
            }
        }

        public float horizontalNormalizedPosition { get => normalizedPosition.X; set => normalizedPosition = new Vector2(value, normalizedPosition.Y); }
        public float verticalNormalizedPosition { get => normalizedPosition.Y; set => normalizedPosition = new Vector2(normalizedPosition.X, value); }

        public void OnBeginDrag(PointerEventData e) { _dragging = true; _velocity = Vector2.Zero; }

        public void OnDrag(PointerEventData e)
        {
            if (content == null) return;
            // Pointer movement is divided by the view's world scale to get local units, so the
            // content keeps up with the pointer in a scaled view.
            var d = e.delta / Math.Max(1e-5f, view.lossyScale.X);
            MoveBy(d);
            float dt = Math.Max(1e-4f, Time.unscaledDeltaTime);
            // Only the latest drag event counts: 10 units in a 0.02 s frame gives 500 units per
            // second. The floor on dt prevents division by zero.
            _velocity = d / dt;
        }

        public void OnEndDrag(PointerEventData e) { _dragging = false; }

        public void OnScroll(PointerEventData e, float wheel)
        {
            // The wheel drives the vertical axis when it is enabled, and moves sideways only in a
            // purely horizontal area.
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
            lp.X = Math.Clamp(lp.X + d.X, o.X - s.X, o.X);
            // Y grows upwards, so content rises from the origin by up to the slack to show its
            // lower part, whereas X goes left from the origin.
            lp.Y = Math.Clamp(lp.Y + d.Y, o.Y, o.Y + s.Y);
            content.localPosition = lp;
            onValueChanged.Invoke(normalizedPosition);
        }

        protected override void Update()
        {
            // Inertia stops below 1 unit per second, since the decay alone would never quite reach
            // zero.
            if (_dragging || !inertia || _velocity.LengthSquared() < 1f) return;
            float dt = Time.unscaledDeltaTime;
            MoveBy(_velocity * dt);
            // The rate is the share of speed left after one second, whatever the frame rate: 1000
            // falls to 135.
            _velocity *= MathF.Pow(decelerationRate, dt);
        }

        public void StopMovement() => _velocity = Vector2.Zero;
    }
}
