/*
 * Checks which timed offer a won level brings, how the countdown is written, and how the home
 * screen shows, sells and ends an offer. The first class calls PackTimer's static functions
 * directly. The second prepares the game state (W, S and the Global flags), opens the home, lets
 * frames run with h.Advance, then reads the button, the views and the save. Two clocks matter:
 * h.Advance runs delays and refreshes, while h.wall.Now is what the remaining time is measured
 * against, so the countdown tests move both. State has to be set before the home opens.
 */
using System;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    /// <summary>Which timed offer follows a won level, and how its countdown reads.</summary>
    public class TimedOfferChoiceTests
    {
        /// <summary>
        /// An offer of -1 stands for no offer. Levels 30, 54, 78 and 102 are luxury because (L −
        /// 30) is 0, 24, 48 and 72. Level 94 is 40 after 54, but 64 mod 24 = 16, so there the
        /// cycle's lucky offer gets its turn. A warm offer already taken leaves levels 10 and 38
        /// with nothing. A duration of 0 means the table sets none.
        /// </summary>
        [Theory]
        [InlineData(10, false, PackTimer.WARM_PACK, 900)]
        [InlineData(10, true, -1, 0)]
        [InlineData(20, false, PackTimer.REMOVEDADS, 1800)]
        [InlineData(9, false, -1, 0)]
        [InlineData(29, false, -1, 0)]
        [InlineData(30, false, PackTimer.LUXURY_PACK, 3600)]
        [InlineData(38, false, PackTimer.WARM_PACK, 900)]
        [InlineData(38, true, -1, 0)]
        [InlineData(46, false, PackTimer.REMOVEDADS, 1800)]
        // (L − 30) mod 24 = 0 wins over the 40-level cycle: 54 is luxury, not lucky.
        [InlineData(54, false, PackTimer.LUXURY_PACK, 3600)]
        [InlineData(62, false, PackTimer.EPIC_PACK, 0)]
        [InlineData(78, false, PackTimer.LUXURY_PACK, 3600)]
        [InlineData(94, false, PackTimer.LUCKY_PACK, 0)]
        [InlineData(102, false, PackTimer.LUXURY_PACK, 3600)]
        [InlineData(55, false, -1, 0)]
        public void Each_won_level_brings_the_offer_of_the_table(int level, bool warmTaken, int offer, int duration)
        {
            var choice = PackTimer.ForLevel(level, warmTaken);
            // A null choice is mapped to -1 to fit the rows; their duration of 0 is then not
            // compared.
            Assert.Equal(offer, choice?.id ?? -1);
            if (choice != null) Assert.Equal(duration, choice.Value.duration);
        }

        /// <summary>
        /// Both larger units start one second past their boundary: 86400 still reads as 24 hours
        /// and 86401 as one day. Smaller units are cut off, not rounded, so the extra minute in the
        /// first row and the extra second of 3601 vanish.
        /// </summary>
        [Theory]
        [InlineData(86400 + 3600 + 60, "01d 01h")]
        [InlineData(86401, "01d 00h")]
        [InlineData(86400, "24h 00m")]
        [InlineData(3661, "01h 01m")]
        [InlineData(3601, "01h 00m")]
        // Exactly an hour still counts minutes and seconds.
        [InlineData(3600, "60:00")]
        [InlineData(3599, "59:59")]
        [InlineData(5, "00:05")]
        [InlineData(0, "00:00")]
        public void The_countdown_reads_days_and_hours_then_hours_and_minutes_then_minutes_and_seconds(long seconds, string text)
        {
            Assert.Equal(text, PackTimer.CountdownText(seconds));
        }
    }

    /// <summary>The timed offers on the home: the countdown button, the offer views and what accepting grants.</summary>
    public class TimedOfferTests : HomeFixture
    {
        /// <summary>
        /// Looked up through Home on each use, so it follows a reloaded scene. In
        /// GetComponent&lt;Button&gt; the name means the widget class, not this PackTimer property.
        /// </summary>
        PackTimer Button => Home.leftBar.packBtn;
        static SingleData S => SaveManager.Instance.GetSingleData();
        View Scene => h.core.Scenes.active.root;
        /// <summary>
        /// Null while no purchase card is open. The card hangs under the persistent scene, not
        /// under the home's.
        /// </summary>
        View Card => EngineCore.Require().Scenes.persistent.root.Find(PurchaseCard.CardName);

        /// <summary>Back on the home after winning the level before this one.</summary>
        void WinInto(int level)
        {
            W.gameLevel = level;
            Global.playNext = true;
            Global.backtoMain = true;
            OpenHome();
        }

        /// <summary>
        /// Writes an offer into the live save data; call it before OpenHome. The time left is
        /// duration − startedAgo, so 1800 and 1790 leave 10 seconds, and a negative startedAgo puts
        /// the start in the future.
        /// </summary>
        void RunningOffer(int id, int duration, long startedAgo)
        {
            S.packId = id; S.packCountTime = duration; S.packTime = TimeStamp.Now() - startedAgo;
        }

        [Fact]
        public void A_won_level_opens_its_offer_after_a_moment_and_starts_the_countdown()
        {
            W.gameLevel = 54;
            Global.playNext = true;
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            // Stops 0.1 s short of the delay; the next step of 0.15 s ends 0.05 s past it, so the
            // two checks bracket the moment of opening.
            h.Advance(PackTimer.ShowDelay - 0.1f);
            Assert.False(Button.view.activeSelf);
            Assert.Null(Scene.Find("LuxuryPack"));
            h.Advance(0.15f);
            Assert.NotNull(Scene.Find("LuxuryPack"));
            Assert.True(Button.view.activeSelf);
            Assert.Equal("60:00", Button.timeTxt.text);
            Assert.Contains("showpack", h.SoundNames());
            var saved = Saved().singleData;
            Assert.Equal((PackTimer.LUXURY_PACK, 3600, TimeStamp.Now()), (saved.packId, saved.packCountTime, saved.packTime));
            // The flag is used up by the showing, so a later test step that wants another offer
            // has to set it again.
            Assert.False(Global.playNext);
            // 3600 − 61 = 3539 seconds, which reads 58:59. The wall clock alone changes no text;
            // the button needs the following second of frames to refresh.
            h.wall.Now = h.wall.Now.AddSeconds(61);
            h.Advance(1.05f);
            Assert.Equal("58:59", Button.timeTxt.text);
        }

        [Fact]
        public void The_lucky_offer_keeps_the_last_duration_and_a_save_without_one_gets_an_hour()
        {
            // The table gives lucky no duration, so this value from an earlier offer must survive
            // and read 30:00.
            S.packCountTime = 1800;
            WinInto(94);
            h.Advance(PackTimer.ShowDelay);
            Assert.Equal((PackTimer.LUCKY_PACK, 1800), (S.packId, S.packCountTime));
            Assert.Equal("30:00", Button.timeTxt.text);
            // Zero plays a save that never held a duration. The level is still 94, so the same
            // offer comes round and takes the fallback.
            S.packCountTime = 0;
            Global.playNext = true;
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            h.Advance(1f + PackTimer.ShowDelay);
            Assert.Equal(PackTimer.FallbackTime, S.packCountTime);
            Assert.True(Button.view.activeSelf);
        }

        [Fact]
        public void A_level_without_an_offer_and_a_lost_level_show_nothing()
        {
            WinInto(55);
            h.Advance(1f);
            Assert.False(Button.view.activeSelf);
            Assert.DoesNotContain(Scene.children, c => c.GetComponent<PackLayer>() != null);
            // Level 54 would bring the luxury offer, so the cleared playNext is what holds it back
            // here.
            W.gameLevel = 54;
            Global.playNext = false;
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            h.Advance(2f);
            Assert.Null(Scene.Find("LuxuryPack"));
        }

        /// <summary>
        /// An offer started exactly 3600 seconds ago has 0 left and already counts as over.
        /// </summary>
        [Theory]
        // Still running: the button counts and opens the offer again.
        [InlineData(100, true)]
        // Over: the button goes and the offer ends on disk.
        [InlineData(3600, false)]
        [InlineData(5000, false)]
        // The clock went back before the start.
        [InlineData(-30, false)]
        public void On_the_home_the_countdown_shows_only_while_the_offer_runs(long startedAgo, bool shown)
        {
            RunningOffer(PackTimer.EPIC_PACK, 3600, startedAgo);
            OpenHome();
            Assert.Equal(shown, Button.view.activeSelf);
            if (!shown)
            {
                // A packTime of -1 marks that no offer is running.
                Assert.Equal(-1, Saved().singleData.packTime);
                return;
            }
            Assert.Equal(PackTimer.CountdownText(3600 - startedAgo), Button.timeTxt.text);
            Button.GetComponent<Button>().Click();
            Assert.NotNull(Home.view.Find("EpicPack"));
        }

        /// <summary>
        /// The offer has 10 seconds left. Five seconds on it still shows, and six more make 11,
        /// past the end. Two hours back lands before the start, which hides the button at the first
        /// refresh, and it stays hidden.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void The_countdown_ends_at_zero_or_when_the_clock_is_set_back(bool setBack)
        {
            RunningOffer(PackTimer.REMOVEDADS, 1800, 1790);
            OpenHome();
            Assert.True(Button.view.activeSelf);
            h.wall.Now = setBack ? h.wall.Now.AddHours(-2) : h.wall.Now.AddSeconds(5);
            h.Advance(1.05f);
            Assert.Equal(!setBack, Button.view.activeSelf);
            h.wall.Now = h.wall.Now.AddSeconds(6);
            h.Advance(1.05f);
            Assert.False(Button.view.activeSelf);
            Assert.Equal(-1, Saved().singleData.packTime);
        }

        /// <summary>
        /// Opens the offer the way a player does, through the button of a countdown with 3590
        /// seconds left. The view carries the last part of its resource path, so each path in Views
        /// must begin with "PackSell/".
        /// </summary>
        PackLayer OpenOffer(int id)
        {
            RunningOffer(id, 3600, 10);
            OpenHome();
            Button.GetComponent<Button>().Click();
            h.Advance(0.5f);
            return Home.view.Find(PackTimer.Views[id].Substring("PackSell/".Length)).GetComponent<PackLayer>();
        }

        [Theory]
        [InlineData(PackTimer.EPIC_PACK, true)]
        [InlineData(PackTimer.LUCKY_PACK, false)]
        [InlineData(PackTimer.LUXURY_PACK, true)]
        [InlineData(PackTimer.WARM_PACK, false)]
        [InlineData(PackTimer.REMOVEDADS, true)]
        public void Accepting_an_offer_grants_its_bundle_once_after_the_purchase_card_confirms(int id, bool removesAds)
        {
            // The expected amounts come from the shop configuration, so changed bundles need no
            // change here.
            var bundle = ShopConfig.Load(ShopConfig.PackConfigPath).Entry(id).dict;
            int gold = W.gold, diamonds = W.diamond, hammers = W.toolNums[3];
            var pack = OpenOffer(id);
            pack.OnBuy();
            Assert.NotNull(Card);
            // An open card grants nothing yet; the goods wait for its answer.
            Assert.Equal(diamonds, W.diamond);
            Card.GetComponent<PurchaseCard>().Answer(true);
            // Takes the first entry of a type, or 0 where the bundle has none, so a missing reward
            // must leave its balance unchanged.
            float Of(RewardType t) => bundle.FirstOrDefault(s => s.type == t)?.num ?? 0;
            Assert.Equal(gold + (int)Of(RewardType.Gold), W.gold);
            Assert.Equal(diamonds + (int)Of(RewardType.Diamond), W.diamond);
            Assert.Equal(hammers + (int)Of(RewardType.Hammer), W.toolNums[3]);
            Assert.Equal(removesAds, W.removeAds);
            Assert.True(pack.view.destroyed);
            Assert.Equal(removesAds, Saved().walletData.removeAds);
            // A second tap on the gone view grants nothing more.
            pack.OnBuy();
            Assert.Null(Card);
            Assert.Equal(diamonds + (int)Of(RewardType.Diamond), W.diamond);
        }

        [Fact]
        public void Cancelling_the_purchase_or_closing_the_offer_grants_nothing()
        {
            int gold = W.gold, diamonds = W.diamond;
            var pack = OpenOffer(PackTimer.LUXURY_PACK);
            pack.OnBuy();
            Card.GetComponent<PurchaseCard>().Answer(false);
            Assert.False(pack.view.destroyed);
            // Counted after the refusal, so the one extra event belongs to closing the offer with
            // Escape.
            int next = Count(EventType.ON_NEXT_UI);
            h.PressKey(Keys.Escape);
            Assert.True(pack.view.destroyed);
            Assert.Equal(next + 1, Count(EventType.ON_NEXT_UI));
            Assert.Equal((gold, diamonds, false), (W.gold, W.diamond, W.removeAds));
            // The offer still runs: its button stays.
            Assert.True(Button.view.activeSelf);
        }

        [Fact]
        public void The_warm_offer_accepted_ends_its_countdown_and_never_comes_back()
        {
            var pack = OpenOffer(PackTimer.WARM_PACK);
            pack.OnBuy();
            Card.GetComponent<PurchaseCard>().Answer(true);
            Assert.True(W.isWarmPack);
            // The wall clock stands still and much time is left, so it is the purchase that ends
            // the countdown at this refresh.
            h.Advance(1.05f);
            Assert.False(Button.view.activeSelf);
            Assert.Equal(-1, Saved().singleData.packTime);
            Assert.True(Saved().walletData.isWarmPack);
            Assert.Null(PackTimer.ForLevel(38, W.isWarmPack));
        }
    }
}
