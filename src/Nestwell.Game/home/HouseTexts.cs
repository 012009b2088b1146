/*
 * Finds the display text for a house, room or step key, trying the language table before the house
 * tables. The house tables are read on the first lookup that needs them and then kept, so the
 * house list should be loaded by then: without it, only the shared table is read.
 */
using System.Collections.Generic;
using System.Text.Json;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Names of houses, rooms and steps: the language table's text when it has one, else the
    /// house text table (assets/houses/texts.json) in the player's language, else the key itself.
    /// </summary>
    public static class HouseTexts
    {
        /// <summary>
        /// The flag is separate because the table can be null even after a read.
        /// </summary>
        sealed class Table_ { public bool read; public Dictionary<string, Dictionary<string, string>> table; }
        static readonly PerCore<Table_> _table = new PerCore<Table_>(() => new Table_());

        public static string Get(string key)
        {
            if (string.IsNullOrEmpty(key)) return key ?? "";
            var t = LanguageMgr.Instance.GetStringByKey(key);
            if (!string.IsNullOrEmpty(t)) return t;
            var table = Table();
            if (table != null && table.TryGetValue(key, out var langs))
            {
                int id = SaveManager.Instance.GetSingleData().languageId;
                // A language id out of range falls back to the first language.
                string lang = id >= 0 && id < LanguageMgr.LanguageNames.Length ? LanguageMgr.LanguageNames[id] : LanguageMgr.LanguageNames[0];
                if (langs.TryGetValue(lang, out var s) && !string.IsNullOrEmpty(s)) return s;
            }
            return key;
        }

        static Dictionary<string, Dictionary<string, string>> Table()
        {
            var t = _table.Value;
            if (t.read) return t.table;
            // Set before the reading, so a failed read is not repeated and its errors are logged
            // once.
            t.read = true;
            var problems = new List<string>();
            t.table = HouseContentCheck.ReadTexts(EngineCore.Require().Resources, GameConfig.LevelConfig?.levels.Count ?? 0, problems);
            foreach (var p in problems) Log.Error("house texts: " + p);
            return t.table;
        }
    }
}
