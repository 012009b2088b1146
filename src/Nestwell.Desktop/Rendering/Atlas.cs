using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// Textures for the renderer, shared out as slots of large atlas pages so that consecutive
    /// quads of different sprites (or texts) still fall in one draw call; pictures too large for
    /// a page get a texture of their own. Past the memory budget, the pages and
    /// textures used longest ago are given back (never one used this frame) and their owners are
    /// told, so they draw the picture again when it next shows.
    /// </summary>
    sealed class Atlas : IDisposable
    {
        /// <summary>A software GL holds a whole page in memory from the moment it is made, so pages are small (4 MB).</summary>
        public const int PageSize = 1024;
        /// <summary>Pictures up to this size on each side go on a page.</summary>
        public const int MaxSlotSide = 512;
        /// <summary>Each slot's edge pixels are repeated this far out, so filtering never reaches a neighbour.</summary>
        const int Pad = 2;

        public sealed class Slot
        {
            public Texture2D texture;
            /// <summary>The picture in texture coordinates: top-left and bottom-right.</summary>
            public Vector2 uv0, uv1;
            public int width, height, lastFrame;
            internal Page? page;
            internal Action<Slot>? evicted;
        }

        internal sealed class Page
        {
            public Texture2D texture;
            public readonly ShelfPacker packer = new ShelfPacker(PageSize, PageSize);
            public readonly List<Slot> slots = new List<Slot>();
            public int lastFrame;
        }

        readonly List<Page> _pages = new List<Page>();
        readonly List<Slot> _own = new List<Slot>();
        readonly long _budget;
        long _ownBytes;
        uint[]? _padded;
        public int frame;

        public Atlas(long budgetBytes) { _budget = budgetBytes; }

        static long PageBytes => (long)PageSize * PageSize * 4;
        public long Bytes => _pages.Count * PageBytes + _ownBytes;
        public int Pages => _pages.Count;

        /// <summary>Marks the slot as drawn this frame.</summary>
        public void Touch(Slot s)
        {
            s.lastFrame = frame;
            if (s.page != null) s.page.lastFrame = frame;
        }

        /// <summary>Stores a premultiplied RGBA picture; evicted is called if the slot is later given back.</summary>
        public Slot Add(SKBitmap bmp, Action<Slot> evicted)
        {
            var slot = new Slot { width = bmp.Width, height = bmp.Height, lastFrame = frame, evicted = evicted };
            if (bmp.Width + 2 * Pad > MaxSlotSide || bmp.Height + 2 * Pad > MaxSlotSide)
            {
                slot.texture = Gpu.Upload(bmp);
                slot.uv0 = Vector2.Zero; slot.uv1 = Vector2.One;
                _own.Add(slot);
                _ownBytes += Gpu.Bytes(bmp.Width, bmp.Height);
                KeepToBudget(0);
                return slot;
            }
            int w = bmp.Width + 2 * Pad, h = bmp.Height + 2 * Pad;
            var page = Place(w, h, out int x, out int y);
            UploadPadded(page.texture, bmp, x, y);
            slot.page = page;
            slot.texture = page.texture;
            slot.uv0 = new Vector2((x + Pad) / (float)PageSize, (y + Pad) / (float)PageSize);
            slot.uv1 = new Vector2((x + Pad + bmp.Width) / (float)PageSize, (y + Pad + bmp.Height) / (float)PageSize);
            page.slots.Add(slot);
            page.lastFrame = frame;
            return slot;
        }

        Page Place(int w, int h, out int x, out int y)
        {
            foreach (var p in _pages)
                if (p.packer.TryPlace(w, h, out x, out y)) return p;
            // No room: a new page while the budget allows, else the page used longest ago starts over.
            if (Bytes + PageBytes > _budget) KeepToBudget(PageBytes);
            Page? fresh = null;
            if (Bytes + PageBytes <= _budget || _pages.Count == 0) fresh = NewPage();
            else fresh = Reuse(OldestPage()) ?? NewPage();
            fresh.packer.TryPlace(w, h, out x, out y);
            return fresh;
        }

        unsafe Page NewPage()
        {
            // Made without pixels: a software GL then holds only the parts slots are written to,
            // and no page-sized picture is made just to clear it. Only padded slots are ever sampled.
            var texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var page = new Page { texture = texture, lastFrame = frame };
            Raylib.SetTextureFilter(page.texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(page.texture, TextureWrap.Clamp);
            _pages.Add(page);
            return page;
        }

        Page? OldestPage()
        {
            Page? oldest = null;
            foreach (var p in _pages) if (p.lastFrame < frame && (oldest == null || p.lastFrame < oldest.lastFrame)) oldest = p;
            return oldest;
        }

        /// <summary>Empties a page for new pictures; its old slots' owners forget them.</summary>
        Page? Reuse(Page? p)
        {
            if (p == null) return null;
            foreach (var s in p.slots) s.evicted?.Invoke(s);
            p.slots.Clear();
            p.packer.Reset();
            p.lastFrame = frame;
            return p;
        }

        /// <summary>Gives back own textures, then whole pages, by age until room bytes more fit the budget.</summary>
        void KeepToBudget(long room)
        {
            while (Bytes + room > _budget)
            {
                Slot? oldOwn = null;
                foreach (var s in _own) if (s.lastFrame < frame && (oldOwn == null || s.lastFrame < oldOwn.lastFrame)) oldOwn = s;
                var oldPage = OldestPage();
                if (oldOwn == null && oldPage == null) return;
                if (oldOwn != null && (oldPage == null || oldOwn.lastFrame <= oldPage.lastFrame))
                {
                    Release(oldOwn);
                }
                else
                {
                    // Without an own texture older than it there is a page: both missing returned above.
                    var page = oldPage!;
                    Reuse(page);
                    _pages.Remove(page);
                    Raylib.UnloadTexture(page.texture);
                }
            }
        }

        /// <summary>True when the slot is a texture of its own, which <see cref="Release"/> can give back alone.</summary>
        public static bool IsOwn(Slot s) => s.page == null;

        /// <summary>Gives back a texture of its own now (a picture superseded by a larger one); its owner is told as on eviction.</summary>
        public void Release(Slot s)
        {
            if (s.page != null || !_own.Remove(s)) return;
            _ownBytes -= Gpu.Bytes(s.width, s.height);
            Raylib.UnloadTexture(s.texture);
            s.evicted?.Invoke(s);
        }

        /// <summary>Copies the picture into the page with its edge pixels repeated Pad pixels outwards.</summary>
        unsafe void UploadPadded(Texture2D page, SKBitmap bmp, int x, int y)
        {
            int w = bmp.Width, h = bmp.Height, pw = w + 2 * Pad, ph = h + 2 * Pad;
            var src = (uint*)bmp.GetPixels();
            // One buffer for every upload: a fresh copy per picture would only feed the garbage collector.
            _padded ??= new uint[MaxSlotSide * MaxSlotSide];
            var padded = _padded;
            for (int py = 0; py < ph; py++)
            {
                int sy = Math.Clamp(py - Pad, 0, h - 1);
                for (int px = 0; px < pw; px++)
                    padded[py * pw + px] = src[sy * w + Math.Clamp(px - Pad, 0, w - 1)];
            }
            fixed (uint* p = padded)
                Raylib.UpdateTextureRec(page, new Rectangle(x, y, pw, ph), p);
        }

        /// <summary>Gives back every page and texture (a scene was left); their owners are told as on eviction.</summary>
        public void Clear()
        {
            foreach (var p in _pages) { foreach (var s in p.slots) s.evicted?.Invoke(s); Raylib.UnloadTexture(p.texture); }
            foreach (var s in _own) { s.evicted?.Invoke(s); Raylib.UnloadTexture(s.texture); }
            _pages.Clear(); _own.Clear(); _ownBytes = 0;
        }

        public void Dispose()
        {
            foreach (var p in _pages) Raylib.UnloadTexture(p.texture);
            foreach (var s in _own) Raylib.UnloadTexture(s.texture);
            _pages.Clear(); _own.Clear(); _ownBytes = 0;
        }
    }
}
