/*
 * Checks BurstMotion against ordinary tweens on a simulated clock. Each test builds small image
 * parts under a burst view, starts the motion, steps or fast-forwards the harness, and then
 * compares the parts' position, rotation, scale and alpha. The main test runs the same change
 * twice, once through the widgets' own tween calls and once through a motion, and compares the two
 * after each step. The others cover the switch that decides between one tween on the burst and a
 * tween per part, and a part destroyed while the motion is running. The order is fixed: choose the
 * mode on the core, build the parts, queue the changes, then call Play.
 */
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Targets
{
    /// <summary>An effect's parts played by one tween must move exactly as a tween per part would.</summary>
    public class BurstMotionTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test and each theory row, so the clock
        /// and scene held here start fresh and Dispose ends them.
        /// </summary>
        readonly Harness h = new Harness();
        readonly View root;

        /// <summary>
        /// Turns on one-tween playing for this core before a test builds a motion.
        /// </summary>
        public BurstMotionTests()
        {
            root = h.LoadEmptyScene("blank");
            BurstMotion.PlayAsOneIn(h.core);
        }

        public void Dispose() => h.Dispose();

        /// <summary>
        /// The start values are deliberately neither zero nor one. A move by (-30.5, 43.4) must end
        /// at (-20.5, 23.4) and a turn by -120 at -105, so a motion that ignored the part's own
        /// start would show up.
        /// </summary>
        static Image Part(View parent, float alpha)
        {
            var v = new View("part", parent) { localPosition = new Vector3(10, -20, 0), localRotation = 15, localScale = new Vector3(1.2f, 0.9f, 1) };
            var img = v.AddComponent<Image>();
            img.color = new Color4(1, 0.5f, 0.2f, alpha);
            return img;
        }

        /// <summary>
        /// Each row picks one kind of change. Between them the rows cover delayed and undelayed
        /// starts, several eases including the overshooting OutBack, and different phases against
        /// the frame step.
        /// </summary>
        public static TheoryData<string, float, float, Ease, float> Parts => new TheoryData<string, float, float, Ease, float>
        {
            // what, duration, delay, ease, the first frame starting this far into a frame step
            { "move", 0.45f, 0f, Ease.OutQuad, 0.007f },
            { "turn", 0.5f, 0f, Ease.OutQuad, 0f },
            { "scale", 0.5f, 0f, Ease.InQuad, 0.013f },
            { "scale", 0.25f, 0f, Ease.OutBack, 0.004f },
            { "fade", 0.25f, 0.25f, Ease.OutQuad, 0.007f },
            { "fade", 0.3f, 0.5f, Ease.OutQuad, 0f },
            { "move", 0.2f, 0.1f, Ease.Linear, 0.011f },
        };

        [Theory]
        [MemberData(nameof(Parts))]
        public void Every_frame_shows_what_the_parts_own_tween_would(string what, float duration, float delay, Ease ease, float startOffset)
        {
            // Shifts the clock before either animation exists, so both begin at the same odd point
            // between frames.
            if (startOffset > 0) h.core.Tick(startOffset);
            var byTween = Part(new View("a", root), 0.8f);
            var burst = new View("b", root);
            var byMotion = Part(burst, 0.8f);
            var motion = new BurstMotion(burst);
            var change = new Vector3(-30.5f, 43.4f, 0);
            TweenBase t = what switch
            {
                "move" => byTween.view.TweenMoveBy(change, duration),
                "turn" => byTween.view.TweenRotateBy(-120, duration),
                "scale" => byTween.view.TweenScale(0.3f, duration),
                _ => byTween.TweenFade(0f, duration),
            };
            t.SetEase(ease).SetDelay(delay);
            // Mirrors the switch above with the same change, duration, delay and ease. A kind
            // added to one switch must be added to the other, or the two sides animate different
            // things.
            _ = what switch
            {
                "move" => motion.MoveBy(byMotion.view, change, duration, delay, ease),
                "turn" => motion.TurnBy(byMotion.view, -120, duration, delay, ease),
                "scale" => motion.ScaleTo(byMotion.view, 0.3f, duration, delay, ease),
                _ => motion.FadeTo(byMotion, 0f, duration, delay, ease),
            };
            motion.Play();

            // The loop has to outlast the longest row, 0.5 s of delay plus 0.3 s of fade, because
            // the checks after it expect finished animations.
            for (int frame = 0; frame < 50; frame++)
            {
                h.Step();
                var a = byTween.view; var b = byMotion.view;
                // While running, tiny rounding differences are allowed; the checks after the loop
                // allow none.
                Assert.True(Vector3.Distance(a.localPosition, b.localPosition) < 1e-3f, "position in frame " + frame);
                Assert.Equal(a.localRotation, b.localRotation, 3);
                Assert.True(Vector3.Distance(a.localScale, b.localScale) < 1e-5f, "scale in frame " + frame);
                Assert.Equal(byTween.color.a, byMotion.color.a, 5);
            }
            // The ends are exact, as a tween's are.
            Assert.Equal(byTween.view.localPosition, byMotion.view.localPosition);
            Assert.Equal(byTween.view.localRotation, byMotion.view.localRotation);
            Assert.Equal(byTween.view.localScale, byMotion.view.localScale);
            Assert.Equal(byTween.color.a, byMotion.color.a);
            // The burst view carries the single tween, so it must be free once the motion is over.
            Assert.False(Tween.IsTweening(burst));
        }

        [Theory]
        // a game playing motions as one, skipping its in-betweens; a headless game
        [InlineData(true, false, false)]
        [InlineData(true, true, true)]
        [InlineData(false, false, true)]
        public void A_game_not_drawn_every_frame_keeps_a_tween_per_part_so_its_fast_forward_jumps_stay_the_same(bool asOne, bool unseen, bool partsApart)
        {
            // Uses a harness of its own, since the shared one already has one-tween playing
            // switched on and this test needs it off in one row.
            using var other = new Harness();
            var stage = other.LoadEmptyScene("blank");
            if (asOne) BurstMotion.PlayAsOneIn(other.core);
            other.core.Tweens.inBetweenUnseen = unseen;
            var burst = new View("b", stage);
            var part = Part(burst, 1);
            new BurstMotion(burst).MoveBy(part.view, new Vector3(50, 0, 0), 0.45f).FadeTo(part, 0f, 0.25f, delay: 0.25f).Play();
            // Exactly one side may be tweening: the part itself when parts are played apart,
            // otherwise the burst.
            Assert.Equal(partsApart, Tween.IsTweening(part.view));
            Assert.Equal(!partsApart, Tween.IsTweening(burst));
            // One second covers both changes: the move ends at 0.45 s and the fade at 0.25 + 0.25
            // = 0.5 s. The part then sits at x = 10 + 50 = 60.
            other.FastForward(1f);
            Assert.Equal(new Vector3(60, -20, 0), part.view.localPosition);
            Assert.Equal(0f, part.color.a);
        }

        [Fact]
        public void A_part_taken_away_mid_motion_leaves_the_others_playing()
        {
            var burst = new View("b", root);
            var gone = Part(burst, 1);
            var stays = Part(burst, 1);
            new BurstMotion(burst).MoveBy(gone.view, new Vector3(50, 0, 0), 0.45f)
                .MoveBy(stays.view, new Vector3(0, 40, 0), 0.45f).FadeTo(stays, 0f, 0.25f, delay: 0.25f).Play();
            // Five steps in, both moves are still under way, so the destroyed part leaves with
            // changes pending.
            h.Step(5);
            gone.view.Destroy();
            h.Step(40);
            // The survivor gets its full change: y = -20 + 40 = 20, and its delayed fade still
            // reaches 0.
            Assert.Equal(new Vector3(10, 20, 0), stays.view.localPosition);
            Assert.Equal(0f, stays.color.a);
        }
    }
}
