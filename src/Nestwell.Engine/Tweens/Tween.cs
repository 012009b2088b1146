using System;
using System.Numerics;
using Nestwell.Engine.Widgets;

namespace Nestwell.Engine.Tweens
{
    /// <summary>Makes generic tweens and sequences, and kills tweens, on the running engine.</summary>
    public static class Tween
    {
        internal static TweenManager Manager => EngineCore.Require().Tweens;

        /// <summary>Tweens any float: get is read when the tween starts, set is called every frame.</summary>
        public static PropertyTween To(Func<float> get, Action<float> set, float end, float duration, object? target = null)
        {
            if (get == null) throw new ArgumentNullException(nameof(get));
            if (set == null) throw new ArgumentNullException(nameof(set));
            return PropertyTween.Make(Manager, target, TweenProperty.Custom, new Vector4(end, 0, 0, 0), duration, get, set);
        }

        /// <summary>Runs action after delay seconds of game time.</summary>
        public static CallTween DelayedCall(float delay, Action action, object? target = null) =>
            CallTween.Make(Manager, delay, action, target);

        /// <summary>Runs action(state) after delay seconds of game time; a static action makes no delegate per call.</summary>
        public static CallTween DelayedCall(float delay, Action<object> action, object state, object? target = null)
        {
            if (action == null) throw new ArgumentNullException(nameof(action));
            return CallTween.Make(Manager, delay, action, state, target);
        }

        public static Sequence Sequence(object? target = null) => Nestwell.Engine.Tweens.Sequence.Make(Manager, target);

        /// <summary>Kills every tween and sequence; returns how many were running.</summary>
        public static int KillAll(bool complete = false) => Manager.KillAll(complete);

        /// <summary>Kills the tweens on target (for a view: also those on its widgets).</summary>
        public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

        public static bool IsTweening(object target) => Manager.IsTweening(target);
    }

    /// <summary>Tweens started from the views and widgets they move. All use game time, OutQuad unless set.</summary>
    public static class TweenShortcuts
    {
        static PropertyTween Make(object? target, TweenProperty property, Vector4 end, float duration) =>
            PropertyTween.Make(Tween.Manager, target, property, end, duration);

        /// <summary>Moves to a world (canvas) position.</summary>
        public static PropertyTween TweenMove(this View view, Vector3 worldTarget, float duration) =>
            Make(view, TweenProperty.WorldPosition, new Vector4(worldTarget, 0), duration);

        public static PropertyTween TweenLocalMove(this View view, Vector3 target, float duration) =>
            Make(view, TweenProperty.LocalPosition, new Vector4(target, 0), duration);

        public static PropertyTween TweenLocalMoveX(this View view, float x, float duration) =>
            Make(view, TweenProperty.LocalX, new Vector4(x, 0, 0, 0), duration);

        public static PropertyTween TweenLocalMoveY(this View view, float y, float duration) =>
            Make(view, TweenProperty.LocalY, new Vector4(y, 0, 0, 0), duration);

        /// <summary>Moves the anchored (local) x and y; z stays.</summary>
        public static PropertyTween TweenAnchorMove(this View view, Vector2 target, float duration) =>
            Make(view, TweenProperty.Anchored, new Vector4(target, 0, 0), duration);

        /// <summary>Moves the local position by delta from wherever the view is when the tween starts.</summary>
        public static PropertyTween TweenMoveBy(this View view, Vector3 delta, float duration) =>
            Make(view, TweenProperty.LocalPosition, new Vector4(delta, 0), duration).SetRelative();

        /// <summary>Jumps to a world position in numJumps arcs of height power.</summary>
        public static JumpTween TweenJump(this View view, Vector3 worldEnd, float power, int numJumps, float duration) =>
            new JumpTween(Tween.Manager, view, worldEnd, power, numJumps, duration, false);

        public static JumpTween TweenLocalJump(this View view, Vector3 localEnd, float power, int numJumps, float duration) =>
            new JumpTween(Tween.Manager, view, localEnd, power, numJumps, duration, true);

        /// <summary>Follows cubic Bézier segments given as (end, control near start, control near end) per segment.</summary>
        public static PathTween TweenPath(this View view, Vector3[] points, float duration, bool local = false) =>
            new PathTween(Tween.Manager, view, points, duration, local);

        public static PropertyTween TweenScale(this View view, Vector3 scale, float duration) =>
            Make(view, TweenProperty.Scale, new Vector4(scale, 0), duration);

        public static PropertyTween TweenScale(this View view, float scale, float duration) =>
            Make(view, TweenProperty.Scale, new Vector4(scale, scale, scale, 0), duration);

        /// <summary>Turns to an angle in degrees, the shortest way unless SetFullTurns().</summary>
        public static PropertyTween TweenRotate(this View view, float degrees, float duration) =>
            Make(view, TweenProperty.Rotation, new Vector4(degrees, 0, 0, 0), duration);

        /// <summary>Turns by an angle in degrees (may be more than a full turn).</summary>
        public static PropertyTween TweenRotateBy(this View view, float degrees, float duration) =>
            Make(view, TweenProperty.Rotation, new Vector4(degrees, 0, 0, 0), duration).SetRelative();

        /// <summary>Fades an image's or a text's colour alpha.</summary>
        public static PropertyTween TweenFade(this Graphic graphic, float alpha, float duration) =>
            Make(graphic, TweenProperty.Alpha, new Vector4(alpha, 0, 0, 0), duration);

        public static PropertyTween TweenFade(this CanvasGroup group, float alpha, float duration) =>
            Make(group, TweenProperty.Alpha, new Vector4(alpha, 0, 0, 0), duration);

        public static PropertyTween TweenColor(this Graphic graphic, Color4 color, float duration) =>
            Make(graphic, TweenProperty.Color, new Vector4(color.r, color.g, color.b, color.a), duration);

        public static PropertyTween TweenFill(this Image image, float amount, float duration) =>
            Make(image, TweenProperty.FillAmount, new Vector4(amount, 0, 0, 0), duration);

        public static PropertyTween TweenNormalizedPos(this ScrollRect scroll, Vector2 position, float duration) =>
            Make(scroll, TweenProperty.ScrollPosition, new Vector4(position, 0, 0), duration);

        /// <summary>Kills the tweens on this view and on its widgets.</summary>
        public static int KillTweens(this View view, bool complete = false) => Tween.Manager.Kill(view, complete);
    }
}
