using System;
using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nestwell.Engine;

namespace Nestwell.Game
{
    // The authored house content (docs/houses-format.md): the house list and each room's step
    // forest. Read-only at run time; the save's GameProgress mirrors it.

    /// <summary>The house list, "houses/levelconfig".</summary>
    public sealed class LevelConfig
    {
        public List<LevelData> levels = new List<LevelData>();
    }

    /// <summary>One house; the last entry of the list is the locked placeholder.</summary>
    public sealed class LevelData
    {
        public int id;
        /// <summary>Text key of the house name.</summary>
        public string name;
        public string lockImg;
        public string img;
        public string guangImg;
        public int roomLength;
        public List<HouseData> houseDatas = new List<HouseData>();
    }

    /// <summary>One room card of a house.</summary>
    public sealed class HouseData
    {
        /// <summary>Text key of the room name.</summary>
        public string houseName;
        public string houseSp;
    }

    /// <summary>A room's step forest.</summary>
    public sealed class Room
    {
        public int id;
        public int stepCounts;
        public List<Step> startSteps = new List<Step>();
    }

    /// <summary>One decoration step of a room.</summary>
    public sealed class Step
    {
        /// <summary>Unique in its room; names the save record and the decoration, and is the title's text key.</summary>
        public string stepName;
        public int cost;
        /// <summary>Loaded style pictures, index = style; filled from the room folder on first use.</summary>
        [JsonIgnore] public Sprite[] rewards = Array.Empty<Sprite>();
        /// <summary>Thumbnail keys, one per style, or empty for a single-style step.</summary>
        [JsonIgnore] public Sprite[] smalls = Array.Empty<Sprite>();
        public List<Step> nextArr = new List<Step>();
        /// <summary>Sprite key of the buy button's picture, or null.</summary>
        public string icon;
        /// <summary>1-based index of the style locked behind a video or diamonds; 0 = none.</summary>
        public int videoIndex;
        /// <summary>Name of each style's picture inside the room folder.</summary>
        [JsonIgnore] public string[] rewardStrs = Array.Empty<string>();
        /// <summary>Dialog played once the style is chosen, or null.</summary>
        public JsonElement? guideConfig;
    }

    /// <summary>Holds the house list once it is loaded.</summary>
    public static class GameConfig
    {
        public const string LevelConfigPath = "houses/levelconfig";

        /// <summary>The house list, empty until the start scene (or the room loader) reads it.</summary>
        public static LevelConfig LevelConfig { get => _levelConfig.Value; set => _levelConfig.Value = value; }
        static readonly PerCore<LevelConfig> _levelConfig = new PerCore<LevelConfig>();

        public static readonly JsonSerializerOptions JsonOptions = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
        };

        /// <summary>Reads the house list; null (with one error line) when it is missing or unreadable.</summary>
        public static LevelConfig ReadLevelConfig(ResourceStore store = null)
        {
            var text = (store ?? EngineCore.Require().Resources).LoadText(LevelConfigPath);
            return text == null ? null : ParseLevelConfig(text.text);
        }

        public static LevelConfig ParseLevelConfig(string json)
        {
            try
            {
                var config = JsonSerializer.Deserialize<LevelConfig>(json, JsonOptions);
                if (config?.levels == null || config.levels.Count == 0) { Log.Error("house list " + LevelConfigPath + " is empty"); return null; }
                foreach (var l in config.levels) if (l != null) l.houseDatas ??= new List<HouseData>();
                return config;
            }
            catch (JsonException e) { Log.Error("house list " + LevelConfigPath + " unreadable: " + e.Message); return null; }
        }
    }
}
