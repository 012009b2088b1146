/*
 * Measures the rendered sounds and tunes against the level targets and the bus gains that shape
 * the final mix. Most tests take a clip from the sound bank, read it with the loudness meter and
 * compare it with a family target, the music or the chimes. The overlap tests go through
 * MixReview, which sums several sounds over a tune and reports the peak before and after the
 * limiter. Two of those use small made-up inputs to check the review itself.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Audio
{
    /// <summary>The mix as a player hears it: even families, music under the board, headroom when sounds pile up.</summary>
    public class MixLevelsTests
    {
        const int Rate = SoundBank.SampleRate;

        static double Lufs(float[] s) => Loudness.OfEffect(s, Rate);
        /// <summary>
        /// Yields the clip itself first and then its extra takes, since a play may pick either. A
        /// clip without extra takes has null there.
        /// </summary>
        static IEnumerable<AudioClip> EveryTake(string name)
        {
            var clip = SoundBank.Make(name);
            yield return clip;
            if (clip.takes != null) foreach (var t in clip.takes) yield return t;
        }

        [Fact]
        public void Every_effect_and_every_take_is_within_3_dB_of_its_familys_loudness()
        {
            // Misses are gathered in a list, so one run names each sound that is off instead of
            // stopping at the first.
            var off = new List<string>();
            foreach (var name in SoundBank.Names)
                foreach (var clip in EveryTake(name))
                {
                    double target = SoundLevels.TargetOf(SoundBank.FamilyOf(name)), lufs = Lufs(clip.Samples());
                    if (Math.Abs(lufs - target) > 3) off.Add(name + " " + lufs.ToString("0.0", CultureInfo.InvariantCulture) + " against " + target);
                    // The extra 0.01 dB only absorbs rounding.
                    if (Loudness.Db(Loudness.Peak(clip.Samples())) > SoundLevels.PeakCeilingDb + 0.01) off.Add(name + " peaks above the ceiling");
                }
            Assert.Empty(off);
        }

        [Fact]
        public void The_music_sits_about_10_dB_under_the_in_play_effects()
        {
            // Each in-play family counts once in this average, however many sounds it holds.
            double inPlay = SoundLevels.InPlay.Average(SoundLevels.TargetOf);
            Assert.InRange(inPlay - SoundLevels.MusicTarget, 9, 11);
            foreach (var scene in new[] { "logo", "Main", "game", "Editer" })
                Assert.InRange(Loudness.Mean(SoundBank.Music(scene).Samples(), Rate), SoundLevels.MusicTarget - 0.5, SoundLevels.MusicTarget + 0.5);
        }

        [Theory]
        [InlineData("bomb")]
        [InlineData("bomb_bomb")]
        [InlineData("col_bomb")]
        [InlineData("m_timebomb")]
        [InlineData("m_tool3")]
        public void A_blast_on_a_small_speaker_is_still_as_loud_as_a_chime(string name)
        {
            // Without the bass (a laptop speaker) the crack and debris must carry the blast.
            double chimes = Enumerable.Range(1, 8).Average(i => Lufs(Loudness.WithoutLowEnd(SoundBank.Make("match" + i).Samples(), Rate)));
            foreach (var clip in EveryTake(name))
            {
                // The band is lopsided: with chimes averaging -20, a blast may read from -21 to
                // -17.
                double boom = Lufs(Loudness.WithoutLowEnd(clip.Samples(), Rate));
                Assert.True(boom >= chimes - 1 && boom <= chimes + 3, name + " without its lows reads " + boom.ToString("0.0", CultureInfo.InvariantCulture) + " against the chimes' " + chimes.ToString("0.0", CultureInfo.InvariantCulture));
            }
        }

        [Theory]
        [InlineData("m_drop")]
        [InlineData("m_sand")]
        [InlineData("m_bubble")]
        [InlineData("m_wood")]
        [InlineData("m_stone")]
        [InlineData("m_rubber")]
        [InlineData("m_collect")]
        public void Landings_and_the_quiet_blocker_hits_stand_over_the_level_musics_loudest_moment(string name)
        {
            double music = Loudness.OfEffect(SoundBank.Music("game").Samples(), Rate) + MixBus.MusicGainDb;
            foreach (var clip in EveryTake(name))
            {
                // The worst case for the effect: levelVariation is the most a play can be turned
                // down, so it is subtracted in full, and the result is set against the tune's
                // loudest window with both bus gains applied.
                double level = Lufs(clip.Samples()) + MixBus.EffectGainDb - clip.levelVariation;
                Assert.True(level >= music + 3, name + " at its quietest play " + level.ToString("0.0", CultureInfo.InvariantCulture) + " against the tune's loudest 400 ms " + music.ToString("0.0", CultureInfo.InvariantCulture));
            }
        }

        [Theory]
        [InlineData("ui_win_coin")]
        [InlineData("save_box")]
        public void Coin_runs_are_not_shrill(string name)
        {
            var s = SoundBank.Make(name).Samples();
            // The share below 5 kHz less the share below 2 kHz leaves the 2-5 kHz band: 0.9 - 0.6
            // would be 30 %.
            double presence = Loudness.ShareBelow(s, Rate, 5000) - Loudness.ShareBelow(s, Rate, 2000);
            Assert.True(presence < 0.5, name + " puts " + (100 * presence).ToString("0", CultureInfo.InvariantCulture) + " % of its energy in 2-5 kHz");
        }

        /// <summary>
        /// Only the name is passed, so each overlap shows up as its own readable case; the test
        /// looks the overlap up again, which needs the names to be unique.
        /// </summary>
        public static IEnumerable<object[]> Overlaps => MixReview.GameOverlaps.Select(o => new object[] { o.name });

        [Theory]
        [MemberData(nameof(Overlaps))]
        public void The_games_own_overlaps_stay_under_full_scale(string overlap)
        {
            var o = MixReview.GameOverlaps.Single(x => x.name == overlap);
            var r = MixReview.Measure(o, n => SoundBank.Make(n)?.Samples(), s => SoundBank.Music(s).Samples(), MixBus.EffectGain, MixBus.MusicGain);
            // -1 dBFS as a linear peak, about 0.891.
            double ceiling = Math.Pow(10, -1 / 20.0);
            Assert.True(r.limited <= ceiling, overlap + " reaches " + Loudness.Db(r.limited).ToString("0.0", CultureInfo.InvariantCulture) + " dBFS");
            // The limiter is the safety net for pile-ups; ordinary moments fit on the bus alone.
            if (o.sounds.Length <= 8)
                Assert.True(r.raw <= ceiling, overlap + " sums to " + Loudness.Db(r.raw).ToString("0.0", CultureInfo.InvariantCulture) + " dBFS before the limiter");
        }

        [Fact]
        public void The_review_places_the_music_at_its_worst_moment()
        {
            // A square-ish effect of 0.2 over a tune that is silent except one spike: the worst
            // placement puts the spike under the effect.
            var tune = new float[Rate];
            tune[Rate / 2] = 0.5f;
            var effect = Enumerable.Repeat(0.2f, Rate / 10).ToArray();
            // The effect lasts 0.1 s and the spike sits at 0.5 s, so they meet only if the review
            // shifts the tune. With both gains at 1 and the limiter off, the expected sum is 0.2 +
            // 0.5 = 0.7.
            var o = new MixReview.Overlap("fixture", "t", ("e", 0));
            var r = MixReview.Measure(o, _ => effect, _ => tune, 1, 1, limit: false);
            Assert.Equal(0.7, r.raw, 3);
        }

        [Fact]
        public void An_overlap_naming_a_sound_the_game_lacks_is_refused()
        {
            // The lookup passes null on for an unknown name, and Measure must throw on it instead
            // of leaving the sound out of the sum.
            var o = new MixReview.Overlap("fixture", null, ("no_such_sound", 0));
            Assert.Throws<ArgumentException>(() => MixReview.Measure(o, n => SoundBank.Make(n)?.Samples(), s => null, 1, 1));
        }

        [Fact]
        public void The_level_tune_has_a_second_half_of_its_own()
        {
            var s = SoundBank.Music("game").Samples();
            Assert.InRange(s.Length / (double)Rate, 31.9, 32.1);
            int half = s.Length / 2;
            double diff = 0, all = 0;
            // The energy of the difference is set against the energy of the first half. An exact
            // repeat gives 0, while two unrelated halves of equal energy give about 2.
            for (int i = 0; i < half; i++) { double d = s[i] - s[i + half]; diff += d * d; all += s[i] * (double)s[i]; }
            Assert.True(diff / all > 0.5, "the second half repeats the first (difference " + (diff / all).ToString("0.00", CultureInfo.InvariantCulture) + ")");
        }
    }
}
