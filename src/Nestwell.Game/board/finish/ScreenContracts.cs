/*
 * Declares four level-end screens as Behaviour components whose methods have empty bodies, so
 * calling them changes nothing on screen.
 */
using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    // Stand-ins until the level-end screens are merged in.
    public sealed class FuhuoLayer : Behaviour
    {
        /// <summary>
        /// None of the four callbacks is stored or invoked, so a caller waiting on one never
        /// continues.
        /// </summary>
        public void Init(Action callBack, Action videoCallBack, Action closeCallBack, Action stepGiftCallBack) { }
        public void SetFuhuoNum(int fuhuoNum, int videoNum) { }
    }
    public sealed class FuhuoPack : Behaviour { public void Init(Action callBack, Action closeCallBack) { } }
    public sealed class WinLayer : Behaviour { public void SetCoinNum(int num) { } }
    public sealed class AddStep : Behaviour { public void Init2Step() { } public void Init3Step() { } public void Init15Step() { } }
}
