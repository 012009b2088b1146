using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Nestwell.Desktop.Rasterising;
using Nestwell.Engine;
using Xunit;

namespace Nestwell.Tests.Desktop
{
    /// <summary>
    /// The story dialogs ask for "dialog/role" + roleId + "_" + mood by name, so a portrait that is
    /// missing, mis-sized or broken only shows up mid-story; these catch it here.
    /// </summary>
    public class DialogPortraitTests
    {
        public static IEnumerable<object[]> Portraits() =>
            from role in Enumerable.Range(1, 5) from mood in Enumerable.Range(0, 5) select new object[] { role, mood };

        static string File(string key) => Path.Combine(Paths.ShippedAssets, "sprites", key + ".svg");

        [Theory]
        [MemberData(nameof(Portraits))]
        public void Every_speaker_has_a_listed_portrait_per_mood_on_a_clear_background(int role, int mood)
        {
            string key = "dialog/role" + role + "_" + mood, file = File(key);
            Assert.True(System.IO.File.Exists(file), key + " has no file");
            Assert.Contains(key, System.IO.File.ReadAllLines(Path.Combine(Paths.ShippedAssets, "sprites", "keys.txt")));
            Assert.Equal((360f, 420f), ResourceStore.ReadNativeSize(file));

            // Ids are the file's own, and every gradient a shape points at exists (a broken one draws nothing).
            var svg = System.IO.File.ReadAllText(file);
            var ids = Regex.Matches(svg, "\\bid=\"([^\"]+)\"").Select(m => m.Groups[1].Value).ToList();
            Assert.All(ids, id => Assert.StartsWith("role" + role + "_" + mood + "_", id));
            Assert.Equal(ids.Count, ids.Distinct().Count());
            Assert.All(Regex.Matches(svg, "url\\(#([^)]+)\\)").Select(m => m.Groups[1].Value), r => Assert.Contains(r, ids));

            // Drawn over the home screen: the corners stay clear, the bust reaches the bottom edge.
            using var raster = new SpriteRasterizer();
            using var b = raster.Rasterize(file, 90, 105);
            Assert.NotNull(b);
            Assert.Equal(0, b.GetPixel(0, 0).Alpha);
            Assert.Equal(0, b.GetPixel(89, 0).Alpha);
            Assert.Equal(255, b.GetPixel(45, 104).Alpha);
        }
    }
}
