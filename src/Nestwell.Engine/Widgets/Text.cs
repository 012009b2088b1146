using System;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

    public enum FontStyle { Display, Body }

    /// <summary>Text in the view's rectangle. Display is the rounded title face; Body the plain face.</summary>
    public sealed class Text : Graphic
    {
        public string text = "";
        public float fontSize = 28;
        public TextAnchor alignment = TextAnchor.MiddleCenter;
        public FontStyle font = FontStyle.Display;
        public bool bold = true;
        /// <summary>Outline drawn around the glyphs (numbers on badges use a darker outline).</summary>
        public float outlineWidth;
        public Color4 outlineColor = new Color4(0, 0, 0, 0.6f);
        /// <summary>Shrink the size until the text fits the rectangle.</summary>
        public bool bestFit = true;
        public bool wrap = true;
        public Text() { raycastTarget = false; }
    }
}
