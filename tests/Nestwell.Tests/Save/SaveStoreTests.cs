/*
 * Drives the SaveManager singleton against real files and checks what it writes, what it loads,
 * and what it does when a file is damaged, incomplete or of another version. A test plants text at
 * the SaveFolder paths, calls folder.Boot() and then reads the records through Store, so a second
 * Boot plays the part of a restart. Main file, backup and temp file are checked together, since a
 * load or save that gets one right can still spoil another. Expected gold tells where the records
 * came from: each save uses its own amount, and 500 means a new player.
 */
using System;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Text.Json.Nodes;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Save
{
    public class SaveStoreTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance of this class for each test case and disposes it afterwards,
        /// so each case works in its own SaveFolder and no files carry over between theory rows.
        /// </summary>
        readonly SaveFolder folder = new SaveFolder();
        public void Dispose() => folder.Dispose();

        /// <summary>
        /// Read again at each use instead of being kept in a field, so code after a second
        /// folder.Boot() does not work on a reference taken before it.
        /// </summary>
        static SaveManager Store => SaveManager.Instance;

        /// <summary>Saves a game whose only mark is its coin count, and returns the file's text.</summary>
        string SaveWithGold(int gold)
        {
            // Boot runs first, so a second call goes on from what the first left on disk.
            // SaveWithGold(222) followed by SaveWithGold(333) leaves 333 in the main file and 222
            // in the backup, which is how many tests below set their scene.
            folder.Boot();
            Store.GetWalletData().gold = gold;
            Store.SaveGameData();
            return File.ReadAllText(folder.SavePath);
        }

        [Fact]
        public void A_first_start_makes_a_new_player_in_memory_and_writes_nothing()
        {
            var h = folder.Boot();
            var w = Store.GetWalletData();
            var s = Store.GetSingleData();
            var g = Store.GetGameProgress();

            Assert.Equal((500, 0, 5, 1), (w.gold, w.diamond, w.energy, w.gameLevel));
            Assert.Equal(new[] { 3, 3, 3, 3, 3, 3, 3 }, w.toolNums);
            Assert.False(w.removeAds || w.isWarmPack);
            Assert.Null(w.milkreawd);
            Assert.Equal((-1, -1), (s.winCount, s.dailyDay));
            Assert.Equal((0, 0, 0L), (s.storySection, s.m3gGuide, s.unlimitTime));
            // Save times are whole seconds: the clock's ticks are divided by
            // TimeSpan.TicksPerSecond as integers, which drops any part of a second.
            Assert.Equal(h.wall.Now.Ticks / TimeSpan.TicksPerSecond, s.lastTime);
            Assert.Empty(s.passFreeClaimList);
            Assert.Empty(s.passGoldClaimList);
            Assert.Equal((0, 0, 0, 0), (g.currentLevel, g.currentRoom, g.selectLevel, g.selectRoom));
            Assert.Empty(g.levelDatas);
            // Reading all three records must not create the file; only a save does.
            Assert.False(File.Exists(folder.SavePath));
        }

        [Fact]
        public void Every_field_reads_back_unchanged_after_a_restart()
        {
            folder.Boot();
            // The store is given these very record objects, so the comparison below proves
            // something only because the second Boot makes the store load from the file. Without
            // that restart the objects would be compared with themselves.
            var filled = RecordWalker.Filled<SaveData>();
            var root = Store.SaveData;
            root.walletData = filled.walletData;
            root.singleData = filled.singleData;
            root.gameProgress = filled.gameProgress;
            Store.SaveGameData();

            folder.Boot();
            RecordWalker.AssertSame(filled, Store.SaveData);
        }

        [Fact]
        public void The_file_has_a_version_and_one_key_per_field_named_as_the_field()
        {
            folder.Boot();
            // One level holding one room with one step is the least that puts a RoomData and a
            // StepData in the file. With empty lists the lookups by index further down would find
            // nothing to check.
            Store.GetGameProgress().levelDatas.Add(new Level { roomDatas = { new RoomData { steps = { ["sofa"] = new StepData { stepName = "sofa" } } } } });
            Store.SaveGameData();

            var file = JsonNode.Parse(File.ReadAllText(folder.SavePath)).AsObject();
            Assert.Equal(SaveStore.FormatVersion, (int)file[SaveStore.VersionKey]);
            AssertKeys(typeof(SaveData), file, SaveStore.VersionKey);
            AssertKeys(typeof(WalletData), file["walletData"].AsObject());
            AssertKeys(typeof(SingleData), file["singleData"].AsObject());
            AssertKeys(typeof(GameProgress), file["gameProgress"].AsObject());
            var room = file["gameProgress"]["levelDatas"][0]["roomDatas"][0];
            AssertKeys(typeof(RoomData), room.AsObject());
            AssertKeys(typeof(StepData), room["steps"]["sofa"].AsObject());
        }

        /// <summary>
        /// Compares the key names in the file with the record's public instance fields. Both sides
        /// are sorted by ordinal order, so the order in the file does not matter, but a missing key
        /// and a surplus key both fail. The extra names are for keys that are no field, here the
        /// version key at the top.
        /// </summary>
        static void AssertKeys(Type record, JsonObject obj, params string[] extra)
        {
            var fields = record.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).Concat(extra);
            Assert.Equal(fields.OrderBy(x => x, StringComparer.Ordinal), obj.Select(kv => kv.Key).OrderBy(x => x, StringComparer.Ordinal));
        }

        [Fact]
        public void Each_save_keeps_the_previous_file_as_the_backup()
        {
            SaveWithGold(111);
            SaveWithGold(222);
            Assert.Contains("\"gold\": 222", File.ReadAllText(folder.SavePath));
            Assert.Contains("\"gold\": 111", File.ReadAllText(folder.BackupPath));
            Assert.False(File.Exists(folder.TempPath));
        }

        /// <summary>
        /// These cases spoil the text as a whole, so nothing in it can be kept. They are functions,
        /// not fixed strings, because the truncated case is cut from the good text: half of it is
        /// an object that is never closed. The two theories that use them differ only in whether a
        /// backup exists.
        /// </summary>
        public static TheoryData<string, Func<string, string>> Damage => new TheoryData<string, Func<string, string>>
        {
            { "empty", good => "" },
            { "blank", good => "  \n " },
            { "truncated", good => good.Substring(0, good.Length / 2) },
            { "garbage", good => "\u0001\u0002PK\u0003 not a save at all" },
            { "a list, not an object", good => "[1, 2, 3]" },
            { "a record that is not an object at the top", good => "\"just text\"" },
        };

        // One damaged value: the rest of the file is kept, the value takes its default.
        public static TheoryData<string, string, Func<string, string>, Func<SaveData, object>, object> BadFields => new TheoryData<string, string, Func<string, string>, Func<SaveData, object>, object>
        {
            { "a string for a number", "walletData.gold", good => good.Replace("\"gold\": 333", "\"gold\": \"lots\""), d => d.walletData.gold, 500 },
            { "a number out of range", "walletData.gold", good => good.Replace("\"gold\": 333", "\"gold\": 99999999999"), d => d.walletData.gold, 500 },
            { "a fraction for a number", "walletData.diamond", good => good.Replace("\"diamond\": 0", "\"diamond\": 1.5"), d => d.walletData.diamond, 0 },
            { "null for a number", "singleData.winCount", good => JsonNodeEdit(good, o => o["singleData"]["winCount"] = null), d => d.singleData.winCount, -1 },
            { "a bad date", "singleData.playerLoginDay", good => JsonNodeEdit(good, o => o["singleData"]["playerLoginDay"] = "yesterday"), d => d.singleData.playerLoginDay, default(DateTime) },
            { "a record that is a number", "singleData", good => JsonNodeEdit(good, o => o["singleData"] = 7), d => d.singleData.winCount, -1 },
            { "a list entry that is a string", "walletData.toolNums", good => JsonNodeEdit(good, o => o["walletData"]["toolNums"][2] = "x"), d => d.walletData.toolNums[2], 3 },
            { "a key given twice", "walletData.energy", good => good.Replace("\"energy\": 5", "\"energy\": 2, \"energy\": 4"), d => d.walletData.energy, 4 },
        };

        /// <summary>
        /// Each row gives the field to be named in the log, the edit that spoils it, how to read
        /// the result, and the value expected. Defaults come from a new record: winCount falls back
        /// to -1 and a bad toolNums entry to 3, not to zero. A key given twice keeps its last
        /// value, 4 in the example, but is still reported as not fitting.
        /// </summary>
        [Theory]
        [MemberData(nameof(BadFields))]
        public void A_bad_field_takes_its_default_and_the_rest_of_the_file_is_kept(string kind, string path, Func<string, string> damage, Func<SaveData, object> read, object expected)
        {
            SaveWithGold(222);                         // the backup is not needed
            // The text edits in BadFields look for this exact amount, so 333 must change in both
            // places or in neither.
            var good = SaveWithGold(333);
            var broken = damage(good);
            // Replace returns the text unchanged when it finds no match, for instance after a
            // change in the file's spacing. Without this check such a row would go on to test an
            // undamaged file.
            Assert.True(good != broken, kind + " must change the file");
            File.WriteAllText(folder.SavePath, broken);

            var h = folder.Boot();
            Assert.Equal(expected, read(Store.SaveData));
            // 333 shows that the main file itself was loaded; the backup would give 222 and a new
            // player 500. The rows that damage gold itself are left out, as they expect 500.
            if (path != "walletData.gold") Assert.Equal(333, Store.GetWalletData().gold);
            Assert.Equal(1, Store.GetWalletData().gameLevel);
            // A single error line must cover the repair, even when a whole record such as
            // singleData is replaced.
            var line = Assert.Single(h.LogLines, l => l.level == LogLevel.Error && l.text.Contains("do not fit"));
            Assert.Contains(path, line.text);
            Assert.DoesNotContain(h.LogLines, l => l.text.Contains("restored from the backup") || l.text.Contains("new player"));
            // The damaged original is kept as it was; the file itself waits for the next save.
            Assert.Equal(broken, File.ReadAllText(Assert.Single(folder.KeptAside())));
            // Loading repairs the records in memory only, so the file on disk still holds the
            // damaged text at this point.
            Assert.Equal(broken, File.ReadAllText(folder.SavePath));

            // This save writes the defaults as ordinary values. The next load then has nothing to
            // repair, which is why the number of files kept aside stays at one.
            Store.SaveGameData();
            folder.Boot();
            Assert.Equal(expected, read(Store.SaveData));
            Assert.Single(folder.KeptAside());
        }

        /// <summary>
        /// Each string is pasted into the file as raw JSON, so the first row is a quoted 2 and the
        /// row holding the word null is a JSON null. Even 1.0 is refused, although it equals 1 as a
        /// number: the version has to be written as a plain integer.
        /// </summary>
        [Theory]
        [InlineData("\"2\"")]
        [InlineData("2.0")]
        [InlineData("1.0")]
        [InlineData("0")]
        [InlineData("-1")]
        [InlineData("null")]
        [InlineData(null)]   // no version at all
        public void A_version_this_build_does_not_know_is_left_alone(string version)
        {
            SaveWithGold(666);
            var good = SaveWithGold(777);
            // Without a version the key goes together with its comma, so the text stays valid JSON
            // and the case tests the missing version, not a syntax error.
            var text = version == null
                ? good.Replace("\"formatVersion\": 1,", "")
                : good.Replace("\"formatVersion\": 1", "\"formatVersion\": " + version);
            Assert.NotEqual(good, text);
            File.WriteAllText(folder.SavePath, text);

            var h = folder.Boot();
            // 500 shows that neither the main file with 777 nor the backup with 666 was loaded.
            Assert.Equal(500, Store.GetWalletData().gold);
            Assert.False(Store.CanWrite);
            Store.SaveGameData();
            // An unknown version is not treated as damage: the file stays in place, unchanged by
            // the save, and no copy is set aside.
            Assert.Equal(text, File.ReadAllText(folder.SavePath));
            Assert.Empty(folder.KeptAside());
            Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.Contains("does not know"));
        }

        [Fact]
        public void Values_out_of_range_are_clamped_with_a_log_line()
        {
            // The harness clock's start in seconds. The far-off unlimitTime is expected to be
            // pulled back to this moment.
            long now = TimeStamp.ToSeconds(SaveFolder.Start);
            // Each number fits its field's type, so this tests the ranges and not the type check:
            // the huge unlimitTime is just below the largest long. Expected results are energy -5
            // to 0, gameLevel 99999 to Global.MaxLevel + 1, lastTime -40 to 0 and packTime -9 to
            // -1. One past the last level is therefore a legal value, and so is -1 for packTime.
            File.WriteAllText(folder.SavePath, "{\"formatVersion\": 1, \"walletData\": {\"energy\": -5, \"gameLevel\": 99999}," +
                "\"singleData\": {\"unlimitOpen\": true, \"unlimitTime\": 9223372036854775000, \"unlimitNum\": 3600, \"lastTime\": -40, \"packTime\": -9}}");
            var h = folder.Boot();
            var w = Store.GetWalletData();
            var s = Store.GetSingleData();
            Assert.Equal((0, Global.MaxLevel + 1), (w.energy, w.gameLevel));
            Assert.Equal((now, 0L, -1L), (s.unlimitTime, s.lastTime, s.packTime));
            // Each clamped field must be named in an error line, so that a changed value can be
            // traced from the log.
            foreach (var field in new[] { "energy", "gameLevel", "unlimitTime", "lastTime", "packTime" })
                Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.Contains(field + " was") && l.text.Contains("out of range"));

            // The lower ends that the first file left out: gameLevel -3 rises to 1, not 0, and
            // unlimitNum -60 rises to 0.
            File.WriteAllText(folder.SavePath, "{\"formatVersion\": 1, \"walletData\": {\"gameLevel\": -3}, \"singleData\": {\"unlimitNum\": -60}}");
            folder.Boot();
            Assert.Equal(1, Store.GetWalletData().gameLevel);
            Assert.Equal(0, Store.GetSingleData().unlimitNum);
        }

        /// <summary>
        /// Edits the parsed tree, for changes that are awkward as text replacement. Assigning null
        /// to a key writes a JSON null and does not remove the key. The result is compact, without
        /// the spaces the text replacements search for, so the two ways of editing should not be
        /// chained on one text.
        /// </summary>
        static string JsonNodeEdit(string json, Action<JsonObject> edit)
        {
            var o = JsonNode.Parse(json).AsObject();
            edit(o);
            return o.ToJsonString();
        }

        [Theory]
        [MemberData(nameof(Damage))]
        public void A_damaged_file_is_kept_aside_and_the_backup_loads(string kind, Func<string, string> damage)
        {
            SaveWithGold(222);                         // becomes the backup
            var good = SaveWithGold(333);
            var broken = damage(good);
            Assert.True(good != broken, kind + " must change the file");
            File.WriteAllText(folder.SavePath, broken);

            var h = folder.Boot();
            // The amount comes from the last save but one: the player loses the step from 222 to
            // 333 but not the whole game.
            Assert.Equal(222, Store.GetWalletData().gold);
            var aside = Assert.Single(folder.KeptAside());
            Assert.Equal(broken, File.ReadAllText(aside));
            Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.Contains("cannot be read"));
            Assert.Contains(h.LogLines, l => l.text.Contains("restored from the backup"));

            // The game plays on and its next save is a normal one.
            Store.GetWalletData().gold = 444;
            // After a restore the store must still be able to write, and the damaged main file
            // must not get in the way of the new one.
            Store.SaveGameData();
            folder.Boot();
            Assert.Equal(444, Store.GetWalletData().gold);
        }

        [Theory]
        [MemberData(nameof(Damage))]
        public void A_damaged_file_without_a_backup_gives_a_new_player_and_loses_nothing(string kind, Func<string, string> damage)
        {
            // A single save leaves no earlier file to become the backup, so there is nothing to
            // fall back on.
            var good = SaveWithGold(333);
            var broken = damage(good);
            Assert.True(good != broken, kind + " must change the file");
            File.WriteAllText(folder.SavePath, broken);

            var h = folder.Boot();
            Assert.Equal(500, Store.GetWalletData().gold);
            // The unreadable text must survive unchanged in the file kept aside, even though the
            // player starts again from nothing.
            Assert.Equal(broken, File.ReadAllText(Assert.Single(folder.KeptAside())));
            Assert.Contains(h.LogLines, l => l.text.Contains("starting a new player"));
        }

        [Fact]
        public void A_damaged_backup_is_kept_aside_too()
        {
            SaveWithGold(222);
            SaveWithGold(333);
            // One file is an object that is never closed and the other is empty, so neither can be
            // loaded. Each must be kept, which gives two files aside and a new player.
            File.WriteAllText(folder.SavePath, "{");
            File.WriteAllText(folder.BackupPath, "");

            folder.Boot();
            Assert.Equal(500, Store.GetWalletData().gold);
            Assert.Equal(2, folder.KeptAside().Length);
        }

        [Fact]
        public void Files_kept_aside_never_replace_each_other()
        {
            SaveWithGold(1);
            File.WriteAllText(folder.SavePath, "first damage");
            folder.Boot();
            // Reading SaveData makes sure the store has loaded in this boot, whether or not Boot
            // does so itself. The first damaged text must be set aside before the next line writes
            // over it.
            _ = Store.SaveData;
            File.WriteAllText(folder.SavePath, "second damage");
            folder.Boot();
            _ = Store.SaveData;

            // Sorted by content, so the test does not depend on the names or the order in which
            // the kept files are listed.
            var contents = folder.KeptAside().Select(File.ReadAllText).OrderBy(x => x).ToArray();
            Assert.Equal(new[] { "first damage", "second damage" }, contents);
        }

        [Theory]
        [InlineData("{\"formatVersion\": 1, \"walletData\": {\"go")]   // cut off mid-write
        [InlineData("")]                                               // nothing written yet
        public void A_crash_before_the_rename_loads_the_last_complete_file_and_drops_the_temp(string tempContent)
        {
            SaveWithGold(222);
            SaveWithGold(333);
            // A temp file beside a complete main file means a write stopped before the swap. The
            // main file is still whole, so 333 is expected, not the backup's 222, and the leftover
            // is deleted without being kept as damage.
            File.WriteAllText(folder.TempPath, tempContent);

            var h = folder.Boot();
            Assert.Equal(333, Store.GetWalletData().gold);
            Assert.False(File.Exists(folder.TempPath));
            Assert.Empty(folder.KeptAside());
            Assert.Contains(h.LogLines, l => l.text.Contains("unfinished write"));
        }

        [Fact]
        public void A_crash_during_the_very_first_save_starts_a_new_player()
        {
            // There is no main file and no backup here. A temp file alone is never taken as a
            // save, so the result is a new player and the leftover goes.
            File.WriteAllText(folder.TempPath, "{\"formatVersion\": 1, \"wal");
            folder.Boot();
            Assert.Equal(500, Store.GetWalletData().gold);
            Assert.False(File.Exists(folder.TempPath));
        }

        [Fact]
        public void A_save_from_a_newer_version_is_refused_and_never_overwritten()
        {
            SaveWithGold(666);
            var newer = SaveWithGold(777).Replace("\"formatVersion\": 1", "\"formatVersion\": 2");
            File.WriteAllText(folder.SavePath, newer);
            // Taken before Boot, so a change made to the backup by the load would show as well as
            // one made by the save.
            var backup = File.ReadAllBytes(folder.BackupPath);

            var h = folder.Boot();
            Assert.Equal(500, Store.GetWalletData().gold);   // fresh records in memory
            Assert.False(Store.CanWrite);
            // Makes the records differ from the file, so a save that went through would be visible
            // in its text.
            Store.GetWalletData().gold = 1;
            Store.SaveGameData();

            Assert.Equal(newer, File.ReadAllText(folder.SavePath));
            // The backup matters as much as the main file: an ordinary save would have replaced
            // the 666 in it.
            Assert.Equal(backup, File.ReadAllBytes(folder.BackupPath));
            Assert.False(File.Exists(folder.TempPath));
            Assert.Empty(folder.KeptAside());
            Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.Contains("newer version"));
            Assert.Contains(h.LogLines, l => l.text.Contains("Save skipped"));
        }

        [Fact]
        public void Missing_fields_take_the_values_of_new_records()
        {
            // Only gold and languageId are given, and gameProgress is missing altogether. The
            // other fields must come from new records, so winCount and dailyDay are -1 and
            // toolNums is seven threes, not the zeros and nulls of bare C# defaults.
            File.WriteAllText(folder.SavePath,
                "{\"formatVersion\": 1, \"walletData\": {\"gold\": 42}, \"singleData\": {\"languageId\": 3}}");
            folder.Boot();
            var w = Store.GetWalletData();
            var s = Store.GetSingleData();
            Assert.Equal((42, 5, 1), (w.gold, w.energy, w.gameLevel));
            Assert.Equal(new[] { 3, 3, 3, 3, 3, 3, 3 }, w.toolNums);
            Assert.Equal((3, -1, -1), (s.languageId, s.winCount, s.dailyDay));
            Assert.NotNull(s.passFreeClaimList);
            Assert.Empty(Store.GetGameProgress().levelDatas);
        }

        [Fact]
        public void Unknown_fields_are_ignored_and_named_in_one_log_line()
        {
            // The field colour is unknown in two steps, a and b, yet must be named once. The log
            // path writes {} in place of a dictionary key, so both become the same name ending in
            // steps{}.colour, and a long save cannot flood the line.
            File.WriteAllText(folder.SavePath, "{\"formatVersion\": 1, \"petName\": \"Rex\", \"walletData\": {\"gold\": 42, \"gems\": 9}," +
                "\"gameProgress\": {\"levelDatas\": [{\"roomDatas\": [{\"steps\": {\"a\": {\"stepName\": \"a\", \"colour\": 1}," +
                "\"b\": {\"stepName\": \"b\", \"colour\": 2}}}]}]}}");
            var h = folder.Boot();
            Assert.Equal(42, Store.GetWalletData().gold);
            Assert.Equal(2, Store.GetGameProgress().levelDatas[0].roomDatas[0].steps.Count);
            var line = Assert.Single(h.LogLines, l => l.text.Contains("does not know"));
            Assert.Contains("petName", line.text);
            Assert.Contains("walletData.gems", line.text);
            Assert.Single(line.text.Split(", "), x => x.EndsWith("steps{}.colour", StringComparison.Ordinal));
            // Unknown fields alone do not count as damage, so no copy is set aside.
            Assert.Empty(folder.KeptAside());
        }

        [Fact]
        public void Holes_in_the_file_are_filled_so_screens_never_meet_a_null()
        {
            // Four kinds of hole: a short array, a null record, a null list entry and a null
            // dictionary entry. The two tool counts given are kept and the array is padded to
            // seven with zeros, not with a new player's threes. The null level becomes an empty
            // one in its place, so the house after it keeps index 1. The null step takes its name
            // from its key, lamp.
            File.WriteAllText(folder.SavePath, "{\"formatVersion\": 1, \"walletData\": {\"gold\": 42, \"toolNums\": [9, 8]}, \"singleData\": null," +
                "\"gameProgress\": {\"levelDatas\": [null, {\"roomDatas\": [{\"steps\": {\"lamp\": null}, \"stepList\": null}]}]}}");
            var h = folder.Boot();
            Assert.Equal(new[] { 9, 8, 0, 0, 0, 0, 0 }, Store.GetWalletData().toolNums);
            Assert.Equal(-1, Store.GetSingleData().winCount);
            var houses = Store.GetGameProgress().levelDatas;
            Assert.Equal(2, houses.Count);
            Assert.Empty(houses[0].roomDatas);
            var room = houses[1].roomDatas[0];
            Assert.Equal("lamp", room.steps["lamp"].stepName);
            Assert.False(room.steps["lamp"].isUnlock);
            Assert.NotNull(room.stepList);
            Assert.Contains(h.LogLines, l => l.text.Contains("toolNums"));
        }

        [Fact]
        public void A_full_disk_fails_the_save_cleanly_and_leaves_no_temp_file()
        {
            SaveWithGold(333);
            var h = folder.Boot();
            Store.GetWalletData().gold = 444;
            // The temp file lands on a device that is always full.
            File.CreateSymbolicLink(folder.TempPath, "/dev/full");
            Store.SaveGameData();

            Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.StartsWith("Save failed", StringComparison.Ordinal));
            // The link itself is looked at as well as what it points to, because a link left
            // behind would send the next save to the same full device.
            Assert.False(File.Exists(folder.TempPath) || new FileInfo(folder.TempPath).LinkTarget != null);
            Assert.Contains("\"gold\": 333", File.ReadAllText(folder.SavePath));
            // The failed save must leave the amount in memory and the path free, so simply saving
            // again now writes 444.
            Store.SaveGameData();
            Assert.Contains("\"gold\": 444", File.ReadAllText(folder.SavePath));
        }

        [Fact]
        public void A_failed_write_keeps_the_old_file_and_the_records_and_the_next_save_retries()
        {
            SaveWithGold(333);
            Store.GetWalletData().gold = 444;
            // A directory at the temp path makes creating the file fail before any byte is
            // written, unlike the full disk, where the file opens and the write fails.
            Directory.CreateDirectory(folder.TempPath);   // the temp file cannot be made
            var h = folder.Boot();
            Store.GetWalletData().gold = 444;
            Store.SaveGameData();

            Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.StartsWith("Save failed", StringComparison.Ordinal));
            Assert.Equal(444, Store.GetWalletData().gold);
            Assert.Contains("\"gold\": 333", File.ReadAllText(folder.SavePath));

            // Once the obstacle is gone the same records are saved without being set again, and
            // the restart proves that 444 reached the disk.
            Directory.Delete(folder.TempPath);
            Store.SaveGameData();
            folder.Boot();
            Assert.Equal(444, Store.GetWalletData().gold);
        }

        [Fact]
        public void The_start_up_warm_up_reads_back_exactly_the_new_player_it_wrote_and_touches_no_file()
        {
            folder.Boot();
            var data = SaveStore.WarmUp();
            // Both sides are compared as serialized text, so each field that reaches the file
            // takes part without being listed here.
            Assert.Equal(SaveJson.Serialize(new SaveData()), SaveJson.Serialize(data));
            Assert.False(File.Exists(folder.SavePath));
        }
    }
}
