/*
 * Drives one property by packing its value into a Vector4, so the same interpolation serves
 * positions, colours and single floats. Capture takes the start value through Read and settles the
 * end, then Apply blends the two and hands the result to Write. Read and Write switch on the same
 * property and must agree on which component holds what; single numbers travel in X. Both cast the
 * target to the type the property needs, so a mismatched pair throws.
 */
using System;
using System.Numerics;
using Nestwell.Engine.Widgets;

namespace Nestwell.Engine.Tweens
{
    /// <summary>The property a <see cref="PropertyTween"/> drives.</summary>
    internal enum TweenProperty
    {
        WorldPosition, LocalPosition, LocalX, LocalY, Anchored, Scale, Rotation,
        Alpha, Color, FillAmount, ScrollPosition, Custom,
    }

    /// <summary>
    /// Tweens one property of a view or widget (position, scale, rotation, alpha, colour, fill,
    /// scroll position), or any float through a getter and setter. Values of up to four numbers
    /// travel as a Vector4 so one class serves them all without per-frame allocation.
    /// </summary>
    public sealed class PropertyTween : Tweener
    {
        TweenProperty _property;
        /// <summary>
        /// The end as the caller gave it, which is an offset when the tween is relative. It stays
        /// apart from _to so that each Capture can work the end out afresh.
        /// </summary>
        Vector4 _end;
        /// <summary>
        /// Custom needs both delegates; the other properties ignore them and use the target.
        /// </summary>
        Func<float>? _get;
        Action<float>? _set;
        Vector4 _from, _to;
        bool _fullTurns;

        internal PropertyTween(TweenManager manager, object? target, TweenProperty property, Vector4 end, float duration,
                               Func<float>? get = null, Action<float>? set = null)
            : base(manager, target, duration)
        {
            _property = property;
            _end = end;
            _get = get;
            _set = set;
        }

        internal static PropertyTween Make(TweenManager manager, object? target, TweenProperty property, Vector4 end, float duration,
                                           Func<float>? get = null, Action<float>? set = null)
        {
            if (!TweenPool.TryTake(out PropertyTween? t)) return new PropertyTween(manager, target, property, end, duration, get, set);
            t.Reborn(manager, target, duration, Ease.OutQuad);
            t._property = property;
            t._end = end;
            t._get = get;
            t._set = set;
            t._from = t._to = default;
            // Left set, this would make a reused rotation tween skip the shortest-way step.
            t._fullTurns = false;
            return t;
        }

        /// <summary>Rotation only: turn the whole way from the current angle to the target
        /// (0 → 720 spins twice) instead of the shortest way.</summary>
        public PropertyTween SetFullTurns(bool fullTurns = true)
        {
            // Only Capture reads this, and only for a rotation that is not relative, so a change
            // after the start is captured waits for the next Capture.
            _fullTurns = fullTurns;
            return this;
        }

        protected override void Capture()
        {
            _from = Read();
            // With a current value of 3 and an end of 5, a relative tween runs to 8 and an
            // absolute one to 5.
            _to = relative ? _from + _end : _end;
            if (_property == TweenProperty.Rotation && !relative && !_fullTurns)
            {
                // Shortest way: start from the angle equal to the current one that lies within
                // 180° of the target, so the end value is exactly the target.
                float diff = (_end.X - _from.X) % 360f;
                // The remainder keeps its sign and lies strictly between -360 and 360, so one
                // correction is enough. A difference of -180 becomes 180, so an exact half turn
                // always goes towards larger angles.
                if (diff > 180f) diff -= 360f;
                else if (diff <= -180f) diff += 360f;
                // From 350 to 10 the difference is -340, corrected to 20, so the start becomes -10
                // and the view turns 20° forward instead of 340° back.
                _from.X = _end.X - diff;
            }
        }

        protected override void Apply(float f, float raw, int cycle)
        {
            // Each cycle adds one whole change: from 2 to 5, halfway through cycle 2, gives 2 + 3
            // * 2.5 = 9.5.
            Vector4 v = _from + (_to - _from) * (f + cycle);
            // Float rounding can leave the sum just off the end, so the end is assigned exactly.
            // Later cycles end beyond _to and keep the sum.
            if (f == 1 && cycle == 0) v = _to;
            Write(v);
        }

        // Only view properties are tweened through here, so the target is a view.
        View TargetView => (View)target!;

        Vector4 Read()
        {
            switch (_property)
            {
                case TweenProperty.WorldPosition: return new Vector4(TargetView.position, 0);
                case TweenProperty.LocalPosition:
                case TweenProperty.Anchored: return new Vector4(TargetView.localPosition, 0);
                case TweenProperty.LocalX: return new Vector4(TargetView.localPosition.X, 0, 0, 0);
                case TweenProperty.LocalY: return new Vector4(TargetView.localPosition.Y, 0, 0, 0);
                case TweenProperty.Scale: return new Vector4(TargetView.localScale, 0);
                case TweenProperty.Rotation: return new Vector4(TargetView.localRotation, 0, 0, 0);
                case TweenProperty.Alpha:
                    // A CanvasGroup has an alpha of its own; any other target must be a Graphic,
                    // whose colour carries it.
                    return new Vector4(target is CanvasGroup g ? g.alpha : ((Graphic)target!).color.a, 0, 0, 0);
                case TweenProperty.Color:
                {
                    var c = ((Graphic)target!).color;
                    return new Vector4(c.r, c.g, c.b, c.a);
                }
                case TweenProperty.FillAmount: return new Vector4(((Image)target!).fillAmount, 0, 0, 0);
                case TweenProperty.ScrollPosition: return new Vector4(((ScrollRect)target!).normalizedPosition, 0, 0);
                case TweenProperty.Custom: return new Vector4(_get!(), 0, 0, 0);
                default: return default;
            }
        }

        void Write(Vector4 v)
        {
            switch (_property)
            {
                case TweenProperty.WorldPosition: TargetView.position = new Vector3(v.X, v.Y, v.Z); break;
                case TweenProperty.LocalPosition: TargetView.localPosition = new Vector3(v.X, v.Y, v.Z); break;
                case TweenProperty.Anchored:
                {
                    // Z is read again at each write, so a depth changed while the tween runs is
                    // kept.
                    var lp = TargetView.localPosition;
                    TargetView.localPosition = new Vector3(v.X, v.Y, lp.Z);
                    break;
                }
                // Only one axis is written, so separate LocalX and LocalY tweens can move the same
                // view together.
                case TweenProperty.LocalX: TargetView.localPosition.X = v.X; break;
                case TweenProperty.LocalY: TargetView.localPosition.Y = v.X; break;
                case TweenProperty.Scale: TargetView.localScale = new Vector3(v.X, v.Y, v.Z); break;
                case TweenProperty.Rotation: TargetView.localRotation = v.X; break;
                case TweenProperty.Alpha:
                    if (target is CanvasGroup g) g.alpha = v.X;
                    else ((Graphic)target!).color.a = v.X;
                    break;
                case TweenProperty.Color: ((Graphic)target!).color = new Color4(v.X, v.Y, v.Z, v.W); break;
                case TweenProperty.FillAmount: ((Image)target!).fillAmount = v.X; break;
                case TweenProperty.ScrollPosition: ((ScrollRect)target!).normalizedPosition = new Vector2(v.X, v.Y); break;
                case TweenProperty.Custom: _set!(v.X); break;
            }
        }
    }
}
