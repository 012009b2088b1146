using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The board controller of one level: the per-cell state every board helper works on, the
    /// colour bag new tiles draw from, and the eight helpers. One per game screen; the running one
    /// is published in <see cref="gameControl"/>.
    ///
    /// A cell is (r, c): r the column from the left (0..Row_InMap-1), c the row from the bottom
    /// (0..Col_InMap-1). Every per-cell array is [r][c] and 11 x 11.
    ///
    /// Building a board by hand (tests, tools): <c>GameControl.CreateBoard(parentView, width, height)</c>
    /// gives a controller with its layers, arrays sized, helpers created and published, and no level
    /// loaded; put tiles with <c>CreateBox(r, c)</c> + an initialiser and set ChessBoard_Arr as needed.
    /// The game screen instead calls <c>StartLevel()</c>, which reads the level file (see
    /// GameControl.Setup.cs).
    /// </summary>
    public sealed partial class GameControl : Behaviour
    {
        /// <summary>The controller of the running level.</summary>
        public static GameControl gameControl { get => _running.Value; set => _running.Value = value; }
        static readonly PerCore<GameControl> _running = new PerCore<GameControl>();

        public const int MaxSize = 11;
        public const float CellSize = 80f;

        // Cell status (Status_Arr).
        public const int _Disabled_ = 0;
        public const int _Available_ = 1;
        public const int _Build_Special_ = 2;
        public const int _Prepare_To_Clear_ = 3;
        public const int __Create_Fly_Clear = 4;
        public const int __Create_Row_Clear_ = 5;
        public const int __Create_Col_Clear_ = 6;
        public const int __Create_Area_Clear_ = 7;
        public const int __Create_Color_Row_Clear_ = 8;
        public const int __Create_Color_Col_Clear_ = 9;
        public const int __Create_Qiu_Clear_ = 10;
        // Cell values (ChessBoard_Arr), not statuses.
        public const int __Can_Fill_ = -1;
        public const int __Can_Create_ = -2;
        public const int __Not_Fill_Create_ = -3;

        // Board geometry: columns and rows.
        public int Row_InMap;
        public int Col_InMap;

        // Per-cell arrays, [r][c].
        public readonly int[][] ChessBoard_Arr = Grid<int>();
        public readonly BaseBox[][] Box_Arr = Grid<BaseBox>();
        public readonly int[][] ElementType_Arr = Grid<int>();
        public readonly int[][] Status_Arr = Grid<int>();
        public readonly int[][] ObsStatus_Arr = Grid<int>();
        public readonly Obstacle[][] Obstacle_Arr = Grid<Obstacle>();
        public readonly Cage[][] Cage_Arr = Grid<Cage>();
        public readonly PaoPao[][] PaoPao_Arr = Grid<PaoPao>();
        public readonly Floor[][] Floor_Arr = Grid<Floor>();
        public readonly bool[][] GrassBg_Arr = Grid<bool>();
        public readonly bool[][] GrassSp_Arr = Grid<bool>();
        public readonly bool[][] OilBg_Arr = Grid<bool>();
        public readonly int[][] Tp_Up_Arr = Grid<int>();
        public readonly int[][] Tp_Down_Arr = Grid<int>();
        public readonly int[][] NutEnd_Arr = Grid<int>();
        public readonly int[][] FlySearch_Arr = Grid<int>();
        public readonly int[][] Guide_Arr = Grid<int>();
        /// <summary>Entry p is the cell (r, c) of the teleport exit with pair number p.</summary>
        public Vector2[] Tp_Down_Vec_Arr = new Vector2[20];

        // Colour bag.
        public List<Creator> m_creators = new List<Creator>();
        public readonly List<int> m_showList = new List<int>();
        public readonly List<int> elementSet = new List<int>();

        // Helpers.
        public GameMatch gameMatch;
        public GameDown gameDown;
        public GameClear gameClear;
        public GameDoObj gameDoObj;
        public GameAction gameAction;
        public GameFinish gameFinish;
        public GameTool gameTool;
        public GameGuide gameGuide;

        // Controller state.
        public bool ControlTouch;
        public int m_moveNum;
        public int m_combo = 1;
        public int m_fillNum;
        public float m_clearTime = -1;
        public int m_flyCount;
        public float m_superTime;
        public bool fillDownEnd = true;
        public bool fillWaiting;
        public bool doingColor;
        public int m_curNutNums, m_existNutNums, m_remainNutNums;
        public bool isExtendOil;
        public int m_energy;
        public bool m_energyFull, m_energyFull2;
        public int m_coinNum;
        public int ShowTipTime;
        public int m_toolIndex = -1;
        public int m_clickToolIndex;
        public int comtrolfuhuoNum;
        public bool ispay15step;
        public bool GuideSwitch;
        public float m_winScale = 0.95f;
        public float m_touchScale = 1f;
        // Targets: kinds to collect, how many targets, how many of each are still wanted.
        public List<Target> m_collectTargets = new List<Target>();
        public int m_targetNum;
        public int[] m_targetCounts = new int[2];
        public int[] m_targetCounts2 = new int[2];

        /// <summary>The level being played (null on a board built by hand).</summary>
        public MapData mapData;

        // Layers and panels of the screen (assigned by the game screen or by CreateBoard).
        public View m_boardLayer;   // cell touch targets
        public View objLayer;       // obstacles, cages, bubble blockers
        public View m_actionRoot;   // effects
        public MapGround mapGround; // border art
        public MapGround m_grassLayer;
        public View m_cellLayer;    // cell backgrounds
        public View m_targetBg, m_toolBg, m_skipPanel, m_5MoveLeft, m_videoTool, m_timeFlyObj, objEdit;
        public Text m_moveText, m_lvText;
        public Image m_energyImage;

        static T[][] Grid<T>()
        {
            var a = new T[MaxSize][];
            for (int i = 0; i < MaxSize; i++) a[i] = new T[MaxSize];
            return a;
        }

        public GameControl()
        {
            for (int r = 0; r < MaxSize; r++)
                for (int c = 0; c < MaxSize; c++)
                    Status_Arr[r][c] = _Available_;
        }

        // ---- Geometry ----

        /// <summary>The centre of cell (r, c) in board units.</summary>
        public Vector3 GetPoint(int r, int c) =>
            new Vector3((r - Row_InMap / 2f) * CellSize + CellSize / 2, (c - Col_InMap / 2f) * CellSize + CellSize / 2, 0);

        /// <summary>The cell lies inside the board rectangle.</summary>
        public bool InBoard(int r, int c) => r >= 0 && r < Row_InMap && c >= 0 && c < Col_InMap;

        // ---- Colour bag ----

        /// <summary>Fills the bag: each creator's colour, weight x 3 times, in creator order.</summary>
        public void SetShowList()
        {
            foreach (var cr in m_creators)
                for (int i = 0; i < cr.v * 3; i++) m_showList.Add(cr.k);
        }

        /// <summary>Draws a colour from the bag (filling it first when it is empty or down to one colour).</summary>
        public int GetBoxType()
        {
            // A bag down to one colour would drop that colour into the refilled cells, where it
            // matches, comes back to the bag and drops again for ever; it is topped up instead.
            if (m_showList.Count == 0 || OneColourLeft()) SetShowList();
            // A level without creators has nothing to draw; plain colour 1 keeps the board playable.
            if (m_showList.Count == 0) return 1;
            int t = m_showList[Nestwell.Engine.Rng.Range(0, m_showList.Count)];
            m_showList.Remove(t);
            return t;
        }

        bool OneColourLeft()
        {
            for (int i = 1; i < m_showList.Count; i++)
                if (m_showList[i] != m_showList[0]) return false;
            // A level with a single colour has nothing better to offer.
            return m_creators.Count > 1;
        }

        /// <summary>Puts a colour back into the bag; types of 0 or less are ignored.</summary>
        public void RecoverBoxType(int type)
        {
            if (type > 0) m_showList.Add(type);
        }

        // ---- Tiles ----

        /// <summary>A fresh tile view (the tile template) under the controller at a board position.</summary>
        public BaseBox NewBox(Vector3 localPosition) => BaseBox.Create(view, localPosition, this);

        /// <summary>A fresh tile at the centre of cell (r, c), entered in Box_Arr; the caller initialises it.</summary>
        public BaseBox CreateBox(int r, int c)
        {
            var box = NewBox(GetPoint(r, c));
            box.m_row = r; box.m_col = c;
            Box_Arr[r][c] = box;
            return box;
        }

        /// <summary>Sets every cell's status and blocker status back to idle.</summary>
        public void ResetStatus()
        {
            for (int r = 0; r < MaxSize; r++)
                for (int c = 0; c < MaxSize; c++)
                {
                    Status_Arr[r][c] = _Available_;
                    ObsStatus_Arr[r][c] = _Available_;
                }
        }

        // The move loop lives in clear/GameControl.Clear.cs; moves, energy and hints in
        // moves/GameControl.Moves.cs.

        // ---- Building a board by hand ----

        /// <summary>
        /// A controller on a new board view under parent, with its layers, a board of width x height
        /// playable cells, helpers created and published in gameControl, and no level loaded.
        /// </summary>
        public static GameControl CreateBoard(View parent, int width, int height)
        {
            var layers = BoardLayers.Create(parent);
            var gc = layers.control;
            gc.SetSize(width, height);
            gc.CreateHelpers();
            gameControl = gc;
            return gc;
        }

        /// <summary>Sets the board size (at most 11 x 11).</summary>
        public void SetSize(int width, int height)
        {
            if (width < 1 || width > MaxSize || height < 1 || height > MaxSize)
                throw new ArgumentOutOfRangeException(nameof(width), $"board {width} x {height} is outside 1..{MaxSize}");
            Row_InMap = width;
            Col_InMap = height;
        }

        public void CreateHelpers()
        {
            gameMatch = new GameMatch(this);
            gameDown = new GameDown(this);
            gameClear = new GameClear(this);
            gameDoObj = new GameDoObj(this);
            gameAction = new GameAction(this);
            gameFinish = new GameFinish(this);
            gameTool = new GameTool(this);
            gameGuide = new GameGuide(this);
        }

        protected override void OnDestroy()
        {
            // Every running tween goes, not only the board's: the screen takes its effects with it.
            Tween.KillAll();
            EventMgr.Instance.RemoveEventListener(EventType.ON_GET_REWARD, OnGetReward);
            if (gameControl == this) gameControl = null;
        }

        void OnGetReward(object info) => gameTool?.BuyCallBack(info);
    }
}
