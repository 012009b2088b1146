/*
 * Plays one made-up tile fall in two ways, as a Sequence of step tweens and as a single StepPath,
 * and demands the same positions, alphas and callback times from both. Build holds the steps once
 * and is handed four delegates, so OldFall and NewFall cannot drift apart. The other tests cover
 * the life of a StepPath: when Again may hand an object out a second time, and what killing,
 * completing or destroying the picture does to a run. TweenEngine supplies the clock, and its log
 * is where callbacks leave their name and time.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;
using Xunit;

namespace Nestwell.Tests.Engine
{
    /// <summary>A run of steps in one object must play as the sequence of step tweens it stands for.</summary>
    public class StepPathTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test case, so time starts at 0 and the
        /// log is empty in each.
        /// </summary>
        readonly TweenEngine e = new TweenEngine();
        public void Dispose() => e.Dispose();

        /// <summary>
        /// The image sits on a child view, apart from the view that moves, so a test can destroy
        /// the picture and still watch the tile fall. Tiles start at (3, 400) with alpha 0.
        /// </summary>
        static (View view, Image image) Tile(string name)
        {
            var v = new View(name) { localPosition = new Vector3(3, 400, 0) };
            var tex = new View("texture", v);
            var img = tex.AddComponent<Image>();
            img.color = new Color4(1, 1, 1, 0);
            return (v, img);
        }

        /// <summary>A fall with every kind of step: waits, a long eased drop with a fade-in, a diagonal
        /// slide, a teleport (sink and fade out, a jump, drop and fade in), a landing callback and the bounce.</summary>
        static void Build(Action wait, Action<Vector3, float, Ease> move, Action<float, float> fade, Action land)
        {
            // A fade runs beside the move just before it. The steps add up to (-80, -384), so a
            // tile from (3, 400) ends at (-77, 16). The landing comes after 0.24 + 0.371 + 0.13 +
            // 0.09 + 0.09 + 0.2729 = 1.1939 s, logged as 1.194 for a run made at time 0, and the
            // bounce takes another 0.3 s. Change a step and these numbers change in the tests
            // below.
            wait(); wait();
            move(new Vector3(0, -232.8f, 0), 0.371f, Ease.InSine); fade(1f, 0.1f);
            move(new Vector3(80, -80, 0), 0.13f, Ease.InSine);
            move(new Vector3(0, -80, 0), 0.09f, Ease.InSine); fade(0f, 0.09f);
            move(new Vector3(-160, 240, 0), 0f, Ease.OutQuad);
            move(new Vector3(0, -80, 0), 0.09f, Ease.InSine); fade(1f, 0.09f);
            move(new Vector3(0, -151.2f, 0), 0.2729f, Ease.InSine); fade(1f, 0.08f);
            land();
            move(new Vector3(0, -4, 0), 0.1f, Ease.OutQuad);
            move(new Vector3(0, 6, 0), 0.1f, Ease.OutQuad);
            move(new Vector3(0, -2, 0), 0.1f, Ease.OutQuad);
        }

        /// <summary>
        /// Join starts the fade together with the move appended last, which is the timing that
        /// FadeTo has to match.
        /// </summary>
        void OldFall(View v, Image img, string name)
        {
            var seq = Tween.Sequence(v);
            Build(() => seq.AppendInterval(0.12f),
                (by, d, ease) => seq.Append(v.TweenMoveBy(by, d).SetEase(ease)),
                (a, d) => seq.Join(img.TweenFade(a, d).SetEase(Ease.InSine)),
                () => seq.AppendCallback(e.Mark(name)));
        }

        StepPath NewFall(View v, Image img, string name, StepPath last = null)
        {
            // Again gives back the run passed as last if that has finished, and otherwise another
            // object, so callers must go on with the returned one.
            var path = StepPath.Again(v, img, last);
            Build(() => path.Wait(0.12f),
                (by, d, ease) => path.MoveBy(by, d, ease),
                (a, d) => path.FadeTo(a, d, Ease.InSine),
                () => path.Then(e.Mark(name)));
            return path;
        }

        public static IEnumerable<object[]> Clocks()
        {
            foreach (bool unseen in new[] { false, true })
            {
                yield return new object[] { "60fps", unseen };
                yield return new object[] { "uneven", unseen };
                yield return new object[] { "fast-forward", unseen };
            }
        }

        [Theory]
        [MemberData(nameof(Clocks))]
        public void A_run_shows_the_very_values_and_callback_times_of_the_sequence_it_stands_for(string clock, bool unseen)
        {
            // Set before any tween is made. Both forms must agree with the flag on or off.
            e.core.Tweens.inBetweenUnseen = unseen;
            var (a, aImg) = Tile("old");
            var (b, bImg) = Tile("new");
            e.Frames(1);
            OldFall(a, aImg, "old");
            NewFall(b, bImg, "new");
            // A fixed seed repeats the same uneven frames, each under 50 ms, on every run.
            var rng = new Random(5);
            // At 60 fps, 2.5 s is 150 frames; the cap of 400 ends the loop even if time stops
            // moving on.
            for (int frame = 0; frame < 400 && e.Time < 2.5; frame++)
            {
                if (clock == "60fps") e.Frames(1);
                else if (clock == "uneven") e.core.Tick((float)(rng.NextDouble() * 0.05));
                else e.core.FastForward(maxStep: 1);
                // Compared without a tolerance after each frame: the two forms must round alike,
                // too.
                Assert.Equal(a.localPosition, b.localPosition);
                Assert.Equal(aImg.color.a, bImg.color.a);
            }
            // The end is held against round numbers, so here the rounding gathered over the added
            // steps needs a tolerance.
            Assert.Equal(new Vector3(-77, 16f, 0), b.localPosition, new Vector3Near(1e-3f));
            Assert.Equal(2, e.log.Count);
            Assert.Equal(e.log[0].Replace("old", "new"), e.log[1]);
        }

        sealed class Vector3Near : IEqualityComparer<Vector3>
        {
            readonly float _tolerance;
            public Vector3Near(float tolerance) { _tolerance = tolerance; }
            public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= _tolerance;
            /// <summary>
            /// Values within the tolerance count as equal and so must share a hash code; a constant
            /// is the simple way to keep that rule.
            /// </summary>
            public int GetHashCode(Vector3 v) => 0;
        }

        [Theory]
        [InlineData("60fps")]
        [InlineData("fast-forward")]
        public void A_shared_callback_with_its_argument_fires_when_a_plain_one_would_and_never_again_from_the_pool(string clock)
        {
            var (v, img) = Tile("t");
            // One delegate serves several callbacks and gets the name as its argument, so a pooled
            // call has both an action and an argument to forget.
            Action<object> shared = name => e.Mark((string)name)();
            StepPath.Again(v, img, null).MoveBy(new Vector3(0, -80, 0), 0.3f, Ease.InSine)
                .Then(e.Mark("plain-path")).Then(shared, "shared-path");
            Tween.DelayedCall(0.25f, e.Mark("plain-call"), v);
            Tween.DelayedCall(0.25f, shared, "shared-call", v).SetRecyclable();
            e.Run(clock, 1);
            // A plain call made from the pooled one runs its own action only.
            Tween.DelayedCall(0.25f, e.Mark("reused-call"), v).SetRecyclable();
            e.Run(clock, 1);
            var at = e.log.ConvertAll(l => l.Substring(l.IndexOf('@')));
            Assert.Equal(new[] { "plain-call", "shared-call", "plain-path", "shared-path", "reused-call" },
                e.log.ConvertAll(l => l.Substring(0, l.IndexOf('@'))).ToArray());
            // Compares the time stamps in pairs: plain call with shared call, plain path callback
            // with shared one.
            Assert.Equal((at[0], at[2]), (at[1], at[3]));
        }

        [Fact]
        public void An_owner_gets_its_finished_run_back_and_a_live_or_unreleased_one_is_never_taken()
        {
            var (v, img) = Tile("t");
            var first = NewFall(v, img, "first");
            // still playing: the next fall is a new object and the first plays on
            var second = NewFall(v, img, "second", first);
            Assert.NotSame(first, second);
            e.Run("60fps", 3);
            // Both runs were made at time 0 on the same tile, and both land at 1.194: asking for
            // the second did not cut the first short.
            Assert.Equal(new[] { "first@1.194", "second@1.194" }, e.log.ToArray());
            var third = NewFall(v, img, "third", first);
            Assert.Same(first, third);
        }

        [Fact]
        public void A_recycled_run_never_fires_a_callback_of_its_old_life()
        {
            var (v, img) = Tile("t");
            var (w, wImg) = Tile("w");
            var old = NewFall(v, img, "old");
            // Half a second is inside the first drop, which lasts from 0.24 to 0.611 s, so the
            // landing callback is still to come when the run is given back.
            e.Run("60fps", 0.5f);
            StepPath.Recycle(old);
            Assert.False(old.IsActive);
            // killed this frame, it is not yet let go of: a new run is made
            Assert.NotSame(old, StepPath.Again(w, wImg, null).Then(e.Mark("made")));
            e.Frames(1);
            // From now on it is handed out again, after any older runs given back on this thread.
            StepPath reused = null;
            // Runs other than the one looked for are killed at once so that they play nothing; the
            // limit turns an endless search into a failed assert.
            for (int i = 0; i < 10000 && reused == null; i++)
            {
                var path = StepPath.Again(w, wImg, null);
                if (path == old) reused = path; else path.Kill();
            }
            Assert.Same(old, reused);
            Build(() => reused.Wait(0.12f), (by, d, ease) => reused.MoveBy(by, d, ease),
                (a, d) => reused.FadeTo(a, d, Ease.InSine), () => reused.Then(e.Mark("reused")));
            var at = v.localPosition;
            e.Run("60fps", 3);
            // The reused run was made after 31 frames, at 0.517 s, and lands 1.194 s later. An
            // "old" entry here would be a callback left over from the first life.
            Assert.Equal(new[] { "made@0.500", "reused@1.711" }, e.log.ToArray());
            Assert.Equal(at, v.localPosition); // the old tile is left where it stopped
            Assert.Equal(new Vector3(-77, 16f, 0), w.localPosition, new Vector3Near(1e-3f));
        }

        [Fact]
        public void A_run_killed_by_its_own_callback_sets_nothing_after_it()
        {
            var (v, img) = Tile("t");
            // Declared before it is assigned because the callback below captures the variable and
            // reads it only when it fires.
            StepPath path = null;
            path = StepPath.Again(v, img, null)
                .MoveBy(new Vector3(0, -80, 0), 0.2f, Ease.InSine)
                .Then(() => path.Kill())
                .MoveBy(new Vector3(0, -4, 0), 0.1f, Ease.OutQuad)
                .Then(e.Mark("after"));
            e.Run("60fps", 1);
            // 400 - 80 = 320: the first move has ended exactly, and the 4 units of the move after
            // the kill are missing.
            Assert.Equal(new Vector3(3, 320, 0), v.localPosition);
            Assert.Empty(e.log);
            Assert.False(path.IsActive);
        }

        [Fact]
        public void Killing_with_complete_plays_the_callbacks_and_ends_on_the_last_values()
        {
            var (v, img) = Tile("t");
            var path = NewFall(v, img, "landed");
            e.Frames(3);
            path.Kill(complete: true);
            // The landing is logged at the time of the kill, three frames or 0.050 s in, and not
            // at its planned 1.194 s.
            Assert.Equal(new[] { "landed@0.050" }, e.log.ToArray());
            Assert.Equal(new Vector3(-77, 16f, 0), v.localPosition, new Vector3Near(1e-3f));
            Assert.Equal(1f, img.color.a);
        }

        [Fact]
        public void A_destroyed_picture_stops_only_the_fades()
        {
            var (v, img) = Tile("t");
            NewFall(v, img, "landed");
            e.Frames(1);
            // This destroys the child view with the picture; the tile that the moves act on lives
            // on, so the landing and the end position must still come.
            img.view.Destroy();
            e.Run("60fps", 3);
            Assert.Single(e.log);
            Assert.Equal(new Vector3(-77, 16f, 0), v.localPosition, new Vector3Near(1e-3f));
        }
    }
}
