using System;

namespace Nestwell.Engine.Tweens
{
    /// <summary>
    /// A timeline that plays by hopping from one event to the next: a sequence, or a tile's whole fall.
    /// position is where it is shown; _mark is how far it has played (events included). They differ only
    /// while a parent shows it back in time (a yoyo, an ease that overshoots): then values follow, and
    /// nothing plays again until the mark moves on.
    /// </summary>
    public abstract class EventTimeline : TweenBase
    {
        private protected double _mark;

        private protected EventTimeline(TweenManager manager, object? target, Ease defaultEase)
            : base(manager, target, defaultEase) { }

        /// <summary>The furthest position playing can reach.</summary>
        private protected abstract double PlayEnd { get; }

        /// <summary>Plays forward to x, which lies no further than the next event.</summary>
        private protected abstract void StepTo(double x, bool fire);

        /// <summary>
        /// Where the playhead of the cycle starting at cycleStart (length D) first reaches the local
        /// time nextQ of the next callback, given how far the cycle has played (reach); the cycle's
        /// end when no callback is ahead.
        /// </summary>
        private protected double NextCallPos(double cycleStart, double D, double nextQ, double reach)
        {
            double best = cycleStart + D;
            if (nextQ == double.PositiveInfinity) return best;
            double here = started ? _mark : delay;
            // Due now. (Half the tolerance used when playing, so playing it surely counts it as reached.)
            if (nextQ <= reach + Eps / 2) return here;
            double from = Math.Max(0, here - cycleStart) / D;
            // A linear timeline (nearly all of them) reaches a point when the playhead does.
            double x = ease == Ease.Linear ? Math.Max(from, Math.Min(1, nextQ / D)) : Easing.FirstReach(ease, overshoot, nextQ / D, from);
            return Math.Min(best, cycleStart + x * D);
        }

        internal sealed override void Seek(double p, bool fire)
        {
            if (killed) return;
            if (TargetGone) { Die(false); return; }
            if (!started && p + Eps < delay) { position = _mark = Math.Max(0, p); return; }
            if (p < 0) p = 0;
            double total = PlayEnd;
            if (p > total) p = total;
            if (completed || p < _mark - Eps)
            {
                ShowAt(p);
                return;
            }
            if (p < _mark) p = _mark; // the same moment: play what is due there
            double from = _mark;
            bool wasStarted = started;
            for (int guard = 0; guard < 1000000 && !killed && !completed; guard++)
            {
                double e = NextEventPos(true);
                if (e > p + Eps) break;
                StepTo(Math.Max(e, _mark), fire);
            }
            if (killed || completed) return;
            if (p > _mark) StepTo(p, fire);
            if (fire && !killed && (_mark != from || started != wasStarted)) onUpdate?.Invoke();
        }
    }
}
