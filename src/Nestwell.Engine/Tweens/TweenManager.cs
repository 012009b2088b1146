using System;

namespace Nestwell.Engine.Tweens
{
    /// <summary>Runs every live tween once a frame. (Being filled in by the tween library.)</summary>
    public sealed class TweenManager
    {
        readonly GameClock _clock;
        public TweenManager(GameClock clock) { _clock = clock; }
        public void Update(float dt, float unscaledDt) { }
        /// <summary>Game time of the next tween event (a start, an end, a callback, a loop), if any.</summary>
        public double? NextEventTime() => null;
        public int KillTarget(object target) => 0;
        public int KillAll() => 0;
    }
}
