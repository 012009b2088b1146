using System;
using System.Collections.Generic;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// Remembers the size each image or text was drawn at last frame, to tell a steady size
    /// (worth a texture made exactly for it) from one that changes every frame (an animation,
    /// which makes do with the nearest texture at hand).
    /// </summary>
    public sealed class SteadySizes
    {
        sealed class Seen { public float size, anchor; public int frame, since; }
        readonly int _settleFrames;
        readonly Dictionary<object, Seen> _seen = new Dictionary<object, Seen>(ReferenceEqualityComparer.Instance);
        readonly List<object> _gone = new List<object>();
        int _frame;

        /// <summary>settleFrames: how many frames a size must hold before it counts as steady again after changing.</summary>
        public SteadySizes(int settleFrames = 1) { _settleFrames = Math.Max(1, settleFrames); }

        public int frame
        {
            set
            {
                _frame = value;
                if ((value & 255) != 0) return;
                // Forget owners not drawn for ten seconds (destroyed or long hidden).
                foreach (var kv in _seen) if (kv.Value.frame < value - 600) _gone.Add(kv.Key);
                foreach (var o in _gone) _seen.Remove(o);
                _gone.Clear();
            }
        }

        /// <summary>
        /// True when the owner has been drawn at about this size for the settle frames, or was not
        /// drawn last frame. A size creeping slowly (the end of an ease) is measured from where it
        /// last stood still, so it does not count as steady at every step.
        /// </summary>
        public bool IsSteady(object owner, float size)
        {
            if (!_seen.TryGetValue(owner, out var s))
            {
                _seen[owner] = new Seen { size = size, anchor = size, frame = _frame, since = _frame - _settleFrames };
                return true;
            }
            if (s.frame < _frame - 1) s.since = _frame - _settleFrames;            // not drawn last frame: a fresh start
            else if (!Same(s.anchor, size)) s.since = _frame;
            if (s.since == _frame || s.frame < _frame - 1) s.anchor = size;
            s.size = size; s.frame = _frame;
            return _frame - s.since >= _settleFrames;
        }

        static bool Same(float a, float b) => Math.Abs(a - b) <= Math.Max(0.01f, b * 0.002f);
    }
}
