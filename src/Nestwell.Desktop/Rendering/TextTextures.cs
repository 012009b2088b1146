using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Nestwell.Desktop.Rasterising;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using SkiaSharp;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// Text textures cached by everything that changes their pixels: the string, face, size,
    /// box, alignment, fill colour (without its alpha, which fades through the vertex colour) and
    /// outline. A text drawn at a steady size renders at exactly its pixel size, crisp; while its
    /// size changes from frame to frame (a pop-in) it uses <see cref="SizeBucket"/> steps instead.
    /// </summary>
    sealed class TextTextures : IDisposable
    {
        readonly struct Key : IEquatable<Key>
        {
            public readonly string text;
            public readonly int quarterPixels;          // font size on screen, in quarter pixels
            public readonly float fontSize, boxW, boxH, outline;
            public readonly uint fill, outlineColor;
            public readonly byte face, alignment, flags;

            public Key(Text t, int quarterPixels, float boxW, float boxH)
            {
                text = t.text; this.quarterPixels = quarterPixels; fontSize = t.fontSize; this.boxW = boxW; this.boxH = boxH;
                outline = t.outlineWidth; fill = Pack(t.color, false); outlineColor = Pack(t.outlineColor, true);
                face = (byte)t.font; alignment = (byte)t.alignment;
                flags = (byte)((t.bold ? 1 : 0) | (t.wrap ? 2 : 0) | (t.bestFit ? 4 : 0));
            }

            Key(in Key k, int quarterPixels)
            {
                this = k;
                this.quarterPixels = quarterPixels;
            }

            /// <summary>The same text at another size.</summary>
            public Key AtSize(int quarterPixels) => new Key(this, quarterPixels);

            static uint Pack(Color4 c, bool withAlpha) =>
                (uint)(Byte(c.r) << 24 | Byte(c.g) << 16 | Byte(c.b) << 8 | (withAlpha ? Byte(c.a) : 255));

            static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

            public bool Equals(Key o) =>
                quarterPixels == o.quarterPixels && fontSize == o.fontSize && boxW == o.boxW && boxH == o.boxH &&
                outline == o.outline && fill == o.fill && outlineColor == o.outlineColor && face == o.face &&
                alignment == o.alignment && flags == o.flags && string.Equals(text, o.text, StringComparison.Ordinal);

            public override bool Equals(object? obj) => obj is Key k && Equals(k);

            public override int GetHashCode() =>
                HashCode.Combine(string.GetHashCode(text, StringComparison.Ordinal), quarterPixels, fontSize, boxW, boxH, fill, outlineColor, (face << 16) | (alignment << 8) | flags);
        }

        /// <summary>What a cached text holds: its picture (none for blank text) and where it sits.</summary>
        sealed class Entry
        {
            public Key key;
            public Atlas.Slot? slot;
            public float left, top, width, height;
        }

        readonly TextRasterizer _raster;
        readonly Atlas _atlas;
        readonly Dictionary<Key, Entry> _entries = new Dictionary<Key, Entry>();
        readonly Dictionary<Atlas.Slot, Entry> _entryOf = new Dictionary<Atlas.Slot, Entry>(ReferenceEqualityComparer.Instance);
        /// <summary>The sizes (quarter pixels, ascending) held of each text, keyed at size 0: a text whose size changes draws from one at hand.</summary>
        readonly Dictionary<Key, List<int>> _sizes = new Dictionary<Key, List<int>>();
        readonly Action<Atlas.Slot> _forget;
        /// <summary>A text renders anew for each size it stands still at, so it must hold a size this many frames
        /// (a sixth of a second) first; a pulse or the slow end of an ease draws from a picture at hand meanwhile.</summary>
        const int SettleFrames = 10;
        readonly SteadySizes _steady = new SteadySizes(SettleFrames);
        int _frame;
        public int rendered;


        /// <summary>Times each render while the window profiles its frames.</summary>
        public FrameProfile? profile;

        public TextTextures(TextRasterizer raster, long budgetBytes)
        {
            _raster = raster;
            _atlas = new Atlas(budgetBytes);
            _forget = slot =>
            {
                if (!_entryOf.Remove(slot, out var e)) return;
                _entries.Remove(e.key);
                if (_sizes.TryGetValue(e.key.AtSize(0), out var sizes)) sizes.Remove(e.key.quarterPixels);
            };
        }

        public int frame
        {
            set
            {
                _frame = value; _atlas.frame = value; _steady.frame = value;
                // Blank texts hold no picture, so the atlas never evicts them: drop the old ones now and then.
                if ((value & 1023) == 0) DropOldBlanks();
            }
        }

        readonly List<Key> _oldBlanks = new List<Key>();
        readonly Dictionary<Key, int> _blankSeen = new Dictionary<Key, int>();

        void DropOldBlanks()
        {
            foreach (var kv in _blankSeen) if (kv.Value < _frame - 1024) _oldBlanks.Add(kv.Key);
            foreach (var k in _oldBlanks) { _blankSeen.Remove(k); _entries.Remove(k); }
            _oldBlanks.Clear();
        }

        public long Bytes => _atlas.Bytes;

        /// <summary>
        /// The texture for a text whose font is pixels tall on screen; false when nothing shows.
        /// left/top/width/height place the picture in canvas units from the box's top-left;
        /// exact says it was drawn at exactly this size (so it may be snapped to whole pixels).
        /// </summary>
        public bool TryGet(Text t, float pixels, float boxW, float boxH, [NotNullWhen(true)] out Atlas.Slot? slot,
                           out float left, out float top, out float width, out float height, out bool exact)
        {
            slot = null; left = top = width = height = 0; exact = false;
            if (string.IsNullOrEmpty(t.text) || !(t.fontSize > 0) || !(pixels > 0.5f)) return false;
            bool steady = _steady.IsSteady(t, pixels);
            float drawPixels = steady ? pixels : SizeBucket.RoundUp(pixels);
            exact = steady;
            int q = Math.Max(1, (int)MathF.Round(drawPixels * 4));
            var key = new Key(t, q, boxW, boxH);
            if (!_entries.TryGetValue(key, out var e) && (steady || !TryNear(key, ref q, out e)))
            {
                e = Make(t, key.AtSize(q), q / 4f);
            }
            if (e.slot == null) { _blankSeen[e.key] = _frame; return false; }
            _atlas.Touch(e.slot);
            slot = e.slot; left = e.left; top = e.top; width = e.width; height = e.height;
            return true;
        }

        /// <summary>
        /// For a text whose size changes: a picture of it held at up to twice the size, drawn smaller.
        /// False when there is none; q is then the size to render, half as large again when the
        /// text grows past what is held, so a pop-in renders only a few times.
        /// </summary>
        bool TryNear(in Key key, ref int q, [NotNullWhen(true)] out Entry? near)
        {
            near = null;
            if (!_sizes.TryGetValue(key.AtSize(0), out var sizes)) return false;
            int have = SizeBucket.Near(sizes, q, out int render);
            if (have >= 0) return _entries.TryGetValue(key.AtSize(have), out near);
            // Quarter pixels: half as large again, then on the ladder.
            if (render != q) q = Math.Max(1, (int)MathF.Round(SizeBucket.RoundUp(render / 4f) * 4));
            return false;
        }

        Entry Make(Text t, in Key key, float pixels)
        {
            float perUnit = pixels / t.fontSize;
            var style = new TextStyle
            {
                face = t.font, bold = t.bold, size = pixels,
                fill = new SKColor(Byte(t.color.r), Byte(t.color.g), Byte(t.color.b), 255),
                outline = t.outlineWidth * perUnit,
                outlineColor = new SKColor(Byte(t.outlineColor.r), Byte(t.outlineColor.g), Byte(t.outlineColor.b), Byte(t.outlineColor.a)),
                alignment = t.alignment, wrap = t.wrap, bestFit = t.bestFit,
                boxWidth = key.boxW * perUnit, boxHeight = key.boxH * perUnit,
            };
            var e = new Entry { key = key };
            long started = FrameProfile.Now();
            using (var bmp = _raster.Render(t.text, style))
            {
                rendered++;
                if (bmp != null)
                {
                    profile?.Add("text rasterising", t.text, started);
                    long uploading = FrameProfile.Now();
                    e.slot = _atlas.Add(bmp.bitmap, _forget);
                    profile?.Add("text uploads", t.text, uploading);
                    _entryOf[e.slot] = e;
                    var shape = key.AtSize(0);
                    if (!_sizes.TryGetValue(shape, out var sizes)) _sizes[shape] = sizes = new List<int>();
                    int at = sizes.BinarySearch(key.quarterPixels);
                    if (at < 0) sizes.Insert(~at, key.quarterPixels);
                    e.left = bmp.left / perUnit; e.top = bmp.top / perUnit;
                    e.width = bmp.bitmap.Width / perUnit; e.height = bmp.bitmap.Height / perUnit;
                }
            }
            _entries[key] = e;
            profile?.Add("text renders", t.text, started);
            return e;
        }

        static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

        /// <summary>Gives back every text picture (a scene was left).</summary>
        public void ReleaseAll()
        {
            _atlas.Clear();
            _entries.Clear(); _entryOf.Clear(); _blankSeen.Clear(); _sizes.Clear();
        }

        public void Dispose() => _atlas.Dispose();
    }
}
