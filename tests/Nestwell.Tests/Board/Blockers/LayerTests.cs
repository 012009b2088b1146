/*
 * Covers what lies over or under a tile: cages, ice, rubber, sand, oil, grass and bubble blockers.
 * A test draws a small BlockerBoard, adds the layer to the map's lists before Build, then clears
 * cells and looks at the tile, the layer arrays, the target count and the sounds. Settle runs
 * between hits so that refills land and cleared cells hold tiles again. Some tests call the grass
 * steps of gameDoObj directly in place of playing a whole move.
 */
using System;
using System.Linq;
using Nestwell.Game;
using Xunit;
using static Nestwell.Tests.Board.Blockers.BlockerBoard;

namespace Nestwell.Tests.Board.Blockers
{
    public class LayerTests
    {
        [Fact]
        public void A_match_through_a_caged_tile_breaks_the_cage_and_leaves_the_tile_until_the_next_hit()
        {
            using var b = new BlockerBoard(
                "456",
                "111",
                "564");
            b.map.objCage.Add(E(1, 1, 0, 1, 1));
            var gc = b.Build();
            var caged = b[1, 1];
            // The whole middle row is marked, but the cage takes the hit for (1, 1); only its
            // uncaged neighbours lose their tiles.
            b.Clear((0, 1), (1, 1), (2, 1));
            Assert.Null(gc.Cage_Arr[1][1]);
            Assert.Same(caged, b[1, 1]);
            Assert.Null(b[0, 1]);
            Assert.Contains("m_cage", b.Sounds());
            b.Settle();
            // Without its cage the tile goes with the next clear of its cell.
            b.Clear((1, 1));
            Assert.NotSame(caged, b[1, 1]);
        }

        [Fact]
        public void Ice_2_loses_one_layer_per_hit_and_its_tile_goes_only_with_the_hit_after_the_last()
        {
            using var b = new BlockerBoard(
                "456",
                "414",
                "564");
            b.map.objIce.Add(E(1, 1, 0, 0, 2));
            var gc = b.Build();
            var iced = b[1, 1];
            // lv is the number of layers expected after each hit: 1 after the first, 0 after the
            // second, with the tile still in place both times.
            for (int lv = 1; lv >= 0; lv--)
            {
                b.Clear((1, 1));
                Assert.Same(iced, b[1, 1]);
                Assert.Equal(lv, iced.iceLv);
                // Ice is drawn through the tile's m_rubber object, which must be hidden as soon as
                // no layer is left.
                Assert.Equal(lv > 0, iced.m_rubber.view.activeSelf);
                b.Settle();
            }
            // The third hit finds bare tile and takes it. It breaks no ice, so the ice sound stays
            // at two.
            b.Clear((1, 1));
            Assert.Null(b[1, 1]);
            Assert.Equal(2, b.Sounds().Count(s => s == "m_ice"));
        }

        [Fact]
        public void A_diamond_soup_under_rubber_3_is_collected_by_the_third_clear_next_to_it()
        {
            using var b = new BlockerBoard(
                "456",
                "4.6",
                "564").Target(12, 1);
            b.map.objBoxes.Add(E(1, 1, 3));
            b.map.objRubber.Add(E(1, 1, 0, 0, 3));
            var gc = b.Build();
            var soup = b[1, 1];
            Assert.Equal(BaseBox.KindSoup, soup.m_kind);
            // Two hits bring the rubber from 3 to 2 and then 1. Unlike ice, the hit that takes the
            // last layer also collects what is under it, so the third clear ends both.
            for (int hit = 1; hit <= 2; hit++)
            {
                b.Clear((0, 1));
                Assert.Equal(3 - hit, soup.rubberLv);
                Assert.Same(soup, b[1, 1]);
                b.Settle();
            }
            b.Clear((0, 1));
            Assert.Null(b[1, 1]);
            Assert.Equal(0, b.Remaining(0));
            Assert.Equal(3, b.Sounds().Count(s => s == "m_rubber"));
        }

        [Fact]
        public void Clearing_a_tile_on_sand_1_takes_the_tile_and_the_sand_and_counts_one_sand()
        {
            using var b = new BlockerBoard(
                "456",
                "414",
                "564").Target(9, 2);
            b.map.objFloor.Add(E(1, 1, 0, 1, 1));
            var gc = b.Build();
            var sand = gc.Floor_Arr[1][1];
            Assert.Same(gc.view, sand.view.parent);
            b.Clear((1, 1));
            Assert.Null(b[1, 1]);
            Assert.Null(gc.Floor_Arr[1][1]);
            Assert.Equal(1, b.Remaining(0));
            Assert.Contains("m_sand", b.Sounds());
        }

        [Fact]
        public void A_cage_keeps_its_sand_from_the_clear()
        {
            using var b = new BlockerBoard(
                "456",
                "414",
                "564");
            b.map.objFloor.Add(E(1, 1, 0, 1, 1));
            b.map.objCage.Add(E(1, 1, 0, 1, 1));
            var gc = b.Build();
            // The cage uses up the hit, so neither the tile nor the sand under it is reached.
            b.Clear((1, 1));
            Assert.NotNull(gc.Floor_Arr[1][1]);
            Assert.NotNull(b[1, 1]);
        }

        // Oil in (0, 0); the swap makes 1 1 1 1 in the bottom row (over the oil) or in the top row.
        [Theory]
        [InlineData(false, 2)]
        [InlineData(true, 0)]
        public void Oil_grows_by_one_cell_after_a_move_unless_the_move_washed_oil_away(bool removeOil, int oilAfter)
        {
            // With removeOil the swap lifts the 5 out of the bottom row 1511 and brings down the 1
            // above it, so the match runs over the oil in (0, 0). Otherwise the same happens in
            // the top row, away from the oil.
            using var b = removeOil
                ? new BlockerBoard("4564", "5145", "1511")
                : new BlockerBoard("1511", "5145", "4564");
            b.Target(20, 5);
            b.map.objFloor.Add(E(0, 0, 0, 2));
            var gc = b.Build();
            // The oil target shows the oil on the board, not the 5 asked for, so one oily cell
            // gives 1.
            Assert.Equal(1, b.Remaining(0));
            if (removeOil) b.Swap(1, 0, 0, 1);
            else b.Swap(1, 2, 0, -1);
            b.Settle();
            int oil = 0;
            // Counting the flags over the whole board shows that the target count follows them: 1
            // + 1 = 2 after growth, 0 after washing.
            for (int x = 0; x < 4; x++) for (int y = 0; y < 3; y++) if (gc.OilBg_Arr[x][y]) oil++;
            Assert.Equal(oilAfter, oil);
            Assert.Equal(oilAfter, gc.m_targetCounts[0]);
            Assert.False(gc.isExtendOil);
        }

        [Fact]
        public void An_oil_level_with_two_jam_pots_and_no_oil_starts_with_an_oil_count_of_18()
        {
            using var b = new BlockerBoard(
                "4564",
                "5.4.",
                "6456").Target(20, 1);
            b.map.objBoxes.Add(E(1, 1, 8, 0, 1));
            b.map.objBoxes.Add(E(3, 1, 8, 0, 2));
            var gc = b.Build();
            // 18 is two full squares of 3 x 3, the area one broken pot spills over. The pots'
            // different layers, 1 and 2, and the place of the second one at the board's edge do
            // not change it.
            Assert.Equal(18, gc.m_targetCounts[0]);
            Assert.Equal(18, gc.m_targetCounts2[0]);
            // Oil is drawn by the same layer object as grass, with its own ground picture.
            Assert.Equal("m3game/map/oil", gc.m_grassLayer.m_ground);
        }

        [Fact]
        public void A_broken_jam_pot_spills_oil_over_its_square_and_the_count_follows()
        {
            using var b = new BlockerBoard(
                "456",
                "4.6",
                "564").Target(20, 1);
            b.map.objBoxes.Add(E(1, 1, 8, 0, 1));
            var gc = b.Build();
            b.Clear((0, 1));
            Assert.Null(b[1, 1]);
            // The square includes the pot's own cell and the one just cleared, so on this board it
            // covers all nine cells.
            Assert.All(Enumerable.Range(0, 3), x => Assert.All(Enumerable.Range(0, 3), y => Assert.True(gc.OilBg_Arr[x][y])));
            Assert.Equal(9, gc.m_targetCounts[0]);
        }

        [Fact]
        public void A_broken_jam_pot_flashes_oil_on_every_cell_it_spills_over()
        {
            using var b = new BlockerBoard(
                "456",
                "4.6",
                "564").Target(20, 1);
            b.map.objBoxes.Add(E(1, 1, 8, 0, 1));
            var gc = b.Build();
            b.Clear((0, 1));
            // The flashes are looked up straight after the clear, before any time is advanced,
            // among the direct children of the board's view.
            var flashes = gc.view.children.Where(v => v.name == "oilImage").Select(v => v.localPosition).ToList();
            Assert.All(Enumerable.Range(0, 3), x => Assert.All(Enumerable.Range(0, 3), y => Assert.Contains(gc.GetPoint(x, y), flashes)));
        }

        [Fact]
        public void Grass_does_not_spread_under_a_bubble_blocker_until_the_blocker_is_gone()
        {
            using var b = new BlockerBoard(
                "456",
                "4.6",
                "564").Target(10, 5);
            b.map.objPaoPao.Add(E(1, 1, 0, 1, 1));
            var gc = b.Build();
            // The call is made while the blocker covers the cell and must leave the flag unset.
            gc.gameDoObj.SetGrassBg(1, 1);
            Assert.False(gc.GrassBg_Arr[1][1]);
            // A clear next to it pops the blocker (its own tile is not cleared in that pass).
            var under = b[1, 1];
            b.Clear((0, 1));
            Assert.Null(gc.PaoPao_Arr[1][1]);
            Assert.Same(under, b[1, 1]);
            gc.gameDoObj.SetGrassBg(1, 1);
            Assert.True(gc.GrassBg_Arr[1][1]);
            // SetGrassBg only marks the cell. DoGrass turns the mark into counted grass, which
            // sets GrassSp_Arr and takes the target from 5 to 4.
            gc.gameDoObj.DoGrass();
            Assert.True(gc.GrassSp_Arr[1][1]);
            Assert.Equal(4, b.Remaining(0));
        }
    
        [Fact]
        public void New_grass_counts_at_once_and_is_drawn_0_2_s_later()
        {
            using var b = new BlockerBoard(
                "456",
                "414",
                "564").Target(10, 5);
            var gc = b.Build();
            // The mark is set by hand, so DoGrass finds exactly one new grassy cell.
            gc.GrassBg_Arr[1][1] = true;
            gc.gameDoObj.DoGrass();
            Assert.Equal(4, b.Remaining(0));
            Assert.Contains("grass", b.Sounds());
            var layer = gc.m_grassLayer;
            // Corner (1, 1) from the top is the upper-left corner of cell (1, 1).
            int Corner() => layer.m_grassList[1][1]?.type ?? 8;
            Assert.Equal(8, Corner());
            // The two steps end at 0.15 s and 0.25 s, one on each side of the 0.2 s delay.
            b.h.Advance(0.15f);
            Assert.Equal(8, Corner());
            b.h.Advance(0.1f);
            Assert.NotEqual(8, Corner());
            // Counted grass does not count again.
            gc.gameDoObj.DoGrass();
            Assert.Equal(4, b.Remaining(0));
        }
    }
}
