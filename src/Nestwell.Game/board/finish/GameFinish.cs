using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>
    /// The end of a level and the board's own banners: the end-of-move check, the win with its
    /// bonus phase (GameFinish.Win.cs), the revive offers and the loss (GameFinish.Lose.cs), the
    /// shuffle when no move is left, the cascade praise and the move search.
    /// </summary>
    public sealed partial class GameFinish
    {
        public readonly GameControl gameControl;

        /// <summary>Seconds from the start of the exchange to the refill after it.</summary>
        public const float ExchangeRefillDelay = 1.4f;

        readonly List<BaseBox> _shuffle = new List<BaseBox>();
        /// <summary>How often the board has shuffled itself this level (the level estimate counts it).</summary>
        public int exchanges;

        public GameFinish(GameControl control) { gameControl = control; }

        /// <summary>No move is left: the banner, then the tiles are exchanged and the board refilled.</summary>
        public void NoMoreMatches()
        {
            var gc = gameControl;
            if (gc.m_energyFull2) return;
            gc.ControlTouch = false;
            gc.m_combo = 1;
            var banner = Combo.Create(gc.m_actionRoot, "nomorematch");
            banner.Show("m3game/combo/nomorematch", Combo.Text("no_more_matches", "No more matches"));
            var v = banner.view;
            Tween.Sequence(v)
                .AppendInterval(0.8f)
                .Append(v.TweenScale(new Vector3(1.1f, 1, 1), 0.2f))
                .Append(v.TweenScale(new Vector3(1, 1.1f, 1), 0.1f))
                .Append(v.TweenScale(Vector3.One, 0.1f))
                .AppendInterval(0.5f)
                .AppendCallback(() =>
                {
                    gc.gameAction.ToolAction(0, 0, 3);
                    ExchangeBox();
                })
                .Append(v.TweenScale(new Vector3(1.05f, 1.1f, 1), 0.2f))
                .Append(v.TweenScale(0f, 0.1f))
                .AppendCallback(v.Destroy);
        }

        /// <summary>
        /// Exchanges the movable plain tiles and specials in random pairs; each flies to the board's
        /// centre and on to its new cell, and the board refills 1.4 s later.
        /// </summary>
        public void ExchangeBox()
        {
            var gc = gameControl;
            exchanges++;
            AudioManger.getInstance().PlaySound("m_exchange", 0);
            _shuffle.Clear();
            for (int c = 0; c < gc.Col_InMap; c++)
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    if (!gc.gameMatch.CheckCanMove(r, c)) continue;
                    var box = gc.Box_Arr[r][c];
                    if (box.m_kind == BaseBox.KindPlain && box.m_type <= 6) _shuffle.Add(box);
                }
            while (_shuffle.Count > 0)
            {
                var box1 = _shuffle[0];
                _shuffle.RemoveAt(0);
                if (_shuffle.Count > 0)
                {
                    int i = Nestwell.Engine.Rng.Range(0, _shuffle.Count);
                    var box2 = _shuffle[i];
                    _shuffle.RemoveAt(i);
                    gc.ChangeBoxWithBox(box1, box2);
                    FlyToCell(box2);
                }
                FlyToCell(box1);
            }
            // An exchange only moves the colours the board has; when the last one gave no move
            // either, those colours may have none at all (a small board, many colours), so the
            // plain tiles are dealt new ones from the colour bag until a move exists.
            if (++_shufflesInARow > 1) Redeal();
            Tween.DelayedCall(ExchangeRefillDelay, gc.RunFill, gc.view);
        }

        /// <summary>Whether a shuffle has anything to move: at least two tiles it would exchange.</summary>
        public bool HasTilesToShuffle()
        {
            var gc = gameControl;
            int n = 0;
            for (int c = 0; c < gc.Col_InMap; c++)
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    if (!gc.gameMatch.CheckCanMove(r, c)) continue;
                    var box = gc.Box_Arr[r][c];
                    if (box.m_kind == BaseBox.KindPlain && box.m_type <= 6 && ++n >= 2) return true;
                }
            return false;
        }

        int _shufflesInARow;
        /// <summary>Deals tried in one re-deal before it settles for the last one (the next shuffle tries again).</summary>
        public const int MaxRedeals = 200;

        /// <summary>The board was handed to the player: the next shuffle starts with an exchange again.</summary>
        public void BoardHandedBack() => _shufflesInARow = 0;

        void Redeal()
        {
            var gc = gameControl;
            _shuffle.Clear();
            for (int c = 0; c < gc.Col_InMap; c++)
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    if (!gc.gameMatch.CheckCanMove(r, c)) continue;
                    var box = gc.Box_Arr[r][c];
                    if (box.m_kind == BaseBox.KindPlain && box.m_specialType == SpecialType.No_Clear && BaseBox.IsColour(box.m_type)) _shuffle.Add(box);
                }
            if (_shuffle.Count == 0) return;
            for (int tries = 0; tries < MaxRedeals; tries++)
            {
                foreach (var box in _shuffle)
                {
                    gc.RecoverBoxType(box.m_type);
                    box.InitType(box.m_row, box.m_col, gc.GetBoxType(), 0);
                }
                if (CheckCanMatch(false)) break;
            }
            _shuffle.Clear();
        }

        void FlyToCell(BaseBox box)
        {
            var v = box.view;
            Tween.Sequence(v)
                .Append(v.TweenLocalMove(Vector3.Zero, 0.5f).SetEase(Ease.InBack, 1.2f))
                .Append(v.TweenLocalMove(gameControl.GetPoint(box.m_row, box.m_col), 0.4f));
        }

        /// <summary>The praise for a cascade of four or more; the cascade counter starts again at 1.</summary>
        public void DoCombo()
        {
            var gc = gameControl;
            int n = gc.m_combo;
            gc.m_combo = 1;
            if (n <= 3) return;
            var combo = Combo.Create(gc.m_actionRoot, "combo");
            combo.SetCombo(n);
            string sound = n == 4 ? "m_good" : n == 5 ? "m_great" : n == 6 ? "m_nice" : "m_excellent";
            var v = combo.view;
            Tween.Sequence(v).SetRecyclable()
                .AppendInterval(0.2f)
                .AppendCallback(() => AudioManger.getInstance().PlaySound(sound, 0))
                .Append(v.TweenScale(new Vector3(1.1f, 1, 1), 0.2f))
                .Append(v.TweenScale(new Vector3(1, 1.1f, 1), 0.1f))
                .Append(v.TweenScale(Vector3.One, 0.1f))
                .AppendInterval(0.3f)
                .Append(v.TweenScale(new Vector3(1.05f, 1.1f, 1), 0.1f))
                .Append(v.TweenScale(0f, 0.1f))
                .AppendCallback(v.Destroy);
        }

        /// <summary>Whether the player has a possible move; with show set the first one is hinted.</summary>
        public bool CheckCanMatch(bool show) => gameControl.gameMatch.CheckCanMatch(show);
        public bool ValidateBox() => CheckCanMatch(false);
        public void ShowTip() { }
    }
}
