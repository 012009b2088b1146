/*
 * Moves boards between the editor's arrays and level files, and starts test plays and estimates.
 * BuildMapData turns the arrays and input fields into a checked level record; saving and
 * estimating both go through it, so neither uses a board it refuses. Opening runs the other way:
 * OnOpenData finds and parses the text, then OpenMap resets the grids and places each object
 * again. The two directions must agree on array layout, row order and the fields each object
 * family keeps, so change them together.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using Nestwell.Engine;

namespace Nestwell.Game
{
    public sealed partial class EditerScene
    {
        public const string AskLevel = "请输入关卡";
        public const string NotActivated = "未激活地图！";
        public const string NoTarget = "未设置target目标！";
        public const string NoSuchLevel = "关卡不存在！";
        public const string MaxLevelText = "最大关卡为";

        /// <summary>
        /// Accepts surrounding spaces and a sign, so " 24 " and "-3" pass and callers check the
        /// range themselves. Null, empty text, "2.5" and numbers too large for an int return false.
        /// </summary>
        static bool Number(string text, out int value) =>
            int.TryParse((text ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

        // ---- save ---------------------------------------------------------------------------

        public void OnSaveEvent()
        {
            // Only an empty field is caught before the question; OnSaveData, handed to the box as
            // its callback, checks the number and the board.
            if (inputLevel.text.Length == 0) { MessageBox.Open(view, AskLevel); return; }
            MessageBox.Open(view, "保存关卡 " + inputLevel.text, OnSaveData);
        }

        /// <summary>Writes the board as level file Resources/maps/map&lt;N&gt;.txt in the data folder.</summary>
        public void OnSaveData()
        {
            // The board and the level number are both checked before the disk is touched, so a
            // refused save leaves an existing file as it was.
            var map = BuildMapData(out var problem);
            if (map == null) { MessageBox.Open(view, problem); return; }
            if (!Number(inputLevel.text, out int level) || level < 1) { MessageBox.Open(view, "The level must be a whole number from 1."); return; }
            Global.curLevel = level;
            var path = DesignerLevels.PathOf(level);
            try
            {
                Directory.CreateDirectory(DesignerLevels.Folder);
                SafeFile.WriteAllText(path, map.ToJson());
                Log.Info("editor: saved level " + level + " to " + path);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("editor: cannot write " + path + ": " + e.Message);
                MessageBox.Open(view, "Could not write " + path + ": " + e.Message);
            }
        }

        /// <summary>
        /// The level record of the board being edited, or null with the reason it cannot be a
        /// level: not activated, no target, a field that is not a number, or anything the game
        /// itself would refuse to play.
        /// </summary>
        public MapData BuildMapData(out string problem)
        {
            // The checks stop at the first failure, so one reason is reported at a time; problem
            // stays null when a record is returned.
            problem = null;
            if (!activated) { problem = NotActivated; return null; }
            // Position 0 means no target, and one target of the two is enough.
            if (targetDrop_1.value == 0 && targetDrop_2.value == 0) { problem = NoTarget; return null; }
            var map = new MapData { width = width, height = height, difficulty = difficulty };
            if (!Number(moveInput.text, out map.move)) { problem = "Moves: \"" + moveInput.text + "\" is not a whole number."; return null; }
            if (map.move < 1) { problem = "Moves: a level needs at least 1 move."; return null; }
            foreach (var (drop, field) in new[] { (targetDrop_1, targetInput_1), (targetDrop_2, targetInput_2) })
            {
                // The count of an unused target is not read, so bad text there doesn't block a
                // save.
                if (drop.value <= 0) continue;
                if (!Number(field.text, out int num)) { problem = "Target count: \"" + field.text + "\" is not a whole number."; return null; }
                if (num < 1) { problem = "A target needs a count of 1 or more."; return null; }
                map.targets.Add(new Target { type = drop.value, num = num });
            }
            for (int i = 0; i < 8; i++)
            {
                var t = creatorInputs[i].text;
                // An empty field leaves the colour out of the list, while "0" keeps it with weight
                // 0. Field 0 is colour 1, up to field 7 for colour 8.
                if (t.Length == 0) continue;
                if (!Number(t, out int v)) { problem = "Colour weight " + (i + 1) + ": \"" + t + "\" is not a whole number."; return null; }
                map.creators.Add(new Creator { k = i + 1, v = v });
            }
            // An empty list passes; once weights are given, at least one must be above 0.
            if (map.creators.Count > 0 && map.creators.All(c => c.v <= 0)) { problem = "The colour weights leave no colour to fill the board with."; return null; }
            // Ground values belong to cell corners, one more than the cells each way: an 8 by 8
            // board has 81, and corner (2, 1) is at 2 + 1 * 9 = 11.
            map.groundData = new int[(width + 1) * (height + 1)];
            for (int cy = 0; cy <= height; cy++)
                for (int cx = 0; cx <= width; cx++) map.groundData[cx + cy * (width + 1)] = GroundDataList[cx][cy];
            map.boradData = new int[width * height];
            for (int r = 0; r < height; r++)
                for (int c = 0; c < width; c++) map.boradData[r * width + c] = BoradData[c][r];
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                {
                    // The two flags say whether a family keeps its kind, and its type and level;
                    // what it doesn't keep is written as 0. Grass keeps only its kind, which is
                    // why OpenMap gives it sprite position 0.
                    Add(map.objBoxes, boxObjArr[col][row], true, true);
                    Add(map.objObstacles, obstacleObjArr[col][row], true, true);
                    Add(map.objIce, iceObjArr[col][row], true, true);
                    Add(map.objFloor, floorObjArr[col][row], false, true);
                    Add(map.objCage, cageObjArr[col][row], false, true);
                    Add(map.objPaoPao, paoObjArr[col][row], false, true);
                    Add(map.objRubber, rubberObjArr[col][row], false, true);
                    Add(map.objTp, tpObjArr[col][row], false, true);
                    Add(map.objGrass, grassObjArr[col][row], true, false);
                }
            if (FirstObjectOnHole(map) is string hole) { problem = hole; return null; }
            // Sends the record through the same parser that opens level files, so a level it would
            // refuse is reported now instead of after saving. The parsed copy is dropped.
            try { MapData.Parse(map.ToJson()); }
            catch (LevelFileException e) { problem = "The game would refuse this level: " + e.Message; return null; }
            return map;
        }

        static void Add(List<ObjElement> list, DataObject o, bool withKind, bool withTypeAndLevel)
        {
            // An empty cell holds null and adds nothing to the list.
            if (o == null) return;
            list.Add(new ObjElement
            {
                kind = withKind ? o.kind : 0,
                type = withTypeAndLevel ? o.type : 0,
                level = withTypeAndLevel ? o.level : 0,
                x = o.x, y = o.y,
            });
        }

        /// <summary>A tile or obstacle on a cell that is not playable never shows in the game: say where.</summary>
        static string FirstObjectOnHole(MapData map)
        {
            foreach (var (name, list) in new[] { ("tile", map.objBoxes), ("obstacle", map.objObstacles) })
                foreach (var o in list)
                {
                    // An obstacle of kind 1 covers 2 by 2 cells, to the right and towards lower y:
                    // at (3, 6) it needs (3, 6), (4, 6), (3, 5) and (4, 5) to be playable. The
                    // message names its own cell, counted from 1: column 4, row 7.
                    int w = name == "obstacle" && o.kind == 1 ? 2 : 1;
                    for (int dx = 0; dx < w; dx++)
                        for (int dy = 0; dy < w; dy++)
                            if (map.Cell(o.x + dx, o.y - dy) < 0)
                                return $"The {name} at column {o.x + 1}, row {o.y + 1} stands on a cell that is not playable.";
                }
            return null;
        }

        // ---- open ---------------------------------------------------------------------------

        public void OnOpenEvent()
        {
            if (inputLevel.text.Length == 0) { MessageBox.Open(view, AskLevel); return; }
            MessageBox.Open(view, "读取关卡 " + inputLevel.text, OnOpenData);
        }

        public void OnOpenData()
        {
            if (!Number(inputLevel.text, out int level) || level < 1) { MessageBox.Open(view, "The level must be a whole number from 1."); return; }
            Global.curLevel = level;
            // A level not saved here yet opens from the shipped set, to be edited and saved here.
            var text = DesignerLevels.Read(level)
                ?? (Resources.HasText("maps/map" + level) ? Resources.LoadText("maps/map" + level).text : null);
            if (text == null) { MessageBox.Open(view, NoSuchLevel); return; }
            MapData map;
            // Parsing finishes before OpenMap changes anything, so a file that is refused leaves
            // the current board in place.
            try { map = MapData.Parse(text); }
            catch (LevelFileException e) { MessageBox.Open(view, "This level file cannot be opened: " + e.Message); return; }
            OpenMap(map);
        }

        /// <summary>Puts a level record on the board, as if it had been painted.</summary>
        public void OpenMap(MapData map)
        {
            width = map.width; height = map.height;
            // The inner Max keeps the upper bound at 0 when the picker has no options, since
            // Math.Clamp throws if the maximum is below the minimum.
            difficulty = Math.Clamp(map.difficulty, 0, Math.Max(0, dropDiff.options.Count - 1));
            // The pickers are set without notifying, so their change handlers don't run in the
            // middle of loading.
            dropDiff.SetValueWithoutNotify(difficulty);
            foreach (var f in creatorInputs) f.text = "";
            // Entries outside colours 1 to 8 have no field and are skipped. The fields were
            // cleared just before, so a colour the file leaves out stays blank.
            foreach (var c in map.creators) if (c.k >= 1 && c.k <= 8) creatorInputs[c.k - 1].text = c.v.ToString(CultureInfo.InvariantCulture);
            dropMapRow.SetValueWithoutNotify(width - 5);
            dropMapCol.SetValueWithoutNotify(height - 5);
            CreateGrids();
            RebuildDrawing();
            moveInput.text = map.move.ToString(CultureInfo.InvariantCulture);
            SetTarget(targetDrop_1, targetInput_1, map.targets.Count > 0 ? map.targets[0] : null);
            SetTarget(targetDrop_2, targetInput_2, map.targets.Count > 1 ? map.targets[1] : null);

            // A file without ground data gets its corners worked out from the board.
            var ground = map.groundData ?? GroundTiling.ForBoard(map);
            GroundDataList = ToCorners(ground);
            for (int rowTop = 0; rowTop < height; rowTop++)
                for (int col = 0; col < width; col++)
                {
                    // Without board data each cell counts as 0, and cells of 0 or more need no
                    // drawing here.
                    int v = map.boradData == null ? 0 : map.boradData[rowTop * width + col];
                    if (v >= 0) continue;
                    BoradData[col][rowTop] = v;
                    m_boardType = v;
                    // Board data and the drawn grid count rows in opposite directions: with a
                    // height of 8, data row 0 is grid row 7.
                    int row = height - 1 - rowTop;
                    // -1 and -2 use sprites 1 and 2; -3 and anything lower share sprite 3.
                    boardObjArr[col][row] = Draw(boardLayer, boardSps[Math.Min(3, -v)], GetPoint(col, row), 1);
                    ShadeCell(col, row, v);
                }
            mapGround.setData(width, height, GroundDataList);

            foreach (var o in map.objBoxes)
                PlaceFromFile(ObjectType.BOX, o, o.kind == 0 && o.type >= 1 && o.type <= 6 ? o.level : o.level - 1);
            foreach (var o in map.objFloor) PlaceFromFile(ObjectType.FLOOR, o, o.level - 1);
            foreach (var o in map.objObstacles) PlaceFromFile(ObjectType.OBSTACLE, o, o.level - 1);
            foreach (var o in map.objPaoPao) PlaceFromFile(ObjectType.PaoPao, o, o.level - 1);
            foreach (var o in map.objCage) PlaceFromFile(ObjectType.CAGE, o, o.level - 1);
            foreach (var o in map.objGrass) PlaceFromFile(ObjectType.GRASS, o, 0);
            foreach (var o in map.objRubber) PlaceFromFile(ObjectType.RUBBER, o, o.level - 1);
            foreach (var o in map.objIce) PlaceFromFile(ObjectType.ICE, o, o.level - 1);
            // Teleports keep the file's pair numbers: numbering them again in turn would tie an
            // entrance to another exit when two entrances share one or a number is missing.
            foreach (var o in map.objTp.OrderBy(t => t.level))
            {
                m_objectType = ObjectType.TP; m_tpType = o.type;
                // Only the sprite index is clamped; Place gets the type as the file has it.
                SetPreview(tpSps[Math.Clamp(o.type, 0, 2)]);
                Place(ObjectType.TP, o.x, o.y, 0, o.type, o.level);
            }
            // The loops above leave the painting selection on whatever was placed last, so board
            // value 0 is selected at the end.
            SeletBorad(0);
        }

        /// <summary>
        /// Sets the selection fields and the preview before calling Place, which gets the file's
        /// own kind, type and level. spritePosition only picks the picture, and floor and rubber
        /// look theirs up under kind 0, the kind that saving writes for them.
        /// </summary>
        void PlaceFromFile(ObjectType family, ObjElement o, int spritePosition)
        {
            m_objectType = family;
            m_kind = o.kind;
            m_level = o.level;
            if (family == ObjectType.BOX) m_boxType = o.type;
            if (family == ObjectType.OBSTACLE) m_obstacleType = o.type;
            if (family == ObjectType.FLOOR) m_floorType = o.type;
            SetPreview(PaletteSprite(family, family == ObjectType.FLOOR || family == ObjectType.RUBBER ? 0 : o.kind, o.type, spritePosition));
            Place(family, o.x, o.y, o.kind, o.type, o.level);
        }

        static void SetTarget(Engine.Widgets.Dropdown drop, Engine.Widgets.InputField field, Target t)
        {
            // A missing target becomes position 0 with count "0", which BuildMapData reads as
            // unused.
            drop.SetValueWithoutNotify(t == null ? 0 : t.type);
            field.text = t == null ? "0" : t.num.ToString(CultureInfo.InvariantCulture);
        }

        // ---- test play and estimate -----------------------------------------------------------

        /// <summary>Plays the level of the level field in the "game" scene, if it has a file to play.</summary>
        public void OnTestLevel()
        {
            if (inputLevel.text.Length == 0) { MessageBox.Open(view, AskLevel); return; }
            if (!Number(inputLevel.text, out int level) || level < 1) { MessageBox.Open(view, "The level must be a whole number from 1."); return; }
            if (level >= Global.MaxLevel) { MessageBox.Open(view, MaxLevelText + Global.MaxLevel); return; }
            // A number without a file (neither saved here nor shipped) would open an empty level.
            if (!DesignerLevels.Playable(level)) { MessageBox.Open(view, NoSuchLevel); return; }
            // Only the level number is passed on; the board on screen is neither saved nor handed
            // over here.
            TestMode.Begin(level);
        }

        /// <summary>Lets the bot play the board being edited 100 times in the background.</summary>
        public void OnEstimateClick()
        {
            // While an estimate is held, further clicks do nothing.
            if (estimate != null) return;
            var map = BuildMapData(out var problem);
            if (map == null) { MessageBox.Open(view, problem); return; }
            // The level field is optional here: blank, invalid or out of range text falls back to
            // the default level instead of stopping the estimate.
            int level = Number(inputLevel.text, out int n) && n >= 1 && n < Global.MaxLevel ? n : LevelEstimate.DefaultLevel;
            // The run gets the board as JSON text, so painting on while it works doesn't change
            // what is being played.
            estimate = LevelEstimate.Start(map.ToJson(), LevelEstimate.DefaultRuns, 1, 0, level);
            estimateBtn.interactable = false;
            estimateBar.fillAmount = 0;
            estimateText.text = "Estimating...";
        }
    }
}
