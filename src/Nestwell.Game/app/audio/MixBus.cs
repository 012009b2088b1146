using System;

namespace Nestwell.Game
{
    /// <summary>
    /// The master bus every voice is summed on. Each clip is made at its family's loudness with
    /// room under full scale; the bus then lowers every voice by the same gain, so the overlaps
    /// the game really plays (a blast, a line clear and a chime at once, over the music) stay
    /// under full scale, and a soft limiter catches whatever piles up beyond that.
    /// </summary>
    public static class MixBus
    {
        /// <summary>Gain of every effect voice on the bus, in dB.</summary>
        public const double EffectGainDb = -6;
        /// <summary>Gain of the music on the bus, in dB.</summary>
        public const double MusicGainDb = -6;

        public static float EffectGain => (float)Math.Pow(10, EffectGainDb / 20);
        public static float MusicGain => (float)Math.Pow(10, MusicGainDb / 20);

        /// <summary>The limiter leaves the mix alone below this level (dBFS)...</summary>
        public const double LimiterThresholdDb = -3;
        /// <summary>...and never lets it past this one (dBFS).</summary>
        public const double LimiterCeilingDb = -1;
    }

    /// <summary>
    /// A zero-latency soft limiter for the summed output: a peak follower with instant attack and a
    /// smooth release; above the threshold the follower's level is bent along a tanh knee that
    /// approaches the ceiling and never reaches it, and the whole frame is scaled by that ratio.
    /// Below the threshold it is exactly transparent. Not thread-safe: one per output stream.
    /// </summary>
    public sealed class SoftLimiter
    {
        readonly float _threshold, _ceiling, _release;
        float _env;

        /// <param name="releaseSeconds">Time constant of the gain's recovery after a peak.</param>
        public SoftLimiter(int sampleRate, double thresholdDb = MixBus.LimiterThresholdDb, double ceilingDb = MixBus.LimiterCeilingDb, double releaseSeconds = 0.08)
        {
            if (ceilingDb <= thresholdDb) throw new ArgumentException("the ceiling must be above the threshold");
            _threshold = (float)Math.Pow(10, thresholdDb / 20);
            _ceiling = (float)Math.Pow(10, ceilingDb / 20);
            _release = (float)Math.Exp(-1.0 / (releaseSeconds * sampleRate));
        }

        public float Ceiling => _ceiling;

        /// <summary>The level the knee gives a peak of <paramref name="level"/>; always below the ceiling.</summary>
        float Knee(float level)
        {
            if (level <= _threshold) return level;
            float room = _ceiling - _threshold;
            return _threshold + room * (float)Math.Tanh((level - _threshold) / room);
        }

        /// <summary>Limits interleaved frames of <paramref name="channels"/> samples in place.</summary>
        public void Process(Span<float> samples, int channels = 1)
        {
            for (int f = 0; f + channels <= samples.Length; f += channels)
            {
                float peak = 0;
                for (int c = 0; c < channels; c++)
                {
                    // NaN or infinity from a broken voice would poison the follower for good: silence it.
                    if (!float.IsFinite(samples[f + c])) samples[f + c] = 0;
                    float a = Math.Abs(samples[f + c]);
                    if (a > peak) peak = a;
                }
                _env = peak > _env ? peak : Math.Max(peak, _env * _release);
                if (_env <= _threshold) continue;
                float g = Knee(_env) / _env;
                // The clamp only mops up float rounding at the ceiling.
                for (int c = 0; c < channels; c++) samples[f + c] = Math.Clamp(samples[f + c] * g, -_ceiling, _ceiling);
            }
        }
    }
}
