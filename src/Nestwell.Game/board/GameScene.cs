using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The "game" scene: one level's board with its border art, the level text, the target panel
    /// with the move counter, the booster panel and the energy meter. A level file that cannot be
    /// played is refused with one log line and the player goes back where they came from (the
    /// gallery when there is nowhere to go back to).
    /// </summary>
    public sealed class GameScene : Behaviour
    {
        public const string SceneName = "game";

        /// <summary>The tallest board (with its border) fits in this much of the 720 design height.</summary>
        const float BoardFitHeight = 660f;
        /// <summary>Small boards are not blown up beyond this.</summary>
        const float MaxBoardScale = 0.95f;
        /// <summary>The board's centre in the 1280 x 720 design: right of the target panel.</summary>
        static readonly Vector3 BoardCentre = new Vector3(130, 0, 0);

        /// <summary>The last scene before "game" (null until one was seen).</summary>
        public static string previousScene;

        public GameControl control;
        public View boardRoot;
        /// <summary>The design scale given to the board after its size is known.</summary>
        public float boardScale = 1f;
        public bool refused;

        /// <summary>Registers the scene and keeps track of the scene a level was entered from.</summary>
        public static void Register(EngineCore core)
        {
            core.Scenes.Register(SceneName, Build);
            core.Scenes.sceneLoaded += s => { if (s.name != SceneName) previousScene = s.name; };
        }

        public static void Build(Scene scene)
        {
            var root = scene.root;
            var bg = new View("bg", root) { stretch = true };
            var bgImg = bg.AddComponent<Image>();
            bgImg.sprite = Resources.LoadSprite("ui/bg_gallery");
            bgImg.raycastTarget = false;

            var scn = root.AddComponent<GameScene>();
            var layers = BoardLayers.Create(root);
            layers.root.localPosition = BoardCentre;
            scn.boardRoot = layers.root;
            var gc = layers.control;
            scn.control = gc;
            gc.m_bg = bg;

            // Board panel behind the cells; sized once the level is known.
            var panel = new View("panel", gc.m_cellLayer);
            var pImg = panel.AddComponent<Image>();
            pImg.sprite = Resources.LoadSprite("m3game/map/board_bg");
            pImg.type = ImageType.Sliced;
            pImg.raycastTarget = false;
            // Half-tinted, so the cut-out shape of a board still reads against it.
            pImg.color = new Color4(1, 1, 1, 0.4f);

            // Target panel on the left edge: level, targets, moves. It slides in from off-screen.
            var target = new View("target", root) { anchor = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), localPosition = new Vector3(-320, 60, 0), size = new Vector2(290, 420) };
            var tImg = target.AddComponent<Image>();
            tImg.sprite = Resources.LoadSprite("ui/panel"); tImg.type = ImageType.Sliced; tImg.raycastTarget = false;
            var lv = Label(target, "lv", "", 34, new Vector3(0, 160, 0), new Vector2(250, 50));
            Label(target, "title", "Targets", 26, new Vector3(0, 112, 0), new Vector2(250, 36)).color = UiKit.Brown;
            new View("slots", target) { localPosition = new Vector3(0, 30, 0), size = new Vector2(250, 120) };
            Label(target, "movesTitle", "Moves", 26, new Vector3(0, -70, 0), new Vector2(250, 36)).color = UiKit.Brown;
            var moves = Label(target, "moves", "", 64, new Vector3(0, -135, 0), new Vector2(250, 80));
            moves.color = UiKit.Brown; moves.outlineWidth = 0;

            // Booster panel (placeholder until the boosters exist), below the target panel.
            var tools = new View("tools", root) { anchor = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), localPosition = new Vector3(-320, -250, 0), size = new Vector2(290, 110) };
            var toolImg = tools.AddComponent<Image>();
            toolImg.sprite = Resources.LoadSprite("ui/panel_inner"); toolImg.type = ImageType.Sliced; toolImg.raycastTarget = false;
            Label(tools, "label", "Boosters", 24, Vector3.Zero, new Vector2(250, 40)).color = UiKit.Brown;

            // Energy meter on the right edge (it fills with the energy work).
            var meter = new View("energy", root) { anchor = new Vector2(1, 0.5f), pivot = new Vector2(1, 0.5f), localPosition = new Vector3(-24, 0, 0), size = new Vector2(44, 420) };
            var mImg = meter.AddComponent<Image>();
            mImg.sprite = Resources.LoadSprite("ui/bar_bg"); mImg.type = ImageType.Sliced; mImg.raycastTarget = false;
            var fill = new View("fill", meter) { localPosition = Vector3.Zero, size = new Vector2(32, 408) };
            var fImg = fill.AddComponent<Image>();
            fImg.sprite = Resources.LoadSprite("ui/bar_fill");
            fImg.type = ImageType.Filled; fImg.fillMethod = FillMethod.Vertical; fImg.fillAmount = 0; fImg.raycastTarget = false;

            gc.m_targetBg = target;
            gc.m_toolBg = tools;
            gc.m_lvText = lv;
            gc.m_moveText = moves;
            gc.m_energyImage = fImg;
            gc.onLevelRefused = reason => scn.Refuse();
        }

        static Text Label(View parent, string name, string text, float size, Vector3 pos, Vector2 box)
        {
            var v = new View(name, parent) { localPosition = pos, size = box };
            var t = v.AddComponent<Text>();
            t.text = text; t.fontSize = size; t.color = Color4.White;
            t.outlineWidth = 2; t.outlineColor = new Color4(0.36f, 0.22f, 0.12f, 1);
            return t;
        }

        protected override void Start()
        {
            if (!control.StartLevel()) return;
            FitBoard(control.Row_InMap, control.Col_InMap);
        }

        /// <summary>Gives the board container the design scale that fits a board of w x h cells with its border.</summary>
        public void FitBoard(int w, int h)
        {
            float extent = Math.Max(w, h) * GameControl.CellSize + GameControl.CellSize;
            boardScale = Math.Min(MaxBoardScale, BoardFitHeight / extent);
            boardRoot.localScale = new Vector3(boardScale, boardScale, 1);
            var panel = control.m_cellLayer.Find("panel");
            panel.size = new Vector2(w * GameControl.CellSize + 36, h * GameControl.CellSize + 36);
        }

        /// <summary>Leaves a level that cannot be played (after this frame, never while the scene is being built).</summary>
        void Refuse()
        {
            refused = true;
            var back = previousScene != null && previousScene != SceneName ? previousScene : GalleryScene.SceneName;
            Invoke(() => EngineCore.Require().Scenes.LoadScene(back), 0f);
        }
    }
}
