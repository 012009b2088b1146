/*
 * Plays rewarded videos and interstitials as cards on the game clock and checks callbacks,
 * counters, saves and reports. AdFixture boots a game, loads a scene with one button and starts
 * the ad facade. Tests then show an ad through Ads, move the clock or click the card, and read the
 * results from Receiver, Counters, the save file and Sent. Ad settings have to be changed before
 * the call that is meant to see them.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Services
{
    /// <summary>A screen offering a video: notes each callback and the game time it came at.</summary>
    public sealed class Receiver : iCabkll
    {
        /// <summary>
        /// The two lists grow together, so times[i] is the game time of calls[i].
        /// </summary>
        public readonly List<string> calls = new List<string>();
        public readonly List<double> times = new List<double>();
        public void onCompleteCallBack() { calls.Add("complete"); times.Add(Time.timeAsDouble); }
        public void onCloseCallBack() { calls.Add("close"); times.Add(Time.timeAsDouble); }
    }

    /// <summary>A booted game showing a plain scene with one button, the ad facade started.</summary>
    public abstract class AdFixture : IDisposable
    {
        protected readonly Harness h = GameHarness.Boot();
        /// <summary>
        /// Rises only when a click gets through to the scene's button, so it shows whether a card
        /// covered the scene.
        /// </summary>
        protected int sceneClicks;
        protected static SDKApiToolClass Ads => SDKApiToolClass.Instance;
        protected static SingleData Counters => SaveManager.Instance.GetSingleData();

        /// <summary>
        /// The log is cleared last, so events sent while booting and starting the ads cannot upset
        /// the exact lists the tests compare.
        /// </summary>
        protected AdFixture()
        {
            h.core.Scenes.Register("t", s =>
            {
                var b = new View("play", s.root) { size = new Vector2(300, 120) };
                b.AddComponent<Image>();
                b.AddComponent<Button>().onClick.AddListener(() => sceneClicks++);
            });
            h.core.Scenes.Register("t2", s => { });
            h.core.Scenes.LoadScene("t");
            Ads.initAdSDK();
            AnalyticsLog.Instance.Clear();
        }

        /// <summary>
        /// Looked up anew on each read, so it becomes null once the card is gone. CountdownText
        /// needs a card on screen.
        /// </summary>
        protected View Card => h.Find("/" + AdCards.RewardedName);
        protected View InterstitialCard => h.Find("/" + AdCards.InterstitialName);
        protected string CountdownText => Card.Find("content/countdown").GetComponent<Text>().text;

        /// <summary>Starts a video and runs the game clock for this long.</summary>
        protected Receiver Watch(float seconds)
        {
            var r = new Receiver();
            Ads.showRewardedAds(r);
            h.Advance(seconds);
            return r;
        }

        public void Dispose() => h.Dispose();
    }

    public class RewardedVideoTests : AdFixture
    {
        [Fact]
        public void Watching_to_the_end_rewards_once_when_the_countdown_ends_and_closing_then_tells_the_screen()
        {
            Assert.True(Ads.isRewardedAds());
            var r = new Receiver();
            double start = h.Time;
            Ads.showRewardedAds(r);
            Assert.NotNull(Card);
            Assert.Equal("Reward in 5", CountdownText);

            // The countdown rounds up: 0.5 seconds are left of 5, which still reads as 1.
            h.Advance(4.5f);
            Assert.Equal("Reward in 1", CountdownText);
            Assert.Empty(r.calls);

            // Now 5.1 seconds in. The reward must have come at 5.0, as the recorded time shows,
            // without waiting for the card to be closed.
            h.Advance(0.6f);
            Assert.Equal(new[] { "complete" }, r.calls);
            Assert.Equal(5.0, r.times[0] - start, 2);
            Assert.Equal("Your reward is ready!", CountdownText);

            // Waiting on after the reward must not bring a second "complete", and the card stays
            // until it is clicked away.
            h.Advance(10);
            h.Click("/AdRewarded/close");
            Assert.Equal(new[] { "complete", "close" }, r.calls);
            Assert.Null(Card);
        }

        [Fact]
        public void Closing_before_the_end_earns_nothing_even_when_the_time_later_passes()
        {
            var r = Watch(2);
            Assert.Equal("Reward in 3", CountdownText);
            // Closed at second 2. The wait runs to second 12, well past the moment the reward
            // would have come.
            h.Click("/AdRewarded/close");
            h.Advance(10);
            Assert.Equal(new[] { "close" }, r.calls);
            Assert.Null(Card);
        }

        [Fact]
        public void The_card_takes_every_click_meant_for_the_screen_below()
        {
            // The same click is tried twice: under the card it counts nothing, and after closing
            // it counts once.
            Watch(1);
            h.Click("play");
            Assert.Equal(0, sceneClicks);
            h.Click("/AdRewarded/close");
            h.Click("play");
            Assert.Equal(1, sceneClicks);
        }

        [Fact]
        public void A_scene_change_during_the_video_does_not_cut_it()
        {
            var r = Watch(1);
            // Loading another scene must remove neither the card nor its countdown. Six seconds
            // in, the reward has come and the card still stands.
            h.core.Scenes.LoadScene("t2");
            h.Advance(5);
            Assert.NotNull(Card);
            Assert.Equal(new[] { "complete" }, r.calls);
        }

        [Theory]
        [InlineData("int", 3, 3.0, "Reward in 3")]
        [InlineData("float", 2.5f, 2.5, "Reward in 3")]
        [InlineData("float", 0f, 0.0, "Your reward is ready!")]
        public void The_video_length_is_read_from_the_preference_store(string kind, float stored, double rewardAt, string firstText)
        {
            // The key may hold a whole number or a fraction. A stored 2.5 reads as 3 at first but
            // rewards after 2.5 seconds, and 0 shows the ready text at once.
            if (kind == "int") Prefs.SetInt(AdSettings.SecondsKey, (int)stored);
            else Prefs.SetFloat(AdSettings.SecondsKey, stored);
            var r = new Receiver();
            double start = h.Time;
            Ads.showRewardedAds(r);
            Assert.Equal(firstText, CountdownText);
            h.FastForwardUntil(() => r.calls.Count > 0, 30);
            Assert.Equal(rewardAt, r.times[0] - start, 2);
        }

        [Fact]
        public void A_shown_slot_is_replaced_so_videos_keep_coming_one_after_another()
        {
            // Each round lasts 5.1 seconds, just past the reward. The next round can only succeed
            // if a new video was loaded after the last one was shown.
            for (int i = 0; i < 5; i++)
            {
                var r = Watch(5.1f);
                h.Click("/AdRewarded/close");
                Assert.Equal(new[] { "complete", "close" }, r.calls);
            }
            Assert.True(Ads.isRewardedAds());
            Assert.Equal(5, Counters.reward_adNum);
        }

        [Fact]
        public void Opening_a_video_counts_it_saves_and_reports_it()
        {
            // Starting from uneven numbers shows which counters move: the video counters go from 2
            // to 3 and the total from 4 to 5, while the interstitial count stays at 2.
            Counters.adsAllNums = 4; // two interstitials and two videos before
            Counters.insert_adNum = 2;
            Counters.reward_adNum = 2;
            Counters.adsRewardNums = 2;
            Watch(0.5f);

            Assert.Equal((3, 5, 3, 2), (Counters.reward_adNum, Counters.adsAllNums, Counters.adsRewardNums, Counters.insert_adNum));
            // Only half a second has passed, so the save must come from opening the video and not
            // from the reward.
            var onDisk = SaveStore.Load(SaveManager.FullPath).data.singleData;
            Assert.Equal((3, 5, 3), (onDisk.reward_adNum, onDisk.adsAllNums, onDisk.adsRewardNums));
            // The order of the events is checked too. The reported numbers are those after
            // counting: 3 for videos and 5 for all ads.
            Assert.Equal(new[]
            {
                "AttributionService af_reward_click",
                "AttributionService af_reward_ad_view userNum=\"3\"",
                "AttributionService ad_times num=\"5\"",
                "AttributionService ad_reward_times num=\"3\"",
                "AttributionTokens rewarded_opened token=\"nwrwrd\"",
            }, Sent.Lines());
        }

        [Fact]
        public void The_native_part_hears_when_a_full_screen_ad_opens_and_closes()
        {
            // Having removed ads does not block a video the player asks for. The flag is still
            // passed on to SDKTool.
            SaveManager.Instance.GetWalletData().removeAds = true;
            Watch(1);
            Assert.True(SDKTool.lastIsAdOpen);
            Assert.True(SDKTool.lastRemoveAds);
            h.Click("/AdRewarded/close");
            Assert.False(SDKTool.lastIsAdOpen);
        }

        [Fact]
        public void The_waiting_view_goes_as_soon_as_the_video_opens()
        {
            Watch(0.1f);
            Assert.Null(h.Find("/buyLoad"));
            // The service must also drop its reference, not just take the view off the screen.
            Assert.Null(AdService.Instance.waitingView);
        }

        [Fact]
        public void A_waiting_view_that_nobody_removes_goes_after_a_minute()
        {
            // Shown without any video, so only the time limit can remove it: still there at 59.5
            // seconds, gone at 60.5.
            AdService.Instance.ShowWaitingView();
            h.Advance(59.5f);
            Assert.NotNull(h.Find("/buyLoad"));
            h.Advance(1);
            Assert.Null(h.Find("/buyLoad"));
        }
    }

    public class NoAdTests : AdFixture
    {
        [Fact]
        public void Without_ads_the_screen_gets_no_callback_and_nothing_changes()
        {
            AdSettings.adsAvailable = false;
            // Counts the save messages so far. The same count afterwards proves that a refused
            // video writes nothing.
            int saves = h.LogLines.Count(l => l.text == "Save Successful!");
            Assert.False(Ads.isRewardedAds());

            // Ten seconds is twice the usual video length, so a late callback would be caught.
            var r = Watch(10);
            Assert.Empty(r.calls);
            Assert.Null(Card);
            Assert.Null(h.Find("/buyLoad"));
            Assert.Equal(0, Counters.reward_adNum);
            Assert.Empty(Sent.All);
            Assert.Equal(saves, h.LogLines.Count(l => l.text == "Save Successful!"));
            h.Click("play");
            Assert.Equal(1, sceneClicks);
        }

        [Fact]
        public void Ads_switched_back_on_are_ready_again_from_the_next_question()
        {
            // Ads were loaded before the switch went off, so the first question after switching on
            // already says yes. The test below covers a start with ads off, where it takes two
            // questions.
            Prefs.SetInt(AdSettings.AvailableKey, 0); // what a tester does by hand
            Assert.False(Ads.isRewardedAds());
            Prefs.SetInt(AdSettings.AvailableKey, 1);
            Assert.True(Ads.isRewardedAds());
        }

        [Fact]
        public void A_game_started_with_ads_off_loads_nothing_until_asked_again()
        {
            // The fixture has already loaded ads with the switch on, so a start without them needs
            // a second boot.
            using var fresh = GameHarness.Boot();
            fresh.core.Scenes.Register("t", s => { });
            fresh.core.Scenes.LoadScene("t");
            // The switch must be off before initAdSDK and on only after it. Otherwise the start
            // itself would load an ad and the first question would say yes.
            AdSettings.adsAvailable = false;
            SDKApiToolClass.Instance.initAdSDK();
            AdSettings.adsAvailable = true;
            Assert.False(SDKApiToolClass.Instance.isRewardedAds()); // this question starts the loads
            Assert.True(SDKApiToolClass.Instance.isRewardedAds());
        }
    }

    public class InterstitialTests : AdFixture
    {
        [Fact]
        public void An_interstitial_shows_until_dismissed_counts_and_reports_and_then_loads_again()
        {
            // One interstitial moves the total from 7 to 8 and its own count from 0 to 1. The
            // video count must stay at 0.
            Counters.adsAllNums = 7;
            Ads.showInterstitial();
            Assert.NotNull(InterstitialCard);
            Assert.Equal((1, 8, 0), (Counters.insert_adNum, Counters.adsAllNums, Counters.adsRewardNums));
            Assert.Equal(1, SaveStore.Load(SaveManager.FullPath).data.singleData.insert_adNum);
            Assert.Equal(new[]
            {
                "AttributionService af_insert_click",
                "AttributionService af_insert_ad_view userNum=\"1\"",
                "AttributionService ad_times num=\"8\"",
                "AttributionTokens interstitial_opened token=\"nwintr\"",
            }, Sent.Lines());
            Assert.True(SDKTool.lastIsAdOpen);

            // An interstitial has no time limit here: after 30 seconds it still takes the click
            // aimed at the button below.
            h.Advance(30);
            h.Click("play");
            Assert.Equal(0, sceneClicks);
            Assert.Null(InterstitialCard); // the tap that reached the card dismissed it
            Assert.False(SDKTool.lastIsAdOpen);

            // Works only if a new ad was loaded after the first one was shown. This time the close
            // button dismisses it.
            Ads.showInterstitial();
            h.Click("/AdInterstitial/content/close");
            Assert.Null(InterstitialCard);
            Assert.Equal(2, Counters.insert_adNum);
        }

        [Fact]
        public void Players_who_removed_ads_never_see_one()
        {
            // Unlike a rewarded video, an interstitial is skipped entirely for these players: no
            // card, no event and no count.
            SaveManager.Instance.GetWalletData().removeAds = true;
            Ads.showInterstitial();
            Assert.Null(InterstitialCard);
            Assert.Empty(Sent.All);
            Assert.Equal(0, Counters.insert_adNum);
        }

        [Fact]
        public void Without_a_loaded_interstitial_nothing_shows_and_the_next_call_can()
        {
            AdSettings.adsAvailable = false;
            // Starting the service again with ads off discards the interstitial the fixture had
            // loaded. The first call after switching on finds none and only starts a load, and the
            // second call shows it.
            AdService.Instance.Init(); // as a game started with ads off
            Ads.showInterstitial();
            Assert.Null(InterstitialCard);
            AdSettings.adsAvailable = true;
            Ads.showInterstitial(); // the failed load is retried by this call
            Assert.Null(InterstitialCard);
            Ads.showInterstitial();
            Assert.NotNull(InterstitialCard);
        }
    }
}
