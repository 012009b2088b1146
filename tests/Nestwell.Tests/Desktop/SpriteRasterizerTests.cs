/*
 * Exercises SpriteRasterizer against small SVG files written to a temporary folder: scaling, the
 * cache of parsed documents, failure on bad files, slice borders and the placeholder picture.
 * xUnit builds a new instance per test, so each test starts with its own folder and an empty
 * rasterizer. Log is static and outlives a test, which is why the constructor resets it. Svg
 * writes a 40 by 20 document and hands back its path, which the tests pass to Rasterize or
 * ReadSliceBorder.
 */
using System;
using System.IO;
using Nestwell.Desktop.Rasterising;
using Nestwell.Desktop.Rendering;
using Nestwell.Engine;
using SkiaSharp;
using Xunit;

namespace Nestwell.Tests.Desktop
{
    public class SpriteRasterizerTests : IDisposable
    {
        readonly string _dir = Path.Combine(Path.GetTempPath(), "nestwell-raster-" + Guid.NewGuid().ToString("N"));
        readonly SpriteRasterizer _raster = new SpriteRasterizer();

        /// <summary>
        /// Clearing the log memory matters to the test that counts lines, since entries left by an
        /// earlier test would stay in the static Log.
        /// </summary>
        public SpriteRasterizerTests() { Directory.CreateDirectory(_dir); Log.echoToConsole = false; Log.ClearMemory(); }
        public void Dispose() { _raster.Dispose(); Directory.Delete(_dir, true); }

        string Svg(string name, string body, string rootAttributes = "")
        {
            var f = Path.Combine(_dir, name + ".svg");
            // The viewBox is 40 by 20, so shapes are given in those units whatever pixel size is
            // asked. Extra attributes land on the root element, body inside it.
            File.WriteAllText(f, "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='20' viewBox='0 0 40 20' " + rootAttributes + ">" + body + "</svg>");
            return f;
        }

        [Theory]
        [InlineData(40, 20)]
        [InlineData(400, 200)]
        [InlineData(7, 3)]
        public void RasterisesAtTheSizeAsked(int w, int h)
        {
            // Left half red, right half blue: the picture must be scaled, not cropped.
            var f = Svg("halves", "<rect width='20' height='20' fill='#FF0000'/><rect x='20' width='20' height='20' fill='#0000FF'/>");
            using var b = _raster.Rasterize(f, w, h);
            Assert.Equal(w, b.Width); Assert.Equal(h, b.Height);
            // Both edges are sampled at mid height. At 7 by 3 the last pixel covers about units 34
            // to 40, which is blue; a crop to 7 units would still be red there.
            Assert.Equal(new SKColor(255, 0, 0), b.GetPixel(0, h / 2));
            Assert.Equal(new SKColor(0, 0, 255), b.GetPixel(w - 1, h / 2));
        }

        [Fact]
        public void OnlyTheLastParsedDocumentsAreKeptAndAForgottenOneDrawsTheSameAgain()
        {
            // Three more than the cache holds, so drawing them in turn pushes the first one out.
            var files = new string[SpriteRasterizer.MaxParsed + 3];
            // The red channel differs per document, so a mix-up would show. It stays two hex
            // digits up to i = 12 (240, F0); 13 would give 104 and spoil the colour.
            for (int i = 0; i < files.Length; i++)
                files[i] = Svg("doc" + i, "<rect width='40' height='20' fill='#" + (i * 20).ToString("X2", System.Globalization.CultureInfo.InvariantCulture) + "4080'/>");
            using var first = _raster.Rasterize(files[0], 40, 20);
            for (int i = 1; i < files.Length; i++)
            {
                using var b = _raster.Rasterize(files[i], 40, 20);
                Assert.InRange(_raster.Parsed, 1, SpriteRasterizer.MaxParsed);
            }
            // The first document was let go long ago: parsed again, it draws the same picture.
            using var again = _raster.Rasterize(files[0], 40, 20);
            Assert.Equal(first.GetPixelSpan().ToArray(), again.GetPixelSpan().ToArray());
        }

        [Fact]
        public void ADocumentInUseStaysParsedWhileOthersComeAndGo()
        {
            var kept = Svg("kept", "<rect width='40' height='20' fill='#336699'/>");
            for (int i = 0; i < SpriteRasterizer.MaxParsed * 2; i++)
            {
                // Drawing this one again each round keeps it recently used; dropping by age of
                // parsing alone would lose it once MaxParsed others had come.
                _raster.Rasterize(kept, 40, 20)?.Dispose();
                _raster.Rasterize(Svg("other" + i, "<rect width='40' height='20' fill='#996633'/>"), 40, 20)?.Dispose();
            }
            // Still parsed: it draws at a new size even with its file gone, while one let go cannot.
            File.Delete(kept);
            using var again = _raster.Rasterize(kept, 80, 40);
            Assert.NotNull(again);
            var early = Path.Combine(_dir, "other0.svg");
            // other0 was drawn once and then followed by more documents than the cache holds, so
            // only its file could bring it back.
            File.Delete(early);
            Assert.Null(_raster.Rasterize(early, 80, 40));
        }

        [Fact]
        public void AnUnreadableFileGivesNothingAndOneLogLine()
        {
            var f = Path.Combine(_dir, "broken.svg");
            File.WriteAllText(f, "<svg this is not xml");
            Assert.Null(_raster.Rasterize(f, 10, 10));
            Assert.Null(_raster.Rasterize(f, 20, 20));
            // The file is asked for twice at different sizes, yet exactly one line must name it:
            // none or two both fail here.
            Assert.Single(Log.Snapshot(), l => l.text.Contains("broken.svg"));
        }

        /// <summary>
        /// A single number applies to all four sides; four numbers read left, top, right, bottom.
        /// The rows also cover both kinds of quote.
        /// </summary>
        [Theory]
        [InlineData("data-slice='12'", 12, 12, 12, 12)]
        [InlineData("data-slice=\"4 6 8 10\"", 4, 6, 8, 10)]
        public void SliceBorderComesFromTheRootElement(string attribute, float l, float t, float r, float b) =>
            Assert.Equal(new SliceBorder(l, t, r, b), SpriteRasterizer.ReadSliceBorder(Svg("sliced", "<rect width='40' height='20'/>", attribute)));

        [Fact]
        public void ASliceBorderOnAnInnerElementDoesNotCount() =>
            Assert.Null(SpriteRasterizer.ReadSliceBorder(Svg("inner", "<g data-slice='5'><rect width='40' height='20'/></g>")));

        [Fact]
        public void ThePlaceholderIsMarkedMagenta()
        {
            using var b = SpriteRasterizer.Placeholder("m3game/box/box_row", 64, 64, null);
            int magenta = 0;
            for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) { var c = b.GetPixel(x, y); if (c.Red > 200 && c.Green < 50 && c.Blue > 180) magenta++; }
            // More than 819 of the 4096 pixels must be near magenta, which leaves room for other
            // marks on the picture.
            Assert.True(magenta > 64 * 64 / 5);
            Assert.Equal("box_row", SpriteRasterizer.ShortName("m3game/box/box_row"));
        }
    }
}
