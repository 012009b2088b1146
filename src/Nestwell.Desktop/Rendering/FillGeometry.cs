using System;
using System.Numerics;
using Nestwell.Engine.Widgets;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// The visible part of a filled image as a triangle fan in the unit square (u to the right,
    /// v up, 0..1 across the image): point 0 is the hub, triangles are (0, i, i + 1).
    /// </summary>
    public static class FillGeometry
    {
        /// <summary>Room a fan needs: hub, start, four corners, end.</summary>
        public const int MaxPoints = 7;

        /// <summary>Writes the fan into points and returns how many were written (0: nothing shows).</summary>
        public static int Build(FillMethod method, float amount, int origin, bool clockwise, Span<Vector2> points)
        {
            if (float.IsNaN(amount) || amount <= 0) return 0;
            amount = Math.Min(1, amount);
            switch (method)
            {
                case FillMethod.Horizontal:
                    return origin == 1 ? Box(1 - amount, 0, 1, 1, points) : Box(0, 0, amount, 1, points);
                case FillMethod.Vertical:
                    return origin == 1 ? Box(0, 1 - amount, 1, 1, points) : Box(0, 0, 1, amount, points);
                default:
                    return amount >= 1 ? Box(0, 0, 1, 1, points) : Radial(amount, origin, clockwise, points);
            }
        }

        static int Box(float u0, float v0, float u1, float v1, Span<Vector2> p)
        {
            p[0] = new Vector2(u0, v0); p[1] = new Vector2(u1, v0); p[2] = new Vector2(u1, v1); p[3] = new Vector2(u0, v1);
            return 4;
        }

        /// <summary>Start direction for each origin, in degrees counter-clockwise from the right: bottom, right, top, left.</summary>
        static float StartAngle(int origin)
        {
            switch (origin & 3)
            {
                case 1: return 0f;
                case 2: return 90f;
                case 3: return 180f;
                default: return 270f;
            }
        }

        static int Radial(float amount, int origin, bool clockwise, Span<Vector2> p)
        {
            // Clockwise on screen is decreasing angle in these Y-up coordinates.
            float dir = clockwise ? -1f : 1f;
            float start = StartAngle(origin);
            float sweep = amount * 360f;
            int n = 0;
            p[n++] = new Vector2(0.5f, 0.5f);
            p[n++] = OnSquare(start);
            // Corners sit at 45, 135, 225, 315 degrees; add those strictly inside the sweep, in order.
            float firstCorner = clockwise ? FloorTo45Odd(start) : CeilTo45Odd(start);
            for (int i = 0; i < 4; i++)
            {
                float corner = firstCorner + dir * 90f * i;
                float along = (corner - start) * dir;
                if (along <= 1e-4f || along >= sweep - 1e-4f) continue;
                p[n++] = OnSquare(corner);
            }
            p[n++] = OnSquare(start + dir * sweep);
            return n;
        }

        /// <summary>The nearest corner angle (45 + 90k) at or below a, strictly below when a is one.</summary>
        static float FloorTo45Odd(float a)
        {
            float k = MathF.Floor((a - 45f) / 90f);
            float c = 45f + 90f * k;
            if (c >= a - 1e-4f) c -= 90f;
            return c;
        }

        static float CeilTo45Odd(float a)
        {
            float k = MathF.Ceiling((a - 45f) / 90f);
            float c = 45f + 90f * k;
            if (c <= a + 1e-4f) c += 90f;
            return c;
        }

        /// <summary>Where a ray from the centre at this angle leaves the unit square.</summary>
        static Vector2 OnSquare(float degrees)
        {
            float r = degrees * MathF.PI / 180f;
            float dx = MathF.Cos(r), dy = MathF.Sin(r);
            float t = 0.5f / Math.Max(Math.Abs(dx), Math.Abs(dy));
            return new Vector2(Math.Clamp(0.5f + dx * t, 0, 1), Math.Clamp(0.5f + dy * t, 0, 1));
        }
    }
}
