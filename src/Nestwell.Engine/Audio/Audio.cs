using System;
using System.Collections.Generic;
using System.Globalization;

namespace Nestwell.Engine
{
    /// <summary>
    /// Mono 16-bit PCM at a sample rate; made once per sound name and cached. Kept as 16-bit, not
    /// floats: half the memory, and what a sound device takes as it is.
    /// </summary>
    public sealed class AudioClip
    {
        public readonly string name;
        public readonly short[] pcm;
        public readonly int sampleRate;
        public AudioClip(string name, short[] pcm, int sampleRate) { this.name = name; this.pcm = pcm; this.sampleRate = sampleRate; }
        /// <summary>A clip of samples in -1..1; beyond that they are clamped.</summary>
        public AudioClip(string name, float[] samples, int sampleRate) : this(name, ToPcm(samples), sampleRate) { }
        public float length => pcm.Length / (float)sampleRate;

        /// <summary>The samples in -1..1, as a new array (for measuring a sound, not for playing it).</summary>
        public float[] Samples()
        {
            var s = new float[pcm.Length];
            for (int i = 0; i < s.Length; i++) s[i] = pcm[i] / 32767f;
            return s;
        }

        /// <summary>16-bit PCM of samples in -1..1, clamped.</summary>
        public static short[] ToPcm(ReadOnlySpan<float> samples)
        {
            var pcm = new short[samples.Length];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767);
            return pcm;
        }
        /// <summary>Set by the sound output to hold its own copy of the clip.</summary>
        public object? nativeHandle;

        /// <summary>Other takes of the same sound, made the same way with other seeds; a play picks this clip or one of them.</summary>
        public AudioClip[]? takes;
        /// <summary>How far a play may bend the pitch, in semitones either way; 0 keeps it exact (tuned sounds).</summary>
        public float pitchVariation;
        /// <summary>How far a play may lower the level, in dB. Never raised, so the mix keeps its headroom.</summary>
        public float levelVariation;
        public bool varies => pitchVariation > 0 || levelVariation > 0 || (takes != null && takes.Length > 0);
    }

    public struct PlayedSound
    {
        public string name; public float volume; public double time; public bool loop;
        /// <summary>Which take played (0: the clip itself), its pitch ratio and its level factor.</summary>
        public int take; public float pitch; public float gain;
        public override string ToString() => name + "@" + time.ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// What one play of a sound sounds like: a sound heard every few seconds (a landing, a chime, a
    /// blast) gets a take, a small pitch bend and a small drop in level at random, so it does not
    /// repeat like a recording. Drawn from its own seeded source: the board's random sequence
    /// stays the same whether the sound is on or off.
    /// </summary>
    public sealed class PlayVariety
    {
        public readonly struct Play
        {
            public readonly AudioClip clip; public readonly int take; public readonly float pitch, gain;
            public Play(AudioClip clip, int take, float pitch, float gain) { this.clip = clip; this.take = take; this.pitch = pitch; this.gain = gain; }
        }

        RandomSource? _random;
        readonly int? _seed;

        /// <param name="seed">The seed; by default the running game's seed, taken at the first play.</param>
        public PlayVariety(int? seed = null) { _seed = seed; }

        RandomSource Random => _random ??= new RandomSource((_seed ?? EngineCore.Current?.Random.seed ?? 0) ^ 0x50A7D5);

        public Play Pick(AudioClip clip)
        {
            // Callers without null checks of their own may pass null; it comes back as it went in.
            if (clip == null || !clip.varies) return new Play(clip!, 0, 1, 1);
            int take = clip.takes == null ? 0 : Random.Range(0, clip.takes.Length + 1);
            var chosen = take == 0 ? clip : clip.takes![take - 1];
            float pitch = clip.pitchVariation > 0 ? (float)Math.Pow(2, Random.Range(-clip.pitchVariation, clip.pitchVariation) / 12) : 1;
            float gain = clip.levelVariation > 0 ? (float)Math.Pow(10, -Random.Range(0, clip.levelVariation) / 20) : 1;
            return new Play(chosen, take, pitch, gain);
        }
    }

    /// <summary>Where sound goes: the speakers in the window, nowhere (but recorded) in tests.</summary>
    public interface IAudioOutput
    {
        /// <summary>Starts a clip; the handle identifies this playback.</summary>
        object Play(AudioClip clip, float volume, bool loop);
        void Stop(object handle);
        void Pause(object handle);
        void Resume(object handle);
        bool IsPlaying(object handle);
        void SetVolume(object handle, float volume);
        /// <summary>Called once a frame (streams refill here).</summary>
        void Update();
        /// <summary>Everything started so far, in order.</summary>
        IReadOnlyList<PlayedSound> Played { get; }
    }

    /// <summary>Silent output on the game clock: a clip "plays" for its length in unscaled game time.</summary>
    public sealed class HeadlessAudio : IAudioOutput
    {
        sealed class Playback { public AudioClip clip = null!; public double start, length; public bool loop, paused, stopped; public double pausedAt; }
        readonly GameClock _clock;
        readonly List<PlayedSound> _played = new List<PlayedSound>();
        readonly PlayVariety _variety;
        public HeadlessAudio(GameClock clock, int? varietySeed = null) { _clock = clock; _variety = new PlayVariety(varietySeed); }
        public IReadOnlyList<PlayedSound> Played => _played;

        public object Play(AudioClip clip, float volume, bool loop)
        {
            var p = loop ? new PlayVariety.Play(clip, 0, 1, 1) : _variety.Pick(clip);
            _played.Add(new PlayedSound { name = clip.name, volume = volume, time = _clock.time, loop = loop, take = p.take, pitch = p.pitch, gain = p.gain });
            // A sound bent up in pitch plays faster and ends sooner.
            return new Playback { clip = p.clip, start = _clock.unscaledTime, loop = loop, length = p.clip.length / p.pitch };
        }
        public void Stop(object h) { if (h is Playback p) p.stopped = true; }
        public void Pause(object h) { if (h is Playback p && !p.paused) { p.paused = true; p.pausedAt = _clock.unscaledTime; } }
        public void Resume(object h) { if (h is Playback p && p.paused) { p.paused = false; p.start += _clock.unscaledTime - p.pausedAt; } }
        public bool IsPlaying(object h) =>
            h is Playback p && !p.stopped && !p.paused && (p.loop || _clock.unscaledTime - p.start < p.length - 1e-9);
        public void SetVolume(object h, float v) { }
        public void Update() { }
    }

    /// <summary>A sound player on a view: one clip at a time, optionally looping (music).</summary>
    public sealed class AudioSource : Behaviour
    {
        public AudioClip? clip;
        public float volume = 1f;
        public bool loop;
        public bool playOnAwake;
        public bool mute;
        object? _handle;
        bool _paused;

        protected override void Start() { if (playOnAwake && clip != null && !isPlaying) Play(); }

        public void Play()
        {
            Stop();
            if (clip == null) return;
            var core = EngineCore.Require();
            _handle = core.Audio.Play(clip, mute ? 0 : volume, loop);
            _paused = false;
        }

        public void Stop()
        {
            if (_handle != null) EngineCore.Current?.Audio.Stop(_handle);
            _handle = null;
            _paused = false;
        }

        public void Pause() { if (_handle != null) { EngineCore.Require().Audio.Pause(_handle); _paused = true; } }
        public void UnPause() { if (_handle != null) { EngineCore.Require().Audio.Resume(_handle); _paused = false; } }
        public bool isPaused => _paused;
        public bool isPlaying => _handle != null && EngineCore.Current != null && EngineCore.Current.Audio.IsPlaying(_handle);

        protected override void OnDestroy() => Stop();
    }
}
