using System;
using System.Collections.Generic;
using System.IO;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Every sound of the game is synthesised here, on first use, and kept: the effects by their
    /// names, and one looping tune per kind of scene.
    /// </summary>
    public static class SoundBank
    {
        public const int SampleRate = 44100;

        static readonly Dictionary<string, AudioClip> _effects = new Dictionary<string, AudioClip>();
        static readonly Dictionary<string, AudioClip> _music = new Dictionary<string, AudioClip>();
        static readonly object _lock = new object();

        /// <summary>Every sound effect name of the game.</summary>
        public static IReadOnlyList<string> Names => SoundEffects.Names;

        /// <summary>The family an effect is levelled with (its loudness target).</summary>
        public static Family FamilyOf(string name) => SoundEffects.FamilyOf(name);

        /// <summary>The effect, rendered once and cached; null for an unknown name.</summary>
        public static AudioClip Make(string name)
        {
            if (name == null) return null;
            return Cached(_effects, name, () =>
            {
                var samples = SoundEffects.Render(name);
                if (samples == null) return null;
                var clip = new AudioClip(name, samples, SampleRate);
                var v = SoundEffects.VariationOf(name);
                if (v.takes > 0)
                {
                    clip.takes = new AudioClip[v.takes];
                    for (int t = 1; t <= v.takes; t++) clip.takes[t - 1] = new AudioClip(name, SoundEffects.Render(name, t), SampleRate);
                }
                clip.pitchVariation = v.pitch;
                clip.levelVariation = v.level;
                return clip;
            });
        }

        /// <summary>
        /// Renders every effect, then every tune, on a worker thread, so no sound is made in the
        /// middle of a frame the first time it plays (the window calls this at start; a frame that
        /// asks for a sound not made yet renders that one itself).
        /// </summary>
        public static System.Threading.Tasks.Task WarmUpInBackground() =>
            System.Threading.Tasks.Task.Run(() =>
            {
                foreach (var n in Names) Make(n);
                foreach (var tune in MusicTunes.Tunes) Tune(tune);
            });

        /// <summary>
        /// The looping music of a scene ("logo", "Start", "Main", "game", "Editer", "Gallery";
        /// any other scene gets the home tune), named "music_" + the tune.
        /// </summary>
        public static AudioClip Music(string sceneName)
        {
            return Tune(MusicTunes.TuneOf(sceneName));
        }

        static AudioClip Tune(string tune)
        {
            string name = "music_" + tune;
            return Cached(_music, name, () => { var s = MusicTunes.Render(tune); return s == null ? null : new AudioClip(name, s, SampleRate); });
        }

        /// <summary>
        /// The cached clip, or a new one. The render runs outside the lock, so a frame asking for a
        /// sound already made never waits behind the background warm-up rendering a long tune; if
        /// two threads render the same sound at once, the first one stored wins (renders are equal).
        /// </summary>
        static AudioClip Cached(Dictionary<string, AudioClip> cache, string key, Func<AudioClip> render)
        {
            lock (_lock) { if (cache.TryGetValue(key, out var made)) return made; }
            var clip = render();
            if (clip == null) return null;
            lock (_lock)
            {
                if (cache.TryGetValue(key, out var first)) return first;
                cache[key] = clip;
                return clip;
            }
        }

        /// <summary>Writes a mono 16-bit PCM WAV file; samples beyond -1..1 are clamped.</summary>
        public static void WriteWav(AudioClip clip, string path)
        {
            int n = clip.samples.Length;
            using (var w = new BinaryWriter(File.Create(path)))
            {
                w.Write(new[] { 'R', 'I', 'F', 'F' });
                w.Write(36 + n * 2);
                w.Write(new[] { 'W', 'A', 'V', 'E', 'f', 'm', 't', ' ' });
                w.Write(16);                    // format chunk size
                w.Write((short)1);              // PCM
                w.Write((short)1);              // mono
                w.Write(clip.sampleRate);
                w.Write(clip.sampleRate * 2);   // bytes per second
                w.Write((short)2);              // bytes per frame
                w.Write((short)16);             // bits per sample
                w.Write(new[] { 'd', 'a', 't', 'a' });
                w.Write(n * 2);
                foreach (float s in clip.samples)
                    w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
            }
        }
    }
}
