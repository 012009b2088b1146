using System;
using System.Collections.Generic;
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

    /// <summary>The game's log: normal and error lines, kept in memory for the test harness and
    /// written to a file in the data folder when one is set. The console gets the errors only:
    /// the game's chatter ("Save Successful!") belongs in game.log.</summary>
    public static class Log
    {
        static readonly object Gate = new object();
        static readonly List<LogLine> Lines = new List<LogLine>();
        static TextWriter _file;
        public static bool echoToConsole = true;
        /// <summary>Lines kept in memory; older ones are dropped so a long session stays small.</summary>
        public const int MaxLines = 20000;

        public static void Info(string text) => Write(LogLevel.Normal, text);
        public static void Error(string text) => Write(LogLevel.Error, text);

        public static void Write(LogLevel level, string text)
        {
            var line = new LogLine(level, text ?? "");
            lock (Gate)
            {
                if (Lines.Count >= MaxLines) Lines.RemoveRange(0, MaxLines / 2);
                Lines.Add(line);
                if (echoToConsole && level == LogLevel.Error) Console.Error.WriteLine("[error] " + line.text);
                try { _file?.WriteLine((level == LogLevel.Error ? "E " : "  ") + DateTime.Now.ToString("HH:mm:ss.fff ") + line.text); _file?.Flush(); }
                catch (IOException) { }
            }
        }

        public static IReadOnlyList<LogLine> Snapshot()
        {
            lock (Gate) return Lines.ToArray();
        }

        public static bool Contains(string fragment)
        {
            lock (Gate)
                foreach (var l in Lines) if (l.text.Contains(fragment)) return true;
            return false;
        }

        public static void ClearMemory() { lock (Gate) Lines.Clear(); }

        /// <summary>Also append every line to this file (the data folder's "game.log").</summary>
        public static void OpenFile(string path)
        {
            lock (Gate)
            {
                _file?.Dispose();
                _file = null;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path));
                    _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
                }
                catch (Exception e) { Console.Error.WriteLine("log file unavailable: " + e.Message); }
            }
        }

        public static void CloseFile() { lock (Gate) { _file?.Dispose(); _file = null; } }
    }
}
