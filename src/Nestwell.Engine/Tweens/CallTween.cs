using System;

namespace Nestwell.Engine.Tweens
{
    /// <summary>Runs an action after a delay (and again after each further cycle when looped).</summary>
    public sealed class CallTween : Tweener
    {
        Action _action;

        internal static CallTween Make(TweenManager manager, float delay, Action action, object? target)
        {
            if (!TweenPool.TryTake(out CallTween? t)) return new CallTween(manager, delay, action, target);
            t.Reborn(manager, target, delay, Ease.Linear);
            t._action = action;
            return t;
        }

        internal CallTween(TweenManager manager, float delay, Action action, object? target)
            : base(manager, target, delay)
        {
            _action = action;
            ease = Ease.Linear;
        }

        protected override bool CycleEndsMatter => true;
        protected override void Capture() { }
        protected override void Apply(float f, float raw, int cycle) { }

        protected override void CycleEnded() => _action?.Invoke();
    }
}
