/*
 * Drives the Loading cover through the harness clock and reads its alpha, tilt, scale and lifetime
 * at chosen moments. Some tests place the prefab in an empty scene through Cover and look at it
 * there; others open a level or the home and look for the cover that comes with it. Where a
 * duration matters, one check falls before the expected moment and one after it.
 */
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Startup
{
    public class LoadingCoverTests : IDisposable
    {
        /// <summary>
        /// Not readonly, because the screen-size test disposes this harness and boots another;
        /// Dispose then ends the current one.
        /// </summary>
        Nestwell.Engine.Testing.Harness h = GameHarness.Boot();

        public void Dispose() => h.Dispose();

        Loading Cover(View parent) => Resources.Instantiate(Loading.PrefabPath, parent).GetComponent<Loading>();

        [Fact]
        public void Show_covers_the_screen_again_in_a_fifth_of_a_second()
        {
            var cover = Cover(h.LoadEmptyScene());
            var group = cover.GetComponent<CanvasGroup>();
            cover.Show();
            Assert.Equal(0f, group.alpha);
            h.Advance(0.1f);
            // Halfway through the fade only a wide range is checked; at 0.21 s it must be
            // complete.
            Assert.InRange(group.alpha, 0.2f, 0.9f);
            h.Advance(0.11f);
            Assert.Equal(1f, group.alpha);
            Assert.True(group.blocksRaycasts);
        }

        [Fact]
        public void The_logo_tilts_and_shrinks_after_a_third_of_a_second_and_comes_back()
        {
            var cover = Cover(h.LoadEmptyScene());
            cover.LoadScene("t", false);
            var logo = cover.view.Find("logo");
            Assert.Equal(6f, logo.localRotation, 3);
            h.Advance(0.45f);
            // At 0.45 s the logo is at its far point, 12 degrees and 0.9 of full size; at 0.6 s it
            // is back at its resting 6 degrees.
            Assert.Equal(12f, logo.localRotation, 1);
            Assert.Equal(0.9f, logo.localScale.X, 2);
            h.Advance(0.15f);
            Assert.Equal(6f, logo.localRotation, 1);
            Assert.Equal(1f, logo.localScale.X, 2);
        }

        [Fact]
        public void A_level_opens_from_behind_a_cover_that_melts_away_in_half_a_second_and_lets_clicks_through()
        {
            GameBoot.StartLevel(h.core, 1);
            var cover = h.Find("Loading");
            Assert.NotNull(cover);
            var group = cover.GetComponent<CanvasGroup>();
            Assert.Equal(1f, group.alpha);
            // Clicks pass through while the cover is still fully opaque, not just once it has
            // faded.
            Assert.False(group.blocksRaycasts);
            h.Advance(0.45f);
            Assert.False(cover.destroyed);
            h.Advance(0.1f);
            Assert.True(cover.destroyed);
        }

        [Fact]
        public void A_program_opened_past_the_title_starts_the_services_once()
        {
            GameBoot.StartServices();
            GameBoot.StartServices();
            GameBoot.StartLevel(h.core, 1);
            Assert.True(SDKApiToolClass.Instance.isRewardedAds());
            // The native part hears of the ads once: the start ran once.
            Assert.Equal(1, SDKTool.timesTold);
        }

        [Fact]
        public void The_home_opens_from_behind_a_cover_too()
        {
            h.core.Scenes.LoadScene(StartScene.HomeScene);
            Assert.NotNull(h.Find("Loading"));
            h.Advance(0.6f);
            Assert.Null(h.Find("Loading"));
        }

        [Fact]
        public void A_scene_change_passes_behind_the_cover_from_the_level_to_the_home()
        {
            GameBoot.StartLevel(h.core, 1);
            // A second is enough for the cover of the level's opening to melt, so it can't be
            // mistaken for part of the scene change.
            h.Advance(1f);
            ScreenLinks.LoadSceneBehindCover(h.core.Scenes.active.root, StartScene.HomeScene);
            h.Advance(0.49f);
            Assert.Equal(GameScene.SceneName, h.core.Scenes.active.name);
            Assert.True(h.FastForwardUntil(() => h.core.Scenes.active.name == StartScene.HomeScene, 1));
        }

        /// <summary>
        /// The scales follow from the 16:9 shape. At 2400 by 1080 the unscaled picture is 20:9, and
        /// 1.25 on the height turns 2400:1080 into 2400:1350, which is 16:9. At 1024 by 768 both
        /// scales are 16:9 over 4:3, or 1.3333, so the picture overhangs the sides in order to
        /// reach top and bottom.
        /// </summary>
        [Theory]
        [InlineData(1280, 720, 1f, 1f)]
        [InlineData(2400, 1080, 1f, 1.25f)]
        [InlineData(1024, 768, 1.3333f, 1.3333f)]
        public void The_covers_picture_fills_any_screen(int w, int hgt, float sx, float sy)
        {
            h.Dispose();
            h = GameHarness.Boot(width: w, height: hgt);
            var picture = Cover(h.LoadEmptyScene()).view.Find("Image");
            Assert.Equal(sx, picture.localScale.X, 3);
            Assert.Equal(sy, picture.localScale.Y, 3);
            // Fitted, the picture reaches every edge of the canvas and keeps its 16:9 shape.
            var canvas = h.core.CanvasSize;
            float width = picture.size.X * picture.localScale.X, height = picture.size.Y * picture.localScale.Y;
            Assert.True(width >= canvas.X - 0.5f);
            Assert.True(height >= canvas.Y - 0.5f);
            Assert.Equal(1280f / 720f, width / height, 2);
        }
    }
}
