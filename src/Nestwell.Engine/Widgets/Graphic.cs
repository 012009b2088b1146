using System;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>Anything drawn: a tint, and whether it catches the pointer.</summary>
    public abstract class Graphic : Behaviour
    {
        public Color4 color = Color4.White;
        public bool raycastTarget = true;
    }
}
