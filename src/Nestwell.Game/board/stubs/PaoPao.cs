using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>A bubble blocker over a cell. Placeholder until its behaviour is built: it holds its numbers and shows its picture.</summary>
    public sealed class PaoPao : Behaviour
    {
        public int m_type;
        public int m_level;
        public int m_kind;
        public int m_row, m_col;
        public Image m_texture;

        /// <summary>Builds the view of one paopao under a layer at a cell centre.</summary>
        public static PaoPao Create(View parent, Vector3 localPosition)
        {
            var v = new View("paopao", parent) { localPosition = localPosition, size = new Vector2(80, 80) };
            var pic = new View("texture", v) { size = new Vector2(80, 80) };
            var img = pic.AddComponent<Image>();
            img.raycastTarget = false;
            var o = v.AddComponent<PaoPao>();
            o.m_texture = img;
            return o;
        }

        public void Init(int type, int level)
        {
            m_type = type;
            m_level = level;
            m_texture.sprite = Resources.LoadSprite("m3game/box/paopao" + level);
        }
    }
}
