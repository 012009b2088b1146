using System;
using System.Collections.Generic;

namespace Nestwell.Engine.Tweens
{
    /// <summary>
    /// Runs every live tween once a frame.
    ///
    /// Each top-level tween keeps the time its playhead was at 0 and is moved to (now − that
    /// time), so values never drift from per-frame sums. Within a frame, tweens with events
    /// (starts after a delay, callbacks, cycle ends, completions) are first played event by event
    /// in time order across all tweens, then every tween is moved to the end of the frame. So a
    /// long frame, a fast-forward jump and 60 small frames fire the same callbacks in the same
    /// order, and <see cref="Now"/> tells a callback the exact time of its event.
    ///
    /// A tween made during a frame starts on the next update, from the moment it was made.
    /// </summary>
    public sealed class TweenManager
    {
        struct Due
        {
            public double at;      // share of the frame (may be below 0 for an event already overdue)
            public long id;
            public double pos;
            public int stamp;
            public TweenBase tween;
        }

        readonly GameClock _clock;
        readonly List<TweenBase> _active = new List<TweenBase>();
        readonly List<TweenBase> _pending = new List<TweenBase>();
        /// <summary>Events due this frame, earliest first (ties in the order the tweens were made).
        /// The order is the key's own comparison, which the queue calls directly.</summary>
        readonly PriorityQueue<Due, DueOrder> _due = new PriorityQueue<Due, DueOrder>();

        readonly struct DueOrder : IComparable<DueOrder>
        {
            public readonly double at;
            public readonly long id;
            public DueOrder(double at, long id) { this.at = at; this.id = id; }
            public int CompareTo(DueOrder b) => at < b.at ? -1 : at > b.at ? 1 : id.CompareTo(b.id);
        }
        readonly Dictionary<object, List<TweenBase>> _byKey = new Dictionary<object, List<TweenBase>>(ReferenceEqualityComparer.Instance);
        readonly Stack<List<TweenBase>> _listPool = new Stack<List<TweenBase>>();
        long _nextId;

        bool _updating, _queueOpen;
        double _t0, _t1, _u0, _u1, _dt, _udt;
        double _nowScaled, _nowUnscaled;
        // earliest next event of the active tweens, per time base, as of the last update
        double _nextScaled = double.PositiveInfinity, _nextUnscaled = double.PositiveInfinity;
        bool _nextDirty;

        /// <summary>
        /// Set when nothing draws the game (a headless bot): tweens then set their start and end
        /// values and skip those in between. Reaching a callback, a cycle end or the end is the same.
        /// </summary>
        public bool inBetweenUnseen;

        public TweenManager(GameClock clock) { _clock = clock; }

        /// <summary>
        /// Game time of the moment being played. Inside a tween callback it is the exact time of
        /// that callback's event, even when the frame ends later.
        /// </summary>
        public double Now => _updating ? _nowScaled : _clock.time;

        internal double NowFor(bool unscaled) =>
            _updating ? (unscaled ? _nowUnscaled : _nowScaled) : (unscaled ? _clock.unscaledTime : _clock.time);

        /// <summary>Live top-level tweens and sequences (made but not yet started included).</summary>
        public int ActiveCount
        {
            get
            {
                int n = 0;
                foreach (var t in _active) if (!t.killed && t.parent == null) n++;
                foreach (var t in _pending) if (!t.killed && t.parent == null && !t.inActiveList) n++;
                return n;
            }
        }

        // ------------------------------------------------------------------ registration

        internal long Add(TweenBase t)
        {
            t.origin = NowFor(false);
            t.bornFrame = _clock.frameCount;
            _pending.Add(t);
            t.inPending = true;
            Register(t);
            return _nextId++;
        }

        /// <summary>The tween went into a sequence, which plays it from now on.</summary>
        internal void Adopted(TweenBase t)
        {
            t.position = 0;
            t.nextValid = false;
        }

        internal void Changed(TweenBase t)
        {
            t.nextValid = false;
            t.stamp++;
            t.parent?.ChildChanged();
            if (!t.inActiveList) return;
            _nextDirty = true;
            if (_queueOpen && Runnable(t)) Enqueue(t);
        }

        static object KeyOf(object target) => target is Behaviour b && b.view != null ? b.view : target;

        void Register(TweenBase t)
        {
            if (t.target == null) return;
            var key = KeyOf(t.target);
            List<TweenBase>? list;
            if (key is View v) list = v.tweens ??= Rent();
            else if (!_byKey.TryGetValue(key, out list))
            {
                list = Rent();
                _byKey.Add(key, list);
            }
            list.Add(t);
            t.key = key;
        }

        internal void Unregister(TweenBase t)
        {
            if (t.key == null) return;
            if (t.key is View v)
            {
                var list = v.tweens;
                if (list != null)
                {
                    list.Remove(t);
                    if (list.Count == 0) { v.tweens = null; _listPool.Push(list); }
                }
            }
            else if (_byKey.TryGetValue(t.key, out var list))
            {
                list.Remove(t);
                if (list.Count == 0) { _byKey.Remove(t.key); _listPool.Push(list); }
            }
            t.key = null;
        }

        /// <summary>The live tweens on a key (a view, or any other target), if any.</summary>
        List<TweenBase>? TweensOn(object target)
        {
            var key = KeyOf(target);
            if (key is View v) return v.tweens;
            return _byKey.TryGetValue(key, out var list) ? list : null;
        }

        static bool Runnable(TweenBase t) => !t.killed && !t.paused && !t.completed && t.parent == null;

        // ------------------------------------------------------------------ the frame

        /// <summary>Times each tween event (the callbacks it runs) while the window profiles its frames.</summary>
        public FrameProfile? profile;

        public void Update(float dt, float unscaledDt)
        {
            _t1 = _clock.time; _u1 = _clock.unscaledTime;
            _dt = dt; _udt = unscaledDt;
            _t0 = _t1 - dt; _u0 = _u1 - unscaledDt;

            // Tweens made before this frame join now; those made during it wait for the next one.
            int keep = 0;
            for (int i = 0; i < _pending.Count; i++)
            {
                var t = _pending[i];
                if (t.killed || t.parent != null || t.inActiveList)
                {
                    t.inPending = false;
                    if (t.recyclable && t.parent == null) TweenPool.Put(t);
                    continue;
                }
                if (t.bornFrame >= _clock.frameCount) { _pending[keep++] = t; continue; }
                t.inPending = false;
                t.inActiveList = true;
                _active.Add(t);
            }
            _pending.RemoveRange(keep, _pending.Count - keep);

            _updating = true;
            _nowScaled = _t0; _nowUnscaled = _u0;
            try
            {
                // 1. Which tweens have an event in this frame?
                _due.Clear();
                _queueOpen = true;
                int count = _active.Count;
                for (int i = 0; i < count; i++)
                {
                    var t = _active[i];
                    if (!Runnable(t)) continue;
                    if (t.TargetGone) { t.Die(false); continue; }
                    Enqueue(t);
                }

                // 2. Play those events in time order, across all tweens. (The cap only guards
                // against a fault that would keep one event from ever counting as played.)
                for (int played = 0; _due.Count > 0 && played < 10000000; played++)
                {
                    var d = _due.Dequeue();
                    var t = d.tween;
                    if (d.stamp != t.stamp || !Runnable(t)) continue;
                    // The event's own time; the other time base at the same share of the frame.
                    // (An event below share 0 is overdue: made in a callback late in the last frame.)
                    double share = Math.Max(d.at, 0);
                    _nowScaled = t.unscaled ? _t0 + share * _dt : t.origin + d.pos;
                    _nowUnscaled = t.unscaled ? t.origin + d.pos : _u0 + share * _udt;
                    long started = profile != null && profile.enabled ? FrameProfile.Now() : 0;
                    t.Seek(d.pos, true);
                    profile?.Add("tween events", (object?)t.onComplete ?? (object?)t.onStepComplete ?? (object?)t.onStart ?? t.GetType(), started);
                    t.nextValid = false;
                    t.stamp++;
                    if (Runnable(t)) Enqueue(t);
                }
                _queueOpen = false;

                // 3. Everyone to the end of the frame; note the next event for fast-forward.
                _nowScaled = _t1; _nowUnscaled = _u1;
                _nextDirty = false;
                _nextScaled = _nextUnscaled = double.PositiveInfinity;
                count = _active.Count;
                for (int i = 0; i < count; i++)
                {
                    var t = _active[i];
                    if (!Runnable(t)) continue;
                    double p = (t.unscaled ? _u1 : _t1) - t.origin;
                    if (p > t.position)
                    {
                        t.Seek(p, true);
                        t.nextValid = false;
                        if (!Runnable(t)) continue;
                    }
                    Fold(t);
                }
            }
            finally
            {
                _updating = false;
                _queueOpen = false;
            }
            Compact();
        }

        void EnsureNext(TweenBase t)
        {
            if (t.nextValid) return;
            t.nextPos = t.NextEventPos(false);
            t.nextValid = true;
        }

        void Enqueue(TweenBase t)
        {
            EnsureNext(t);
            if (double.IsPositiveInfinity(t.nextPos)) return;
            double e = t.origin + t.nextPos;
            double at;
            if (t.unscaled)
            {
                if (e > _u1 + TweenBase.Eps) return;
                at = _udt > 0 ? (e - _u0) / _udt : Math.Min(0, e - _u0);
            }
            else
            {
                if (e > _t1 + TweenBase.Eps) return;
                at = _dt > 0 ? (e - _t0) / _dt : Math.Min(0, e - _t0);
            }
            var d = new Due { at = at, id = t.id, pos = t.nextPos, stamp = t.stamp, tween = t };
            _due.Enqueue(d, new DueOrder(at, d.id));
        }

        void Fold(TweenBase t)
        {
            EnsureNext(t);
            double e = t.origin + t.nextPos;
            if (t.unscaled) { if (e < _nextUnscaled) _nextUnscaled = e; }
            else if (e < _nextScaled) _nextScaled = e;
        }

        void Compact()
        {
            // Through a span: no store checks, and the tweens that stay where they are are not written again.
            var active = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_active);
            int w = 0;
            for (int i = 0; i < active.Length; i++)
            {
                var t = active[i];
                if (t.killed || t.parent != null)
                {
                    t.inActiveList = false;
                    if (t.recyclable && t.parent == null) TweenPool.Put(t);
                    continue;
                }
                if (w != i) active[w] = t;
                w++;
            }
            if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        }

        /// <summary>Game time of the next tween event (a start after a delay, a callback, a cycle end,
        /// an end), if any. Unscaled tweens are converted with the current time scale.</summary>
        public double? NextEventTime()
        {
            if (_nextDirty)
            {
                _nextScaled = _nextUnscaled = double.PositiveInfinity;
                foreach (var t in _active) if (Runnable(t)) Fold(t);
                _nextDirty = false;
            }
            double scaled = _nextScaled, unscaledNext = _nextUnscaled;
            for (int i = 0; i < _pending.Count; i++)
            {
                var t = _pending[i];
                if (!Runnable(t) || t.inActiveList) continue;
                double e = t.origin + t.NextEventPos(false);
                if (t.unscaled) { if (e < unscaledNext) unscaledNext = e; }
                else if (e < scaled) scaled = e;
            }
            double best = scaled;
            if (!double.IsPositiveInfinity(unscaledNext))
            {
                float scale = _clock.timeScale > 0 ? _clock.timeScale : 1f;
                double asGame = _clock.time + (unscaledNext - _clock.unscaledTime) * scale;
                if (asGame < best) best = asGame;
            }
            return double.IsPositiveInfinity(best) ? (double?)null : best;
        }

        // ------------------------------------------------------------------ killing

        List<TweenBase> Rent() => _listPool.Count > 0 ? _listPool.Pop() : new List<TweenBase>();

        void Return(List<TweenBase> list) { list.Clear(); _listPool.Push(list); }

        /// <summary>A tween on the view or on one of its widgets belongs to the view.</summary>
        static bool Matches(TweenBase t, object target) =>
            t.target == target || (target is View v && t.target is Behaviour b && b.view == v);

        /// <summary>The target is going away: its tweens (also those on its widgets, also inside
        /// sequences) die without callbacks. The sequences around them play on.</summary>
        public int KillTarget(object target)
        {
            if (target == null || TweensOn(target) is not { } list) return 0;
            var found = Rent();
            foreach (var t in list) if (Matches(t, target)) found.Add(t);
            int n = 0;
            foreach (var t in found) if (!t.killed) { t.Die(false); n++; }
            Return(found);
            return n;
        }

        /// <summary>Kills the tweens on target (for a view: also those on its widgets), OnKill firing.
        /// With complete, a top-level tween first jumps to its end; one inside a sequence just stops.</summary>
        public int Kill(object target, bool complete)
        {
            if (target == null || TweensOn(target) is not { } list) return 0;
            var found = Rent();
            foreach (var t in list) if (Matches(t, target)) found.Add(t);
            int n = 0;
            foreach (var t in found)
            {
                if (t.killed) continue;
                t.Kill(complete);
                n++;
            }
            Return(found);
            return n;
        }

        public bool IsTweening(object target)
        {
            if (target == null || TweensOn(target) is not { } list) return false;
            foreach (var t in list)
                if (!t.killed && !t.completed && Matches(t, target)) return true;
            return false;
        }

        public int KillAll() => KillAll(false);

        /// <summary>Kills every top-level tween and sequence; returns how many there were.</summary>
        public int KillAll(bool complete)
        {
            var all = Rent();
            foreach (var t in _active) if (!t.killed && t.parent == null) all.Add(t);
            foreach (var t in _pending) if (!t.killed && t.parent == null && !t.inActiveList) all.Add(t);
            int n = 0;
            foreach (var t in all)
            {
                if (t.killed) continue;
                t.Kill(complete);
                n++;
            }
            Return(all);
            if (!_updating) Compact();
            return n;
        }
    }
}
