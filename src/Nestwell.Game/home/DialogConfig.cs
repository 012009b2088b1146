using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>The side a line is spoken from; middle is the narrator.</summary>
    public enum RolePosition { left = 0, right = 1, middle = 2 }

    /// <summary>The speakers; the name shown is the value's name.</summary>
    public enum RoleId { Grace = 1, Dad = 2, Lewis = 3, Poppy = 4, Lex = 5 }

    /// <summary>One line of a story dialog.</summary>
    public sealed class DialogStep
    {
        public RolePosition position;
        public RoleId roleId;
        /// <summary>Speaker: the portrait's mood. Narrator: 1 shows the picture, 0 is a scene transition.</summary>
        public int mood;
        /// <summary>Text key of the line.</summary>
        public string contents;
        /// <summary>Speaker: the backdrop from this line on. Narrator picture: the picture. A sprite key, or empty.</summary>
        public string bgImage;
    }

    /// <summary>A story dialog: the lines in order. Stories live in "dialog/d" + number; step dialogs in a step's guideConfig.</summary>
    public sealed class DialogConfig
    {
        public const string PathPrefix = "dialog/d";
        public List<DialogStep> stepList = new List<DialogStep>();

        static readonly JsonSerializerOptions Options = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            // Authors write "left" and "Grace"; numbers are read as well.
            Converters = { new JsonStringEnumConverter() },
        };

        public static string StoryPath(int index) => PathPrefix + index.ToString(CultureInfo.InvariantCulture);

        public static bool StoryExists(int index) => Resources.HasText(StoryPath(index));

        /// <summary>Story number index, or null (one error line) when missing or unreadable.</summary>
        public static DialogConfig LoadStory(int index)
        {
            var text = Resources.LoadText(StoryPath(index));
            return text == null ? null : Parse(text.text, StoryPath(index));
        }

        public static DialogConfig Parse(string json, string where)
        {
            try { return Valid(JsonSerializer.Deserialize<DialogConfig>(json, Options), where); }
            catch (JsonException e) { Log.Error("dialog " + where + " unreadable: " + e.Message); return null; }
        }

        public static DialogConfig FromElement(JsonElement element, string where)
        {
            try { return Valid(element.Deserialize<DialogConfig>(Options), where); }
            catch (JsonException e) { Log.Error("dialog " + where + " unreadable: " + e.Message); return null; }
        }

        static DialogConfig Valid(DialogConfig c, string where)
        {
            if (c?.stepList == null || c.stepList.Count == 0) { Log.Error("dialog " + where + " has no lines"); return null; }
            c.stepList.RemoveAll(s => s == null);
            return c.stepList.Count == 0 ? null : c;
        }

        /// <summary>
        /// What breaks the authoring rules, one line each: a narrator picture without a picture, a
        /// narrator mood other than 0 and 1, a scene transition as the last line, a speaker without
        /// a portrait, a line without a text key.
        /// </summary>
        public List<string> Problems(string where, System.Func<string, bool> spriteExists)
        {
            var problems = new List<string>();
            for (int i = 0; i < stepList.Count; i++)
            {
                var s = stepList[i];
                string at = where + " line " + i.ToString(CultureInfo.InvariantCulture);
                bool hasPic = !string.IsNullOrEmpty(s.bgImage);
                if (hasPic && !spriteExists(s.bgImage)) problems.Add(at + ": picture " + s.bgImage + " missing");
                if (s.position == RolePosition.middle)
                {
                    if (s.mood != 0 && s.mood != 1) problems.Add(at + ": narrator mood " + s.mood + " (only 0 and 1)");
                    if (s.mood == 1 && !hasPic) problems.Add(at + ": a narrator picture without bgImage");
                    if (s.mood == 0 && i == stepList.Count - 1) problems.Add(at + ": a scene transition is the last line");
                }
                else
                {
                    if (!System.Enum.IsDefined(s.roleId)) problems.Add(at + ": no speaker " + (int)s.roleId);
                    else if (!spriteExists(DialogItem.PortraitKey(s))) problems.Add(at + ": portrait " + DialogItem.PortraitKey(s) + " missing");
                    if (string.IsNullOrEmpty(s.contents)) problems.Add(at + ": no text key");
                }
            }
            return problems;
        }

        /// <summary>The text keys the dialog shows (scene transitions show none).</summary>
        public IEnumerable<string> TextKeys()
        {
            foreach (var s in stepList)
                if (!(s.position == RolePosition.middle && s.mood == 0) && !string.IsNullOrEmpty(s.contents)) yield return s.contents;
        }
    }
}

namespace Nestwell.Game
{
    /// <summary>Checks that every line of a dialog has its text in each language file.</summary>
    public static class DialogTexts
    {
        public static List<string> MissingTexts(DialogConfig config, string where, ResourceStore store)
        {
            var problems = new List<string>();
            foreach (var lang in LanguageMgr.LanguageNames)
            {
                var texts = Table(store, lang);
                if (texts == null) { problems.Add("language file data/" + lang + " unreadable"); continue; }
                foreach (var key in config.TextKeys())
                    if (!texts.TryGetValue(key, out var s) || string.IsNullOrWhiteSpace(s)) problems.Add(where + ": text " + key + " has no " + lang);
            }
            return problems;
        }

        /// <summary>
        /// A step's dialog keeps the dialog rules and has its texts; and it sits on a step with a
        /// follow-up, since a step without one may be the room's last, where no dialog plays.
        /// </summary>
        public static void CheckStepDialog(Step step, string where, ResourceStore store, List<string> problems)
        {
            if (step.guideConfig == null || step.guideConfig.Value.ValueKind == JsonValueKind.Null) return;
            string at = where + ": dialog of " + step.stepName;
            if (step.nextArr == null || step.nextArr.Count == 0) problems.Add(at + " is on a step without a follow-up, which may be the room's last");
            var config = DialogConfig.FromElement(step.guideConfig.Value, step.stepName);
            if (config == null) { problems.Add(at + " is unreadable or empty"); return; }
            problems.AddRange(config.Problems(at, store.SpriteExists));
            problems.AddRange(MissingTexts(config, at, store));
        }

        static Dictionary<string, string> Table(ResourceStore store, string lang)
        {
            var text = store.LoadText("data/" + lang);
            if (text == null) return null;
            try
            {
                using var doc = JsonDocument.Parse(text.text);
                var result = new Dictionary<string, string>();
                foreach (var top in doc.RootElement.EnumerateObject())
                    if (top.Value.ValueKind == JsonValueKind.Object)
                        foreach (var e in top.Value.EnumerateObject())
                            if (e.Value.ValueKind == JsonValueKind.String) result[e.Name] = e.Value.GetString();
                return result;
            }
            catch (JsonException) { return null; }
        }
    }
}
