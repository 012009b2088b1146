/*
 * Checks the authored house content and returns the broken rules as lines of text, so that one run
 * can list many faults. CheckAll reads the house list, then goes through the houses and their
 * rooms, handing each parsed layout to CheckRoom. Both add to the same problems list, and both
 * gather text keys on the way; the keys are looked up in the merged text tables at the end, once
 * the houses have been gone through. CheckRoom can also be used for one room by itself, with null
 * for the text keys. ReadTexts serves the game as well: HouseTexts loads its names through it.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The rules house content must keep, which the game itself relies on without checking:
    /// unique step names, a forest that reaches exactly the objects' steps once each, one
    /// picture per style, ids equal to indices, a folder for every room, every picture present,
    /// every text key in all the languages. Each broken rule is one readable line.
    /// </summary>
    public static class HouseContentCheck
    {
        public const string TextsPath = "houses/texts";

        /// <summary>The eight languages every text key needs, by their names in the text table.</summary>
        public static readonly string[] Languages = { "英语", "法语", "德国", "西班牙", "日本语", "韩语", "中文简体", "中文繁体" };

        /// <summary>
        /// Every rule for every house. With pending given, a listed house none of whose rooms has
        /// landed yet is not checked but named there (its rooms are still being drawn).
        /// </summary>
        public static List<string> CheckAll(ResourceStore store, List<int> pending = null)
        {
            var problems = new List<string>();
            var text = store.LoadText(GameConfig.LevelConfigPath);
            // Without a readable, non-empty list there is nothing further to check, so both
            // failures return at once with a single line.
            if (text == null) { problems.Add("no house list " + GameConfig.LevelConfigPath); return problems; }
            var config = GameConfig.ParseLevelConfig(text.text);
            if (config == null) { problems.Add("house list unreadable"); return problems; }
            var texts = ReadTexts(store, config.levels.Count, problems);
            // Names are gathered here and checked after the loop. Repeats are kept, so a missing
            // key used by two rooms is reported twice.
            var keys = new List<string>();
            for (int h = 0; h < config.levels.Count; h++)
            {
                var house = config.levels[h];
                string where = "house " + h;
                if (house == null) { problems.Add(where + ": empty entry"); continue; }
                // The index h is used below to find the room folders, so a house at index 2 with
                // id 3 is reported as "house 2: id 3 is not its index".
                if (house.id != h) problems.Add(where + ": id " + house.id + " is not its index");
                keys.Add(house.name);
                foreach (var pic in new[] { house.img, house.lockImg, house.guangImg })
                    if (!string.IsNullOrEmpty(pic) && !store.SpriteExists(pic)) problems.Add(where + ": picture " + pic + " missing");
                // More cards than rooms is accepted; fewer is not.
                if (house.houseDatas.Count < house.roomLength) problems.Add(where + ": " + house.houseDatas.Count + " room cards for " + house.roomLength + " rooms");
                // The last entry is the locked placeholder: its id, pictures, card count and name
                // are checked, but it needs no room folders.
                bool placeholder = h == config.levels.Count - 1;
                if (placeholder) continue;
                // Room 0's layout stands for the whole house: if it is absent, the house counts as
                // pending. With a null pending list the house is checked in full and its absent
                // folders are reported.
                if (pending != null && !store.HasText(RoomBundle.LayoutPath(h, 0)))
                {
                    pending.Add(h);
                    // Takes back the lines already written for this house, and its name key below.
                    // The colon in the prefix matters: without it, "house 1" would also remove the
                    // lines of "house 10".
                    problems.RemoveAll(p => p.StartsWith(where + ":", System.StringComparison.Ordinal));
                    keys.Remove(house.name);
                    continue;
                }
                if (house.roomLength < 1) problems.Add(where + ": no rooms");
                // Stops at the shorter of the two counts, since a shortage of cards was reported
                // above. A null card adds a null key, which the text check reports later.
                for (int r = 0; r < house.roomLength && r < house.houseDatas.Count; r++)
                {
                    var card = house.houseDatas[r];
                    keys.Add(card?.houseName);
                    if (!string.IsNullOrEmpty(card?.houseSp) && !store.SpriteExists(card.houseSp)) problems.Add(where + " room " + r + ": card " + card.houseSp + " missing");
                }
                // Runs over the full roomLength, so a room without a card still has its layout
                // checked.
                for (int r = 0; r < house.roomLength; r++)
                {
                    var layoutText = store.LoadText(RoomBundle.LayoutPath(h, r));
                    if (layoutText == null) { problems.Add(where + ": no folder (room.json) for room " + r); continue; }
                    var layout = RoomBundle.ParseLayout(layoutText.text, RoomBundle.LayoutPath(h, r));
                    if (layout == null) { problems.Add(where + " room " + r + ": room.json unreadable"); continue; }
                    CheckRoom(layout, RoomBundle.FolderKey(h, r), store, problems, keys);
                }
            }
            // When no table could be read, ReadTexts has already said so in one line; skipping
            // here avoids a further line for each key.
            if (texts != null)
                foreach (var key in keys)
                {
                    if (string.IsNullOrEmpty(key)) { problems.Add("a house, room or step without a text key"); continue; }
                    if (!texts.TryGetValue(key, out var langs)) { problems.Add("text key " + key + " missing"); continue; }
                    // A text made of spaces alone counts as missing.
                    foreach (var lang in Languages)
                        if (!langs.TryGetValue(lang, out var s) || string.IsNullOrWhiteSpace(s)) problems.Add("text key " + key + " has no " + lang);
                }
            return problems;
        }

        /// <summary>Text table of one house: "houses/level{h}/texts".</summary>
        public static string HouseTextsPath(int h) => "houses/level" + h.ToString(CultureInfo.InvariantCulture) + "/texts";

        /// <summary>
        /// Every house text: the shared table (houses/texts.json) and each house's own
        /// (houses/level{h}/texts.json), merged; null when there is none at all.
        /// </summary>
        public static Dictionary<string, Dictionary<string, string>> ReadTexts(ResourceStore store, int houses, List<string> problems)
        {
            // Stays null until one table has been parsed, so callers can tell "no table at all"
            // from a table that is merely empty.
            Dictionary<string, Dictionary<string, string>> all = null;
            var paths = new List<string> { TextsPath };
            for (int h = 0; h < houses; h++) paths.Add(HouseTextsPath(h));
            foreach (var path in paths)
            {
                // A house without its own table is normal and not reported. An unreadable table
                // adds a line, and the remaining tables are still read.
                if (!store.HasText(path)) continue;
                var t = store.LoadText(path);
                try
                {
                    var table = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(t.text, GameConfig.JsonOptions);
                    all ??= new Dictionary<string, Dictionary<string, string>>();
                    // A later table replaces the whole entry of a key, not single languages. A
                    // house's own table therefore wins over the shared one, but must carry all the
                    // languages for a key it repeats.
                    foreach (var kv in table ?? new Dictionary<string, Dictionary<string, string>>()) all[kv.Key] = kv.Value;
                }
                catch (JsonException e) { problems?.Add("text table " + path + " unreadable: " + e.Message); }
            }
            if (all == null) problems?.Add("no text table (" + TextsPath + " or " + HouseTextsPath(0) + "...)");
            return all;
        }

        /// <summary>The rules of one room; its step names are added to the text keys.</summary>
        /// <summary>Where buy buttons may stand: x within ±560, y from −250 to 230.</summary>
        const float ButtonHalfWidth = 560, ButtonBottom = -250, ButtonTop = 230;

        /// <summary>
        /// Walks the forest first, then the objects, and last compares the two, because the object
        /// rules need the steps by name. The objects, extras and initObjs lists must not be null;
        /// the lists inside an object may be. A null textKeys means the step names are not wanted.
        /// </summary>
        public static void CheckRoom(RoomLayout layout, string folderKey, ResourceStore store, List<string> problems, List<string> textKeys)
        {
            string where = folderKey;
            var inForest = new Dictionary<string, int>();
            var steps = new Dictionary<string, Step>();
            foreach (var s in RoomBundle.AllSteps(layout.startSteps))
            {
                if (string.IsNullOrEmpty(s.stepName)) { problems.Add(where + ": a step without a name"); continue; }
                // Counts how often each name turns up: one met twice ends at 2 and is reported
                // once, after the walk, with that number.
                inForest[s.stepName] = inForest.TryGetValue(s.stepName, out var n) ? n + 1 : 1;
                steps[s.stepName] = s;
                if (s.cost < 0) problems.Add(where + ": step " + s.stepName + " has a negative cost");
                if (!string.IsNullOrEmpty(s.icon) && !store.SpriteExists(s.icon)) problems.Add(where + ": icon " + s.icon + " missing");
                DialogTexts.CheckStepDialog(s, where, store, problems);
            }
            foreach (var kv in inForest)
                if (kv.Value > 1) problems.Add(where + ": step " + kv.Key + " appears " + kv.Value + " times in the forest");
            var objectSteps = new HashSet<string>();
            var names = new HashSet<string>();
            foreach (var o in layout.objects)
            {
                if (o == null) continue;
                // HashSet.Add returns false for a name already present, so one test covers both
                // the empty and the repeated case.
                if (string.IsNullOrEmpty(o.name) || !names.Add(o.name)) problems.Add(where + ": object name \"" + o.name + "\" empty or used twice");
                if (string.IsNullOrEmpty(o.step)) { problems.Add(where + ": object " + o.name + " names no step"); continue; }
                if (!objectSteps.Add(o.step)) problems.Add(where + ": two objects show step " + o.step);
                // The rules below need the step and its styles, so an object whose step is unknown
                // is left here, after its one line.
                if (!steps.TryGetValue(o.step, out var step)) { problems.Add(where + ": object " + o.name + " shows step " + o.step + ", which the forest never reaches"); continue; }
                int styles = o.images?.Count ?? 0;
                if (styles < 1) problems.Add(where + ": step " + o.step + " has no style picture");
                // No thumbnail list at all is accepted, and so is an empty one for a single style.
                // Otherwise the counts must agree: an empty list with 3 styles gives "has 0
                // thumbnails for 3 styles".
                if (o.smalls != null && o.smalls.Count != styles && !(o.smalls.Count == 0 && styles == 1))
                    problems.Add(where + ": step " + o.step + " has " + o.smalls.Count + " thumbnails for " + styles + " styles");
                if (o.twin != null && (o.twin.images?.Count ?? 0) != styles)
                    problems.Add(where + ": twin of " + o.name + " has " + (o.twin.images?.Count ?? 0) + " pictures for " + styles + " styles");
                // The index is 1-based with 0 for none, so with 3 styles 3 is still valid and 4 is
                // reported.
                if (step.videoIndex < 0 || step.videoIndex > styles)
                    problems.Add(where + ": step " + o.step + " videoIndex " + step.videoIndex + " outside 0.." + styles);
                foreach (var pic in Pictures(o)) if (!store.SpriteExists(folderKey + "/" + pic)) problems.Add(where + ": picture " + pic + " missing");
                // Buttons must stay clear of the home's top and bottom bars and the screen's sides.
                float bx = o.button?.x ?? o.x, by = o.button?.y ?? o.y;
                // The button's own position is used when it has one, otherwise the object's. The
                // edges belong to the area: x = 560 passes, x = 561 does not.
                if (bx < -ButtonHalfWidth || bx > ButtonHalfWidth || by < ButtonBottom || by > ButtonTop)
                    problems.Add(where + ": the button of " + o.name + " at (" + bx.ToString(CultureInfo.InvariantCulture) + ", " + by.ToString(CultureInfo.InvariantCulture) + ") lies outside the buttons' area");
                // A moved button must still sit on the thing it buys, in every style.
                if (o.button != null)
                    foreach (var pic in o.images ?? new List<string>())
                    {
                        var file = store.SpriteFile(folderKey + "/" + pic);
                        // A missing picture has been reported above and has no size to compare.
                        if (file == null) continue;
                        var (w, h) = ResourceStore.ReadNativeSize(file);
                        // The object's position is taken as the picture's centre, so the button
                        // may be off by half the size: for a 200 by 100 picture, up to 100
                        // sideways and 50 up or down.
                        if (Math.Abs(bx - o.x) > w / 2 || Math.Abs(by - o.y) > h / 2)
                            problems.Add(where + ": the button of " + o.name + " stands off its picture " + pic);
                    }
                // An object can hide only the room's extras, matched by name.
                foreach (var hidden in o.hides ?? new List<string>())
                    if (!layout.extras.Exists(e => e?.name == hidden)) problems.Add(where + ": object " + o.name + " hides unknown extra " + hidden);
            }
            foreach (var name in steps.Keys)
            {
                // The other direction of the check in the object loop: together they require that
                // forest and objects name the same steps. The name is added as a text key even
                // when its object is missing.
                if (!objectSteps.Contains(name)) problems.Add(where + ": step " + name + " has no object");
                textKeys?.Add(name);
            }
            if (string.IsNullOrEmpty(layout.background)) problems.Add(where + ": no background");
            else if (!store.SpriteExists(folderKey + "/" + layout.background)) problems.Add(where + ": background " + layout.background + " missing");
            // Null entries are skipped, as they are among the objects.
            foreach (var e in layout.extras)
                if (e != null && !store.SpriteExists(folderKey + "/" + e.image)) problems.Add(where + ": extra picture " + e.image + " missing");
            foreach (var init in layout.initObjs)
                if (!layout.extras.Exists(e => e?.name == init)) problems.Add(where + ": initObjs names unknown extra " + init);
        }

        /// <summary>
        /// Yields the style pictures, the thumbnails and the twin's pictures as names inside the
        /// room folder; the caller puts the folder key in front. Missing lists count as empty.
        /// </summary>
        static IEnumerable<string> Pictures(RoomObject o)
        {
            foreach (var p in o.images ?? new List<string>()) yield return p;
            foreach (var p in o.smalls ?? new List<string>()) yield return p;
            if (o.twin != null) foreach (var p in o.twin.images ?? new List<string>()) yield return p;
        }
    }
}
