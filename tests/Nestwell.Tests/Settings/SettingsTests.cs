/*
 * Clicks through the quit dialog, the gear menu, the settings screen, the rating request and the
 * update reward. A test sets the saved values it needs, opens the screen under Root, advances the
 * game clock until the buttons have popped in, and clicks them by path. It then checks the views,
 * the save on disk, the preferences, the scene or the sounds played. The saved values must be in
 * place before the click that depends on them.
 */
using System.Collections.Generic;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Nestwell.Tests.Screens;
using Xunit;

namespace Nestwell.Tests.Settings
{
    public class QuitLayerTests : ScreenFixture
    {
        QuitLayer OpenQuit()
        {
            var v = Open(QuitLayer.PrefabPath);
            h.Advance(0.6f); // the panel and its two buttons pop in
            return v.GetComponent<QuitLayer>();
        }

        [Fact]
        public void With_a_streak_at_stake_the_first_press_only_warns_and_the_second_leaves()
        {
            S.winStreakOpen = true;
            S.winCount = 2;
            W.energy = 5;
            var quit = OpenQuit();
            Assert.False(quit.liansheng.activeSelf);

            // The first press costs nothing: it only shows the warning, and the life and the
            // streak stay as they were.
            h.Click("QuitLayer/bg/quit");
            Assert.True(quit.liansheng.activeSelf);
            h.Advance(0.6f);
            // The tip comes to rest at a scale of 0.3, not at 1.
            Assert.Equal(0.3f, quit.liansheng.Find("LianshengTip").localScale.X, 3);
            Assert.Equal((5, 2), (W.energy, S.winCount));
            Assert.False(quit.isQuit);

            h.Click("QuitLayer/bg/quit");
            Assert.True(quit.isQuit);
            // Read before the clock moves on, so the lost life (5 to 4) and the ended streak (2 to
            // 0) are saved by the press itself and not by the scene change.
            var saved = Saved();
            Assert.Equal((4, 0), (saved.walletData.energy, saved.singleData.winCount));
            // Time for the cover to come down and the main map to load.
            h.Advance(2f);
            Assert.Equal(MainMapScene.SceneName, SceneName);
        }

        [Theory]
        [InlineData(false, -1)] // the streak is not open yet
        [InlineData(true, 0)]   // open, nothing won in a row
        public void Without_a_streak_the_first_press_leaves_and_the_life_is_saved(bool open, int wins)
        {
            // With this on, the quit also counts a play for the pass, taking passPlayCount from 3
            // to 4.
            Global.OpenPassSwitch = true;
            S.winStreakOpen = open;
            S.winCount = wins;
            S.passPlayCount = 3;
            W.energy = 5;
            var quit = OpenQuit();
            h.Click("QuitLayer/bg/quit");
            Assert.False(quit.liansheng.activeSelf);
            // On disk at once: a game stopped right after the quit has lost the life.
            var saved = Saved();
            // The count is left as it was: a closed streak stays at -1 and does not become 0.
            Assert.Equal((4, wins, 4), (saved.walletData.energy, saved.singleData.winCount, saved.singleData.passPlayCount));
            Assert.Contains("button", h.SoundNames());
            // A second press while the cover comes down changes nothing more.
            h.Click("QuitLayer/bg/quit");
            Assert.Equal(4, Saved().walletData.energy);
        }

        [Theory]
        [InlineData("QuitLayer/bg/play")]
        [InlineData("QuitLayer/bg/close")]
        public void Keep_playing_and_close_leave_everything_as_it_was(string button)
        {
            // A streak and a full set of lives are at stake here, so any wrong deduction would
            // show.
            S.winStreakOpen = true;
            S.winCount = 2;
            W.energy = 5;
            var quit = OpenQuit();
            h.Click(button);
            Assert.True(quit.view.destroyed);
            Assert.Equal((5, 2), (W.energy, S.winCount));
            // The one sound is that of the button pressed. Opening the dialog plays none.
            Assert.Equal(new[] { "button3" }, h.SoundNames());
        }
    }

    public class GearTests : ScreenFixture
    {
        Setting Gear()
        {
            var v = Open(Setting.PrefabPath);
            var g = v.GetComponent<Setting>();
            g.isGaming = true;
            return g;
        }

        [Fact]
        public void The_gear_pops_its_buttons_out_one_after_another_and_locks_itself_meanwhile()
        {
            var g = Gear();
            // The buttons start at scale zero, so they cannot be seen until the gear is pressed.
            Assert.Equal(0f, g.musicBtn.view.localScale.X);
            h.Click("Setting/set");
            Assert.True(g.isOpen);
            // The backdrop is up from the start of the animation, and the gear refuses presses
            // until the last button has settled.
            Assert.True(g.mask.activeSelf);
            Assert.False(g.setBtn.interactable);
            h.Advance(0.15f);
            // music has reached its overshoot, sound is half-way there, quit has not started
            Assert.Equal(1.1f, g.musicBtn.view.localScale.X, 2);
            Assert.InRange(g.soundBtn.view.localScale.X, 0.3f, 0.8f);
            Assert.Equal(0f, g.quitBtn.view.localScale.X, 2);
            // Half a second in all. Every button has settled back from its overshoot to 1, and the
            // gear can be pressed again.
            h.Advance(0.35f);
            Assert.False(g.isClick);
            Assert.True(g.setBtn.interactable);
            Assert.All(new[] { g.musicBtn, g.soundBtn, g.quitBtn }, b => Assert.Equal(1f, b.view.localScale.X, 2));

            // The backdrop folds them away again: quit first, music last.
            h.Click("Setting/mask");
            Assert.False(g.isOpen);
            // Folding runs in the opposite order: after 0.1 seconds quit is gone while music is
            // still full size, and by 0.35 seconds music is gone too.
            h.Advance(0.1f);
            Assert.Equal(0f, g.quitBtn.view.localScale.X, 2);
            Assert.Equal(1f, g.musicBtn.view.localScale.X, 2);
            h.Advance(0.25f);
            Assert.Equal(0f, g.musicBtn.view.localScale.X, 2);
            // One sound for the gear and one for the backdrop.
            Assert.Equal(new[] { "button", "button" }, h.SoundNames());
        }

        [Fact]
        public void Music_and_sound_switch_store_and_show_their_off_pictures()
        {
            var g = Gear();
            h.Click("Setting/set");
            // The switches can be clicked only after they have popped out.
            h.Advance(0.5f);
            h.Click("Setting/set/music");
            h.Click("Setting/set/sound");
            // The fallback is 1, so reading 0 proves that the switch was really stored.
            Assert.Equal((0, 0), (Prefs.GetInt("is_music", 1), Prefs.GetInt("is_sound", 1)));
            Assert.Equal("ui/icon_music_off", SpriteOf(g.musicBtn.view, "icon"));
            Assert.Equal("ui/icon_sound_off", SpriteOf(g.soundBtn.view, "icon"));
            // A new gear (the next level) reads the switches back.
            var again = Open(Setting.PrefabPath).GetComponent<Setting>();
            Assert.Equal("ui/icon_music_off", SpriteOf(again.musicBtn.view, "icon"));
        }

        [Fact]
        public void Quit_folds_the_menu_and_asks_first()
        {
            var g = Gear();
            h.Click("Setting/set");
            h.Advance(0.5f);
            h.Click("Setting/set/quit");
            // The menu closes and the quit dialog opens, but the scene stays until the player
            // confirms there.
            Assert.False(g.isOpen);
            Assert.NotNull(Root.Find("QuitLayer"));
            Assert.NotEqual(MainMapScene.SceneName, SceneName);
        }
    }

    public class SettingLayerTests : ScreenFixture
    {
        /// <summary>
        /// Both values must be in place before LoadLanguage runs, since it picks the language from
        /// what is stored.
        /// </summary>
        void UseLanguage(int id)
        {
            Prefs.SetInt(LanguageMgr.FirstLoadKey, 1);
            S.languageId = id;
            LanguageMgr.Instance.LoadLanguage();
        }

        [Fact]
        public void A_language_chosen_from_the_settings_changes_every_open_text_at_once()
        {
            UseLanguage(LanguageMgr.English);
            // Stands for a screen that was already open and has no part in the language choice,
            // yet must change as well.
            var quit = Open(QuitLayer.PrefabPath);
            var settings = SettingLayer.Open(Root);
            h.Advance(0.5f);
            Assert.Equal("Settings", TextOf(settings.view, "bg/ribbon/title"));
            h.Click("SettingLayer/bg/language");
            // The settings are hidden, not destroyed, while the picker is open, so they can come
            // back when it closes.
            Assert.False(settings.view.activeSelf);
            h.Advance(0.5f);
            // The items are named after the language id.
            h.Click("SetLanguage/bg/item" + LanguageMgr.Japanese);

            // The hidden settings, the screen beneath and the picker all read Japanese now.
            var texts = new List<Text>();
            // The settings are inactive at this point, so the search has to include inactive views
            // or their texts would be missed.
            foreach (var v in new[] { quit, settings.view })
                texts.AddRange(v.GetComponentsInChildren<LoadText>(true).Select(l => l.GetComponent<Text>()));
            foreach (var t in texts)
                Assert.Equal(LanguageMgr.Instance.GetStringByKey(t.GetComponent<LoadText>().key), t.text);
            // The loop only shows that the texts match the current language table. These fixed
            // words prove that the table is the Japanese one.
            Assert.Equal("設定", TextOf(settings.view, "bg/ribbon/title"));
            Assert.Equal("やめる", TextOf(quit, "bg/quit/label"));

            h.Click("SetLanguage/bg/close");
            Assert.True(settings.view.activeSelf);
            // It pops in again as it comes back.
            Assert.Equal(0f, settings.view.Find("bg").localScale.X);
            h.Advance(0.5f);
            Assert.Equal(1f, settings.view.Find("bg").localScale.X, 2);
        }

        [Fact]
        public void In_designer_mode_the_editor_button_shows_and_opens_the_editor()
        {
            // Must be set before the settings open, as in the test below the button stays hidden
            // without it.
            Global.isDebug = true;
            var settings = SettingLayer.Open(Root);
            h.Advance(0.5f);
            Assert.True(settings.editBtn.view.activeSelf);
            settings.editBtn.Click();
            h.Step();
            Assert.Equal("Editer", SceneName);
        }

        [Fact]
        public void The_title_screen_button_leaves_and_the_editor_stays_hidden_outside_designer_mode()
        {
            var settings = SettingLayer.Open(Root);
            h.Advance(0.5f);
            Assert.False(settings.editBtn.view.activeSelf);
            // On this screen quit leads to the title scene, not to the main map.
            h.Click("SettingLayer/bg/quit");
            h.Step();
            Assert.Equal(StartScene.SceneName, SceneName);
        }

        [Fact]
        public void Close_plays_its_sound_and_escape_closes_too()
        {
            var a = SettingLayer.Open(Root);
            h.Advance(0.5f);
            h.Click("SettingLayer/bg/close");
            Assert.True(a.view.destroyed);
            var b = SettingLayer.Open(Root);
            h.Advance(0.5f);
            h.PressKey(Keys.Escape);
            Assert.True(b.view.destroyed);
            // Opening plays "button" and closing "button3", so the second pair shows that Escape
            // sounds just like the close button.
            Assert.Equal(new[] { "button", "button3", "button", "button3" }, h.SoundNames());
        }
    }

    public class RateAndUpdateTests : ScreenFixture
    {
        /// <summary>
        /// One to four stars open the store page but leave the rating at 0, so the question can
        /// come again. Closing does neither.
        /// </summary>
        [Theory]
        [InlineData("RateLayer/bg/1to4star", 0, 1)]
        [InlineData("RateLayer/bg/5star", 1, 1)]
        [InlineData("RateLayer/bg/close", 0, 0)]
        public void Only_five_stars_stops_the_asking(string button, int rate, int storeOpened)
        {
            Assert.True(RateLayer.ShouldAsk(12));
            var v = Open(RateLayer.PrefabPath);
            h.Advance(0.6f);
            // The counter is shared by the whole test run, so only the difference is compared.
            int before = StorePage.timesOpened;
            h.Click(button);
            Assert.True(v.destroyed);
            Assert.Equal(rate, Prefs.GetInt(RateLayer.RateKey, 0));
            Assert.Equal(storeOpened, StorePage.timesOpened - before);
            Assert.Equal(rate == 0, RateLayer.ShouldAsk(12));
        }

        /// <summary>
        /// Steps 11 and 13 are both refused, so the step must match exactly. Having passed it is
        /// not enough.
        /// </summary>
        [Theory]
        [InlineData(11, false)]
        [InlineData(12, true)]
        [InlineData(13, false)]
        public void The_request_comes_at_exactly_step_12(int step, bool ask) => Assert.Equal(ask, RateLayer.ShouldAsk(step));

        [Fact]
        public void The_update_reward_gives_half_an_hour_of_lives_once_and_hands_the_queue_on()
        {
            int next = 0;
            EventMgr.Instance.AddEventListener(EventType.ON_NEXT_UI, _ => next++);
            Assert.Null(UpdateReward.QueueIfDue(Root)); // nothing due on a first install
            // A stored version of 0 makes the reward due, where the call before returned null.
            Prefs.SetInt(UpdateReward.VersionKey, 0);
            var reward = UpdateReward.QueueIfDue(Root);
            // The reward waits its turn in the shared screen queue until it is claimed.
            Assert.Contains(reward.view, UIManager.Instance.uiList);
            h.Advance(1f);
            Assert.Contains("ui_daily", h.SoundNames());
            h.Click("UpdateReward/Button");
            // Claiming stores the version at once, which is what makes the last call in this test
            // return null.
            Assert.Equal(1, Prefs.GetInt(UpdateReward.VersionKey, 0));
            Assert.DoesNotContain(reward.view, UIManager.Instance.uiList);
            Assert.True(S.unlimitOpen);
            // Half an hour in seconds: 30 times 60.
            Assert.Equal(1800, S.unlimitNum);
            // The queue must wait for the reward screen. ON_NEXT_UI comes only after that one is
            // clicked and has closed, and then just once.
            Assert.Equal(0, next);
            h.Advance(1f);
            h.Click("RewardLayer");
            h.Advance(2.5f); // the screen closes, then hands the queue on
            Assert.Equal(1, next);
            Assert.Null(UpdateReward.QueueIfDue(Root));
        }
    }
}
