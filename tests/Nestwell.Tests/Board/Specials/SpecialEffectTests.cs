/*
 * Checks the reach, delay and clean-up of each special's effect in GameClear: lines, area, cross,
 * ball, colour and fly. A test either calls the effect itself or marks a cell with status 3 and
 * runs DoSpecial, which fires the specials on marked cells and returns the seconds to wait. Lines
 * and areas mark their cells inside the call; effects fired by DoSpecial mark theirs about 0.1 s
 * later, so those tests advance the clock before they read Statuses. The fly tests also follow
 * m_flyCount, the reservations in FlySearch_Arr and the tile's m_aim flag from take-off to
 * landing. Statuses lists rows from the top, while y = 0 is the bottom row.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Specials
{
    public class SpecialEffectTests
    {
        const float Frame = 1f / 60f;

        // ---- Lines ----

        [Fact]
        public void A_row_clear_stops_at_the_first_jelly_on_each_side()
        {
            using var b = new SpecialBoard(1,
                "123456123",
                "1j23R54j1");
            // Fired from x = 4, the line runs out to the jellies at x = 1 and x = 7, marks them
            // too and leaves x = 0 and x = 8 idle.
            b.clear.MatchRow(4, 0, true);
            // Both jellies are hit (and marked), the tiles beyond them stay.
            Assert.Equal(new[] { "111111111", "133333331" }, b.Statuses());
            Assert.Equal(3, b.gc.ObsStatus_Arr[1][0]);
            Assert.Equal(3, b.gc.ObsStatus_Arr[7][0]);
        }

        /// <summary>A line or area effect fired at (x, y) on a picture, and the statuses it leaves ('3' marked).</summary>
        public static TheoryData<string, int, int, string[], string[]> Reaches() => new TheoryData<string, int, int, string[], string[]>
        {
            // A column clear stops at a jelly and runs to the edge on the other side.
            { "column", 0, 2, new[] { "1", "2", "j", "C", "3", "4" }, new[] { "1", "1", "3", "3", "3", "3" } },
            // An area clear on a corner marks only the cells inside the board.
            { "area", 0, 0, new[] { "12345", "23451", "34512", "45123", "A1234" }, new[] { "11111", "11111", "33111", "33311", "33311" } },
            // In the middle it marks a diamond of 21 cells: all but the four corners.
            { "area", 2, 2, new[] { "12345", "23451", "34A12", "45123", "51234" }, new[] { "13331", "33333", "33333", "33333", "13331" } },
        };

        /// <summary>
        /// The marks are complete when the call returns, so no time is advanced. On the corner (0,
        /// 0) the area keeps the 3 x 3 cells inside the board less (2, 2), which is 8.
        /// </summary>
        [Theory]
        [MemberData(nameof(Reaches))]
        public void A_line_or_area_effect_marks_exactly_its_reach(string effect, int x, int y, string[] picture, string[] statuses)
        {
            using var b = new SpecialBoard(1, picture);
            if (effect == "column") b.clear.MatchCol(x, y, false);
            else b.clear.MatchArea(x, y);
            Assert.Equal(statuses, b.Statuses());
        }

        [Theory]
        [InlineData("ice")]
        [InlineData("rubber")]
        [InlineData("bubble blocker")]
        public void A_covered_jelly_does_not_stop_a_line(string cover)
        {
            using var b = new SpecialBoard(1, "1j2R3j4");
            // Ice and rubber are levels on the tile itself, while a bubble blocker is an object
            // kept per cell. Without a cover, the jellies at x = 1 and x = 5 would stop the line
            // and leave both ends idle.
            foreach (var x in new[] { 1, 5 })
            {
                if (cover == "ice") b[x, 0].iceLv = 1;
                else if (cover == "rubber") b[x, 0].rubberLv = 1;
                else b.gc.PaoPao_Arr[x][0] = PaoPao.Create(b.gc.objLayer, b.gc.GetPoint(x, 0));
            }
            b.clear.MatchRow(3, 0, false);
            // The ends of the row are reached; a bubble blocker takes the hit instead of its cell.
            Assert.Equal(cover == "bubble blocker" ? "3#333#3" : "3333333", b.Statuses()[0]);
        }

        [Fact]
        public void A_special_being_built_only_gets_its_status_back_and_solid_cells_are_not_marked_outside_the_board()
        {
            using var b = new SpecialBoard(1, "1R23");
            // The line from x = 1 turns this cell back to idle (1) instead of marking it, yet
            // still goes on to mark x = 3.
            b.gc.Status_Arr[2][0] = GameControl._Build_Special_;
            b.clear.MatchRow(1, 0, false);
            Assert.Equal("3313", b.Statuses()[0]);
            // The board is 4 wide, so x = -1 and x = 4 are the first columns off each side; both
            // calls must change nothing and not throw.
            b.clear.MarkAvail(-1, 0);
            b.clear.MarkAvail(4, 0);
            Assert.Equal("3313", b.Statuses()[0]);
        }

        [Fact]
        public void A_cross_without_a_combination_clears_the_row_and_the_column_0_1_s_later()
        {
            using var b = new SpecialBoard(1, "1234", "2341", "3412", "4123");
            // Nothing is marked inside the call. Row 2 and column 1 follow 0.1 s later: 4 + 4 - 1
            // = 7 cells.
            b.clear.MatchColRowBag(1, 2);
            Assert.Equal(0, b.Marked());
            b.Advance(0.1f + Frame);
            Assert.Equal(new[] { "1311", "3333", "1311", "1311" }, b.Statuses());
        }

        // ---- Area and ball ----

        [Fact]
        public void A_ball_being_cleared_explodes_into_the_eight_cells_round_it()
        {
            using var b = new SpecialBoard(1,
                "12345",
                "23451",
                "34o12",
                "45123",
                "51234");
            // A ball is set off by its own mark. DoSpecial makes it a plain tile straight away, so
            // a later pass finds no ball here to explode again.
            b.gc.Status_Arr[2][2] = GameControl._Prepare_To_Clear_;
            float t = b.clear.DoSpecial();
            Assert.Equal(0.3f, t, 3);
            Assert.Equal(BaseBox.KindPlain, b[2, 2].m_kind);   // it explodes only once
            double start = b.h.Time;
            b.Advance(0.1f + Frame);
            Assert.Equal(new[]
            {
                "11111",
                "13331",
                "13331",
                "13331",
                "11111",
            }, b.Statuses());
            // Brings the total to 0.22 s and a frame, just past the pop at 0.2 s, so the sound
            // must have been played exactly once.
            b.Advance(0.12f);
            var pop = b.Played("m_qiqiu").Single();
            Assert.InRange(pop - start, 0.2 - 1e-6, 0.2 + 2 * Frame);
        }

        // ---- The special pass ----

        [Theory]
        [InlineData("ice")]
        [InlineData("rubber")]
        [InlineData("cage")]
        public void A_special_under_a_cover_does_not_fire(string cover)
        {
            using var b = new SpecialBoard(1, "1R2");
            var r = b[1, 0];
            if (cover == "ice") r.iceLv = 1;
            else if (cover == "rubber") r.rubberLv = 1;
            else b.gc.Cage_Arr[1][0] = Cage.Create(b.gc.objLayer, b.gc.GetPoint(1, 0));
            b.gc.Status_Arr[1][0] = GameControl._Prepare_To_Clear_;
            // -1 means that nothing fired. The special keeps its type, and 0.3 s later, well past
            // the 0.1 s a fired row needs, its neighbour is still idle.
            Assert.Equal(-1f, b.clear.DoSpecial());
            Assert.Equal(SpecialType.Row_Clear, r.m_specialType);
            b.Advance(0.3f);
            Assert.Equal(1, b.gc.Status_Arr[0][0]);

            // Once the cover is gone, a new mark fires it.
            r.iceLv = 0; r.rubberLv = 0; b.gc.Cage_Arr[1][0] = null;
            // The test writes no status between the two calls; taking the covers off is what it
            // changes. The type drops to No_Clear as the special fires, and the row is marked 0.1
            // s later.
            Assert.Equal(0.2f, b.clear.DoSpecial(), 3);
            Assert.Equal(SpecialType.No_Clear, r.m_specialType);
            b.Advance(0.1f + Frame);
            Assert.Equal("333", b.Statuses()[0]);
        }

        [Fact]
        public void A_row_clear_fired_by_a_double_tap_clears_its_row_in_the_next_pass()
        {
            using var b = new SpecialBoard(1,
                "1234",
                "R563",
                "2341");
            b.Bag(4, 5, 6, 2);
            b.clear.MarkAvail(0, 1, 0);
            // The first pass removes the special and starts its effect; the second, 0.2 s later,
            // clears the rest of row 1. The cells are read while still empty, before tiles drop
            // into them.
            b.gc.DoClear(true);
            Assert.Null(b[0, 1]);                     // the special itself goes in the first pass
            b.Advance(0.2f + Frame);                  // the pass waits 0.2 s for the effect
            Assert.Single(b.Played("hengshu"));
            for (int x = 1; x < 4; x++) Assert.Null(b[x, 1]);
            Assert.Equal(2, b[0, 0].m_type);
        }

        // ---- Colour ----

        [Fact]
        public void Two_colour_clears_in_one_pass_wait_for_the_one_scanned_later()
        {
            // Six tiles of colour 1 and one of colour 2: find a draw where the first clear takes
            // colour 1 (a long wait) and the second colour 2 (a short one).
            int seed = Enumerable.Range(1, 300).First(s =>
            {
                using var probe = Board();
                // The seed is set after the board is built, here and below, so that nothing drawn
                // while building shifts the sequence. The search relies on DoSpecial drawing its
                // two colours just as two GetColorType calls do; another draw in between would
                // make the seed found here useless.
                Nestwell.Engine.Rng.Seed(s);
                return probe.clear.GetColorType() == 1 && probe.clear.GetColorType() == 2;
            });
            using var b = Board();
            b.gc.Status_Arr[0][1] = GameControl._Prepare_To_Clear_;
            b.gc.Status_Arr[3][1] = GameControl._Prepare_To_Clear_;
            Nestwell.Engine.Rng.Seed(seed);
            float t = b.clear.DoSpecial();
            // Colour 2 has a single tile, at (1, 0), which gives 0.86 s. The first clear's colour
            // 1 has more tiles and so a longer wait, but the later clear's value is the one
            // returned.
            Assert.Equal(0.8f + 0.06f * 1, t, 3);

            static SpecialBoard Board() => new SpecialBoard(1,
                "1314",
                "K13K",
                "1213");
        }

        [Fact]
        public void A_colour_clear_on_a_board_without_colours_uses_colour_1_and_clears_only_itself()
        {
            using var b = new SpecialBoard(1,
                "obo",
                "bKb",
                "obo");
            // Balls and bottles have no colour to offer, so the draw falls back to 1. No tile
            // matches it, and the wait stays at its base of 0.8 s.
            Assert.Equal(1, b.clear.GetColorType());
            b.gc.Status_Arr[1][1] = GameControl._Prepare_To_Clear_;
            Assert.Equal(0.8f, b.clear.DoSpecial(), 3);
            b.Advance(0.1f + Frame);
            // Only its own cell; the bottles beside it take the hit of a clear next to them.
            Assert.Equal(new[] { "1#1", "#3#", "1#1" }, b.Statuses());
            Assert.True(b.gc.doingColor);
            // The effect ends 0.6 s after it started (no tiles), and 0.2 s later the refill may run.
            b.Advance(0.81f);
            Assert.False(b.gc.doingColor);
        }

        [Fact]
        public void A_colour_clear_marks_every_tile_of_its_colour_and_sends_a_trail_to_each()
        {
            using var b = new SpecialBoard(1,
                "2312",
                "1K31",
                "3212");
            // Colour 2 is passed in rather than drawn. Its four tiles and the special's own cell
            // are marked at once, and the wait is 4 * 0.06 + 1.1 = 1.34 s.
            float t = b.clear.MatchColor(1, 1, 2, 0);
            Assert.Equal(4 * 0.06f + 1.1f, t, 3);
            Assert.Equal(new[] { "3113", "1311", "1313" }, b.Statuses());
            var twos = new[] { b[0, 2], b[3, 2], b[1, 0], b[3, 0] };
            Assert.All(twos, x => Assert.True(x.m_aim));
            Assert.False(b[1, 1].m_texture.view.activeSelf);   // the special is hidden
            // The 4th trail leaves at 0.34 s and arrives 0.4 s later: the tile shimmers.
            b.Advance(0.74f + Frame);
            Assert.All(twos, x => { Assert.False(x.m_aim); Assert.Equal("color_share", x.clipName); });
            Assert.NotEmpty(b.Played("color_line"));
            Assert.True(b.gc.doingColor);
            // About 1.04 s have now passed, so the effect ends before the 1.34 s wait does.
            b.Advance(0.3f);
            Assert.False(b.gc.doingColor);
        }

        // ---- Fly ----

        [Fact]
        public void A_fly_heads_for_a_tile_the_targets_want_and_skips_cells_another_piece_heads_for()
        {
            using var b = new SpecialBoard(3,
                "1121",
                "1111",
                "1112");
            b.Targets((2, 5));
            var seen = new HashSet<(int, int)>();
            // The choice is random among the wanted tiles, here (2, 2) and (3, 0). Twenty draws
            // must turn up both and nothing else; the fixed seed keeps the result repeatable.
            for (int i = 0; i < 20; i++) seen.Add(b.clear.SearchTarget(false));
            Assert.Equal(new HashSet<(int, int)> { (2, 2), (3, 0) }, seen);

            // A count above 0 reserves the cell for a piece already on its way, which leaves one
            // wanted tile to choose.
            b.gc.FlySearch_Arr[2][2] = 1;
            for (int i = 0; i < 10; i++) Assert.Equal((3, 0), b.clear.SearchTarget(false));

            // Every wanted tile taken: any playable cell will do.
            b.gc.FlySearch_Arr[3][0] = 1;
            seen.Clear();
            for (int i = 0; i < 60; i++) seen.Add(b.clear.SearchTarget(false));
            Assert.True(seen.Count > 4);
        }

        [Fact]
        public void A_fly_with_nothing_wanted_on_the_board_lands_on_a_playable_cell()
        {
            using var b = new SpecialBoard(2,
                "1x1",
                "x1x",
                "1x1");
            // Neither kind is on the board, so the search falls back to the playable cells: the
            // four corners and the centre, but none of the solid ones.
            b.Targets((4, 3), (7, 2));
            var seen = new HashSet<(int, int)>();
            for (int i = 0; i < 60; i++) seen.Add(b.clear.SearchTarget(false));
            Assert.Equal(new HashSet<(int, int)> { (0, 0), (2, 0), (1, 1), (0, 2), (2, 2) }, seen);
        }

        [Fact]
        public void Grass_targets_are_wanted_only_by_a_fly_that_starts_on_grass()
        {
            using var b = new SpecialBoard(2, "111", "131");
            // Grass covers the top row and (0, 0), leaving (1, 0) and (2, 0) bare. The argument of
            // SearchTarget says whether the fly starts on grass: with false only the colour-3 tile
            // is wanted, with true the bare cells count as well.
            b.Targets((10, 5), (3, 1));
            for (int x = 0; x < 3; x++) { b.gc.GrassBg_Arr[x][1] = true; }
            b.gc.GrassBg_Arr[0][0] = true;
            for (int i = 0; i < 10; i++) Assert.Equal((1, 0), b.clear.SearchTarget(false));
            var seen = new HashSet<(int, int)>();
            for (int i = 0; i < 40; i++) seen.Add(b.clear.SearchTarget(true));
            // The colour-3 tile (also a grassless cell) and the grassless cell beside it.
            Assert.Equal(new HashSet<(int, int)> { (1, 0), (2, 0) }, seen);
        }

        [Fact]
        public void A_fly_hits_its_neighbours_flies_to_its_target_and_clears_it_on_landing()
        {
            using var b = new SpecialBoard(4,
                "13431",
                "31313",
                "13F31",
                "31313",
                "13131");
            // The only colour-4 tile is at (2, 4), so the target is certain, and a bag of 5 and 6
            // cannot refill the board with another.
            b.Targets((4, 3));
            b.Bag(5, 6, 5, 6, 5, 6);
            var target = b[2, 4];
            double start = b.h.Time;
            b.clear.MatchFly(2, 2, 0);
            // The four neighbours are marked and the fly is counted inside the call, but the
            // target is reserved and flagged only once it takes off, 0.1 s later.
            Assert.Equal(new[] { "11111", "11311", "13131", "11311", "11111" }, b.Statuses());
            Assert.Equal(1, b.gc.m_flyCount);
            b.Advance(0.1f + Frame);
            Assert.Equal(1, b.gc.FlySearch_Arr[2][4]);
            Assert.True(target.m_aim);
            Assert.NotNull(b.h.core.Scenes.active.root.FindDeep("flyBox"));
            Assert.NotNull(b.h.core.Scenes.active.root.FindDeep("quan"));

            double landed = b.StepUntil(() => b.gc.m_flyCount == 0, 3);
            // 0.1 s to take off, then the path over sqrt(0 + 4) * 0.075 + 0.8 s and the 0.2 s shrink.
            Assert.InRange(landed - start, 0.1 + 0.95 + 0.2 - 1e-3, 0.1 + 0.95 + 0.2 + 2 * Frame);
            // Landing must undo what take-off set, the reservation and the aim flag; a reservation
            // left behind would keep later flies away from this cell.
            Assert.Equal(0, b.gc.FlySearch_Arr[2][4]);
            Assert.False(target.m_aim);
            Assert.NotSame(target, b[2, 4]);          // cleared by the pass the landing ran
            Assert.Single(b.Played("game_fly_end"));
            Assert.Null(b.h.core.Scenes.active.root.FindDeep("flyBox"));
        }

        [Fact]
        public void The_energy_flyer_lands_on_a_wanted_tile_and_clears_it()
        {
            using var b = new SpecialBoard(4,
                "13131",
                "31353",
                "13131");
            b.Targets((5, 1));
            b.Bag(2, 4, 6);
            var target = b[3, 1];
            double start = b.h.Time;
            // Unlike MatchFly, this takes no starting cell and flags its target inside the call.
            // It shares m_flyCount with the flies, so waiting for 0 works for both.
            b.clear.FlyEnergy();
            Assert.Equal(1, b.gc.m_flyCount);
            Assert.True(target.m_aim);
            Assert.Single(b.Played("m_energy"));
            Assert.Equal(0, b.gc.FlySearch_Arr[3][1]);   // the energy flyer does not reserve its cell
            double landed = b.StepUntil(() => b.gc.m_flyCount == 0, 3);
            Assert.InRange(landed - start, 1.2 - 1e-3, 1.2 + 2 * Frame);
            Assert.NotSame(target, b[3, 1]);
            Assert.False(target.m_aim);
        }

        [Fact]
        public void Under_a_duck_a_fly_aims_for_the_obstacles_on_its_way_down_or_else_the_cells()
        {
            using var b = new SpecialBoard(1,
                "1d1",
                "111",
                "111",
                "1x1",
                "111");
            // The duck is at (1, 4) and the solid cell at (1, 1). With no obstacle in between, the
            // free cells (1, 3) and (1, 2) are the choices, while (1, 0) beyond the solid cell is
            // not.
            b.Targets((13, 1));
            var seen = new HashSet<(int, int)>();
            for (int i = 0; i < 30; i++) seen.Add(b.clear.SearchTarget(false));
            // Down to the solid cell, not past it.
            Assert.Equal(new HashSet<(int, int)> { (1, 3), (1, 2) }, seen);

            // An obstacle on the duck's way takes precedence over the free cell (1, 3), so each
            // search now gives the same answer.
            b.gc.Obstacle_Arr[1][2] = Obstacle.Create(b.gc.objLayer, b.gc.GetPoint(1, 2), 0);
            for (int i = 0; i < 10; i++) Assert.Equal((1, 2), b.clear.SearchTarget(false));
        }
    }
}
