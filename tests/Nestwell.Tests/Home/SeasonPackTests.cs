/*
 * Tests the seasonal offers: the days on which the autumn pack is shown, what a purchase grants,
 * and how the home presents the pack. SeasonPackTests boots a bare harness with an empty scene and
 * places the pack prefab there itself. Buying goes through a PurchaseCard, and the wallet changes
 * when that card is answered with true. SeasonButtonTests uses the full home and sets the clock
 * and the player's level before opening it, since both decide whether the offer appears.
 */
using System;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    public class SeasonPackTests : IDisposable
    {
        readonly Harness h;
        readonly View root;

        public SeasonPackTests()
        {
            h = GameHarness.Boot();
            root = h.LoadEmptyScene();
        }

        public void Dispose() => h.Dispose();

        static WalletData W => SaveManager.Instance.GetWalletData();

        /// <summary>
        /// The days left are 26 minus the day, so the 12th gives 14 and the 26th gives 0, which
        /// still counts as on offer. Level 16 is enough and level 15 is not.
        /// </summary>
        [Theory]
        [InlineData(11, 26, 16, "0 Days")]
        [InlineData(11, 12, 16, "14 Days")]
        [InlineData(11, 27, 16, null)]
        [InlineData(11, 11, 16, null)]
        [InlineData(10, 20, 16, null)]
        [InlineData(11, 20, 15, null)]
        public void The_autumn_offer_runs_from_the_twelfth_to_the_twenty_sixth_of_November(int month, int day, int level, string shown)
        {
            int left = SeasonPack.AutumnDaysLeft(new DateTime(2026, month, day, 10, 0, 0), level);
            // A negative result means there is no offer, so zero must not be treated as none.
            Assert.Equal(shown, left < 0 ? null : MiniGarden.DaysText(left));
        }

        /// <summary>
        /// Searches anew on each use and gives null when no card is open. The card hangs below the
        /// persistent root, not below the scene that holds the pack.
        /// </summary>
        View Card => EngineCore.Require().Scenes.persistent.root.Find(PurchaseCard.CardName);

        [Theory]
        [InlineData(true, 0)]
        [InlineData(false, 0)]
        [InlineData(false, 1)]
        public void An_offer_is_granted_once_and_only_after_the_purchase_card_confirms(bool autumn, int offer)
        {
            // The amounts are compared with these starting values, so the test does not depend on
            // what a new wallet holds.
            int diamonds = W.diamond, milk = W.minigardenMilk;
            var v = Resources.Instantiate(autumn ? SeasonPack.ThanksGivingPath : SeasonPack.MiniPackPath, root);
            h.Advance(0.5f);
            var pack = v.GetComponent<SeasonPack>();
            pack.OnBuy(offer);
            Assert.NotNull(Card);
            // Opening the card must not grant anything yet.
            Assert.Equal(diamonds, W.diamond);
            Card.GetComponent<PurchaseCard>().Answer(true);
            h.Advance(0.2f);
            var grant = autumn ? SeasonPack.AutumnGrant : SeasonPack.MiniGrants[offer];
            Assert.Equal(diamonds + (int)grant[(int)RewardType.Diamond], W.diamond);
            // Not each grant has a milk entry; without one the milk must stay as it was.
            Assert.Equal(milk + (grant.TryGetValue(RewardLayer.MilkType, out var m) ? (int)m : 0), W.minigardenMilk);
            // Ads go with the autumn pack and with mini offer 1, but not with mini offer 0.
            Assert.Equal(autumn || offer == 1, W.removeAds);
            Assert.True(v.destroyed);
            Assert.NotNull(root.Find("RewardLayer"));
            // The pack is already destroyed here, so a late second tap must not bring up another
            // card and grant twice.
            pack.OnBuy(offer);
            Assert.Null(Card);
        }

        [Fact]
        public void A_cancelled_purchase_grants_nothing_and_the_offer_stays()
        {
            int diamonds = W.diamond;
            var v = Resources.Instantiate(SeasonPack.MiniPackPath, root);
            h.Advance(0.5f);
            v.GetComponent<SeasonPack>().OnBuy(1);
            Card.GetComponent<PurchaseCard>().Answer(false);
            h.Advance(0.2f);
            Assert.Equal(diamonds, W.diamond);
            Assert.False(W.removeAds);
            // Unlike a confirmed purchase, a refusal leaves the pack open to be tried again.
            Assert.False(v.destroyed);
        }
    }
}

namespace Nestwell.Tests.Home
{
    /// <summary>The left bar's seasonal buttons on the home.</summary>
    public class SeasonButtonTests : HomeFixture
    {
        [Theory]
        [InlineData(26, "0 Days", true)]
        [InlineData(27, null, false)]
        public void The_autumn_button_counts_down_and_the_offer_opens_itself_once_a_day(int day, string shown, bool opens)
        {
            h.wall.Now = new System.DateTime(2026, 11, day, 10, 0, 0);
            // Level 16 is the lowest shown to get the offer, so the day alone decides between the
            // two rows.
            W.gameLevel = 16;
            OpenHome();
            var button = Home.view.Find("leftBar/thanksBtn");
            Assert.Equal(shown != null, button.activeSelf);
            if (shown != null) Assert.Equal(shown, button.Find("Text").GetComponent<Nestwell.Engine.Widgets.Text>().text);
            Assert.Equal(opens, Home.view.parent.Find("ThanksGivingPack") != null);
            if (!opens) return;
            Home.view.parent.Find("ThanksGivingPack").GetComponent<SeasonPack>().OnClose();
            // Loading the scene again stands for coming back to the home on the same day.
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            h.Advance(1f);
            // The same day it waits behind its button.
            Assert.Null(Home.view.parent.Find("ThanksGivingPack"));
        }
    }
}
