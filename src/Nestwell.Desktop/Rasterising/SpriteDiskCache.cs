using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using SkiaSharp;

namespace Nestwell.Desktop.Rasterising
{
    /// <summary>
    /// Rasterised sprites kept on disk, so a picture is drawn from its SVG once per size and
    /// later read back in a fraction of the time. A file is named by the hash of the SVG's
    /// content and the pixel size, so an edited SVG simply misses and is drawn afresh. Files are
    /// written whole under a temporary name and then renamed, and checked on reading (a torn or
    /// foreign file is deleted and drawn again). Past the size cap the files read longest ago go.
    /// Safe to use from the warming thread and the main thread at once.
    /// </summary>
    public sealed class SpriteDiskCache
    {
        /// <summary>Bumped whenever the rasteriser or the file layout changes what a file holds.</summary>
        const int Version = 1;
        const uint Magic = 0x4E575350;          // "PSWN"
        const string Extension = ".px";
        const int HeaderBytes = 24;
        public const long DefaultCapBytes = 96L << 20;

        readonly string _dir;
        readonly long _cap;
        readonly object _lock = new object();
        readonly Dictionary<string, (long length, DateTime written, string hash)> _hashes = new Dictionary<string, (long, DateTime, string)>();
        long _bytes = -1;

        public SpriteDiskCache(string dir, long capBytes = DefaultCapBytes)
        {
            _dir = dir; _cap = capBytes;
        }

        public string Folder => _dir;

        /// <summary>The cached picture of the file at w x h, or null when there is none (or it was damaged).</summary>
        public SKBitmap? TryLoad(string? file, int w, int h)
        {
            var path = PathFor(file, w, h);
            if (path == null || !File.Exists(path)) return null;
            SKBitmap? bmp = null;
            try
            {
                using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete))
                using (var rd = new BinaryReader(fs))
                {
                    if (rd.ReadUInt32() != Magic || rd.ReadInt32() != Version || rd.ReadInt32() != w || rd.ReadInt32() != h) throw new InvalidDataException("header");
                    // The header ends with the length of what follows: a file cut short or added to is not one this cache wrote.
                    if (rd.ReadInt64() != fs.Length - HeaderBytes) throw new InvalidDataException("length");
                    bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
                    var pixels = bmp.GetPixelSpan();
                    var span = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(pixels), pixels.Length);
                    using var z = new ZLibStream(fs, CompressionMode.Decompress);
                    z.ReadExactly(span);
                    if (z.ReadByte() != -1) throw new InvalidDataException("more pixels than the size");
                }
                try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                return bmp;
            }
            catch (Exception e) when (e is IOException || e is InvalidDataException || e is UnauthorizedAccessException)
            {
                bmp?.Dispose();
                Delete(path);
                return null;
            }
        }

        /// <summary>Keeps a premultiplied RGBA picture of the file at its size; failures only cost the next read.</summary>
        public void Store(string? file, SKBitmap bmp)
        {
            var path = PathFor(file, bmp.Width, bmp.Height);
            if (path == null) return;
            string tmp = path + ".tmp" + Environment.CurrentManagedThreadId + "-" + Guid.NewGuid().ToString("N").Substring(0, 8);
            try
            {
                Directory.CreateDirectory(_dir);
                using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
                {
                    using (var wr = new BinaryWriter(fs, System.Text.Encoding.UTF8, leaveOpen: true))
                    {
                        wr.Write(Magic); wr.Write(Version); wr.Write(bmp.Width); wr.Write(bmp.Height); wr.Write(0L);
                    }
                    using (var z = new ZLibStream(fs, CompressionLevel.Fastest, leaveOpen: true)) z.Write(bmp.GetPixelSpan());
                    long payload = fs.Length - HeaderBytes;
                    fs.Position = HeaderBytes - 8;
                    fs.Write(BitConverter.GetBytes(payload));
                    fs.Flush();
                }
                long size = new FileInfo(tmp).Length;
                File.Move(tmp, path, overwrite: true);
                lock (_lock) { if (_bytes >= 0) _bytes += size; }
                KeepToCap();
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Delete(tmp);
            }
        }

        /// <summary>The cache file for the file's current content at w x h; null when the file cannot be read.</summary>
        string? PathFor(string? file, int w, int h)
        {
            var hash = file == null ? null : ContentHash(file);
            return hash == null ? null : Path.Combine(_dir, hash + "_" + w + "x" + h + Extension);
        }

        /// <summary>The SVG's content hash, read again only when its length or time changes.</summary>
        string? ContentHash(string file)
        {
            try
            {
                var info = new FileInfo(file);
                if (!info.Exists) return null;
                lock (_lock)
                    if (_hashes.TryGetValue(file, out var known) && known.length == info.Length && known.written == info.LastWriteTimeUtc) return known.hash;
                var hash = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)), 0, 16).ToLowerInvariant();
                lock (_lock) _hashes[file] = (info.Length, info.LastWriteTimeUtc, hash);
                return hash;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return null; }
        }

        /// <summary>Deletes the files read longest ago (and stray temporary files) until the folder is within the cap.</summary>
        public void KeepToCap()
        {
            lock (_lock)
            {
                if (_bytes >= 0 && _bytes <= _cap) return;
                FileInfo[] files;
                try { files = new DirectoryInfo(_dir).GetFiles(); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return; }
                long total = 0;
                var kept = new List<FileInfo>();
                foreach (var f in files)
                {
                    if (f.Name.Contains(Extension + ".tmp", StringComparison.Ordinal))
                    {
                        // A write cut short by a crash; one still being written is minutes younger.
                        if (f.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-5)) Delete(f.FullName);
                        continue;
                    }
                    if (!f.Name.EndsWith(Extension, StringComparison.Ordinal)) continue;
                    total += f.Length;
                    kept.Add(f);
                }
                kept.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
                // Trim to three quarters of the cap, so the folder is not listed after every write.
                long goal = total > _cap ? _cap * 3 / 4 : _cap;
                for (int i = 0; i < kept.Count && total > goal; i++)
                {
                    total -= kept[i].Length;
                    Delete(kept[i].FullName);
                }
                _bytes = total;
            }
        }

        static void Delete(string path)
        {
            try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
