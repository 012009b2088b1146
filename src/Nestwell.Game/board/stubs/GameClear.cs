using System;

namespace Nestwell.Game
{
    /// <summary>
    /// Specials firing and the special combinations. Placeholder: every operation does nothing
    /// (or reports nothing to wait for) until the specials are built, so the game goes on.
    /// </summary>
    public sealed class GameClear
    {
        public readonly GameControl gameControl;
        public GameClear(GameControl control) { gameControl = control; }

        /// <summary>Fires every special whose cell is marked; seconds its effects run.</summary>
        public float DoSpecial() => 0f;
        /// <summary>Marks a cell for clearing at the given clear level.</summary>
        public void MarkAvail(int r, int c, int level) { }
        /// <summary>Takes a swapped pair when it is a special combination.</summary>
        public bool MatchSuper(BaseBox box1, BaseBox box2) => false;
        /// <summary>Releases one fly from the energy meter.</summary>
        public void FlyEnergy() { }
        /// <summary>Clears the row and the column through a cell 0.1 s later.</summary>
        public void MatchColRowBag(int x, int y) { }
        /// <summary>Marks the cells a fly, row, column or area would; here nothing.</summary>
        public void MatchRow(int x, int y, bool action) { }
        public void MatchCol(int x, int y, bool action) { }
        public void MatchArea(int x, int y) { }
    }
}
