using System;
using System.Collections.Generic;

namespace Nestwell.Game
{
    /// <summary>
    /// Float buffers handed from one sound being made to the next, so making them all does not
    /// leave a few hundred MB of garbage behind. They come back cleared: a mix adds into them.
    /// Shared by the threads that make sounds; <see cref="Drop"/> lets them go once all are made.
    /// </summary>
    internal static class MixScratch
    {
        const int MaxSpares = 8;
        static readonly List<float[]> _spares = new List<float[]>();

        /// <summary>A zeroed buffer of at least <paramref name="length"/> floats.</summary>
        public static float[] Take(int length)
        {
            var spares = _spares;
            lock (spares)
            {
                // The smallest spare that fits keeps the big ones for the long tunes.
                int best = -1;
                for (int i = 0; i < spares.Count; i++)
                    if (spares[i].Length >= length && (best < 0 || spares[i].Length < spares[best].Length)) best = i;
                if (best >= 0)
                {
                    var b = spares[best];
                    spares.RemoveAt(best);
                    return b;
                }
            }
            return new float[length];
        }

        /// <summary>Keeps a buffer for reuse; its first <paramref name="dirty"/> floats are cleared (the rest are still zero).</summary>
        public static void Give(float[] buffer, int dirty)
        {
            if (buffer.Length == 0) return;
            Array.Clear(buffer, 0, Math.Min(buffer.Length, dirty));
            var spares = _spares;
            lock (spares)
            {
                if (spares.Count < MaxSpares) { spares.Add(buffer); return; }
                // Full: the buffer replaces the smallest spare if it is larger.
                int smallest = 0;
                for (int i = 1; i < spares.Count; i++) if (spares[i].Length < spares[smallest].Length) smallest = i;
                if (spares[smallest].Length < buffer.Length) spares[smallest] = buffer;
            }
        }

        /// <summary>Lets every spare go (every sound is made): the next sound starts from new buffers.</summary>
        public static void Drop()
        {
            lock (_spares) _spares.Clear();
        }
    }
}
