/*
 * Checks the fade timings of the loading cover and the scale of the panels on a wide screen.
 * LoadingTests reads the cover on either side of the moment a fade should end, so both an early
 * and a late finish fail. WideScreenTests boots its own 2400 x 1080 harness, makes an empty scene
 * active and places each panel under that scene's root.
 */
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    public class LoadingTests : ScreenFixture
    {
        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void The_cover_fades_in_over_half_a_second_and_then_loads_when_asked(bool flag)
        {
            var cover = Open(Loading.PrefabPath);
            cover.GetComponent<Loading>().LoadScene(MainMapScene.SceneName, flag);
            var group = cover.GetComponent<CanvasGroup>();
            Assert.Equal(0f, group.alpha);
            h.Advance(0.25f);
            Assert.InRange(group.alpha, 0.2f, 0.95f);
            h.Advance(0.3f);
            Assert.Equal(1f, group.alpha);
            // At 0.55 s the cover is opaque but the old scene is still active: the switch must not
            // be seen through a half-faded cover.
            Assert.Equal("empty", SceneName);
            h.Advance(0.5f);
            Assert.Equal(flag ? MainMapScene.SceneName : "empty", SceneName);
        }

        [Fact]
        public void Hide_fades_the_cover_out_and_removes_it()
        {
            var cover = Open(Loading.PrefabPath);
            cover.GetComponent<Loading>().Hide();
            // 0.45 s and then 0.55 s bracket a fade of half a second.
            h.Advance(0.45f);
            Assert.False(cover.destroyed);
            h.Advance(0.1f);
            Assert.True(cover.destroyed);
        }
    }

    /// <summary>A 2400 x 1080 screen (wider than 16:9) fits the screens by 0.8.</summary>
    public class WideScreenTests : System.IDisposable
    {
        readonly Nestwell.Engine.Testing.Harness h = GameHarness.Boot(width: 2400, height: 1080);

        public WideScreenTests()
        {
            h.core.Scenes.Register("empty", s => { });
            h.core.Scenes.LoadScene("empty");
        }

        /// <summary>
        /// xUnit disposes the instance after each test, so each row gets a fresh harness.
        /// </summary>
        public void Dispose() => h.Dispose();

        [Theory]
        [InlineData(FuhuoLayer.PrefabPath, "bg")]
        [InlineData(FuhuoPack.PrefabPath, "bg")]
        [InlineData(LoseLayer.PrefabPath, "bg")]
        [InlineData(LoseLayer.PrefabPath, "girlAni")]
        [InlineData(WinLayer.PrefabPath, "girl")]
        [InlineData(WinLayer.PrefabPath, "WinCoin")]
        [InlineData(WinLayer.PrefabPath, "goodjob")]
        [InlineData(RewardLayer.PrefabPath, "reward")]
        [InlineData(RewardLayer.PrefabPath, "tap")]
        [InlineData(GiftReward.PrefabPath, "giftBox")]
        public void Panels_are_scaled_down_to_fit(string path, string part)
        {
            var v = Resources.Instantiate(path, h.core.Scenes.active.root);
            h.Advance(1.2f);
            // 16:9 divided by the screen's 20:9 gives 0.8. The 1.2 s wait keeps an opening
            // animation out of the reading.
            Assert.Equal(0.8f, v.Find(part).localScale.X, 3);
        }
    }
}
