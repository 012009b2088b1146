/*
 * Checks the view helpers in Utils: the size rules, the pop and fade animations, the lifetime
 * components and the screenshot. The size rules are pure functions and need no game. The rest runs
 * on a booted harness with an empty scene and a synthetic screen image, and moves the clock by
 * hand to look at an animation at chosen moments.
 */
using System;
using System.IO;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.App
{
    public class ScreenFitTests
    {
        [Theory]
        [InlineData(2400, 1080, 0.8f)]
        [InlineData(1920, 1080, 1f)]      // 1.7778 is not wider than 16:9
        [InlineData(1280, 720, 1f)]
        [InlineData(1024, 768, 1f)]       // narrower screens keep the layout size
        [InlineData(2560, 1080, 0.75f)]
        public void Dialogs_shrink_only_on_screens_wider_than_16_by_9(int w, int h, float expected)
        {
            Assert.Equal(expected, Utils.FitScale(w, h), 4);
        }

        [Theory]
        [InlineData(2400, 1080, 120, 0, 2160, 1080)]
        [InlineData(1920, 1080, 0, 60, 1920, 960)]
        [InlineData(1000, 1000, 0, 250, 1000, 500)]
        [InlineData(2160, 1080, 0, 0, 2160, 1080)]   // exactly 2:1
        public void The_room_picture_is_the_centred_two_to_one_part(int w, int h, int x, int y, int cw, int ch)
        {
            Assert.Equal((x, y, cw, ch), Utils.CaptureRect(w, h));
        }
    }

    public class ViewHelperTests : IDisposable
    {
        sealed class Gradient : IScreenGrabber
        {
            public RgbImage Grab()
            {
                var img = new RgbImage(2400, 1080);
                // Fills one channel of the top row with the column divided by 10, at most 239, so
                // a pixel value tells which column it came from.
                for (int x = 0; x < img.width; x++) img.rgb[x * 3] = (byte)(x / 10);
                return img;
            }
        }

        readonly Harness h;
        public ViewHelperTests()
        {
            h = GameHarness.Boot();
            h.core.ScreenGrabber = new Gradient();
            // An empty scene gives the tests a clean root to hang views on, and can be loaded
            // again to test a scene change.
            h.core.Scenes.Register("t", s => { });
            h.core.Scenes.LoadScene("t");
        }
        public void Dispose() => h.Dispose();

        View Root => h.core.Scenes.active.root;

        [Fact]
        public void Pop_scale_waits_then_overshoots_to_1_1_and_settles_on_the_scale()
        {
            var v = new View("panel", Root);
            Utils.popScale(v, 0.5f, 0.8f);
            // The zero scale is set at once, before the delay, so the view does not flash at full
            // size while it waits.
            Assert.Equal(new Vector3(0, 0, 1), v.localScale);
            h.Advance(0.5f);
            Assert.Equal(0f, v.localScale.X, 2);
            h.Advance(0.2f);
            // The overshoot is relative to the target scale: 1.1 times 0.8 is 0.88. The end value
            // is compared exactly, so the animation must land on it and not just near it.
            Assert.Equal(0.88f, v.localScale.X, 2);
            h.Advance(0.25f);
            Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), v.localScale);
        }

        [Fact]
        public void Hide_scale_grows_then_shrinks_to_nothing_and_leaves_the_view_active()
        {
            var v = new View("panel", Root);
            Utils.hideScale(v, 0);
            h.Advance(0.2f);
            Assert.Equal(1.1f, v.localScale.X, 2);
            h.Advance(0.25f);
            Assert.Equal(0f, v.localScale.X, 3);
            // Hiding only shrinks the view; whoever calls it has to deactivate or destroy it.
            Assert.True(v.activeSelf);
        }

        [Fact]
        public void Fades_start_from_white_transparent_and_end_on_their_alpha()
        {
            var img = new View("i", Root).AddComponent<Image>();
            img.color = new Color4(1, 0, 0, 1);
            Utils.popTrans(img, 0.1f);
            // The red set above is gone at once: the fade replaces the whole colour, not just the
            // alpha, so a tinted image loses its tint.
            Assert.Equal(new Color4(1, 1, 1, 0), img.color);
            h.Advance(0.45f);
            Assert.Equal(1f, img.color.a, 3);
            Utils.hideTrans(img, 0.5f, 0.2f);
            h.Advance(0.3f);
            Assert.InRange(img.color.a, 0.01f, 0.99f);
            h.Advance(0.5f);
            Assert.Equal(0f, img.color.a, 3);
        }

        [Fact]
        public void Auto_destroy_removes_its_view_after_its_time_and_minus_one_keeps_it()
        {
            var gone = new View("effect", Root);
            gone.AddComponent<AutoDestroy>().time = 3;
            var kept = new View("kept", Root);
            // Its time is left at the default, which means no removal; more than 33 s pass in
            // total without it going.
            kept.AddComponent<AutoDestroy>();
            h.Advance(2.9f);
            Assert.False(gone.destroyed);
            h.Advance(0.2f);
            Assert.True(gone.destroyed);
            h.Advance(30f);
            Assert.False(kept.destroyed);
        }

        [Fact]
        public void Donot_destroy_keeps_its_view_across_a_scene_change()
        {
            var v = new View("music", Root);
            v.AddComponent<DonotDestry>();
            h.core.Scenes.LoadScene("t");
            Assert.False(v.destroyed);
            // The view was created under the old scene's root and is now found at the top level,
            // still the same object.
            Assert.Same(v, h.Find("/music"));
        }

        [Fact]
        public void The_screenshot_is_written_whole_and_the_centre_cut_is_returned()
        {
            var cut = Utils.CaptureScreenshot();
            Assert.Equal((2160, 1080), (cut.width, cut.height));
            // The cut starts at column 120, whose value is 120 / 10 = 12, so this proves the
            // offset as well as the size.
            Assert.Equal(12, cut.rgb[0]);              // column 120 of the screen
            var file = Path.Combine(h.dataDir, "Screenshot.png");
            var bytes = File.ReadAllBytes(file);
            Assert.Equal(0x89, bytes[0]);
            // A PNG holds its width as four big-endian bytes from offset 16. The value 2400 shows
            // that the file has the uncut screen, unlike the returned picture.
            Assert.Equal(2400, (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19]);
            Assert.True(Log.Contains("截屏了一张图片: " + file));
            Utils.CaptureScreenshot();
            // A second capture replaces the first file under the same name, so pictures do not
            // pile up in the data folder.
            Assert.Single(Directory.GetFiles(h.dataDir, "Screenshot*.png"));
        }
    }
}
