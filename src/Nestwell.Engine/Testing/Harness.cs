using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;

namespace Nestwell.Engine.Testing
{
    /// <summary>
    /// A game without a window: a temporary data folder, a seeded random source, a wall clock set
    /// by hand, silent recorded sound, and helpers to step frames, fast-forward, and click or drag
    /// views found by path ("Canvas/bg/play", from the active scene's root; a leading "/" searches
    /// the persistent layer).
    /// </summary>
    public sealed class Harness : IDisposable
    {
        public readonly EngineCore core;
        public readonly ManualWallClock wall;
        public readonly string dataDir;
        readonly bool _ownsDataDir;
        public const float FrameStep = 1f / 60f;

        /// <summary>The device language a test game sees unless the test picks one, so results do not depend on the machine's language.</summary>
        public const string DefaultDeviceCulture = "en-US";

        public Harness(int seed = 1, string? dataDir = null, DateTime? now = null, int width = 1280, int height = 720, IScreenGrabber? grabber = null, string deviceCulture = DefaultDeviceCulture, string? assetsDir = null, bool filesInMemory = false)
        {
            _ownsDataDir = dataDir == null;
            this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "nestwell-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(this.dataDir);
            wall = new ManualWallClock(now ?? new DateTime(2026, 3, 14, 10, 0, 0));
            Log.echoToConsole = false;
            core = new EngineCore(new EngineOptions
            {
                seed = seed, dataDir = this.dataDir, wallClock = wall,
                screenWidth = width, screenHeight = height, screenGrabber = grabber, deviceCulture = deviceCulture, assetsDir = assetsDir,
                filesInMemory = filesInMemory,
            });
        }

        public HeadlessAudio? audio => core.Audio as HeadlessAudio;
        public IReadOnlyList<PlayedSound> Sounds => core.Audio.Played;
        public IReadOnlyList<LogLine> LogLines => core.Log.Snapshot();
        public double Time => core.Clock.time;

        public List<string> SoundNames()
        {
            var l = new List<string>();
            foreach (var s in Sounds) l.Add(s.name);
            return l;
        }

        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) core.Tick(FrameStep); }

        /// <summary>Runs 60 fps frames for this much game time.</summary>
        public void Advance(float seconds) => core.Advance(seconds, FrameStep);

        /// <summary>Fast-forwards until the condition holds; false if it does not within the game-time limit.</summary>
        public bool FastForwardUntil(Func<bool> done, float maxSeconds = 600)
        {
            double end = core.Clock.time + maxSeconds;
            while (!done())
            {
                if (core.Clock.time >= end) return false;
                core.FastForward();
            }
            return true;
        }

        /// <summary>Fast-forwards this much game time.</summary>
        public void FastForward(float seconds)
        {
            double end = core.Clock.time + seconds;
            while (core.Clock.time < end - 1e-9) core.FastForward(maxStep: (float)(end - core.Clock.time));
        }

        /// <summary>Opens an empty scene (registering it once) and returns its root: a blank stage for a test.</summary>
        public View LoadEmptyScene(string name = "t")
        {
            if (!core.Scenes.Has(name)) core.Scenes.Register(name, s => { });
            return core.Scenes.LoadScene(name)!.root;
        }

        public View? Find(string path)
        {
            if (path.StartsWith("/", StringComparison.Ordinal)) return core.Scenes.persistent.root.Find(path.Substring(1));
            return core.Scenes.active?.root.Find(path);
        }

        public View Require(string path) => Find(path) ?? throw new InvalidOperationException("no view at " + path);

        /// <summary>Canvas point at the centre of a view's rectangle.</summary>
        public static Vector2 CenterOf(View v) => v.LocalToWorld(v.rect.center);

        /// <summary>Presses and releases at the view's centre, through the real hit-testing.</summary>
        public void Click(string path) => ClickAt(CenterOf(Require(path)));

        public void ClickAt(Vector2 canvas)
        {
            core.Input.PointerDown(canvas);
            Step();
            core.Input.PointerUp(canvas);
            Step();
        }

        /// <summary>Presses on the view, moves by delta in a few steps, releases.</summary>
        public void Drag(string path, Vector2 delta, int steps = 4)
        {
            var from = CenterOf(Require(path));
            core.Input.PointerDown(from);
            Step();
            for (int i = 1; i <= steps; i++) { core.Input.PointerMove(from + delta * i / steps); Step(); }
            core.Input.PointerUp(from + delta);
            Step();
        }

        public void PressKey(string key) { core.Keyboard.Press(key); Step(); core.Keyboard.Release(key); }

        public void Dispose()
        {
            core.Shutdown();
            if (_ownsDataDir)
                try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
