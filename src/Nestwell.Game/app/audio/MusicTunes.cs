using System;
using System.Collections.Generic;
using System.Globalization;

namespace Nestwell.Game
{
    /// <summary>
    /// A tiny sequencer. Parts are written on a grid of <c>step</c> beats, one token per step:
    /// a note ("E5"), "_" to hold the previous note, "-" for silence; "|" between bars is only for
    /// the eye. Chords are named per bar ("F", "Dm", "Cmaj7", "Gsus4"); bass and arpeggio patterns
    /// pick chord tones by degree ("1" root, "3", "5", "7", "8" the octave).
    /// </summary>
    internal sealed class Song
    {
        public readonly double bpm;
        public readonly int bars;
        public readonly Mix mix;
        readonly List<int[]> _chords = new List<int[]>();
        const int BeatsPerBar = 4;

        public Song(string name, double bpm, int bars, string chords)
        {
            this.bpm = bpm; this.bars = bars;
            // The loop and what rings past it (long bells, the reverb's tail) before it is folded back.
            mix = new Mix(NoiseRng.SeedOf("music_" + name), seconds: Seconds(bars * BeatsPerBar) + 4);
            foreach (var c in Tokens(chords)) _chords.Add(Chord(c));
            if (_chords.Count != bars) throw new ArgumentException("one chord per bar: " + name);
        }

        public double Seconds(double beats) => beats * 60.0 / bpm;
        public int LoopSamples => (int)Math.Round(Seconds(bars * BeatsPerBar) * Mix.Rate);

        static IEnumerable<string> Tokens(string text)
        {
            foreach (var t in text.Split(new[] { ' ', '\n', '\t', '|' }, StringSplitOptions.RemoveEmptyEntries)) yield return t;
        }

        /// <summary>Chord tones as MIDI notes, the root placed between F3 and E4.</summary>
        static int[] Chord(string name)
        {
            int len = name.Length > 1 && (name[1] == '#' || name[1] == 'b') ? 2 : 1;
            int root = Note.Midi(name.Substring(0, len) + "3");
            while (root < 53) root += 12;
            while (root >= 65) root -= 12;
            int[] steps;
            switch (name.Substring(len))
            {
                case "": steps = new[] { 0, 4, 7 }; break;
                case "m": steps = new[] { 0, 3, 7 }; break;
                case "7": steps = new[] { 0, 4, 7, 10 }; break;
                case "maj7": steps = new[] { 0, 4, 7, 11 }; break;
                case "m7": steps = new[] { 0, 3, 7, 10 }; break;
                case "sus4": steps = new[] { 0, 5, 7 }; break;
                case "add9": steps = new[] { 0, 4, 7, 14 }; break;
                default: throw new ArgumentException("unknown chord " + name);
            }
            return Array.ConvertAll(steps, s => root + s);
        }

        /// <summary>Chord degree d (1, 3, 5, 7, 8) of a chord.</summary>
        static int Degree(int[] chord, int d)
        {
            switch (d)
            {
                case 1: return chord[0];
                case 3: return chord[1];
                case 5: return chord[2];
                case 7: return chord.Length > 3 ? chord[3] : chord[0] + 10;
                case 8: return chord[0] + 12;
                default: throw new ArgumentException("unknown degree " + d);
            }
        }

        /// <summary>An instrument plays one note: start and length in seconds, frequency, velocity.</summary>
        public delegate void Instrument(Mix m, double at, double len, double hz, double vel);

        /// <summary>A melody on the grid; held notes are one long note.</summary>
        public Song Melody(string notes, double step, Instrument play, double vel = 1)
        {
            var toks = new List<string>(Tokens(notes));
            for (int i = 0; i < toks.Count; i++)
            {
                if (toks[i] == "_" || toks[i] == "-") continue;
                int held = 1;
                while (i + held < toks.Count && toks[i + held] == "_") held++;
                play(mix, Seconds(i * step), Seconds(held * step), Note.Hz(toks[i]), vel);
            }
            return this;
        }

        /// <summary>
        /// A pattern of chord degrees repeated every bar over the chords, shifted by octaves;
        /// "_" holds, "-" rests.
        /// </summary>
        public Song Pattern(string degrees, double step, int octave, Instrument play, double vel = 1)
        {
            var toks = new List<string>(Tokens(degrees));
            for (int bar = 0; bar < bars; bar++)
                for (int i = 0; i < toks.Count; i++)
                {
                    if (toks[i] == "_" || toks[i] == "-") continue;
                    int held = 1;
                    while (i + held < toks.Count && toks[i + held] == "_") held++;
                    int midi = Degree(_chords[bar], int.Parse(toks[i], CultureInfo.InvariantCulture)) + 12 * octave;
                    double beat = bar * BeatsPerBar + i * step;
                    play(mix, Seconds(beat), Seconds(held * step), Note.Hz(midi), vel);
                }
            return this;
        }

        /// <summary>Every bar's chord held as a pad; a chord that comes back is mixed in again, not replayed.</summary>
        public Song Pads(Instrument play, double vel = 1, int octave = 0)
        {
            var played = new Dictionary<string, Mix>();
            for (int bar = 0; bar < bars; bar++)
            {
                string key = string.Join(",", _chords[bar]);
                if (!played.TryGetValue(key, out var chord))
                {
                    chord = new Mix(0);
                    foreach (int midi in _chords[bar]) play(chord, 0, Seconds(BeatsPerBar), Note.Hz(midi + 12 * octave), vel);
                    played[key] = chord;
                }
                mix.Add(chord, Seconds(bar * BeatsPerBar));
            }
            foreach (var chord in played.Values) chord.Release();
            return this;
        }

        /// <summary>Soft drums repeated every bar: each token holds k (kick), s (snare brush), h (hat) or "-".</summary>
        public Song Drums(string pattern, double step, double vel = 1)
        {
            var toks = new List<string>(Tokens(pattern));
            for (int bar = 0; bar < bars; bar++)
                for (int i = 0; i < toks.Count; i++)
                {
                    double at = Seconds(bar * BeatsPerBar + i * step);
                    foreach (char c in toks[i])
                    {
                        if (c == 'k') mix.Tone(at, 0.16, 120, 0.9 * vel, Env.Perc(0.06, 0.002), toHz: 48, glide: 0.08);
                        else if (c == 's') mix.Noise(at, 0.16, 0.35 * vel, Env.Perc(0.05, 0.002), 1800, 1200, 0.7);
                        else if (c == 'h') mix.Noise(at, 0.04, 0.16 * vel, Env.Perc(0.012, 0.001), 7000, q: 1.0, band: Band.High);
                    }
                }
            return this;
        }

        /// <summary>The finished loop as 16-bit PCM: reverb, tails laid over the start, at the music's loudness under the effects.</summary>
        public short[] Finish(double room, double wet)
        {
            int loop = LoopSamples;
            mix.Reverb(room, wet, tail: 3.0);
            mix.FoldInto(loop);
            return mix.FinishAtLoudness(SoundLevels.MusicTarget, SoundLevels.PeakCeilingDb, loop: true);
        }
    }

    /// <summary>The four tunes of the game and which scene plays which.</summary>
    internal static class MusicTunes
    {
        // ------------------------------------------------------------------ instruments

        static void Bell(Mix m, double at, double len, double hz, double vel)
            => m.Bell(at, hz, 0.5 * vel, Math.Min(0.6, 0.2 + len * 0.4), ratio: 2, index: 1.1, dur: len + 0.5);

        static void Keys(Mix m, double at, double len, double hz, double vel)
            => m.Bell(at, hz, 0.35 * vel, 0.35, ratio: 1, index: 0.9, dur: Math.Min(len, 0.8) + 0.5);

        static void Lead(Mix m, double at, double len, double hz, double vel)
            => m.Tone(at, len * 0.95, hz, 0.3 * vel, new Env(0.015, len * 1.5, Math.Min(0.08, len * 0.4)), Wave.Hollow, lowpass: 2200, vibrato: len > 0.4 ? 0.1 : 0);

        /// <summary>A soft held chord tone.</summary>
        static void Pad(Mix m, double at, double len, double hz, double vel)
            => m.Tone(at, len + 0.4, hz, 0.17 * vel, new Env(Math.Min(0.5, len * 0.3), 0, Math.Min(0.8, len * 0.4)), Wave.Soft);

        static void Bass(Mix m, double at, double len, double hz, double vel)
            => m.Pluck(at, hz, 0.5 * vel, decay: 0.45, bright: 0.25, dur: len + 0.15);

        static void Harp(Mix m, double at, double len, double hz, double vel)
            => m.Pluck(at, hz, 0.22 * vel, decay: 0.3, bright: 0.55, dur: 0.6);

        // ------------------------------------------------------------------ tunes

        /// <summary>Home: a gentle bell tune in F at 84 bpm.</summary>
        static short[] Home()
            => new Song("home", 84, 8, "F C Dm Bb | F C Bb C")
                .Pads(Pad)
                .Pattern("1 _ _ _ 5 _ _ _", 0.5, -1, Bass, 0.9)
                .Pattern("- - 3 - - 5 - 8", 0.5, 0, Harp, 0.7)
                .Melody("C5 _ A4 _ C5 _ F5 _ | E5 _ _ _ D5 _ C5 _ | D5 _ F5 _ A5 _ G5 _ | F5 _ _ _ - - - - |" +
                        "C5 _ A4 _ C5 _ F5 _ | G5 _ _ _ E5 _ C5 _ | D5 _ F5 _ D5 _ Bb4 _ | C5 _ _ _ _ _ - -", 0.5, Bell)
                .Drums("- h - h - h - h", 0.5, 0.5)
                .Finish(0.6, 0.35);

        /// <summary>
        /// Levels: a bouncy tune in C at 120 bpm with light drums. A level lasts minutes, so the
        /// loop is 32 s: the tune, then a second half that turns to the minor and climbs before it
        /// comes home to the start.
        /// </summary>
        static short[] Level()
            => new Song("level", 120, 16, "C G Am F | C G F G | Am Em F C | Dm G C G")
                .Pads(Pad, 0.7)
                .Pattern("1 - 8 - 5 - 8 -", 0.5, -1, Bass)
                .Pattern("1 5 8 5 3 5 8 5", 0.5, 1, Harp, 0.45)
                .Melody("G4 C5 E5 G5 _ E5 C5 _ | D5 _ B4 D5 G5 _ - - | A4 C5 E5 A5 _ G5 E5 _ | F5 _ E5 D5 C5 _ A4 _ |" +
                        "G4 C5 E5 G5 _ E5 C5 _ | D5 _ B4 D5 G5 _ B5 _ | A5 _ G5 F5 E5 _ D5 _ | D5 _ E5 _ D5 _ B4 _ |" +
                        "E5 _ A5 _ G5 E5 C5 _ | B4 _ E5 _ G5 _ - - | A5 _ G5 F5 A5 _ C6 _ | G5 _ E5 _ C5 _ - - |" +
                        "D5 F5 A5 _ F5 _ D5 _ | B4 D5 G5 _ F5 _ D5 _ | E5 _ G5 _ C6 _ G5 E5 | D5 _ _ _ B4 _ D5 _", 0.5, Lead)
                .Drums("kh h sh h kh kh sh h", 0.5)
                .Finish(0.45, 0.25);

        /// <summary>Title: an inviting tune in G at 100 bpm.</summary>
        static short[] Title()
            => new Song("title", 100, 8, "G D Em C | G D C D")
                .Pads(Pad)
                .Pattern("1 _ _ _ 5 _ 8 _", 0.5, -1, Bass)
                .Pattern("1 3 5 8", 1, 1, Keys, 0.5)
                .Melody("D5 _ G5 _ B5 _ A5 G5 | F#5 _ _ _ D5 _ _ _ | E5 _ G5 _ B5 _ D6 _ | C6 _ B5 A5 G5 _ E5 _ |" +
                        "D5 _ G5 _ B5 _ A5 G5 | A5 _ _ _ F#5 _ D5 _ | E5 _ G5 _ C6 _ B5 A5 | A5 _ _ _ F#5 _ A5 _", 0.5, Bell)
                .Drums("k - - - s - - - k - k - s - - -", 0.25, 0.6)
                .Finish(0.6, 0.35);

        /// <summary>Editor: calm and sparse, a few bell notes over slow pads at 66 bpm.</summary>
        static short[] Editor()
            => new Song("editor", 66, 8, "Cmaj7 Am7 Fmaj7 Gsus4 | Cmaj7 Em7 Fmaj7 G")
                .Pads(Pad, 1.1)
                .Pattern("1 _ _ _", 1, -1, Bass, 0.6)
                .Melody("- G5 _ _ | E5 _ _ - | - A5 _ C6 | D6 _ _ - | - G5 _ E5 | B4 _ _ - | - C5 _ A4 | B4 _ _ _", 1, Bell, 0.8)
                .Finish(0.8, 0.45);

        internal static readonly string[] Tunes = { "title", "home", "level", "editor" };

        /// <summary>The tune a scene plays: the logo and start scenes the title, levels the level tune.</summary>
        internal static string TuneOf(string sceneName)
        {
            switch (sceneName)
            {
                case "logo":
                case "Start": return "title";
                case "game": return "level";
                case "Editer":
                case "Gallery": return "editor";
                default: return "home";
            }
        }

        internal static short[] Render(string tune)
        {
            switch (tune)
            {
                case "title": return Title();
                case "level": return Level();
                case "editor": return Editor();
                case "home": return Home();
                default: return null;
            }
        }
    }
}
