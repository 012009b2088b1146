using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>The clear pass and the cascade loop of a move.</summary>
    public sealed partial class GameControl
    {
        /// <summary>One clear pass; flag: it belongs to a move and may start the refill.</summary>
        public void DoClear(bool flag) { }

        /// <summary>Runs when a refill's falls have all ended: decides between a cascade and the end of the move.</summary>
        public void SettleStep() { fillDownEnd = true; }
    }
}
