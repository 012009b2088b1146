/*
 * Renders the sound bank to WAV files and measures it. Run first times the bare rendering, then
 * goes through the effects, the families, the tunes and the overlaps in that order, because later
 * tables need earlier numbers: the effects fill byFamily, which gives the family spread and the
 * in-play mean that the tunes are compared with. Each table line goes through the local function
 * Line, which prints it and keeps it for sounds.md, written last. Bad arguments end in Fail with
 * exit code 2.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using Nestwell.Engine;
using Nestwell.Game;

namespace Nestwell.Tools
{
    /// <summary>
    /// sounds --out DIR: renders every effect and tune through the game's own synthesis to WAV
    /// files and prints a table of duration, peak and loudness per sound, the spread of each
    /// family against its target, the tunes against the in-play effects, and the peaks of the
    /// game's loudest overlaps through the mix bus, so the mix can be reviewed by ear and by number.
    /// </summary>
    public static class Sounds
    {
        public const string Summary = "render every sound and tune to WAV with a loudness table (--out DIR)";

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
        /// <summary>
        /// Formats with the invariant culture, so the decimal sign in the tables does not change
        /// with the machine's settings.
        /// </summary>
        static string F(double v, string fmt = "0.0") => v.ToString(fmt, Inv);

        public static int Run(string[] args)
        {
            string? outDir = null;
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == "--out" && i + 1 < args.Length) { outDir = args[++i]; continue; }
                return Fail("unknown or incomplete flag \"" + args[i] + "\"");
            }
            if (outDir == null) return Fail("--out DIR is required");
            Directory.CreateDirectory(outDir);
            const int Rate = SoundBank.SampleRate;
            var report = new StringBuilder();
            // Writes to the console and to the report together, so both hold the same tables;
            // timing and errors bypass it and stay out of sounds.md.
            void Line(string s) { Console.WriteLine(s); report.AppendLine(s); }

            Line("LUFS: the loudest 400 ms, K-weighted; no lows: the same through a 200 Hz high-pass (a small speaker).");
            Line("| sound | family | s | peak dBFS | LUFS | LUFS no lows | <100 Hz | 2-5 kHz | target | off |");
            Line("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|");
            // Rendering is timed on its own: it is what the game pays at start-up.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The results are dropped here: this pass exists for the stopwatch alone, before
            // measuring and file writing could add to the time.
            foreach (var name in SoundBank.Names) SoundBank.Make(name);
            double effectsMs = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            foreach (var scene in new[] { "logo", "Main", "game", "Editer" }) SoundBank.Music(scene);
            double musicMs = watch.Elapsed.TotalMilliseconds;
            var byFamily = new Dictionary<Family, List<(string name, double lufs)>>();
            foreach (var name in SoundBank.Names)
            {
                var clip = SoundBank.Make(name);
                SoundBank.WriteWav(clip, Path.Combine(outDir, name + ".wav"));
                var fam = SoundBank.FamilyOf(name);
                var samples = clip.Samples();
                double lufs = Loudness.OfEffect(samples, Rate);
                double noLows = Loudness.OfEffect(Loudness.WithoutLowEnd(samples, Rate), Rate);
                double target = SoundLevels.TargetOf(fam);
                // The list is stored and kept in the local at once, so the first sound of a family
                // creates its list and later ones find it.
                if (!byFamily.TryGetValue(fam, out var list)) byFamily[fam] = list = new List<(string, double)>();
                // Only the full-range loudness feeds the family table and the in-play mean; the
                // figure without lows is for the reader.
                list.Add((name, lufs));
                Line("| " + name + " | " + fam + " | " + F(clip.length, "0.00") + " | " + F(Loudness.Db(Loudness.Peak(samples))) +
                     " | " + F(lufs) + " | " + F(noLows) + " | " + F(100 * Loudness.ShareBelow(samples, Rate, 100), "0") + " %" +
                     " | " + F(100 * (Loudness.ShareBelow(samples, Rate, 5000) - Loudness.ShareBelow(samples, Rate, 2000)), "0") + " %" +
                     " | " + F(target, "0") + " | " + F(lufs - target, "+0.0;-0.0;0.0") + " |");
            }

            Line("");
            Line("| family | sounds | target LUFS | quietest | loudest | spread dB | worst off target |");
            Line("|---|---:|---:|---|---|---:|---:|");
            // Families come out in the order of their enum values, not in the order their sounds
            // were met.
            foreach (var kv in byFamily.OrderBy(k => k.Key))
            {
                var lo = kv.Value.OrderBy(v => v.lufs).First();
                var hi = kv.Value.OrderBy(v => v.lufs).Last();
                double target = SoundLevels.TargetOf(kv.Key);
                // The distance is taken without its sign, so a sound 2 dB too quiet weighs more
                // than one 1.5 dB too loud. The spread is separate: a family can be tight and
                // still sit off its target.
                double worst = kv.Value.Max(v => Math.Abs(v.lufs - target));
                Line("| " + kv.Key + " | " + kv.Value.Count + " | " + F(target, "0") + " | " + lo.name + " " + F(lo.lufs) + " | " + hi.name + " " + F(hi.lufs) +
                     " | " + F(hi.lufs - lo.lufs) + " | " + F(worst) + " |");
            }
            // The mean runs over sounds, not families, so a family with many sounds weighs more.
            // Average throws on an empty sequence, so at least one sound must belong to an in-play
            // family.
            double inPlay = byFamily.Where(k => SoundLevels.InPlay.Contains(k.Key)).SelectMany(k => k.Value).Average(v => v.lufs);

            Line("");
            Line("| tune | s | peak dBFS | mean LUFS | loudest 3 s | loudest 400 ms | mean under in-play effects (mean " + F(inPlay) + ") |");
            Line("|---|---:|---:|---:|---:|---:|---:|");
            // The values are the scene names given to SoundBank.Music and match the ones timed
            // above; a tune added here should be timed there too.
            var scenes = new Dictionary<string, string> { ["title"] = "logo", ["home"] = "Main", ["level"] = "game", ["editor"] = "Editer" };
            foreach (var kv in scenes)
            {
                var clip = SoundBank.Music(kv.Value);
                SoundBank.WriteWav(clip, Path.Combine(outDir, clip.name + ".wav"));
                var samples = clip.Samples();
                double mean = Loudness.Mean(samples, Rate);
                Line("| " + clip.name + " | " + F(clip.length) + " | " + F(Loudness.Db(Loudness.Peak(samples))) + " | " + F(mean) +
                     " | " + F(Loudness.MaxOver(samples, Rate, Loudness.ShortTerm)) + " | " + F(Loudness.OfEffect(samples, Rate)) + " | " + F(inPlay - mean) + " dB |");
            }

            Line("");
            Line("Mix bus: effects " + F(MixBus.EffectGainDb, "+0.0;-0.0;0.0") + " dB, music " + F(MixBus.MusicGainDb, "+0.0;-0.0;0.0") +
                 " dB, limiter " + F(MixBus.LimiterThresholdDb, "0") + " to " + F(MixBus.LimiterCeilingDb, "0") + " dBFS.");
            Line("| overlap | summed peak dBFS | after limiter dBFS |");
            Line("|---|---:|---:|");
            // Starts at the lowest double so that the first overlap replaces it, even when its
            // peak is far below 0 dBFS.
            double worstRaw = double.MinValue;
            foreach (var o in MixReview.GameOverlaps)
            {
                // Measure gets its samples through the two callbacks, one for effects and one for
                // music, and the bus gains as factors. An effect name without a clip is passed on
                // as null.
                var r = MixReview.Measure(o, n => SoundBank.Make(n)?.Samples(), s => SoundBank.Music(s).Samples(), MixBus.EffectGain, MixBus.MusicGain);
                // The worst case follows the peak before the limiter, because after it the
                // overlaps would hide how hard the limiter had to work.
                worstRaw = Math.Max(worstRaw, Loudness.Db(r.raw));
                Line("| " + o.name + " | " + F(Loudness.Db(r.raw), "+0.0;-0.0;0.0") + " | " + F(Loudness.Db(r.limited), "+0.0;-0.0;0.0") + " |");
            }
            Line("Worst summed peak: " + F(worstRaw, "+0.0;-0.0;0.0") + " dBFS.");
            File.WriteAllText(Path.Combine(outDir, "sounds.md"), report.ToString());
            Console.Error.WriteLine("sounds: " + (SoundBank.Names.Count + scenes.Count) + " WAV files and sounds.md in " + outDir +
                                    "; rendering took " + F(effectsMs, "0") + " ms for the effects (with their takes), " + F(musicMs, "0") + " ms for the tunes");
            return 0;
        }

        static int Fail(string message)
        {
            Console.Error.WriteLine("sounds: " + message);
            Console.Error.WriteLine("Usage: sounds --out DIR");
            return 2;
        }
    }
}
