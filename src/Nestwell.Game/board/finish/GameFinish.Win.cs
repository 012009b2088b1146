using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The end-of-move check and the win: the level-complete banner, the advance and save of the
    /// player's level, the bonus phase that turns the moves left into specials and fires them one
    /// by one, the skip, and the hand-over to the win screen.
    /// </summary>
    public sealed partial class GameFinish
    {
        public const string LevelCompletePath = "m3game/combo/LevelComplete";
        public const string SkipTextPath = "m3game/effect/effects/text";
        public const string GoodJobPath = "Prefabs/GoodJob";
        public const string WinLayerPath = "Prefabs/WinLayer";
        public const string ReserveTargetPath = "GoldReserve/ReserveTarget";
        /// <summary>The gold reserve fills from this level until it holds ReserveFull coins.</summary>
        public const int ReserveLevel = 20, ReserveFull = 500;
        /// <summary>Seconds between two bonus specials, and the pause before the first one fires.</summary>
        public const float BonusStep = 0.2f, BonusPause = 0.6f;
        /// <summary>Coins per move left and per special left when the level ends.</summary>
        public const int CoinsPerLeftover = 2;

        /// <summary>All targets are reached and the level is completing (also: the bonus phase runs).</summary>
        public bool isWin;
        /// <summary>The win has been declared.</summary>
        public bool isComplete;
        /// <summary>An end view (revive offer, the end of the bonus phase) is up.</summary>
        public bool isShow;
        /// <summary>The bonus phase was skipped or has ended: pending bonus work does nothing.</summary>
        public bool isSkip;
        /// <summary>The skip hint under the board.</summary>
        public View skipNode;
        /// <summary>The bonus specials are made and the firing has begun.</summary>
        public bool harvesting;

        TweenBase _checkAgain;
        readonly List<BaseBox> _harvestCells = new List<BaseBox>();

        GameControl Gc => gameControl;

        /// <summary>Where the end banners and screens go: beside the board, over the whole screen.</summary>
        public View Beside => Gc.view.parent?.parent ?? Gc.view.parent ?? Gc.view;

        /// <summary>A point given relative to the board's centre, in the coordinates of <see cref="Beside"/>.</summary>
        Vector3 BoardRelative(float x, float y)
        {
            var board = Gc.view.parent;
            float bx = board != null && board != Beside ? board.localPosition.X : 0;
            return new Vector3(bx + x, y, 0);
        }

        // ---- The end-of-move check ----

        /// <summary>True when the level has ended or is ending; the settle step then keeps the board.</summary>
        public bool CheckGame()
        {
            var gc = Gc;
            if (!CheckWin())
            {
                if (gc.m_moveNum > 0) return false;
                if (gc.m_flyCount <= 0 && !gc.m_energyFull2)
                {
                    Log.Info("You Lose!");
                    ShowFuhuoLayer();
                }
                return true;
            }
            // A piece still flying to the board or the meter's flies will end in another settle step.
            if (gc.m_flyCount > 0 || gc.m_energyFull2) return true;
            if (gc.m_moveNum < 0 || harvesting)
            {
                if (FirstFireableSpecial() != null) DoHarvest();
                else if (!isShow) OnSkipPanelClick();
            }
            else if (isComplete || !CheckWin2())
            {
                // One look-again at a time: the counters or the banner are still on their way.
                if (_checkAgain == null || !_checkAgain.IsActive)
                    _checkAgain = Tween.DelayedCall(0.5f, () => { _checkAgain = null; CheckGame(); }, gc.view);
            }
            else
            {
                isComplete = true;
                isWin = true;
                LevelComplete();
            }
            return true;
        }

        /// <summary>Every target is collected (true for a level without targets).</summary>
        public bool CheckWin() => AllDone(Gc.m_targetCounts);
        /// <summary>Every target's displayed counter has reached 0.</summary>
        public bool CheckWin2() => AllDone(Gc.m_targetCounts2);
        public bool CheckLose() => Gc.m_moveNum <= 0;

        bool AllDone(int[] counts)
        {
            int n = Math.Min(Gc.m_targetNum, counts.Length);
            for (int i = 0; i < n; i++)
                if (counts[i] > 0) return false;
            return true;
        }

        // ---- The win banner ----

        /// <summary>"Level Complete" drops in, holds, and leaves; then the level advances and the bonus phase starts.</summary>
        public void LevelComplete()
        {
            var gc = Gc;
            AudioManger.getInstance().PlaySound("ui_win", 0);
            var banner = Resources.Instantiate(LevelCompletePath, Beside);
            if (banner == null)
            {
                Log.Error("no banner \"" + LevelCompletePath + "\"");
                AfterBanner();
                return;
            }
            banner.localPosition = BoardRelative(0, 500);
            banner.localScale = new Vector3(1, gc.m_winScale, 1);
            var zi = banner.Find("zi");
            if (zi != null) zi.localScale = new Vector3(gc.m_winScale, 1, 1);
            banner.SetActive(false);
            Tween.Sequence(banner)
                .AppendInterval(1f)
                .AppendCallback(() => banner.SetActive(true))
                .Append(banner.TweenLocalMoveY(-20, 0.2f))
                .Append(banner.TweenLocalMoveY(0, 0.1f))
                .AppendInterval(1.5f)
                .Append(banner.TweenLocalMoveY(10, 0.2f))
                .Append(banner.TweenLocalMoveY(-500, 0.3f))
                .AppendCallback(() =>
                {
                    banner.Destroy();
                    AfterBanner();
                });
        }

        /// <summary>The level is won for good: the player's level advances and is saved before anything else.</summary>
        void AfterBanner()
        {
            Global.curLevel += 1;
            SaveManager.Instance.GetWalletData().gameLevel = Global.curLevel;
            SaveManager.Instance.SaveGameData();
            if (Global.openInterAD < Global.curLevel) SDKApiToolClass.Instance.showInterstitial();
            HarvestTime();
            ShowSkip();
        }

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
                    if (box != null && box.m_kind == BaseBox.KindPlain && box.m_specialType == SpecialType.No_Clear && box.m_type >= 1 && box.m_type <= 6)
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

    /// <summary>A step between the board and the win screen that runs an action when it closes.</summary>
    public interface IClosingAction
    {
        void SetClosingAction(Action action);
    }
}
