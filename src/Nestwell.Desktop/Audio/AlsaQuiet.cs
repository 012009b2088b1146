using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Nestwell.Desktop.Audio
{
    /// <summary>
    /// On Linux, ALSA prints a screenful of errors to the console while the audio device is
    /// looked for on a machine without a sound card. The game says "no audio device" once
    /// instead, so ALSA's own error printer is replaced by one that prints nothing.
    /// </summary>
    static class AlsaQuiet
    {
        [DllImport("libasound.so.2")]
        static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

        [UnmanagedCallersOnly]
        static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

        public static unsafe void Apply()
        {
            if (!OperatingSystem.IsLinux()) return;
            try { _ = snd_lib_error_set_handler(&Ignore); } // nothing to do if it refuses: the messages stay
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }
    }
}
