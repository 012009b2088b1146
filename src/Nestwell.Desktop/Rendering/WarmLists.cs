using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// For each scene, the sprites (by key) and picture sizes it made, at the window width they
    /// were made for: what to prepare the next time that scene is about to open. Kept in one
    /// text file in the data folder, one "scene TAB width TAB side TAB key" a line; a damaged
    /// line is skipped, a damaged file only costs the warming.
    /// </summary>
    public sealed class WarmLists
    {
        /// <summary>A scene remembers at most this many pictures: the first ones it made, which are what it opens with.</summary>
        public const int MaxPerScene = 600;
        /// <summary>The lists' file in the sprite cache folder.</summary>
        public const string FileName = "warm-lists.txt";

        public readonly struct Entry
        {
            public readonly int width, side;
            public readonly string key;
            public Entry(int width, int side, string key) { this.width = width; this.side = side; this.key = key; }
        }

        readonly Dictionary<string, List<Entry>> _lists = new Dictionary<string, List<Entry>>(StringComparer.Ordinal);
        readonly Dictionary<string, HashSet<(int, int, string)>> _seen = new Dictionary<string, HashSet<(int, int, string)>>(StringComparer.Ordinal);
        bool _changed;

        /// <summary>Notes that the scene made the sprite's picture of this long side at this window width.</summary>
        public void Record(string scene, int width, int side, string key)
        {
            if (string.IsNullOrEmpty(scene) || string.IsNullOrEmpty(key) || Bad(scene) || Bad(key)) return;
            if (!_seen.TryGetValue(scene, out var seen)) { seen = new HashSet<(int, int, string)>(); _seen[scene] = seen; _lists[scene] = new List<Entry>(); }
            if (seen.Count >= MaxPerScene || !seen.Add((width, side, key))) return;
            _lists[scene].Add(new Entry(width, side, key));
            _changed = true;
        }

        static bool Bad(string s) => s.IndexOf('\t') >= 0 || s.IndexOf('\n') >= 0 || s.IndexOf('\r') >= 0;

        /// <summary>What the scene made at this window width, in the order it made them.</summary>
        public IEnumerable<Entry> For(string scene, int width)
        {
            if (scene == null || !_lists.TryGetValue(scene, out var list)) yield break;
            foreach (var e in list) if (e.width == width) yield return e;
        }

        public static WarmLists Load(string path)
        {
            var w = new WarmLists();
            string[] lines;
            try { lines = File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>(); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return w; }
            foreach (var line in lines)
            {
                var f = line.Split('\t');
                if (f.Length != 4
                    || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
                    || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out int side)
                    || width <= 0 || side <= 0 || side > SizeBucket.Largest) continue;
                w.Record(f[0], width, side, f[3]);
            }
            w._changed = false;
            return w;
        }

        /// <summary>Writes the lists when they changed: whole to a temporary file, then renamed over the old one.</summary>
        public void Save(string path)
        {
            if (!_changed) return;
            var sb = new StringBuilder();
            foreach (var kv in _lists)
                foreach (var e in kv.Value)
                    sb.Append(kv.Key).Append('\t').Append(e.width.ToString(CultureInfo.InvariantCulture)).Append('\t')
                      .Append(e.side.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(e.key).Append('\n');
            string tmp = path + ".tmp";
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (dir != null) Directory.CreateDirectory(dir);
                File.WriteAllText(tmp, sb.ToString());
                File.Move(tmp, path, overwrite: true);
                _changed = false;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }
}
