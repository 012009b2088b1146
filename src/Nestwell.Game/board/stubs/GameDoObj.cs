using System;

namespace Nestwell.Game
{
    /// <summary>
    /// Blockers and obstacles taking hits. Placeholder: every operation does nothing (or reports
    /// nothing to wait for) until the blockers are built, so the game goes on.
    /// </summary>
    public sealed class GameDoObj
    {
        public readonly GameControl gameControl;
        public GameDoObj(GameControl control) { gameControl = control; }

        public void DoCage() { }
        public void DoFloor() { }
        public void DoObstacle() { }
        public void DoIce() { }
        public void DoGrass() { }
        /// <summary>Lets the time bombs of a colour count down; seconds the count-down takes.</summary>
        public float DoTimeBomb(int type) => 0f;
        public void DoIceMachine() { }
        /// <summary>Collects the ducks standing on duck exits; true when one was collected.</summary>
        public bool DoDuck() => false;
        public void ExtendOil() { }
        public void ResetJewelry() { }
        public void SetBigObjCan() { }
        /// <summary>Spreads grass to a cell.</summary>
        public void SetGrassBg(int r, int c) { }
    }
}
