/*
 * Runs whole starts, from the logo scene to the title or the home, and checks what they leave in
 * the save, the prefs and the analytics log. Launch begins a run at a chosen wall-clock time on
 * the data folder shared by the runs of one test, and RunStartUp steps it until the home is open
 * or the title waits. A first start reaches the home by itself and a return start stops at the
 * title, so tests of returning players launch twice. Wallet values meant for the second run have
 * to be saved before the next Launch.
 */
using System;
using System.IO;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;
using Xunit.Abstractions;

namespace Nestwell.Tests.Startup
{
    public class StartupFlowTests : StartupFixture
    {
        static readonly DateTime Day1 = new DateTime(2026, 3, 14, 10, 0, 0);
        readonly ITestOutputHelper _out;

        public StartupFlowTests(ITestOutputHelper output) { _out = output; }

        /// <summary>
        /// The log covers the current run only: a return start finds no first_day1_start although
        /// the run before it sent one.
        /// </summary>
        static int Count(string service, string name) => AnalyticsLog.Instance.Find(service, name).Count;

        [Fact]
        public void The_very_first_start_reports_day_one_once_writes_the_save_and_opens_the_home_by_itself()
        {
            Launch(Day1);
            Assert.Equal(LogoScene.SceneName, SceneName);
            RunStartUp();

            Assert.Equal(StartScene.HomeScene, SceneName);
            // The first-start date is on disk, not only in memory.
            Assert.Equal(Day1, SaveStore.Load(SaveManager.FullPath).data.singleData.newplayerLoginDay);
            Assert.Equal(1, Prefs.GetInt(StartScene.IsNewKey));
            Assert.Equal(1, Prefs.GetInt(StartScene.FirstOpenKey));
            var game = AnalyticsLog.Instance.Find(AnalyticsService.Service, "first_day1_start").Single();
            Assert.Equal(1, game.Param("day1"));
            Assert.Equal(1, AnalyticsLog.Instance.Find(CloudService.Service, "first_day1_start").Single().Param("day1"));
            // The attribution service receives the parameter as the text "1", the other two
            // services as the number 1.
            Assert.Equal("1", AnalyticsLog.Instance.Find(AttributionService.Service, "first_day1_start").Single().Param("day1"));
            Assert.Equal(1, Count(AttributionTokens.Service, AttributionTokens.FirstDay));
            // The same day: no return is counted.
            Assert.Equal(0, Count(AnalyticsService.Service, "leave_coin"));
            var s = SaveManager.Instance.GetSingleData();
            Assert.Equal(Day1, s.newplayerLoginDay);
            Assert.Equal(Day1, s.playerLoginDay);
        }

        [Fact]
        public void A_return_start_shows_the_title_and_waits_for_play_without_the_first_day_events()
        {
            Launch(Day1); RunStartUp();
            Launch(Day1.AddHours(3));
            RunStartUp();

            Assert.True(TitleWaits());
            Assert.Equal(0, Count(AnalyticsService.Service, "first_day1_start"));
            // A further second without a press shows that the title doesn't move on by itself, as
            // the first start does.
            h.Advance(1f);
            Assert.Equal(StartScene.SceneName, SceneName);
            h.Click("btns/play");
            Assert.True(h.FastForwardUntil(() => SceneName == StartScene.HomeScene, 5));
            Assert.Contains("button", h.SoundNames());
        }

        [Fact]
        public void The_services_start_once_per_process_so_rewarded_videos_are_ready_in_normal_play()
        {
            Launch(Day1); RunStartUp();
            Assert.True(AdService.Instance.initialized);
            Assert.True(CloudService.cloudInitialized);
            Assert.True(SocialEvents.isInitialized);
            Assert.True(SDKApiToolClass.Instance.isRewardedAds());
        }

        [Fact]
        public void Returning_to_the_title_in_the_same_process_only_replays_the_animation()
        {
            Launch(Day1); RunStartUp();
            h.core.Scenes.LoadScene(StartScene.SceneName);
            // Leaving the home saves (it always does); the title itself writes nothing.
            int saves = h.LogLines.Count(l => l.text == "Save Successful!");
            h.Step();
            Assert.True(h.Find("logo").activeSelf);
            Assert.True(h.FastForwardUntil(TitleWaits, 3));
            Assert.Equal(saves, h.LogLines.Count(l => l.text == "Save Successful!"));
            Assert.Equal(1, Count(AnalyticsService.Service, "first_day1_start"));
            // No load of the home is held back now: the cover loads it itself.
            h.Click("btns/play");
            Assert.True(h.FastForwardUntil(() => SceneName == StartScene.HomeScene, 5));
        }

        [Theory]
        // Same calendar day, later the same day: nothing.
        [InlineData(0, 5, false, null)]
        // Next day: the second day is counted.
        [InlineData(1, 0, true, "day2")]
        // The same day of the next month counts as the same day.
        [InlineData(31, 0, false, null)]
        // Thirty whole days later (the 13th of April): still counted, as day 31.
        [InlineData(30, 1, true, "day31")]
        public void A_new_day_of_the_month_counts_the_return(int days, int hours, bool counted, string param)
        {
            Launch(Day1); RunStartUp();
            // 1500 gold falls in the bracket 1000-2000 expected below, and it must be saved
            // because the next Launch reads the wallet from disk.
            SaveManager.Instance.GetWalletData().gold = 1500;
            SaveManager.Instance.SaveGameData();
            // The label is the number of whole days since the first start plus one: 1 day gives
            // day2, 30 days and 1 hour give day31. Whether the return counts at all is a separate
            // question, decided by the day of the month, so the 31 days from the 14th of March to
            // the 14th of April count nothing.
            Launch(Day1.AddDays(days).AddHours(hours));
            RunStartUp();
            var coins = AnalyticsLog.Instance.Find(AnalyticsService.Service, "leave_coin");
            var levels = AnalyticsLog.Instance.Find(AnalyticsService.Service, "level_user_start");
            Assert.Equal(counted ? 1 : 0, coins.Count);
            Assert.Equal(counted ? 1 : 0, levels.Count);
            if (!counted) return;
            Assert.Equal("1000-2000", coins[0].Param(param));
            Assert.Equal(1, levels[0].Param(param));
            // The counted start becomes the new date to compare with, which keeps a second start
            // on that day from counting again.
            Assert.Equal(Day1.AddDays(days).AddHours(hours), SaveManager.Instance.GetSingleData().playerLoginDay);
        }

        [Fact]
        public void Two_starts_on_one_new_day_count_it_once()
        {
            Launch(Day1); RunStartUp();
            Launch(Day1.AddDays(1)); RunStartUp();
            Assert.Equal(1, Count(AnalyticsService.Service, "leave_coin"));
            Launch(Day1.AddDays(1).AddHours(2)); RunStartUp();
            Assert.Equal(0, Count(AnalyticsService.Service, "leave_coin"));
        }

        [Theory]
        [InlineData(2, 1, true)]
        [InlineData(2, 13, true)]     // 23:00 on the third day
        [InlineData(1, 5, false)]     // still the second day
        [InlineData(3, 0, false)]     // the fourth day
        public void The_third_day_sends_its_events(int days, int hours, bool third)
        {
            // In whole days since 10:00 on the first day the rows give 2, 2, 1 and 3, and only 2
            // sends the events.
            Launch(Day1); RunStartUp();
            SaveManager.Instance.GetWalletData().gameLevel = 7;
            SaveManager.Instance.SaveGameData();
            Launch(Day1.AddDays(days).AddHours(hours)); RunStartUp();
            var day3 = AnalyticsLog.Instance.Find(AnalyticsService.Service, "first_day3_start");
            Assert.Equal(third ? 1 : 0, day3.Count);
            Assert.Equal(third ? 1 : 0, Count(CloudService.Service, "first_day3_start"));
            // The attribution service gets its third-day event under the name first_ad_impression,
            // not first_day3_start.
            Assert.Equal(third ? 1 : 0, Count(AttributionService.Service, "first_ad_impression"));
            Assert.Equal(third ? 1 : 0, Count(AttributionTokens.Service, AttributionTokens.ThirdDay));
            // The value sent is the level from the save, here 7, so the save above has to reach
            // the disk before the second launch.
            if (third) Assert.Equal(7, day3[0].Param("day3"));
        }

        [Fact]
        public void A_player_from_before_the_bookkeeping_is_dated_1_January_2021_and_counts_no_days()
        {
            // A save at level 5 with no start-up keys: written by an older build.
            Launch(Day1, prepare: g =>
            {
                // The prepare action runs after the boot and before the logo scene opens, so the
                // start-up meets a save that is already there and takes the player for an old one.
                SaveManager.Instance.GetWalletData().gameLevel = 5;
                SaveManager.Instance.SaveGameData();
            });
            RunStartUp();
            var s = SaveManager.Instance.GetSingleData();
            Assert.Equal(new DateTime(2021, 1, 1), s.newplayerLoginDay);
            Assert.Equal(new DateTime(2021, 1, 1), s.playerLoginDay);
            Assert.Equal(1, Count(AnalyticsService.Service, "first_day1_start"));
            Launch(Day1.AddDays(1)); RunStartUp();
            // The 15th differs from the 1st held in playerLoginDay, so by the day of the month
            // alone this return would count; the fixed 2021 date must keep it out.
            Assert.Equal(0, Count(AnalyticsService.Service, "leave_coin"));
            Assert.Equal(0, Count(AnalyticsService.Service, "level_user_start"));
        }

        /// <summary>
        /// The rows sit on the edges: 999 is still in the first bracket and 1000 opens the next, so
        /// a lower bound belongs to its bracket and an upper bound doesn't. From 30000 on the
        /// bracket has no upper end.
        /// </summary>
        [Theory]
        [InlineData(0, "0-1000")]
        [InlineData(999, "0-1000")]
        [InlineData(1000, "1000-2000")]
        [InlineData(4999, "2000-5000")]
        [InlineData(9999, "5000-10000")]
        [InlineData(19999, "10000-20000")]
        [InlineData(29999, "20000-30000")]
        [InlineData(30000, "30000-")]
        public void Gold_is_reported_in_brackets(int gold, string bracket) => Assert.Equal(bracket, StartScene.CoinBracket(gold));

        [Fact]
        public void Without_a_house_list_the_game_still_opens_with_an_empty_one()
        {
            // Text that doesn't parse takes the place of the list before the logo scene opens.
            // LevelConfig must then be an object with no houses, since a null would fail wherever
            // code reads its levels.
            Launch(Day1, prepare: g => g.core.Resources.PutText(GameConfig.LevelConfigPath, "not json"));
            RunStartUp();
            Assert.Equal(StartScene.HomeScene, SceneName);
            Assert.NotNull(GameConfig.LevelConfig);
            Assert.Empty(GameConfig.LevelConfig.levels);
        }

        [Fact]
        public void Every_start_up_scene_plays_its_tune()
        {
            Launch(Day1);
            h.Step();
            Assert.Equal("music_title", SettingMusic.current.source.clip.name);
            RunStartUp();
            h.Step();
            Assert.Equal("music_home", SettingMusic.current.source.clip.name);
            GameBoot.StartLevel(h.core, 1);
            h.Step();
            Assert.Equal("music_level", SettingMusic.current.source.clip.name);
        }

        /// <summary>
        /// The time a returning player waits: from the first frame to a home that takes a click,
        /// with the play button pressed the moment it shows. Printed for the record.
        /// </summary>
        [Fact]
        public void A_return_start_reaches_a_home_that_takes_input_within_five_seconds()
        {
            Launch(Day1); RunStartUp();
            Launch(Day1.AddDays(1));
            int frames = 0;
            double t0 = h.Time;
            // Frames are stepped one at a time so they can be counted, and the limit of 1000 turns
            // a stuck start into a failure instead of an endless loop.
            while (!TitleWaits()) { h.Step(); frames++; Assert.True(frames < 1000); }
            int titleFrames = frames;
            h.Click("btns/play");
            // The click is entered by hand as two frames. Of the two printed figures only the
            // frame count rests on this; the seconds are taken from the clock.
            frames += 2;
            while (!(SceneName == StartScene.HomeScene && HomeTakesInput())) { h.Step(); frames++; Assert.True(frames < 1000); }
            double seconds = h.Time - t0;
            _out.WriteLine("return start: title waits after " + titleFrames + " frames; home takes input after " + frames + " frames, " + seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s of game time");
            // The lower bound counts too: a home that took input in under 3 s would fail as well.
            Assert.InRange(seconds, 3.0, 5.0);
        }

        [Fact]
        public void The_very_first_start_reaches_a_home_that_takes_input_within_five_seconds()
        {
            Launch(Day1);
            int frames = 0;
            double t0 = h.Time;
            while (!(SceneName == StartScene.HomeScene && HomeTakesInput())) { h.Step(); frames++; Assert.True(frames < 1000); }
            double seconds = h.Time - t0;
            _out.WriteLine("first start: home takes input after " + frames + " frames, " + seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s of game time");
            Assert.InRange(seconds, 3.0, 5.0);
        }

        /// <summary>
        /// The play button takes input when a ray through its centre hits the button or something
        /// inside it. The walk up the parents accepts a label on the button, while a cover that
        /// catches the ray makes the walk end at null and return false. A ray that hits nothing
        /// skips the loop, with the same answer.
        /// </summary>
        bool HomeTakesInput()
        {
            var play = h.Find("MainPanel/btn_Play");
            if (play == null) return false;
            var hit = h.core.Input.Raycast(Nestwell.Engine.Testing.Harness.CenterOf(play));
            for (var v = hit; v != null; v = v.parent) if (v == play) return true;
            return false;
        }
    }
}
