using System;

namespace Nestwell.Engine.Tweens
{
    /// <summary>Fluent options, on any tween or sequence; each returns the same object.</summary>
    public static class TweenOptions
    {
        public static T SetEase<T>(this T t, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : TweenBase
        {
            t.ease = ease;
            t.overshoot = overshoot;
            t.Changed();
            return t;
        }

        public static T SetDelay<T>(this T t, float delay) where T : TweenBase
        {
            t.delay = float.IsNaN(delay) ? 0 : Math.Max(0, delay);
            t.Changed();
            return t;
        }

        /// <summary>count -1 loops forever (inside a sequence, forever counts as once).</summary>
        public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : TweenBase
        {
            t.loops = count < 0 ? -1 : Math.Max(1, count);
            if (t.parent != null && t.loops < 0) t.loops = 1;
            t.loopType = type;
            t.Changed();
            return t;
        }

        /// <summary>Runs on unscaled time: the game's time scale does not speed it up or stop it.</summary>
        public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : TweenBase
        {
            if (t.unscaled == unscaled) return t;
            double elapsed = t.manager.NowFor(t.unscaled) - t.origin;
            t.unscaled = unscaled;
            t.origin = t.manager.NowFor(unscaled) - elapsed;
            t.Changed();
            return t;
        }

        /// <summary>The end value is an offset from the start value.</summary>
        public static T SetRelative<T>(this T t, bool relative = true) where T : TweenBase
        {
            t.relative = relative;
            return t;
        }

        /// <summary>
        /// Nobody keeps a reference to the tween once it is made (for a sequence: to it nor to its
        /// items): when it is over the engine may use the same object for a tween made later. Its
        /// callbacks go with its life: a later life never fires them. Not for a tween whose
        /// handle is kept, asked or killed after it ends.
        /// </summary>
        public static T SetRecyclable<T>(this T t) where T : TweenBase
        {
            if (t.parent == null) t.recyclable = true;
            return t;
        }

        /// <summary>With false, a completed tween stays alive (at its end) until killed; it can be restarted.</summary>
        public static T SetAutoKill<T>(this T t, bool autoKill) where T : TweenBase
        {
            t.autoKill = autoKill;
            return t;
        }

        public static T OnStart<T>(this T t, Action action) where T : TweenBase { t.onStart = action; t.Changed(); return t; }
        public static T OnUpdate<T>(this T t, Action action) where T : TweenBase { t.onUpdate = action; return t; }
        public static T OnStepComplete<T>(this T t, Action action) where T : TweenBase { t.onStepComplete = action; t.Changed(); return t; }
        public static T OnComplete<T>(this T t, Action action) where T : TweenBase { t.onComplete = action; return t; }
        public static T OnKill<T>(this T t, Action action) where T : TweenBase { t.onKill = action; return t; }
    }
}
