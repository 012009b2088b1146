/*
 * Checks the loudness meter and its helper filters against sine tones whose readings can be worked
 * out by hand. Sine makes the input, and each test compares one reading, or the difference of two,
 * with a narrow range. The levels rest on one fact: a full-scale sine has a mean square of one
 * half, which is -3.01 dB.
 */
using System.Globalization;
using System;
using System.Linq;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Audio
{
    public class LoudnessTests
    {
        static float[] Sine(double hz, double seconds, double amp, int rate = SoundBank.SampleRate) =>
            Enumerable.Range(0, (int)(seconds * rate)).Select(i => (float)(amp * Math.Sin(2 * Math.PI * hz * i / rate))).ToArray();

        /// <summary>
        /// An amplitude of 0.1 is 20 dB down, so -3.01 becomes -23.01.
        /// </summary>
        [Theory]
        [InlineData(44100, 1.0, -3.01)]
        [InlineData(48000, 1.0, -3.01)]
        [InlineData(44100, 0.1, -23.01)]
        public void A_1kHz_sine_reads_as_the_reference_level(int rate, double amp, double lufs)
        {
            // The reference tone: a 997 Hz sine at full scale is -3.01 LUFS at any rate.
            Assert.InRange(Loudness.OfEffect(Sine(997, 1, amp, rate), rate), lufs - 0.05, lufs + 0.05);
            // The tone is steady, so its mean and its loudest window must agree.
            Assert.InRange(Loudness.Mean(Sine(997, 1, amp, rate), rate), lufs - 0.05, lufs + 0.05);
        }

        [Theory]
        [InlineData(30, -4)]   // the ear barely hears deep bass: the weighting cuts it
        [InlineData(4000, 3)]  // and lifts the presence band
        public void The_weighting_follows_the_ear(double hz, double moreThanReference)
        {
            // Both tones have the same amplitude, so only the frequency weighting is left in the
            // difference.
            double d = Loudness.OfEffect(Sine(hz, 1, 0.5), SoundBank.SampleRate) - Loudness.OfEffect(Sine(997, 1, 0.5), SoundBank.SampleRate);
            if (moreThanReference < 0) Assert.True(d < moreThanReference, hz + " Hz reads " + d.ToString("0.0", CultureInfo.InvariantCulture) + " dB");
            else Assert.True(d > moreThanReference, hz + " Hz reads " + d.ToString("0.0", CultureInfo.InvariantCulture) + " dB");
        }

        [Fact]
        public void A_blip_shorter_than_the_window_is_heard_with_the_silence_after_it()
        {
            double full = Loudness.OfEffect(Sine(997, 0.4, 0.5), SoundBank.SampleRate);
            double quarter = Loudness.OfEffect(Sine(997, 0.1, 0.5), SoundBank.SampleRate);
            // A 0.1 s tone fills a quarter of the 0.4 s window, and 10 * log10(1/4) is about -6.02
            // dB.
            Assert.InRange(full - quarter, 5.8, 6.3);
            Assert.Equal(Loudness.Silence, Loudness.OfEffect(new float[100], SoundBank.SampleRate));
            Assert.Equal(Loudness.Silence, Loudness.Mean(Array.Empty<float>(), SoundBank.SampleRate));
        }

        [Fact]
        public void The_loudest_window_is_found_anywhere_in_a_sound()
        {
            var s = new float[SoundBank.SampleRate * 3];
            // The tone runs from 2.0 to 2.5 s, long enough to fill a whole window.
            Sine(997, 0.5, 1).CopyTo(s, SoundBank.SampleRate * 2);
            Assert.InRange(Loudness.OfEffect(s, SoundBank.SampleRate), -3.2, -2.9);
        }

        [Theory]
        [InlineData(60, -48, -36)]
        [InlineData(200, -3.5, -2.5)]
        [InlineData(1000, -0.1, 0.1)]
        public void A_small_speaker_loses_the_low_end(double hz, double minDb, double maxDb)
        {
            var s = Sine(hz, 1, 0.5);
            // The peak is taken from the second half only, after the filter's start-up has died
            // away. Dividing by the input amplitude of 0.5 makes 0 dB mean unchanged.
            double d = Loudness.Db(Loudness.Peak(Loudness.WithoutLowEnd(s, SoundBank.SampleRate)[(SoundBank.SampleRate / 2)..]) / 0.5);
            Assert.InRange(d, minDb, maxDb);
        }

        [Theory]
        [InlineData(40, 0.97, 1.0)]
        [InlineData(1000, 0, 0.01)]
        public void The_bass_share_splits_at_the_given_frequency(double hz, double min, double max)
        {
            Assert.InRange(Loudness.ShareBelow(Sine(hz, 1, 0.5), SoundBank.SampleRate, 100), min, max);
        }
    }
}
