using System;

namespace Nestwell.Engine.Tweens
{
    /// <summary>
    /// What every tween and sequence shares: a timeline of an optional delay followed by one or
    /// more cycles, its options and callbacks, and the controls.
    ///
    /// The playhead is a position on the tween's own timeline (delay included). Values are a pure
    /// function of that position; callbacks fire when the playhead first passes their point, so a
    /// frame that crosses several of them fires them all, in time order.
    /// </summary>
    public abstract class TweenBase
    {
        /// <summary>Two points closer than this (seconds) count as the same moment: it absorbs
        /// the rounding of float frame times so a jump straight to an event reaches it.</summary>
        internal const double Eps = 1e-6;

        internal TweenManager manager;
        /// <summary>Creation order (ties between events go to the older); a reused tween takes a new one.</summary>
        internal long id;
        internal object? target;
        internal object? key;
        internal Sequence? parent;

        // options
        internal float delay;
        internal int loops = 1;
        internal LoopType loopType;
        internal Ease ease;
        internal float overshoot = Easing.DefaultOvershoot;
        internal bool unscaled, autoKill = true, relative;
        internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

        // state
        internal bool started, completed, killed, paused, inActiveList, inPending;
        /// <summary>Its maker keeps no reference: once over and let go of, the object is made anew.</summary>
        internal bool recyclable;
        internal double position;
        /// <summary>Top level only: the time (game or unscaled) at which the playhead was at 0.</summary>
        internal double origin;
        /// <summary>The frame it was made in: it joins the updates from the next frame on.</summary>
        internal int bornFrame;
        /// <summary>Cached position of the next event, and a stamp that changes whenever it may have.</summary>
        internal double nextPos;
        internal bool nextValid;
        internal int stamp;

        internal TweenBase(TweenManager manager, object? target, Ease defaultEase)
        {
            this.manager = manager;
            this.target = target;
            ease = defaultEase;
            id = manager.Add(this);
        }

        /// <summary>Dead, and no list of the manager holds it any more: it may be made anew.</summary>
        internal bool Reusable => killed && !inActiveList && !inPending;

        /// <summary>
        /// Makes a dead, released tween a new one on a target: default options, no callbacks
        /// (nothing of the old life can fire), a new place in the creation order, and it starts
        /// on the next update like any tween made now.
        /// </summary>
        internal void Reborn(TweenManager newManager, object? newTarget, Ease defaultEase)
        {
            if (!Reusable) throw new InvalidOperationException("only a dead tween the manager let go of can be reused");
            manager = newManager;
            target = newTarget;
            key = null;
            parent = null;
            delay = 0;
            loops = 1;
            loopType = LoopType.Restart;
            ease = defaultEase;
            overshoot = Easing.DefaultOvershoot;
            unscaled = relative = false;
            autoKill = true;
            recyclable = false;
            onStart = onUpdate = onStepComplete = onComplete = onKill = null;
            started = completed = killed = paused = false;
            position = 0;
            nextValid = false;
            stamp++;
            id = manager.Add(this);
        }

        // ------------------------------------------------------------------ timeline

        /// <summary>Length of one cycle, without delay.</summary>
        internal abstract double CycleLength { get; }

        /// <summary>Cycle count; -1 plays forever. A cycle of no length cannot repeat forever.</summary>
        // These three are asked several times per tween each frame: inlined where they are asked.
        internal int Loops
        {
            [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
            get => loops < 0 && CycleLength <= 0 ? 1 : loops;
        }

        internal double Total
        {
            [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
            get { int l = Loops; return l < 0 ? double.PositiveInfinity : delay + CycleLength * l; }
        }

        /// <summary>Moves the playhead to p, firing (when fire) every event passed on the way.</summary>
        internal abstract void Seek(double p, bool fire);

        /// <summary>
        /// Position of the next event not yet played, or +∞. A start with no delay and no
        /// OnStart is not an event unless startIsEvent: nothing can tell when exactly it happened.
        /// </summary>
        internal abstract double NextEventPos(bool startIsEvent);

        /// <summary>Shows the values of position p without playing anything (no callbacks, no
        /// starts, nothing marked as played).</summary>
        internal abstract void ShowAt(double p);

        /// <summary>Back to position 0 with nothing played, start values shown again.</summary>
        internal abstract void Rewind();

        /// <summary>The playing cycle's index, used to end a tween that loops forever.</summary>
        internal abstract int CurrentCycle { get; }

        internal bool TargetGone
        {
            [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
            get => target is View v ? v.destroyed
                : target is Behaviour b && (b.destroyed || b.view == null || b.view.destroyed);
        }

        /// <summary>The end of the last cycle: callbacks, then the top-level tween lets go.</summary>
        internal void Finish(bool fire)
        {
            completed = true;
            if (!fire) return;
            onUpdate?.Invoke();
            if (killed) return;
            onStepComplete?.Invoke();
            if (killed) return;
            onComplete?.Invoke();
            if (!killed && parent == null && autoKill) Die(true);
        }

        internal void Die(bool fireOnKill)
        {
            if (killed) return;
            killed = true;
            manager.Unregister(this);
            parent?.ChildChanged();
            OnDie();
            if (fireOnKill) onKill?.Invoke();
        }

        internal virtual void OnDie() { }

        /// <summary>A sequence hears that one of its items changed (see <see cref="Sequence"/>).</summary>
        internal virtual void ChildChanged() { }

        /// <summary>Options changed after creation: the cached next event is stale.</summary>
        internal void Changed() => manager.Changed(this);

        // ------------------------------------------------------------------ state

        public object? Target => target;
        /// <summary>False once killed (or completed with auto-kill on).</summary>
        public bool IsActive => !killed;
        public bool IsPlaying => !killed && !paused && !completed && (parent == null || parent.IsPlaying);
        public bool IsComplete => completed;

        /// <summary>Length without the delay; with loops, all cycles (∞ when it loops forever).</summary>
        public float Duration(bool includeLoops = true)
        {
            double d = CycleLength;
            if (includeLoops) d = Loops < 0 ? double.PositiveInfinity : d * Loops;
            return (float)d;
        }

        /// <summary>Time played since the delay ended, loops included.</summary>
        public float Elapsed => (float)Math.Max(0, Math.Min(position, Total) - delay);

        // ------------------------------------------------------------------ controls
        // A tween inside a sequence is played by the sequence: of these, only Kill works on it.

        /// <summary>Stops the tween for good (OnKill fires). With complete, it first jumps to its end.</summary>
        public void Kill(bool complete = false)
        {
            if (killed) return;
            if (complete && !completed && parent == null) Complete();
            Die(true);
        }

        /// <summary>
        /// Jumps to the end, playing every callback still ahead in order, then OnComplete.
        /// A tween that loops forever ends with its current cycle.
        /// </summary>
        public void Complete()
        {
            if (killed || completed || parent != null) return;
            if (loops < 0) loops = CurrentCycle + 1;
            Seek(Total, true);
            Changed();
        }

        public void Pause()
        {
            if (killed || parent != null || paused) return;
            paused = true;
            Changed();
        }

        public void Play()
        {
            if (killed || parent != null || !paused) return;
            paused = false;
            origin = manager.NowFor(unscaled) - position;
            Changed();
        }

        /// <summary>Plays again from the start (delay included), from the start values.</summary>
        public void Restart()
        {
            if (killed || parent != null) return;
            Rewind();
            paused = false;
            origin = manager.NowFor(unscaled);
            Changed();
        }

        /// <summary>
        /// Jumps to a time after the delay (loops included) without playing the callbacks in
        /// between; reaching the end completes the tween.
        /// </summary>
        public void Goto(float time)
        {
            if (killed || parent != null) return;
            Rewind();
            Seek(delay + Math.Max(0, time), false);
            origin = manager.NowFor(unscaled) - position;
            Changed();
            if (completed)
            {
                completed = false;
                Finish(true);
            }
        }

        public override string ToString() => GetType().Name + "#" + id + (target != null ? " on " + target : "");
    }

    /// <summary>
    /// A tween of one value over its cycles: reads its start value when it starts, then sets the
    /// value for each position of the playhead.
    /// </summary>
    public abstract class Tweener : TweenBase
    {
        internal float duration;
        internal int cyclesDone;

        internal Tweener(TweenManager manager, object? target, float duration)
            : base(manager, target, Ease.OutQuad)
        {
            this.duration = float.IsNaN(duration) ? 0 : Math.Max(0, duration);
        }

        internal override double CycleLength => duration;

        /// <summary>Back to a new tween of this length (see <see cref="TweenBase.Reborn"/>).</summary>
        internal void Reborn(TweenManager newManager, object? newTarget, float newDuration, Ease defaultEase)
        {
            Reborn(newManager, newTarget, defaultEase);
            duration = float.IsNaN(newDuration) ? 0 : Math.Max(0, newDuration);
            cyclesDone = 0;
        }

        /// <summary>Reads the start value and works out the end value.</summary>
        protected abstract void Capture();

        /// <summary>Sets the value for eased progress f; raw is the un-eased progress of the
        /// cycle; cycle counts the finished cycles for incremental loops (0 otherwise).</summary>
        protected abstract void Apply(float f, float raw, int cycle);

        /// <summary>Called at the end of every cycle, before OnStepComplete.</summary>
        protected virtual void CycleEnded() { }

        /// <summary>Whether cycle ends are events (something runs there) or can be stepped over.</summary>
        protected virtual bool CycleEndsMatter => onStepComplete != null;

        /// <summary>Nothing runs at its start, its cycle ends or its end: only its values mark them.</summary>
        internal bool Silent => onStart == null && onUpdate == null && onComplete == null && !CycleEndsMatter;

        internal override int CurrentCycle =>
            duration <= 0 ? 0 : (int)Math.Max(0, Math.Floor((position - delay) / duration));

        internal override void Seek(double p, bool fire)
        {
            if (killed) return;
            if (TargetGone) { Die(false); return; }
            if (!started && p + Eps < delay) { position = Math.Max(0, p); return; }
            if (p < 0) p = 0;
            double total = Total;
            if (p > total) p = total;
            bool moved = p != position;
            if (!started)
            {
                started = true;
                Capture();
                moved = true;
                if (fire && onStart != null) { onStart(); if (killed) return; }
            }
            int L = Loops;
            double D = duration;
            double reached = 0;
            if (!completed)
            {
                if (CycleEndsMatter)
                {
                    while (L < 0 || cyclesDone < L)
                    {
                        double b = delay + (cyclesDone + 1) * D;
                        if (b > p + Eps) break;
                        cyclesDone++;
                        position = reached = b;
                        ApplyAt(b);
                        if (fire) { CycleEnded(); if (killed) return; }
                        if (L >= 0 && cyclesDone >= L) { Finish(fire); return; }
                        if (fire) { onStepComplete?.Invoke(); if (killed) return; }
                    }
                }
                else if (L >= 0 && p + Eps >= total)
                {
                    cyclesDone = L;
                    position = total;
                    ApplyAt(total);
                    Finish(fire);
                    return;
                }
                else if (D > 0)
                {
                    cyclesDone = (int)Math.Max(0, Math.Floor((p + Eps - delay) / D));
                }
            }
            if (p < reached) p = reached; // a cycle end just past p (within Eps) was played: stay on it
            if (!moved && p == position) return;
            position = p;
            // Nobody draws the values between the start and the end: leave them out (the end is set in full).
            if (manager.inBetweenUnseen && onUpdate == null) return;
            ApplyAt(p);
            if (fire) onUpdate?.Invoke();
        }

        /// <summary>Sets the value for playhead position p. A cycle end shows the end of that cycle.</summary>
        void ApplyAt(double p)
        {
            double D = duration;
            int L = Loops;
            int c;
            double x;
            if (p < delay) { c = 0; x = 0; }
            else if (D <= 0) { c = L < 0 ? 0 : L - 1; x = 1; }
            else
            {
                double u = (p - delay) / D;
                if (L >= 0 && u >= L - 1e-9) { c = L - 1; x = 1; }
                else
                {
                    c = (int)Math.Floor(u);
                    x = u - c;
                    if (x < 1e-9 && c > 0) { c--; x = 1; }
                    else if (x > 1 - 1e-9) x = 1;
                }
            }
            bool backwards = loopType == LoopType.Yoyo && (c & 1) == 1;
            double r = backwards ? 1 - x : x;
            float f = (float)Easing.Evaluate(ease, r, overshoot);
            Apply(f, (float)r, loopType == LoopType.Incremental ? c : 0);
        }

        internal override double NextEventPos(bool startIsEvent)
        {
            if (killed || completed) return double.PositiveInfinity;
            if (!started && (startIsEvent || delay > 0 || onStart != null)) return delay;
            int L = Loops;
            if (CycleEndsMatter)
                return L >= 0 && cyclesDone >= L ? double.PositiveInfinity : delay + (cyclesDone + 1) * (double)duration;
            return L < 0 ? double.PositiveInfinity : delay + duration * (double)L;
        }

        internal override void ShowAt(double p)
        {
            if (killed || !started) return;
            if (TargetGone) { Die(false); return; }
            p = Math.Clamp(p, 0, Total);
            if (p == position) return;
            position = p;
            ApplyAt(p);
        }

        internal override void Rewind()
        {
            if (killed) return;
            position = 0;
            cyclesDone = 0;
            completed = false;
            if (!started) return;
            if (TargetGone) { Die(false); return; }
            ApplyAt(0);
        }
    }
}
