/*
 * Reveals one image in place of another by raising the fill of _after while lowering that of
 * _before, the two adding up to 1. Run stores the pair and starts the repeating Tick, which stops
 * the timer and removes this behaviour at the last step.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>Steps the wipe of a surface: 1/60 of the width every 1/60 s until it is through.</summary>
    public sealed class SurfaceWipe : Behaviour
    {
        Image _after, _before;
        float _fill;
        TimerHandle _timer;

        public void Run(Image after, Image before)
        {
            _after = after; _before = before; _fill = 0;
            _timer = InvokeRepeating(Tick, 1f / 60f, 1f / 60f);
        }

        void Tick()
        {
            _fill += 1;
            if (_fill >= SelectPanel.WipeSteps - 1)
            {
                _after.fillAmount = 1;
                // The old image may be destroyed during the wipe, so it is checked before each
                // write.
                if (!_before.view.destroyed) _before.fillAmount = 0;
                _after.type = ImageType.Simple;
                CancelInvoke();
                DestroySelf();
                return;
            }
            _after.fillAmount = _fill / SelectPanel.WipeSteps;
            if (!_before.view.destroyed) _before.fillAmount = 1 - _fill / SelectPanel.WipeSteps;
        }
    }
}
