/*
 * Loads the home tour scenes by name, one per stage, and checks through the log that each reaches
 * its frozen moment. A second test checks that a tour started on a played save reports this and
 * leaves the gold as it was.
 */
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    public class HomeTourTests : HomeFixture
    {
        [Theory]
        [InlineData("bubble")]
        [InlineData("picker")]
        [InlineData("wipe")]
        [InlineData("gift")]
        [InlineData("restyle")]
        [InlineData("complete")]
        [InlineData("share")]
        [InlineData("next")]
        public void Each_tour_reaches_its_moment_and_stops_the_clock(string stage)
        {
            h.core.Scenes.LoadScene(HomeTour.Prefix + stage);
            // Frame by frame: once the clock stops, game time no longer moves.
            string frozen = "HomeTour: " + stage + " frozen for the picture";
            // At most 60 × 30 = 1800 frames, so a tour that never freezes fails the assertion
            // below instead of looping forever.
            for (int i = 0; i < 60 * 30 && !h.LogLines.Any(l => l.text == frozen); i++) h.Step();
            Assert.Contains(h.LogLines, l => l.text == frozen);
            Assert.Equal(0, Time.timeScale);
        }

        [Fact]
        public void A_tour_leaves_a_real_player_s_save_alone()
        {
            // Level 12 marks the save as no longer a new player's.
            W.gameLevel = 12;
            int gold = W.gold;
            h.core.Scenes.LoadScene(HomeTour.Prefix + "gift");
            h.Advance(5f);
            Assert.Equal(gold, W.gold);
            Assert.Contains(h.LogLines, l => l.text.StartsWith("HomeTour needs a new player's save", System.StringComparison.Ordinal));
        }
    }
}
