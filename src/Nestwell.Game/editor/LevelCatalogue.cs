using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;

namespace Nestwell.Game
{
    /// <summary>
    /// docs/levels.csv: one row per level with its size, targets, families, difficulty, moves and
    /// what the bot made of it. The generator writes the rows of the levels it tunes; the hand-made
    /// ones are measured as they stand and written row by row.
    /// </summary>
    public static class LevelCatalogue
    {
        public const string Header = "level,size,targets,families,difficulty,moves,win_rate,moves_left";

        /// <summary>The row of a level file and the bot's win rate and average moves left on it.</summary>
        public static string Row(int level, MapData m, double winRate, double movesLeft)
        {
            var inv = CultureInfo.InvariantCulture;
            string targets = string.Join(" ", m.targets.Select(x => x.type.ToString(inv) + ":" + x.num.ToString(inv)));
            // What the board holds: a family drawn for the level may have found no room on it.
            var held = LevelGenerator.FamiliesOf(m);
            string fams = held.Count == 0 ? "colours" : string.Join("+", held.Select(f => f.ToString().ToLowerInvariant()));
            return string.Join(",", level.ToString(inv), m.width.ToString(inv) + "x" + m.height.ToString(inv), targets, fams,
                m.difficulty.ToString(inv), m.move.ToString(inv), winRate.ToString("0.000", inv), movesLeft.ToString("0.00", inv));
        }

        /// <summary>The rows by level (none when there is no file yet).</summary>
        public static SortedDictionary<int, string> Read(string path)
        {
            var rows = new SortedDictionary<int, string>();
            if (File.Exists(path))
                foreach (var line in File.ReadAllLines(path).Skip(1))
                {
                    int comma = line.IndexOf(',');
                    if (comma > 0 && int.TryParse(line.AsSpan(0, comma), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) rows[n] = line;
                }
            return rows;
        }

        /// <summary>Writes the catalogue whole: its header, then the rows in level order.</summary>
        public static void Write(string path, SortedDictionary<int, string> rows)
        {
            string dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, Header + "\n" + string.Concat(rows.Values.Select(r => r + "\n")));
        }

        /// <summary>Replaces the rows of the given levels (adding those not listed yet); every other row stays as it was.</summary>
        public static void Update(string path, IReadOnlyDictionary<int, string> fresh)
        {
            var rows = Read(path);
            foreach (var kv in fresh) rows[kv.Key] = kv.Value;
            Write(path, rows);
        }
    }
}
