using System;
using System.IO;
using Nestwell.Engine.Testing;
using Nestwell.Game;

namespace Nestwell.Tests.Save
{
    /// <summary>A data folder that outlives several game runs, so a test can save, "restart" and load.</summary>
    public sealed class SaveFolder : IDisposable
    {
        public readonly string dir = Path.Combine(Path.GetTempPath(), "nestwell-save-" + Guid.NewGuid().ToString("N"));
        Harness current;

        public static readonly DateTime Start = new DateTime(2026, 3, 14, 10, 0, 0);

        public SaveFolder() { Directory.CreateDirectory(dir); }

        public string SavePath => Path.Combine(dir, "GameConfig.save");
        public string BackupPath => SavePath + ".bak";
        public string TempPath => SavePath + ".tmp";

        /// <summary>A new game process on this folder (the previous one is shut down first).</summary>
        public Harness Boot(DateTime? now = null)
        {
            current?.Dispose();
            current = GameHarness.Boot(dataDir: dir, now: now ?? Start);
            return current;
        }

        public string[] KeptAside() => Directory.GetFiles(dir, "GameConfig.save*.broken-*");

        public void Dispose()
        {
            current?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
