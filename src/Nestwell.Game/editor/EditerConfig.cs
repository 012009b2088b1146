using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>One type of a palette kind: its name, its level names and one sprite per level.</summary>
    public sealed class PaletteType
    {
        public string name;
        public List<string> levels = new List<string>();
        public List<string> sprites = new List<string>();

        /// <summary>The sprite key of a level position (clamped, so a short list still shows something).</summary>
        public string SpriteKey(int position) =>
            sprites.Count == 0 ? null : "m3game/box/" + sprites[Math.Clamp(position, 0, sprites.Count - 1)];
    }

    /// <summary>One kind of a family palette (its index is the kind number written to the level).</summary>
    public sealed class PaletteKind
    {
        public string name;
        public List<PaletteType> types = new List<PaletteType>();
    }

    /// <summary>The palette of one object family (BOX .. SETUP).</summary>
    public sealed class FamilyPalette
    {
        public string family;
        public List<PaletteKind> kinds = new List<PaletteKind>();
    }

    /// <summary>
    /// The editor's two authoring files, kept in the data folder's M3Editer/ so designers can
    /// extend them; the shipped copies are put there the first time the editor opens.
    /// </summary>
    public static class EditerConfig
    {
        public const string Folder = "M3Editer";
        public const string ObjectFile = "obj_cofig.json";
        public const string TargetFile = "target_cofig.json";

        /// <summary>The data folder's copy of an authoring file, copied from the shipped one when missing.</summary>
        public static string EnsureFile(string name)
        {
            var dir = Path.Combine(Paths.persistentDataPath, Folder);
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
            var shipped = Path.Combine(Paths.assetsPath, Folder, name);
            try
            {
                Directory.CreateDirectory(dir);
                File.Copy(shipped, path, overwrite: false);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("editor: cannot copy " + shipped + " to " + path + ": " + e.Message);
                return shipped;
            }
            return path;
        }

        /// <summary>Reads an authoring file from the data folder; a broken one is logged and the shipped copy used.</summary>
        public static T Read<T>(string name, Func<string, T> parse)
        {
            var path = EnsureFile(name);
            try { return parse(File.ReadAllText(path)); }
            catch (Exception e) when (e is IOException || e is JsonException || e is FormatException || e is InvalidOperationException)
            {
                Log.Error("editor: " + path + " unreadable (" + e.Message + "); using the shipped copy");
                return parse(File.ReadAllText(Path.Combine(Paths.assetsPath, Folder, name)));
            }
        }

        public static List<FamilyPalette> LoadObjects() => Read(ObjectFile, ParseObjects);
        public static List<string> LoadTargets() => Read(TargetFile, ParseTargets);

        /// <summary>
        /// The family palettes in file order (BOX first). A family maps kind names to arrays of
        /// type entries; a type entry's first key is its name holding the level names, its
        /// second key holds the sprite names.
        /// </summary>
        public static List<FamilyPalette> ParseObjects(string json)
        {
            var list = new List<FamilyPalette>();
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var fam in doc.RootElement.EnumerateObject())
            {
                var f = new FamilyPalette { family = fam.Name };
                foreach (var kind in fam.Value.EnumerateObject())
                {
                    var k = new PaletteKind { name = kind.Name };
                    foreach (var typeEntry in kind.Value.EnumerateArray())
                    {
                        var props = new List<JsonProperty>(typeEntry.EnumerateObject());
                        if (props.Count == 0) throw new FormatException("an empty type entry in " + fam.Name + "/" + kind.Name);
                        var t = new PaletteType { name = props[0].Name };
                        foreach (var l in props[0].Value.EnumerateArray()) t.levels.Add(l.GetString());
                        if (props.Count > 1) foreach (var s in props[1].Value.EnumerateArray()) t.sprites.Add(s.GetString());
                        k.types.Add(t);
                    }
                    if (k.types.Count == 0) throw new FormatException("kind " + fam.Name + "/" + kind.Name + " has no types");
                    f.kinds.Add(k);
                }
                list.Add(f);
            }
            return list;
        }

        /// <summary>The target names: the first top-level entry, position i naming target kind i.</summary>
        public static List<string> ParseTargets(string json)
        {
            var names = new List<string>();
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                foreach (var n in entry.Value.EnumerateArray()) names.Add(n.GetString());
                break;
            }
            return names;
        }
    }
}
