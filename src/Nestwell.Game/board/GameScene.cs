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
        public static string previousScene { get => _previousScene.Value; set => _previousScene.Value = value; }
        static readonly PerCore<string> _previousScene = new PerCore<string>();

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

        /// <summary>Warm sunset bands behind everything, top to bottom.</summary>
        static readonly Color4[] SkyBands =
        {
            Color4.Hex("#FFE9C7"), Color4.Hex("#FFDDB5"), Color4.Hex("#FFD0A3"), Color4.Hex("#FCC293"),
            Color4.Hex("#F8B385"), Color4.Hex("#F3A37A"), Color4.Hex("#EC9472"), Color4.Hex("#E3876D"),
        };

        public static void Build(Scene scene)
        {
            var root = scene.root;
            var bg = BuildBackground(root);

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

            BuildTargetPanel(root, gc);
            BuildToolPanel(root, gc);
            BuildEnergyMeter(root, gc);
            BuildFiveMovesBanner(root, gc);
            BuildSkipPanel(root, gc);
            gc.onLevelRefused = reason => scn.Refuse();
            SettingMusic.AddTo(scene);
            // The level opens from behind the cover the last scene left with.
            Loading.Reveal(root);
        }

        static View BuildBackground(View root)
        {
            var bg = new View("bg", root) { stretch = true };
            var bgImg = bg.AddComponent<Image>();
            bgImg.color = SkyBands[SkyBands.Length - 1];
            bgImg.raycastTarget = false;
            // Bands overlap a little so no seam shows between them.
            float band = 1f / SkyBands.Length;
            for (int i = 0; i < SkyBands.Length; i++)
            {
                var v = new View("band" + i, bg) { anchor = new Vector2(0.5f, 1 - band * (i + 0.5f)), size = new Vector2(1600, 720 * band + 4) };
                var img = v.AddComponent<Image>();
                img.color = SkyBands[i]; img.raycastTarget = false;
            }
            // Soft window light from the upper left, a warm glow behind the board, faint motes.
            Glow(bg, new Vector2(0.12f, 0.92f), 900, new Color4(1, 0.98f, 0.9f, 0.75f));
            Glow(bg, new Vector2(0.6f, 0.5f), 1100, new Color4(1, 0.85f, 0.6f, 0.45f));
            Glow(bg, new Vector2(0.98f, 0.05f), 700, new Color4(1, 0.7f, 0.55f, 0.5f));
            var motes = new[] { (0.05f, 0.3f, 30f), (0.3f, 0.85f, 22f), (0.93f, 0.78f, 34f), (0.88f, 0.3f, 20f), (0.2f, 0.08f, 26f), (0.7f, 0.95f, 18f), (0.45f, 0.06f, 24f) };
            for (int i = 0; i < motes.Length; i++)
            {
                var (x, y, size) = motes[i];
                var m = new View("mote" + i, bg) { anchor = new Vector2(x, y), size = new Vector2(size, size) };
                var img = m.AddComponent<Image>();
                img.sprite = Resources.LoadSprite("ui/sparkle"); img.raycastTarget = false;
                img.color = new Color4(1, 1, 1, 0.55f);
            }
            return bg;
        }

        static void Glow(View parent, Vector2 anchor, float size, Color4 tint)
        {
            var v = new View("glow", parent) { anchor = anchor, size = new Vector2(size, size) };
            var img = v.AddComponent<Image>();
            img.sprite = Resources.LoadSprite("ui/glow"); img.raycastTarget = false; img.color = tint;
        }

        /// <summary>Icon x in the target panel; the count sits to its right so the pair is centred.</summary>
        const float TargetIconX = -42;
        /// <summary>Icon y of the first and second target; a lone target sits at 25, between them.</summary>
        const float TargetIconY0 = 72, TargetIconY1 = -22;

        /// <summary>The target panel on the left edge: level ribbon, targets with counts and ticks, moves. It slides in from off-screen.</summary>
        static void BuildTargetPanel(View root, GameControl gc)
        {
            var target = new View("target", root) { anchor = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), localPosition = new Vector3(-320, 40, 0), size = new Vector2(290, 500) };
            var tImg = target.AddComponent<Image>();
            tImg.sprite = Resources.LoadSprite("ui/panel"); tImg.type = ImageType.Sliced; tImg.raycastTarget = false;

            var ribbon = new View("ribbon", target) { localPosition = new Vector3(0, 232, 0), size = new Vector2(300, 84) };
            var rImg = ribbon.AddComponent<Image>();
            rImg.sprite = Resources.LoadSprite("ui/ribbon"); rImg.type = ImageType.Sliced; rImg.raycastTarget = false;
            var lv = Label(ribbon, "lv", TargetLayer.LevelTitle(), 32, new Vector3(0, 6, 0), new Vector2(200, 44));
            lv.outlineColor = new Color4(0.55f, 0.16f, 0.2f, 1);

            var well = new View("well", target) { localPosition = new Vector3(0, 40, 0), size = new Vector2(250, 210) };
            var wImg = well.AddComponent<Image>();
            wImg.sprite = Resources.LoadSprite("ui/panel_inner"); wImg.type = ImageType.Sliced; wImg.raycastTarget = false;
            var boxes = new View("targets", target) { localPosition = new Vector3(0, 15, 0), size = new Vector2(250, 210) };
            for (int i = 0; i < 2; i++)
            {
                var box = new View("target" + i, boxes) { localPosition = new Vector3(TargetIconX, i == 0 ? TargetIconY0 : TargetIconY1, 0), size = new Vector2(78, 78) };
                var img = box.AddComponent<Image>();
                img.preserveAspect = true; img.raycastTarget = false;
                var num = Label(box, "num", "", 40, new Vector3(88, -2, 0), new Vector2(96, 56));
                num.color = UiKit.Brown; num.outlineWidth = 0;
                // The tick replaces the count when the target is done.
                var gou = new View("gou", box) { localPosition = new Vector3(88, 0, 0), size = new Vector2(56, 56) };
                var gImg = gou.AddComponent<Image>();
                gImg.sprite = Resources.LoadSprite("ui/icon_check"); gImg.preserveAspect = true; gImg.raycastTarget = false;
                gou.SetActive(false);
                gc.m_targetBox[i] = img;
                gc.m_targeText[i] = num;
            }

            var movesBg = new View("movesBg", target) { localPosition = new Vector3(0, -160, 0), size = new Vector2(190, 136) };
            var mImg = movesBg.AddComponent<Image>();
            mImg.sprite = Resources.LoadSprite("ui/panel_inner"); mImg.type = ImageType.Sliced; mImg.raycastTarget = false;
            var movesTitle = Label(movesBg, "movesTitle", "Moves", 26, new Vector3(0, 40, 0), new Vector2(170, 34));
            movesTitle.color = UiKit.Brown;
            LoadText.Attach(movesTitle.view, "moves");
            var moves = Label(movesBg, "moves", "", 66, new Vector3(0, -14, 0), new Vector2(170, 78));
            moves.outlineWidth = 3; moves.outlineColor = new Color4(0.62f, 0.3f, 0.08f, 1);
            moves.color = Color4.Hex("#FFD24A");

            gc.m_targetBg = target;
            gc.m_lvText = lv;
            gc.m_moveText = moves;
        }

        /// <summary>The booster panel below the target panel: four booster slots and the hidden video booster.</summary>
        static void BuildToolPanel(View root, GameControl gc)
        {
            var tools = new View("tools", root) { anchor = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), localPosition = new Vector3(-320, -280, 0), size = new Vector2(300, 110) };
            var toolImg = tools.AddComponent<Image>();
            toolImg.sprite = Resources.LoadSprite("ui/panel_inner"); toolImg.type = ImageType.Sliced; toolImg.raycastTarget = false;
            // The booster buttons arrive with the boosters; until then each slot shows its tool greyed.
            var icons = new[] { "ui/icon_hammer", "ui/icon_star", "ui/icon_clock", "ui/icon_diamond" };
            for (int i = 0; i < icons.Length; i++)
            {
                var slot = new View("tool" + i, tools) { localPosition = new Vector3(-108 + i * 72, 4, 0), size = new Vector2(64, 64) };
                var sImg = slot.AddComponent<Image>();
                sImg.sprite = Resources.LoadSprite("ui/btn_round_blue"); sImg.raycastTarget = false;
                sImg.color = new Color4(0.85f, 0.85f, 0.9f, 1);
                var icon = new View("icon", slot) { size = new Vector2(38, 38), localPosition = new Vector3(0, 2, 0) };
                var iImg = icon.AddComponent<Image>();
                iImg.sprite = Resources.LoadSprite(icons[i]); iImg.preserveAspect = true; iImg.raycastTarget = false;
            }
            var video = new View("videoTool", root) { anchor = new Vector2(0, 0.5f), localPosition = new Vector3(345, -280, 0), size = new Vector2(84, 84) };
            var vImg = video.AddComponent<Image>();
            vImg.sprite = Resources.LoadSprite("ui/btn_round_green");
            var vIcon = new View("icon", video) { size = new Vector2(50, 50), localPosition = new Vector3(0, 3, 0) };
            var viImg = vIcon.AddComponent<Image>();
            viImg.sprite = Resources.LoadSprite("ui/icon_video"); viImg.preserveAspect = true; viImg.raycastTarget = false;
            video.AddComponent<Button>();
            video.SetActive(false);

            gc.m_toolBg = tools;
            gc.m_videoTool = video;
        }

        /// <summary>The energy meter on the right edge: an upright bar that fills from the bottom, the fly it releases on top.</summary>
        static void BuildEnergyMeter(View root, GameControl gc)
        {
            var meter = new View("energy", root) { anchor = new Vector2(1, 0.5f), localPosition = new Vector3(-46, -30, 0), size = new Vector2(64, 460) };
            // The bar is drawn lying down and turned upright, so its left end is the bottom.
            var bar = new View("bar", meter) { localRotation = 90, size = new Vector2(420, 40) };
            var bImg = bar.AddComponent<Image>();
            bImg.sprite = Resources.LoadSprite("ui/bar_bg"); bImg.type = ImageType.Sliced; bImg.raycastTarget = false;
            var fill = new View("fill", bar) { stretch = true };
            var fImg = fill.AddComponent<Image>();
            fImg.sprite = Resources.LoadSprite("ui/bar_fill");
            fImg.type = ImageType.Filled; fImg.fillMethod = FillMethod.Horizontal; fImg.fillAmount = 0; fImg.raycastTarget = false;
            var fly = new View("fly", meter) { localPosition = new Vector3(0, 236, 0), size = new Vector2(72, 72) };
            var glow = new View("glow", fly) { size = new Vector2(120, 120) };
            var glImg = glow.AddComponent<Image>();
            glImg.sprite = Resources.LoadSprite("ui/glow"); glImg.raycastTarget = false; glImg.color = new Color4(1, 1, 1, 0.8f);
            var flyImg = fly.AddComponent<Image>();
            flyImg.sprite = Resources.LoadSprite("m3game/box/box_fly"); flyImg.preserveAspect = true; flyImg.raycastTarget = false;
            gc.m_energyImage = fImg;
            gc.m_timeFlyObj = fly;
        }

        /// <summary>The five-moves-left banner, tucked above the top edge until the warning slides it down.</summary>
        static void BuildFiveMovesBanner(View root, GameControl gc)
        {
            var banner = new View("5left", root) { anchor = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 1), localPosition = new Vector3(BoardCentre.X, 115, 0), size = new Vector2(460, 100) };
            var img = banner.AddComponent<Image>();
            img.sprite = Resources.LoadSprite("ui/ribbon"); img.type = ImageType.Sliced; img.raycastTarget = false;
            var t = Label(banner, "text", "5 Moves Left!", 40, new Vector3(0, 6, 0), new Vector2(300, 56));
            t.outlineColor = new Color4(0.55f, 0.16f, 0.2f, 1);
            LoadText.Attach(t.view, "five_moves_left");
            gc.m_5MoveLeft = banner;
        }

        /// <summary>An invisible full-screen button over everything: during the bonus phase a tap anywhere skips it.</summary>
        static void BuildSkipPanel(View root, GameControl gc)
        {
            var skip = new View("skip", root) { stretch = true };
            var img = skip.AddComponent<Image>();
            img.color = new Color4(1, 1, 1, 0);
            skip.AddComponent<Button>();
            skip.SetActive(false);
            gc.m_skipPanel = skip;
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
            // Levels before the meter's first level show no meter: it would never move.
            view.Find("energy")?.SetActive(Global.curLevel >= GameControl.EnergyLevel);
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
            // New tiles wait above the board before they fall in: the tile layer shows only the
            // board (with room for a tile's pop at the edge).
            control.view.size = new Vector2(w * GameControl.CellSize + 32, h * GameControl.CellSize + 32);
            if (control.GetComponent<RectMask>() == null) control.AddComponent<RectMask>();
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
