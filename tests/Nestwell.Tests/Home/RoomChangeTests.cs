/*
 * Checks what happens when the last step of a room is bought: which room the player is taken to,
 * what is written to the save, and when the player stays put. The first class drives the whole
 * home screen through HomeFixture in some tests and calls HomeProgress directly on the save data
 * in others. Tests that open the home prepare the save first, buy the step that finishes the room,
 * then close the share picture, and that close is what raises ON_NEXT_ROOM. The second class
 * copies the save file whenever its text changes during such a room change and starts a new game
 * from each copy.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    public class RoomChangeTests : HomeFixture
    {
        /// <summary>
        /// Parses the fixture file again on each call, so a test gets its own LevelConfig.
        /// </summary>
        static LevelConfig Config() => GameConfig.ParseLevelConfig(File.ReadAllText(Path.Combine(FixtureAssets, "houses", "levelconfig.json")));

        /// <summary>
        /// Gives null when RoomBundle.Load finds no room, thanks to the null-conditional call.
        /// NextRoom takes this method as its source of step names, and a null answer there means
        /// the room has no content.
        /// </summary>
        static IList<string> Names(int h, int r) => RoomBundle.Load(h, r)?.ObjectStepNames();

        /// <summary>A save whose house 0 room 0 is finished and whose frontier is house 0, room 1.</summary>
        void InRoomOne()
        {
            // Without this mark the save would count as a fresh one. The selection and the
            // frontier are moved to room 1 last, once both rooms have their records.
            Save.singleData.isNewUser = true;
            var room = HomeProgress.EnsureRoomRecord(Save, 0, 0, Names(0, 0));
            foreach (var s in room.steps.Values) s.isUnlock = true;
            HomeProgress.EnsureRoomRecord(Save, 0, 1, Names(0, 1));
            P.currentRoom = 1; P.selectRoom = 1;
        }

        /// <summary>
        /// The step must be the last unbought one of the room, otherwise the completion sequence
        /// does not start and no ShareCapture appears. For a room with one step the wait comes to 1
        /// + 0.3 + 1 + 0.2 = 2.5 s.
        /// </summary>
        void FinishRoomAndCloseShare(string step)
        {
            BuyAndConfirm(step);
            // The room-complete sequence: 1 s, then the fade-in of every decoration, then the picture.
            h.Advance(1f + 0.3f * Mgr.steps.Count + 1f + 0.2f);
            Assert.Contains("ui_room_complete", h.SoundNames());
            Assert.Contains("ui_screen", h.SoundNames());
            var share = Home.view.GetComponentInChildren<ShareCapture>();
            Assert.NotNull(share);
            // Finishing the room does not move the player yet: the event has to wait until the
            // share picture is closed.
            Assert.Equal(0, Count(EventType.ON_NEXT_ROOM));
            share.OnCloseClick();
            h.Step();
        }

        [Fact]
        public void The_last_room_of_a_house_leads_to_the_next_house_with_its_record_saved_in_the_same_write()
        {
            InRoomOne();
            OpenHome();
            FinishRoomAndCloseShare("h0r1_bed");
            Assert.Equal(1, Count(EventType.ON_NEXT_ROOM));
            // Read back from disk right after the event and before more time passes, so the new
            // position and the record of the new room must already be in the file together.
            var saved = Saved();
            Assert.Equal((1, 0), (saved.gameProgress.currentLevel, saved.gameProgress.currentRoom));
            Assert.Equal((1, 0), (saved.gameProgress.selectLevel, saved.gameProgress.selectRoom));
            Assert.NotNull(SavedRoom(saved, 1, 0));
            // The logged indices are those of the room just finished, house 0 room 1, not those of
            // the room being entered.
            Assert.Contains(h.LogLines, l => l.text == "装修levelIndex：0  roomIndex: 1");
            h.Advance(1f);
            // By now the home has opened again in house 1, and the shield that blocks input during
            // the completion sequence is off.
            Assert.Equal(new[] { "h1r0_stove" }, OpenSteps());
            Assert.False(Home.shieldPanel.activeSelf);
        }

        [Fact]
        public void Completing_the_last_playable_room_stays_and_changes_nothing_even_at_a_later_save()
        {
            Save.singleData.isNewUser = true;
            InRoomOne();
            // House 1 room 0 is the last room with content, so the frontier and the selection are
            // both put there, over the values InRoomOne set. Saving before OpenHome makes the file
            // agree with memory.
            HomeProgress.EnsureRoomRecord(Save, 1, 0, Names(1, 0));
            P.currentLevel = 1; P.currentRoom = 0; P.selectLevel = 1; P.selectRoom = 0;
            SaveManager.Instance.SaveGameData();
            OpenHome();
            FinishRoomAndCloseShare("h1r0_stove");
            Assert.Contains(h.LogLines, l => l.text == "全部解锁");
            Assert.Equal((1, 0, 1, 0), (P.currentLevel, P.currentRoom, P.selectLevel, P.selectRoom));
            // A second save would write out any change left behind in memory, so the file is
            // checked again after it.
            SaveManager.Instance.SaveGameData();
            var saved = Saved();
            Assert.Equal((1, 0), (saved.gameProgress.currentLevel, saved.gameProgress.currentRoom));
            Assert.NotNull(Mgr);
            // The room view is still in place, so the home was not torn down for a jump that did
            // not happen.
            Assert.Equal("Scene0", Mgr.view.name);
        }

        /// <summary>
        /// In the first two rows the selection equals the frontier and both move together. In the
        /// other three the player is in an earlier room, so the selection moves and the frontier
        /// keeps its value.
        /// </summary>
        public static IEnumerable<object[]> Advances()
        {
            // select (h, r), frontier (h, r) -> select after, frontier after
            yield return new object[] { (0, 0), (0, 0), (0, 1), (0, 1) };   // next room of the house
            yield return new object[] { (0, 1), (0, 1), (1, 0), (1, 0) };   // next house
            yield return new object[] { (0, 1), (1, 0), (1, 0), (1, 0) };   // last room of an earlier house: back to the frontier
            yield return new object[] { (0, 0), (1, 0), (0, 1), (1, 0) };   // an earlier house's room: its next room
            yield return new object[] { (0, 0), (0, 1), (0, 1), (0, 1) };   // before the frontier room of the frontier house: to the frontier
        }

        [Theory]
        [MemberData(nameof(Advances))]
        public void The_room_advance_moves_the_selection_and_the_frontier(
            (int h, int r) select, (int h, int r) frontier, (int h, int r) selectAfter, (int h, int r) frontierAfter)
        {
            // No room record is made here. The one found in the saved file at the end must
            // therefore have been created and written by NextRoom itself.
            Save.singleData.isNewUser = true;
            P.selectLevel = select.h; P.selectRoom = select.r; P.currentLevel = frontier.h; P.currentRoom = frontier.r;
            Assert.Equal(HomeProgress.Advance.Jump, HomeProgress.NextRoom(Save, Config(), Names));
            Assert.Equal(selectAfter, (P.selectLevel, P.selectRoom));
            Assert.Equal(frontierAfter, (P.currentLevel, P.currentRoom));
            Assert.NotNull(HomeProgress.RoomRecord(Saved().gameProgress, selectAfter.h, selectAfter.r));
        }

        [Fact]
        public void A_next_room_without_content_keeps_the_player_where_he_is()
        {
            Save.singleData.isNewUser = true;
            P.selectLevel = 0; P.selectRoom = 1; P.currentLevel = 0; P.currentRoom = 1;
            // The config does name a room after house 0 room 1, but the lambda returns null for
            // whatever room is asked, so the answer is Stay and the four indices keep their
            // values.
            Assert.Equal(HomeProgress.Advance.Stay, HomeProgress.NextRoom(Save, Config(), (h, r) => null));
            Assert.Equal((0, 1, 0, 1), (P.currentLevel, P.currentRoom, P.selectLevel, P.selectRoom));
        }

        [Fact]
        public void A_new_house_record_never_shifts_the_progress_already_there()
        {
            // An old save without the new-user mark but with progress in two houses.
            Save.singleData.isNewUser = false;
            HomeProgress.EnsureRoomRecord(Save, 0, 0, Names(0, 0));
            HomeProgress.EnsureRoomRecord(Save, 1, 0, Names(1, 0));
            HomeProgress.RoomRecord(P, 1, 0).steps["h1r0_stove"].isUnlock = true;
            // EnsureRoomRecord turns the mark on, as the assertion below shows, so it has to be
            // cleared again after the setup calls to get back to the old kind of save.
            Save.singleData.isNewUser = false;
            HomeProgress.EnsureRoomRecord(Save, 0, 0, Names(0, 0));
            Assert.True(Save.singleData.isNewUser);
            // A second entry for house 0 would make three. The unlocked stove shows that house 1
            // still answers with its own progress.
            Assert.Equal(2, P.levelDatas.Count);
            Assert.True(HomeProgress.RoomRecord(P, 1, 0).steps["h1r0_stove"].isUnlock);
        }

        [Fact]
        public void A_selection_on_the_placeholder_falls_back_to_the_last_playable_house_even_without_its_records()
        {
            Save.singleData.isNewUser = true;
            // House 2 is the placeholder and no records exist in this save, so the fallback to
            // house 1 must come from the config and not from the recorded progress.
            P.selectLevel = 2; P.selectRoom = 0;
            HomeProgress.ClampSelection(Save, Config());
            Assert.Equal((1, 0), (P.selectLevel, P.selectRoom));
        }

        [Fact]
        public void A_fresh_save_starts_in_house_0_room_0()
        {
            // The new-user mark is left unset, so even a selection on a playable room goes back to
            // the start.
            P.selectLevel = 1; P.selectRoom = 0;
            HomeProgress.ClampSelection(Save, Config());
            Assert.Equal((0, 0), (P.selectLevel, P.selectRoom));
        }
    }

    /// <summary>A stop after any save of a room change: the next start finds a home that opens and goes on.</summary>
    public class RoomChangeStopTests : IDisposable
    {
        /// <summary>
        /// The GUID keeps runs apart, and the snapshots of one test live side by side below this
        /// folder.
        /// </summary>
        readonly string _dir = Path.Combine(Path.GetTempPath(), "nestwell-stops-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// A folder that was not created raises DirectoryNotFoundException, which is an
        /// IOException, so it is swallowed like a file still held open. Cleanup of that kind cannot
        /// fail the test.
        /// </summary>
        public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

        /// <summary>
        /// Opens the fixture's protected members to the test, which has to start and dispose
        /// several games, each on its own save folder, within one test method.
        /// </summary>
        sealed class Game : HomeFixture
        {
            public Game(string dir) : base(dir) { }
            public Nestwell.Engine.Testing.Harness H => h;
            public void Open() => OpenHome();
            public void Buy(string step) => BuyAndConfirm(step);
            /// <summary>
            /// Static like the fixture member behind it, so it speaks of the game running now. Each
            /// Game is disposed before the next one is made.
            /// </summary>
            public static StepMgr Room => Mgr;
            public static GameProgress Progress => P;
        }

        [Fact]
        public void Every_save_of_the_room_change_leaves_a_consistent_home()
        {
            var live = Path.Combine(_dir, "live");
            var snapshots = new List<string>();
            using (var g = new Game(live))
            {
                var save = SaveManager.Instance.SaveData;
                save.singleData.isNewUser = true;
                var room = HomeProgress.EnsureRoomRecord(save, 0, 0, RoomBundle.Load(0, 0).ObjectStepNames());
                foreach (var s in room.steps.Values) s.isUnlock = true;
                HomeProgress.EnsureRoomRecord(save, 0, 1, RoomBundle.Load(0, 1).ObjectStepNames());
                Game.Progress.currentRoom = 1; Game.Progress.selectRoom = 1;
                SaveManager.Instance.SaveGameData();
                g.Open();
                // Keep a copy of the file after every write, as if the program stopped right there.
                var file = SaveManager.FullPath;
                // The baseline is taken after the home has opened, so writes made by the setup and
                // the opening do not count as stops.
                string last = File.ReadAllText(file);
                // Compares the text, so a write that leaves the file the same adds no snapshot,
                // and several writes between two calls count as one. Folders are numbered from
                // stop0, and the file keeps its name so that a Game on that folder finds it.
                void Snap()
                {
                    var now = File.ReadAllText(file);
                    if (now == last) return;
                    last = now;
                    var d = Path.Combine(_dir, "stop" + snapshots.Count);
                    Directory.CreateDirectory(d);
                    File.WriteAllText(Path.Combine(d, Path.GetFileName(file)), now);
                    snapshots.Add(d);
                }
                // Runs Snap on each update of the scene's root. The direct calls to Snap below
                // catch a write that came after the last update or once this scene was replaced.
                g.H.core.Scenes.active.root.AddComponent<EveryFrame>().action = Snap;
                g.Buy("h0r1_bed");
                g.H.Advance(4f);
                Snap();
                MainPanel.mainPanel.view.GetComponentInChildren<ShareCapture>().OnCloseClick();
                g.H.Advance(2f);
                Snap();
            }
            // Keeps the loop below from passing with too few snapshots to check.
            Assert.True(snapshots.Count >= 2, "writes seen: " + snapshots.Count);
            foreach (var d in snapshots)
            {
                using var g = new Game(d);
                g.Open();
                // A snapshot may date from before the jump, with house 0 room 1 finished but still
                // selected. Opening the home must then carry the player on, so progress is read
                // after Open.
                var p = Game.Progress;
                Assert.NotNull(HomeProgress.RoomRecord(p, p.selectLevel, p.selectRoom));
                Assert.NotNull(HomeProgress.RoomRecord(p, p.currentLevel, p.currentRoom));
                // Whatever moment it stopped at, the player arrives in the next house with its step on offer.
                Assert.Equal((1, 0), (p.currentLevel, p.currentRoom));
                Assert.Equal(new[] { "h1r0_stove" }, Game.Room.currentSteps.Select(s => s.stepName));
            }
        }

        sealed class EveryFrame : Behaviour
        {
            public Action action;
            /// <summary>
            /// The action is assigned after AddComponent has returned, so it can still be null.
            /// </summary>
            protected override void Update() => action?.Invoke();
        }
    }
}
