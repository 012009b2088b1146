/*
 * Checks how the home presents the win streak, from the saved streak flag, the win count and the
 * level. Each test sets these before OpenHome, then advances the clock past the opening pop-ups
 * and looks at the button, the tip and the badges. One or two wins bring the tip first and the
 * start badge after it; three wins skip the tip.
 */
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    /// <summary>The win streak on the home: its button, and after later wins the tip and the badges.</summary>
    public class HomeStreakTests : HomeFixture
    {
        /// <summary>
        /// Searches the whole active scene and gives null when no tip is up, which the three-win
        /// test relies on.
        /// </summary>
        View Tip() => h.core.Scenes.active.root.FindDeep("LianshengTip");

        /// <summary>
        /// The home is opened last because it must find the win already recorded and playNext set.
        /// </summary>
        void OpenAfterWin(bool streakOpen, int winCount)
        {
            W.gameLevel = 40;
            Save.singleData.winStreakOpen = streakOpen;
            Save.singleData.winCount = winCount;
            Global.playNext = true;
            OpenHome();
        }

        [Fact]
        public void With_the_streak_closed_its_button_is_hidden_and_the_count_reads_minus_one()
        {
            W.gameLevel = 20;
            Save.singleData.winStreakOpen = false;
            OpenHome();
            h.Advance(1f);
            Assert.False(Home.leftBar.streakBtn.activeSelf);
            Assert.Equal(-1, Save.singleData.winCount);
        }

        /// <summary>
        /// The stage is the index into StageSprites and runs one behind the wins: one win shows
        /// sprite 0, two show sprite 1.
        /// </summary>
        [Theory]
        [InlineData(1, 0)]
        [InlineData(2, 1)]
        public void After_a_win_the_tip_shows_for_two_seconds_then_the_start_badge_pops_in(int wins, int stage)
        {
            OpenAfterWin(true, wins);
            h.Advance(0.7f);
            var tip = Tip();
            Assert.NotNull(tip);
            Assert.Contains("ui_streak_reward", h.SoundNames());
            Assert.False(Home.leftBar.startWazi.activeSelf);
            var play = Home.view.FindDeep("btn_Play").Find("wazi");
            Assert.True(play.activeSelf);
            Assert.Equal(LianSheng.StageSprites[stage], play.GetComponent<Image>().sprite.key);
            int next = Count(EventType.ON_NEXT_UI);

            // On show for two seconds, then shrunk away in 0.2 s.
            double shownAt = tip.GetComponent<StreakTipTimer>().shownAt;
            Assert.True(h.FastForwardUntil(() => tip.destroyed, 5));
            // 2 s on show plus 0.2 s of shrinking makes 2.2 s; the range leaves room for the end
            // falling between frames.
            Assert.InRange(h.core.Clock.time - shownAt, 2.19, 2.26);
            Assert.True(Count(EventType.ON_NEXT_UI) > next);
            Assert.True(Home.leftBar.startWazi.activeSelf);
            Assert.True(Home.leftBar.streakBtn.activeSelf);
        }

        [Fact]
        public void From_three_wins_only_the_play_badge_pops_in()
        {
            OpenAfterWin(true, 3);
            h.Advance(0.7f);
            Assert.Null(Tip());
            var play = Home.view.FindDeep("btn_Play").Find("wazi");
            Assert.True(play.activeSelf);
            Assert.Equal(LianSheng.StageSprites[2], play.GetComponent<Image>().sprite.key);
        }

        [Fact]
        public void The_first_time_past_the_streak_level_the_button_appears_with_the_streak_screen()
        {
            // The count goes in as -1, its value while the streak is closed, and must come out as
            // 0 once the streak opens.
            OpenAfterWin(false, -1);
            h.Advance(0.7f);
            Assert.True(Home.leftBar.streakBtn.activeSelf);
            Assert.True(Save.singleData.winStreakOpen);
            Assert.Equal(0, Save.singleData.winCount);
            Assert.NotNull(h.core.Scenes.active.root.FindDeep("Liansheng"));
        }
    }
}
