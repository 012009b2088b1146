using System.Globalization;
using System;
using System.IO;

namespace Nestwell.Desktop
{
    /// <summary>One CSV line per frame, "frame,update_us,draw_us", written without allocating.</summary>
    sealed class FrameLog : IDisposable
    {
        readonly StreamWriter _out;
        readonly char[] _line = new char[64];

        public FrameLog(string path)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _out = new StreamWriter(path, false) { AutoFlush = false };
            _out.WriteLine("frame,update_us,draw_us");
        }

        public void Write(int frame, long updateMicros, long drawMicros)
        {
            var s = _line.AsSpan();
            int n = 0;
            frame.TryFormat(s.Slice(n), out int w, provider: CultureInfo.InvariantCulture); n += w; s[n++] = ',';
            updateMicros.TryFormat(s.Slice(n), out w, provider: CultureInfo.InvariantCulture); n += w; s[n++] = ',';
            drawMicros.TryFormat(s.Slice(n), out w, provider: CultureInfo.InvariantCulture); n += w; s[n++] = '\n';
            _out.Write(_line, 0, n);
            if ((frame & 63) == 0) _out.Flush();
        }

        public void Dispose() => _out.Dispose();
    }
}
