/*
 * Holds a picture as packed RGB bytes and turns it into a complete PNG in memory. Encode writes
 * the signature, then passes the header, the compressed rows and the end mark in that order to
 * Chunk, which frames each with its length and checksum.
 */
using System;
using System.IO;
using System.IO.Compression;

namespace Nestwell.Engine
{
    /// <summary>An RGB picture, rows from the top.</summary>
    public sealed class RgbImage
    {
        public readonly int width, height;
        /// <summary>
        /// Three bytes per pixel with no padding between rows: pixel (x, y) starts at (y * width +
        /// x) * 3.
        /// </summary>
        public readonly byte[] rgb;
        /// <summary>
        /// A given array is kept, not copied, so later changes to it show in the picture; null
        /// gives a black one.
        /// </summary>
        public RgbImage(int w, int h, byte[]? data = null)
        {
            width = w; height = h; rgb = data ?? new byte[w * h * 3];
            if (rgb.Length != w * h * 3) throw new ArgumentException("pixel data does not match the size");
        }

        /// <summary>Copies a rectangle (x, y from the top-left).</summary>
        public RgbImage Crop(int x, int y, int w, int h)
        {
            // Touching the right or bottom edge is allowed, and a zero width or height gives an
            // empty picture.
            if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height) throw new ArgumentOutOfRangeException(nameof(x), "crop outside the picture");
            var o = new RgbImage(w, h);
            // In a picture 4 wide, a crop at (1, 1) of width 2 copies 6 bytes from offset 15 for
            // its first row.
            for (int row = 0; row < h; row++)
                Buffer.BlockCopy(rgb, ((y + row) * width + x) * 3, o.rgb, row * w * 3, w * 3);
            return o;
        }
    }

    /// <summary>Reads the screen as it was last drawn (null when it cannot be read); the window provides one, tests a stand-in.</summary>
    public interface IScreenGrabber { RgbImage? Grab(); }

    /// <summary>Encodes 24-bit RGB pictures as PNG.</summary>
    public static class Png
    {
        static readonly uint[] CrcTable = MakeCrc();

        public static byte[] Encode(RgbImage img)
        {
            using var ms = new MemoryStream();
            ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
            var ihdr = new byte[13];
            WriteBE(ihdr, 0, (uint)img.width); WriteBE(ihdr, 4, (uint)img.height);
            ihdr[8] = 8; ihdr[9] = 2; // 8 bits, truecolour
            Chunk(ms, "IHDR", ihdr);
            using (var raw = new MemoryStream())
            {
                // The compressor must be disposed before raw is read, since that writes its last
                // block and checksum; leaveOpen keeps raw usable afterwards.
                using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
                {
                    int stride = img.width * 3;
                    // PNG wants a filter type before each row; 0 means the bytes are stored
                    // unfiltered.
                    for (int y = 0; y < img.height; y++) { z.WriteByte(0); z.Write(img.rgb, y * stride, stride); }
                }
                Chunk(ms, "IDAT", raw.ToArray());
            }
            Chunk(ms, "IEND", Array.Empty<byte>());
            return ms.ToArray();
        }

        /// <summary>
        /// The length counts the data only, while the checksum covers type and data but not the
        /// length.
        /// </summary>
        static void Chunk(Stream s, string type, byte[] data)
        {
            var len = new byte[4]; WriteBE(len, 0, (uint)data.Length); s.Write(len);
            var t = System.Text.Encoding.ASCII.GetBytes(type);
            s.Write(t); s.Write(data);
            uint c = 0xFFFFFFFF;
            foreach (var b in t) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
            foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
            var crc = new byte[4]; WriteBE(crc, 0, c ^ 0xFFFFFFFF); s.Write(crc);
        }

        /// <summary>
        /// PNG integers are big-endian: 258 becomes 0, 0, 1, 2.
        /// </summary>
        static void WriteBE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

        static uint[] MakeCrc()
        {
            var t = new uint[256];
            // Each entry is the checksum step for one byte value, worked out bit by bit, lowest
            // first, so Chunk needs one lookup per byte.
            for (uint n = 0; n < 256; n++) { uint c = n; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; t[n] = c; }
            return t;
        }
    }
}
