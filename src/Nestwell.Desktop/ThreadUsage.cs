using System;
using System.Runtime.InteropServices;

namespace Nestwell.Desktop
{
    /// <summary>
    /// What the system counts for the calling thread: how many times it took the core away for
    /// other work (involuntary context switches; the frame log names them, so a slow frame that
    /// did nothing slow itself is seen to be the machine's load), how many times the thread
    /// waited (voluntary ones), and the CPU time used. -1 where
    /// the system does not say.
    /// </summary>
    static partial class ThreadUsage
    {
        const int ThisThread = 1;
        // struct rusage: user and system time (seconds, microseconds each), then fourteen longs; the involuntary switches are the last.
        const int Longs = 18, VoluntarySwitches = 16, InvoluntarySwitches = 17;

        [LibraryImport("libc", EntryPoint = "getrusage")]
        private static unsafe partial int GetRUsage(int who, long* usage);

        static bool _unavailable = !OperatingSystem.IsLinux() || !Environment.Is64BitProcess;

        public static long CoreTakenCount() => Read(InvoluntarySwitches);

        /// <summary>How many times the thread gave up the core itself, to wait for something.</summary>
        public static long WaitCount() => Read(VoluntarySwitches);

        public static long CpuMicros()
        {
            long userSeconds = Read(0);
            return userSeconds < 0 ? -1 : userSeconds * 1_000_000 + Read(1) + Read(2) * 1_000_000 + Read(3);
        }

        static unsafe long Read(int index)
        {
            if (_unavailable) return -1;
            long* usage = stackalloc long[Longs];
            try
            {
                if (GetRUsage(ThisThread, usage) != 0) return -1;
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                _unavailable = true;
                return -1;
            }
            return usage[index];
        }
    }
}
