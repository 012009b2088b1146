using System.Globalization;
using System.IO;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Levels a designer saved from the editor: Resources/maps/map&lt;N&gt;.txt in the data folder. The
    /// game reads them before the shipped assets/maps, so a test play plays the designer's version.
    /// </summary>
    public static class DesignerLevels
    {
        public static string Folder => Path.Combine(Paths.persistentDataPath, "Resources", "maps");

        /// <summary>The file of level n (n is a number, so nothing typed can steer the path).</summary>
        public static string PathOf(int level) => Path.Combine(Folder, "map" + level.ToString(CultureInfo.InvariantCulture) + ".txt");

        public static bool Exists(int level) => level >= 1 && File.Exists(PathOf(level));

        /// <summary>The designer's text of level n, or null when there is none (or it cannot be read).</summary>
        public static string Read(int level)
        {
            if (!Exists(level)) return null;
            try { return File.ReadAllText(PathOf(level)); }
            catch (IOException e) { Log.Error("level " + level + ": " + PathOf(level) + " unreadable: " + e.Message); return null; }
        }

        /// <summary>True when level n has a file to play: the designer's or a shipped one.</summary>
        public static bool Playable(int level) => level >= 1 && level < Global.MaxLevel && (Exists(level) || Resources.HasText("maps/map" + level));
    }
}
