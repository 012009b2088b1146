using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Nestwell.Engine;

namespace Nestwell.Game
{
    // A room's folder, assets/houses/level<h>/scene<r>/, read as the room's "bundle": its layout
    // (room.json) and its pictures, whose sprite keys start with the folder's key.

    /// <summary>room.json: the pictures of a room, its decoration objects and its step forest.</summary>
    public sealed class RoomLayout
    {
        public int id;
        /// <summary>Picture name of the worn, empty room, drawn first.</summary>
        public string background;
        /// <summary>Names of extras switched on when the room opens.</summary>
        public List<string> initObjs = new List<string>();
        /// <summary>One per step, in draw order.</summary>
        public List<RoomObject> objects = new List<RoomObject>();
        public List<RoomExtra> extras = new List<RoomExtra>();
        public List<Step> startSteps = new List<Step>();
    }

    /// <summary>A decoration object: where it stands and its picture for each style.</summary>
    public sealed class RoomObject
    {
        public string name;
        /// <summary>The stepName this object shows.</summary>
        public string step;
        public float x, y;
        public List<string> images = new List<string>();
        public List<string> smalls;
        public RoomTwin twin;
        /// <summary>Extras this object covers up once it is shown (the worn thing it replaces).</summary>
        public List<string> hides;
        /// <summary>Where its buy and restyle buttons stand, in room coordinates; the object's centre when
        /// left out. Surfaces cover the whole room, so their centre would put every button mid-wall.</summary>
        public RoomPoint button;
    }

    /// <summary>A point of the room, canvas units from its centre, y up.</summary>
    public sealed class RoomPoint
    {
        public float x, y;
    }

    /// <summary>A mirrored partner drawn with its object, one picture per style.</summary>
    public sealed class RoomTwin
    {
        public string name;
        public float x, y;
        public List<string> images = new List<string>();
        public bool flipX;
    }

    /// <summary>A plain picture of the room that is not a step.</summary>
    public sealed class RoomExtra
    {
        public string name;
        public string image;
        public float x, y;
        public bool active = true;
    }

    /// <summary>
    /// One loaded room: its layout, its Room (the step forest, with every step's style names
    /// filled in from its object) and its pictures by name. Unloading drops the loaded pictures
    /// from the steps again, as closing a bundle would.
    /// </summary>
    public sealed class RoomBundle
    {
        public readonly int levelIndex, roomIndex;
        public readonly RoomLayout layout;
        public readonly Room room;
        /// <summary>Every step of the forest by name (the forest's own objects).</summary>
        public readonly Dictionary<string, Step> stepsByName = new Dictionary<string, Step>();
        public bool unloaded { get; private set; }
        readonly ResourceStore _store;

        RoomBundle(int level, int roomIndex, RoomLayout layout, ResourceStore store)
        {
            levelIndex = level; this.roomIndex = roomIndex; this.layout = layout; _store = store;
            room = new Room { id = layout.id, startSteps = layout.startSteps ?? new List<Step>() };
            foreach (var s in AllSteps(room.startSteps))
                if (s?.stepName != null && !stepsByName.ContainsKey(s.stepName)) stepsByName[s.stepName] = s;
            room.stepCounts = stepsByName.Count;
            foreach (var o in layout.objects)
            {
                if (o?.step == null || !stepsByName.TryGetValue(o.step, out var step)) continue;
                step.rewardStrs = (o.images ?? new List<string>()).ToArray();
                step.rewards = new Sprite[step.rewardStrs.Length];
                step.smalls = o.smalls == null ? Array.Empty<Sprite>() : o.smalls.ConvertAll(n => LoadPicture(n)).ToArray();
            }
        }

        /// <summary>Folder key of a room: "houses/level{0}/scene{1}".</summary>
        public static string FolderKey(int level, int room) =>
            string.Format(CultureInfo.InvariantCulture, "houses/level{0}/scene{1}", level, room);

        /// <summary>Text resource of a room's layout.</summary>
        public static string LayoutPath(int level, int room) => FolderKey(level, room) + "/room";

        public string folderKey => FolderKey(levelIndex, roomIndex);

        /// <summary>Sprite key of a picture of this room by its name in room.json.</summary>
        public string SpriteKey(string pictureName) => folderKey + "/" + pictureName;

        /// <summary>Reads a room's layout; null (with one error line) when there is none or it cannot be read.</summary>
        public static RoomBundle Load(int level, int room, ResourceStore store = null)
        {
            if (level < 0 || room < 0) return null;
            store ??= EngineCore.Require().Resources;
            var text = store.LoadText(LayoutPath(level, room));
            if (text == null) return null;
            var layout = ParseLayout(text.text, LayoutPath(level, room));
            return layout == null ? null : new RoomBundle(level, room, layout, store);
        }

        public static RoomLayout ParseLayout(string json, string where)
        {
            try
            {
                var layout = JsonSerializer.Deserialize<RoomLayout>(json, GameConfig.JsonOptions);
                if (layout == null) { Log.Error("room " + where + " is empty"); return null; }
                layout.objects ??= new List<RoomObject>();
                layout.extras ??= new List<RoomExtra>();
                layout.initObjs ??= new List<string>();
                layout.startSteps ??= new List<Step>();
                foreach (var s in AllSteps(layout.startSteps)) s.nextArr ??= new List<Step>();
                return layout;
            }
            catch (JsonException e) { Log.Error("room " + where + " unreadable: " + e.Message); return null; }
        }

        /// <summary>The picture of that name in this room (GetRoomSprite); null for an empty name or an unloaded room.</summary>
        public Sprite LoadPicture(string pictureName)
        {
            if (unloaded || string.IsNullOrEmpty(pictureName)) return null;
            return _store.LoadSprite(SpriteKey(pictureName));
        }

        /// <summary>Style i of a step: the loaded picture, else loaded now by its name and kept in the step.</summary>
        public Sprite StyleSprite(Step step, int i)
        {
            if (step == null || i < 0 || i >= step.rewards.Length) return null;
            if (step.rewards[i] == null && i < step.rewardStrs.Length) step.rewards[i] = LoadPicture(step.rewardStrs[i]);
            return step.rewards[i];
        }

        /// <summary>Drops the pictures loaded into the steps: the room's content is closed.</summary>
        public void Unload()
        {
            if (unloaded) return;
            unloaded = true;
            foreach (var s in stepsByName.Values) Array.Clear(s.rewards);
        }

        /// <summary>Every step of a forest, depth-first in array order (duplicates included).</summary>
        public static IEnumerable<Step> AllSteps(IEnumerable<Step> roots)
        {
            if (roots == null) yield break;
            foreach (var s in roots)
            {
                if (s == null) continue;
                yield return s;
                foreach (var n in AllSteps(s.nextArr)) yield return n;
            }
        }

        /// <summary>Step names of the room's decoration objects in draw order: the records a new room gets.</summary>
        public List<string> ObjectStepNames()
        {
            var names = new List<string>();
            foreach (var o in layout.objects) if (o?.step != null) names.Add(o.step);
            return names;
        }
    }
}
