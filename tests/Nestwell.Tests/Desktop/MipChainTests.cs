/*
 * Checks how a picture is reduced to a chain of ever smaller copies held in one buffer. Levels and
 * Pixels give the length of the chain and the buffer size it needs; Build then writes the source
 * first and each smaller level straight after it. The caller has to size the destination with
 * Pixels before calling Build. Pixels are packed into uints, and each channel is averaged on its
 * own.
 */
using System;
using System.Linq;
using Nestwell.Desktop.Rendering;
using Xunit;

namespace Nestwell.Tests.Desktop
{
    public class MipChainTests
    {
        // Picture size -> levels down to 1 x 1 and the pixels of all of them together (halving rounds down).
        public static TheoryData<int, int, int, long> Sizes => new TheoryData<int, int, int, long>
        {
            { 1, 1, 1, 1 },
            { 4, 4, 3, 16 + 4 + 1 },
            { 5, 3, 3, 15 + 2 + 1 },
            { 8, 1, 4, 8 + 4 + 2 + 1 },
            { 1785, 1050, 11, 0 },
        };

        /// <summary>
        /// A side that reaches 1 stays there while the other goes on halving: 5 x 3 becomes 2 x 1,
        /// then 1 x 1, so 15 + 2 + 1 pixels.
        /// </summary>
        [Theory, MemberData(nameof(Sizes))]
        public void The_chain_halves_each_level_down_to_one_pixel(int w, int h, int levels, long pixels)
        {
            Assert.Equal(levels, MipChain.Levels(w, h));
            long expected = pixels;
            // Zero in the table asks for the sum to be worked out here, since no chain has zero
            // pixels.
            if (expected == 0)
            {
                for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) expected += (long)lw * lh;
            }
            Assert.Equal(expected, MipChain.Pixels(w, h));
        }

        /// <summary>
        /// Red sits in the lowest byte and alpha in the highest.
        /// </summary>
        static uint Rgba(int r, int g, int b, int a) => (uint)(r | g << 8 | b << 16 | a << 24);

        [Fact]
        public void Each_pixel_is_the_rounded_average_of_its_two_by_two_block_in_every_channel()
        {
            // 2 x 2 -> 1 x 1; full-range values show no channel spills into its neighbour.
            var src = new[] { Rgba(255, 0, 10, 255), Rgba(255, 0, 11, 255), Rgba(255, 255, 12, 0), Rgba(254, 255, 13, 0) };
            var dst = new uint[5];
            MipChain.Build(src, 2, 2, dst);
            Assert.Equal(src, dst.Take(4));
            // Green is (0 + 0 + 255 + 255 + 2) / 4 = 128, and blue is (10 + 11 + 12 + 13 + 2) / 4
            // = 12.
            Assert.Equal(Rgba(255, 128, 12, 128), dst[4]);
        }

        // An odd side samples the level above at the smaller level's pixel centres, as a GL's blit does.
        public static TheoryData<string, int[], int[]> OddSides => new TheoryData<string, int[], int[]>
        {
            { "three to one takes the middle pixel", new[] { 100, 200, 0 }, new[] { 200 } },
            { "five to two leans a quarter across", new[] { 0, 40, 80, 120, 160 }, new[] { 30, 130 } },
            { "two to one averages, halves rounding up", new[] { 10, 21 }, new[] { 16 } },
        };

        /// <summary>
        /// Five to two: the first centre falls at 0.5 x 2.5 - 0.5 = 0.75, between 0 and 40, which
        /// gives 30.
        /// </summary>
        [Theory, MemberData(nameof(OddSides))]
        public void An_odd_side_is_sampled_between_its_pixels(string why, int[] row, int[] halved)
        {
            var src = row.Select(r => Rgba(r, 0, 0, 255)).ToArray();
            var dst = new uint[MipChain.Pixels(row.Length, 1)];
            MipChain.Build(src, row.Length, 1, dst);
            Assert.True(halved.SequenceEqual(dst.Skip(row.Length).Take(halved.Length).Select(p => (int)(p & 0xFF))), why);
        }

        [Fact]
        public void Large_levels_shared_across_threads_match_the_same_work_done_row_by_row()
        {
            int w = 600, h = 500;
            var rng = new Random(7);
            var src = new uint[w * h];
            // Next never sets the top bit, so a second draw is shifted in to vary alpha fully.
            for (int i = 0; i < src.Length; i++) src[i] = (uint)rng.Next() ^ ((uint)rng.Next() << 16);
            var dst = new uint[MipChain.Pixels(w, h)];
            MipChain.Build(src, w, h, dst);
            // The second level, checked against a plain per-channel average.
            int nw = w / 2, nh = h / 2, at = w * h;
            for (int y = 0; y < nh; y += 37)
                for (int x = 0; x < nw; x += 29)
                    for (int c = 0; c < 32; c += 8)
                    {
                        uint Ch(int px, int py) => (src[py * w + px] >> c) & 0xFF;
                        uint avg = (Ch(2 * x, 2 * y) + Ch(2 * x + 1, 2 * y) + Ch(2 * x, 2 * y + 1) + Ch(2 * x + 1, 2 * y + 1) + 2) / 4;
                        Assert.Equal(avg, (dst[at + y * nw + x] >> c) & 0xFF);
                    }
        }

        /// <summary>
        /// A 2 x 2 picture needs 4 source and 5 destination entries; each call falls one short in
        /// just one of them.
        /// </summary>
        [Fact]
        public void Buffers_too_small_for_the_chain_are_refused()
        {
            Assert.Throws<ArgumentException>(() => MipChain.Build(new uint[4], 2, 2, new uint[4]));
            Assert.Throws<ArgumentException>(() => MipChain.Build(new uint[3], 2, 2, new uint[5]));
        }
    }
}
