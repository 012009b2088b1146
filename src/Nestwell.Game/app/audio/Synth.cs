using System;
using System.Runtime.CompilerServices;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>Tone colours; all are a few harmonics only, so nothing buzzes or aliases.</summary>
    internal enum Wave
    {
        Sine,
        /// <summary>Odd harmonics at 1, 1/3, 1/5: a soft hollow reed.</summary>
        Hollow,
        /// <summary>Harmonics 1..5 at 1/n: a warm saw-like tone for pads and brass.</summary>
        Warm,
        Triangle,
        /// <summary>A few gentle harmonics, already mellow: pads need no filter.</summary>
        Soft,
    }

    internal enum Band { Low, Mid, High }

    /// <summary>
    /// Volume shape of a note: a linear rise over <c>attack</c>, then an exponential fall with time
    /// constant <c>decay</c> (0 holds the level), and a linear fade over the last <c>release</c>
    /// seconds so every note ends at silence.
    /// </summary>
    internal readonly struct Env
    {
        public readonly double attack, decay, release;
        public Env(double attack, double decay, double release) { this.attack = attack; this.decay = decay; this.release = release; }
        /// <summary>Struck or plucked: quick rise, falls away.</summary>
        public static Env Perc(double decay, double attack = 0.002) => new Env(attack, decay, Math.Min(0.03, decay));
        /// <summary>Swelled and held: pads, whooshes.</summary>
        public static Env Swell(double attack, double release) => new Env(attack, 0, release);

        /// <summary>Fills <paramref name="e"/> with the envelope for n samples.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Fill(float[] e, int n)
        {
            int a = Math.Max(1, (int)(attack * Mix.Rate));
            int r = Math.Max(1, Math.Min(n, (int)(release * Mix.Rate)));
            double k = decay > 0 ? Math.Exp(-1.0 / (decay * Mix.Rate)) : 1.0, level = 1.0;
            for (int i = 0; i < n; i++)
            {
                double v;
                if (i < a) v = (double)i / a;
                else { v = level; level *= k; }
                if (i >= n - r) v *= (double)(n - i) / r;
                e[i] = (float)v;
            }
        }
    }

    /// <summary>Seeded xorshift noise: every render of a sound is the same, run after run.</summary>
    internal sealed class NoiseRng
    {
        uint _s;
        public NoiseRng(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }
        public uint Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s; }
        /// <summary>Uniform in -1..1.</summary>
        public float Signed() => (float)(Next() / 2147483648.0 - 1.0);
        /// <summary>Uniform in 0..1.</summary>
        public double Unit() => Next() / 4294967296.0;
        public int Below(int n) => (int)(Unit() * n);

        /// <summary>FNV-1a: a stable seed from a sound's name (string hash codes change per process).</summary>
        public static uint SeedOf(string text)
        {
            uint h = 2166136261u;
            foreach (char c in text) { h ^= c; h *= 16777619u; }
            return h;
        }
    }

    /// <summary>Note names ("C4" is middle C, "F#5", "Bb3") and their frequencies.</summary>
    internal static class Note
    {
        static readonly int[] Steps = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

        public static int Midi(string name)
        {
            int i = 0;
            int m = Steps[char.ToUpperInvariant(name[i++]) - 'A'];
            if (i < name.Length && name[i] == '#') { m++; i++; }
            else if (i < name.Length && name[i] == 'b') { m--; i++; }
            int octave = int.Parse(name.Substring(i), System.Globalization.CultureInfo.InvariantCulture);
            return m + 12 * (octave + 1);
        }

        public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        public static double Hz(string name) => Hz(Midi(name));
    }

    /// <summary>
    /// A mono mixing buffer that grows as sounds are added, with the building blocks every effect
    /// and tune is made of: tones with glides, FM bells, filtered noise, plucked strings and a
    /// small room reverb. Times are in seconds, gains are relative (the result is normalised).
    /// </summary>
    internal sealed class Mix
    {
        public const int Rate = SoundBank.SampleRate;
        const int TableSize = 4096;
        static readonly float[] SinTable = Table(h => h == 1 ? 1 : 0, 1);

        // Grows to fit, taken from this thread's spares (see MixScratch) and handed back when the
        // sound is finished: the effects are all made in one go at start-up.
        float[] _buf;
        /// <summary>The envelope of the note being made, and the delay line of the string being plucked: scratch, also from the spares.</summary>
        float[] _env = Array.Empty<float>(), _line = Array.Empty<float>();
        int _length;
        /// <summary>How far <see cref="_buf"/> has been written: what to clear before it is handed back.</summary>
        int _used;
        public readonly NoiseRng rng;

        /// <summary>Which take of a sound is being made (0 the first); a recipe may vary its timbre by it.</summary>
        public readonly int take;

        /// <param name="seconds">How long the sound is expected to be: a tune takes its whole buffer at once instead of doubling into it.</param>
        public Mix(uint seed, int take = 0, double seconds = 0.25)
        {
            rng = new NoiseRng(seed);
            this.take = take;
            _buf = MixScratch.Take(Samples(seconds));
        }

        static readonly double[] SoftHarmonics = { 0, 1, 0.32, 0.12, 0.05 };

        /// <summary>One cycle of each wave (in the order of <see cref="Wave"/>), for table lookup.</summary>
        static readonly float[][] WaveTables =
        {
            SinTable,
            Table(h => h % 2 == 1 && h <= 5 ? 1.0 / h : 0, 0.82),                                     // hollow
            Table(h => h <= 5 ? 1.0 / h : 0, 0.62),                                                   // warm
            Table(h => h % 2 == 1 && h <= 7 ? (h % 4 == 1 ? 1 : -1) / (double)(h * h) : 0, 8 / (Math.PI * Math.PI)), // triangle
            Table(h => h < SoftHarmonics.Length ? SoftHarmonics[h] : 0, 0.75),                        // soft
        };

        /// <summary>One cycle of harmonics 1..8 at the given amplitudes.</summary>
        static float[] Table(Func<int, double> amplitude, double scale)
        {
            var t = new float[TableSize + 1];
            for (int i = 0; i <= TableSize; i++)
            {
                double x = 2 * Math.PI * i / TableSize, v = 0;
                for (int h = 1; h <= 8; h++) v += amplitude(h) * Math.Sin(h * x);
                t[i] = (float)(v * scale);
            }
            return t;
        }

        // Phases are 32-bit fractions of a cycle: they wrap by themselves, and the top 12 bits
        // index the table while the rest interpolate.
        const double PhaseOne = 4294967296.0;
        static uint PhaseStep(double hz) => (uint)(hz / Rate * PhaseOne);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static float At(float[] table, uint phase)
        {
            int i = (int)(phase >> 20);
            float f = (phase & 0xFFFFF) * (1f / 1048576f);
            return table[i] + (table[i + 1] - table[i]) * f;
        }

        static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

        /// <summary>Makes room for a sound from sample <paramref name="start"/> of n samples.</summary>
        void Reserve(int start, int n)
        {
            int end = start + n;
            if (end > _buf.Length)
            {
                var bigger = MixScratch.Take(Math.Max(end, _buf.Length * 2));
                Array.Copy(_buf, bigger, _length);
                MixScratch.Give(_buf, _used);
                _buf = bigger;
            }
            if (end > _length) _length = end;
            if (end > _used) _used = end;
        }

        /// <summary>
        /// Hands this mix's buffers back to the thread's spares; it is empty afterwards. Called
        /// when the sound is finished, and for a part mixed into another once it is mixed in.
        /// </summary>
        public void Release()
        {
            MixScratch.Give(_buf, _used);
            MixScratch.Give(_env, _env.Length);
            MixScratch.Give(_line, _line.Length);
            _buf = _env = _line = Array.Empty<float>();
            _length = _used = 0;
        }

        float[] Envelope(Env env, int n)
        {
            if (_env.Length < n)
            {
                MixScratch.Give(_env, _env.Length);
                _env = MixScratch.Take(Math.Max(n, Math.Max(Rate / 8, _env.Length * 2)));
            }
            env.Fill(_env, n);
            return _env;
        }

        /// <summary>
        /// An oscillator note. The pitch glides exponentially from <paramref name="hz"/> to
        /// <paramref name="toHz"/> over <paramref name="glide"/> seconds (the whole note when 0);
        /// <paramref name="vibrato"/> is a depth in semitones at <paramref name="vibratoRate"/> Hz; <paramref name="lowpass"/>
        /// (Hz) softens the brighter waves.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Mix Tone(double at, double dur, double hz, double gain, Env env, Wave wave = Wave.Sine,
                        double toHz = 0, double glide = 0, double vibrato = 0, double lowpass = 0, double vibratoRate = 5.5)
        {
            int s0 = Samples(at), n = Samples(dur);
            if (n <= 0) return this;
            Reserve(s0, n);
            var e = Envelope(env, n);
            int g = toHz > 0 ? Math.Max(1, Samples(glide > 0 ? glide : dur)) : 0;
            double ratio = g > 0 ? Math.Pow(toHz / hz, 1.0 / g) : 1.0;
            double inc = hz / Rate * PhaseOne, depth = Math.Pow(2, vibrato / 12.0) - 1;
            uint phase = 0, vib = 0, vibInc = PhaseStep(vibratoRate);
            double a = lowpass > 0 ? 1 - Math.Exp(-2 * Math.PI * lowpass / Rate) : 1, y = 0;
            var table = WaveTables[(int)wave];
            var sin = SinTable;
            var dst = _buf.AsSpan(s0, n);
            var amp = e.AsSpan(0, n);
            for (int i = 0; i < dst.Length; i++)
            {
                double x = At(table, phase);
                if (a < 1) { y += a * (x - y); x = y; }
                dst[i] += (float)(gain * amp[i] * x);
                if (depth > 0) { phase += (uint)(inc * (1 + depth * At(sin, vib))); vib += vibInc; }
                else phase += (uint)inc;
                if (i < g) inc *= ratio;
            }
            return this;
        }

        /// <summary>
        /// A two-operator FM bell: whole-number ratios ring in tune (chimes, keys), others clang
        /// (metal, ice). The brightness falls faster than the volume, as on a struck bar.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Mix Bell(double at, double hz, double gain, double decay = 0.4, double ratio = 2, double index = 1.5, double dur = 0)
        {
            if (dur <= 0) dur = Math.Min(4.0, decay * 4);
            int s0 = Samples(at), n = Samples(dur);
            Reserve(s0, n);
            var e = Envelope(new Env(0.002, decay, dur * 0.3), n);
            uint pc = 0, pm = 0, dc = PhaseStep(hz), dm = PhaseStep(hz * ratio);
            double depth = index / (2 * Math.PI) * PhaseOne, k = Math.Exp(-1.0 / (decay * 0.5 * Rate));
            var sin = SinTable;
            var dst = _buf.AsSpan(s0, n);
            var amp = e.AsSpan(0, n);
            // Once the modulation has faded below a thousandth of a cycle the rest is a plain sine.
            const double Faded = PhaseOne / 1000;
            int i = 0;
            for (; i < dst.Length && depth > Faded; i++)
            {
                uint p = pc + (uint)(long)(depth * At(sin, pm));
                dst[i] += (float)(gain * amp[i] * At(sin, p));
                pc += dc; pm += dm; depth *= k;
            }
            for (; i < dst.Length; i++, pc += dc) dst[i] += (float)(gain * amp[i] * At(sin, pc));
            return this;
        }

        /// <summary>
        /// Seeded noise through a state-variable filter whose centre glides from <paramref name="hz"/>
        /// to <paramref name="toHz"/>: whooshes, cracks, rustles, the rumble of a blast.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Mix Noise(double at, double dur, double gain, Env env, double hz, double toHz = 0, double q = 0.8, Band band = Band.Mid)
        {
            int s0 = Samples(at), n = Samples(dur);
            if (n <= 0) return this;
            Reserve(s0, n);
            var e = Envelope(env, n);
            double ratio = toHz > 0 ? Math.Pow(toHz / hz, 1.0 / n) : 1.0, f = hz, k = 1 / q;
            double ic1 = 0, ic2 = 0, a1 = 0, a2 = 0, a3 = 0;
            for (int i = 0; i < n; i++)
            {
                if ((i & 15) == 0)
                {
                    // Zavalishin's trapezoidal SVF: stays stable while the cutoff moves.
                    double gg = Math.Tan(Math.PI * Math.Min(f, 0.45 * Rate) / Rate);
                    a1 = 1 / (1 + gg * (gg + k)); a2 = gg * a1; a3 = gg * a2;
                }
                double v0 = rng.Signed();
                double v3 = v0 - ic2, v1 = a1 * ic1 + a2 * v3, v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2 * v1 - ic1; ic2 = 2 * v2 - ic2;
                double y = band == Band.Low ? v2 : band == Band.High ? v0 - k * v1 - v2 : k * v1;
                _buf[s0 + i] += (float)(gain * e[i] * y);
                f *= ratio;
            }
            return this;
        }

        /// <summary>
        /// A plucked string (Karplus-Strong): a soft noise burst circulating through a delay of one
        /// period. <paramref name="bright"/> 0..1 sets how hard it is picked.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Mix Pluck(double at, double hz, double gain, double decay = 0.5, double bright = 0.5, double dur = 0)
        {
            if (dur <= 0) dur = Math.Min(4.0, decay * 4);
            int s0 = Samples(at), n = Samples(dur);
            Reserve(s0, n);
            var e = Envelope(new Env(0.001, 0, Math.Min(0.05, dur / 2)), n);
            double period = (double)Rate / hz, delay = period - 0.5;
            int size = 1;
            while (size < period + 4) size <<= 1;
            if (_line.Length < size)
            {
                MixScratch.Give(_line, _line.Length);
                _line = MixScratch.Take(size);
            }
            var line = _line;
            Array.Clear(line, 0, size);
            int mask = size - 1, burst = (int)period;
            double sustain = Math.Exp(-period / (decay * Rate)), lp = 0, pick = 0.1 + 0.85 * bright;
            for (int i = 0; i < n; i++)
            {
                double x = 0;
                if (i < burst) { lp += pick * (rng.Signed() - lp); x = lp; }
                double pos = i - delay;
                double y = x;
                if (pos >= 1)
                {
                    int p = (int)pos; double fr = pos - p;
                    double d0 = line[p & mask] * (1 - fr) + line[(p + 1) & mask] * fr;
                    double d1 = line[(p - 1) & mask] * (1 - fr) + line[p & mask] * fr;
                    y += sustain * 0.5 * (d0 + d1);
                }
                line[i & mask] = (float)y;
                _buf[s0 + i] += (float)(gain * e[i] * y);
            }
            return this;
        }

        /// <summary>A feedback delay with a damped (low-passed) return: one strand of the reverb.</summary>
        struct Comb
        {
            readonly float[] _line; int _pos; float _filt;
            public Comb(int length) { _line = new float[length]; _pos = 0; _filt = 0; }
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public float Step(float x, float feedback, float keep)
            {
                float o = _line[_pos];
                _filt = o + (_filt - o) * keep;
                _line[_pos] = x + _filt * feedback;
                if (++_pos == _line.Length) _pos = 0;
                return o;
            }
        }

        /// <summary>Smears the echoes of the combs into a wash.</summary>
        struct Allpass
        {
            readonly float[] _line; int _pos;
            public Allpass(int length) { _line = new float[length]; _pos = 0; }
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public float Step(float x)
            {
                float o = _line[_pos];
                _line[_pos] = x + o * 0.5f;
                if (++_pos == _line.Length) _pos = 0;
                return o - x;
            }
        }

        /// <summary>
        /// A small room: four damped combs of 25 to 35 ms in parallel, then two allpasses.
        /// <paramref name="size"/> 0..1 sets the decay; the buffer grows by <paramref name="tail"/>
        /// seconds to let it ring out.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Mix Reverb(double size, double wet, double tail = 0, double damp = 0.35)
        {
            double fb = 0.70 + 0.27 * size;
            if (tail <= 0) tail = 0.15 + 0.9 * size;
            Reserve(0, _length + Samples(tail));
            // Scale the wet signal to roughly the level of the dry one.
            float norm = (float)(wet * Math.Sqrt(1 - fb * fb) / 2), feedback = (float)fb, keep = (float)damp;
            Comb c0 = new Comb(1116), c1 = new Comb(1277), c2 = new Comb(1422), c3 = new Comb(1557);
            Allpass a0 = new Allpass(556), a1 = new Allpass(341);
            var buf = _buf.AsSpan(0, _length);
            for (int i = 0; i < buf.Length; i++)
            {
                float x = buf[i];
                float sum = c0.Step(x, feedback, keep) + c1.Step(x, feedback, keep) + c2.Step(x, feedback, keep) + c3.Step(x, feedback, keep);
                buf[i] = x + norm * a1.Step(a0.Step(sum));
            }
            return this;
        }

        /// <summary>
        /// A soft clip: the buffer is scaled to peak at 1, bent through tanh with <paramref name="drive"/>
        /// (1 barely bends, 4 is thick), and left peaking at <paramref name="peak"/>.
        /// </summary>
        public Mix Saturate(double drive, double peak = 1)
        {
            float max = PeakOf(_buf, _length);
            if (max <= 0) return this;
            double norm = peak / Math.Tanh(drive);
            for (int i = 0; i < _length; i++) _buf[i] = (float)(Math.Tanh(drive * _buf[i] / max) * norm);
            return this;
        }

        /// <summary>Mixes another buffer in, starting at <paramref name="at"/> seconds.</summary>
        public Mix Add(Mix other, double at)
        {
            int s0 = Samples(at);
            Reserve(s0, other._length);
            for (int i = 0; i < other._length; i++) _buf[s0 + i] += other._buf[i];
            return this;
        }

        /// <summary>
        /// Ends a looping piece: whatever rings past the loop (releases, reverb) is laid back over
        /// its start, exactly as it sounds when the loop repeats, so the seam cannot click.
        /// </summary>
        public Mix FoldInto(int loopSamples)
        {
            Reserve(0, loopSamples);
            for (int i = loopSamples; i < _length; i++) _buf[i % loopSamples] += _buf[i];
            _length = loopSamples;
            return this;
        }

        static float PeakOf(float[] b, int n)
        {
            float peak = 0;
            for (int i = 0; i < n; i++) { float v = Math.Abs(b[i]); if (v > peak) peak = v; }
            return peak;
        }

        /// <summary>
        /// The finished sound at a loudness of <paramref name="lufs"/>, unless that would put a sample
        /// above <paramref name="ceilingDb"/>: then the peak sits at the ceiling. An effect is
        /// judged by its loudest 400 ms, its inaudible end cut and its last 3 ms faded; a
        /// <paramref name="loop"/> by its mean, kept whole.
        /// </summary>
        public short[] FinishAtLoudness(double lufs, double ceilingDb, bool loop = false)
        {
            var s = _buf.AsSpan(0, ScaleInPlace(trimTail: !loop));
            double measured = loop ? Loudness.Mean(s, Rate) : Loudness.OfEffect(s, Rate);
            float peak = Loudness.Peak(s);
            if (peak > 0)
            {
                double gain = Math.Min(Math.Pow(10, (lufs - measured) / 20), Math.Pow(10, ceilingDb / 20) / peak);
                for (int i = 0; i < s.Length; i++) s[i] = (float)(s[i] * gain);
            }
            // Made in the mix's own buffer, the sound is copied once, as the clip: every sound of the
            // game is made at start-up, and a float copy of each would double the garbage left behind.
            var pcm = AudioClip.ToPcm(s);
            Release();
            return pcm;
        }

        /// <summary>
        /// Scales the sound in this mix's buffer so its loudest sample is 1; for an effect the inaudible end is cut and the last 3 ms fade out. Returns its length.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        int ScaleInPlace(bool trimTail)
        {
            float max = PeakOf(_buf, _length);
            int n = _length;
            if (trimTail)
            {
                float floor = max * 0.004f; // -48 dB under the peak
                while (n > 0 && Math.Abs(_buf[n - 1]) < floor) n--;
                n = Math.Min(_length, n + Samples(0.002));
            }
            double scale = max > 0 ? 1.0 / max : 0;
            int fade = trimTail ? Math.Min(n, Samples(0.003)) : 0;
            for (int i = 0; i < n; i++)
            {
                double v = _buf[i] * scale;
                if (i >= n - fade) v *= (double)(n - i) / fade;
                _buf[i] = (float)v;
            }
            return n;
        }
    }
}
