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
        /// <summary>Windows narrower than this (width / height) stack the panels above and below the board.</summary>
        public const float TallAspect = 1.1f;
        /// <summary>The panels' scale in a tall window: the board gets the room they leave.</summary>
        const float TallPanelScale = 0.85f;
        /// <summary>A board in a tall window may grow up to this scale.</summary>
        const float TallMaxBoardScale = 1.6f;
        public const string QuitLayerPath = "Prefabs/QuitLayer";

        /// <summary>The last scene before "game" (null until one was seen).</summary>
        public static string previousScene { get => _previousScene.Value; set => _previousScene.Value = value; }
        static readonly PerCore<string> _previousScene = new PerCore<string>();

        public GameControl control;
        public View boardRoot;
        /// <summary>The design scale given to the board after its size is known.</summary>
        public float boardScale = 1f;
        public bool refused;
        /// <summary>Points the side panels hang from: the target panel and the booster panel keep
        /// their slide positions relative to these, wherever the layout puts them.</summary>
        public View targetDock, toolDock;
        /// <summary>True while the window is tall and the panels sit above and below the board.</summary>
        public bool tallLayout;
        Vector2 _laidOutFor;
        View _quit;

        /// <summary>Registers the scene and keeps track of the scene a level was entered from.</summary>
        public static void Register(EngineCore core)
        {
            core.Scenes.Register(SceneName, Build);
            core.Scenes.sceneLoaded += s => { if (s.name != SceneName) previousScene = s.name; };
        }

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

            scn.targetDock = new View("targetDock", root) { anchor = new Vector2(0, 0.5f) };
            scn.toolDock = new View("toolDock", root) { anchor = new Vector2(0, 0.5f) };
            BuildTargetPanel(scn.targetDock, gc);
            BuildToolPanel(scn.toolDock, gc);
            BuildEnergyMeter(root, gc);
            BuildFiveMovesBanner(root, gc);
            gc.m_toolPanel = ToolPanelCtrl.Build(root);
            BuildSkipPanel(root, gc);
            gc.onLevelRefused = reason => scn.Refuse();
            // In designer mode (and in a test play) the test panel's edit button is the level's way to the editor.
            gc.objEdit = TestMode.AddTo(root)?.editBtn.view;
            var gear = Resources.Instantiate(Setting.PrefabPath, root);
            gear.GetComponent<Setting>().isGaming = true;
            gear.SetSiblingIndex(Setting.RestingSiblingIndex);
            SettingMusic.AddTo(scene);
            // The level opens from behind the cover the last scene left with.
            Loading.Reveal(root);
        }

        static View BuildBackground(View root)
        {
            var bg = new View("bg", root) { stretch = true };
            var bgImg = bg.AddComponent<Image>();
            // One stretched gradient picture, rasterised at the size it shows: no steps, no seams.
            bgImg.sprite = Resources.LoadSprite("m3game/map/sky");
            bgImg.raycastTarget = false;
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
            // Brown on cream reads without an outline; one would fill in the strokes of 手数 or 步数.
            movesTitle.outlineWidth = 0;
            LoadText.Attach(movesTitle.view, "moves");
            var moves = Label(movesBg, "moves", "", 66, new Vector3(0, -14, 0), new Vector2(170, 78));
            moves.outlineWidth = 3; moves.outlineColor = new Color4(0.62f, 0.3f, 0.08f, 1);
            moves.color = Color4.Hex("#FFD24A");

            gc.m_targetBg = target;
            gc.m_lvText = lv;
            gc.m_moveText = moves;
        }

        /// <summary>The booster panel below the target panel: the four in-level booster buttons and the hidden video booster.</summary>
        static void BuildToolPanel(View root, GameControl gc)
        {
            var tools = new View("tools", root) { anchor = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), localPosition = new Vector3(-320, -280, 0), size = new Vector2(300, 110) };
            var toolImg = tools.AddComponent<Image>();
            toolImg.sprite = Resources.LoadSprite("ui/panel_inner"); toolImg.type = ImageType.Sliced; toolImg.raycastTarget = false;
            var buttons = new Button[4];
            for (int i = 0; i < 4; i++)
            {
                int index = i;
                var slot = new View("tool" + i, tools) { localPosition = new Vector3(-108 + i * 72, 4, 0), size = new Vector2(66, 66) };
                var sImg = slot.AddComponent<Image>();
                sImg.sprite = Resources.LoadSprite("ui/btn_round_blue");
                var icon = new View("icon", slot) { size = new Vector2(50, 50), localPosition = new Vector3(0, 3, 0) };
                var iImg = icon.AddComponent<Image>();
                iImg.sprite = Resources.LoadSprite("reward/tool" + (i + 4)); iImg.preserveAspect = true; iImg.raycastTarget = false;
                var numBg = new View("numBg", slot) { localPosition = new Vector3(24, -22, 0), size = new Vector2(34, 34) };
                var nImg = numBg.AddComponent<Image>();
                nImg.sprite = Resources.LoadSprite(gc.addSp[1]); nImg.raycastTarget = false;
                var num = Label(numBg, "Text", "", 20, Vector3.Zero, new Vector2(60, 30));
                num.outlineColor = new Color4(0.5f, 0.1f, 0.1f, 1);
                var suo = new View("suo", slot) { size = new Vector2(40, 40), localPosition = new Vector3(0, 2, 0) };
                var lImg = suo.AddComponent<Image>();
                lImg.sprite = Resources.LoadSprite("ui/icon_lock"); lImg.preserveAspect = true; lImg.raycastTarget = false;
                suo.SetActive(false);
                var button = slot.AddComponent<Button>();
                button.onClick.AddListener(() => GameControl.gameControl?.OnToolClick(index));
                buttons[i] = button;
            }
            gc.toolBtns = buttons;
            var video = new View("videoTool", root) { anchor = new Vector2(0, 0.5f), localPosition = new Vector3(345, -280, 0), size = new Vector2(84, 84) };
            var vImg = video.AddComponent<Image>();
            vImg.sprite = Resources.LoadSprite("ui/btn_round_green");
            var vIcon = new View("icon", video) { size = new Vector2(50, 50), localPosition = new Vector3(0, 3, 0) };
            var viImg = vIcon.AddComponent<Image>();
            viImg.sprite = Resources.LoadSprite("ui/icon_video"); viImg.preserveAspect = true; viImg.raycastTarget = false;
            video.AddComponent<Button>();
            video.AddComponent<VideoTool>();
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
            Layout();
        }

        protected override void Update()
        {
            // The window may be resized (or made fullscreen) in the middle of a level.
            if (!refused && control != null && control.Row_InMap > 0 && EngineCore.Require().CanvasSize != _laidOutFor) Layout();
            // Back on the board asks whether to leave the level, once that question exists; not
            // once the level has ended (its own screens answer back then).
            var finish = control?.gameFinish;
            bool ended = finish != null && (finish.isShow || finish.isWin);
            if (Keys.BackPressed && !refused && !ended && (_quit == null || _quit.destroyed) && EngineCore.Require().Resources.HasPrefab(QuitLayerPath))
            {
                // The gear's buttons fold away first, as its own quit button does.
                view.Find("Setting")?.GetComponent<Setting>()?.CloseIfOpen();
                _quit = Resources.Instantiate(QuitLayerPath, view);
            }
        }

        /// <summary>
        /// Places the board, the side panels, the energy meter and the banner for the window's shape.
        /// Landscape keeps the 1280 x 720 composition, shrunk to the height on wider screens (the
        /// board and panels already carry the wide-screen scale) and centred, so the panels stay
        /// beside the board. A tall window puts the target panel and the meter above the board and
        /// the boosters below it, and gives the board the width it then has.
        /// </summary>
        public void Layout()
        {
            var canvas = EngineCore.Require().CanvasSize;
            _laidOutFor = canvas;
            float w = canvas.X, h = canvas.Y;
            var meter = view.Find("energy");
            var banner = control.m_5MoveLeft;
            var video = control.m_videoTool;
            var target = control.m_targetBg;
            var tools = control.m_toolBg;
            tallLayout = w / h < TallAspect;
            control.ScaleForScreen();
            FitBoard(control.Row_InMap, control.Col_InMap);
            if (!tallLayout)
            {
                float k = Math.Min(1f, h / 720f);
                ArrangeTargetPanel(target, false);
                boardRoot.localPosition = BoardCentre * k;
                targetDock.localPosition = new Vector3(w / 2 - 640 * k, 0, 0);
                toolDock.localPosition = targetDock.localPosition;
                SetY(target, 40 * k);
                SetY(tools, -280 * k);
                if (video != null) { video.localPosition = new Vector3(345 * k, -280 * k, 0); video.localScale = new Vector3(k, k, 1); }
                if (meter != null)
                {
                    meter.anchor = new Vector2(0.5f, 0.5f);
                    meter.localPosition = new Vector3((640 - 46) * k, -30 * k, 0);
                    meter.localScale = new Vector3(k, k, 1);
                }
                if (banner != null) { SetX(banner, BoardCentre.X * k); banner.localScale = new Vector3(k, k, 1); }
                return;
            }

            const float p = TallPanelScale, margin = 24;
            ArrangeTargetPanel(target, true);
            float top = h / 2 - margin, bottom = -h / 2 + margin;
            // The boosters keep their full size: they are pressed, not read.
            const float t = 1f;
            if (target != null) target.localScale = new Vector3(p, p, 1);
            if (tools != null) tools.localScale = new Vector3(t, t, 1);
            // The target panel across the top, the meter in the upper right.
            float targetH = (target?.size.Y ?? 500) * p + 44 * p;     // the ribbon stands above the panel
            float targetY = top - targetH / 2 - 20 * p;
            targetDock.localPosition = new Vector3(w / 2 - (target?.size.X ?? 590) * p / 2 - 5, 0, 0);
            SetY(target, targetY);
            if (meter != null)
            {
                // As tall as the target panel beside it (with the fly on top), so it stays clear of the board.
                float m = targetH / 540f;
                meter.anchor = new Vector2(0.5f, 0.5f);
                meter.localScale = new Vector3(m, m, 1);
                // Midway between the panel and the picture's side, off the corner where the gear sits.
                float panelRight = target != null ? target.LocalToWorld(new Vector2(target.rect.xMax, 0)).X : 0;
                float x = Math.Min((panelRight + w / 2) / 2, w / 2 - margin - 70 * m);
                meter.localPosition = new Vector3(x, targetY - 10 * m, 0);
            }
            // Boosters centred under the board.
            float toolsH = (tools?.size.Y ?? 110) * t;
            float toolsY = bottom + toolsH / 2;
            toolDock.localPosition = new Vector3(w / 2 - (tools?.size.X ?? 300) * t / 2, 0, 0);
            SetY(tools, toolsY);
            if (video != null)
            {
                video.localScale = new Vector3(t, t, 1);
                video.localPosition = new Vector3(((tools?.size.X ?? 300) + 50) * t, toolsY, 0);
            }
            // The board fills the band between.
            // Below the board stays room for the bonus phase's "tap to skip" line above the boosters.
            float bandTop = top - targetH - 16, bandBottom = bottom + toolsH + 64;
            float bw = (control.Row_InMap + 1) * GameControl.CellSize, bh = (control.Col_InMap + 1) * GameControl.CellSize;
            boardScale = Math.Min(TallMaxBoardScale, Math.Min((w - 2 * margin) / bw, (bandTop - bandBottom) / bh));
            boardRoot.localScale = new Vector3(boardScale, boardScale, 1);
            boardRoot.localPosition = new Vector3(0, (bandTop + bandBottom) / 2, 0);
            if (banner != null) { SetX(banner, 0); banner.localScale = Vector3.One; }
        }

        /// <summary>Where the target panel's parts sit: upright beside the board, or lying across the top of a tall window.</summary>
        static readonly (string part, Vector2 upright, Vector2 across)[] TargetPanelParts =
        {
            ("ribbon", new Vector2(0, 232), new Vector2(0, 132)),
            ("well", new Vector2(0, 40), new Vector2(-120, -20)),
            ("targets", new Vector2(0, 15), new Vector2(-120, -45)),
            ("movesBg", new Vector2(0, -160), new Vector2(160, -20)),
        };

        static void ArrangeTargetPanel(View target, bool across)
        {
            if (target == null) return;
            target.size = across ? new Vector2(590, 300) : new Vector2(290, 500);
            foreach (var (part, upright, acrossAt) in TargetPanelParts)
            {
                var v = target.Find(part);
                if (v != null) v.localPosition = new Vector3(across ? acrossAt : upright, 0);
            }
        }

        static void SetY(View v, float y) { if (v != null) v.localPosition = new Vector3(v.localPosition.X, y, 0); }
        static void SetX(View v, float x) { if (v != null) v.localPosition = new Vector3(x, v.localPosition.Y, 0); }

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
