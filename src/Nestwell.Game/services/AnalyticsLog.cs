using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json.Nodes;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>One event as a service received it: which service, the event name, its parameters in order.</summary>
    public sealed class AnalyticsEvent
    {
        public readonly string service;
        public readonly string name;
        /// <summary>Parameter name and value; a value is a string, or an int where the call takes a number.</summary>
        public readonly IReadOnlyList<KeyValuePair<string, object>> parameters;
        public readonly DateTime time;

        public AnalyticsEvent(string service, string name, IReadOnlyList<KeyValuePair<string, object>> parameters, DateTime time)
        {
            this.service = service; this.name = name; this.parameters = parameters; this.time = time;
        }

        /// <summary>The value of a parameter, or null when the event has none of that name.</summary>
        public object Param(string paramName)
        {
            foreach (var p in parameters) if (p.Key == paramName) return p.Value;
            return null;
        }

        /// <summary>The line written to analytics.jsonl.</summary>
        public string ToJsonLine()
        {
            var ps = new JsonObject();
            foreach (var p in parameters)
                ps[p.Key] = p.Value is int i ? JsonValue.Create(i) : JsonValue.Create(Convert.ToString(p.Value, CultureInfo.InvariantCulture));
            var o = new JsonObject
            {
                ["service"] = service,
                ["name"] = name,
                ["params"] = ps,
                ["time"] = time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture),
            };
            return o.ToJsonString();
        }

        public override string ToString() => ToJsonLine();
    }

    /// <summary>
    /// Where the analytics facades deliver: no outside service is reachable from this build, so
    /// every event is appended as one JSON line to "analytics.jsonl" in the data folder, and kept
    /// in memory (the recent ones) so tests and the test panel can read what was sent.
    /// </summary>
    public sealed class AnalyticsLog : BaseSingelton<AnalyticsLog>
    {
        public const string FileName = "analytics.jsonl";
        /// <summary>Events kept in memory; older ones are dropped so a long session stays small.</summary>
        public const int MaxKept = 10000;

        /// <summary>Past this size the file becomes "analytics.jsonl.1" and a new one begins.</summary>
        public long maxFileBytes = FileRoll.DefaultMaxBytes;

        readonly List<AnalyticsEvent> _events = new List<AnalyticsEvent>();

        public static string FilePath => Path.Combine(Paths.persistentDataPath, FileName);

        /// <summary>The events sent in this run (the recent ones), oldest first.</summary>
        public IReadOnlyList<AnalyticsEvent> events => _events;

        public void Clear() => _events.Clear();

        /// <summary>The events of one service with this name, oldest first.</summary>
        public List<AnalyticsEvent> Find(string service, string name)
        {
            var l = new List<AnalyticsEvent>();
            foreach (var e in _events) if (e.service == service && e.name == name) l.Add(e);
            return l;
        }

        /// <summary>Records an event: parameters come as name, value, name, value ...</summary>
        public static void Write(string service, string name, params object[] nameValuePairs)
        {
            var ps = new List<KeyValuePair<string, object>>();
            for (int i = 0; i + 1 < nameValuePairs.Length; i += 2)
                ps.Add(new KeyValuePair<string, object>((string)nameValuePairs[i], nameValuePairs[i + 1]));
            Instance.Add(new AnalyticsEvent(service, name, ps, WallClock.Now));
        }

        void Add(AnalyticsEvent e)
        {
            if (_events.Count >= MaxKept) _events.RemoveRange(0, MaxKept / 2);
            _events.Add(e);
            // A headless bot game keeps its events in memory with its save.
            if (EngineCore.Current != null && EngineCore.Current.KeepsFilesInMemory) return;
            try
            {
                Directory.CreateDirectory(Paths.persistentDataPath);
                FileRoll.RollIfOver(FilePath, maxFileBytes);
                File.AppendAllText(FilePath, e.ToJsonLine() + "\n");
            }
            catch (Exception ex) when (ex is IOException || ex is UnauthorizedAccessException)
            {
                // A lost event costs nothing but the event.
                Log.Error("analytics event not written: " + ex.Message);
            }
        }
    }
}
