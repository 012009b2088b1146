/*
 * Checks single tiles in motion and under covers, and then the whole game scene. TileFallTests
 * records steps in a tile's arrayOfPoint, calls Move, and advances the harness to compare time,
 * position and fading. GameSceneTests puts a level number in the wallet before it loads the scene,
 * because the scene picks its level from there, and follows a good level to the player's turn and
 * a missing one back to the previous scene.
 */
using System.Globalization;
using System;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Setup
{
    public class TileFallTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot();
        readonly GameControl gc;

        public TileFallTests()
        {
            gc = GameControl.CreateBoard(h.LoadEmptyScene("blank"), 9, 9);
        }

        public void Dispose() => h.Dispose();

        /// <summary>
        /// The tile starts in the middle of the 9 x 9 board. Each step is a change in (r, c), kept
        /// in the order given, and nothing moves until Move is called.
        /// </summary>
        BaseBox TileWith(params (int dx, int dy)[] steps)
        {
            var box = gc.CreateBox(4, 4);
            box.InitType(4, 4, 1, 0);
            foreach (var (dx, dy) in steps) box.arrayOfPoint.Add(new Vector2(dx, dy));
            return box;
        }

        /// <summary>
        /// Straight drops speed up: the first takes 0.2 s, the second adds 0.09 s and the third
        /// 0.081 s, each nine tenths of the one before. Two (0, 0) waits add 0.24 s. A slide after
        /// a drop adds 0.13 s, and a drop after that slide 0.1 s.
        /// </summary>
        [Theory]
        [InlineData(0.2f, 0, -1)]
        [InlineData(0.29f, 0, -1, 0, -1)]
        [InlineData(0.44f, 0, 0, 0, 0, 0, -1)]
        [InlineData(0.33f, 0, -1, 1, -1)]
        [InlineData(0.371f, 0, -1, 0, -1, 0, -1)]
        [InlineData(0.2f, 2, -4)]                      // a teleport jump: two step times
        [InlineData(0.43f, 0, -1, 1, -1, 0, -1)]       // after a slide the pending time starts at 0, not 0.1
        public void The_fall_time_adds_up_the_recorded_steps(float expected, params int[] steps)
        {
            // Attributes cannot carry tuples, so the steps come as a flat list and are paired up
            // here.
            var box = TileWith(Enumerable.Range(0, steps.Length / 2).Select(i => (steps[2 * i], steps[2 * i + 1])).ToArray());
            Assert.Equal(expected, box.Move(), 3);
            Assert.Empty(box.arrayOfPoint);
            Assert.True(box.m_moving);
        }

        [Fact]
        public void A_fall_lands_on_its_cell_after_the_bounce_and_plays_the_drop()
        {
            var box = TileWith((0, -1), (1, -1));
            var start = box.view.localPosition;
            float t = box.Move();
            // The two checks sit 0.02 s either side of the returned time. m_moving ends there, but
            // the bounce still runs, so the position is read 0.4 s later.
            h.Advance(t - 0.02f);
            Assert.True(box.m_moving);
            h.Advance(0.04f);
            Assert.False(box.m_moving);
            Assert.Contains("m_drop", h.SoundNames());
            h.Advance(0.4f);
            var end = box.view.localPosition;
            Assert.Equal(start.X + 80, end.X, 2);
            Assert.Equal(start.Y - 160, end.Y, 2);
        }

        [Fact]
        public void A_teleport_jump_vanishes_and_reappears_above_the_exit()
        {
            var box = TileWith((0, -3));
            box.arrayOfPoint.Clear();
            box.arrayOfPoint.Add(new Vector2(1, -4));
            var start = box.view.localPosition;
            box.Move();
            h.Advance(0.1f);
            Assert.True(box.m_texture.color.a < 0.05f);
            h.Advance(1f);
            Assert.Equal(1f, box.m_texture.color.a, 2);
            Assert.Equal(start + new Vector3(80, -320, 0), box.view.localPosition);
        }

        [Fact]
        public void No_steps_no_fall()
        {
            var box = TileWith();
            Assert.Equal(0f, box.Move());
            Assert.False(box.m_moving);
            Assert.Null(box.m_moveTween);
        }

        /// <summary>
        /// Level 0 hides the cover but leaves the last positive value in iceLv and rubberLv, so
        /// those fields alone do not tell whether a cover is showing.
        /// </summary>
        [Fact]
        public void Covers_hide_without_touching_their_counters()
        {
            var box = TileWith();
            box.SetIce(2);
            box.SetRubber(3);
            box.SetRubber(0);
            Assert.False(box.m_rubber.view.activeSelf);
            box.SetIce(0);
            Assert.Equal((2, 3), (box.iceLv, box.rubberLv));
        }

        [Fact]
        public void A_cover_made_late_still_draws_right_above_the_picture_and_below_the_rest()
        {
            var box = TileWith();
            var mark = new View("mark", box.view);
            // The cover's view is created only now, after mark, yet takes index 1 and pushes mark
            // to 2.
            box.SetBubble();
            Assert.Equal(new[] { "texture", "rubber", "mark" }, Names(box.view));
            Assert.True(box.m_rubber.view.activeSelf);
            Assert.Same(mark, box.view.GetChild(2));
        }

        static string[] Names(View v)
        {
            var names = new string[v.childCount];
            for (int i = 0; i < names.Length; i++) names[i] = v.GetChild(i).name;
            return names;
        }
    }

    public class GameSceneTests : IDisposable
    {
        Harness h;
        public void Dispose() => h?.Dispose();

        [Theory]
        [InlineData(1, 9, 9)]
        [InlineData(2, 8, 8)]
        [InlineData(3, 5, 5)]
        [InlineData(4, 9, 10)]
        [InlineData(5, 10, 9)]
        [InlineData(6, 11, 11)]
        public void Each_shipped_level_builds_its_board_and_hands_it_to_the_player(int level, int w, int hh)
        {
            h = GameHarness.Boot();
            SaveManager.Instance.GetWalletData().gameLevel = level;
            h.core.Scenes.LoadScene(GameScene.SceneName);
            h.Step(2);
            var gc = GameControl.gameControl;
            Assert.NotNull(gc);
            Assert.Equal((w, hh), (gc.Row_InMap, gc.Col_InMap));
            Assert.Equal("lv " + level, gc.m_lvText.text);
            Assert.Equal(gc.mapData.move.ToString(CultureInfo.InvariantCulture), gc.m_moveText.text);
            // There is one more ground piece than cells each way, so a 9 x 9 board has 10 * 10 =
            // 100.
            Assert.Equal((w + 1) * (hh + 1), gc.mapGround.view.childCount);
            // The file's border art is what the grid implies.
            Assert.Equal(GroundTiling.ForBoard(gc.mapData), gc.mapData.groundData);
            Assert.False(gc.ControlTouch);
            // The target banner shows first; the board is the player's once it has gone.
            h.Advance(4f);
            Assert.True(gc.ControlTouch);
        }

        [Fact]
        public void A_missing_level_is_refused_with_one_line_and_the_player_goes_back()
        {
            // The gallery is booted first so that there is a scene to go back to.
            h = GameHarness.Boot(GalleryScene.SceneName);
            SaveManager.Instance.GetWalletData().gameLevel = Global.MaxLevel + 1;
            // Clearing the log first lets the check below count exactly one refusal.
            Log.ClearMemory();
            h.core.Scenes.LoadScene(GameScene.SceneName);
            h.Step(3);
            Assert.Single(h.LogLines, l => l.text.Contains("refused"));
            Assert.Contains(h.LogLines, l => l.text == "level 1501 refused: no level file maps/map1501");
            Assert.Equal(GalleryScene.SceneName, h.core.Scenes.active.name);
        }

        /// <summary>
        /// The first text is cut-off JSON. The second parses but is too wide, and its missing
        /// height reads as 9 in the message. Both give null with the reason in the out argument.
        /// </summary>
        [Theory]
        [InlineData("{\"width\": ", "maps/map7: not a level file")]
        [InlineData("{\"width\":12}", "maps/map7: board size 12 x 9 is outside 1..11")]
        public void An_invalid_level_text_is_refused_with_its_reason(string json, string reason)
        {
            Assert.Null(GameControl.ParseLevel("maps/map7", json, out var why));
            Assert.StartsWith(reason, why);
        }
    }
}
