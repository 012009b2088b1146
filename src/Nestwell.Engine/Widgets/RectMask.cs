using System;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>Clips children to the view's rectangle (for scroll views and bars).</summary>
    public sealed class RectMask : Behaviour { }
}
