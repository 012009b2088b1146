using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>The contraction of a match into its creating cell, and the special that cell becomes.</summary>
    public sealed partial class GameMatch
    {
        // ---- Contraction ----

        /// <summary>
        /// Square contraction into (r, c): for each square of partners containing the cell
        /// (below-left, below-right, above-left, above-right) its other three tiles are pulled in,
        /// then the first partner that continues the square in line with the cell.
        /// </summary>
        public void ContractS(int r, int c)
        {
            var box = TileAt(r, c);
            if (box == null) return;
            box.m_bContract = true;
            int t = box.m_type, k = box.m_kind;
            for (int dc = -1; dc <= 1; dc += 2)
                for (int dr = -1; dr <= 1; dr += 2)
                {
                    if (!CheckSame(r + dr, c, t, k) || !CheckSame(r, c + dc, t, k) || !CheckSame(r + dr, c + dc, t, k)) continue;
                    ContractItem(r + dr, c, t, r, c);
                    ContractItem(r, c + dc, t, r, c);
                    ContractItem(r + dr, c + dc, t, r, c);
                    // The cells in line: along the row on the square's side, then beyond the
                    // cell, then the same along the column.
                    int x1 = dr < 0 ? r - 2 : r - 1, x2 = dr < 0 ? r + 1 : r + 2;
                    int y1 = dc < 0 ? c - 2 : c - 1, y2 = dc < 0 ? c + 1 : c + 2;
                    if (CheckSame(x1, c, t, k)) ContractItem(x1, c, t, r, c);
                    else if (CheckSame(x2, c, t, k)) ContractItem(x2, c, t, r, c);
                    else if (CheckSame(r, y1, t, k)) ContractItem(r, y1, t, r, c);
                    else if (CheckSame(r, y2, t, k)) ContractItem(r, y2, t, r, c);
                }
        }

        /// <summary>Pulls the cleared partners along the row into (r, c), walking outwards one step
        /// left, one step right, until each side meets a cell that is not a cleared partner.</summary>
        public void ContractX(int r, int c) => ContractLine(r, c, true);

        /// <summary>The same along the column (down, then up).</summary>
        public void ContractY(int r, int c) => ContractLine(r, c, false);

        void ContractLine(int r, int c, bool horizontal)
        {
            var box = TileAt(r, c);
            if (box == null) return;
            box.m_bContract = true;
            int t = box.m_type, k = box.m_kind;
            bool back = true, ahead = true;
            for (int i = 1; back || ahead; i++)
            {
                if (back)
                {
                    int x = horizontal ? r - i : r, y = horizontal ? c : c - i;
                    if (IsClearedPartner(x, y, t, k)) ContractItem(x, y, t, r, c);
                    else back = false;
                }
                if (ahead)
                {
                    int x = horizontal ? r + i : r, y = horizontal ? c : c + i;
                    if (IsClearedPartner(x, y, t, k)) ContractItem(x, y, t, r, c);
                    else ahead = false;
                }
            }
        }

        bool IsClearedPartner(int r, int c, int t, int k) =>
            CheckSame(r, c, t, k) && gameControl.Status_Arr[r][c] == GameControl._Prepare_To_Clear_;

        /// <summary>
        /// Pulls the tile in (r, c), of type t, into the creating cell (orow, ocol): it counts for
        /// the targets, leaves Box_Arr at once (its status stays 3) and slides into the cell, where
        /// it is destroyed. Tiles with ice, under a cage, specials and tiles already pulled stay.
        /// </summary>
        public void ContractItem(int r, int c, int t, int orow, int ocol)
        {
            var gc = gameControl;
            var box = gc.Box_Arr[r][c];
            if (box == null || box.m_bContract || box.iceLv > 0 || gc.Cage_Arr[r][c] != null
                || box.m_specialType != SpecialType.No_Clear)
                return;
            if (box.m_isBubble) gc.gameAction.CollectTarget(r, c, TargetKind.Bubble);
            if (box.m_kind == BaseBox.KindBall)
            {
                box.m_kind = BaseBox.KindPlain;
                gc.gameAction.CollectTarget(r, c, TargetKind.Ball);
            }
            else
            {
                gc.gameAction.CollectTarget(r, c, t);
                gameDoObj.DoTimeBomb(t);
            }
            box.StopMove();
            var v = box.view;
            // Squash across the direction of travel.
            var squash = r != orow ? new Vector3(1.2f, 0.8f, 1) : new Vector3(0.8f, 1.2f, 1);
            v.TweenScale(squash, 0.1f).SetRecyclable();
            box.m_bContract = true;
            v.TweenLocalMove(gc.GetPoint(orow, ocol), 0.18f).SetDelay(0.07f).SetEase(Ease.Linear)
                .OnComplete(() => v.Destroy()).SetRecyclable();
            gc.Box_Arr[r][c] = null;
        }

        /// <summary>
        /// Turns the creating tile in (r, c) into the special of its mark (4..9; 10 makes none):
        /// 0.2 s later the build effect plays and the special is set, then the tile pulses.
        /// </summary>
        public void MakeCombine(int r, int c, int mark)
        {
            var box = TileAt(r, c);
            if (box == null) return;
            var v = box.view;
            v.SetAsLastSibling();
            var special = SpecialForMark(mark);
            var seq = Tween.Sequence(v).SetRecyclable();
            seq.AppendInterval(0.2f);
            seq.AppendCallback(() =>
            {
                gameControl.gameAction?.BuildAction(r, c);
                if (special != SpecialType.No_Clear) box.SetSpecial(special);
                box.m_bContract = false;
            });
            seq.Append(v.TweenScale(1.3f, 0.1f));
            seq.Append(v.TweenScale(1f, 0.1f));
        }

        /// <summary>The special a creation mark makes: a horizontal four clears a column, a vertical
        /// four a row.</summary>
        public static SpecialType SpecialForMark(int mark)
        {
            switch (mark)
            {
                case GameControl.__Create_Fly_Clear: return SpecialType.Fly_Clear;
                case GameControl.__Create_Row_Clear_: return SpecialType.Col_Clear;
                case GameControl.__Create_Col_Clear_: return SpecialType.Row_Clear;
                case GameControl.__Create_Area_Clear_: return SpecialType.Area_Clear;
                case GameControl.__Create_Color_Row_Clear_:
                case GameControl.__Create_Color_Col_Clear_: return SpecialType.Color_Clear;
                default: return SpecialType.No_Clear;
            }
        }

        BaseBox TileAt(int r, int c) => gameControl.InBoard(r, c) ? gameControl.Box_Arr[r][c] : null;
    }
}
