using System;

namespace Nestwell.Game
{
    /// <summary>
    /// Targets, collection and effect actions. Placeholder: nothing is collected and no effect is
    /// shown until the targets are built, so the game goes on.
    /// </summary>
    public sealed class GameAction
    {
        public readonly GameControl gameControl;
        public GameAction(GameControl control) { gameControl = control; }

        /// <summary>Counts a cleared item for a target; true when it flies to the target panel.</summary>
        public bool CollectTarget(int r, int c, int kind) => false;
        /// <summary>The clear effect of a tile.</summary>
        public void BoxAction(int r, int c, int type) { }
        /// <summary>A booster or shuffle effect.</summary>
        public void ToolAction(int r, int c, int kind) { }
    }
}
