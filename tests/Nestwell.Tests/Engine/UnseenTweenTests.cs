using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;
using Xunit;

namespace Nestwell.Tests.Engine
{
    /// <summary>
    /// A game nobody draws (the headless bot) lets tweens skip their in-between values and the
    /// stops of callback-free children; callbacks and end values must not notice.
    /// </summary>
    public class UnseenTweenTests
    {
        sealed class Outcome
        {
            public List<string> log;
            public Vector3 a, b;
            public float alpha;
            public int frames;
        }

        /// <summary>Two views with sequences of moves, fades, a nested sequence, a loop and callbacks.</summary>
        static Outcome Play(string mode, bool unseen)
        {
            using var e = new TweenEngine();
            e.core.Tweens.inBetweenUnseen = unseen;
            var a = new View("a");
            var b = new View("b") { localPosition = new Vector3(5, 5, 0) };
            var img = a.AddComponent<Image>();
            img.color = new Color4(1, 1, 1, 0);
            Tween.Sequence(a)
                .AppendInterval(0.1f)
                .Append(a.TweenMoveBy(new Vector3(0, -80, 0), 0.37f).SetEase(Ease.InSine))
                .Join(img.TweenFade(1f, 0.08f).SetEase(Ease.InSine))
                .AppendCallback(e.Mark("a landed"))
                .Append(a.TweenMoveBy(new Vector3(0, -4, 0), 0.1f))
                .Append(Tween.Sequence(a).Append(a.TweenMoveBy(new Vector3(3, 0, 0), 0.2f)).AppendCallback(e.Mark("a inner")))
                .Insert(0.3f, a.TweenScale(new Vector3(2, 2, 1), 0.25f).OnComplete(e.Mark("a scaled")));
            Tween.Sequence(b)
                .Append(b.TweenMoveBy(new Vector3(10, 0, 0), 0.15f))
                .AppendCallback(e.Mark("b step"))
                .SetLoops(3)
                .OnComplete(e.Mark("b done"));
            int frames0 = e.core.Clock.frameCount;
            e.Run(mode, 2f);
            return new Outcome { log = e.log, a = a.localPosition, b = b.localPosition, alpha = img.color.a, frames = e.core.Clock.frameCount - frames0 };
        }

        [Theory]
        [InlineData("60fps")]
        [InlineData("one frame")]
        [InlineData("fast-forward")]
        public void Callbacks_and_end_values_are_the_same_seen_or_not(string mode)
        {
            var seen = Play(mode, unseen: false);
            var unseen = Play(mode, unseen: true);
            Assert.Equal(seen.log, unseen.log);
            Assert.Equal(seen.a, unseen.a);
            Assert.Equal(seen.b, unseen.b);
            Assert.Equal(seen.alpha, unseen.alpha);
            Assert.Equal(new Vector3(3, -84, 0), seen.a);
            Assert.Equal(new Vector3(15, 5, 0), seen.b); // a restart loop replays from the start values
        }

        [Fact]
        public void Fast_forward_skips_the_stops_nothing_listens_to()
        {
            var seen = Play("fast-forward", unseen: false);
            var unseen = Play("fast-forward", unseen: true);
            Assert.True(unseen.frames < seen.frames, unseen.frames + " frames unseen, " + seen.frames + " seen");
        }

        [Fact]
        public void Unseen_a_tween_holds_its_start_value_until_its_end_unless_someone_watches_it()
        {
            using var e = new TweenEngine();
            e.core.Tweens.inBetweenUnseen = true;
            var quiet = new View("quiet");
            var watched = new View("watched");
            var seenOnUpdate = new List<float>();
            quiet.TweenMoveBy(new Vector3(100, 0, 0), 1f);
            watched.TweenMoveBy(new Vector3(100, 0, 0), 1f).OnUpdate(() => seenOnUpdate.Add(watched.localPosition.X));
            e.Frames(31);
            Assert.Equal(0, quiet.localPosition.X);
            Assert.InRange(watched.localPosition.X, 1, 99);
            e.Frames(40);
            Assert.Equal(100, quiet.localPosition.X);
            Assert.Equal(100, watched.localPosition.X);
            Assert.Contains(seenOnUpdate, x => x > 0 && x < 100);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_sequence_plays_each_callback_again_on_every_cycle_and_after_a_child_dies(bool unseen)
        {
            using var e = new TweenEngine();
            e.core.Tweens.inBetweenUnseen = unseen;
            var v = new View("v");
            var doomed = new View("doomed");
            Tween.Sequence(v)
                .Append(v.TweenMoveBy(new Vector3(1, 0, 0), 0.25f))
                .Join(doomed.TweenMoveBy(new Vector3(1, 0, 0), 0.4f).OnComplete(e.Mark("doomed")))
                .InsertCallback(0.5f, e.Mark("half"))
                .AppendInterval(0.5f)
                .SetLoops(2);
            e.Frames(6);
            // The child whose end was the next event dies: the callback after it still comes on time.
            e.core.Tweens.KillTarget(doomed);
            e.Run("fast-forward", 2.5f);
            Assert.Equal(new[] { "half@0.500", "half@1.500" }, e.log);
        }
    }
}
