using System;

namespace Nestwell.Game
{
    /// <summary>
    /// Level end, shuffle, praise and the move search. Placeholder: the level never ends and no
    /// move is searched until that work is built, so the game goes on.
    /// </summary>
    public sealed class GameFinish
    {
        public readonly GameControl gameControl;
        /// <summary>The level is won and in its bonus phase.</summary>
        public bool isWin;
        /// <summary>The level is being skipped to its end.</summary>
        public bool isSkip;

        public GameFinish(GameControl control) { gameControl = control; }

        /// <summary>The level-end check; true when the level ends.</summary>
        public bool CheckGame() => false;
        public void NoMoreMatches() { }
        public void ExchangeBox() { }
        public void DoCombo() { gameControl.m_combo = 1; }
        /// <summary>Whether the player has a possible move (always, until the search is built).</summary>
        public bool CheckCanMatch(bool show) => true;
        public bool ValidateBox() => CheckCanMatch(false);
        public void ShowTip() { }
    }
}
