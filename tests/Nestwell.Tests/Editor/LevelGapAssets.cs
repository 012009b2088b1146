using System;
using System.Collections.Concurrent;
using System.Globalization;
using System.IO;
using Nestwell.Engine;

namespace Nestwell.Tests.Editor
{
    /// <summary>
    /// The shipped assets with one level file missing: every level of the game ships, so a test of
    /// a level number without a file needs a gap made on purpose. The other folders are linked,
    /// the level files copied (once per gap and test run).
    /// </summary>
    static class LevelGapAssets
    {
        static readonly ConcurrentDictionary<int, string> Made = new ConcurrentDictionary<int, string>();

        public static string Without(int level) => Made.GetOrAdd(level, Make);

        static string Make(int level)
        {
            string real = Paths.ShippedAssets;
            string dir = Path.Combine(Path.GetTempPath(), "nestwell-gap-" + level.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            foreach (var sub in Directory.GetDirectories(real))
            {
                string name = Path.GetFileName(sub);
                if (name == "maps") continue;
                Directory.CreateSymbolicLink(Path.Combine(dir, name), sub);
            }
            foreach (var file in Directory.GetFiles(real)) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            string maps = Directory.CreateDirectory(Path.Combine(dir, "maps")).FullName;
            string skip = "map" + level.ToString(CultureInfo.InvariantCulture) + ".txt";
            foreach (var file in Directory.GetFiles(Path.Combine(real, "maps")))
                if (Path.GetFileName(file) != skip) File.Copy(file, Path.Combine(maps, Path.GetFileName(file)));
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } };
            return dir;
        }
    }
}
