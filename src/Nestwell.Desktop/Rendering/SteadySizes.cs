using System;
using System.Collections.Generic;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// Remembers the size each image or text was drawn at last frame, to tell a steady size
    /// (worth a texture made exactly for it) from one that changes every frame (an animation,
    /// which makes do with the nearest texture at hand).
    /// </summary>
    sealed class SteadySizes
    {
        sealed class Seen { public float size; public int frame; }
        readonly Dictionary<object, Seen> _seen = new Dictionary<object, Seen>(ReferenceEqualityComparer.Instance);
        readonly List<object> _gone = new List<object>();
        int _frame;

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

        /// <summary>True when the owner was drawn at this size last frame too, or was not drawn last frame.</summary>
        public bool IsSteady(object owner, float size)
        {
            if (!_seen.TryGetValue(owner, out var s)) { _seen[owner] = new Seen { size = size, frame = _frame }; return true; }
            bool steady = s.frame < _frame - 1 || Math.Abs(s.size - size) <= Math.Max(0.01f, size * 0.002f);
            s.size = size; s.frame = _frame;
            return steady;
        }
    }
}
