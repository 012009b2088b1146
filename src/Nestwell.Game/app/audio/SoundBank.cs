using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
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
        /// Lets background rendering begin (<see cref="MusicInBackground"/> waits for it) and
        /// renders every effect, and the tunes scenes have asked for so far, on worker threads, so
        /// no sound is made in the middle of a frame. The window calls this once its first frame is
        /// on screen: the sound work never delays that frame. A frame that asks for an effect not
        /// made yet renders that one itself; music is never made on the caller's thread. The other
        /// tunes are made when a scene first plays them: each takes several MB to make and to hold.
        /// </summary>
        public static Task WarmUpInBackground()
        {
            _backgroundWork.TrySetResult(true);
            return Task.Run(() =>
            {
                foreach (var n in Names) Make(n);
                Task<AudioClip>[] asked;
                lock (_lock) asked = new List<Task<AudioClip>>(_tuneRenders.Values).ToArray();
                Task.WaitAll(asked);
                // The sounds are made: the buffers they were made in would only hold memory now.
                MixScratch.Drop();
                _warmedUp = true;
            });
        }

        static volatile bool _warmedUp;

        static readonly TaskCompletionSource<bool> _backgroundWork = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        static readonly Dictionary<string, Task<AudioClip>> _tuneRenders = new Dictionary<string, Task<AudioClip>>();

        /// <summary>
        /// A scene's tune made on a worker thread once <see cref="WarmUpInBackground"/> has let the
        /// background work begin; a tune already made comes back finished. Each tune renders once.
        /// </summary>
        public static Task<AudioClip> MusicInBackground(string sceneName) => TuneInBackground(MusicTunes.TuneOf(sceneName));

        static Task<AudioClip> TuneInBackground(string tune)
        {
            lock (_lock)
            {
                if (_music.TryGetValue("music_" + tune, out var made)) return Task.FromResult(made);
                if (_tuneRenders.TryGetValue(tune, out var pending)) return pending;
                var render = _backgroundWork.Task.ContinueWith(_ =>
                {
                    var clip = Tune(tune);
                    if (_warmedUp)
                    {
                        // A tune made after the warm-up leaves no spare buffers behind either, and its
                        // mix buffers are large-object garbage the frames (barely allocating) would never
                        // collect: about 18 MB held for good otherwise; a background collection frees it.
                        MixScratch.Drop();
                        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
                    }
                    return clip;
                }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
                _tuneRenders[tune] = render;
                return render;
            }
        }

        /// <summary>
        /// The looping music of a scene ("logo", "Start", "Main", "game", "Editer", "Gallery";
        /// any other scene gets the home tune), named "music_" + the tune. Made on the caller's
        /// thread if it is not made yet (tools and tests); the window uses <see cref="MusicInBackground"/>.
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

        /// <summary>Writes a clip as a mono 16-bit PCM WAV file.</summary>
        public static void WriteWav(AudioClip clip, string path)
        {
            int n = clip.pcm.Length;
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
                foreach (short s in clip.pcm) w.Write(s);
            }
        }
    }
}
