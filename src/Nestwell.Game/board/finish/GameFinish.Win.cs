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
    }

    /// <summary>A step between the board and the win screen that runs an action when it closes.</summary>
    public interface IClosingAction
    {
        void SetClosingAction(Action action);
    }
}
