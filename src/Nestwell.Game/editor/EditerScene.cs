/*
 * Holds the level editor's state and runs the screen from its construction to its end. Build adds
 * the component, lays out the widgets and registers the instance; Start loads the palettes and
 * target types, and Update refits the layout and reports a running estimate. JihuoGround makes a
 * new board by setting the size, creating the grids, computing the border and rebuilding the
 * cells, in that order. The tool methods decide what the next click does by setting m_objectType,
 * the palette lists and the preview key, which the painting code reads. Chess passes pointer
 * events on a cell to the registered editor.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>One object placed in the editor's grid.</summary>
    public sealed class DataObject
    {
        public View view;
        /// <summary>
        /// y counts from the bottom of the board. kind is a palette index from 0, while type counts
        /// from 1, except for teleports, which use 0 to 2.
        /// </summary>
        public int x, y, kind, type, level;
    }

    /// <summary>A clickable cell of the editor's grid; a drag from it paints every cell it passes.</summary>
    public sealed class Chess : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler
    {
        public int x, y;
        /// <summary>
        /// Does nothing when no editor is registered, as after OnDestroy has cleared the entry.
        /// </summary>
        public void OnPointerClick(PointerEventData e) => EditerScene.editer?.OnClick(x, y);

        public void OnBeginDrag(PointerEventData e)
        {
            var ed = EditerScene.editer;
            if (ed == null) return;
            ed.BeginStroke();
            // By the time a drag begins the pointer may have left the pressed cell, so that cell
            // is painted first. If both points lie in one cell, StrokeTo ignores the second call.
            ed.StrokeTo(e.pressPosition);
            ed.StrokeTo(e.position);
        }

        public void OnDrag(PointerEventData e) => EditerScene.editer?.StrokeTo(e.position);
    }

    /// <summary>
    /// The level designers' screen "Editer": paint a board cell by cell from the family palettes,
    /// set moves, targets, colour weights and difficulty, save and open level files, let the bot
    /// estimate the board, and test-play a level in the "game" scene.
    /// </summary>
    public sealed partial class EditerScene : Behaviour
    {
        public const string SceneName = "Editer";
        /// <summary>
        /// The side of a cell in the board's own units, before FitBoard scales it.
        /// </summary>
        const float Cell = 80;

        public static EditerScene editer { get => _editer.Value; set => _editer.Value = value; }
        static readonly PerCore<EditerScene> _editer = new PerCore<EditerScene>();

        /// <summary>
        /// These match index 4 in the two size lists. The layout reads them before the first
        /// activation, to place the board and the hint.
        /// </summary>
        public int width = 9, height = 9;
        /// <summary>Border-art corners [corner column][corner row from the top]; null until activation.</summary>
        public int[][] GroundDataList;
        /// <summary>Cell values [column][row from the TOP].</summary>
        public int[][] BoradData;
        /// <summary>
        /// Indexed [column][row from the bottom], like the object grids below, and null where a
        /// playable cell has no marker.
        /// </summary>
        public View[][] boardObjArr;
        public DataObject[][] boxObjArr, obstacleObjArr, floorObjArr, cageObjArr, paoObjArr, grassObjArr, rubberObjArr, iceObjArr, tpObjArr, setupObjArr;

        public ObjectType m_objectType = ObjectType.BORAD;
        /// <summary>
        /// m_boardType runs from 0 down to -3, m_kind is a list index from 0, and the box, obstacle
        /// and floor types count from 1.
        /// </summary>
        public int m_boardType, m_boxType, m_obstacleType, m_floorType, m_kind, m_level, m_tpType, difficulty;
        public bool m_isDelete;
        /// <summary>
        /// Numbering for entrances and exits: Place gives the next one its counter plus 1, and a
        /// new board sets both back to 0.
        /// </summary>
        public int m_tpDownIndex, m_tpUpIndex;

        /// <summary>
        /// Null until Start has loaded it. The entry for a family is at its enum value minus 1.
        /// </summary>
        public List<FamilyPalette> m_objectList;
        public List<string> m_targetTypes2;

        public Dropdown dropMapCol, dropMapRow, dropKind, dropType, dropLevel, dropDiff, targetDrop_1, targetDrop_2;
        public InputField inputLevel, moveInput, targetInput_1, targetInput_2;
        public InputField[] creatorInputs = new InputField[8];
        public Image m_curImage;
        public Button deleteBtn;
        public View boardLayer, boxLayer, obstacleLayer, floorLayer, cageLayer, paoLayer, grassLayer, tpLayer, gameRoot, boardRoot;
        public MapGround mapGround;
        /// <summary>Markers of the board tool by the absolute cell value, of the teleport tool by type, of the setup tool by kind.</summary>
        public string[] boardSps = { "m3game/map/cell_light", "editor/cell_pass", "editor/cell_spawn", "editor/cell_solid" };
        public string[] tpSps = { "m3game/hole/tp_down", "m3game/hole/tp_up", "m3game/hole/duck_end" };
        public string[] setupSps = { "m3game/box/box1" };
        public Text toolName, estimateText, hint;
        public Button estimateBtn;
        public Image estimateBar;
        public EstimateJob estimate;

        public static void Build(Scene scene)
        {
            var root = scene.root;
            var bg = new View("bg", root) { stretch = true };
            var bgImg = bg.AddComponent<Image>();
            bgImg.sprite = Resources.LoadSprite("m3game/map/sky"); bgImg.raycastTarget = false;
            var e = root.AddComponent<EditerScene>();
            // Start fills the target lists that are made here, so the layout must be built before
            // Start runs.
            e.BuildLayout(root);
            editer = e;
            Loading.Reveal(root);
        }

        protected override void Awake() => editer = this;

        protected override void Start()
        {
            editer = this;
            // The test panel's speed does not follow the designer back here.
            EngineCore.Require().Clock.timeScale = 1;
            m_objectList = EditerConfig.LoadObjects();
            m_targetTypes2 = EditerConfig.LoadTargets();
            // Both lists get the same entries in the same order, so an index means the same target
            // in either.
            foreach (var d in new[] { targetDrop_1, targetDrop_2 })
            {
                d.ClearOptions();
                d.AddOptions(m_targetTypes2);
            }
            SeletBorad(0);
            // Back from a test play, the level field names the level that was played.
            if (TestMode.active) inputLevel.text = Global.curLevel.ToString(CultureInfo.InvariantCulture);
        }

        protected override void Update()
        {
            FitToScreen();
            // Without a job the bar and the text keep what they last showed, so a finished result
            // stays readable.
            if (estimate == null) return;
            estimateBar.fillAmount = estimate.progress;
            if (!estimate.done) { estimateText.text = "Estimating... " + estimate.finished + " / " + estimate.runs; return; }
            var r = estimate.result;
            // The result is formatted only when there is no error, because DescribeEstimate reads
            // its members without a null check.
            estimateText.text = estimate.error != null ? "Estimate stopped: " + estimate.error : DescribeEstimate(r);
            // Dropping the finished job makes the following frames return early, so the result is
            // written once.
            estimate = null;
            estimateBtn.interactable = true;
        }

        protected override void OnDestroy()
        {
            estimate?.Cancel();
            // Another editor may have registered itself before this one is destroyed, and its
            // entry must stay.
            if (editer == this) editer = null;
        }

        /// <summary>
        /// The rates are fractions, so a winRate of 0.5 is shown as 50%. The invariant culture
        /// keeps the decimal point the same on every system.
        /// </summary>
        public static string DescribeEstimate(EstimateResult r) => string.Format(CultureInfo.InvariantCulture,
            "{0} games: won {1:0}%, {2:0.0} moves left on a win, stalled {3:0}%, shuffled {4:0}%",
            r.runs, r.winRate * 100, r.avgMovesLeft, r.stallShare * 100, r.shuffleShare * 100);

        /// <summary>A cell's centre in the grid's units.</summary>
        public Vector2 GetPoint(int column, int row) =>
            new Vector2((column - width / 2f) * Cell + Cell / 2, (row - height / 2f) * Cell + Cell / 2);

        /// <summary>
        /// JihuoGround fills GroundDataList only after CreateGrids, so once this is true the grids
        /// exist too.
        /// </summary>
        public bool activated => GroundDataList != null;

        // ---- activation -------------------------------------------------------------------

        /// <summary>Starts a new board at the size chosen in the two size lists.</summary>
        public void JihuoGround()
        {
            // Turns a list index back into a size, index 0 being 5. Both sizes must be set first,
            // since the steps below read width and height.
            height = dropMapCol.value + 5;
            width = dropMapRow.value + 5;
            Log.Info("row : " + width);
            Log.Info("col : " + height);
            CreateGrids();
            GroundDataList = ToCorners(GroundTiling.Reset(width, height));
            mapGround.setData(width, height, GroundDataList);
            RebuildDrawing();
        }

        void CreateGrids()
        {
            // Cells start as 0, which is playable, and the object grids start with null entries.
            // Views of an old board are not touched here; RebuildDrawing destroys them.
            BoradData = Grid<int>(width, height);
            boardObjArr = Grid<View>(width, height);
            boxObjArr = Grid<DataObject>(width, height); obstacleObjArr = Grid<DataObject>(width, height);
            floorObjArr = Grid<DataObject>(width, height); cageObjArr = Grid<DataObject>(width, height);
            paoObjArr = Grid<DataObject>(width, height); grassObjArr = Grid<DataObject>(width, height);
            rubberObjArr = Grid<DataObject>(width, height); iceObjArr = Grid<DataObject>(width, height);
            tpObjArr = Grid<DataObject>(width, height); setupObjArr = Grid<DataObject>(width, height);
        }

        static T[][] Grid<T>(int w, int h)
        {
            // The outer array holds the columns, so a cell is read as g[column][row].
            var g = new T[w][];
            for (int i = 0; i < w; i++) g[i] = new T[h];
            return g;
        }

        int[][] ToCorners(int[] flat)
        {
            var g = Grid<int>(width + 1, height + 1);
            // There is one more corner than cells in both directions, 10 x 10 for a 9 x 9 board.
            // The flat array runs row by row, so corner (2, 3) comes from index 2 + 3 * 10 = 32.
            for (int cy = 0; cy <= height; cy++)
                for (int cx = 0; cx <= width; cx++) g[cx][cy] = flat[cx + cy * (width + 1)];
            return g;
        }

        void RebuildDrawing()
        {
            gameRoot.DestroyChildren();
            foreach (var l in new[] { boardLayer, boxLayer, obstacleLayer, floorLayer, cageLayer, paoLayer, grassLayer, tpLayer }) l.DestroyChildren();
            // Rows outside and columns inside: ShadeCell works out a cell's child index from this
            // order.
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                {
                    var p = GetPoint(col, row);
                    var v = new View("chess" + col + "_" + row, gameRoot) { localPosition = new Vector3(p, 0), size = new Vector2(Cell, Cell) };
                    var img = v.AddComponent<Image>();
                    // An even sum of column and row gives a light cell, so neighbours alternate,
                    // starting with light at (0, 0).
                    img.sprite = Resources.LoadSprite((col + row) % 2 == 0 ? "m3game/map/cell_light" : "m3game/map/cell_dark");
                    var c = v.AddComponent<Chess>();
                    c.x = col; c.y = row;
                }
            // The teleports went with the old board, so numbering starts again at 1.
            m_tpDownIndex = 0;
            m_tpUpIndex = 0;
            if (hint != null) hint.view.SetActive(false);
            FitBoard();
        }

        // ---- tools --------------------------------------------------------------------------

        public void SeletBorad(int index)
        {
            ClearPalette();
            m_objectType = ObjectType.BORAD;
            m_boardType = index;
            SetPreview(boardSps[Math.Abs(index)]);
            ShowTool(index switch { 0 => "Playable cell", -1 => "Pass-through", -2 => "Spawner", _ => "Solid" });
        }

        public void SeletObjType(int type)
        {
            var family = (ObjectType)type;
            // Starting values for the first entry of the lists. OnClick reads the lists again at
            // each click and replaces them.
            if (family == ObjectType.BOX) { m_level = 0; m_boxType = 1; }
            if (family == ObjectType.OBSTACLE) m_obstacleType = 1;
            if (family == ObjectType.FLOOR) m_floorType = 1;
            m_objectType = family;
            if (family != ObjectType.BOX) m_level = 1;
            var pal = Palette(family);
            dropKind.ClearOptions(); dropType.ClearOptions(); dropLevel.ClearOptions();
            // A family without a palette keeps empty lists and a null preview key, so its objects
            // are drawn as a question mark.
            if (pal == null) { SetPreview(null); return; }
            dropKind.AddOptions(pal.kinds.Select(k => k.name));
            // The first kind is taken as chosen, so its types fill the second list and the levels
            // of its first type the third.
            var t0 = pal.kinds[0].types;
            dropType.AddOptions(t0.Select(t => t.name));
            dropLevel.AddOptions(t0[0].levels);
            m_kind = 0;
            SetPreview(t0[0].SpriteKey(0));
            ShowTool(FamilyNames[(int)family - 1]);
        }

        /// <summary>
        /// Listed in the order of the enum values from 1, so a family's caption is at its value
        /// minus 1, as in Palette.
        /// </summary>
        static readonly string[] FamilyNames = { "Tiles", "Obstacles", "Sand / oil", "Cage", "Bubble block", "Grass", "Rubber", "Ice / empty", "Setup" };

        public void TpClick(int type)
        {
            ClearPalette();
            m_objectType = ObjectType.TP;
            SetPreview(tpSps[type]);
            m_tpType = type;
            ShowTool(type == 0 ? "Teleport entrance" : type == 1 ? "Teleport exit" : "Duck exit");
        }

        public void SetupClick(int kind)
        {
            ClearPalette();
            m_objectType = ObjectType.SETUP;
            // The clamp serves the picture alone; m_kind keeps the number as it was given.
            SetPreview(setupSps[Math.Clamp(kind, 0, setupSps.Length - 1)]);
            m_kind = kind;
        }

        public void OnDropKind()
        {
            var pal = Palette(m_objectType);
            // Empty lists mean that the current tool has nothing to choose, as with the board
            // tool, so there is nothing to refresh.
            if (pal == null || dropKind.options.Count == 0) return;
            m_kind = dropKind.value;
            var types = pal.kinds[m_kind].types;
            // Types and levels belong to the kind, so both lists are replaced and the preview goes
            // back to the first type's first level.
            dropType.ClearOptions(); dropType.AddOptions(types.Select(t => t.name));
            dropLevel.ClearOptions(); dropLevel.AddOptions(types[0].levels);
            SetPreview(types[0].SpriteKey(0));
        }

        public void OnDropType()
        {
            var t = SelectedType();
            if (t == null) return;
            // Levels differ between types, so the list is rebuilt and the preview shows the first
            // one.
            dropLevel.ClearOptions(); dropLevel.AddOptions(t.levels);
            SetPreview(t.SpriteKey(0));
        }

        public void OnDropLevel()
        {
            var t = SelectedType();
            if (t != null) SetPreview(t.SpriteKey(dropLevel.value));
        }

        public void OnDropDifficulty()
        {
            Log.Info("difficulty : " + dropDiff.value);
            difficulty = dropDiff.value;
        }

        public void OnDeleteClick()
        {
            // The tool methods here do not reset this flag, so delete mode carries over when
            // another tool is picked.
            m_isDelete = !m_isDelete;
            var img = deleteBtn.view.GetComponent<Image>();
            img.sprite = Resources.LoadSprite(m_isDelete ? "ui/btn_orange" : "ui/btn_grey");
            deleteBtn.view.Find("label").GetComponent<Text>().text = m_isDelete ? "Deleting" : "Delete";
        }

        PaletteType SelectedType()
        {
            var pal = Palette(m_objectType);
            if (pal == null || dropKind.options.Count == 0) return null;
            // The clamps keep a position left from a longer list inside the current one.
            var kind = pal.kinds[Math.Clamp(dropKind.value, 0, pal.kinds.Count - 1)];
            return kind.types[Math.Clamp(dropType.value, 0, kind.types.Count - 1)];
        }

        FamilyPalette Palette(ObjectType family)
        {
            int i = (int)family - 1;
            // Null covers palettes that are not loaded yet, a family without an entry, and an
            // entry without kinds. A caller with a non-null result can therefore read kinds[0]
            // without checking.
            return m_objectList != null && i >= 0 && i < m_objectList.Count && m_objectList[i].kinds.Count > 0 ? m_objectList[i] : null;
        }

        /// <summary>The palette's sprite of an object, or null when the palette does not know it.</summary>
        string PaletteSprite(ObjectType family, int kind, int type, int position)
        {
            var pal = Palette(family);
            // An unknown kind gives null, whereas an unknown type falls back to the first one
            // below. Types count from 1, so type 3 is read at index 2.
            if (pal == null || kind < 0 || kind >= pal.kinds.Count) return null;
            var types = pal.kinds[kind].types;
            if (type < 1 || type > types.Count) type = 1;
            return types[type - 1].SpriteKey(position);
        }

        void ClearPalette() { dropKind.ClearOptions(); dropType.ClearOptions(); dropLevel.ClearOptions(); }

        /// <summary>
        /// The sprite key that Place draws with for the families other than teleports, so
        /// SetPreview has to run before an object is placed.
        /// </summary>
        string _previewKey;
        void SetPreview(string key)
        {
            _previewKey = key;
            m_curImage.sprite = key == null ? null : Resources.LoadSprite(key);
        }

        void ShowTool(string name) { if (toolName != null) toolName.text = name; }
    }
}
