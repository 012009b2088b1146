/*
 * Tests the tween system through a real EngineCore that is stepped by hand. TweenEngine builds
 * that core, moves its clock in one of several ways and logs callbacks with their event times; the
 * pool and step path tests use it too. EaseTests checks the curves as plain functions, without an
 * engine. TweenTests makes tweens and sequences on views, runs the clock to a chosen time and
 * compares values and log. Many cases repeat in several stepping modes, because callback times
 * must not depend on how long the frames are.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;
using Xunit;

namespace Nestwell.Tests.Engine
{
    /// <summary>A running engine with nothing in it, stepped by hand.</summary>
    public sealed class TweenEngine : IDisposable
    {
        public readonly EngineCore core;
        readonly string _dir;
        /// <summary>Callback names with the game time of their event.</summary>
        public readonly List<string> log = new List<string>();

        public TweenEngine()
        {
            // A folder name of its own for each engine, so tests that run side by side do not
            // share data.
            _dir = Path.Combine(Path.GetTempPath(), "nestwell-tween-" + Guid.NewGuid().ToString("N"));
            // With a fixed seed and preferences held in memory, one run leaves nothing behind for
            // the next.
            core = new EngineCore(new EngineOptions { seed = 1, inMemoryPrefs = true, dataDir = _dir });
        }

        public void Dispose()
        {
            // Shut down first, so that the core has ended before its folder is removed.
            core.Shutdown();
            // A folder that was never made or is still in use raises an IOException; cleaning up
            // must not fail the test.
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }

        public double Time => core.Clock.time;

        /// <summary>A callback that logs its name and the time of its event, to the millisecond.</summary>
        public Action Mark(string name) => () => log.Add(name + "@" + core.Tweens.Now.ToString("0.000", CultureInfo.InvariantCulture));

        /// <summary>
        /// Exactly n ticks of 1/60 s, for tests that count frames: 3 frames are 0.050 s.
        /// </summary>
        public void Frames(int n) { for (int i = 0; i < n; i++) core.Tick(1f / 60); }

        /// <summary>
        /// Moves the game on by the given seconds: in normal frames, in one single long tick, or
        /// from event to event. An unknown mode throws, so a misspelt test case cannot pass by
        /// doing nothing.
        /// </summary>
        public void Run(string mode, float seconds)
        {
            switch (mode)
            {
                case "60fps": core.Advance(seconds); break;
                case "one frame": core.Tick(seconds); break;
                case "fast-forward":
                    double end = Time + seconds;
                    // Each jump is capped at the time left, or 1 s, so the run stops at the end
                    // time and not at the next event beyond it. The 1e-9 forgives rounding that
                    // would otherwise leave a sliver of time to chase, and the guard ends a loop
                    // that makes no headway.
                    for (int guard = 0; guard < 100000 && Time < end - 1e-9; guard++)
                        core.FastForward(maxStep: (float)Math.Min(1, end - Time));
                    break;
                default: throw new ArgumentException(mode);
            }
        }
    }

    public class EaseTests
    {
        /// <summary>
        /// The values come from the usual formulas. Out-quad at 0.5 is 1 - 0.5² = 0.75, in-sine is
        /// 1 - cos(45°) = 0.29289, and in-back with s = 1.70158 is 0.25 × (2.70158 × 0.5 - 1.70158)
        /// = -0.0877, below zero because it first pulls back.
        /// </summary>
        [Theory]
        [InlineData(Ease.Linear, 0.3f, 0.3f)]
        [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
        [InlineData(Ease.InQuad, 0.5f, 0.25f)]
        [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
        [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
        [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
        [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
        [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
        [InlineData(Ease.InCubic, 0.5f, 0.125f)]
        [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
        [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
        [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
        [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
        public void Known_points(Ease ease, float t, float expected) =>
            Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

        public static IEnumerable<object[]> AllEases()
        {
            // Read from the enum itself, so an ease added later is tested without a change here.
            foreach (Ease e in Enum.GetValues(typeof(Ease))) yield return new object[] { e };
        }

        [Theory]
        [MemberData(nameof(AllEases))]
        public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
        {
            // Compared exactly, not nearly: tweens rely on this to end on their target to the last
            // bit. Times outside 0 to 1 must be held at the nearer end.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        }

        // Deepest dip of in-back and highest peak of out-back: 4s³ / (27 (s + 1)²) beyond the range.
        [Theory]
        [InlineData(Ease.InBack, 1.70158f, -0.1000f)]
        [InlineData(Ease.InBack, 1.2f, -0.05289f)]
        [InlineData(Ease.OutBack, 1.70158f, 1.1000f)]
        [InlineData(Ease.OutBack, 0.6f, 1.0125f)]
        public void Back_eases_overshoot_by_the_given_amount(Ease ease, float overshoot, float extreme)
        {
            // The search starts from the value at the far end of the curve, which the first
            // samples replace.
            float seen = ease == Ease.InBack ? 1 : 0;
            // The 9999 samples leave out both ends, where the value is fixed at 0 or 1 whatever
            // the overshoot.
            for (int i = 1; i < 10000; i++)
            {
                float v = Easing.Evaluate(ease, i / 10000f, overshoot);
                seen = ease == Ease.InBack ? Math.Min(seen, v) : Math.Max(seen, v);
            }
            // For s = 1.2 the formula gives 4 × 1.728 / (27 × 4.84) = 0.0529, which in-back dips
            // below 0; for s = 0.6 it gives 0.0125, which out-back rises above 1.
            Assert.Equal(extreme, seen, 4);
        }
    }

    public class TweenTests : IDisposable
    {
        /// <summary>
        /// Views and tweens made in a test belong to this engine, so it has to exist before the
        /// test body runs.
        /// </summary>
        readonly TweenEngine e = new TweenEngine();
        public void Dispose() => e.Dispose();

        /// <summary>
        /// Used for values on the way, where float steps round; end values are mostly compared with
        /// Equal because they must be exact.
        /// </summary>
        static void Near(float expected, float actual, float tolerance = 1e-3f) =>
            Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

        /// <summary>
        /// The tolerance is the straight distance between the points, not a limit for each axis.
        /// </summary>
        static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
            Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

        /// <summary>
        /// The whole log as one string, so a single compare checks names, times and order, and also
        /// that nothing extra fired.
        /// </summary>
        string Log => string.Join(",", e.log);

        // ------------------------------------------------------------------ single tweens

        [Fact]
        public void Default_ease_is_out_quad_and_the_end_is_exact()
        {
            var v = new View("v");
            var t = v.TweenLocalMoveX(10, 1);
            // Out-quad at half time is 0.75, so x is 7.5; a linear default would give 5.
            e.Run("60fps", 0.5f);
            Near(7.5f, v.localPosition.X);
            // Runs to 1.1 s, past the end, so the last frame overshoots and x must still be 10
            // exactly.
            e.Run("60fps", 0.6f);
            Assert.Equal(10f, v.localPosition.X);
            Assert.False(t.IsActive);
        }

        [Fact]
        public void A_tween_starts_on_the_next_frame_from_the_value_it_finds_then()
        {
            var v = new View("v");
            v.TweenScale(2, 1).SetEase(Ease.Linear);
            v.localScale = Vector3.Zero; // set after the tween was made, before it started
            // From 0 to 2 in 1 s, one frame gives 2/60. Had the tween kept the scale of 1 from
            // when it was made, this would be a little over 1.
            e.Frames(1);
            Near(new Vector3(2f / 60, 2f / 60, 2f / 60), v.localScale);

            // the second move is made now but starts after the first has ended: it leaves from 10
            var w = new View("w");
            w.TweenLocalMoveX(10, 0.5f).SetEase(Ease.Linear);
            w.TweenLocalMoveX(20, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
            e.Run("60fps", 0.75f);
            // At 0.75 s the delayed move is half done. Leaving from 10 gives 15; leaving from the
            // 0 found when it was made would give 10.
            Near(15f, w.localPosition.X);
        }

        /// <summary>
        /// At 1.25 s the second loop is a quarter done: restart is at 2.5 again, yoyo is on its way
        /// back at 7.5, incremental has gone on to 10 + 2.5. By 4 s the loops are over: a yoyo ends
        /// at 10 after three and at 0 after two, and incremental ends at 30. Steps count each loop,
        /// completion comes once.
        /// </summary>
        [Theory]
        [InlineData(LoopType.Restart, 3, 1.25f, 2.5f, 1, 0)]
        [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f, 1, 0)]
        [InlineData(LoopType.Incremental, 3, 1.25f, 12.5f, 1, 0)]
        [InlineData(LoopType.Restart, 3, 4f, 10f, 3, 1)]
        [InlineData(LoopType.Yoyo, 3, 4f, 10f, 3, 1)]
        [InlineData(LoopType.Yoyo, 2, 4f, 0f, 2, 1)]
        [InlineData(LoopType.Incremental, 3, 4f, 30f, 3, 1)]
        public void Loops(LoopType type, int loops, float time, float x, int stepsDone, int completions)
        {
            var v = new View("v");
            int steps = 0, done = 0;
            v.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).SetLoops(loops, type)
                .OnStepComplete(() => steps++).OnComplete(() => done++);
            e.Run("60fps", time);
            Near(x, v.localPosition.X);
            Assert.Equal(stepsDone, steps);
            Assert.Equal(completions, done);
        }

        [Fact]
        public void Looping_forever_plays_until_killed()
        {
            var v = new View("v");
            var t = v.TweenScale(2, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(e.Mark("complete")).OnKill(e.Mark("kill"));
            // Two hundred loops of 0.5 s, run by jumping between events so the test stays quick.
            e.Run("fast-forward", 100);
            Assert.True(t.IsPlaying);
            // With loops counted, a tween without end has an infinite length, not a negative or
            // zero one.
            Assert.True(float.IsPositiveInfinity(t.Duration(true)));
            Assert.InRange(v.localScale.X, 1f, 2f);
            e.Run("60fps", 0.25f);
            t.Kill();
            // Taken straight after the kill: a later second of frames must not move the view any
            // more.
            var frozen = v.localScale;
            e.Run("60fps", 1);
            Assert.False(t.IsActive);
            Assert.Equal(frozen, v.localScale);
            // "complete" is missing on purpose: a kill without completing skips it and reports
            // only the kill.
            Assert.Equal("kill@100.250", Log);
        }

        /// <summary>
        /// From 350 to 10 the short way is +20, so halfway is 360, the same as 0, and the end is
        /// stored as 10 and not 370. From 0 to -90, halfway is -45, the same as 315. Turning 90 by
        /// 540 passes 360 and ends at 630, which is kept unwrapped.
        /// </summary>
        [Theory]
        [InlineData(350f, 10f, "shortest", 0f, 10f)]
        [InlineData(10f, 350f, "shortest", 0f, 350f)]
        [InlineData(0f, -90f, "shortest", 315f, -90f)]
        [InlineData(0f, 720f, "full turns", 0f, 720f)]
        [InlineData(90f, 540f, "by", 0f, 630f)]
        public void Rotation(float from, float to, string mode, float halfwayMod360, float end)
        {
            var v = new View("v") { localRotation = from };
            var t = mode == "by" ? v.TweenRotateBy(to, 1) : v.TweenRotate(to, 1);
            if (mode == "full turns") t.SetFullTurns();
            t.SetEase(Ease.Linear);
            e.Run("60fps", 0.5f);
            // In C# the remainder keeps the sign, so -45 is first lifted to 315 before the
            // compare.
            Near(halfwayMod360, ((v.localRotation % 360) + 360) % 360, 0.05f);
            // Taken modulo 360, a full turn looks like no turn. The raw angle tells them apart: 0
            // to 720 must stand at 360 halfway, not at 0.
            if (mode != "shortest") Near(from + (mode == "by" ? to : to - from) / 2, v.localRotation, 0.05f);
            e.Run("60fps", 0.6f);
            Assert.Equal(end, v.localRotation);
        }

        /// <summary>
        /// Each case starts one tween of 0.5 s and leaves a check behind; the common code after the
        /// switch looks at it halfway, runs past the end and then calls the check.
        /// </summary>
        [Theory]
        [InlineData("world move")]
        [InlineData("local move")]
        [InlineData("move by")]
        [InlineData("anchor move keeps z")]
        [InlineData("uniform scale sets z")]
        [InlineData("image fade")]
        [InlineData("text fade")]
        [InlineData("group fade")]
        [InlineData("image colour")]
        [InlineData("fill")]
        [InlineData("scroll")]
        [InlineData("any float")]
        public void Every_shortcut_ends_exactly_on_its_target(string kind)
        {
            // The parent is moved and scaled so that world and local values differ: the world
            // target (-40, 30, 5) is (-70, -10) in the parent's x and y. A mix-up of the two
            // cannot pass.
            var parent = new View("parent") { localPosition = new Vector3(100, 50, 0), localScale = new Vector3(2, 2, 1) };
            var v = new View("v", parent) { localPosition = new Vector3(1, 2, 3), size = new Vector2(100, 100) };
            float number = 0.25f;
            Action check;
            switch (kind)
            {
                case "world move":
                    v.TweenMove(new Vector3(-40, 30, 5), 0.5f);
                    check = () => Assert.Equal(new Vector3(-40, 30, 5), v.position);
                    break;
                case "local move":
                    v.TweenLocalMove(new Vector3(7, 8, 9), 0.5f);
                    check = () => Assert.Equal(new Vector3(7, 8, 9), v.localPosition);
                    break;
                case "move by":
                    v.TweenMoveBy(new Vector3(10, -10, 0), 0.5f);
                    // The start (1, 2, 3) plus (10, -10, 0).
                    check = () => Assert.Equal(new Vector3(11, -8, 3), v.localPosition);
                    break;
                case "anchor move keeps z":
                    v.TweenAnchorMove(new Vector2(-5, 6), 0.5f);
                    // The target has only x and y; z stays at the 3 the view began with.
                    check = () => Assert.Equal(new Vector3(-5, 6, 3), v.localPosition);
                    break;
                case "uniform scale sets z":
                    v.TweenScale(0.4f, 0.5f);
                    check = () => Assert.Equal(new Vector3(0.4f, 0.4f, 0.4f), v.localScale);
                    break;
                case "image fade":
                {
                    var img = v.AddComponent<Image>();
                    img.TweenFade(0.3f, 0.5f);
                    check = () => Assert.Equal(new Color4(1, 1, 1, 0.3f), img.color);
                    break;
                }
                case "text fade":
                {
                    var txt = v.AddComponent<Text>();
                    // Red and clear to begin with, so the check also shows that a fade leaves the
                    // other channels alone.
                    txt.color = new Color4(1, 0, 0, 0);
                    txt.TweenFade(1, 0.5f);
                    check = () => Assert.Equal(new Color4(1, 0, 0, 1), txt.color);
                    break;
                }
                case "group fade":
                {
                    var g = v.AddComponent<CanvasGroup>();
                    g.TweenFade(0, 0.5f);
                    check = () => Assert.Equal(0f, g.alpha);
                    break;
                }
                case "image colour":
                {
                    var img = v.AddComponent<Image>();
                    img.TweenColor(new Color4(0.5f, 0.5f, 0.5f, 0.8f), 0.5f);
                    check = () => Assert.Equal(new Color4(0.5f, 0.5f, 0.5f, 0.8f), img.color);
                    break;
                }
                case "fill":
                {
                    var img = v.AddComponent<Image>();
                    // Starts empty, so reaching 0.7 takes a real change.
                    img.fillAmount = 0;
                    img.TweenFill(0.7f, 0.5f);
                    check = () => Assert.Equal(0.7f, img.fillAmount);
                    break;
                }
                case "scroll":
                {
                    var sr = v.AddComponent<ScrollRect>();
                    // The content is 400 wide and high in a view of 100, which leaves room to
                    // scroll both ways; without it a normalized position would have nothing to act
                    // on.
                    sr.content = new View("content", v) { size = new Vector2(400, 400) };
                    sr.normalizedPosition = new Vector2(0, 1);
                    sr.TweenNormalizedPos(new Vector2(0.5f, 0.25f), 0.5f);
                    check = () => Near(new Vector3(0.5f, 0.25f, 0), new Vector3(sr.normalizedPosition, 0), 1e-5f);
                    break;
                }
                case "any float":
                    // Works on a captured local through a getter and a setter. No view is
                    // involved, which is why the check for a running tween below lets this case
                    // off.
                    Tween.To(() => number, x => number = x, 4, 0.5f);
                    check = () => Assert.Equal(4f, number);
                    break;
                default: throw new ArgumentException(kind);
            }
            e.Run("60fps", 0.25f);
            Assert.True(Tween.IsTweening(v) || kind == "any float");
            e.Run("60fps", 0.3f);
            check();
            // The finished tween must also be gone from the engine, not just standing at its
            // target.
            Assert.Equal(0, e.core.Tweens.ActiveCount);
        }

        /// <summary>
        /// Each jump takes an equal share of the time and is a parabola that peaks at the given
        /// power. With two jumps in 1 s, the peak of the first is at 0.25 s and the touch-down at
        /// 0.5 s, where y is 0 again. A negative power arcs downwards.
        /// </summary>
        [Theory]
        [InlineData(Ease.Linear, 30f, 1, 0.5f, 50f, 30f)]
        [InlineData(Ease.Linear, 30f, 2, 0.25f, 25f, 30f)]
        [InlineData(Ease.Linear, 30f, 2, 0.5f, 50f, 0f)]
        [InlineData(Ease.Linear, -15f, 1, 0.5f, 50f, -15f)]
        [InlineData(Ease.OutQuad, 30f, 1, 0.5f, 75f, 30f)] // the ease moves x; the arc keeps to the clock
        [InlineData(Ease.OutQuad, 30f, 3, 2f, 100f, 0f)]
        public void Jump_arcs_follow_time_and_land_on_the_end(Ease ease, float power, int jumps, float time, float x, float y)
        {
            var v = new View("v");
            v.TweenLocalJump(new Vector3(100, 0, 0), power, jumps, 1).SetEase(ease);
            e.Run("60fps", time);
            Near(new Vector3(x, y, 0), v.localPosition, 0.01f);
        }

        [Fact]
        public void World_jump_lands_exactly_on_a_point_at_another_height()
        {
            var parent = new View("p") { localPosition = new Vector3(300, 0, 0) };
            var v = new View("v", parent);
            // The view starts at world (300, 0). Halfway along, the straight line is at (320,
            // -10), and the arc of 10 lifts it to y = 0.
            v.TweenJump(new Vector3(340, -20, 0), 10, 1, 1).SetEase(Ease.Linear);
            e.Run("60fps", 0.5f);
            Near(new Vector3(320, 0, 0), v.position, 0.01f); // halfway down the slope, plus the full arc
            e.Run("60fps", 0.6f);
            Assert.Equal(new Vector3(340, -20, 0), v.position);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Bezier_path_passes_through_its_targets_at_even_speed(bool local)
        {
            // Two mirror-image segments of equal length: the first bulges up, the second down.
            var parent = new View("p") { localPosition = new Vector3(100, 50, 0) };
            var v = new View("v", parent);
            // In threes: the target of a segment, then the control point near its start and the
            // one near its end. The first segment runs from (0, 0) to (100, 0) with controls at
            // (0, 50) and (100, 50), so its middle is at y = 3/8 × 50 + 3/8 × 50 = 37.5.
            var pts = new[]
            {
                new Vector3(100, 0, 0), new Vector3(0, 50, 0), new Vector3(100, 50, 0),
                new Vector3(200, 0, 0), new Vector3(100, -50, 0), new Vector3(200, -50, 0),
            };
            // World points are shifted by the parent's position, so both cases trace the same path
            // in local terms and can share the numbers below.
            var offset = local ? Vector3.Zero : parent.localPosition;
            for (int i = 0; i < pts.Length; i++) pts[i] += offset;
            // Linear, so with two segments of equal length the first target is reached at exactly
            // half the time.
            v.TweenPath(pts, 1, local).SetEase(Ease.Linear).SetOrientToPath();

            e.Run("60fps", 0.25f);
            Near(new Vector3(50, 37.5f, 0), v.localPosition, 0.01f); // the top of the first arc
            Assert.InRange(v.localRotation, -10f, 0f);            // facing right, just tipping down
            e.Run("60fps", 0.25f);
            Near(new Vector3(100, 0, 0), v.localPosition, 0.01f); // the first target
            Assert.InRange(v.localRotation, -95f, -70f);          // heading down into the second arc
            e.Run("60fps", 0.6f);
            Assert.Equal(new Vector3(200, 0, 0), v.localPosition);
        }

        // ------------------------------------------------------------------ sequences

        Sequence TimedSequence(View v) =>
            Tween.Sequence()
                .Append(v.TweenLocalMoveX(10, 1).SetEase(Ease.Linear))
                .Join(v.TweenLocalMoveY(5, 0.5f).SetEase(Ease.Linear))
                .AppendInterval(0.5f)
                .AppendCallback(e.Mark("A"))
                .Append(v.TweenLocalMoveX(20, 1).SetEase(Ease.Linear))
                .Insert(0.25f, v.TweenScale(2, 0.5f).SetEase(Ease.Linear))
                .InsertCallback(2f, e.Mark("B"))
                .PrependInterval(0.5f)
                .OnComplete(e.Mark("done"));

        // After the half-second prepended: x to 10 over [0.5, 1.5], y to 5 over [0.5, 1], scale to 2
        // over [0.75, 1.25], A at 2, x to 20 over [2, 3], B at 2.5, the end at 3.
        [Theory]
        [InlineData(0.25f, 0f, 0f, 1f, "")]
        [InlineData(0.75f, 2.5f, 2.5f, 1f, "")]
        [InlineData(1.0f, 5f, 5f, 1.5f, "")]
        [InlineData(1.5f, 10f, 5f, 2f, "")]
        [InlineData(2.25f, 12.5f, 5f, 2f, "A@2.000")]
        [InlineData(2.75f, 17.5f, 5f, 2f, "A@2.000,B@2.500")]
        [InlineData(3.5f, 20f, 5f, 2f, "A@2.000,B@2.500,done@3.000")]
        public void Sequence_timing(float time, float x, float y, float scale, string log)
        {
            var v = new View("v");
            var s = TimedSequence(v);
            // 1 s of x, the 0.5 s gap, 1 s of x again and the 0.5 s put in front. The joined and
            // inserted parts lie inside that and add nothing; the interval in front also pushes
            // everything already placed back by 0.5 s.
            Assert.Equal(3f, s.Duration(false));
            e.Run("60fps", time);
            Near(new Vector3(x, y, 0), v.localPosition);
            Near(scale, v.localScale.X);
            Assert.Equal(log, Log);
        }

        /// <summary>
        /// At 1.25 s the second round is a quarter done: restart has x at 2.5 again, yoyo is coming
        /// back at 7.5. Restart fires "end" in each round and before "done" at the same instant.
        /// </summary>
        [Theory]
        [InlineData(LoopType.Restart, 1.25f, 2.5f, "end@1.000")]
        [InlineData(LoopType.Yoyo, 1.25f, 7.5f, "end@1.000")]
        [InlineData(LoopType.Restart, 2.5f, 10f, "end@1.000,end@2.000,done@2.000")]
        [InlineData(LoopType.Yoyo, 2.5f, 0f, "end@1.000,done@2.000")] // the way back plays values only
        public void Sequence_loops(LoopType type, float time, float x, string log)
        {
            var v = new View("v");
            Tween.Sequence()
                .Append(v.TweenLocalMoveX(10, 1).SetEase(Ease.Linear))
                .AppendCallback(e.Mark("end"))
                .SetLoops(2, type)
                .OnComplete(e.Mark("done"));
            e.Run("60fps", time);
            Near(x, v.localPosition.X);
            Assert.Equal(log, Log);
        }

        // In-sine reaches one half at two thirds of the time. Out-back gets to the end early,
        // overshoots and comes back: each point still plays once, and the children stop at their ends.
        [Theory]
        [InlineData(Ease.InSine, "60fps", 2.9289f, "half@0.667,end@1.000,done@1.000")]
        [InlineData(Ease.InSine, "fast-forward", 2.9289f, "half@0.667,end@1.000,done@1.000")]
        [InlineData(Ease.OutBack, "60fps", 10f, "half@0.127,end@0.370,done@1.000")]
        [InlineData(Ease.OutBack, "fast-forward", 10f, "half@0.127,end@0.370,done@1.000")]
        public void An_eased_sequence_plays_its_points_on_the_eased_timeline(Ease ease, string mode, float xAtHalf, string log)
        {
            var v = new View("v");
            // The child is linear, so x shows the eased position directly: in-sine at half time
            // gives 10 × 0.29289. Out-back stands at 1.0877 by then, past the end, where the child
            // is held at 10.
            Tween.Sequence()
                .Append(v.TweenLocalMoveX(10, 1).SetEase(Ease.Linear))
                .InsertCallback(0.5f, e.Mark("half"))
                .AppendCallback(e.Mark("end"))
                .SetEase(ease)
                .OnComplete(e.Mark("done"));
            e.Run(mode, 0.5f);
            Near(xAtHalf, v.localPosition.X);
            e.Run(mode, 1);
            Assert.Equal(log, Log);
            Assert.Equal(10f, v.localPosition.X);
        }

        /// <summary>
        /// All of this falls in the first frame, yet the stamps say 0.000, the time of the event
        /// and not of the frame. Entries come in the order the tweens were made, and the looping
        /// pair plays a, b, a, b before its "done". An endless loop of no length would never let
        /// the frame finish, so it must play once and end.
        /// </summary>
        [Theory]
        [InlineData("60fps")]
        [InlineData("fast-forward")]
        public void Points_at_time_0_and_sequences_of_no_length_play_at_once(string mode)
        {
            Tween.Sequence().AppendCallback(e.Mark("a")).AppendCallback(e.Mark("b")).SetLoops(2).OnComplete(e.Mark("ab done"));
            Tween.Sequence().AppendCallback(e.Mark("forever")).SetLoops(-1); // nothing to repeat: once
            Tween.Sequence().OnComplete(e.Mark("empty done"));
            Tween.DelayedCall(0, e.Mark("now"));
            e.Run(mode, 0.1f);
            Assert.Equal("a@0.000,b@0.000,a@0.000,b@0.000,ab done@0.000,forever@0.000,empty done@0.000,now@0.000", Log);
            Assert.Equal(0, e.core.Tweens.ActiveCount);
        }

        /// <summary>
        /// At 0.25 s x is 2.5. Completing plays the callbacks still to come in their order, stamped
        /// with the time of the kill, then "done" and last "killed". A bare kill leaves x where it
        /// is and reports only itself.
        /// </summary>
        [Theory]
        [InlineData(false, 2.5f, "killed@0.250")]
        [InlineData(true, 10f, "half@0.250,end@0.250,done@0.250,killed@0.250")]
        public void Kill_with_and_without_complete(bool complete, float x, string log)
        {
            var v = new View("v");
            var s = Tween.Sequence()
                .Append(v.TweenLocalMoveX(10, 1).SetEase(Ease.Linear))
                .InsertCallback(0.5f, e.Mark("half"))
                .AppendCallback(e.Mark("end"))
                .OnComplete(e.Mark("done"))
                .OnKill(e.Mark("killed"));
            e.Run("60fps", 0.25f);
            s.Kill(complete);
            // Two more seconds, longer than the sequence itself, to show that nothing fires late.
            e.Run("60fps", 2);
            Near(x, v.localPosition.X);
            Assert.Equal(log, Log);
            Assert.False(s.IsActive);
        }

        /// <summary>
        /// The delay counts once, ahead of the first loop: 0.5, then 1.5 and 2.5. At the last
        /// instant the order is step, complete, kill. A single tick of 3 s must report the same
        /// times as small frames.
        /// </summary>
        [Theory]
        [InlineData("60fps")]
        [InlineData("one frame")]
        [InlineData("fast-forward")]
        public void Callbacks_fire_once_in_order(string mode)
        {
            var v = new View("v");
            v.TweenLocalMoveX(10, 1).SetDelay(0.5f).SetLoops(2)
                .OnStart(e.Mark("start")).OnStepComplete(e.Mark("step"))
                .OnComplete(e.Mark("complete")).OnKill(e.Mark("kill"));
            e.Run(mode, 3);
            Assert.Equal("start@0.500,step@1.500,step@2.500,complete@2.500,kill@2.500", Log);
        }

        [Theory]
        [InlineData("60fps")]
        [InlineData("one frame")]
        [InlineData("fast-forward")]
        public void Relative_moves_in_a_sequence_chain_from_where_the_last_one_ended(string mode)
        {
            // the shape of a tile's fall: straight falls, a pause, a teleport's instant move, a landing
            var v = new View("tile") { localPosition = new Vector3(0, 80, 0) };
            var img = v.AddComponent<Image>();
            img.color = Color4.White.WithAlpha(0);
            // Each relative move reads its start when its turn comes. If they read it when they
            // were made, they would all leave from (0, 80). Added up, x gains 80 and y goes 80 -
            // 160 - 80 + 160 - 80 - 4 + 6 - 2 = -80.
            Tween.Sequence()
                .Append(v.TweenMoveBy(new Vector3(0, -160, 0), 0.19f).SetEase(Ease.InSine))
                .Join(img.TweenFade(1, 0.1f))
                .AppendInterval(0.12f)
                .Append(v.TweenMoveBy(new Vector3(0, -80, 0), 0.1f).SetEase(Ease.InSine))
                .Append(v.TweenMoveBy(new Vector3(80, 160, 0), 0))
                .Append(v.TweenMoveBy(new Vector3(0, -80, 0), 0.1f).SetEase(Ease.InSine))
                .Append(v.TweenMoveBy(new Vector3(0, -4, 0), 0.1f))
                .Append(v.TweenMoveBy(new Vector3(0, 6, 0), 0.1f))
                .Append(v.TweenMoveBy(new Vector3(0, -2, 0), 0.1f));
            e.Run(mode, 1);
            if (mode == "one frame") e.Run(mode, 1);
            Near(new Vector3(80, -80, 0), v.localPosition, 1e-4f);
            Assert.Equal(1f, img.color.a);
        }

        /// <summary>
        /// Moves, a loop, delayed calls, a nested looping sequence and callbacks that make new
        /// tweens: every way of stepping through it must give the same callbacks at the same times
        /// and the same end values.
        /// </summary>
        [Theory]
        [InlineData("60fps")]
        [InlineData("one frame")]
        [InlineData("fast-forward")]
        public void Fast_forward_big_frames_and_60_fps_agree(string mode)
        {
            var v1 = new View("v1");
            var v2 = new View("v2");
            var v3 = new View("v3");
            Tween.Sequence()
                .Append(v1.TweenLocalMoveX(10, 1))
                .AppendCallback(e.Mark("a1"))
                .Append(v1.TweenMoveBy(new Vector3(0, 5, 0), 0.5f))
                .AppendCallback(() =>
                {
                    // Mark only makes the callback; the second pair of brackets runs it here and
                    // now.
                    e.Mark("a2")();
                    // Made inside a callback, so it counts from that event at 1.5 s and is due at
                    // 1.75, even if the frame that plays it is far longer. The move on the next
                    // line ends at 2.0 by the same rule.
                    Tween.DelayedCall(0.25f, e.Mark("a3"));
                    v2.TweenLocalMoveX(7, 0.5f).OnComplete(e.Mark("v2"));
                });
            // Due at the same moment as "a1"; the sequence was made first and so goes first.
            Tween.DelayedCall(1, e.Mark("tie"));
            // Steps end at 0.4, 0.8 and 1.2, the last one level with "d1". Three yoyo loops end at
            // the far side, so the scale stays at 2.
            v3.TweenScale(2, 0.4f).SetLoops(3, LoopType.Yoyo).OnStepComplete(e.Mark("s"));
            Tween.DelayedCall(1.2f, e.Mark("d1"));
            // Plays at 0.3 and 0.6. The outer sequence goes on at 0.6, after both loops of the
            // inner one.
            var inner = Tween.Sequence().AppendInterval(0.3f).AppendCallback(e.Mark("n")).SetLoops(2);
            Tween.Sequence().Append(inner).AppendCallback(e.Mark("outer"));

            // Split at 1.5 s, just where "a2" is due: an event on the border must play once,
            // neither lost nor repeated.
            e.Run(mode, 1.5f);
            e.Run(mode, 1.5f);

            Assert.Equal("n@0.300,s@0.400,n@0.600,outer@0.600,s@0.800,a1@1.000,tie@1.000,s@1.200,d1@1.200,a2@1.500,a3@1.750,v2@2.000", Log);
            Assert.Equal(new Vector3(10, 5, 0), v1.localPosition);
            Assert.Equal(7f, v2.localPosition.X);
            Assert.Equal(new Vector3(2, 2, 2), v3.localScale);
            // Null means that nothing is waiting any more, so no tween was left over.
            Assert.Null(e.core.Tweens.NextEventTime());
        }

        [Fact]
        public void Fast_forward_jumps_straight_to_the_next_event()
        {
            Tween.DelayedCall(0.3f, e.Mark("call"));
            Assert.Equal(0.3, e.core.Tweens.NextEventTime().Value, 6);
            // With no limit given, one jump covers the whole 0.3 s, and the clock stops on the
            // event.
            e.core.FastForward();
            Assert.Equal("call@0.300", Log);
            Assert.Equal(0.3, e.Time, 5);
        }

        // ------------------------------------------------------------------ time bases

        [Theory]
        [InlineData(0.5f)]
        [InlineData(2f)]
        [InlineData(0f)]
        public void Unscaled_tweens_ignore_the_time_scale(float timeScale)
        {
            var scaled = new View("scaled");
            var real = new View("real");
            // Set before the tweens are made. A scale of 0 stands for a paused game, where the
            // unscaled tween must still run.
            e.core.Clock.timeScale = timeScale;
            scaled.TweenLocalMoveX(10, 1).SetEase(Ease.Linear);
            var t = real.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).SetUnscaled();
            e.Frames(30); // half a second of real time
            Near(5, real.localPosition.X);
            // Half a second at scale 2 already reaches 10, and the limit keeps the expected value
            // there; scale 0.5 gives 2.5 and scale 0 gives 0.
            Near(Math.Min(10, 5 * timeScale), scaled.localPosition.X);
            // Finding the next event has to count in real time for the unscaled tween, or at scale
            // 0 there would be no event to jump to.
            e.core.FastForward(); // straight to the end of the unscaled tween
            Assert.Equal(10f, real.localPosition.X);
            Assert.False(t.IsActive);
        }

        // ------------------------------------------------------------------ control

        [Fact]
        public void Pause_holds_and_play_resumes_where_it_was()
        {
            var v = new View("v");
            var t = v.TweenLocalMoveX(10, 1).SetEase(Ease.Linear).OnComplete(e.Mark("done"));
            e.Run("60fps", 0.5f);
            t.Pause();
            Assert.False(t.IsPlaying);
            // A paused tween has no event to offer, yet time must still pass by a full second.
            e.Run("fast-forward", 1);
            Near(5, v.localPosition.X);
            t.Play();
            e.Run("fast-forward", 1);
            // 0.5 s played, 1 s paused and the other 0.5 s played make 2.000.
            Assert.Equal("done@2.000", Log);
        }

        [Fact]
        public void Goto_jumps_without_the_callbacks_in_between_and_restart_plays_again()
        {
            var v = new View("v");
            // Auto-kill is turned off so that the sequence outlives its end; Restart below needs
            // it still active.
            var s = Tween.Sequence()
                .Append(v.TweenLocalMoveX(10, 1).SetEase(Ease.Linear))
                .InsertCallback(0.25f, e.Mark("quarter"))
                .OnComplete(e.Mark("done"))
                .SetAutoKill(false);
            e.Frames(1);
            // One frame has passed, so the clock is at 0.017 when the position is set to 0.5. The
            // other half ends at 0.517, and "quarter" is skipped because the jump went over it.
            s.Goto(0.5f);
            Near(5, v.localPosition.X);
            e.Run("60fps", 1);
            Assert.Equal("done@0.517", Log);
            Assert.True(s.IsComplete && s.IsActive);

            s.Restart();
            // Restart puts the value back at once, without waiting for a frame.
            Assert.Equal(0f, v.localPosition.X);
            e.Run("fast-forward", 1.5f);
            // Restarted at 1.017 s, so "quarter" is due at 1.267 and "done" at 2.017; this time
            // the quarter point is played, not jumped over.
            Assert.Equal("done@0.517,quarter@1.267,done@2.017", Log);
            // Elapsed counts in the sequence's own time and stops at its length of 1 s.
            Assert.Equal(1f, s.Elapsed);
        }

        /// <summary>
        /// Four ways to build wrongly, each expected to throw InvalidOperationException. The
        /// failing call is kept in a delegate, so an exception from the setup would not be taken
        /// for the expected one.
        /// </summary>
        [Theory]
        [InlineData("started tween")]
        [InlineData("tween in another sequence")]
        [InlineData("sequence already started")]
        [InlineData("sequence into itself")]
        public void A_sequence_is_built_before_it_starts(string misuse)
        {
            var v = new View("v");
            var s = Tween.Sequence();
            Action act;
            switch (misuse)
            {
                case "started tween":
                {
                    var t = v.TweenScale(2, 1);
                    // One frame is enough to count as started; before it, the same tween could
                    // still be added.
                    e.Frames(1);
                    act = () => s.Append(t);
                    break;
                }
                case "tween in another sequence":
                {
                    var t = v.TweenScale(2, 1);
                    Tween.Sequence().Append(t);
                    act = () => s.Join(t);
                    break;
                }
                case "sequence already started":
                    e.Frames(1);
                    act = () => s.AppendInterval(1);
                    break;
                default:
                    act = () => s.Append(s);
                    break;
            }
            Assert.Throws<InvalidOperationException>(act);
        }

        /// <summary>
        /// Four points make one full segment and one point over, which must be refused when the
        /// path is made.
        /// </summary>
        [Fact]
        public void A_path_needs_its_points_in_threes() =>
            Assert.Throws<ArgumentException>(() => new View("v").TweenPath(new Vector3[4], 1));

        [Fact]
        public void Killing_by_target_takes_the_views_widget_tweens_and_leaves_the_sequence_running()
        {
            var v = new View("v");
            var img = v.AddComponent<Image>();
            var other = new View("other");
            v.TweenLocalMoveX(10, 1);
            img.TweenFade(0, 1);
            other.TweenLocalMoveX(10, 1);
            var s = Tween.Sequence().Append(v.TweenScale(2, 1)).AppendCallback(e.Mark("seq"));
            e.Frames(1);
            Assert.True(Tween.IsTweening(v) && Tween.IsTweening(img));

            // The move, the fade on the view's image and the scale inside the sequence. The tween
            // of the other view is not counted.
            Assert.Equal(3, v.KillTweens());
            Assert.False(Tween.IsTweening(v));
            var scale = v.localScale;
            e.Run("60fps", 1.5f);
            Assert.Equal(scale, v.localScale);
            // The killed scale leaves its second in the sequence, so the callback still comes at
            // 1.000.
            Assert.Equal("seq@1.000", Log);
            Assert.Equal(10f, other.localPosition.X);
            Assert.False(s.IsActive);

            other.TweenLocalMoveX(0, 1);
            Tween.DelayedCall(1, e.Mark("never"));
            // Counts the new move and the delayed call, which has no view at all; "never" must
            // then stay out of the log.
            Assert.Equal(2, Tween.KillAll());
            e.Run("60fps", 2);
            Assert.Equal("seq@1.000", Log);
        }

        [Fact]
        public void A_destroyed_target_kills_its_tweens_quietly()
        {
            var v = new View("v");
            var img = v.AddComponent<Image>();
            var child = new View("child", v);
            // Neither of the two names may be logged: when the target goes, the kill callback is
            // left out as well as the completion.
            var move = v.TweenLocalMoveX(10, 1).OnComplete(e.Mark("move done")).OnKill(e.Mark("move killed"));
            img.TweenFade(0, 1).OnComplete(e.Mark("fade done"));
            child.TweenScale(3, 1).OnComplete(e.Mark("child done"));
            Tween.Sequence().Append(v.TweenLocalMoveY(10, 1)).AppendCallback(e.Mark("sequence goes on"));
            e.Run("60fps", 0.5f);

            v.Destroy();
            // Values set by hand after the view is gone. A tween still at work would overwrite
            // them within the next second.
            v.localPosition = new Vector3(-1, -1, -1);
            img.color = Color4.Black;
            child.localScale = new Vector3(7, 7, 7);
            e.Run("60fps", 1);

            Assert.Equal(new Vector3(-1, -1, -1), v.localPosition);
            Assert.Equal(Color4.Black, img.color);
            Assert.Equal(new Vector3(7, 7, 7), child.localScale);
            // The sequence has no target of its own, so losing its only moving item does not stop
            // it, and the callback keeps its time.
            Assert.Equal("sequence goes on@1.000", Log);
            Assert.False(move.IsActive);
            Assert.False(Tween.IsTweening(v));
        }

        [Fact]
        public void Steady_frames_allocate_nothing()
        {
            // Two hundred views, each with loops that never end: a yoyo move, a restarting fade, a
            // path and an eased sequence with a jump. Nothing finishes during the measurement, so
            // no tween is made or dropped.
            for (int i = 0; i < 200; i++)
            {
                var v = new View("v" + i);
                var img = v.AddComponent<Image>();
                v.TweenLocalMoveX(100, 5).SetLoops(-1, LoopType.Yoyo);
                img.TweenFade(0, 3).SetLoops(-1, LoopType.Restart).OnStepComplete(() => { });
                v.TweenPath(new[] { new Vector3(10, 0, 0), new Vector3(0, 5, 0), new Vector3(10, 5, 0) }, 2).SetLoops(-1, LoopType.Yoyo).SetOrientToPath();
                Tween.Sequence()
                    .Append(v.TweenScale(2, 0.5f))
                    .AppendCallback(() => { })
                    .Append(v.TweenLocalJump(new Vector3(5, 0, 0), 3, 2, 0.5f))
                    .SetEase(Ease.InSine)
                    .SetLoops(-1);
            }
            var clock = e.core.Clock;
            // Steps only the clock and the tweens and leaves out the rest of a core tick, so the
            // count below belongs to the tween system alone.
            void Frame() { clock.Advance(1f / 60); e.core.Tweens.Update(clock.deltaTime, clock.unscaledDeltaTime); }
            for (int i = 0; i < 400; i++) Frame(); // every kind of event has happened once: lists have grown
            // Counted for this thread only, so tests running elsewhere do not disturb it. The 400
            // frames before are 6.7 s, longer than the 5 s of the longest loop.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) Frame();
            // The 600 frames measured are 10 s, so even the slowest loop turns during them, and
            // the limit is zero bytes: a single small object per turn would fail.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
