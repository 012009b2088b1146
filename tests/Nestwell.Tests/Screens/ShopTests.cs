/*
 * Plays purchases through the real screens, from the click to the wallet, the saved file and the
 * analytics log. PropLayerTests spends diamonds on boosters, ShopLayerTests confirms or cancels
 * offers on the purchase card, and LoseToBoardTests follows a bought booster onto the board. The
 * tests set the wallet first, open the screen and wait for it to settle before clicking, because
 * the screens work on the shared save data.
 */
using System.Collections.Generic;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    public class PropLayerTests : ScreenFixture
    {
        /// <summary>
        /// Counts runs of the callback handed to InitTool. xUnit makes a new instance for each
        /// test, so it starts at zero.
        /// </summary>
        int bought;

        /// <summary>
        /// Opens the shop for one booster, an index into toolNums. InitTool follows the first
        /// frame, and the wait lets the panel settle before a test clicks on it.
        /// </summary>
        PropLayer Shop(int entry)
        {
            var v = Open(PropLayer.PrefabPath);
            var shop = v.GetComponent<PropLayer>();
            shop.InitTool(entry, () => bought++);
            h.Advance(0.7f);
            return shop;
        }

        [Fact]
        public void Three_hammers_for_exactly_125_diamonds_leave_none_are_saved_and_reported()
        {
            // Exactly the price of three, so the purchase must succeed at the limit and leave 0
            // diamonds; the one hammer held becomes 1 + 3 = 4.
            W.diamond = 125;
            W.gameLevel = 30;
            W.toolNums[3] = 1;
            var shop = Shop(3);
            Assert.Equal("125", TextOf(shop.view, "bg/three/buy/label"));
            h.Click("PropLayer/bg/three/buy");
            Assert.Equal((0, 4), (W.diamond, W.toolNums[3]));
            var saved = Saved().walletData;
            Assert.Equal((0, 4), (saved.diamond, saved.toolNums[3]));
            // The parameter's name tells the booster and the amount, and its value is the player's
            // level, 30.
            Assert.Equal(30, Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "boost_purchase")).Param("hammer3"));
            Assert.Equal(1, bought);
            Assert.Equal(1, Count(EventType.ON_DIAMOND_CHANGED));
            Assert.Contains("ui_booster", h.SoundNames());
            Assert.True(shop.view.destroyed);
        }

        /// <summary>
        /// Entry 3, the hammer, is left to the tests around this one. The wallet holds just the
        /// single price, so buying one leaves 0, while the price of three is only read from its
        /// label.
        /// </summary>
        [Theory]
        [InlineData(0, 80, 180, "2bomb_1")]
        [InlineData(1, 60, 150, "2cross_1")]
        [InlineData(2, 70, 170, "rain1")]
        [InlineData(4, 90, 230, "cross1")]
        [InlineData(5, 100, 250, "bomb1")]
        [InlineData(6, 35, 90, "pin1")]
        public void One_of_each_booster_costs_its_price(int entry, int one, int three, string param)
        {
            W.diamond = one;
            int before = W.toolNums[entry];
            var shop = Shop(entry);
            Assert.Equal(three.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(shop.view, "bg/three/buy/label"));
            h.Click("PropLayer/bg/one/buy");
            Assert.Equal((0, before + 1), (W.diamond, W.toolNums[entry]));
            Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "boost_purchase"), e => e.Param(param) != null);
        }

        [Fact]
        public void Short_of_diamonds_the_diamond_shop_opens_and_nothing_is_taken()
        {
            // One diamond short of the 125 that three hammers cost, the closest case that must be
            // refused.
            W.diamond = 124;
            int before = W.toolNums[3];
            var shop = Shop(3);
            h.Click("PropLayer/bg/three/buy");
            Assert.Equal((124, before), (W.diamond, W.toolNums[3]));
            Assert.Equal(0, bought);
            Assert.True(shop.view.destroyed);
            Assert.NotNull(Root.Find("ShopLayer"));
        }

        [Fact]
        public void The_video_gives_ten_diamonds_and_the_shop_stays()
        {
            W.diamond = 5;
            W.gameLevel = 30;
            var shop = Shop(3);
            // Calls the completion callback directly, as a watched video would end, so no video
            // has to play.
            shop.onCompleteCallBack();
            h.Advance(0.05f);
            Assert.Equal(15, W.diamond);
            Assert.False(shop.view.Find("ad100").activeSelf);
            Assert.Equal(30, Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "video_prop_success")).Param("level"));
            // The wallet already holds 5 + 10 = 15 by now; the label is given another 1.1 seconds
            // to show it.
            h.Advance(1.1f);
            Assert.Equal("15", shop.text_Diamond.text);
            Assert.Equal(15, Saved().walletData.diamond);
            Assert.False(shop.view.destroyed);
        }

        [Fact]
        public void Opened_without_a_booster_it_sells_the_hammer_at_its_real_prices()
        {
            W.diamond = 50;
            int before = W.toolNums[PropLayer.DefaultEntry];
            // InitTool is not called here, so the shop must fall back on DefaultEntry for its
            // labels as well as for what it sells.
            var shop = Open(PropLayer.PrefabPath).GetComponent<PropLayer>();
            h.Advance(0.7f);
            Assert.Equal("50", TextOf(shop.view, "bg/one/buy/label"));
            Assert.Equal("125", TextOf(shop.view, "bg/three/buy/label"));
            h.Click("PropLayer/bg/one/buy");
            Assert.Equal((0, before + 1), (W.diamond, W.toolNums[PropLayer.DefaultEntry]));
            Assert.True(shop.view.destroyed);
        }

        [Fact]
        public void Escape_closes_the_booster_shop()
        {
            var shop = Shop(3);
            h.PressKey(Keys.Escape);
            Assert.True(shop.view.destroyed);
            Assert.Equal(0, bought);
        }
    }

    public class ShopLayerTests : ScreenFixture
    {
        ShopLayer Shop()
        {
            var v = Open(ShopLayer.PrefabPath);
            h.Advance(0.7f);
            return v.GetComponent<ShopLayer>();
        }

        /// <summary>
        /// Looked up again at each use and null while no card is open, so the same property serves
        /// to check that the card came and that it went.
        /// </summary>
        View Card => h.Find("/" + PurchaseCard.CardName);

        [Fact]
        public void The_short_list_has_no_pass_entry_and_more_shows_all_eleven_offers()
        {
            var shop = Shop();
            Assert.Null(shop.m_panel2.Find("gift2"));
            // m_panel2 is the short list shown first and m_panel1 the full one; pressing more
            // swaps which of them is active.
            Assert.Equal(3, shop.m_panel2.childCount);
            Assert.NotNull(shop.m_panel2.Find("gift3/particlesshop"));
            h.Click("ShopLayer/bg/more");
            Assert.True(shop.m_panel1.activeSelf);
            Assert.False(shop.m_panel2.activeSelf);
            Assert.Equal(ShopLayer.OfferCount, shop.m_panel1.childCount);
            // Compares in order, so the offers must stand as 1 to 11 in the panel, not merely all
            // be there.
            Assert.Equal(Enumerable.Range(1, 11), shop.m_panel1.children.Select(c => c.GetComponent<ShopOffer>().offer));
        }

        [Theory]
        [InlineData(1, false)]
        [InlineData(2, true)]
        [InlineData(6, false)]
        [InlineData(7, true)]
        [InlineData(11, true)]
        public void An_offer_confirmed_on_the_purchase_card_is_granted_and_most_switch_ads_off(int offer, bool removesAds)
        {
            var shop = Shop();
            h.Click("ShopLayer/bg/more");
            h.Advance(1f);
            // Found by its offer number rather than its place among the children, so the test does
            // not depend on their order.
            var item = shop.m_panel1.children.First(c => c.GetComponent<ShopOffer>().offer == offer);
            h.ClickAt(Nestwell.Engine.Testing.Harness.CenterOf(item.Find("buy")));
            Assert.NotNull(Card);
            Assert.Equal(ShopLayer.OfferName(offer), Card.Find("bg/what").GetComponent<Text>().text);
            // The shop must stay open under the card until the purchase is confirmed.
            Assert.False(shop.view.destroyed);
            h.Advance(0.5f);
            h.Click("/" + PurchaseCard.CardName + "/bg/confirm");
            Assert.Null(Card);
            Assert.True(shop.view.destroyed);
            Assert.Equal(removesAds, W.removeAds);
            Assert.Equal(removesAds, Saved().walletData.removeAds);
            // Offers count from 1 and config entries from 0, so offer 7 is read from Entry(6).
            var entry = ShopConfig.Load(ShopConfig.ShopConfigPath).Entry(offer - 1).dict;
            var layer = Root.Find("RewardLayer").GetComponent<RewardLayer>();
            // The reward screen must list the same types and amounts as the config, in the same
            // order.
            Assert.Equal(entry.Select(r => ((int)r.type, r.num)), layer.rewardDict.Select(p => (p.Key, p.Value)));
            Assert.Equal(new[] { "shop_offer_" + offer }, PurchaseService.Instance.granted);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Only_offers_that_switch_ads_off_say_so_and_only_while_ads_are_on(bool adsOff)
        {
            W.removeAds = adsOff;
            var shop = Shop();
            foreach (var card in shop.m_panel1.children.Concat(shop.m_panel2.children))
            {
                int offer = card.GetComponent<ShopOffer>().offer;
                // The badge must be there exactly when both conditions hold, so with ads already
                // off no card on either list may carry it.
                Assert.True((card.Find("noads") != null) == (ShopLayer.RemovesAds(offer) && !adsOff), "offer " + offer);
            }
        }

        [Fact]
        public void A_cancelled_or_escaped_purchase_grants_nothing_and_the_shop_stays()
        {
            int diamonds = W.diamond;
            var shop = Shop();
            h.Click("ShopLayer/bg/short/gift1/buy");
            h.Advance(0.5f);
            h.Click("/" + PurchaseCard.CardName + "/bg/cancel");
            Assert.Null(Card);
            // Opening the card a second time also shows that the shop still answers after a
            // cancel.
            h.Click("ShopLayer/bg/short/gift1/buy");
            h.Advance(0.5f);
            // Escape answers the card first, not the shop under it.
            h.PressKey(Keys.Escape);
            Assert.Null(Card);
            Assert.False(shop.view.destroyed);
            Assert.Equal(diamonds, W.diamond);
            Assert.False(W.removeAds);
            Assert.Empty(PurchaseService.Instance.granted);
            Assert.Null(Root.Find("RewardLayer"));
            // With the card gone, the next Escape reaches the shop and closes it.
            h.PressKey(Keys.Escape);
            Assert.True(shop.view.destroyed);
        }

        [Fact]
        public void The_card_says_no_money_changes_hands()
        {
            Shop();
            h.Click("ShopLayer/bg/short/gift1/buy");
            Assert.Contains("no money", Card.Find("bg/note").GetComponent<Text>().text);
        }
    }

    public class LoseToBoardTests : ScreenFixture
    {
        [Fact]
        public void Boosters_bought_on_the_lose_screen_arrive_on_the_retried_board()
        {
            W.gameLevel = 18;
            Global.curLevel = 18;
            W.toolNums[0] = 0;
            // The price of one booster of entry 0. With none held, pressing its slot on the lose
            // screen leads to the booster shop.
            W.diamond = 80;
            W.energy = 5;
            Open(LoseLayer.PrefabPath);
            h.Advance(0.6f);
            h.Click("LoseLayer/bg/tools/tool0");
            h.Advance(0.7f);
            h.Click("PropLayer/bg/one/buy");
            // Buying also marks the booster to be brought along, without a second press on its
            // slot.
            Assert.True(Global.bringBoosts[0]);
            Assert.Equal((0, 1), (W.diamond, W.toolNums[0]));
            h.Click("LoseLayer/bg/play");
            // Waits up to 15 seconds for the new board to accept touches, by which time the
            // brought boosters have been placed.
            Assert.True(h.FastForwardUntil(() => GameControl.gameControl?.ControlTouch == true, 15));
            var gc = GameControl.gameControl;
            int areas = 0;
            for (int r = 0; r < gc.Row_InMap; r++)
                for (int c = 0; c < gc.Col_InMap; c++)
                    if (gc.Box_Arr[r][c]?.m_specialType == SpecialType.Area_Clear) areas++;
            Assert.True(areas >= 2, areas + " area clears");
            // The booster is used up on arrival and its mark cleared, so a later level does not
            // bring it again.
            Assert.Equal(0, W.toolNums[0]);
            Assert.False(Global.bringBoosts[0]);
        }
    }
}
