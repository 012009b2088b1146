/*
 * Checks the home screen's main controls: the play button, the lives and gold counters, flying
 * rewards, the progress bar and its gift boxes. Each test sets the wallet before OpenHome, acts
 * through a control or an event, then steps the simulated clock to chosen moments. The timed tests
 * add up their Advance calls, so changing one wait moves every check after it. Where order
 * matters, event counts show that a display was refreshed at its moment and not before.
 */
using System.Collections.Generic;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    public class MainPanelTests : HomeFixture
    {
        [Theory]
        [InlineData(6, true, false)]
        // From level 7 the level start screen comes first.
        [InlineData(7, false, true)]
        // No level file: the board would refuse it, so the home stays and says more are coming.
        [InlineData(9999, false, false)]
        [InlineData(1501, false, false)]
        public void Play_starts_the_next_level_when_there_is_one(int level, bool starts, bool startScreen)
        {
            W.gameLevel = level;
            OpenHome();
            h.Advance(0.5f);
            Home.OnPlay();
            h.Advance(1.5f);
            Assert.Equal(starts ? GameBoot.LevelScene : MainPanel.SceneName, h.core.Scenes.active.name);
            if (!starts) Assert.Equal(startScreen, Home.view.parent.GetComponentInChildren<StartLayer>() != null);
            if (!starts && !startScreen) Assert.NotNull(Home.view.parent.GetComponentInChildren<ComingSoon>());
            // The file is looked for first because reading a missing one would throw. In these
            // cases only level 6 starts directly, so only it may leave the entry.
            bool tracked = System.IO.File.Exists(AnalyticsLog.FilePath) && System.IO.File.ReadAllText(AnalyticsLog.FilePath).Contains("af_content_id");
            Assert.Equal(level <= 6, tracked);
        }

        [Theory]
        [InlineData(5, "LifeFull")]
        [InlineData(2, "LifeLayer")]
        public void The_lives_counter_opens_the_lives_view_that_fits(int lives, string view)
        {
            W.energy = lives;
            OpenHome();
            Home.mainBar.btn_Energy.Click();
            // Opened from the counter, the view hangs under the home itself; opened by the play
            // button, as in the next test, it hangs under the home's parent.
            Assert.NotNull(Home.view.Find(view));
        }

        [Fact]
        public void Without_a_life_play_opens_the_lives_view()
        {
            W.energy = 0;
            OpenHome();
            Home.OnPlay();
            Assert.Contains("button3", h.SoundNames());
            Assert.NotNull(Home.view.parent.Find("LifeLayer"));
            Assert.Equal(MainPanel.SceneName, h.core.Scenes.active.name);
        }

        [Fact]
        public void Rewards_fly_in_one_after_another_and_the_gold_counter_refreshes_when_the_coins_land()
        {
            OpenHome();
            int goldEvents = Count(EventType.ON_GOLD_CHANGED);
            // The wallet is raised before the event, which only plays the show; until the coins
            // land, the counter still reads 300 less than the wallet.
            W.gold += 300;
            EventMgr.Instance.TriggerEvent(EventType.ON_GET_REWARD, new Dictionary<int, float> { [11] = 300, [4] = 1 });
            Assert.Contains("ui_item_fly", h.SoundNames());
            Assert.True(Home.shieldPanel.activeSelf);
            // Kept as a list so that the icons can still be asked whether they are destroyed after
            // they leave the tree.
            var icons = Home.view.parent.children.Where(v => v.name == "Image").ToList();
            Assert.Equal(2, icons.Count);
            // The second pops in 0.1 s after the first.
            h.Advance(0.05f);
            Assert.True(icons[0].localScale.X > 0);
            Assert.Equal(0, icons[1].localScale.X, 3);
            h.Advance(0.1f);
            Assert.True(icons[1].localScale.X > 0);
            // The gold icon leaves at 0.1 × 2 + 0.4 s and lands 0.7 s later.
            h.Advance(1.3f - 0.15f - 0.05f);
            // 1.25 s have passed and the landing is due at 0.6 + 0.7 = 1.3 s, so nothing may have
            // changed yet; the next 0.1 s crosses that moment.
            Assert.Equal(goldEvents, Count(EventType.ON_GOLD_CHANGED));
            Assert.Equal((W.gold - 300).ToString(System.Globalization.CultureInfo.InvariantCulture), Home.mainBar.text_Gold.text);
            h.Advance(0.1f);
            Assert.Equal(goldEvents + 1, Count(EventType.ON_GOLD_CHANGED));
            Assert.Equal(W.gold.ToString(System.Globalization.CultureInfo.InvariantCulture), Home.mainBar.text_Gold.text);
            // The shield drops at 0.1 × 2 + 1.2 s; the icons are gone after their fade.
            h.Advance(0.2f);
            Assert.False(Home.shieldPanel.activeSelf);
            // This brings the total to 2.15 s, well after the shield dropped at 1.4 s.
            h.Advance(0.6f);
            Assert.All(icons, i => Assert.True(i.destroyed));
        }

        [Fact]
        public void The_picker_moves_the_home_controls_away_and_back()
        {
            W.gold = 10000;
            OpenHome();
            TapBuy("h0r0_qiang");
            h.Advance(0.7f);
            Assert.Equal(1, Count(EventType.HIDE_MAIN_BTN));
            // The event comes when the picker opens; the controls need this further time to slide
            // to their hidden places.
            h.Advance(0.3f);
            Assert.Equal(MainPanel.PlayHidden, Home.btn_Play.view.localPosition.Y, 2);
            Assert.Equal(MainPanel.LeftHidden, Home.leftBar.view.localPosition.X, 2);
            // The top bar stays.
            Assert.Equal(MainPanel.BarShown, Home.mainBar.view.localPosition.Y, 2);
            Picker.OnConfirm();
            // The controls come back only when the purchase has run to its end, so the wait for
            // the slide starts after it.
            FinishPurchase();
            h.Advance(0.3f);
            Assert.Equal(MainPanel.PlayShown, Home.btn_Play.view.localPosition.Y, 2);
            Assert.Equal(MainPanel.HomeShown, Home.btn_SetHome.view.localPosition.Y, 2);
        }

        [Fact]
        public void The_progress_bar_pops_in_fills_and_leaves_on_its_timings()
        {
            W.gold = 10000;
            OpenHome();
            Assert.Equal("0/7", Home.progressBar.text_Progress.text);
            Assert.True(Home.progressBar.btn_box1.view.activeSelf);
            TapBuy("h0r0_qiang");
            h.Advance(0.7f);
            Picker.OnConfirm();
            // This is a bar of its own that pops up for the purchase, apart from Home.progressBar,
            // which stays at the old count until SET_PROGRESS.
            var bar = Home.view.Find("TopBar_Progress");
            Assert.NotNull(bar);
            var pb = bar.GetComponent<ProgressBar>();
            Assert.Equal("0/7", pb.text_Progress.text);
            // Pop: 0.8 -> 1.1 over 0.2 s (with alpha to 1), then 1 over 0.1 s.
            h.Advance(0.2f);
            Assert.Equal(1.1f, bar.localScale.X, 2);
            Assert.Equal(1f, bar.GetComponent<CanvasGroup>().alpha, 2);
            h.Advance(0.1f);
            Assert.Equal(1f, bar.localScale.X, 2);
            // Fill to 1/7 over 0.5 s after 0.2 s; the number changes 0.4 s in.
            h.Advance(0.45f);
            // Counted from the confirmation, this is 0.75 s; the full fill is checked at 1.05 s
            // and the bar must be gone by 1.25 s.
            Assert.Equal("1/7", pb.text_Progress.text);
            h.Advance(0.3f);
            Assert.Equal(1f / 7, pb.slider.fillAmount, 3);
            // No gift: after 0.6 s it fades and shrinks over 0.2 s, then SET_PROGRESS.
            Assert.Equal(0, Count(EventType.SET_PROGRESS));
            // The event may come only once the bar leaves, and it is what brings the home's own
            // bar to 1/7.
            h.Advance(0.2f);
            Assert.True(bar.destroyed);
            Assert.Equal(1, Count(EventType.SET_PROGRESS));
            Assert.Equal("1/7", Home.progressBar.text_Progress.text);
            Assert.Equal(1f / 7, Home.progressBar.slider.fillAmount, 3);
        }

        [Fact]
        public void The_gift_boxes_show_what_is_inside_and_go_once_reached()
        {
            OpenHome();
            var pb = Home.progressBar;
            pb.btn_box1.Click();
            Assert.True(pb.img_reward1.activeSelf);
            // While one preview is open, a tap on the other box just closes it; a second tap is
            // needed to open the other.
            pb.btn_box2.Click();
            Assert.False(pb.img_reward1.activeSelf);
            Assert.False(pb.img_reward2.activeSelf);
            pb.btn_box2.Click();
            Assert.True(pb.img_reward2.activeSelf);
            var room = HomeProgress.RoomRecord(P, 0, 0);
            // Three of seven steps are enough for the first box but not for the second, which goes
            // when all seven are unlocked. Init reads the record again, so it must be called after
            // each change.
            foreach (var n in new[] { "h0r0_qiang", "h0r0_diban", "h0r0_lamp" }) room.steps[n].isUnlock = true;
            pb.Init();
            Assert.False(pb.btn_box1.view.activeSelf);
            Assert.True(pb.btn_box2.view.activeSelf);
            foreach (var s in room.steps.Values) s.isUnlock = true;
            pb.Init();
            Assert.False(pb.btn_box2.view.activeSelf);
        }

        [Theory]
        [InlineData(false, 0)]
        [InlineData(true, 100000)]
        public void A_tap_on_the_gold_counter_adds_gold_only_in_designer_mode(bool designer, int added)
        {
            Global.isDebug = designer;
            OpenHome();
            int before = W.gold;
            Home.mainBar.btn_Gold.Click();
            // After one frame the wallet, the stored save and the counter must all agree; outside
            // designer mode they keep the old amount.
            h.Step();
            Assert.Equal(before + added, W.gold);
            Assert.Equal(before + added, Saved().walletData.gold);
            Assert.Equal((before + added).ToString(System.Globalization.CultureInfo.InvariantCulture), Home.mainBar.text_Gold.text);
        }
    }
}
