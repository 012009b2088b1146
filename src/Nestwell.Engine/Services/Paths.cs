using System;
using System.IO;

namespace Nestwell.Engine
{
    /// <summary>The player's writable data folder and the read-only folder of shipped assets.</summary>
    public static class Paths
    {
        /// <summary>The running game's data folder (the default one outside a game).</summary>
        public static string persistentDataPath => EngineCore.Current?.DataDir ?? DefaultDataDir();

        /// <summary>The running game's assets folder (the shipped one outside a game).</summary>
        public static string assetsPath => EngineCore.Current?.AssetsDir ?? ShippedAssets;

        static readonly Lazy<string> _shipped = new Lazy<string>(FindAssets);
        /// <summary>The assets beside the program (found once).</summary>
        public static string ShippedAssets => _shipped.Value;

        /// <summary>$XDG_DATA_HOME/nestwell, else ~/.local/share/nestwell.</summary>
        public static string DefaultDataDir()
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "nestwell");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "nestwell");
        }

        /// <summary>The assets copied beside the program, else the repository's own folder.</summary>
        public static string FindAssets()
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "assets");
            if (Directory.Exists(beside)) return beside;
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var a = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(Path.Combine(a, "sprites"))) return a;
            }
            return beside;
        }
    }
}
