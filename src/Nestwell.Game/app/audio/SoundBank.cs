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

        /// <summary>The effect, rendered once and cached; null for an unknown name.</summary>
        public static AudioClip Make(string name)
        {
            if (name == null) return null;
            return Cached(_effects, name, () => SoundEffects.Render(name));
        }

        /// <summary>
        /// Renders every effect on a worker thread, so no sound is made in the middle of a frame
        /// the first time it plays (the window calls this at start; a frame that asks for a sound
        /// meanwhile waits at most for the one being rendered).
        /// </summary>
        public static System.Threading.Tasks.Task WarmUpInBackground() =>
            System.Threading.Tasks.Task.Run(() => { foreach (var n in Names) Make(n); });

        /// <summary>
        /// The looping music of a scene ("logo", "Start", "Main", "game", "Editer", "Gallery";
        /// any other scene gets the home tune), named "music_" + the tune.
        /// </summary>
        public static AudioClip Music(string sceneName)
        {
            string tune = MusicTunes.TuneOf(sceneName);
            return Cached(_music, "music_" + tune, () => MusicTunes.Render(tune));
        }

        static AudioClip Cached(Dictionary<string, AudioClip> cache, string key, Func<float[]> render)
        {
            lock (_lock)
            {
                if (cache.TryGetValue(key, out var clip)) return clip;
                var samples = render();
                if (samples == null) return null;
                clip = new AudioClip(key, samples, SampleRate);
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
