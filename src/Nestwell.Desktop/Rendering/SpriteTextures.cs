using System;
using System.Collections.Generic;
using Nestwell.Desktop.Rasterising;
using Nestwell.Engine;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// Sprite pictures rasterised at the size they are drawn (rounded up to a <see cref="SizeBucket"/>
    /// step) and kept in the sprite <see cref="Atlas"/>. Missing sprites get the marked placeholder.
    /// </summary>
    sealed class SpriteTextures : IDisposable
    {
        readonly struct Key : IEquatable<Key>
        {
            public readonly Sprite sprite;
            public readonly int longSide;
            public Key(Sprite s, int side) { sprite = s; longSide = side; }
            public bool Equals(Key o) => ReferenceEquals(sprite, o.sprite) && longSide == o.longSide;
            public override bool Equals(object? obj) => obj is Key k && Equals(k);
            public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(sprite) * 31 + longSide;
        }

        sealed class Info
        {
            public SliceBorder border;
            /// <summary>Long sides of the pictures held for this sprite, ascending.</summary>
            public readonly List<int> sizes = new List<int>();
        }

        readonly SpriteRasterizer _raster;
        readonly TextRasterizer _text;
        readonly Atlas _atlas;
        readonly Dictionary<Key, Atlas.Slot> _slots = new Dictionary<Key, Atlas.Slot>();
        readonly Dictionary<Atlas.Slot, Key> _keyOf = new Dictionary<Atlas.Slot, Key>(ReferenceEqualityComparer.Instance);
        readonly Dictionary<Sprite, Info> _info = new Dictionary<Sprite, Info>(ReferenceEqualityComparer.Instance);
        readonly Action<Atlas.Slot> _forget;
        /// <summary>Rasterisations so far (for measurements).</summary>
        public int rasterised;

        public SpriteTextures(SpriteRasterizer raster, TextRasterizer text, long budgetBytes)
        {
            _raster = raster; _text = text;
            _atlas = new Atlas(budgetBytes);
            _forget = slot =>
            {
                if (!_keyOf.Remove(slot, out var key)) return;
                _slots.Remove(key);
                if (_info.TryGetValue(key.sprite, out var i)) i.sizes.Remove(key.longSide);
            };
        }

        public int frame { set => _atlas.frame = value; }
        public long Bytes => _atlas.Bytes;

        Info InfoOf(Sprite s)
        {
            if (_info.TryGetValue(s, out var i)) return i;
            i = new Info();
            if (!s.missing) i.border = SpriteRasterizer.ReadSliceBorder(s.file) ?? default;
            _info[s] = i;
            return i;
        }

        /// <summary>The 9-slice border from the sprite's file (empty when none).</summary>
        public SliceBorder Border(Sprite s) => InfoOf(s).border;

        /// <summary>
        /// The sprite's picture at about pixelsPerUnit pixels per native unit. At a steady size it
        /// is made for that size; while the size changes, one up to twice as large will do, and a
        /// growing sprite is drawn half as large again, so a pop-in rasterises only a few times.
        /// </summary>
        public Atlas.Slot Get(Sprite s, float pixelsPerUnit, bool steady)
        {
            float nativeLong = Math.Max(1f, Math.Max(s.width, s.height));
            int side = SizeBucket.RoundUp(nativeLong * pixelsPerUnit);
            if (_slots.TryGetValue(new Key(s, side), out var hit)) { _atlas.Touch(hit); return hit; }
            var info = InfoOf(s);
            float reuseUpTo = steady ? side * 1.26f : side * 2f;
            for (int i = 0; i < info.sizes.Count; i++)
            {
                int have = info.sizes[i];
                if (have >= side && have <= reuseUpTo && _slots.TryGetValue(new Key(s, have), out var near)) { _atlas.Touch(near); return near; }
            }
            if (!steady && info.sizes.Count > 0 && info.sizes[info.sizes.Count - 1] < side) side = SizeBucket.RoundUp(side * 1.5f);
            return Make(s, info, side, nativeLong);
        }

        Atlas.Slot Make(Sprite s, Info info, int side, float nativeLong)
        {
            int w = Math.Max(1, (int)MathF.Round(s.width / nativeLong * side));
            int h = Math.Max(1, (int)MathF.Round(s.height / nativeLong * side));
            var bmp = s.missing ? null : _raster.Rasterize(s.file, w, h);
            if (bmp == null) bmp = SpriteRasterizer.Placeholder(s.key, w, h, _text);
            else if (s.alphaSampler == null) s.alphaSampler = AlphaMapOf(s, bmp, nativeLong).Sample;
            var slot = _atlas.Add(bmp, _forget);
            bmp.Dispose();
            rasterised++;
            var key = new Key(s, side);
            _slots[key] = slot;
            _keyOf[slot] = key;
            int at = info.sizes.BinarySearch(side);
            if (at < 0) info.sizes.Insert(~at, side);
            return slot;
        }

        /// <summary>
        /// The hit-test alpha of a sprite, from a picture at least AlphaMap.MaxSide on its long side
        /// (or its native size, when smaller), so it does not depend on the size first drawn.
        /// </summary>
        AlphaMap AlphaMapOf(Sprite s, SkiaSharp.SKBitmap drawn, float nativeLong)
        {
            float want = Math.Min(AlphaMap.MaxSide, nativeLong);
            if (Math.Max(drawn.Width, drawn.Height) >= want) return AlphaMap.FromRgba(drawn.GetPixelSpan(), drawn.Width, drawn.Height);
            int w = Math.Max(1, (int)MathF.Round(s.width / nativeLong * want)), h = Math.Max(1, (int)MathF.Round(s.height / nativeLong * want));
            using var bmp = _raster.Rasterize(s.file, w, h);
            return bmp == null ? AlphaMap.FromRgba(drawn.GetPixelSpan(), drawn.Width, drawn.Height) : AlphaMap.FromRgba(bmp.GetPixelSpan(), w, h);
        }

        public void Dispose() => _atlas.Dispose();
    }
}
