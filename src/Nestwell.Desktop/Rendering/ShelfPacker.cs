using System.Collections.Generic;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// Places rectangles on an atlas page in shelves (rows): a rectangle goes on the first shelf
    /// that is tall enough without wasting much height, else on a new shelf below the last.
    /// </summary>
    public sealed class ShelfPacker
    {
        struct Shelf { public int y, height, used; }
        readonly List<Shelf> _shelves = new List<Shelf>();
        readonly int _width, _height;
        int _bottom;

        public ShelfPacker(int width, int height) { _width = width; _height = height; }

        public void Reset() { _shelves.Clear(); _bottom = 0; }

        /// <summary>Finds room for w x h; false when the page has none left.</summary>
        public bool TryPlace(int w, int h, out int x, out int y)
        {
            x = y = 0;
            if (w <= 0 || h <= 0 || w > _width || h > _height) return false;
            for (int i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                // A shelf fits when it is tall enough and not more than a third taller than needed.
                if (s.height >= h && s.height * 3 <= h * 4 + 12 && _width - s.used >= w)
                {
                    x = s.used; y = s.y;
                    s.used += w;
                    _shelves[i] = s;
                    return true;
                }
            }
            if (_bottom + h > _height) return false;
            _shelves.Add(new Shelf { y = _bottom, height = h, used = w });
            x = 0; y = _bottom;
            _bottom += h;
            return true;
        }
    }
}
