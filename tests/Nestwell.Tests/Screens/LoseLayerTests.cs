/*
 * Checks the screen shown after a lost level, the badge for extra moves, and the home map's play
 * button. In LoseLayerTests, Lose opens the screen for a given level, and opening it already
 * changes lives, streak and attempt count, so a test sets those values before the call. The tests
 * then click by path or call the screen's callbacks, and read the result from the game state, the
 * saved data, the log or the active scene. Scene changes run behind a loading cover, which is why
 * the tests wait before they check the scene name.
 */
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    public class LoseLayerTests : ScreenFixture
    {
        /// <summary>
        /// The level is set first because the screen reads it while opening. The 0.6 s wait lets
        /// the opening finish, so the returned layer can be clicked at once.
        /// </summary>
        LoseLayer Lose(int level)
        {
            Global.curLevel = level;
            var v = Open(LoseLayer.PrefabPath);
            h.Advance(0.6f);
            return v.GetComponent<LoseLayer>();
        }

        [Fact]
        public void Opening_spends_a_life_ends_the_streak_counts_the_attempt_and_saves()
        {
            Global.OpenPassSwitch = true;
            S.winStreakOpen = true;
            S.winCount = 3;
            S.passPlayCount = 1;
            W.energy = 5;
            var layer = Lose(12);
            var saved = Saved();
            // Compared with the saved copy, so a change made only in memory fails: lives 5 - 1 =
            // 4, streak 3 to 0, attempts 1 + 1 = 2.
            Assert.Equal((4, 0, 2), (saved.walletData.energy, saved.singleData.winCount, saved.singleData.passPlayCount));
            Assert.Contains("ui_lose", h.SoundNames());
            // Single also fails when the loss is logged twice. The level is logged here as the
            // text "level_12", while the video event below carries a plain number.
            Assert.Equal("level_12", Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "failLevel")).Param("level"));
            Assert.Equal("Level 12", layer.Text_Level.text);
        }

        [Fact]
        public void A_closed_streak_and_an_unlimited_period_are_left_alone()
        {
            // -1 stands for a closed streak and must stay -1; a reset to 0 would look like an open
            // streak without wins.
            S.winCount = -1;
            S.unlimitOpen = true;
            // The period starts now and lasts 3600 s, so it is still running when the screen opens
            // and the two lives stay untouched.
            S.unlimitTime = TimeStamp.Now();
            S.unlimitNum = 3600;
            W.energy = 2;
            Lose(12);
            Assert.Equal((2, -1, 0), (W.energy, S.winCount, S.passPlayCount));
        }

        [Fact]
        public void With_no_life_left_nothing_more_is_taken()
        {
            W.energy = 0;
            Lose(12);
            // The count stops at zero and does not go to -1.
            Assert.Equal(0, W.energy);
        }

        /// <summary>
        /// The flags follow the booster index. Levels 13 and 14 stand on either side of the first
        /// unlock.
        /// </summary>
        [Theory]
        [InlineData(12, new[] { true, true, true })]
        [InlineData(13, new[] { true, true, true })]
        [InlineData(14, new[] { false, true, true })]
        [InlineData(18, new[] { false, false, true })]
        [InlineData(22, new[] { false, false, false })]
        public void Pre_level_boosters_open_at_levels_14_18_and_22(int level, bool[] locked)
        {
            var layer = Lose(level);
            Assert.Equal(locked, layer.toolSuo.Select(l => l.activeSelf).ToArray());
            // Button and icon are the inverse of the lock, so a locked booster can neither be
            // clicked nor show its icon.
            Assert.Equal(locked.Select(l => !l), layer.toolBgs.Select(b => b.GetComponent<Nestwell.Engine.Widgets.Button>().interactable));
            Assert.Equal(locked.Select(l => !l), layer.toolIcon.Select(i => i.view.activeSelf));
        }

        [Fact]
        public void A_booster_in_stock_switches_on_and_off_and_an_empty_one_shows_the_buy_badge()
        {
            W.toolNums[0] = 2;
            W.toolNums[1] = 0;
            // At level 22 all three boosters are unlocked, so only the stock decides what is
            // shown.
            var layer = Lose(22);
            Assert.Equal("2", layer.toolText[0].text);
            Assert.Equal("", layer.toolText[1].text);
            Assert.Equal(LoseLayer.addSp[0], layer.toolAdd[1].sprite.key);

            h.Click("LoseLayer/bg/tools/tool0");
            Assert.True(Global.bringBoosts[0]);
            Assert.True(layer.view.Find("bg/tools/tool0/xz").activeSelf);
            Assert.False(layer.toolAdd[0].view.activeSelf);
            h.Click("LoseLayer/bg/tools/tool0");
            Assert.False(Global.bringBoosts[0]);
            Assert.True(layer.toolAdd[0].view.activeSelf);

            // None left: the booster shop opens for that booster; nothing switches on.
            h.Click("LoseLayer/bg/tools/tool1");
            Assert.False(Global.bringBoosts[1]);
            Assert.Equal(1, Root.Find("PropLayer").GetComponent<PropLayer>()._index);
        }

        // The start screen gives a booster free on its own unlock level; a retry never does.
        [Theory]
        [InlineData(18, 1)]
        [InlineData(22, 2)]
        public void On_a_boosters_unlock_level_an_empty_one_is_not_free_here(int level, int index)
        {
            // Index 1 unlocks at 18 and index 2 at 22, so each row is the first level at which
            // that booster can be clicked.
            W.toolNums[index] = 0;
            var layer = Lose(level);
            Assert.Equal("", layer.toolText[index].text);
            Assert.Equal(LoseLayer.addSp[0], layer.toolAdd[index].sprite.key);
            h.Click("LoseLayer/bg/tools/tool" + index);
            Assert.False(Global.bringBoosts[index]);
            Assert.Equal(index, Root.Find("PropLayer").GetComponent<PropLayer>()._index);
        }

        [Fact]
        public void After_the_shop_sold_one_the_booster_shows_its_count_and_is_on()
        {
            W.toolNums[2] = 0;
            var layer = Lose(22);
            // BuyCallBack works on the booster in _curIndex, so the index and the new stock must
            // be in place before the call. The stock was 0 on opening, so the "3" shows that the
            // text is refreshed.
            layer._curIndex = 2;
            W.toolNums[2] = 3;
            layer.BuyCallBack();
            Assert.Equal("3", layer.toolText[2].text);
            Assert.True(Global.bringBoosts[2]);
        }

        [Fact]
        public void Retry_without_lives_opens_the_life_screen_and_stays()
        {
            W.energy = 1;      // the one this loss takes
            var layer = Lose(3);
            Assert.Equal(0, W.energy);
            h.Click("LoseLayer/bg/play");
            Assert.NotNull(Root.Find("LifeLayer"));
            // isTouch is true once the screen is leaving and then blocks further clicks. It must
            // stay false here, or the player could not go on after the life screen closes.
            Assert.False(layer.isTouch);
            Assert.False(layer.view.destroyed);
        }

        [Fact]
        public void Retry_loads_the_level_behind_the_cover()
        {
            var layer = Lose(3);
            h.Click("LoseLayer/bg/play");
            Assert.True(layer.isTouch);
            Assert.NotNull(layer.view.Find("Loading"));
            h.Click("LoseLayer/bg/close");      // ignored once leaving
            h.Advance(1f);
            Assert.Equal(GameBoot.LevelScene, SceneName);
        }

        [Fact]
        public void Home_switches_the_boosters_off_and_goes_to_the_home_scene()
        {
            // One booster is switched on first; without it the check for no active booster would
            // pass even if Home cleared nothing.
            W.toolNums[0] = 1;
            var layer = Lose(22);
            h.Click("LoseLayer/bg/tools/tool0");
            h.Click("LoseLayer/bg/close");
            Assert.DoesNotContain(true, Global.bringBoosts);
            h.Advance(1f);
            Assert.Equal(MainMapScene.SceneName, SceneName);
        }

        [Fact]
        public void The_video_retry_gives_a_free_colour_clear()
        {
            W.gameLevel = 3;
            var layer = Lose(3);
            // Plays the ad's callbacks by hand in the order completed, then closed. The reward and
            // the log entry are checked 0.03 s later, ahead of the check for the level scene.
            layer.onCompleteCallBack();
            layer.onCloseCallBack();
            h.Advance(0.03f);
            Assert.True(Global.freeBoosts);
            Assert.Equal(3, Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "video_lose_success")).Param("level"));
            h.Advance(1f);
            Assert.Equal(GameBoot.LevelScene, SceneName);
        }

        [Fact]
        public void Without_a_video_to_show_the_screen_stays_usable()
        {
            var layer = Lose(3);
            h.Click("LoseLayer/bg/video");
            Assert.False(layer.isTouch);
            // The screen has registered itself as the ad receiver even though no video runs.
            Assert.Same(layer, AdService.Instance.receiver);
        }
    }

    public class AddStepTests : ScreenFixture
    {
        [Fact]
        public void The_badge_shows_two_three_or_fifteen_moves_on_its_root_image()
        {
            var v = Open(AddStep.PrefabPath);
            var badge = v.GetComponent<AddStep>();
            // A new badge starts with the five-move image. The Init calls then run on the same
            // object, so each must replace the image set before it.
            Assert.Equal(AddStep.sp5Step, SpriteOf(v));
            badge.Init2Step();
            Assert.Equal(AddStep.sp2Step, SpriteOf(v));
            badge.Init3Step();
            Assert.Equal(AddStep.sp3Step, SpriteOf(v));
            badge.Init15Step();
            Assert.Equal(AddStep.sp15Step, SpriteOf(v));
            // The checks above compare only sprite keys; this one shows that the image behind the
            // key can be loaded.
            Assert.True(Resources.LoadSprite(AddStep.sp15Step).width > 0);
        }
    }

    public class MainMapSceneTests : ScreenFixture
    {
        [Fact]
        public void The_map_shows_the_next_level_and_play_starts_it()
        {
            W.gameLevel = 4;
            // Differs from gameLevel on purpose, so the 4 expected below can only come from the
            // map setting curLevel while it loads.
            Global.curLevel = 1;
            h.core.Scenes.LoadScene(MainMapScene.SceneName);
            // The home's own loading cover fades away first.
            h.Advance(1.2f);
            Assert.Equal(4, Global.curLevel);
            Assert.Equal("Level 4", TextOf(Root, "MainPanel/btn_Play/label"));
            h.Click("MainPanel/btn_Play");
            Assert.NotNull(Root.FindDeep("Loading"));
            h.Advance(1f);
            Assert.Equal(GameBoot.LevelScene, SceneName);
        }

        [Fact]
        public void Without_lives_play_offers_lives()
        {
            W.energy = 0;
            h.core.Scenes.LoadScene(MainMapScene.SceneName);
            h.Advance(1.2f);
            h.Click("MainPanel/btn_Play");
            Assert.NotNull(Root.Find("LifeLayer"));
            Assert.Equal(MainMapScene.SceneName, SceneName);
        }
    }
}
