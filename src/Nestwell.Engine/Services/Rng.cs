using System;

namespace Nestwell.Engine
{
    /// <summary>The shared uniform random source. Seed it for a repeatable game.</summary>
    public sealed class RandomSource
    {
        Random _r = null!; // set by Reseed in the constructor
        public int seed { get; private set; }
        public RandomSource(int seed) { Reseed(seed); }
        public void Reseed(int s) { seed = s; _r = new Random(s); }
        /// <summary>Uniform integer in [min, max); max &lt;= min gives min.</summary>
        public int Range(int min, int max) => max <= min ? min : _r.Next(min, max);
        /// <summary>Uniform float in [min, max].</summary>
        public float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);
        public float value => (float)_r.NextDouble();
    }

    public static class Rng
    {
        static RandomSource S => EngineCore.Require().Random;
        public static int Range(int min, int max) => S.Range(min, max);
        public static float Range(float min, float max) => S.Range(min, max);
        public static float value => S.value;
        public static void Seed(int seed) => S.Reseed(seed);
    }
}
