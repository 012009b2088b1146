using System.Globalization;
using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Nestwell.Desktop
{
    /// <summary>
    /// One CSV line per frame, "frame,update_us,draw_us,finish_us", written without allocating.
    /// finish_us is the wait for the GPU to finish the frame's drawing (glFinish), measured only
    /// while the log runs: a software renderer does its rasterising there. -1 where OpenGL's
    /// library cannot be reached.
    /// </summary>
    sealed class FrameLog : IDisposable
    {
        readonly StreamWriter _out;
        readonly char[] _line = new char[96];

        public FrameLog(string path)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _out = new StreamWriter(path, false) { AutoFlush = false };
            _out.WriteLine("frame,update_us,draw_us,finish_us");
        }

        [DllImport("libGL.so.1", EntryPoint = "glFinish")]
        static extern void GlFinish();

        bool _noFinish = !OperatingSystem.IsLinux();

        /// <summary>Waits for the GPU to finish the frame; returns the stopwatch ticks waited, or -1.</summary>
        public long Finish()
        {
            if (_noFinish) return -1;
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            try { GlFinish(); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { _noFinish = true; return -1; }
            return System.Diagnostics.Stopwatch.GetTimestamp() - t;
        }

        public void Write(int frame, long updateMicros, long drawMicros, long finishMicros)
        {
            var s = _line.AsSpan();
            int n = 0;
            frame.TryFormat(s.Slice(n), out int w, provider: CultureInfo.InvariantCulture); n += w; s[n++] = ',';
            updateMicros.TryFormat(s.Slice(n), out w, provider: CultureInfo.InvariantCulture); n += w; s[n++] = ',';
            drawMicros.TryFormat(s.Slice(n), out w, provider: CultureInfo.InvariantCulture); n += w; s[n++] = ',';
            finishMicros.TryFormat(s.Slice(n), out w, provider: CultureInfo.InvariantCulture); n += w; s[n++] = '\n';
            _out.Write(_line, 0, n);
            if ((frame & 63) == 0) _out.Flush();
        }

        public void Dispose() => _out.Dispose();
    }
}
