using System;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>
    /// The clear pass and the cascade loop of a move: passes remove the marked tiles and let the
    /// specials and blockers act, repeating while effects run; then the refill, and the settle step
    /// decides between a cascade and handing the board back. All of it is timed tween callbacks.
    /// </summary>
    public sealed partial class GameControl
    {
        /// <summary>Wait between the last pass of a move and its refill.</summary>
        public const float RefillPause = 0.25f;
        /// <summary>The same when that pass built a special, so its build animation shows.</summary>
        public const float RefillPauseAfterBuild = 0.3f;
        /// <summary>Energy per removed tile.</summary>
        public const int EnergyPerTile = 10;

        Action _refillAfterPause;
        bool _settleWaitsForPasses;
        /// <summary>Refills a clear pass has asked for whose pause has not ended yet.</summary>
        int _refillsPending;

        /// <summary>One clear pass; flag: it belongs to a move and may start the refill.</summary>
        public void DoClear(bool flag)
        {
            if (gameFinish.isSkip) return;
            ShowTipTime = 100;

            for (int r = 0; r < Row_InMap; r++)
                for (int c = 0; c < Col_InMap; c++)
                {
                    if (Box_Arr[r][c] == null || Status_Arr[r][c] <= _Prepare_To_Clear_) continue;
                    if (Status_Arr[r][c] == __Create_Fly_Clear) gameMatch.ContractS(r, c);
                    else { gameMatch.ContractX(r, c); gameMatch.ContractY(r, c); }
                }

            float a = gameClear.DoSpecial();
            gameDoObj.DoCage();
            gameDoObj.DoFloor();
            gameDoObj.DoObstacle();
            gameDoObj.DoIce();
            float t = m_clearTime;
            m_clearTime = -1;
            gameDoObj.DoGrass();
            float wait = Math.Max(a, t);
            float pause = RefillPause;

            for (int r = 0; r < Row_InMap; r++)
                for (int c = 0; c < Col_InMap; c++)
                {
                    var box = Box_Arr[r][c];
                    if (box == null) continue;
                    if (box.m_kind == BaseBox.KindTimeBomb) { Status_Arr[r][c] = _Available_; continue; }
                    // Specials marked for clearing fired in DoSpecial.
                    if (box.m_specialType != SpecialType.No_Clear) continue;
                    int st = Status_Arr[r][c];
                    if (st == _Prepare_To_Clear_) wait = Math.Max(wait, RemoveTile(box, r, c));
                    else if (st > _Prepare_To_Clear_)
                    {
                        wait = Math.Max(wait, BuildFromTile(box, r, c, st));
                        if (st != __Create_Qiu_Clear_) pause = RefillPauseAfterBuild;
                    }
                }
            SetEnergy();

            if (wait > 0)
            {
                m_fillNum += 1;
                Tween.DelayedCall(wait, () => { m_fillNum -= 1; DoClear(flag); }, view).SetRecyclable();
                return;
            }
            if (!flag)
            {
                // A pass outside a move's own chain ends here, unless the board waited for it: then
                // it refills what it cleared, and the settle step after that gives the board back.
                if (!_settleWaitsForPasses || m_fillNum > 0) return;
                _settleWaitsForPasses = false;
            }
            if (m_fillNum == 0) AudioManger.getInstance().PlayMatchSound(m_combo);
            _refillsPending++;
            Tween.DelayedCall(pause, _refillAfterPause ??= RefillAfterPause, view).SetRecyclable();
        }

        static readonly Action<object> DestroyView = v => ((View)v).Destroy();

        // A plain clear: energy, targets, the removal animation. Returns the time-bomb count-down.
        float RemoveTile(BaseBox box, int r, int c)
        {
            m_energy += EnergyPerTile;
            SetEnergy();
            if (box.m_isBubble)
            {
                AudioManger.getInstance().PlaySound("m_bubble", 0);
                gameAction.CollectTarget(r, c, TargetKind.Bubble);
            }
            int type = box.m_type;
            bool flew = CountColour(box, r, c, out float bombTime);
            box.StopMove();
            var v = box.view;
            if (flew || type > 6)
                v.TweenScale(0f, 0.1f).OnComplete(v.Destroy).SetRecyclable();
            else if (!gameAction.showEffects)
                Tween.DelayedCall(0.2f, DestroyView, v, v).SetRecyclable(); // gone at the same moment, without the pop nobody sees
            else
            {
                gameAction.BoxAction(r, c, type);
                Tween.Sequence(v).Append(v.TweenScale(1.2f, 0.1f)).Append(v.TweenScale(0f, 0.1f)).AppendCallback(v.Destroy).SetRecyclable();
            }
            Box_Arr[r][c] = null;
            Status_Arr[r][c] = _Available_;
            return bombTime;
        }

        // The creating tile of a match: a ball run's ball goes after a short delay, any other becomes
        // its special. Returns the time-bomb count-down.
        float BuildFromTile(BaseBox box, int r, int c, int mark)
        {
            m_energy += EnergyPerTile;
            if (box.m_isBubble)
            {
                box.m_isBubble = false;
                AudioManger.getInstance().PlaySound("m_bubble", 0);
                box.m_rubber.view.SetActive(false);
                gameAction.CollectTarget(r, c, TargetKind.Bubble);
            }
            CountColour(box, r, c, out float bombTime);
            if (mark == __Create_Qiu_Clear_)
            {
                box.StopMove();
                var v = box.view;
                Tween.Sequence(v).AppendInterval(0.2f)
                    .Append(v.TweenScale(1.2f, 0.1f)).Append(v.TweenScale(0f, 0.1f)).AppendCallback(v.Destroy);
                Box_Arr[r][c] = null;
                Status_Arr[r][c] = _Available_;
                return bombTime;
            }
            // The colour goes back now, before the build shows; the special has none to give later.
            box.ReturnColour();
            gameMatch.MakeCombine(r, c, mark);
            Status_Arr[r][c] = _Build_Special_;
            return bombTime;
        }

        // Counts a removed tile's colour (a ball as a ball) and lets the time bombs of that colour
        // count down; true when the tile flies to the target panel.
        bool CountColour(BaseBox box, int r, int c, out float bombTime)
        {
            bombTime = 0;
            if (box.m_type == BaseBox.TypeBall) return gameAction.CollectTarget(r, c, TargetKind.Ball);
            bool flew = gameAction.CollectTarget(r, c, box.m_type);
            bombTime = gameDoObj.DoTimeBomb(box.m_type);
            return flew;
        }

        void RefillAfterPause()
        {
            _refillsPending--;
            if (fillDownEnd && !doingColor) RunFill();
            else ParkRefill();
        }

        // A refill that had to wait: a running refill's settle step picks it up, and so does the
        // end of a colour spread (which has no settle step of its own).
        bool _refillParked;

        /// <summary>Leaves a refill for later: the running refill's settle step or the end of the colour spread runs it.</summary>
        public void ParkRefill()
        {
            fillWaiting = true;
            _refillParked = true;
        }

        /// <summary>The colour spread is over: a refill parked behind it runs now unless something else will run it.</summary>
        public void EndColourSpread()
        {
            doingColor = false;
            PickUpParkedRefill();
        }

        /// <summary>Runs a parked refill when nothing is left that would run it: no refill, spread or pass under way.</summary>
        public void PickUpParkedRefill()
        {
            if (_refillParked && fillDownEnd && !doingColor && m_fillNum == 0 && _refillsPending == 0) RunFill();
        }

        /// <summary>Starts a refill: statuses back to idle, then the falls; it ends in the settle step.</summary>
        public void RunFill()
        {
            // Every refill fills every empty cell, so it covers one that was parked.
            _refillParked = false;
            fillDownEnd = false;
            ResetStatus();
            gameDown.FillBox();
        }

        /// <summary>Runs when a refill's falls have all ended: decides between a cascade and the end of the move.</summary>
        public void SettleStep()
        {
            _settleWaitsForPasses = false;
            fillDownEnd = true;
            // This runs when the longest fall has ended, so every tile has landed: a fall whose
            // timeline came out a hair longer (rounding) would otherwise sit out the matching
            // below and leave a ready match on the board.
            for (int r = 0; r < Row_InMap; r++)
                for (int c = 0; c < Col_InMap; c++)
                    if (Box_Arr[r][c] != null) Box_Arr[r][c].m_moving = false;
            gameDoObj.SetBigObjCan();
            if (gameMatch.MatchAll(false))
            {
                m_combo += 1;
                gameDoObj.DoDuck();
                gameMatch.MatchAll(true);
                gameMatch.MatchObstacle();
                DoClear(true);
                fillWaiting = false;
                return;
            }
            if (fillWaiting)
            {
                fillWaiting = false;
                RunFill();
                return;
            }
            // A collected duck starts its own refill, which ends in another settle step.
            if (gameDoObj.DoDuck()) return;
            // A fly in the air or a full energy meter continues the loop when it ends.
            if (m_flyCount > 0 || m_energyFull) return;
            // Delayed clear passes still to run (a colour spread's tiles going one by one): giving the
            // board back now would let the player swap tiles that are about to be cleared and leave
            // their cells empty. The last of those passes refills instead.
            if (m_fillNum > 0) { _settleWaitsForPasses = true; return; }
            // A pass that ran during this refill's falls (a fly landing) has its own refill still to
            // come, and that refill's settle step gives the board back; until then the cells it
            // cleared are empty.
            if (_refillsPending > 0) return;
            if (!gameFinish.CheckCanMatch(false))
            {
                gameFinish.NoMoreMatches();
                return;
            }
            if (isExtendOil) gameDoObj.ExtendOil();
            if (gameFinish.CheckGame()) return;

            gameDoObj.ResetJewelry();
            gameGuide.ShowGuide();
            gameFinish.DoCombo();
            gameFinish.BoardHandedBack();
            // After the tutorial's last step the start specials are being placed: that placement
            // hands the board over when its last special has landed, not this turn's end.
            if (gameGuide.TakePlacing()) return;
            ControlTouch = true;
            StartTipAction();
        }
    }
}
