/*
 * Checks how a board comes into being: cell positions, a new controller's state, the colour bag,
 * the first fill without matches, and the placing of a level's objects. Most tests create a
 * GameControl through Board, and those that need a level build a MapData with Map, finish it and
 * pass it to InitMap. The bag, m_showList, links the parts: the fill and new tiles take colours
 * out of it, and tiles that go put theirs back. Tests with random draws seed Rng or assert what
 * holds for any draw.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;
using Rng = Nestwell.Engine.Rng;

namespace Nestwell.Tests.Board.Setup
{
    public class BoardSetupTests : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance of the class for each test case, so every case boots its
        /// own harness and Dispose ends it.
        /// </summary>
        readonly Harness h = GameHarness.Boot();
        public void Dispose() => h.Dispose();

        /// <summary>
        /// Builds under the active scene's root, or loads a blank scene when none is active.
        /// Calling it again in one test therefore adds a second board to the same scene unless the
        /// first is destroyed.
        /// </summary>
        GameControl Board(int w, int h_) => GameControl.CreateBoard(h.core.Scenes.active?.root ?? NewRoot(), w, h_);

        View NewRoot()
        {
            return h.LoadEmptyScene("blank");
        }

        /// <summary>
        /// The board data stays all zero, which makes every cell one that gets a tile; tests then
        /// overwrite single cells. Each creator has weight 10, which puts 30 entries of its colour
        /// in the bag.
        /// </summary>
        static MapData Map(int w, int h, params int[] creators)
        {
            var m = new MapData { width = w, height = h, boradData = new int[w * h] };
            for (int k = 0; k < creators.Length; k++) m.creators.Add(new Creator { k = creators[k], v = 10 });
            m.targets.Add(new Target { type = 1, num = 10 });
            return m;
        }

        /// <summary>
        /// Cells are 80 units apart and centred on the origin, so x = (r - (w - 1) / 2) * 80, and y
        /// likewise from c. For 9 wide, r = 0 gives -4 * 80 = -320; for 8 wide, -3.5 * 80 = -280.
        /// </summary>
        [Theory]
        [InlineData(9, 9, 0, 0, -320, -320)]
        [InlineData(9, 9, 8, 8, 320, 320)]
        [InlineData(9, 9, 4, 4, 0, 0)]
        [InlineData(8, 8, 0, 0, -280, -280)]
        [InlineData(8, 8, 7, 7, 280, 280)]
        [InlineData(5, 10, 2, 0, 0, -360)]
        public void Cell_centres_put_an_odd_board_on_its_middle_cell_and_an_even_one_on_its_seam(int w, int hh, int r, int c, float x, float y)
        {
            var gc = Board(w, hh);
            Assert.Equal(new Vector3(x, y, 0), gc.GetPoint(r, c));
        }

        [Fact]
        public void A_new_controller_has_every_cell_idle_and_nothing_else()
        {
            var gc = Board(9, 9);
            // The arrays are 11 by 11 even for a 9 x 9 board, so the cells beyond its edge are
            // checked too.
            Assert.All(Enumerable.Range(0, 11), r => Assert.All(gc.Status_Arr[r], s => Assert.Equal(GameControl._Available_, s)));
            Assert.All(Enumerable.Range(0, 11), r => Assert.All(gc.Box_Arr[r], b => Assert.Null(b)));
            Assert.Same(gc, GameControl.gameControl);
            Assert.Same(gc, gc.gameMatch.gameControl);
            Assert.Equal((1, -1f, true, -1), (gc.m_combo, gc.m_clearTime, gc.fillDownEnd, gc.m_toolIndex));
        }

        [Fact]
        public void The_bag_holds_each_colour_three_times_its_weight_in_creator_order_and_draws_the_first_occurrence()
        {
            var gc = Board(9, 9);
            gc.m_creators = new List<Creator> { new Creator { k = 1, v = 10 }, new Creator { k = 2, v = 10 } };
            gc.SetShowList();
            Assert.Equal(Enumerable.Repeat(1, 30).Concat(Enumerable.Repeat(2, 30)), gc.m_showList);

            int t = gc.GetBoxType();
            Assert.Equal(59, gc.m_showList.Count);
            Assert.Equal(t == 1 ? 29 : 30, gc.m_showList.Count(v => v == 1));

            // Zero and negative types are not colours and leave the bag alone. A positive one is
            // appended, even 5, which no creator here supplies.
            gc.RecoverBoxType(0);
            gc.RecoverBoxType(-1);
            Assert.Equal(59, gc.m_showList.Count);
            gc.RecoverBoxType(5);
            Assert.Equal(5, gc.m_showList.Last());

            gc.m_showList.Clear();
            gc.GetBoxType();               // an empty bag is filled again before the draw
            Assert.Equal(59, gc.m_showList.Count);
        }

        [Fact]
        public void A_cell_hemmed_in_by_two_colours_takes_a_third()
        {
            // Left two neighbours colour 1, lower two neighbours colour 2: only 3 may go in (2, 2).
            for (int seed = 1; seed <= 20; seed++)
            {
                Rng.Seed(seed);
                var colors = Enumerable.Range(0, 11).Select(_ => new int[11]).ToArray();
                // -1 marks a cell with no colour, and the 0 put in (2, 2) below marks the one
                // still to be chosen. Colour 3 fills a third of the bag, so a single seed could
                // pass by luck; twenty make that unlikely. The chosen colour also leaves the bag,
                // taking its 3s from three to two.
                for (int r = 0; r < 3; r++) for (int c = 0; c < 3; c++) colors[r][c] = -1;
                colors[0][2] = 1; colors[1][2] = 1; colors[2][0] = 2; colors[2][1] = 2;
                colors[2][2] = 0;
                var bag = new List<int> { 1, 1, 1, 2, 2, 2, 3, 3, 3 };
                InitialFill.Choose(colors, 3, 3, bag, new List<int>());
                Assert.Equal(3, colors[2][2]);
                Assert.Equal(2, bag.Count(v => v == 3));
            }
        }

        /// <summary>
        /// A 2 x 2 board has no room for a run of three, so the square rule alone can refuse the 4.
        /// </summary>
        [Fact]
        public void A_two_by_two_square_is_refused_like_a_run()
        {
            var colors = Enumerable.Range(0, 11).Select(_ => new int[11]).ToArray();
            colors[0][0] = 4; colors[1][0] = 4; colors[0][1] = 4;
            Assert.True(InitialFill.MakesMatch(colors, 2, 2, 1, 1, 4));
            Assert.False(InitialFill.MakesMatch(colors, 2, 2, 1, 1, 5));
        }

        /// <summary>
        /// The bag is large enough in each case not to be refilled, which the count at the end
        /// relies on: 9 x 9 with six colours leaves 180 - 79 = 101, and 11 x 11 with five leaves
        /// 150 - 119 = 31.
        /// </summary>
        [Theory]
        [InlineData(9, 9, new[] { 1, 2, 3, 4, 5, 6 })]
        [InlineData(11, 11, new[] { 1, 2, 3, 4, 5 })]
        [InlineData(5, 7, new[] { 2, 4, 6, 7 })]
        public void The_board_starts_without_a_run_or_square_on_any_seed(int w, int hh, int[] colours)
        {
            for (int seed = 1; seed <= 40; seed++)
            {
                DisposeBoard();
                Rng.Seed(seed);
                var gc = Board(w, hh);
                var map = Map(w, hh, colours);
                // Two neighbours of one colour are placed first, so the fill must keep that colour
                // out of (0, 1) and (3, 1), where it would complete a run.
                map.objBoxes.Add(new ObjElement { kind = 0, type = colours[0], x = 1, y = 1 });
                map.objBoxes.Add(new ObjElement { kind = 0, type = colours[0], x = 2, y = 1 });
                gc.InitMap(map);
                AssertNoMatch(gc, seed);
                // The bag lost one entry per chosen cell (all cells but the two pre-placed ones).
                Assert.Equal(colours.Length * 30 - (w * hh - 2), gc.m_showList.Count);
            }
        }

        /// <summary>
        /// Board reuses the active scene, so the last seed's board has to go before the next is
        /// built. On the first pass there may be no scene or board yet, and the null checks let
        /// that through.
        /// </summary>
        void DisposeBoard()
        {
            var old = h.core.Scenes.active?.root.Find("board");
            old?.Destroy();
        }

        static void AssertNoMatch(GameControl gc, int seed)
        {
            // Empty cells and cells off the board read as -100 or lower, which equals no tile
            // type, so the checks below can look past the edge without bounds tests.
            int T(int r, int c) => r < 0 || c < 0 || r >= gc.Row_InMap || c >= gc.Col_InMap || gc.Box_Arr[r][c] == null ? -100 - r * 11 - c : gc.Box_Arr[r][c].m_type;
            for (int r = 0; r < gc.Row_InMap; r++)
                for (int c = 0; c < gc.Col_InMap; c++)
                {
                    Assert.NotNull(gc.Box_Arr[r][c]);
                    int t = T(r, c);
                    // Looking only toward higher r and c is enough, because each run or square is
                    // met from its lowest cell.
                    Assert.False(T(r + 1, c) == t && T(r + 2, c) == t, $"row run at ({r},{c}) seed {seed}");
                    Assert.False(T(r, c + 1) == t && T(r, c + 2) == t, $"column run at ({r},{c}) seed {seed}");
                    Assert.False(T(r + 1, c) == t && T(r, c + 1) == t && T(r + 1, c + 1) == t, $"square at ({r},{c}) seed {seed}");
                }
        }

        [Fact]
        public void The_set_up_places_file_objects_and_fills_around_them()
        {
            var gc = Board(7, 7);
            var map = Map(7, 7, 1, 2, 3, 4);
            map.boradData[map.BoardIndex(0, 6)] = -3;               // a solid upper-left cell
            map.boradData[map.BoardIndex(6, 3)] = -1;               // a pass-through cell
            map.objBoxes.Add(new ObjElement { kind = 0, type = 3, level = 2, x = 1, y = 1 });   // column special
            map.objBoxes.Add(new ObjElement { kind = 0, type = 8, x = 2, y = 1 });               // bottle
            map.objBoxes.Add(new ObjElement { kind = 1, x = 3, y = 1 });                         // ball
            map.objBoxes.Add(new ObjElement { kind = 6, x = 4, y = 1 });                         // duck
            map.objBoxes.Add(new ObjElement { kind = 5, type = 2, x = 5, y = 1 });               // time bomb
            // (2, 5) is the cake's upper-left cell. It spreads right and down, and all four cells
            // hold the same object.
            map.objObstacles.Add(new ObjElement { kind = 1, type = 1, level = 2, x = 2, y = 5 }); // 2x2 cake
            map.objIce.Add(new ObjElement { kind = 1, x = 0, y = 0 });                           // empty start cell
            map.objIce.Add(new ObjElement { kind = 0, level = 2, x = 1, y = 0 });                // ice cover
            map.objTp.Add(new ObjElement { type = 0, level = 3, x = 5, y = 5 });
            map.objTp.Add(new ObjElement { type = 1, level = 3, x = 5, y = 3 });
            map.objTp.Add(new ObjElement { type = 2, x = 6, y = 0 });
            map.targets.Add(new Target { type = 13, num = 4 });
            gc.InitMap(map);

            var sp = gc.Box_Arr[1][1];
            // Level 2 makes the tile a column special, and its colour 3 from the file is replaced
            // by -1.
            Assert.Equal((SpecialType.Col_Clear, -1, 0), (sp.m_specialType, sp.m_type, sp.m_kind));
            Assert.Equal((0, 8), (gc.Box_Arr[2][1].m_kind, gc.Box_Arr[2][1].m_type));
            Assert.Equal((1, 7), (gc.Box_Arr[3][1].m_kind, gc.Box_Arr[3][1].m_type));
            Assert.Equal((6, 8), (gc.Box_Arr[4][1].m_kind, gc.Box_Arr[4][1].m_type));
            Assert.Equal((5, 2, 9), (gc.Box_Arr[5][1].m_kind, gc.Box_Arr[5][1].m_type, gc.Box_Arr[5][1].m_level));
            Assert.NotNull(gc.Box_Arr[5][1].numTxt);
            Assert.Equal((1, 1, 4), (gc.m_curNutNums, gc.m_existNutNums, gc.m_remainNutNums));

            var cake = gc.Obstacle_Arr[2][5];
            Assert.NotNull(cake);
            foreach (var (r, c) in new[] { (2, 5), (3, 5), (2, 4), (3, 4) })
            {
                Assert.Same(cake, gc.Obstacle_Arr[r][c]);
                Assert.Null(gc.Box_Arr[r][c]);
                Assert.Equal(-1, gc.ElementType_Arr[r][c]);
            }
            Assert.Null(gc.Box_Arr[0][6]);
            Assert.Equal(-3, gc.ChessBoard_Arr[0][6]);
            Assert.Null(gc.Box_Arr[6][3]);
            Assert.Equal(-1, gc.ChessBoard_Arr[6][3]);

            // A start cell gets no tile and is disabled, while the ice cover next to it lies on a
            // tile that the fill still supplies.
            Assert.Null(gc.Box_Arr[0][0]);
            Assert.Equal(GameControl._Disabled_, gc.Status_Arr[0][0]);
            Assert.Equal(2, gc.Box_Arr[1][0].iceLv);
            Assert.True(gc.Box_Arr[1][0].m_rubber.view.activeSelf);

            // The shared level 3 ties the two teleport ends together: each end stores that number
            // in its own array, and Tp_Down_Vec_Arr[3] gives the exit's cell.
            Assert.Equal((3, 3), (gc.Tp_Up_Arr[5][5], gc.Tp_Down_Arr[5][3]));
            Assert.Equal(new Vector2(5, 3), gc.Tp_Down_Vec_Arr[3]);
            Assert.Equal(1, gc.NutEnd_Arr[6][0]);

            Assert.Equal(49, gc.m_boardLayer.childCount);     // one touch target per cell, playable or not
        }

        /// <summary>
        /// One creator of weight 1 makes a bag of three 4s, so each draw and return shows in the
        /// count. A drawn colour returns once, either on destruction or on turning special. The
        /// tile set by InitType never drew one, so its end adds nothing.
        /// </summary>
        [Fact]
        public void A_tile_gives_its_colour_back_when_it_goes_or_turns_into_a_special_never_twice()
        {
            var gc = Board(3, 3);
            gc.m_creators = new List<Creator> { new Creator { k = 4, v = 1 } };
            var drawn = gc.CreateBox(0, 0);
            drawn.InitRandom(0, 0);
            Assert.Equal(4, drawn.m_type);
            Assert.Equal(2, gc.m_showList.Count);
            drawn.view.Destroy();
            Assert.Equal(3, gc.m_showList.Count);

            var special = gc.CreateBox(1, 0);
            special.InitRandom(1, 0);
            Assert.Equal(2, gc.m_showList.Count);
            special.SetSpecial(SpecialType.Row_Clear);
            Assert.Equal(3, gc.m_showList.Count);
            special.view.Destroy();
            Assert.Equal(3, gc.m_showList.Count);

            var placed = gc.CreateBox(2, 0);
            placed.InitType(2, 0, 4, 0);
            placed.view.Destroy();
            Assert.Equal(3, gc.m_showList.Count);
        }
    }
}
