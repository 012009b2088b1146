using System;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// Rounds a pixel size up to the next step of a fixed ladder (about 12% apart), so a view that
    /// grows or shrinks in an animation is rasterised a handful of times, not once a frame.
    /// </summary>
    public static class SizeBucket
    {
        public const int Smallest = 8;
        public const int Largest = 4096;
        public const float Step = 1.12f;

        static readonly int[] Ladder = BuildLadder();

        static int[] BuildLadder()
        {
            var steps = new System.Collections.Generic.List<int> { Smallest };
            while (steps[steps.Count - 1] < Largest)
            {
                int prev = steps[steps.Count - 1];
                steps.Add(Math.Min(Largest, Math.Max(prev + 1, (int)Math.Ceiling(prev * Step))));
            }
            return steps.ToArray();
        }

        /// <summary>
        /// For a picture whose size is changing: the smallest size held (ascending) from want up to
        /// twice want, to draw smaller; -1 when none is. render is then the size to make: want, or
        /// half as large again when it grows past everything held, so a pop-in makes few pictures.
        /// </summary>
        public static int Near(System.Collections.Generic.IReadOnlyList<int> held, int want, out int render)
        {
            render = want;
            for (int i = 0; i < held.Count; i++)
                if (held[i] >= want && held[i] <= 2 * want) return held[i];
            if (held.Count > 0 && held[held.Count - 1] < want) render = (int)Math.Min(int.MaxValue / 4, (long)want * 3 / 2);
            return -1;
        }

        /// <summary>
        /// The size to make a picture that grows past every size held: half as large again, so a
        /// pop-in makes few pictures, but no larger ahead of need than the window's longer side
        /// (one larger than that is made at want).
        /// </summary>
        public static int Grown(int want, int screenLongSide)
        {
            int ahead = RoundUp(want * 1.5f), cap = RoundUp(screenLongSide);
            return Math.Max(RoundUp(want), Math.Min(ahead, cap));
        }

        /// <summary>
        /// Whether the picture sizes[i] (sizes ascending, with the frame each was last drawn) may go:
        /// it was not drawn since the frame, and a larger one up to twice its size was, which serves
        /// its animated draws.
        /// </summary>
        public static bool Superseded(ReadOnlySpan<int> sizes, ReadOnlySpan<int> lastDrawn, int i, int since)
        {
            if (lastDrawn[i] >= since) return false;
            for (int j = i + 1; j < sizes.Length && sizes[j] <= 2 * sizes[i]; j++)
                if (lastDrawn[j] >= since) return true;
            return false;
        }

        /// <summary>The smallest step at or above the size; Smallest for tiny or invalid sizes, Largest at most.</summary>
        public static int RoundUp(float pixels)
        {
            if (!(pixels > Smallest)) return Smallest;
            if (pixels >= Largest) return Largest;
            int lo = 0, hi = Ladder.Length - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (Ladder[mid] >= pixels) hi = mid; else lo = mid + 1;
            }
            return Ladder[lo];
        }
    }
}
