using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>An obstacle or machine in a cell; a 2x2 one is entered in all four of its cells. Placeholder until its behaviour is built: it holds its numbers and shows its picture.</summary>
    public class Obstacle : Behaviour
    {
        public int m_type;
        public int m_level;
        public int m_kind;
        public int m_row, m_col;
        public Image m_texture;
        public bool m_can = true;
        /// <summary>Builds the view of one obstacle under a layer at a cell centre.</summary>
        public static Obstacle Create(View parent, Vector3 localPosition) => Create(parent, localPosition, 0);

        /// <summary>Builds the view of an obstacle of the given kind; kind 1 (2x2) spans four cells.</summary>
        public static Obstacle Create(View parent, Vector3 localPosition, int kind)
        {
            var v = new View("obstacle", parent) { localPosition = localPosition, size = new Vector2(80, 80) };
            var pic = new View("texture", v) { size = new Vector2(80, 80) };
            var img = pic.AddComponent<Image>();
            img.raycastTarget = false;
            if (kind == 1)
            {
                v.size = new Vector2(160, 160);
                pic.size = v.size;
                pic.localPosition = new Vector3(40, -40, 0);
            }
            var o = kind == 1 ? v.AddComponent<BigObstacle>() : v.AddComponent<Obstacle>();
            o.m_kind = kind;
            o.m_texture = img;
            return o;
        }

        public void Init(int type, int level)
        {
            m_type = type;
            m_level = level;
            m_texture.sprite = Resources.LoadSprite(ObstacleSprite(m_kind, type, level));
        }
    
        static string ObstacleSprite(int kind, int type, int level)
        {
            switch (kind)
            {
                case 1: return type == 1 ? "m3game/box/cake_" + Math.Max(1, level) : "m3game/big_obstacle" + type;
                case 2: return "m3game/box/BreadMachine";
                case 3: return "m3game/box/Toybox" + level;
                case 5: return "m3game/box/IceMachine";
                case 6: return "m3game/box/JEWELRY" + level;
                case 7: return "m3game/box/carton" + level;
                case 8: return "m3game/box/flowerpot" + level;
                default: return type == 2 ? "m3game/box/deng" + level : "m3game/box/carton" + level;
            }
        }
    }

    /// <summary>A 2x2 obstacle; (m_row, m_col) is its upper-left cell. Placeholder like Obstacle.</summary>
    public class BigObstacle : Obstacle { }
}
