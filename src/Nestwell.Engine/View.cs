/*
 * Keeps the tree of views that gives each widget its place, size, active state and scene.
 * SetParent, SetSiblingIndex and Destroy keep a view's parent link and the parent's child list in
 * step, and SetParent and SetActive tell the behaviours of the sub-tree when the effective active
 * state flips. Geometry is not cached: rectSize, the matrices and position are worked out on each
 * read by walking towards the root, so a change to an ancestor shows at once, and deep trees pay
 * for it per read. RectF and Color4 are plain values used beside the tree.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine
{
    /// <summary>
    /// A node of the view tree. Position is the offset of this view's pivot from its anchor point
    /// inside the parent's rectangle, in canvas units, Y up. Later siblings draw on top.
    /// </summary>
    public sealed class View
    {
        public string name;
        public string tag = "";
        /// <summary>
        /// Set together with membership in the parent's _children; changing one without the other
        /// breaks sibling order, drawing and Destroy.
        /// </summary>
        View? _parent;
        readonly List<View> _children = new List<View>();
        /// <summary>
        /// In the order attached, which is also the order GetComponent searches and notifications
        /// run.
        /// </summary>
        readonly List<Behaviour> _behaviours = new List<Behaviour>();
        /// <summary>
        /// This view's own switch only; activeInHierarchy also needs every ancestor switched on.
        /// </summary>
        bool _activeSelf = true;
        bool _destroyed;
        internal bool dontDestroyOnLoad;
        /// <summary>
        /// Read through Scene, which looks only at the root, so a value on a view that has a parent
        /// has no effect there.
        /// </summary>
        internal Scene? scene;
        /// <summary>The live tweens on this view and its widgets (the tween manager's, kept here so finding them needs no lookup).</summary>
        internal List<Tweens.TweenBase>? tweens;

        /// <summary>
        /// X and Y are laid out in the parent's space; Z takes no part in the matrices and is only
        /// summed by position.
        /// </summary>
        public Vector3 localPosition;
        public Vector3 localScale = Vector3.One;
        /// <summary>Rotation about z in degrees, counter-clockwise (Y up).</summary>
        public float localRotation;
        /// <summary>
        /// With stretch set this is added to the parent's size: a parent of 800 x 600 and a size of
        /// (-20, -20) give a rectangle of 780 x 580.
        /// </summary>
        public Vector2 size;
        /// <summary>
        /// A fraction of this view's own rectangle: (0, 0) is the lower-left corner and (1, 1) the
        /// upper-right. Scaling and rotation turn about this point.
        /// </summary>
        public Vector2 pivot = new Vector2(0.5f, 0.5f);
        public Vector2 anchor = new Vector2(0.5f, 0.5f);
        /// <summary>When set, the rectangle follows the parent's size (stretch anchors).</summary>
        public bool stretch;

        public View(string name = "View") { this.name = name; }

        public View(string name, View parent) : this(name) { SetParent(parent); }

        public View? parent => _parent;
        public IReadOnlyList<View> children => _children;
        public int childCount => _children.Count;
        public View GetChild(int i) => _children[i];
        public IReadOnlyList<Behaviour> behaviours => _behaviours;
        public bool destroyed => _destroyed;
        public bool activeSelf => _activeSelf;
        public bool activeInHierarchy
        {
            get
            {
                // A destroyed view counts as inactive, and so does everything still linked below
                // it.
                for (var v = this; v != null; v = v._parent)
                    if (!v._activeSelf || v._destroyed) return false;
                return true;
            }
        }

        /// <summary>The scene this view belongs to, through its root.</summary>
        public Scene? Scene
        {
            get
            {
                // Only the root's scene field counts, so moving a view under another root changes
                // its scene without touching the field.
                var v = this;
                while (v._parent != null) v = v._parent;
                return v.scene;
            }
        }

        public View root
        {
            get { var v = this; while (v._parent != null) v = v._parent; return v; }
        }

        public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

        public void SetSiblingIndex(int index)
        {
            // A root has no siblings to be ordered among.
            if (_parent == null) return;
            var list = _parent._children;
            // Removal comes first, so the index counts the list without this view: in [A, B, C],
            // moving A to index 1 gives [B, A, C].
            _parent.RemoveChild(this);
            // The clamp uses the shortened list, so its Count is a valid insert position meaning
            // last; SetAsLastSibling relies on this with int.MaxValue.
            index = Math.Clamp(index, 0, list.Count);
            list.Insert(index, this);
        }

        public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
        public void SetAsFirstSibling() => SetSiblingIndex(0);

        /// <summary>Moves this view under a new parent. With keepWorld the world position and scale stay.</summary>
        public void SetParent(View newParent, bool keepWorld = false)
        {
            if (newParent == _parent) return;
            // The whole ancestor chain is checked before anything changes, so a refused call
            // leaves the tree as it was. A cycle would make each walk to the root endless.
            for (var p = newParent; p != null; p = p._parent)
                if (p == this) throw new InvalidOperationException("a view cannot be its own ancestor");
            Vector3 wp = default, ws = default;
            // Must be read while the old parent is still linked, since both values come from
            // walking up the tree.
            if (keepWorld) { wp = position; ws = lossyScale; }
            bool wasActive = activeInHierarchy;
            _parent?.RemoveChild(this);
            _parent = newParent;
            // Added at the end, so the view draws on top of its new siblings. A null parent makes
            // it a root.
            newParent?._children.Add(this);
            // Both setters work against the new parent, so they follow the relinking.
            // localRotation is left alone, so the world rotation follows the new parent.
            if (keepWorld) { position = wp; SetLossyScale(ws); }
            bool nowActive = activeInHierarchy;
            // Compares effective states: a move between two active parents stays silent, while a
            // move under an inactive one disables the sub-tree's behaviours.
            if (wasActive != nowActive) NotifyActiveChanged(nowActive);
        }

        public void SetActive(bool value)
        {
            if (_activeSelf == value) return;
            // Under an inactive ancestor both readings are false, so only the flag changes; the
            // behaviours hear of it when the ancestor is switched on.
            bool was = activeInHierarchy;
            _activeSelf = value;
            bool now = activeInHierarchy;
            if (was != now) NotifyActiveChanged(now);
        }

        void NotifyActiveChanged(bool now)
        {
            // Behaviours created while inactive wake the first time their view becomes active.
            for (int i = 0; i < _behaviours.Count; i++)
            {
                var b = _behaviours[i];
                if (now) b.InternalEnable(); else b.InternalDisable();
            }
            // A child whose own switch is off was inactive before and stays so, therefore its
            // whole branch is skipped.
            for (int i = 0; i < _children.Count; i++)
                if (_children[i]._activeSelf) _children[i].NotifyActiveChanged(now);
        }

        // ---------------------------------------------------------------- behaviours

        public T AddComponent<T>() where T : Behaviour, new()
        {
            var b = new T();
            Attach(b);
            return b;
        }

        public Behaviour AddComponent(Type t)
        {
            // The type must derive from Behaviour and have a public parameterless constructor,
            // otherwise the creation or the cast throws.
            var b = (Behaviour)Activator.CreateInstance(t)!;
            Attach(b);
            return b;
        }

        void Attach(Behaviour b)
        {
            // The view is set and the behaviour listed before InternalCreated runs, so code called
            // from there can already use view and find the behaviour through GetComponent.
            if (_destroyed) throw new InvalidOperationException("view '" + name + "' is destroyed");
            b.view = this;
            _behaviours.Add(b);
            b.InternalCreated();
        }

        internal void DetachBehaviour(Behaviour b) => _behaviours.Remove(b);

        public T? GetComponent<T>() where T : class
        {
            // Returns the first match in attach order. T may be an interface, since the test is a
            // type check and not an exact type comparison.
            for (int i = 0; i < _behaviours.Count; i++)
                if (_behaviours[i] is T t && !_behaviours[i].destroyed) return t;
            return null;
        }

        public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        {
            component = GetComponent<T>();
            return component != null;
        }

        public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        {
            // Looks at this view's own switch and not at its ancestors, so a search started below
            // an inactive parent still finds components. An inactive view hides its whole branch.
            if (!includeInactive && !_activeSelf) return null;
            var c = GetComponent<T>();
            if (c != null) return c;
            for (int i = 0; i < _children.Count; i++)
            {
                // Depth first: the whole branch of one child is searched before its next sibling.
                var r = _children[i].GetComponentInChildren<T>(includeInactive);
                if (r != null) return r;
            }
            return null;
        }

        public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        {
            var list = new List<T>();
            CollectComponents(list, includeInactive);
            return list;
        }

        void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
        {
            if (!includeInactive && !_activeSelf) return;
            // A view's own matches come before those of its children, so the list is in pre-order.
            for (int i = 0; i < _behaviours.Count; i++)
                if (_behaviours[i] is T t && !_behaviours[i].destroyed) list.Add(t);
            for (int i = 0; i < _children.Count; i++) _children[i].CollectComponents(list, includeInactive);
        }

        public T? GetComponentInParent<T>() where T : class
        {
            // The search starts at this view itself and takes no notice of active switches.
            for (var v = this; v != null; v = v._parent)
            {
                var c = v.GetComponent<T>();
                if (c != null) return c;
            }
            return null;
        }

        // ---------------------------------------------------------------- finding

        /// <summary>Walks child names separated by '/', e.g. "bg/play". Inactive children are found too.</summary>
        public View? Find(string path)
        {
            if (string.IsNullOrEmpty(path)) return this;
            var v = this;
            foreach (var part in path.Split('/'))
            {
                // Empty parts are skipped, so "/bg//play" finds the same view as "bg/play".
                if (part.Length == 0) continue;
                View? next = null;
                // Takes the first live child of that name and does not go back: with two children
                // called "bg", a "play" that exists only under the second is not found.
                for (int i = 0; i < v._children.Count; i++)
                    if (v._children[i].name == part && !v._children[i]._destroyed) { next = v._children[i]; break; }
                if (next == null) return null;
                v = next;
            }
            return v;
        }

        /// <summary>Depth-first search for a descendant by name.</summary>
        public View? FindDeep(string childName)
        {
            // Tests each child before its descendants and never this view itself; a match deep in
            // the first child wins over a later direct child.
            for (int i = 0; i < _children.Count; i++)
            {
                var c = _children[i];
                if (c._destroyed) continue;
                if (c.name == childName) return c;
                var r = c.FindDeep(childName);
                if (r != null) return r;
            }
            return null;
        }

        public string Path
        {
            get
            {
                // Names are gathered from this view up to the root, then reversed so that the root
                // comes first.
                var parts = new List<string>();
                for (var v = this; v != null; v = v._parent) parts.Add(v.name);
                parts.Reverse();
                return string.Join("/", parts);
            }
        }

        // ---------------------------------------------------------------- geometry

        /// <summary>The parent's rectangle size, or the canvas for a root view.</summary>
        Vector2 ParentSize => _parent != null ? _parent.rectSize : EngineCore.CanvasSizeOrDefault;

        /// <summary>Actual rectangle size: the own size, or the parent's when stretched.</summary>
        public Vector2 rectSize => stretch ? ParentSize + size : size;

        /// <summary>Local rectangle relative to the pivot: x, y of the lower-left corner, then width, height.</summary>
        public RectF rect
        {
            get
            {
                var s = rectSize;
                // A 200 x 100 view with a centred pivot gives (-100, -50, 200, 100).
                return new RectF(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
            }
        }

        /// <summary>Offset of the anchor point from the parent's pivot, in the parent's local space.</summary>
        Vector2 AnchorOffset
        {
            get
            {
                // A root has no anchor offset, so its localPosition is its canvas position.
                if (_parent == null) return Vector2.Zero;
                var ps = _parent.rectSize;
                // In a parent 400 wide with pivot X 0.5, an anchor X of 1 gives (1 - 0.5) * 400 =
                // 200, the right edge.
                return new Vector2((anchor.X - _parent.pivot.X) * ps.X, (anchor.Y - _parent.pivot.Y) * ps.Y);
            }
        }

        /// <summary>Transform from this view's local space to the parent's local space.</summary>
        public Matrix3x2 LocalMatrix
        {
            get
            {
                var a = AnchorOffset;
                // System.Numerics transforms row vectors, so the leftmost factor acts first:
                // scale, then rotate, then move. Another order would scale or turn the offset as
                // well.
                return Matrix3x2.CreateScale(localScale.X, localScale.Y)
                     * Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f)
                     * Matrix3x2.CreateTranslation(localPosition.X + a.X, localPosition.Y + a.Y);
            }
        }

        /// <summary>Transform from this view's local space to canvas (world) space.</summary>
        public Matrix3x2 WorldMatrix
        {
            get
            {
                var m = LocalMatrix;
                // Each ancestor is multiplied on the right, from the nearest to the root, so a
                // point leaves the innermost space first.
                for (var p = _parent; p != null; p = p._parent) m *= p.LocalMatrix;
                return m;
            }
        }

        public Vector2 LocalToWorld(Vector2 p) => Vector2.Transform(p, WorldMatrix);

        public Vector2 WorldToLocal(Vector2 p)
        {
            Matrix3x2.Invert(WorldMatrix, out var inv);
            return Vector2.Transform(p, inv);
        }

        /// <summary>World position of the pivot (z is the sum of local z values).</summary>
        public Vector3 position
        {
            get
            {
                // The pivot is the origin of local space, so transforming zero gives its world
                // place.
                var p = LocalToWorld(Vector2.Zero);
                float z = 0;
                for (var v = this; v != null; v = v._parent) z += v.localPosition.Z;
                return new Vector3(p, z);
            }
            set
            {
                var a = AnchorOffset;
                // Undoes the getter: the point is brought into the parent's space, and the anchor
                // offset that LocalMatrix adds is taken off below. For a root the canvas is
                // already that space.
                Vector2 inParent = _parent == null ? new Vector2(value.X, value.Y) : _parent.WorldToLocal(new Vector2(value.X, value.Y));
                // The ancestors' Z is taken off the wanted value: world Z 5 under ancestors
                // summing to 3 stores a local Z of 2.
                float pz = 0;
                for (var v = _parent; v != null; v = v._parent) pz += v.localPosition.Z;
                localPosition = new Vector3(inParent.X - a.X, inParent.Y - a.Y, value.Z - pz);
            }
        }

        /// <summary>Product of the local scales up the tree.</summary>
        public Vector3 lossyScale
        {
            get
            {
                var s = Vector3.One;
                for (var v = this; v != null; v = v._parent) s *= v.localScale;
                return s;
            }
        }

        void SetLossyScale(Vector3 world)
        {
            var ps = _parent?.lossyScale ?? Vector3.One;
            // Divides out the parent's scale: world 2 under a parent scale of 0.5 stores 4. Where
            // an ancestor is scaled to zero the axis becomes 0, which avoids an infinite or NaN
            // scale.
            localScale = new Vector3(ps.X == 0 ? 0 : world.X / ps.X, ps.Y == 0 ? 0 : world.Y / ps.Y, ps.Z == 0 ? 0 : world.Z / ps.Z);
        }

        /// <summary>Hit test in world coordinates against the view's rectangle.</summary>
        public bool ContainsWorldPoint(Vector2 world)
        {
            // A view flattened by a zero scale has no inverse matrix and is never hit.
            if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
            // Bringing the point into local space lets a plain rectangle test work for rotated and
            // scaled views too.
            var l = Vector2.Transform(world, inv);
            return rect.Contains(l);
        }

        // ---------------------------------------------------------------- lifetime

        /// <summary>Destroys the view, its children and their behaviours at once.</summary>
        public void Destroy()
        {
            if (_destroyed) return;
            // Children go before their parent, and from the end, because each child's Destroy
            // removes it from this list during the loop.
            for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
            for (int i = _behaviours.Count - 1; i >= 0; i--) _behaviours[i].InternalDestroy();
            _behaviours.Clear();
            // Set only after the behaviours have been torn down; from here on Attach refuses new
            // ones.
            _destroyed = true;
            _parent?.RemoveChild(this);
            _parent = null;
            // Ends the tweens aimed at this view; skipped when there is no current engine core.
            EngineCore.Current?.Tweens.KillTarget(this);
        }

        // A view is a child once: found by reference (no Equals call per sibling), from the end,
        // where the latest children, the likeliest to go first, are.
        void RemoveChild(View child)
        {
            for (int i = _children.Count - 1; i >= 0; i--)
                if (ReferenceEquals(_children[i], child)) { _children.RemoveAt(i); return; }
        }

        public void DestroyChildren()
        {
            for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
        }

        public override string ToString() => "View(" + Path + ")";
    }

    public struct RectF
    {
        public float x, y, width, height;
        public RectF(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
        public float xMax => x + width;
        public float yMax => y + height;
        public Vector2 center => new Vector2(x + width / 2, y + height / 2);
        /// <summary>
        /// All four edges count as inside, so a point on the shared edge of two touching rectangles
        /// is in both.
        /// </summary>
        public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
        public override string ToString() => $"({x}, {y}, {width}, {height})";
    }

    /// <summary>
    /// Components are floats on a 0 to 1 scale but are not clamped, so products and hand-made
    /// values may lie outside it.
    /// </summary>
    public struct Color4 : IEquatable<Color4>
    {
        public float r, g, b, a;
        public Color4(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
        public static readonly Color4 White = new Color4(1, 1, 1, 1);
        public static readonly Color4 Black = new Color4(0, 0, 0, 1);
        public static readonly Color4 Clear = new Color4(0, 0, 0, 0);
        public Color4 WithAlpha(float alpha) => new Color4(r, g, b, alpha);
        public static Color4 Hex(string hex)
        {
            hex = hex.TrimStart('#');
            uint v = Convert.ToUInt32(hex, 16);
            // Six digits have no alpha, so they are shifted up and made opaque: "FF8000" becomes
            // FF8000FF, giving about (1, 0.502, 0, 1). Eight digits are read as red, green, blue,
            // alpha.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            return new Color4(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        }
        /// <summary>
        /// Works as a tint: multiplying by White changes nothing.
        /// </summary>
        public static Color4 operator *(Color4 x, Color4 y) => new Color4(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
        /// <summary>
        /// Exact comparison without tolerance, so colours that differ only by rounding are unequal.
        /// </summary>
        public bool Equals(Color4 o) => r == o.r && g == o.g && b == o.b && a == o.a;
        public override bool Equals(object? obj) => obj is Color4 c && Equals(c);
        public override int GetHashCode() => HashCode.Combine(r, g, b, a);
        public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
    }
}
