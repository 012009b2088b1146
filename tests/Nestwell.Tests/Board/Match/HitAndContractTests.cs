/*
 * Sets up small boards with MatchBoard, runs single steps of GameMatch on them and checks the
 * cells afterwards. The blocker tests mark a cleared cell by hand in Status_Arr, call
 * MatchObstacle and read the hits from ObsStatus_Arr. The contraction tests first let
 * MatchAll(true) mark the runs, since the Contract methods follow those marks, and then call
 * MakeCombine where the special itself is checked. Cells are addressed as [r][c] with c counted
 * from the bottom, while pictures list rows from the top. Slides and transformations finish only
 * when the harness clock is advanced.
 */
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Match
{
    /// <summary>Blockers hit by a clear next to them; tiles pulled into the cell that makes a special.</summary>
    public class HitAndContractTests
    {
        /// <summary>
        /// The same value marks a cleared tile in Status_Arr and a hit blocker in ObsStatus_Arr; it
        /// shows as '3' in the pictures.
        /// </summary>
        const int Hit = GameControl._Prepare_To_Clear_;

        // A cleared colour-1 tile in the middle of a 3x3 board, with the neighbour to its right
        // made into what the case names.
        [Theory]
        [InlineData("bottle", true)]
        [InlineData("jelly", true)]
        [InlineData("gift box", true)]
        [InlineData("rubber", true)]
        [InlineData("bubble blocker", true)]
        [InlineData("lamp", true)]
        [InlineData("carton of its colour", true)]
        [InlineData("carton of another colour", false)]
        [InlineData("stone", false)]
        [InlineData("duck", false)]
        [InlineData("plain tile", false)]
        [InlineData("caged bottle", false)]
        [InlineData("bottle already cleared", false)]
        public void A_cleared_tile_hits_the_blockers_beside_it(string neighbour, bool hit)
        {
            using var b = new MatchBoard("343", "412", "343");
            switch (neighbour)
            {
                case "bottle": b.Put(2, 1, 'b'); break;
                case "jelly": b.Put(2, 1, '.'); b.gc.CreateBox(2, 1).InitJelly(2, 1, 2); break;
                case "gift box": b.Put(2, 1, 'g'); break;
                case "rubber": b[2, 1].SetRubber(1); break;
                case "bubble blocker": b.PutBubbleBlocker(2, 1); break;
                // Lamps and cartons are obstacles held in Obstacle_Arr, not tiles, so the cell's
                // tile is replaced with '.' first.
                case "lamp": b.Put(2, 1, '.'); b.PutObstacle(2, 1, 0, 2); break;
                // For kind 7 the type is the colour it answers to: 1 matches the cleared tile in
                // the middle, 3 in the next case does not.
                case "carton of its colour": b.Put(2, 1, '.'); b.PutObstacle(2, 1, 7, 1); break;
                case "carton of another colour": b.Put(2, 1, '.'); b.PutObstacle(2, 1, 7, 3); break;
                case "stone": b.Put(2, 1, 's'); break;
                case "duck": b.Put(2, 1, 'd'); break;
                case "plain tile": break;
                case "caged bottle": b.Put(2, 1, 'b'); b.PutCage(2, 1); break;
                // The bottle's own status is already cleared, so the neighbour must not record a
                // second hit on it.
                case "bottle already cleared": b.Put(2, 1, 'b'); b.gc.Status_Arr[2][1] = Hit; break;
            }
            // Marked directly, as the picture holds no run; MatchObstacle needs only the status.
            b.gc.Status_Arr[1][1] = Hit;
            b.match.MatchObstacle();
            Assert.Equal(hit, b.gc.ObsStatus_Arr[2][1] == Hit);
        }

        [Theory]
        [InlineData("ice")]
        [InlineData("cage")]
        public void An_iced_or_caged_cleared_tile_hits_nothing(string cover)
        {
            // Bottles stand on all four sides and would be hit by an uncovered tile, so an
            // all-zero result can only come from the cover.
            using var b = new MatchBoard("3b3", "b1b", "3b3");
            if (cover == "ice") b[1, 1].SetIce(1);
            else b.PutCage(1, 1);
            b.gc.Status_Arr[1][1] = Hit;
            b.match.MatchObstacle();
            Assert.Equal(new[] { "000", "000", "000" }, b.Hits());
        }

        [Fact]
        public void A_cleared_tile_hits_all_four_neighbours_and_only_them()
        {
            // The corners are bottles too, so their zeros show that diagonals are not reached.
            using var b = new MatchBoard("bbb", "b1b", "bbb");
            b.gc.Status_Arr[1][1] = Hit;
            b.match.MatchObstacle();
            Assert.Equal(new[] { "030", "303", "030" }, b.Hits());
        }

        // The refill scan's horizontal four, contracted as the clear pass does it.
        static MatchBoard ScannedFour()
        {
            // The four colour-1 tiles lie at r = 2 to 5 in row 1. The scan gives r = 3 the
            // creating mark, which is why the tests contract from (3, 1).
            var b = new MatchBoard("3434343", "4311114", "3434343");
            b.match.MatchAll(true);
            return b;
        }

        [Fact]
        public void A_four_is_pulled_into_its_creating_cell_which_then_becomes_its_special()
        {
            using var b = ScannedFour();
            var creator = b[3, 1];
            // References are taken before contracting, because the cells are null afterwards and
            // the sliding tiles could no longer be found through the board.
            var pulled = new[] { b[2, 1], b[4, 1], b[5, 1] };
            b.match.ContractX(3, 1);
            // The column through the creator has no cleared partners, so this call must leave the
            // result of ContractX unchanged.
            b.match.ContractY(3, 1);

            Assert.Null(b[2, 1]);
            Assert.Null(b[4, 1]);
            Assert.Null(b[5, 1]);
            Assert.Same(creator, b[3, 1]);
            Assert.True(creator.m_bContract);
            // The pulled cells stay "cleared" with no tile for the clear pass to find.
            Assert.Equal("1135331", b.Statuses()[1]);

            // Each pulled tile slides in after 0.07 s over 0.18 s and is destroyed on arrival.
            b.h.Advance(0.23f);
            // Arrival is due at 0.07 + 0.18 = 0.25 s: at 0.23 s the tiles still exist, at 0.27 s
            // they are gone.
            Assert.All(pulled, p => Assert.False(p.view.destroyed));
            b.h.Advance(0.04f);
            Assert.All(pulled, p => Assert.True(p.view.destroyed));

            // The creator stays a plain colour-1 tile for 0.18 s and has changed by 0.22 s. Note
            // that the Row create code yields Col_Clear.
            b.match.MakeCombine(3, 1, GameControl.__Create_Row_Clear_);
            b.h.Advance(0.18f);
            Assert.Equal(SpecialType.No_Clear, creator.m_specialType);
            Assert.Equal(1, creator.m_type);
            b.h.Advance(0.04f);
            Assert.Equal(SpecialType.Col_Clear, creator.m_specialType);
            Assert.Equal(BaseBox.TypeSpecial, creator.m_type);
            Assert.False(creator.m_bContract);
        }

        [Fact]
        public void Tiles_with_ice_under_a_cage_or_carrying_a_special_are_not_pulled_in()
        {
            using var b = ScannedFour();
            // Covers one partner on each side of the creator. The tile at r = 5, behind the caged
            // one, must still be pulled in.
            b[2, 1].SetIce(1);
            b.PutCage(4, 1);
            b.match.ContractX(3, 1);
            Assert.NotNull(b[2, 1]);
            Assert.NotNull(b[4, 1]);
            // The walk goes on past a tile it leaves in place.
            Assert.Null(b[5, 1]);
        }

        [Fact]
        public void The_walk_stops_at_the_first_cell_that_is_not_a_cleared_partner()
        {
            using var b = ScannedFour();
            // Breaks the run to the right of the creator. Unlike a cover, an uncleared cell ends
            // the walk, so r = 5 stays although it is still marked; the left side is walked
            // separately and loses r = 2.
            b.gc.Status_Arr[4][1] = GameControl._Available_;
            b.match.ContractX(3, 1);
            Assert.Null(b[2, 1]);
            Assert.NotNull(b[4, 1]);
            Assert.NotNull(b[5, 1]);
        }

        [Fact]
        public void A_contracted_ball_counts_as_a_plain_tile_from_then_on()
        {
            using var b = new MatchBoard("3434", "4343", "ooo4");
            b.match.MatchAll(true);
            // Kept because the ball leaves its cell during the call. Its kind is checked without
            // advancing the clock, so it must change at once and not on arrival.
            var left = b[0, 0];
            b.match.ContractX(1, 0);
            Assert.Null(b[0, 0]);
            Assert.Null(b[2, 0]);
            Assert.Equal(BaseBox.KindPlain, left.m_kind);
        }

        [Fact]
        public void A_square_pulls_in_its_three_cells_and_the_tile_continuing_it_in_line()
        {
            // A square at the lower left with a fifth tile continuing its bottom row.
            using var b = new MatchBoard("3434", "1143", "1113");
            b.match.MatchAll(true);
            // The bottom row is also a run of three, but the square wins and puts its mark in the
            // lower-left cell.
            Assert.Equal(GameControl.__Create_Fly_Clear, b.gc.Status_Arr[0][0]);
            b.match.ContractS(0, 0);
            Assert.NotNull(b[0, 0]);
            Assert.Null(b[1, 0]);
            Assert.Null(b[0, 1]);
            Assert.Null(b[1, 1]);
            // This is the fifth tile, outside the square but in line with its bottom row.
            Assert.Null(b[2, 0]);
            b.match.MakeCombine(0, 0, GameControl.__Create_Fly_Clear);
            // Long enough for the transformation, which is over by 0.22 s in the row case above.
            b.h.Advance(0.25f);
            Assert.Equal(SpecialType.Fly_Clear, b[0, 0].m_specialType);
        }
    }
}
