using System;

namespace Nestwell.Engine
{
    /// <summary>The one game clock: frame time, time scale, scaled and unscaled time.</summary>
    public sealed class GameClock
    {
        public double time;
        public double unscaledTime;
        public float deltaTime;
        public float unscaledDeltaTime;
        public float timeScale = 1f;
        public int frameCount;

        /// <summary>Advances by a real (unscaled) frame duration.</summary>
        public void Advance(float unscaledDt)
        {
            unscaledDeltaTime = unscaledDt;
            deltaTime = unscaledDt * timeScale;
            unscaledTime += unscaledDt;
            time += deltaTime;
            frameCount++;
        }
    }

    /// <summary>Static view of the current game clock, for game code.</summary>
    public static class Time
    {
        static GameClock C => EngineCore.Require().Clock;
        public static float time => (float)C.time;
        public static double timeAsDouble => C.time;
        public static float unscaledTime => (float)C.unscaledTime;
        public static float deltaTime => C.deltaTime;
        public static float unscaledDeltaTime => C.unscaledDeltaTime;
        public static int frameCount => C.frameCount;
        public static float timeScale { get => C.timeScale; set => C.timeScale = Math.Max(0, value); }
    }

    /// <summary>Where "now" on the calendar comes from: lives, offers and days never read the system clock directly.</summary>
    public interface IWallClock
    {
        DateTime Now { get; }
    }

    public sealed class SystemWallClock : IWallClock
    {
        public DateTime Now => DateTime.Now;
    }

    /// <summary>A wall clock a test sets and advances by hand.</summary>
    public sealed class ManualWallClock : IWallClock
    {
        public DateTime Now { get; set; }
        public ManualWallClock(DateTime start) { Now = start; }
        public void Advance(TimeSpan by) => Now += by;
    }

    public static class WallClock
    {
        public static DateTime Now => (EngineCore.Current?.Wall ?? Fallback).Now;
        static readonly SystemWallClock Fallback = new SystemWallClock();
    }
}
