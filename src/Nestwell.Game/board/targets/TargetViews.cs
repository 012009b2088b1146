/*
 * Builds the board's effect views in code, with one small method per resource path, tied to that
 * path by its Prefab attribute. Most of these methods only pick a name, tint and sizes and hand
 * them to a shared builder: Burst, Beam, Swing, Picture or Flash, whose layers mostly come from
 * Child. Burst queues its steps on one BurstMotion, while Beam and Swing start tweens directly.
 * Picture, Flash and the collect item have no motion of their own, so their creator must move or
 * fade them. Nothing is kept between calls except the tints and the table of sparkle names.
 */
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The board's effect views: small templates of sparkles, glows and pictures that animate
    /// themselves from the frame after they are made. Whoever creates one decides when it goes
    /// (AutoDestroy or its own tween). Colours are tints of the white-cored ui/sparkle and ui/glow.
    /// </summary>
    public static class TargetViews
    {
        /// <summary>
        /// GameControl.m_target_collect starts from this constant and the Prefab attribute on
        /// Collect uses it too, so changing it here moves both together.
        /// </summary>
        public const string CollectItem = "Prefabs/TargetCollect";

        static readonly Color4 Gold = new Color4(1f, 0.85f, 0.35f, 1);
        static readonly Color4 White = Color4.White;
        static readonly Color4 IceBlue = new Color4(0.7f, 0.92f, 1f, 1);
        static readonly Color4 Pink = new Color4(1f, 0.6f, 0.85f, 1);
        static readonly Color4 Green = new Color4(0.6f, 1f, 0.45f, 1);
        static readonly Color4 Brown = new Color4(0.75f, 0.5f, 0.3f, 1);
        static readonly Color4 Orange = new Color4(1f, 0.62f, 0.25f, 1);
        static readonly Color4 Violet = new Color4(0.78f, 0.6f, 1f, 1);

        /// <summary>The sparkle tint of each tile colour 1..6 (red, orange, yellow, green, blue, purple).</summary>
        public static readonly Color4[] TileTints =
        {
            new Color4(1f, 0.45f, 0.5f, 1), new Color4(1f, 0.65f, 0.3f, 1), new Color4(1f, 0.92f, 0.35f, 1),
            new Color4(0.55f, 0.95f, 0.45f, 1), new Color4(0.45f, 0.75f, 1f, 1), new Color4(0.8f, 0.55f, 1f, 1),
        };

        // ---- The flying item of a target ----

        [Prefab(CollectItem)]
        static View Collect()
        {
            // Only an empty 64 x 64 frame: no sprite is set and nothing moves, so the creator
            // supplies the target's picture and the flight.
            var v = new View("target_collect") { size = new Vector2(64, 64) };
            var img = v.AddComponent<Image>();
            img.preserveAspect = true; img.raycastTarget = false;
            return v;
        }

        // ---- Clears, specials and blockers ----

        [Prefab("m3game/effect/boxAction/element")] static View Element() => Burst("element", White, 7, 62, 120);
        [Prefab("m3game/effect/line/remove_3")] static View Line() => Beam("remove_3", Gold);
        /// <summary>
        /// The numbers are sparkle count, reach and glow size. Here 12 sparkles fly out, the even
        /// ones 170 units and the odd ones 119 (0.7 of it), while the glow grows from 108 to 360.
        /// </summary>
        [Prefab("m3game/effect/bomb/zhadna")] static View Bomb() => Burst("zhadna", Orange, 12, 170, 360);
        [Prefab("m3game/effect/bomb/dbzha")] static View DoubleBomb() => Burst("dbzha", Orange, 16, 300, 620);
        [Prefab("m3game/effect/colorLine/color_start")] static View ColorStart() => Burst("color_start", Violet, 10, 110, 260, "m3game/box/box_color");
        [Prefab("m3game/effect/colorLine/color_disapear")] static View ColorEnd() => Burst("color_disapear", Violet, 6, 60, 140);
        [Prefab("m3game/effect/dbcolor/doubleColor")] static View DoubleColor() => Burst("doubleColor", Violet, 18, 420, 900);
        [Prefab("m3game/effect/qiu/qiubomb")] static View BallBomb() => Burst("qiubomb", Pink, 8, 90, 200);
        [Prefab("m3game/effect/qiu/balloon")] static View Balloon() => Burst("balloon", Pink, 6, 70, 140, "m3game/box/box_qiu");
        [Prefab("m3game/effect/effects/frame")] static View Frame() => Burst("frame", new Color4(1f, 0.88f, 0.6f, 1), 6, 60, 130);
        [Prefab("m3game/effect/effects/ice")] static View Ice() => Burst("ice", IceBlue, 8, 66, 130);
        [Prefab("m3game/effect/effects/fengshan")] static View Fan() => Burst("fengshan", IceBlue, 6, 80, 150);
        [Prefab("m3game/effect/effects/box")] static View CartonBreak() => Burst("box", Brown, 8, 80, 150);
        [Prefab("m3game/effect/effects/light")] static View LampBreak() => Burst("light", Gold, 8, 80, 170);
        [Prefab("m3game/effect/effects/washingAni")] static View Washing() => Burst("washingAni", IceBlue, 10, 110, 220);
        [Prefab("m3game/effect/effects/cageAni")] static View CageBreak() => Burst("cageAni", new Color4(0.85f, 0.85f, 0.9f, 1), 8, 70, 140);
        [Prefab("m3game/effect/effects/transfer")] static View Transfer() => Burst("transfer", Gold, 10, 90, 200);
        [Prefab("m3game/effect/effects/rocket")] static View Build() => Burst("rocket", Gold, 10, 80, 210);
        [Prefab("m3game/effect/effects/ring")] static View Ring() => Burst("ring", White, 8, 90, 180);
        [Prefab("m3game/effect/fly/airSpark")] static View AirSpark() => Burst("airSpark", White, 6, 70, 130);
        [Prefab("m3game/effect/effects/bubble")] static View RubberPop() => Burst("bubble", IceBlue, 7, 70, 140);
        /// <summary>
        /// Reach and glow are a few units here, not tens or hundreds as in the neighbouring
        /// templates, and the same goes for the tick below. How large they appear depends on the
        /// scale they are shown at, so don't bring the numbers into line with the others without
        /// checking that.
        /// </summary>
        [Prefab("m3game/effect/effects/bombcol")] static View BombCol() => Burst("bombcol", Gold, 10, 2.2f, 4.5f);
        [Prefab("m3game/effect/effects/dagou")] static View Tick() => Burst("dagou", Green, 8, 0.9f, 1.6f, "ui/icon_check", 0.7f);
        [Prefab("m3game/effect/effects/coinAni")] static View Coin() => Picture("coinAni", "ui/icon_coin", 56);
        [Prefab("m3game/effect/effects/grassImage")] static View GrassFlash() => Flash("grassImage", "m3game/map/grass");
        /// <summary>
        /// The same picture InitTarget sets as the ground of an oil level, so the flash matches the
        /// oil it appears over; change both paths together.
        /// </summary>
        [Prefab("m3game/effect/effects/oilImage")] static View OilFlash() => Flash("oilImage", "m3game/map/oil");
        [Prefab("m3game/effect/num_guang")] static View MovesGlow() => Flash("num_guang", "ui/glow");
        [Prefab("m3game/effect/tool/hammer")] static View Hammer() => Swing("hammer", "ui/icon_hammer");
        [Prefab("m3game/effect/tool/cross")] static View Cross() => Burst("cross", Gold, 12, 200, 420);
        [Prefab("m3game/effect/tool/windmill")] static View Windmill() => Burst("windmill", White, 16, 360, 700);

        [Prefab("lizi/chocolate")] static View Chocolate() => Burst("chocolate", Brown, 8, 70, 140);
        [Prefab("lizi/giftBox 1")] static View GiftBox() => Burst("giftBox 1", Pink, 8, 80, 150);
        [Prefab("lizi/chick")] static View Chick() => Burst("chick", new Color4(1f, 0.95f, 0.4f, 1), 8, 80, 150);
        [Prefab("lizi/wood 1")] static View Wood() => Burst("wood 1", Brown, 8, 70, 140);
        [Prefab("lizi/iceBox")] static View IceBox() => Burst("iceBox", IceBlue, 8, 80, 150);
        [Prefab("lizi/po")] static View OilPop() => Burst("po", new Color4(0.55f, 0.45f, 0.6f, 1), 7, 60, 120);
        [Prefab("lizi/sockets")] static View Sockets() => Burst("sockets", Gold, 16, 320, 640);
        [Prefab("lizi/particle_coin")] static View CoinTrail() => Burst("particle_coin", Gold, 8, 40, 90, "ui/icon_video", 0.9f);

        /// <summary>
        /// The two star layers are added after Burst has started its motion and take no part in it.
        /// The glow and sparkles fade out within 0.55 s, but the stars stay visible until the
        /// creator fades them or removes the view.
        /// </summary>
        [Prefab("lizi/glow")]
        static View ArrivalGlow()
        {
            var v = Burst("glow", Gold, 10, 120, 240);
            // The glow carries two star layers that scale with it.
            Child(v, "starEmpty", "ui/sparkle", 120, new Color4(1, 1, 1, 0.6f));
            Child(v, "starFull", "ui/icon_star", 90, White);
            return v;
        }

        // ---- Builders ----

        /// <summary>A square, click-through, tinted picture kept to its aspect: what every effect template is made of.</summary>
        internal static Image Child(View parent, string name, string sprite, float size, Color4 tint)
        {
            // The view starts square; a caller that needs another shape sets the size afterwards,
            // as Beam does.
            var v = new View(name, parent) { size = new Vector2(size, size) };
            var img = v.AddComponent<Image>();
            // A null sprite is allowed and leaves the image with only its tint, which Beam uses
            // for its thin core.
            img.sprite = sprite != null ? Resources.LoadSprite(sprite) : null;
            img.preserveAspect = true; img.raycastTarget = false; img.color = tint;
            return img;
        }

        // Made once: a cascade makes a burst for every tile it clears.
        static readonly string[] SparkleNames = MakeSparkleNames(20);
        /// <summary>
        /// The names run from "sparkle0" to "sparkle" + (n - 1), so the index into the table is the
        /// sparkle's own number.
        /// </summary>
        static string[] MakeSparkleNames(int n)
        {
            var names = new string[n];
            for (int i = 0; i < n; i++) names[i] = "sparkle" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return names;
        }
        /// <summary>
        /// The table covers indices 0 to 19 and the largest burst here has 18 sparkles, so the
        /// names come from the table. A bigger burst still works, but builds a new string for each
        /// sparkle past the twentieth.
        /// </summary>
        static string SparkleName(int i) => i < SparkleNames.Length ? SparkleNames[i] : "sparkle" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// A glow that swells and fades, an optional picture that pops, and sparkles flying out on
        /// evenly spread directions (no random draw: effects must not move the board's random sequence).
        /// </summary>
        static View Burst(string name, Color4 tint, int sparkles, float radius, float glowSize, string picture = null, float pictureScale = 0.8f)
        {
            var v = new View(name);
            // The second argument follows the number of steps queued below: two for the glow, two
            // for the optional picture and four per sparkle. With 8 sparkles that is 36, of which
            // 34 are used when there is no picture. Keep it in step when adding or removing a
            // step.
            var motion = new BurstMotion(v, 4 + 4 * sparkles);
            var glow = Child(v, "glow", "ui/glow", glowSize, tint);
            glow.view.localScale = new Vector3(0.3f, 0.3f, 1);
            // The fade starts at 0.2 s, just before the swell ends at 0.25 s, and finishes at 0.55
            // s. Without a picture this is the last thing to end, so a creator that removes the
            // view sooner cuts the effect short.
            motion.ScaleTo(glow.view, 1f, 0.25f).FadeTo(glow, 0f, 0.35f, delay: 0.2f);
            if (picture != null)
            {
                var pic = Child(v, "pic", picture, glowSize * 0.45f, White);
                pic.view.localScale = new Vector3(0.2f, 0.2f, 1);
                // The picture holds until 0.5 s and is gone at 0.8 s, so a burst with a picture
                // needs about a quarter of a second longer than one without.
                motion.ScaleTo(pic.view, pictureScale, 0.25f, ease: Ease.OutBack).FadeTo(pic, 0f, 0.3f, delay: 0.5f);
            }
            float sparkle = glowSize * 0.22f;
            for (int i = 0; i < sparkles; i++)
            {
                // Odd sparkles are turned half a step further. With 8 sparkles the step is 45
                // degrees, giving 0, 67.5, 90, 157.5 and so on. A count of zero never reaches this
                // division, because the loop does not run.
                float a = (i + 0.5f * (i % 2)) * MathF.PI * 2 / sparkles;
                float reach = radius * (i % 2 == 0 ? 1f : 0.7f);
                // Every third sparkle is larger. For a glow of 120 the base is 26.4, giving about
                // 31.7 for i = 0, 3, 6 and 22.4 for the rest.
                var s = Child(v, SparkleName(i), "ui/sparkle", sparkle * (i % 3 == 0 ? 1.2f : 0.85f), tint);
                motion.MoveBy(s.view, new Vector3(MathF.Cos(a) * reach, MathF.Sin(a) * reach, 0), 0.45f)
                      .TurnBy(s.view, i % 2 == 0 ? 120 : -120, 0.5f)
                      .ScaleTo(s.view, 0.3f, 0.5f, ease: Ease.InQuad)
                      .FadeTo(s, 0f, 0.25f, delay: 0.25f);
            }
            // Comes last, once the steps of the glow, the picture and all the sparkles have been
            // queued.
            motion.Play();
            return v;
        }

        /// <summary>A line clear: a long bright streak along x that thins out, with sparkles riding both ways.</summary>
        static View Beam(string name, Color4 tint)
        {
            var v = new View(name);
            var streak = Child(v, "streak", "ui/glow", 1, tint);
            // Child keeps pictures to their aspect; that must be off here, or the square glow
            // would not stretch to 1600 x 90.
            streak.preserveAspect = false;
            streak.view.size = new Vector2(1600, 90);
            streak.view.localScale = new Vector3(0.1f, 1, 1);
            // Scale does the work on both axes: the width grows from 160 to 1600 while the height
            // thins from 90 to 36. The streak lies along the view's own x axis, so a clear in
            // another direction needs the view turned.
            streak.view.TweenScale(new Vector3(1, 0.4f, 1), 0.3f).SetRecyclable();
            streak.TweenFade(0f, 0.3f).SetDelay(0.25f).SetRecyclable();
            var core = Child(v, "core", null, 1, new Color4(1, 1, 0.9f, 0.9f));
            core.view.size = new Vector2(1600, 10);
            core.view.localScale = new Vector3(0.1f, 1, 1);
            core.view.TweenScale(new Vector3(1, 0.2f, 1), 0.3f).SetRecyclable();
            core.TweenFade(0f, 0.25f).SetDelay(0.15f).SetRecyclable();
            for (int i = 0; i < 6; i++)
            {
                float dir = i % 2 == 0 ? 1 : -1;
                var s = Child(v, "sparkle" + i, "ui/sparkle", 34, tint);
                // Integer division puts the six sparkles in three pairs at y -14, 0 and 14, and
                // each pair sends one sparkle right and one left.
                s.view.localPosition = new Vector3(0, (i / 2 - 1) * 14, 0);
                // The pairs travel 500, 620 and 740 units, so the sparkles spread out along the
                // line instead of moving as one clump.
                s.view.TweenMoveBy(new Vector3(dir * (500 + 120 * (i / 2)), 0, 0), 0.5f).SetEase(Ease.OutCubic).SetRecyclable();
                s.TweenFade(0f, 0.2f).SetDelay(0.35f).SetRecyclable();
            }
            return v;
        }

        /// <summary>A plain picture (it is moved by whoever made it).</summary>
        static View Picture(string name, string sprite, float size)
        {
            // The image sits on the root view itself, not on a child, so a creator can reach it
            // with GetComponent on the view it gets; Flash depends on this.
            var v = new View(name) { size = new Vector2(size, size) };
            var img = v.AddComponent<Image>();
            img.sprite = Resources.LoadSprite(sprite); img.preserveAspect = true; img.raycastTarget = false;
            return v;
        }

        /// <summary>A cell-sized picture, transparent at first: its creator fades it in and out.</summary>
        static View Flash(string name, string sprite)
        {
            var v = Picture(name, sprite, GameControl.CellSize);
            v.GetComponent<Image>().color = new Color4(1, 1, 1, 0);
            return v;
        }

        /// <summary>A tool that swings down onto the cell and knocks out a ring of sparkles.</summary>
        static View Swing(string name, string sprite)
        {
            var v = Burst(name, Gold, 8, 80, 160);
            var tool = Child(v, "tool", sprite, 96, White);
            tool.view.localPosition = new Vector3(40, 50, 0);
            tool.view.localRotation = 40;
            // The steps run one after another: from 40 degrees to -20 in 0.2 s, back to 0 in 0.15
            // s, then a 0.3 s fade, 0.65 s in all. The burst's own motion has already been
            // started, so the sparkles fly during the swing and do not wait for it.
            Tween.Sequence(tool.view)
                .Append(tool.view.TweenRotate(-20, 0.2f).SetEase(Ease.InBack))
                .Append(tool.view.TweenRotate(0, 0.15f))
                .Append(tool.TweenFade(0f, 0.3f));
            return v;
        }
    }
}
