/*
 * Checks, with real files in a temporary folder, that drawn pictures can be kept on disk between
 * runs and that warming lists survive saving and loading. Store writes a picture for an SVG, and
 * TryLoad gives it back only for the same SVG content and pixel size, otherwise null. xUnit builds
 * a new instance for each case, so each one gets its own folder, made in the constructor and
 * removed in Dispose. A second cache object on the same folder plays the part of the next run.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Nestwell.Desktop.Rasterising;
using Nestwell.Desktop.Rendering;
using SkiaSharp;
using Xunit;

namespace Nestwell.Tests.Desktop
{
    public class SpriteDiskCacheTests : IDisposable
    {
        /// <summary>
        /// The random part keeps cases and runs from meeting in the same folder.
        /// </summary>
        readonly string _dir = Path.Combine(Path.GetTempPath(), "nestwell-diskcache-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Kept apart from the SVGs so that counting its files counts only what the cache wrote.
        /// The constructor does not create it; the cache has to.
        /// </summary>
        string CacheDir => Path.Combine(_dir, "cache");

        public SpriteDiskCacheTests() { Directory.CreateDirectory(_dir); }
        public void Dispose() { Directory.Delete(_dir, true); }

        string Svg(string name, string fill)
        {
            var f = Path.Combine(_dir, name + ".svg");
            File.WriteAllText(f, "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='10' height='10' fill='" + fill + "'/></svg>");
            return f;
        }

        /// <summary>
        /// The seed makes pictures of the same size differ. Alpha is 255 throughout, so
        /// premultiplying leaves the colours unchanged.
        /// </summary>
        static SKBitmap Picture(int w, int h, byte seed)
        {
            var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    b.SetPixel(x, y, new SKColor((byte)(x * 7 + seed), (byte)(y * 13), seed, 255));
            return b;
        }

        /// <summary>
        /// A case may ask before anything was written, so a missing folder counts as empty.
        /// </summary>
        string[] CacheFiles() => Directory.Exists(CacheDir) ? Directory.GetFiles(CacheDir) : Array.Empty<string>();

        [Fact]
        public void APictureStoredIsReadBackPixelForPixel()
        {
            var cache = new SpriteDiskCache(CacheDir);
            var f = Svg("a", "red");
            // Unequal sides would show up a swapped width and height.
            using var stored = Picture(31, 17, 5);
            cache.Store(f, stored);
            using var back = cache.TryLoad(f, 31, 17);
            Assert.NotNull(back);
            Assert.True(stored.GetPixelSpan().SequenceEqual(back.GetPixelSpan()));
            // Another size of the same file is another picture.
            Assert.Null(cache.TryLoad(f, 30, 17));
        }

        [Fact]
        public void PicturesHandedOverForWritingAreAllOnDiskOnceThePicturesAreClosed()
        {
            var cache = new SpriteDiskCache(CacheDir);
            var files = Enumerable.Range(0, 12).Select(i => Svg("s" + i, "red")).ToArray();
            // Keep takes the bitmap over, so it is not disposed here. Leaving the using block has
            // to wait for unfinished writes, because the files are looked for right after it. The
            // SVGs all hold the same text, so the width 20 + i is what tells their pictures apart.
            using (var pictures = new SpritePictures(new SpriteRasterizer(), cache))
                for (int i = 0; i < files.Length; i++) pictures.Keep(files[i], Picture(20 + i, 9, (byte)i));
            for (int i = 0; i < files.Length; i++)
            {
                using var back = cache.TryLoad(files[i], 20 + i, 9);
                Assert.NotNull(back);
                using var expected = Picture(20 + i, 9, (byte)i);
                Assert.True(expected.GetPixelSpan().SequenceEqual(back.GetPixelSpan()));
            }
        }

        [Fact]
        public void AnEditedSvgMissesItsOldPicture()
        {
            var cache = new SpriteDiskCache(CacheDir);
            var f = Svg("a", "red");
            using (var p = Picture(8, 8, 1)) cache.Store(f, p);
            File.WriteAllText(f, File.ReadAllText(f).Replace("red", "blue"));
            // The time is pushed forward so that the edit shows even where file times are too
            // coarse to separate two quick writes.
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddSeconds(5));
            Assert.Null(cache.TryLoad(f, 8, 8));
            // A fresh cache (the next run) agrees: the name follows the content, not the path.
            Assert.Null(new SpriteDiskCache(CacheDir).TryLoad(f, 8, 8));
        }

        /// <summary>
        /// Each function takes the whole file and returns a damaged copy; the text names the case
        /// when it fails.
        /// </summary>
        public static IEnumerable<object[]> Damage() => new[]
        {
            new object[] { "cut short", (Func<byte[], byte[]>)(b => b.Take(b.Length / 2).ToArray()) },
            new object[] { "header only", (Func<byte[], byte[]>)(b => b.Take(16).ToArray()) },
            new object[] { "empty", (Func<byte[], byte[]>)(b => Array.Empty<byte>()) },
            new object[] { "wrong magic", (Func<byte[], byte[]>)(b => { var c = (byte[])b.Clone(); c[0] ^= 0xFF; return c; }) },
            new object[] { "bytes flipped inside", (Func<byte[], byte[]>)(b => { var c = (byte[])b.Clone(); for (int i = 24; i < c.Length - 4; i += 3) c[i] ^= 0x5A; return c; }) },
            new object[] { "trailing bytes", (Func<byte[], byte[]>)(b => b.Concat(new byte[] { 1, 2, 3 }).ToArray()) },
        };

        [Theory]
        [MemberData(nameof(Damage))]
        public void ADamagedFileIsDroppedAndDrawnAgain(string what, Func<byte[], byte[]> damage)
        {
            var cache = new SpriteDiskCache(CacheDir);
            var f = Svg("a", "red");
            using (var p = Picture(20, 20, 3)) cache.Store(f, p);
            // Single also proves that one stored picture makes exactly one file.
            var file = Assert.Single(CacheFiles());
            File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));
            Assert.True(cache.TryLoad(f, 20, 20) == null, what);
            // The failed read has to delete the file, or the same damage would be met at each
            // later load.
            Assert.Empty(CacheFiles());
            // The same cache object must accept the picture again after dropping its file.
            using (var p = Picture(20, 20, 3)) cache.Store(f, p);
            using var back = cache.TryLoad(f, 20, 20);
            Assert.NotNull(back);
        }

        [Fact]
        public void PastTheCapThePicturesReadLongestAgoGo()
        {
            // Pictures of noise barely compress: each file is about 16 KB.
            long cap = 100_000;
            // 64 x 64 pixels of 4 bytes are 16,384 bytes, so about six files fit under the cap and
            // twelve writes force some out.
            var cache = new SpriteDiskCache(CacheDir, cap);
            var rnd = new Random(4);
            var files = new List<string>();
            for (int i = 0; i < 12; i++)
            {
                // The number becomes the fill colour, so each SVG has different content and a
                // cache entry of its own.
                var f = Svg("s" + i, "#" + i.ToString("X6", System.Globalization.CultureInfo.InvariantCulture));
                files.Add(f);
                using var b = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Premul));
                // CreateSpan gives a writable view of the bitmap's own memory, so the noise goes
                // straight into its pixels.
                rnd.NextBytes(System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(b.GetPixelSpan()), b.GetPixelSpan().Length));
                cache.Store(f, b);
                // The first picture is read after every write: it is always the one read last.
                using var first = cache.TryLoad(files[0], 64, 64);
                Assert.NotNull(first);
            }
            Assert.True(CacheFiles().Sum(c => new FileInfo(c).Length) <= cap);
            Assert.True(CacheFiles().Length < 12);
            using var newest = cache.TryLoad(files[11], 64, 64);
            Assert.NotNull(newest);
            // The second picture was never read after its write and is gone, while the older first
            // one stayed thanks to its reads. Age since last use decides, not age since writing.
            using var second = cache.TryLoad(files[1], 64, 64);
            Assert.Null(second);
        }

        [Fact]
        public void AWriteCutShortLongAgoIsSweptAndAFreshOneIsLeft()
        {
            Directory.CreateDirectory(CacheDir);
            var old = Path.Combine(CacheDir, "abc_8x8.px.tmp1-deadbeef");
            var fresh = Path.Combine(CacheDir, "abc_9x9.px.tmp2-deadbeef");
            File.WriteAllBytes(old, new byte[10]);
            File.WriteAllBytes(fresh, new byte[10]);
            // An hour old means the writer is surely gone; the fresh file might still be in the
            // middle of being written, so it has to stay.
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
            new SpriteDiskCache(CacheDir).KeepToCap();
            Assert.False(File.Exists(old));
            Assert.True(File.Exists(fresh));
        }

        [Fact]
        public void AFileThatCannotBeReadIsNeverCached()
        {
            var cache = new SpriteDiskCache(CacheDir);
            var missing = Path.Combine(_dir, "gone.svg");
            // With no content to name the picture by, Store writes nothing and does not throw, and
            // TryLoad gives null.
            using (var p = Picture(4, 4, 0)) cache.Store(missing, p);
            Assert.Empty(CacheFiles());
            Assert.Null(cache.TryLoad(missing, 4, 4));
        }

        // ------------------------------------------------------------------ warming lists

        [Fact]
        public void WarmListsComeBackFromTheirFileInOrderAndByWidth()
        {
            var path = Path.Combine(_dir, "warm.txt");
            var w = new WarmLists();
            // An entry is a scene, a window width, a picture side and a key. A repeat is dropped
            // and the first keeps its place, while the same key at another width is an entry of
            // its own.
            w.Record("game", 1280, 64, "m3game/a");
            w.Record("game", 1280, 80, "m3game/b");
            w.Record("game", 1280, 64, "m3game/a");         // seen already
            w.Record("game", 1920, 96, "m3game/a");
            w.Record("HomeTour/dialog_garden", 1280, 128, "home/pot");
            w.Save(path);
            var back = WarmLists.Load(path);
            Assert.Equal(new[] { (64, "m3game/a"), (80, "m3game/b") }, back.For("game", 1280).Select(e => (e.side, e.key)));
            Assert.Equal(new[] { 96 }, back.For("game", 1920).Select(e => e.side));
            Assert.Equal(new[] { "home/pot" }, back.For("HomeTour/dialog_garden", 1280).Select(e => e.key));
            // An unknown or null scene gives an empty list, so callers need no check first.
            Assert.Empty(back.For("Main", 1280));
            Assert.Empty(back.For(null, 1280));
        }

        [Fact]
        public void WarmListsSkipDamagedLinesAndOddNamesAndStopAtTheirCap()
        {
            var path = Path.Combine(_dir, "warm.txt");
            // Fields are separated by tabs, one entry to a line. A line with a bad number or
            // missing fields is skipped without losing the rest, and the repeated good line counts
            // once.
            File.WriteAllText(path, "game\t1280\t64\tok\n" + "game\tx\t64\tbad-width\n" + "game\t1280\t-3\tbad-side\n" + "game\t1280\t99999\ttoo-big\n"
                                    + "short line\n" + "\n" + "game\t1280\t64\tok\n");
            var w = WarmLists.Load(path);
            Assert.Equal(new[] { "ok" }, w.For("game", 1280).Select(e => e.key));
            // A tab or newline inside a name would break the line format, so Record ignores such
            // entries.
            w.Record("ga\tme", 1280, 64, "k");
            w.Record("game", 1280, 64, "bad\nkey");
            // The changing side makes each entry distinct; otherwise they would merge as repeats
            // and never reach the cap.
            for (int i = 0; i < WarmLists.MaxPerScene + 20; i++) w.Record("Main", 1280, 8 + i, "k");
            Assert.Equal(WarmLists.MaxPerScene, w.For("Main", 1280).Count());
            w.Save(path);
            // Covers both the damaged lines that were loaded and the key with a newline.
            Assert.DoesNotContain("bad", File.ReadAllText(path));
            Assert.Equal(WarmLists.MaxPerScene, WarmLists.Load(path).For("Main", 1280).Count());
            Assert.False(File.Exists(path + ".tmp"));
        }
    }
}
