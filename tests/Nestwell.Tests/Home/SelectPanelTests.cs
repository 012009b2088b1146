/*
 * Exercises the style picker, both when it opens after a purchase and when a bought decoration is
 * tapped to restyle it. Choosing a cell raises ON_SELECT_TOGGLE_CLICK and previews that style, and
 * OnConfirm keeps it. The lamp's style 0 is locked: confirming it opens a VideoFixture, which
 * unlocks it through a finished video or for 20 diamonds. Most checks look at the step record, in
 * memory or in the saved file, as well as at the screen.
 */
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    public class SelectPanelTests : HomeFixture
    {
        /// <summary>The wall and floor bought; the lamp (its first style behind a video) bought and its picker open.</summary>
        SelectPanel BuyLamp(int diamonds)
        {
            // The wallet is filled before the home opens. Gold is plentiful so that only the
            // diamonds matter to the test.
            W.gold = 10000; W.diamond = diamonds;
            OpenHome();
            BuyAndConfirm("h0r0_qiang");
            // Tapped without confirming, unlike the wall, so that the picker is left open. It
            // appears once the coin has flown, which 0.7 s covers.
            TapBuy("h0r0_lamp");
            h.Advance(0.7f);
            return Picker;
        }

        /// <summary>
        /// The icon on the OK button tells what confirming will do: the video icon for a locked
        /// style, the check mark for a free one.
        /// </summary>
        static string OkIcon(SelectPanel p) => p.btn_OK.view.Find("icon").GetComponent<Image>().sprite.key;

        /// <summary>
        /// Takes the save as an argument, so the same check works on the data in memory and on the
        /// file read back.
        /// </summary>
        StepData LampRecord(SaveData data) => SavedRoom(data, 0, 0).steps["h0r0_lamp"];

        [Fact]
        public void After_a_purchase_the_picker_starts_on_style_0_and_a_locked_video_style_asks_for_the_video()
        {
            var picker = BuyLamp(0);
            Assert.True(picker.isFromBuyPanel);
            Assert.Equal(0, picker.shownIndex);
            Assert.Equal("ui/icon_video", OkIcon(picker));
            Assert.True(picker.selects[0].obj_watch.activeSelf);
            Assert.False(picker.selects[1].obj_watch.activeSelf);
            // Opened from a purchase: the backdrop never closes it.
            h.Advance(1f);
            // The full second above is longer than the 0.4 s in which taps on the backdrop are
            // ignored, so what keeps the picker open here is that it came from a purchase.
            picker.OnPointerClick(null);
            Assert.False(picker.view.destroyed);
            picker.OnConfirm();
            h.Step();
            var offer = Home.view.GetComponentInChildren<VideoFixture>();
            Assert.NotNull(offer);
            Assert.False(picker.view.destroyed);
            // Asking for the video must not unlock the style.
            Assert.False(LampRecord(Save).watchVideo);
            // Short of diamonds the diamond button leads to the shop, so it is there only with the shop.
            Assert.Equal(Resources.HasPrefab(HomeLayers.ShopPath), offer.view.Find("bg/pay").activeSelf);
            // Another cell that is free confirms at once.
            offer.view.Destroy();
            EventMgr.Instance.TriggerEvent(EventType.ON_SELECT_TOGGLE_CLICK, 2);
            Assert.Equal("ui/icon_check", OkIcon(picker));
            picker.OnConfirm();
            Assert.True(picker.view.destroyed);
            Assert.Equal(2, LampRecord(Save).selectIndex);
        }

        [Fact]
        public void Twenty_diamonds_unlock_the_style_for_good_and_the_file_says_so()
        {
            var picker = BuyLamp(30);
            picker.OnConfirm();
            h.Step();
            var offer = Home.view.GetComponentInChildren<VideoFixture>();
            // Counted beforehand, so the later check sees just the one event raised by the
            // payment.
            int diamondEvents = Count(EventType.ON_DIAMOND_CHANGED);
            offer.OnPay();
            Assert.Equal(10, W.diamond);
            Assert.True(picker.view.destroyed);
            // Read with no time passed since OnPay: the payment, the unlocked style and the chosen
            // index must be on disk at once. 30 - 20 leaves 10.
            var saved = Saved();
            Assert.Equal(10, saved.walletData.diamond);
            Assert.True(LampRecord(saved).watchVideo);
            Assert.True(LampRecord(saved).isUnlock);
            Assert.Equal(0, LampRecord(saved).selectIndex);
            Assert.Equal(diamondEvents + 1, Count(EventType.ON_DIAMOND_CHANGED));
            // Plays out the rest of the purchase so that the lamp can be tapped afterwards.
            FinishPurchase();

            // Unlocked for good: no badge, and confirming never asks again.
            h.Advance(1f);
            var lamp = Mgr.steps.First(s => s.selfStep.stepName == "h0r0_lamp");
            lamp.Tap();
            var again = Picker;
            Assert.False(again.selects[0].obj_watch.activeSelf);
            Assert.Equal("ui/icon_check", OkIcon(again));
            again.OnConfirm();
            Assert.Null(Home.view.GetComponentInChildren<VideoFixture>());
        }

        [Fact]
        public void Diamonds_short_take_nothing_and_leave_the_style_locked()
        {
            // 5 diamonds are less than the price of 20, so paying closes the offer, takes nothing
            // and leaves the picker open.
            var picker = BuyLamp(5);
            picker.OnConfirm();
            h.Step();
            var offer = Home.view.GetComponentInChildren<VideoFixture>();
            offer.OnPay();
            Assert.Equal(5, W.diamond);
            Assert.True(offer.view.destroyed);
            // The shop may hang beside the home view or inside it, so both places are searched. It
            // is expected just when its prefab exists.
            Assert.Equal(Resources.HasPrefab(HomeLayers.ShopPath), Home.view.parent.FindDeep("ShopLayer") != null || Home.view.FindDeep("ShopLayer") != null);
            Assert.False(picker.view.destroyed);
            Assert.False(LampRecord(Save).watchVideo);
        }

        [Fact]
        public void A_finished_video_unlocks_the_style_and_saves_it()
        {
            var picker = BuyLamp(0);
            picker.OnConfirm();
            h.Step();
            var offer = Home.view.GetComponentInChildren<VideoFixture>();
            // The callbacks are called directly in place of a real video. Closing alone must not
            // unlock the style; completing does.
            offer.onCloseCallBack();
            Assert.False(LampRecord(Save).watchVideo);
            offer.onCompleteCallBack();
            h.Advance(0.05f);
            Assert.True(picker.view.destroyed);
            Assert.True(offer.view.destroyed);
            var saved = Saved();
            Assert.True(LampRecord(saved).watchVideo);
            Assert.Equal(0, LampRecord(saved).selectIndex);
        }

        [Fact]
        public void Restyling_and_tapping_outside_restores_the_saved_style()
        {
            W.gold = 10000;
            OpenHome();
            // The sofa is offered after the wall and the floor are bought, so the order of these
            // purchases matters.
            BuyAndConfirm("h0r0_qiang");
            BuyAndConfirm("h0r0_diban");
            BuyAndConfirm("h0r0_sofa", style: 1);
            h.Advance(1f);
            var sofa = Mgr.steps.First(s => s.selfStep.stepName == "h0r0_sofa");
            sofa.Tap();
            // A second tap within 0.4 s opens nothing more.
            h.Advance(0.2f);
            sofa.Tap();
            Assert.Single(Home.view.GetComponentsInChildren<SelectPanel>());
            var picker = Picker;
            Assert.Equal(1, picker.shownIndex);
            EventMgr.Instance.TriggerEvent(EventType.ON_SELECT_TOGGLE_CLICK, 2);
            // The preview changes what the sofa shows while its record keeps style 1, and that
            // record is what closing the picker goes back to.
            Assert.Equal(2, sofa.shownIndex);
            Assert.Contains("furniture_chose", h.SoundNames());
            // Within the first 0.4 s the backdrop ignores taps.
            picker.OnPointerClick(null);
            Assert.False(picker.view.destroyed);
            h.Advance(0.5f);
            picker.OnPointerClick(null);
            Assert.True(picker.view.destroyed);
            Assert.Equal(1, sofa.shownIndex);
            Assert.Equal(1, HomeProgress.RoomRecord(P, 0, 0).steps["h0r0_sofa"].selectIndex);
            // The picker may tint the decoration while open; once it is closed the plain colour
            // must be back.
            Assert.Equal(Color4.White, sofa.image.color);
        }

        [Fact]
        public void A_wall_changes_by_a_wipe_of_about_a_second_and_other_things_jump()
        {
            W.gold = 10000;
            OpenHome();
            BuyAndConfirm("h0r0_qiang");
            BuyAndConfirm("h0r0_diban");
            h.Advance(1f);
            var wall = Mgr.steps.First(s => s.selfStep.stepName == "h0r0_qiang");
            wall.Tap();
            EventMgr.Instance.TriggerEvent(EventType.ON_SELECT_TOGGLE_CLICK, 1);
            var picker = Picker;
            picker.OnConfirm();
            // The copy with the suffix _before carries the old look during the wipe, while the
            // wall itself already has the new one.
            var before = wall.view.parent.Find("h0r0_qiang_before");
            Assert.NotNull(before);
            Assert.True(before.activeSelf);
            Assert.Equal(ImageType.Filled, wall.image.type);
            h.Advance(0.5f);
            // The wipe lasts about 1 s, so half way both fill amounts are near 0.5. The picker is
            // merely hidden at this point and is destroyed when the wipe ends.
            Assert.InRange(wall.image.fillAmount, 0.4f, 0.6f);
            Assert.InRange(before.GetComponent<Image>().fillAmount, 0.4f, 0.6f);
            Assert.False(picker.view.activeSelf);
            // Brings the total to 1.05 s, just past the end of the wipe.
            h.Advance(0.55f);
            Assert.Equal(1f, wall.image.fillAmount);
            Assert.True(before.destroyed);
            Assert.True(picker.view.destroyed);

            // The floor is a surface too; the sofa is not: it jumps in place (height 10, 2 jumps, 0.4 s).
            BuyAndConfirm("h0r0_sofa");
            h.Advance(1f);
            var sofa = Mgr.steps.First(s => s.selfStep.stepName == "h0r0_sofa");
            // Taken after the purchase animation has settled, as the jump has to end at this
            // height.
            var rest = sofa.view.localPosition;
            sofa.Tap();
            Picker.OnConfirm();
            Assert.Null(sofa.view.parent.Find("h0r0_sofa_before"));
            // Two jumps in 0.4 s take 0.2 s each, so 0.1 s is the top of the first one. The next
            // 0.35 s brings the total to 0.45 s, after the landing.
            h.Advance(0.1f);
            Assert.True(sofa.view.localPosition.Y > rest.Y + 1);
            h.Advance(0.35f);
            Assert.Equal(rest.Y, sofa.view.localPosition.Y, 2);
        }
    }
}
