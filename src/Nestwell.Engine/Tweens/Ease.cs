using System;

namespace Nestwell.Engine.Tweens
{
    /// <summary>Easing curves: how a tween's progress (0..1 of its time) maps to its value (0..1).</summary>
    public enum Ease
    {
        Linear,
        InSine, OutSine, InOutSine,
        InQuad, OutQuad, InOutQuad,
        InCubic, OutCubic, InOutCubic,
        InBack, OutBack, InOutBack,
        OutBounce,
        OutElastic,
    }

    /// <summary>What a looping tween does at the end of each cycle.</summary>
    public enum LoopType
    {
        /// <summary>Jump back to the start and play again.</summary>
        Restart,
        /// <summary>Play backwards, then forwards again.</summary>
        Yoyo,
        /// <summary>Play again from where the last cycle ended (the change adds up).</summary>
        Incremental,
    }

    public static class Easing
    {
        public const float DefaultOvershoot = 1.70158f;

        /// <summary>The eased value at progress t; exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1.</summary>
        public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot) =>
            (float)Evaluate(ease, (double)t, overshoot);

        internal static double Evaluate(Ease ease, double t, double s)
        {
            if (t <= 0) return 0;
            if (t >= 1) return 1;
            switch (ease)
            {
                case Ease.Linear: return t;
                case Ease.InSine: return 1 - Math.Cos(t * Math.PI / 2);
                case Ease.OutSine: return Math.Sin(t * Math.PI / 2);
                case Ease.InOutSine: return -(Math.Cos(Math.PI * t) - 1) / 2;
                case Ease.InQuad: return t * t;
                case Ease.OutQuad: return t * (2 - t);
                case Ease.InOutQuad: return t < 0.5 ? 2 * t * t : 1 - (2 - 2 * t) * (2 - 2 * t) / 2;
                case Ease.InCubic: return t * t * t;
                case Ease.OutCubic: { double u = 1 - t; return 1 - u * u * u; }
                case Ease.InOutCubic: { if (t < 0.5) return 4 * t * t * t; double u = 2 - 2 * t; return 1 - u * u * u / 2; }
                case Ease.InBack: return (s + 1) * t * t * t - s * t * t;
                case Ease.OutBack: { double u = t - 1; return 1 + (s + 1) * u * u * u + s * u * u; }
                case Ease.InOutBack:
                {
                    double c = s * 1.525;
                    if (t < 0.5) { double a = 2 * t; return a * a * ((c + 1) * a - c) / 2; }
                    double b = 2 * t - 2;
                    return (b * b * ((c + 1) * b + c) + 2) / 2;
                }
                case Ease.OutBounce: return OutBounce(t);
                case Ease.OutElastic: return Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * (2 * Math.PI / 3)) + 1;
                default: return t;
            }
        }

        static double OutBounce(double t)
        {
            const double n = 7.5625, d = 2.75;
            if (t < 1 / d) return n * t * t;
            if (t < 2 / d) { t -= 1.5 / d; return n * t * t + 0.75; }
            if (t < 2.5 / d) { t -= 2.25 / d; return n * t * t + 0.9375; }
            t -= 2.625 / d;
            return n * t * t + 0.984375;
        }

        /// <summary>True when the curve never turns back (no overshoot, no bounce).</summary>
        internal static bool IsMonotonic(Ease ease) =>
            ease != Ease.InBack && ease != Ease.OutBack && ease != Ease.InOutBack && ease != Ease.OutBounce && ease != Ease.OutElastic;

        /// <summary>
        /// The first progress x ≥ from at which the curve reaches y. A sequence with an eased
        /// timeline uses it to find when the eased playhead gets to its next callback or child.
        /// </summary>
        internal static double FirstReach(Ease ease, double s, double y, double from)
        {
            if (from < 0) from = 0;
            if (y > 1) y = 1;
            if (Evaluate(ease, from, s) >= y) return from;
            if (ease == Ease.Linear) return Math.Max(from, y);
            double lo = from, hi = 1;
            if (!IsMonotonic(ease))
            {
                // Walk forward to the first sample at or above y, then narrow down within that step.
                const int Samples = 256;
                double step = (1 - from) / Samples, prev = from;
                for (int i = 1; i <= Samples; i++)
                {
                    double x = i == Samples ? 1 : from + i * step;
                    if (Evaluate(ease, x, s) >= y) { lo = prev; hi = x; break; }
                    prev = x;
                }
            }
            for (int i = 0; i < 60 && hi - lo > 1e-15; i++)
            {
                double mid = (lo + hi) / 2;
                if (Evaluate(ease, mid, s) >= y) hi = mid; else lo = mid;
            }
            return hi;
        }
    }
}
