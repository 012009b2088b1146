using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nestwell.Engine
{
    /// <summary>
    /// The key-value preference store: typed integers, floats and strings, kept as one JSON file
    /// in the data folder ("prefs.json"). Every change is written at once through SafeFile, so a
    /// crash loses nothing; an unreadable file is kept aside and the backup is read instead.
    /// </summary>
    public sealed class PreferenceStore
    {
        readonly string? _path;
        readonly Dictionary<string, int> _ints = new Dictionary<string, int>();
        readonly Dictionary<string, float> _floats = new Dictionary<string, float>();
        readonly Dictionary<string, string> _strings = new Dictionary<string, string>();
        public bool autoSave = true;

        /// <summary>A store backed by the file at path; null keeps it in memory only.</summary>
        public PreferenceStore(string? path)
        {
            _path = path;
            if (path != null) Load();
        }

        public string? FilePath => _path;

        void Load()
        {
            if (_path == null || TryRead(_path)) return;
            var bak = SafeFile.BackupPath(_path);
            if (File.Exists(bak) && TryRead(bak)) { Log.Info("preferences restored from backup " + bak); Save(); }
        }

        bool TryRead(string file)
        {
            if (!File.Exists(file)) return false;
            try
            {
                var root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject
                    ?? throw new JsonException("top level is not an object");
                _ints.Clear(); _floats.Clear(); _strings.Clear();
                if (root["ints"] is JsonObject io) foreach (var kv in io) _ints[kv.Key] = kv.Value!.GetValue<int>();
                if (root["floats"] is JsonObject fo) foreach (var kv in fo) _floats[kv.Key] = kv.Value!.GetValue<float>();
                if (root["strings"] is JsonObject so) foreach (var kv in so) _strings[kv.Key] = kv.Value!.GetValue<string>();
                return true;
            }
            catch (Exception e) when (e is JsonException || e is InvalidOperationException || e is FormatException || e is IOException)
            {
                Log.Error("preferences file unreadable: " + file + ": " + e.Message);
                try { SafeFile.KeepAside(file, "preferences"); } catch (IOException) { }
                _ints.Clear(); _floats.Clear(); _strings.Clear();
                return false;
            }
        }

        public void Save()
        {
            if (_path == null) return;
            var root = new JsonObject();
            var io = new JsonObject(); foreach (var kv in _ints) io[kv.Key] = kv.Value;
            var fo = new JsonObject(); foreach (var kv in _floats) fo[kv.Key] = kv.Value;
            var so = new JsonObject(); foreach (var kv in _strings) so[kv.Key] = kv.Value;
            root["ints"] = io; root["floats"] = fo; root["strings"] = so;
            try { SafeFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("preferences not saved: " + e.Message);
            }
        }

        void Changed() { if (autoSave) Save(); }

        public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
        public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
        public float GetFloat(string key, float defaultValue = 0) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
        public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
        public void SetInt(string key, int value) { Remove(key); _ints[key] = value; Changed(); }
        public void SetFloat(string key, float value) { Remove(key); _floats[key] = value; Changed(); }
        public void SetString(string key, string value) { Remove(key); _strings[key] = value ?? ""; Changed(); }
        public void DeleteKey(string key) { if (Remove(key)) Changed(); }
        public void DeleteAll() { _ints.Clear(); _floats.Clear(); _strings.Clear(); Changed(); }

        bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
    }

    /// <summary>Static access to the current preference store.</summary>
    public static class Prefs
    {
        static PreferenceStore S => EngineCore.Require().Prefs;
        public static bool HasKey(string key) => S.HasKey(key);
        public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
        public static float GetFloat(string key, float defaultValue = 0) => S.GetFloat(key, defaultValue);
        public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
        public static void SetInt(string key, int value) => S.SetInt(key, value);
        public static void SetFloat(string key, float value) => S.SetFloat(key, value);
        public static void SetString(string key, string value) => S.SetString(key, value);
        public static void DeleteKey(string key) => S.DeleteKey(key);
        public static void Save() => S.Save();
    }
}
