/*
 * Builds the editor's widgets in code and keeps them arranged for the window's current shape.
 * BuildLayout makes the views through the small helpers Panel, Btn, Drop, Field and Row, and
 * stores them in the fields the rest of the class works with. It calls FitToScreen once the
 * panels, top bar and hint exist, and Update calls that method again in every frame. FitToScreen
 * places the panels first and then has FitBoard scale the board, which in the tall layout asks
 * TallBoardPlace for a spot worked out from those panel positions.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    public sealed partial class EditerScene
    {
        static readonly Color4 PanelTint = new Color4(1, 0.97f, 0.9f, 0.92f);

        /// <summary>Tools on the left, the grid in the middle, the level's settings and files on the right.</summary>
        void BuildLayout(View screen)
        {
            // Everything is laid out for 1280 x 720 and shrinks with the height on wider windows.
            var root = ui = new View("ui", screen) { size = new Vector2(1280, 720) };
            // The board: border art behind the cells, the drawn objects over them.
            boardRoot = new View("board", root) { localPosition = new Vector3(-20, -20, 0) };
            // Siblings are drawn in the order they are created, so this sequence is also the
            // stacking order, from the border art up to the teleports. Moving a line changes what
            // covers what.
            var groundView = new View("mapGround", boardRoot);
            mapGround = groundView.AddComponent<MapGround>();
            // Holds the clickable cells and nothing else, because ShadeCell finds a cell by its
            // child index. StrokeTo also uses this view's local space to turn a pointer position
            // into a column and row.
            gameRoot = new View("gameRoot", boardRoot);
            boardLayer = new View("boardLayer", boardRoot);
            grassLayer = new View("grassLayer", boardRoot);
            floorLayer = new View("floorLayer", boardRoot);
            boxLayer = new View("boxLayer", boardRoot);
            obstacleLayer = new View("obstacleLayer", boardRoot);
            // Shared by bubbles, rubber and ice, so on one cell these stack in the order they were
            // placed.
            paoLayer = new View("paoLayer", boardRoot);
            cageLayer = new View("cageLayer", boardRoot);
            tpLayer = new View("tpLayer", boardRoot);

            var left = toolsPanel = Panel(root, "tools", ToolsAt, new Vector2(240, PanelHeight));
            var right = levelPanel = Panel(root, "level", LevelAt, new Vector2(210, PanelHeight));

            // Top bar: size and activation, palette lists and the tool preview.
            var top = topBar = new View("top", root) { anchor = new Vector2(0.5f, 1), localPosition = new Vector3(-20, -38, 0), size = new Vector2(840, 64) };
            UiKit.TextAt(top, "sizeLabel", "Columns / rows", 20, UiKit.Cream, new Vector2(-360, 0), new Vector2(110, 60)).outlineWidth = 1.5f;
            var sizes = new List<string>();
            // The lists start at 5, so an entry's index is its size minus 5, and JihuoGround adds
            // the 5 back. Index 4, chosen below, is therefore 9, the same as the starting width
            // and height.
            for (int i = 5; i <= MapData.MaxSize; i++) sizes.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The left-hand list gives the number of columns: JihuoGround reads it into width, and
            // dropMapCol beside it into height.
            dropMapRow = Drop(top, "dropMapRow", new Vector2(-265, 0), 70, sizes, 4);
            dropMapCol = Drop(top, "dropMapCol", new Vector2(-190, 0), 70, sizes, 4);
            Btn(top, "activate", "ui/btn_green", "New board", new Vector2(-80, 0), new Vector2(130, 54), JihuoGround);
            // These three start empty. SeletObjType fills them from the chosen family's palette,
            // and SeletBorad and TpClick empty them again.
            dropKind = Drop(top, "dropKind", new Vector2(70, 0), 150, null, 0);
            dropType = Drop(top, "dropType", new Vector2(225, 0), 140, null, 0);
            dropLevel = Drop(top, "dropLevel", new Vector2(370, 0), 130, null, 0);
            // The lists depend on each other from left to right: a new kind refills the types and
            // levels, a new type refills the levels, and a new level changes just the preview.
            dropKind.onValueChanged.AddListener(_ => OnDropKind());
            dropType.onValueChanged.AddListener(_ => OnDropType());
            dropLevel.onValueChanged.AddListener(_ => OnDropLevel());

            // Left: the tools.
            var preview = new View("curImage", left) { anchor = new Vector2(0.5f, 1), localPosition = new Vector3(-60, -50, 0), size = new Vector2(84, 84) };
            m_curImage = preview.AddComponent<Image>();
            m_curImage.raycastTarget = false; m_curImage.preserveAspect = true;
            toolName = UiKit.TextAt(left, "toolName", "", 22, UiKit.Brown, new Vector2(45, 280), new Vector2(120, 76));
            // Hangs on the root and not on the board, so the board's own scale does not shrink it.
            // RebuildDrawing hides it once a board exists.
            hint = UiKit.TextAt(root, "hint", "Choose the columns and rows above, then press New board.", 30, UiKit.Cream, new Vector2(-20, 0), new Vector2(560, 140));
            hint.outlineWidth = 2; hint.outlineColor = new Color4(0.45f, 0.2f, 0.1f, 0.9f);
            // Has to come after the panels, top bar, board root and hint are created, because it
            // moves them all.
            FitToScreen();
            // The tools start low enough that their caption clears the preview above it.
            float y = 188;
            // An even slot is the left column and an odd one the right, and y stays the same for
            // both buttons of a pair.
            int slot = 0;
            void Tool(string name, string label, Action a, string sprite = "ui/btn_blue")
            {
                Btn(left, name, sprite, label, new Vector2(slot % 2 == 0 ? -57 : 57, y), new Vector2(110, 42), a);
                // Steps down only after a right-hand button. The first four tools use y 188 and
                // 140 and leave y at 92.
                if (++slot % 2 == 0) y -= 48;
            }
            // Closes a half-filled row before adding the gap between groups. After Duck exit, the
            // fifteenth button, slot is odd, so y goes from -176 to -224 and then to -238. Without
            // the first step Delete would overlap that button.
            void NextRow() { if (slot % 2 == 1) { slot++; y -= 48; } y -= 14; }
            UiKit.TextAt(left, "cellsLabel", "Cells", 20, UiKit.Brown, new Vector2(0, y + 36), new Vector2(200, 26));
            // The number is the cell value that PaintBoard writes, 0 for playable and negative for
            // the rest. Its absolute value picks the sprite in boardSps.
            Tool("cell", "Cell", () => SeletBorad(0), "ui/btn_green");
            Tool("pass", "Pass", () => SeletBorad(-1), "ui/btn_green");
            Tool("spawn", "Spawner", () => SeletBorad(-2), "ui/btn_green");
            Tool("solid", "Solid", () => SeletBorad(-3), "ui/btn_green");
            NextRow();
            Tool("box", "Tiles", () => SeletObjType((int)ObjectType.BOX));
            Tool("obstacle", "Obstacles", () => SeletObjType((int)ObjectType.OBSTACLE));
            Tool("floor", "Sand / oil", () => SeletObjType((int)ObjectType.FLOOR));
            Tool("cage", "Cage", () => SeletObjType((int)ObjectType.CAGE));
            Tool("paopao", "Bubbles", () => SeletObjType((int)ObjectType.PaoPao));
            Tool("grass", "Grass", () => SeletObjType((int)ObjectType.GRASS));
            Tool("rubber", "Rubber", () => SeletObjType((int)ObjectType.RUBBER));
            Tool("ice", "Ice / empty", () => SeletObjType((int)ObjectType.ICE));
            NextRow();
            // The argument is the teleport type stored with each placed object: Place gives types
            // 0 and 1 a number, but not type 2.
            Tool("tpDown", "Entrance", () => TpClick(0), "ui/btn_orange");
            Tool("tpUp", "Exit", () => TpClick(1), "ui/btn_orange");
            Tool("duckEnd", "Duck exit", () => TpClick(2), "ui/btn_orange");
            NextRow();
            deleteBtn = Btn(left, "delete", "ui/btn_grey", "Delete", new Vector2(0, y - 4), new Vector2(220, 46), OnDeleteClick);

            // Right: the level's settings, files, test play and the estimate.
            float ry = 300;
            // Row lowers ry by 46 itself, whereas controls placed directly need their own step.
            // These two rows sit at 300 and 254, so the first target starts at 208.
            Row(right, "Level", ref ry, out inputLevel, InputField.ContentType.IntegerNumber);
            Row(right, "Moves", ref ry, out moveInput, InputField.ContentType.IntegerNumber);
            moveInput.text = "20";
            // The options come later, when Start loads the target types into both lists. The item
            // height of 22 instead of 32 packs the open list more tightly.
            targetDrop_1 = Drop(right, "targetDrop_1", new Vector2(-32, ry), 130, null, 0, 22);
            targetInput_1 = Field(right, "targetInput_1", new Vector2(70, ry), 60, InputField.ContentType.IntegerNumber);
            ry -= 44;
            targetDrop_2 = Drop(right, "targetDrop_2", new Vector2(-32, ry), 130, null, 0, 22);
            targetInput_2 = Field(right, "targetInput_2", new Vector2(70, ry), 60, InputField.ContentType.IntegerNumber);
            ry -= 40;
            UiKit.TextAt(right, "weightsLabel", "Colour weights 1-8", 18, UiKit.Brown, new Vector2(0, ry), new Vector2(190, 26));
            ry -= 32;
            for (int i = 0; i < 8; i++)
            {
                // Four fields to a row. The sixth, with i = 5, lands in the second place of the
                // second row, at x -24 and 42 below the first row.
                var f = Field(right, "creator" + (i + 1), new Vector2(-72 + (i % 4) * 48, ry - (i / 4) * 42), 42, InputField.ContentType.IntegerNumber);
                f.placeholder.text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                creatorInputs[i] = f;
            }
            // Moves past both rows of weight fields at once, since the loop leaves ry unchanged.
            ry -= 90;
            // OnDropDifficulty stores the list index as it is, so the order of these names fixes
            // the difficulty numbers 0, 1 and 2.
            dropDiff = Drop(right, "dropDiff", new Vector2(0, ry), 180, new List<string> { "Normal", "Hard", "Super hard" }, 0);
            dropDiff.onValueChanged.AddListener(_ => OnDropDifficulty());
            ry -= 54;
            Btn(right, "save", "ui/btn_green", "Save", new Vector2(-47, ry), new Vector2(88, 46), OnSaveEvent);
            Btn(right, "open", "ui/btn_blue", "Open", new Vector2(47, ry), new Vector2(88, 46), OnOpenEvent);
            ry -= 52;
            Btn(right, "test", "ui/btn_orange", "Test play", new Vector2(0, ry), new Vector2(180, 46), OnTestLevel);
            ry -= 52;
            estimateBtn = Btn(right, "estimate", "ui/btn_blue", "Estimate", new Vector2(0, ry), new Vector2(180, 46), OnEstimateClick);
            ry -= 36;
            var bar = new View("estimateBar", right) { localPosition = new Vector3(0, ry, 0), size = new Vector2(180, 16) };
            var trough = bar.AddComponent<Image>();
            trough.sprite = Resources.LoadSprite("ui/bar_bg"); trough.type = ImageType.Sliced;
            var fill = new View("fill", bar) { stretch = true, size = new Vector2(-4, -4) };
            estimateBar = fill.AddComponent<Image>();
            estimateBar.sprite = Resources.LoadSprite("ui/bar_fill"); estimateBar.type = ImageType.Filled; estimateBar.fillAmount = 0;
            ry -= 48;
            estimateText = UiKit.TextAt(right, "estimateText", "", 17, UiKit.Brown, new Vector2(0, ry), new Vector2(196, 80));
            estimateText.font = FontStyle.Body;

            // Escape leaves for the home, after asking: nothing here is saved by itself.
            BackKey.Attach(screen, () => MessageBox.Open(view, "Leave the editor? Anything not saved is lost.",
                () => EngineCore.Require().Scenes.LoadScene(MainMapScene.SceneName)));
        }

        View ui, toolsPanel, levelPanel, topBar;
        /// <summary>
        /// The canvas size of the last fit. It starts as zero, which lets the first FitToScreen
        /// through for a real canvas.
        /// </summary>
        Vector2 _fittedFor;
        /// <summary>The editor's own shape: a tall window puts both panels under the board.</summary>
        public bool tallLayout { get; private set; }
        /// <summary>
        /// The top bar is 64 high and centred 38 below the upper edge, so it ends at 70 and
        /// TopBarBottom clears it by 6.
        /// </summary>
        const float PanelHeight = 660, TopBarBottom = 76, Margin = 16;
        /// <summary>
        /// Centres in the 1280 x 720 layout. The tool panel spans x -635 to -395 and the level
        /// panel 425 to 635, which leaves 820 units between them for the board.
        /// </summary>
        static readonly Vector2 ToolsAt = new Vector2(-515, -20), LevelAt = new Vector2(530, -20), BoardAt = new Vector2(-20, -20);

        /// <summary>
        /// Lays the editor out for the window's shape (again whenever it changes). Landscape keeps the
        /// 1280 x 720 composition, shrunk with the height on wider windows. A tall window keeps the
        /// size bar on top, the tool and level panels side by side at the bottom, and gives the board
        /// the whole band between them.
        /// </summary>
        void FitToScreen()
        {
            var canvas = EngineCore.Require().CanvasSize;
            // This runs in every frame, so an unchanged window must cost next to nothing. A new
            // board in an unchanged window does not get past here either, which is why
            // RebuildDrawing calls FitBoard itself.
            if (canvas == _fittedFor) return;
            _fittedFor = canvas;
            tallLayout = canvas.X / canvas.Y < GameScene.TallAspect;
            if (!tallLayout)
            {
                float k = Utils.FitScale();
                ui.size = new Vector2(1280, 720);
                ui.localScale = new Vector3(k, k, 1);
                toolsPanel.localPosition = new Vector3(ToolsAt, 0);
                levelPanel.localPosition = new Vector3(LevelAt, 0);
                topBar.localPosition = new Vector3(-20, -38, 0);
                // FitBoard sets the position only in the tall layout, so on the way back to
                // landscape the board has to be moved here.
                boardRoot.localPosition = new Vector3(BoardAt, 0);
                hint.view.localPosition = new Vector3(BoardAt, 0);
            }
            else
            {
                ui.size = canvas;
                ui.localScale = Vector3.One;
                // Puts the panels' lower edge one margin above the bottom of the canvas. With a
                // height of 1920 the centre is at -960 + 16 + 330 = -614.
                float panelsY = -canvas.Y / 2 + Margin + PanelHeight / 2;
                toolsPanel.localPosition = new Vector3(ToolsAt.X, panelsY, 0);
                levelPanel.localPosition = new Vector3(LevelAt.X, panelsY, 0);
                topBar.localPosition = new Vector3(0, -38, 0);
                // TallBoardPlace reads both panel positions, so this has to follow the lines that
                // set them.
                hint.view.localPosition = new Vector3(TallBoardPlace((width + 1) * Cell).centre, 0);
            }
            FitBoard();
        }

        /// <summary>
        /// Where a board of the given extent goes in the tall layout, and its scale: across the width
        /// above the panels, or down between them to the bottom, whichever shows it larger.
        /// </summary>
        (Vector2 centre, float scale) TallBoardPlace(float extent)
        {
            float h = EngineCore.Require().CanvasSize.Y;
            float top = h / 2 - TopBarBottom - Margin;
            float abovePanels = -h / 2 + Margin + PanelHeight + Margin;
            // With a height of 1920 and a 9 x 9 board of extent 800, the band runs from -268 to
            // 868, which gives 1136 / 800 = 1.42.
            float across = Math.Min(1280 - 2 * Margin, top - abovePanels) / extent;
            // Between the panels: from the tool panel's right edge to the level panel's left edge.
            float gapLeft = toolsPanel.localPosition.X + toolsPanel.size.X / 2 + Margin;
            float gapRight = levelPanel.localPosition.X - levelPanel.size.X / 2 - Margin;
            // The gap is 788 wide, from -379 to 409, which gives 0.985 for an extent of 800. At
            // height 1920 the place above the panels wins with 1.42; at 1440 that band is 656 high
            // and gives 0.82, so the gap wins.
            float between = Math.Min(gapRight - gapLeft, top - (-h / 2 + Margin)) / extent;
            if (between > across)
            {
                // Measured with the uncapped scale, so a board held at TallMaxBoardScale sits in
                // the middle of the square it could have filled.
                float size = between * extent;
                return (new Vector2((gapLeft + gapRight) / 2, top - size / 2), Math.Min(TallMaxBoardScale, between));
            }
            return (new Vector2(0, (top + abovePanels) / 2), Math.Min(TallMaxBoardScale, across));
        }

        /// <summary>
        /// Limits small boards: a 5 x 5 board, extent 480, with 1136 units to fill would otherwise
        /// reach a scale of 2.37.
        /// </summary>
        const float TallMaxBoardScale = 1.6f;

        /// <summary>The board fills the middle of the screen whatever its size.</summary>
        void FitBoard()
        {
            // The extra cell leaves half a cell free at both ends of the longer direction.
            float span = (Math.Max(width, height) + 1) * Cell;
            // In landscape the board gets 600 units. Nine cells span 800 and give 0.75; five span
            // 480 and would give 1.25, so the cap of 0.8 applies.
            float s = Math.Min(0.8f, 600f / span);
            if (tallLayout)
            {
                var (centre, scale) = TallBoardPlace(span);
                s = scale;
                boardRoot.localPosition = new Vector3(centre, 0);
            }
            boardRoot.localScale = new Vector3(s, s, 1);
        }

        static View Panel(View root, string name, Vector2 pos, Vector2 size)
        {
            var v = new View(name, root) { localPosition = new Vector3(pos, 0), size = size };
            var img = v.AddComponent<Image>();
            img.sprite = Resources.LoadSprite("ui/panel_inner"); img.type = ImageType.Sliced; img.color = PanelTint;
            return v;
        }

        static Button Btn(View parent, string name, string sprite, string label, Vector2 pos, Vector2 size, Action a)
        {
            var b = UiKit.TextButton(parent, name, sprite, label, pos, size);
            b.onClick.AddListener(a);
            return b;
        }

        /// <summary>
        /// Null options leave the list empty for a caller to fill later, and value is then ignored.
        /// The starting value is set without notifying, so building the screen does not count as a
        /// choice.
        /// </summary>
        static Dropdown Drop(View parent, string name, Vector2 pos, float w, List<string> options, int value, float itemHeight = 32)
        {
            var v = new View(name, parent) { localPosition = new Vector3(pos, 0), size = new Vector2(w, 38) };
            var img = v.AddComponent<Image>();
            img.sprite = Resources.LoadSprite("ui/panel_inner"); img.type = ImageType.Sliced;
            var d = v.AddComponent<Dropdown>();
            v.AddComponent<RaiseOnPress>();
            d.itemHeight = itemHeight;
            d.captionText = UiKit.Label(v, "Label", "", 20, UiKit.Brown);
            d.captionText.font = FontStyle.Body;
            d.captionText.view.size = new Vector2(-10, -6);
            if (options != null) { d.AddOptions(options); d.SetValueWithoutNotify(value); }
            return d;
        }

        /// <summary>
        /// Makes an input box for at most 5 characters. The placeholder starts blank, and a caller
        /// may set its text afterwards, as the weight fields do with their numbers.
        /// </summary>
        static InputField Field(View parent, string name, Vector2 pos, float w, InputField.ContentType type)
        {
            var v = new View(name, parent) { localPosition = new Vector3(pos, 0), size = new Vector2(w, 38) };
            var img = v.AddComponent<Image>();
            img.color = new Color4(1, 1, 1, 0.95f);
            var f = v.AddComponent<InputField>();
            f.contentType = type;
            f.characterLimit = 5;
            f.textComponent = UiKit.Label(v, "Text", "", 22, UiKit.Brown);
            f.textComponent.font = FontStyle.Body;
            f.placeholder = UiKit.Label(v, "Placeholder", "", 20, new Color4(0.6f, 0.55f, 0.5f, 1));
            f.placeholder.font = FontStyle.Body; f.placeholder.bold = false;
            return f;
        }

        /// <summary>
        /// Puts a caption and its field on one line, then lowers y for the next row. The label also
        /// names both views: Level gives LevelLabel and levelInput.
        /// </summary>
        void Row(View parent, string label, ref float y, out InputField field, InputField.ContentType type)
        {
            UiKit.TextAt(parent, label + "Label", label, 20, UiKit.Brown, new Vector2(-50, y), new Vector2(90, 36));
            field = Field(parent, label.ToLowerInvariant() + "Input", new Vector2(50, y), 96, type);
            y -= 46;
        }
    }

    /// <summary>A list opens over its neighbours: the pressed dropdown is drawn last among them.</summary>
    public sealed class RaiseOnPress : Behaviour, IPointerDownHandler
    {
        /// <summary>
        /// This reorders the parent's children, so siblings of a dropdown must not be looked up by
        /// index.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => view.SetAsLastSibling();
    }
}
