using System;
using System.Runtime.InteropServices;

namespace Nestwell.Desktop
{
    /// <summary>
    /// Whether a window can be opened at all. The window library crashes the process when it finds
    /// no X display, so on Linux the display is asked first and a missing one is reported plainly.
    /// The connection that asked stays open until the window is open: a bare X server (Xvfb) resets
    /// when its last client leaves, and a window opened during that reset crashes the same way.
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
                _held = display;
                return true;
            }
            catch (DllNotFoundException) { return true; }     // no X library: leave it to the window library
            catch (EntryPointNotFoundException) { return true; }
        }

        /// <summary>Closes the connection <see cref="Reachable"/> kept, once the window has its own (or failed to open).</summary>
        public static void Release()
        {
            if (_held == IntPtr.Zero) return;
            _ = XCloseDisplay(_held);
            _held = IntPtr.Zero;
        }

        static IntPtr _held;

        [LibraryImport("libX11.so.6")]
        private static partial IntPtr XOpenDisplay(IntPtr name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);
    }
}
