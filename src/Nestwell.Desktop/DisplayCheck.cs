using System;
using System.Runtime.InteropServices;

namespace Nestwell.Desktop
{
    /// <summary>
    /// Whether a window can be opened at all. The window library crashes the process when it finds
    /// no X display, so on Linux the display is asked first and a missing one is reported plainly.
    /// </summary>
    static partial class DisplayCheck
    {
        public static bool Reachable()
        {
            if (!OperatingSystem.IsLinux()) return true;
            try
            {
                IntPtr display = XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero) return false;
                _ = XCloseDisplay(display);     // only asked whether it opens
                return true;
            }
            catch (DllNotFoundException) { return true; }     // no X library: leave it to the window library
            catch (EntryPointNotFoundException) { return true; }
        }

        [LibraryImport("libX11.so.6")]
        private static partial IntPtr XOpenDisplay(IntPtr name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);
    }
}
