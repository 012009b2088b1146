/*
 * Checks text handling in two layers. TextRunTests covers the pure logic, splitting text between
 * main and fallback face and breaking it into lines, with a made-up glyph test and a fixed
 * character width so that results can be counted by hand. TextRasterizerTests loads the real fonts
 * and checks glyph coverage, drawn ink and best-fit sizing, so it needs the assets folder to be
 * found.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Nestwell.Desktop.Rasterising;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using SkiaSharp;
using Xunit;

namespace Nestwell.Tests.Desktop
{
    public class TextRunTests
    {
        /// <summary>A main face with ASCII and Latin accents only, like the rounded display face.</summary>
        static bool LatinOnly(int cp) => cp < 0x250;

        /// <summary>
        /// Writes each run as M: (main) or F: (fallback) plus its text, joined by bars. Because the
        /// pieces are cut out by start and length, a wrong offset shows up as wrong text.
        /// </summary>
        static string Runs(string text)
        {
            var runs = new List<TextRun>();
            TextRuns.Split(text, 0, text.Length, LatinOnly, runs);
            var parts = new List<string>();
            foreach (var r in runs) parts.Add((r.fallback ? "F:" : "M:") + text.Substring(r.start, r.length));
            return string.Join("|", parts);
        }

        /// <summary>
        /// A space goes with the run before it, as in "Level 5 " ahead of the kana. The character
        /// outside the basic plane takes two UTF-16 chars, so a split by char would cut it in half.
        /// </summary>
        [Theory]
        [InlineData("Level 5", "M:Level 5")]
        [InlineData("Déjà vu", "M:Déjà vu")]
        [InlineData("Level 5 ステージ", "M:Level 5 |F:ステージ")]
        [InlineData("日本 語!", "F:日本 語|M:!")]                  // the space stays in the CJK run
        [InlineData("새 집", "F:새 집")]
        [InlineData("x𠀋y", "M:x|F:𠀋|M:y")]                    // a character outside the basic plane is one unit
        [InlineData("", "")]
        public void CharactersTheMainFaceLacksComeFromTheFallback(string text, string expected) => Assert.Equal(expected, Runs(text));

        /// <summary>Each character one unit wide.</summary>
        static List<string> Lines(string text, float width, bool wrap = true)
        {
            var lines = new List<TextLine>();
            // The measure returns the character count, so a width of 10 means ten characters.
            LineBreaker.Break(text, (s, n) => n, width, wrap, lines);
            var r = new List<string>();
            foreach (var l in lines) r.Add(text.Substring(l.start, l.length));
            return r;
        }

        /// <summary>
        /// In the first row "the quick" is 9 wide and adding " brown" makes 15, over 10, so the
        /// line ends there and the space is dropped. In the closing mark row "はい" would fit in 2,
        /// but then 。 would open the next line, so い moves down with it.
        /// </summary>
        [Theory]
        [InlineData("the quick brown fox", 10f, "the quick|brown fox")]
        [InlineData("the quick brown fox", 100f, "the quick brown fox")]
        [InlineData("one\ntwo", 100f, "one|two")]
        [InlineData("one\r\ntwo", 100f, "one|two")]
        [InlineData("a\n\nb", 100f, "a||b")]
        [InlineData("unbreakable word", 4f, "unbreakable|word")]        // a long word overflows rather than splits
        [InlineData("新しいお家へようこそ", 4f, "新しいお|家へよう|こそ")]      // CJK breaks between any two characters
        [InlineData("はい。いいえ", 2f, "は|い。|いい|え")]              // ... but never before a closing mark
        [InlineData("ui/icon_coin", 6f, "ui/|icon_|coin")]
        [InlineData("spaces   at end   ", 8f, "spaces|at end")]
        public void LinesBreakWhereTheyMay(string text, float width, string expected) =>
            Assert.Equal(expected, string.Join("|", Lines(text, width)));

        /// <summary>
        /// The width of 3 is far too small for either line, which shows that it is ignored when
        /// wrap is off.
        /// </summary>
        [Fact]
        public void WithoutWrappingOnlyTheTextsOwnBreaksCount() =>
            Assert.Equal("the quick brown|fox", string.Join("|", Lines("the quick brown\nfox", 3f, wrap: false)));
    }

    /// <summary>The real faces of assets/fonts through Skia, as the shell and the contact sheet use them.</summary>
    public class TextRasterizerTests : IDisposable
    {
        readonly TextRasterizer _text = new TextRasterizer(new FontSet(Path.Combine(Paths.FindAssets(), "fonts")));
        public void Dispose() => _text.Dispose();

        static TextStyle Style(float size, float w, float h, bool bestFit = false, bool wrap = true) => new TextStyle
        {
            face = FontStyle.Display, bold = true, size = size, fill = SKColors.Black,
            alignment = TextAnchor.MiddleCenter, wrap = wrap, bestFit = bestFit, boxWidth = w, boxHeight = h,
        };

        static int InkedPixels(SKBitmap b)
        {
            // Counts pixels more than half opaque, so faint antialiased edges do not pass for ink.
            int n = 0;
            for (int y = 0; y < b.Height; y++) for (int x = 0; x < b.Width; x++) if (b.GetPixel(x, y).Alpha > 128) n++;
            return n;
        }

        [Fact]
        public void TheShippedFacesCoverEveryScriptOfTheGame()
        {
            // The family name doubles as the failure message, so a substituted font is named in
            // the output.
            Assert.True(_text.fonts.displayBold.FamilyName.Contains("Comfortaa"), _text.fonts.displayBold.FamilyName);
            using var font = new SKFont(_text.fonts.fallback, 20);
            // Kana, Hangul, simplified and traditional Chinese must all come from the one fallback
            // face.
            foreach (var s in new[] { "ようこそ", "환영합니다", "欢迎来到你的新家", "歡迎來到你的新家" })
                Assert.True(font.ContainsGlyphs(s), s);
        }

        [Theory]
        [InlineData("Nestwell")]
        [InlineData("ようこそ")]
        [InlineData("환영합니다")]
        [InlineData("歡迎")]
        public void EveryScriptDrawsInk(string s)
        {
            using var t = _text.Render(s, Style(32, 400, 60));
            Assert.NotNull(t);
            Assert.True(InkedPixels(t.bitmap) > 100, "no glyphs drawn for " + s);
        }

        [Fact]
        public void BestFitShrinksALongLineIntoItsBox()
        {
            using var t = _text.Render("A rather long line of text for a small box", Style(40, 200, 40, bestFit: true, wrap: false));
            Assert.True(t.size < 40 && t.size > 4, "size " + t.size);
            // The glyphs stay inside the box (the picture has a small margin around them).
            Assert.True(t.bitmap.Width <= 200 + 2 * (t.size * 0.12f + 3), "width " + t.bitmap.Width);
        }

        [Fact]
        public void TextThatFitsKeepsItsSize()
        {
            // Best fit only shrinks: the box has room for larger text, yet the size must stay 30.
            using var t = _text.Render("OK", Style(30, 200, 60, bestFit: true));
            Assert.Equal(30f, t.size);
        }

        [Fact]
        public void NothingToDrawGivesNothing() => Assert.Null(_text.Render("", Style(30, 100, 40)));
    }
}
