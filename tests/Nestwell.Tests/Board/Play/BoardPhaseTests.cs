using System.IO;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Play
{
    /// <summary>The board's idle predicate and its settled-board check.</summary>
    public class BoardPhaseTests
    {
        [Fact]
        public void A_full_quiet_board_given_to_the_player_is_idle_and_settled()
        {
            using var b = new PlayBoard(1, "123", "312", "231");
            Assert.True(b.gc.IsIdle);
            Assert.Null(b.gc.CheckSettled());
        }

        [Theory]
        [InlineData("no touch", "the board is not the player's")]
        [InlineData("refill", "a refill is running")]
        [InlineData("pass", "1 clear pass(es) pending")]
        [InlineData("fly", "1 fly special(s) in the air")]
        [InlineData("colour", "a colour spread is running")]
        public void Any_running_part_of_a_move_makes_the_board_busy(string running, string fault)
        {
            using var b = new PlayBoard(1, "123", "312", "231");
            var gc = b.gc;
            switch (running)
            {
                case "no touch": gc.ControlTouch = false; break;
                case "refill": gc.fillDownEnd = false; break;
                case "pass": gc.m_fillNum = 1; break;
                case "fly": gc.m_flyCount = 1; break;
                case "colour": gc.doingColor = true; break;
            }
            Assert.False(gc.IsIdle);
            Assert.Contains(fault, gc.CheckSettled());
        }

        // Boards whose flags say idle but which a refill or a match would still change.
        public static TheoryData<string, string[], string> UnsettledBoards => new TheoryData<string, string[], string>
        {
            { "an empty top cell takes a new tile", new[] { "1.3", "312", "231" }, "the cell (1,2) is empty but a refill would fill it" },
            { "a tile above an empty cell falls into it", new[] { "123", "3.2", "231" }, "the cell (1,1) is empty but a refill would fill it" },
            { "a match left standing", new[] { "111", "232", "323" }, "a match is ready on the board" },
        };

        [Theory]
        [MemberData(nameof(UnsettledBoards))]
        public void An_idle_board_a_refill_or_a_match_would_change_is_reported(string what, string[] rows, string fault)
        {
            using var b = new PlayBoard(1, rows);
            Assert.Equal(rows, b.Picture());
            Assert.True(b.gc.IsIdle, what); // the flags alone do not see it
            Assert.Equal(fault, b.gc.CheckSettled());
        }

        [Fact]
        public void A_clear_mark_left_on_a_cell_is_reported()
        {
            using var b = new PlayBoard(1, "123", "312", "231");
            b.gc.Status_Arr[2][0] = GameControl._Prepare_To_Clear_;
            Assert.Equal("the cell (2,0) has status 3", b.gc.CheckSettled());
        }

        [Fact]
        public void Input_is_shut_while_a_move_still_runs_even_with_the_board_handed_back()
        {
            using var b = new PlayBoard(3, "121", "343", "121");
            b.gc.m_fillNum = 1; // a delayed clear pass still to come
            b.h.Drag(PlayBoard.CellPath(1, 1), new System.Numerics.Vector2(0, 30));
            Assert.True(b.gc.ControlTouch); // no swap started
            b.gc.m_fillNum = 0;
            b.h.Drag(PlayBoard.CellPath(1, 1), new System.Numerics.Vector2(0, 30));
            Assert.False(b.gc.ControlTouch); // the swap runs
        }
    }

    /// <summary>
    /// Every shipped level, played by the bot with a few seeds: each time the board is handed back
    /// it must be settled. Seed 6 on level 1 once met a fly landing during a refill, whose own
    /// refill came after the board had been handed back with an empty cell; seed 43 on level 2 a
    /// tile that landed a microsecond after the settle step and so sat out its matching.
    /// </summary>
    public class BoardSoakTests
    {
        public static TheoryData<int, int> LevelsAndSeeds()
        {
            var d = new TheoryData<int, int>();
            // The shipped levels by number (designer levels may leave gaps, such as 32 after 18).
            var levels = Directory.GetFiles(Path.Combine(Paths.ShippedAssets, "maps"), "map*.txt")
                .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f).Substring(3), System.Globalization.CultureInfo.InvariantCulture))
                .OrderBy(n => n);
            foreach (int level in levels)
                foreach (int seed in new[] { 1, 6 })
                    d.Add(level, seed);
            // Games whose last tile of a refill landed a hair after the settle step: it sat out
            // the matching, so the board came back still falling or with a match standing.
            d.Add(2, 43);
            d.Add(7, 56);
            d.Add(1, 39);
            d.Add(14, 13);
            return d;
        }

        [Theory]
        [MemberData(nameof(LevelsAndSeeds))]
        public void Every_hand_back_of_a_bot_game_is_a_settled_board(int level, int seed)
        {
            var r = BotRunner.PlayLevel(level, seed, maxMoves: 12);
            Assert.False(r.refused);
            Assert.True(r.fault == null, r.fault);
        }
    }
}
