using System;
using System.IO;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using SkiaSharp;

namespace Nestwell.Desktop.Rasterising
{
    /// <summary>
    /// The shipped faces in assets/fonts: Comfortaa (rounded, for titles and numbers), Lato (plain,
    /// for body text) and WenQuanYi Micro Hei, which fills in Japanese, Korean and both Chinese
    /// scripts wherever the Latin faces have no glyph.
    /// </summary>
    public sealed class FontSet : IDisposable
    {
        public const string DisplayRegularFile = "Comfortaa-Regular.ttf";
        public const string DisplayBoldFile = "Comfortaa-Bold.ttf";
        public const string BodyRegularFile = "Lato-Regular.ttf";
        public const string BodyBoldFile = "Lato-Bold.ttf";
        public const string FallbackFile = "wqy-microhei.ttc";

        public readonly SKTypeface displayRegular, displayBold, bodyRegular, bodyBold, fallback;

        public FontSet(string fontsDir)
        {
            displayRegular = Load(fontsDir, DisplayRegularFile);
            displayBold = Load(fontsDir, DisplayBoldFile);
            bodyRegular = Load(fontsDir, BodyRegularFile);
            bodyBold = Load(fontsDir, BodyBoldFile);
            fallback = Load(fontsDir, FallbackFile);
        }

        /// <summary>The fonts folder of the shipped assets.</summary>
        public static string DefaultDir => Path.Combine(Paths.assetsPath, "fonts");

        static SKTypeface Load(string dir, string file)
        {
            var path = Path.Combine(dir, file);
            SKTypeface? face = File.Exists(path) ? SKTypeface.FromFile(path, 0) : null;
            if (face == null)
            {
                Log.Error("font not found or unreadable: " + path + " (using the system default face)");
                face = SKTypeface.Default;
            }
            return face;
        }

        public SKTypeface Main(FontStyle style, bool bold) =>
            style == FontStyle.Body ? (bold ? bodyBold : bodyRegular) : (bold ? displayBold : displayRegular);

        public void Dispose()
        {
            foreach (var f in new[] { displayRegular, displayBold, bodyRegular, bodyBold, fallback })
                if (f != SKTypeface.Default) f?.Dispose();
        }
    }
}
