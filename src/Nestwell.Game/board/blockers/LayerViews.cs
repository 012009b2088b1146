using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>Shared making and unmaking of the small blocker views (one picture each).</summary>
    static class BlockerView
    {
        /// <summary>A view at a board point holding one picture child "texture".</summary>
        public static (View view, Image image) Make(string name, View parent, Vector3 localPosition)
        {
            var v = new View(name, parent) { localPosition = localPosition, size = new Vector2(80, 80) };
            var pic = new View("texture", v) { size = new Vector2(80, 80) };
            var img = pic.AddComponent<Image>();
            img.raycastTarget = false;
            return (v, img);
        }

        /// <summary>The numbered sprites key1..keyN.</summary>
        public static Sprite[] Set(string key, int count)
        {
            var s = new Sprite[count];
            for (int i = 0; i < count; i++) s[i] = Resources.LoadSprite(key + (i + 1));
            return s;
        }

        /// <summary>Picture i of a set, the last one for deeper levels than the set draws.</summary>
        public static Sprite Pick(Sprite[] set, int level) => set[Math.Clamp(level, 1, set.Length) - 1];

        /// <summary>A removed blocker shrinks away; the caller has already emptied its array entry.</summary>
        public static void Shrink(View v, float time = 0.1f)
        {
            if (v == null || v.destroyed) return;
            v.TweenScale(0f, time).OnComplete(v.Destroy);
        }

        /// <summary>A pop on a layer lost: up to scale over upTime, back to 1 over downTime.</summary>
        public static void Pop(View v, float scale, float upTime, float downTime)
        {
            Tween.Kill(v);
            v.localScale = Vector3.One;
            Tween.Sequence(v).Append(v.TweenScale(scale, upTime)).Append(v.TweenScale(1f, downTime));
        }
    }

    /// <summary>A cage over a cell's tile: the tile matches but cannot move or fall until the bars go.</summary>
    public sealed class Cage : Behaviour
    {
        public int m_type;
        public int m_level;
        public int m_kind;
        public int m_row, m_col;
        public Image m_texture;
        public Sprite[] cageSp;

        /// <summary>Builds the view of one cage under a layer at a cell centre.</summary>
        public static Cage Create(View parent, Vector3 localPosition)
        {
            var (v, img) = BlockerView.Make("cage", parent, localPosition);
            var o = v.AddComponent<Cage>();
            o.m_texture = img;
            o.cageSp = BlockerView.Set("m3game/box/cage", 3);
            return o;
        }

        public void Init(int type, int level)
        {
            m_type = type;
            m_level = level;
            SetLevel();
        }

        public void SetLevel()
        {
            if (m_type == 1 && m_level > 0) m_texture.sprite = BlockerView.Pick(cageSp, m_level);
        }
    }

    /// <summary>A bubble blocker over a cell: the tile under it is held still until it pops.</summary>
    public sealed class PaoPao : Behaviour
    {
        public int m_type;
        public int m_level;
        public int m_kind;
        public int m_row, m_col;
        public Image m_texture;
        public Sprite[] paoSp;

        public static PaoPao Create(View parent, Vector3 localPosition)
        {
            var (v, img) = BlockerView.Make("paopao", parent, localPosition);
            var o = v.AddComponent<PaoPao>();
            o.m_texture = img;
            o.paoSp = BlockerView.Set("m3game/box/paopao", 3);
            return o;
        }

        public void Init(int type, int level)
        {
            m_type = type;
            m_level = level;
            SetLevel();
        }

        public void SetLevel()
        {
            if (m_type == 1 && m_level > 0) m_texture.sprite = BlockerView.Pick(paoSp, m_level);
        }
    }

    /// <summary>A sand floor under a cell's tile (type 1), or the spread-sand picture (type 2).</summary>
    public sealed class Floor : Behaviour
    {
        public int m_type;
        public int m_level;
        public int m_kind;
        public int m_row, m_col;
        public Image m_texture;
        public Sprite[] sandSp;

        public static Floor Create(View parent, Vector3 localPosition)
        {
            var (v, img) = BlockerView.Make("floor", parent, localPosition);
            var o = v.AddComponent<Floor>();
            o.m_texture = img;
            o.sandSp = BlockerView.Set("m3game/box/sand", 3);
            return o;
        }

        public void Init(int type, int level)
        {
            m_type = type;
            m_level = level;
            if (type == 2)
            {
                m_texture.sprite = Resources.LoadSprite("m3game/box/SPREAD_SAND");
                m_texture.SetNativeSize();
            }
            else SetLevel();
        }

        public void SetLevel()
        {
            if (m_type == 1 && m_level > 0) m_texture.sprite = BlockerView.Pick(sandSp, m_level);
        }
    }
}
