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
        readonly Action<Atlas.Slot> _forget;
        readonly SteadySizes _steady = new SteadySizes();
        int _frame;
        public int rendered;

        /// <summary>Times each render while the window profiles its frames.</summary>
        public FrameProfile? profile;

        public TextTextures(TextRasterizer raster, long budgetBytes)
        {
            _raster = raster;
            _atlas = new Atlas(budgetBytes);
            _forget = slot => { if (_entryOf.Remove(slot, out var e)) _entries.Remove(e.key); };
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
            if (!_entries.TryGetValue(key, out var e)) e = Make(t, key, q / 4f);
            if (e.slot == null) { _blankSeen[key] = _frame; return false; }
            _atlas.Touch(e.slot);
            slot = e.slot; left = e.left; top = e.top; width = e.width; height = e.height;
            return true;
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
                    e.slot = _atlas.Add(bmp.bitmap, _forget);
                    _entryOf[e.slot] = e;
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
            _entries.Clear(); _entryOf.Clear(); _blankSeen.Clear();
        }

        public void Dispose() => _atlas.Dispose();
    }
}
