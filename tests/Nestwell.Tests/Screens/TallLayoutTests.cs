/*
 * Checks the home, the story bars and the level editor in windows from tall to very wide by
 * measuring the world rectangles of their views. Home boots a game with a prepared save and loads
 * the main panel; the tests then read the room from StepMgr.current and its sideways movement from
 * RoomPan.current. Picture, WorldRect, Inside and Overlap come from ScreenLayoutTests through the
 * static using. Each test owns its harness and disposes of it at the end. Pointer input goes in
 * step by step, so that dragging, gliding and bubbles run as they do in play.
 */
using System;
using System.Collections.Generic;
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
    /// The home and the editor at tall and wide shapes: the room covers the picture, every home
    /// control is on it and apart from the others and from the buy buttons in sight, a buy button
    /// out of sight is reachable by panning, and the editor's board gets the tall window's room.
    /// </summary>
    public class TallLayoutTests
    {
        /// <summary>
        /// Width and height of the window. Width over height runs from 0.75 (600 x 800) through 1
        /// to about 2.67 (1280 x 480), so both the panning and the fixed layout are met.
        /// </summary>
        public static readonly TheoryData<int, int> Shapes = new TheoryData<int, int>
        {
            { 600, 800 }, { 600, 700 }, { 960, 1280 }, { 1000, 1000 }, { 1280, 720 }, { 2520, 1080 }, { 1280, 480 },
        };

        /// <summary>
        /// Uses the game's own threshold on the canvas size, so the tests switch sides at the same
        /// shape as the layout does.
        /// </summary>
        static bool IsTall(Harness h) => h.core.CanvasSize.X / h.core.CanvasSize.Y < GameScene.TallAspect;

        /// <summary>
        /// The save is filled before the scene loads, so that the room is built from it. Section 10
        /// gives a home with steps to buy; the story test needs section 0 and therefore boots its
        /// own game. The caller must dispose of the harness.
        /// </summary>
        static Harness Home(int w, int hgt)
        {
            var h = GameHarness.Boot(width: w, height: hgt);
            SaveManager.Instance.GetSingleData().storySection = 10;
            SaveManager.Instance.GetWalletData().gold = 20000;
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            h.Advance(1.5f);
            Assert.NotNull(StepMgr.current);
            return h;
        }

        /// <summary>
        /// Looked up on each use, so it is the pan of the home that is loaded now and not one kept
        /// from an earlier scene.
        /// </summary>
        static RoomPan Pan => RoomPan.current;

        /// <summary>Presses on the view, moves by delta in a few steps, releases.</summary>
        static void Drag(Harness h, View on, Vector2 delta)
        {
            var from = Harness.CenterOf(on);
            h.core.Input.PointerDown(from);
            h.Step();
            // One frame passes per move, so the pan sees a moving pointer and not a jump: a delta
            // of -120 goes through -30, -60, -90 and -120. The vector is multiplied before it is
            // divided, so no part is lost to whole-number division.
            for (int i = 1; i <= 4; i++) { h.core.Input.PointerMove(from + delta * i / 4); h.Step(); }
            h.core.Input.PointerUp(from + delta);
            h.Step();
        }

        /// <summary>
        /// Controls that are missing or hidden are left out, so the checks hold only for what the
        /// player can see at that moment.
        /// </summary>
        static List<View> HomeControls(MainPanel home) =>
            new[] { home.btn_Play.view, home.btn_SetHome.view, home.btn_Home.view, home.btn_Setting,
                    home.progressBar.view.Find("btn_box1"), home.progressBar.view.Find("btn_box2"),
                    home.mainBar.btn_Energy.view, home.mainBar.btn_Gold.view, home.mainBar.btn_Diamond.view }
                .Where(v => v != null && v.activeInHierarchy).ToList();

        [Theory]
        [MemberData(nameof(Shapes))]
        public void The_room_covers_the_picture_and_every_control_is_on_it_and_apart(int w, int hgt)
        {
            using var h = Home(w, hgt);
            var picture = Picture(h.core);
            var home = MainPanel.mainPanel;
            var bg = WorldRect(StepMgr.current.view.Find("bg"));
            // Inside takes the inner rectangle first. Here the picture must lie within the room,
            // the other way round from the controls below.
            Assert.True(Inside(picture, bg), "the room " + bg + " leaves bands on the picture " + picture);
            Assert.Equal(IsTall(h), Pan.pannable);

            var controls = HomeControls(home);
            foreach (var c in controls) Assert.True(Inside(WorldRect(c), picture), c.Path + " " + WorldRect(c) + " is off the picture");
            // Starting j after i compares each pair once and never a control with itself; nine
            // visible controls give 36 pairs.
            for (int i = 0; i < controls.Count; i++)
                for (int j = i + 1; j < controls.Count; j++)
                    Assert.False(Overlap(WorldRect(controls[i]), WorldRect(controls[j])), controls[i].Path + " overlaps " + controls[j].Path);
            // The progress bar's gifts and the buttons beside it stay apart as a whole, too.
            var bar = WorldRect(home.progressBar.view.Find("bar"));
            foreach (var c in new[] { home.btn_Play.view, home.btn_SetHome.view, home.btn_Home.view })
                if (c.activeInHierarchy) Assert.False(Overlap(bar, WorldRect(c)), "the progress bar overlaps " + c.name);

            // The room opens on what can be bought, and no buy button hides under a control.
            var buys = StepMgr.current.openBuys.Where(b => b.view.activeInHierarchy).ToList();
            // Without this the loop below would pass with nothing to check.
            Assert.NotEmpty(buys);
            foreach (var b in buys)
            {
                var r = WorldRect(b.view);
                Assert.True(Inside(r, picture), "buy button " + b.step.stepName + " " + r + " starts out of sight");
                foreach (var c in controls) Assert.False(Overlap(r, WorldRect(c)), "buy button " + b.step.stepName + " lies under " + c.Path);
            }
        }

        [Theory]
        [InlineData(600, 800)]
        [InlineData(600, 700)]
        public void Every_decoration_button_can_be_panned_into_sight(int w, int hgt)
        {
            using var h = Home(w, hgt);
            var picture = Picture(h.core);
            var room = StepMgr.current;
            float half = picture.width / 2;
            foreach (var b in room.stepButtons)
            {
                // Where the button stands at either end of the pan.
                float x = b.view.localPosition.X * Pan.scale;
                // Panning can bring a button at most maxPan nearer to the middle, and the whole
                // button has to fit. With half = 300, maxPan = 200 and a button 80 wide on screen,
                // x may be up to 460 on either side, since 460 - 200 = 260 = 300 - 40.
                Assert.True(Math.Abs(x) - Pan.maxPan <= half - b.view.size.X * Pan.scale / 2,
                    b.step?.stepName + " at " + x + " cannot be brought into a picture " + picture.width + " wide (pan " + Pan.maxPan + ")");
                var r = WorldRect(b.view);
                // Panning goes sideways only, so the height has to be right without it.
                Assert.True(r.y >= picture.y && r.yMax <= picture.yMax, b.view.Path + " is above or below the picture");
            }
        }

        [Fact]
        public void Dragging_pans_the_room_glides_on_and_stops_at_its_edges()
        {
            using var h = Home(600, 700);
            // The room may open already panned towards something to buy, so the drag is measured
            // from here and not from 0.
            float start = Pan.pan;
            var bg = StepMgr.current.view.Find("bg");
            Drag(h, bg, new Vector2(-120, 0));
            float afterDrag = Pan.pan;
            Assert.True(afterDrag < start - 100, "the room did not follow the drag: " + start + " -> " + afterDrag);
            h.Advance(1f);
            Assert.True(Pan.pan < afterDrag - 1, "no glide after the drag");
            // However far it is dragged, the art's edge stops at the picture's edge.
            for (int i = 0; i < 6; i++) Drag(h, bg, new Vector2(-400, 0));
            h.Advance(1f);
            // Dragging left makes the pan negative. Six drags of 400 ask for far more than there
            // is, so it must rest at exactly -maxPan, where the right edges of art and picture
            // meet.
            Assert.Equal(-Pan.maxPan, Pan.pan, 2);
            var art = WorldRect(bg);
            Assert.Equal(Picture(h.core).xMax, art.xMax, 1);
            // The wheel turns it back.
            float before = Pan.pan;
            h.core.Input.Wheel(Vector2.Zero, 2);
            h.Advance(0.5f);
            Assert.Equal(before + 2 * RoomPan.WheelStep, Pan.pan, 1);
        }

        [Fact]
        public void A_drag_that_starts_on_a_buy_button_pans_and_does_not_open_the_bubble()
        {
            using var h = Home(600, 700);
            var b = StepMgr.current.openBuys[0];
            float start = Pan.pan;
            Drag(h, b.view, new Vector2(150, 0));
            Assert.True(Pan.pan > start + 100);
            // The price panel may not have been made yet or may exist hidden; both mean that the
            // drag was not taken for a tap.
            Assert.True(b.buyPanel == null || !b.buyPanel.view.activeSelf);
        }

        [Fact]
        public void A_buy_button_that_appears_out_of_sight_brings_the_room_round_and_the_bubble_follows_its_button()
        {
            using var h = Home(600, 700);
            var picture = Picture(h.core);
            var room = StepMgr.current;
            var b = room.openBuys[0];
            // The next step's button shows at a place beyond the right side, as after a purchase.
            float far = (Pan.maxPan + picture.width / 2) / Pan.scale - 60;
            b.view.localPosition = new Vector3(far, b.view.localPosition.Y, 0);
            Assert.False(Inside(WorldRect(b.view), picture));
            // No input is given here: the room has to notice the hidden button by itself and glide
            // to it.
            h.Advance(RoomPan.GlideTime + 0.1f);
            Assert.True(Inside(WorldRect(b.view), picture), "the new button " + WorldRect(b.view) + " stays out of sight");

            // Near the side, its price bubble opens with the room coming round under it.
            h.ClickAt(Harness.CenterOf(b.view));
            h.Advance(RoomPan.GlideTime + 0.2f);
            var bubble = b.buyPanel.view.Find("bubble");
            Assert.True(Inside(WorldRect(bubble), picture), "the bubble " + WorldRect(bubble) + " leaves the picture");
            // The bubble has a tail on either side and shows one of them. Only x is compared,
            // because the bubble may be shifted sideways to stay on the picture while its tail
            // keeps to the button.
            var tail = bubble.Find("pointerDown").activeSelf ? bubble.Find("pointerDown") : bubble.Find("pointerUp");
            Assert.True(Math.Abs(Harness.CenterOf(tail).X - Harness.CenterOf(b.view).X) < 2, "the bubble's tail no longer points at its button");
        }

        [Fact]
        public void The_style_picker_opens_on_a_decoration_brought_into_sight()
        {
            using var h = Home(600, 700);
            var picture = Picture(h.core);
            var deco = StepMgr.current.steps[0];
            // The pan is noted before the picker opens, because opening it moves the room at once,
            // before any frame has run.
            float outside = picture.xMax + 200, before = Pan.pan;
            var picker = SelectPanel.Open(deco, MainPanel.mainPanel.view, false, new Vector3(outside, 0, 0));
            Assert.True(Pan.pan < before - 1, "the room did not come round");
            h.Advance(0.6f);
            var arrow = WorldRect(picker.jiantouObj);
            Assert.True(Inside(arrow, picture), "the picker points off the picture: " + arrow);
            // The arrow must move along with the room: a pan of -260 takes a spot 200 beyond the
            // edge to 60 inside it.
            Assert.Equal(outside + (Pan.pan - before), Harness.CenterOf(picker.jiantouObj).X, 1);
        }

        [Theory]
        [MemberData(nameof(Shapes))]
        public void The_story_bars_keep_the_story_in_its_shape_and_cover_the_home_controls_in_tall_windows(int w, int hgt)
        {
            using var h = GameHarness.Boot(width: w, height: hgt);
            SaveManager.Instance.GetSingleData().storySection = 0;
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            h.Advance(1.5f);
            var dialog = h.core.Scenes.active.root.FindDeep("Dialog");
            Assert.NotNull(dialog);
            var picture = Picture(h.core);
            RectF top = WorldRect(dialog.Find("top")), bottom = WorldRect(dialog.Find("bottom"));
            // Between the bars stays the story's own 16:9 band (less its bars) at every shape; the
            // bottom bar may grow under a caption, never shrink.
            Assert.True(bottom.height >= top.height - 0.5f, "the bottom bar is lower than the top one");
            // World y grows upwards, so top.y is the lower edge of the top bar. The top bar's
            // height also stands for the bottom bar's, which keeps a caption that makes the bottom
            // bar taller out of the measure.
            float open = top.y - (picture.y + top.height);
            Assert.True(open > 0, "the bars cross");
            float scale = Utils.FitScale();
            // The story is laid out 720 high. With bars of 100 and a scale of 0.5, for example,
            // the open band would be (720 - 200) * 0.5 = 260.
            Assert.Equal((720 - 2 * DialogMgr.BarHeight) * scale, open, 1);
            // Only tall windows have bars high enough to be asked to cover the home's controls.
            if (!IsTall(h)) return;
            var home = MainPanel.mainPanel;
            foreach (var c in new[] { home.mainBar.btn_Gold.view, home.btn_Setting })
                Assert.True(Inside(WorldRect(c), top), c.name + " shows below the top bar");
            foreach (var c in new[] { home.btn_Play.view, home.btn_SetHome.view })
                Assert.True(Inside(WorldRect(c), bottom), c.name + " shows above the bottom bar");
            Assert.True(Inside(WorldRect(dialog.Find("skip")), picture));
        }

        [Fact]
        public void Resizing_the_window_lays_the_home_out_again()
        {
            // Goes from wide to tall and back in one running home. The last checks show that
            // nothing of the tall layout sticks: the room returns to x = 0 and the play button to
            // its wide place.
            using var h = Home(1280, 720);
            var home = MainPanel.mainPanel;
            Assert.False(Pan.pannable);
            Assert.Equal(1f, Pan.scale, 3);
            Assert.Equal(HomeLayout.PlayX, home.btn_Play.view.localPosition.X);

            h.core.SetWindowSize(600, 700);
            h.Step();
            Assert.True(Pan.pannable);
            foreach (var b in StepMgr.current.openBuys) Assert.True(Inside(WorldRect(b.view), Picture(h.core)), "the window turned tall away from " + b.step.stepName);
            Assert.True(Inside(Picture(h.core), WorldRect(StepMgr.current.view.Find("bg"))));
            Assert.Equal(HomeLayout.TallPlayX, home.btn_Play.view.localPosition.X);
            Assert.Equal(HomeLayout.TallScale, home.btn_Play.view.localScale.X);
            // m_startPos holds a world position of the play button, so it has to be taken again
            // when the layout moves the button.
            Assert.Equal(home.btn_Play.view.position.X, home.m_startPos.X, 1);

            h.core.SetWindowSize(1280, 720);
            h.Step();
            Assert.False(Pan.pannable);
            Assert.Equal(0, StepMgr.current.view.localPosition.X);
            Assert.Equal(HomeLayout.PlayX, home.btn_Play.view.localPosition.X);
        }

        [Theory]
        [MemberData(nameof(Shapes))]
        public void The_editor_board_is_large_on_the_picture_and_clear_of_its_panels(int w, int hgt)
        {
            using var h = GameHarness.Boot(width: w, height: hgt);
            h.core.Scenes.LoadScene(EditerScene.SceneName);
            h.Advance(0.5f);
            var root = h.core.Scenes.active.root;
            var editor = root.GetComponentInChildren<EditerScene>();
            foreach (var (cols, rows) in new[] { (9, 9), (11, 11), (5, 11) })
            {
                // The lists begin at 5, so 9 is entry 4 and 11 is entry 6. dropMapRow takes the
                // number of columns and dropMapCol the number of rows. Both must be set before
                // JihuoGround is called.
                editor.dropMapRow.value = cols - 5;
                editor.dropMapCol.value = rows - 5;
                editor.JihuoGround();
                h.Step();
                var picture = Picture(h.core);
                var cells = root.GetComponentsInChildren<Chess>().Select(c => WorldRect(c.view)).ToList();
                // The smallest rectangle around all cells. Min and Max throw on an empty list, so
                // a board without cells fails here too.
                var board = new RectF(cells.Min(c => c.x), cells.Min(c => c.y), cells.Max(c => c.xMax) - cells.Min(c => c.x), cells.Max(c => c.yMax) - cells.Min(c => c.y));
                Assert.True(Inside(board, picture), cols + "x" + rows + ": the board " + board + " leaves the picture");
                foreach (var part in new[] { "tools", "level", "top" })
                {
                    var r = WorldRect(root.FindDeep(part));
                    Assert.True(Inside(r, picture), part + " leaves the picture");
                    Assert.False(Overlap(board, r), cols + "x" + rows + ": the board overlaps " + part);
                }
                if (IsTall(h))
                    Assert.True(Math.Max(board.width / picture.width, board.height / (picture.height / 2)) > 0.55f, "the board is small in the tall window: " + board);
            }
        }
    }
}
