/*
 * Drives the win, lose and quit screens through their prefabs and checks how the count of wins in
 * a row changes in memory and on disk. The count is then set directly to test what shows it: the
 * streak screen with its stages and play button, and the home button that opens that screen. Win,
 * Lose and Quit can follow each other in one test because each destroys its view before the next
 * begins.
 */
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    public class WinStreakTests : ScreenFixture
    {
        /// <summary>
        /// Never touches winCount itself, so any change in it comes from the game's own code. One
        /// frame runs before the view is destroyed and one after.
        /// </summary>
        void Win()
        {
            Global.curLevel = 30;
            var v = Resources.Instantiate(WinLayer.PrefabPath, Root);
            v.GetComponent<WinLayer>().SetCoinNum(10);
            h.Step();
            v.Destroy();
            h.Step();
        }

        void Lose()
        {
            Global.curLevel = 30;
            var v = Open(LoseLayer.PrefabPath);
            v.Destroy();
            h.Step();
        }

        /// <summary>
        /// Presses quit until isQuit is set: twice with a streak at stake, once without. The empty
        /// scene then takes the place of the main map the quit leads to.
        /// </summary>
        void Quit()
        {
            var v = Open(QuitLayer.PrefabPath);
            h.Advance(0.6f);
            var q = v.GetComponent<QuitLayer>();
            // With a streak at stake the first press only warns.
            while (!q.isQuit) { h.Click("QuitLayer/bg/quit"); h.Advance(0.1f); }
            v.Destroy();
            h.core.Scenes.LoadScene("empty");
            h.Step();
        }

        [Fact]
        public void Wins_count_up_and_a_loss_or_a_quit_starts_again_on_disk_too()
        {
            S.winStreakOpen = true;
            S.winCount = 0;
            W.energy = 5;
            var seen = new System.Collections.Generic.List<(int now, int saved)>();
            // Pairs the live count with the saved one, so a reset that missed the disk would show
            // up as (0, 2) after the loss.
            void Note() => seen.Add((S.winCount, Saved().singleData.winCount));
            Win(); Note();
            Win(); Note();
            Lose(); Note();
            Win(); Note();
            Win(); Note();
            Quit(); Note();
            Win(); Note();
            Assert.Equal(new[] { (1, 1), (2, 2), (0, 0), (1, 1), (2, 2), (0, 0), (1, 1) }, seen);
        }

        [Fact]
        public void A_closed_streak_does_not_count()
        {
            S.winStreakOpen = false;
            // A closed streak holds -1. A win must not raise it, nor a loss or quit turn it into
            // 0.
            S.winCount = -1;
            W.energy = 5;
            Win(); Lose(); Quit();
            Assert.Equal(-1, S.winCount);
        }

        [Theory]
        [InlineData(0, 0)]
        [InlineData(1, 1)]
        [InlineData(2, 2)]
        [InlineData(3, 3)]
        [InlineData(4, 3)] // a fourth win shows the same three
        public void The_screen_lights_one_stage_per_win_up_to_three(int wins, int lit)
        {
            S.winStreakOpen = true;
            S.winCount = wins;
            var screen = Open(LianSheng.PrefabPath).GetComponent<LianSheng>();
            Assert.Equal(lit, screen.winCount);
            for (int i = 0; i < LianSheng.Stages; i++)
            {
                // With two wins, indexes 0 and 1 have the reached frame and later ones do not. The
                // icons stay the same either way.
                Assert.Equal(i < lit, SpriteOf(screen.rewards[i]) == LianSheng.ReachedFrame);
                Assert.Equal(LianSheng.StageSprites[i], SpriteOf(screen.rewards[i], "icon"));
            }
        }

        [Theory]
        [InlineData(30, 5, "StartLayer")]
        [InlineData(30, 0, "LifeLayer")]
        [InlineData(1501, 5, "ComingSoon")]
        public void Play_leads_to_the_level_start_or_the_lives_or_the_end_of_the_levels(int level, int energy, string opened)
        {
            Global.curLevel = level;
            // Energy decides between the first two cases. Level 1501 ends in ComingSoon although
            // there is energy left.
            W.energy = energy;
            S.winStreakOpen = true;
            S.winCount = 1;
            var v = Open(LianSheng.PrefabPath);
            int called = 0;
            object next = null;
            EventMgr.Instance.AddEventListener(EventType.ON_NEXT_UI, e => next = e);
            v.GetComponent<LianSheng>().SetCallbak(() => called++);
            h.Advance(0.5f);
            h.Click("Liansheng/bg/play");
            h.Step();
            Assert.True(v.destroyed);
            Assert.NotNull(Root.Find(opened));
            Assert.Equal(1, called);
            Assert.Same(v, next);
            Assert.Contains("button3", h.SoundNames());
        }

        [Fact]
        public void The_home_button_is_hidden_until_the_streak_opens_and_then_opens_the_streak_screen()
        {
            S.winStreakOpen = false;
            S.winCount = 0;
            // The button sits in home/bar, but the streak screen must open under home, beside the
            // bar.
            var holder = new View("bar", new View("home", Root));
            var button = Resources.Instantiate(StreakTimer.PrefabPath, holder);
            h.Step();
            Assert.False(button.activeSelf);
            // While the streak is closed, one frame hides the button and also turns the count of 0
            // into -1.
            Assert.Equal(-1, S.winCount);

            S.winStreakOpen = true;
            S.winCount = 2;
            button.GetComponent<StreakTimer>().Show();
            Assert.True(button.activeSelf);
            // The picture index is the count minus one: two wins show StageSprites[1].
            Assert.Equal(LianSheng.StageSprites[1], SpriteOf(button, "wazi"));
            h.Step();
            h.Click("home/bar/StreakTimer");
            Assert.NotNull(Root.Find("home/Liansheng"));
        }
    }
}
