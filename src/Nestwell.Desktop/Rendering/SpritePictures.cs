using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using Nestwell.Desktop.Rasterising;
using Nestwell.Engine;
using SkiaSharp;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// Where a sprite's pixels come from, fastest first: made ahead by the warming thread, read
    /// from the disk cache, or rasterised from the SVG now (and then written to the disk cache
    /// off the main thread). The warming thread prepares the pictures a screen is known to use
    /// before it opens; the main thread uploads a few of them each frame.
    /// </summary>
    public sealed class SpritePictures : IDisposable
    {
        /// <summary>Pictures prepared but not yet uploaded stop the warming thread past this.</summary>
        const long MaxReadyBytes = 8L << 20;

        public readonly struct Wanted
        {
            public readonly Sprite sprite;
            public readonly int side, width, height;
            public Wanted(Sprite s, int side, int w, int h) { sprite = s; this.side = side; width = w; height = h; }
        }

        readonly struct Key : IEquatable<Key>
        {
            readonly Sprite _sprite;
            readonly int _side;
            public Key(Sprite s, int side) { _sprite = s; _side = side; }
            public bool Equals(Key o) => ReferenceEquals(_sprite, o._sprite) && _side == o._side;
            public override bool Equals(object? obj) => obj is Key k && Equals(k);
            public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_sprite) * 31 + _side;
        }

        readonly SpriteRasterizer _raster;
        readonly SpriteRasterizer _warmRaster = new SpriteRasterizer();
        readonly SpriteDiskCache? _disk;
        readonly ConcurrentDictionary<Key, SKBitmap> _ready = new ConcurrentDictionary<Key, SKBitmap>();
        readonly ConcurrentQueue<(Wanted, Key)> _readyOrder = new ConcurrentQueue<(Wanted, Key)>();
        readonly BlockingCollection<(int, List<Wanted>)> _jobs = new BlockingCollection<(int, List<Wanted>)>();
        readonly Thread _worker;
        long _readyBytes;
        volatile int _generation;
        /// <summary>
        /// Drawn pictures waiting for the disk cache, written by one thread of its own. Written from
        /// pool threads, each write could land on another thread, and glibc gives every thread its
        /// own malloc arena that keeps what was freed in it: a first start held 7-10 MB more at peak.
        /// </summary>
        readonly BlockingCollection<(string?, SKBitmap)> _toWrite = new BlockingCollection<(string?, SKBitmap)>();
        readonly Thread? _writer;

        /// <summary>Pictures prepared by the warming thread and used (for measurements).</summary>
        public int warmed;

        public SpritePictures(SpriteRasterizer raster, SpriteDiskCache? disk)
        {
            _raster = raster; _disk = disk;
            _worker = new Thread(Work) { IsBackground = true, Name = "sprite warming", Priority = ThreadPriority.BelowNormal };
            _worker.Start();
            if (disk != null)
            {
                _writer = new Thread(WriteToDisk) { IsBackground = true, Name = "sprite cache writer" };
                _writer.Start();
            }
        }

        /// <summary>
        /// The picture of the sprite at w x h for drawing now; drawn tells it was rasterised here,
        /// so the caller hands it to <see cref="Keep"/> once uploaded. Null when the file is unreadable.
        /// </summary>
        public SKBitmap? Take(Sprite s, int side, int w, int h, out bool drawn)
        {
            drawn = false;
            if (_ready.TryRemove(new Key(s, side), out var ready))
            {
                Interlocked.Add(ref _readyBytes, -Bytes(ready));
                warmed++;
                return ready;
            }
            var bmp = _disk?.TryLoad(s.file, w, h);
            if (bmp != null) return bmp;
            bmp = _raster.Rasterize(s.file, w, h);
            drawn = bmp != null;
            return bmp;
        }

        /// <summary>A picture of the file at w x h for other uses (the hit-test alpha): the disk cache, else drawn now.</summary>
        public SKBitmap? Load(string? file, int w, int h)
        {
            var bmp = _disk?.TryLoad(file, w, h);
            if (bmp != null) return bmp;
            bmp = _raster.Rasterize(file, w, h);
            if (bmp != null && _disk != null) Keep(file, bmp.Copy());
            return bmp;
        }

        /// <summary>Writes a freshly drawn picture to the disk cache in the background and then frees it.</summary>
        public void Keep(string? file, SKBitmap bmp)
        {
            if (_disk == null || bmp == null || _toWrite.IsAddingCompleted) { bmp?.Dispose(); return; }
            _toWrite.Add((file, bmp));
        }

        /// <summary>Free pages are given back at most this often while pictures keep coming, and once they stop.</summary>
        const int GiveBackMillis = 50;

        void WriteToDisk()
        {
            long lastGiveBack = 0;
            bool wroteSince = false;
            while (true)
            {
                if (!_toWrite.TryTake(out var item, wroteSince ? GiveBackMillis : Timeout.Infinite))
                {
                    if (_toWrite.IsCompleted) return;
                    // A quiet moment after a screen's first pictures: what drawing them freed goes back.
                    NativeHeap.GiveBackFreePages();
                    lastGiveBack = Stopwatch.GetTimestamp(); wroteSince = false;
                    continue;
                }
                var (file, bmp) = item;
                try { _disk!.Store(file, bmp); }
                catch (Exception e) when (!(e is OutOfMemoryException)) { Log.Error("sprite cache write failed for " + file + ": " + e.Message); }
                finally { bmp.Dispose(); }
                wroteSince = true;
                if (_toWrite.Count == 0 && Stopwatch.GetElapsedTime(lastGiveBack).TotalMilliseconds >= GiveBackMillis)
                {
                    NativeHeap.GiveBackFreePages();
                    lastGiveBack = Stopwatch.GetTimestamp(); wroteSince = false;
                }
            }
        }

        /// <summary>Starts preparing these pictures (a screen about to open); what was asked before and is not wanted now is dropped.</summary>
        public void Prepare(List<Wanted> wanted)
        {
            int gen = Interlocked.Increment(ref _generation);
            var keep = new HashSet<Key>();
            foreach (var w in wanted) keep.Add(new Key(w.sprite, w.side));
            foreach (var k in _ready.Keys)
                if (!keep.Contains(k) && _ready.TryRemove(k, out var old)) { Interlocked.Add(ref _readyBytes, -Bytes(old)); old.Dispose(); }
            if (wanted.Count > 0 && !_jobs.IsAddingCompleted) _jobs.Add((gen, wanted));
        }

        /// <summary>
        /// Uploads prepared pictures into the textures for up to maxMicros this frame, while the
        /// textures stay under the share of their budget that warming may fill.
        /// </summary>
        internal void UploadSome(SpriteTextures textures, long maxMicros)
        {
            long start = Stopwatch.GetTimestamp(), limit = maxMicros * Stopwatch.Frequency / 1_000_000;
            long room = textures.budget * 3 / 4;
            while (Stopwatch.GetTimestamp() - start < limit && _readyOrder.TryDequeue(out var item))
            {
                var (w, key) = item;
                if (!_ready.TryRemove(key, out var bmp)) continue;
                Interlocked.Add(ref _readyBytes, -Bytes(bmp));
                if (textures.Bytes + Bytes(bmp) <= room) { textures.Adopt(w.sprite, w.side, bmp); warmed++; }
                bmp.Dispose();
            }
        }

        void Work()
        {
            foreach (var (gen, wanted) in _jobs.GetConsumingEnumerable())
            {
                foreach (var w in wanted)
                {
                    if (gen != _generation) break;
                    var key = new Key(w.sprite, w.side);
                    if (_ready.ContainsKey(key)) continue;
                    while (Interlocked.Read(ref _readyBytes) > MaxReadyBytes && gen == _generation && !_jobs.IsAddingCompleted) Thread.Sleep(4);
                    if (gen != _generation) break;
                    SKBitmap? bmp;
                    try
                    {
                        bmp = _disk?.TryLoad(w.sprite.file, w.width, w.height);
                        if (bmp == null)
                        {
                            bmp = _warmRaster.Rasterize(w.sprite.file, w.width, w.height);
                            if (bmp != null) _disk?.Store(w.sprite.file, bmp);
                        }
                    }
                    catch (Exception e) when (!(e is OutOfMemoryException))
                    {
                        Log.Error("sprite warming failed for " + w.sprite.key + ": " + e.Message);
                        continue;
                    }
                    if (bmp == null) continue;
                    if (gen != _generation || !_ready.TryAdd(key, bmp)) { bmp.Dispose(); continue; }
                    Interlocked.Add(ref _readyBytes, Bytes(bmp));
                    _readyOrder.Enqueue((w, key));
                }
                // A screen's SVGs are not needed once its pictures are made.
                _warmRaster.ForgetPictures();
            }
        }

        static long Bytes(SKBitmap b) => (long)b.Width * b.Height * 4;

        public void Dispose()
        {
            Interlocked.Increment(ref _generation);
            _jobs.CompleteAdding();
            _worker.Join(2000);
            _toWrite.CompleteAdding();
            _writer?.Join(2000);
            if (_writer == null || !_writer.IsAlive)
                while (_toWrite.TryTake(out var left)) left.Item2.Dispose();
            foreach (var b in _ready.Values) b.Dispose();
            _ready.Clear();
            _warmRaster.Dispose();
        }
    }
}
