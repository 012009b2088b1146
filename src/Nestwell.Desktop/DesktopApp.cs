using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using Nestwell.Desktop.Audio;
using Nestwell.Desktop.Rasterising;
using Nestwell.Desktop.Rendering;
using Nestwell.Engine;
using Nestwell.Game;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Nestwell.Desktop
{
    /// <summary>The window and its loop: input, tick, sound, draw; plus screenshots and the frame log.</summary>
    public static class DesktopApp
    {
        /// <summary>The warm dark tone behind everything.</summary>
        public static readonly RColor ClearColor = new RColor(38, 28, 24, 255);

        public const int DefaultWidth = 1280, DefaultHeight = 720;
        /// <summary>The window does not shrink below this.</summary>
        public const int MinWidth = 560, MinHeight = 360;
        /// <summary>The longest frame the game is told about; a stall longer than this is not caught up.</summary>
        public const float MaxFrameTime = 0.1f;

        /// <summary>Runs the game until the window closes (or the screenshot is written). Returns the exit code.</summary>
        public static int Run(CommandLine cl)
        {
            string dataDir = Path.GetFullPath(cl.dataDir ?? Paths.DefaultDataDir());
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is NotSupportedException)
            {
                Console.Error.WriteLine("nestwell: the data folder " + dataDir + " cannot be used: " + e.Message);
                return 1;
            }
            Log.OpenFile(Path.Combine(dataDir, "game.log"));
            int seed = cl.seed ?? Environment.TickCount;
            LaunchOptions.Level = cl.level;
            Log.Info("Nestwell starting: data folder " + dataDir + ", seed " + seed);

            int width = Math.Max(MinWidth, cl.width ?? DefaultWidth), height = Math.Max(MinHeight, cl.height ?? DefaultHeight);
            bool screenshotRun = cl.screenshot != null;
            // Opening the window takes a while; workers use it to make the game, which needs no window
            // until it draws, and to get the first scene's reading code ready.
            StartupWarmUp.Begin();
            WarmSvgCodeOnFirstStart(Path.Combine(dataDir, "sprite-cache"));
            // The audio and the grabber are made before the core and the renderer they ask, and ask only later.
            EngineCore? core = null;
            ViewRenderer? renderer = null;
            var audio = new RaylibAudio(() => core!.Clock);
            var grabber = new ScreenGrabberSlot();
            var setup = System.Threading.Tasks.Task.Run(() => GameSetup.Make(new EngineOptions
            {
                seed = seed, dataDir = dataDir, audio = audio, screenGrabber = grabber, log = Log.Process,
                screenWidth = width, screenHeight = height,
            }));
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            if (!DisplayCheck.Reachable())
            {
                Log.Error("the window could not be opened (is there a display?)");
                return 1;
            }
            Raylib.InitWindow(width, height, "Nestwell");
            DisplayCheck.Release();
            if (!Raylib.IsWindowReady())
            {
                Log.Error("the window could not be opened (is there a display?)");
                return 1;
            }
            // Small enough for a 600 x 700 window beside other work; below it texts would stop reading.
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);     // Escape is the game's back key
            // The window shows the game's tone at once, not an empty frame, while the first scene is built.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ClearColor);
            Raylib.EndDrawing();
            LogStartupFrame("first frame (the window in the game's tone)");
            Raylib.SetTargetFPS(60);

            var made = setup.GetAwaiter().GetResult();
            core = made.core;
            // Made on the worker, the game becomes this thread's; the window may have opened at another size.
            core.MakeCurrent();
            BurstMotion.PlayAsOneIn(core);
            Global.isDebug = cl.designer;
            core.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var text = made.text;
            var sprites = made.sprites;
            renderer = new ViewRenderer(core, sprites, text, new SpriteDiskCache(Path.Combine(dataDir, "sprite-cache")));
            grabber.inner = new ScreenGrabber(core, () => renderer!, ClearColor);
            var input = new InputFeed(core);
            FrameLog? frameLog = cl.frameLog != null ? new FrameLog(cl.frameLog) : null;
            core.Profile.enabled = frameLog != null;
            if (ThreadUsage.CoreTakenCount() >= 0)
            {
                core.Profile.coreTakenCount = ThreadUsage.CoreTakenCount;
                core.Profile.waitCount = ThreadUsage.WaitCount;
            }
            int exitCode = 0;
            bool crashed = false;

            try
            {
                made.configureFailure?.Throw();
                if (cl.scene != null && !core.Scenes.Has(cl.scene) && !core.Resources.HasPrefab(cl.scene))
                {
                    Console.Error.WriteLine("unknown scene \"" + cl.scene + "\"; known scenes: " + string.Join(", ", core.Scenes.Names));
                    return 2;
                }
                // Opened past the title, the game starts the services the title would have.
                if (cl.level != null || cl.scene != null) GameBoot.StartServices();
                if (cl.level != null)
                {
                    GameBoot.StartLevel(core, cl.level.Value);
                    if (cl.autoplay) BotPlayer.Attach(core);
                }
                else GameBoot.Enter(core, cl.scene);

                // Ctrl+C or a kill ends the loop like closing the window, so logs and files are finished.
                using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; _stopAsked = true; });
                using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; _stopAsked = true; });
                // Bytes allocated while drawing, after the first second: zero when every texture is made.
                long drawAllocations = 0;
                for (int frame = 1; !Raylib.WindowShouldClose() && !_stopAsked && !core.quitRequested; frame++)
                {
                    var profile = core.Profile;
                    profile.BeginPart();
                    long t0 = Stopwatch.GetTimestamp();
                    core.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    if (input.Feed()) Raylib.ToggleBorderlessWindowed();
                    // Screenshots step a fixed 60th of a second, so frame N always shows the same moment.
                    float dt = screenshotRun ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
                    core.Tick(dt);
                    using (profile.Time("audio")) core.Audio.Update();
                    long t1 = Stopwatch.GetTimestamp();
                    profile.EndPart(core.Log, "update", frame, Micros(t1 - t0));
                    profile.BeginPart();

                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(ClearColor);
                    renderer.Draw();
                    using (profile.Time("batch flush")) Rlgl.DrawRenderBatchActive();
                    long t2 = Stopwatch.GetTimestamp();
                    profile.EndPart(core.Log, "draw", frame, Micros(t2 - t1));
                    if (frame > 60) drawAllocations += GC.GetAllocatedBytesForCurrentThread() - allocated;
                    long finish = frameLog != null ? frameLog.Finish() : -1;
                    Raylib.EndDrawing();
                    if (frame == 1)
                    {
                        LogStartupFrame("first scene frame");
                        audio.Open();
                        StartSoundWork();
                        PlayLevelAhead(cl.level ?? (SaveManager.HasInstance ? SaveManager.Instance.GetWalletData().gameLevel : 1), seed);
                    }

                    frameLog?.Write(frame, Micros(t1 - t0), Micros(t2 - t1), finish < 0 ? -1 : Micros(finish));
                    if (screenshotRun && frame >= cl.frames)
                    {
                        if (!WriteScreenshot(grabber, cl.screenshot!)) exitCode = 1;
                        break;
                    }
                }
                var gc = GC.GetGCMemoryInfo();
                Log.Info(renderer.Stats + ", " + drawAllocations + " bytes allocated while drawing after the first second; managed heap "
                         + (gc.HeapSizeBytes >> 20) + " MB (" + (gc.TotalCommittedBytes >> 20) + " MB committed, "
                         + (GC.GetTotalAllocatedBytes() >> 20) + " MB allocated in all, collections " + GC.CollectionCount(0) + "/" + GC.CollectionCount(1) + "/" + GC.CollectionCount(2) + ", paused " + (long)GC.GetTotalPauseDuration().TotalMilliseconds + " ms in all); " + NativeHeap.Stats);
            }
            catch (Exception e) when (!Debugger.IsAttached)
            {
                crashed = true;
                LastResort.Record(e);
                LastResort.ShowInWindow();
                exitCode = LastResort.ExitCode;
            }
            finally
            {
                frameLog?.Dispose();
                // After a crash the game's objects are left as they are: closing them could save a half-changed state.
                if (!crashed) core.Shutdown();
                renderer.Dispose();
                audio.Dispose();
                sprites.Dispose();
                text.Dispose();
                Raylib.CloseWindow();
                Log.Info("Nestwell stopped");
                Log.CloseFile();
            }
            return exitCode;
        }

        static volatile bool _stopAsked;

        /// <summary>
        /// On a first start (no warming lists yet) the logo's pictures are drawn from their SVGs on
        /// the main thread, and the SVG code's first run would be compiled there too: a worker draws
        /// one small sprite while the window opens, so that compiling is done by then.
        /// </summary>
        static void WarmSvgCodeOnFirstStart(string spriteCache)
        {
            if (File.Exists(Path.Combine(spriteCache, WarmLists.FileName))) return;
            var file = Path.Combine(Paths.ShippedAssets, "sprites", "startup", "splash_mark.svg");
            System.Threading.Tasks.Task.Run(() =>
            {
                using var raster = new SpriteRasterizer();
                raster.Rasterize(file, 16, 16)?.Dispose();
            });
        }

        /// <summary>Makes every effect and the opening scene's tune on worker threads, after the first frame, and logs how long it took.</summary>
        static void StartSoundWork()
        {
            long started = Stopwatch.GetTimestamp();
            SoundBank.WarmUpInBackground().ContinueWith(t =>
            {
                Log.Info(t.IsCompletedSuccessfully
                    ? FormattableString.Invariant($"sounds: every effect and the opening tune made {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms after the first frame")
                    : "sounds: not all made: " + t.Exception?.GetBaseException().Message);
                // Making the sounds leaves a heap of garbage that nothing later collects (the frames barely
                // allocate): once they are made, a full collection gives that memory back to the system.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, true, true);
            }, System.Threading.Tasks.TaskScheduler.Default);
        }

        /// <summary>
        /// A worker plays the start of the level the player is on (or opened) in a headless game of
        /// its own, at low priority, so its code is compiled before the window's game plays it.
        /// </summary>
        static void PlayLevelAhead(int level, int seed)
        {
            LowPriority.Start("level warm-up", () =>
            {
                try
                {
                    string done = StartupWarmUp.PlayLevelAhead(Math.Max(1, level), seed);
                    long cpu = ThreadUsage.CpuMicros();
                    Log.Process.Write(LogLevel.Normal, done + (cpu < 0 ? "" : FormattableString.Invariant($", {cpu / 1000} ms of CPU on its thread")));
                }
                catch (Exception e) when (!(e is OutOfMemoryException))
                {
                    // Only the head start is lost; the window's own game is untouched.
                    Log.Process.Write(LogLevel.Normal, "warm-up: level " + level + " stopped: " + e.GetBaseException().Message);
                }
            });
        }

        /// <summary>
        /// How long the player waited for a picture, and what it cost: the start-up budget is
        /// checked against these lines (the Unix time lets a launcher measure from its own exec).
        /// </summary>
        static void LogStartupFrame(string what)
        {
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info(what + FormattableString.Invariant($": {sinceStart.TotalMilliseconds:0} ms after the process started (unix ms {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}), {GC.GetTotalAllocatedBytes(false) / 1024} KB allocated, garbage collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), {System.Runtime.JitInfo.GetCompiledMethodCount(false)} methods compiled by the JIT"));
        }

        static long Micros(long stopwatchTicks) => stopwatchTicks * 1_000_000 / Stopwatch.Frequency;

        /// <summary>Writes the frame as PNG; a path that cannot be written is reported, not thrown.</summary>
        static bool WriteScreenshot(IScreenGrabber grabber, string file)
        {
            var img = grabber.Grab();
            if (img == null)
            {
                Log.Error("screenshot not written: " + file + ": the screen cannot be read");
                return false;
            }
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(file));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(file, Png.Encode(img));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                Log.Error("screenshot not written: " + file + ": " + e.Message);
                return false;
            }
            Log.Info("screenshot written: " + Path.GetFullPath(file) + " (" + img.width + "x" + img.height + ")");
            return true;
        }

        /// <summary>What the game needs before it draws, made off the main thread while the window opens.</summary>
        sealed class GameSetup
        {
            public EngineCore core = null!;
            public TextRasterizer text = null!;
            public SpriteRasterizer sprites = null!;
            /// <summary>A failure wiring the game in, thrown again on the main thread where a crash is shown in the window.</summary>
            public System.Runtime.ExceptionServices.ExceptionDispatchInfo? configureFailure;

            public static GameSetup Make(EngineOptions options)
            {
                var made = new GameSetup { core = new EngineCore(options) };
                made.text = new TextRasterizer(new FontSet(FontSet.DefaultDir));
                // One small text opens the fonts and compiles the text code before the first scene's label needs it.
                made.text.Render("Loading", new TextStyle { face = Engine.Widgets.FontStyle.Display, size = 24, fill = SkiaSharp.SKColors.White, outline = 2, outlineColor = SkiaSharp.SKColors.Black })?.Dispose();
                made.sprites = new SpriteRasterizer();
                try
                {
                    GameBoot.Configure(made.core);
                    // The tunes are made on worker threads, once the first frame is on screen.
                    SettingMusic.tuneSource = SoundBank.MusicInBackground;
                    ShellTest.ShellTestScenes.Register(made.core);
                }
                catch (Exception e) when (!Debugger.IsAttached)
                {
                    made.configureFailure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                }
                return made;
            }
        }

        /// <summary>The core needs its grabber before the renderer that the grabber draws with exists.</summary>
        sealed class ScreenGrabberSlot : IScreenGrabber
        {
            public ScreenGrabber? inner;
            public RgbImage? Grab() => inner?.Grab();
        }
    }
}
