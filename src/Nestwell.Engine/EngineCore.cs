using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine
{
    /// <summary>
    /// One running game: its clock, scheduler, tweens, behaviours, scenes, input, preferences,
    /// random source and outputs. The desktop shell and the test harness each make one and call
    /// <see cref="Tick"/> once a frame (or <see cref="FastForward"/>).
    /// </summary>
    public sealed class EngineCore
    {
        // Per logical thread: each test, each bot worker and the window run their own core side by side.
        static readonly System.Threading.AsyncLocal<EngineCore?> _current = new System.Threading.AsyncLocal<EngineCore?>();

        /// <summary>The core of the game running on this thread (or async flow); game code reaches it through the static facades.</summary>
        public static EngineCore? Current { get => _current.Value; private set => _current.Value = value; }

        /// <summary>The running game's services; outside any game, one shared set (tools that only read files use it).</summary>
        public static CoreServices CurrentServices => _current.Value?.Services ?? Detached;
        static readonly CoreServices Detached = new CoreServices();

        public static EngineCore Require() =>
            Current ?? throw new InvalidOperationException("the engine is not running (make an EngineCore first)");

        /// <summary>UI canvas width; the height follows the screen's aspect.</summary>
        public const float CanvasWidth = 1280f;

        public readonly GameClock Clock = new GameClock();
        public readonly Scheduler Scheduler;
        /// <summary>Where the frame's time goes; on only while the window keeps a frame log.</summary>
        public readonly FrameProfile Profile = new FrameProfile();
        public readonly Tweens.TweenManager Tweens;
        public readonly RandomSource Random;
        public readonly SceneManager Scenes;
        public readonly PointerInput Input;
        public readonly ResourceStore Resources;
        public IWallClock Wall;
        public PreferenceStore Prefs;
        public IAudioOutput Audio;
        public IScreenGrabber? ScreenGrabber;
        public KeyboardState Keyboard = new KeyboardState();
        public readonly CoreServices Services = new CoreServices();
        public readonly LogBook Log;
        /// <summary>The player's writable data folder and the shipped assets of this game.</summary>
        public readonly string DataDir, AssetsDir;
        /// <summary>Nothing the player keeps is written to disk (see <see cref="EngineOptions.filesInMemory"/>).</summary>
        public readonly bool KeepsFilesInMemory;

        /// <summary>The device's display language as a culture name ("de-DE"); only the first start's language choice reads it.</summary>
        public string DeviceCulture;

        /// <summary>
        /// The game's picture in pixels: the window, or the part of it the picture keeps when the
        /// window is wider than <see cref="MaxAspect"/> or taller than <see cref="MinAspect"/>
        /// (bars fill the rest). Set both through <see cref="SetWindowSize"/>.
        /// </summary>
        public int screenWidth = 1280, screenHeight = 720;
        /// <summary>The whole window in pixels, and where the picture starts inside it.</summary>
        public int windowWidth = 1280, windowHeight = 720, viewportX, viewportY;

        /// <summary>The widest (21:9) and the tallest (3:4) picture; beyond them the window shows bars.</summary>
        public const float MaxAspect = 21f / 9f, MinAspect = 3f / 4f;
        public int targetFrameRate = 60;
        /// <summary>Set by <see cref="Application.Quit"/>; the shell ends its loop after the frame.</summary>
        public bool quitRequested;

        // Only behaviours with a Start still to run or an Update are walked each frame; most
        // widgets have neither, and a board holds thousands of them.
        readonly List<Behaviour> _behaviours = new List<Behaviour>();
        bool _behavioursDirty;

        // The game that was current when this one started: it is current again when this one ends
        // (a test may start a second game on the same data folder, as a restart would).
        readonly EngineCore? _previous;
        bool _shutDown;

        public EngineCore(EngineOptions options)
        {
            _previous = Current;
            Current = this;
            Scheduler = new Scheduler(Clock) { profile = Profile };
            Tweens = new Tweens.TweenManager(Clock) { profile = Profile };
            Scheduler.now = () => Tweens.Now;
            Random = new RandomSource(options.seed);
            Wall = options.wallClock ?? new SystemWallClock();
            Log = options.log ?? new LogBook();
            DataDir = options.dataDir ?? Paths.DefaultDataDir();
            AssetsDir = options.assetsDir ?? Paths.ShippedAssets;
            KeepsFilesInMemory = options.filesInMemory;
            Prefs = new PreferenceStore(options.inMemoryPrefs || options.filesInMemory ? null : System.IO.Path.Combine(DataDir, "prefs.json"));
            Audio = options.audio ?? new HeadlessAudio(Clock);
            ScreenGrabber = options.screenGrabber;
            Resources = new ResourceStore(AssetsDir);
            Scenes = new SceneManager(this);
            Input = new PointerInput(this);
            DeviceCulture = options.deviceCulture ?? System.Globalization.CultureInfo.CurrentUICulture.Name;
            SetWindowSize(options.screenWidth, options.screenHeight);
        }

        /// <summary>Makes this game the current one here (a game made on a worker is handed to the main loop this way).</summary>
        public void MakeCurrent() => Current = this;

        /// <summary>The window changed size: keeps the picture within 3:4 to 21:9, centred, and the rest as bars.</summary>
        public void SetWindowSize(int width, int height)
        {
            windowWidth = Math.Max(1, width);
            windowHeight = Math.Max(1, height);
            int w = windowWidth, h = windowHeight;
            float aspect = (float)w / h;
            if (aspect > MaxAspect) w = Math.Max(1, (int)MathF.Round(h * MaxAspect));
            else if (aspect < MinAspect) h = Math.Max(1, (int)MathF.Round(w / MinAspect));
            screenWidth = w;
            screenHeight = h;
            viewportX = (windowWidth - w) / 2;
            viewportY = (windowHeight - h) / 2;
        }

        /// <summary>Ends this game and stops its core being the current one (tests end a game this way).</summary>
        public void Shutdown()
        {
            // The game's own objects are destroyed as part of this game, whichever flow calls this
            // (a test framework may dispose on another thread than the one that made the game).
            var caller = Current;
            Current = this;
            try
            {
                Scenes.DestroyAll();
                Tweens.KillAll();
                Scheduler.Clear();
            }
            finally
            {
                _shutDown = true;
                var back = caller != this ? caller : _previous;
                Current = back != null && !back._shutDown ? back : null;
            }
        }

        public Vector2 CanvasSize => new Vector2(CanvasWidth, CanvasWidth * screenHeight / Math.Max(1, screenWidth));

        internal static Vector2 CanvasSizeOrDefault => Current?.CanvasSize ?? new Vector2(1280, 720);

        /// <summary>Canvas units per screen pixel is 1/this.</summary>
        public float PixelsPerUnit => screenWidth / CanvasWidth;

        /// <summary>A point of the window (pixels from its top left) on the canvas.</summary>
        public Vector2 ScreenToCanvas(Vector2 screenPx)
        {
            var c = CanvasSize;
            float k = CanvasWidth / Math.Max(1, screenWidth);
            return new Vector2((screenPx.X - viewportX) * k - c.X / 2, c.Y / 2 - (screenPx.Y - viewportY) * k);
        }

        /// <summary>A canvas point in window pixels (from the window's top left).</summary>
        public Vector2 CanvasToScreen(Vector2 canvas)
        {
            var c = CanvasSize;
            float k = Math.Max(1, screenWidth) / CanvasWidth;
            return new Vector2((canvas.X + c.X / 2) * k + viewportX, (c.Y / 2 - canvas.Y) * k + viewportY);
        }

        bool _awaitingStart;
        internal void RegisterBehaviour(Behaviour b)
        {
            var kind = b.kind = Behaviour.KindOf(b.GetType());
            if (!kind.hasStart && !kind.hasUpdate) { b.started = true; return; }
            _behaviours.Add(b);
            _awaitingStart = true;
        }
        internal void UnregisterBehaviour(Behaviour b) { _behavioursDirty = true; }

        public int BehaviourCount => _behaviours.Count;

        /// <summary>One frame: clock, input, behaviours, timers, routines, tweens, scene switch.</summary>
        public void Tick(float unscaledDt)
        {
            if (Current != this) Current = this;
            Clock.Advance(unscaledDt);
            using (Profile.Time("input")) { Input.Dispatch(); Widgets.BackKey.Dispatch(this); }
            RunBehaviours();
            RunTimedEvents();
            using (Profile.Time("routines")) Scheduler.StepRoutines();
            using (Profile.Time("scene loads")) Scenes.AfterFrame();
            Keyboard.EndFrame();
        }

        /// <summary>
        /// Plays the frame's timers and tween events in one time order: tweens are advanced to each
        /// due timer, the timer fires (seeing its own due time as "now"), and so on to the frame's
        /// end. So 60 small frames, one long frame and a fast-forward jump run the same events in
        /// the same order.
        /// </summary>
        void RunTimedEvents()
        {
            double end = Clock.time, uend = Clock.unscaledTime;
            double start = end - Clock.deltaTime, ustart = uend - Clock.unscaledDeltaTime;
            double cursor = start, ucursor = ustart;
            try
            {
                while (true)
                {
                    double? due = Scheduler.NextTimerDue();
                    if (due == null || due.Value > end + 1e-9) break;
                    double t = Math.Min(Math.Max(due.Value, cursor), end);
                    double u = Clock.deltaTime > 0 ? ustart + (t - start) / Clock.deltaTime * Clock.unscaledDeltaTime : uend;
                    Clock.time = t; Clock.unscaledTime = u;
                    if (t > cursor) UpdateTweens((float)(t - cursor), (float)(u - ucursor));
                    cursor = t; ucursor = u;
                    Scheduler.RunTimersDueBy(t);
                }
            }
            finally { Clock.time = end; Clock.unscaledTime = uend; }
            if (end > cursor || Clock.deltaTime == 0) UpdateTweens((float)(end - cursor), (float)(uend - ucursor));
        }

        void UpdateTweens(float dt, float unscaledDt)
        {
            using (Profile.Time("tweens")) Tweens.Update(dt, unscaledDt);
        }

        void RunBehaviours()
        {
            if (_behavioursDirty) { _behaviours.RemoveAll(b => b.destroyed || (b.started && !b.kind.hasUpdate)); _behavioursDirty = false; }
            _awaitingStart = false;
            // Behaviours added during the walk wait for the next frame, as they would in a copy.
            int count = _behaviours.Count;
            for (int i = 0; i < count; i++)
            {
                var b = _behaviours[i];
                if (!b.isActiveAndEnabled || !b.awoken) continue;
                if (!b.started)
                {
                    long started = Profile.enabled ? FrameProfile.Now() : 0;
                    b.InternalStart();
                    Profile.Add("starts", b.GetType(), started);
                    if (!b.kind.hasUpdate) { _behavioursDirty = true; continue; }
                    if (!b.isActiveAndEnabled) continue;
                }
                long t0 = Profile.enabled ? FrameProfile.Now() : 0;
                b.InternalUpdate();
                Profile.Add("updates", b.GetType(), t0);
            }
        }

        /// <summary>
        /// Fast-forward: advances straight to the next due timer, routine wait or tween event
        /// (at most maxStep), so long stretches of animation cost one frame each. Frame waiters
        /// (routines yielding null) still get their frames, at the fixed step.
        /// </summary>
        public float FastForward(float maxStep = 1f, float frameStep = 1f / 60f)
        {
            double now = Clock.time;
            double? next = Scheduler.NextDue();
            double? tw = Tweens.NextEventTime();
            if (tw != null && (next == null || tw < next)) next = tw;
            double step = next == null ? frameStep : Math.Max(0, next.Value - now);
            // Behaviours made since the last frame start on the next one, as in normal play.
            if (_awaitingStart || Scheduler.HasFrameWaiters || Input.HasPending || Scenes.HasPendingWork) step = Math.Min(step, frameStep);
            step = Math.Min(step, maxStep);
            // A zero step still counts a frame; keep a tiny floor so time always moves on.
            if (step < 1e-6) step = 1e-6;
            float scale = Clock.timeScale <= 0 ? 1 : Clock.timeScale;
            float unscaled = (float)(step / scale);
            Tick(unscaled);
            return unscaled;
        }

        /// <summary>Runs frames of a fixed length until the game clock has moved by seconds.</summary>
        public void Advance(float seconds, float frameStep = 1f / 60f)
        {
            double end = Clock.time + seconds;
            while (Clock.time < end - 1e-9)
            {
                float scale = Clock.timeScale <= 0 ? 1 : Clock.timeScale;
                float dt = (float)Math.Min(frameStep, (end - Clock.time) / scale);
                Tick(Math.Max(dt, 1e-6f));
            }
        }
    }

    public sealed class EngineOptions
    {
        public int seed = Environment.TickCount;
        public string? dataDir;
        public string? assetsDir;
        public bool inMemoryPrefs;
        /// <summary>The preferences and the game's save live in memory only: a headless bot game that nobody resumes.</summary>
        public bool filesInMemory;
        public IWallClock? wallClock;
        public IAudioOutput? audio;
        public IScreenGrabber? screenGrabber;
        public int screenWidth = 1280, screenHeight = 720;
        /// <summary>Null: a log of the game's own (the window passes the process log, which writes game.log).</summary>
        public LogBook? log;
        /// <summary>Null: the machine's display language.</summary>
        public string? deviceCulture;
    }

    /// <summary>The program itself, for game code.</summary>
    public static class Application
    {
        /// <summary>Asks the shell to close the program after this frame.</summary>
        public static void Quit()
        {
            Log.Info("quit asked");
            EngineCore.Require().quitRequested = true;
        }
    }

    /// <summary>Screen size and frame rate, for game code.</summary>
    public static class Screen
    {
        public static int width => EngineCore.Require().screenWidth;
        public static int height => EngineCore.Require().screenHeight;
        public static Vector2 canvasSize => EngineCore.Require().CanvasSize;
    }
}
