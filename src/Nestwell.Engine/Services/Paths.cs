using System;
using System.IO;

namespace Nestwell.Engine
{
    /// <summary>The player's writable data folder and the read-only folder of shipped assets.</summary>
    public static class Paths
    {
        static string _persistent, _assets;

        public static string persistentDataPath
        {
            get => _persistent ?? (_persistent = DefaultDataDir());
            set => _persistent = value;
        }

        public static string assetsPath
        {
            get => _assets ?? (_assets = FindAssets());
            set => _assets = value;
        }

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
