using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Plays the game's sound effects by name through a small pool of players, with a guard that
    /// keeps the same sound from starting twice within 0.1 s (a cascade of clears would stack it).
    /// Keeps the sound and music switches, stored as "is_sound" and "is_music".
    /// </summary>
    public sealed class AudioManger
    {
        public bool isSound = true;
        public bool isMusic = true;
        public readonly int maxSourceCount = 5;
        public readonly Queue<AudioSource> _soundSourcesList = new Queue<AudioSource>();
        public readonly Dictionary<string, AudioClip> _audioClips = new Dictionary<string, AudioClip>();
        public readonly Dictionary<string, bool> _isBuzys = new Dictionary<string, bool>();
        /// <summary>Seconds during which a started sound will not start again.</summary>
        public const float BusyTime = 0.1f;

        View _holder;
        AudioRunner _runner;

        public static AudioManger getInstance() => EngineCore.CurrentServices.Get(() =>
        {
            var made = new AudioManger();
            made.Init();
            return made;
        });

        void Init()
        {
            isSound = Prefs.GetInt("is_sound", 1) == 1;
            isMusic = Prefs.GetInt("is_music", 1) == 1;
            EnsureHolder();
        }

        /// <summary>The holder lives across scenes; a new game (tests) gets a new one.</summary>
        void EnsureHolder()
        {
            if (_holder != null && !_holder.destroyed) return;
            _holder = new View("audioPlayObject");
            EngineCore.Require().Scenes.DontDestroyOnLoad(_holder);
            _runner = _holder.AddComponent<AudioRunner>();
            _soundSourcesList.Clear();
        }

        /// <summary>Players owned by the holder right now (idle and busy).</summary>
        public int PlayerCount
        {
            get
            {
                EnsureHolder();
                int n = 0;
                foreach (var b in _holder.behaviours) if (b is AudioSource) n++;
                return n;
            }
        }

        public AudioSource PlaySound(string soundPath, float volume = 0)
        {
            if (!isSound) return null;
            if (_isBuzys.TryGetValue(soundPath, out var busy) && busy) return null;
            EnsureHolder();
            _isBuzys[soundPath] = true;
            _runner.Invoke(() => _isBuzys[soundPath] = false, BusyTime);

            var player = _soundSourcesList.Count > 0 ? _soundSourcesList.Dequeue() : _holder.AddComponent<AudioSource>();
            if (!_audioClips.TryGetValue(soundPath, out var clip) || clip == null)
            {
                clip = Resources.LoadClip("Audios/" + soundPath);
                if (clip != null) _audioClips[soundPath] = clip;
            }
            player.clip = clip;
            player.playOnAwake = false;
            player.loop = false;
            player.volume = volume > 0 ? volume : 1f;
            player.Play();
            _runner.StartCoroutine(ReturnWhenDone(player));
            return player;
        }

        IEnumerator ReturnWhenDone(AudioSource player)
        {
            // Wait out the clip's known length first (sound runs on real time), so a fast-forward
            // can jump over it, then check each frame in case the output is still finishing.
            if (player.clip != null) yield return new WaitForSecondsRealtime(player.clip.length);
            while (player.isPlaying) yield return null;
            if (_soundSourcesList.Count < maxSourceCount) _soundSourcesList.Enqueue(player);
            else player.DestroySelf();
        }

        public void PlayMatchSound(int index)
        {
            if (index <= 0) return;
            if (index > 8) index = 8;
            PlaySound("match" + index, 0);
        }

        public void PlayButtonSound() => PlaySound("button", 0);

        /// <summary>The sound switch of the settings views: plays "button", flips, stores.</summary>
        public void SetSound(bool on)
        {
            PlayButtonSound();
            isSound = on;
            Prefs.SetInt("is_sound", on ? 1 : 0);
        }

        /// <summary>The music switch: plays "button", stores, pauses or plays the scene's music.</summary>
        public void SetMusic(bool on)
        {
            PlayButtonSound();
            isMusic = on;
            Prefs.SetInt("is_music", on ? 1 : 0);
            var music = SettingMusic.current;
            if (music == null) return;
            if (on) music.Resume(); else music.Pause();
        }
    }

    /// <summary>Does nothing itself; the audio manager's timers and routines run on it.</summary>
    public sealed class AudioRunner : Behaviour { }

    /// <summary>
    /// The music of a scene, on its "Audio" view. It starts the scene's tune, unless music is off.
    /// Where tunes are made in the background (<see cref="tuneSource"/>), the scene opens silent
    /// and its tune starts in the frame it is ready.
    /// </summary>
    public sealed class SettingMusic : Behaviour
    {
        public static SettingMusic current { get => _current.Value; private set => _current.Value = value; }
        static readonly PerCore<SettingMusic> _current = new PerCore<SettingMusic>();

        /// <summary>
        /// Where a scene's tune comes from when it takes a while to make (the window: a worker
        /// thread). Unset, the tune is loaded on the spot as any other sound.
        /// </summary>
        public static Func<string, Task<AudioClip>> tuneSource { get => _tuneSource.Value; set => _tuneSource.Value = value; }
        static readonly PerCore<Func<string, Task<AudioClip>>> _tuneSource = new PerCore<Func<string, Task<AudioClip>>>();

        AudioSource _source;
        Task<AudioClip> _pending;
        string _sceneName;
        bool _started;

        /// <summary>Adds the "Audio" view with the scene's looping tune under the scene root.</summary>
        public static SettingMusic AddTo(Scene scene)
        {
            var v = new View("Audio", scene.root);
            var src = v.AddComponent<AudioSource>();
            src.loop = true;
            src.volume = 1f;
            var m = v.AddComponent<SettingMusic>();
            m._source = src;
            m._sceneName = scene.name;
            var source = tuneSource;
            if (source == null) src.clip = Resources.LoadClip("Music/" + scene.name);
            else m._pending = source(scene.name);
            m.TakeReadyTune();
            return m;
        }

        public AudioSource source => _source;

        /// <summary>The tune is still being made: the scene is silent until it is.</summary>
        public bool waitingForTune => _pending != null;

        protected override void Awake() { current = this; }

        protected override void Start()
        {
            _started = true;
            if (_source == null) _source = GetComponent<AudioSource>();
            if (_source == null) return;
            if (AudioManger.getInstance().isMusic) _source.Play();
            else _source.Stop();
        }

        protected override void Update()
        {
            if (_pending == null || !_pending.IsCompleted) return;
            TakeReadyTune();
            // A tune that arrives late starts as the scene's would have, unless music was switched off meanwhile.
            if (_started && _source != null && _source.clip != null && AudioManger.getInstance().isMusic && !_source.isPlaying) _source.Play();
        }

        /// <summary>Takes the tune once it is made; a render that failed leaves the scene silent, with one line in the log.</summary>
        void TakeReadyTune()
        {
            if (_pending == null || !_pending.IsCompleted) return;
            var done = _pending;
            _pending = null;
            if (done.IsCompletedSuccessfully) _source.clip = done.Result;
            else Log.Error("the tune of " + _sceneName + " could not be made: " + done.Exception?.GetBaseException().Message);
        }

        public void Pause() { if (_source == null) return; if (_source.isPaused) return; if (_source.isPlaying) _source.Pause(); }

        public void Resume()
        {
            if (_source == null) return;
            if (_source.isPaused) _source.UnPause();
            else if (!_source.isPlaying) _source.Play();
        }

        protected override void OnDestroy() { if (current == this) current = null; }
    }
}
