using System;
using System.Globalization;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>The fixed borders of a 9-slice sprite, in its native units.</summary>
    public readonly struct SliceBorder : IEquatable<SliceBorder>
    {
        public readonly float left, top, right, bottom;
        public SliceBorder(float left, float top, float right, float bottom)
        {
            this.left = left; this.top = top; this.right = right; this.bottom = bottom;
        }

        public bool IsEmpty => left <= 0 && top <= 0 && right <= 0 && bottom <= 0;

        /// <summary>Reads the SVG attribute value: "N" for all four sides or "L T R B". Null when malformed.</summary>
        public static SliceBorder? Parse(string value)
        {
            if (string.IsNullOrWhiteSpace(value)) return null;
            var parts = value.Split(new[] { ' ', ',', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 1 && parts.Length != 4) return null;
            var v = new float[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || v[i] < 0 || float.IsInfinity(v[i]))
                    return null;
            return parts.Length == 1 ? new SliceBorder(v[0], v[0], v[0], v[0]) : new SliceBorder(v[0], v[1], v[2], v[3]);
        }

        public bool Equals(SliceBorder o) => left == o.left && top == o.top && right == o.right && bottom == o.bottom;
        public override bool Equals(object? obj) => obj is SliceBorder b && Equals(b);
        public override int GetHashCode() => HashCode.Combine(left, top, right, bottom);
        public override string ToString() => $"{left} {top} {right} {bottom}";
    }

    /// <summary>
    /// Nine-slice layout along one axis: the four edge positions in the drawn rectangle and the
    /// matching fractions of the sprite. Borders keep their size; when the rectangle is smaller
    /// than both borders together they shrink in proportion, so the corners never overlap.
    /// </summary>
    public static class SliceGeometry
    {
        /// <param name="size">Drawn length in canvas units.</param>
        /// <param name="nativeSize">The sprite's own length.</param>
        /// <param name="startBorder">Border at the low end (left, or bottom), native units.</param>
        /// <param name="endBorder">Border at the high end (right, or top), native units.</param>
        /// <param name="positions">Four edge positions from 0 to size.</param>
        /// <param name="fractions">Four sprite fractions from 0 to 1, from the same low end.</param>
        public static void Axis(float size, float nativeSize, float startBorder, float endBorder, Span<float> positions, Span<float> fractions)
        {
            size = Math.Max(0, size);
            float a = Math.Max(0, startBorder), b = Math.Max(0, endBorder);
            if (nativeSize > 0 && a + b > nativeSize) { float k = nativeSize / (a + b); a *= k; b *= k; }
            float pa = a, pb = b;
            if (pa + pb > size && pa + pb > 0) { float k = size / (pa + pb); pa *= k; pb *= k; }
            positions[0] = 0; positions[1] = pa; positions[2] = size - pb; positions[3] = size;
            float n = nativeSize > 0 ? nativeSize : 1;
            fractions[0] = 0; fractions[1] = a / n; fractions[2] = 1 - b / n; fractions[3] = 1;
        }
    }
}
