/*
 * Plays level 3 ahead while another game is running and compares what that game holds before and
 * after: current engine, clock, active scene and saved level. A named scene and three frames come
 * first, so a swapped scene or clock would show.
 */
using System;
using System.IO;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Startup
{
    /// <summary>A level played ahead to warm its code must leave the player's game and files alone.</summary>
    public class LevelWarmUpTests
    {
        [Fact]
        public void A_level_played_ahead_leaves_the_running_game_current_and_unchanged_and_writes_no_file()
        {
            using var h = GameHarness.Boot();
            h.LoadEmptyScene("here");
            h.Step(3);
            double time = h.Time;
            int savedLevel = SaveManager.Instance.GetWalletData().gameLevel;

            string line = StartupWarmUp.PlayLevelAhead(3, seed: 7, gameSeconds: 5);

            Assert.StartsWith("warm-up: level 3 played ahead for 5.0 s of game time", line);
            Assert.Same(h.core, EngineCore.Current);
            Assert.Equal(time, h.Time);
            Assert.Equal("here", h.core.Scenes.active.name);
            Assert.Equal(savedLevel, SaveManager.Instance.GetWalletData().gameLevel);
            // The folder name carries the process id, so this looks for the folder of this very
            // run.
            Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "nestwell-warm-up-" + Environment.ProcessId)));
        }
    }
}
