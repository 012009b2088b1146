using System;
using System.Runtime.InteropServices;

namespace Nestwell.Desktop
{
    /// <summary>
    /// How many times the system has taken the core from the calling thread for other work
    /// (involuntary context switches): the frame log names them, so a slow frame that did nothing
    /// slow itself is seen to be the machine's load. -1 where the system does not say.
    /// </summary>
    static partial class CoreTaken
    {
        const int ThisThread = 1;
        // struct rusage: two timevals, then fourteen longs; the involuntary switches are the last.
        const int Longs = 18, InvoluntarySwitches = 17;

        [LibraryImport("libc", EntryPoint = "getrusage")]
        private static unsafe partial int GetRUsage(int who, long* usage);

        static bool _unavailable = !OperatingSystem.IsLinux() || !Environment.Is64BitProcess;

        public static unsafe long Count()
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
            return usage[InvoluntarySwitches];
        }
    }
}
