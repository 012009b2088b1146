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
        TextWriter? _file;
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
                try { _file.WriteLine((level == LogLevel.Error ? "E " : "  ") + DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line.text); _file.Flush(); }
                catch (IOException) { }
            }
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
                _file?.Dispose();
                _file = null;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path) ?? ".");
                    _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
                {
                    Console.Error.WriteLine("log file unavailable: " + e.Message);
                }
            }
        }

        public void CloseFile() { lock (_gate) { _file?.Dispose(); _file = null; } }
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
