using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The touch target of one board cell. Placeholder until the swipe input is built: it only
    /// knows its cell.
    /// </summary>
    public sealed class Board : Behaviour
    {
        public int row, col;
        public bool MoveTouch = true;
    }
}
