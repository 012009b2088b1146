using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Nestwell.Engine
{
    public enum LogLevel { Normal, Error }

    public readonly struct LogLine
    {
        public readonly LogLevel level;
        public readonly string text;
        public LogLine(LogLevel level, string text) { this.level = level; this.text = text; }
        public override string ToString() => (level == LogLevel.Error ? "ERROR " : "") + text;
    }

    /// <summary>
    /// One game's log: normal and error lines, kept in memory for the test harness and written to
    /// a file in the data folder when one is set. Each engine core has its own. The console gets
    /// the errors only: the game's chatter ("Save Successful!") belongs in game.log.
    /// </summary>
    public sealed class LogBook
    {
        readonly object _gate = new object();
        readonly List<LogLine> _lines = new List<LogLine>();
        FileStream? _file;
        string _path = "";
        /// <summary>Lines kept in memory; older ones are dropped so a long session stays small.</summary>
        public const int MaxLines = 20000;

        public void Write(LogLevel level, string text)
        {
            var line = new LogLine(level, text ?? "");
            lock (_gate)
            {
                if (_lines.Count >= MaxLines) _lines.RemoveRange(0, MaxLines / 2);
                _lines.Add(line);
                if (Log.echoToConsole && level == LogLevel.Error) Console.Error.WriteLine("[error] " + line.text);
                if (_file == null) return;
                var bytes = Utf8.GetBytes((level == LogLevel.Error ? "E " : "  ") + DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line.text + "\n");
                // The stream keeps no buffer, so a line a full disk refuses is dropped here and
                // never comes back to fail again at exit.
                try { _file.Write(bytes, 0, bytes.Length); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ObjectDisposedException) { return; }
                if (_file.Position >= maxFileBytes) RollOver();
            }
        }

        static readonly System.Text.UTF8Encoding Utf8 = new System.Text.UTF8Encoding(false);

        /// <summary>The file is moved to "&lt;name&gt;.1" (replacing the older copy) past this size, and a new one begun.</summary>
        public long maxFileBytes = FileRoll.DefaultMaxBytes;

        void RollOver()
        {
            var path = _path;
            CloseQuietly();
            FileRoll.RollNow(path);
            Open(path);
        }

        public IReadOnlyList<LogLine> Snapshot()
        {
            lock (_gate) return _lines.ToArray();
        }

        public bool Contains(string fragment)
        {
            lock (_gate)
                foreach (var l in _lines) if (l.text.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }

        public void ClearMemory() { lock (_gate) _lines.Clear(); }

        /// <summary>Also append every line to this file (the data folder's "game.log").</summary>
        public void OpenFile(string path)
        {
            lock (_gate)
            {
                CloseQuietly();
                FileRoll.RollIfOver(path, maxFileBytes);
                Open(path);
            }
        }

        void Open(string path)
        {
            _path = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path) ?? ".");
                _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                _file = null;
                Console.Error.WriteLine("log file unavailable: " + e.Message);
            }
        }

        void CloseQuietly()
        {
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
            _file = null;
        }

        public void CloseFile() { lock (_gate) CloseQuietly(); }
    }

    /// <summary>
    /// Files that are only ever appended to (the log, the analytics events) are kept to a few MB:
    /// past the limit the file becomes "&lt;name&gt;.1", replacing the older copy, and a new one begins.
    /// </summary>
    public static class FileRoll
    {
        public const long DefaultMaxBytes = 4L * 1024 * 1024;

        /// <summary>Rolls the file over when it has reached maxBytes; true when it did.</summary>
        public static bool RollIfOver(string path, long maxBytes)
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists || info.Length < maxBytes) return false;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException) { return false; }
            return RollNow(path);
        }

        public static string OldCopy(string path) => path + ".1";

        internal static bool RollNow(string path)
        {
            try { File.Move(path, OldCopy(path), overwrite: true); return true; }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException) { return false; }
        }
    }

    /// <summary>The running game's log (<see cref="EngineCore.Log"/>); outside any game, the process's own.</summary>
    public static class Log
    {
        /// <summary>The log of code that runs outside a game (start-up before the window's core, tools).</summary>
        public static readonly LogBook Process = new LogBook();

        /// <summary>Echo lines to the console (the console is the process's, so this is too).</summary>
        public static bool echoToConsole { get => _echo; set => _echo = value; }
        static volatile bool _echo = true;

        public const int MaxLines = LogBook.MaxLines;

        static LogBook Book => EngineCore.Current?.Log ?? Process;

        public static void Info(string text) => Book.Write(LogLevel.Normal, text);
        public static void Error(string text) => Book.Write(LogLevel.Error, text);
        public static void Write(LogLevel level, string text) => Book.Write(level, text);
        public static IReadOnlyList<LogLine> Snapshot() => Book.Snapshot();
        public static bool Contains(string fragment) => Book.Contains(fragment);
        public static void ClearMemory() => Book.ClearMemory();
        public static void OpenFile(string path) => Book.OpenFile(path);
        public static void CloseFile() => Book.CloseFile();
    }
}
