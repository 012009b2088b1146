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

        readonly TextRasterizer _text;
        readonly Atlas _atlas;
        readonly Dictionary<Key, Atlas.Slot> _slots = new Dictionary<Key, Atlas.Slot>();
        readonly Dictionary<Atlas.Slot, Key> _keyOf = new Dictionary<Atlas.Slot, Key>(ReferenceEqualityComparer.Instance);
        readonly Dictionary<Sprite, Info> _info = new Dictionary<Sprite, Info>(ReferenceEqualityComparer.Instance);
        readonly Action<Atlas.Slot> _forget;
        readonly SpritePictures _pictures;
        /// <summary>Pictures made for drawing so far, and how many of them came from their SVG (for measurements).</summary>
        public int made, rasterised;
        /// <summary>Told of each picture made, so the scene's warming list learns it.</summary>
        public Action<Sprite, int>? madeOne;
        public readonly long budget;


        /// <summary>Times each picture made while the window profiles its frames.</summary>
        public FrameProfile? profile;

        public SpriteTextures(TextRasterizer text, SpritePictures pictures, long budgetBytes)
        {
            _text = text; _pictures = pictures; budget = budgetBytes;
            _atlas = new Atlas(budgetBytes);
            _forget = slot =>
            {
                if (!_keyOf.Remove(slot, out var key)) return;
                _slots.Remove(key);
                if (_info.TryGetValue(key.sprite, out var i)) i.sizes.Remove(key.longSide);
            };
        }

        int _frame;
        public int frame
        {
            set
            {
                _frame = value; _atlas.frame = value;
                if (_resized.Count > 0) ReleaseSuperseded();
            }
        }

        /// <summary>The window's longer side in pixels: a growing picture is not made larger ahead of need than this.</summary>
        public int screenLongSide = 1280;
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
            if (!steady && info.sizes.Count > 0 && info.sizes[info.sizes.Count - 1] < side) side = SizeBucket.Grown(side, screenLongSide);
            return Make(s, info, side, nativeLong);
        }

        /// <summary>The pixel size of the sprite's picture whose long side is side.</summary>
        public static (int w, int h) PixelSize(Sprite s, int side)
        {
            float nativeLong = Math.Max(1f, Math.Max(s.width, s.height));
            return (Math.Max(1, (int)MathF.Round(s.width / nativeLong * side)), Math.Max(1, (int)MathF.Round(s.height / nativeLong * side)));
        }

        /// <summary>True when the sprite's picture with this long side is held.</summary>
        public bool Has(Sprite s, int side) => _slots.ContainsKey(new Key(s, side));

        /// <summary>Takes a picture made ahead of time (by the warmer) for the sprite at this long side; the bitmap is kept by the caller.</summary>
        public void Adopt(Sprite s, int side, SkiaSharp.SKBitmap bmp)
        {
            if (Has(s, side)) return;
            Install(s, InfoOf(s), side, bmp);
        }

        Atlas.Slot Make(Sprite s, Info info, int side, float nativeLong)
        {
            long started = FrameProfile.Now();
            var (w, h) = PixelSize(s, side);
            SkiaSharp.SKBitmap? bmp = null;
            bool drawn = false;
            if (!s.missing) bmp = _pictures.Take(s, side, w, h, out drawn);
            if (bmp == null) bmp = SpriteRasterizer.Placeholder(s.key, w, h, _text);
            long uploading = FrameProfile.Now();
            var slot = Install(s, info, side, bmp);
            if (Atlas.IsOwn(slot) && info.sizes.Count > 1 && !_resized.Contains(s)) _resized.Add(s);
            profile?.Add("sprite uploads", s.key, uploading);
            if (drawn) _pictures.Keep(s.file, bmp);
            else bmp.Dispose();
            if (drawn) rasterised++;
            madeOne?.Invoke(s, side);
            profile?.Add(drawn ? "sprites rasterised" : "sprites loaded", s.key, started);
            return slot;
        }

        /// <summary>
        /// Sprites that made a large picture while holding others (a glow growing in). Each frame,
        /// a large picture of theirs not drawn for SupersededFrames goes when a larger one, up to
        /// twice its size, was drawn meanwhile: that one serves its animated draws, so the sprite
        /// does not keep every size it passed through until the budget is full.
        /// </summary>
        readonly List<Sprite> _resized = new List<Sprite>();
        const int SupersededFrames = 30;

        void ReleaseSuperseded()
        {
            int since = _frame - SupersededFrames;
            // Copies of each sprite's sizes, as a release takes its size out of the list.
            Span<int> sideBuffer = stackalloc int[32], drawnBuffer = stackalloc int[32];
            for (int n = _resized.Count - 1; n >= 0; n--)
            {
                var s = _resized[n];
                var sizes = _info[s].sizes;
                int count = Math.Min(sizes.Count, sideBuffer.Length);
                Span<int> sides = sideBuffer.Slice(0, count), lastDrawn = drawnBuffer.Slice(0, count);
                for (int i = 0; i < count; i++)
                {
                    sides[i] = sizes[i];
                    lastDrawn[i] = _slots.TryGetValue(new Key(s, sizes[i]), out var held) ? held.lastFrame : int.MinValue;
                }
                int own = 0;
                for (int i = sides.Length - 1; i >= 0; i--)
                {
                    if (!_slots.TryGetValue(new Key(s, sides[i]), out var slot) || !Atlas.IsOwn(slot)) continue;
                    if (SizeBucket.Superseded(sides, lastDrawn, i, since)) _atlas.Release(slot);
                    else own++;
                }
                if (own <= 1) _resized.RemoveAt(n);
            }
        }

        Atlas.Slot Install(Sprite s, Info info, int side, SkiaSharp.SKBitmap bmp)
        {
            if (!s.missing && s.alphaSampler == null) s.alphaSampler = AlphaMapOf(s, bmp, Math.Max(1f, Math.Max(s.width, s.height))).Sample;
            var slot = _atlas.Add(bmp, _forget);
            made++;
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
            using var bmp = _pictures.Load(s.file, w, h);
            return bmp == null ? AlphaMap.FromRgba(drawn.GetPixelSpan(), drawn.Width, drawn.Height) : AlphaMap.FromRgba(bmp.GetPixelSpan(), w, h);
        }

        /// <summary>Gives back every texture (a scene was left); pictures shown again come from the disk cache.</summary>
        public void ReleaseAll()
        {
            _atlas.Clear();
            _slots.Clear(); _keyOf.Clear(); _resized.Clear();
            foreach (var i in _info.Values) i.sizes.Clear();
        }

        public void Dispose() => _atlas.Dispose();
    }
}
