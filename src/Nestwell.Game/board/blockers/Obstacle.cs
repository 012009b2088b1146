using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// An obstacle or machine standing in a cell instead of a tile. Its kind says what it is
    /// (0 carton or lamp, 1 a 2x2 obstacle, 2 bread machine, 3 toy box, 5 ice machine, 6 jewelry
    /// box, 7 colour carton, 8 flowerpot); a 2x2 one is entered in all four of its cells.
    /// </summary>
    public class Obstacle : Behaviour
    {
        public const int KindBox = 0, KindBig = 1, KindBread = 2, KindToyBox = 3, KindIceMachine = 5,
            KindJewelry = 6, KindColorCarton = 7, KindFlowerpot = 8;
        /// <summary>Level files list gift boxes among the obstacles under this kind; the game makes them tiles (<see cref="BaseBox.KindGiftBox"/>).</summary>
        public const int FileKindGiftBox = 4;
        /// <summary>Types of a plain obstacle (kind 0).</summary>
        public const int TypeCarton = 1, TypeLamp = 2;

        public int m_type;
        /// <summary>Layers left (the bubble machine: its fill, 0..2).</summary>
        public int m_level;
        public int m_kind;
        /// <summary>A 2x2 obstacle may take a hit; a jewelry box was hit this turn.</summary>
        public bool m_can;
        /// <summary>The anchor cell (the upper-left cell of a 2x2 obstacle).</summary>
        public int m_row, m_col;
        public Image m_texture;

        /// <summary>Builds the view of a plain obstacle (kind 0) at a cell centre.</summary>
        public static Obstacle Create(View parent, Vector3 localPosition) => Create(parent, localPosition, KindBox);

        /// <summary>Builds the view of an obstacle of the given kind at its anchor cell's centre; kind 1 spans four cells.</summary>
        public static Obstacle Create(View parent, Vector3 localPosition, int kind)
        {
            var (v, img) = BlockerView.Make("obstacle", parent, localPosition);
            Obstacle o;
            if (kind == KindBig)
            {
                // The picture covers the anchor and the cells to its right and below.
                v.size = new Vector2(160, 160);
                img.view.size = v.size;
                img.view.localPosition = new Vector3(40, -40, 0);
                o = v.AddComponent<BigObstacle>();
            }
            else o = v.AddComponent<Obstacle>();
            o.m_kind = kind;
            o.m_texture = img;
            return o;
        }

        /// <summary>A carton (type 1) or a lamp (type 2) of the given layers.</summary>
        public void Init(int type, int level)
        {
            m_type = type;
            m_level = level;
            SetLevel();
        }

        public void InitBreadMachine() => Show("m3game/box/BreadMachine");
        public void InitToyBox(int level) { m_level = level; SetLevel(); }
        public void InitIceMachine() => Show("m3game/box/ice_machine");
        /// <summary>A jewelry box; m_kind is given again by its caller (6).</summary>
        public void InitJewelry(int level, int kind)
        {
            m_kind = kind;
            m_level = level;
            m_can = false;
            SetLevel();
        }
        public void InitColorCorton(int colour, int level) { m_type = colour; m_level = level; SetLevel(); }
        public void InitFlowerpot(int level) { m_type = 1; m_level = level; SetLevel(); }

        /// <summary>The picture of the current level, at native size.</summary>
        public void SetLevel()
        {
            if (m_level <= 0) return;
            switch (m_kind)
            {
                case KindBox: Show(m_type == TypeLamp ? "m3game/box/deng" + m_level : "m3game/box/carton" + m_level); break;
                case KindToyBox: Show("m3game/box/Toybox" + m_level); break;
                case KindJewelry: Show("m3game/box/JEWELRY" + m_level); break;
                case KindColorCarton: Show("m3game/box/wood/carton_" + m_type + "_" + m_level); break;
                case KindFlowerpot: Show("m3game/box/SHELL" + m_level); break;
            }
        }

        /// <summary>The current level's picture with a pop to scale and back.</summary>
        public void SetLevel(float scale, float upTime, float downTime)
        {
            SetLevel();
            BlockerView.Pop(m_texture.view, scale, upTime, downTime);
        }

        protected void Show(string key)
        {
            m_texture.sprite = Resources.LoadSprite(key);
            m_texture.SetNativeSize();
        }
    }

    /// <summary>
    /// A 2x2 obstacle: a cake (type 1) losing one of its eight pieces per hit, a cloth rack
    /// (type 2) dropping one of its five cloths, or a bubble machine (type 3) that fills up and
    /// blows bubbles onto tiles. It takes at most one hit per clear-and-refill cycle (m_can).
    /// </summary>
    public class BigObstacle : Obstacle
    {
        public const int TypeCake = 1, TypeCloth = 2, TypeBubbleMachine = 3;
        const int CakePieces = 8;

        /// <summary>The piece views: the cake's eight slices or the rack's five cloths.</summary>
        public View[] m_cakeObject = Array.Empty<View>();
        /// <summary>The cloth colours still on the rack, in hanging order.</summary>
        public List<int> m_clothTypes = new List<int>();
        /// <summary>The cloth a colour match asked for this pass; 0 none.</summary>
        public int m_clearType;
        /// <summary>The cloth that fell last (the flying piece shows it).</summary>
        public int m_collectType = 1;

        /// <summary>A cake of level pieces: the plate, and the last level of its eight slices.</summary>
        public void InitPoint(int x, int y, int level)
        {
            m_type = TypeCake;
            m_level = level;
            m_can = true;
            Show("m3game/box/cake_plate");
            m_cakeObject = Pieces("m3game/box/cake_piece", 0, CakePieces);
            for (int i = 0; i < CakePieces; i++) m_cakeObject[i].SetActive(i > CakePieces - 1 - level);
        }

        /// <summary>A cloth rack holding the five cloths 1..5.</summary>
        public void InitCloth(int x, int y)
        {
            m_type = TypeCloth;
            m_clothTypes = new List<int> { 1, 2, 3, 4, 5 };
            m_level = 5;
            m_can = true;
            Show("m3game/big_obstacle2");
            m_cakeObject = Pieces("m3game/box/cloth_hang", 1, 5);
        }

        /// <summary>An empty bubble machine.</summary>
        public void InitBubbleMachine(int x, int y)
        {
            m_type = TypeBubbleMachine;
            m_level = 0;
            m_can = true;
            // The machine's picture is its fill: haimpp1 empty .. haimpp3 nearly full.
            Show("m3game/box/haimpp1");
        }

        /// <summary>Hides the cake slice of index i (0..7).</summary>
        public void HidePiece(int i)
        {
            if (i >= 0 && i < m_cakeObject.Length) m_cakeObject[i].SetActive(false);
        }

        /// <summary>
        /// The rack drops a cloth: the colour a match asked for, else the last one left. It is
        /// remembered for the flying piece and its picture leaves the rack.
        /// </summary>
        public void SetCloth()
        {
            int cloth = m_clearType > 0 && m_clothTypes.Contains(m_clearType) ? m_clearType
                : m_clothTypes.Count > 0 ? m_clothTypes[m_clothTypes.Count - 1] : 0;
            m_clearType = 0;
            if (cloth == 0) return;
            m_collectType = cloth;
            m_clothTypes.Remove(cloth);
            HidePiece(cloth - 1);
        }

        /// <summary>Whether a match of colour t next to the rack takes a cloth (it must still hang there).</summary>
        public bool ClothWants(int t) => m_clothTypes.Contains(t);

        /// <summary>The machine's fill picture haimpp1..3 with a squash.</summary>
        public void ShowBubbleFill(int picture, bool squash)
        {
            Show("m3game/box/haimpp" + picture);
            if (squash) BlockerView.Pop(m_texture.view, 0.95f, 0.1f, 0.1f);
        }

        // Piece pictures laid over the whole 2x2 picture, key + first .. key + (first + count - 1).
        View[] Pieces(string key, int first, int count)
        {
            var list = new View[count];
            for (int i = 0; i < count; i++)
            {
                var p = new View("piece" + i, m_texture.view) { size = m_texture.view.size };
                var img = p.AddComponent<Image>();
                img.raycastTarget = false;
                img.sprite = Resources.LoadSprite(key + (first + i));
                img.SetNativeSize();
                list[i] = p;
            }
            return list;
        }
    }
}
