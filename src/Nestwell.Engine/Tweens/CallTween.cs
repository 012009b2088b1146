/*
 * Runs a callback through the tween machinery by making the delay the tween's duration, so Capture
 * and Apply have nothing to do and the work happens in CycleEnded. The callback is either a plain
 * action or a shared action with its argument, and the Make methods take an instance from
 * TweenPool before creating one.
 */
using System;

namespace Nestwell.Engine.Tweens
{
    /// <summary>Runs an action after a delay (and again after each further cycle when looped).</summary>
    public sealed class CallTween : Tweener
    {
        Action? _action;
        // A shared action with its argument: many calls of one kind need no delegate each.
        Action<object>? _withState;
        object? _state;

        internal static CallTween Make(TweenManager manager, float delay, Action action, object? target)
        {
            if (!TweenPool.TryTake(out CallTween? t)) return new CallTween(manager, delay, action, target);
            // A pooled instance still holds its previous callback, so all three fields are
            // overwritten along with the base state.
            t.Reborn(manager, target, delay, Ease.Linear);
            t._action = action;
            t._withState = null;
            t._state = null;
            return t;
        }

        internal static CallTween Make(TweenManager manager, float delay, Action<object> action, object state, object? target)
        {
            var t = Make(manager, delay, (Action)null!, target);
            t._withState = action;
            t._state = state;
            return t;
        }

        internal CallTween(TweenManager manager, float delay, Action? action, object? target)
            : base(manager, target, delay)
        {
            _action = action;
            ease = Ease.Linear;
        }

        protected override bool CycleEndsMatter => true;
        protected override void Capture() { }
        protected override void Apply(float f, float raw, int cycle) { }

        protected override void CycleEnded()
        {
            // The action with state wins; its Make leaves _action null.
            if (_withState != null) _withState(_state!);
            else _action?.Invoke();
        }
    }
}
