using System;
using System.Numerics;

namespace Nestwell.Engine.Tweens
{
    /// <summary>
    /// Jumps a view to an end point: x, y and z move straight to the end (eased), while y also
    /// rises and falls in numJumps arcs of height power (negative power arcs downwards). The arcs
    /// follow the tween's time, not its ease, so every jump lasts the same.
    /// </summary>
    public sealed class JumpTween : Tweener
    {
        readonly Vector3 _endArg;
        readonly float _power;
        readonly int _jumps;
        readonly bool _local;
        Vector3 _start, _end;

        internal JumpTween(TweenManager manager, View view, Vector3 end, float power, int jumps, float duration, bool local)
            : base(manager, view, duration)
        {
            _endArg = end;
            _power = power;
            _jumps = Math.Max(1, jumps);
            _local = local;
        }

        View V => (View)target!;

        protected override void Capture()
        {
            _start = _local ? V.localPosition : V.position;
            _end = relative ? _start + _endArg : _endArg;
        }

        protected override void Apply(float f, float raw, int cycle)
        {
            Vector3 p = f == 1 && cycle == 0 ? _end : _start + (_end - _start) * (f + cycle);
            double u = raw * (double)_jumps;
            double inJump = u - Math.Floor(u);
            if (raw >= 1) inJump = 0;
            p.Y += (float)(_power * 4 * inJump * (1 - inJump));
            if (_local) V.localPosition = p; else V.position = p;
        }
    }

    /// <summary>
    /// Moves a view along cubic Bézier segments. The points come in threes, one group per
    /// segment: the segment's end point, then the control point near the segment's start and the
    /// control point near its end. The first segment starts where the view is when the tween
    /// starts. Each segment is sampled at 10 points and the view travels the sampled line at an
    /// even speed, so the eased progress is the share of the path's length covered.
    /// </summary>
    public sealed class PathTween : Tweener
    {
        const int Resolution = 10;

        readonly Vector3[] _points;
        readonly bool _local;
        Vector3[] _line = null!;
        float[] _lengthTo = null!;
        bool _orient;
        float _lookAhead = 0.01f;

        internal PathTween(TweenManager manager, View view, Vector3[] points, float duration, bool local)
            : base(manager, view, duration)
        {
            if (points == null || points.Length == 0 || points.Length % 3 != 0)
                throw new ArgumentException("path points come in threes: end point, control near the start, control near the end", nameof(points));
            _points = (Vector3[])points.Clone();
            _local = local;
        }

        View V => (View)target!;

        /// <summary>Turns the view (z rotation) to face along the path, looking this share of the path ahead.</summary>
        public PathTween SetOrientToPath(float lookAhead = 0.01f)
        {
            _orient = true;
            _lookAhead = Math.Clamp(lookAhead, 1e-4f, 0.5f);
            return this;
        }

        protected override void Capture()
        {
            var start = _local ? V.localPosition : V.position;
            int segments = _points.Length / 3;
            _line = new Vector3[segments * Resolution + 1];
            _lengthTo = new float[_line.Length];
            _line[0] = start;
            var offset = relative ? start : Vector3.Zero;
            var p0 = start;
            int n = 1;
            for (int s = 0; s < segments; s++)
            {
                var p3 = _points[3 * s] + offset;
                var c1 = _points[3 * s + 1] + offset;
                var c2 = _points[3 * s + 2] + offset;
                for (int i = 1; i <= Resolution; i++)
                {
                    float t = i / (float)Resolution;
                    float u = 1 - t;
                    _line[n] = i == Resolution ? p3 : u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p3;
                    _lengthTo[n] = _lengthTo[n - 1] + Vector3.Distance(_line[n - 1], _line[n]);
                    n++;
                }
                p0 = p3;
            }
        }

        float Length => _lengthTo[_lengthTo.Length - 1];

        /// <summary>The point at share f of the path's length; beyond the ends (overshooting eases) the end lines continue.</summary>
        Vector3 PointAt(float f)
        {
            int last = _line.Length - 1;
            if (f == 1) return _line[last];
            float d = f * Length;
            int i;
            if (d <= 0) i = 1;
            else if (d >= Length) i = last;
            else
            {
                int lo = 1, hi = last;
                while (lo < hi)
                {
                    int mid = (lo + hi) >> 1;
                    if (_lengthTo[mid] < d) lo = mid + 1; else hi = mid;
                }
                i = lo;
            }
            // skip zero-length pieces so the direction is defined
            while (i < last && _lengthTo[i] - _lengthTo[i - 1] <= 0) i++;
            float a = _lengthTo[i - 1], len = _lengthTo[i] - a;
            if (len <= 0) return d <= 0 ? _line[0] : _line[last];
            return Vector3.Lerp(_line[i - 1], _line[i], (d - a) / len);
        }

        protected override void Apply(float f, float raw, int cycle)
        {
            var p = PointAt(f);
            if (cycle != 0) p += (_line[_line.Length - 1] - _line[0]) * cycle;
            if (_local) V.localPosition = p; else V.position = p;
            if (!_orient || Length <= 0) return;
            Vector3 a, b;
            if (f + _lookAhead <= 1) { a = PointAt(f); b = PointAt(f + _lookAhead); }
            else { a = PointAt(f - _lookAhead); b = PointAt(f); }
            var dir = b - a;
            if (dir.X * dir.X + dir.Y * dir.Y < 1e-12f) return;
            float angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
            if (!_local)
                for (var up = V.parent; up != null; up = up.parent) angle -= up.localRotation;
            V.localRotation = angle;
        }
    }
}
