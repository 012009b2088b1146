/*
 * Checks that level data and the board built from it agree. One test starts levels 7 to 18 in a
 * booted game and compares the blocker entries of each map with the cells they name, while another
 * only parses the same maps and collects their target types. The other two hand in levels that
 * break a rule, once straight to GameControl.ParseLevel and once through StartLevel, and expect a
 * stated reason and no level.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Blockers
{
    public class BlockerLevelFileTests
    {
        /// <summary>
        /// The second argument of Range is a count, so this yields levels 7 to 18, one test run
        /// each.
        /// </summary>
        public static IEnumerable<object[]> BlockerLevels() => Enumerable.Range(7, 12).Select(n => new object[] { n });

        [Theory]
        [MemberData(nameof(BlockerLevels))]
        public void Every_blocker_a_level_file_names_is_on_the_board_it_builds(int level)
        {
            using var h = GameHarness.Boot(null, 5);
            GameBoot.StartLevel(h.core, level);
            // Until gameControl exists the null-conditional gives null, which is not equal to
            // true, so the wait also covers the time before the board is created.
            Assert.True(h.FastForwardUntil(() => GameControl.gameControl?.ControlTouch == true, 10));
            var gc = GameControl.gameControl;
            var map = gc.mapData;
            Assert.Equal(GroundTiling.ForBoard(map), map.groundData);
            foreach (var o in map.objObstacles)
            {
                // An obstacle entry of kind 4 becomes a gift box tile in Box_Arr, not an object in
                // Obstacle_Arr, so it is checked there and the obstacle checks are skipped.
                if (o.kind == 4) { Assert.Equal((BaseBox.KindGiftBox, o.level), (gc.Box_Arr[o.x][o.y].m_kind, gc.Box_Arr[o.x][o.y].m_level)); continue; }
                var obs = gc.Obstacle_Arr[o.x][o.y];
                Assert.NotNull(obs);
                // m_row holds the x of the entry and m_col its y.
                Assert.Equal((o.kind, o.x, o.y), (obs.m_kind, obs.m_row, obs.m_col));
                Assert.False(obs.m_texture.sprite.missing, obs.m_texture.sprite.key);
                // Kind 1 covers two by two cells with (x, y) as its upper-left one, so the same
                // object must also sit in the lower-right cell: an entry at (1, 2) is found again
                // at (2, 1).
                if (o.kind == 1) Assert.Same(obs, gc.Obstacle_Arr[o.x + 1][o.y - 1]);
            }
            // The kind numbers of objBoxes differ from those of the tiles on the board, and this
            // table links them. An entry whose kind is not listed here only has its sprite
            // checked.
            var kinds = new Dictionary<int, int> { [2] = BaseBox.KindJelly, [3] = BaseBox.KindSoup, [4] = BaseBox.KindGrassBag,
                [5] = BaseBox.KindTimeBomb, [6] = BaseBox.KindDuck, [7] = BaseBox.KindStone, [8] = BaseBox.KindJamPot };
            foreach (var e in map.objBoxes)
            {
                var box = gc.Box_Arr[e.x][e.y];
                if (kinds.TryGetValue(e.kind, out int kind)) Assert.Equal(kind, box.m_kind);
                Assert.False(box.m_texture.sprite.missing, box.m_texture.sprite.key);
            }
            foreach (var e in map.objCage) Assert.Equal(e.level, gc.Cage_Arr[e.x][e.y].m_level);
            foreach (var e in map.objPaoPao) Assert.Equal(e.level, gc.PaoPao_Arr[e.x][e.y].m_level);
            // Type 1 is sand, an object with layers; the other branch is oil, which is just a flag
            // on the cell.
            foreach (var e in map.objFloor)
                if (e.type == 1) Assert.Equal(e.level, gc.Floor_Arr[e.x][e.y].m_level);
                else Assert.True(gc.OilBg_Arr[e.x][e.y]);
            // Grass from the level must have both flags set, the state in which DoGrass leaves
            // grass it has counted.
            foreach (var e in map.objGrass) Assert.True(gc.GrassBg_Arr[e.x][e.y] && gc.GrassSp_Arr[e.x][e.y]);
            foreach (var e in map.objRubber)
                if (e.kind == 1) Assert.True(gc.Box_Arr[e.x][e.y].m_isBubble);
                else Assert.Equal(e.level, gc.Box_Arr[e.x][e.y].rubberLv);
            // Kind 0 stores its layers on the tile and kind 2 is a bubble; an entry of another
            // kind passes unchecked.
            foreach (var e in map.objIce)
                if (e.kind == 0) Assert.Equal(e.level, gc.Box_Arr[e.x][e.y].iceLv);
                else if (e.kind == 2) Assert.True(gc.Box_Arr[e.x][e.y].m_isBubble);
            foreach (var e in map.objTp.Where(t => t.type == 2)) Assert.Equal(1, gc.NutEnd_Arr[e.x][e.y]);
        }

        [Fact]
        public void The_blocker_levels_ask_for_every_blocker_target()
        {
            var kinds = new HashSet<int>();
            foreach (var n in Enumerable.Range(7, 12))
                foreach (var t in MapData.Parse(System.IO.File.ReadAllText(System.IO.Path.Combine(AssetsDir(), "maps", "map" + n + ".txt"))).targets)
                    kinds.Add(t.type);
            // Again a start and a count: target types 7 to 23 must each turn up in at least one of
            // the twelve maps.
            Assert.All(Enumerable.Range(7, 17), k => Assert.Contains(k, kinds));
        }

        static string AssetsDir()
        {
            // Climbs from the test binaries until a folder holds assets/maps. GetDirectoryName
            // returns null above the root, which ends the loop and leaves the working directory as
            // the fallback.
            var dir = AppContext.BaseDirectory;
            while (dir != null && !System.IO.Directory.Exists(System.IO.Path.Combine(dir, "assets", "maps"))) dir = System.IO.Path.GetDirectoryName(dir);
            return System.IO.Path.Combine(dir ?? ".", "assets");
        }

        /// <summary>
        /// Each case pairs a level with a fragment of the reason expected for it. In the overlap
        /// case, for example, the big obstacle at (0, 1) reaches down to (1, 0), where the second
        /// entry wants to stand.
        /// </summary>
        [Theory]
        [InlineData("{\"width\":3,\"height\":3,\"objObstacles\":[{\"kind\":9,\"x\":1,\"y\":1}]}", "unknown obstacle")]
        [InlineData("{\"width\":3,\"height\":3,\"objObstacles\":[{\"kind\":0,\"type\":3,\"level\":1,\"x\":1,\"y\":1}]}", "unknown obstacle")]
        [InlineData("{\"width\":3,\"height\":3,\"objObstacles\":[{\"kind\":1,\"type\":4,\"x\":0,\"y\":1}]}", "unknown big obstacle")]
        [InlineData("{\"width\":3,\"height\":3,\"objObstacles\":[{\"kind\":7,\"type\":0,\"level\":1,\"x\":1,\"y\":1}]}", "colour 1..6")]
        [InlineData("{\"width\":3,\"height\":3,\"objObstacles\":[{\"kind\":1,\"type\":1,\"level\":9,\"x\":0,\"y\":1}]}", "level 9 is outside 1..8")]
        [InlineData("{\"width\":3,\"height\":3,\"objObstacles\":[{\"kind\":1,\"type\":2,\"x\":0,\"y\":1},{\"kind\":2,\"x\":1,\"y\":0}]}", "already holds an obstacle")]
        [InlineData("{\"width\":3,\"height\":3,\"objObstacles\":[{\"kind\":2,\"x\":1,\"y\":1}],\"objBoxes\":[{\"kind\":2,\"level\":1,\"x\":1,\"y\":1}]}", "holds an obstacle")]
        [InlineData("{\"width\":3,\"height\":3,\"objBoxes\":[{\"kind\":5,\"type\":7,\"x\":1,\"y\":1}]}", "time bomb needs a colour")]
        [InlineData("{\"width\":3,\"height\":3,\"objBoxes\":[{\"kind\":7,\"type\":3,\"level\":1,\"x\":1,\"y\":1}]}", "unknown stone")]
        [InlineData("{\"width\":3,\"height\":3,\"objBoxes\":[{\"kind\":2,\"level\":0,\"x\":1,\"y\":1}]}", "level 0 is outside 1..3")]
        [InlineData("{\"width\":3,\"height\":3,\"objCage\":[{\"type\":1,\"level\":4,\"x\":1,\"y\":1}]}", "objCage entry at (1, 1): level 4")]
        [InlineData("{\"width\":3,\"height\":3,\"objIce\":[{\"kind\":0,\"level\":5,\"x\":1,\"y\":1}]}", "objIce entry at (1, 1): level 5")]
        [InlineData("{\"width\":3,\"height\":3,\"objFloor\":[{\"type\":1,\"level\":0,\"x\":1,\"y\":1}]}", "objFloor sand")]
        public void A_level_with_an_unknown_or_undrawable_blocker_is_refused_with_its_reason(string json, string reason)
        {
            var map = GameControl.ParseLevel("maps/map99", json, out var why);
            Assert.Null(map);
            Assert.Contains(reason, why);
            Assert.StartsWith("maps/map99: ", why);
        }

        [Fact]
        public void A_refused_level_logs_one_clear_line_and_builds_nothing()
        {
            using var h = GameHarness.Boot(null, 5);
            h.LoadEmptyScene();
            var gc = GameControl.CreateBoard(h.core.Scenes.active.root, 3, 3);
            // The text goes in under the name that StartLevel will look up once the wallet's
            // gameLevel is 98.
            h.core.Resources.PutText("maps/map98", "{\"width\":3,\"height\":3,\"objObstacles\":[{\"kind\":12,\"x\":1,\"y\":1}]}");
            string refused = null;
            gc.onLevelRefused = r => refused = r;
            SaveManager.Instance.GetWalletData().gameLevel = 98;
            // Counting the lines logged so far keeps the output of the boot out of the check.
            int before = h.LogLines.Count;
            Assert.False(gc.StartLevel());
            var lines = h.LogLines.Skip(before).Where(l => l.ToString().Contains("refused")).ToList();
            Assert.Single(lines);
            Assert.Contains("unknown obstacle", lines[0].ToString());
            Assert.Contains("unknown obstacle", refused);
            Assert.Null(gc.Obstacle_Arr[1][1]);
        }
    }
}
