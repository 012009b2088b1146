using System;
using System.Collections.Generic;
using System.Globalization;

namespace Nestwell.Engine
{
    /// <summary>Mono PCM samples in -1..1 at a sample rate; made once per sound name and cached.</summary>
    public sealed class AudioClip
    {
        public readonly string name;
        public readonly float[] samples;
        public readonly int sampleRate;
        public AudioClip(string name, float[] samples, int sampleRate) { this.name = name; this.samples = samples; this.sampleRate = sampleRate; }
        public float length => samples.Length / (float)sampleRate;
        /// <summary>Set by the sound output to hold its own copy of the clip.</summary>
        public object? nativeHandle;
    }

    public struct PlayedSound
    {
        public string name; public float volume; public double time; public bool loop;
        public override string ToString() => name + "@" + time.ToString("0.###", CultureInfo.InvariantCulture);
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
        sealed class Playback { public AudioClip clip = null!; public double start; public bool loop, paused, stopped; public double pausedAt; }
        readonly GameClock _clock;
        readonly List<PlayedSound> _played = new List<PlayedSound>();
        public HeadlessAudio(GameClock clock) { _clock = clock; }
        public IReadOnlyList<PlayedSound> Played => _played;

        public object Play(AudioClip clip, float volume, bool loop)
        {
            _played.Add(new PlayedSound { name = clip.name, volume = volume, time = _clock.time, loop = loop });
            return new Playback { clip = clip, start = _clock.unscaledTime, loop = loop };
        }
        public void Stop(object h) { if (h is Playback p) p.stopped = true; }
        public void Pause(object h) { if (h is Playback p && !p.paused) { p.paused = true; p.pausedAt = _clock.unscaledTime; } }
        public void Resume(object h) { if (h is Playback p && p.paused) { p.paused = false; p.start += _clock.unscaledTime - p.pausedAt; } }
        public bool IsPlaying(object h) =>
            h is Playback p && !p.stopped && !p.paused && (p.loop || _clock.unscaledTime - p.start < p.clip.length - 1e-9);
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
