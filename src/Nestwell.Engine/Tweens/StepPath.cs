using System;
using System.Numerics;
using Nestwell.Engine.Widgets;

namespace Nestwell.Engine.Tweens
{
    /// <summary>
    /// A view's run of steps in one object: moves by an offset, fades of one graphic joined to a
    /// move, waits and callbacks, timed exactly as a linear <see cref="Sequence"/> of the same
    /// relative move, fade, interval and callback items would be (the same starts, the same eased
    /// values at every moment, the same callback times), without a tween object per step.
    ///
    /// Its owner keeps it and calls <see cref="Again"/> for the next run: once it has died and the
    /// manager let go of it, the same object (and its step array) plays the new run; otherwise a
    /// new one is made. It plays once: loops are not for it, and it cannot go into a sequence.
    /// </summary>
    public sealed class StepPath : EventTimeline
    {
        enum Kind : byte { Move, Fade, Call }

        struct Step
        {
            public double start;
            public Kind kind;
            public float duration;
            public Ease ease;
            public Vector3 by;          // move: the offset; fade: the alpha in X
            public Action? callback;
            public Action<object>? callbackWithState;
            public object? state;
            // a move or fade plays like a one-cycle tween: it reads its start value when it starts
            public bool started, done, fired;
            public double at;
            public Vector3 from, to;
        }

        View _view;
        Graphic? _fade;
        Step[] _steps = new Step[8];
        int _count;
        double _length, _lastAppendStart;
        double _q, _reach;
        double _nextCallQ;
        bool _nextCallValid;

        StepPath(TweenManager manager, View view, Graphic? fade) : base(manager, view, Ease.Linear)
        {
            _view = view;
            _fade = fade;
        }

        /// <summary>
        /// An empty run for view, whose fades change fade's alpha, starting on the next update.
        /// It is last again when that one is over (and the manager let go of it), else one given
        /// back with <see cref="Recycle"/>, else a new one.
        /// </summary>
        public static StepPath Again(View view, Graphic? fade, StepPath? last)
        {
            if (view == null) throw new ArgumentNullException(nameof(view));
            var manager = Tween.Manager;
            StepPath? path;
            if (last != null && last.Reusable && !last._inPool && last.manager == manager) path = last;
            else if ((path = TweenPool.TakeSteps(manager)) != null) path._inPool = false;
            else return new StepPath(manager, view, fade);
            path.Reborn(manager, view, Ease.Linear);
            path._view = view;
            path._fade = fade;
            Array.Clear(path._steps, 0, path._count);
            path._count = 0;
            path._length = path._lastAppendStart = 0;
            path._mark = path._q = path._reach = 0;
            path._nextCallValid = false;
            return path;
        }

        /// <summary>
        /// The owner lets go of the run for good (it keeps no reference to it): once it is over
        /// and released, another <see cref="Again"/> may play in it. A live run is killed first.
        /// </summary>
        public static void Recycle(StepPath? path)
        {
            if (path == null || path._inPool) return;
            if (path.IsActive) path.Kill();
            path._inPool = true;
            TweenPool.PutSteps(path);
        }

        bool _inPool;

        internal override double CycleLength => _length;
        internal override int CurrentCycle => 0;

        /// <summary>Whether a fade of the graphic is still to play or playing.</summary>
        public bool FadesAhead
        {
            get
            {
                if (killed) return false;
                for (int i = 0; i < _count; i++)
                    if (_steps[i].kind == Kind.Fade && !_steps[i].done) return true;
                return false;
            }
        }

        // ------------------------------------------------------------------ building

        /// <summary>Moves the local position by offset, after everything before.</summary>
        public StepPath MoveBy(Vector3 offset, float duration, Ease ease)
        {
            double len = Length(duration);
            _lastAppendStart = _length;
            Place(new Step { start = _length, kind = Kind.Move, duration = Clean(duration), ease = ease, by = offset });
            _length += len;
            return this;
        }

        /// <summary>Fades the graphic to alpha, starting with the last move.</summary>
        public StepPath FadeTo(float alpha, float duration, Ease ease)
        {
            if (_fade == null) throw new InvalidOperationException("this run was made without a graphic to fade");
            double len = Length(duration);
            Place(new Step { start = _lastAppendStart, kind = Kind.Fade, duration = Clean(duration), ease = ease, by = new Vector3(alpha, 0, 0) });
            _length = Math.Max(_length, _lastAppendStart + len);
            return this;
        }

        public StepPath Wait(float seconds)
        {
            Editable();
            _length += Math.Max(0, seconds);
            return this;
        }

        /// <summary>Runs action when everything before has played.</summary>
        public StepPath Then(Action action)
        {
            Editable();
            Place(new Step { start = _length, kind = Kind.Call, callback = action });
            return this;
        }

        /// <summary>Runs action(state) when everything before has played; a static action makes no delegate per path.</summary>
        public StepPath Then(Action<object> action, object state)
        {
            Editable();
            Place(new Step { start = _length, kind = Kind.Call, callbackWithState = action, state = state });
            return this;
        }

        static float Clean(float duration) => float.IsNaN(duration) ? 0 : Math.Max(0, duration);

        double Length(float duration)
        {
            Editable();
            return (double)Clean(duration);
        }

        void Editable()
        {
            if (killed) throw new InvalidOperationException("the run was killed");
            if (started) throw new InvalidOperationException("a run is built before it starts");
        }

        void Place(Step step)
        {
            if (_count == _steps.Length) Array.Resize(ref _steps, 2 * _count);
            int i = _count;
            while (i > 0 && _steps[i - 1].start > step.start) i--;
            Array.Copy(_steps, i, _steps, i + 1, _count - i);
            _steps[i] = step;
            _count++;
            _nextCallValid = false;
        }

        // ------------------------------------------------------------------ playing (as Sequence plays)

        private protected override double PlayEnd => delay + _length;

        private protected override void StepTo(double x, bool fire)
        {
            if (!started)
            {
                if (x + Eps < delay) { position = _mark = x; return; }
                started = true;
                _q = _reach = 0;
                if (fire && onStart != null) { onStart(); if (killed) return; }
            }
            double D = _length, end = delay + D;
            bool atEnd = x + Eps >= end;
            position = _mark = atEnd ? Math.Max(_mark, end) : x;
            Drive(EasedAt(atEnd ? D : Math.Max(0, x - delay)), fire);
            if (killed || !atEnd) return;
            Finish(fire);
        }

        double EasedAt(double t)
        {
            double D = _length;
            if (D <= 0) return 0;
            return D * Easing.Evaluate(ease, t / D, overshoot);
        }

        void Drive(double q, bool fire)
        {
            bool back = q < _q;
            _q = q;
            if (q < _reach - Eps) { ShowSteps(q, back); return; }
            if (q > _reach) _reach = q;
            double at = _reach;
            if (!_nextCallValid || at + Eps >= _nextCallQ) _nextCallValid = false;
            for (int i = 0; i < _count; i++)
            {
                ref var s = ref _steps[i];
                if (s.start > at + Eps) break;
                if (s.kind == Kind.Call)
                {
                    if (s.fired) continue;
                    s.fired = true;
                    if (fire)
                    {
                        if (s.callbackWithState != null) s.callbackWithState(s.state!);
                        else s.callback?.Invoke();
                        if (killed) return;
                    }
                }
                else if (!s.done) Play(ref s, at - s.start);
            }
        }

        /// <summary>A move or fade played to p on its own time, as a silent one-cycle tween plays.</summary>
        void Play(ref Step s, double p)
        {
            if (s.kind == Kind.Fade && FadeGone) { s.done = true; return; }
            if (!s.started && p + Eps < 0) return;
            if (p < 0) p = 0;
            if (p > s.duration) p = s.duration;
            bool moved = p != s.at;
            if (!s.started)
            {
                s.started = true;
                s.from = Read(s.kind);
                s.to = s.kind == Kind.Move ? s.from + s.by : s.by;
                moved = true;
            }
            if (p + Eps >= s.duration)
            {
                s.done = true;
                s.at = s.duration;
                Apply(ref s, s.duration);
                return;
            }
            if (!moved) return;
            s.at = p;
            // Nobody draws the values between the start and the end: leave them out.
            if (manager.inBetweenUnseen) return;
            Apply(ref s, p);
        }

        bool FadeGone => _fade == null || _fade.destroyed || _fade.view == null || _fade.view.destroyed;

        Vector3 Read(Kind kind) => kind == Kind.Move ? _view.localPosition : new Vector3(_fade!.color.a, 0, 0);

        /// <summary>The value at p seconds into the step, eased as a tween of that length would set it.</summary>
        void Apply(ref Step s, double p)
        {
            double D = s.duration, x;
            if (D <= 0) x = 1;
            else
            {
                double u = p / D;
                x = u >= 1 - 1e-9 ? 1 : u;
            }
            float f = (float)Easing.Evaluate(s.ease, x, Easing.DefaultOvershoot);
            var v = f == 1 ? s.to : s.from + (s.to - s.from) * f;
            if (s.kind == Kind.Move) _view.localPosition = v;
            else if (!FadeGone) _fade!.color.a = v.X;
        }

        void ShowSteps(double q, bool back)
        {
            int n = _count;
            for (int k = 0; k < n; k++)
            {
                ref var s = ref _steps[back ? n - 1 - k : k];
                if (s.kind == Kind.Call || !s.started) continue;
                if (s.kind == Kind.Fade && FadeGone) continue;
                double p = Math.Clamp(q - s.start, 0, s.duration);
                if (p == s.at) continue;
                s.at = p;
                Apply(ref s, p);
            }
        }

        internal override void ShowAt(double p)
        {
            if (killed || !started) return;
            if (TargetGone) { Die(false); return; }
            p = Math.Clamp(p, 0, delay + _length);
            if (p == position) return;
            position = p;
            double t = p < delay || _length <= 0 ? 0 : Math.Min(p - delay, _length);
            double q = EasedAt(t);
            bool back = q < _q;
            _q = q;
            ShowSteps(q, back);
        }

        internal override double NextEventPos(bool startIsEvent)
        {
            if (killed || completed) return double.PositiveInfinity;
            if (!started && (startIsEvent || delay > 0 || onStart != null)) return delay;
            double D = _length;
            if (D <= 0) return delay;
            return NextCallPos(delay, D, NextCallQ(), started ? _reach : 0);
        }

        /// <summary>The earliest callback still ahead: the steps' own starts and ends set values only.</summary>
        double NextCallQ()
        {
            if (_nextCallValid) return _nextCallQ;
            double next = double.PositiveInfinity;
            for (int i = 0; i < _count; i++)
            {
                ref var s = ref _steps[i];
                if (s.kind == Kind.Call && !s.fired && s.start < next) next = s.start;
            }
            _nextCallQ = next;
            _nextCallValid = true;
            return next;
        }

        internal override void Rewind()
        {
            if (killed) return;
            position = _mark = 0;
            completed = false;
            _q = _reach = 0;
            _nextCallValid = false;
            for (int i = _count - 1; i >= 0; i--)
            {
                ref var s = ref _steps[i];
                s.fired = false;
                s.done = false;
                s.at = 0;
                if (s.started && (s.kind == Kind.Move || !FadeGone)) Apply(ref s, 0);
            }
        }
    }
}
