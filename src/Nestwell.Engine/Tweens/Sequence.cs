using System;
using System.Collections.Generic;

namespace Nestwell.Engine.Tweens
{
    /// <summary>
    /// A timeline of tweens and callbacks. Build it in the frame it is made (it starts on the next
    /// update); once started or placed in another sequence it cannot change.
    ///
    /// Its own ease (Linear unless set) warps the whole timeline. Items start in time order (ties
    /// in the order they were added), and a point passed in a frame fires then even when the
    /// frame jumps past several. Loops: Restart replays from the start values; Yoyo plays the
    /// timeline backwards on odd cycles, setting values only (callbacks play on the way forward);
    /// Incremental plays like Restart.
    /// </summary>
    public sealed class Sequence : EventTimeline
    {
        // Items live in one array of structs: a sequence costs two objects, not one per item.
        struct Item
        {
            public double start;
            public TweenBase? tween;
            public Action? callback;
            public bool fired;
        }

        Item[] _items = Array.Empty<Item>();
        int _count;
        double _length;
        double _lastAppendStart;
        int _cycle;
        /// <summary>The eased playhead within the cycle, and the furthest it has got this cycle.</summary>
        double _q, _reach;
        /// <summary>The earliest item event still ahead on the eased playhead (+∞: none), kept until
        /// the playhead gets there or an item changes, so a frame does not rescan every item.</summary>
        double _nextItemQ;
        bool _nextItemValid;

        internal Sequence(TweenManager manager, object? target) : base(manager, target, Ease.Linear) { }

        internal static Sequence Make(TweenManager manager, object? target)
        {
            if (!TweenPool.TryTake(out Sequence? s)) return new Sequence(manager, target);
            s.Reborn(manager, target, Ease.Linear);
            s._length = s._lastAppendStart = 0;
            s._cycle = 0;
            s._mark = s._q = s._reach = 0;
            s._nextItemValid = false;
            return s;
        }

        /// <summary>A recycled sequence gives its items back with it and forgets them.</summary>
        internal void RecycleItems()
        {
            for (int i = 0; i < _count; i++)
            {
                var t = _items[i].tween;
                if (t != null && t.killed) TweenPool.Put(t);
            }
            Array.Clear(_items, 0, _count);
            _count = 0;
        }

        internal override double CycleLength => _length;
        internal override int CurrentCycle => _cycle;

        // ------------------------------------------------------------------ building

        /// <summary>Adds t after everything already in the sequence.</summary>
        public Sequence Append(TweenBase t)
        {
            double len = Adopt(t);
            _lastAppendStart = _length;
            Place(_length, t, null);
            _length += len;
            return this;
        }

        /// <summary>Adds t to start together with the last appended tween.</summary>
        public Sequence Join(TweenBase t)
        {
            double len = Adopt(t);
            Place(_lastAppendStart, t, null);
            _length = Math.Max(_length, _lastAppendStart + len);
            return this;
        }

        /// <summary>Adds t to start at a time of the sequence's timeline.</summary>
        public Sequence Insert(float atTime, TweenBase t)
        {
            double len = Adopt(t);
            double at = Math.Max(0, atTime);
            Place(at, t, null);
            _length = Math.Max(_length, at + len);
            return this;
        }

        /// <summary>Adds t at the start, moving everything else later by its length.</summary>
        public Sequence Prepend(TweenBase t)
        {
            double len = Adopt(t);
            Shift(len);
            InsertItem(0, new Item { start = 0, tween = t });
            _nextItemValid = false;
            _lastAppendStart = 0;
            return this;
        }

        public Sequence AppendInterval(float seconds)
        {
            EnsureEditable();
            _length += Math.Max(0, seconds);
            return this;
        }

        public Sequence PrependInterval(float seconds)
        {
            EnsureEditable();
            Shift(Math.Max(0, seconds));
            return this;
        }

        public Sequence AppendCallback(Action action)
        {
            EnsureEditable();
            Place(_length, null, action);
            return this;
        }

        public Sequence InsertCallback(float atTime, Action action)
        {
            EnsureEditable();
            double at = Math.Max(0, atTime);
            Place(at, null, action);
            _length = Math.Max(_length, at);
            return this;
        }

        void EnsureEditable()
        {
            if (killed) throw new InvalidOperationException("the sequence was killed");
            if (started || parent != null)
                throw new InvalidOperationException("a sequence is built before it starts and before it goes into another sequence");
        }

        /// <summary>Takes t over from the manager; returns the room it needs on the timeline.</summary>
        double Adopt(TweenBase t)
        {
            EnsureEditable();
            if (t == null) throw new ArgumentNullException(nameof(t));
            for (var s = this; s != null; s = s.parent)
                if (s == t) throw new InvalidOperationException("a sequence cannot contain itself");
            if (t.killed) throw new InvalidOperationException("a killed tween cannot go into a sequence");
            if (t.started || t.parent != null || t.completed)
                throw new InvalidOperationException("a tween goes into a sequence before it starts, and into one sequence only");
            t.parent = this;
            if (t.loops < 0) t.loops = 1;
            t.paused = false;
            manager.Adopted(t);
            return t.delay + t.CycleLength * t.Loops;
        }

        /// <summary>Keeps items sorted by start; equal starts stay in the order they were added.</summary>
        void Place(double at, TweenBase? t, Action? callback)
        {
            int i = _count;
            while (i > 0 && _items[i - 1].start > at) i--;
            InsertItem(i, new Item { start = at, tween = t, callback = callback });
            _nextItemValid = false;
        }

        void InsertItem(int i, Item item)
        {
            if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, 2 * _count));
            Array.Copy(_items, i, _items, i + 1, _count - i);
            _items[i] = item;
            _count++;
        }

        void Shift(double by)
        {
            for (int i = 0; i < _count; i++) _items[i].start += by;
            _nextItemValid = false;
            _length += by;
            _lastAppendStart += by;
        }

        // ------------------------------------------------------------------ playing (the hops between events: EventTimeline)

        private protected override double PlayEnd => Total;

        private protected override void StepTo(double x, bool fire)
        {
            if (!started)
            {
                if (x + Eps < delay) { position = _mark = x; return; }
                started = true;
                _cycle = 0;
                _q = _reach = 0;
                if (fire && onStart != null) { onStart(); if (killed) return; }
            }
            double D = _length;
            double cycleStart = delay + _cycle * D, cycleEnd = cycleStart + D;
            bool atEnd = x + Eps >= cycleEnd;
            position = _mark = atEnd ? Math.Max(_mark, cycleEnd) : x;
            bool backwards = Backwards(_cycle);
            Drive(EasedAt(atEnd ? D : Math.Max(0, x - cycleStart), backwards), fire);
            if (killed || !atEnd) return;
            int L = Loops;
            if (L >= 0 && _cycle + 1 >= L) { Finish(fire); return; }
            if (fire) { onStepComplete?.Invoke(); if (killed) return; }
            _cycle++;
            BeginCycle();
        }

        bool Backwards(int cycle) => loopType == LoopType.Yoyo && (cycle & 1) == 1;

        /// <summary>The eased playhead for time t into a cycle.</summary>
        double EasedAt(double t, bool backwards)
        {
            double D = _length;
            if (D <= 0) return 0;
            double x = t / D;
            if (backwards) x = 1 - x;
            return D * Easing.Evaluate(ease, x, overshoot);
        }

        /// <summary>
        /// Puts the items at eased playhead q. Going further than this cycle has been, callbacks
        /// fire as it passes them and children play up to it; anywhere else (the way back of a
        /// yoyo, the dip of an overshooting ease) children only show their values.
        /// </summary>
        void Drive(double q, bool fire)
        {
            bool back = q < _q;
            _q = q;
            if (q < _reach - Eps || Backwards(_cycle))
            {
                ShowItems(q, back);
                return;
            }
            if (q > _reach) _reach = q;
            double at = _reach;
            // Passing the next item event changes what comes after it.
            if (!_nextItemValid || at + Eps >= _nextItemQ) _nextItemValid = false;
            for (int i = 0; i < _count; i++)
            {
                ref var it = ref _items[i];
                // Items are sorted by start: the rest have not begun (their values are their start values).
                if (it.start > at + Eps) break;
                if (it.callback != null)
                {
                    if (it.fired) continue;
                    it.fired = true;
                    if (fire) { it.callback(); if (killed) return; }
                }
                else if (!it.tween!.killed && !it.tween.completed)
                {
                    it.tween.Seek(at - it.start, fire);
                    if (killed) return;
                }
            }
        }

        /// <summary>Values only. Moving back, later items go first so the earliest start value wins.</summary>
        void ShowItems(double q, bool back)
        {
            int n = _count;
            for (int k = 0; k < n; k++)
            {
                ref var it = ref _items[back ? n - 1 - k : k];
                if (it.tween != null && !it.tween.killed) it.tween.ShowAt(q - it.start);
            }
        }

        internal override void ShowAt(double p)
        {
            if (killed || !started) return;
            if (TargetGone) { Die(false); return; }
            p = Math.Clamp(p, 0, Total);
            if (p == position) return;
            position = p;
            double D = _length;
            int c;
            double t;
            if (p < delay || D <= 0) { c = 0; t = 0; }
            else
            {
                double u = (p - delay) / D;
                int L = Loops;
                if (L >= 0 && u >= L - 1e-9) { c = L - 1; t = D; }
                else
                {
                    c = (int)Math.Floor(u);
                    double x = u - c;
                    if (x < 1e-9 && c > 0) { c--; x = 1; }
                    t = x * D;
                }
            }
            double q = EasedAt(t, Backwards(c));
            bool back = q < _q;
            _q = q;
            ShowItems(q, back);
        }

        void BeginCycle()
        {
            if (Backwards(_cycle)) return;
            for (int i = _count - 1; i >= 0; i--)
            {
                ref var it = ref _items[i];
                it.fired = false;
                it.tween?.Rewind();
            }
            _q = _reach = 0;
            _nextItemValid = false;
        }

        internal override double NextEventPos(bool startIsEvent)
        {
            if (killed || completed) return double.PositiveInfinity;
            if (!started && (startIsEvent || delay > 0 || onStart != null)) return delay;
            double D = _length;
            double cycleStart = delay + _cycle * D;
            if (D <= 0) return cycleStart;
            if (Backwards(_cycle)) return cycleStart + D;
            return NextCallPos(cycleStart, D, NextItemQ(), started ? _reach : 0);
        }

        double NextItemQ()
        {
            if (_nextItemValid) return _nextItemQ;
            double nextQ = double.PositiveInfinity;
            for (int i = 0; i < _count; i++)
            {
                ref var it = ref _items[i];
                if (it.callback != null)
                {
                    if (!it.fired && it.start < nextQ) nextQ = it.start;
                }
                else if (!it.tween!.killed && !it.tween.completed)
                {
                    // Unseen, a child without callbacks has nothing to show at its start or end:
                    // it starts and ends whenever the sequence next plays past those points.
                    if (manager.inBetweenUnseen && it.tween is Tweener { Silent: true }) continue;
                    // A child starting later than the sequence starts at an exact moment: its start values depend on it.
                    double e = it.start + it.tween.NextEventPos(it.start > Eps);
                    if (e < nextQ) nextQ = e;
                }
            }
            _nextItemQ = nextQ;
            _nextItemValid = true;
            return nextQ;
        }

        /// <summary>An item was killed or its options changed: its next event may have moved.</summary>
        internal override void ChildChanged()
        {
            _nextItemValid = false;
            parent?.ChildChanged();
        }

        internal override void Rewind()
        {
            if (killed) return;
            position = _mark = 0;
            completed = false;
            _cycle = 0;
            _q = _reach = 0;
            _nextItemValid = false;
            for (int i = _count - 1; i >= 0; i--)
            {
                ref var it = ref _items[i];
                it.fired = false;
                it.tween?.Rewind();
            }
        }

        internal override void OnDie()
        {
            for (int i = 0; i < _count; i++) _items[i].tween?.Die(false);
        }
    }
}
