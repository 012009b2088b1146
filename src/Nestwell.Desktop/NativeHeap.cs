using System;
using System.Runtime.InteropServices;

namespace Nestwell.Desktop
{
    /// <summary>
    /// The C heap (glibc malloc) that the GL driver and Skia draw from, measured for the exit log
    /// line. Its sizes are left as glibc sets them: a fixed size for giving big blocks their own
    /// mappings saved 5-10 MB at peak but made the median draw up to 0.6 ms slower (fresh pages for
    /// every such block).
    /// </summary>
    static class NativeHeap
    {
        /// <summary>What the heap holds and how much of it is in use.</summary>
        public static string Stats
        {
            get
            {
                if (!OperatingSystem.IsLinux()) return "C heap not measured";
                try
                {
                    var m = mallinfo2();
                    long own = (long)m.hblkhd, held = (long)m.arena + own, used = (long)m.uordblks + own;
                    return FormattableString.Invariant($"C heap {used >> 20} MB in use of {held >> 20} MB held ({own >> 20} MB in own mappings)");
                }
                catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
                {
                    return "C heap not measured";   // not glibc, or glibc before 2.33
                }
            }
        }

        [StructLayout(LayoutKind.Sequential)]
        struct MallInfo2
        {
            public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
        }

        /// <summary>
        /// Gives the free pages inside glibc's heaps back to the system (every thread's arena); Skia and
        /// the compressor leave many behind while a screen's pictures are drawn for the first time.
        /// </summary>
        public static void GiveBackFreePages()
        {
            if (!OperatingSystem.IsLinux()) return;
            try { malloc_trim(0); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
        }

        [DllImport("libc.so.6")]
        static extern MallInfo2 mallinfo2();

        [DllImport("libc.so.6")]
        static extern void malloc_trim(nuint pad);
    }
}
