using System;
using System.Collections.Generic;

namespace Nestwell.Game
{
    /// <summary>
    /// The levels whose files are made by hand: the generator keeps them exactly as they are, and
    /// the catalogue measures them as they stand instead of tuning them.
    /// </summary>
    public static class HandMadeLevels
    {
        /// <summary>Levels that teach a piece or a booster on the board itself, laid out cell by cell.</summary>
        public static readonly IReadOnlyList<int> Lessons = Array.AsReadOnly(new[]
        {
            17, 21, 24, 25, 27, 32, 36, 52, 62, 73, 84, 96, 121, 154, 302, 303, 309, 310, 314, 339, 350,
        });

        /// <summary>The early set pieces drawn by hand after the generated levels begin.</summary>
        public const int FirstSetPiece = 32, LastSetPiece = 34;

        /// <summary>True for a level the generator must never write: the first levels, the set pieces and the lessons.</summary>
        public static bool Contains(int level) =>
            level < LevelGenerator.FirstGenerated || (level >= FirstSetPiece && level <= LastSetPiece) || IsLesson(level);

        public static bool IsLesson(int level)
        {
            foreach (int n in Lessons) if (n == level) return true;
            return false;
        }
    }
}
