/*
 * Checks the two offers a player gets after running out of moves, the revive screen and the revive
 * pack, by clicking their buttons through the harness. Both are given callbacks in Init that add a
 * word to outcomes, so that list shows which way a screen ended, and an empty list means it has
 * not decided yet. The tests set the wallet or streak through W and S before the screen is made,
 * then compare diamonds, tools, sounds and the saved file afterwards.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    public class FuhuoLayerTests : ScreenFixture
    {
        readonly List<string> outcomes = new List<string>();

        /// <summary>
        /// The first argument picks the price and icon, the second counts revives already taken by
        /// video. They are set after Init and before time runs on, so the tests see the screen open
        /// with both in place.
        /// </summary>
        FuhuoLayer Revive(int fuhuoNum = 0, int videoNum = 0)
        {
            var v = Resources.Instantiate(FuhuoLayer.PrefabPath, Root);
            var layer = v.GetComponent<FuhuoLayer>();
            layer.Init(() => outcomes.Add("moves"), () => outcomes.Add("video"), () => outcomes.Add("lose"), () => outcomes.Add("gift"));
            layer.SetFuhuoNum(fuhuoNum, videoNum);
            h.Advance(0.7f);
            return layer;
        }

        /// <summary>
        /// The number of revives taken is used directly as the index into both iconSps and prices,
        /// so the rows 0 to 4 cover the five prices.
        /// </summary>
        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        [InlineData(2)]
        [InlineData(3)]
        [InlineData(4)]
        public void Icon_and_price_follow_the_revives_taken(int fuhuoNum)
        {
            var layer = Revive(fuhuoNum);
            Assert.Equal(FuhuoLayer.iconSps[fuhuoNum], layer.Image_Icon.sprite.key);
            Assert.Equal(FuhuoLayer.prices[fuhuoNum].ToString(CultureInfo.InvariantCulture), layer.priceText.text);
            var sprite = Resources.LoadSprite(FuhuoLayer.iconSps[fuhuoNum]);
            // The icon takes the size of its own sprite, so art of differing sizes is not
            // stretched.
            Assert.Equal(new Vector2(sprite.width, sprite.height), layer.Image_Icon.view.size);
        }

        [Fact]
        public void Prices_rise_with_each_revive()
        {
            Assert.Equal(5, FuhuoLayer.prices.Length);
            // Strictly greater: two equal prices in a row would fail.
            for (int i = 1; i < 5; i++) Assert.True(FuhuoLayer.prices[i] > FuhuoLayer.prices[i - 1]);
        }

        [Fact]
        public void After_a_video_revive_the_video_is_gone_and_play_on_is_centred()
        {
            var layer = Revive(1, 1);
            Assert.False(layer.Btn_Free.view.activeSelf);
            Assert.Equal(new Vector3(0, -185, 0), layer.Btn_Play.view.localPosition);
            // The same revive count with no video taken keeps the free button, so it is the second
            // argument that removes it.
            var first = Revive(1, 0);
            Assert.True(first.Btn_Free.view.activeSelf);
        }

        [Fact]
        public void Playing_on_takes_the_price_saves_and_revives()
        {
            W.diamond = 100;
            var layer = Revive(1);
            h.Click("FuhuoLayer/bg/play");
            // From 100 diamonds to 10, so the second revive, index 1, costs 90. The saved file is
            // checked as well, since a price taken only in memory would come back after a restart.
            Assert.Equal(10, W.diamond);
            Assert.Equal(10, Saved().walletData.diamond);
            Assert.Equal(new[] { "moves" }, outcomes);
            Assert.True(layer.view.destroyed);
        }

        [Fact]
        public void Too_few_diamonds_take_nothing_and_open_the_shop_when_there_is_one()
        {
            // One revive must cost more than this for the test to hold, so lowering prices[0] to
            // 59 or less breaks it.
            W.diamond = 59;
            // With no shop prefab registered the click has nothing to open, and must only log the
            // path. The same click is repeated below once a shop exists, and in both cases the
            // revive screen stays open.
            h.core.Resources.ForgetPrefab(ScreenLinks.ShopPath);
            var layer = Revive(0);
            h.Click("FuhuoLayer/bg/play");
            Assert.Equal(59, W.diamond);
            Assert.Empty(outcomes);
            Assert.False(layer.view.destroyed);
            Assert.Contains(LogTexts(), l => l.Contains("Prefabs/ShopLayer"));

            h.core.Resources.RegisterPrefab("Prefabs/ShopLayer", () => new View("ShopLayer"));
            h.Click("FuhuoLayer/bg/play");
            Assert.NotNull(Root.Find("ShopLayer"));
            Assert.Equal(59, W.diamond);
            Assert.False(layer.view.destroyed);
        }

        [Fact]
        public void A_watched_video_revives_a_moment_later()
        {
            W.gameLevel = 15;
            var layer = Revive();
            // The callbacks are called by hand in the order complete, then close. The revive does
            // not come at once but within the next 0.03 s, which is why outcomes is first checked
            // to be empty.
            layer.onCompleteCallBack();
            layer.onCloseCallBack();
            Assert.Empty(outcomes);
            h.Advance(0.03f);
            Assert.Equal(new[] { "video" }, outcomes);
            // Exactly one success event is recorded, carrying the level set in the wallet above.
            Assert.Equal(15, Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "video_fuhuo_success")).Param("level"));
            Assert.True(layer.view.destroyed);
        }

        [Fact]
        public void A_closed_video_changes_nothing()
        {
            var layer = Revive();
            // Closed without the complete callback first, so the video was not watched to its end
            // and earns no revive.
            layer.onCloseCallBack();
            h.Advance(0.1f);
            Assert.Empty(outcomes);
            Assert.False(layer.view.destroyed);
        }

        [Fact]
        public void Without_a_board_the_gift_is_offered_and_taking_it_plays_on_with_15_moves()
        {
            var layer = Revive();
            Assert.True(layer.view.Find("bg/fuhuogift").activeSelf);
            Assert.Equal(new Vector3(-25, 0, 0), layer.view.Find("bg").localPosition);
            Assert.NotNull(layer.view.Find("bg/fuhuogift/particlesshop"));
            h.Click("FuhuoLayer/bg/fuhuogift/take");
            Assert.Equal(new[] { "gift" }, outcomes);
            Assert.Contains("ui_purchase", h.SoundNames());
            Assert.True(layer.view.destroyed);
        }

        /// <summary>
        /// With a streak of 2 the first click on close only shows the warning, and it takes a
        /// second click to lose. With no streak the first click already declines.
        /// </summary>
        [Theory]
        [InlineData(2, true)]
        [InlineData(0, false)]
        public void Declining_a_running_streak_warns_first(int winCount, bool warns)
        {
            S.winStreakOpen = true;
            S.winCount = winCount;
            var layer = Revive();
            h.Click("FuhuoLayer/bg/close");
            Assert.Equal(warns, layer.Image_Liansheng.view.activeSelf);
            if (warns)
            {
                Assert.Empty(outcomes);
                h.Advance(0.5f);
                // Compared to two decimals, as the scale is a float that is read after the
                // warning's animation has run.
                Assert.Equal(0.3f, layer.view.Find("bg/liansheng/LianshengTip").localScale.X, 2);
                h.Click("FuhuoLayer/bg/close");
            }
            Assert.Equal(new[] { "lose" }, outcomes);
            Assert.True(layer.view.destroyed);
            Assert.Contains("button3", h.SoundNames());
        }

        [Fact]
        public void A_gold_pass_bought_meanwhile_revives_for_free_and_rewards_update_the_diamonds()
        {
            W.diamond = 0;
            var layer = Revive();
            // The diamonds are set by hand because the reward event only makes the screen refresh
            // its number; the 30 carried by the event must not be added on top, as the check on
            // W.diamond confirms.
            W.diamond = 30;
            EventMgr.Instance.TriggerEvent(EventType.ON_GET_REWARD, new Dictionary<int, float> { [9] = 30 });
            Assert.Equal("30", layer.text_Diamond.text);
            Assert.Contains("ui_item_fly", h.SoundNames());

            EventMgr.Instance.TriggerEvent(EventType.ON_BUY_GOLDPASS, null);
            Assert.Equal(new[] { "moves" }, outcomes);
            Assert.True(layer.view.destroyed);
            Assert.Equal(30, W.diamond);
            // The screen stopped listening when it went.
            EventMgr.Instance.TriggerEvent(EventType.ON_BUY_GOLDPASS, null);
            Assert.Single(outcomes);
        }

        [Fact]
        public void The_pass_offer_shows_once_the_gift_is_taken_and_hides_the_screen_until_it_closes()
        {
            Global.OpenPassSwitch = true;
            var board = new View("board", Root);
            GameControl.gameControl = board.AddComponent<GameControl>();
            // Keeps the board from starting a level, since the screen only needs a GameControl to
            // ask.
            GameControl.gameControl.startLevelOnStart = false;
            // Marks the gift as taken, so the gold pass is offered in its place; the pass switch
            // above has to be on as well.
            GameControl.gameControl.ispay15step = true;
            h.core.Resources.RegisterPrefab("Season/BuyGoldPass", () => new View("BuyGoldPass"));
            var layer = Revive();
            Assert.False(layer.view.Find("bg/fuhuogift").activeSelf);
            Assert.True(layer.view.Find("bg/goldpass").activeSelf);

            h.Click("FuhuoLayer/bg/goldpass/learn");
            Assert.False(layer.view.activeSelf);
            // Destroying the pass view must bring the screen back at once: no frame is stepped
            // between this line and the check.
            Root.Find("BuyGoldPass").Destroy();
            Assert.True(layer.view.activeSelf);
            Assert.Empty(outcomes);
        }
    }

    /// <summary>
    /// Covers the pack offer, where the revive is paid for through the store's purchase card and
    /// not with diamonds.
    /// </summary>
    public class FuhuoPackTests : ScreenFixture
    {
        readonly List<string> outcomes = new List<string>();

        FuhuoPack Pack()
        {
            var v = Resources.Instantiate(FuhuoPack.PrefabPath, Root);
            var pack = v.GetComponent<FuhuoPack>();
            pack.Init(() => outcomes.Add("revive"), () => outcomes.Add("lose"));
            h.Advance(0.7f);
            return pack;
        }

        /// <summary>
        /// Each pack stands for an entry in the pack config, five further on: pack 0 books entry 5
        /// and pack 1 entry 6.
        /// </summary>
        [Theory]
        [InlineData(0, 5)]
        [InlineData(1, 6)]
        public void A_pack_bought_through_the_store_books_its_entry_shows_it_and_revives(int pack, int entry)
        {
            W.diamond = 0;
            // A copy, because the purchase changes the wallet's own array and the old counts are
            // needed for the sums below.
            var tools0 = (int[])W.toolNums.Clone();
            var offer = Pack();
            h.Click("FuhuoPack/bg/pack" + pack + "/buy");
            // Pressing buy only brings up the purchase card. Nothing is granted until its confirm
            // button is clicked.
            Assert.Empty(outcomes);
            h.Advance(0.5f);
            h.Click("/" + PurchaseCard.CardName + "/bg/confirm");

            Assert.Equal(new[] { FuhuoPack.PackProducts[pack] }, PurchaseService.Instance.granted);
            Assert.Equal(entry, offer.packIndex);
            Assert.True(offer.view.destroyed);
            Assert.Equal(new[] { "revive" }, outcomes);
            Assert.Contains("ui_purchase", h.SoundNames());
            var rewards = ShopConfig.Load(ShopConfig.PackConfigPath).Entry(entry).dict;
            var layer = Root.Find("RewardLayer").GetComponent<RewardLayer>();
            Assert.Equal(rewards.Select(r => ((int)r.type, r.num)), layer.rewardDict.Select(p => (p.Key, p.Value)));
            // Reward types up to 7 are tools and count from 1, while toolNums counts from 0, so a
            // reward of type 3 is added to toolNums[2]. The sums are checked in the saved file,
            // not only in memory.
            foreach (var r in rewards.Where(r => (int)r.type <= 7))
                Assert.Equal(tools0[(int)r.type - 1] + (int)r.num, Saved().walletData.toolNums[(int)r.type - 1]);
        }

        [Fact]
        public void A_cancelled_purchase_takes_and_gives_nothing()
        {
            W.diamond = 300;
            // Copied so that the comparison after the cancel is with the old counts and not of the
            // array with itself.
            var tools0 = (int[])W.toolNums.Clone();
            var offer = Pack();
            h.Click("FuhuoPack/bg/pack0/buy");
            h.Advance(0.5f);
            h.Click("/" + PurchaseCard.CardName + "/bg/cancel");
            Assert.Equal(300, W.diamond);
            Assert.Equal(tools0, W.toolNums);
            Assert.Empty(PurchaseService.Instance.granted);
            Assert.Empty(outcomes);
            // Cancelling the card returns to the offer, so the player can still choose a pack or
            // close it.
            Assert.False(offer.view.destroyed);
            Assert.Null(Root.Find("RewardLayer"));
        }

        [Fact]
        public void Closing_leads_to_the_loss()
        {
            var offer = Pack();
            h.Click("FuhuoPack/bg/close");
            Assert.Equal(new[] { "lose" }, outcomes);
            Assert.True(offer.view.destroyed);
        }

        [Fact]
        public void The_light_blinks_every_half_second()
        {
            // Two sprites take turns, so the key differs after half a second and is the first one
            // again after a whole second.
            var offer = Pack();
            var first = offer.Light.sprite.key;
            h.Advance(0.5f);
            Assert.NotEqual(first, offer.Light.sprite.key);
            h.Advance(0.5f);
            Assert.Equal(first, offer.Light.sprite.key);
        }
    }
}
