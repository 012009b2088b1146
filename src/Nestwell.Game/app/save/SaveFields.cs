using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Reads the save's tree into the records one field at a time, so one damaged value costs that
    /// value only: it takes the default a new record has, and its path goes into the list of bad
    /// fields (the caller logs them and keeps a copy of the file). Then the values no game state can
    /// hold are brought into range.
    /// </summary>
    public static class SaveFields
    {
        /// <summary>The JSON text as a tree; of a key given twice the last one counts, and its path is noted.</summary>
        public static JsonObject ParseObject(string text, List<string> bad)
        {
            using var doc = JsonDocument.Parse(text);
            return ToNode(doc.RootElement, "", bad) as JsonObject;
        }

        static JsonNode ToNode(JsonElement e, string path, List<string> bad)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    var o = new JsonObject();
                    foreach (var p in e.EnumerateObject())
                    {
                        var where = path.Length == 0 ? p.Name : path + "." + p.Name;
                        if (o.ContainsKey(p.Name)) { bad.Add(where + " (given twice, the last one kept)"); o.Remove(p.Name); }
                        o[p.Name] = ToNode(p.Value, where, bad);
                    }
                    return o;
                case JsonValueKind.Array:
                    var a = new JsonArray();
                    int i = 0;
                    foreach (var item in e.EnumerateArray()) a.Add(ToNode(item, path + "[" + i++ + "]", bad));
                    return a;
                case JsonValueKind.Null:
                    return null;
                default:
                    return JsonValue.Create(e.Clone());
            }
        }

        /// <summary>The records of the tree; every value that does not fit its field is named in bad.</summary>
        public static SaveData Read(JsonObject root, List<string> bad) => (SaveData)ReadRecord(typeof(SaveData), root, "", bad);

        static object ReadRecord(Type type, JsonObject obj, string path, List<string> bad)
        {
            var record = Activator.CreateInstance(type);
            foreach (var kv in obj)
            {
                // Keys no field matches are reported by SaveShape.UnknownFields.
                var field = type.GetField(kv.Key, BindingFlags.Public | BindingFlags.Instance);
                if (field == null) continue;
                var where = path.Length == 0 ? kv.Key : path + "." + kv.Key;
                if (TryValue(field.FieldType, kv.Value, where, bad, out var value)) field.SetValue(record, value);
                else bad.Add(where);
            }
            return record;
        }

        static bool TryValue(Type type, JsonNode node, string path, List<string> bad, out object value)
        {
            value = null;
            // A null record or list is a hole SaveShape.Repair fills; a null number is a bad value.
            if (node == null) return !type.IsValueType;
            if (IsRecord(type))
            {
                if (!(node is JsonObject obj)) return false;
                value = ReadRecord(type, obj, path, bad);
                return true;
            }
            if (ListOfRecords(type) is Type elem)
            {
                if (!(node is JsonArray arr)) return false;
                var list = (IList)Activator.CreateInstance(type);
                for (int i = 0; i < arr.Count; i++)
                {
                    // The position is the house or room number: a bad entry becomes an empty one in its place.
                    var where = path + "[" + i + "]";
                    if (TryValue(elem, arr[i], where, bad, out var item)) list.Add(item);
                    else { bad.Add(where); list.Add(Activator.CreateInstance(elem)); }
                }
                value = list;
                return true;
            }
            if (MapOfRecords(type) is Type valueType)
            {
                if (!(node is JsonObject map)) return false;
                var dict = (IDictionary)Activator.CreateInstance(type);
                foreach (var kv in map)
                {
                    var where = path + "{" + kv.Key + "}";
                    if (TryValue(valueType, kv.Value, where, bad, out var item)) dict[kv.Key] = item;
                    else bad.Add(where);
                }
                value = dict;
                return true;
            }
            try
            {
                value = node.Deserialize(type, SaveJson.Options);
                return true;
            }
            catch (Exception e) when (e is JsonException || e is InvalidOperationException || e is FormatException
                                      || e is NotSupportedException || e is ArgumentException || e is OverflowException)
            {
                return false;
            }
        }

        static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && !t.IsArray && !t.IsGenericType && t.Namespace == typeof(SaveData).Namespace;

        static Type ListOfRecords(Type t) =>
            t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsRecord(t.GetGenericArguments()[0]) ? t.GetGenericArguments()[0] : null;

        static Type MapOfRecords(Type t) =>
            t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string)
            && IsRecord(t.GetGenericArguments()[1]) ? t.GetGenericArguments()[1] : null;

        /// <summary>The latest second a time stamp can name (the end of year 9999).</summary>
        public static readonly long MaxStamp = TimeStamp.ToSeconds(DateTime.MaxValue);

        /// <summary>
        /// Values no game state can hold are brought to the nearest one that can, each with a log
        /// line: negative lives or counts of time, a level outside 1..MaxLevel + 1, time stamps
        /// outside the calendar, an unlimited-lives period that began after now.
        /// </summary>
        public static void Clamp(SaveData d)
        {
            var w = d.walletData;
            var s = d.singleData;
            if (w.energy < 0) w.energy = Clamped("walletData.energy", w.energy, 0);
            if (w.gameLevel < 1) w.gameLevel = Clamped("walletData.gameLevel", w.gameLevel, 1);
            if (w.gameLevel > Global.MaxLevel + 1) w.gameLevel = Clamped("walletData.gameLevel", w.gameLevel, Global.MaxLevel + 1);
            if (s.unlimitNum < 0) s.unlimitNum = Clamped("singleData.unlimitNum", s.unlimitNum, 0);
            s.lastTime = StampInRange("singleData.lastTime", s.lastTime);
            long now = TimeStamp.Now();
            if (s.unlimitOpen && s.unlimitTime > now) s.unlimitTime = Clamped("singleData.unlimitTime", s.unlimitTime, now);
            else s.unlimitTime = StampInRange("singleData.unlimitTime", s.unlimitTime);
            // -1 is the "no offer running" mark.
            if (s.packTime < -1) s.packTime = Clamped("singleData.packTime", s.packTime, -1);
            if (s.packTime > MaxStamp) s.packTime = Clamped("singleData.packTime", s.packTime, MaxStamp);
        }

        static long StampInRange(string what, long stamp)
        {
            if (stamp < 0) return Clamped(what, stamp, 0);
            if (stamp > MaxStamp) return Clamped(what, stamp, MaxStamp);
            return stamp;
        }

        static T Clamped<T>(string what, T was, T now)
        {
            Log.Error(FormattableString.Invariant($"Save: {what} was {was}, out of range; set to {now}"));
            return now;
        }
    }
}
