using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>The save's time stamps: whole seconds of local wall-clock time since 1 January of year 1.</summary>
    public static class TimeStamp
    {
        /// <summary>Now, from the game's wall clock.</summary>
        public static long Now() => ToSeconds(WallClock.Now);

        public static long ToSeconds(DateTime t) => t.Ticks / TimeSpan.TicksPerSecond;
    }
}
