using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The views of the specials in motion: the fly's paper plane and the energy flyer, both with
    /// a trail of sparkles, the ring that marks where a flying piece will land, and the colour
    /// clear's vortex and trails. They animate themselves; whoever creates one removes it.
    /// </summary>
    public static class SpecialViews
    {
        static readonly Color4 SkyBlue = new Color4(0.75f, 0.9f, 1f, 1);
        static readonly Color4 Gold = new Color4(1f, 0.85f, 0.35f, 1);

        [Prefab(GameClear.FlyPiece)]
        static View FlyPiece() => Flyer("flyBox", GameClear.FlyPiece, 64, 110, new Color4(0.8f, 0.92f, 1f, 0.55f), 26, SkyBlue, 0.35f);

        [Prefab(GameClear.EnergyPiece)]
        static View EnergyPiece() => Flyer("flyBox2", GameClear.EnergyPiece, 72, 130, new Color4(1f, 0.9f, 0.5f, 0.7f), 30, Gold, 0.45f);

        /// <summary>A flying piece: its picture (sprite key = template path) on a glow, leaving sparkles behind.</summary>
        static View Flyer(string name, string picture, float size, float glowSize, Color4 glowTint, float puffSize, Color4 puffTint, float puffLife)
        {
            var v = new View(name);
            TargetViews.Child(v, "glow", "ui/glow", glowSize, glowTint);
            TargetViews.Child(v, "plane", picture, size, Color4.White);
            v.AddComponent<TrailPuffs>().Set("ui/sparkle", puffSize, puffTint, puffLife);
            return v;
        }

        [Prefab(GameClear.SelectRing)]
        static View SelectRing()
        {
            var v = new View("quan");
            var ring = TargetViews.Child(v, "ring", GameClear.SelectRing, 96, Color4.White);
            v.AddComponent<RingPulse>().ring = ring.view;
            // It locks on: it arrives large and tightens onto the cell.
            ring.view.localScale = new Vector3(1.8f, 1.8f, 1);
            ring.view.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
            ring.color = new Color4(1, 1, 1, 0);
            ring.TweenFade(1f, 0.2f);
            return v;
        }

        [Prefab(GameClear.ColorAnim)]
        static View ColorVortexView()
        {
            var v = new View("color");
            var glow = TargetViews.Child(v, "glow", "ui/glow", 260, new Color4(0.9f, 0.75f, 1f, 0.8f));
            var swirl = TargetViews.Child(v, "swirl", GameClear.ColorAnim, 180, Color4.White);
            var orb = TargetViews.Child(v, "orb", "m3game/box/box_color", 76, Color4.White);
            var anim = v.AddComponent<ColorVortex>();
            anim.glow = glow; anim.swirl = swirl; anim.orb = orb;
            swirl.view.localScale = new Vector3(0.2f, 0.2f, 1);
            swirl.view.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
            glow.view.localScale = new Vector3(0.3f, 0.3f, 1);
            glow.view.TweenScale(1f, 0.3f);
            return v;
        }

        [Prefab(GameClear.ColorTrail)]
        static View ColorTrailView()
        {
            var v = new View("trail");
            // The comet's head is at the view's position; its tail trails behind (to the left).
            var comet = TargetViews.Child(v, "comet", GameClear.ColorTrail, 140, Color4.White);
            comet.view.size = new Vector2(140, 44);
            comet.view.localPosition = new Vector3(-46, 0, 0);
            v.AddComponent<TrailPuffs>().Set("ui/sparkle", 22, Color4.White, 0.3f, rainbow: true);
            return v;
        }
    }

    /// <summary>
    /// The state of a skeletal-style effect animation: which named animation runs on track 0 and
    /// whether it loops. Effects that react to a change override <see cref="OnAnimation"/>.
    /// </summary>
    public class EffectAnimation : Behaviour
    {
        public const string Idle = "idle", Over = "over";
        public string current = Idle;
        public bool loop = true;

        public void SetAnimation(int track, string name, bool loop)
        {
            current = name;
            this.loop = loop;
            OnAnimation(name);
        }

        protected virtual void OnAnimation(string name) { }
    }

    /// <summary>The colour clear's vortex: it spins while the trails run and bursts open on "over".</summary>
    public sealed class ColorVortex : EffectAnimation
    {
        public Image glow, swirl, orb;
        float _t;

        protected override void Update()
        {
            _t += Time.deltaTime;
            if (current != Idle) return;
            swirl.view.localRotation -= 300 * Time.deltaTime;
            float pulse = 1 + 0.08f * MathF.Sin(_t * 14);
            orb.view.localScale = new Vector3(pulse, pulse, 1);
        }

        protected override void OnAnimation(string name)
        {
            if (name != Over) return;
            swirl.view.TweenScale(1.7f, 0.2f);
            swirl.TweenFade(0f, 0.2f);
            glow.view.TweenScale(1.5f, 0.2f);
            glow.TweenFade(0f, 0.2f);
            orb.view.TweenScale(0f, 0.2f).SetEase(Ease.InBack);
        }
    }

    /// <summary>The landing ring breathes and turns slowly while it waits for its piece.</summary>
    public sealed class RingPulse : Behaviour
    {
        public View ring;
        float _t;

        protected override void Update()
        {
            _t += Time.deltaTime;
            if (_t < 0.3f || ring == null) return;
            float s = 1 + 0.07f * MathF.Sin((_t - 0.3f) * 9);
            ring.localScale = new Vector3(s, s, 1);
            ring.localRotation += 40 * Time.deltaTime;
        }
    }

    /// <summary>
    /// A trail behind a moving effect: while it moves it drops a sparkle where it passes, beside
    /// it in its parent and just behind it; each sparkle fades and shrinks on its own, so the trail
    /// melts away after the effect has landed.
    /// </summary>
    public sealed class TrailPuffs : Behaviour
    {
        const float Interval = 0.025f;

        string _sprite = "ui/sparkle";
        float _size = 24, _life = 0.35f;
        Color4 _tint = Color4.White;
        bool _rainbow;
        int _dropped;
        float _since = Interval;
        Vector3 _last;

        public TrailPuffs Set(string sprite, float size, Color4 tint, float life, bool rainbow = false)
        {
            _sprite = sprite; _size = size; _tint = tint; _life = life; _rainbow = rainbow;
            return this;
        }

        protected override void Start() => _last = view.localPosition;

        protected override void Update()
        {
            var parent = view.parent;
            if (parent == null) return;
            // Nobody looks at a headless bot's board.
            var gc = GameControl.gameControl;
            if (gc?.gameAction != null && !gc.gameAction.showEffects) return;
            _since += Time.deltaTime;
            var here = view.localPosition;
            bool moved = (here - _last).LengthSquared() > 1;
            _last = here;
            // Only a moving effect leaves a trail, and a piece shrunk to nothing leaves none.
            if (!moved || _since < Interval || MathF.Abs(view.localScale.X) < 0.05f) return;
            _since = 0;
            var v = new View("puff", parent) { size = new Vector2(_size, _size), localPosition = here, localRotation = _dropped * 37 };
            var img = v.AddComponent<Image>();
            img.sprite = Resources.LoadSprite(_sprite);
            img.preserveAspect = true; img.raycastTarget = false;
            img.color = _rainbow ? TargetViews.TileTints[_dropped % TargetViews.TileTints.Length] : _tint;
            v.SetSiblingIndex(view.GetSiblingIndex());
            var fade = v.AddComponent<FadingPuff>();
            fade.image = img; fade.life = _life;
            _dropped++;
        }
    }

    /// <summary>One sparkle of a trail: it fades and shrinks over its life, then goes.</summary>
    public sealed class FadingPuff : Behaviour
    {
        public Image image;
        public float life = 0.35f;
        float _age;

        protected override void Update()
        {
            _age += Time.deltaTime;
            float k = 1 - _age / life;
            if (k <= 0) { view.Destroy(); return; }
            var c = image.color;
            image.color = new Color4(c.r, c.g, c.b, k);
            float s = 0.3f + 0.7f * k;
            view.localScale = new Vector3(s, s, 1);
        }
    }
}
