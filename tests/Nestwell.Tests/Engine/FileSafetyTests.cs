/*
 * Checks that preferences, the log and temp files survive damaged content, unreadable paths and
 * full disks. Each test works in its own temp folder and sets up the damage there before it opens
 * a store or a log. Preference results are mostly read back through a new PreferenceStore, because
 * the first one also holds its values in memory and would hide a failed save. Tests that look for
 * log lines make a Harness before they open the store, so that the lines land in its log.
 */
using System;
using System.IO;
using System.Linq;
using Nestwell.Engine;
using Xunit;

namespace Nestwell.Tests.Engine
{
    /// <summary>Preferences, log and temp files when the disk or the files themselves misbehave.</summary>
    public class FileSafetyTests : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "nestwell-files-" + Guid.NewGuid().ToString("N"));
        string PrefsFile => Path.Combine(dir, "prefs.json");

        public FileSafetyTests()
        {
            Directory.CreateDirectory(dir);
            Log.echoToConsole = false;
        }

        public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

        [Fact]
        public void A_bad_preference_value_is_skipped_with_a_log_line_and_the_rest_kept()
        {
            // The bad numbers are a null, one past the int range (99999999999 against 2147483647),
            // a quoted number and a list. A quoted word as a float, and a null and a number as
            // strings, complete the set.
            File.WriteAllText(PrefsFile, "{\"ints\": {\"music\": null, \"sound\": 1, \"big\": 99999999999, \"text\": \"3\", \"list\": [1]}," +
                " \"floats\": {\"volume\": \"loud\", \"speed\": 0.5}, \"strings\": {\"ntp_host\": null, \"name\": \"Ada\", \"num\": 4}}");
            using var game = new Nestwell.Engine.Testing.Harness();   // its own log, apart from other tests'
            var p = new PreferenceStore(PrefsFile);
            Assert.Equal(1, p.GetInt("sound"));
            Assert.Equal(0.5f, p.GetFloat("speed"));
            Assert.Equal("Ada", p.GetString("name"));
            foreach (var key in new[] { "music", "big", "text", "list", "volume", "ntp_host", "num" })
            {
                Assert.False(p.HasKey(key), key);
                // The message names a key as section, dot, key, so the search starts at the dot to
                // match the right entry.
                Assert.Contains(game.LogLines, l => l.level == LogLevel.Error && l.text.Contains("." + key + " in") && l.text.Contains("skipped"));
            }
            // Bad single values do not make the whole file broken, so nothing is set aside.
            Assert.Empty(Directory.GetFiles(dir, "prefs.json.broken-*"));
        }

        [Theory]
        [InlineData("{\"ints\": 5}")]
        [InlineData("{\"ints\": null, \"strings\": {\"a\": \"b\"}}")]
        public void A_section_that_is_not_an_object_is_skipped(string text)
        {
            File.WriteAllText(PrefsFile, text);
            var p = new PreferenceStore(PrefsFile);
            Assert.Equal(7, p.GetInt("x", 7));
            // The skipped section has to be usable again: the new value must reach the disk and be
            // readable by another store.
            p.SetInt("x", 1);
            Assert.Equal(1, new PreferenceStore(PrefsFile).GetInt("x"));
        }

        [Fact]
        public void An_unreadable_preferences_file_is_logged_and_kept_aside()
        {
            File.WriteAllText(PrefsFile, "{\"ints\": {\"a\": 1}}");
            if (OperatingSystem.IsWindows()) return;
            // Takes away all permissions, so that reading fails although the file exists and its
            // content is valid.
            File.SetUnixFileMode(PrefsFile, UnixFileMode.None);
            try { File.ReadAllText(PrefsFile); return; }   // a superuser reads anything: nothing to show here
            catch (UnauthorizedAccessException) { }
            using var game = new Nestwell.Engine.Testing.Harness();
            var p = new PreferenceStore(PrefsFile);
            Assert.False(p.HasKey("a"));
            Assert.Contains(game.LogLines, l => l.text.Contains("preferences file unreadable"));
            Assert.Single(Directory.GetFiles(dir, "prefs.json.broken-*"));
        }

        [Fact]
        public void A_preferences_path_that_cannot_be_a_file_never_crashes()
        {
            Directory.CreateDirectory(PrefsFile);   // something else sits where the file belongs
            using var game = new Nestwell.Engine.Testing.Harness();
            var p = new PreferenceStore(PrefsFile);
            p.SetInt("level", 3);                    // logged, not thrown
            // The failed save leaves the value in memory, so the running game goes on with it.
            Assert.Equal(3, p.GetInt("level"));
            Assert.Contains(game.LogLines, l => l.level == LogLevel.Error && l.text.Contains("preferences not saved"));
            Assert.False(File.Exists(SafeFile.TempPath(PrefsFile)));
        }

        [Fact]
        public void A_full_disk_fails_the_write_leaves_no_temp_file_and_keeps_the_old_one()
        {
            var p = new PreferenceStore(PrefsFile);
            // Puts a good file in place first, so there is an old value that the failed writes
            // must not harm.
            p.SetInt("level", 3);
            // The temp file lands on a device that is always full.
            File.CreateSymbolicLink(SafeFile.TempPath(PrefsFile), "/dev/full");
            // The text goes to the temp path first, so the write fails there before the real file
            // is touched. Called directly, SafeFile throws, while the store below catches the
            // error and logs it.
            Assert.ThrowsAny<IOException>(() => SafeFile.WriteAllText(PrefsFile, "{}"));
            Assert.False(File.Exists(SafeFile.TempPath(PrefsFile)));
            Assert.Equal(3, new PreferenceStore(PrefsFile).GetInt("level"));

            // The link has to be made again, because the failed write above removed it.
            File.CreateSymbolicLink(SafeFile.TempPath(PrefsFile), "/dev/full");
            p.SetInt("level", 4);       // logged, not thrown
            // The store p now holds 4 in memory. A new store shows that the disk still has 3.
            Assert.Equal(3, new PreferenceStore(PrefsFile).GetInt("level"));
        }

        [Fact]
        public void A_temp_file_left_by_a_crash_is_removed_on_the_next_start()
        {
            new PreferenceStore(PrefsFile).SetInt("level", 3);
            // Half a JSON text stands for a write that was cut off. It must be deleted and never
            // read in place of the real file.
            File.WriteAllText(SafeFile.TempPath(PrefsFile), "{\"ints\": {\"lev");
            Assert.Equal(3, new PreferenceStore(PrefsFile).GetInt("level"));
            Assert.False(File.Exists(SafeFile.TempPath(PrefsFile)));
        }

        [Fact]
        public void A_log_on_a_full_disk_drops_its_lines_and_closes_without_an_error()
        {
            var log = new LogBook();
            var file = Path.Combine(dir, "game.log");
            // The log writes straight to its own path, so here the link takes the place of the log
            // file itself.
            File.CreateSymbolicLink(file, "/dev/full");
            log.OpenFile(file);
            for (int i = 0; i < 100; i++) log.Write(LogLevel.Normal, "line " + i);
            log.CloseFile();
            Assert.True(log.Contains("line 99"));   // the memory copy still has them
        }

        [Fact]
        public void The_log_rolls_over_at_its_size_and_keeps_one_old_copy()
        {
            var log = new LogBook { maxFileBytes = 1000 };
            var file = Path.Combine(dir, "game.log");
            log.OpenFile(file);
            // Three digits give each number the same width, and 200 lines go well past the 1000
            // bytes at which the log rolls.
            for (int i = 0; i < 200; i++) log.Write(LogLevel.Normal, "line " + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            log.CloseFile();

            Assert.InRange(new FileInfo(file).Length, 1, 1000);
            // The log rolls once the size has reached the limit, so the old copy may run over by
            // part of a line. The 100 bytes above 1000 allow for that.
            Assert.InRange(new FileInfo(FileRoll.OldCopy(file)).Length, 1000, 1100);
            // However often the log rolls, only one old copy may remain beside the current file.
            Assert.Equal(new[] { "game.log", "game.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(x => x));
            Assert.EndsWith("line 199", File.ReadAllLines(file).Last());

            // A file already past the size at start rolls over before the first line.
            File.WriteAllText(file, new string('x', 2000));
            log.OpenFile(file);
            log.Write(LogLevel.Normal, "fresh");
            log.CloseFile();
            // Only the new line is here, so the roll came before the write. The old copy now holds
            // exactly the 2000 characters and has replaced the earlier copy.
            Assert.Single(File.ReadAllLines(file));
            Assert.Equal(2000, new FileInfo(FileRoll.OldCopy(file)).Length);
        }
    }
}
