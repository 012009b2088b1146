using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Code run once ahead of need on workers, so the window's game finds it compiled: the save
    /// and language readers while the window opens, and a level's play while the first scene shows.
    /// </summary>
    public static class StartupWarmUp
    {
        /// <summary>
        /// Runs the save and language readers once on made-up data, so the logo scene's real reads
        /// (on the main thread) find that code compiled and the JSON metadata built. It touches no
        /// file and no game state.
        /// </summary>
        public static Task Begin() => Task.Run(() =>
        {
            try
            {
                SaveStore.WarmUp();
                LanguageMgr.Fill(new Dictionary<string, string>(), "{\"texts\":{\"a\":\"b\"}}", out _);
            }
            catch (Exception e) when (!(e is OutOfMemoryException))
            {
                // Only the head start is lost: the real reads report their own problems.
                Log.Info("start-up warm-up skipped: " + e.Message);
            }
        });

        /// <summary>Game seconds of a level played ahead: the banner, the first hint and a few cascades.</summary>
        public const float LevelSeconds = 30f;
        const float FrameStep = 1f / 60f;

        /// <summary>
        /// Plays the first <paramref name="gameSeconds"/> of level n on the calling thread in a game
        /// of its own, as the window would: a new player (so the level's hints show), every effect
        /// on, the bot at the controls, 60 frames a second. The first run of the board's code, its
        /// effects and pop-ups (and the framework's generic code over the game's own types) is
        /// compiled here instead of in the middle of the player's first cascade. Nothing is written
        /// to disk and the sound is silent. Returns what it did, for the log.
        /// </summary>
        public static string PlayLevelAhead(int level, int seed, float gameSeconds = LevelSeconds)
        {
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount(true);
            var wall = Stopwatch.StartNew();
            // A folder that is never made: with files in memory the new player's records stay there.
            var core = new EngineCore(new EngineOptions
            {
                seed = seed, filesInMemory = true,
                dataDir = Path.Combine(Path.GetTempPath(), "nestwell-warm-up-" + Environment.ProcessId),
            });
            int frames = 0;
            try
            {
                GameBoot.Configure(core);
                BurstMotion.PlayAsOneIn(core);
                GameBoot.StartLevel(core, level);
                core.Tick(FrameStep);
                BotPlayer.Attach(core);
                while (core.Clock.time < gameSeconds && !core.quitRequested)
                {
                    core.Tick(FrameStep);
                    frames++;
                }
            }
            finally { core.Shutdown(); }
            return FormattableString.Invariant($"warm-up: level {level} played ahead for {core.Clock.time:0.0} s of game time ({frames} frames) in {wall.Elapsed.TotalMilliseconds:0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount(true) - jit} methods compiled");
        }
    }
}
