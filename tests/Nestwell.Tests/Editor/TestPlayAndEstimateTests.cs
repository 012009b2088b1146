/*
 * Exercises test play and the win-rate estimate, mostly through an editor board. The test-play
 * cases set a level number, call OnTestLevel and step frames so the scene can change, then check
 * the active scene, the message box and the static level state. The estimate cases either boot a
 * harness and call LevelEstimate.Run directly, or press the editor's button and wait for its
 * background job. Each test creates and disposes its own board or harness, which has to exist
 * before levels are read.
 */
using System.IO;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Editor
{
    public class TestPlayAndEstimateTests
    {
        [Fact]
        public void Test_play_of_the_last_level_number_is_refused_and_the_one_before_is_played()
        {
            using var b = new EditorBoard(6, 6);
            b.Level(1500);
            b.e.OnTestLevel();
            Assert.Equal("最大关卡为1500", b.Message.text);
            // The refusal is dismissed before the second attempt.
            b.Message.OnNo();
            // The 6 by 6 board is saved under 1499 before it is played, so the map size read at
            // the end shows that the game runs this board.
            b.Level(1499); b.Target(1, 2, 8);
            b.Save();
            b.e.OnTestLevel();
            b.h.Step(3);
            Assert.Equal(GameScene.SceneName, b.h.core.Scenes.active.name);
            Assert.Equal(1499, Global.curLevel);
            Assert.Equal(1499, SaveManager.Instance.GetWalletData().gameLevel);
            Assert.Equal((6, 6), (GameControl.gameControl.mapData.width, GameControl.gameControl.mapData.height));
        }

        [Fact]
        public void A_level_number_without_a_file_is_never_offered_to_play()
        {
            // 1200 lies below the upper limit of 1500, so only the missing file can cause the
            // refusal.
            using var b = new EditorBoard(assetsDir: LevelGapAssets.Without(1200));
            b.Level(1200);
            b.e.OnTestLevel();
            Assert.Equal("关卡不存在！", b.Message.text);
            Assert.Equal(EditerScene.SceneName, b.h.core.Scenes.active.name);
        }

        [Fact]
        public void The_test_panel_moves_between_levels_changes_speed_and_goes_back_to_the_editor()
        {
            using var b = new EditorBoard();
            b.Level(2);
            b.e.OnTestLevel();
            b.h.Step(3);
            var panel = b.h.core.Scenes.active.root.GetComponentInChildren<TestMode>();
            Assert.NotNull(panel);
            panel.speedBtn.Click();
            Assert.Equal(2f, b.h.core.Clock.timeScale);
            panel.nextBtn.Click();
            b.h.Step(3);
            // The static level and the saved wallet have to move together, here from 2 to 3.
            Assert.Equal((3, 3), (Global.curLevel, SaveManager.Instance.GetWalletData().gameLevel));
            // The panel is looked up again after each level change, since the earlier reference
            // belongs to the scene that was left.
            panel = b.h.core.Scenes.active.root.GetComponentInChildren<TestMode>();
            Assert.Equal(2f, b.h.core.Clock.timeScale); // the chosen speed stays over next
            panel.prevBtn.Click();
            b.h.Step(3);
            Assert.Equal(2, Global.curLevel);
            panel = b.h.core.Scenes.active.root.GetComponentInChildren<TestMode>();
            panel.normalBtn.Click();
            Assert.Equal(1f, b.h.core.Clock.timeScale);
            panel.editBtn.Click();
            b.h.Step(2);
            Assert.Equal(EditerScene.SceneName, b.h.core.Scenes.active.name);
        }

        [Fact]
        public void The_test_panel_offers_no_level_beyond_the_last_file()
        {
            // Every level ships: the last file before a gap stands for the last one.
            using var b = new EditorBoard(assetsDir: LevelGapAssets.Without(1200));
            // Counts up until the next file is missing. With map1200 taken out and the levels
            // below it present, this stops at 1199.
            int last = 1;
            while (Resources.HasText("maps/map" + (last + 1))) last++;
            b.Level(last);
            b.e.OnTestLevel();
            b.h.Step(3);
            var panel = b.h.core.Scenes.active.root.GetComponentInChildren<TestMode>();
            // The next button is hidden, not just disabled, while the previous one stays because
            // 1198 has a file.
            Assert.False(panel.nextBtn.view.activeSelf);
            Assert.True(panel.prevBtn.view.activeSelf);
        }

        [Fact]
        public void A_level_played_without_the_editor_has_no_test_panel()
        {
            using var h = GameHarness.Boot();
            GameBoot.StartLevel(h.core, 1);
            h.Step(3);
            Assert.Null(h.core.Scenes.active.root.GetComponentInChildren<TestMode>());
        }

        static string Shipped(int level) => Resources.LoadText("maps/map" + level).text;

        [Fact]
        public void An_estimate_sums_up_the_games_and_gives_the_same_sums_on_one_core_or_many()
        {
            using var h = GameHarness.Boot();
            var json = Shipped(5);
            int seen = 0;
            // The callback gets a running count, so the last value kept must be 12 even with four
            // jobs.
            var many = LevelEstimate.Run(json, runs: 12, seed: 3, jobs: 4, onGameDone: n => seen = n);
            var one = LevelEstimate.Run(json, runs: 12, seed: 3, jobs: 1);
            // Comparing the JSON text covers every value the result writes out, not only the wins.
            Assert.Equal(many.ToJson(), one.ToJson());
            Assert.Equal(12, seen);
            Assert.InRange(many.winRate, 0, 1);
            Assert.Equal(many.wins / 12.0, many.winRate, 9);
            // Without a win there are no moves left to average, so the check applies only when a
            // game was won.
            Assert.True(many.wins == 0 || many.avgMovesLeft > 0);
            Assert.InRange(many.stallShare + many.winRate, 0, 1);
        }

        [Fact]
        public void A_board_too_small_for_any_swap_is_refused_before_a_game_is_played()
        {
            using var h = GameHarness.Boot();
            // Two colours on a board too narrow for any run: no swap could ever match, so the game refuses it.
            var map = new MapData { width = 2, height = 2, move = 5, targets = { new Target { type = 1, num = 50 } }, creators = { new Creator { k = 1, v = 1 }, new Creator { k = 2, v = 1 } } };
            // Assert.Throws wants this exact type, so an AggregateException from the parallel jobs
            // would fail the test.
            var e = Assert.Throws<LevelFileException>(() => LevelEstimate.Run(map.ToJson(), runs: 4, jobs: 2));
            Assert.Contains("no swap could ever match", e.Message);
        }

        [Fact]
        public void An_estimate_refuses_a_level_the_game_refuses()
        {
            using var h = GameHarness.Boot();
            Assert.Throws<LevelFileException>(() => LevelEstimate.Run("{\"width\": 14}", runs: 2));
        }

        [Fact]
        public void The_editor_estimates_its_board_in_the_background_and_shows_the_result()
        {
            using var b = new EditorBoard(7, 7);
            b.Target(1, 1, 12);
            b.e.moveInput.text = "15";
            b.EnsureColours();
            b.e.OnEstimateClick();
            Assert.NotNull(b.e.estimate);
            Assert.False(b.e.estimateBtn.interactable);
            // Held in a local so the job can still be read after the editor has handled its end.
            var job = b.e.estimate;
            Assert.True(System.Threading.SpinWait.SpinUntil(() => job.done, 60000));
            // The wait above runs no frames. This step lets the editor take up the finished job,
            // so text, bar and button are checked only after it.
            b.h.Step();
            Assert.Null(job.error);
            Assert.Equal(100, job.result.runs);
            Assert.Contains("100 games: won", b.e.estimateText.text);
            Assert.Equal(1f, b.e.estimateBar.fillAmount);
            Assert.True(b.e.estimateBtn.interactable);
        }
    }
}
