/*
 * Checks StartScene.CorrectProgress, which moves saved progress out of a room whose recorded steps
 * are all bought, into the next room or the next house. CorrectDataTests calls it directly: Houses
 * builds the house list, At builds the progress, and the tests that look at the save hand that
 * progress to SaveManager first. CorrectDataAtStartTests goes the long way, with two launches on
 * one data folder, where the repair has to happen during the second start. The harness must be
 * booted before SaveManager is used, which the field h and Launch see to.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Startup
{
    /// <summary>The repair of progress left in a finished room, on a list of three houses and the placeholder.</summary>
    public class CorrectDataTests : IDisposable
    {
        readonly Nestwell.Engine.Testing.Harness h = GameHarness.Boot();

        public void Dispose() => h.Dispose();

        /// <summary>Houses of 3, 2 and 2 rooms, then the locked placeholder.</summary>
        static LevelConfig Houses()
        {
            var c = new LevelConfig();
            // The id is the count before the add, so ids run from 0 to 3 in list order. The entry
            // of length 0 is the placeholder, so house 2 is the last one progress can reach.
            foreach (var rooms in new[] { 3, 2, 2, 0 }) c.levels.Add(new LevelData { id = c.levels.Count, roomLength = rooms });
            return c;
        }

        /// <summary>Progress standing in (house, room), whose recorded steps are bought or not.</summary>
        static GameProgress At(int house, int room, params bool[] stepsBought)
        {
            var gp = new GameProgress { currentLevel = house, currentRoom = room, selectLevel = 0, selectRoom = 0 };
            // Houses before the current one get a single room record, the current one gets records
            // for rooms 0 to room. At(1, 1) gives house 0 one record and house 1 two, so the
            // lookup of the current room below stays in range.
            for (int hi = 0; hi <= house; hi++)
            {
                var level = new Level { isUnlock = true };
                for (int r = 0; r <= (hi == house ? room : 0); r++) level.roomDatas.Add(new RoomData { isUnlock = true });
                gp.levelDatas.Add(level);
            }
            var steps = gp.levelDatas[house].roomDatas[room].steps;
            for (int i = 0; i < stepsBought.Length; i++) steps["s" + i] = new StepData { stepName = "s" + i, isUnlock = stepsBought[i] };
            return gp;
        }

        /// <summary>
        /// Serialising the whole object catches a change in a field that no assertion names, as
        /// long as the JSON options write it out.
        /// </summary>
        static string Snapshot(GameProgress gp) => System.Text.Json.JsonSerializer.Serialize(gp, GameConfig.JsonOptions);

        [Theory]
        // A finished room moves to the next room of the house.
        [InlineData(0, 0, 0, 1)]
        [InlineData(0, 1, 0, 2)]
        // A finished last room moves to the first room of the next house.
        [InlineData(0, 2, 1, 0)]
        [InlineData(1, 1, 2, 0)]
        public void A_finished_room_moves_the_progress_on_and_saves(int house, int room, int toHouse, int toRoom)
        {
            var gp = At(house, room, true, true, true);
            SaveManager.Instance.SetGameProgress(gp);
            Assert.True(StartScene.CorrectProgress(gp, Houses()));
            Assert.Equal((toHouse, toRoom, toHouse, toRoom), (gp.currentLevel, gp.currentRoom, gp.selectLevel, gp.selectRoom));
            // The test itself never saves, so the new position can be in the file only because
            // CorrectProgress wrote it.
            var onDisk = SaveStore.Load(SaveManager.FullPath).data.gameProgress;
            Assert.Equal((toHouse, toRoom), (onDisk.currentLevel, onDisk.currentRoom));
        }

        [Fact]
        public void The_last_room_of_the_last_playable_house_changes_nothing_on_disk_or_in_memory()
        {
            var gp = At(2, 1, true, true);
            SaveManager.Instance.SetGameProgress(gp);
            SaveManager.Instance.SaveGameData();
            var before = File.ReadAllBytes(SaveManager.FullPath);
            Assert.False(StartScene.CorrectProgress(gp, Houses()));
            // False means no move, yet the selection still went from (0, 0) to the current room
            // (2, 1).
            Assert.Equal((2, 1, 2, 1), (gp.currentLevel, gp.currentRoom, gp.selectLevel, gp.selectRoom));
            Assert.Equal(before, File.ReadAllBytes(SaveManager.FullPath));
            Assert.Contains(h.LogLines, l => l.text == "全部解锁");
            // A later save for another reason writes no move either.
            SaveManager.Instance.SaveGameData();
            Assert.Equal(2, SaveStore.Load(SaveManager.FullPath).data.gameProgress.currentLevel);
        }

        /// <summary>
        /// Rows three, four and six point at something that isn't there: currentRoom 2 with one
        /// room recorded, currentLevel 1 with one house recorded, and house 4 in a list that ends
        /// at index 3. CorrectProgress has to return false for these without an index error.
        /// </summary>
        public static IEnumerable<object[]> NothingToRepair => new[]
        {
            new object[] { "a step still to buy", At(0, 1, true, false, true) },
            new object[] { "no step recorded yet", At(0, 1) },
            new object[] { "the current room has no record", new Func<GameProgress>(() => { var g = At(0, 0, true); g.currentRoom = 2; return g; })() },
            new object[] { "the current house has no record", new Func<GameProgress>(() => { var g = At(0, 0, true); g.currentLevel = 1; return g; })() },
            new object[] { "no houses recorded", new GameProgress() },
            new object[] { "a house beyond the house list", At(4, 0, true) },
        };

        [Theory]
        [MemberData(nameof(NothingToRepair))]
        public void Progress_with_nothing_to_repair_is_left_alone(string why, GameProgress gp)
        {
            Assert.NotNull(why);
            SaveManager.Instance.SetGameProgress(gp);
            int level = gp.currentLevel, room = gp.currentRoom;
            var before = Snapshot(gp);
            Assert.False(StartScene.CorrectProgress(gp, Houses()));
            // Only the selection follows the current room, as at every start.
            gp.selectLevel = 0; gp.selectRoom = 0;
            Assert.Equal(before, Snapshot(gp));
            Assert.Equal((level, room), (gp.currentLevel, gp.currentRoom));
            // SetGameProgress alone writes no file, so a file here would come from a save inside
            // CorrectProgress.
            Assert.False(File.Exists(SaveManager.FullPath));
        }

        [Fact]
        public void The_selection_starts_at_the_current_room()
        {
            var gp = At(1, 1, true, false);
            StartScene.CorrectProgress(gp, Houses());
            Assert.Equal((1, 1), (gp.selectLevel, gp.selectRoom));
        }
    }

    /// <summary>The repair runs when the title shows on a return start, with the house list the start scene reads.</summary>
    public class CorrectDataAtStartTests : StartupFixture
    {
        const string HouseList = "{\"levels\":[{\"id\":0,\"roomLength\":2},{\"id\":1,\"roomLength\":2},{\"id\":2,\"roomLength\":0}]}";

        [Fact]
        public void A_return_start_moves_a_finished_room_on()
        {
            var day = new DateTime(2026, 5, 2, 9, 0, 0);
            Launch(day, g => g.core.Resources.PutText(GameConfig.LevelConfigPath, HouseList)); RunStartUp();
            var gp = Progress;
            gp.levelDatas.Add(new Level { isUnlock = true, roomDatas = { new RoomData { isUnlock = true } } });
            // The only step of house 0, room 0 is bought, so the room counts as finished, and the
            // list gives the house a second room to move to.
            gp.levelDatas[0].roomDatas[0].steps["a"] = new StepData { stepName = "a", isUnlock = true };
            // The next Launch disposes this run, and the new one learns of the progress from the
            // data folder.
            SaveManager.Instance.SaveGameData();

            Launch(day.AddHours(1), g => g.core.Resources.PutText(GameConfig.LevelConfigPath, HouseList)); RunStartUp();
            Assert.Equal(3, GameConfig.LevelConfig.levels.Count);
            Assert.Equal((0, 1), (Progress.currentLevel, Progress.currentRoom));
            Assert.Equal(1, SaveStore.Load(SaveManager.FullPath).data.gameProgress.currentRoom);
        }
    }
}
