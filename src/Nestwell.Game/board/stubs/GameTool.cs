using System;

namespace Nestwell.Game
{
    /// <summary>
    /// Boosters. Placeholder: no booster exists yet; placing the pre-level boosters hands the board
    /// straight to the player.
    /// </summary>
    public sealed class GameTool
    {
        public readonly GameControl gameControl;
        public GameTool(GameControl control) { gameControl = control; }

        /// <summary>A booster bought in the shop arrived.</summary>
        public void BuyCallBack(object info) { }
        /// <summary>Places the boosters chosen before the level, then hands the board to the player.</summary>
        public void PlaceStartBoosts() { gameControl.ControlTouch = true; }
        public void UseTool(int r, int c) { }
        public void VideoGetColor() { }
    }
}
