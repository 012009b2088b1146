/*
 * Drives the start-up scenes through a game harness and checks what the player would see: the
 * logo, the title with its play and login buttons and back key, and the loading bar. The scene
 * tests launch the game at a chosen time and window size through StartupFixture, then step or
 * fast-forward the harness h and read views by name. A launch followed by RunStartUp and a second
 * launch an hour later produces a return start; a single launch shows the very first one.
 * ProgressDisplayTests stands apart: it calls the bar's target function and steps its routine by
 * hand, without the fixture.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Startup
{
    /// <summary>The title on a return start: its animation, the back key, the play button.</summary>
    public class TitleScreenTests : StartupFixture
    {
        static readonly DateTime Day = new DateTime(2026, 6, 1, 12, 0, 0);

        /// <summary>
        /// xUnit builds a new instance for each test case, so each begins on a freshly opened
        /// title. The first launch must run its start-up through before the second, or the second
        /// would not be a return start.
        /// </summary>
        public TitleScreenTests()
        {
            Launch(Day); RunStartUp();
            Launch(Day.AddHours(1));
            Assert.True(h.FastForwardUntil(() => SceneName == StartScene.SceneName, 5));
        }

        /// <summary>
        /// Reads the static on each use, so it follows the latest launch instead of keeping an
        /// earlier title.
        /// </summary>
        StartScene Title => StartScene.thisStartScene;

        /// <summary>
        /// The gaps 0.95 and 1.1 sit on either side of the one-second limit. The first press alone
        /// must only show the tip, never quit.
        /// </summary>
        [Theory]
        [InlineData(0.5f, true)]
        [InlineData(0.95f, true)]
        [InlineData(1.1f, false)]
        [InlineData(2.5f, false)]
        public void Two_back_presses_within_a_second_quit(float gap, bool quits)
        {
            h.PressKey(Keys.Escape);
            Assert.False(h.core.quitRequested);
            Assert.True(h.Find("quitTip").GetComponent<CanvasGroup>().alpha > 0.9f);
            h.Advance(gap);
            h.PressKey(Keys.Escape);
            Assert.Equal(quits, h.core.quitRequested);
        }

        /// <summary>
        /// Presses fall at about 0, 1.5 and 1.9 s. The third is 1.9 s after the first but 0.4 s
        /// after the second, so it can quit only if the late second press restarted the window.
        /// </summary>
        [Fact]
        public void A_late_second_press_opens_a_new_window()
        {
            h.PressKey(Keys.Escape);
            h.Advance(1.5f);
            h.PressKey(Keys.Escape);
            h.Advance(0.4f);
            h.PressKey(Keys.Escape);
            Assert.True(h.core.quitRequested);
        }

        [Fact]
        public void The_title_comes_in_on_its_timings()
        {
            Assert.True(h.FastForwardUntil(() => h.Find("logo").activeSelf, 5));
            var role1 = h.Find("role1"); var role2 = h.Find("role2"); var logo = h.Find("logo");
            // Taken while the first figure is still waiting, so the later comparison shows that it
            // has not moved.
            float x1 = role1.localPosition.X;
            h.Advance(0.6f);
            Assert.Equal(-175f, logo.localPosition.Y, 2);
            Assert.True(h.Find("btns/play").activeSelf);
            Assert.False(h.Find("loading").activeSelf);
            // The first figure waits 0.8 s, the second 1 s; both arrive 0.8 s after they set off.
            Assert.Equal(x1, role1.localPosition.X, 2);
            // Now 1.6 s in: the first figure has just arrived (0.8 + 0.8), while the second needs
            // 1.8 s and is still on its way. The next 0.2 s brings it home.
            h.Advance(1.0f);
            Assert.Equal(164f, role1.localPosition.X, 1);
            Assert.NotEqual(-164f, role2.localPosition.X);
            h.Advance(0.2f);
            Assert.Equal(-164f, role2.localPosition.X, 1);
            Assert.Equal(1f, h.Find("btns/play").GetComponent<CanvasGroup>().alpha, 3);
            Assert.Equal(Vector3.One, h.Find("bg").localScale);
            // No login is built in: its button stays hidden rather than doing nothing.
            Assert.False(h.Find("btns/login").activeSelf);
        }

        [Fact]
        public void Play_pressed_twice_leaves_once_and_the_held_back_home_takes_over_half_a_second_later()
        {
            Assert.True(h.FastForwardUntil(TitleWaits, 5));
            Assert.NotNull(Title.async);
            // The load is held at 0.9, the value from which ProgressDisplay.Target reports 100, so
            // the home scene is ready but not yet shown.
            Assert.Equal(0.9f, Title.async.progress, 3);
            h.Click("btns/play");
            h.Click("btns/play");
            // The click sound serves as the counter: a second accepted press would have played it
            // twice.
            Assert.Single(h.SoundNames().FindAll(s => s == "button"));
            Assert.NotNull(h.Find("Loading"));
            double pressed = h.Time;
            Assert.True(h.FastForwardUntil(() => SceneName == StartScene.HomeScene, 3));
            Assert.InRange(h.Time - pressed, 0.45, 0.55);
        }

        [Fact]
        public void A_built_in_login_gets_its_button_which_fades_in_after_the_play_button()
        {
            View attached = null;
            // The hook is set after the constructor has already reached the title scene, so the
            // title has to read it between that moment and the point where it waits for the
            // player.
            StartScene.attachSocialLogin = v => attached = v;
            Assert.True(h.FastForwardUntil(TitleWaits, 5));
            Assert.Same(h.Find("btns/login"), attached);
            Assert.True(attached.activeSelf);
            h.Advance(0.2f);
            Assert.Equal(0f, attached.GetComponent<CanvasGroup>().alpha, 2);
            h.Advance(0.6f);
            Assert.Equal(1f, attached.GetComponent<CanvasGroup>().alpha, 2);
        }

        /// <summary>
        /// Only one axis grows, until the window's shape becomes 16:9. 2400 x 1080 needs 1080 x
        /// 1.25 = 1350 in height; 1024 x 768 needs 1024 x 1.3333 = 1365 in width.
        /// </summary>
        [Theory]
        [InlineData(1280, 720, 1f, 1f)]
        [InlineData(2400, 1080, 1f, 1.25f)]
        [InlineData(1024, 768, 1.3333f, 1f)]
        public void The_background_settles_to_the_screens_shape(int w, int hgt, float sx, float sy)
        {
            var s = StartScene.BackgroundScale(w, hgt);
            Assert.Equal(sx, s.X, 3);
            Assert.Equal(sy, s.Y, 3);
        }
    }

    public class TitleShapeTests : StartupFixture
    {
        [Theory]
        [InlineData(1280, 720)]
        [InlineData(2400, 1080)]
        [InlineData(1024, 768)]
        public void The_title_background_covers_any_screen_in_its_own_proportions(int w, int hgt)
        {
            var day = new DateTime(2026, 6, 1, 12, 0, 0);
            Launch(day); RunStartUp();
            Launch(day.AddHours(1), width: w, height: hgt);
            RunStartUp();
            h.Advance(1.2f);
            var bg = h.Find("bg");
            var canvas = h.core.CanvasSize;
            float width = bg.rectSize.X * bg.localScale.X, height = bg.rectSize.Y * bg.localScale.Y;
            // Half a unit of slack absorbs rounding. Covering alone would allow a stretched
            // picture, so the ratio is checked as well.
            Assert.True(width >= canvas.X - 0.5f && height >= canvas.Y - 0.5f);
            Assert.Equal(1280f / 720f, width / height, 2);
        }
    }

    public class LoadingShapeTests : StartupFixture
    {
        // At 21:9 the play button stood half off the bottom edge, then (held above it) in front of
        // the cottage; it belongs in the sand strip below the cottage, on the picture.
        [Theory]
        [InlineData(1280, 720)]
        [InlineData(2520, 1080)]
        [InlineData(600, 700)]
        public void The_play_button_stays_on_the_picture_below_the_cottage(int w, int hgt)
        {
            var day = new DateTime(2026, 6, 1, 12, 0, 0);
            Launch(day); RunStartUp();
            Launch(day.AddHours(1), width: w, height: hgt);
            RunStartUp();
            h.Advance(1.2f);
            var c = h.core.CanvasSize;
            var play = WorldRect(h.Find("btns/play"));
            // The origin is the middle of the canvas and Y points up, so -c.Y / 2 is the bottom
            // edge. The top edge is left to the cottage check below.
            Assert.True(play.y >= -c.Y / 2 && play.xMax <= c.X / 2 && play.x >= -c.X / 2, "the play button is off the picture");
            // The cottage's foot, measured on the seaside picture: 170 units under the middle of a
            // 720-unit frame, scaled with the background.
            var bg = h.Find("bg");
            // A background drawn 720 units high puts the foot at -170; one drawn 900 high puts it
            // at -212.5.
            float foot = -170f * bg.rectSize.Y * bg.localScale.Y / 720f;
            Assert.True(play.yMax <= foot, "the play button stands in front of the cottage (top " + play.yMax.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        }

        /// <summary>
        /// Transforms two opposite corners and rebuilds the box from their minimum and distance, so
        /// a mirrored view still gets a positive size. Two corners describe the box only while the
        /// view is not tilted.
        /// </summary>
        static RectF WorldRect(View v)
        {
            var r = v.rect;
            var m = v.WorldMatrix;
            var a = Vector2.Transform(new Vector2(r.x, r.y), m);
            var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            return new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
        }

        // Wide windows cut the bar's caption off the bottom, tall ones banded the logo's backdrop
        // and squeezed the title's seaside with the bar across the cottage.
        [Theory]
        [InlineData(1280, 720)]
        [InlineData(2520, 1080)]
        [InlineData(600, 800)]
        [InlineData(600, 700)]
        public void The_loading_screens_cover_the_window_and_keep_the_bar_on_it_at_every_shape(int w, int hgt)
        {
            // No earlier launch or RunStartUp here, because the loading bar over the seaside
            // belongs to the very first start.
            Launch(new DateTime(2026, 2, 2, 8, 0, 0), width: w, height: hgt);
            var c = h.core.CanvasSize;
            var picture = new RectF(-c.X / 2, -c.Y / 2, c.X, c.Y);
            h.Step();
            Assert.Equal(LogoScene.SceneName, SceneName);
            var bg = WorldRect(h.Find("bg"));
            Assert.True(bg.x <= picture.x + 0.5f && bg.y <= picture.y + 0.5f && bg.xMax >= picture.xMax - 0.5f && bg.yMax >= picture.yMax - 0.5f, "the logo's backdrop leaves bands");
            var caption = WorldRect(h.Find("loading/text"));
            Assert.True(caption.y >= picture.y && caption.yMax <= picture.yMax, "the caption is off the picture");

            // The very first start shows the title's seaside behind its loading bar.
            h.FastForwardUntil(() => SceneName == StartScene.SceneName, 10);
            h.Step();
            var title = h.Find("bg");
            float tw = title.rectSize.X * title.localScale.X, th = title.rectSize.Y * title.localScale.Y;
            Assert.True(tw >= c.X - 0.5f && th >= c.Y - 0.5f);
            Assert.Equal(1280f / 720f, tw / th, 2);
            // The title scene has its own view under this path, so the logo's caption cannot be
            // reused.
            caption = WorldRect(h.Find("loading/text"));
            Assert.True(caption.y >= picture.y && caption.yMax <= picture.yMax, "the title's caption is off the picture");
        }
    }

    public class ProgressDisplayTests
    {
        /// <summary>
        /// Percentages are cut, not rounded: 0.899 gives 89. From 0.9 the target jumps to 100, and
        /// with zeroDone set a progress of 0 already counts as full.
        /// </summary>
        [Theory]
        [InlineData(0f, false, 0)]
        [InlineData(0f, true, 100)]
        [InlineData(0.5f, false, 50)]
        [InlineData(0.899f, false, 89)]
        [InlineData(0.9f, false, 100)]
        [InlineData(1f, true, 100)]
        public void The_bar_heads_for_the_load_and_a_held_back_load_counts_as_finished(float progress, bool zeroDone, int target) =>
            Assert.Equal(target, ProgressDisplay.Target(progress, zeroDone));

        [Fact]
        public void The_bar_rises_one_percent_a_frame_and_ends_in_the_frame_it_is_full()
        {
            float progress = 0.3f;
            bool done = false;
            // The lambda captures the variable itself, so changing progress in the loop reaches
            // the running routine. The fill image may be null.
            var e = ProgressDisplay.Run(() => progress, false, null, () => done = true);
            int frames = 0;
            // Each MoveNext is one frame of the routine.
            while (e.MoveNext()) { frames++; if (frames == 40) progress = 0.95f; }
            // The 110th MoveNext fills the bar, calls done and returns false, so the loop body
            // counts only 109. Progress changes after the 40th call, hence the ten held frames.
            Assert.True(done);
            // 30 frames to reach 30, ten held there, then 70 more to 100; done in that last frame.
            Assert.Equal(109, frames);
        }

        [Fact]
        public void The_fill_follows_the_shown_percentage()
        {
            using var h = GameHarness.Boot();
            var v = new View("bar", h.LoadEmptyScene());
            var fill = v.AddComponent<Image>();
            var e = ProgressDisplay.Run(() => 1f, false, fill, () => { });
            e.MoveNext();
            Assert.Equal(0.01f, fill.fillAmount, 4);
            // One call above plus these 49 make 50 frames, at 0.01 of fill each.
            for (int i = 0; i < 49; i++) e.MoveNext();
            Assert.Equal(0.5f, fill.fillAmount, 4);
        }
    }

    public class LogoSceneTests : StartupFixture
    {
        [Fact]
        public void The_logo_takes_a_hundred_frames_and_then_opens_the_title()
        {
            Launch(new DateTime(2026, 2, 2, 8, 0, 0));
            Assert.Equal(LogoScene.SceneName, SceneName);
            int frames = 0;
            // The cap of 200 makes a logo that never ends fail the test instead of hanging it.
            while (SceneName == LogoScene.SceneName) { h.Step(); frames++; Assert.True(frames < 200); }
            Assert.Equal(StartScene.SceneName, SceneName);
            Assert.InRange(frames, 100, 101);
        }
    }
}
