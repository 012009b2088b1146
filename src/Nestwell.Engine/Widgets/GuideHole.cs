/*
 * Draws on the pointer filter hook to turn hits away inside any hole, so the cover catches only
 * what falls outside them. SetHole replaces the list with a single hole, while code that needs
 * several adds to holes directly.
 */
using System;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>A dark cover with see-through holes; the pointer passes through a hole to what lies below.</summary>
    public sealed class GuideHole : Graphic, IRaycastFilter
    {
        public enum Shape { Rect, Circle }
        public struct Hole { public Vector2 center; public Vector2 size; public Shape shape; }
        public readonly System.Collections.Generic.List<Hole> holes = new System.Collections.Generic.List<Hole>();

        public GuideHole() { color = new Color4(0, 0, 0, 0.7f); }

        public void SetHole(Vector2 worldCenter, Vector2 size, Shape shape = Shape.Rect)
        {
            holes.Clear();
            holes.Add(new Hole { center = worldCenter, size = size, shape = shape });
        }

        public bool InHole(Vector2 world)
        {
            foreach (var h in holes)
            {
                var d = world - h.center;
                // Size is the full width and height, edges included. For 40 by 20, the offset (20,
                // 10) is in the Rect but not the Circle, where 1 + 1 exceeds 1; unequal sides make
                // the Circle an ellipse.
                if (h.shape == Shape.Rect ? Math.Abs(d.X) <= h.size.X / 2 && Math.Abs(d.Y) <= h.size.Y / 2
                                          : (d.X * d.X) / (h.size.X * h.size.X / 4) + (d.Y * d.Y) / (h.size.Y * h.size.Y / 4) <= 1)
                    return true;
            }
            return false;
        }

        public bool IsRaycastLocationValid(Vector2 world) => !InHole(world);
    }
}
