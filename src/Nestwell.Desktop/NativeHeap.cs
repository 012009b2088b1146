using System;
using System.Runtime.InteropServices;

namespace Nestwell.Desktop
{
    /// <summary>
    /// The C heap (glibc malloc) that the GL driver and Skia draw from. Left to itself it keeps
    /// what they free: each freed big block raises the size from which blocks get their own
    /// mapping, so later pixel buffers land in the heap and their holes stay in the process (about
    /// 30 MB by the end of a level). A fixed size keeps big blocks on their own mappings, which go
    /// back to the system as soon as they are freed.
    /// </summary>
    static class NativeHeap
    {
        const int M_MMAP_THRESHOLD = -3;
        /// <summary>
        /// Blocks from this size up get their own mapping: big pixel buffers. Each such block costs
        /// fresh pages when it is made, so smaller ones (64 KB doubled the median draw) stay in the heap.
        /// </summary>
        const int OwnMappingBytes = 512 << 10;

        static bool _glibc = OperatingSystem.IsLinux();

        /// <summary>Fixes the size (and with it the heap's trimming at its 128 KB default), from now on.</summary>
        public static void Tune()
        {
            if (!_glibc) return;
            try { _ = mallopt(M_MMAP_THRESHOLD, OwnMappingBytes); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                _glibc = false;     // another C library: its heap is left as it is
            }
        }

        /// <summary>For the exit log line: what the heap holds and how much of it is in use.</summary>
        public static string Stats
        {
            get
            {
                if (!_glibc) return "C heap not measured";
                try
                {
                    var m = mallinfo2();
                    long own = (long)m.hblkhd, held = (long)m.arena + own, used = (long)m.uordblks + own;
                    return FormattableString.Invariant($"C heap {used >> 20} MB in use of {held >> 20} MB held ({own >> 20} MB in own mappings)");
                }
                catch (EntryPointNotFoundException) { return "C heap not measured"; }   // glibc before 2.33
            }
        }

        [StructLayout(LayoutKind.Sequential)]
        struct MallInfo2
        {
            public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
        }

        [DllImport("libc.so.6")]
        static extern int mallopt(int param, int value);

        [DllImport("libc.so.6")]
        static extern MallInfo2 mallinfo2();
    }
}
