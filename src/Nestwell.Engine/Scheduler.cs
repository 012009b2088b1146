using System;
using System.Collections;
using System.Collections.Generic;

namespace Nestwell.Engine
{
    public sealed class TimerHandle
    {
        internal Behaviour? owner;
        internal double due;
        internal float rate;
        internal bool repeat, cancelled;
        internal long order;
        internal Action? action;
        public bool active => !cancelled;
        public void Cancel() => cancelled = true;
    }

    /// <summary>Something a routine can yield to wait on. Wake time lets fast-forward jump to it.</summary>
    public abstract class YieldWait
    {
        /// <summary>True while the routine must keep waiting.</summary>
        public abstract bool KeepWaiting(GameClock clock);
        /// <summary>Game time at which the wait is over, when known; fast-forward jumps there.</summary>
        public virtual double? WakeTime(GameClock clock) => null;
        internal virtual void Begin(GameClock clock) { }
    }

    public sealed class WaitForSeconds : YieldWait
    {
        readonly float _seconds; double _until;
        public WaitForSeconds(float seconds) { _seconds = seconds; }
        internal override void Begin(GameClock clock) => _until = clock.time + _seconds;
        public override bool KeepWaiting(GameClock clock) => clock.time < _until - 1e-9;
        public override double? WakeTime(GameClock clock) => _until;
    }

    public sealed class WaitForSecondsRealtime : YieldWait
    {
        readonly float _seconds; double _until;
        public WaitForSecondsRealtime(float seconds) { _seconds = seconds; }
        internal override void Begin(GameClock clock) => _until = clock.unscaledTime + _seconds;
        public override bool KeepWaiting(GameClock clock) => clock.unscaledTime < _until - 1e-9;
        public override double? WakeTime(GameClock clock) =>
            clock.timeScale > 0 ? clock.time + (_until - clock.unscaledTime) * clock.timeScale : (double?)null;
    }

    public sealed class WaitUntil : YieldWait
    {
        readonly Func<bool> _pred;
        public WaitUntil(Func<bool> pred) { _pred = pred; }
        public override bool KeepWaiting(GameClock clock) => !_pred();
    }

    public sealed class WaitWhile : YieldWait
    {
        readonly Func<bool> _pred;
        public WaitWhile(Func<bool> pred) { _pred = pred; }
        public override bool KeepWaiting(GameClock clock) => _pred();
    }

    /// <summary>A resumable routine stepped once per frame; yields null (next frame), a YieldWait,
    /// another Routine (wait for it to finish) or a nested IEnumerator.</summary>
    public sealed class Routine
    {
        internal Behaviour owner;
        readonly Stack<IEnumerator> _stack = new Stack<IEnumerator>();
        internal object? waiting;
        internal int startedFrame;
        public bool done { get; private set; }

        internal Routine(Behaviour owner, IEnumerator e) { this.owner = owner; _stack.Push(e); }

        public void Stop() { done = true; _stack.Clear(); }

        internal double? WakeTime(GameClock clock) => waiting is YieldWait w ? w.WakeTime(clock) : null;

        /// <summary>True when the routine waits for the next frame (yield null) only.</summary>
        internal bool WantsFrame => !done && waiting == null;

        internal void Step(GameClock clock)
        {
            if (done) return;
            if (waiting is YieldWait w && w.KeepWaiting(clock)) return;
            if (waiting is Routine r && !r.done) return;
            waiting = null;
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                bool more;
                more = top.MoveNext();
                if (done) return;
                if (!more) { _stack.Pop(); continue; }
                var y = top.Current;
                if (y is IEnumerator nested) { _stack.Push(nested); continue; }
                if (y is YieldWait yw)
                {
                    yw.Begin(clock);
                    if (!yw.KeepWaiting(clock)) continue;
                    waiting = yw; return;
                }
                if (y is Routine other) { if (other.done) continue; waiting = other; return; }
                waiting = null; // null or anything else: resume next frame
                return;
            }
            done = true;
        }
    }

    /// <summary>Timed calls and routines, all on game (scaled) time.</summary>
    public sealed class Scheduler
    {
        readonly GameClock _clock;
        /// <summary>The moment being played: inside a tween callback, the exact time of its event.</summary>
        public Func<double> now;
        readonly List<TimerHandle> _timers = new List<TimerHandle>();
        readonly List<Routine> _routines = new List<Routine>();
        long _order;

        public Scheduler(GameClock clock) { _clock = clock; now = () => _clock.time; }

        public int TimerCount => _timers.Count;
        public int RoutineCount => _routines.Count;

        public TimerHandle After(Behaviour owner, float delay, Action action)
        {
            var t = new TimerHandle { owner = owner, due = now() + Math.Max(0, delay), action = action, order = _order++ };
            _timers.Add(t);
            return t;
        }

        public TimerHandle Every(Behaviour owner, float delay, float rate, Action action)
        {
            var t = new TimerHandle { owner = owner, due = now() + Math.Max(0, delay), rate = Math.Max(rate, 1e-4f), repeat = true, action = action, order = _order++ };
            _timers.Add(t);
            return t;
        }

        public Routine StartRoutine(Behaviour owner, IEnumerator e)
        {
            var r = new Routine(owner, e) { startedFrame = _clock.frameCount };
            // Like the usual engines, a routine runs to its first yield at once.
            r.Step(_clock);
            if (!r.done) _routines.Add(r);
            return r;
        }

        public void CancelTimers(Behaviour owner)
        {
            foreach (var t in _timers) if (t.owner == owner) t.cancelled = true;
        }

        public void StopRoutines(Behaviour owner)
        {
            foreach (var r in _routines) if (r.owner == owner) r.Stop();
        }

        public void CancelOwner(Behaviour owner) { CancelTimers(owner); StopRoutines(owner); }

        /// <summary>Fires every timer due by now, earliest first (ties in creation order).</summary>
        public void RunTimers() => RunTimersDueBy(_clock.time);

        /// <summary>Fires every timer due by the given game time, earliest first (ties in creation order).</summary>
        public void RunTimersDueBy(double time)
        {
            while (true)
            {
                TimerHandle? next = null;
                for (int i = 0; i < _timers.Count; i++)
                {
                    var t = _timers[i];
                    if (t.cancelled || t.due > time + 1e-9) continue;
                    if (next == null || t.due < next.due || (t.due == next.due && t.order < next.order)) next = t;
                }
                if (next == null) break;
                if (next.repeat) { next.due += next.rate; next.order = _order++; }
                else next.cancelled = true;
                long started = profile != null && profile.enabled ? FrameProfile.Now() : 0;
                var action = next!.action!;
                action();
                profile?.Add("timers", action, started);
            }
            _timers.RemoveAll(t => t.cancelled);
        }

        /// <summary>Times each timer's action while the window profiles its frames.</summary>
        public FrameProfile? profile;

        public void StepRoutines()
        {
            int frame = _clock.frameCount;
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.done) continue;
                if (r.startedFrame == frame && r.waiting == null) continue; // started this frame: next frame
                if (r.owner != null && (r.owner.destroyed || !r.owner.view.activeInHierarchy)) { if (r.owner.destroyed) r.Stop(); continue; }
                r.Step(_clock);
            }
            _routines.RemoveAll(r => r.done);
        }

        /// <summary>Earliest due time of a live timer, if any.</summary>
        public double? NextTimerDue()
        {
            double? best = null;
            foreach (var t in _timers)
                if (!t.cancelled && (best == null || t.due < best)) best = t.due;
            return best;
        }

        /// <summary>Earliest known game time at which a timer or a routine wait ends.</summary>
        public double? NextDue()
        {
            double? best = null;
            foreach (var t in _timers)
                if (!t.cancelled && (best == null || t.due < best)) best = t.due;
            foreach (var r in _routines)
            {
                var w = r.WakeTime(_clock);
                if (w != null && (best == null || w < best)) best = w;
            }
            return best;
        }

        /// <summary>True when some routine waits on a frame or a condition rather than a time.</summary>
        public bool HasFrameWaiters
        {
            get
            {
                foreach (var r in _routines)
                    if (!r.done && (r.waiting == null || r.waiting is Routine || (r.waiting is YieldWait w && w.WakeTime(_clock) == null))) return true;
                return false;
            }
        }

        public void Clear() { _timers.Clear(); _routines.Clear(); }
    }
}
