/*
 * Checks the arithmetic that drawing rests on, without a window or graphics device: where sliced
 * borders fall, what a partial fill covers, which size a picture is made at, how alpha is sampled
 * and how rectangles share a page. Fill cases build a triangle fan through a helper and judge it
 * by area, angle or bounds, so another fan of the same shape still passes. The packer carries
 * state from call to call, so the order of its calls matters until Reset clears it.
 */
using System;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Nestwell.Desktop.Rendering;
using Nestwell.Engine.Widgets;
using Xunit;

namespace Nestwell.Tests.Desktop
{
    /// <summary>
    /// Edge positions are in the rectangle's units and fractions are parts of the sprite. Shrinking
    /// the rectangle from 300 to 25 moves the edges but leaves the fractions as they were.
    /// </summary>
    public class SliceGeometryTests
    {
        /// <summary>
        /// SliceGeometry.Axis writes into the caller's arrays, four entries each: outer start, end
        /// of the first border, start of the second, outer end.
        /// </summary>
        static (float[] pos, float[] frac) Axis(float size, float native, float a, float b)
        {
            var p = new float[4]; var f = new float[4];
            SliceGeometry.Axis(size, native, a, b, p, f);
            return (p, f);
        }

        /// <summary>
        /// The invariant culture keeps a decimal point in failure messages whatever the machine's
        /// settings.
        /// </summary>
        static string Numbers(float[] values) => string.Join(" ", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

        // Rectangle size, sprite size, the two borders -> edge positions and texture fractions.
        public static TheoryData<string, float, float, float, float, float[], float[]> Slices => new TheoryData<string, float, float, float, float, float[], float[]>
        {
            { "borders keep their size and the middle stretches", 300, 96, 30, 20,
                new[] { 0f, 30f, 280f, 300f }, new[] { 0f, 30f / 96, 1 - 20f / 96, 1f } },
            // The picture still shows whole borders, only squeezed.
            { "borders shrink in proportion when the rectangle is smaller than both", 25, 96, 30, 20,
                new[] { 0f, 15f, 15f, 25f }, new[] { 0f, 30f / 96, 1 - 20f / 96, 1f } },
            { "borders larger than the sprite are cut to it", 400, 40, 30, 30,
                new[] { 0f, 20f, 380f, 400f }, new[] { 0f, 0.5f, 0.5f, 1f } },
        };

        /// <summary>
        /// Traced for size 25 with borders 30 and 20: they need 50, so both are halved to 15 and
        /// 10, and the two inner edges meet at 15 with no middle left. For a 40 wide sprite with
        /// borders of 30 and 30, each is cut to 20, which gives edges at 20 and 380 and both inner
        /// fractions at 0.5.
        /// </summary>
        [Theory]
        [MemberData(nameof(Slices))]
        public void An_axis_places_the_borders_and_the_stretched_middle(string rule, float size, float native, float a, float b, float[] pos, float[] frac)
        {
            var (p, f) = Axis(size, native, a, b);
            // SequenceEqual compares floats exactly, so a formula that rounds differently in the
            // last bit fails here.
            Assert.True(pos.SequenceEqual(p), rule + ": edges at " + Numbers(p));
            Assert.True(frac.SequenceEqual(f), rule + ": fractions " + Numbers(f));
        }

        /// <summary>
        /// One number serves all four sides; four numbers go left, top, right, bottom. Spaces and
        /// commas may be mixed as separators.
        /// </summary>
        [Theory]
        [InlineData("12", 12, 12, 12, 12)]
        [InlineData("1 2 3 4", 1, 2, 3, 4)]
        [InlineData(" 8,10 , 8 ,10 ", 8, 10, 8, 10)]
        [InlineData("2.5", 2.5f, 2.5f, 2.5f, 2.5f)]
        public void SliceAttributeReads(string value, float l, float t, float r, float b) =>
            Assert.Equal(new SliceBorder(l, t, r, b), SliceBorder.Parse(value));

        /// <summary>
        /// Bad text gives null, not an exception. Counts other than one or four are refused, and so
        /// are -3 and Infinity, although both can be read as floats.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("1 2")]
        [InlineData("1 2 3 4 5")]
        [InlineData("a")]
        [InlineData("-3")]
        [InlineData("Infinity")]
        public void MalformedSliceAttributeGivesNothing(string value) => Assert.Null(SliceBorder.Parse(value));
    }

    /// <summary>
    /// Points lie in the unit square with y growing upwards, so origin 0 of a vertical fill is the
    /// bottom edge.
    /// </summary>
    public class FillGeometryTests
    {
        /// <summary>
        /// Build returns how many points it wrote, and the rest of the buffer is cut off. Point 0
        /// is the hub that the triangles share; an empty result means nothing is drawn.
        /// </summary>
        static Vector2[] Fan(FillMethod m, float amount, int origin = 0, bool cw = true)
        {
            var buf = new Vector2[FillGeometry.MaxPoints];
            int n = FillGeometry.Build(m, amount, origin, cw, buf);
            return buf.AsSpan(0, n).ToArray();
        }

        /// <summary>Area covered by the fan (triangles hub, i, i + 1), in the unit square.</summary>
        static float Area(Vector2[] fan)
        {
            // Each triangle adds half its cross product. The absolute value makes winding
            // irrelevant, but triangles that overlap are counted twice. A strip (0,0), (0.2,0),
            // (0.2,1), (0,1) gives 0.1 + 0.1 = 0.2.
            float a = 0;
            for (int i = 1; i + 1 < fan.Length; i++)
            {
                var u = fan[i] - fan[0]; var v = fan[i + 1] - fan[0];
                a += Math.Abs(u.X * v.Y - u.Y * v.X) / 2;
            }
            return a;
        }

        [Theory]
        [InlineData(FillMethod.Horizontal, 0)]
        [InlineData(FillMethod.Horizontal, 1)]
        [InlineData(FillMethod.Vertical, 0)]
        [InlineData(FillMethod.Vertical, 1)]
        public void StraightFillsCoverTheirAmount(FillMethod m, int origin)
        {
            // The strip spans the full unit length the other way, so its area equals the amount.
            foreach (var amount in new[] { 0.01f, 0.2f, 0.5f, 0.77f, 1f })
                Assert.Equal(amount, Area(Fan(m, amount, origin)), 4);
        }

        /// <summary>
        /// Angles are checked because area follows the amount only at certain turns: a 45 degree
        /// wedge from the centre is a triangle with legs 0.5 and 0.5, exactly an eighth of the
        /// square, but half that angle covers less than a sixteenth.
        /// </summary>
        [Theory]
        [InlineData(0, true)]
        [InlineData(1, false)]
        [InlineData(2, true)]
        [InlineData(3, false)]
        public void RadialFillsSweepTheirAngle(int origin, bool cw)
        {
            // Start angles by origin: bottom 270, right 0, top 90, left 180, counted
            // counter-clockwise with y up.
            float start = new[] { 270f, 0f, 90f, 180f }[origin];
            foreach (var amount in new[] { 0.01f, 0.1f, 0.2f, 0.3f, 0.55f, 0.7f, 0.9f, 0.99f })
            {
                var fan = Fan(FillMethod.Radial360, amount, origin, cw);
                Assert.Equal(new Vector2(0.5f, 0.5f), fan[0]);
                float Angle(Vector2 p) => MathF.Atan2(p.Y - 0.5f, p.X - 0.5f) * 180f / MathF.PI;
                // Clockwise therefore subtracts: from the bottom, an amount of 0.1 ends at 270 -
                // 36 = 234 degrees.
                float expectedEnd = start + (cw ? -1 : 1) * amount * 360f;
                // The first rim point lies on the start ray and the last on the end ray. Atan2
                // reports the bottom as -90 where the table says 270, so the difference is wrapped
                // before it is compared.
                Assert.Equal(0f, Wrap(Angle(fan[1]) - start), 2);
                Assert.Equal(0f, Wrap(Angle(fan[fan.Length - 1]) - expectedEnd), 2);
            }
            // Whole octants cover exactly their share of the square.
            for (int k = 1; k < 8; k++) Assert.Equal(k / 8f, Area(Fan(FillMethod.Radial360, k / 8f, origin, cw)), 4);
        }

        /// <summary>
        /// Brings a difference into -180 up to but not including 180. Adding 540 first keeps the
        /// second remainder from going negative: -360 becomes 0, and 350 becomes -10.
        /// </summary>
        static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

        [Theory]
        [InlineData(FillMethod.Horizontal, 0, 0f, 0.25f)]     // from the left
        [InlineData(FillMethod.Horizontal, 1, 0.75f, 1f)]     // from the right
        [InlineData(FillMethod.Vertical, 0, 0f, 0.25f)]       // from the bottom
        [InlineData(FillMethod.Vertical, 1, 0.75f, 1f)]       // from the top
        public void StraightFillsGrowFromTheirOrigin(FillMethod m, int origin, float from, float to)
        {
            // Area alone cannot tell which side a fill grew from, so this looks at the range it
            // covers along its axis.
            var fan = Fan(m, 0.25f, origin);
            // Starting at the opposite ends lets the first point replace both; an empty fan would
            // leave 1 and 0 and fail.
            float lo = 1, hi = 0;
            foreach (var p in fan)
            {
                float along = m == FillMethod.Horizontal ? p.X : p.Y;
                lo = Math.Min(lo, along); hi = Math.Max(hi, along);
            }
            Assert.Equal(from, lo, 5);
            Assert.Equal(to, hi, 5);
        }

        [Theory]
        // A quarter turn from each origin, in each direction, covers exactly one quadrant of the square.
        [InlineData(0, true, 0f, 0f)]       // from the bottom, clockwise on screen: towards the left
        [InlineData(0, false, 0.5f, 0f)]    // from the bottom, counter-clockwise: towards the right
        [InlineData(1, true, 0.5f, 0f)]     // from the right, clockwise: downwards
        [InlineData(2, true, 0.5f, 0.5f)]   // from the top, clockwise: towards the right
        [InlineData(3, false, 0f, 0f)]      // from the left, counter-clockwise: downwards
        public void QuarterRadialFillCoversTheQuadrantOnItsWay(int origin, bool cw, float u0, float v0)
        {
            // u0 and v0 are the lower left corner of the expected quadrant. The bounds show that
            // nothing falls outside it, and the area shows that it is filled.
            var fan = Fan(FillMethod.Radial360, 0.25f, origin, cw);
            foreach (var p in fan)
            {
                // The small slack absorbs rounding in the computed rim points.
                Assert.InRange(p.X, u0 - 1e-4f, u0 + 0.5f + 1e-4f);
                Assert.InRange(p.Y, v0 - 1e-4f, v0 + 0.5f + 1e-4f);
            }
            Assert.Equal(0.25f, Area(fan), 4);
        }

        /// <summary>
        /// Comparisons with NaN are false, so a plain "amount &lt;= 0" test would let it through;
        /// the NaN row guards that.
        /// </summary>
        [Theory]
        [InlineData(0f)]
        [InlineData(-0.5f)]
        [InlineData(float.NaN)]
        public void NothingShowsWithoutAPositiveAmount(float amount)
        {
            Assert.Empty(Fan(FillMethod.Radial360, amount));
            Assert.Empty(Fan(FillMethod.Horizontal, amount));
        }

        /// <summary>
        /// The amount has to be held to 1: a fan that really went round three times would add up to
        /// an area of 3.
        /// </summary>
        [Fact]
        public void AmountsPastOneShowTheWholeImage() => Assert.Equal(1f, Area(Fan(FillMethod.Radial360, 3f)), 5);
    }

    public class SizeBucketTests
    {
        [Fact]
        public void EverySizeRoundsUpToAStepAtMostTwelvePercentAbove()
        {
            int previous = 0;
            // Growing by 1.3 percent a time tries many sizes between neighbouring steps.
            for (float px = 1; px < SizeBucket.Largest; px *= 1.013f)
            {
                int b = SizeBucket.RoundUp(px);
                Assert.True(b >= px, $"{px} rounded down to {b}");
                // Sizes up to Smallest are lifted to it whatever the ratio, so the upper limit
                // applies only above it. The extra 1 leaves room for whole-pixel rounding.
                if (px > SizeBucket.Smallest) Assert.True(b <= Math.Ceiling(px * SizeBucket.Step) + 1, $"{px} rounded up too far, to {b}");
                Assert.True(b >= previous, "steps never go down as sizes grow");
                // A step has to map to itself, or a size already rounded would climb each time it
                // was rounded again.
                Assert.Equal(b, SizeBucket.RoundUp(b));
                previous = b;
            }
        }

        [Fact]
        public void ASlowlyGrowingSizeMeetsFewSteps()
        {
            var seen = new System.Collections.Generic.HashSet<int>();
            // These 361 sizes stand for a slow zoom; each distinct step would mean another picture
            // to make.
            for (float px = 20; px <= 200; px += 0.5f) seen.Add(SizeBucket.RoundUp(px));
            Assert.InRange(seen.Count, 15, 25);   // ten times larger in about 1.12^21
        }

        [Theory]
        [InlineData(0f, SizeBucket.Smallest)]
        [InlineData(-5f, SizeBucket.Smallest)]
        [InlineData(float.NaN, SizeBucket.Smallest)]
        [InlineData(1e9f, SizeBucket.Largest)]
        [InlineData(float.PositiveInfinity, SizeBucket.Largest)]
        public void OutOfRangeSizesAreHeldToTheLadder(float px, int expected) => Assert.Equal(expected, SizeBucket.RoundUp(px));

        /// <summary>
        /// The sizes and last drawn frames run in parallel, and the index picks one picture from
        /// both. It goes only if it was not drawn since frame 100 while a larger one, at most twice
        /// its size, was. For 600 the limit is 1200, so 1000 can replace it and 1400 cannot.
        /// </summary>
        public static System.Collections.Generic.IEnumerable<object[]> SupersededCases => new[]
        {
            // Drawn since frame 100?   sizes held,                 last drawn,                    which    goes
            new object[] { new[] { 1000, 1400 },        new[] { 50, 120 },              0,       true },   // the larger one serves it
            new object[] { new[] { 1000, 1400 },        new[] { 110, 120 },             0,       false },  // drawn lately itself
            new object[] { new[] { 1000, 1400 },        new[] { 50, 60 },               0,       false },  // nothing drawn: a hidden view, kept for its return
            new object[] { new[] { 1000, 1400 },        new[] { 120, 50 },              1,       false },  // the largest: nothing serves it
            new object[] { new[] { 600, 1400 },         new[] { 50, 120 },              0,       false },  // more than twice as large: too soft for it
            new object[] { new[] { 600, 1000, 1400 },   new[] { 50, 50, 120 },          0,       false },  // the one within twice is not drawn either
            new object[] { new[] { 600, 1000, 1400 },   new[] { 50, 120, 120 },         0,       true },
        };

        [Theory, MemberData(nameof(SupersededCases))]
        public void APictureGoesWhenALargerOneUpToTwiceItsSizeIsDrawnInstead(int[] sizes, int[] lastDrawn, int which, bool goes) =>
            Assert.Equal(goes, SizeBucket.Superseded(sizes, lastDrawn, which, since: 100));

        [Theory]
        //          want  window side   made at (on the ladder)
        [InlineData(100,  1280,         150)]    // small: half as large again
        [InlineData(900,  1280,         1280)]   // half as large again would pass the window: the window's size
        [InlineData(1200, 1280,         1280)]
        [InlineData(1300, 1280,         1300)]   // already past the window: made at want, never smaller
        [InlineData(1300, 2560,         2133)]   // a larger window leaves room to grow ahead (1422 x 1.5)
        public void AGrowingPictureIsMadeAheadOfNeedOnlyUpToTheWindowsSize(int want, int window, int madeAt)
        {
            // The expected size also goes through RoundUp, so the table need not name exact steps.
            // For 900 in a 1280 window, half as large again would be at least 1350, so the
            // window's size is used.
            int made = SizeBucket.Grown(SizeBucket.RoundUp(want), window);
            Assert.Equal(SizeBucket.RoundUp(madeAt), made);
            Assert.True(made >= want);
        }
    }

    public class AlphaMapTests
    {
        [Fact]
        public void SamplesWithVFromTheBottom()
        {
            // 2x2 pixels, rows from the top: the top-left pixel alone is opaque.
            var rgba = new byte[16];
            // Four bytes make a pixel with alpha last, so index 3 is the alpha of the first pixel.
            rgba[3] = 255;
            var map = AlphaMap.FromRgba(rgba, 2, 2);
            // 0.25 and 0.75 are the pixel centres of a two pixel side. A v of 0.75 reads the upper
            // row, which comes first in the array; a u of 1.5 is off the picture and gives 0.
            Assert.Equal(1f, map.Sample(0.25f, 0.75f));
            Assert.Equal(0f, map.Sample(0.25f, 0.25f));
            Assert.Equal(0f, map.Sample(0.75f, 0.75f));
            Assert.Equal(0f, map.Sample(1.5f, 0.5f));
        }

        [Fact]
        public void LargePicturesAreKeptSmall()
        {
            // The longer side is brought down to MaxSide and the shorter keeps the 4 to 1 shape,
            // so changing MaxSide also moves the expected 32.
            var map = AlphaMap.FromRgba(new byte[1000 * 250 * 4], 1000, 250);
            Assert.Equal(AlphaMap.MaxSide, map.width);
            Assert.Equal(32, map.height);
        }
    }
}

namespace Nestwell.Tests.Desktop
{
    public class ShelfPackerTests
    {
        [Fact]
        public void PlacedRectanglesStayOnThePageAndNeverOverlap()
        {
            var packer = new ShelfPacker(256, 256);
            var placed = new System.Collections.Generic.List<(int x, int y, int w, int h)>();
            // The fixed seed makes the same rectangles come up on each run.
            var rng = new Random(3);
            for (int i = 0; i < 400; i++)
            {
                int w = rng.Next(4, 70), h = rng.Next(4, 70);
                // A refusal does not end the loop, because a smaller rectangle may still fit
                // later.
                if (!packer.TryPlace(w, h, out int x, out int y)) continue;
                Assert.InRange(x, 0, 256 - w); Assert.InRange(y, 0, 256 - h);
                foreach (var p in placed)
                    Assert.False(x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h, $"({x},{y},{w},{h}) overlaps {p}");
                placed.Add((x, y, w, h));
            }
            // A packer that refused everything would pass the checks above; this count rules that
            // out.
            Assert.True(placed.Count > 20, "the page should hold a fair number: " + placed.Count);
        }

        /// <summary>
        /// After a 100 x 60 rectangle only 40 rows remain, so a second one is refused. A width of
        /// 101 cannot fit the page at all. Reset forgets what was placed, and packing starts at (0,
        /// 0) again.
        /// </summary>
        [Fact]
        public void AFullPageRefusesUntilReset()
        {
            var packer = new ShelfPacker(100, 100);
            Assert.True(packer.TryPlace(100, 60, out _, out _));
            Assert.False(packer.TryPlace(100, 60, out _, out _));
            Assert.False(packer.TryPlace(101, 1, out _, out _));
            packer.Reset();
            Assert.True(packer.TryPlace(100, 60, out int x, out int y));
            Assert.Equal((0, 0), (x, y));
        }
    }
}
