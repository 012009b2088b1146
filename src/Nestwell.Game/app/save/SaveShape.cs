using System;
using System.Collections.Generic;
using System.Reflection;
using System.Text.Json.Nodes;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>Checks a save file's tree against the records: keys the records do not have, and holes readers cannot live with.</summary>
    public static class SaveShape
    {
        /// <summary>Paths of the keys in the JSON that no record field matches ("[]" stands for any list entry, "{}" for any step name), each once.</summary>
        public static List<string> UnknownFields(JsonNode node, Type type)
        {
            var found = new List<string>();
            Walk(node, type, "", found);
            return found;
        }

        static void Walk(JsonNode node, Type type, string path, List<string> found)
        {
            if (node == null) return;
            if (IsRecord(type) && node is JsonObject obj)
            {
                foreach (var kv in obj)
                {
                    var field = type.GetField(kv.Key, BindingFlags.Public | BindingFlags.Instance);
                    var p = path.Length == 0 ? kv.Key : path + "." + kv.Key;
                    if (field == null) { if (!found.Contains(p)) found.Add(p); continue; }
                    Walk(kv.Value, field.FieldType, p, found);
                }
            }
            else if (node is JsonArray arr && ElementType(type) is Type elem)
            {
                foreach (var item in arr) Walk(item, elem, path + "[]", found);
            }
            else if (node is JsonObject map && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                var valueType = type.GetGenericArguments()[1];
                foreach (var kv in map) Walk(kv.Value, valueType, path + "{}", found);
            }
        }

        static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && t.Namespace == typeof(SaveData).Namespace;

        static Type ElementType(Type t)
        {
            if (t.IsArray) return t.GetElementType();
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
            return null;
        }

        /// <summary>
        /// Fills what a file left null (an older file, a hand-edited one) so no screen meets a hole:
        /// records and lists become new ones, the booster stock gets its seven entries. Logs each repair.
        /// </summary>
        public static void Repair(SaveData d)
        {
            if (d.walletData == null) { d.walletData = new WalletData(); Fixed("walletData"); }
            if (d.singleData == null) { d.singleData = new SingleData(); Fixed("singleData"); }
            if (d.gameProgress == null) { d.gameProgress = new GameProgress(); Fixed("gameProgress"); }

            var w = d.walletData;
            if (w.toolNums == null) { w.toolNums = WalletData.NewToolNums(); Fixed("walletData.toolNums"); }
            else if (w.toolNums.Length != WalletData.ToolCount)
            {
                var t = new int[WalletData.ToolCount];
                Array.Copy(w.toolNums, t, Math.Min(t.Length, w.toolNums.Length));
                Log.Error("Save: walletData.toolNums had " + w.toolNums.Length + " entries, kept the first " + Math.Min(t.Length, w.toolNums.Length) + " of " + t.Length);
                w.toolNums = t;
            }
            // milkreawd stays absent until the home screen makes it; only a wrong length is fixed.
            if (w.milkreawd != null && w.milkreawd.Length != 3)
            {
                var m = new bool[3];
                Array.Copy(w.milkreawd, m, Math.Min(3, w.milkreawd.Length));
                Fixed("walletData.milkreawd");
                w.milkreawd = m;
            }

            var s = d.singleData;
            if (s.passFreeClaimList == null) { s.passFreeClaimList = new List<int>(); Fixed("singleData.passFreeClaimList"); }
            if (s.passGoldClaimList == null) { s.passGoldClaimList = new List<int>(); Fixed("singleData.passGoldClaimList"); }

            var g = d.gameProgress;
            if (g.levelDatas == null) { g.levelDatas = new List<Level>(); Fixed("gameProgress.levelDatas"); }
            for (int i = 0; i < g.levelDatas.Count; i++)
            {
                // The list position is the house number, so a hole becomes an empty house, not a shift.
                if (g.levelDatas[i] == null) { g.levelDatas[i] = new Level(); Fixed("gameProgress.levelDatas[" + i + "]"); }
                var house = g.levelDatas[i];
                if (house.roomDatas == null) { house.roomDatas = new List<RoomData>(); Fixed("gameProgress.levelDatas[" + i + "].roomDatas"); }
                for (int j = 0; j < house.roomDatas.Count; j++)
                {
                    var where = "gameProgress.levelDatas[" + i + "].roomDatas[" + j + "]";
                    if (house.roomDatas[j] == null) { house.roomDatas[j] = new RoomData(); Fixed(where); }
                    var room = house.roomDatas[j];
                    if (room.steps == null) { room.steps = new Dictionary<string, StepData>(); Fixed(where + ".steps"); }
                    if (room.stepList == null) { room.stepList = new List<StepData>(); Fixed(where + ".stepList"); }
                    RepairSteps(room, where);
                }
            }
        }

        static void RepairSteps(RoomData room, string where)
        {
            List<string> empty = null;
            foreach (var kv in room.steps)
                if (kv.Value == null) (empty ??= new List<string>()).Add(kv.Key);
            if (empty == null) return;
            // A step without its record reads as a step never bought, as the step manager would make it.
            foreach (var name in empty) room.steps[name] = new StepData { stepName = name };
            Fixed(where + ".steps: " + string.Join(", ", empty));
        }

        static void Fixed(string what) => Log.Error("Save: " + what + " was empty in the file, a new one was made");
    }
}
