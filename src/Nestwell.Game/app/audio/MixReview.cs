using System;
using System.Collections.Generic;

namespace Nestwell.Game
{
    /// <summary>
    /// The loudest moments the game itself produces, summed as the output sums them, so the mix's
    /// headroom can be measured instead of guessed. Each overlap is a few effects at their start
    /// times (a sound never starts twice within 0.1 s: the audio manager's guard), optionally over
    /// a tune placed at its worst moment.
    /// </summary>
    public static class MixReview
    {
        public sealed class Overlap
        {
            public readonly string name;
            public readonly (string sound, double at)[] sounds;
            /// <summary>The scene whose tune plays underneath, or null.</summary>
            public readonly string musicScene;
            public Overlap(string name, string musicScene, params (string, double)[] sounds) { this.name = name; this.musicScene = musicScene; this.sounds = sounds; }
        }

        /// <summary>Board moments: blasts with line clears, chimes, landings and blocker hits, mostly over the level tune.</summary>
        public static readonly Overlap[] GameOverlaps =
        {
            new Overlap("bomb + chime", null, ("bomb", 0), ("match1", 0)),
            new Overlap("bomb + row clear + chime", null, ("bomb", 0), ("hengshu", 0), ("match3", 0)),
            new Overlap("cascade over the level music", "game",
                ("match1", 0), ("m_drop", 0.3), ("match2", 0.6), ("m_drop", 0.9), ("match3", 1.2), ("bomb", 1.2), ("hengshu", 1.25),
                ("m_drop", 1.5), ("m_collect", 1.6), ("match4", 1.8), ("m_good", 2.0), ("m_drop", 2.1), ("match5", 2.4)),
            new Overlap("double blast + line-blast + chime over music", "game",
                ("bomb_bomb", 0), ("col_bomb", 0.05), ("match8", 0.05), ("game_target_complete", 0.3), ("m_collect", 0.35), ("m_drop", 0.5)),
            new Overlap("bonus phase: blasts 0.1 s apart over music", "game",
                ("ui_win_show", 0), ("bomb", 0.1), ("hengshu", 0.15), ("bomb", 0.2), ("col_col", 0.25), ("bomb", 0.3), ("match6", 0.3), ("m_drop", 0.4)),
            new Overlap("colour clears over music", "game",
                ("color_color", 0), ("color_line", 0.65), ("color_line", 0.75), ("color_line", 0.85), ("bomb", 0.7), ("match7", 0.75), ("m_drop", 0.9)),
            new Overlap("one blast hits every blocker", "game",
                ("m_timebomb", 0), ("bomb", 0.05), ("m_ice", 0.05), ("m_cage", 0.05), ("m_wood", 0.05), ("m_stone", 0.06), ("m_sand", 0.06),
                ("m_bubble", 0.07), ("m_pingzi", 0.07), ("m_dengpao", 0.08), ("m_jelly", 0.08), ("match2", 0.1)),
            new Overlap("booster blast over music", "game", ("m_tool3", 0), ("m_tool1", 0.4), ("m_cage", 0.45), ("match1", 0.5), ("m_drop", 0.7)),
            new Overlap("level won over music", "game", ("ui_win", 0), ("bomb", 0.1), ("hengshu", 0.2), ("match8", 0.2), ("ui_win_coin", 0.5)),
            new Overlap("room complete over the home tune", "Main", ("ui_room_complete", 0), ("ui_item_fly", 0.2), ("furniture_buy", 0.3)),
        };

        /// <summary>Peaks of one overlap, as a linear level: the plain sum on the bus and after the limiter.</summary>
        public readonly struct Result
        {
            public readonly double raw, limited;
            public Result(double raw, double limited) { this.raw = raw; this.limited = limited; }
        }

        /// <summary>
        /// Sums the overlap with every voice at the bus gains. The tune is tried at every 5 ms offset
        /// of its loop and the loudest placement kept (where a blast lands in the tune is luck).
        /// </summary>
        public static Result Measure(Overlap o, Func<string, float[]> effect, Func<string, float[]> music,
                                     double effectGain, double musicGain, bool limit = true)
        {
            const int Rate = SoundBank.SampleRate;
            int length = 0;
            var parts = new List<(float[] s, int at)>();
            foreach (var (sound, at) in o.sounds)
            {
                var s = effect(sound) ?? throw new ArgumentException("no sound " + sound);
                int start = (int)Math.Round(at * Rate);
                parts.Add((s, start));
                length = Math.Max(length, start + s.Length);
            }
            var sum = new float[length];
            foreach (var (s, at) in parts)
                for (int i = 0; i < s.Length; i++) sum[at + i] += (float)(s[i] * effectGain);

            int offset = 0;
            float[] tune = null;
            if (o.musicScene != null)
            {
                tune = music(o.musicScene);
                offset = WorstOffset(sum, tune, musicGain);
            }
            var mixed = new float[length];
            for (int i = 0; i < length; i++)
                mixed[i] = sum[i] + (tune == null ? 0 : (float)(tune[(offset + i) % tune.Length] * musicGain));
            double raw = Loudness.Peak(mixed);
            if (limit) new SoftLimiter(Rate).Process(mixed);
            return new Result(raw, Loudness.Peak(mixed));
        }

        /// <summary>The start in the tune that gives the loudest sum (5 ms steps).</summary>
        static int WorstOffset(float[] effects, float[] tune, double gain)
        {
            float tunePeak = (float)(Loudness.Peak(tune) * gain), best = -1;
            int bestOffset = 0, hop = SoundBank.SampleRate / 200;
            // Only samples where the effects alone come near the best so far can beat it.
            var loud = new List<int>();
            float effectPeak = Loudness.Peak(effects);
            for (int i = 0; i < effects.Length; i++) if (Math.Abs(effects[i]) >= effectPeak - tunePeak) loud.Add(i);
            for (int offset = 0; offset < tune.Length; offset += hop)
            {
                float local = 0;
                foreach (int i in loud)
                {
                    float v = Math.Abs(effects[i] + (float)(tune[(offset + i) % tune.Length] * gain));
                    if (v > local) local = v;
                }
                if (local > best) { best = local; bestOffset = offset; }
            }
            return bestOffset;
        }
    }
}
