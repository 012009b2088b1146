using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Nestwell.Engine
{
    /// <summary>A text resource, such as a level file or a language table.</summary>
    public sealed class TextAsset
    {
        public readonly string path;
        public readonly string text;
        public TextAsset(string path, string text) { this.path = path; this.text = text; }
    }

    /// <summary>A picture by key; its native size is in canvas units. The shell rasterises it.</summary>
    public sealed class Sprite
    {
        public readonly string key;
        public readonly float width, height;
        /// <summary>Set when the file is missing: the shell draws a marked placeholder.</summary>
        public readonly bool missing;
        /// <summary>Full file path of the SVG or PNG, when there is one.</summary>
        public readonly string? file;
        /// <summary>Alpha at (u, v) in 0..1 from the lower-left; supplied by the shell once rasterised.</summary>
        public Func<float, float, float>? alphaSampler;

        public Sprite(string key, float width, float height, string? file, bool missing = false)
        {
            this.key = key; this.width = width; this.height = height; this.file = file; this.missing = missing;
        }
        public override string ToString() => "Sprite(" + key + ")";
    }

    /// <summary>Marks a static method `View Build()` as the template behind a resource path.</summary>
    [AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
    public sealed class PrefabAttribute : Attribute
    {
        public readonly string path;
        public PrefabAttribute(string path) { this.path = path; }
    }

    /// <summary>
    /// Resources by path from the read-only assets folder: text assets ("maps/map12" reads
    /// assets/maps/map12.txt or .json), sprites (assets/sprites/KEY.svg or .png), sounds
    /// ("Audios/m_swap", made by the registered sound source) and view templates registered in
    /// code. A missing resource logs one line and gives null; it never stops the game.
    /// </summary>
    public sealed class ResourceStore
    {
        readonly string _root;
        readonly Dictionary<string, TextAsset> _texts = new Dictionary<string, TextAsset>();
        readonly Dictionary<string, Sprite> _sprites = new Dictionary<string, Sprite>();
        readonly Dictionary<string, AudioClip> _clips = new Dictionary<string, AudioClip>();
        readonly Dictionary<string, Func<View>> _prefabs = new Dictionary<string, Func<View>>();
        readonly HashSet<string> _reported = new HashSet<string>();
        /// <summary>Makes the clip for a sound name (without "Audios/"); null when it has no recipe.</summary>
        public Func<string, AudioClip>? clipSource;

        public ResourceStore(string assetsRoot) { _root = assetsRoot; }

        public string Root => _root;

        void Missing(string kind, string? path)
        {
            if (_reported.Add(kind + ":" + path)) Log.Error("resource not found: " + kind + " \"" + path + "\"");
        }

        /// <summary>True when the path stays inside the assets folder (no "..", no rooted paths).</summary>
        static bool SafeRelative([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? path) =>
            !string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && !path.Contains("..") && path.IndexOf('\0') < 0;

        public TextAsset? LoadText(string? path)
        {
            if (_texts.TryGetValue(path ?? "", out var t)) return t;
            if (SafeRelative(path))
            {
                foreach (var ext in new[] { ".txt", ".json", "" })
                {
                    var f = Path.Combine(_root, path + ext);
                    if (!File.Exists(f)) continue;
                    try
                    {
                        t = new TextAsset(path, File.ReadAllText(f));
                        _texts[path] = t;
                        return t;
                    }
                    catch (IOException e) { Log.Error("resource unreadable: " + f + ": " + e.Message); return null; }
                }
            }
            Missing("text", path);
            return null;
        }

        /// <summary>True when LoadText would find the text; asks quietly (no missing-resource line).</summary>
        public bool HasText(string path)
        {
            if (_texts.ContainsKey(path ?? "")) return true;
            if (!SafeRelative(path)) return false;
            foreach (var ext in new[] { ".txt", ".json", "" })
                if (File.Exists(Path.Combine(_root, path + ext))) return true;
            return false;
        }

        /// <summary>A text resource held in memory under a path, in place of any file (tests, level checks).</summary>
        public void PutText(string path, string text) => _texts[path] = new TextAsset(path, text);

        /// <summary>Forget a cached text (the editor rewrites level files while the game runs).</summary>
        public void ForgetText(string path) => _texts.Remove(path);

        // Picture files found, once per process: every headless game (a bot run, a test) makes its
        // own store, and the assets folder does not change under a running game.
        static readonly System.Collections.Concurrent.ConcurrentDictionary<(string root, string key), string> _spriteFiles =
            new System.Collections.Concurrent.ConcurrentDictionary<(string root, string key), string>();

        public string? SpriteFile(string key)
        {
            if (!SafeRelative(key)) return null;
            if (_spriteFiles.TryGetValue((_root, key), out var known)) return known;
            // Room pictures live beside their room's data (assets/houses/...), all others under sprites/.
            var folder = key.StartsWith("houses/", StringComparison.Ordinal) ? _root : Path.Combine(_root, "sprites");
            foreach (var ext in new[] { ".svg", ".png" })
            {
                var f = Path.Combine(folder, key + ext);
                if (File.Exists(f)) { _spriteFiles[(_root, key)] = f; return f; }
            }
            return null;
        }

        public Sprite? LoadSprite(string? key)
        {
            if (key == null) return null;
            if (_sprites.TryGetValue(key, out var s)) return s;
            var f = SpriteFile(key);
            if (f == null)
            {
                Missing("sprite", key);
                s = new Sprite(key, 64, 64, null, missing: true);
            }
            else
            {
                var (w, h) = ReadNativeSize(f);
                s = new Sprite(key, w, h, f);
            }
            _sprites[key] = s;
            return s;
        }

        public bool SpriteExists(string key) => SpriteFile(key) != null;

        static readonly Regex SvgTag = new Regex("<svg\\b[^>]*>", RegexOptions.Singleline);
        static readonly Regex Attr = new Regex("\\b(width|height|viewBox)\\s*=\\s*\"([^\"]*)\"");

        // Sizes read once per process: every headless game (a bot run, a test) makes its own store.
        static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (float, float)> _nativeSizes =
            new System.Collections.Concurrent.ConcurrentDictionary<string, (float, float)>(StringComparer.Ordinal);

        /// <summary>Native size: the SVG's width and height (or its viewBox), a PNG's pixel size.</summary>
        public static (float, float) ReadNativeSize(string file) => _nativeSizes.GetOrAdd(file, ReadNativeSizeFromFile);

        static (float, float) ReadNativeSizeFromFile(string file)
        {
            try
            {
                if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    var b = new byte[24];
                    using (var fs = File.OpenRead(file)) fs.ReadExactly(b, 0, 24);
                    int w = (b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19];
                    int h = (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23];
                    return (w, h);
                }
                var head = File.ReadAllText(file);
                var m = SvgTag.Match(head);
                float width = 0, height = 0; float[]? vb = null;
                foreach (Match a in Attr.Matches(m.Value))
                {
                    var v = a.Groups[2].Value;
                    if (a.Groups[1].Value == "viewBox")
                    {
                        var parts = v.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                        if (parts.Length == 4) vb = Array.ConvertAll(parts, x => float.Parse(x, CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        var num = Regex.Match(v, "^[0-9.]+").Value;
                        if (float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                        { if (a.Groups[1].Value == "width") width = f; else height = f; }
                    }
                }
                if ((width <= 0 || height <= 0) && vb != null) { width = vb[2]; height = vb[3]; }
                if (width <= 0 || height <= 0) { width = 64; height = 64; }
                return (width, height);
            }
            catch (Exception e) when (e is IOException || e is FormatException)
            {
                Log.Error("sprite size unreadable: " + file + ": " + e.Message);
                return (64, 64);
            }
        }

        public AudioClip? LoadClip(string? path)
        {
            if (path == null) return null;
            if (_clips.TryGetValue(path, out var c)) return c;
            var name = path.StartsWith("Audios/", StringComparison.Ordinal) ? path.Substring(7) : path;
            c = clipSource?.Invoke(name);
            if (c == null) { Missing("sound", path); return null; }
            _clips[path] = c;
            return c;
        }

        // ------------------------------------------------------------------ view templates

        public void RegisterPrefab(string path, Func<View> build) => _prefabs[path] = build;

        public bool HasPrefab(string path) => path != null && _prefabs.ContainsKey(path);

        /// <summary>Drops a template (tests of the paths a build without that screen takes).</summary>
        public void ForgetPrefab(string path) => _prefabs.Remove(path);

        public IEnumerable<string> PrefabPaths => _prefabs.Keys;

        /// <summary>Every game of a process finds the same templates: the assembly is read once (a bot runs thousands of games).</summary>
        static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, KeyValuePair<string, Func<View>>[]> _scanned =
            new System.Collections.Concurrent.ConcurrentDictionary<Assembly, KeyValuePair<string, Func<View>>[]>();

        /// <summary>Registers every static method marked [Prefab] in the assembly.</summary>
        public void ScanPrefabs(Assembly assembly)
        {
            foreach (var kv in _scanned.GetOrAdd(assembly, FindPrefabs)) _prefabs[kv.Key] = kv.Value;
        }

        static KeyValuePair<string, Func<View>>[] FindPrefabs(Assembly assembly)
        {
            var found = new List<KeyValuePair<string, Func<View>>>();
            foreach (var type in assembly.GetTypes())
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    foreach (var attr in m.GetCustomAttributes<PrefabAttribute>())
                    {
                        if (m.ReturnType != typeof(View) || m.GetParameters().Length != 0)
                            throw new InvalidOperationException("[Prefab] method " + type.Name + "." + m.Name + " must be View Build()");
                        // A direct delegate: effects and items are built many times a move, and a reflected call costs several times the build.
                        found.Add(new KeyValuePair<string, Func<View>>(attr.path, m.CreateDelegate<Func<View>>()));
                    }
            return found.ToArray();
        }

        /// <summary>Builds a view from its template under the parent; null (and one log line) when unknown.</summary>
        public View? Instantiate(string? path, View? parent)
        {
            if (path == null || !_prefabs.TryGetValue(path, out var build)) { Missing("view", path); return null; }
            var v = build();
            if (parent != null) v.SetParent(parent);
            else EngineCore.Require().Scenes.active?.root.Let(r => v.SetParent(r));
            return v;
        }
    }

    internal static class Let_
    {
        public static void Let<T>(this T value, Action<T> a) { if (value != null) a(value); }
    }

    /// <summary>Static access to resources, for game code.</summary>
    public static class Resources
    {
        static ResourceStore S => EngineCore.Require().Resources;
        public static TextAsset? LoadText(string? path) => S.LoadText(path);
        public static Sprite? LoadSprite(string? key) => S.LoadSprite(key);
        public static AudioClip? LoadClip(string? path) => S.LoadClip(path);
        public static View? Instantiate(string? path, View? parent) => S.Instantiate(path, parent);
        public static bool HasPrefab(string path) => S.HasPrefab(path);
        public static bool HasText(string path) => S.HasText(path);
    }
}
