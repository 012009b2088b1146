/*
 * Checks the win screen: what it books, what it shows and when it leaves. Win creates the screen
 * and hands it the coins, which books them in the wallet at once, while the labels catch up later
 * through animations. Most tests therefore compare the wallet or the save with the text on screen
 * at set moments of game time. The video reward is tested by calling the screen's ad callbacks
 * directly, in the order complete, then close.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    public class WinLayerTests : ScreenFixture
    {
        /// <summary>
        /// The level has to be set before the prefab is created, because opening already reports it
        /// and decides about the video button. SetCoinNum then does the booking, so wallet and
        /// streak values must be in place before this call.
        /// </summary>
        WinLayer Win(int coins, int level = 8)
        {
            Global.curLevel = level;
            var v = Resources.Instantiate(WinLayer.PrefabPath, Root);
            var win = v.GetComponent<WinLayer>();
            win.SetCoinNum(coins);
            h.Step();
            return win;
        }

        [Fact]
        public void The_coin_counter_steps_45_per_coin_and_lands_on_the_wallet()
        {
            W.gold = 1000;
            var win = Win(100);
            Assert.Equal(1100, W.gold);
            // The wallet already holds 1100, but the label keeps the old amount until the tap
            // starts the count.
            Assert.Equal("1000", win.text_Coin.text);
            Assert.Equal("100", win.text_GetCoin.text);

            h.Advance(1.1f);
            h.Click("WinLayer");
            Assert.True(win.isTouch);
            var shown = new List<string> { win.text_Coin.text };
            for (int i = 0; i < 120; i++)
            {
                h.Step();
                // Only changes are noted, so the list does not depend on how many frames each
                // value stays up.
                if (win.text_Coin.text != shown[^1]) shown.Add(win.text_Coin.text);
            }
            var expected = new List<string> { "1000" };
            // Nine steps of 45 run from 1045 to 1405, past the true total, and the last entry sets
            // the label to the wallet's 1100.
            for (int k = 1; k <= 9; k++) expected.Add((1000 + 45 * k).ToString(CultureInfo.InvariantCulture));
            expected.Add("1100");
            Assert.Equal(expected, shown);
            Assert.Contains("ui_win_coin", h.SoundNames());
        }

        /// <summary>
        /// The experience falls with the games already counted: 3, then 2, then 1, and it stays at
        /// 1, as the row with 5 shows.
        /// </summary>
        [Theory]
        [InlineData(0, 3)]
        [InlineData(1, 2)]
        [InlineData(2, 1)]
        [InlineData(5, 1)]
        public void Booking_adds_the_coins_the_streak_and_the_pass_experience(int passPlayCount, int exp)
        {
            Global.OpenPassSwitch = true;
            S.winStreakOpen = true;
            S.winCount = 2;
            S.passPlayCount = passPlayCount;
            S.passExp = 4;
            W.gold = 300;
            Win(70);
            Assert.True(Global.playNext);
            var saved = Saved();
            // Read from the save and not from memory, so the booking must have been written: 300 +
            // 70 = 370, a streak of 2 becomes 3, and the experience starts from 4.
            Assert.Equal((370, 3, 4 + exp), (saved.walletData.gold, saved.singleData.winCount, saved.singleData.passExp));
        }

        [Fact]
        public void Without_streak_or_pass_only_the_coins_change()
        {
            S.winCount = -1;
            S.passExp = 4;
            var win = Win(20);
            win.SetCoinNum(20);      // booked once only
            // The fixture's 500 gold plus 20 once gives 520; booking twice would give 540. A
            // streak of -1 stays as it is and is not counted up to 0.
            Assert.Equal((520, -1, 4), (W.gold, S.winCount, S.passExp));
        }

        [Theory]
        [InlineData(4, false)]
        [InlineData(5, true)]
        public void The_video_is_offered_from_openVideoAD_on(int level, bool offered)
        {
            var win = Win(10, level);
            Assert.Equal(offered, win.videoBtn.view.activeSelf);
            var y = new[] { "goodjob", "WinCoin", "Text" }.Select(p => win.view.Find(p).localPosition.Y).ToArray();
            // Without the video the three texts stand at 175, 7 and -105. With it, at least one of
            // them has to make room.
            if (offered) Assert.NotEqual(new[] { 175f, 7f, -105f }, y);
            else Assert.Equal(new[] { 175f, 7f, -105f }, y);
        }

        [Fact]
        public void Opening_reports_the_finished_level()
        {
            Win(10, 12);
            Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "finishLevel"));
            Assert.Equal("level_12", AnalyticsLog.Instance.Find(AnalyticsService.Service, "finishLevel")[0].Param("level"));
        }

        [Fact]
        public void Taps_before_1_s_are_ignored()
        {
            var win = Win(10);
            h.Advance(0.8f);
            h.Click("WinLayer");
            Assert.False(win.isTouch);
            h.Advance(0.3f);
            h.Click("WinLayer");
            Assert.True(win.isTouch);
        }

        [Fact]
        public void The_tap_leaves_for_home_2_s_later_behind_the_loading_cover()
        {
            var win = Win(10);
            h.Advance(1.1f);
            h.Click("WinLayer");
            // The tap falls at about 1.1 s. The cover is still missing 1.9 s after it and there at
            // 2.1 s, and one second later the home is loaded.
            h.Advance(1.9f);
            Assert.Null(win.view.Find("Loading"));
            h.Advance(0.2f);
            Assert.NotNull(win.view.Find("Loading"));
            h.Advance(1f);
            Assert.Equal(MainMapScene.SceneName, SceneName);
        }

        [Fact]
        public void The_win_video_gives_15_diamonds_and_leaves()
        {
            W.diamond = 7;
            W.gameLevel = 9;
            var win = Win(10);
            h.Advance(0.7f);
            win.onCompleteCallBack();
            win.onCloseCallBack();
            // The callbacks only note the result; the reward is given in a later frame, hence the
            // short advance before 7 + 15 = 22 is checked.
            Assert.Equal(7, W.diamond);
            h.Advance(0.03f);

            Assert.Equal(22, W.diamond);
            Assert.Equal(22, Saved().walletData.diamond);
            Assert.True(win.isTouch);
            Assert.False(win.videoBtn.view.activeSelf);
            Assert.Equal(9, Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "video_win_success")).Param("level"));
            var gem = win.view.Find("Image");
            Assert.Equal("reward/tool9", SpriteOf(gem));
            // Wallet and save are already at 22, but the label waits until the gem has landed on
            // the counter.
            Assert.Equal("7", win.text_Diamond.text);

            h.Advance(1.05f);                        // 0.4 s wait and the 0.6 s jump
            Assert.Equal("22", win.text_Diamond.text);
            Assert.Equal(win.DiamondPos.X, gem.position.X, 1);
            Assert.Equal(0.5f, gem.localScale.X, 2);
        }

        [Fact]
        public void A_closed_video_changes_nothing()
        {
            W.diamond = 7;
            var win = Win(10);
            // Closing without the complete callback before it means that the video was not
            // watched, so no reward follows.
            win.onCloseCallBack();
            h.Advance(0.5f);
            Assert.Equal(7, W.diamond);
            Assert.False(win.isTouch);
            Assert.True(win.videoBtn.view.activeSelf);
        }

        [Fact]
        public void The_milk_counter_slides_in_and_takes_the_new_count()
        {
            var win = Win(10);
            W.minigardenMilk = 4;
            // Puts the label one behind the wallet, as it is just after a win. The plus sign shows
            // while the label still reads 3 and goes when it turns to 4.
            win.text_milk.text = "3";
            win.SetMiniNum();
            var mini = win.view.Find("minigarden");
            Assert.True(mini.activeSelf);
            h.Advance(0.75f);
            Assert.Equal(-142.5f, mini.localPosition.Y, 1);
            Assert.True(win.view.Find("minigarden/milknum/milkplus1").activeSelf);
            Assert.Equal("3", win.text_milk.text);
            h.Advance(0.5f);
            Assert.Equal("4", win.text_milk.text);
            Assert.False(win.view.Find("minigarden/milknum/milkplus1").activeSelf);
        }

        [Fact]
        public void The_video_button_asks_the_ad_facade_for_this_screen()
        {
            var win = Win(10);
            h.Advance(1.1f);
            h.Click("WinLayer/video");
            Assert.Same(win, AdService.Instance.receiver);
            // After 1 s a tap on the screen itself would set isTouch and leave, so false shows
            // that the button kept the tap to itself.
            Assert.False(win.isTouch);
        }
    }
}
