/*
 * Runs the house content checker over the shipped houses, the fixture houses and copies broken on
 * purpose, and checks how a room folder loads and in what order its steps are bought. Single-room
 * faults are made in memory: FixtureRoom parses a good room, a BrokenRooms row changes it, and
 * CheckRoom passes it through the layout parser and the checker. Faults in the house list or text
 * tables need files, so those tests work on a temporary copy made by CopyDir and delete it
 * afterwards.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json.Nodes;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    public class HouseContentTests
    {
        static string FixtureAssets => Path.Combine(AppContext.BaseDirectory, "Home", "Fixtures");

        [Fact]
        public void Shipped_houses_keep_every_rule()
        {
            var store = new ResourceStore(Paths.FindAssets());
            // Until the first house lands there is nothing to check; once the list exists every rule holds.
            if (store.LoadText(GameConfig.LevelConfigPath) == null) return;
            // Houses listed whose rooms are still being drawn are left for when they land.
            var pending = new List<int>();
            // Fills pending with the houses whose rooms are not there yet; these are no problems
            // in themselves, but are limited below.
            var problems = HouseContentCheck.CheckAll(store, pending);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            var config = GameConfig.ReadLevelConfig(store);
            // One entry of the list is not counted as playable, so with three houses listed at
            // most one may be pending. House 0 may not be pending at all.
            Assert.True(pending.Count < config.levels.Count - 1, "no playable house has landed");
            Assert.DoesNotContain(0, pending);
        }

        [Fact]
        public void The_fixture_houses_keep_every_rule()
        {
            var problems = HouseContentCheck.CheckAll(new ResourceStore(FixtureAssets));
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }

        /// <summary>
        /// Parsed from disk on each call, so a change made for one case can't reach the next.
        /// </summary>
        static JsonNode FixtureRoom() =>
            JsonNode.Parse(File.ReadAllText(Path.Combine(FixtureAssets, "houses", "level0", "scene0", "room.json")));

        /// <summary>
        /// Goes back through text so that the changed room passes the same parser as a room file;
        /// pictures are still looked up in the fixture folder.
        /// </summary>
        static List<string> CheckRoom(JsonNode room)
        {
            var layout = RoomBundle.ParseLayout(room.ToJsonString(), "t");
            var problems = new List<string>();
            HouseContentCheck.CheckRoom(layout, "houses/level0/scene0", new ResourceStore(FixtureAssets), problems, null);
            return problems;
        }

        /// <summary>
        /// Each row holds a description, the change that breaks a good room, and a piece of the
        /// message it must cause. The indexes depend on the order in the fixture's room.json:
        /// object 6 is the plant, object 5 the lamp with its twin, object 1 the floor entry
        /// h0r0_diban. Reordering that file breaks the rows.
        /// </summary>
        public static IEnumerable<object[]> BrokenRooms()
        {
            yield return new object[] { "a step name used twice", (Action<JsonNode>)(r => r["startSteps"][0]["nextArr"][1]["stepName"] = "h0r0_diban"), "appears 2 times" };
            yield return new object[] { "an object whose step the forest never reaches", (Action<JsonNode>)(r => r["objects"][6]["step"] = "h0r0_ghost"), "never reaches" };
            yield return new object[] { "a step with no object", (Action<JsonNode>)(r => r["objects"].AsArray().RemoveAt(6)), "h0r0_plant has no object" };
            yield return new object[] { "thumbnails short of the styles", (Action<JsonNode>)(r => r["objects"][0]["smalls"].AsArray().RemoveAt(2)), "2 thumbnails for 3 styles" };
            yield return new object[] { "a twin short of the styles", (Action<JsonNode>)(r => r["objects"][5]["twin"]["images"].AsArray().RemoveAt(0)), "twin of h0r0_lamp" };
            // The upper bound 3 is itself allowed, so 4 is the first value out of range.
            yield return new object[] { "videoIndex past the styles", (Action<JsonNode>)(r => r["startSteps"][0]["videoIndex"] = 4), "videoIndex 4 outside 0..3" };
            yield return new object[] { "a picture that is not there", (Action<JsonNode>)(r => r["objects"][1]["images"][2] = "nothing_here"), "picture nothing_here missing" };
            // Both lists are emptied so that their counts still agree, and the missing style is
            // what gets reported rather than a thumbnail mismatch.
            yield return new object[] { "no style at all", (Action<JsonNode>)(r => { r["objects"][6]["images"] = new JsonArray(); r["objects"][6]["smalls"] = new JsonArray(); }), "has no style picture" };
            yield return new object[] { "a button moved off its picture", (Action<JsonNode>)(r => r["objects"][1]["button"] = JsonNode.Parse("{\"x\":-120,\"y\":100}")), "button of h0r0_diban stands off its picture h0r0_diban_0" };
            yield return new object[] { "a step under two parents", (Action<JsonNode>)(r => r["startSteps"][0]["nextArr"][1]["nextArr"].AsArray().Add(JsonNode.Parse("{\"stepName\":\"h0r0_plant\",\"cost\":1}"))), "h0r0_plant appears 2 times" };
        }

        [Theory]
        [MemberData(nameof(BrokenRooms))]
        public void A_broken_room_is_reported(string what, Action<JsonNode> breakIt, string expected)
        {
            var room = FixtureRoom();
            // The room must be clean before the change; otherwise an older problem could be taken
            // for the one under test.
            Assert.Empty(CheckRoom(room));
            breakIt(room);
            var problems = CheckRoom(room);
            Assert.True(problems.Exists(p => p.Contains(expected)), what + ": " + string.Join("\n", problems));
        }

        [Fact]
        public void House_list_rules_are_reported()
        {
            // The random name keeps test runs apart, and CopyDir needs a target that doesn't hold
            // the files yet.
            var dir = Path.Combine(Path.GetTempPath(), "nestwell-houses-" + Guid.NewGuid().ToString("N"));
            try
            {
                CopyDir(FixtureAssets, dir);
                var listFile = Path.Combine(dir, "houses", "levelconfig.json");
                var list = JsonNode.Parse(File.ReadAllText(listFile));
                list["levels"][1]["id"] = 7;
                // One wrong number gives two reports: three rooms are claimed, but there are two
                // cards, and room 2 has no folder.
                list["levels"][0]["roomLength"] = 3;
                File.WriteAllText(listFile, list.ToJsonString());
                var textsFile = Path.Combine(dir, "houses", "texts.json");
                var texts = JsonNode.Parse(File.ReadAllText(textsFile));
                texts["h0r0_sofa"].AsObject().Remove("韩语");
                File.WriteAllText(textsFile, texts.ToJsonString());

                // One pass must report all the faults together, so the checker can't stop at the
                // first.
                var problems = HouseContentCheck.CheckAll(new ResourceStore(dir));
                Assert.Contains("house 1: id 7 is not its index", problems);
                Assert.Contains("house 0: 2 room cards for 3 rooms", problems);
                Assert.Contains("house 0: no folder (room.json) for room 2", problems);
                Assert.Contains("text key h0r0_sofa has no 韩语", problems);
            }
            finally { Directory.Delete(dir, true); }
        }

        [Fact]
        public void Names_may_sit_in_each_house_s_own_text_table()
        {
            var dir = Path.Combine(Path.GetTempPath(), "nestwell-houses-" + Guid.NewGuid().ToString("N"));
            try
            {
                CopyDir(FixtureAssets, dir);
                // Moves the only table from the shared place into house 0's folder, where it must
                // serve just as well; deleting it there then leaves no table at all.
                File.Move(Path.Combine(dir, "houses", "texts.json"), Path.Combine(dir, "houses", "level0", "texts.json"));
                Assert.Empty(HouseContentCheck.CheckAll(new ResourceStore(dir)));
                File.Delete(Path.Combine(dir, "houses", "level0", "texts.json"));
                Assert.Contains(HouseContentCheck.CheckAll(new ResourceStore(dir)), p => p.StartsWith("no text table", StringComparison.Ordinal));
            }
            finally { Directory.Delete(dir, true); }
        }

        /// <summary>
        /// Copies by relative path and creates folders as files need them, so empty folders are not
        /// carried over. File.Copy throws if the target file exists.
        /// </summary>
        static void CopyDir(string from, string to)
        {
            foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(target));
                File.Copy(f, target);
            }
        }

        [Fact]
        public void A_room_folder_loads_as_a_bundle_with_its_style_names_and_pictures()
        {
            var store = new ResourceStore(FixtureAssets);
            var bundle = RoomBundle.Load(0, 0, store);
            var sofa = bundle.stepsByName["h0r0_sofa"];
            Assert.Equal(new[] { "h0r0_sofa_0", "h0r0_sofa_1", "h0r0_sofa_2" }, sofa.rewardStrs);
            Assert.Equal(3, sofa.smalls.Length);
            // Pictures load on demand: the slot is null until StyleSprite fills it, later reads
            // give the same object, and Unload empties it again while the room layout stays
            // readable.
            Assert.Null(sofa.rewards[1]);
            var pic = bundle.StyleSprite(sofa, 1);
            Assert.Equal("houses/level0/scene0/h0r0_sofa_1", pic.key);
            Assert.False(pic.missing);
            Assert.Equal(460, pic.width);
            Assert.Same(pic, sofa.rewards[1]);
            bundle.Unload();
            Assert.Null(sofa.rewards[1]);
            Assert.Equal(7, bundle.room.stepCounts);
            // A room without a folder gives null rather than an exception.
            Assert.Null(RoomBundle.Load(0, 9, store));
        }

        [Fact]
        public void The_buy_order_follows_the_first_open_step()
        {
            var bundle = RoomBundle.Load(0, 0, new ResourceStore(FixtureAssets));
            // Seven names, one for each of the fixture room's seven steps, so a lost or repeated
            // step fails here as well as a wrong order.
            var order = StepForest.BuyOrder(bundle.room.startSteps).ConvertAll(s => s.stepName);
            Assert.Equal(new[] { "h0r0_qiang", "h0r0_diban", "h0r0_sofa", "h0r0_rug", "h0r0_plant", "h0r0_table", "h0r0_lamp" }, order);
        }
    }
}
