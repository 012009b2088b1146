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

        /// <summary>A removed blocker shrinks away; emptying its array entry is the caller's.</summary>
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

    /// <summary>
    /// A one-picture layer on a cell (cage, bubble blocker, sand floor): its type, its level that
    /// hits count down, and the pictures by level, shown while the type is 1.
    /// </summary>
    public abstract class LayerBlocker : Behaviour
    {
        public int m_type;
        public int m_level;
        public int m_kind;
        public int m_row, m_col;
        public Image m_texture;
        /// <summary>The pictures by level (1 first).</summary>
        public Sprite[] levelSprites;

        /// <summary>The view of one layer under a parent at a cell centre, with its numbered pictures.</summary>
        protected static T Make<T>(string name, View parent, Vector3 localPosition, string pictures) where T : LayerBlocker, new()
        {
            var (v, img) = BlockerView.Make(name, parent, localPosition);
            var o = v.AddComponent<T>();
            o.m_texture = img;
            o.levelSprites = BlockerView.Set(pictures, 3);
            return o;
        }

        public virtual void Init(int type, int level)
        {
            m_type = type;
            m_level = level;
            SetLevel();
        }

        public void SetLevel()
        {
            if (m_type == 1 && m_level > 0) m_texture.sprite = BlockerView.Pick(levelSprites, m_level);
        }
    }

    /// <summary>A cage over a cell's tile: the tile matches but cannot move or fall until the bars go.</summary>
    public sealed class Cage : LayerBlocker
    {
        public static Cage Create(View parent, Vector3 localPosition) => Make<Cage>("cage", parent, localPosition, "m3game/box/cage");
    }

    /// <summary>A bubble blocker over a cell: the tile under it is held still until it pops.</summary>
    public sealed class PaoPao : LayerBlocker
    {
        public static PaoPao Create(View parent, Vector3 localPosition) => Make<PaoPao>("paopao", parent, localPosition, "m3game/box/paopao");
    }

    /// <summary>A sand floor under a cell's tile (type 1), or the spread-sand picture (type 2).</summary>
    public sealed class Floor : LayerBlocker
    {
        public static Floor Create(View parent, Vector3 localPosition) => Make<Floor>("floor", parent, localPosition, "m3game/box/sand");

        public override void Init(int type, int level)
        {
            if (type != 2) { base.Init(type, level); return; }
            m_type = type;
            m_level = level;
            m_texture.sprite = Resources.LoadSprite("m3game/box/SPREAD_SAND");
            m_texture.SetNativeSize();
        }
    }
}
