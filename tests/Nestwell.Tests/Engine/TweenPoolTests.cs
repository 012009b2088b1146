/*
 * Checks when a finished or killed tween object may be given out again for a new tween, and that
 * it then carries nothing over. The tests mark tweens with SetRecyclable, end them, step at least
 * one frame, make new tweens and compare object identity. That frame matters, because an ended
 * tween is not handed out before the next one. Names and times in the engine's log show which life
 * a callback belongs to.
 */
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Xunit;

namespace Nestwell.Tests.Engine
{
    /// <summary>
    /// Recyclable tweens come back as new tweens once over: a later life must never see the old
    /// one's callbacks, and nothing still alive may be handed out again.
    /// (The test keeps the handles only to compare objects.)
    /// </summary>
    public class TweenPoolTests : IDisposable
    {
        readonly TweenEngine e = new TweenEngine();
        public void Dispose() => e.Dispose();

        [Fact]
        public void A_recycled_tween_never_fires_a_callback_of_its_old_life()
        {
            var v = new View("v");
            var old = v.TweenLocalMoveX(10, 1).OnComplete(e.Mark("old")).OnKill(e.Mark("old killed")).SetRecyclable();
            e.Frames(2);
            old.Kill();
            e.Frames(1);
            var again = v.TweenLocalMoveY(5, 0.5f).SetEase(Ease.Linear).OnComplete(e.Mark("new"));
            Assert.Same(old, again);
            e.Run("60fps", 2);
            // Killed after 2 frames, 0.033 s. The new life starts after 3 frames, at 0.050, and
            // lasts 0.5 s; the first one's "old" must not appear.
            Assert.Equal(new[] { "old killed@0.033", "new@0.550" }, e.log.ToArray());
            Assert.Equal(5f, v.localPosition.Y);
            Assert.False(again.IsActive);
        }

        [Fact]
        public void A_tween_killed_in_a_callback_is_not_handed_out_in_the_same_frame()
        {
            var v = new View("v");
            // The callback needs the variable before the call that fills it has returned, hence
            // the null first.
            CallTween first = null;
            TweenBase madeThere = null;
            first = Tween.DelayedCall(0.5f, () =>
            {
                first.Kill();
                madeThere = Tween.DelayedCall(0.5f, e.Mark("second"));
            }).OnKill(e.Mark("first killed")).SetRecyclable();
            e.Run("60fps", 0.6f);
            Assert.NotSame(first, madeThere);
            // from the next frame on it is free
            var later = Tween.DelayedCall(0.1f, e.Mark("third"));
            Assert.Same(first, later);
            e.Run("60fps", 1);
            // "second" counts from the callback at 0.5, so it is due at 1.0; "third" was made at
            // 0.6 with a delay of 0.1.
            Assert.Equal(new[] { "first killed@0.500", "third@0.700", "second@1.000" }, e.log.ToArray());
        }

        [Fact]
        public void Nested_sequences_come_back_with_their_items_and_none_of_their_callbacks()
        {
            var v = new View("v");
            // Only the outer sequence is marked recyclable, yet the inner one is expected back as
            // well: the mark covers what is nested inside.
            var inner = Tween.Sequence(v).Append(v.TweenLocalMoveX(4, 0.2f)).AppendCallback(e.Mark("inner"));
            var outer = Tween.Sequence(v).SetRecyclable()
                .Append(inner)
                .Append(v.TweenScale(2f, 0.2f))
                .AppendCallback(e.Mark("outer"));
            e.Run("60fps", 1);
            Assert.Equal(new[] { "inner@0.200", "outer@0.400" }, e.log.ToArray());
            e.log.Clear();

            // The pool hands back sequences and tweens as new ones, on another view.
            var w = new View("w");
            var s1 = Tween.Sequence(w);
            var s2 = Tween.Sequence(w);
            // The order in which the pool gives objects back is left open, so either new sequence
            // may be either old one.
            Assert.Contains(outer, new[] { s1, s2 });
            Assert.Contains(inner, new[] { s1, s2 });
            s1.Append(w.TweenLocalMoveX(7, 0.3f)).AppendCallback(e.Mark("s1"));
            s2.AppendInterval(0.1f).AppendCallback(e.Mark("s2"));
            e.Run("60fps", 1);
            Assert.Equal(new[] { "s2@1.100", "s1@1.300" }, e.log.ToArray());
            Assert.Equal(7f, w.localPosition.X);
            Assert.Equal(4f, v.localPosition.X);
            Assert.Equal(new Vector3(2, 2, 2), v.localScale);
        }

        [Fact]
        public void An_item_that_dies_alone_stays_out_of_the_pool_while_its_sequence_plays()
        {
            var v = new View("v");
            var doomed = new View("doomed");
            var item = doomed.TweenScale(3f, 0.5f).SetRecyclable();
            Tween.Sequence(v).SetRecyclable().Append(item).AppendCallback(e.Mark("end"));
            e.Frames(3);
            doomed.Destroy();
            e.Frames(2);
            // The item is dead, but the sequence still holds it. Handed out now, it would be one
            // object with two users.
            Assert.NotSame(item, v.TweenLocalMoveX(1, 0.1f));
            e.Run("60fps", 1);
            // The dead item keeps its 0.5 s in the sequence, so the end does not move forward.
            Assert.Equal(new[] { "end@0.500" }, e.log.ToArray());
        }

        [Fact]
        public void A_tween_not_marked_recyclable_is_never_handed_out_again()
        {
            var v = new View("v");
            var kept = v.TweenLocalMoveX(10, 0.1f);
            e.Run("60fps", 1);
            Assert.False(kept.IsActive);
            // Whoever kept the handle can go on asking it for its state: it must stay inactive
            // while a new tween plays.
            Assert.NotSame(kept, v.TweenLocalMoveX(3, 0.1f));
            Assert.False(kept.IsActive);
        }
    }
}
