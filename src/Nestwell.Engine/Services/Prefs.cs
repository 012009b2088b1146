/*
 * Holds preferences in three dictionaries, one per value type, and mirrors them to a JSON file
 * with one object per type. The constructor loads the file at once, falling back to the backup
 * when the main file is missing or unreadable. Reads then come from memory alone, while a set or
 * delete edits the dictionaries and, unless autoSave is off, rewrites the whole file. The static
 * class at the end forwards its calls to the store of the engine core in force.
 */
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
        /// <summary>
        /// When false, sets and deletes change memory only, and nothing reaches the disk until Save
        /// is called.
        /// </summary>
        public bool autoSave = true;

        /// <summary>A store backed by the file at path; null keeps it in memory only.</summary>
        public PreferenceStore(string? path)
        {
            _path = path;
            if (path != null) Load();
        }

        public string? FilePath => _path;

        /// <summary>
        /// The order matters: a leftover temp file goes first, then the main file is tried, then
        /// the backup. With neither readable the store starts empty and writes nothing until the
        /// first change.
        /// </summary>
        void Load()
        {
            if (_path == null) return;
            if (SafeFile.DropUnfinished(_path)) Log.Error("preferences: unfinished write " + SafeFile.TempPath(_path) + " removed");
            if (TryRead(_path)) return;
            var bak = SafeFile.BackupPath(_path);
            // TryRead has moved a damaged main file aside by now, so this Save finds no file at
            // the path and puts the new one there without replacing the backup it was read from.
            if (File.Exists(bak) && TryRead(bak)) { Log.Info("preferences restored from backup " + bak); Save(); }
        }

        /// <summary>
        /// False means the caller should try the next file: a missing file leaves the maps alone, a
        /// damaged one is set aside and leaves them empty. True still allows for absent sections or
        /// skipped values.
        /// </summary>
        bool TryRead(string file)
        {
            if (!File.Exists(file)) return false;
            try
            {
                var root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject
                    ?? throw new JsonException("top level is not an object");
                _ints.Clear(); _floats.Clear(); _strings.Clear();
                // One bad value costs that key only: the others keep the player's settings.
                ReadSection(root, "ints", file, _ints, v => v.GetValue<int>());
                ReadSection(root, "floats", file, _floats, v => v.GetValue<float>());
                ReadSection(root, "strings", file, _strings, v => v.GetValue<string>());
                return true;
            }
            catch (Exception e) when (e is JsonException || e is InvalidOperationException || e is FormatException || e is ArgumentException
                                      || e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("preferences file unreadable: " + file + ": " + e.Message);
                try { SafeFile.KeepAside(file, "preferences"); }
                catch (Exception e2) when (e2 is IOException || e2 is UnauthorizedAccessException)
                {
                    Log.Error("preferences file could not be moved aside: " + e2.Message);
                }
                // The failure can come after a section was read, for instance when a later one
                // repeats a key and JsonObject throws ArgumentException, so half-loaded values are
                // dropped before the backup is tried.
                _ints.Clear(); _floats.Clear(); _strings.Clear();
                return false;
            }
        }

        /// <summary>
        /// An absent or null section is passed over silently and leaves its map empty. With "ints"
        /// holding level 3 and lives "x", level is stored, while lives makes GetValue throw and is
        /// logged and skipped.
        /// </summary>
        static void ReadSection<T>(JsonObject root, string section, string file, Dictionary<string, T> into, Func<JsonValue, T> read)
        {
            if (!root.TryGetPropertyValue(section, out var node) || node == null) return;
            if (!(node is JsonObject obj)) { Log.Error("preferences: \"" + section + "\" in " + file + " is not an object, skipped"); return; }
            foreach (var kv in obj)
            {
                try
                {
                    // The continue jumps past the log line below, which is therefore reached by a
                    // null, a nested object or array, and a value whose read threw.
                    if (kv.Value is JsonValue v) { into[kv.Key] = read(v); continue; }
                }
                catch (Exception e) when (e is InvalidOperationException || e is FormatException) { }
                Log.Error("preferences: " + section + "." + kv.Key + " in " + file + " has a bad value (" + (kv.Value?.ToJsonString() ?? "null") + "), skipped");
            }
        }

        /// <summary>
        /// Writes all three maps whatever autoSave says, and does nothing without a path. A failed
        /// write is logged, not thrown; the values stay in memory, so the next Save tries them
        /// again.
        /// </summary>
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
        /// <summary>
        /// Each getter looks only in its own type's map, with no conversion: after
        /// SetFloat("volume", 1), GetInt("volume", 5) gives 5.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
        public float GetFloat(string key, float defaultValue = 0) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
        public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
        /// <summary>
        /// Removing the key from all the maps first lets a set change its type: SetInt("x", 1) then
        /// SetString("x", "a") leaves only the string, in memory and in the file.
        /// </summary>
        public void SetInt(string key, int value) { Remove(key); _ints[key] = value; Changed(); }
        public void SetFloat(string key, float value) { Remove(key); _floats[key] = value; Changed(); }
        public void SetString(string key, string value) { Remove(key); _strings[key] = value ?? ""; Changed(); }
        /// <summary>
        /// Deleting a key that is not there causes no write.
        /// </summary>
        public void DeleteKey(string key) { if (Remove(key)) Changed(); }
        public void DeleteAll() { _ints.Clear(); _floats.Clear(); _strings.Clear(); Changed(); }

        /// <summary>
        /// The single | runs all three removals; with || a hit in the first map would leave the key
        /// in the others.
        /// </summary>
        bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
    }

    /// <summary>Static access to the current preference store.</summary>
    public static class Prefs
    {
        /// <summary>
        /// Looked up on every call and not kept in a field, so the store used is the one belonging
        /// to the core that Require returns at that moment.
        /// </summary>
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
