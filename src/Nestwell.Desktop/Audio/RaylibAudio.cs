using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Nestwell.Engine;
using Nestwell.Game;
using Raylib_cs;

namespace Nestwell.Desktop.Audio
{
    /// <summary>
    /// Sound through Raylib's audio device. Each effect plays on its own voice (an alias of the
    /// clip's one uploaded sound), so effects overlap; only recently played clips stay uploaded
    /// (<see cref="UploadBudget{T}"/>), as the device holds each in a format four times our own; looping clips (music) are streamed and
    /// refilled every frame, wrapping round the clip so the loop has no seam. Every voice sits on
    /// the mix bus (<see cref="MixBus"/>): lowered by the bus gain, and the device's summed output
    /// runs through a soft limiter, so a pile-up of blasts never clips. Quickly repeating effects
    /// vary per play (take, pitch, level). With no audio device the game runs silent: one log line,
    /// then the headless output's bookkeeping.
    /// </summary>
    public sealed class RaylibAudio : IAudioOutput, IDisposable
    {
        /// <summary>Frames per stream buffer: about 90 ms at 44.1 kHz, enough to ride out a slow frame.</summary>
        const int StreamFrames = 4096;
        /// <summary>Effects sounding at once; past this the oldest stops (a fast burst of pops stays bounded).</summary>
        const int MaxEffectVoices = 48;
        /// <summary>Device-format bytes of clips kept uploaded between plays: a few dozen effects, about 20 s of sound.</summary>
        const long UploadBudgetBytes = 8L << 20;

        sealed class ClipSound
        {
            public required AudioClip clip;
            public Sound sound;
            public readonly Stack<Sound> idleAliases = new Stack<Sound>();
            /// <summary>Voices of this clip sounding or paused now: while any is, the clip stays uploaded.</summary>
            public int voices;
        }

        sealed class Voice
        {
            public required AudioClip clip;
            public bool looping, paused, finished;
            public Sound alias;
            public AudioStream stream;
            public int position;
            /// <summary>A looping voice's stream buffer (an effect has none).</summary>
            public short[] buffer = Array.Empty<short>();
            /// <summary>This play's own level factor (variation and bus), times the caller's volume.</summary>
            public float gain = 1;
        }

        /// <summary>Channels of the device's mixed output (Raylib opens it in stereo).</summary>
        const int DeviceChannels = 2;
        /// <summary>The limiter on the device's mixed output; called on the audio thread only.</summary>
        static SoftLimiter? _limiter;
        readonly PlayVariety _variety = new PlayVariety();

        readonly Func<GameClock> _clock;
        bool _device, _opened;
        HeadlessAudio? _silent;
        readonly List<PlayedSound> _played = new List<PlayedSound>();
        readonly List<Voice> _voices = new List<Voice>();
        readonly UploadBudget<ClipSound> _uploaded = new UploadBudget<ClipSound>(UploadBudgetBytes);

        /// <param name="clock">The game clock, for the times recorded in <see cref="Played"/>.</param>
        public RaylibAudio(Func<GameClock> clock) { _clock = clock; }

        /// <summary>
        /// Opens the audio device. The window does this after its first frame: a device can take
        /// a while to answer, and nothing plays before then. Until it is open the output is silent.
        /// </summary>
        public void Open()
        {
            if (_opened) return;
            _opened = true;
            // Raylib and ALSA report a missing device in many lines; the game says it in one.
            AlsaQuiet.Apply();
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            _device = Raylib.IsAudioDeviceReady();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (_device)
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                // The device may run at 48 kHz rather than the clips' rate: the release is then a few ms shorter, which no one hears.
                _limiter = new SoftLimiter(SoundBank.SampleRate);
                unsafe { Raylib.AttachAudioMixedProcessor(&LimitMixedOutput); }
            }
            else Log.Info("no audio device: the game runs silent");
        }

        /// <summary>Raylib hands over the summed float frames of every voice just before they go to the device.</summary>
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static unsafe void LimitMixedOutput(void* buffer, uint frames)
        {
            _limiter?.Process(new Span<float>(buffer, (int)frames * DeviceChannels), DeviceChannels);
        }

        public bool HasDevice => _device;

        HeadlessAudio Silent => _silent ??= new HeadlessAudio(_clock());

        public IReadOnlyList<PlayedSound> Played => _device ? _played : Silent.Played;

        public object Play(AudioClip clip, float volume, bool loop)
        {
            if (!_device) return Silent.Play(clip, volume, loop);
            // Music loops as it is; an effect may come in another take, pitch and level.
            var pick = loop ? new PlayVariety.Play(clip, 0, 1, 1) : _variety.Pick(clip);
            _played.Add(new PlayedSound { name = clip.name, volume = volume, time = _clock().time, loop = loop, take = pick.take, pitch = pick.pitch, gain = pick.gain });
            var v = new Voice { clip = pick.clip, looping = loop, gain = (loop ? MixBus.MusicGain : MixBus.EffectGain) * pick.gain };
            if (loop) StartStream(v, volume);
            else StartEffect(v, volume, pick.pitch);
            _voices.Add(v);
            return v;
        }

        /// <summary>The clip's uploaded sound, uploaded now if it is not (or no longer) held; then the least recently played idle clips past the budget go.</summary>
        unsafe ClipSound Upload(AudioClip clip)
        {
            if (!(clip.nativeHandle is ClipSound cs))
            {
                cs = new ClipSound { clip = clip };
                fixed (short* data = clip.pcm)
                {
                    var wave = new Wave { SampleCount = (uint)clip.pcm.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = data };
                    cs.sound = Raylib.LoadSoundFromWave(wave);
                }
                clip.nativeHandle = cs;
            }
            // Raylib keeps a sound as float frames in the device's channels.
            _uploaded.Played(cs, (long)cs.sound.FrameCount * DeviceChannels * sizeof(float));
            cs.voices++;
            UnloadOverBudget();
            return cs;
        }

        void UnloadOverBudget()
        {
            foreach (var cs in _uploaded.TakeOverBudget(c => c.voices > 0)) Unload(cs);
        }

        static void Unload(ClipSound cs)
        {
            while (cs.idleAliases.Count > 0) Raylib.UnloadSoundAlias(cs.idleAliases.Pop());
            Raylib.UnloadSound(cs.sound);
            cs.clip.nativeHandle = null;
        }

        void StartEffect(Voice v, float volume, float pitch)
        {
            if (CountEffects() >= MaxEffectVoices) StopOldestEffect();
            var cs = Upload(v.clip);
            v.alias = cs.idleAliases.Count > 0 ? cs.idleAliases.Pop() : Raylib.LoadSoundAlias(cs.sound);
            Raylib.SetSoundVolume(v.alias, volume * v.gain);
            // A reused voice keeps the pitch of its last play unless set every time.
            Raylib.SetSoundPitch(v.alias, pitch);
            Raylib.PlaySound(v.alias);
        }

        int CountEffects()
        {
            int n = 0;
            foreach (var v in _voices) if (!v.looping && !v.finished) n++;
            return n;
        }

        void StopOldestEffect()
        {
            foreach (var v in _voices)
                if (!v.looping && !v.finished) { Finish(v); return; }
        }

        void StartStream(Voice v, float volume)
        {
            v.stream = Raylib.LoadAudioStream((uint)v.clip.sampleRate, 16, 1);
            v.buffer = new short[StreamFrames];
            Raylib.SetAudioStreamVolume(v.stream, volume * v.gain);
            Refill(v);
            Raylib.PlayAudioStream(v.stream);
        }

        /// <summary>Fills every buffer the device has finished with the next stretch of the clip, wrapping at its end.</summary>
        unsafe void Refill(Voice v)
        {
            var samples = v.clip.pcm;
            if (samples.Length == 0) return;
            while (Raylib.IsAudioStreamProcessed(v.stream))
            {
                for (int i = 0; i < v.buffer.Length; i++)
                {
                    v.buffer[i] = samples[v.position];
                    if (++v.position == samples.Length) v.position = 0;
                }
                fixed (short* p = v.buffer) Raylib.UpdateAudioStream(v.stream, p, v.buffer.Length);
            }
        }

        void Finish(Voice v)
        {
            if (v.finished) return;
            v.finished = true;
            if (v.looping)
            {
                Raylib.StopAudioStream(v.stream);
                Raylib.UnloadAudioStream(v.stream);
            }
            else
            {
                Raylib.StopSound(v.alias);
                // An effect's clip was uploaded when it started, and stays so while it sounds.
                var cs = (ClipSound)v.clip.nativeHandle!;
                cs.idleAliases.Push(v.alias);
                cs.voices--;
                if (_uploaded.Bytes > UploadBudgetBytes) UnloadOverBudget();
            }
        }

        public void Stop(object handle)
        {
            if (!_device) { Silent.Stop(handle); return; }
            if (handle is Voice v) Finish(v);
        }

        public void Pause(object handle)
        {
            if (!_device) { Silent.Pause(handle); return; }
            if (!(handle is Voice v) || v.finished || v.paused) return;
            v.paused = true;
            if (v.looping) Raylib.PauseAudioStream(v.stream); else Raylib.PauseSound(v.alias);
        }

        public void Resume(object handle)
        {
            if (!_device) { Silent.Resume(handle); return; }
            if (!(handle is Voice v) || v.finished || !v.paused) return;
            v.paused = false;
            if (v.looping) Raylib.ResumeAudioStream(v.stream); else Raylib.ResumeSound(v.alias);
        }

        public bool IsPlaying(object handle)
        {
            if (!_device) return Silent.IsPlaying(handle);
            if (!(handle is Voice v) || v.finished || v.paused) return false;
            return v.looping || Raylib.IsSoundPlaying(v.alias);
        }

        public void SetVolume(object handle, float volume)
        {
            if (!_device) { Silent.SetVolume(handle, volume); return; }
            if (!(handle is Voice v) || v.finished) return;
            if (v.looping) Raylib.SetAudioStreamVolume(v.stream, volume * v.gain); else Raylib.SetSoundVolume(v.alias, volume * v.gain);
        }

        /// <summary>Once a frame: refill the music streams, hand finished effect voices back for reuse.</summary>
        public void Update()
        {
            if (!_device) return;
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (!v.finished && !v.paused)
                {
                    if (v.looping) Refill(v);
                    else if (!Raylib.IsSoundPlaying(v.alias)) Finish(v);
                }
                if (v.finished) _voices.RemoveAt(i);
            }
        }

        public void Dispose()
        {
            if (!_device) return;
            foreach (var v in _voices) Finish(v);
            _voices.Clear();
            foreach (var cs in _uploaded.TakeAll()) Unload(cs);
            unsafe { Raylib.DetachAudioMixedProcessor(&LimitMixedOutput); }
            Raylib.CloseAudioDevice();
            _limiter = null;
        }
    }
}
