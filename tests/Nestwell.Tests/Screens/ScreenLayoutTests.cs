/*
 * Boots the game at set window sizes, builds screens, scenes or the level in it, lets the opening
 * animations run and compares the rectangles of what is shown. Check is the common pass for
 * screens and scenes: it gathers the pressable buttons and reports those off the picture or lying
 * over one another. The level, lose screen and target intro tests measure named parts instead,
 * with the same helpers Picture, WorldRect, Inside and Overlap. Rectangles are in canvas units
 * with the origin in the middle of the picture. Singletons such as GameControl and SaveManager
 * hold the running game, so a harness is disposed before the next one boots.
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

namespace Nestwell.Tests.Screens
{
    /// <summary>
    /// Every screen template, and the level itself, at the window shapes players use: 4:3, 16:9,
    /// 21:9, 3:4 and a small tall window. Nothing a player can press may lie off the picture, and no
    /// two buttons may overlap (a press would be ambiguous), unless one holds the other (a
    /// full-screen tap catcher behind its buttons).
    /// </summary>
    public class ScreenLayoutTests
    {
        /// <summary>
        /// The two tests that take a path or a scene name loop over the same five sizes written out
        /// again, so a shape added here has to be added there as well.
        /// </summary>
        public static readonly TheoryData<int, int> Shapes = new TheoryData<int, int>
        {
            { 960, 720 }, { 1280, 720 }, { 2520, 1080 }, { 600, 800 }, { 600, 700 },
        };

        /// <summary>
        /// Tolerance in canvas units, so rounding at a shared edge is not reported as a fault by
        /// Inside or Overlap.
        /// </summary>
        const float Slack = 1f;

        static List<string> ScreenPaths()
        {
            using var h = GameHarness.Boot();
            // ToList runs the query while the harness is still alive; a lazy result would read the
            // prefab list after the using had disposed it. The ordinal sort gives the cases the
            // same order on any machine.
            return h.core.Resources.PrefabPaths.Where(p => p.StartsWith("Prefabs/", StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal).ToList();
        }

        /// <summary>
        /// The cases come from the registered prefabs, so a new template under Prefabs/ is tested
        /// without being listed here.
        /// </summary>
        public static TheoryData<string> Screens()
        {
            var d = new TheoryData<string>();
            foreach (var p in ScreenPaths()) d.Add(p);
            return d;
        }

        [Theory]
        [MemberData(nameof(Screens))]
        public void Every_screen_keeps_its_buttons_on_the_picture_and_apart_at_every_shape(string path)
        {
            // Problems are gathered over all shapes and asserted once at the end, so one run names
            // each failing size.
            var problems = new List<string>();
            foreach (var (w, hgt) in new[] { (960, 720), (1280, 720), (2520, 1080), (600, 800), (600, 700) })
            {
                // The using sits inside the loop body, so this game is gone before the next shape
                // boots its own.
                using var h = GameHarness.Boot(width: w, height: hgt);
                var root = h.LoadEmptyScene();
                var screen = h.core.Resources.Instantiate(path, root);
                Assert.NotNull(screen);
                h.Advance(1.5f);          // past every pop-in
                // A screen that has closed itself within the wait has no buttons left to measure,
                // so this shape is skipped.
                if (screen.destroyed) continue;
                foreach (var p in Check(h.core, screen)) problems.Add(w + "x" + hgt + ": " + p);
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }

        /// <summary>
        /// Runs when the test cases are listed, with a game of its own that has nothing to do with
        /// the ones the test boots later.
        /// </summary>
        public static TheoryData<string> Scenes()
        {
            var d = new TheoryData<string>();
            using var h = GameHarness.Boot();
            // The level has its own, closer check below. The home tours are the home ("Main") caught
            // in the middle of a purchase for pictures.
            foreach (var name in h.core.Scenes.Names.Where(n => n != GameScene.SceneName && !n.StartsWith(HomeTour.Prefix, StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal)) d.Add(name);
            return d;
        }

        [Theory]
        [MemberData(nameof(Scenes))]
        public void Every_scene_keeps_its_buttons_on_the_picture_and_apart_at_every_shape(string scene)
        {
            var problems = new List<string>();
            foreach (var (w, hgt) in new[] { (960, 720), (1280, 720), (2520, 1080), (600, 800), (600, 700) })
            {
                using var h = GameHarness.Boot(width: w, height: hgt);
                // The home itself, past its stories: a story covers the whole home and is checked as its own screen.
                SaveManager.Instance.GetSingleData().storySection = 10;
                // Loaded after storySection is set, because the scene has to come up with the
                // stories already counted as seen.
                h.core.Scenes.LoadScene(scene);
                h.Advance(1.5f);
                foreach (var p in Check(h.core, h.core.Scenes.active.root)) problems.Add(w + "x" + hgt + ": " + p);
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }

        /// <summary>
        /// Measures named parts rather than buttons, since the board, the panels and the meter must
        /// keep apart whether or not they can be pressed.
        /// </summary>
        [Theory]
        [MemberData(nameof(Shapes))]
        public void The_level_keeps_board_panels_and_meter_on_the_picture_and_apart(int w, int hgt)
        {
            using var h = GameHarness.Boot(width: w, height: hgt);
            GameBoot.StartLevel(h.core, 15);
            h.Advance(3f);
            var root = h.core.Scenes.active.root;
            var gc = GameControl.gameControl;
            var parts = new Dictionary<string, RectF>
            {
                ["board"] = WorldRect(gc.m_cellLayer.Find("panel")),
                ["target"] = WorldRect(gc.m_targetBg),
                ["ribbon"] = WorldRect(gc.m_targetBg.Find("ribbon")),
                ["tools"] = WorldRect(gc.m_toolBg),
                ["meter"] = WorldRect(root.Find("energy/bar")),
            };
            // The gear in the corner is pressed; the meter keeps clear of it.
            var gear = root.Find("Setting/set");
            // The gear is optional here: where it is found it joins the same checks as the other
            // parts, and where it is not the test goes on without it.
            if (gear != null) parts["gear"] = WorldRect(gear);
            var picture = Picture(h.core);
            foreach (var (name, r) in parts)
                Assert.True(Inside(r, picture), name + " " + r + " leaves the picture " + picture);
            var names = parts.Keys.ToList();
            for (int i = 0; i < names.Count; i++)
                for (int j = i + 1; j < names.Count; j++)
                {
                    // The target is added to the dictionary before the ribbon, so the pair comes
                    // up in this order.
                    if (names[i] == "target" && names[j] == "ribbon") continue;   // the ribbon is part of the panel
                    Assert.False(Overlap(parts[names[i]], parts[names[j]]), names[i] + " overlaps " + names[j] + " at " + w + "x" + hgt);
                }
            // The board takes a fair share of the picture at every shape.
            var board = parts["board"];
            // The larger of the two shares counts, because the shorter side of the window limits
            // the board. A square board filling the height at 2520x1080 takes 1080/2520, about
            // 43%, of the width, and passes on its height.
            Assert.True(Math.Max(board.width / picture.width, board.height / picture.height) > 0.55f,
                "the board is small: " + board + " in " + picture);

            // The revive screen's diamond counter stays off the level ribbon.
            var revive = h.core.Resources.Instantiate(FuhuoLayer.PrefabPath, gc.gameFinish.Beside);
            h.Advance(0.5f);
            var bar = WorldRect(revive.Find("DiamondBar"));
            Assert.True(Inside(bar, picture), "the diamond counter leaves the picture");
            Assert.False(Overlap(bar, parts["ribbon"]), "the diamond counter covers the level ribbon at " + w + "x" + hgt);
        }

        /// <summary>
        /// Checks the girl and the panel as one block: their joint outline is centred, while
        /// neither has to be centred alone.
        /// </summary>
        [Theory]
        [MemberData(nameof(Shapes))]
        public void The_lose_screen_centres_its_girl_and_panel_as_one_group(int w, int hgt)
        {
            using var h = GameHarness.Boot(width: w, height: hgt);
            var root = h.LoadEmptyScene();
            var screen = h.core.Resources.Instantiate(LoseLayer.PrefabPath, root);
            h.Advance(1.5f);
            RectF girl = WorldRect(screen.Find("girlAni")), panel = WorldRect(screen.Find("bg"));
            float left = Math.Min(girl.x, panel.x), right = Math.Max(girl.xMax, panel.xMax);
            // Canvas x 0 is the middle of the picture, so the midpoint of the outer edges must be
            // near zero. Edges at -410 and 412 give 1 and pass; -410 and 416 give 3 and fail.
            Assert.True(Math.Abs((left + right) / 2) < 2, "the group " + left + ".." + right + " is off centre");
            Assert.False(Overlap(girl, panel), "the girl stands in the panel");
            Assert.True(Inside(girl, Picture(h.core)) && Inside(panel, Picture(h.core)));
        }

        /// <summary>
        /// Goes from wide to tall and back in one running level, so both directions of the layout
        /// change are tested on views that already exist.
        /// </summary>
        [Fact]
        public void Resizing_the_window_in_a_level_lays_it_out_again()
        {
            using var h = GameHarness.Boot();
            GameBoot.StartLevel(h.core, 15);
            h.Advance(3f);
            var scene = h.core.Scenes.active.root.GetComponent<GameScene>();
            Assert.False(scene.tallLayout);

            h.core.SetWindowSize(600, 700);
            // A single frame is allowed for the new layout; one that arrived later would fail the
            // next assertion.
            h.Step();
            Assert.True(scene.tallLayout);
            // Read after the resize, because the canvas size depends on the window's shape.
            var picture = Picture(h.core);
            var gc = GameControl.gameControl;
            var board = WorldRect(gc.m_cellLayer.Find("panel"));
            Assert.True(Inside(board, picture) && Inside(WorldRect(gc.m_toolBg), picture) && Inside(WorldRect(gc.m_targetBg), picture));
            Assert.True(board.width > picture.width * 0.7f, "the board does not take the tall window's width: " + board);

            h.core.SetWindowSize(1280, 720);
            h.Step();
            Assert.False(scene.tallLayout);
            // The panel must have its wide width again, so a size left over from the tall layout
            // would be caught here.
            Assert.Equal(290, gc.m_targetBg.size.X);
        }

        [Theory]
        [MemberData(nameof(Shapes))]
        public void The_target_intro_holds_its_targets_on_its_card_and_its_helper_beside_it(int w, int hgt)
        {
            foreach (int targets in new[] { 1, 2 })
            {
                using var h = GameHarness.Boot(width: w, height: hgt);
                var root = h.LoadEmptyScene();
                var layer = h.core.Resources.Instantiate(TargetLayer.PrefabPath, root).GetComponent<TargetLayer>();
                if (targets == 1)
                {
                    // With one target the first box is moved and the second hidden by hand, before
                    // ShowAndHide starts, so the card is measured as it looks with a single
                    // target.
                    layer.Box(0).localPosition = new Vector3(150, -127, 0);
                    layer.Box(1).SetActive(false);
                }
                layer.ShowAndHide(null);
                h.Advance(1.3f);
                var card = WorldRect(layer.bg.Find("card"));
                Assert.True(Inside(card, Picture(h.core)), "the card leaves the picture");
                // Runs up to the number of targets in use, so the hidden second box and its count
                // are not measured.
                for (int i = 0; i < targets; i++)
                {
                    Assert.True(Inside(WorldRect(layer.targetBoxs[i].view), card), "target " + i + " is off the card");
                    Assert.True(Inside(WorldRect(layer.targetText[i].view), card), "count " + i + " is off the card");
                }
                // Measures the face rather than the whole girl view, so other parts of her may
                // reach over the card without failing.
                Assert.False(Overlap(WorldRect(layer.girl.Find("face")), card), "the helper hangs over the card");
            }
        }

        /// <summary>
        /// The picture is cut to between 3:4 and 21:9. At 3000x1000 the width becomes 1000 * 21 / 9
        /// = 2333; at 600x1000 the height becomes 600 * 4 / 3 = 800; 1280x720 lies between the
        /// limits and stays whole.
        /// </summary>
        [Theory]
        [InlineData(3000, 1000, 2333, 1000)]     // wider than 21:9: bars left and right
        [InlineData(600, 1000, 600, 800)]        // taller than 3:4: bars above and below
        [InlineData(1280, 720, 1280, 720)]
        public void Beyond_the_widest_and_tallest_shapes_the_picture_keeps_its_shape(int ww, int wh, int pw, int ph)
        {
            // A bare Harness is enough, as the engine's screen size and coordinate mapping are
            // tested and no game content is needed.
            using var h = new Harness(width: ww, height: wh);
            Assert.Equal(pw, h.core.screenWidth);
            Assert.Equal(ph, h.core.screenHeight);
            // A click in the middle of the window is the middle of the canvas.
            Assert.True(h.core.ScreenToCanvas(new Vector2(ww / 2f, wh / 2f)).Length() < 1f);
            // The mapping back must agree to within a pixel. The bars at 3000x1000 share 667
            // pixels, 333.5 a side, so half a pixel of rounding still passes.
            Assert.True((h.core.CanvasToScreen(Vector2.Zero) - new Vector2(ww / 2f, wh / 2f)).Length() < 1f);
        }

        /// <summary>
        /// The canvas has its origin in the centre: a size of 1280 by 720 gives x from -640 to 640
        /// and y from -360 to 360.
        /// </summary>
        internal static RectF Picture(EngineCore core)
        {
            var c = core.CanvasSize;
            return new RectF(-c.X / 2, -c.Y / 2, c.X, c.Y);
        }

        /// <summary>
        /// An iterator: nothing is measured until the caller loops over it, so it must be read
        /// while the harness that owns the screen is alive. It yields one line for a button off the
        /// picture and one for an overlapping pair.
        /// </summary>
        internal static IEnumerable<string> Check(EngineCore core, View screen)
        {
            var picture = Picture(core);
            // A room that pans holds buttons beyond the picture on purpose: those are brought in by
            // panning (checked with the home's tall layout) and only the ones in sight count here.
            var buttons = screen.GetComponentsInChildren<Button>().Where(b => b.IsInteractable() && Visible(b.view))
                .Where(b => !InPanningRoom(b.view) || Inside(WorldRect(b.view), picture)).ToList();
            foreach (var b in buttons)
            {
                var r = WorldRect(b.view);
                if (!Inside(r, picture)) yield return b.view.Path + " " + r + " is off the picture " + picture;
            }
            // Starting j after i compares a pair once and never a button with itself.
            for (int i = 0; i < buttons.Count; i++)
                for (int j = i + 1; j < buttons.Count; j++)
                {
                    View a = buttons[i].view, b = buttons[j].view;
                    // Either button of the pair may be the one that holds the other, so both
                    // directions are asked.
                    if (IsAncestor(a, b) || IsAncestor(b, a)) continue;
                    if (Overlap(WorldRect(a), WorldRect(b))) yield return a.Path + " overlaps " + b.Path;
                }
        }

        /// <summary>
        /// Searches the parents for a RoomPan that can pan at the moment. One with pannable false
        /// does not count, so buttons in a fixed room must all be on the picture.
        /// </summary>
        static bool InPanningRoom(View v)
        {
            for (var p = v.parent; p != null; p = p.parent)
                if (p.GetComponent<RoomPan>() is RoomPan pan && pan.pannable) return true;
            return false;
        }

        /// <summary>Shown: every view up to the root active, at a scale that draws it.</summary>
        internal static bool Visible(View v)
        {
            for (var p = v; p != null; p = p.parent)
            {
                if (!p.activeSelf) return false;
                // The absolute value keeps mirrored views, with a scale such as -1, counted as
                // shown, while a view shrunk to nearly zero on either axis is not.
                if (Math.Abs(p.localScale.X) < 0.01f || Math.Abs(p.localScale.Y) < 0.01f) return false;
            }
            return true;
        }

        /// <summary>
        /// Starts at the parent, so a view is not its own ancestor.
        /// </summary>
        internal static bool IsAncestor(View a, View b)
        {
            for (var p = b.parent; p != null; p = p.parent) if (p == a) return true;
            return false;
        }

        /// <summary>
        /// Transforms the four corners and takes the box around them, so scale and rotation are
        /// included. A 100 by 100 square turned by 45 degrees measures about 141 each way, which
        /// makes the checks stricter for turned views.
        /// </summary>
        internal static RectF WorldRect(View v)
        {
            var r = v.rect;
            var m = v.WorldMatrix;
            var pts = new[] { new Vector2(r.x, r.y), new Vector2(r.xMax, r.y), new Vector2(r.x, r.yMax), new Vector2(r.xMax, r.yMax) }
                .Select(p => Vector2.Transform(p, m)).ToArray();
            float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }

        /// <summary>
        /// An edge may stick out by up to Slack: 0.8 past the border passes, 1.5 does not.
        /// </summary>
        internal static bool Inside(RectF r, RectF outer) =>
            r.x >= outer.x - Slack && r.y >= outer.y - Slack && r.xMax <= outer.xMax + Slack && r.yMax <= outer.yMax + Slack;

        /// <summary>
        /// The rectangles must share more than Slack on both axes. Spans 0..100 and 99..200 only
        /// touch, since 99 &lt; 100 - 1 is false; a second span starting at 98 overlaps.
        /// </summary>
        internal static bool Overlap(RectF a, RectF b) =>
            a.x < b.xMax - Slack && b.x < a.xMax - Slack && a.y < b.yMax - Slack && b.y < a.yMax - Slack;
    }
}
