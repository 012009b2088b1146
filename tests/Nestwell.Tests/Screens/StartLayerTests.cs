/*
 * Drives the pre-level start screen through a simulated game. Start puts the wanted level in place
 * and opens the screen; each test then taps views by path and compares the layer's fields, its
 * views, the wallet and the flags in Global.bringBoosts. Those flags carry the chosen boosters
 * from this screen into the level, so several tests check that they are cleared on the way out.
 * Stock and lives have to be set before Start, because the screen is already open when it returns.
 * The second class begins one screen earlier, at the home's play button, and checks whether it
 * leads here at all.
 */
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    public class StartLayerTests : ScreenFixture
    {
        /// <summary>
        /// Writes the level to both Global and the wallet before opening, so code that reads either
        /// number sees the same level. The layer is handed back only after 0.6 s of game time.
        /// </summary>
        StartLayer Start(int level)
        {
            Global.curLevel = level;
            W.gameLevel = level;
            var v = Open(StartLayer.PrefabPath);
            h.Advance(0.6f);
            return v.GetComponent<StartLayer>();
        }

        /// <summary>
        /// An entry of true means that booster's lock is showing. The rows stand at the edges: 17
        /// and 18 differ only in the second booster, and 22 is the first level with no lock left.
        /// </summary>
        [Theory]
        [InlineData(7, new[] { false, true, true })]
        [InlineData(17, new[] { false, true, true })]
        [InlineData(18, new[] { false, false, true })]
        [InlineData(22, new[] { false, false, false })]
        public void Pre_level_boosters_open_at_levels_7_18_and_22(int level, bool[] locked)
        {
            var layer = Start(level);
            Assert.Equal(locked, layer.toolSuo.Select(l => l.activeSelf).ToArray());
            // The same table serves for the buttons, turned round: at level 7 {false, true, true}
            // becomes {true, false, false}, so a booster with its lock showing must not react to
            // taps either.
            Assert.Equal(locked.Select(l => !l), layer.toolBgs.Select(b => b.GetComponent<Button>().interactable));
            Assert.Equal("Level " + level, layer.Text_Level.text);
        }

        [Fact]
        public void On_level_7_the_area_booster_is_free_and_its_tip_points_at_it_until_it_is_tapped()
        {
            // With none in stock, the switch-on further down can only come from the free offer.
            W.toolNums[0] = 0;
            var layer = Start(7);
            Assert.Equal("Free", layer.toolText[0].text);
            Assert.Equal(GameTool.FreeGreen, layer.toolText[0].color);
            Assert.True(layer.m_isGuide);
            var tip = layer.m_gradeTip;
            Assert.Contains("bombs", tip._guideTxt.text);
            // The tip takes the button out of its row and puts it under its own view. That is why
            // the tap below goes to guide/tool0, and why the parent must be "tools" again once the
            // tip is gone.
            Assert.Same(tip.view, layer.toolBgs[0].view.parent);
            Assert.True(tip._handObj.activeSelf);

            // Tapping it closes the tip and switches it on although none is in stock.
            h.Click("StartLayer/guide/tool0");
            Assert.False(layer.m_isGuide);
            Assert.True(tip.view.destroyed);
            Assert.Equal("tools", layer.toolBgs[0].view.parent.name);
            Assert.True(Global.bringBoosts[0]);
            // At level 23 a tap on a booster with no stock opens PropLayer, so its absence shows
            // that the free booster skips the stock check.
            Assert.Null(Root.Find("PropLayer"));
        }

        [Fact]
        public void Level_6_shows_no_video_button()
        {
            var layer = Start(6);
            Assert.False(layer.Btn_Video.view.activeSelf);
            // Without the video button beside it, the play button stands in the middle, at x = 0.
            Assert.Equal(0, layer.Btn_Play.view.localPosition.X);
        }

        [Fact]
        public void A_super_hard_level_has_the_super_hard_frame()
        {
            var layer = Start(30);
            Assert.Equal(2, layer.difficulty);
            Assert.Equal("Super Hard", TextOf(layer.view, "bg/hardText"));
            // The frame and close sprites are picked by difficulty less one: difficulty 2 uses
            // index 1 here, and the hard level with difficulty 1 uses index 0.
            Assert.Equal(StartLayer.kuangBgs[1], SpriteOf(layer.view, "bg"));
            Assert.Equal(StartLayer.closeSp[1], SpriteOf(layer.view, "bg/close"));
        }

        [Fact]
        public void A_hard_level_has_the_hard_frame_and_its_own_text()
        {
            var layer = Start(10);
            Assert.Equal(1, layer.difficulty);
            Assert.True(layer.view.Find("bg/hardText").activeSelf);
            Assert.True(layer.view.Find("bg/jinbi").activeSelf);
            Assert.Equal("Hard", TextOf(layer.view, "bg/hardText"));
            Assert.Equal(StartLayer.kuangBgs[0], SpriteOf(layer.view, "bg"));
        }

        [Fact]
        public void A_plain_level_keeps_the_plain_frame()
        {
            var layer = Start(12);
            Assert.False(layer.view.Find("bg/hardText").activeSelf);
            Assert.Equal(StartLayer.NormalBg, SpriteOf(layer.view, "bg"));
        }

        [Fact]
        public void A_level_with_one_target_shows_it_alone_in_the_middle_with_its_count()
        {
            var layer = Start(12);      // one target: 22 of kind 20
            Assert.False(layer.m_targetBox[1].view.activeSelf);
            Assert.Equal(new Vector3(0, 125, 0), layer.m_targetBox[0].view.localPosition);
            Assert.Equal("m3game/target/20", layer.m_targetBox[0].sprite.key);
            Assert.Equal("22", layer.m_targetText[0].text);
        }

        [Fact]
        public void A_booster_switches_on_and_off_and_an_empty_one_opens_its_shop()
        {
            // The two stocks differ on purpose: tool0 can be switched on and off, while tool1 has
            // to take the way to the shop. Level 23 is past the last lock, so locks play no part.
            W.toolNums[0] = 2;
            W.toolNums[1] = 0;
            var layer = Start(23);
            h.Click("StartLayer/bg/tools/tool0");
            Assert.True(Global.bringBoosts[0]);
            Assert.True(layer.view.Find("bg/tools/tool0/xz").activeSelf);
            h.Click("StartLayer/bg/tools/tool0");
            Assert.False(Global.bringBoosts[0]);

            h.Click("StartLayer/bg/tools/tool1");
            Assert.False(Global.bringBoosts[1]);
            var shop = Root.Find("PropLayer").GetComponent<PropLayer>();
            Assert.Equal(1, shop._index);
            W.diamond = 60;
            h.Advance(0.6f);
            h.Click("PropLayer/bg/one/buy");
            // Buying one raises the stock from 0 to 1 and switches the booster on without another
            // tap. The piece is not spent yet, so the label reads 1.
            Assert.Equal(1, W.toolNums[1]);
            Assert.True(Global.bringBoosts[1]);
            Assert.Equal("1", layer.toolText[1].text);
        }

        [Fact]
        public void Closing_after_switching_boosters_on_leaves_them_all_off()
        {
            var layer = Start(23);
            h.Click("StartLayer/bg/tools/tool0");
            h.Click("StartLayer/bg/tools/tool2");
            h.Click("StartLayer/bg/close");
            // The flags are static and outlive the closed screen; one left on would still be set
            // when the next level is chosen.
            Assert.DoesNotContain(true, Global.bringBoosts);
            Assert.True(layer.view.destroyed);
            Assert.Contains("button3", h.SoundNames());
        }

        [Fact]
        public void Escape_closes_the_start_screen()
        {
            var layer = Start(23);
            h.Click("StartLayer/bg/tools/tool0");
            h.PressKey(Keys.Escape);
            Assert.True(layer.view.destroyed);
            Assert.DoesNotContain(true, Global.bringBoosts);
        }

        [Fact]
        public void Play_without_a_life_opens_the_life_screen_and_drops_the_chosen_boosters()
        {
            W.energy = 0;
            var layer = Start(23);
            h.Click("StartLayer/bg/tools/tool0");
            // Shows that the booster really was on, so that finding all flags off at the end means
            // something.
            Assert.True(Global.bringBoosts[0]);
            h.Click("StartLayer/bg/play");
            Assert.NotNull(Root.Find("LifeLayer"));
            Assert.True(layer.view.destroyed);
            Assert.DoesNotContain(true, Global.bringBoosts);
        }

        [Fact]
        public void Play_loads_the_level_once_and_the_board_reports_its_start()
        {
            W.toolNums[0] = 3;
            var layer = Start(10);
            h.Click("StartLayer/bg/tools/tool0");
            h.Click("StartLayer/bg/play");
            // The second tap comes while the first is still loading; a single Loading child shows
            // that it started nothing.
            h.Click("StartLayer/bg/play");
            Assert.Single(layer.view.children, c => c.name == "Loading");
            // Runs the game until the board accepts touches, and fails if that takes longer than
            // the limit of 15. The null check covers the time before the board exists.
            Assert.True(h.FastForwardUntil(() => GameControl.gameControl?.ControlTouch == true, 15));
            Assert.Equal(GameBoot.LevelScene, SceneName);
            Assert.Equal("level_10", Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "startLevel")).Param("level"));
            // Level 10 (level 8 keeps its boosters for later: its tutorial comes first) is past the booster's free level: one is spent, and its two bombs are on the board.
            Assert.Equal(2, W.toolNums[0]);
            Assert.DoesNotContain(true, Global.bringBoosts);
        }

        [Fact]
        public void The_video_start_gives_nothing_when_the_video_is_closed_early()
        {
            SDKApiToolClass.Instance.initAdSDK();
            var layer = Start(12);
            h.Click("StartLayer/bg/video");
            // isTouch stays set while the video is up and is released when it closes without a
            // reward, which leaves the start screen open and usable.
            Assert.True(layer.isTouch);
            h.Advance(1f);
            h.Click("/" + AdCards.RewardedName + "/close");
            h.Advance(0.5f);
            Assert.False(layer.isTouch);
            Assert.False(Global.freeBoosts);
            Assert.False(layer.view.destroyed);
            Assert.Empty(AnalyticsLog.Instance.Find(AnalyticsService.Service, "video_boost_success"));
        }

        [Fact]
        public void The_video_start_watched_to_the_end_starts_the_level_with_a_free_colour_clear()
        {
            SDKApiToolClass.Instance.initAdSDK();
            var layer = Start(12);
            h.Click("StartLayer/bg/video");
            // Waits just past the reward time, so the same close button now counts as a finished
            // video; the test above closes it after 1 s.
            h.Advance(AdSettings.rewardedSeconds + 0.1f);
            h.Click("/" + AdCards.RewardedName + "/close");
            h.Advance(0.05f);
            Assert.True(Global.freeBoosts);
            Assert.Equal(12, Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "video_boost_success")).Param("level"));
            // The level loads without a tap on play: the finished video is itself the start.
            Assert.True(h.FastForwardUntil(() => SceneName == GameBoot.LevelScene, 3));
        }
    }

    public class MainMapStartTests : ScreenFixture
    {
        [Theory]
        [InlineData(6, false)]
        [InlineData(7, true)]
        public void From_level_7_the_home_play_button_opens_the_start_screen(int level, bool startScreen)
        {
            // Only the wallet's level is set here, since the home works out from it what play
            // should do.
            W.gameLevel = level;
            h.core.Scenes.LoadScene(MainMapScene.SceneName);
            // The home's own loading cover fades away first.
            h.Advance(1.2f);
            h.Click("MainPanel/btn_Play");
            Assert.Equal(startScreen, Root.Find("StartLayer") != null);
            // Below level 7 the tap starts the level directly and reports it once. With the start
            // screen in between nothing has started yet, so the count stays 0.
            Assert.Equal(startScreen ? 0 : 1, AnalyticsLog.Instance.Find(AttributionService.Service, "af_content_id").Count);
        }
    }
}
