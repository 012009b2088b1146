using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The start of a level: fitting the board to the screen and building it from its level file.</summary>
    public sealed partial class GameControl
    {
        const float WideAspect = 1.7791667f;

        /// <summary>The game screen starts the level when its controller starts; a board built by hand does not.</summary>
        public bool startLevelOnStart;

        /// <summary>Called when the level file is refused, with the reason (the game screen leaves).</summary>
        public Action<string> onLevelRefused;

        /// <summary>The screen's background (scaled to the screen's shape at level start).</summary>
        public View m_bg;

        protected override void Start()
        {
            if (startLevelOnStart) StartLevel();
        }

        /// <summary>
        /// Starts the level: fit, current level from the save, helpers, flags, then the board from
        /// "maps/map" + level. A missing or invalid level file is refused with one log line and
        /// onLevelRefused; returns whether the level was built.
        /// </summary>
        public bool StartLevel()
        {
            // (The loading cover is hidden here once the scene flow provides it.)
            FitToScreen();
            Global.curLevel = SaveManager.Instance.GetWalletData().gameLevel;
            CreateHelpers();
            ControlTouch = false;
            gameControl = this;
            fillDownEnd = true;
            fillWaiting = true;
            doingColor = false;
            Global.backtoMain = true;

            var map = LoadLevel(Global.curLevel, out var reason);
            if (map == null)
            {
                Log.Error("level " + Global.curLevel + " refused: " + reason);
                onLevelRefused?.Invoke(reason);
                return false;
            }
            InitMap(map);

            EventMgr.Instance.AddEventListener(EventType.ON_GET_REWARD, OnGetReward);
            InvokeRepeating(OnTimer, 1f, 1f);
            AnalyticsService.StartLevel(Global.curLevel);
            // (The season-pass medal comes with its own work.)
            ScaleBackground();
            if (objEdit != null) objEdit.SetActive(Global.isDebug || TestMode.active);
            return true;
        }

        /// <summary>Reads and checks the level file; null with the reason when it cannot be played.</summary>
        public static MapData LoadLevel(int level, out string reason)
        {
            var path = "maps/map" + level;
            // A designer's saved version comes before the shipped one.
            var designed = DesignerLevels.Read(level);
            if (designed != null) return ParseLevel(DesignerLevels.PathOf(level), designed, out reason);
            var text = Resources.LoadText(path);
            if (text == null) { reason = "no level file " + path; return null; }
            return ParseLevel(path, text.text, out reason);
        }

        /// <summary>Parses a level text; null with the reason when it is not a level the board can build.</summary>
        public static MapData ParseLevel(string path, string json, out string reason)
        {
            try
            {
                reason = null;
                return MapData.Parse(json);
            }
            catch (LevelFileException e)
            {
                reason = path + ": " + e.Message;
                return null;
            }
        }

        /// <summary>Scales the board to the screen: wider than 16:9 shrinks it so it keeps the full height.</summary>
        public void FitToScreen()
        {
            ScaleForScreen();
            FadeIn(view);
            FadeIn(mapGround?.view);
            FadeIn(objLayer);
            FadeIn(m_grassLayer?.view);
            // Only x slides: the screen's layout owns y (and may change it when the window does).
            if (m_toolBg != null) Tween.Sequence(m_toolBg).AppendInterval(0.3f).Append(m_toolBg.TweenLocalMoveX(0, 0.5f));
            if (m_targetBg != null) Tween.Sequence(m_targetBg).AppendInterval(0.3f).Append(m_targetBg.TweenLocalMoveX(5, 0.5f));
        }

        /// <summary>The wide-screen scale of the board layers and the side panels (and of
        /// m_winScale); again whenever the window changes shape.</summary>
        public void ScaleForScreen()
        {
            m_winScale = 0.95f;
            float aspect = (float)Screen.width / Screen.height;
            float s = 1f;
            if (aspect > WideAspect)
            {
                s = Screen.height * 1280f * 0.95f / (Screen.width * 720f);
                m_winScale = s;
            }
            var scale = new Vector3(s, s, 1);
            foreach (var v in new[] { view, m_cellLayer, mapGround?.view, objLayer, m_actionRoot, m_grassLayer?.view, m_targetBg, m_toolBg, m_boardLayer })
                if (v != null) v.localScale = scale;
            m_touchScale = 720f / Screen.height;
        }

        static void FadeIn(View v)
        {
            if (v == null) return;
            var g = v.GetComponent<CanvasGroup>() ?? v.AddComponent<CanvasGroup>();
            g.alpha = 0;
            g.TweenFade(1f, 0.5f);
        }

        void ScaleBackground()
        {
            if (m_bg == null) return;
            float w = Screen.width, h = Screen.height;
            var target = w / h > WideAspect ? new Vector3(1, w * 720 / (h * 1280), 1) : new Vector3(h * 1280 / (w * 720), 1, 1);
            m_bg.TweenScale(target, 1f);
        }

        /// <summary>Builds the board of a level, in the order the pieces depend on each other.</summary>
        public void InitMap(MapData map)
        {
            mapData = map;
            m_creators = map.creators;
            SetShowList();
            m_moveNum = map.move;
            SetMove();
            if (m_lvText != null) m_lvText.text = "lv " + Global.curLevel;
            SetSize(map.width, map.height);
            CreateTpHole(map);
            CreateGround(map);
            CreateGrassBg(map);
            CreateFloor(map);
            CreateObstacle(map);
            CreateBoxes(map);
            CreateKong(map);
            for (int r = 0; r < Row_InMap; r++)
                for (int c = 0; c < Col_InMap; c++)
                    ChessBoard_Arr[r][c] = map.Cell(r, c);
            ChooseColors();
            CreateFillTiles();
            CreateCage(map);
            CreatePaoPao(map);
            CreateRubber(map);
            CreateIce(map);
            InitBoard();
            InitTarget(map.targets);
            // An oil target counts the oil the board starts with, jam pots included.
            gameDoObj.DoOil();
        }

        void CreateTpHole(MapData map)
        {
            Tp_Down_Vec_Arr = new Vector2[20];
            foreach (var e in map.objTp)
            {
                var p = GetPoint(e.x, e.y);
                if (e.type == 2)
                {
                    // The exit hangs below its cell, outside the tile layer's window.
                    Decoration("m3game/hole/duck_end", objLayer ?? view, p - new Vector3(0, 50, 0));
                    NutEnd_Arr[e.x][e.y] = 1;
                }
                else if (e.type == 1)
                {
                    Decoration("m3game/hole/tp_up", view, p);
                    Tp_Down_Arr[e.x][e.y] = e.level;
                    Tp_Down_Vec_Arr[e.level] = new Vector2(e.x, e.y);
                }
                else if (e.type == 0)
                {
                    Decoration("m3game/hole/tp_down", view, p);
                    Tp_Up_Arr[e.x][e.y] = e.level;
                }
            }
        }

        /// <summary>A view resource when there is one, otherwise a picture of the same key.</summary>
        static View Decoration(string key, View parent, Vector3 localPosition)
        {
            View v;
            if (Resources.HasPrefab(key)) v = Resources.Instantiate(key, parent);
            else
            {
                v = new View(key.Substring(key.LastIndexOf('/') + 1), parent);
                var img = v.AddComponent<Image>();
                img.raycastTarget = false;
                img.sprite = Resources.LoadSprite(key);
                img.SetNativeSize();
            }
            v.localPosition = localPosition;
            return v;
        }

        void CreateGround(MapData map)
        {
            if (mapGround == null) return;
            int w = map.width, h = map.height;
            // A file without border art gets the border its grid implies.
            var ground = map.groundData ?? GroundTiling.ForBoard(map);
            var table = new int[w + 1][];
            for (int cx = 0; cx <= w; cx++)
            {
                table[cx] = new int[h + 1];
                for (int cy = 0; cy <= h; cy++) table[cx][cy] = ground[map.GroundIndex(cx, cy)];
            }
            mapGround.setData(w, h, table);
        }

        void CreateGrassBg(MapData map)
        {
            m_grassLayer?.InitGrassData(map.width, map.height);
            foreach (var e in map.objGrass)
            {
                GrassBg_Arr[e.x][e.y] = true;
                GrassSp_Arr[e.x][e.y] = true;
            }
            if (map.objGrass.Count > 0) m_grassLayer?.JihuoBorad(map.width, map.height, GrassBg_Arr);
        }

        void CreateFloor(MapData map)
        {
            foreach (var e in map.objFloor)
            {
                if (e.type == 1)
                {
                    // Sand lies under the tiles: it hangs from the tiles' own view, made before any tile.
                    var f = Floor.Create(view, GetPoint(e.x, e.y));
                    f.m_row = e.x; f.m_col = e.y;
                    f.Init(1, e.level);
                    Floor_Arr[e.x][e.y] = f;
                }
                else OilBg_Arr[e.x][e.y] = true;
            }
        }

        void CreateObstacle(MapData map)
        {
            foreach (var e in map.objObstacles)
            {
                if (e.kind == Obstacle.FileKindGiftBox)
                {
                    // A gift box is a tile, not an obstacle.
                    CreateBox(e.x, e.y).InitGiftBox(e.x, e.y, e.level);
                    continue;
                }
                int kind = e.kind >= 1 && e.kind <= 8 ? e.kind : 0;
                var o = Obstacle.Create(objLayer, GetPoint(e.x, e.y), kind);
                o.m_row = e.x; o.m_col = e.y;
                InitObstacle(o, e);
                Obstacle_Arr[e.x][e.y] = o;
                if (kind == Obstacle.KindBig)
                {
                    Obstacle_Arr[e.x + 1][e.y] = o;
                    Obstacle_Arr[e.x][e.y - 1] = o;
                    Obstacle_Arr[e.x + 1][e.y - 1] = o;
                }
                else if (kind == Obstacle.KindToyBox)
                {
                    m_curNutNums++;
                    m_existNutNums++;
                }
            }
        }

        static void InitObstacle(Obstacle o, ObjElement e)
        {
            switch (o.m_kind)
            {
                case Obstacle.KindBig:
                    var big = (BigObstacle)o;
                    if (e.type == BigObstacle.TypeCloth) big.InitCloth(e.x, e.y);
                    else if (e.type == BigObstacle.TypeBubbleMachine) big.InitBubbleMachine(e.x, e.y);
                    else big.InitPoint(e.x, e.y, e.level);
                    break;
                case Obstacle.KindBread: o.InitBreadMachine(); break;
                case Obstacle.KindToyBox: o.InitToyBox(e.level); break;
                case Obstacle.KindIceMachine: o.InitIceMachine(); break;
                case Obstacle.KindJewelry: o.InitJewelry(e.level, Obstacle.KindJewelry); break;
                case Obstacle.KindColorCarton: o.InitColorCorton(e.type, e.level); break;
                case Obstacle.KindFlowerpot: o.InitFlowerpot(e.level); break;
                default: o.Init(e.type, e.level); break;
            }
        }

        void CreateBoxes(MapData map)
        {
            foreach (var e in map.objBoxes)
            {
                var box = CreateBox(e.x, e.y);
                switch (e.kind)
                {
                    case BaseBox.KindPlain: box.InitType(e.x, e.y, e.type, e.level); break;
                    case BaseBox.KindBall: box.InitQiu(e.x, e.y); break;
                    case BaseBox.KindJelly: box.InitJelly(e.x, e.y, e.level); break;
                    case BaseBox.KindSoup: box.InitSoup(e.x, e.y); break;
                    case BaseBox.KindGrassBag: box.InitGrassBag(e.x, e.y, e.level); break;
                    case BaseBox.KindTimeBomb: box.InitTimeBomb(e.x, e.y, e.type); break;
                    case BaseBox.KindDuck:
                        box.InitDuck(e.x, e.y, e.type);
                        m_curNutNums++;
                        m_existNutNums++;
                        break;
                    case BaseBox.KindStone: box.InitStone(e.x, e.y, e.type, e.level); break;
                    case BaseBox.KindJamPot: box.InitGuojiang(e.x, e.y, e.level); break;
                    default: box.InitRandom(e.x, e.y); break;
                }
            }
        }

        void CreateKong(MapData map)
        {
            foreach (var e in map.objIce)
                if (e.kind == 1) Status_Arr[e.x][e.y] = _Disabled_;
        }

        /// <summary>The colours of the cells still to fill, chosen so the board starts without a match.</summary>
        void ChooseColors()
        {
            for (int c = 0; c < Col_InMap; c++)
                for (int r = 0; r < Row_InMap; r++)
                {
                    if (ChessBoard_Arr[r][c] < 0 || Obstacle_Arr[r][c] != null) ElementType_Arr[r][c] = -1;
                    else if (Box_Arr[r][c] != null) ElementType_Arr[r][c] = Box_Arr[r][c].m_type;
                    else ElementType_Arr[r][c] = 0;
                }
            InitialFill.Choose(ElementType_Arr, Row_InMap, Col_InMap, m_showList, elementSet);
        }

        void CreateFillTiles()
        {
            for (int c = 0; c < Col_InMap; c++)
                for (int r = 0; r < Row_InMap; r++)
                {
                    if (ChessBoard_Arr[r][c] < 0 || Status_Arr[r][c] == _Disabled_) continue;
                    if (Obstacle_Arr[r][c] != null || Box_Arr[r][c] != null) continue;
                    // A level without any colour weights has no colour to offer: plain colour 1.
                    int t = ElementType_Arr[r][c] > 0 ? ElementType_Arr[r][c] : 1;
                    CreateBox(r, c).InitType(r, c, t, 0);
                }
        }

        void CreateCage(MapData map)
        {
            foreach (var e in map.objCage)
            {
                var o = Cage.Create(objLayer, GetPoint(e.x, e.y));
                o.m_row = e.x; o.m_col = e.y;
                o.Init(e.type, e.level);
                Cage_Arr[e.x][e.y] = o;
            }
        }

        void CreatePaoPao(MapData map)
        {
            foreach (var e in map.objPaoPao)
            {
                var o = PaoPao.Create(objLayer, GetPoint(e.x, e.y));
                o.m_row = e.x; o.m_col = e.y;
                o.Init(e.type, e.level);
                PaoPao_Arr[e.x][e.y] = o;
            }
        }

        void CreateRubber(MapData map)
        {
            foreach (var e in map.objRubber)
            {
                var box = Box_Arr[e.x][e.y];
                if (box == null) continue;
                if (e.kind == 1) box.SetBubble();
                else box.SetRubber(e.level);
            }
        }

        void CreateIce(MapData map)
        {
            foreach (var e in map.objIce)
            {
                var box = Box_Arr[e.x][e.y];
                if (box == null) continue;
                if (e.kind == 0) box.SetIce(e.level);
                else if (e.kind == 2) box.SetBubble();
            }
        }

        /// <summary>One touch target per cell of the rectangle, and the checkered background of the playable cells.</summary>
        void InitBoard()
        {
            for (int r = 0; r < Row_InMap; r++)
                for (int c = 0; c < Col_InMap; c++)
                {
                    var p = GetPoint(r, c);
                    if (m_cellLayer != null && ChessBoard_Arr[r][c] >= 0)
                    {
                        var bg = new View("cell" + r + "_" + c, m_cellLayer) { localPosition = p, size = new Vector2(CellSize, CellSize) };
                        var img = bg.AddComponent<Image>();
                        img.raycastTarget = false;
                        img.sprite = Resources.LoadSprite((r + c) % 2 == 0 ? "m3game/map/cell_dark" : "m3game/map/cell_light");
                    }
                    if (m_boardLayer == null) continue;
                    var cell = new View("gezi" + r + "_" + c, m_boardLayer) { localPosition = p, size = new Vector2(CellSize, CellSize) };
                    var b = cell.AddComponent<Board>();
                    b.row = r; b.col = c;
                }
        }
    }
}
