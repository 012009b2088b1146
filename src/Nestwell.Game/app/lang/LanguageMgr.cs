using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The table of display texts for the chosen language (<see cref="SingleData.languageId"/>),
    /// read from the language file "data/" + the language's name. A text that is missing from the
    /// table comes back as null, and the caller keeps its own text.
    /// </summary>
    public sealed class LanguageMgr : BaseSingelton<LanguageMgr>
    {
        /// <summary>File names of the languages, by languageId.</summary>
        public static readonly string[] LanguageNames = { "英语", "日本语", "中文繁体", "韩语", "西班牙", "德国", "法语", "中文简体" };

        /// <summary>Each language's own name, as the language picker shows it.</summary>
        public static readonly string[] NativeNames = { "English", "日本語", "繁體中文", "한국어", "Español", "Deutsch", "Français", "简体中文" };

        public const int English = 0, Japanese = 1, TraditionalChinese = 2, Korean = 3, Spanish = 4, German = 5, French = 6, SimplifiedChinese = 7;

        /// <summary>Set to 1 once the language has been taken from the device, on the first start.</summary>
        public const string FirstLoadKey = "first_load_language";

        /// <summary>The device's display language as a culture name ("de-DE", "zh-Hant-TW"), as the running game was given it.</summary>
        public static string deviceCulture => EngineCore.Current?.DeviceCulture ?? CultureInfo.CurrentUICulture.Name;

        /// <summary>Key to text; null until first loaded.</summary>
        public Dictionary<string, string> languageDict;

        /// <summary>(Re)builds the table for the current language and tells every localised text.</summary>
        public void LoadLanguage()
        {
            languageDict = new Dictionary<string, string>();
            var single = SaveManager.Instance.GetSingleData();
            if (Prefs.GetInt(FirstLoadKey, 0) == 0)
            {
                single.languageId = LanguageIdFor(deviceCulture);
                // Saved before the flag is set, so a crash in between asks the device again
                // instead of leaving a German player in English for good.
                SaveManager.Instance.SaveGameData();
                Prefs.SetInt(FirstLoadKey, 1);
            }
            int id = single.languageId;
            if (id < 0 || id >= LanguageNames.Length) return;

            var path = "data/" + LanguageNames[id];
            var asset = Resources.LoadText(path);
            if (asset == null) return;
            if (!Fill(languageDict, asset.text, out var problem))
            {
                languageDict.Clear();
                Log.Error("language file " + path + " unreadable, texts stay as built: " + problem);
                return;
            }
            if (problem != null) Log.Error("language file " + path + ": " + problem);
            Log.Info("language " + LanguageNames[id] + ": " + languageDict.Count + " texts");
            EventMgr.Instance.TriggerEvent(EventType.ON_CHANGE_LANGUAGE, null);
        }

        /// <summary>The text of the key in the current language, or null.</summary>
        public string GetStringByKey(string key)
        {
            if (languageDict == null) LoadLanguage();
            if (key == null) return null;
            return languageDict.TryGetValue(key, out var s) ? s : null;
        }

        /// <summary>
        /// Reads a language file: a JSON object whose first entry is an object of key to text. Texts
        /// are added in file order; a key given twice keeps its last text. False (and why) when the
        /// file is not of that shape; entries whose value is not a string are left out, and true
        /// comes with a note naming them.
        /// </summary>
        public static bool Fill(Dictionary<string, string> table, string json, out string problem)
        {
            problem = null;
            try
            {
                using (var doc = JsonDocument.Parse(json ?? ""))
                {
                    if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "the top level is not an object"; return false; }
                    var entries = doc.RootElement.EnumerateObject();
                    if (!entries.MoveNext() || entries.Current.Value.ValueKind != JsonValueKind.Object)
                    {
                        problem = "its first entry is not an object of texts";
                        return false;
                    }
                    var notText = new List<string>();
                    foreach (var text in entries.Current.Value.EnumerateObject())
                    {
                        if (text.Value.ValueKind == JsonValueKind.String) table[text.Name] = text.Value.GetString();
                        else notText.Add(text.Name);
                    }
                    if (notText.Count > 0) problem = "left out, not a text: " + string.Join(", ", notText);
                    return true;
                }
            }
            catch (JsonException e)
            {
                problem = e.Message;
                return false;
            }
        }

        /// <summary>
        /// The languageId for a device culture name: Japanese 1, Traditional Chinese 2 (the Hant
        /// script, or Chinese of Taiwan, Hong Kong or Macao), Korean 3, Spanish 4, German 5,
        /// French 6, other Chinese 7, anything else English 0.
        /// </summary>
        public static int LanguageIdFor(string cultureName)
        {
            if (string.IsNullOrEmpty(cultureName)) return English;
            var parts = cultureName.Replace('_', '-').ToLowerInvariant().Split('-');
            switch (parts[0])
            {
                case "ja": return Japanese;
                case "ko": return Korean;
                case "es": return Spanish;
                case "de": return German;
                case "fr": return French;
                case "zh": return IsTraditionalChinese(parts) ? TraditionalChinese : SimplifiedChinese;
                default: return English;
            }
        }

        static bool IsTraditionalChinese(string[] parts)
        {
            // An explicit script decides ("zh-Hans-HK" is simplified); else the region does.
            // "cht"/"chs" are the old Windows names.
            foreach (var p in parts)
            {
                if (p == "hant" || p == "cht") return true;
                if (p == "hans" || p == "chs") return false;
            }
            foreach (var p in parts)
                if (p == "tw" || p == "hk" || p == "mo") return true;
            return false;
        }
    }
}
