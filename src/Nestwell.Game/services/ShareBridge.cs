using System;
using System.Globalization;
using System.IO;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The share sheet of the platform. This build has none: the stand-in copies the picture into
    /// the "shared" folder of the data folder under a dated name and answers with where it went.
    /// </summary>
    public static class ShareBridge
    {
        public const string SharedFolder = "shared";

        /// <summary>Shares the named file of the data folder; returns the answer the share sheet would give, and where the copy went (or null).</summary>
        public static string sharePhoto(string fileName, out string savedPath)
        {
            savedPath = null;
            // Only a plain file name of the data folder: the name never leads anywhere else.
            if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName))
                return "share refused: not a file of the data folder";
            var source = Path.Combine(Paths.persistentDataPath, fileName);
            if (!File.Exists(source)) return "nothing to share: " + fileName + " is missing";
            try
            {
                var dir = Path.Combine(Paths.persistentDataPath, SharedFolder);
                Directory.CreateDirectory(dir);
                var stamp = WallClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                var target = Path.Combine(dir, "room-" + stamp + Path.GetExtension(fileName));
                for (int n = 2; File.Exists(target); n++)
                    target = Path.Combine(dir, "room-" + stamp + "-" + n + Path.GetExtension(fileName));
                File.Copy(source, target);
                savedPath = target;
                return "saved " + target;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return "share failed: " + e.Message;
            }
        }
    }
}
