/*
 * Checks the room browser opened from the home: first the pure arithmetic of its card carousel,
 * then the live panel under clicks, keys and simulated time. The panel tests share one path: save
 * data is prepared where needed, OpenHome builds the home from it, OpenBrowser clicks the home
 * button, and the panel is then read through Browser. Preparation must come before OpenHome, and
 * animations stand still until a test advances the clock.
 */
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    /// <summary>The carousel's arithmetic on its own.</summary>
    public class CarouselTests
    {
        /// <summary>
        /// Cards sit evenly from 0 to 1, so the index is position × (rooms - 1), rounded: 0.6 × 4 =
        /// 2.4 gives card 2, and 0.63 × 4 = 2.52 gives card 3. With no rooms the answer is -1,
        /// which is no card.
        /// </summary>
        [Theory]
        [InlineData(0.6f, 5, 2)]
        [InlineData(0.63f, 5, 3)]
        [InlineData(0f, 5, 0)]
        [InlineData(1f, 5, 4)]
        [InlineData(0.9f, 2, 1)]
        // A house of one room: its one card, with no division by zero on the way.
        [InlineData(0f, 1, 0)]
        [InlineData(0.7f, 1, 0)]
        [InlineData(0.5f, 0, -1)]
        public void A_released_drag_settles_on_the_nearest_card(float position, int rooms, int card)
        {
            Assert.Equal(card, HomePanel.SnapIndex(position, rooms));
        }

        /// <summary>
        /// Scale follows the distance from the middle, counted in cards: at 0.5 of five rooms card
        /// 2 is in the middle, so cards 1 and 0 are one and two away and both stand at 0.8.
        /// </summary>
        [Theory]
        [InlineData(2, 5, 0.5f, 1f)]
        [InlineData(1, 5, 0.5f, 0.8f)]
        [InlineData(0, 5, 0.5f, 0.8f)]
        [InlineData(0, 1, 0.3f, 1f)]
        public void The_middle_card_stands_full_size_and_the_others_at_eight_tenths(int card, int rooms, float position, float scale)
        {
            Assert.Equal(scale, HomePanel.CardScale(card, rooms, position), 3);
        }
    }

    /// <summary>The browser over the fixture houses: house 0 of two rooms, house 1 of one, house 2 the placeholder.</summary>
    public class HomePanelTests : HomeFixture
    {
        /// <summary>
        /// Looked up afresh on each use; passing true includes inactive objects, so a closed
        /// browser is still found and its activeSelf can be read.
        /// </summary>
        HomePanel Browser => Home.view.GetComponentInChildren<HomePanel>(true);

        void OpenBrowser()
        {
            h.ClickAt(Nestwell.Engine.Testing.Harness.CenterOf(Home.btn_Home.view));
            h.Advance(0.3f);
            Assert.NotNull(Browser);
            Assert.True(Browser.view.activeSelf);
        }

        /// <summary>House 0 room 0 finished, the frontier in room 1, which is open on the home.</summary>
        void InRoomOne()
        {
            Save.singleData.isNewUser = true;
            // Unlocking the steps of the returned record is what makes room 0 finished; room 1's
            // record is left as created, so its badge starts from 0.
            var room = HomeProgress.EnsureRoomRecord(Save, 0, 0, RoomBundle.Load(0, 0).ObjectStepNames());
            foreach (var s in room.steps.Values) s.isUnlock = true;
            HomeProgress.EnsureRoomRecord(Save, 0, 1, RoomBundle.Load(0, 1).ObjectStepNames());
            P.currentRoom = 1; P.selectRoom = 1;
        }

        /// <summary>
        /// A card off the middle is only scrolled to, while the middle card is entered, so going to
        /// another room takes two taps.
        /// </summary>
        void TapCard(int r) => h.ClickAt(Nestwell.Engine.Testing.Harness.CenterOf(Browser.houseItems[r].view));

        [Fact]
        public void A_new_player_sees_the_first_house_open_and_the_later_ones_locked()
        {
            OpenHome();
            OpenBrowser();
            var b = Browser;
            Assert.Equal(3, b.lvItems.Count);
            Assert.False(b.lvItems[0].m_isLock);
            Assert.True(b.lvItems[1].m_isLock && b.lvItems[2].m_isLock);
            // houseCount is the number of room cards in the selected house, not of houses: house 0
            // has two rooms, while the list has three entries.
            Assert.Equal(2, b.houseCount);
            Assert.True(b.btn_Enter.view.activeSelf);

            // A locked house can still be selected; the lock view then takes the place of the
            // cards and the enter button.
            h.ClickAt(Nestwell.Engine.Testing.Harness.CenterOf(b.lvItems[2].view));
            Assert.Equal(2, b.selectLevel);
            Assert.True(b.lockObj.view.activeSelf);
            Assert.False(b.houseScroll.view.activeSelf);
            Assert.False(b.btn_Enter.view.activeSelf);
        }

        [Fact]
        public void A_finished_room_opens_again_from_its_card_and_a_room_not_reached_does_not()
        {
            InRoomOne();
            OpenHome();
            OpenBrowser();
            var b = Browser;
            Assert.Equal(1, b.selectRoom);
            Assert.Equal(1, b.houseScroll.horizontalNormalizedPosition, 2);
            // Room 0 is complete: no badge. Room 1 shows what is bought of it.
            Assert.False(b.houseItems[0].text_Step.view.parent.activeSelf);
            Assert.True(b.houseItems[1].text_Step.view.parent.activeSelf);
            Assert.Equal("0/" + RoomBundle.Load(0, 1).ObjectStepNames().Count, b.houseItems[1].text_Step.text);

            TapCard(0);
            Assert.True(b.jumping);
            h.Advance(0.6f);
            Assert.False(b.jumping);
            Assert.Equal(0, b.houseScroll.horizontalNormalizedPosition, 2);
            Assert.Equal(1f, b.houseItems[0].view.localScale.X, 2);
            Assert.Equal(0.8f, b.houseItems[1].view.localScale.X, 2);
            // The card now stands in the middle, so this tap enters the room. The selection
            // changes at once, but the scene switch needs the two seconds below.
            TapCard(0);
            Assert.Contains(h.LogLines, l => l.text == "JumpScene");
            Assert.Equal((0, 0), (P.selectLevel, P.selectRoom));
            h.Advance(2f);
            Assert.False(b.view.activeSelf);
            Assert.Equal("Scene0", Mgr.view.name);
        }

        [Fact]
        public void A_room_not_reached_yet_cannot_be_entered()
        {
            OpenHome();
            OpenBrowser();
            var b = Browser;
            TapCard(1);
            h.Advance(0.6f);
            Assert.Equal(1, b.selectRoom);
            Assert.False(b.btn_Enter.view.activeSelf);
            // The button is hidden, so the method is called directly: it must refuse an unreached
            // room by itself.
            b.OpenChosen();
            h.Advance(1f);
            Assert.Equal((0, 0), (P.selectLevel, P.selectRoom));
            Assert.True(b.view.activeSelf);
        }

        [Fact]
        public void Entering_the_room_already_shown_only_closes_the_browser()
        {
            OpenHome();
            OpenBrowser();
            var b = Browser;
            var room = Mgr;
            h.ClickAt(Nestwell.Engine.Testing.Harness.CenterOf(b.btn_Enter.view));
            h.Advance(0.3f);
            Assert.False(b.view.activeSelf);
            Assert.Same(room, Mgr);
            Assert.Contains("button3", h.SoundNames());
            // Shown again, it is the same browser.
            OpenBrowser();
            Assert.Same(b, Browser);
        }

        [Fact]
        public void A_house_of_one_room_shows_its_card_unscaled_and_a_drag_settles_on_it()
        {
            Save.singleData.isNewUser = true;
            // House 0 is finished in both its rooms, so that house 1 with its single room can be
            // the open one.
            for (int r = 0; r < 2; r++)
                foreach (var s in HomeProgress.EnsureRoomRecord(Save, 0, r, RoomBundle.Load(0, r).ObjectStepNames()).steps.Values) s.isUnlock = true;
            HomeProgress.EnsureRoomRecord(Save, 1, 0, RoomBundle.Load(1, 0).ObjectStepNames());
            P.currentLevel = 1; P.currentRoom = 0; P.selectLevel = 1; P.selectRoom = 0;
            Save.singleData.storySection = 2;
            OpenHome();
            OpenBrowser();
            var b = Browser;
            Assert.Equal(1, b.selectLevel);
            Assert.Equal(1, b.houseCount);
            Assert.Equal(1f, b.houseItems[0].view.localScale.X, 3);
            b.OnEndDrag();
            h.Advance(0.6f);
            Assert.Equal(0, b.selectRoom);
            Assert.Equal(1f, b.houseItems[0].view.localScale.X, 3);
            Assert.True(b.btn_Enter.view.activeSelf);
        }

        [Fact]
        public void Escape_closes_the_browser()
        {
            OpenHome();
            OpenBrowser();
            h.PressKey(Keys.Escape);
            h.Advance(0.3f);
            Assert.False(Browser.view.activeSelf);
        }
    }
}
