using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Nestwell.Desktop
{
    /// <summary>
    /// Background work that yields the cores to everything else: the runtime leaves thread
    /// priorities alone on Linux, so the thread's nice value is raised through the kernel instead.
    /// </summary>
    static partial class LowPriority
    {
        const int WhichProcess = 0, Nicest = 19;

        [LibraryImport("libc", EntryPoint = "gettid")]
        private static partial int GetTid();

        [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
        private static partial int SetPriority(int which, int who, int niceness);

        /// <summary>Runs the work on a new background thread at the lowest priority the system gives, outside any game.</summary>
        public static Thread Start(string name, Action work)
        {
            var t = new Thread(() =>
            {
                Lower();
                work();
            }) { IsBackground = true, Name = name, Priority = ThreadPriority.Lowest };
            // The caller's game does not flow into the thread: the work makes its own if it needs one.
            using (ExecutionContext.SuppressFlow()) t.Start();
            return t;
        }

        static void Lower()
        {
            if (!OperatingSystem.IsLinux()) return;
            try { SetPriority(WhichProcess, GetTid(), Nicest); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
        }
    }
}
