/*
 * Checks the rendered sounds and tunes by measuring their samples, and checks how the bank names,
 * shares and exports them. SoundBank.Make and SoundBank.Music hand out shared clips, while
 * SoundEffects.Render and MusicTunes.Render make samples afresh, and comparing the two shows that
 * rendering is repeatable. Pitch, LowShare, Seam and Onsets are small signal measures written
 * here; Pitch and Seam have tests of their own on plain sines. The last test writes a clip to a
 * temporary WAV file and reads its header and samples back byte by byte.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Audio
{
    public class SoundBankTests
    {
        /// <summary>Every sound name the game plays; other code asks for these exact strings.</summary>
        static readonly string[] GameSounds =
        {
            "button", "button2", "button3", "match1", "match2", "match3", "match4", "match5", "match6", "match7", "match8",
            "ui_purchase", "showpack", "ui_booster", "m_step", "color_line", "color_begin", "ui_guide", "ui_daily",
            "ui_streak_reward", "ui_item_fly", "ui_daily_reward", "target", "m_sand", "m_bubble", "m_5left", "hengshu",
            "game_target_complete", "ui_win_show", "ui_win_coin", "ui_win", "ui_screen", "ui_room_complete", "ui_prop_show",
            "ui_progress", "ui_play", "ui_noStep", "ui_lose", "ui_goldPassUnlock1", "ui_goldPassUnlock2", "ui_gift_showup",
            "ui_get_jp", "ui_get_jp2", "ui_fixture_click", "ui_fixture_change", "ui_dialog", "ui_daily_open", "save_box",
            "rookie_fly", "m_wood", "m_tool1", "m_timebomb", "m_swap", "m_super", "m_qiqiu", "m_jumpdown", "m_jerry2",
            "m_ice_machine", "m_ice", "m_exchange", "m_energy", "m_duck", "m_drop", "m_cage", "guide", "grass",
            "game_fly_end", "furniture_chose", "furniture_buy", "combine2", "combine1", "color_color", "col_col",
            "col_bomb", "bomb_bomb", "bomb",
            // the board's blockers, obstacles, boosters and praise
            "m_collect", "m_dengpao", "m_giftbox", "m_rubber", "m_cake", "m_bubble_machine", "m_washing",
            "m_jerry1", "m_jelly", "m_pingzi", "m_grassbag", "m_stone", "m_tool2", "m_tool3", "m_tool4",
            "m_good", "m_nice", "m_great", "m_excellent",
        };

        /// <summary>
        /// Gives each name a test case of its own, so a failure points at one sound.
        /// </summary>
        public static IEnumerable<object[]> EverySound => GameSounds.Select(n => new object[] { n });

        const int Rate = SoundBank.SampleRate;

        /// <summary>
        /// The empty case is handled apart because Max throws on an empty sequence.
        /// </summary>
        static float Peak(float[] s) => s.Length == 0 ? 0 : s.Max(Math.Abs);

        [Fact]
        public void The_bank_holds_exactly_the_games_sound_names()
        {
            // The comparison covers order as well as content, so a sound added to the bank must go
            // in the same place in the list above.
            Assert.Equal(GameSounds, SoundBank.Names);
        }

        [Theory]
        [MemberData(nameof(EverySound))]
        public void Every_sound_renders_audible_unclipped_and_starts_and_ends_in_silence(string name)
        {
            var clip = SoundBank.Make(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip.name);
            Assert.Equal(Rate, clip.sampleRate);
            var s = clip.Samples();
            Assert.NotEmpty(s);
            Assert.All(s, v => Assert.True(float.IsFinite(v)));
            // Below 0.1 a sound counts as inaudible, and above 0.99 as too close to clipping.
            Assert.InRange(Peak(s), 0.1f, 0.99f);
            // A jump from or to silence is a click at the start or end of the sound.
            Assert.True(Math.Abs(s[0]) < 0.01f, "starts with a click");
            // The slice is the last millisecond of the sound.
            Assert.True(Peak(s[^(Rate / 1000)..]) < 0.01f, "ends with a click");
        }

        [Theory]
        [InlineData("button")]
        [InlineData("button2")]
        [InlineData("button3")]
        [InlineData("guide")]
        [InlineData("ui_dialog")]
        [InlineData("ui_fixture_click")]
        [InlineData("furniture_chose")]
        [InlineData("m_bubble")]
        [InlineData("m_qiqiu")]
        [InlineData("m_drop")]
        public void Clicks_and_pops_are_shorter_than_150_ms(string name)
        {
            Assert.True(SoundBank.Make(name).length < 0.15f, name + " lasts " + SoundBank.Make(name).length + " s");
        }

        /// <summary>The fundamental by autocorrelation over a steady stretch after the strike.</summary>
        static double Pitch(float[] s, double from = 0.04, double len = 0.15)
        {
            // Samples are read up to from + len plus the longest lag, so with the defaults the
            // sound must last about 0.2 s; a shorter one runs off the array.
            int a = (int)(from * Rate), n = (int)(len * Rate);
            // The lags cover 3000 Hz down to 150 Hz. The array has room for one lag beyond the
            // longest, because the peak test and the refinement read both neighbours.
            int minLag = Rate / 3000, maxLag = Rate / 150;
            var r = new double[maxLag + 2];
            for (int lag = minLag; lag <= maxLag + 1; lag++)
            {
                double xy = 0, xx = 0, yy = 0;
                // Correlates the stretch with itself shifted by the lag. Dividing by both energies
                // keeps the score between -1 and 1 even while the note decays, and the tiny
                // constant avoids dividing by zero on silence.
                for (int i = a; i < a + n; i++) { xy += s[i] * s[i + lag]; xx += s[i] * s[i]; yy += s[i + lag] * s[i + lag]; }
                r[lag] = xy / Math.Sqrt(xx * yy + 1e-20);
            }
            double best = r.Skip(minLag).Max();
            // Twice or three times the period matches almost as well as the period itself, so the
            // highest score may sit an octave or more too low. Taking the first local peak within
            // 90 % of the best avoids that.
            for (int lag = minLag + 1; lag <= maxLag; lag++)
                if (r[lag] >= 0.9 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
                {
                    // The first strong peak is the period; refine it between samples.
                    double d = (r[lag - 1] - r[lag + 1]) / (2 * (r[lag - 1] - 2 * r[lag] + r[lag + 1]));
                    // The offset comes from a parabola through three scores: 0.8, 1.0 and 0.9 give
                    // d = -0.1 / -0.6, about 0.17, leaning towards the higher neighbour.
                    return Rate / (lag + d);
                }
            // No peak found. A zero makes the callers' comparisons fail instead of passing by
            // chance.
            return 0;
        }

        [Fact]
        public void The_pitch_finder_reads_a_plain_tone()
        {
            // The weaker tone an octave up must not be taken for the pitch; the finder has to
            // report 660, not 1320.
            var tone = Enumerable.Range(0, Rate / 2).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * 660 * i / Rate) + 0.2 * Math.Sin(2 * Math.PI * 1320 * i / Rate))).ToArray();
            Assert.InRange(Pitch(tone), 655, 665);
        }

        [Fact]
        public void Match_chimes_rise_from_match1_to_match8_by_at_least_a_semitone_each()
        {
            // A true semitone is a ratio of about 1.059. The check asks for 1.05, which leaves
            // room for measuring error: after a chime at 500 Hz the next must read above 525 Hz.
            var pitches = Enumerable.Range(1, 8).Select(i => Pitch(SoundBank.Make("match" + i).Samples())).ToArray();
            for (int i = 1; i < pitches.Length; i++)
                Assert.True(pitches[i] > pitches[i - 1] * 1.05, "match" + (i + 1) + " at " + pitches[i].ToString("0", CultureInfo.InvariantCulture) + " Hz is not above match" + i + " at " + pitches[i - 1].ToString("0", CultureInfo.InvariantCulture) + " Hz");
        }

        /// <summary>Share of a sound's energy under 300 Hz (a one-pole low-pass split).</summary>
        static double LowShare(float[] s)
        {
            // The filter output y follows the slow part of the signal, and its energy is divided
            // by the whole. A silent sound would give NaN, which fails the check that uses this.
            double a = 1 - Math.Exp(-2 * Math.PI * 300 / Rate), y = 0, low = 0, all = 0;
            foreach (float x in s) { y += a * (x - y); low += y * y; all += x * x; }
            return low / all;
        }

        [Theory]
        [InlineData("bomb")]
        [InlineData("bomb_bomb")]
        [InlineData("m_timebomb")]
        public void Blasts_are_deep_booms(string name)
        {
            Assert.True(LowShare(SoundBank.Make(name).Samples()) > 0.5, name + " is not a low boom");
        }

        /// <summary>
        /// How far the samples just after the seam land from where the ones before point (a jump
        /// or a kink is heard as a click), against the same measure inside the 50 ms either side.
        /// </summary>
        static (double seam, double around) Seam(float[] s)
        {
            int n = s.Length, w = Rate / 20;
            // Each sample is predicted by a straight line through the two before it. Two
            // predictions cross the seam, s[0] and s[1]; with 0.1, 0.2 at the end, a start at 0.3
            // scores 0 and a start at 0 scores 0.3.
            double seam = Math.Max(Math.Abs(s[0] - (2.0 * s[n - 1] - s[n - 2])), Math.Abs(s[1] - (2.0 * s[0] - s[n - 1])));
            var inside = new List<double>();
            // Both loops stop short of the seam, so its own error does not raise the measure it is
            // compared with.
            for (int i = n - w; i < n - 1; i++) inside.Add(Math.Abs(s[i + 1] - (2.0 * s[i] - s[i - 1])));
            for (int i = 1; i < w; i++) inside.Add(Math.Abs(s[i + 1] - (2.0 * s[i] - s[i - 1])));
            inside.Sort();
            // The 99th percentile stands for the surroundings, so a few sharp samples nearby
            // cannot excuse a bad seam.
            return (seam, inside[(int)(inside.Count * 0.99)]);
        }

        /// <summary>
        /// A quarter cycle too many ends near the crest and drops to zero. Half a cycle too many
        /// ends near zero but with the slope reversed, so there is a kink and hardly a jump.
        /// </summary>
        [Theory]
        [InlineData(220.25)] // jumps
        [InlineData(220.5)]  // turns back sharply
        public void The_seam_check_catches_a_waveform_cut_mid_cycle(double cycles)
        {
            float[] Sine(double c) => Enumerable.Range(0, Rate).Select(i => (float)(0.3 * Math.Sin(2 * Math.PI * c * i / Rate))).ToArray();
            var whole = Seam(Sine(220));
            var cut = Seam(Sine(cycles));
            Assert.True(whole.seam <= whole.around);
            // The factor of ten shows that the measure separates a bad loop from a good one by a
            // wide margin.
            Assert.True(cut.seam > 10 * cut.around);
        }

        [Theory]
        [InlineData("m_timebomb")]
        [InlineData("button")]
        [InlineData("ui_win")]
        public void A_sound_made_after_others_is_the_same_as_made_first(string name)
        {
            // The mix buffers are handed on from sound to sound: a long tune and a blast leave big spares behind.
            MixScratch.Drop();
            // Rendered right after the spare buffers are dropped, so it cannot pick up anything
            // left by another sound. Render is used because the bank would return the same clip
            // both times.
            var first = SoundEffects.Render(name);
            MusicTunes.Render("level");
            SoundEffects.Render("m_timebomb");
            SoundEffects.Render("ui_room_complete");
            var after = SoundEffects.Render(name);
            Assert.NotNull(first);
            // Samples left in a reused buffer and mixed into the later render would show up here
            // as a difference.
            Assert.Equal(first, after);
        }

        [Fact]
        public void A_note_ringing_past_the_end_of_a_loop_carries_on_at_its_start()
        {
            // One bar whose last note and its reverb ring well past the bar line: plain decaying
            // sines, so any cut at the seam stands out.
            var loop = new Song("fixture", 120, 1, "C")
                .Melody("C5 _ _ _ E5 _ _ G5", 0.5, (m, at, len, hz, vel) => m.Bell(at, hz, 0.5, decay: 0.6, index: 0))
                .Finish(0.6, 0.4);
            // One bar of four beats at 120 a minute is 2 s. The ringing tail must be folded back
            // to the start, not added to the length.
            Assert.Equal(Rate * 2, loop.Length);
            var samples = new AudioClip("fixture", loop, Rate).Samples();
            var (seam, around) = Seam(samples);
            Assert.True(seam <= around, "seam jump " + seam + " against " + around + " around it");
            // A plain sine that starts at the first sample is zero there, so a value above 0.01
            // must come from the tail carried over the seam.
            Assert.True(Math.Abs(samples[0]) > 0.01, "the ringing note is missing from the start");
        }

        /// <summary>
        /// Several scenes share a tune, and an unknown or null scene falls back to the home tune.
        /// </summary>
        [Theory]
        [InlineData("logo", "music_title")]
        [InlineData("Start", "music_title")]
        [InlineData("Main", "music_home")]
        [InlineData("game", "music_level")]
        [InlineData("Editer", "music_editor")]
        [InlineData("Gallery", "music_editor")]
        [InlineData("SomewhereElse", "music_home")]
        [InlineData(null, "music_home")]
        public void Each_scene_gets_its_tune_quiet_under_the_effects_and_looping_without_a_seam(string scene, string tune)
        {
            var clip = SoundBank.Music(scene);
            Assert.Equal(tune, clip.name);
            Assert.Equal(Rate, clip.sampleRate);
            Assert.InRange(clip.length, 8f, 40f);
            Assert.All(clip.Samples(), v => Assert.True(float.IsFinite(v)));
            // Quiet under the effects: made at the music's loudness, which the levels keep about 10 dB under the board's sounds.
            Assert.InRange(Loudness.Mean(clip.Samples(), Rate), SoundLevels.MusicTarget - 0.5, SoundLevels.MusicTarget + 0.5);
            // A loudness target alone does not limit single peaks, so the peak is bounded as well.
            Assert.InRange(Peak(clip.Samples()), 0.05f, 0.89f);
            var (seam, around) = Seam(clip.Samples());
            Assert.True(seam <= around, tune + ": seam jump " + seam + " against " + around + " around it");
        }

        [Fact]
        public void The_music_is_faster_in_levels_than_at_home_and_sparsest_in_the_editor()
        {
            // Note onsets per second: 10 ms blocks of the treble (above about 1.5 kHz, where the
            // attacks are) that jump well above the blocks before them.
            double Onsets(string scene)
            {
                var s = SoundBank.Music(scene).Samples();
                // Starting last at -100 lets an onset in the very first blocks count, since the
                // rule on spacing compares against it.
                int block = Rate / 100, count = 0, last = -100;
                double a = 1 - Math.Exp(-2 * Math.PI * 1500 / Rate), lp = 0;
                var e = new double[s.Length / block];
                // lp tracks the bass, so s[i] - lp is the treble, and its energy is summed for
                // each 10 ms block. Samples after the last whole block are left out.
                for (int i = 0; i < e.Length * block; i++) { lp += a * (s[i] - lp); e[i / block] += (s[i] - lp) * (s[i] - lp); }
                for (int b = 3; b < e.Length; b++)
                {
                    double before = Math.Min(e[b - 1], Math.Min(e[b - 2], e[b - 3]));
                    // An onset needs three times the energy of the quietest of the three blocks
                    // before it, a mean square above 1e-6 so that near silence does not count, and
                    // more than five blocks since the last one. After an onset at block 10, the
                    // next can be at block 16.
                    if (e[b] > 3 * before && e[b] > 1e-6 * block && b - last > 5) { count++; last = b; }
                }
                // Divided by the length in seconds, so tunes of different lengths can be compared.
                return count / (s.Length / (double)Rate);
            }
            double level = Onsets("game"), home = Onsets("Main"), editor = Onsets("Editer");
            Assert.True(level > home, "level " + level + " vs home " + home);
            Assert.True(home > editor, "home " + home + " vs editor " + editor);
        }

        /// <summary>
        /// The cases cover a wrong capital, numbers just outside 1 to 8, a tune's name, a longer
        /// name that starts like a real one, an empty name and null. All must return null, not
        /// throw.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("Button")]
        [InlineData("match0")]
        [InlineData("match9")]
        [InlineData("music_home")]
        [InlineData("m_collected")]
        [InlineData(null)]
        public void An_unknown_name_gives_no_clip(string name)
        {
            Assert.Null(SoundBank.Make(name));
        }

        [Fact]
        public void Clips_are_made_once_and_shared()
        {
            Assert.Same(SoundBank.Make("bomb"), SoundBank.Make("bomb"));
            Assert.Same(SoundBank.Music("logo"), SoundBank.Music("Start"));
            // Both names end at the home tune, so the clip must be shared by tune and not stored
            // anew for each scene name.
            Assert.Same(SoundBank.Music("Main"), SoundBank.Music("anything"));
        }

        [Fact]
        public async System.Threading.Tasks.Task The_background_path_gives_the_tune_the_bank_holds_and_makes_each_once()
        {
            await SoundBank.WarmUpInBackground();
            var late = SoundBank.MusicInBackground("game");
            // The direct call is evaluated before the await, so both ways of asking may be after
            // the same tune at once and must still end with one clip.
            Assert.Same(SoundBank.Music("game"), await late);
            // Once the tune exists, a new request must come back already completed, so a caller
            // need not wait for it again.
            Assert.True(SoundBank.MusicInBackground("game").IsCompletedSuccessfully);
            Assert.Same(await SoundBank.MusicInBackground("logo"), await SoundBank.MusicInBackground("Start"));
        }

        [Theory]
        [InlineData("bomb")]
        [InlineData("grass")]
        [InlineData("m_swap")]
        [InlineData("ui_win_coin")]
        [InlineData("m_wood")]
        public void A_sound_renders_the_same_every_time(string name)
        {
            // The bank's clip is compared sample by sample with a fresh render, so any unseeded
            // randomness in the sound would fail here.
            Assert.Equal(SoundBank.Make(name).pcm, SoundEffects.Render(name));
        }

        [Fact]
        public void A_tune_renders_the_same_every_time()
        {
            // The scene is called "game" but its tune is rendered under the name "level".
            Assert.Equal(SoundBank.Music("game").pcm, MusicTunes.Render("level"));
        }

        [Fact]
        public void WriteWav_writes_mono_16_bit_pcm_with_clamped_samples()
        {
            // The seven values cover zero, both halves, both full scales and one overshoot on each
            // side. The clip's own rate must reach the header.
            var clip = new AudioClip("fixture", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 1.5f, -2f }, 22050);
            // A fresh GUID in the name keeps test runs that share the temp folder from writing to
            // the same file.
            string path = Path.Combine(Path.GetTempPath(), "nestwell_wav_" + Guid.NewGuid().ToString("N") + ".wav");
            try
            {
                SoundBank.WriteWav(clip, path);
                var b = File.ReadAllBytes(path);
                string Tag(int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);
                // A 44-byte header and seven samples of two bytes make 58 bytes. The RIFF size
                // leaves out the first 8, so it must read 50.
                Assert.Equal(44 + 7 * 2, b.Length);
                Assert.Equal("RIFF", Tag(0));
                Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
                Assert.Equal("WAVE", Tag(8));
                Assert.Equal("fmt ", Tag(12));
                Assert.Equal(1, BitConverter.ToInt16(b, 20));      // PCM
                Assert.Equal(1, BitConverter.ToInt16(b, 22));      // mono
                Assert.Equal(22050, BitConverter.ToInt32(b, 24));
                Assert.Equal(44100, BitConverter.ToInt32(b, 28));  // bytes per second
                Assert.Equal(16, BitConverter.ToInt16(b, 34));
                Assert.Equal("data", Tag(36));
                Assert.Equal(14, BitConverter.ToInt32(b, 40));
                var pcm = Enumerable.Range(0, 7).Select(i => BitConverter.ToInt16(b, 44 + 2 * i)).ToArray();
                // Samples are clamped to -1..1 and then scaled by 32767: 0.5 gives 16383.5, stored
                // as 16384, while 1.5 is cut to 1 and -2 to -1.
                Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767 }, pcm);
            }
            finally { File.Delete(path); }
        }
    }
}
