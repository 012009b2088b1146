using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The bonus phase after a win (the moves left turn into specials that fire), skip, and its end.</summary>
    public sealed partial class GameFinish
    {
        // ---- The bonus phase ----

        /// <summary>Turns every move left into a line or area special on a random plain tile, then fires them.</summary>
        public void HarvestTime()
        {
            var gc = Gc;
            int n = Math.Max(0, gc.m_moveNum);
            gc.ChangeCoinTarget();
            _harvestCells.Clear();
            for (int c = 0; c < gc.Col_InMap; c++)
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    var box = gc.Box_Arr[r][c];
                    if (box != null && box.IsPlainColour && box.m_specialType == SpecialType.No_Clear)
                        _harvestCells.Add(box);
                }
            for (int i = 0; i < n && _harvestCells.Count > 0; i++)
            {
                int k = Rng.Range(0, _harvestCells.Count);
                var box = _harvestCells[k];
                _harvestCells.RemoveAt(k);
                int mark = Rng.Range(GameControl.__Create_Row_Clear_, GameControl.__Create_Area_Clear_ + 1);
                Tween.DelayedCall(i * BonusStep, () =>
                {
                    if (isSkip) return;
                    // The tile may have left its cell meanwhile; it turns wherever it stands now.
                    if (box.view == null || box.view.destroyed || gc.Box_Arr[box.m_row][box.m_col] != box) return;
                    gc.gameMatch.MakeCombine(box.m_row, box.m_col, mark);
                    gc.m_moveNum -= 1;
                    gc.SetMove();
                }, gc.view);
            }
            Tween.DelayedCall(n * BonusStep + BonusPause, () =>
            {
                if (isSkip) return;
                _checkAgain?.Kill();
                _checkAgain = null;
                harvesting = true;
                gc.m_moveNum -= 1;
                DoHarvest();
            }, gc.view);
        }

        /// <summary>Fires the first special on the board (rows from the top, each from the left); none left ends the level.</summary>
        public void DoHarvest()
        {
            var gc = Gc;
            var box = FirstFireableSpecial();
            if (box == null)
            {
                if (!isShow) OnSkipPanelClick();
                return;
            }
            gc.Status_Arr[box.m_row][box.m_col] = GameControl._Prepare_To_Clear_;
            gc.DoClear(true);
        }

        /// <summary>Some tile on the board carries a special.</summary>
        public bool HasSpecial() => GetSpecialNum() > 0;

        /// <summary>How many tiles on the board carry a special.</summary>
        public int GetSpecialNum()
        {
            var gc = Gc;
            int n = 0;
            for (int r = 0; r < gc.Row_InMap; r++)
                for (int c = 0; c < gc.Col_InMap; c++)
                {
                    var box = gc.Box_Arr[r][c];
                    if (box != null && box.m_specialType != SpecialType.No_Clear) n++;
                }
            return n;
        }

        /// <summary>
        /// The first special that can fire, rows from the top and each row from the left. A special
        /// under a cage, ice or rubber cannot fire; picking it would stall the bonus phase, so it
        /// is left for the coins of the win screen.
        /// </summary>
        BaseBox FirstFireableSpecial()
        {
            var gc = Gc;
            for (int c = gc.Col_InMap - 1; c >= 0; c--)
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    var box = gc.Box_Arr[r][c];
                    if (box == null || box.m_specialType == SpecialType.No_Clear) continue;
                    if (gc.Cage_Arr[r][c] != null || box.iceLv > 0 || box.rubberLv > 0) continue;
                    return box;
                }
            return null;
        }

        // ---- Skip and the end of the bonus phase ----

        /// <summary>Right after the banner: a tap anywhere skips the bonus phase; the hint sits under the board.</summary>
        public void ShowSkip()
        {
            var gc = Gc;
            if (gc.m_skipPanel != null)
            {
                gc.m_skipPanel.SetActive(true);
                gc.m_skipPanel.SetAsLastSibling();
                var button = gc.m_skipPanel.GetComponent<Button>() ?? gc.m_skipPanel.AddComponent<Button>();
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(OnSkipPanelClick);
            }
            skipNode = Resources.Instantiate(SkipTextPath, Beside);
            if (skipNode == null) return;
            // Under the board: a tall board pushes the hint below its usual place.
            var bottom = Beside.WorldToLocal(gc.view.LocalToWorld(new Vector2(0, -gc.Col_InMap * GameControl.CellSize / 2 - 18)));
            float screenBottom = -EngineCore.Require().CanvasSize.Y / 2;
            skipNode.localPosition = BoardRelative(0, Math.Min(-330 * gc.m_winScale, Math.Max(bottom.Y - 26, screenBottom + 30)));
            skipNode.localScale = new Vector3(gc.m_winScale, gc.m_winScale, 1);
        }

        /// <summary>Ends the bonus phase (a tap, or nothing left to fire): the board fades and the win screen follows.</summary>
        public void OnSkipPanelClick()
        {
            if (isShow) return;
            isSkip = true;
            isShow = true;
            var gc = Gc;
            gc.ControlTouch = false;
            gc.m_skipPanel?.SetActive(false);
            if (skipNode != null && !skipNode.destroyed)
            {
                var node = skipNode;
                node.KillTweens();
                node.TweenScale(new Vector3(1, 0.2f, 0), 0.2f).OnComplete(node.Destroy);
            }
            skipNode = null;
            ClearBoardAway(0.3f);
            Tween.DelayedCall(1f, ShowReserveTarget, gc.view);
        }

        /// <summary>
        /// The board fades out and the side panels slide back off the left edge (where they came
        /// in from); the effects go at once.
        /// </summary>
        void ClearBoardAway(float delay)
        {
            var gc = Gc;
            // The energy meter (the parent of its fly icon) has no use either once the board is gone.
            foreach (var v in new[] { gc.view, gc.m_cellLayer, gc.mapGround?.view, gc.objLayer, gc.m_grassLayer?.view, gc.m_timeFlyObj?.parent })
            {
                if (v == null) continue;
                var g = v.GetComponent<CanvasGroup>() ?? v.AddComponent<CanvasGroup>();
                g.TweenFade(0f, 0.3f).SetDelay(delay);
            }
            gc.m_actionRoot?.SetActive(false);
            gc.m_videoTool?.SetActive(false);
            foreach (var panel in new[] { gc.m_targetBg, gc.m_toolBg })
            {
                if (panel == null) continue;
                // Past the left edge of the screen, wherever the layout has put the panel's dock.
                float right = panel.LocalToWorld(new Vector2(panel.rect.xMax, 0)).X;
                float screenLeft = -EngineCore.Require().CanvasSize.X / 2;
                float off = panel.localPosition.X - (right - screenLeft) - 30;
                panel.TweenLocalMoveX(off, 0.5f).SetDelay(delay);
            }
        }

        /// <summary>The gold-reserve step when it applies (it closes into the win screen), else the win screen.</summary>
        public void ShowReserveTarget()
        {
            if (Global.curLevel < ReserveLevel || Prefs.GetInt("Reserve_total", 0) >= ReserveFull
                || !EngineCore.Require().Resources.HasPrefab(ReserveTargetPath))
            {
                ShowWinLayer();
                return;
            }
            var reserve = Resources.Instantiate(ReserveTargetPath, Beside);
            var closing = reserve?.GetComponent<IClosingAction>();
            if (closing == null) { reserve?.Destroy(); ShowWinLayer(); return; }
            closing.SetClosingAction(ShowWinLayer);
        }

        /// <summary>The celebration and the win screen with the level's coins: 2 more per move and special left.</summary>
        public void ShowWinLayer()
        {
            var gc = Gc;
            AudioManger.getInstance().PlaySound("ui_win_show", 0);
            if (gc.m_moveNum < 0) gc.m_moveNum = 0;
            gc.m_coinNum += CoinsPerLeftover * (gc.m_moveNum + GetSpecialNum());
            var good = Resources.Instantiate(GoodJobPath, Beside);
            if (good != null)
            {
                float s = 9 * gc.m_winScale;
                good.localScale = new Vector3(s, s, 1);
                good.localPosition = new Vector3(0, Global.curLevel < 9 ? 7 : 57, 0);
            }
            var win = Resources.Instantiate(WinLayerPath, Beside);
            var layer = win?.GetComponent<WinLayer>();
            if (layer == null)
            {
                Log.Error("no win screen \"" + WinLayerPath + "\"");
                return;
            }
            layer.SetCoinNum(gc.m_coinNum);
        }
    }
}
