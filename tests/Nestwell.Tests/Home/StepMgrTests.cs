/*
 * Follows the buying of a room's decorations: which steps are on offer, where their buttons stand,
 * what a purchase saves and raises, and how the room looks when opened again. Tests set up the
 * wallet and progress first, then open the home and act through the fixture's helpers. A purchase
 * writes the save at once, then raises ON_BUY_STEP and opens the style picker when the coin lands;
 * confirming there brings the next steps, gifts or the end of the room. StepMgr's currentSteps and
 * openBuys run in parallel, so a step and its button share an index. House 0 room 0, with seven
 * steps, serves for most cases, and room 1, with one step, for finishing a room.
 */
using System.Collections.Generic;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    public class StepMgrTests : HomeFixture
    {
        [Fact]
        public void A_fresh_save_opens_house_0_room_0_with_its_records_and_one_buy_button()
        {
            OpenHome();
            // Opening the home has set this mark and made the records; the test prepared neither.
            Assert.True(Save.singleData.isNewUser);
            var room = HomeProgress.RoomRecord(P, 0, 0);
            Assert.Equal(7, room.steps.Count);
            Assert.All(room.steps.Values, s => Assert.False(s.isUnlock));
            Assert.Equal(new[] { "h0r0_qiang" }, OpenSteps());
            Assert.Single(Mgr.openBuys);
            // Decorations not yet bought stay hidden, leaving the single buy button as the one
            // thing on offer.
            Assert.All(Mgr.steps, s => Assert.False(s.view.activeSelf));
            // The room's extras named to switch on when it opens are on.
            Assert.True(Mgr.view.Find("dust").activeSelf);
        }

        [Fact]
        public void A_purchase_is_on_disk_at_once()
        {
            OpenHome();
            TapBuy("h0r0_qiang");
            // Before the coin has flown: the file already says so.
            var saved = Saved();
            // The gold is left at the fixture's starting amount here, and 400 is what remains
            // after the wall is paid.
            Assert.Equal(400, saved.walletData.gold);
            Assert.True(SavedRoom(saved, 0, 0).steps["h0r0_qiang"].isUnlock);
            Assert.Contains("furniture_buy", h.SoundNames());
            // The event waits for the coin to land, so a stop during the flight loses neither the
            // payment nor the step. After 0.7 s it has been raised once and the picker is open.
            Assert.Equal(0, Count(EventType.ON_BUY_STEP));
            h.Advance(0.7f);
            Assert.Equal(1, Count(EventType.ON_GOLD_CHANGED));
            Assert.Equal(1, Count(EventType.ON_BUY_STEP));
            Assert.NotNull(Picker);
        }

        [Theory]
        [InlineData(0f, 60f, false)]
        // Near the top the bubble goes below its button, with the other pointer.
        [InlineData(0f, 240f, true)]
        // Near a side it slides in.
        [InlineData(600f, 0f, false)]
        public void The_price_bubble_stays_on_screen(float x, float y, bool below)
        {
            OpenHome();
            var button = Mgr.openBuys[0];
            // Moves the one open button by hand to the place under test before it is tapped, as
            // the bubble is placed relative to its button.
            button.view.localPosition = new System.Numerics.Vector3(x, y, 0);
            button.btn_OpenBuy.Click();
            h.Advance(0.5f);
            var panel = button.buyPanel;
            var bubble = panel.view.Find("bubble");
            // The two pointers exclude each other: the first shows when the bubble is above the
            // button, the second when it is below.
            Assert.Equal(!below, panel.jiangtouObj1.activeSelf);
            Assert.Equal(below, panel.jiangtouObj2.activeSelf);
            Assert.Equal(below, bubble.position.Y < button.view.position.Y);
            var r = bubble.rect; var p = bubble.position;
            // The visible area runs from -640 to 640 and from -360 to 360, and the bubble's edges
            // are its centre plus or minus half its size. A button at x = 600 has 40 units left on
            // its right.
            Assert.InRange(p.X + r.width / 2, -640, 640);
            Assert.InRange(p.X - r.width / 2, -640, 640);
            Assert.InRange(p.Y + r.height / 2, -360, 360);
            // The backdrop closes it (scale to 0 over 0.15 s) and the same bubble comes back on the next tap.
            panel.OnPointerClick(null);
            h.Advance(0.2f);
            Assert.False(panel.view.activeSelf);
            button.btn_OpenBuy.Click();
            // The panel is hidden rather than destroyed, so a second tap must show the same object
            // and not build another.
            Assert.Same(panel, button.buyPanel);
            Assert.True(panel.view.activeSelf);
        }

        [Fact]
        public void Gold_short_of_the_price_takes_nothing()
        {
            // Less than the wall costs. The log line says there is not enough gold.
            W.gold = 50;
            OpenHome();
            TapBuy("h0r0_qiang");
            Assert.Equal(50, W.gold);
            Assert.False(HomeProgress.RoomRecord(P, 0, 0).steps["h0r0_qiang"].isUnlock);
            Assert.Contains(h.LogLines, l => l.text == "金币不够");
            // Longer than the coin's flight of up to 0.7 s, so a purchase event raised late would
            // be noticed.
            h.Advance(1f);
            Assert.Equal(0, Count(EventType.ON_BUY_STEP));
        }

        [Fact]
        public void Each_purchase_opens_the_steps_below_it_first_in_place_second_at_the_end()
        {
            W.gold = 10000;
            OpenHome();
            BuyAndConfirm("h0r0_qiang");
            // qiang has two next steps: diban takes its button and place, lamp gets a new button at the end.
            Assert.Equal(new[] { "h0r0_diban", "h0r0_lamp" }, OpenSteps());
            Assert.Equal(2, Mgr.openBuys.Count);
            // The button at each index must stand where the step at the same index wants it.
            Assert.Equal(Mgr.FindStepObj(Mgr.currentSteps[0]).ButtonLocalPosition, Mgr.openBuys[0].view.localPosition);
            Assert.Equal(Mgr.FindStepObj(Mgr.currentSteps[1]).ButtonLocalPosition, Mgr.openBuys[1].view.localPosition);
            // The floor names where its button stands; the lamp has no such point and gets its centre.
            Assert.Equal(new System.Numerics.Vector3(-120, -200, 0), Mgr.openBuys[0].view.localPosition);
            Assert.Equal(Mgr.FindStepObj(Mgr.currentSteps[1]).view.localPosition, Mgr.openBuys[1].view.localPosition);
            // This list follows the order of the steps in the room, not of the open ones, so the
            // index comes from Mgr.steps.
            Assert.Equal(new System.Numerics.Vector3(-120, -200, 0), Mgr.stepButtons[Mgr.steps.IndexOf(Mgr.FindStepObj(Mgr.currentSteps[0]))].view.localPosition);
            // Each button carries its own position in the list, which must be kept right when
            // buttons are added or removed.
            Assert.Equal(new[] { 0, 1 }, Mgr.openBuys.Select(b => b.index));
            BuyAndConfirm("h0r0_diban");
            // The sofa takes over slot 0 from the floor, and the lamp keeps slot 1.
            Assert.Equal(new[] { "h0r0_sofa", "h0r0_lamp" }, OpenSteps());
            BuyAndConfirm("h0r0_lamp", style: 1);
            Assert.Equal(new[] { "h0r0_sofa" }, OpenSteps());
            Assert.Single(Mgr.openBuys);
            // The lamp opens no further step, so its button is removed and the sofa's stays at
            // index 0.
            Assert.Equal(0, Mgr.openBuys[0].index);
            BuyAndConfirm("h0r0_sofa");
            Assert.Equal(new[] { "h0r0_rug", "h0r0_table" }, OpenSteps());
            // Four steps were bought, none of them the room's last, and each raised the event
            // once.
            Assert.Equal(4, Count(EventType.COMPLETE_STEP_GUIDE));
        }

        /// <summary>
        /// The arrays run in parallel: after buying order[i], giftAfter[i] is the payload expected,
        /// with 2 for the half-way gift, 1 for the full room and 0 for no gift. The order must
        /// respect which steps are open at each point.
        /// </summary>
        public static IEnumerable<object[]> GiftRooms()
        {
            // Seven steps: the half-way gift after the 3rd purchase (7 / 2 = 3), the full one after the 7th.
            yield return new object[] { 0, new[] { "h0r0_qiang", "h0r0_diban", "h0r0_lamp", "h0r0_sofa", "h0r0_rug", "h0r0_plant", "h0r0_table" }, new[] { 0, 0, 2, 0, 0, 0, 1 } };
            // One step: 1 / 2 = 0 is never reached, so only the full-room gift.
            yield return new object[] { 1, new[] { "h0r1_bed" }, new[] { 1 } };
        }

        [Theory]
        [MemberData(nameof(GiftRooms))]
        public void Gifts_come_half_way_and_at_the_end(int room, string[] order, int[] giftAfter)
        {
            if (room == 1)
            {
                // House 0, room 0 finished: the player is in room 1.
                P.currentRoom = 1; P.selectRoom = 1;
                Save.singleData.isNewUser = true;
                // Room 0 just needs to have a record for room 1 to open, so an empty list of step
                // names will do.
                HomeProgress.EnsureRoomRecord(Save, 0, 0, new string[0]);
            }
            W.gold = 10000;
            OpenHome();
            for (int i = 0; i < order.Length; i++)
            {
                // Events pile up over the whole test. Skipping those counted here leaves the gifts
                // of this purchase alone.
                int before = events.Count(e => e.type == EventType.REWARD_GIFTBOX);
                // The lamp's first style waits behind a video: take the second.
                BuyAndConfirm(order[i], order[i] == "h0r0_lamp" ? 1 : 0);
                var gifts = events.Where(e => e.type == EventType.REWARD_GIFTBOX).Skip(before).Select(e => (int)e.payload).ToList();
                if (giftAfter[i] == 0) Assert.Empty(gifts);
                else Assert.Equal(new[] { giftAfter[i] }, gifts);
            }
        }

        [Fact]
        public void The_last_purchase_completes_the_room_without_a_step_dialog()
        {
            // Room 1 has a single step, so its first purchase is also its last.
            P.currentRoom = 1; P.selectRoom = 1;
            Save.singleData.isNewUser = true;
            HomeProgress.EnsureRoomRecord(Save, 0, 0, new string[0]);
            OpenHome();
            BuyAndConfirm("h0r1_bed");
            // The step dialog belongs to purchases that leave something to buy. Here the
            // room-complete sequence starts instead, with the shield up and no buttons left.
            Assert.Equal(0, Count(EventType.COMPLETE_STEP_GUIDE));
            Assert.Contains(h.LogLines, l => l.text == "通关");
            Assert.True(Home.shieldPanel.activeSelf);
            Assert.Empty(Mgr.openBuys);
        }

        [Fact]
        public void A_room_reopened_shows_what_was_bought_in_its_style_and_offers_the_rest()
        {
            OpenHome();
            BuyAndConfirm("h0r0_qiang", style: 2);
            Assert.Equal(2, HomeProgress.RoomRecord(P, 0, 0).steps["h0r0_qiang"].selectIndex);
            SaveManager.Instance.SaveGameData();
            // Loading the scene again builds the room anew from the save data, so nothing shown
            // below can be left over from the first visit.
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            h.Advance(1f);
            var wall = Mgr.steps.First(s => s.selfStep.stepName == "h0r0_qiang");
            Assert.True(wall.view.activeSelf);
            Assert.Equal(2, wall.shownIndex);
            // The sprite key ends in the step name and the chosen style index.
            Assert.Equal("houses/level0/scene0/h0r0_qiang_2", wall.image.sprite.key);
            Assert.Equal(new[] { "h0r0_diban", "h0r0_lamp" }, OpenSteps());
        }

        [Fact]
        public void A_step_added_by_a_content_update_gets_a_record_and_is_offered_when_its_path_is_bought()
        {
            // An old save: the wall, floor and lamp bought, without records of the steps added since.
            Save.singleData.isNewUser = true;
            // Names just three of the seven steps, so opening the home has to add records for the
            // other four.
            HomeProgress.EnsureRoomRecord(Save, 0, 0, new[] { "h0r0_qiang", "h0r0_diban", "h0r0_lamp" });
            foreach (var s in HomeProgress.RoomRecord(P, 0, 0).steps.Values) s.isUnlock = true;
            OpenHome();
            var room = HomeProgress.RoomRecord(P, 0, 0);
            Assert.Equal(7, room.steps.Count);
            Assert.False(room.steps["h0r0_sofa"].isUnlock);
            // The floor leads to the sofa, so the sofa is on offer. The rug and the table wait for
            // the sofa, which is not bought.
            Assert.Equal(new[] { "h0r0_sofa" }, OpenSteps());
        }

        [Fact]
        public void A_decoration_covers_the_worn_thing_it_replaces()
        {
            W.gold = 10000;
            OpenHome();
            var box = Mgr.view.Find("box");
            Assert.True(box.activeSelf);
            // These purchases are needed to open the table. The box is checked after them to show
            // that the table, and no earlier step, covers it.
            foreach (var step in new[] { "h0r0_qiang", "h0r0_diban", "h0r0_sofa" }) BuyAndConfirm(step);
            Assert.True(box.activeSelf);
            BuyAndConfirm("h0r0_table");
            Assert.False(box.activeSelf);
            // Reopened, the room still has it covered.
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            h.Advance(1f);
            Assert.False(Mgr.view.Find("box").activeSelf);
        }

        [Fact]
        public void A_twin_shows_with_its_decoration_in_the_same_style_and_colour()
        {
            W.gold = 10000;
            OpenHome();
            var lamp = Mgr.steps.First(s => s.selfStep.stepName == "h0r0_lamp");
            var twin = lamp.otherSelf;
            Assert.NotNull(twin);
            Assert.False(twin.activeSelf);
            BuyAndConfirm("h0r0_qiang");
            BuyAndConfirm("h0r0_lamp", style: 2);
            Assert.True(twin.activeSelf);
            // The twin is the lamp mirrored along x. It takes its sprite from the style chosen for
            // the lamp.
            Assert.Equal(-1, twin.localScale.X);
            Assert.Equal("houses/level0/scene0/h0r0_lamp_2", twin.GetComponent<Nestwell.Engine.Widgets.Image>().sprite.key);
            lamp.image.color = new Color4(1, 1, 1, 0.25f);
            // One frame has to pass, since the twin picks up the lamp's colour while running and
            // not at the moment it is set.
            h.Step();
            Assert.Equal(0.25f, twin.GetComponent<Nestwell.Engine.Widgets.Image>().color.a);
        }

        [Fact]
        public void Restyle_mode_hides_the_buy_buttons_and_shows_the_restyle_buttons()
        {
            OpenHome();
            BuyAndConfirm("h0r0_qiang");
            Home.OnSetHome();
            // Gives the bottom buttons time to slide to their places, which are compared to three
            // decimals below.
            h.Advance(0.6f);
            Assert.True(Mgr.lookStatus);
            Assert.True(Mgr.selectBtnGrid.activeSelf);
            Assert.All(Mgr.openBuys, b => Assert.False(b.view.activeSelf));
            Assert.Equal(MainPanel.PlayHidden, Home.btn_Play.view.localPosition.Y, 3);
            Assert.Equal(MainPanel.ExitShown, Home.btn_Exit.view.localPosition.Y, 3);
            // A decoration does not answer in restyle mode; its restyle button does, for a bought one only.
            var wall = Mgr.steps.First(s => s.selfStep.stepName == "h0r0_qiang");
            wall.Tap();
            h.Step();
            Assert.Null(Picker);
            var sofa = Mgr.steps.First(s => s.selfStep.stepName == "h0r0_sofa");
            // The mask marks a decoration that has not been bought, and clicking its restyle
            // button opens nothing.
            Assert.True(sofa.openBuyButton.mask.view.activeSelf);
            sofa.openBuyButton.btn_OpenBuy.Click();
            Assert.Null(Picker);
            wall.openBuyButton.btn_OpenBuy.Click();
            Assert.NotNull(Picker);
            // Not opened from a purchase, so a tap on the backdrop may close it. The wait of a
            // second gets past the 0.4 s in which such taps are ignored.
            Assert.False(Picker.isFromBuyPanel);

            h.Advance(1f);
            Picker.OnPointerClick(null);
            h.Step();
            // The picker is closed first. Leaving restyle mode must then bring back the buy
            // buttons that were hidden on entry.
            Home.OnExit();
            h.Advance(0.6f);
            Assert.False(Mgr.lookStatus);
            Assert.Equal(MainPanel.HomeShownAfterRestyle, Home.btn_SetHome.view.localPosition.Y, 3);
            Assert.All(Mgr.openBuys, b => Assert.True(b.view.activeSelf));
        }
    }
}
