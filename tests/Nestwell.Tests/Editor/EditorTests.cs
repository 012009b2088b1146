/*
 * Drives the level editor in a headless game through EditorBoard, which boots the scene and,
 * unless told otherwise, activates a board. EditorTests calls the scene's methods directly to
 * check painting rules, teleport numbering, saving, opening, refusals and the palette files.
 * EditorEscapeTests and EditorClickTests send keys, clicks and drags instead, so they also depend
 * on the names in the scene tree. Saving and opening go through a question that must be answered
 * with OnYes, and both need a level number; a save also needs a target and playable colours. Each
 * test boots its own game and disposes of it.
 */
using System.IO;
using System.Linq;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Editor
{
    public class EditorTests
    {
        /// <summary>
        /// The lists start at size 5, so size is position plus 5. The unequal row (2, 4) giving 7
        /// by 9 proves that dropMapRow sets the width and dropMapCol the height, despite their
        /// names.
        /// </summary>
        [Theory]
        [InlineData(0, 0, 5, 5)]
        [InlineData(6, 6, 11, 11)]
        [InlineData(2, 4, 7, 9)]
        public void Activation_makes_a_board_of_the_chosen_size_with_reset_corners(int rowSel, int colSel, int width, int height)
        {
            using var b = new EditorBoard(activate: false);
            // No corner data exists until JihuoGround runs.
            Assert.Null(b.e.GroundDataList);
            b.e.dropMapRow.value = rowSel;
            b.e.dropMapCol.value = colSel;
            b.e.JihuoGround();
            Assert.Equal((width, height), (b.e.width, b.e.height));
            // Ground values belong to the corners of cells, so there is one more than the cells in
            // each direction, held column first.
            Assert.Equal(width + 1, b.e.GroundDataList.Length);
            Assert.All(b.e.GroundDataList, col => Assert.Equal(height + 1, col.Length));
            // Reset returns a flat array, row after row, while the editor keeps columns. With
            // width 5 a row has 6 corners, so corner (2, 1) is at 2 + 1 * 6 = 8.
            var reset = GroundTiling.Reset(width, height);
            for (int cy = 0; cy <= height; cy++)
                for (int cx = 0; cx <= width; cx++)
                    Assert.Equal(reset[cx + cy * (width + 1)], b.e.GroundDataList[cx][cy]);
            Assert.Equal(width * height, b.e.gameRoot.childCount);
        }

        [Fact]
        public void Cutting_the_left_cell_of_a_two_by_one_board_and_painting_it_back()
        {
            using var b = new EditorBoard(activate: false);
            // OpenMap is used because the size lists cannot give a board smaller than 5 by 5. Two
            // cells by one make six corners.
            b.e.OpenMap(new MapData { width = 2, height = 1, targets = { new Target { type = 1, num = 5 } } });
            // Lists the three corners with cy 0, then the three with cy 1.
            int[] Corners() => new[] { 0, 1, 2 }.Select(cx => b.e.GroundDataList[cx][0]).Concat(new[] { 0, 1, 2 }.Select(cx => b.e.GroundDataList[cx][1])).ToArray();
            Assert.Equal(new[] { 10, 7, 2, 30, 27, 42 }, Corners());
            b.Cell(0, 0, -1);
            // Only the four corners around cell (0, 0) change: 10, 7, 30 and 27 become 8, 12, 8
            // and 32. The corners at cx 2 belong to the other cell alone and keep 2 and 42.
            Assert.Equal(new[] { 8, 12, 2, 8, 32, 42 }, Corners());
            Assert.NotNull(b.e.boardObjArr[0][0]);
            // Painting 0 must undo the cut fully: the corner values return and the object placed
            // for the cell goes away.
            b.Cell(0, 0, 0);
            Assert.Equal(new[] { 10, 7, 2, 30, 27, 42 }, Corners());
            Assert.Null(b.e.boardObjArr[0][0]);
        }

        /// <summary>
        /// Excluding pairs are tried in both orders, so the newer object wins rather than a
        /// favoured family. The last two rows are pairs that share a cell.
        /// </summary>
        [Theory]
        // first, then second, at the same cell: which of the two stays
        [InlineData(ObjectType.OBSTACLE, ObjectType.BOX, false, true)]
        [InlineData(ObjectType.BOX, ObjectType.OBSTACLE, false, true)]
        [InlineData(ObjectType.CAGE, ObjectType.PaoPao, false, true)]
        [InlineData(ObjectType.PaoPao, ObjectType.CAGE, false, true)]
        [InlineData(ObjectType.BOX, ObjectType.CAGE, true, true)]
        [InlineData(ObjectType.FLOOR, ObjectType.BOX, true, true)]
        public void Objects_that_exclude_each_other_replace_each_other(ObjectType first, ObjectType second, bool firstStays, bool secondStays)
        {
            using var b = new EditorBoard();
            b.Paint(first, 3, 3);
            b.Paint(second, 3, 3);
            Assert.Equal(firstStays, b.e.GridOf(first)[3][3] != null);
            Assert.Equal(secondStays, b.e.GridOf(second)[3][3] != null);
        }

        [Fact]
        public void A_box_on_any_cell_of_a_big_obstacle_removes_it()
        {
            using var b = new EditorBoard();
            b.Paint(ObjectType.OBSTACLE, 2, 5, kind: 1); // a cake over (2,5) (3,5) (2,4) (3,4)
            Assert.NotNull(b.e.obstacleObjArr[2][5]);
            // The cake is held in the grid only under (2, 5), so the editor has to work out that
            // it also covers (3, 4); looking at the clicked cell alone would miss it.
            b.Paint(ObjectType.BOX, 3, 4);
            Assert.Null(b.e.obstacleObjArr[2][5]);
            Assert.NotNull(b.e.boxObjArr[3][4]);
        }

        [Fact]
        public void A_big_obstacle_that_does_not_fit_is_refused()
        {
            using var b = new EditorBoard();
            // Column 8 is the last of nine, so the second column of the cake would fall outside
            // the board.
            b.Paint(ObjectType.OBSTACLE, 8, 5, kind: 1);
            Assert.Null(b.e.obstacleObjArr[8][5]);
            Assert.NotNull(b.Message);
        }

        [Theory]
        [InlineData(ObjectType.GRASS)]
        [InlineData(ObjectType.TP)]
        public void Grass_and_teleports_are_never_replaced_by_a_second_placement(ObjectType family)
        {
            using var b = new EditorBoard();
            // Teleports are chosen with TpClick rather than through the palette lists, hence the
            // separate branch. The second one is an exit, so a replacement would show in its type.
            if (family == ObjectType.TP) { b.Teleport(0, 1, 1); b.Teleport(1, 1, 1); }
            else { b.Paint(family, 1, 1); b.Paint(family, 1, 1); }
            var first = b.e.GridOf(family)[1][1];
            Assert.NotNull(first);
            if (family == ObjectType.TP) Assert.Equal(0, first.type); // still the entrance
            // Only one of the two layers is used in each case, so the sum checks that no second
            // view was left behind for either family.
            Assert.Equal(1, b.e.tpLayer.childCount + b.e.grassLayer.childCount);
        }

        [Fact]
        public void Entrances_and_exits_are_numbered_in_turn_and_again_after_save_and_open()
        {
            using var b = new EditorBoard();
            // Entrances (type 0) and exits (type 1) have separate counters: the entrances at
            // columns 1 and 4 get 1 and 2, and so do the exits.
            b.Teleport(0, 1, 5); b.Teleport(1, 1, 2); b.Teleport(0, 4, 6); b.Teleport(1, 4, 1);
            b.Teleport(2, 7, 0);
            (int, int, int)[] Tps() => Enumerable.Range(0, 9).SelectMany(c => Enumerable.Range(0, 9).Select(r => b.e.tpObjArr[c][r]))
                .Where(o => o != null).Select(o => (o.x, o.type, o.level)).OrderBy(t => t).ToArray();
            // Each tuple is column, type, level, sorted in that order. The type 2 teleport takes
            // no number and stays at 0.
            var expected = new[] { (1, 0, 1), (1, 1, 1), (4, 0, 2), (4, 1, 2), (7, 2, 0) };
            Assert.Equal(expected, Tps());
            Assert.Equal("2", b.e.tpObjArr[4][6].view.Find("Text").GetComponent<Nestwell.Engine.Widgets.Text>().text);
            // A save is refused without a level number and a target.
            b.Level(30); b.Target(1, 2, 10);
            b.Save();
            b.e.JihuoGround();
            b.Open();
            Assert.Equal(expected, Tps());
            // Opening must restore the counters as well as the objects, or the next teleport would
            // repeat a number already in use.
            Assert.Equal((2, 2), (b.e.m_tpDownIndex, b.e.m_tpUpIndex));
        }

        [Fact]
        public void Opening_keeps_two_entrances_on_their_shared_exit_and_numbers_on_after_the_highest()
        {
            using var b = new EditorBoard(activate: false);
            // Two entrances share number 1, and number 2 is missing. Numbering again in turn would
            // turn 1, 1, 3 into 1, 2, 3 and part the second entrance from its exit.
            var map = new MapData { width = 6, height = 6, targets = { new Target { type = 1, num = 5 } } };
            map.objTp.Add(new ObjElement { type = 0, level = 1, x = 0, y = 5 });
            map.objTp.Add(new ObjElement { type = 0, level = 1, x = 1, y = 5 });
            map.objTp.Add(new ObjElement { type = 1, level = 1, x = 4, y = 0 });
            map.objTp.Add(new ObjElement { type = 0, level = 3, x = 2, y = 5 });
            map.objTp.Add(new ObjElement { type = 1, level = 3, x = 5, y = 0 });
            b.e.OpenMap(map);
            Assert.Equal(new[] { 1, 1, 3 }, new[] { b.e.tpObjArr[0][5].level, b.e.tpObjArr[1][5].level, b.e.tpObjArr[2][5].level });
            Assert.Equal((1, 3), (b.e.tpObjArr[4][0].level, b.e.tpObjArr[5][0].level));
            // The next number is the highest plus one, 4; the gap at 2 is not filled.
            b.Teleport(0, 3, 3);
            Assert.Equal(4, b.e.tpObjArr[3][3].level);
        }

        [Fact]
        public void Deleting_removes_only_the_family_of_the_tool_and_frees_its_teleport_number()
        {
            using var b = new EditorBoard();
            b.Paint(ObjectType.BOX, 2, 2);
            b.Paint(ObjectType.CAGE, 2, 2);
            b.Teleport(0, 3, 3); b.Teleport(0, 4, 4); b.Teleport(2, 5, 5);
            b.e.SeletObjType((int)ObjectType.CAGE);
            // Delete mode is a switch: it stays on while the tool changes to teleports below, and
            // the second OnDeleteClick turns it off so that the last click paints again.
            b.e.OnDeleteClick();
            b.e.OnClick(2, 2);
            Assert.Null(b.e.cageObjArr[2][2]);
            Assert.NotNull(b.e.boxObjArr[2][2]);
            b.e.TpClick(0);
            b.e.OnClick(4, 4);
            b.e.OnClick(5, 5); // the duck exit: no number to give back
            // Entrances had reached 2; deleting the one at (4, 4) brings the counter back to 1.
            // The exit counter never moved, as the duck exit is not counted.
            Assert.Equal((1, 0), (b.e.m_tpDownIndex, b.e.m_tpUpIndex));
            b.e.OnDeleteClick();
            b.e.OnClick(6, 6);
            // The freed number is handed out again: 1 plus 1 gives 2.
            Assert.Equal(2, b.e.tpObjArr[6][6].level);
        }

        /// <summary>
        /// A plain colour tile saves the level position as it is (3 gives 3), while the other rows
        /// save it plus one (2 gives 3), so the rule depends on both kind and type.
        /// </summary>
        [Theory]
        // kind position, type position, level position -> saved level
        [InlineData(0, 2, 0, 0)] // a plain green tile, first level entry: no special
        [InlineData(0, 2, 3, 3)] // the same with the area clear
        [InlineData(0, 6, 0, 1)] // a ball (type 7) is not a colour: level 1
        [InlineData(2, 0, 0, 1)] // a jelly, first level entry: one layer
        [InlineData(7, 1, 2, 3)] // a grass stone of three layers
        public void A_box_keeps_the_level_the_game_reads(int kind, int typePos, int levelPos, int savedLevel)
        {
            using var b = new EditorBoard();
            b.Paint(ObjectType.BOX, 4, 4, kind, typePos, levelPos);
            b.Level(40); b.Target(1, 1, 10);
            b.Save();
            var o = Assert.Single(b.SavedFile(40).objBoxes);
            // The kind is saved as its list position, the type as its position plus one.
            Assert.Equal((kind, typePos + 1, savedLevel, 4, 4), (o.kind, o.type, o.level, o.x, o.y));
        }

        [Fact]
        public void Saving_with_only_the_second_target_list_writes_a_single_target()
        {
            using var b = new EditorBoard();
            // The first target list is left alone; it must not add an empty entry ahead of the one
            // chosen.
            b.Level(41); b.Target(2, 13, 4);
            b.Save();
            var t = Assert.Single(b.SavedFile(41).targets);
            Assert.Equal((13, 4), (t.type, t.num));
        }

        [Fact]
        public void Saving_writes_the_level_format_with_the_fields_and_grids_of_the_board()
        {
            // Width and height differ so that a swap of the two would show in the file.
            using var b = new EditorBoard(7, 6);
            b.Cell(0, 5, -2); b.Cell(6, 0, -3);
            b.e.moveInput.text = "25";
            // Two weights are filled in, so EnsureColours leaves them alone when Save runs. Inputs
            // 0 and 4 become colours 1 and 5, and the empty inputs between them are not written.
            b.e.creatorInputs[0].text = "3"; b.e.creatorInputs[4].text = "1";
            b.e.dropDiff.value = 2;
            b.Level(42); b.Target(1, 9, 12); b.Target(2, 1, 30);
            b.Paint(ObjectType.FLOOR, 2, 1, 0, 0, 2);
            b.Paint(ObjectType.GRASS, 3, 1);
            b.Save();
            var m = b.SavedFile(42);
            Assert.Equal((7, 6, 25, 2), (m.width, m.height, m.move, m.difficulty));
            // The targets keep the order of the two lists, whatever their type numbers.
            Assert.Equal(new[] { (9, 12), (1, 30) }, m.targets.Select(t => (t.type, t.num)));
            Assert.Equal(new[] { (1, 3), (5, 1) }, m.creators.Select(c => (c.k, c.v)));
            Assert.Equal(-2, m.Cell(0, 5));
            Assert.Equal(-3, m.Cell(6, 0));
            // The saved corners must match what GroundTiling works out afresh from the saved
            // cells, so the step by step updates made while painting cannot drift from them.
            Assert.Equal(GroundTiling.ForBoard(m), m.groundData);
            var f = Assert.Single(m.objFloor);
            // The floor was painted with type position 0 and level position 2, saved as type 1 and
            // level 3; grass saves zeros throughout.
            Assert.Equal((0, 1, 3), (f.kind, f.type, f.level));
            var g = Assert.Single(m.objGrass);
            Assert.Equal((0, 0, 0), (g.kind, g.type, g.level));
            Assert.Empty(m.objSetup);
            // Saving also makes the level the current one for the game.
            Assert.Equal(42, Nestwell.Game.Global.curLevel);
        }

        [Fact]
        public void A_saved_file_opened_again_gives_the_same_board()
        {
            // The board carries cut cells and each object family at once, so a field lost in
            // either direction changes the text compared below.
            using var b = new EditorBoard(8, 7);
            b.Cell(0, 6, -1); b.Cell(7, 6, -2); b.Cell(3, 0, -3);
            b.Paint(ObjectType.BOX, 1, 1, 0, 0, 1);
            b.Paint(ObjectType.BOX, 2, 1, 5, 3);
            b.Paint(ObjectType.OBSTACLE, 4, 5, 1, 0, 5);
            b.Paint(ObjectType.OBSTACLE, 6, 1, 7, 2, 1);
            b.Paint(ObjectType.FLOOR, 1, 2, 0, 1);
            b.Paint(ObjectType.CAGE, 2, 3, 0, 0, 2);
            b.Paint(ObjectType.PaoPao, 3, 3, 0, 0, 1);
            b.Paint(ObjectType.GRASS, 5, 2);
            b.Paint(ObjectType.RUBBER, 1, 4, 0, 0, 2);
            b.Paint(ObjectType.ICE, 2, 4, 1);
            b.Paint(ObjectType.ICE, 3, 4, 0, 0, 1);
            b.Teleport(0, 0, 3); b.Teleport(1, 0, 2); b.Teleport(2, 7, 0);
            b.Level(43); b.Target(1, 8, 6); b.Target(2, 14, 20);
            b.e.creatorInputs[1].text = "2";
            b.e.creatorInputs[3].text = "5";   // a level needs two colours
            b.Save();
            var saved = DesignerLevels.PathOf(43);
            var first = File.ReadAllText(saved);

            using var again = new EditorBoard(activate: false);
            again.Level(43);
            // Another game on the same data folder reads the same file.
            Directory.CreateDirectory(Path.GetDirectoryName(PathIn(again, 43)));
            // Each harness has its own data folder, so the file must be carried over before Open
            // can find it.
            File.Copy(saved, PathIn(again, 43));
            again.Open();
            // Comparing the JSON text covers each saved field, including ones the grids do not
            // show, and also their order.
            Assert.Equal(first, again.e.BuildMapData(out var problem)?.ToJson());
            Assert.Null(problem);
            Assert.Equal((8, 7), (again.e.width, again.e.height));
            // Three cells were given a value other than 0, and each has one view on the layer.
            Assert.Equal(3, again.e.boardLayer.childCount);
        }

        /// <summary>
        /// Must follow the folder layout that DesignerLevels reads, otherwise the copied file is
        /// not found.
        /// </summary>
        static string PathIn(EditorBoard b, int level) => Path.Combine(b.h.dataDir, "Resources", "maps", "map" + level + ".txt");

        /// <summary>
        /// Each row breaks one rule and leaves the rest valid, so the message can be matched to its
        /// cause by a fragment of its text.
        /// </summary>
        [Theory]
        [InlineData("nothing activated", "未激活地图！")]
        [InlineData("no target", "未设置target目标！")]
        [InlineData("moves not a number", "Moves")]
        [InlineData("no moves", "at least 1 move")]
        [InlineData("target count zero", "count of 1")]
        [InlineData("tile on a hole", "not playable")]
        [InlineData("weights all zero", "no colour")]
        public void A_level_the_game_would_refuse_is_refused_with_the_reason_and_nothing_is_written(string fault, string says)
        {
            using var b = new EditorBoard(activate: fault != "nothing activated");
            b.Level(44);
            if (fault != "no target") b.Target(1, 1, 10);
            if (fault == "moves not a number") b.e.moveInput.text = "-";
            if (fault == "no moves") b.e.moveInput.text = "0";
            if (fault == "target count zero") b.Target(1, 1, 0);
            // The box goes in first and the cell is cut afterwards: the editor allows this while
            // painting, and only the save catches it.
            if (fault == "tile on a hole") { b.Paint(ObjectType.BOX, 2, 2); b.Cell(2, 2, -3); }
            // A filled-in zero stops EnsureColours from supplying its usual weights, so the save
            // sees no usable colour.
            if (fault == "weights all zero") b.e.creatorInputs[0].text = "0";
            b.Save();
            // Save has already answered the question, so the message now on top is the refusal.
            Assert.Contains(says, b.Message.text);
            Assert.False(File.Exists(DesignerLevels.PathOf(44)));
        }

        [Theory]
        [InlineData("save")]
        [InlineData("open")]
        [InlineData("test")]
        public void Without_a_level_number_the_editor_asks_for_one(string button)
        {
            using var b = new EditorBoard();
            if (button == "save") b.e.OnSaveEvent(); else if (button == "open") b.e.OnOpenEvent(); else b.e.OnTestLevel();
            Assert.Equal("请输入关卡", b.Message.text);
            // No callback means a plain notice: without a number the editor does not get as far as
            // its question.
            Assert.Null(b.Message.callback);
        }

        [Fact]
        public void Opening_a_level_that_was_never_saved_says_so()
        {
            // Opening falls back to shipped levels, so the assets must lack level 777 too for it
            // to count as missing.
            using var b = new EditorBoard(assetsDir: LevelGapAssets.Without(777));
            b.Level(777);
            b.Open();
            Assert.Equal("关卡不存在！", b.Message.text);
        }

        [Fact]
        public void Every_palette_entry_paints_something_the_game_plays_and_has_its_picture()
        {
            using var b = new EditorBoard(11, 11);
            b.EnsureColours();
            // Teleports are left out because they are not placed through the palette lists.
            var families = new[] { ObjectType.BOX, ObjectType.OBSTACLE, ObjectType.FLOOR, ObjectType.CAGE, ObjectType.PaoPao, ObjectType.GRASS, ObjectType.RUBBER, ObjectType.ICE };
            Assert.Equal(9, b.e.m_objectList.Count);
            Assert.Equal(24, b.e.m_targetTypes2.Count);
            // Every kind the game knows, in its order.
            Assert.Equal(9, b.e.m_objectList[0].kinds.Count);
            Assert.Equal(9, b.e.m_objectList[1].kinds.Count);
            Assert.Equal(3, b.e.m_objectList[7].kinds.Count);
            int painted = 0;
            foreach (var f in families)
            {
                // Family numbers start at 1 and the palette list at 0.
                var pal = b.e.m_objectList[(int)f - 1];
                for (int k = 0; k < pal.kinds.Count; k++)
                    for (int t = 0; t < pal.kinds[k].types.Count; t++)
                    {
                        var type = pal.kinds[k].types[t];
                        foreach (var s in type.sprites) Assert.True(b.h.core.Resources.SpriteFile("m3game/box/" + s) != null, f + " " + type.name + ": no picture " + s);
                        for (int l = 0; l < type.levels.Count; l++)
                        {
                            // A board is activated for each entry, so that each is judged on its
                            // own and not by what was painted before it. Cell (4, 4) is far enough
                            // from the edges for the big obstacles.
                            b.e.JihuoGround();
                            b.Paint(f, 4, 4, k, t, l);
                            // BuildMapData refuses a board without a target, which would hide the
                            // result for the entry.
                            b.Target(1, 1, 5);
                            Assert.True(b.e.BuildMapData(out var problem) != null, $"{f} {pal.kinds[k].name} {type.name} {type.levels[l]}: {problem}");
                            painted++;
                        }
                    }
            }
            // Guards against palettes so short that the loops above prove little.
            Assert.True(painted > 60, painted + " entries");
        }

        [Fact]
        public void The_palette_files_are_put_in_the_data_folder_and_a_designers_edit_is_kept()
        {
            using var b = new EditorBoard(activate: false);
            var path = Path.Combine(b.h.dataDir, "M3Editer", "target_cofig.json");
            Assert.True(File.Exists(path));
            Assert.True(File.Exists(Path.Combine(b.h.dataDir, "M3Editer", "obj_cofig.json")));
            // The edit is made after the first start has put the files there; loading the scene
            // again must read it and not copy the shipped file over it.
            File.WriteAllText(path, "{\"targets\": [\"none\", \"reds\"]}");
            b.h.core.Scenes.LoadScene(EditerScene.SceneName);
            b.h.Step(2);
            // Read through the static field, since b.e still points at the editor of the scene
            // that was replaced.
            Assert.Equal(new[] { "none", "reds" }, EditerScene.editer.m_targetTypes2);
        }

        [Fact]
        public void A_broken_palette_file_is_logged_and_the_shipped_one_used()
        {
            using var b = new EditorBoard(activate: false);
            // Cut off in the middle, so it cannot be parsed. The nine families found below can
            // then only come from the shipped palette.
            File.WriteAllText(Path.Combine(b.h.dataDir, "M3Editer", "obj_cofig.json"), "{ \"BOX\": [");
            b.h.core.Scenes.LoadScene(EditerScene.SceneName);
            b.h.Step(2);
            Assert.Equal(9, EditerScene.editer.m_objectList.Count);
            Assert.Contains(b.h.LogLines, l => l.text.Contains("obj_cofig.json unreadable"));
        }

        [Fact]
        public void A_saved_level_is_what_the_game_plays()
        {
            using var b = new EditorBoard(5, 6);
            b.Level(1); b.Target(1, 3, 7);
            b.Save();
            // Goes through the game's own loader, which must take the saved level 1; 5 by 6 is the
            // size painted above.
            var map = GameControl.LoadLevel(1, out var reason);
            Assert.Null(reason);
            Assert.Equal((5, 6), (map.width, map.height));
            // Other levels are still the shipped ones.
            Assert.Equal(MapData.Parse(Nestwell.Engine.Resources.LoadText("maps/map2").text).width, GameControl.LoadLevel(2, out _).width);
        }
    }
}

namespace Nestwell.Tests.Editor
{
    /// <summary>
    /// Escape has two meanings in the editor, chosen by whether a message is open. The test sends
    /// real key presses, so it covers the path from input to scene.
    /// </summary>
    public class EditorEscapeTests
    {
        [Fact]
        public void Escape_closes_a_message_first_and_otherwise_asks_before_leaving_for_the_home()
        {
            using var b = new EditorBoard();
            b.e.OnSaveEvent(); // no level: a notice
            b.h.PressKey(Nestwell.Engine.Keys.Escape);
            // The first press only closes the notice, and the editor stays the active scene.
            Assert.Null(b.Message);
            Assert.Equal(EditerScene.SceneName, b.h.core.Scenes.active.name);
            b.h.PressKey(Nestwell.Engine.Keys.Escape);
            Assert.NotNull(b.Message);
            // The scene changes only after a yes, and the steps that follow give the load time to
            // finish.
            b.Message.OnYes();
            b.h.Step(2);
            Assert.Equal(MainMapScene.SceneName, b.h.core.Scenes.active.name);
        }
    }
}

namespace Nestwell.Tests.Editor
{
    /// <summary>
    /// Covers what the direct calls elsewhere skip: hit testing, open lists lying over other
    /// fields, and drags. The paths are names in the scene tree, so renaming an object breaks these
    /// tests.
    /// </summary>
    public class EditorClickTests
    {
        [Fact]
        public void A_designer_paints_with_the_mouse_through_the_tools_and_lists()
        {
            using var b = new EditorBoard();
            b.h.Click("ui/tools/obstacle");
            Assert.Equal(ObjectType.OBSTACLE, b.e.m_objectType);
            b.h.Click("ui/top/dropType");
            // An item's name holds its position and its label, so a changed palette label also
            // changes this path.
            b.h.Click("ui/top/dropType/Dropdown List/Item 1: lamp");
            Assert.Equal(1, b.e.dropType.value);
            // Cell objects are named by column, then row.
            b.h.Click("ui/board/gameRoot/chess3_4");
            var o = b.e.obstacleObjArr[3][4];
            // Item 1 of the type list is saved as type 2, and the untouched first level entry as
            // level 1.
            Assert.Equal((0, 2, 1), (o.kind, o.type, o.level));
            // The target list opens over the fields below it and takes the click.
            b.h.Click("ui/level/targetDrop_1");
            b.h.Click("ui/level/targetDrop_1/Dropdown List/Item 17: lamps");
            Assert.Equal(17, b.e.targetDrop_1.value);
            b.h.Click("ui/level/dropDiff");
            b.h.Click("ui/level/dropDiff/Dropdown List/Item 1: Hard");
            Assert.Equal(1, b.e.difficulty);
        }

        [Fact]
        public void A_drag_across_the_grid_paints_each_cell_it_passes_once()
        {
            using var b = new EditorBoard();
            b.e.TpClick(0);
            var from = Nestwell.Engine.Testing.Harness.CenterOf(b.h.Require("ui/board/gameRoot/chess1_2"));
            var to = Nestwell.Engine.Testing.Harness.CenterOf(b.h.Require("ui/board/gameRoot/chess4_2"));
            // Twelve steps over three cells put several moves inside the same cell. Each new
            // entrance takes the next number, so 1, 2, 3, 4 shows that no cell was painted twice
            // or skipped.
            b.h.Drag("ui/board/gameRoot/chess1_2", to - from, steps: 12);
            Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(1, 4).Select(c => b.e.tpObjArr[c][2]?.level ?? 0));
            Assert.Null(b.e.tpObjArr[0][2]);
            Assert.Null(b.e.tpObjArr[5][2]);
        }

        [Fact]
        public void A_shipped_level_not_saved_here_opens_for_editing()
        {
            using var b = new EditorBoard(activate: false);
            b.Level(2);
            // The fresh data folder holds no saved level 2, so the editor has to fall back to the
            // shipped map, without a notice.
            b.Open();
            Assert.Null(b.Message);
            var shipped = MapData.Parse(Nestwell.Engine.Resources.LoadText("maps/map2").text);
            Assert.Equal((shipped.width, shipped.height, shipped.move), (b.e.width, b.e.height, int.Parse(b.e.moveInput.text, System.Globalization.CultureInfo.InvariantCulture)));
        }
    }
}
