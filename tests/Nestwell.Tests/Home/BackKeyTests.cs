/*
 * Presses Escape in a running home and checks what it closes: the buy bubble, restyle mode, a
 * video offer over a style picker, or a restyle picker. The wallet is filled before OpenHome, and
 * the state to escape from is then reached through the inherited purchase helpers. Where two
 * layers are open, the order of the presses is part of the test.
 */
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    /// <summary>Every home pop-up answers Escape; the purchase picker still ends with a style chosen.</summary>
    public class BackKeyTests : HomeFixture
    {
        [Fact]
        public void Escape_closes_the_bubble_and_leaves_restyle_mode()
        {
            W.gold = 10000;
            OpenHome();
            var button = Mgr.openBuys[0];
            button.btn_OpenBuy.Click();
            h.Advance(0.5f);
            h.PressKey(Keys.Escape);
            h.Advance(0.2f);
            Assert.False(button.buyPanel.view.activeSelf);

            BuyAndConfirm("h0r0_qiang");
            Home.OnSetHome();
            h.Advance(0.6f);
            h.PressKey(Keys.Escape);
            h.Advance(0.6f);
            Assert.False(Home.restyleMode);
            Assert.False(Home.btn_Exit.view.activeSelf);
        }

        [Fact]
        public void Escape_on_a_purchase_picker_takes_the_first_free_style_and_closes_the_video_offer()
        {
            W.gold = 10000;
            OpenHome();
            BuyAndConfirm("h0r0_qiang");
            TapBuy("h0r0_lamp");
            h.Advance(0.7f);
            var picker = Picker;
            picker.OnConfirm();
            h.Step();
            var offer = Home.view.GetComponentInChildren<VideoFixture>();
            // The picker and the offer are both open here. One press takes down the offer alone,
            // so the picker needs a second press.
            h.PressKey(Keys.Escape);
            Assert.True(offer.view.destroyed);
            Assert.False(picker.view.destroyed);
            h.PressKey(Keys.Escape);
            Assert.True(picker.view.destroyed);
            // Style 0 waits behind the video: the lamp took style 1.
            Assert.Equal(1, HomeProgress.RoomRecord(P, 0, 0).steps["h0r0_lamp"].selectIndex);
            // Escape has already chosen a style, so the purchase must still run through to
            // SET_PROGRESS, which FinishPurchase asserts.
            FinishPurchase();
        }

        [Fact]
        public void Escape_on_a_restyle_picker_puts_the_saved_style_back()
        {
            W.gold = 10000;
            OpenHome();
            BuyAndConfirm("h0r0_qiang", style: 1);
            h.Advance(1f);
            var wall = Mgr.steps.First(s => s.selfStep.stepName == "h0r0_qiang");
            wall.Tap();
            // Style 2 is a preview that is not confirmed, so Escape must bring back style 1 from
            // the purchase.
            EventMgr.Instance.TriggerEvent(EventType.ON_SELECT_TOGGLE_CLICK, 2);
            h.Advance(0.5f);
            h.PressKey(Keys.Escape);
            Assert.Null(Picker);
            Assert.Equal(1, wall.shownIndex);
        }
    }
}
