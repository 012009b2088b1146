using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The moves of an effect's parts (a glow swelling, sparkles flying out, turning, shrinking,
    /// fading), played by one tween with the timing, easing and start values that a tween per part
    /// would give. A cascade shows dozens of bursts at once, and their thirty-odd tweens each were
    /// most of its frames' work.
    /// </summary>
    public sealed class BurstMotion
    {
        enum Kind : byte { MoveBy, TurnBy, ScaleTo, FadeTo }

        struct Part
        {
            public View view;
            public Image image;
            public Kind kind;
            public Ease ease;
            public bool started, done;
            public float delay, duration;
            // The change (moves, turns) or the end value (scale, fade), then from and to once started.
            public Vector3 given, from, to;
        }

        readonly View _owner;
        Part[] _parts;
        int _count;
        float _length;

        /// <summary>Motion for the parts of the effect view <paramref name="owner"/>; it ends with that view.</summary>
        public BurstMotion(View owner, int capacity = 8)
        {
            _owner = owner;
            _parts = new Part[Math.Max(1, capacity)];
        }

        public BurstMotion MoveBy(View v, Vector3 change, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
            Add(new Part { view = v, kind = Kind.MoveBy, given = change, duration = duration, delay = delay, ease = ease });

        public BurstMotion TurnBy(View v, float degrees, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
            Add(new Part { view = v, kind = Kind.TurnBy, given = new Vector3(degrees, 0, 0), duration = duration, delay = delay, ease = ease });

        public BurstMotion ScaleTo(View v, float scale, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
            Add(new Part { view = v, kind = Kind.ScaleTo, given = new Vector3(scale, scale, scale), duration = duration, delay = delay, ease = ease });

        public BurstMotion FadeTo(Image image, float alpha, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
            Add(new Part { view = image.view, image = image, kind = Kind.FadeTo, given = new Vector3(alpha, 0, 0), duration = duration, delay = delay, ease = ease });

        BurstMotion Add(Part p)
        {
            if (_count == _parts.Length) Array.Resize(ref _parts, _count * 2);
            _parts[_count++] = p;
            _length = Math.Max(_length, p.delay + p.duration);
            return this;
        }

        sealed class Playback { public bool asOne; }

        /// <summary>
        /// Makes this game play each motion as one tween: the window's game, where every frame is
        /// drawn. A headless game (the bot, tests) keeps a tween per part: fast-forward stops at
        /// every tween's start and end, and its frame counts are compared from one build to the next.
        /// </summary>
        public static void PlayAsOneIn(EngineCore core) => core.Services.Get<Playback>().asOne = true;

        static bool PlaysAsOne =>
            EngineCore.Current is { } core && core.Services.Get<Playback>().asOne && !core.Tweens.inBetweenUnseen;

        /// <summary>Starts the motion now, as the parts' own tweens would start if made here.</summary>
        public void Play()
        {
            if (!PlaysAsOne) { PlayPartsApart(); return; }
            Tween.To(static () => 0f, Show, _length, _length, _owner).SetEase(Ease.Linear).SetRecyclable();
        }

        void PlayPartsApart()
        {
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref _parts[i];
                Tweener t = p.kind switch
                {
                    Kind.MoveBy => p.view.TweenMoveBy(p.given, p.duration),
                    Kind.TurnBy => p.view.TweenRotateBy(p.given.X, p.duration),
                    Kind.ScaleTo => p.view.TweenScale(p.given.X, p.duration),
                    _ => p.image.TweenFade(p.given.X, p.duration),
                };
                if (p.ease != Ease.OutQuad) t.SetEase(p.ease);
                if (p.delay > 0) t.SetDelay(p.delay);
                t.SetRecyclable();
            }
        }

        /// <summary>Shows every part t seconds in.</summary>
        void Show(float t)
        {
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref _parts[i];
                if (p.done || t + 1e-6f < p.delay || p.view.destroyed) continue;
                if (!p.started)
                {
                    // Read when the part starts, after its delay, as a tween reads its start value.
                    p.started = true;
                    p.from = Read(ref p);
                    p.to = p.kind == Kind.MoveBy || p.kind == Kind.TurnBy ? p.from + p.given : p.given;
                }
                float u = p.duration <= 0 ? 1 : (t - p.delay) / p.duration;
                if (u >= 1 - 1e-6f) { p.done = true; Write(ref p, p.to); continue; }
                float f = Easing.Evaluate(p.ease, Math.Max(0, u));
                Write(ref p, p.from + (p.to - p.from) * f);
            }
        }

        static Vector3 Read(ref Part p) => p.kind switch
        {
            Kind.MoveBy => p.view.localPosition,
            Kind.TurnBy => new Vector3(p.view.localRotation, 0, 0),
            Kind.ScaleTo => p.view.localScale,
            _ => new Vector3(p.image.color.a, 0, 0),
        };

        static void Write(ref Part p, Vector3 v)
        {
            switch (p.kind)
            {
                case Kind.MoveBy: p.view.localPosition = v; break;
                case Kind.TurnBy: p.view.localRotation = v.X; break;
                case Kind.ScaleTo: p.view.localScale = v; break;
                default: p.image.color.a = v.X; break;
            }
        }
    }
}
