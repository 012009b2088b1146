/*
 * Checks which events the analytics facades send, under which names and with which values. They
 * all write to one AnalyticsLog, which keeps events in memory and appends them to a file of JSON
 * lines, and Sent reads both back for the tests. The harness starts at a fixed wall clock, so
 * times and day counts can be compared exactly. Booting again on the same data folder stands for a
 * new run of the game.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Services
{
    /// <summary>Reads what the analytics facades delivered: the in-memory record and the file.</summary>
    static class Sent
    {
        public static IReadOnlyList<AnalyticsEvent> All => AnalyticsLog.Instance.events;

        /// <summary>Every event as "Service name p=v, p=v", values as written (ints bare, strings quoted).</summary>
        public static List<string> Lines() => All.Select(Describe).ToList();

        /// <summary>
        /// An event without parameters ends after its name. A number and a text with the same
        /// digits read differently, level=12 against level="12", so a comparison also catches a
        /// changed type.
        /// </summary>
        public static string Describe(AnalyticsEvent e) =>
            e.service + " " + e.name + (e.parameters.Count == 0 ? "" : " " + string.Join(", ", e.parameters.Select(p => p.Key + "=" + (p.Value is int i ? i.ToString(CultureInfo.InvariantCulture) : "\"" + p.Value + "\""))));

        /// <summary>
        /// No file yet means no events, so it gives an empty list. Any other line must parse as a
        /// JSON object, or the test fails here.
        /// </summary>
        public static List<JsonObject> FileLines()
        {
            if (!File.Exists(AnalyticsLog.FilePath)) return new List<JsonObject>();
            return File.ReadAllLines(AnalyticsLog.FilePath).Where(l => l.Length > 0).Select(l => (JsonObject)JsonNode.Parse(l)).ToList();
        }
    }

    public class AnalyticsLogTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot(now: new DateTime(2026, 3, 14, 10, 0, 0));
        public void Dispose() => h.Dispose();

        [Fact]
        public void The_file_rolls_over_at_its_size_and_keeps_one_old_copy()
        {
            // An event takes roughly 110 bytes, so 100 of them come to about 11,000, enough to
            // fill the file several times over.
            AnalyticsLog.Instance.maxFileBytes = 2000;
            for (int i = 0; i < 100; i++) AnalyticsService.Event("video_win_success", "level", i);
            Assert.InRange(new FileInfo(AnalyticsLog.FilePath).Length, 1, 2000);
            // The old copy has reached the limit and may pass it by about one line, while the
            // current file stays within it.
            Assert.InRange(new FileInfo(FileRoll.OldCopy(AnalyticsLog.FilePath)).Length, 2000, 2200);
            // The newest event must be in the current file, not in the old copy.
            Assert.Equal(99, (int)Sent.FileLines().Last()["params"]["level"]);
            // Just two files remain after several rollovers, so each new old copy replaces the one
            // before.
            Assert.Equal(2, Directory.GetFiles(h.dataDir, AnalyticsLog.FileName + "*").Length);
        }

        [Fact]
        public void Each_event_is_appended_as_one_json_line_with_its_typed_parameters_and_the_wall_clock_time()
        {
            AnalyticsService.Event("video_win_success", "level", 12);
            // Shows up in the second line's time as 10:00:01.500, which proves that the time comes
            // from the wall clock at each event.
            h.wall.Advance(TimeSpan.FromSeconds(1.5));
            // Without this the tutorial event would be dropped and the file would hold one line.
            SocialEvents.Init();
            SocialEvents.LogCompleteTutorialEvent("dialog_3");

            var lines = Sent.FileLines();
            Assert.Equal(2, lines.Count);
            Assert.Equal("{\"service\":\"AnalyticsService\",\"name\":\"video_win_success\",\"params\":{\"level\":12},\"time\":\"2026-03-14T10:00:00.000\"}",
                lines[0].ToJsonString());
            Assert.Equal("{\"service\":\"SocialEvents\",\"name\":\"fb_mobile_tutorial_completion\",\"params\":{\"fb_content_id\":\"dialog_3\",\"fb_success\":1},\"time\":\"2026-03-14T10:00:01.500\"}",
                lines[1].ToJsonString());
        }

        [Fact]
        public void A_new_run_on_the_same_data_folder_appends_and_starts_with_an_empty_recorder()
        {
            AttributionService.trackEvent_2("af_content_id");
            // The second boot gets the first one's data folder. The memory starts empty while the
            // file keeps its line, so the file lists two names and the recorder only the newer
            // one.
            using (var again = GameHarness.Boot(dataDir: h.dataDir))
            {
                Assert.Empty(Sent.All);
                AttributionService.trackEvent("first_day1_start", "day1", "1");
                Assert.Equal(new[] { "af_content_id", "first_day1_start" }, Sent.FileLines().Select(l => (string)l["name"]));
                Assert.Equal(new[] { "AttributionService first_day1_start day1=\"1\"" }, Sent.Lines());
            }
        }

        [Fact]
        public void Names_and_values_with_quotes_or_line_breaks_stay_inside_their_one_line()
        {
            AnalyticsService.Event_4("odd\"name\n", "p\"", "a\nb\"c");
            // Single fails if a line break in the name or value has split the event. The parsed
            // texts must equal what was sent, so nothing is stripped to make them fit.
            var line = Sent.FileLines().Single();
            Assert.Equal("odd\"name\n", (string)line["name"]);
            Assert.Equal("a\nb\"c", (string)line["params"]["p\""]);
        }

        [Fact]
        public void The_recorder_can_be_read_and_cleared_by_a_test()
        {
            AnalyticsService.Event("room", "room_1_2", 0);
            Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "room"));
            // Clearing touches the memory only. The event stays in the file.
            AnalyticsLog.Instance.Clear();
            Assert.Empty(Sent.All);
            Assert.Single(Sent.FileLines());
        }
    }

    public class AnalyticsServiceTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot(now: new DateTime(2026, 3, 14, 10, 0, 0));
        public void Dispose() => h.Dispose();

        [Theory]
        [InlineData("start", 7, "level_start", "startLevel", "level_1_1000")]
        [InlineData("finish", 999, "level_win", "finishLevel", "level_1_1000")]
        [InlineData("fail", 1000, "level_lose", "failLevel", "level_1001_2000")]
        [InlineData("finish", 1999, "level_win", "finishLevel", "level_1001_2000")]
        [InlineData("start", 2000, "level_start", "startLevel", null)]
        public void The_level_funnel_reports_to_the_cloud_the_service_and_the_level_bracket(string call, int n, string cloudName, string ownName, string bracket)
        {
            // Needed for the CloudService line, since that facade sends nothing before it is
            // started.
            CloudService.initCloud();
            if (call == "start") AnalyticsService.StartLevel(n);
            else if (call == "finish") AnalyticsService.FinishLevel(n);
            else AnalyticsService.FailLevel(n);

            // The bracket event takes the outcome as its parameter name, where a finish is called
            // "success", and the bare number as its value. Level 999 belongs to level_1_1000, 1000
            // and 1999 to level_1001_2000, and 2000 to none.
            string stage = call == "start" ? "start" : call == "finish" ? "success" : "fail";
            var expected = new List<string>
            {
                "CloudService " + cloudName + " level=\"level_" + n + "\"",
                "AnalyticsService " + ownName + " level=\"level_" + n + "\"",
            };
            if (bracket != null) expected.Add("AnalyticsService " + bracket + " " + stage + "=" + n);
            Assert.Equal(expected, Sent.Lines());
        }

        [Fact]
        public void The_cloud_suite_drops_every_event_until_it_is_initialised()
        {
            CloudService.LogEvent("first_ad_impression");
            CloudService.LogEventString("level_start", "level", "level_3");
            CloudService.LogEventInt("first_day1_start", "day1", 1);
            // The level funnel still sends its own two events. Only the cloud one is missing.
            AnalyticsService.StartLevel(3);
            Assert.Equal(new[] { "AnalyticsService startLevel level=\"level_3\"", "AnalyticsService level_1_1000 start=3" }, Sent.Lines());

            AnalyticsLog.Instance.Clear();
            CloudService.initCloud();
            CloudService.LogEvent("first_ad_impression");
            CloudService.LogEventString("level_start", "level", "level_3");
            // This call reports under AnalyticsService, yet it waits for the cloud start like the
            // others: before initCloud it sent nothing.
            CloudService.LogEventInt("first_day1_start", "day1", 1);
            Assert.Equal(new[]
            {
                "CloudService first_ad_impression",
                "CloudService level_start level=\"level_3\"",
                "AnalyticsService first_day1_start day1=1",
            }, Sent.Lines());
        }

        [Fact]
        public void Social_events_wait_for_the_social_sdk_and_send_the_level_as_text()
        {
            // Events sent before Init are lost, not kept for later: afterwards only the new level
            // event is there. The 8 goes in as a number and comes out as text.
            SocialEvents.LogAchieveLevelEvent(8);
            SocialEvents.LogCompleteTutorialEvent("dialog_1");
            Assert.Empty(Sent.All);
            SocialEvents.Init();
            SocialEvents.LogAchieveLevelEvent(8);
            Assert.Equal(new[] { "SocialEvents fb_mobile_level_achieved fb_level=\"8\"" }, Sent.Lines());
        }

        [Fact]
        public void Token_events_carry_the_readable_name_and_the_six_character_token_and_an_unknown_name_sends_nothing()
        {
            AttributionTokens.TrackEvent(AttributionTokens.ThirdDay);
            // An unknown name must not throw. It leaves an error in the log with the name in it.
            AttributionTokens.TrackEvent("no_such_event");
            Assert.Equal(new[] { "AttributionTokens third_day token=\"nw3day\"" }, Sent.Lines());
            Assert.All(AttributionTokens.Tokens.Values, t => Assert.Equal(6, t.Length));
            Assert.Contains(h.LogLines, l => l.level == LogLevel.Error && l.text.Contains("no_such_event"));
        }

        [Fact]
        public void The_first_video_ever_is_reported_once_and_every_video_feeds_the_level_and_day_funnels()
        {
            CloudService.initCloud();
            // Two and a quarter days before the harness clock, which gives the text "2.25" in
            // video_all_day.
            SaveManager.Instance.GetSingleData().newplayerLoginDay = h.wall.Now.AddDays(-2.25);

            // The first video sends seven events in this order. Four of them, from
            // video_first_level to the first_video token, come only once for a player.
            AnalyticsService.EventSdk("video_win_success", "level", 12);
            Assert.Equal(new[]
            {
                "AnalyticsService video_win_success level=12",
                "AnalyticsService video_first_level video_win_success=12",
                "CloudService first_ad_impression",
                "AttributionService first_ad_impression",
                "AttributionTokens first_video token=\"nwfvid\"",
                "AnalyticsService video_all_level level=12",
                "AnalyticsService video_all_day day=\"2.25\"",
            }, Sent.Lines());
            Assert.Equal(1, Prefs.GetInt("player_frist_video"));

            AnalyticsLog.Instance.Clear();
            // A different video name does not count as a first video again, so just the three
            // regular events remain.
            AnalyticsService.EventSdk("video_life_success", "level", 13);
            Assert.Equal(new[]
            {
                "AnalyticsService video_life_success level=13",
                "AnalyticsService video_all_level level=13",
                "AnalyticsService video_all_day day=\"2.25\"",
            }, Sent.Lines());
        }

        [Fact]
        public void The_first_video_flag_outlives_the_process()
        {
            AnalyticsService.EventSdk("video_daily_get", "level", 3);
            // A new process on the same folder must find the flag on disk, or the first video
            // would be reported twice.
            using (var again = GameHarness.Boot(dataDir: h.dataDir))
            {
                AnalyticsService.EventSdk("video_daily_get", "level", 3);
                Assert.Empty(AnalyticsLog.Instance.Find(AnalyticsService.Service, "video_first_level"));
            }
        }

        [Theory]
        [InlineData("design_20_buy", 5, new[] { "design_20_buy" })]
        [InlineData("prop_icecream2_get", 5, new[] { "prop_icecream2_get" })]
        [InlineData("video_boost_success", 1000, new[] { "video_boost_success", "video_first_level", "video_all_day" })]
        [InlineData("video_boost_success", 999, new[] { "video_boost_success", "video_first_level", "video_all_level", "video_all_day" })]
        public void Only_names_with_video_feed_the_video_funnel_and_only_below_level_1000_the_level_one(string name, int level, string[] analyticsNames)
        {
            // Each case has its own boot, so a video is always the player's first here and
            // video_first_level appears. Level 999 still sends video_all_level and level 1000 does
            // not.
            AnalyticsService.EventSdk(name, "level", level);
            // Other services report the first video as well, so only the names sent by
            // AnalyticsService are compared.
            Assert.Equal(analyticsNames, Sent.All.Where(e => e.service == AnalyticsService.Service).Select(e => e.name));
        }
    }
}
