using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>The swap of two neighbouring cells: the partner rule, the swap or its swing-back, the nudge.</summary>
    public sealed partial class GameControl
    {
        /// <summary>Seconds of the swap animation (and of each half of a refused swap's swing).</summary>
        public const float SwapTime = 0.2f;

        /// <summary>
        /// The swap partner of box1 in a direction, or (-1, -1) when the neighbour cell cannot take
        /// part: off the board, not playable, an obstacle, bubble blocker or cage, or a tile that is
        /// a stone or gift box or carries ice or rubber. An empty playable cell is a partner.
        /// </summary>
        public (int r, int c) GetBox2ByDirection(BaseBox box1, Direction direction)
        {
            int r = box1.m_row, c = box1.m_col;
            switch (direction)
            {
                case Direction.Left: r--; break;
                case Direction.Down: c--; break;
                case Direction.Right: r++; break;
                case Direction.Up: c++; break;
            }
            if (!InBoard(r, c) || ChessBoard_Arr[r][c] != 0 || Obstacle_Arr[r][c] != null
                || PaoPao_Arr[r][c] != null || Cage_Arr[r][c] != null)
                return (-1, -1);
            var box2 = Box_Arr[r][c];
            if (box2 != null && (box2.m_kind == BaseBox.KindStone || box2.m_kind == BaseBox.KindGiftBox
                || box2.iceLv > 0 || box2.rubberLv > 0))
                return (-1, -1);
            return (r, c);
        }

        /// <summary>A double tap's move: the special at (row, col) fires where it stands.</summary>
        public void FireSpecialInPlace(int row, int col)
        {
            m_moveNum -= 1;
            SetMove();
            ControlTouch = false;
            // A double tap does not let oil spread: isExtendOil stays as it is.
            gameClear.MarkAvail(row, col, 0);
            DoClear(true);
        }

        /// <summary>
        /// The swap attempt of box1 with the cell (r2, c2): it counts when either cell then matches
        /// or a special is involved; a counted swap spends a move and starts the clear pass, any
        /// other swings back and costs nothing.
        /// </summary>
        public void SwapCenter(BaseBox box1, int r2, int c2)
        {
            int r1 = box1.m_row, c1 = box1.m_col;
            if (GuideSwitch)
            {
                // The tutorial allows only the swap it shows.
                if (Guide_Arr[r1][c1] == 0 || Guide_Arr[r2][c2] == 0) { ControlTouch = true; return; }
                GuideSwitch = false;
                Guide_Arr[r1][c1] = 0;
                Guide_Arr[r2][c2] = 0;
                gameGuide.HideGuide();
            }
            ControlTouch = false;
            box1.view.SetAsLastSibling();
            var box2 = Box_Arr[r2][c2];
            ChangeBoxWithBox(box1, r2, c2);

            bool special = gameMatch.MatchSpical(box1, box2);
            bool counts = gameMatch.MatchItem(r1, c1) || gameMatch.MatchItem(r2, c2) || special;
            if (!counts)
            {
                ChangeBoxWithBox(box1, r1, c1);
                SwingBack(box1, GetPoint(r2, c2), GetPoint(r1, c1), true);
                if (box2 != null) SwingBack(box2, GetPoint(r1, c1), GetPoint(r2, c2), false);
                AudioManger.getInstance().PlaySound("m_swap", 0);
                return;
            }

            if (special)
            {
                if (GrassBg_Arr[r1][c1]) gameDoObj.SetGrassBg(r2, c2);
                else if (GrassBg_Arr[r2][c2]) gameDoObj.SetGrassBg(r1, c1);
            }
            if (box2 != null) box2.view.TweenLocalMove(GetPoint(r1, c1), SwapTime).SetRecyclable();
            box1.view.TweenLocalMove(GetPoint(r2, c2), SwapTime)
                .OnComplete(() => SwapArrived(box1, box2, r1, c1, r2, c2)).SetRecyclable();
        }

        // The swapped tile has arrived: the move is spent and the board resolves.
        void SwapArrived(BaseBox box1, BaseBox box2, int r1, int c1, int r2, int c2)
        {
            isExtendOil = true;
            m_moveNum -= 1;
            SetMove();
            if (gameClear.MatchSuper(box1, box2))
            {
                // A combination with a duration resolves through the clear pass after it; any other
                // drives the board itself.
                if (m_superTime > 0)
                    Tween.DelayedCall(m_superTime, () => { m_superTime = -1; DoClear(true); }, view).SetRecyclable();
                return;
            }
            gameMatch.MatchItem(r1, c1, true);
            gameMatch.MatchItem(r2, c2, true);
            gameMatch.MatchSpical(box1, box2, true);
            gameMatch.MatchObstacle();
            gameDoObj.DoIceMachine();
            DoClear(true);
        }

        // A refused swap: there and back, then the board is the player's again (for box1).
        void SwingBack(BaseBox box, Vector3 there, Vector3 home, bool reopen)
        {
            var v = box.view;
            var seq = Tween.Sequence(v)
                .Append(v.TweenLocalMove(there, SwapTime))
                .Append(v.TweenLocalMove(home, SwapTime));
            if (reopen) seq.AppendCallback(() => ControlTouch = true);
        }

        /// <summary>The nudge of a tile dragged toward a cell it cannot swap with; costs nothing.</summary>
        public void NotSwapAction(BaseBox box1, Direction direction)
        {
            Vector3 m, s;
            switch (direction)
            {
                case Direction.Left: m = new Vector3(-12, 0, 0); s = new Vector3(0.8f, 1, 1); break;
                case Direction.Down: m = new Vector3(0, -12, 0); s = new Vector3(1, 0.8f, 1); break;
                case Direction.Right: m = new Vector3(12, 0, 0); s = new Vector3(0.8f, 1, 1); break;
                default: m = new Vector3(0, 12, 0); s = new Vector3(1, 0.8f, 1); break;
            }
            var v = box1.view;
            Tween.Sequence(v)
                .Append(v.TweenScale(s, 0.15f)).Join(v.TweenMoveBy(m, 0.15f))
                .Append(v.TweenScale(1f, 0.15f)).Join(v.TweenMoveBy(-m, 0.15f));
            Log.Info("notSwapAction");
        }

        /// <summary>Exchanges box1 with whatever stands in (r2, c2) (possibly nothing) in Box_Arr.</summary>
        public void ChangeBoxWithBox(BaseBox box1, int r2, int c2)
        {
            int r1 = box1.m_row, c1 = box1.m_col;
            var box2 = Box_Arr[r2][c2];
            Box_Arr[r2][c2] = box1;
            box1.m_row = r2; box1.m_col = c2;
            Box_Arr[r1][c1] = box2;
            if (box2 != null) { box2.m_row = r1; box2.m_col = c1; }
        }

        /// <summary>Exchanges the cells of two tiles (the shuffle).</summary>
        public void ChangeBoxWithBox(BaseBox box1, BaseBox box2)
        {
            int r1 = box1.m_row, c1 = box1.m_col;
            box1.m_row = box2.m_row; box1.m_col = box2.m_col;
            box2.m_row = r1; box2.m_col = c1;
            Box_Arr[box1.m_row][box1.m_col] = box1;
            Box_Arr[r1][c1] = box2;
        }
    }
}
