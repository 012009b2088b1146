/*
 * Runs synthetic signals through the soft limiter and checks its promises: quiet input is
 * untouched, the output never passes the ceiling, the gain recovers, and both stereo channels move
 * together. Process rewrites the buffer it is given, so tests that need the input keep a copy or
 * build it again. Each test makes its own limiter, so no gain state carries over between them.
 */
using System;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Audio
{
    public class SoftLimiterTests
    {
        const int Rate = SoundBank.SampleRate;
        /// <summary>
        /// Decibels to a linear peak, by 10^(dB/20).
        /// </summary>
        static readonly float Ceiling = (float)Math.Pow(10, MixBus.LimiterCeilingDb / 20);

        static float[] Sine(double hz, double seconds, double amp) =>
            Enumerable.Range(0, (int)(seconds * Rate)).Select(i => (float)(amp * Math.Sin(2 * Math.PI * hz * i / Rate))).ToArray();

        [Fact]
        public void Below_the_threshold_the_signal_passes_untouched()
        {
            var s = Sine(440, 0.5, 0.7);
            var copy = (float[])s.Clone();
            new SoftLimiter(Rate).Process(s);
            // Exact equality, so the gain here must be precisely 1.
            Assert.Equal(copy, s);
        }

        [Theory]
        [InlineData(0.95)]
        [InlineData(2)]
        [InlineData(10)]
        public void However_loud_the_pile_up_the_output_stays_under_the_ceiling(double amp)
        {
            var random = new RandomSource(5);
            // Noise of up to half the amplitude rides on the sine, so an amplitude of 10 can peak
            // near 15.
            var s = Sine(110, 0.5, amp).Select(v => v + (float)(amp * 0.5 * random.Range(-1f, 1f))).ToArray();
            new SoftLimiter(Rate).Process(s);
            Assert.True(s.Max(Math.Abs) <= Ceiling, "peak " + s.Max(Math.Abs));
        }

        [Fact]
        public void After_a_burst_the_gain_recovers()
        {
            var s = Sine(220, 0.1, 3).Concat(Sine(220, 1.0, 0.3)).ToArray();
            var quiet = Sine(220, 1.0, 0.3);
            new SoftLimiter(Rate).Process(s);
            // Checking starts 0.7 s into the quiet part, which gives the gain that long to return;
            // the quiet part itself starts at 0.1 s in the buffer.
            int from = (int)(0.7 * Rate);
            for (int i = from; i < quiet.Length; i++) Assert.Equal(quiet[i], s[(int)(0.1 * Rate) + i], 3);
        }

        [Fact]
        public void Both_channels_of_a_frame_get_the_same_gain()
        {
            // Left loud, right quiet: the stereo picture must not shift.
            var s = new float[2 * Rate / 10];
            // Samples are interleaved, left at even places and right at odd ones. The right is a
            // quarter of the left.
            for (int f = 0; f < s.Length / 2; f++) { s[2 * f] = (float)(2 * Math.Sin(f * 0.05)); s[2 * f + 1] = (float)(0.5 * Math.Sin(f * 0.05)); }
            var before = (float[])s.Clone();
            new SoftLimiter(Rate).Process(s, 2);
            // The ratio of right to left must survive limiting. Frames with the left near zero are
            // skipped, as dividing by it would magnify rounding.
            for (int f = 0; f < s.Length / 2; f++)
                if (Math.Abs(before[2 * f]) > 0.1) Assert.Equal(before[2 * f + 1] / before[2 * f], s[2 * f + 1] / s[2 * f], 4);
            Assert.True(s.Max(Math.Abs) <= Ceiling);
        }

        [Fact]
        public void A_broken_sample_becomes_silence_and_does_not_stick()
        {
            var s = new[] { 0.5f, float.NaN, 0.5f, float.PositiveInfinity, 0.2f };
            new SoftLimiter(Rate).Process(s);
            // The good samples after each bad one come out unchanged, so neither NaN nor infinity
            // has entered the running gain.
            Assert.Equal(new[] { 0.5f, 0f, 0.5f, 0f, 0.2f }, s);
        }

        [Fact]
        public void A_ceiling_under_the_threshold_is_refused()
        {
            Assert.Throws<ArgumentException>(() => new SoftLimiter(Rate, thresholdDb: -1, ceilingDb: -3));
        }
    }
}
