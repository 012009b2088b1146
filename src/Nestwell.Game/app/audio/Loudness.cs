using System;
using System.Buffers;

namespace Nestwell.Game
{
    /// <summary>
    /// How loud a sound is to the ear, in LUFS: the signal is K-weighted (a shelf that lifts the
    /// presence band as the head does, and a high-pass under the bass the ear barely hears), then
    /// the mean square over a sliding window is read as -0.691 + 10 log10. A 1 kHz sine peaking at
    /// full scale reads -3 LUFS. Effects are judged by their loudest 400 ms (momentary), music by
    /// its mean over the whole loop.
    /// </summary>
    public static class Loudness
    {
        /// <summary>The window of momentary loudness, in seconds.</summary>
        public const double Momentary = 0.4;
        /// <summary>The window of short-term loudness, in seconds.</summary>
        public const double ShortTerm = 3.0;
        /// <summary>What silence reads as (a log of zero would be minus infinity).</summary>
        public const double Silence = -120;

        /// <summary>A two-pole, two-zero filter in direct form I; coefficients already divided by a0.</summary>
        internal struct Biquad
        {
            double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;
            public Biquad(double b0, double b1, double b2, double a1, double a2) : this() { _b0 = b0; _b1 = b1; _b2 = b2; _a1 = a1; _a2 = a2; }
            public double Step(double x)
            {
                double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
                _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
                return y;
            }

            /// <summary>The presence shelf of the K-weighting (+4 dB above about 1.7 kHz), at any rate.</summary>
            public static Biquad KShelf(int rate)
            {
                const double gainDb = 3.999843853973347, f0 = 1681.974450955533, q = 0.7071752369554196;
                double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
                double a0 = 1 + k / q + k * k;
                return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                                  2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            }

            /// <summary>The K-weighting's high-pass at about 38 Hz.</summary>
            public static Biquad KHighPass(int rate)
            {
                const double f0 = 38.13547087602444, q = 0.5003270373238773;
                double k = Math.Tan(Math.PI * f0 / rate), a0 = 1 + k / q + k * k;
                return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            }

            /// <summary>A plain resonant high-pass (bilinear), q 0.707 for Butterworth.</summary>
            public static Biquad HighPass(int rate, double hz, double q)
            {
                double w = 2 * Math.PI * hz / rate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w), a0 = 1 + alpha;
                return new Biquad((1 + c) / 2 / a0, -(1 + c) / a0, (1 + c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
            }
        }

        /// <summary>The frequency under which a small laptop or phone speaker gives almost nothing.</summary>
        public const double SmallSpeakerCutHz = 200;

        /// <summary>
        /// The sound as a small speaker gives it: a fourth-order Butterworth high-pass at
        /// <see cref="SmallSpeakerCutHz"/> (24 dB an octave), for judging what is left of a boom.
        /// </summary>
        public static float[] WithoutLowEnd(float[] samples, int rate)
        {
            var s1 = Biquad.HighPass(rate, SmallSpeakerCutHz, 0.5411961);
            var s2 = Biquad.HighPass(rate, SmallSpeakerCutHz, 1.3065630);
            var outp = new float[samples.Length];
            for (int i = 0; i < samples.Length; i++) outp[i] = (float)s2.Step(s1.Step(samples[i]));
            return outp;
        }

        static double Lufs(double meanSquare) => meanSquare > 1e-12 ? -0.691 + 10 * Math.Log10(meanSquare) : Silence;

        /// <summary>
        /// The loudest window of <paramref name="window"/> seconds, slid in 10 ms steps. A sound shorter
        /// than the window is measured with the silence after it, as the ear hears a short blip.
        /// </summary>
        public static double MaxOver(ReadOnlySpan<float> samples, int rate, double window)
        {
            int w = Math.Max(1, (int)Math.Round(window * rate)), hop = Math.Max(1, rate / 100);
            int n = Math.Max(samples.Length, w);
            var shelf = Biquad.KShelf(rate);
            var hp = Biquad.KHighPass(rate);
            // The window's squares in a ring (floats: the same value goes in and comes out, so the
            // running sum does not drift), instead of a sum per sample of the whole sound.
            // Rented: every effect is measured once at start-up.
            var ring = ArrayPool<float>.Shared.Rent(w);
            Array.Clear(ring, 0, w);
            double sum = 0, best = 0;
            for (int i = 0; i < n; i++)
            {
                double y = hp.Step(shelf.Step(i < samples.Length ? samples[i] : 0));
                float sq = (float)(y * y);
                int slot = i % w;
                sum += sq - (double)ring[slot];
                ring[slot] = sq;
                int end = i + 1;
                if (end >= w && ((end - w) % hop == 0 || end == n)) best = Math.Max(best, sum / w);
            }
            ArrayPool<float>.Shared.Return(ring);
            return Lufs(best);
        }

        /// <summary>Momentary loudness: the loudest 400 ms.</summary>
        public static double OfEffect(ReadOnlySpan<float> samples, int rate) => MaxOver(samples, rate, Momentary);

        /// <summary>The mean loudness of a whole piece (a music loop: no silence to gate out).</summary>
        public static double Mean(ReadOnlySpan<float> samples, int rate)
        {
            if (samples.Length == 0) return Silence;
            var shelf = Biquad.KShelf(rate);
            var hp = Biquad.KHighPass(rate);
            double sum = 0;
            foreach (float x in samples) { double y = hp.Step(shelf.Step(x)); sum += y * y; }
            return Lufs(sum / samples.Length);
        }

        /// <summary>Decibels of full scale of a linear level.</summary>
        public static double Db(double level) => level > 1e-9 ? 20 * Math.Log10(level) : Silence;

        public static float Peak(ReadOnlySpan<float> samples)
        {
            float p = 0;
            foreach (float v in samples) { float a = Math.Abs(v); if (a > p) p = a; }
            return p;
        }

        /// <summary>
        /// Share of the energy below <paramref name="hz"/> (a fourth-order Butterworth split), for
        /// telling whether a sound is all bass.
        /// </summary>
        public static double ShareBelow(float[] samples, int rate, double hz)
        {
            double w = 2 * Math.PI * hz / rate, alpha1 = Math.Sin(w) / (2 * 0.5411961), alpha2 = Math.Sin(w) / (2 * 1.3065630), c = Math.Cos(w);
            Biquad Low(double alpha) { double a0 = 1 + alpha; return new Biquad((1 - c) / 2 / a0, (1 - c) / a0, (1 - c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0); }
            var l1 = Low(alpha1); var l2 = Low(alpha2);
            double low = 0, all = 0;
            foreach (float x in samples) { double y = l2.Step(l1.Step(x)); low += y * y; all += (double)x * x; }
            return all > 0 ? low / all : 0;
        }
    }
}
