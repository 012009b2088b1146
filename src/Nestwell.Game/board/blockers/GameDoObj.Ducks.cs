using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>Ducks: collected on their exits, and the refill after them.</summary>
    public sealed partial class GameDoObj
    {
        // ---- Ducks ----

        /// <summary>Ducks standing on a duck exit are collected; a refill follows 0.2 s later. True when one was.</summary>
        public bool DoDuck()
        {
            bool any = false;
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                {
                    var box = gc.Box_Arr[x][y];
                    if (box == null || box.m_kind != BaseBox.KindDuck || gc.NutEnd_Arr[x][y] != 1) continue;
                    Play("m_duck");
                    // A duck no target wants still leaves the board.
                    if (!gc.gameAction.CollectTarget(x, y, TargetKind.Duck)) gc.m_existNutNums--;
                    RemoveTile(box, 0.1f);
                    gc.Status_Arr[x][y] = GameControl._Available_;
                    any = true;
                }
            if (any) Tween.DelayedCall(0.2f, RefillAfterDuck, gc.view);
            return any;
        }

        // The refill after ducks left; when another refill or a pass is still busy it runs once that one ends.
        void RefillAfterDuck()
        {
            if (gc.fillDownEnd && !gc.doingColor && gc.m_fillNum == 0) gc.RunFill();
            else gc.ParkRefill();
        }
    }
}
