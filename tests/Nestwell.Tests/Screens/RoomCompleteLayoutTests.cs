using System;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;
using static Nestwell.Tests.Screens.ScreenLayoutTests;

namespace Nestwell.Tests.Screens
{
    /// <summary>
    /// The story's narrator caption and the end of a room at every shape: the caption is never read
    /// over the home's controls, a tall window shows the finished room whole and shares the whole
    /// room, and the home's share view shows at every shape.
    /// </summary>
    public class RoomCompleteLayoutTests
    {
        public static readonly TheoryData<int, int> Shapes = new TheoryData<int, int>
        {
            { 600, 700 }, { 600, 800 }, { 1000, 1000 }, { 960, 720 }, { 1280, 720 }, { 2560, 1080 }, { 1280, 480 },
        };

        static bool IsTall(Harness h) => h.core.CanvasSize.X / h.core.CanvasSize.Y < GameScene.TallAspect;

        /// <summary>A window-sized picture, as the real window's reader gives.</summary>
        sealed class Window : IScreenGrabber
        {
            readonly int _w, _h;
            public Window(int w, int h) { _w = w; _h = h; }
            public RgbImage Grab() => new RgbImage(_w, _h);
        }

        [Theory]
        [MemberData(nameof(Shapes))]
        public void The_narrator_caption_is_never_read_over_the_home_controls(int w, int hgt)
        {
            using var h = GameHarness.Boot(width: w, height: hgt);
            SaveManager.Instance.GetSingleData().storySection = 0;
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            // The opening story starts on its narrator's letter and caption.
            h.Advance(1.5f + DialogMgr.PictureTime + DialogMgr.BarTime);
            var dialog = h.core.Scenes.active.root.FindDeep("Dialog");
            var caption = dialog.Find("narratorText");
            Assert.True(caption.activeInHierarchy, "no caption on the first line");
            var text = WorldRect(caption);
            var picture = Picture(h.core);
            Assert.True(Inside(text, picture), "the caption " + text + " leaves the picture");
            var bottom = WorldRect(dialog.Find("bottom"));
            var home = MainPanel.mainPanel;
            foreach (var c in new[] { home.btn_Play.view, home.btn_SetHome.view, home.btn_Home.view, home.progressBar.view })
            {
                if (!c.activeInHierarchy) continue;
                var r = WorldRect(c);
                if (Overlap(r, text)) Assert.True(Inside(r, bottom), c.name + " " + r + " shows through the caption " + text);
            }
            var letter = dialog.Find("showImage");
            Assert.False(Overlap(WorldRect(letter), text), "the caption covers the story's picture");

            // A speaker line brings the bar back to the story's own height.
            float raised = bottom.height;
            var mgr = dialog.GetComponent<DialogMgr>();
            mgr.OnTap();
            h.Advance(DialogMgr.BarTime + 0.1f);
            Assert.NotEqual(RolePosition.middle, mgr.CurrentStep.position);
            Assert.Equal(WorldRect(dialog.Find("top")).height, WorldRect(dialog.Find("bottom")).height, 1);
            Assert.Equal(mgr.captionBar > 0 ? mgr.captionBar : WorldRect(dialog.Find("top")).height, raised, 1);
        }

        [Theory]
        [MemberData(nameof(Shapes))]
        public void The_finished_room_shows_whole_is_shared_whole_and_the_home_moves_on(int w, int hgt)
        {
            using var h = GameHarness.Boot(width: w, height: hgt);
            h.core.ScreenGrabber = new Window(w, hgt);
            h.core.Scenes.LoadScene(HomeTour.Prefix + "next");
            Assert.True(h.FastForwardUntil(() => StepMgr.current?.completing == true, 120), "the tour did not finish the room");
            var room = StepMgr.current;
            var pan = RoomPan.current;
            var picture = Picture(h.core);
            // The lights come on over a room that has glided out to its whole width.
            h.Advance(1f + RoomPan.WholeTime + 0.1f);
            var art = WorldRect(room.view.Find("bg"));
            if (IsTall(h))
            {
                Assert.Equal(1f, pan.wholeness);
                Assert.True(Inside(art, picture), "the finished room " + art + " is cut by the picture " + picture);
                Assert.Equal(picture.width, art.width, 1);
                Assert.Equal(0, art.x + art.width / 2, 1);
            }
            else Assert.True(Inside(picture, art), "the room " + art + " leaves bands on the picture " + picture);

            ShareCapture share = null;
            Assert.True(h.FastForwardUntil(() => (share = MainPanel.mainPanel.view.GetComponentInChildren<ShareCapture>()) != null, 20), "no share view");
            h.Advance(0.4f);
            // Nothing else is over the finished room (the tour is past the opening story).
            Assert.Null(h.core.Scenes.active.root.FindDeep("Dialog"));
            var panel = WorldRect(share.view.Find("bg"));
            Assert.True(share.view.activeInHierarchy && Inside(panel, picture), "the share view " + panel + " is off the picture");
            Assert.Equal(HomeLayout.PopupScale(), share.view.Find("bg").localScale.X, 3);
            var shot = share.view.Find("bg/frame/picture").GetComponent<Image>().sprite;
            Assert.NotNull(shot);
            float ppu = h.core.PixelsPerUnit;
            if (IsTall(h))
            {
                // The shared picture is the room, not a strip of the window's middle.
                // (In whole pixels inside the art's edges.)
                Assert.InRange(shot.width, art.width * ppu - 2, art.width * ppu);
                Assert.InRange(shot.height, art.height * ppu - 2, art.height * ppu);
            }
            else
            {
                var (_, _, cw, ch) = Utils.CaptureRect(w, hgt);
                Assert.Equal((cw, ch), ((int)shot.width, (int)shot.height));
            }

            // The tour closes the share view; the next room opens covering the picture again.
            Assert.True(h.FastForwardUntil(() => share.view.destroyed, 5));
            h.Advance(2f);
            var next = RoomPan.current;
            Assert.Equal(0f, next.wholeness);
            Assert.True(Inside(picture, WorldRect(StepMgr.current.view.Find("bg"))));
        }

        [Fact]
        public void A_room_shown_whole_glides_back_when_asked_and_ignores_drags_meanwhile()
        {
            using var h = GameHarness.Boot(width: 600, height: 700);
            SaveManager.Instance.GetSingleData().storySection = 10;
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            h.Advance(1.5f);
            var pan = RoomPan.current;
            float start = pan.pan;
            pan.ShowWhole(true);
            h.Advance(RoomPan.WholeTime / 2);
            Assert.InRange(pan.wholeness, 0.3f, 0.7f);
            h.Advance(RoomPan.WholeTime / 2 + 0.05f);
            Assert.Equal(pan.wholeScale, StepMgr.current.view.localScale.X, 3);
            Assert.Equal(0, StepMgr.current.view.localPosition.X, 3);
            h.core.Input.Wheel(Vector2.Zero, 3);
            h.Advance(0.5f);
            Assert.Equal(start, pan.pan);
            // Every window shape change keeps it whole.
            h.core.SetWindowSize(600, 800);
            h.Step();
            Assert.Equal(pan.wholeScale, StepMgr.current.view.localScale.X, 3);
            pan.ShowWhole(false);
            h.Advance(RoomPan.WholeTime + 0.05f);
            Assert.Equal(pan.scale, StepMgr.current.view.localScale.X, 3);
            Assert.Equal(pan.pan, StepMgr.current.view.localPosition.X, 3);
            Assert.Null(pan.WholeRoomPixels());
        }
    }
}
