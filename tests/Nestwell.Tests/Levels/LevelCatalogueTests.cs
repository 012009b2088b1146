/*
 * Checks which levels count as hand-made and how the level catalogue, a CSV file with one row per
 * level, is updated. The first two tests only query HandMadeLevels. The third writes a small
 * catalogue into a temp directory of its own, runs LevelCatalogue.Update on it and reads the lines
 * back.
 */
using System;
using System.IO;
using System.Linq;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Levels
{
    public class LevelCatalogueTests
    {
        /// <summary>
        /// The rows sit on both sides of the edges: 18 and 19, 34 and 35, 350 and 351, with 21 a
        /// single hand-made level just after a gap.
        /// </summary>
        [Theory]
        [InlineData(1, true)]
        [InlineData(12, true)]
        [InlineData(18, true)]
        [InlineData(19, false)]
        [InlineData(20, false)]
        [InlineData(21, true)]
        [InlineData(31, false)]
        [InlineData(32, true)]
        [InlineData(34, true)]
        [InlineData(35, false)]
        [InlineData(350, true)]
        [InlineData(351, false)]
        [InlineData(1500, false)]
        public void The_generator_keeps_the_first_levels_the_set_pieces_and_the_lessons(int level, bool handMade)
        {
            Assert.Equal(handMade, HandMadeLevels.Contains(level));
        }

        [Fact]
        public void Every_lesson_is_a_level_the_game_plays_and_listed_once()
        {
            Assert.Equal(HandMadeLevels.Lessons.Count, HandMadeLevels.Lessons.Distinct().Count());
            Assert.All(HandMadeLevels.Lessons, n => Assert.InRange(n, 1, Global.MaxLevel));
            Assert.All(HandMadeLevels.Lessons, n => Assert.True(HandMadeLevels.Contains(n)));
        }

        [Fact]
        public void Updating_rows_rewrites_only_those_levels_and_keeps_the_rest_in_level_order()
        {
            string dir = Path.Combine(Path.GetTempPath(), "nestwell-catalogue-" + Guid.NewGuid().ToString("N"));
            string path = Path.Combine(dir, "levels.csv");
            try
            {
                Directory.CreateDirectory(dir);
                File.WriteAllText(path, LevelCatalogue.Header + "\n19,8x7,5:56,colours,0,23,0.600,3.85\n21,9x9,2:81,ice,0,14,0.788,3.59\n22,7x8,3:52,ice,0,17,0.813,3.77\n");
                var map = MapData.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "maps", "map21.txt")));
                string row21 = LevelCatalogue.Row(21, map, 0.5, 2.25);
                // Level 21 is in the file already and must be replaced. Level 20 is not, so its
                // row must be inserted between 19 and 21 rather than appended.
                LevelCatalogue.Update(path, new System.Collections.Generic.Dictionary<int, string> { [21] = row21, [20] = LevelCatalogue.Row(20, map, 0.4, 1) });
                var lines = File.ReadAllLines(path);
                Assert.Equal(LevelCatalogue.Header, lines[0]);
                Assert.Equal(new[] { "19", "20", "21", "22" }, lines.Skip(1).Select(l => l.Split(',')[0]));
                Assert.Equal("19,8x7,5:56,colours,0,23,0.600,3.85", lines[1]);
                Assert.Equal(row21, lines[3]);
                // The row ends with the board's move count, the win rate to three decimals and the
                // last figure to two, so 0.5 and 2.25 become 0.500 and 2.25.
                Assert.EndsWith("," + map.move + ",0.500,2.25", row21);
                Assert.Equal("22,7x8,3:52,ice,0,17,0.813,3.77", lines[4]);
            }
            finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        }
    }
}
