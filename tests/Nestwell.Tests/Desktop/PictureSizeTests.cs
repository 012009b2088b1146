using System.Collections.Generic;
using Nestwell.Desktop.Rendering;
using Xunit;

namespace Nestwell.Tests.Desktop
{
    /// <summary>Which picture sizes an animated sprite or text is drawn from, and when its size counts as steady.</summary>
    public class PictureSizeTests
    {
        public static IEnumerable<object[]> NearCases => new[]
        {
            //             held sizes            want  found  render
            new object[] { new int[0],            40,   -1,    40 },   // nothing held: make it
            new object[] { new[] { 40 },          40,   40,    40 },
            new object[] { new[] { 30, 50, 70 },  40,   50,    40 },   // the smallest that is large enough
            new object[] { new[] { 90 },          40,   -1,    40 },   // more than twice as large: too soft, make it
            new object[] { new[] { 80 },          40,   80,    40 },
            new object[] { new[] { 20, 30 },      40,   -1,    60 },   // growing past all: half as large again
        };

        [Theory, MemberData(nameof(NearCases))]
        public void AChangingSizeDrawsFromAPictureAtHandOrMakesFewNewOnes(int[] held, int want, int found, int render)
        {
            Assert.Equal(found, SizeBucket.Near(held, want, out int r));
            Assert.Equal(render, r);
        }

        /// <summary>Sizes drawn on frames 1, 2, 3...; NaN for a frame the owner is not drawn.</summary>
        public static IEnumerable<object[]> SteadyCases => new[]
        {
            // settle, sizes,                                          steady on each drawn frame
            new object[] { 1, new[] { 10f, 10f, 12f, 12f },             new[] { true, true, false, true } },
            new object[] { 3, new[] { 10f, 10f, 12f, 12f, 12f, 12f },   new[] { true, true, false, false, false, true } },
            // The slow end of an ease: each step is within the tolerance of the last, but it adds up.
            new object[] { 3, new[] { 100f, 100.15f, 100.3f, 100.45f, 100.45f, 100.45f }, new[] { true, true, false, false, false, true } },
            // Not drawn for a frame: a fresh start, steady at once.
            new object[] { 3, new[] { 10f, 12f, float.NaN, 14f },       new[] { true, false, true } },
        };

        [Theory, MemberData(nameof(SteadyCases))]
        public void ASizeIsSteadyOnceItHasStoodStillForTheSettleFrames(int settle, float[] sizes, bool[] steady)
        {
            var s = new SteadySizes(settle);
            var owner = new object();
            var seen = new List<bool>();
            for (int f = 0; f < sizes.Length; f++)
            {
                s.frame = f + 1;
                if (!float.IsNaN(sizes[f])) seen.Add(s.IsSteady(owner, sizes[f]));
            }
            Assert.Equal(steady, seen.ToArray());
        }
    }
}
