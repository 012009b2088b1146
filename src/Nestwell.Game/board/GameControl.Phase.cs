using System.Text;

namespace Nestwell.Game
{
    /// <summary>
    /// The board's phase in one place: whether it is idle (the player may move), and what a
    /// settled board must look like. Input, hints, the bot and the tests all ask here instead of
    /// reading the move loop's flags themselves.
    /// </summary>
    public sealed partial class GameControl
    {
        /// <summary>
        /// Idle: the board is the player's and nothing of the last move is still running (no
        /// refill, no delayed clear pass, no flying special, no colour spread).
        /// </summary>
        // fillWaiting is not asked: the level start leaves it set, so the first move's settle step
        // runs one more (empty) refill; a waiting refill only ever runs from a settle step, never
        // while the player has the board.
        public bool IsIdle =>
            ControlTouch && fillDownEnd && !doingColor
            && m_fillNum == 0 && m_flyCount == 0 && !_settleWaitsForPasses && _refillsPending == 0;

        /// <summary>
        /// What is wrong with the board for one that has settled, or null when nothing is: the
        /// board must be idle, with no empty cell the refill would fill, no tile still falling or
        /// out of its cell, every cell's status back to idle, and no match left standing.
        /// </summary>
        public string CheckSettled()
        {
            var faults = new StringBuilder();
            void Fault(string what) { if (faults.Length < 400) faults.Append(faults.Length == 0 ? "" : "; ").Append(what); }

            if (!ControlTouch) Fault("the board is not the player's");
            if (!fillDownEnd) Fault("a refill is running");
            if (doingColor) Fault("a colour spread is running");
            if (m_fillNum != 0) Fault(m_fillNum + " clear pass(es) pending");
            if (_settleWaitsForPasses) Fault("the settle step waits for clear passes");
            if (_refillsPending != 0) Fault(_refillsPending + " refill(s) of clear passes to come");
            if (m_flyCount != 0) Fault(m_flyCount + " fly special(s) in the air");

            for (int r = 0; r < Row_InMap; r++)
                for (int c = 0; c < Col_InMap; c++)
                {
                    var box = Box_Arr[r][c];
                    if (box != null)
                    {
                        if (box.m_moving) Fault($"the tile at ({r},{c}) is still falling");
                        if (box.m_row != r || box.m_col != c) Fault($"the tile at ({r},{c}) thinks it is at ({box.m_row},{box.m_col})");
                        if (box.arrayOfPoint.Count != 0) Fault($"the tile at ({r},{c}) has falls not played");
                        if (box.view == null || box.view.destroyed) Fault($"the tile at ({r},{c}) is destroyed but still on the board");
                    }
                    // Disabled is the "left alone this pass" mark of a hit blocker, and the mark of
                    // the cells a level starts empty; neither asks for work.
                    if (Status_Arr[r][c] != _Available_ && Status_Arr[r][c] != _Disabled_) Fault($"the cell ({r},{c}) has status {Status_Arr[r][c]}");
                    if (ObsStatus_Arr[r][c] == _Prepare_To_Clear_) Fault($"the blocker at ({r},{c}) is marked hit");
                    if (Status_Arr[r][c] != _Disabled_ && gameDown.WouldFill(r, c)) Fault($"the cell ({r},{c}) is empty but a refill would fill it");
                }
            // The settle step clears every match before it hands the board back.
            if (gameMatch.MatchAll(false)) Fault("a match is ready on the board");
            return faults.Length == 0 ? null : faults.ToString();
        }
    }
}
