using System;

namespace Nestwell.Game
{
    /// <summary>The in-level tutorial. Placeholder: no level has tutorial steps yet.</summary>
    public sealed class GameGuide
    {
        public readonly GameControl gameControl;
        public GameGuide(GameControl control) { gameControl = control; }

        /// <summary>Shows the next tutorial step if any; true when one is shown.</summary>
        public bool ShowGuide() => false;
        public void HideGuide() { }
    }
}
