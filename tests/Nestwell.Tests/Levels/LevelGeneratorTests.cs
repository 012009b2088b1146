/*
 * Tests how levels are composed and how their move counts are tuned. LevelGenerator.Compose makes
 * a board from level, seed and attempt, and LevelGenerator.Band gives the win rates wanted for
 * that level. LevelTuner.Tune then looks for a board and a move count whose win rate falls in the
 * band. Several tuner tests pass in their own soak and play functions, so the result can be worked
 * out by hand from the moves each game reports.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Levels
{
    public class LevelGeneratorTests
    {
        public static IEnumerable<object[]> Spread() =>
            new[] { 19, 21, 30, 34, 47, 60, 100, 177, 250, 333, 351, 420, 600, 777, 900, 1001, 1200, 1350, 1499, 1500 }.Select(n => new object[] { n });

        /// <summary>
        /// Tries the attempts below MaxAttempts, not just the first, because the tuner may end up
        /// with a later one.
        /// </summary>
        [Theory]
        [MemberData(nameof(Spread))]
        public void A_composed_board_is_one_a_careful_reader_accepts(int level)
        {
            for (int attempt = 0; attempt < LevelTuner.MaxAttempts; attempt++)
            {
                // The board goes through ToJson and Parse first, so the checks below see what a
                // reader of the saved level would get.
                var map = MapData.Parse(LevelGenerator.Compose(level, 1, attempt).map.ToJson());
                Assert.InRange(map.width, 5, 11);
                Assert.InRange(map.height, 5, 11);
                Assert.InRange(map.creators.Count, 4, 6);
                Assert.All(map.creators, c => Assert.InRange(c.v, 1, 1000));
                Assert.InRange(map.targets.Count, 1, 2);
                Assert.All(map.targets, t => Assert.True(t.num > 0));
                Assert.Equal(GroundTiling.ForBoard(map), map.groundData);
                Assert.All(map.boradData, v => Assert.InRange(v, -3, 0));
                Assert.Equal(LevelGenerator.Difficulty(level), map.difficulty);
                // Outlines are mirrored left to right.
                for (int y = 0; y < map.height; y++)
                    for (int x = 0; x < map.width; x++)
                        Assert.Equal(map.Cell(x, y) < 0, map.Cell(map.width - 1 - x, y) < 0);
                // Every playable cell is fed: from the top row, a teleport exit, or a spawner above its column run.
                for (int x = 0; x < map.width; x++)
                    for (int y = 0; y < map.height - 1; y++)
                    {
                        // Only a playable cell (0) without another playable cell right above it
                        // needs a source of its own. The loop stops below the top row, which
                        // counts as fed.
                        if (map.Cell(x, y) != 0 || map.Cell(x, y + 1) == 0) continue;
                        // Climbs over -1 cells to see where tiles could fall from. With 0, -1, -1,
                        // 0 going up, the lowest cell is fed across the gap. If the climb ends at
                        // a -3 cell, only a type 1 teleport entry on the cell itself can feed it.
                        int above = y + 1;
                        while (above < map.height && map.Cell(x, above) == -1) above++;
                        bool fed = above >= map.height || map.Cell(x, above) == 0 || map.Cell(x, y + 1) == -2
                            || map.objTp.Any(t => t.type == 1 && t.x == x && t.y == y);
                        Assert.True(fed, $"level {level} try {attempt}: cell ({x}, {y}) gets no tiles");
                    }
            }
        }

        /// <summary>
        /// 1490 ends in ten but is not a multiple of 30, so it is hard only; 1500 is 50 times 30
        /// and gets the super hard band. 9 and 31 are the neighbours that must stay normal.
        /// </summary>
        [Theory]
        [InlineData(9, 0, 0.55, 0.85)]
        [InlineData(10, 1, 0.35, 0.55)]
        [InlineData(30, 2, 0.20, 0.35)]
        [InlineData(31, 0, 0.55, 0.85)]
        [InlineData(1490, 1, 0.35, 0.55)]
        [InlineData(1500, 2, 0.20, 0.35)]
        public void Every_thirtieth_level_is_super_hard_and_other_tens_hard(int level, int difficulty, double low, double high)
        {
            var band = LevelGenerator.Band(level);
            Assert.Equal((difficulty, low, high), (band.difficulty, band.low, band.high));
            Assert.True(band.Holds(band.aim));
        }

        [Fact]
        public void The_aim_eases_after_a_hard_level_and_tightens_towards_the_next()
        {
            // An aim is a win rate, so a larger one means an easier level. Levels 41, 45 and 49
            // lie between the hard levels 40 and 50.
            Assert.True(LevelGenerator.Band(41).aim > LevelGenerator.Band(45).aim);
            Assert.True(LevelGenerator.Band(45).aim > LevelGenerator.Band(49).aim);
        }

        [Fact]
        public void Each_family_is_introduced_alone_on_a_normal_level_before_the_tutorials_end()
        {
            var seen = new HashSet<LevelFamily>();
            for (int i = 0; i < LevelGenerator.IntroOrder.Length; i++)
            {
                int level = LevelGenerator.IntroLevel(i);
                Assert.InRange(level, LevelGenerator.FirstGenerated, 350);
                Assert.Equal(0, LevelGenerator.Difficulty(level));
                var g = LevelGenerator.Compose(level, 1, 0);
                Assert.Equal(new[] { LevelGenerator.IntroOrder[i] }, g.families);
                // ... and the board really holds it (the catalogue reads the families off the board).
                Assert.Equal(new[] { LevelGenerator.IntroOrder[i] }, LevelGenerator.FamiliesOf(g.map));
                // Nothing unknown shows up before its introduction.
                for (int n = level - 12; n < level; n++)
                    Assert.DoesNotContain(LevelGenerator.IntroOrder[i], LevelGenerator.Compose(n, 1, 0).families);
                // Add returns false for a family already in the set, so a duplicate in IntroOrder
                // fails here.
                Assert.True(seen.Add(LevelGenerator.IntroOrder[i]));
            }
        }

        /// <summary>
        /// Runs Tune without fake functions, so composing, the soak and the bot games must all be
        /// repeatable for a given seed. The win rates are compared exactly, without a tolerance.
        /// </summary>
        [Fact]
        public void The_same_seed_gives_the_same_levels_and_another_seed_other_ones()
        {
            var a = new[] { 33, 60 }.Select(n => LevelTuner.Tune(n, 5, 8)).ToList();
            var b = new[] { 33, 60 }.Select(n => LevelTuner.Tune(n, 5, 8)).ToList();
            for (int i = 0; i < a.Count; i++)
            {
                Assert.True(a[i].tuned, a[i].note);
                Assert.Equal(a[i].json, b[i].json);
                Assert.Equal(a[i].winRate, b[i].winRate);
            }
            Assert.NotEqual(LevelGenerator.Compose(33, 5, 0).map.ToJson(), LevelGenerator.Compose(33, 6, 0).map.ToJson());
        }

        [Fact]
        public void The_tuner_reads_the_win_rate_at_every_move_count_from_one_batch_of_games()
        {
            // A fake bot: game k of every batch of 10 wins in 10 + k moves. The aim of level 41 (80 %) is reached at 17 moves.
            int k = 0;
            // Moves used cycle through 10 to 19. A game counts as won at a limit of N if it used
            // at most N moves, so 17 covers 10 to 17, which is 8 of 10 games.
            var r = LevelTuner.Tune(41, 1, 10, soak: (_, _) => true, play: (json, seed) =>
                new BotRunner.Result { won = true, movesUsed = 10 + k++ % 10, movesGiven = LevelTuner.GenerousMoves });
            Assert.True(r.tuned, r.note);
            Assert.Equal(17, r.generated.map.move);
            Assert.Equal(0.8, r.winRate, 3);
            Assert.Equal(17, MapData.Parse(r.json).move);
        }

        /// <summary>
        /// Replays are only an independent check if their seeds were not used to choose the move
        /// count. The fake records seeds in call order, and the first ten form the tuning batch.
        /// </summary>
        [Fact]
        public void The_fresh_replays_play_seeds_the_tuning_and_check_levels_never_play()
        {
            var tuning = new List<int>();
            var all = new List<int>();
            int k = 0;
            // Near the band's top edge: the tuner plays more games, then replays the pick.
            var r = LevelTuner.Tune(41, 1, 10, soak: (_, _) => true, play: (json, seed) =>
            {
                all.Add(seed);
                if (all.Count <= 10) tuning.Add(seed);
                return new BotRunner.Result { won = true, movesUsed = 10 + k++ % 10, movesGiven = LevelTuner.GenerousMoves };
            });
            Assert.True(r.tuned, r.note);
            // Without this, a run with no later games would leave the seed check below nothing to
            // look at, and it would pass.
            Assert.True(all.Count > tuning.Count);
            Assert.Equal(all.Count, all.Distinct().Count());
            // check-levels plays seed + level * 1000 + game with seed 424242 by default.
            Assert.All(all.Skip(tuning.Count), s => Assert.True(s > 424242 + Global.MaxLevel * 1000 + 1000, s.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        [Fact]
        public void A_pick_that_the_fresh_games_find_too_easy_moves_to_more_moves()
        {
            // The tuning batch wins in 10..19 moves; every later game needs 4 moves more. The first
            // batch alone would ship 17 moves (80 %), which the fresh games win only 40 % of the time.
            int k = 0, calls = 0;
            // k and calls rise together, once per game: the first ten games use 10 to 19 moves,
            // the later ones 14 to 23.
            var r = LevelTuner.Tune(41, 1, 10, soak: (_, _) => true, play: (json, seed) =>
                new BotRunner.Result { won = true, movesUsed = 10 + k++ % 10 + (++calls > 10 ? 4 : 0), movesGiven = LevelTuner.GenerousMoves });
            Assert.True(r.tuned, r.note);
            int moves = r.generated.map.move;
            var band = LevelGenerator.Band(41);
            // With later games needing 14 to 23 moves, a limit of m wins (m - 13) / 10 of them. In
            // the band from 0.55 to 0.85 that allows 19, 20 or 21 moves (0.6, 0.7, 0.8), while 18
            // gives 0.5 and 22 gives 0.9.
            Assert.True(band.Holds((moves - 13) / 10.0), FormattableString.Invariant($"moves {moves}: the later games win {(moves - 13) / 10.0}"));
            Assert.True(band.Holds(r.winRate) && band.Holds(r.replayRate));
        }

        /// <summary>
        /// In the normal band the aim is held 0.08 away from the edges: 0.80 drops to 0.85 - 0.08 =
        /// 0.77 and 0.584 rises to 0.55 + 0.08 = 0.63. Aims further inside stay as they are. The
        /// margin is not a flat 0.08 for narrower bands, since 0.35 - 0.08 would turn the last
        /// row's 0.28 into 0.27.
        /// </summary>
        [Theory]
        [InlineData(0, 0.55, 0.85, 0.80, 0.77)]
        [InlineData(0, 0.55, 0.85, 0.584, 0.63)]
        [InlineData(0, 0.55, 0.85, 0.70, 0.70)]
        [InlineData(1, 0.35, 0.55, 0.45, 0.45)]
        [InlineData(2, 0.20, 0.35, 0.28, 0.28)]
        public void The_tuner_steers_a_little_inside_the_band(int difficulty, double low, double high, double aim, double steered)
        {
            Assert.Equal(steered, LevelTuner.SafeAim(new LevelBand(difficulty, low, high, aim)), 3);
        }

        /// <summary>
        /// Each row lets just one stage fail, so the note shows which one rejected the board. In
        /// the soak row the bot wins in 10 to 73 moves, depending on the seed's low six bits; in
        /// the other row the soak passes and no game is won.
        /// </summary>
        [Theory]
        [InlineData("a board that comes back unsettled in the soak", false, true, "unsettled in the soak")]
        [InlineData("a board the bot cannot win", true, false, "too hard")]
        public void A_board_the_soak_or_the_bot_fails_is_never_accepted(string what, bool soakSettles, bool botWins, string note)
        {
            var r = LevelTuner.Tune(41, 1, 10, soak: (_, _) => soakSettles, play: (json, seed) => botWins
                ? new BotRunner.Result { won = true, movesUsed = 10 + (seed & 63), movesGiven = LevelTuner.GenerousMoves }
                : new BotRunner.Result { won = false, movesUsed = LevelTuner.GenerousMoves, movesGiven = LevelTuner.GenerousMoves });
            Assert.False(r.tuned, what);
            Assert.Equal(note, r.note);
        }
    }
}
