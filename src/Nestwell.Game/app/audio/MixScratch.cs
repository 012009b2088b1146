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
        /// <summary>Floats kept at most (4 MB): the effects' buffers; a tune's is made anew, so spares never add much to the start-up peak.</summary>
        const long MaxSpareFloats = 1L << 20;
        static readonly List<float[]> _spares = new List<float[]>();
        static long _spareFloats;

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
                    _spareFloats -= b.Length;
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
                // Past the cap the smallest spares go first: the big ones are the costly ones to make anew.
                while (_spareFloats + buffer.Length > MaxSpareFloats && spares.Count > 0)
                {
                    int smallest = 0;
                    for (int i = 1; i < spares.Count; i++) if (spares[i].Length < spares[smallest].Length) smallest = i;
                    if (spares[smallest].Length >= buffer.Length) return;
                    _spareFloats -= spares[smallest].Length;
                    spares.RemoveAt(smallest);
                }
                if (_spareFloats + buffer.Length > MaxSpareFloats) return;
                spares.Add(buffer);
                _spareFloats += buffer.Length;
            }
        }

        /// <summary>Lets every spare go (every sound is made): the next sound starts from new buffers.</summary>
        public static void Drop()
        {
            lock (_spares) { _spares.Clear(); _spareFloats = 0; }
        }
    }
}
