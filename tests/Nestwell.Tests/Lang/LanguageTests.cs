/*
 * Checks how the game picks, loads, shows and survives its language files. LanguageFixture boots a
 * game in an empty scene; its tests set the device language or the saved number, trigger a load
 * and read texts through LanguageMgr or a Label. The first lookup loads the table by itself, so
 * device settings have to come before it. A successful load raises ON_CHANGE_LANGUAGE, which
 * refreshes the texts on screen. Further classes boot on a folder with a damaged English file, or
 * read the shipped files without booting a game.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Lang
{
    /// <summary>A game in a blank scene whose device language the test chooses.</summary>
    public abstract class LanguageFixture : IDisposable
    {
        /// <summary>
        /// Replaced by each Boot, so a copy kept across Restart would point to a disposed harness.
        /// </summary>
        protected Harness h;

        /// <summary>The device language the game sees; read on its first start's first text.</summary>
        protected string device { get => h.core.DeviceCulture; set => h.core.DeviceCulture = value; }

        /// <summary>
        /// xUnit builds a new instance for each test case, so each one starts with its own boot on
        /// a fresh data folder.
        /// </summary>
        protected LanguageFixture() { Boot(null); }

        /// <summary>
        /// Does not dispose an earlier harness; go through Restart for a second boot. The scene's
        /// builder adds nothing, so what is on screen was put there by the test.
        /// </summary>
        protected void Boot(string dataDir)
        {
            h = GameHarness.Boot(dataDir: dataDir);
            h.core.Scenes.Register("LangTest", _ => { });
            h.core.Scenes.LoadScene("LangTest");
        }

        /// <summary>A new process on the given data folder (a fresh one for null).</summary>
        protected void Restart(string dataDir)
        {
            // The old game must be gone before the next boots, because tests reach the game
            // through static instances such as SaveManager.Instance.
            h.Dispose();
            Boot(dataDir);
        }

        protected View Root => h.core.Scenes.active.root;

        /// <summary>A text view with its built-in text and a localised key.</summary>
        protected Text Label(string key, string builtIn = "built-in")
        {
            var v = new View("label " + key, Root) { size = new System.Numerics.Vector2(300, 60) };
            var t = v.AddComponent<Text>();
            // Set before Attach, which replaces it when the key has a text and otherwise leaves it
            // standing. Attach also looks the key up, so the device language must be chosen before
            // the first Label.
            t.text = builtIn;
            LoadText.Attach(v, key);
            return t;
        }

        /// <summary>
        /// An event nobody has listened to may have no entry in the dictionary; that counts as 0.
        /// </summary>
        protected static int ListenerCount(EventType type) =>
            EventMgr.Instance.eventDic.TryGetValue(type, out var l) ? l.Count : 0;

        public virtual void Dispose()
        {
            h.Dispose();
        }
    }

    public class LanguageChoiceTests : LanguageFixture
    {
        /// <summary>
        /// For Chinese a script tag is looked at first: zh-Hant-CN gives 2 although zh-CN gives 7,
        /// and zh-Hans-HK gives 7 although zh-HK gives 2. Without a script, TW, HK and MO mean
        /// traditional and the rest here simplified. Other languages ignore the region, an
        /// underscore works like a hyphen, and a language without a file, such as pt-BR, falls to
        /// English.
        /// </summary>
        [Theory]
        [InlineData("ja-JP", 1)]
        [InlineData("zh-TW", 2)]
        [InlineData("zh-HK", 2)]
        [InlineData("zh-MO", 2)]
        [InlineData("zh-Hant", 2)]
        [InlineData("zh-Hant-CN", 2)]   // the script decides over the region
        [InlineData("zh-Hans-HK", 7)]
        [InlineData("zh-CN", 7)]
        [InlineData("zh-SG", 7)]
        [InlineData("zh", 7)]
        [InlineData("ko-KR", 3)]
        [InlineData("es-MX", 4)]
        [InlineData("de-AT", 5)]
        [InlineData("de_DE", 5)]
        [InlineData("fr-CA", 6)]
        [InlineData("en-GB", 0)]
        [InlineData("pt-BR", 0)]
        [InlineData("", 0)]             // the invariant culture
        public void The_device_culture_picks_the_language(string culture, int languageId)
        {
            Assert.Equal(languageId, LanguageMgr.LanguageIdFor(culture));
        }

        [Fact]
        public void The_first_start_takes_the_device_language_and_keeps_it_afterwards()
        {
            // A folder of the test's own, because the save has to outlive the first game for the
            // second one to find it.
            var dir = Path.Combine(Path.GetTempPath(), "nestwell-lang-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                Restart(dir);
                // Restart made a new core, so the device language is set after it, and before the
                // lookup below, which performs the first load.
                device = "de-DE";
                Assert.Equal("Schließen", LanguageMgr.Instance.GetStringByKey("close"));
                Assert.Equal(LanguageMgr.German, SaveManager.Instance.GetSingleData().languageId);
                // The flag records that the device has been asked; from then on the saved number
                // decides.
                Assert.Equal(1, Prefs.GetInt(LanguageMgr.FirstLoadKey));

                // A later start, the device now set to Japanese: still German.
                Restart(dir);
                device = "ja-JP";
                Assert.Equal("Schließen", LanguageMgr.Instance.GetStringByKey("close"));
                Assert.Equal(LanguageMgr.German, SaveManager.Instance.GetSingleData().languageId);
            }
            finally
            {
                // Moves the fixture to another folder, so the game using this one is disposed
                // before the delete and Dispose still has a live harness.
                Restart(null);
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        [Theory]
        [InlineData(0, "level", "Level")]
        [InlineData(1, "level", "レベル")]
        [InlineData(2, "level", "關卡")]
        [InlineData(3, "level", "레벨")]
        [InlineData(4, "level", "Nivel")]
        [InlineData(5, "close", "Schließen")]
        [InlineData(6, "level", "Niveau")]
        [InlineData(7, "level", "关卡")]
        public void Each_language_reads_its_own_file(int languageId, string key, string text)
        {
            // With the flag at 1 the load takes the saved number. Without it the device language
            // would be chosen and the row's number lost.
            Prefs.SetInt(LanguageMgr.FirstLoadKey, 1);
            SaveManager.Instance.GetSingleData().languageId = languageId;
            LanguageMgr.Instance.LoadLanguage();
            Assert.Equal(text, LanguageMgr.Instance.GetStringByKey(key));
            // The log line must carry the name that LanguageNames holds at the same index, which
            // ties number, name and file together.
            Assert.Contains(h.LogLines, l => l.text.StartsWith("language " + LanguageMgr.LanguageNames[languageId] + ": ", StringComparison.Ordinal));
        }

        [Fact]
        public void A_language_number_out_of_range_leaves_the_table_empty_and_tells_nobody()
        {
            Prefs.SetInt(LanguageMgr.FirstLoadKey, 1);
            // The numbers run from 0 to 7, so 8 is the first one past the end.
            SaveManager.Instance.GetSingleData().languageId = 8;
            int events = 0;
            // Added before the load, as an event raised earlier would go unseen.
            EventMgr.Instance.AddEventListener(EventType.ON_CHANGE_LANGUAGE, _ => events++);
            LanguageMgr.Instance.LoadLanguage();
            Assert.Empty(LanguageMgr.Instance.languageDict);
            Assert.Null(LanguageMgr.Instance.GetStringByKey("level"));
            Assert.Equal(0, events);
        }
    }

    public class LoadTextTests : LanguageFixture
    {
        [Fact]
        public void A_text_shows_its_key_and_a_missing_key_keeps_the_built_in_text()
        {
            // The two labels differ in whether their key exists: "level" replaces "Level ?", while
            // the unknown key looks up as null and "Level 12" stays.
            var level = Label("level", "Level ?");
            var missing = Label("no_such_key", "Level 12");
            Assert.Equal("Level", level.text);
            Assert.Null(LanguageMgr.Instance.GetStringByKey("no_such_key"));
            Assert.Equal("Level 12", missing.text);
        }

        [Fact]
        public void Choosing_a_language_refreshes_every_text_on_screen_at_once()
        {
            // Both labels exist before the change and are not touched again, so their new texts
            // can come only through the event.
            var level = Label("level");
            var close = Label("close");
            Prefs.SetInt(LanguageMgr.FirstLoadKey, 1);
            SaveManager.Instance.GetSingleData().languageId = LanguageMgr.French;
            LanguageMgr.Instance.LoadLanguage();
            Assert.Equal("Niveau", level.text);
            Assert.Equal("Fermer", close.text);
        }

        [Fact]
        public void A_destroyed_text_stops_listening()
        {
            // Measured first because other listeners may be registered; the test looks at the
            // difference of one.
            int before = ListenerCount(EventType.ON_CHANGE_LANGUAGE);
            var t = Label("level");
            Assert.Equal(before + 1, ListenerCount(EventType.ON_CHANGE_LANGUAGE));
            t.view.Destroy();
            Assert.Equal(before, ListenerCount(EventType.ON_CHANGE_LANGUAGE));
            LanguageMgr.Instance.LoadLanguage(); // must not reach the destroyed view
        }

        [Fact]
        public void A_text_made_inactive_waits_until_it_is_shown()
        {
            var parent = new View("hidden", Root);
            parent.SetActive(false);
            var v = new View("label", parent);
            var t = v.AddComponent<Text>();
            // The exclamation mark sets the built-in text apart from the file's "Play", so the
            // test can see when the switch happens.
            t.text = "Play!";
            LoadText.Attach(v, "play");
            Assert.Equal("Play!", t.text);
            // Showing the parent is enough, although the label's own active state was never
            // changed.
            parent.SetActive(true);
            Assert.Equal("Play", t.text);
        }
    }

    /// <summary>A test game sees the harness's device language, not the machine's, unless the test names one.</summary>
    public class HarnessDeviceCultureTests
    {
        [Theory]
        [InlineData(null, LanguageMgr.English)]
        [InlineData("de-DE", LanguageMgr.German)]
        [InlineData("ja-JP", LanguageMgr.Japanese)]
        public void The_first_start_reads_the_harness_device_language_whatever_the_machine_language(string device, int languageId)
        {
            var machine = CultureInfo.CurrentUICulture;
            // French is expected by no row, so a game that read the machine's culture would give
            // number 6 and fail in each of them.
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("fr-FR");
            try
            {
                // Disposed at the end of the try block, before finally puts the machine culture
                // back. The null row leaves the argument out to test the harness's default.
                using var h = device == null ? GameHarness.Boot() : GameHarness.Boot(deviceCulture: device);
                LanguageMgr.Instance.LoadLanguage();
                Assert.Equal(languageId, SaveManager.Instance.GetSingleData().languageId);
            }
            finally { CultureInfo.CurrentUICulture = machine; }
        }
    }

    /// <summary>Language files that are not what the game expects, from an assets folder of the test's own.</summary>
    public class BrokenLanguageFileTests : IDisposable
    {
        readonly string _assets = Path.Combine(Path.GetTempPath(), "nestwell-assets-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Null until BootWithEnglish runs, hence the null check in Dispose.
        /// </summary>
        Harness h;

        public BrokenLanguageFileTests()
        {
            // The data folder must exist beforehand, since File.WriteAllText creates no
            // directories.
            Directory.CreateDirectory(Path.Combine(_assets, "data"));
        }

        public void Dispose()
        {
            // The game goes first, so that it no longer uses the folder when it is deleted.
            h?.Dispose();
            try { Directory.Delete(_assets, true); } catch (IOException) { }
        }

        /// <summary>
        /// Null writes no file at all, while an empty string writes an empty one: the first is
        /// logged as not found, the second as unreadable. The file has to be there before a lookup
        /// loads it.
        /// </summary>
        void BootWithEnglish(string content)
        {
            if (content != null) File.WriteAllText(Path.Combine(_assets, "data", "英语.json"), content);
            h = GameHarness.Boot(assetsDir: _assets);
        }

        /// <summary>
        /// The rows fail at successive stages: finding the file, parsing it, an array at the top,
        /// and a first entry that is a plain string where an object of texts belongs.
        /// </summary>
        [Theory]
        [InlineData("this is not JSON", "unreadable")]
        [InlineData("{\"texts\": {\"level\": \"Level\"", "unreadable")]   // cut short
        [InlineData("[{\"level\": \"Level\"}]", "the top level is not an object")]
        [InlineData("{\"level\": \"Level\"}", "its first entry is not an object of texts")]
        [InlineData("", "unreadable")]
        [InlineData(null, "resource not found")]
        public void A_broken_or_missing_file_logs_one_line_and_keys_fall_back(string content, string logged)
        {
            BootWithEnglish(content);
            int events = 0;
            EventMgr.Instance.AddEventListener(EventType.ON_CHANGE_LANGUAGE, _ => events++);

            // Two lookups against one expected error line: a failed load must not be logged again
            // for the next key.
            Assert.Null(LanguageMgr.Instance.GetStringByKey("level"));
            Assert.Null(LanguageMgr.Instance.GetStringByKey("close"));
            Assert.Empty(LanguageMgr.Instance.languageDict);
            Assert.Equal(0, events);
            var line = Assert.Single(h.LogLines, l => l.level == LogLevel.Error);
            Assert.Contains(logged, line.text);
            h.Step(3); // and the game plays on
        }

        [Fact]
        public void Texts_are_read_in_order_the_last_of_a_repeated_key_wins_and_non_texts_are_left_out()
        {
            // The key b comes twice: it keeps its first place, ahead of a, but takes the later
            // value "three". The number under n is dropped and logged, and the second entry is
            // ignored, so c is unknown.
            BootWithEnglish("{\"texts\": {\"b\": \"one\", \"a\": \"two\", \"b\": \"three\", \"n\": 5}, \"other\": {\"c\": \"x\"}}");
            Assert.Equal("three", LanguageMgr.Instance.GetStringByKey("b"));
            Assert.Equal(new[] { "b", "a" }, LanguageMgr.Instance.languageDict.Keys.ToArray());
            Assert.Null(LanguageMgr.Instance.GetStringByKey("n"));
            Assert.Null(LanguageMgr.Instance.GetStringByKey("c")); // only the first entry holds texts
            Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.EndsWith("left out, not a text: n", StringComparison.Ordinal));
        }
    }

    public class LanguageFileTests
    {
        static string DataDir => Path.Combine(Paths.FindAssets(), "data");

        /// <summary>
        /// Needs both a true result and no reported problem, so a file that fills the table but has
        /// something to complain about fails too.
        /// </summary>
        static Dictionary<string, string> Read(string name)
        {
            var table = new Dictionary<string, string>();
            var json = File.ReadAllText(Path.Combine(DataDir, name + ".json"));
            Assert.True(LanguageMgr.Fill(table, json, out var problem), name + ": " + problem);
            Assert.Null(problem);
            return table;
        }

        [Fact]
        public void Every_language_has_the_same_sorted_keys_and_a_text_for_each()
        {
            var english = Read(LanguageMgr.LanguageNames[0]);
            var keys = english.Keys.ToList();
            // Ordinal order puts capitals before small letters, so "Connect" sorts ahead of
            // "close".
            Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);
            foreach (var name in LanguageMgr.LanguageNames)
            {
                var table = Read(name);
                // Lists are compared, not sets, so a translation with the right keys in another
                // order fails as well.
                Assert.Equal(keys, table.Keys.ToList());
                Assert.All(table, kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), name + ": " + kv.Key + " is empty"));
            }
        }

        [Fact]
        public void The_keys_the_game_asks_for_by_name_are_there()
        {
            var english = Read(LanguageMgr.LanguageNames[0]);
            // Keys are case-sensitive, so "connect" would not stand in for "Connect".
            foreach (var key in new[] { "level", "Connect", "Logout", "guide_wall1", "guide_wall2", "guide_wall3", "language" })
                Assert.True(english.ContainsKey(key), key);
        }

        /// <summary>
        /// Matches a plain number in braces, such as {0} or {12}, but not {0:N2} or {name}.
        /// </summary>
        static readonly Regex Placeholder = new Regex(@"\{\d+\}");

        [Fact]
        public void Every_translation_keeps_the_placeholders_of_the_english_text()
        {
            var english = Read(LanguageMgr.LanguageNames[0]);
            foreach (var name in LanguageMgr.LanguageNames)
                foreach (var kv in Read(name))
                {
                    // Sorted, so a translation may move its placeholders about, but their number
                    // counts: {0} {0} does not match a single {0}. A key that English lacks throws
                    // here.
                    var want = Placeholder.Matches(english[kv.Key]).Select(m => m.Value).OrderBy(s => s);
                    var got = Placeholder.Matches(kv.Value).Select(m => m.Value).OrderBy(s => s);
                    Assert.True(want.SequenceEqual(got), name + ": " + kv.Key + " = \"" + kv.Value + "\"");
                }
        }

        [Fact]
        public void Traditional_and_simplified_chinese_are_written_in_their_own_scripts()
        {
            var traditional = Read(LanguageMgr.LanguageNames[LanguageMgr.TraditionalChinese]);
            var simplified = Read(LanguageMgr.LanguageNames[LanguageMgr.SimplifiedChinese]);
            // Characters that have a different form in each script.
            var pairs = new[] { ("關", "关"), ("載", "载"), ("無", "无"), ("費", "费"), ("幣", "币"), ("購", "购"), ("語", "语"), ("點", "点"), ("滿", "满"), ("條", "条") };
            foreach (var (t, s) in pairs)
            {
                Assert.DoesNotContain(simplified, kv => kv.Value.Contains(t));
                Assert.DoesNotContain(traditional, kv => kv.Value.Contains(s));
                // Makes sure the traditional form really occurs; without this, a character used in
                // neither file would pass the two checks above.
                Assert.Contains(traditional, kv => kv.Value.Contains(t));
            }
        }
    }
}
