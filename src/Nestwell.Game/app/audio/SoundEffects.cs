using System;
using System.Collections.Generic;

namespace Nestwell.Game
{
    /// <summary>
    /// The recipe of every sound effect of the game. Each is a few calls of the families below
    /// (pops, knocks, chimes, sparkles, whooshes, booms, little tunes) on a <see cref="Mix"/>,
    /// then made at the loudness of its family (<see cref="SoundLevels"/>), so sounds of a kind
    /// are equally loud however they were built.
    /// </summary>
    internal static class SoundEffects
    {
        internal readonly struct Recipe
        {
            public readonly string name; public readonly Family family; public readonly Action<Mix> build;
            public Recipe(string name, Family family, Action<Mix> build) { this.name = name; this.family = family; this.build = build; }
        }

        static double N(string note) => Note.Hz(note);

        // ------------------------------------------------------------------ families

        /// <summary>A soft pop: a sine that drops (or rises) in pitch, with a tiny transient.</summary>
        static Mix Pop(this Mix m, double at, double hz, double toHz, double len, double gain = 1)
            => m.Tone(at, len, hz, gain, Env.Perc(len * 0.35, 0.002), toHz: toHz, glide: len * 0.6)
                .Noise(at, 0.006, gain * 0.25, Env.Perc(0.002, 0.0005), hz * 3, band: Band.High);

        /// <summary>
        /// A woody knock: a ringing noise band with a short body tone. Short knocks are all peak;
        /// the recipes that must be heard over the tune round them off with <see cref="Mix.Saturate"/>.
        /// </summary>
        static Mix Knock(this Mix m, double at, double hz, double gain = 1, double len = 0.07)
            => m.Noise(at, len, gain * 1.4, Env.Perc(len * 0.2, 0.0008), hz * 2.2, q: 6)
                .Tone(at, len, hz, gain * 0.7, Env.Perc(len * 0.25, 0.001), toHz: hz * 0.8);

        /// <summary>A tuned chime: an in-tune bell with a faint octave above.</summary>
        static Mix Chime(this Mix m, double at, double hz, double gain = 1, double decay = 0.3)
            => m.Bell(at, hz, gain, decay, ratio: 2, index: 1.2)
                .Bell(at, hz * 2, gain * 0.18, decay * 0.35, ratio: 3, index: 0.6);

        /// <summary>
        /// A wooden bar struck with a soft mallet: the note, its overtone two octaves up that dies
        /// first, and the knock of the mallet. Warmer and shorter than a chime, so not every small
        /// reward rings like a bell.
        /// </summary>
        static Mix Mallet(this Mix m, double at, double hz, double gain = 1, double decay = 0.18)
            => m.Tone(at, decay * 4, hz, gain, Env.Perc(decay, 0.002))
                .Tone(at, decay * 1.5, hz * 4, gain * 0.22, Env.Perc(decay * 0.25, 0.001))
                .Noise(at, 0.012, gain * 0.3, Env.Perc(0.003, 0.0005), hz * 2, q: 2);

        /// <summary>Metal or ice: an out-of-tune FM clang.</summary>
        static Mix Clang(this Mix m, double at, double hz, double gain = 1, double decay = 0.15, double ratio = 1.41, double index = 3)
            => m.Bell(at, hz, gain, decay, ratio, index);

        static readonly string[] SparkleNotes = { "C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7" };

        /// <summary>
        /// Collection glitter: tiny high chimes on a bright pentatonic scale; a rising sparkle
        /// climbs the scale, otherwise the notes are picked from it at random (seeded).
        /// </summary>
        static Mix Sparkle(this Mix m, double at, int count, double spacing, double gain = 0.5, bool rising = false)
        {
            for (int i = 0; i < count; i++)
            {
                int k = rising ? Math.Min(SparkleNotes.Length - 1, i * SparkleNotes.Length / Math.Max(1, count)) : m.rng.Below(SparkleNotes.Length);
                double jitter = spacing * 0.3 * m.rng.Unit();
                m.Bell(at + i * spacing + jitter, N(SparkleNotes[k]), gain * (0.7 + 0.3 * m.rng.Unit()), 0.12, ratio: 3, index: 0.8);
            }
            return m;
        }

        /// <summary>Air moving: a noise band that sweeps and swells, then fades.</summary>
        static Mix Whoosh(this Mix m, double at, double len, double fromHz, double toHz, double gain = 1, double q = 1.2)
            => m.Noise(at, len, gain, new Env(len * 0.45, 0, len * 0.55), fromHz, toHz, q);

        /// <summary>
        /// A blast: a falling low sine, a dark noise rumble and a soft thump at the front, with a
        /// crack and a burst of debris in the 200 Hz to 1 kHz band over them, so a small speaker
        /// that gives none of the bass still hears the blast land.
        /// </summary>
        static Mix Boom(this Mix m, double at, double len, double hz, double gain = 1)
        {
            // Made apart and driven into a soft clip: the overtones that adds to the thump are the
            // body a small speaker can play, and the blast gets denser instead of spikier.
            var b = new Mix(m.rng.Next())
                .Tone(0, len, hz, 0.7, Env.Perc(len * 0.28, 0.004), toHz: hz * 0.4, glide: len * 0.4)
                .Noise(0, len, 1.0, Env.Perc(len * 0.22, 0.003), 2200, 110, q: 0.7, band: Band.Low)
                .Tone(0, 0.09, hz * 2.2, 0.4, Env.Perc(0.025, 0.002), toHz: hz)
                .Noise(0, 0.12, 2.6, Env.Perc(0.035, 0.0015), 1100, 450, q: 1.1)
                .Noise(0.01, len * 0.7, 2.6, Env.Perc(len * 0.2, 0.004), 700, 220, q: 0.8)
                .Tone(0, len * 0.45, hz * 3.1, 0.25, Env.Perc(len * 0.12, 0.003), Wave.Warm, toHz: hz * 1.6, lowpass: 900)
                .Saturate(3, gain);
            m.Add(b, at);
            b.Release();
            return m;
        }

        /// <summary>Notes one after another on chimes, <paramref name="step"/> seconds apart.</summary>
        static Mix Arp(this Mix m, double at, double step, double gain, double decay, params string[] notes)
        {
            for (int i = 0; i < notes.Length; i++) m.Chime(at + i * step, N(notes[i]), gain, decay);
            return m;
        }

        /// <summary>A held chord on soft brass (warm wave, filtered), for fanfares.</summary>
        static Mix Brass(this Mix m, double at, double len, double gain, params string[] notes)
        {
            foreach (var n in notes)
                m.Tone(at, len, N(n), gain, new Env(0.03, len * 0.8, len * 0.4), Wave.Warm, lowpass: 1800, vibrato: 0.08);
            return m;
        }

        /// <summary>A sung line on a soft reed, with vibrato; each note is (name, seconds).</summary>
        static Mix Phrase(this Mix m, double at, double gain, params (string note, double len)[] notes)
        {
            double t = at;
            foreach (var (note, len) in notes)
            {
                m.Tone(t, len * 1.1, N(note), gain, new Env(0.03, 0, len * 0.45), Wave.Hollow, lowpass: 1400, vibrato: 0.12);
                t += len;
            }
            return m;
        }

        /// <summary>The cascade chime: one in-tune note a step up the scale per combo level.</summary>
        static readonly string[] MatchNotes = { "C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6" };
        static Mix MatchChime(this Mix m, int level)
        {
            double hz = N(MatchNotes[level - 1]);
            // The takes stay exactly in tune and differ in how hard the bar is struck.
            double strike = m.take == 1 ? 0.2 : m.take == 2 ? -0.15 : 0;
            return m.Bell(0, hz, 1, 0.22 + 0.02 * level - 0.05 * strike, ratio: 2, index: 1.0 + 0.1 * level + strike)
                    .Bell(0, hz * 2, 0.2 + strike * 0.4, 0.06, ratio: 2, index: 0.5)
                    .Tone(0, 0.05, hz * 4, 0.06, Env.Perc(0.015))
                    .Reverb(0.3, 0.25, 0.25);
        }

        /// <summary>
        /// A coin: two inharmonic partials, as a small metal disc rings. Kept in the low treble with
        /// gentle sidebands and a soft body an octave down: a run of ten is heard often and must
        /// not turn shrill.
        /// </summary>
        static Mix Coin(this Mix m, double at, double hz, double gain = 1)
            => m.Bell(at, hz, gain, 0.09, ratio: 1.5, index: 0.35).Bell(at + 0.03, hz * 1.33, gain * 0.55, 0.14, ratio: 2, index: 0.25)
                .Tone(at, 0.08, hz * 0.5, gain * 0.35, Env.Perc(0.025, 0.002));

        // ------------------------------------------------------------------ recipes, in the game's list order

        internal static readonly Recipe[] All =
        {
            // Buttons: a bright tap, a lower dull one (refused/dismiss), a two-step close.
            new Recipe("button", Family.Tap, m => m.Pop(0, 820, 480, 0.07)),
            new Recipe("button2", Family.Tap, m => m.Pop(0, 420, 300, 0.08)),
            new Recipe("button3", Family.Tap, m => m.Pop(0, 700, 480, 0.05).Pop(0.045, 520, 340, 0.06, 0.8)),

            new Recipe("match1", Family.Chime, m => m.MatchChime(1)),
            new Recipe("match2", Family.Chime, m => m.MatchChime(2)),
            new Recipe("match3", Family.Chime, m => m.MatchChime(3)),
            new Recipe("match4", Family.Chime, m => m.MatchChime(4)),
            new Recipe("match5", Family.Chime, m => m.MatchChime(5)),
            new Recipe("match6", Family.Chime, m => m.MatchChime(6)),
            new Recipe("match7", Family.Chime, m => m.MatchChime(7)),
            new Recipe("match8", Family.Chime, m => m.MatchChime(8)),

            // Paying: a drawer click then two bright bells.
            new Recipe("ui_purchase", Family.Chime, m => m.Knock(0, 1400, 0.7, 0.03).Chime(0.05, N("B5"), 0.8, 0.25).Chime(0.12, N("E6"), 1, 0.4).Reverb(0.35, 0.3)),
            // A pack is revealed: air rising into a major chord.
            new Recipe("showpack", Family.Fanfare, m => m.Whoosh(0, 0.4, 400, 3200, 0.5).Arp(0.3, 0.035, 0.8, 0.4, "C5", "E5", "G5", "C6").Sparkle(0.4, 6, 0.07, 0.35).Reverb(0.5, 0.35)),
            new Recipe("ui_booster", Family.Chime, m => m.Pop(0, 500, 900, 0.08).Chime(0.05, N("G5"), 0.8, 0.2).Chime(0.12, N("D6"), 0.9, 0.3).Reverb(0.3, 0.25)),
            // Extra moves: a hopeful two-note lift.
            new Recipe("m_step", Family.Chime, m => m.Chime(0, N("E5"), 0.8, 0.2).Chime(0.1, N("A5"), 1, 0.35).Sparkle(0.15, 4, 0.05, 0.3, rising: true).Reverb(0.3, 0.25)),
            // A colour beam reaching one tile: a quick downward zap with a glint.
            new Recipe("color_line", Family.Chime, m => m.Tone(0, 0.12, 1900, 0.6, Env.Perc(0.04), Wave.Triangle, toHz: 850, lowpass: 4000).Noise(0, 0.05, 0.3, Env.Perc(0.015), 5000, q: 2).Chime(0.02, N("E7"), 0.3, 0.1)),
            // The colour clear wakes up: a shimmering rise.
            new Recipe("color_begin", Family.Whoosh, m => m.Tone(0, 0.6, 300, 0.5, new Env(0.25, 0, 0.3), Wave.Warm, toHz: 1200, lowpass: 2500, vibrato: 0.3).Whoosh(0, 0.6, 500, 5000, 0.4).Sparkle(0.25, 8, 0.05, 0.35, rising: true).Reverb(0.5, 0.35)),
            // The story closes: air falling away with a soft bell.
            new Recipe("ui_guide", Family.Whoosh, m => m.Whoosh(0, 0.35, 2600, 600, 0.7).Chime(0.2, N("G5"), 0.6, 0.3).Reverb(0.4, 0.3)),
            new Recipe("ui_daily", Family.Chime, m => m.Arp(0, 0.07, 0.9, 0.35, "C5", "E5", "G5", "C6").Reverb(0.45, 0.3)),
            new Recipe("ui_streak_reward", Family.Fanfare, m => m.Sparkle(0, 8, 0.05, 0.5, rising: true).Arp(0.35, 0.0, 0.6, 0.4, "G5", "B5", "D6").Reverb(0.5, 0.35)),
            // Rewards fly to their counters: a swish with a glittering trail.
            new Recipe("ui_item_fly", Family.Whoosh, m => m.Whoosh(0, 0.4, 600, 2600, 0.7).Sparkle(0.15, 5, 0.06, 0.4).Reverb(0.3, 0.25)),
            new Recipe("ui_daily_reward", Family.Fanfare, m => m.Arp(0, 0.06, 0.8, 0.2, "G5", "C6", "E6").Arp(0.2, 0, 0.7, 0.45, "C6", "E6", "G6").Sparkle(0.25, 6, 0.06, 0.3).Reverb(0.5, 0.35)),
            // The target banner slides in or out.
            new Recipe("target", Family.Whoosh, m => m.Whoosh(0, 0.4, 300, 1500, 0.8, 0.9).Chime(0.25, N("C6"), 0.35, 0.2)),
            // Sand or oil wiped away: a soft brushed scrape.
            new Recipe("m_sand", Family.BlockerHit, m => m.Noise(0, 0.25, 1, new Env(0.02, 0.08, 0.1), 1400, 500, 0.9, Band.Low).Noise(0.03, 0.15, 0.4, Env.Perc(0.04), 3000, 1500, 1.5).Saturate(2)),
            new Recipe("m_bubble", Family.BlockerHit, m => m.Pop(0, 380, 1400, 0.07)),
            // Five moves left: a gentle two-note call, not an alarm.
            new Recipe("m_5left", Family.Chime, m => m.Mallet(0, N("D5"), 0.9, 0.16).Mallet(0.18, N("A4"), 1, 0.25).Reverb(0.35, 0.25)),
            // A rocket clears a line: a rising whoosh with a tonal zip.
            new Recipe("hengshu", Family.Whoosh, m => m.Whoosh(0, 0.35, 500, 4500, 1, 1.6).Tone(0, 0.3, 400, 0.35, new Env(0.03, 0.1, 0.1), Wave.Triangle, toHz: 1600, lowpass: 3000).Reverb(0.3, 0.2)),
            new Recipe("game_target_complete", Family.Chime, m => m.Chime(0, N("E6"), 0.9, 0.3).Chime(0.07, N("B6"), 0.8, 0.4).Sparkle(0.1, 6, 0.05, 0.35, rising: true).Reverb(0.45, 0.3)),
            // The level is won, the bonus begins: a glissando up two octaves.
            new Recipe("ui_win_show", Family.Fanfare, m => m.Arp(0, 0.04, 0.7, 0.25, "C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "A6", "C7").Whoosh(0, 0.45, 400, 4000, 0.35).Reverb(0.5, 0.35)),
            // Ten coins arrive one after another, each a little higher.
            new Recipe("ui_win_coin", Family.Chime, m => { for (int i = 0; i < 10; i++) m.Coin(i * 0.1, 1250 * Math.Pow(2, i / 24.0), 0.8); m.Reverb(0.3, 0.2); }),
            // Level complete: "ta-ta-taa" over a held major chord.
            new Recipe("ui_win", Family.Fanfare, m => m.Phrase(0, 0.5, ("G4", 0.12), ("C5", 0.12), ("E5", 0.12), ("G5", 0.9))
                                             .Brass(0.36, 1.0, 0.25, "C4", "E4", "G4", "C5").Arp(0.36, 0.03, 0.6, 0.45, "C6", "E6", "G6").Sparkle(0.5, 8, 0.08, 0.3).Reverb(0.55, 0.35)),
            // The room picture is taken: a shutter.
            new Recipe("ui_screen", Family.Tap, m => m.Knock(0, 1800, 0.8, 0.025).Noise(0.01, 0.06, 0.3, Env.Perc(0.02), 4000, 2000, 1.0).Knock(0.075, 1300, 0.9, 0.03).Saturate(2)),
            // A whole room finished: the big fanfare, with a soft drum underneath.
            new Recipe("ui_room_complete", Family.Fanfare, m => m.Phrase(0, 0.5, ("C5", 0.15), ("E5", 0.15), ("G5", 0.15), ("C6", 0.3), ("A5", 0.15), ("C6", 1.2))
                                                     .Brass(0.45, 0.5, 0.2, "F3", "A3", "C4", "F4").Brass(0.9, 1.5, 0.22, "C3", "G3", "C4", "E4", "G4")
                                                     .Boom(0.9, 0.6, 70, 0.4).Arp(0.9, 0.04, 0.5, 0.5, "C6", "E6", "G6", "C7").Sparkle(1.1, 12, 0.09, 0.3).Reverb(0.6, 0.35)),
            // The booster shop opens over the board.
            new Recipe("ui_prop_show", Family.Tap, m => m.Pop(0, 400, 820, 0.09).Mallet(0.06, N("A5"), 0.5, 0.12)),
            // The room bar fills: a rising reed with a glint at the top.
            new Recipe("ui_progress", Family.Chime, m => m.Tone(0, 0.5, 400, 0.6, new Env(0.05, 0, 0.2), Wave.Hollow, toHz: 900, lowpass: 1800).Chime(0.45, N("A6"), 0.5, 0.25).Reverb(0.35, 0.25)),
            // The level start screen: a lift into an open chord.
            new Recipe("ui_play", Family.Fanfare, m => m.Pop(0, 400, 700, 0.08).Whoosh(0.02, 0.3, 500, 2500, 0.4).Arp(0.15, 0.04, 0.7, 0.45, "G5", "B5", "D6").Reverb(0.45, 0.3)),
            // Out of moves: a soft deflating "womp womp".
            new Recipe("ui_noStep", Family.Fanfare, m => m.Tone(0, 0.28, N("G4"), 0.8, new Env(0.02, 0, 0.12), Wave.Hollow, toHz: N("F#4"), lowpass: 1200)
                                              .Tone(0.32, 0.55, N("Eb4"), 0.8, new Env(0.02, 0, 0.3), Wave.Hollow, toHz: N("C4"), lowpass: 1100, vibrato: 0.15).Reverb(0.35, 0.25)),
            // Level lost: a short sad phrase falling a semitone at a time over a minor pad.
            new Recipe("ui_lose", Family.Fanfare, m => m.Phrase(0, 0.7, ("G4", 0.3), ("F#4", 0.3), ("F4", 0.3), ("E4", 0.9))
                                             .Tone(0, 1.8, N("A3"), 0.18, Env.Swell(0.3, 0.8), Wave.Warm, lowpass: 700).Tone(0, 1.8, N("C4"), 0.14, Env.Swell(0.3, 0.8), Wave.Warm, lowpass: 700).Reverb(0.5, 0.3)),
            // Season pass level-up: a shimmer rises, then the lock opens into a chord.
            new Recipe("ui_goldPassUnlock1", Family.Whoosh, m => m.Whoosh(0, 1.0, 300, 5000, 0.5).Tone(0, 1.0, 200, 0.35, new Env(0.5, 0, 0.4), Wave.Warm, toHz: 800, lowpass: 2000).Sparkle(0.2, 10, 0.08, 0.35, rising: true).Reverb(0.5, 0.3)),
            new Recipe("ui_goldPassUnlock2", Family.Fanfare, m => m.Clang(0, 1200, 0.6, 0.06, 1.41, 2).Knock(0.05, 900, 0.6, 0.04).Arp(0.12, 0.03, 0.8, 0.45, "D5", "F#5", "A5", "D6").Sparkle(0.3, 8, 0.07, 0.3).Reverb(0.55, 0.35)),
            new Recipe("ui_gift_showup", Family.Chime, m => m.Pop(0, 300, 700, 0.1).Sparkle(0.06, 6, 0.05, 0.4).Arp(0.12, 0.02, 0.6, 0.35, "E5", "G5", "C6").Reverb(0.45, 0.3)),
            // Pass experience: a short bling; reaching the next level: a climbing call.
            new Recipe("ui_get_jp", Family.Chime, m => m.Mallet(0, N("A5"), 0.8, 0.12).Mallet(0.07, N("E6"), 0.9, 0.2).Sparkle(0.1, 3, 0.05, 0.3).Reverb(0.3, 0.25)),
            new Recipe("ui_get_jp2", Family.Fanfare, m => m.Arp(0, 0.07, 0.8, 0.3, "D5", "F#5", "A5", "D6", "F#6").Arp(0.35, 0, 0.5, 0.45, "A5", "D6").Reverb(0.5, 0.35)),
            // Tapping a bought decoration: a light wooden tap.
            new Recipe("ui_fixture_click", Family.Tap, m => m.Knock(0, 900, 1, 0.06).Saturate(2)),
            // A new style appears: a swish of glitter.
            new Recipe("ui_fixture_change", Family.Whoosh, m => m.Whoosh(0, 0.3, 1000, 5000, 0.6, 1.5).Sparkle(0.1, 7, 0.05, 0.45).Chime(0.25, N("G6"), 0.5, 0.4).Reverb(0.45, 0.3)),
            // Each story line: a soft two-note blip, like a voice.
            new Recipe("ui_dialog", Family.Tap, m => m.Tone(0, 0.045, 620, 0.8, Env.Perc(0.02, 0.003), Wave.Triangle, lowpass: 2500).Tone(0.045, 0.05, 780, 0.7, Env.Perc(0.02, 0.003), Wave.Triangle, lowpass: 2500)),
            // A calendar chest opens: a little creak, a pop, then glitter.
            new Recipe("ui_daily_open", Family.Fanfare, m => m.Tone(0, 0.22, 150, 0.5, new Env(0.04, 0, 0.08), Wave.Hollow, toHz: 230, lowpass: 900, vibrato: 0.6, vibratoRate: 18)
                                                  .Pop(0.2, 350, 800, 0.09).Sparkle(0.25, 8, 0.05, 0.4).Arp(0.3, 0.03, 0.6, 0.4, "C6", "E6", "G6").Reverb(0.5, 0.3)),
            // Five banknotes leave the gold reserve: paper flicks, each with a coin.
            new Recipe("save_box", Family.Chime, m => { for (int i = 0; i < 5; i++) m.Noise(i * 0.1, 0.05, 0.5, Env.Perc(0.015), 2400, 1500, 1.5).Coin(i * 0.1 + 0.02, 1400 + 60 * i, 0.6); m.Reverb(0.3, 0.2); }),
            // The fly clear takes off: a rising swish with a fluttering tone.
            new Recipe("rookie_fly", Family.Whoosh, m => m.Whoosh(0, 0.45, 500, 3500, 0.7).Tone(0, 0.45, 500, 0.35, new Env(0.05, 0, 0.2), Wave.Sine, toHz: 1100, vibrato: 0.8, vibratoRate: 22)),
            // A carton cracks: two short woody snaps.
            new Recipe("m_wood", Family.BlockerHit, m => m.Knock(0, 520, 1, 0.07).Knock(0.03, 380, 0.7, 0.08).Pluck(0, 170, 0.5, 0.08, 0.3).Saturate(2)),
            // The hammer: a thud and a metallic ring.
            new Recipe("m_tool1", Family.Boom, m => m.Tone(0, 0.18, 140, 1, Env.Perc(0.05, 0.002), toHz: 60).Clang(0, 900, 0.45, 0.15).Knock(0, 1500, 0.5, 0.03).Reverb(0.3, 0.2)),
            // The time bomb: a last tick, then the blast.
            new Recipe("m_timebomb", Family.Boom, m => m.Knock(0, 2000, 0.5, 0.03).Boom(0.05, 0.7, 95)),
            // A refused swap: the tiles brush past and back.
            new Recipe("m_swap", Family.Whoosh, m => m.Whoosh(0, 0.22, 700, 2300, 1, 1.4)),
            // Two bombs fuse: power gathers for 0.7 s until the double blast.
            new Recipe("m_super", Family.Whoosh, m => m.Tone(0, 0.75, 80, 0.6, new Env(0.5, 0, 0.1), Wave.Warm, toHz: 400, lowpass: 1200).Whoosh(0, 0.75, 200, 3000, 0.6).Sparkle(0.3, 6, 0.06, 0.2, rising: true)),
            // A ball tile bursts.
            new Recipe("m_qiqiu", Family.BlockerHit, m => m.Noise(0, 0.04, 0.8, Env.Perc(0.01), 2000, q: 1.2).Pop(0, 900, 300, 0.1)),
            // A special drops out of the gift box: a falling "boing", then it lands.
            new Recipe("m_jumpdown", Family.BlockerHit, m => m.Tone(0, 0.2, 900, 0.5, new Env(0.01, 0, 0.05), Wave.Sine, toHz: 250, vibrato: 0.5, vibratoRate: 14).Tone(0.18, 0.15, 130, 1, Env.Perc(0.04), toHz: 60).Knock(0.18, 700, 0.4, 0.04)),
            // A jewelry box closes up again: a small glint climbing.
            new Recipe("m_jerry2", Family.Chime, m => m.Sparkle(0, 5, 0.045, 0.6, rising: true).Tone(0, 0.3, 900, 0.15, new Env(0.15, 0, 0.1), toHz: 1800).Reverb(0.35, 0.3)),
            // The ice machine makes ice: a short whir, then crystals.
            new Recipe("m_ice_machine", Family.BlockerHit, m => m.Tone(0, 0.4, 110, 0.6, Env.Swell(0.1, 0.15), Wave.Hollow, lowpass: 900, vibrato: 0.7, vibratoRate: 25)
                                                  .Clang(0.35, 2600, 0.4, 0.12, 2.76, 1.5).Clang(0.42, 3100, 0.3, 0.12, 2.76, 1.5).Clang(0.5, 2300, 0.3, 0.15, 2.76, 1.5).Reverb(0.4, 0.3)),
            // Ice cracks: sharp little splinters and a glassy ring.
            new Recipe("m_ice", Family.BlockerHit, m => m.Noise(0, 0.03, 0.9, Env.Perc(0.008), 5000, q: 2).Noise(0.025, 0.03, 0.7, Env.Perc(0.008), 6200, q: 2).Noise(0.06, 0.03, 0.6, Env.Perc(0.008), 4200, q: 2)
                                          .Clang(0.01, 2600, 0.5, 0.2, 2.76, 1.2).Reverb(0.35, 0.3)),
            // Shuffle: three swirls back and forth over a climbing arpeggio.
            new Recipe("m_exchange", Family.Whoosh, m => m.Whoosh(0, 0.25, 600, 2400, 0.7).Whoosh(0.18, 0.25, 2400, 600, 0.7).Whoosh(0.36, 0.3, 700, 3000, 0.7)
                                               .Arp(0.05, 0.08, 0.4, 0.2, "C5", "E5", "G5", "C6", "E6", "G6").Reverb(0.4, 0.25)),
            // The energy meter releases its charge.
            new Recipe("m_energy", Family.Whoosh, m => m.Tone(0, 1.2, 200, 0.5, new Env(0.7, 0, 0.4), Wave.Warm, toHz: 800, lowpass: 2200, vibrato: 0.2).Whoosh(0, 1.2, 300, 4000, 0.4).Sparkle(0.4, 10, 0.07, 0.3, rising: true).Reverb(0.45, 0.3)),
            // A duck reaches its exit: a friendly quack.
            new Recipe("m_duck", Family.BlockerHit, m => m.Tone(0, 0.16, 560, 1, new Env(0.01, 0.08, 0.05), Wave.Hollow, toHz: 420, lowpass: 1600).Noise(0, 0.12, 0.25, Env.Perc(0.04), 1200, q: 3)),
            // A tile lands: a soft wooden tock. It happens all the time, so it is short, but its
            // knock sits in the upper mids where the level tune leaves room, or the tune hides it.
            new Recipe("m_drop", Family.Tap, m => m.Tone(0, 0.07, 420, 1, Env.Perc(0.018, 0.001), toHz: 240).Noise(0, 0.05, 0.9, Env.Perc(0.012, 0.0005), 1700, q: 4)
                                                   .Noise(0, 0.008, 0.25, Env.Perc(0.002, 0.0003), 3500, q: 1.5).Saturate(2)),
            // A cage bar breaks: a dull metal clank.
            new Recipe("m_cage", Family.BlockerHit, m => m.Clang(0, 520, 1, 0.12, 1.41, 4).Clang(0.01, 830, 0.6, 0.1, 2.3, 2).Knock(0, 1200, 0.4, 0.03).Reverb(0.3, 0.2)),
            // A guide tip pops up.
            new Recipe("guide", Family.Tap, m => m.Pop(0, 600, 950, 0.08)),
            // Grass spreads: a leafy rustle with a tiny chime.
            new Recipe("grass", Family.BlockerHit, m => { for (int i = 0; i < 6; i++) m.Noise(i * 0.025 + 0.01 * m.rng.Unit(), 0.035, 0.7, Env.Perc(0.012), 2500 + 2500 * m.rng.Unit(), q: 1.5); m.Chime(0.05, N("A6"), 0.25, 0.08); }),
            // The fly clear lands on its target.
            new Recipe("game_fly_end", Family.Tap, m => m.Pop(0, 700, 300, 0.1).Sparkle(0.03, 2, 0.05, 0.4)),
            // Choosing a style: a light pick.
            new Recipe("furniture_chose", Family.Tap, m => m.Pop(0, 700, 1000, 0.05).Bell(0.02, 1400, 0.3, 0.03, ratio: 2, index: 0.5)),
            // A decoration is bought: two knocks of building, then it shines.
            new Recipe("furniture_buy", Family.Chime, m => m.Knock(0, 500, 1, 0.07).Knock(0.12, 560, 1, 0.07).Arp(0.25, 0.04, 0.7, 0.35, "C6", "E6", "G6").Sparkle(0.35, 6, 0.06, 0.35).Reverb(0.45, 0.3)),
            // Specials appear: a short swirl (transfer) and a bright "shing" (rocket build).
            new Recipe("combine2", Family.Chime, m => m.Whoosh(0, 0.2, 800, 4000, 0.5).Chime(0.12, N("E6"), 0.9, 0.3).Sparkle(0.15, 3, 0.05, 0.3).Reverb(0.35, 0.25)),
            new Recipe("combine1", Family.Whoosh, m => m.Tone(0, 0.4, 400, 0.6, new Env(0.1, 0, 0.2), toHz: 1200, vibrato: 0.6, vibratoRate: 9).Whoosh(0, 0.35, 600, 2500, 0.4).Reverb(0.35, 0.25)),
            // Two colour clears: the biggest magic of the board.
            new Recipe("color_color", Family.Boom, m => m.Whoosh(0, 0.8, 300, 6000, 0.6).Tone(0, 0.8, 150, 0.5, new Env(0.5, 0, 0.3), Wave.Warm, toHz: 1200, lowpass: 2500, vibrato: 0.3)
                                                .Boom(0.65, 0.8, 80, 0.5).Arp(0.65, 0.03, 0.6, 0.5, "C5", "E5", "G5", "C6", "E6").Sparkle(0.7, 14, 0.06, 0.3).Reverb(0.6, 0.35)),
            // Two line clears cross: one whoosh up while another comes down.
            new Recipe("col_col", Family.Whoosh, m => m.Whoosh(0, 0.45, 500, 4500, 0.8, 1.6).Whoosh(0.08, 0.45, 4500, 500, 0.7, 1.6)
                                            .Tone(0, 0.4, 400, 0.3, new Env(0.03, 0.15, 0.15), Wave.Triangle, toHz: 1600, lowpass: 3000).Reverb(0.35, 0.25)),
            // A line clear joins an area clear: a whoosh that ends in a blast.
            new Recipe("col_bomb", Family.Boom, m => m.Whoosh(0, 0.5, 500, 4000, 0.7, 1.5).Boom(0.45, 0.7, 100)),
            // Two area clears: a deep double blast with a long rumble.
            new Recipe("bomb_bomb", Family.Boom, m => m.Boom(0, 1.3, 90).Boom(0.07, 1.0, 60, 0.8).Noise(0, 1.4, 0.5, new Env(0.05, 0.45, 0.5), 500, 80, 0.7, Band.Low).Reverb(0.4, 0.2)),
            // An area clear.
            new Recipe("bomb", Family.Boom, m => m.Boom(0, 0.7, 110).Reverb(0.3, 0.15)),

            // Board sounds of the blockers, obstacles, boosters and praise.
            // A collected piece lands in the target panel: a soft bright tick.
            new Recipe("m_collect", Family.Tap, m => m.Pop(0, 900, 1400, 0.05).Mallet(0.02, N("A5"), 0.5, 0.08)),
            // The lamp lights up: a glassy click and a warm hum.
            new Recipe("m_dengpao", Family.BlockerHit, m => m.Knock(0, 2200, 0.6, 0.02).Tone(0.02, 0.3, 220, 0.4, new Env(0.05, 0.1, 0.15), Wave.Warm, lowpass: 1500).Chime(0.03, N("E6"), 0.5, 0.2)),
            // A gift box layer tears open.
            new Recipe("m_giftbox", Family.BlockerHit, m => m.Noise(0, 0.12, 0.7, Env.Perc(0.06), 2500, q: 1.2).Pop(0.08, 500, 900, 0.06).Sparkle(0.1, 4, 0.05, 0.35)),
            // A rubber wrap snaps.
            new Recipe("m_rubber", Family.BlockerHit, m => m.Tone(0, 0.12, 420, 0.8, Env.Perc(0.06), Wave.Triangle, toHz: 160).Knock(0, 900, 0.4, 0.02)),
            // A cake slice comes off.
            new Recipe("m_cake", Family.BlockerHit, m => m.Noise(0, 0.08, 0.6, Env.Perc(0.04), 1200, q: 1).Pop(0.03, 400, 650, 0.07).Chime(0.06, N("C6"), 0.4, 0.15)),
            // The bubble machine blows a bubble.
            new Recipe("m_bubble_machine", Family.BlockerHit, m => m.Tone(0, 0.18, 300, 0.7, new Env(0.02, 0.05, 0.1), Wave.Sine, toHz: 900).Pop(0.15, 900, 1500, 0.05)),
            // The cloth rack spins and washes.
            new Recipe("m_washing", Family.BlockerHit, m => m.Whoosh(0, 0.5, 500, 1500, 0.6, 1.2).Noise(0.05, 0.45, 0.3, new Env(0.1, 0.2, 0.15), 900, q: 1.5).Reverb(0.3, 0.2)),
            // A jelly layer wobbles away.
            new Recipe("m_jerry1", Family.BlockerHit, m => m.Tone(0, 0.2, 260, 0.8, Env.Perc(0.1), Wave.Sine, toHz: 180, vibrato: 1.5, vibratoRate: 14)),
            new Recipe("m_jelly", Family.BlockerHit, m => m.Tone(0, 0.25, 300, 0.8, Env.Perc(0.12), Wave.Sine, toHz: 150, vibrato: 2, vibratoRate: 12).Pop(0.02, 500, 800, 0.05)),
            // A bottle is collected: a glassy clink.
            new Recipe("m_pingzi", Family.BlockerHit, m => m.Bell(0, 1800, 0.8, 0.2, ratio: 2.7, index: 1.2).Bell(0.04, 2400, 0.5, 0.15, ratio: 2.7, index: 1)),
            // A grass bag bursts and seeds scatter.
            new Recipe("m_grassbag", Family.BlockerHit, m => m.Pop(0, 300, 500, 0.07).Noise(0.03, 0.2, 0.5, Env.Perc(0.1), 3000, q: 1).Sparkle(0.08, 3, 0.05, 0.3)),
            // A stone cracks.
            new Recipe("m_stone", Family.BlockerHit, m => m.Knock(0, 300, 1, 0.06).Noise(0, 0.15, 0.7, Env.Perc(0.07), 1500, q: 1.1).Knock(0.05, 220, 0.6, 0.07).Saturate(2)),
            // The in-level boosters: cross, bomb maker, pinwheel.
            new Recipe("m_tool2", Family.Whoosh, m => m.Whoosh(0, 0.3, 500, 4000, 0.7, 1.5).Whoosh(0.05, 0.3, 4000, 500, 0.6, 1.5).Knock(0.25, 900, 0.5, 0.03)),
            new Recipe("m_tool3", Family.Boom, m => m.Tone(0, 0.25, 200, 0.7, new Env(0.02, 0.1, 0.1), Wave.Warm, toHz: 600).Boom(0.2, 0.5, 120, 0.7)),
            new Recipe("m_tool4", Family.Whoosh, m => m.Whoosh(0, 0.6, 800, 2500, 0.6, 1.3).Tone(0, 0.6, 500, 0.3, new Env(0.1, 0.3, 0.2), Wave.Triangle, vibrato: 3, vibratoRate: 8).Sparkle(0.3, 5, 0.06, 0.3)),
            // Praise for long cascades, rising in brightness.
            new Recipe("m_good", Family.Chime, m => m.Arp(0, 0.06, 0.8, 0.25, "C5", "E5")),
            new Recipe("m_nice", Family.Chime, m => m.Arp(0, 0.06, 0.8, 0.3, "D5", "F#5", "A5")),
            new Recipe("m_great", Family.Chime, m => m.Arp(0, 0.06, 0.8, 0.35, "E5", "G#5", "B5", "E6").Sparkle(0.2, 4, 0.05, 0.3)),
            new Recipe("m_excellent", Family.Chime, m => m.Arp(0, 0.05, 0.9, 0.4, "C5", "E5", "G5", "C6", "E6").Sparkle(0.2, 8, 0.05, 0.35).Reverb(0.45, 0.3)),
        };

        internal static readonly IReadOnlyList<string> Names = Array.ConvertAll(All, r => r.name);

        /// <summary>The family an effect is levelled with; throws for a name the game does not have.</summary>
        internal static Family FamilyOf(string name) => ByName[name].family;

        static readonly Dictionary<string, Recipe> ByName = BuildIndex();
        static Dictionary<string, Recipe> BuildIndex()
        {
            var d = new Dictionary<string, Recipe>();
            foreach (var r in All) d.Add(r.name, r); // a duplicate name throws at start-up
            return d;
        }

        /// <summary>How a quickly repeating sound varies from play to play: extra takes, pitch bend (semitones either way), level drop (dB).</summary>
        internal readonly struct Variation
        {
            public readonly int takes; public readonly float pitch, level;
            public Variation(int takes, float pitch, float level) { this.takes = takes; this.pitch = pitch; this.level = level; }
        }

        /// <summary>
        /// The sounds heard many times a minute. Tuned ones (chimes, collections with a bell in
        /// them) keep their pitch and vary by take and level; the rest bend a little in pitch too.
        /// </summary>
        static readonly Dictionary<string, Variation> Varied = BuildVaried();
        static Dictionary<string, Variation> BuildVaried()
        {
            var d = new Dictionary<string, Variation>();
            void Put(Variation v, params string[] names) { foreach (var n in names) d.Add(n, v); }
            Put(new Variation(2, 0, 1.5f), "match1", "match2", "match3", "match4", "match5", "match6", "match7", "match8");
            Put(new Variation(2, 0, 1.5f), "m_collect", "game_target_complete", "game_fly_end", "color_line");
            Put(new Variation(2, 1.0f, 1f), "m_drop");
            Put(new Variation(1, 1.0f, 1.5f), "hengshu", "col_col");
            Put(new Variation(2, 1.5f, 1.5f), "bomb", "bomb_bomb", "col_bomb", "m_timebomb", "m_tool3");
            Put(new Variation(1, 0.7f, 1.5f), "m_sand", "m_bubble", "m_wood", "m_ice", "m_cage", "m_qiqiu", "m_giftbox", "m_rubber",
                "m_jerry1", "m_jelly", "m_pingzi", "m_grassbag", "m_stone", "grass");
            return d;
        }

        internal static Variation VariationOf(string name) => name != null && Varied.TryGetValue(name, out var v) ? v : default;

        /// <summary>
        /// The 16-bit samples of an effect, or null for a name the game does not have. Take 0 is the sound
        /// itself; other takes are made with other seeds (and, for some recipes, another timbre).
        /// </summary>
        internal static short[] Render(string name, int take = 0)
        {
            if (name == null || !ByName.TryGetValue(name, out var r)) return null;
            var m = new Mix(NoiseRng.SeedOf(take == 0 ? name : name + "#" + take), take);
            r.build(m);
            return m.FinishAtLoudness(SoundLevels.TargetOf(r.family), SoundLevels.PeakCeilingDb);
        }
    }
}
