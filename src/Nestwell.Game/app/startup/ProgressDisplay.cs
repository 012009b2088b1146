using System;
using System.Collections;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The loading bar of the logo and start scenes. The shown percentage never jumps: it follows
    /// the load one percent a frame, and a load held back at 0.9 counts as finished, so the bar
    /// always takes at least a hundred frames and always ends full.
    /// </summary>
    public static class ProgressDisplay
    {
        /// <summary>A load at or beyond this progress is ready (a held-back scene load stops here).</summary>
        public const float ReadyProgress = 0.9f;

        /// <summary>The percentage the bar heads for at this progress of the load.</summary>
        public static int Target(float progress, bool zeroCountsAsDone)
        {
            if (zeroCountsAsDone && progress == 0f) return 100;
            if (progress < ReadyProgress) return (int)(progress * 100f);
            return 100;
        }

        /// <summary>The routine: steps once a frame, fills the bar, and calls done in the frame it reaches 100.</summary>
        public static IEnumerator Run(Func<float> progress, bool zeroCountsAsDone, Image fill, Action done)
        {
            int shown = 0;
            if (fill != null) fill.fillAmount = 0;
            while (true)
            {
                if (shown < Target(progress(), zeroCountsAsDone))
                {
                    shown++;
                    if (fill != null) fill.fillAmount = shown / 100f;
                }
                if (shown >= 100) break;
                yield return null;
            }
            done();
        }
    }
}
