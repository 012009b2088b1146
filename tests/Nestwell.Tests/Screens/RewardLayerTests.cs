/*
 * Checks how rewards are booked, labelled, laid out and announced, how a gift box turns into
 * rewards, and whether the shop tables can be read. SetReward books the amounts at once, while
 * closing the screen only announces them and later runs the action, so the tests read balances
 * before the call. GiftReward opens a RewardLayer with a fixed set of rewards and relies on the
 * same closing delays. Rewards are keyed by the number of their type, with the amount as a float
 * that is truncated when booked.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    public class RewardLayerTests : ScreenFixture
    {
        RewardLayer Show(Dictionary<int, float> rewards, System.Action action = null)
        {
            var v = Open(RewardLayer.PrefabPath);
            var layer = v.GetComponent<RewardLayer>();
            layer.SetReward(rewards, action);
            return layer;
        }

        /// <summary>
        /// Types 1 to 7 go to the stock entry one below their number: type 3 with amount 3 raises
        /// entry 2 by 3.
        /// </summary>
        [Theory]
        [InlineData(1, 2f, 0, 2)]
        [InlineData(2, 1f, 1, 1)]
        [InlineData(3, 3f, 2, 3)]
        [InlineData(4, 1f, 3, 1)]
        [InlineData(5, 2f, 4, 2)]
        [InlineData(6, 1f, 5, 1)]
        [InlineData(7, 4.9f, 6, 4)]      // counts are truncated
        public void Boosters_are_added_to_their_stock_entry(int type, float amount, int entry, int added)
        {
            int before = W.toolNums[entry];
            Show(new Dictionary<int, float> { [type] = amount });
            Assert.Equal(before + added, W.toolNums[entry]);
            // The saved copy already holds the new stock although the screen has not been tapped
            // or closed.
            Assert.Equal(before + added, Saved().walletData.toolNums[entry]);
        }

        [Theory]
        [InlineData(9, 10.7f, 0, 10, 0)]     // diamonds
        [InlineData(11, 250f, 250, 0, 0)]    // coins
        [InlineData(12, 3f, 0, 0, 3)]        // mini-garden milk
        [InlineData(10, 5f, 0, 0, 0)]        // lives: the sender books them
        [InlineData(13, 5f, 0, 0, 0)]        // no rule: shown, changes nothing
        [InlineData(0, 5f, 0, 0, 0)]
        public void Currencies_are_booked_and_other_types_change_nothing(int type, float amount, int gold, int diamonds, int milk)
        {
            int gold0 = W.gold, diamonds0 = W.diamond, energy0 = W.energy;
            var tools0 = (int[])W.toolNums.Clone();
            var layer = Show(new Dictionary<int, float> { [type] = amount });
            // Gold, diamonds and lives are compared with their values before the call. Milk is
            // compared as it stands, so this relies on the fixture starting it at zero.
            Assert.Equal((gold0 + gold, diamonds0 + diamonds, milk, energy0), (W.gold, W.diamond, W.minigardenMilk, W.energy));
            Assert.Equal(tools0, W.toolNums);
            Assert.False(S.unlimitOpen);
            // Even a type that books nothing gets an item on the screen.
            Assert.Single(layer.rewardItems);
        }

        [Theory]
        [InlineData(0.5f, 1800)]
        [InlineData(2f, 7200)]
        [InlineData(1.25f, 4500)]
        [InlineData(0.0004f, 1)]     // 1.44 s, truncated
        public void Unlimited_lives_run_for_the_hours_in_whole_seconds(float hours, int seconds)
        {
            Show(new Dictionary<int, float> { [(int)RewardType.Life] = hours });
            Assert.True(S.unlimitOpen);
            // Hours times 3600: 1.25 gives 4500.
            Assert.Equal(seconds, S.unlimitNum);
            Assert.Equal(seconds, Saved().singleData.unlimitNum);
        }

        /// <summary>
        /// Type 8 is a time in hours: below one hour it is shown in minutes, 0.25 * 60 = 15,
        /// otherwise in hours. The other types show "x" and the amount with its fraction, which
        /// booking drops.
        /// </summary>
        [Theory]
        [InlineData(8, 0.5f, "30min")]
        [InlineData(8, 0.25f, "15min")]
        [InlineData(8, 2f, "2h")]
        [InlineData(8, 1.5f, "1.5h")]
        [InlineData(9, 2f, "x2")]
        [InlineData(4, 1.5f, "x1.5")]
        [InlineData(11, 1000f, "x1000")]
        public void Item_texts(int type, float amount, string expected)
        {
            Assert.Equal(expected, RewardLayer.ItemText(type, amount));
            var layer = Show(new Dictionary<int, float> { [type] = amount });
            Assert.Equal(expected, TextOf(layer.rewardItems[0], "Text"));
            Assert.Equal(type <= 12 ? "reward/tool" + type : null, SpriteOf(layer.rewardItems[0], "icon"));
        }

        /// <summary>
        /// Items stand 200 apart and each row is centred on x = 0, so four items start at -300.
        /// From six items on there are two rows at y = 100 and -100, and the upper one takes the
        /// odd item: seven become four and three.
        /// </summary>
        public static IEnumerable<object[]> Layouts => new[]
        {
            new object[] { 1, new[] { (0f, 0f) } },
            new object[] { 2, new[] { (-100f, 0f), (100f, 0f) } },
            new object[] { 3, new[] { (-200f, 0f), (0f, 0f), (200f, 0f) } },
            new object[] { 4, new[] { (-300f, 0f), (-100f, 0f), (100f, 0f), (300f, 0f) } },
            new object[] { 5, new[] { (-400f, 0f), (-200f, 0f), (0f, 0f), (200f, 0f), (400f, 0f) } },
            new object[] { 6, new[] { (-200f, 100f), (0f, 100f), (200f, 100f), (-200f, -100f), (0f, -100f), (200f, -100f) } },
            new object[] { 7, new[] { (-300f, 100f), (-100f, 100f), (100f, 100f), (300f, 100f), (-200f, -100f), (0f, -100f), (200f, -100f) } },
        };

        [Theory]
        [MemberData(nameof(Layouts))]
        public void Items_are_laid_out_in_one_row_up_to_five_and_two_rows_beyond(int n, (float x, float y)[] expected)
        {
            var rewards = new Dictionary<int, float>();
            // The types only need to differ, since a repeated key would not add another item.
            for (int t = 1; t <= n; t++) rewards[t] = 1;
            var layer = Show(rewards);
            var got = layer.rewardItems.Select(v => (v.localPosition.X, v.localPosition.Y)).ToArray();
            Assert.Equal(expected, got);
        }

        [Fact]
        public void Ten_or_more_items_all_sit_at_the_centre()
        {
            Assert.Equal(Vector2.Zero, RewardLayer.ItemPosition(10, 7));
            // Nine items split into five and four, so the first stands at -400 in the upper row.
            // Eight split into four and four, which puts the last, index 7, at 300 in the lower
            // row.
            Assert.Equal(new Vector2(-400, 100), RewardLayer.ItemPosition(9, 0));
            Assert.Equal(new Vector2(300, -100), RewardLayer.ItemPosition(8, 7));
        }

        [Fact]
        public void Taps_count_from_n_tenths_plus_0_4_s_then_the_reward_is_announced_and_the_action_follows()
        {
            // Three rewards give 3 * 0.1 + 0.4 = 0.7 s before taps count.
            var rewards = new Dictionary<int, float> { [9] = 10, [11] = 100, [8] = 0.5f };
            // -1 means the action has not run; otherwise this holds the time it ran.
            double actionAt = -1;
            var layer = Show(rewards, () => actionAt = h.Time);
            double start = h.Time;                 // SetReward ran at this time

            h.Advance(0.66f);
            h.Click("RewardLayer");                // released at about 0.69 s: 0.3 + 0.4 s not reached
            // Guards the test itself: if the click took longer, the tap would no longer be an
            // early one.
            Assert.True(h.Time - start < 0.7);
            Assert.False(layer.canClick);
            h.Advance(0.02f);
            Assert.True(layer.canClick);
            // Longer than the 0.4 s the screen takes to close, so an accepted early tap would have
            // removed it by now.
            h.Advance(0.45f);
            Assert.False(layer.view.destroyed);    // the early tap was not taken
            Assert.Equal(0, Count(EventType.ON_GET_REWARD));

            h.Click("RewardLayer");
            double tap = h.Time;
            h.Click("RewardLayer");                // a second tap changes nothing
            h.Advance(0.45f);
            Assert.True(layer.view.destroyed);
            var (type, payload) = Assert.Single(events, e => e.type == EventType.ON_GET_REWARD);
            // The event carries the very dictionary given to SetReward, not a copy.
            Assert.Same(rewards, payload);
            // The action waits a further 1.7 s after the announcement.
            Assert.Equal(-1, actionAt);

            h.Advance(2f);
            Assert.InRange(actionAt - tap, 2.05, 2.15);   // 0.4 s + 1.7 s
        }

        [Fact]
        public void A_list_in_order_becomes_the_map_and_a_repeated_type_adds_up()
        {
            var v = Open(RewardLayer.PrefabPath);
            var layer = v.GetComponent<RewardLayer>();
            int d0 = W.diamond;
            layer.SetReward(new List<RewardStep>
            {
                new RewardStep(RewardType.Gold, 50), new RewardStep(RewardType.Diamond, 5), new RewardStep(RewardType.Gold, 25),
            }, null);
            // Keys keep the order of first appearance, gold (11) before diamonds (9). The second
            // gold step adds to the first, 50 + 25 = 75, and the repeat is logged.
            Assert.Equal(new[] { 11, 9 }, layer.rewardDict.Keys.ToArray());
            Assert.Equal(75f, layer.rewardDict[11]);
            Assert.Equal(d0 + 5, W.diamond);
            Assert.Contains(LogTexts(), l => l.Contains("twice"));
        }
    }

    public class GiftRewardTests : ScreenFixture
    {
        /// <summary>
        /// Type and amount in the order the rewards must appear. Each kind holds half an hour of
        /// unlimited lives, hence the 1800 s checked below for all of them.
        /// </summary>
        public static IEnumerable<object[]> Kinds => new[]
        {
            new object[] { 1, new[] { (8, 0.5f), (6, 1f), (9, 50f) } },
            new object[] { 2, new[] { (3, 1f), (8, 0.5f) } },
            new object[] { 3, new[] { (9, 50f), (8, 0.5f) } },
        };

        [Theory]
        [MemberData(nameof(Kinds))]
        public void The_box_opens_after_2_s_into_its_fixed_rewards(int kind, (int type, float num)[] expected)
        {
            var gift = Open(GiftReward.PrefabPath);
            gift.GetComponent<GiftReward>().Init(kind);
            // 1.9 s and then 2.1 s bracket the opening at 2 s.
            h.Advance(1.9f);
            Assert.False(gift.destroyed);
            Assert.Null(Root.Find("RewardLayer"));

            h.Advance(0.2f);
            Assert.True(gift.destroyed);
            Assert.Contains("ui_gift_showup", h.SoundNames());
            var layer = Root.Find("RewardLayer").GetComponent<RewardLayer>();
            Assert.Equal(expected, layer.rewardDict.Select(p => (p.Key, p.Value)).ToArray());
            Assert.True(S.unlimitOpen);
            Assert.Equal(1800, S.unlimitNum);

            // Closing the rewards tells the progress bar, after the 0.4 s + 1.7 s of the reward screen.
            h.Advance(1f);
            // The longest set has three rewards and accepts taps after 0.7 s, so the 1 s wait
            // before this click is enough for each kind.
            h.Click("RewardLayer");
            // Just short of the 2.1 s that closing takes; the next 0.2 s passes it.
            h.Advance(2f);
            Assert.Equal(0, Count(EventType.SET_PROGRESS));
            h.Advance(0.2f);
            Assert.Equal(1, Count(EventType.SET_PROGRESS));
        }

        [Theory]
        [InlineData(1, true)]
        [InlineData(2, false)]
        [InlineData(3, true)]
        public void Every_kind_but_the_second_hops_before_opening(int kind, bool hops)
        {
            var gift = Open(GiftReward.PrefabPath);
            var box = gift.Find("giftBox/box");
            float floor = box.localPosition.Y;
            gift.GetComponent<GiftReward>().Init(kind);
            float highest = floor;
            // The height is sampled after every step because the box is back down between hops and
            // a single reading could miss the peak.
            for (int i = 0; i < 90; i++) { h.Step(); highest = System.Math.Max(highest, box.localPosition.Y); }
            // The margin of 30 keeps a small movement of the box from counting as a hop.
            Assert.Equal(hops, highest > floor + 30);
        }
    }

    public class ShopConfigTests : ScreenFixture
    {
        [Theory]
        [InlineData(ShopConfig.PackConfigPath, 7)]
        [InlineData(ShopConfig.ShopConfigPath, ShopLayer.OfferCount)]
        [InlineData(ShopConfig.DailyPackPath, 8)]
        public void The_three_tables_load_from_their_resource_paths(string path, int entries)
        {
            var config = ShopConfig.Load(path);
            Assert.Equal(entries, config.shopList.Count);
            foreach (var e in config.shopList)
            {
                Assert.NotEmpty(e.dict);
                // No type may occur twice within an entry; each must also lie in 1 to 11, the
                // range of boosters, unlimited lives, diamonds, lives and coins.
                Assert.Equal(e.dict.Count, e.dict.Select(s => s.type).Distinct().Count());
                Assert.All(e.dict, s => Assert.InRange((int)s.type, 1, 11));
            }
        }

        [Fact]
        public void Unreadable_text_gives_an_empty_table()
        {
            // Malformed JSON must not throw; the caller gets a table without entries.
            Assert.Empty(ShopConfig.Parse("{ not json", "test").shopList);
            // An index past the end gives null, so callers have to check the entry before use.
            Assert.Null(ShopConfig.Parse("{\"shopList\":[]}").Entry(5));
        }
    }
}
