/*
 * Tests the windows around a start: the update notice, the share view, the gold prompt and the
 * coming-soon window, along with the texts they show. UpdateGameTests runs real starts and raises
 * the cloud's update flag either before the logo or once the title is open. StartupPopupTests
 * opens windows directly on a screen fixture, lets them pop in, then clicks a button or presses
 * the back key and checks what is destroyed, opened, logged or raised. Registered prefabs and
 * wallet values decide which way a window sends the player, so the tests set them first.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Startup
{
    /// <summary>The update notice, over the title and over the logo.</summary>
    public class UpdateGameTests : StartupFixture
    {
        static readonly DateTime Day = new DateTime(2026, 7, 1, 9, 0, 0);

        /// <summary>A player who has seen the home, in a run where the remote configuration names a newer build.</summary>
        void LaunchWithUpdate()
        {
            // The first run leaves a data folder that makes the next one a return start, and the
            // two keys are set in its prefs so that the second run finds them. The update flag
            // goes in through the prepare action, after the boot and before the logo scene, which
            // lets the logo be the first to see it.
            Launch(Day); RunStartUp();
            Prefs.SetInt(StartScene.PlayerUserKey, 10086);
            Prefs.SetInt(StartScene.VersionKey, 1);
            Launch(Day.AddHours(1), g => CloudService.gameIsUpdata = true);
        }

        [Theory]
        [InlineData("bg/close", 0)]
        [InlineData("bg/play", 1)]
        public void Over_the_logo_either_button_opens_the_title_which_does_not_ask_again(string button, int storeVisits)
        {
            LaunchWithUpdate();
            Assert.True(h.FastForwardUntil(() => h.Find("UpdateGame") != null, 5));
            Assert.Equal(LogoScene.SceneName, SceneName);
            // Showing the notice has turned the key from the 1 set in LaunchWithUpdate to 0.
            Assert.Equal(0, Prefs.GetInt(StartScene.VersionKey));
            h.Advance(0.5f);
            h.Click("UpdateGame/" + button);
            Assert.Equal(StartScene.SceneName, SceneName);
            Assert.Equal(storeVisits, StorePage.timesOpened);
            Assert.Contains("button3", h.SoundNames());
            Assert.True(h.FastForwardUntil(TitleWaits, 5));
            Assert.Null(h.Find("UpdateGame"));
        }

        [Fact]
        public void Over_the_title_closing_plays_the_title_animation_and_repairs_the_progress()
        {
            Launch(Day); RunStartUp();
            Prefs.SetInt(StartScene.PlayerUserKey, 10086);
            // The cloud answer comes after the logo: the title is the first to know.
            Launch(Day.AddHours(1));
            Assert.True(h.FastForwardUntil(() => SceneName == StartScene.SceneName, 5));
            CloudService.gameIsUpdata = true;
            Assert.True(h.FastForwardUntil(() => h.Find("UpdateGame") != null, 5));
            // The logo stays hidden while the notice is up; closing the notice is what starts the
            // animation that ends with the play button showing.
            Assert.False(h.Find("logo").activeSelf);
            h.Advance(0.5f);
            // The back key closes the notice and leaves the title's own back-key window closed.
            h.PressKey(Keys.Escape);
            Assert.Null(h.Find("UpdateGame"));
            Assert.Equal(1f, StartScene.thisStartScene.waitTime);
            Assert.True(h.Find("logo").activeSelf);
            Assert.True(h.FastForwardUntil(TitleWaits, 2));
            Assert.Equal(0, StorePage.timesOpened);
        }

        [Fact]
        public void The_notes_of_the_new_build_can_replace_the_standard_text()
        {
            Launch(Day);
            // The notice is made directly, without the update flag or the keys, and the text set
            // after its creation must win over the standard one.
            var u = Resources.Instantiate(UpdateGame.PrefabPath, h.core.Scenes.active.root).GetComponent<UpdateGame>();
            u.SetUpdateContent("Winter rooms and 40 new levels");
            Assert.Equal("Winter rooms and 40 new levels", h.Find("UpdateGame/bg/content").GetComponent<Text>().text);
        }

        [Fact]
        public void A_player_who_never_saw_the_home_is_not_asked_to_update()
        {
            // Launch only enters the logo scene, so the home has not opened yet. The update flag
            // is up for both calls, and the key alone turns the answer from false to true.
            Launch(Day, g => CloudService.gameIsUpdata = true);
            Assert.False(StartScene.OnUpdateGame());
            Prefs.SetInt(StartScene.PlayerUserKey, 10086);
            Assert.True(StartScene.OnUpdateGame());
        }
    }

    public class StartupPopupTests : Nestwell.Tests.Screens.ScreenFixture
    {
        /// <summary>
        /// Holds one entry per ON_NEXT_ROOM event, so Assert.Single fails on a missing event as
        /// well as on a second one.
        /// </summary>
        readonly List<object> _nextRoom = new List<object>();

        public StartupPopupTests()
        {
            EventMgr.Instance.AddEventListener(EventType.ON_NEXT_ROOM, e => _nextRoom.Add(e));
        }

        /// <summary>Opens a pop-up and lets it finish popping in.</summary>
        View Shown(string path)
        {
            var v = Open(path);
            h.Advance(0.6f);
            return v;
        }

        ShareCapture ShownShare(RgbImage picture)
        {
            var s = ShareCapture.Open(Root, picture);
            h.Advance(0.6f);
            return s;
        }

        // ------------------------------------------------------------ share

        static RgbImage Picture()
        {
            var img = new RgbImage(40, 20);
            // The cast keeps the low eight bits, so the values wrap: i = 37 gives 259, stored as
            // 3.
            for (int i = 0; i < img.rgb.Length; i++) img.rgb[i] = (byte)(i * 7);
            return img;
        }

        [Theory]
        [InlineData("close")]
        [InlineData("back key")]
        public void Closing_the_share_view_moves_on_to_the_next_room_once(string how)
        {
            var share = ShownShare(Picture());
            if (how == "close") h.Click("Share/bg/close"); else h.PressKey(Keys.Escape);
            Assert.True(share.view.destroyed);
            h.Advance(6f);
            Assert.Single(_nextRoom);
        }

        [Fact]
        public void Sharing_saves_a_copy_says_where_and_moves_on_once()
        {
            // The view shares the file at ScreenshotPath, not the image passed to it, so the file
            // must exist before the click.
            File.WriteAllBytes(Utils.ScreenshotPath, Png.Encode(Picture()));
            var share = ShownShare(Picture());
            h.Click("Share/bg/go");
            Assert.True(share.view.destroyed);
            Assert.Single(_nextRoom);
            var copies = Directory.GetFiles(Path.Combine(h.dataDir, ShareBridge.SharedFolder));
            Assert.Single(copies);
            Assert.Equal(File.ReadAllBytes(Utils.ScreenshotPath), File.ReadAllBytes(copies[0]));
            Assert.Contains(copies[0], h.Find("shareSaved/path").GetComponent<Text>().text);
            Assert.Contains(h.LogLines, l => l.text.StartsWith("share: saved", StringComparison.Ordinal));
            // The timeout of the share sheet does not raise it a second time.
            h.Advance(6f);
            Assert.Single(_nextRoom);
            Assert.Null(h.Find("shareSaved"));
        }

        [Fact]
        public void Sharing_without_a_room_picture_still_moves_on()
        {
            ShownShare(null);
            // With no picture and no file at ScreenshotPath there is nothing to copy, but the
            // event must still come, since it is what moves the player on.
            h.Click("Share/bg/go");
            Assert.Single(_nextRoom);
            Assert.Contains(h.LogLines, l => l.text.Contains("nothing to share"));
        }

        [Fact]
        public void The_share_bridge_only_shares_files_of_the_data_folder()
        {
            // A path that climbs out of the data folder and an absolute one are both turned down.
            // The refusal comes back as the returned text, not as an exception, and the climbing
            // path leaves saved null.
            Assert.StartsWith("share refused", ShareBridge.sharePhoto("../prefs.json", out var saved));
            Assert.Null(saved);
            Assert.StartsWith("share refused", ShareBridge.sharePhoto("/etc/passwd", out saved));
        }

        [Fact]
        public void The_waiting_image_turns_half_a_turn_every_two_seconds_without_end()
        {
            ShareCapture.Open(Root, Picture());
            var img = h.Find("Share/wait/img");
            // The wait part is hidden, yet its image keeps turning. The angle isn't wrapped: 2 s
            // give -180 and 4 s give -360, where a wrapped angle would read 0.
            Assert.False(h.Find("Share/wait").activeSelf);
            h.Advance(2f);
            Assert.Equal(-180f, img.localRotation, 1);
            h.Advance(2f);
            Assert.Equal(-360f, img.localRotation, 1);
        }

        [Fact]
        public void The_room_picture_shows_in_the_frame()
        {
            var share = ShareCapture.Open(Root, Picture());
            var img = h.Find("Share/bg/frame/picture").GetComponent<Image>();
            Assert.NotNull(img.sprite);
            Assert.Equal(40f, img.sprite.width);
            // The sprite is backed by a file that belongs to the view: it exists while the view
            // does and goes with it on Destroy. The sprite still holds the path afterwards, which
            // lets the last check ask for it.
            Assert.True(File.Exists(img.sprite.file));
            share.view.Destroy();
            Assert.False(File.Exists(img.sprite.file));
        }

        [Fact]
        public void Made_without_a_picture_the_view_shows_the_file_it_will_share()
        {
            File.WriteAllBytes(Utils.ScreenshotPath, Png.Encode(Picture()));
            ShownShare(null);
            var img = h.Find("Share/bg/frame/picture").GetComponent<Image>();
            Assert.NotNull(img.sprite);
            Assert.Equal((40f, 20f), (img.sprite.width, img.sprite.height));
        }

        // ------------------------------------------------------------ more gold

        [Fact]
        public void The_shop_button_shows_only_when_the_shop_exists()
        {
            // The prefab table is set before each prompt opens, first without the shop and then
            // with a bare ShopLayer view, which is enough to see the window open.
            h.core.Resources.ForgetPrefab(ScreenLinks.ShopPath);
            Assert.False(Shown(MoreGold.PrefabPath).Find("bg/shop").activeSelf);
            h.core.Resources.RegisterPrefab(ScreenLinks.ShopPath, () => new View("ShopLayer"));
            var prompt = Shown(MoreGold.PrefabPath);
            Assert.True(prompt.Find("bg/shop").activeSelf);
            h.Click("MoreGold/bg/shop");
            Assert.True(prompt.destroyed);
            Assert.NotNull(Root.Find("ShopLayer"));
        }

        /// <summary>
        /// The last row is the plain case: a playable level, lives left, no start layer. The rows
        /// above it change one of these at a time and lead elsewhere: level 1501 is past the last
        /// one, 0 lives opens the life window, and a registered start layer opens in place of the
        /// game.
        /// </summary>
        [Theory]
        [InlineData(1501, 5, false, "ComingSoon")]
        [InlineData(3, 0, false, "LifeLayer")]
        [InlineData(3, 5, true, "StartLayer")]
        [InlineData(3, 5, false, "game")]
        public void Play_sends_the_player_to_win_gold(int level, int lives, bool startLayerBuilt, string opened)
        {
            Global.curLevel = level;
            W.energy = lives;
            if (startLayerBuilt) h.core.Resources.RegisterPrefab(MoreGold.StartLayerPath, () => new View("StartLayer"));
            else h.core.Resources.ForgetPrefab(MoreGold.StartLayerPath);
            var prompt = Shown(MoreGold.PrefabPath);
            h.Click("MoreGold/bg/play");
            Assert.True(prompt.destroyed);
            // The game is a scene, not a window under Root, so its case waits for the scene change
            // and returns before the lookup below.
            if (opened == "game")
            {
                Assert.True(h.FastForwardUntil(() => SceneName == GameScene.SceneName, 2));
                return;
            }
            Assert.NotNull(Root.Find(opened));
        }

        [Fact]
        public void Close_plays_its_sound_and_closes()
        {
            var prompt = Shown(MoreGold.PrefabPath);
            h.Click("MoreGold/bg/close");
            Assert.True(prompt.destroyed);
            Assert.Contains("button3", h.SoundNames());
        }

        // ------------------------------------------------------------ coming soon

        [Theory]
        [InlineData(1, false)]
        [InlineData(1500, false)]     // the last shipped level
        [InlineData(0, true)]         // no such level
        [InlineData(1501, true)]      // beyond the last level
        public void Coming_soon_is_due_when_the_next_level_cannot_be_played(int level, bool due) =>
            Assert.Equal(due, ComingSoon.IsDue(level));

        [Theory]
        [InlineData("ComingSoon/bg/play")]
        [InlineData("ComingSoon/bg/close")]
        public void Coming_soon_closes_from_either_button(string button)
        {
            var v = Shown(ComingSoon.PrefabPath);
            h.Click(button);
            Assert.True(v.destroyed);
        }

        [Fact]
        public void Only_the_top_most_pop_up_answers_the_back_key()
        {
            var under = Shown(ComingSoon.PrefabPath);
            var over = Shown(MoreGold.PrefabPath);
            // One press closes one window: the later one goes first, and the one beneath answers
            // only the next press.
            h.PressKey(Keys.Escape);
            Assert.True(over.destroyed);
            Assert.False(under.destroyed);
            h.PressKey(Keys.Escape);
            Assert.True(under.destroyed);
        }

        [Fact]
        public void The_home_opens_coming_soon_when_every_level_is_played()
        {
            // gameLevel is the level to play next. One past MaxLevel is 1501, for which IsDue is
            // true, so the play button opens the window and the home scene stays.
            W.gameLevel = Global.MaxLevel + 1; // the last level won
            h.core.Scenes.LoadScene(StartScene.HomeScene);
            h.Advance(0.6f);
            h.Click("MainPanel/btn_Play");
            Assert.NotNull(Root.Find("ComingSoon"));
            Assert.Equal(StartScene.HomeScene, SceneName);
        }

        // ------------------------------------------------------------ texts

        [Theory]
        [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)]
        [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)]
        public void Every_text_of_the_start_up_has_a_translation(int languageId)
        {
            Prefs.SetInt(LanguageMgr.FirstLoadKey, 1);
            S.languageId = languageId;
            LanguageMgr.Instance.LoadLanguage();
            var keys = new HashSet<string>();
            foreach (var path in new[] { UpdateGame.PrefabPath, ShareCapture.PrefabPath, MoreGold.PrefabPath, ComingSoon.PrefabPath, Loading.PrefabPath })
            {
                var v = Resources.Instantiate(path, Root);
                foreach (var t in v.GetComponentsInChildren<LoadText>(true)) keys.Add(t.key);
                v.Destroy();
            }
            foreach (var scene in new[] { LogoScene.SceneName, StartScene.SceneName })
            {
                h.core.Scenes.LoadScene(scene);
                foreach (var t in Root.GetComponentsInChildren<LoadText>(true)) keys.Add(t.key);
            }
            // The saved notice is not among the windows opened above, so its key is added by hand.
            keys.Add("share_saved");
            // An empty translation counts as missing, like a null, and collecting the keys in a
            // list lets a failure name them.
            var missing = keys.Where(k => string.IsNullOrEmpty(LanguageMgr.Instance.GetStringByKey(k))).ToList();
            Assert.Empty(missing);
        }
    }
}
