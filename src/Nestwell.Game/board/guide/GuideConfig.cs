using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>One level's tutorial steps, read from "m3game/guide/level" + level under assets/.</summary>
    public sealed class GuideConfig
    {
        public const string PathPrefix = "m3game/guide/level";

        public int level { get; set; }
        public List<GuideStep> stepList { get; set; } = new List<GuideStep>();

        static readonly System.Collections.Concurrent.ConcurrentDictionary<string, GuideConfig> Parsed =
            new System.Collections.Concurrent.ConcurrentDictionary<string, GuideConfig>();
        // Far more than the tutorial has levels: an editor session trying many texts stays bounded.
        const int MaxParsed = 256;

        static readonly JsonSerializerOptions Options = new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        /// <summary>The level's steps, or null when it has none (or, with one log line, when the file cannot be read).</summary>
        public static GuideConfig Load(int level)
        {
            // Most levels have no tutorial: not finding one is not worth a log line.
            if (!Resources.HasText(PathPrefix + level)) return null;
            var asset = Resources.LoadText(PathPrefix + level);
            if (asset == null) return null;
            // Every game of a tutorial level reads the same few lines: they are parsed once per text
            // (the steps are only read once loaded, so one copy serves every game, side by side too).
            if (Parsed.TryGetValue(asset.text, out var known)) return known;
            try
            {
                var config = JsonSerializer.Deserialize<GuideConfig>(asset.text, Options);
                if (config != null && Parsed.Count < MaxParsed) Parsed.TryAdd(asset.text, config);
                return config;
            }
            catch (JsonException e)
            {
                Log.Error("guide of level " + level + " cannot be read: " + e.Message);
                return null;
            }
        }
    }

    /// <summary>
    /// One step: cells to open holes over (showPoints) and the cells the taught move uses
    /// (swapPoints: one for a tap, two for a swap), as [x, y] pairs; where the text bubble goes, or
    /// the centre and size of a rectangular hole (maskPos, maskRect), in the 1280 x 720 design.
    /// </summary>
    public sealed class GuideStep
    {
        public int step { get; set; }
        public string guideSprite { get; set; }
        public string guideText { get; set; }
        public List<int[]> showPoints { get; set; } = new List<int[]>();
        public List<int[]> swapPoints { get; set; } = new List<int[]>();
        public bool isShowTap { get; set; }
        public float[] maskPos { get; set; } = { 0, 0 };
        public float[] maskRect { get; set; } = { 0, 0 };

        [JsonIgnore] public System.Numerics.Vector2 MaskPos => new System.Numerics.Vector2(At(maskPos, 0), At(maskPos, 1));
        [JsonIgnore] public System.Numerics.Vector2 MaskRect => new System.Numerics.Vector2(At(maskRect, 0), At(maskRect, 1));
        static float At(float[] a, int i) => a != null && a.Length > i ? a[i] : 0;
    }
}
