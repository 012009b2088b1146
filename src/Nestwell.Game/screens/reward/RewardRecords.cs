using System;
using System.Collections.Generic;
using System.Text.Json;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>What a reward gives; the value is what is stored, sent and used in icon keys ("reward/tool" + value).</summary>
    public enum RewardType
    {
        BringBomb = 1,
        BringRocket = 2,
        BringColor = 3,
        Hammer = 4,
        /// <summary>The row-and-column booster (in-level button 1), despite its name.</summary>
        Bomb = 5,
        /// <summary>The area-clear maker (in-level button 2), despite its name.</summary>
        Cross = 6,
        Pinwheel = 7,
        /// <summary>Unlimited lives, in hours (may be fractional).</summary>
        Life = 8,
        Diamond = 9,
        /// <summary>Lives; the sender sets them itself, the reward screen only shows them.</summary>
        LifeNum = 10,
        Gold = 11,
    }

    /// <summary>One item of a reward: a type and its amount.</summary>
    public sealed class RewardStep
    {
        public RewardType type;
        public float num;

        public RewardStep() { }
        public RewardStep(RewardType type, float num) { this.type = type; this.num = num; }
    }

    /// <summary>One entry of a reward table: a pack, an offer, a daily chest.</summary>
    public sealed class RewardConfig
    {
        public string ids;
        public int index;
        public List<RewardStep> dict = new List<RewardStep>();
    }

    /// <summary>
    /// A reward table ("PackSell/PackConfig", "reward/ShopConfig", "reward/DailyPack"), read from
    /// its text asset; entries are addressed by position in <see cref="shopList"/>.
    /// </summary>
    public sealed class ShopConfig
    {
        public const string PackConfigPath = "PackSell/PackConfig";
        public const string ShopConfigPath = "reward/ShopConfig";
        public const string DailyPackPath = "reward/DailyPack";

        public List<RewardConfig> shopList = new List<RewardConfig>();

        static readonly JsonSerializerOptions Options = new JsonSerializerOptions { IncludeFields = true };
        // Read once per running game (each game has its own assets folder).
        static readonly PerCore<Dictionary<string, ShopConfig>> _loadedPerGame = new PerCore<Dictionary<string, ShopConfig>>(() => new Dictionary<string, ShopConfig>());
        static Dictionary<string, ShopConfig> Loaded => _loadedPerGame.Value;

        /// <summary>The table at a resource path; an empty table (and one log line) when it is missing or unreadable.</summary>
        public static ShopConfig Load(string path)
        {
            if (Loaded.TryGetValue(path, out var cached)) return cached;
            var asset = Resources.LoadText(path);
            var config = asset == null ? new ShopConfig() : Parse(asset.text, path);
            Loaded[path] = config;
            return config;
        }

        /// <summary>Reads a table from its JSON text; unreadable text gives an empty table.</summary>
        public static ShopConfig Parse(string json, string nameForLog = "reward table")
        {
            try
            {
                var c = JsonSerializer.Deserialize<ShopConfig>(json, Options) ?? new ShopConfig();
                c.shopList ??= new List<RewardConfig>();
                foreach (var e in c.shopList) e.dict ??= new List<RewardStep>();
                return c;
            }
            catch (JsonException e)
            {
                Log.Error(nameForLog + " unreadable: " + e.Message);
                return new ShopConfig();
            }
        }

        /// <summary>The entry at a position, or null when the table has none there.</summary>
        public RewardConfig Entry(int index) => index >= 0 && index < shopList.Count ? shopList[index] : null;

        internal static void ForgetLoaded() => Loaded.Clear();
    }
}
