/*
 * Covers obstacles that hold cells of their own and special tiles such as jelly, stones, time
 * bombs and ducks. A test places them in the map's lists, builds a BlockerBoard and hits them in
 * one of two ways: Clear marks tiles, so blockers beside them react as to a match, while Blast
 * also marks the obstacle cells, as an effect does. Layers, target counts and sounds are then
 * compared with worked-out values. Turn steps such as DoTimeBomb or ResetJewelry are called
 * directly where a test needs control over their order.
 */
using System;
using System.Linq;
using Nestwell.Game;
using Xunit;
using static Nestwell.Tests.Board.Blockers.BlockerBoard;

namespace Nestwell.Tests.Board.Blockers
{
    public class ObstacleTests
    {
        [Fact]
        public void A_cake_hit_in_three_of_its_cells_in_one_pass_loses_one_piece()
        {
            // The cake covers (1, 2), (2, 2), (1, 1), (2, 1); a run of 1s lies along its top.
            using var b = new BlockerBoard(
                "41114",
                "5..45",
                "4..54",
                "56456").Target(14, 8);
            b.map.objObstacles.Add(E(1, 2, 1, 1, 8));
            var gc = b.Build();
            var cake = (BigObstacle)gc.Obstacle_Arr[1][2];
            // The cell diagonally opposite holds the very same object, so a level read through one
            // cell is the level of the whole cake.
            Assert.Same(cake, gc.Obstacle_Arr[2][1]);
            // (1, 3) and (2, 3) both border the cake, yet the pass takes one piece in all: 8
            // becomes 7, and so does the target count.
            b.Clear((1, 3), (2, 3), (3, 3));
            Assert.Equal(7, cake.m_level);
            // Pieces disappear from index 0 upwards, so the first hit hides [0] and leaves [1]
            // showing.
            Assert.False(cake.m_cakeObject[0].activeSelf);
            Assert.True(cake.m_cakeObject[1].activeSelf);
            Assert.Equal(7, b.Remaining(0));
            b.Settle();
            Assert.True(cake.m_can);
        }
    
        [Fact]
        public void The_toy_box_last_hit_leaves_a_duck_that_is_collected_on_its_exit()
        {
            // The toy box sits right above the duck exit; the 1s beside it break its last layer.
            using var b = new BlockerBoard(
                "456",
                "4.6",
                "111",
                "564").Target(13, 1);
            b.map.objObstacles.Add(E(1, 2, 3, 0, 1));
            b.map.objTp.Add(E(1, 1, 0, 2));
            var gc = b.Build();
            // The duck still inside the toy box is already counted as present, before any duck
            // tile is on the board.
            Assert.Equal((1, 1, 1), (gc.m_curNutNums, gc.m_existNutNums, gc.m_remainNutNums));
            // Clearing (1, 1) both breaks the box above it and empties the cell the duck has to
            // fall into.
            b.Clear((0, 1), (1, 1), (2, 1));
            Assert.Null(gc.Obstacle_Arr[1][2]);
            Assert.Equal(BaseBox.KindDuck, b[1, 2].m_kind);
            b.Settle();
            // The duck fell onto its exit (1, 1) and left the board for the target.
            Assert.Equal(0, b.Remaining(0));
            Assert.Equal((0, 0), (gc.m_existNutNums, gc.m_remainNutNums));
            // The count could reach zero with the tile left behind, so the whole 3 x 4 board is
            // searched for a duck.
            Assert.DoesNotContain(Enumerable.Range(0, 3).SelectMany(x => Enumerable.Range(0, 4).Select(y => b[x, y])),
                t => t != null && t.m_kind == BaseBox.KindDuck);
            Assert.Contains("m_duck", b.Sounds());
        }
    
        [Fact]
        public void A_swap_that_matches_next_to_a_carton_breaks_it()
        {
            using var b = new BlockerBoard(
                "4564",
                "5.45",
                "1414",
                "5145").Target(8, 1);
            b.map.objObstacles.Add(E(1, 2, 0, 1, 1));
            var gc = b.Build();
            // Swapping the 4 in (1, 1) with the 1 below it turns the row 1414 into 1114. The match
            // then lies right under the carton in (1, 2).
            b.Swap(1, 1, 0, -1);
            b.Settle();
            Assert.Null(gc.Obstacle_Arr[1][2]);
            Assert.Equal(0, b.Remaining(0));
        }
    
        // The rack covers (1, 2), (2, 2), (1, 1), (2, 1); a run of the given colour clears below it.
        static BlockerBoard ClothBoard(int colour)
        {
            // Turns the colour number into the digit the picture uses: 3 becomes '3' and the
            // bottom row reads 6333.
            char c = (char)('0' + colour);
            var b = new BlockerBoard(
                "4564",
                "5..5",
                "4..4",
                "6" + c + c + c).Target(21, 5);
            // Keep the bottom run's own colour out of its neighbours.
            b.map.objObstacles.Add(E(1, 2, 1, 2, 0));
            return b;
        }

        [Theory]
        [InlineData(3, 3, new[] { 1, 2, 4, 5 })]
        [InlineData(1, 1, new[] { 2, 3, 4, 5 })]
        public void A_cloth_rack_next_to_a_match_drops_the_cloth_of_that_colour(int colour, int dropped, int[] left)
        {
            using var b = ClothBoard(colour);
            var gc = b.Build();
            var rack = (BigObstacle)gc.Obstacle_Arr[1][2];
            // (1, 0) and (2, 0) touch the underside of the rack, which loses one cloth for the
            // whole run.
            b.Clear((1, 0), (2, 0), (3, 0));
            Assert.Equal(dropped, rack.m_collectType);
            // The rack starts with colours 1 to 5, so the expected list is those five without the
            // matched one.
            Assert.Equal(left, rack.m_clothTypes);
            // The cloth pictures are indexed by colour less one: colour 3 hides [2].
            Assert.False(rack.m_cakeObject[dropped - 1].activeSelf);
            Assert.Equal(4, b.Remaining(0));
        }

        [Fact]
        public void A_cloth_rack_ignores_a_colour_it_no_longer_has_and_an_effect_drops_its_last_cloth()
        {
            using var b = ClothBoard(3);
            var gc = b.Build();
            var rack = (BigObstacle)gc.Obstacle_Arr[1][2];
            // Taking the colour out of the list by hand does not count towards the target, which
            // is why it still stands at 5 after the clear.
            rack.m_clothTypes.Remove(3);
            b.Clear((1, 0), (2, 0), (3, 0));
            Assert.Equal(new[] { 1, 2, 4, 5 }, rack.m_clothTypes);
            Assert.Equal(5, b.Remaining(0));
            b.Settle();
            // A blast has no colour to match, so the rack gives up the last cloth in its list,
            // here 5. Hitting the lower-right cell is enough to reach the whole rack.
            b.Blast((2, 1));
            Assert.Equal(5, rack.m_collectType);
            Assert.Equal(new[] { 1, 2, 4 }, rack.m_clothTypes);
            Assert.Equal(4, b.Remaining(0));
        }

        [Fact]
        public void Flowerpots_open_together_once_none_has_more_than_its_last_layer()
        {
            using var b = new BlockerBoard(
                "45645",
                ".5.46",
                "64564").Target(23, 2);
            // The pots start with 3 layers and 1.
            b.map.objObstacles.Add(E(0, 1, 8, 0, 3));
            b.map.objObstacles.Add(E(2, 1, 8, 0, 1));
            var gc = b.Build();
            var first = gc.Obstacle_Arr[0][1];
            // This pot is down to its last layer already, but the other still has 3, so the hit
            // opens nothing and costs neither pot a layer.
            b.Blast((2, 1));
            Assert.NotNull(gc.Obstacle_Arr[2][1]);
            Assert.Equal(3, first.m_level);
            b.Settle();
            // 3 becomes 2, still more than a last layer, so the second pot has to stay closed as
            // well.
            b.Blast((0, 1));
            Assert.Equal(2, first.m_level);
            Assert.NotNull(gc.Obstacle_Arr[2][1]);
            b.Settle();
            // The first pot down to its last layer: both open and both count.
            b.Blast((0, 1));
            Assert.Null(gc.Obstacle_Arr[0][1]);
            Assert.Null(gc.Obstacle_Arr[2][1]);
            Assert.Equal(0, b.Remaining(0));
        }

        [Fact]
        public void A_jewelry_box_hit_down_to_1_grows_back_to_2_after_a_turn_without_a_hit()
        {
            using var b = new BlockerBoard(
                "456",
                ".54",
                "645").Target(22, 1);
            b.map.objObstacles.Add(E(0, 1, 6, 0, 2));
            var gc = b.Build();
            var jewel = gc.Obstacle_Arr[0][1];
            // The box starts at 2, so one hit leaves it at 1 and the next would break it.
            b.Blast((0, 1));
            Assert.Equal(1, jewel.m_level);
            // The turn of the hit ends: it stays at 1.
            gc.gameDoObj.ResetJewelry();
            Assert.Equal(1, jewel.m_level);
            // A turn without a hit: it is whole again.
            gc.gameDoObj.ResetJewelry();
            Assert.Equal(2, jewel.m_level);
            Assert.Contains("m_jerry2", b.Sounds());
            // Back at 2, the box needs two hits again, and the settling between them does not
            // restore it.
            b.Blast((0, 1));
            b.Settle();
            b.Blast((0, 1));
            Assert.Null(gc.Obstacle_Arr[0][1]);
            Assert.Equal(0, b.Remaining(0));
        }

        [Theory]
        [InlineData(1, true)]    // a colour carton of level 1 goes with a match of its colour
        [InlineData(2, false)]   // and ignores a match of another colour
        public void A_colour_carton_goes_only_with_a_match_of_its_colour_and_counts_no_target(int cartonColour, bool gone)
        {
            using var b = new BlockerBoard(
                "4564",
                "5.45",
                "1114").Target(8, 1);
            // For kind 7 the type is the carton's colour.
            b.map.objObstacles.Add(E(1, 1, 7, cartonColour, 1));
            var gc = b.Build();
            b.Clear((0, 0), (1, 0), (2, 0));
            Assert.Equal(gone, gc.Obstacle_Arr[1][1] == null);
            // Target 8 counts plain cartons. A colour carton leaves it at 1 even when it breaks.
            Assert.Equal(1, b.Remaining(0));
        }

        [Fact]
        public void A_time_bomb_goes_off_with_the_next_tile_of_its_colour_and_a_second_bomb_of_that_colour_waits()
        {
            using var b = new BlockerBoard(
                "4.645",
                "56454",
                "4.564");
            // Both bombs have colour 2 and start at 9, the level the untouched second one still
            // shows further down.
            b.map.objBoxes.Add(E(1, 0, 5, 2));
            b.map.objBoxes.Add(E(1, 2, 5, 2));
            var gc = b.Build();
            var first = b[1, 0];
            var second = b[1, 2];
            // At level 1 the next tile of its colour sets the bomb off, which saves clearing eight
            // tiles first.
            first.m_level = 1;
            // No bomb has colour 3, so nothing goes off and the result is -1. When one does go off
            // the result is the wait for its burst.
            Assert.Equal(-1f, gc.gameDoObj.DoTimeBomb(3));
            Assert.Equal(GameDoObj.BurstWait, gc.gameDoObj.DoTimeBomb(2));
            Assert.Null(b[1, 0]);
            // One call winds down a single bomb, so the second keeps its full 9 while the first
            // goes off.
            Assert.Same(second, b[1, 2]);
            Assert.Equal(9, second.m_level);
            Assert.Contains("m_timebomb", b.Sounds());
            // The next tile of colour 2 winds the second one down.
            Assert.Equal(-1f, gc.gameDoObj.DoTimeBomb(2));
            Assert.Equal(8, second.m_level);
        }

        [Fact]
        public void The_clear_pass_never_clears_a_time_bomb_itself()
        {
            using var b = new BlockerBoard(
                "456",
                "5.4",
                "645");
            b.map.objBoxes.Add(E(1, 1, 5, 1));
            var gc = b.Build();
            var bomb = b[1, 1];
            // The blast marks both the tile and the obstacle status of the cell, and even so the
            // bomb keeps its place and its level.
            b.Blast((1, 1));
            Assert.Same(bomb, b[1, 1]);
            Assert.Equal(9, bomb.m_level);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void An_ice_machine_freezes_one_neighbour_unless_ice_next_to_it_is_breaking(bool iceBreaking)
        {
            using var b = new BlockerBoard(
                "4564",
                "5.45",
                "4564");
            b.map.objObstacles.Add(E(1, 1, 5));
            b.map.objIce.Add(E(2, 1, 0, 0, 1));
            var gc = b.Build();
            // The iced cell is only marked for clearing and no clear pass runs, so the machine
            // sees ice that is about to break.
            if (iceBreaking) gc.Status_Arr[2][1] = GameControl._Prepare_To_Clear_;
            gc.gameDoObj.DoIceMachine();
            int frozen = 0;
            // Looks at the 3 x 3 square around the machine. The cell iced from the start is left
            // out, so only ice made by the machine is counted.
            for (int x = 0; x <= 2; x++)
                for (int y = 0; y <= 2; y++)
                    if ((x, y) != (2, 1) && b[x, y] != null && b[x, y].iceLv > 0) frozen++;
            Assert.Equal(iceBreaking ? 0 : 1, frozen);
            Assert.Equal(!iceBreaking, b.Sounds().Contains("m_ice_machine"));
        }

        [Fact]
        public void A_bread_machine_counts_every_hit_and_stays()
        {
            using var b = new BlockerBoard(
                "456",
                ".54",
                "645").Target(16, 3);
            // The machine is given no level: it has no layers to lose, and two hits simply take
            // the target from 3 to 1.
            b.map.objObstacles.Add(E(0, 1, 2));
            var gc = b.Build();
            b.Blast((0, 1));
            b.Settle();
            b.Blast((0, 1));
            Assert.NotNull(gc.Obstacle_Arr[0][1]);
            Assert.Equal(1, b.Remaining(0));
        }

        [Fact]
        public void A_full_bubble_machine_blows_three_bubbles_onto_tiles()
        {
            using var b = new BlockerBoard(
                "45645",
                "5..46",
                "6..64",
                "45456").Target(18, 3);
            b.map.objObstacles.Add(E(1, 2, 1, 3, 0));
            var gc = b.Build();
            var machine = (BigObstacle)gc.Obstacle_Arr[1][2];
            // This machine fills up instead of wearing down: its level goes 0, 1, 2, and the third
            // hit sets it back to 0 and blows the bubbles.
            for (int hit = 1; hit <= 2; hit++)
            {
                b.Blast((1, 2));
                Assert.Equal(hit, machine.m_level);
                b.Settle();
            }
            b.Blast((1, 2));
            Assert.Equal(0, machine.m_level);
            // The bubbles need time to reach their tiles, so the board is counted only after a
            // second has passed.
            b.h.Advance(1f);
            int bubbles = 0;
            for (int x = 0; x < 5; x++) for (int y = 0; y < 4; y++) if (b[x, y] != null && b[x, y].m_isBubble) bubbles++;
            Assert.Equal(3, bubbles);
            // The machine outlives its burst and still holds its lower-right cell.
            Assert.Same(machine, gc.Obstacle_Arr[2][1]);
        }

        [Fact]
        public void A_broken_gift_box_throws_a_special_onto_a_tile()
        {
            using var b = new BlockerBoard(
                "45645",
                "5.546",
                "64564");
            b.map.objObstacles.Add(E(1, 1, 4, 0, 1));
            var gc = b.Build();
            Assert.Equal(BaseBox.KindGiftBox, b[1, 1].m_kind);
            b.Clear((0, 1));
            // Right after the clear the box may still be waiting for its burst or already be gone,
            // and both are accepted.
            Assert.True(gc.m_clearTime >= GameDoObj.BurstWait || b[1, 1] == null);
            b.h.Advance(0.7f);
            int specials = 0;
            // The drawn board has no special tile, so the one found after the throw must have come
            // from the box.
            for (int x = 0; x < 5; x++) for (int y = 0; y < 3; y++) if (b[x, y] != null && b[x, y].m_specialType != SpecialType.No_Clear) specials++;
            Assert.Equal(1, specials);
            Assert.Contains("m_jumpdown", b.Sounds());
        }
    
        [Fact]
        public void Bottles_do_not_match_each_other_and_break_from_a_clear_next_to_them()
        {
            using var b = new BlockerBoard(
                "4564",
                "....",
                "1114").Target(7, 3);
            for (int x = 0; x < 3; x++) b.map.objBoxes.Add(E(x, 1, 0, 8));
            // Fixes the fourth open cell, which the set-up would otherwise fill by itself.
            b.map.objBoxes.Add(E(3, 1, 0, 5));
            var gc = b.Build();
            // Asked for the middle one of three bottles in a row, where a line of equal tiles
            // would match.
            Assert.False(gc.gameMatch.MatchItem(1, 1));
            b.Clear((0, 0), (1, 0), (2, 0));
            Assert.All(Enumerable.Range(0, 3), x => Assert.Null(b[x, 1]));
            Assert.Equal(0, b.Remaining(0));
            Assert.Contains("m_pingzi", b.Sounds());
        }
    
        // A blocker tile in (1, 1) of a 3 x 3 board; hits come from clears of its left neighbour.
        [Theory]
        [InlineData(2, 0, 2, 15)]   // jelly of 2 layers
        [InlineData(8, 0, 1, -1)]   // jam pot
        [InlineData(10, 0, 2, -1)]  // gift box
        public void A_blocker_tile_loses_a_layer_per_clear_next_to_it_and_goes_with_its_last(int kind, int type, int layers, int target)
        {
            using var b = new BlockerBoard(
                "456",
                "4.6",
                "564");
            if (target == 15) b.Target(15, 1);
            // A gift box is listed among the obstacles as kind 4, although it becomes a tile on
            // the board. The 10 only serves to tell the case apart here.
            if (kind == 10) b.map.objObstacles.Add(E(1, 1, 4, 0, layers));
            else b.map.objBoxes.Add(E(1, 1, kind, type, layers));
            var gc = b.Build();
            var tile = b[1, 1];
            // Runs for every layer but the last: a jelly of 2 is hit once here and must read 1,
            // while a jam pot of 1 skips the loop.
            for (int hit = 1; hit < layers; hit++)
            {
                b.Clear((0, 1));
                Assert.Same(tile, b[1, 1]);
                Assert.Equal(layers - hit, tile.m_level);
                b.Settle();
            }
            b.Clear((0, 1));
            // NotSame holds both for an emptied cell and for one that something else has taken.
            Assert.NotSame(tile, b[1, 1]);
            if (target == 15) Assert.Equal(0, b.Remaining(0));
        }

        [Fact]
        public void A_stone_ignores_clears_next_to_it_and_breaks_only_under_an_effect()
        {
            using var b = new BlockerBoard(
                "456",
                "4.6",
                "564").Target(19, 1);
            b.map.objBoxes.Add(E(1, 1, 7, 2, 1));
            var gc = b.Build();
            var stone = b[1, 1];
            // A clear next to the stone must cost it neither its place nor its one layer.
            b.Clear((0, 1));
            Assert.Same(stone, b[1, 1]);
            Assert.Equal(1, stone.m_level);
            b.Settle();
            b.Blast((1, 1));
            Assert.NotSame(stone, b[1, 1]);
            Assert.Equal(0, b.Remaining(0));
        }

        [Fact]
        public void A_burst_grass_bag_leaves_its_cell_grassy_and_the_grass_counts_in_the_same_pass()
        {
            using var b = new BlockerBoard(
                "456",
                "4.6",
                "564").Target(10, 3);
            // Kind 4 is a grass bag in objBoxes, while the same number in objObstacles is a gift
            // box.
            b.map.objBoxes.Add(E(1, 1, 4, 0, 1));
            var gc = b.Build();
            b.Clear((0, 1));
            Assert.Null(b[1, 1]);
            Assert.True(gc.GrassBg_Arr[1][1]);
            // GrassSp_Arr is set without the test calling DoGrass, so the clear pass itself
            // counted the new grass: the target goes from 3 to 2.
            Assert.True(gc.GrassSp_Arr[1][1]);
            Assert.Equal(2, b.Remaining(0));
            Assert.True(gc.m_clearTime >= GameDoObj.BurstWait || gc.m_fillNum > 0);
        }
    
        [Fact]
        public void Ducks_on_their_exits_leave_and_the_refill_after_them_starts_0_2_s_later()
        {
            using var b = new BlockerBoard(
                "456",
                "5.4",
                "645").Target(13, 2);
            b.map.objBoxes.Add(E(1, 1, 6));
            b.map.objTp.Add(E(1, 1, 0, 2));
            var gc = b.Build();
            // The duck stands on its exit from the start, so it leaves without any clear, and the
            // result tells that one has left.
            Assert.True(gc.gameDoObj.DoDuck());
            Assert.Null(b[1, 1]);
            double t0 = b.h.Time;
            // fillDownEnd turns false when the refill starts. If that does not happen within 2 s,
            // -1 is used, which falls outside the range below and fails the test.
            double started = b.h.FastForwardUntil(() => !gc.fillDownEnd, 2) ? b.h.Time : -1;
            Assert.InRange(started - t0, 0.19, 0.25);
            Assert.Equal(1, b.Remaining(0));
            // No duck left on an exit: nothing happens.
            b.Settle();
            Assert.False(gc.gameDoObj.DoDuck());
        }
    }
}
