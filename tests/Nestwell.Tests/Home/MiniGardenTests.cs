/*
 * Checks the milk garden event: its dates, the arithmetic of its three reward tiers, the garden
 * view and its entry on the home. DaysLeft and Layout are tested as plain calculations. The view
 * tests set milk and claimed flags in the wallet, call Open to build the view in an empty scene,
 * then click or call OnMake and read wallet, view and save. The entry tests use the full home
 * instead, with the wall clock set to a chosen day of the year.
 */
using System;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    public class MiniGardenTests : IDisposable
    {
        readonly Harness h;
        readonly View root;

        /// <summary>
        /// xUnit makes a new instance for each test case, so each one boots its own harness here
        /// and Dispose ends it.
        /// </summary>
        public MiniGardenTests()
        {
            h = GameHarness.Boot();
            root = h.LoadEmptyScene();
        }

        public void Dispose() => h.Dispose();

        static WalletData W => SaveManager.Instance.GetWalletData();

        /// <summary>
        /// The text shows 280 - day: day 250 gives 30 and day 279 gives 1. Day 280 itself is
        /// already outside and gives a negative number, not 0 days.
        /// </summary>
        [Theory]
        [InlineData(21, 250, "30 Days")]
        [InlineData(21, 279, "1 Days")]
        [InlineData(21, 249, null)]
        [InlineData(21, 280, null)]
        [InlineData(20, 250, null)]
        public void The_garden_runs_for_the_thirty_days_before_its_end_day_above_level_twenty(int level, int day, string shown)
        {
            int left = MiniGarden.DaysLeft(level, day);
            Assert.Equal(shown, left < 0 ? null : MiniGarden.DaysText(left));
        }

        /// <summary>
        /// The tiers cost 5, 10 and 15. With 12 milk, tier 0 takes 5 and leaves 7/10 for tier 1;
        /// nothing is left for tier 2, and the count stops at 0 instead of going negative. 30 = 5 +
        /// 10 + 15 makes all three claimable. With tier 0 claimed, 16 - 10 leaves 6/15.
        /// </summary>
        [Theory]
        [InlineData(12, false, false, false, "claim", "7/10", "0/15")]
        [InlineData(5, false, false, false, "claim", "0/10", "0/15")]
        [InlineData(4, false, false, false, "4/5", "0/10", "0/15")]
        [InlineData(30, false, false, false, "claim", "claim", "claim")]
        // Tier 1 claimed alone: tier 0's price still counts before tier 2.
        [InlineData(5, false, true, false, "claim", "done", "0/15")]
        [InlineData(16, true, false, false, "done", "claim", "6/15")]
        public void Each_tier_counts_the_milk_left_after_the_unclaimed_tiers_before_it(int milk, bool c0, bool c1, bool c2, string t0, string t1, string t2)
        {
            var states = MiniGarden.Layout(milk, new[] { c0, c1, c2 });
            string Show(MiniGarden.TierState s) => s.claimed ? "done" : s.claimable ? "claim" : s.progress;
            Assert.Equal(new[] { t0, t1, t2 }, states.Select(Show).ToArray());
        }

        /// <summary>
        /// The wallet must be set before this call, as the view shows the milk it finds when it
        /// opens; the wait lets it finish appearing.
        /// </summary>
        MiniGarden Open()
        {
            var v = Resources.Instantiate(MiniGarden.PrefabPath, root);
            h.Advance(0.5f);
            return v.GetComponent<MiniGarden>();
        }

        [Fact]
        public void Twelve_milk_shows_the_first_tier_ready_and_the_others_counting()
        {
            W.minigardenMilk = 12;
            var g = Open();
            Assert.Equal("12", g.milk_num.text);
            Assert.True(g.make_buttons[0].view.activeSelf && g.make_buttons[0].interactable);
            Assert.False(g.reawd_num[0].view.parent.activeSelf);
            Assert.Equal("7/10", g.reawd_num[1].text);
            Assert.Equal("0/15", g.reawd_num[2].text);
            Assert.False(g.make_buttons[1].view.activeSelf);
        }

        /// <summary>
        /// 5, 15 and 30 are the running sums of the prices, the least milk that makes each tier
        /// claimable while the earlier ones are unclaimed.
        /// </summary>
        [Theory]
        [InlineData(0, 5)]
        [InlineData(1, 15)]
        [InlineData(2, 30)]
        public void Claiming_a_tier_spends_its_milk_and_books_its_rewards_once(int tier, int milk)
        {
            W.minigardenMilk = milk;
            // A copy, because claiming changes the wallet's array and the old numbers are needed
            // for comparison.
            var before = (int[])W.toolNums.Clone();
            var g = Open();
            Assert.True(g.isCanget[tier]);
            g.make_buttons[tier].Click();
            // A second claim right after the click must change nothing: the milk and tools below
            // allow for one claim.
            g.OnMake(tier);
            // Only the claimed tier's own price is spent: Take(tier + 1).Last() is that price, so
            // tier 2 leaves 30 - 15 = 15.
            Assert.Equal(milk - MiniGarden.numofmilk.Take(tier + 1).Last(), W.minigardenMilk);
            // Reward keys start at 1 and toolNums at 0, hence Key - 1. Keys above Pinwheel are
            // skipped, as they are not compared with this array.
            foreach (var r in MiniGarden.TierRewards[tier])
                if (r.Key <= (int)RewardType.Pinwheel) Assert.Equal(before[r.Key - 1] + (int)r.Value, W.toolNums[r.Key - 1]);
            Assert.True(W.milkreawd[tier]);
            Assert.True(g.view.destroyed);
            Assert.NotNull(root.Find("RewardLayer"));
            Assert.Contains("ui_purchase", h.SoundNames());
            var saved = SaveStore.Load(SaveManager.FullPath).data;
            Assert.True(saved.walletData.milkreawd[tier]);
        }

        [Fact]
        public void Claiming_the_last_tier_of_a_round_starts_a_new_one()
        {
            W.minigardenMilk = 15;
            // With the other two claimed, this claim completes the round, so the flags all go back
            // to false instead of the last one staying true.
            W.milkreawd = new[] { true, true, false };
            var g = Open();
            g.OnMake(2);
            Assert.Equal(new[] { false, false, false }, W.milkreawd);
            Assert.Equal(0, W.minigardenMilk);
        }

        [Fact]
        public void A_tier_picture_shows_its_rewards_for_a_moment_and_one_preview_runs_at_a_time()
        {
            var g = Open();
            g.show_buttons[1].Click();
            Assert.True(g.img_reawd[1].activeSelf);
            // A tap during a running preview is dropped, not queued; isClick must be false again
            // at the end or later previews would stay blocked.
            g.show_buttons[2].Click();
            Assert.False(g.img_reawd[2].activeSelf);
            h.Advance(0.3f + 0.05f);
            Assert.Equal(1f, g.img_reawd[1].localScale.X, 2);
            h.Advance(1.5f + 0.3f);
            Assert.False(g.img_reawd[1].activeSelf);
            Assert.False(g.isClick);
        }

        [Fact]
        public void The_help_view_stands_in_for_the_garden_and_a_tap_brings_it_back()
        {
            var g = Open();
            // Click wants a path relative to the scene root, so the root's path and the slash
            // after it are cut off.
            h.Click(g.view.Find("bg/help").Path.Substring(root.Path.Length + 1));
            Assert.False(g.view.activeSelf);
            var guide = root.Find("GardenerGuide");
            Assert.NotNull(guide);
            h.Advance(1.2f);
            Assert.Equal(1f, guide.Find("bg/tap").localScale.X, 2);
            h.ClickAt(new System.Numerics.Vector2(0, 0));
            Assert.True(guide.destroyed);
            Assert.True(g.view.activeSelf);
            Assert.Contains("button3", h.SoundNames());
        }

        [Fact]
        public void Closing_lets_the_next_pop_up_come()
        {
            int next = 0;
            EventMgr.Instance.AddEventListener(EventType.ON_NEXT_UI, _ => next++);
            var g = Open();
            h.PressKey(Keys.Escape);
            Assert.True(g.view.destroyed);
            Assert.Equal(1, next);
        }
    }
}

namespace Nestwell.Tests.Home
{
    /// <summary>The garden's entry on the home while the event runs.</summary>
    public class MiniGardenEntryTests : HomeFixture
    {
        [Theory]
        [InlineData(250, "30 Days")]
        [InlineData(249, null)]
        [InlineData(280, null)]
        public void The_top_bar_shows_the_garden_with_its_days_left_while_it_runs(int day, string shown)
        {
            // Day 1 is 1 January, hence day - 1: for day 250, 249 days are added. Noon keeps the
            // time well away from a change of date.
            h.wall.Now = new System.DateTime(2026, 1, 1, 12, 0, 0).AddDays(day - 1);
            W.gameLevel = 21;
            // Milk left from before, so that the reset to 0 on the first showing can be seen.
            W.minigardenMilk = 4;
            OpenHome();
            var slot = Home.view.Find("mainBar/milk");
            Assert.Equal(shown != null, slot.activeSelf);
            // While it runs, a won level brings milk.
            Assert.Equal(shown != null, Global.OpenMiniActive);
            if (shown == null) { Assert.Null(Home.view.parent.Find("MiniGarden")); return; }
            Assert.Equal(shown, slot.GetComponent<MiniGardenEntry>().text_miniday.text);
            // The first showing opens the garden by itself, with the milk starting at nothing.
            Assert.NotNull(Home.view.parent.Find("MiniGarden"));
            Assert.Equal(0, W.minigardenMilk);
            Assert.Equal(1, Save.singleData.openMiniGardenTime);
            Assert.Equal(3, W.milkreawd.Length);
        }

        [Theory]
        [InlineData(250, true)]
        [InlineData(249, false)]
        public void The_top_bars_help_button_comes_and_goes_with_the_garden_and_explains_it(int day, bool shown)
        {
            h.wall.Now = new System.DateTime(2026, 1, 1, 12, 0, 0).AddDays(day - 1);
            W.gameLevel = 21;
            // Marks the garden as already shown once, so it doesn't open by itself and cover the
            // help button.
            Save.singleData.openMiniGardenTime = 1;
            OpenHome();
            var help = Home.view.Find("mainBar/milk/btn_MiniAct");
            // Outside the event the button may be absent or sit under a hidden parent; both count
            // as not shown.
            Assert.Equal(shown, help != null && help.activeInHierarchy);
            if (!shown) return;
            h.ClickAt(Nestwell.Engine.Testing.Harness.CenterOf(help));
            var guide = Home.view.Find("GardenerGuide");
            Assert.NotNull(guide);
            Assert.Null(Home.view.Find("MiniGarden"));
            // Escape goes back to the home as it was.
            h.Advance(1f);
            h.PressKey(Nestwell.Engine.Keys.Escape);
            Assert.True(guide.destroyed);
        }
    }
}
