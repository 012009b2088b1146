using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>Reads and writes the save file, and recovers from a damaged one.</summary>
    public static class SaveStore
    {
        /// <summary>The version of the file layout this build writes; files from a higher one are never overwritten.</summary>
        public const int FormatVersion = 1;
        public const string VersionKey = "formatVersion";

        public struct LoadResult
        {
            /// <summary>The records read, or null: then the caller makes a new player's records.</summary>
            public SaveData data;
            /// <summary>Set when this run must not write the save file (it came from a newer build).</summary>
            public string refuseWritesBecause;
        }

        public static void Write(string path, SaveData data)
        {
            var node = JsonSerializer.SerializeToNode(data, SaveJson.Options).AsObject();
            var file = new JsonObject { [VersionKey] = FormatVersion };
            foreach (var kv in node)
                file[kv.Key] = kv.Value?.DeepClone();
            SafeFile.WriteAllText(path, file.ToJsonString(SaveJson.Options));
        }

        /// <summary>
        /// Writes a new player's records to text and reads them back, touching no file: run on a
        /// worker at start-up, so the first real load and save find their code compiled.
        /// </summary>
        public static SaveData WarmUp()
        {
            var node = JsonSerializer.SerializeToNode(new SaveData(), SaveJson.Options).AsObject();
            node[VersionKey] = FormatVersion;
            var bad = new List<string>();
            var obj = (JsonObject)SaveFields.ParseObject(node.ToJsonString(SaveJson.Options), bad);
            obj.Remove(VersionKey);
            SaveShape.UnknownFields(obj, typeof(SaveData));
            var data = SaveFields.Read(obj, bad);
            SaveShape.Repair(data);
            SaveFields.Clamp(data);
            return data;
        }

        /// <summary>The file, else its backup; a file that cannot be read is kept aside under a new name.</summary>
        public static LoadResult Load(string path)
        {
            var tmp = SafeFile.TempPath(path);
            if (File.Exists(tmp))
            {
                // A write that never reached its rename: the last complete file is the one to trust.
                Log.Error("Save: unfinished write " + tmp + " ignored and removed");
                TryDelete(tmp);
            }

            bool anyFound = false;
            foreach (var file in new[] { path, SafeFile.BackupPath(path) })
            {
                if (!File.Exists(file)) continue;
                anyFound = true;
                var r = Read(file, out var data, out var problem);
                switch (r)
                {
                    case ReadOutcome.Ok:
                        if (file != path) Log.Error("Save: restored from the backup " + file);
                        else Log.Info("Save: loaded " + file);
                        return new LoadResult { data = data };
                    case ReadOutcome.Newer:
                        Log.Error("Save: " + file + " was written by a newer version of the game, or one this build does not know (" + problem
                            + "); playing on new records in memory and leaving the file untouched");
                        return new LoadResult { refuseWritesBecause = file + " belongs to a newer version of the game" };
                    default:
                        Log.Error("Save: " + file + " cannot be read: " + problem);
                        try { SafeFile.KeepAside(file, "save file"); }
                        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                        {
                            // It stays where it is; the next save moves it to the backup place.
                            Log.Error("Save: could not move " + file + " aside: " + e.Message);
                        }
                        break;
                }
            }
            if (anyFound)
                Log.Error("Save: no readable save left; starting a new player");
            return new LoadResult();
        }

        enum ReadOutcome { Ok, Unreadable, Newer }

        static ReadOutcome Read(string file, out SaveData data, out string problem)
        {
            data = null;
            problem = null;
            try
            {
                var text = File.ReadAllText(file);
                if (text.Trim().Length == 0) { problem = "the file is empty"; return ReadOutcome.Unreadable; }
                var bad = new List<string>();
                if (!(SaveFields.ParseObject(text, bad) is JsonObject obj)) { problem = "the top level is not an object"; return ReadOutcome.Unreadable; }

                var versionNode = obj.TryGetPropertyValue(VersionKey, out var v) ? v : null;
                if (!(versionNode is JsonValue vv) || vv.GetValueKind() != JsonValueKind.Number
                    || !IsPlainInteger(vv.ToJsonString()) || !vv.TryGetValue<int>(out var version) || version < 1)
                {
                    // Not a version this build wrote: maybe a later build's layout, so it is left as it is.
                    problem = VersionKey + " " + (versionNode == null ? "missing" : versionNode.ToJsonString()) + " is not a version this build knows";
                    return ReadOutcome.Newer;
                }
                if (version > FormatVersion)
                {
                    problem = "format " + version + ", this build reads up to " + FormatVersion;
                    return ReadOutcome.Newer;
                }
                obj.Remove(VersionKey);

                var unknown = SaveShape.UnknownFields(obj, typeof(SaveData));
                if (unknown.Count > 0) Log.Info("Save: fields this version does not know were ignored: " + string.Join(", ", unknown));

                data = SaveFields.Read(obj, bad);
                if (bad.Count > 0)
                {
                    Log.Error("Save: " + file + " has values that do not fit, each took its default: " + string.Join(", ", bad));
                    try { SafeFile.CopyAside(file, "save file with bad values"); }
                    catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                    {
                        Log.Error("Save: could not copy " + file + " aside: " + e.Message);
                    }
                }
                SaveShape.Repair(data);
                SaveFields.Clamp(data);
                return ReadOutcome.Ok;
            }
            catch (Exception e) when (e is JsonException || e is InvalidOperationException || e is FormatException
                                      || e is NotSupportedException || e is ArgumentException)
            {
                problem = e.Message;
                return ReadOutcome.Unreadable;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                problem = e.Message;
                return ReadOutcome.Unreadable;
            }
        }

        static bool IsPlainInteger(string raw)
        {
            if (raw.Length == 0) return false;
            for (int i = raw[0] == '-' ? 1 : 0; i < raw.Length; i++) if (raw[i] < '0' || raw[i] > '9') return false;
            return raw != "-";
        }

        static void TryDelete(string file)
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("Save: could not remove " + file + ": " + e.Message);
            }
        }
    }
}
