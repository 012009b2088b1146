/*
 * Checks the small random changes made to each play of a sound: which take is used, how far the
 * pitch bends and how much the level drops. The first tests call PlayVariety.Pick directly on
 * silent fixture clips with a fixed seed. The next ones play through the engine's audio in a
 * harness, reading the recorded plays and the game's random sequence. The last one measures the
 * pitch of real chime takes with Dominant, a two-pass scan of the spectrum.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Audio
{
    public class PlayVarietyTests
    {
        /// <summary>
        /// The samples are silent because only the variation settings and the identity of the
        /// chosen clip matter. With takes at 0 the clip's takes are left as the constructor sets
        /// them.
        /// </summary>
        static AudioClip Fixture(float pitch, float level, int takes)
        {
            var clip = new AudioClip("fixture", new float[4410], 44100) { pitchVariation = pitch, levelVariation = level };
            if (takes > 0) clip.takes = Enumerable.Range(1, takes).Select(_ => new AudioClip("fixture", new float[4410], 44100)).ToArray();
            return clip;
        }

        [Theory]
        [InlineData(1.0f, 2f, 2)]
        [InlineData(0f, 1.5f, 2)]  // a tuned sound: level and take only
        [InlineData(1.5f, 0f, 0)]
        public void Each_play_stays_within_its_sounds_bounds_and_never_gets_louder(float pitch, float level, int takes)
        {
            var clip = Fixture(pitch, level, takes);
            var v = new PlayVariety(3);
            var plays = Enumerable.Range(0, 200).Select(_ => v.Pick(clip)).ToList();
            // Pitch variation is in semitones: 1 gives 2^(1/12), about 1.059, so plays lie between
            // 0.944 and 1.059. The small addition absorbs float rounding.
            double maxBend = Math.Pow(2, pitch / 12.0) + 1e-6;
            Assert.All(plays, p =>
            {
                Assert.InRange(p.pitch, 1 / maxBend, maxBend);
                // Level variation is in decibels and only turns down: 2 dB allows gains from about
                // 0.794 up to 1.
                Assert.InRange(p.gain, Math.Pow(10, -level / 20.0) - 1e-6, 1);
                // Take 0 is the clip itself, so take n sits at index n - 1 of the extra takes.
                Assert.Same(p.take == 0 ? clip : clip.takes[p.take - 1], p.clip);
            });
            // A tuned sound must keep a pitch of exactly 1, with no tolerance.
            if (pitch == 0) Assert.All(plays, p => Assert.Equal(1f, p.pitch));
            else Assert.True(plays.Select(p => p.pitch).Distinct().Count() > 50, "the pitch hardly varies");
            // Every take turns up.
            Assert.Equal(takes + 1, plays.Select(p => p.take).Distinct().Count());
        }

        [Fact]
        public void A_sound_without_variation_plays_exactly_as_made()
        {
            var clip = Fixture(0, 0, 0);
            var p = new PlayVariety(3).Pick(clip);
            Assert.Same(clip, p.clip);
            Assert.Equal((0, 1f, 1f), (p.take, p.pitch, p.gain));
        }

        [Fact]
        public void The_same_seed_gives_the_same_plays()
        {
            var clip = Fixture(1, 2, 2);
            var a = new PlayVariety(9); var b = new PlayVariety(9);
            // Twenty picks are compared, not one, so the two pickers must also stay in step as
            // they go.
            for (int i = 0; i < 20; i++)
            {
                var x = a.Pick(clip); var y = b.Pick(clip);
                Assert.Equal((x.take, x.pitch, x.gain), (y.take, y.pitch, y.gain));
            }
        }

        [Fact]
        public void Playing_sounds_leaves_the_boards_random_sequence_alone()
        {
            // Both runs start from the same seed. If a play drew a number from the board's
            // generator, the later values of the second list would shift and the lists would
            // differ.
            List<float> Draws(bool withSound)
            {
                using var h = new Harness(seed: 4);
                var clip = SoundBank.Make("m_drop");
                var l = new List<float>();
                for (int i = 0; i < 10; i++)
                {
                    if (withSound) h.core.Audio.Play(clip, 1, false);
                    l.Add(Rng.value);
                }
                return l;
            }
            Assert.Equal(Draws(false), Draws(true));
        }

        [Fact]
        public void The_headless_output_records_each_play_and_times_a_bent_play_by_its_pitch()
        {
            using var h = new Harness(seed: 2);
            var clip = SoundBank.Make("bomb");
            // The handles and the recorded sounds are both in play order, so one index serves both
            // below.
            var handles = Enumerable.Range(0, 12).Select(_ => h.core.Audio.Play(clip, 1, false)).ToList();
            var played = h.Sounds;
            Assert.Equal(12, played.Count);
            Assert.All(played, p => Assert.Equal("bomb", p.name));
            Assert.True(played.Select(p => p.pitch).Distinct().Count() > 1);
            // The lowest play is the longest: still sounding when the highest has ended.
            int low = Enumerable.Range(0, 12).OrderBy(i => played[i].pitch).First();
            int high = Enumerable.Range(0, 12).OrderBy(i => played[i].pitch).Last();
            var highClip = played[high].take == 0 ? clip : clip.takes[played[high].take - 1];
            // A bent play lasts its length divided by its pitch: 1 s at pitch 1.05 ends after
            // about 0.952 s. The extra 0.02 s steps clear of the end.
            h.Advance(highClip.length / played[high].pitch + 0.02f);
            Assert.False(h.core.Audio.IsPlaying(handles[high]));
            var lowClip = played[low].take == 0 ? clip : clip.takes[played[low].take - 1];
            // Takes may differ in length, so the lowest pitch alone does not prove the longest
            // play. The check runs only when this play's own end is more than 0.03 s away.
            if (lowClip.length / played[low].pitch > h.Time + 0.03) Assert.True(h.core.Audio.IsPlaying(handles[low]));
            // Music loops as made.
            h.core.Audio.Play(SoundBank.Music("game"), 1, true);
            Assert.Equal((0, 1f, 1f), (h.Sounds[^1].take, h.Sounds[^1].pitch, h.Sounds[^1].gain));
        }

        [Theory]
        [InlineData("match1")]
        [InlineData("match5")]
        [InlineData("match8")]
        public void Every_take_of_a_match_chime_is_in_tune_yet_not_a_copy(string name)
        {
            var clip = SoundBank.Make(name);
            Assert.Equal(0f, clip.pitchVariation);
            Assert.NotEmpty(clip.takes);
            double pitch = Dominant(clip.Samples());
            foreach (var t in clip.takes)
            {
                Assert.NotEqual(clip.Samples(), t.Samples());
                // A tolerance of 0.1 % is less than 2 cents, far too little to hear as out of
                // tune.
                Assert.InRange(Dominant(t.Samples()) / pitch, 0.999, 1.001);
            }
        }

        /// <summary>The strongest frequency between 400 Hz and 2 kHz, to a tenth of a hertz (a scan of the spectrum).</summary>
        static double Dominant(float[] s)
        {
            int n = Math.Min(s.Length, SoundBank.SampleRate / 4);
            double Power(double hz)
            {
                // Correlates the samples with a cosine and a sine at this frequency. Adding both
                // squares makes the result independent of the tone's phase.
                double re = 0, im = 0, w = 2 * Math.PI * hz / SoundBank.SampleRate;
                for (int i = 0; i < n; i++) { re += s[i] * Math.Cos(w * i); im += s[i] * Math.Sin(w * i); }
                return re * re + im * im;
            }
            double best = 400, bestPower = 0;
            void Scan(double from, double to, double step)
            {
                for (double hz = from; hz <= to; hz += step) { double p = Power(hz); if (p > bestPower) { bestPower = p; best = hz; } }
            }
            Scan(400, 2000, 4);
            // The coarse pass lands within a few hertz and this one refines it: a 660.3 Hz tone is
            // first found at 660, then searched from 656 to 664. The bounds are worked out before
            // the call, so changes to best during the scan do not move them.
            Scan(best - 4, best + 4, 0.1);
            return best;
        }
    }
}
