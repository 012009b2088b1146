using System;

namespace Nestwell.Game
{
    /// <summary>
    /// The possible-move search, built on the swap matching rules. The hints and the shuffle ask
    /// GameFinish, which hands these calls on. A bot runs this thousands of times a second: it tests
    /// swaps in place in Box_Arr and allocates nothing.
    /// </summary>
    public sealed partial class GameMatch
    {
        enum SwapTry { NoMatch, Possible, Blocked }

        /// <summary>
        /// Whether the player has a possible move: rows from the top, each from the left; a
        /// special other than a colour clear, a colour clear beside a valid partner, or a tile whose
        /// swap to the right (else upwards) makes a match. With show set, the first move found is
        /// shown as a hint.
        /// </summary>
        public bool CheckCanMatch(bool show)
        {
            var gc = gameControl;
            BeginSwapTests();
            for (int c = gc.Col_InMap - 1; c >= 0; c--)
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    if (!CheckCanMove(r, c)) continue;
                    var box = gc.Box_Arr[r][c];
                    if (box.m_specialType != SpecialType.No_Clear)
                    {
                        // Fired by a double tap or any swap: the hint pulses it in place.
                        if (box.m_specialType != SpecialType.Color_Clear) return Found(show, box, r, c);
                        if (CheckColorSwap(r + 1, c)) return Found(show, box, r + 1, c);
                        if (CheckColorSwap(r, c + 1)) return Found(show, box, r, c + 1);
                        if (CheckColorSwap(r - 1, c)) return Found(show, box, r - 1, c);
                        if (CheckColorSwap(r, c - 1)) return Found(show, box, r, c - 1);
                        continue;
                    }
                    // A gift box cannot be dragged.
                    if (box.m_kind == BaseBox.KindGiftBox) continue;
                    var right = TrySwap(box, r + 1, c);
                    if (right == SwapTry.Possible) return Found(show, box, r + 1, c);
                    if (right == SwapTry.Blocked) continue;
                    if (TrySwap(box, r, c + 1) == SwapTry.Possible) return Found(show, box, r, c + 1);
                }
            return false;
        }

        /// <summary>The search without a hint.</summary>
        public bool ValidateBox() => CheckCanMatch(false);

        bool Found(bool show, BaseBox box, int r2, int c2)
        {
            // Show the hint wiggle on the move found.
            if (show) gameControl.ShowTipAction(box, r2, c2);
            return true;
        }

        /// <summary>
        /// The swap of box1 with the neighbour cell (r2, c2): no match, a possible move, or a match
        /// the neighbour's tile does not allow (a stone, a gift box, ice or rubber).
        /// </summary>
        SwapTry TrySwap(BaseBox box1, int r2, int c2)
        {
            var gc = gameControl;
            if (!gc.InBoard(r2, c2) || gc.ChessBoard_Arr[r2][c2] != 0 || gc.Cage_Arr[r2][c2] != null
                || gc.Obstacle_Arr[r2][c2] != null || gc.PaoPao_Arr[r2][c2] != null)
                return SwapTry.NoMatch;
            if (!CheckSwapTaken(box1, r2, c2)) return SwapTry.NoMatch;
            var other = gc.Box_Arr[r2][c2];
            if (other == null) return SwapTry.Possible;
            bool free = other.iceLv <= 0 && other.rubberLv <= 0 && other.m_kind != BaseBox.KindStone
                && other.m_kind != BaseBox.KindGiftBox;
            return free ? SwapTry.Possible : SwapTry.Blocked;
        }

        /// <summary>
        /// Whether swapping box1 with the cell (r2, c2) (which may be empty) makes a match in either
        /// cell. The two are exchanged in Box_Arr only for the test; nothing moves or shows.
        /// </summary>
        public bool CheckSwap(BaseBox box1, int r2, int c2)
        {
            var arr = gameControl.Box_Arr;
            int r1 = box1.m_row, c1 = box1.m_col;
            var box2 = arr[r2][c2];
            arr[r2][c2] = box1;
            arr[r1][c1] = box2;
            bool match = MatchItem(r1, c1) || MatchItem(r2, c2);
            arr[r1][c1] = box1;
            arr[r2][c2] = box2;
            return match;
        }

        /// <summary>A valid partner for a colour special: a tile of type 7 or less (specials
        /// included) without ice or rubber, not a stone, under neither a cage nor a bubble blocker.</summary>
        public bool CheckColorSwap(int r, int c)
        {
            var gc = gameControl;
            if (!gc.InBoard(r, c)) return false;
            var box = gc.Box_Arr[r][c];
            return box != null && box.iceLv <= 0 && box.rubberLv <= 0 && box.m_type <= 7
                && box.m_kind != BaseBox.KindStone
                && gc.Cage_Arr[r][c] == null && gc.PaoPao_Arr[r][c] == null;
        }

        /// <summary>The cell holds a tile the player may move: not a stone, no rubber, no ice, under
        /// neither a cage nor a bubble blocker.</summary>
        public bool CheckCanMove(int r, int c)
        {
            var gc = gameControl;
            if (!gc.InBoard(r, c)) return false;
            var box = gc.Box_Arr[r][c];
            return box != null && box.m_kind != BaseBox.KindStone && box.rubberLv <= 0 && box.iceLv <= 0
                && gc.Cage_Arr[r][c] == null && gc.PaoPao_Arr[r][c] == null;
        }

        /// <summary>A plain colour tile without special, rubber, ice, cage or bubble blocker.</summary>
        public bool CheckNormalBox(int r, int c)
        {
            var gc = gameControl;
            if (!gc.InBoard(r, c)) return false;
            var box = gc.Box_Arr[r][c];
            return box != null && box.IsPlainColour
                && box.m_specialType == SpecialType.No_Clear && box.rubberLv <= 0 && box.iceLv <= 0
                && gc.Cage_Arr[r][c] == null && gc.PaoPao_Arr[r][c] == null;
        }
    }
}
