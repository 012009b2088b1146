using System.Globalization;
using System;
using System.IO;
using System.Text;

namespace Nestwell.Engine
{
    /// <summary>
    /// Writes that survive a crash: the text goes to a temporary file that is flushed to disk,
    /// the previous file becomes the ".bak" copy, and the new one takes its place by rename.
    /// </summary>
    public static class SafeFile
    {
        public static string BackupPath(string path) => path + ".bak";
        public static string TempPath(string path) => path + ".tmp";

        public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

        public static void WriteAllBytes(string path, byte[] bytes)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = TempPath(path);
            try
            {
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes, 0, bytes.Length);
                    fs.Flush(true);
                }
                if (File.Exists(path))
                    File.Replace(tmp, path, BackupPath(path), ignoreMetadataErrors: true);
                else
                    File.Move(tmp, path);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                // A full disk leaves half a temp file: it is worth nothing, the previous file stands.
                TryDelete(tmp);
                throw;
            }
        }

        /// <summary>Removes the temp file of a write that never reached its rename; true when there was one.</summary>
        public static bool DropUnfinished(string path)
        {
            var tmp = TempPath(path);
            if (!File.Exists(tmp)) return false;
            TryDelete(tmp);
            return true;
        }

        static void TryDelete(string file)
        {
            try { if (File.Exists(file)) File.Delete(file); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("could not remove " + file + ": " + e.Message);
            }
        }

        /// <summary>Copies a file that was only partly readable aside (same naming as KeepAside); the original stays in place.</summary>
        public static string? CopyAside(string path, string reason)
        {
            if (!File.Exists(path)) return null;
            var target = AsideName(path);
            File.Copy(path, target);
            Log.Error("kept a copy of the damaged file aside (" + reason + "): " + target);
            return target;
        }

        static string AsideName(string path)
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var target = path + ".broken-" + stamp;
            for (int i = 1; File.Exists(target); i++) target = path + ".broken-" + stamp + "-" + i;
            return target;
        }

        /// <summary>Moves an unreadable file aside under a new name that never overwrites an older one.</summary>
        public static string? KeepAside(string path, string reason)
        {
            if (!File.Exists(path)) return null;
            var target = AsideName(path);
            File.Move(path, target);
            Log.Error("kept unreadable file aside (" + reason + "): " + target);
            return target;
        }
    }
}
