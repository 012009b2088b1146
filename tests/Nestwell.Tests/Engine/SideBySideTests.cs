using System.Threading;
using System.Threading.Tasks;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Engine
{
    /// <summary>Two games in one process: each engine core keeps its own run state.</summary>
    public class SideBySideTests
    {
        /// <summary>What one game sees of the state that used to be process-wide.</summary>
        sealed record Seen(int level, bool sameSaveStore, bool sameEvents, bool ownLogLine, bool otherLogLine, string dataDir, string previousScene);

        static Seen PlayAGame(int level, string scene, Barrier both)
        {
            using var h = GameHarness.Boot();
            var save = SaveManager.Instance;
            var events = EventMgr.Instance;
            Global.curLevel = level;
            Log.Info("game of level " + level);
            h.LoadEmptyScene(scene);
            // Both games are running now; each writes, then reads after the other has written.
            both.SignalAndWait();
            both.SignalAndWait();
            return new Seen(Global.curLevel, ReferenceEquals(save, SaveManager.Instance), ReferenceEquals(events, EventMgr.Instance),
                Log.Contains("game of level " + level), Log.Contains("game of level " + (level == 3 ? 9 : 3)),
                Paths.persistentDataPath == h.dataDir ? "own" : Paths.persistentDataPath, GameScene.previousScene);
        }

        [Fact]
        public async Task Two_games_on_two_threads_keep_their_hand_over_values_services_log_and_folders_apart()
        {
            using var both = new Barrier(2);
            var a = Task.Factory.StartNew(() => PlayAGame(3, "sceneA", both), TaskCreationOptions.LongRunning);
            var b = Task.Factory.StartNew(() => PlayAGame(9, "sceneB", both), TaskCreationOptions.LongRunning);
            Assert.Equal(new Seen(3, true, true, true, false, "own", "sceneA"), await a);
            Assert.Equal(new Seen(9, true, true, true, false, "own", "sceneB"), await b);
        }

        [Fact]
        public void A_second_game_started_inside_a_first_gives_the_first_back_when_it_ends()
        {
            using var first = GameHarness.Boot();
            Global.curLevel = 12;
            using (var second = GameHarness.Boot())
            {
                Assert.Same(second.core, EngineCore.Current);
                Assert.Equal(1, Global.curLevel); // a new game starts from the defaults
            }
            Assert.Same(first.core, EngineCore.Current);
            Assert.Equal(12, Global.curLevel);
        }

        [Fact]
        public void A_game_ended_from_a_thread_that_never_ran_it_still_destroys_its_own_views()
        {
            var h = GameHarness.Boot();
            var v = new View("child", h.LoadEmptyScene());
            EngineCore seenBefore = h.core, seenAfter = h.core;
            // A thread that inherits nothing from this one, as a test framework's clean-up thread may be.
            var ending = new Thread(() => { seenBefore = EngineCore.Current; h.Dispose(); seenAfter = EngineCore.Current; });
            ending.UnsafeStart();
            ending.Join();
            Assert.Null(seenBefore);
            Assert.True(v.destroyed);
            Assert.Null(seenAfter);
        }
    }
}
