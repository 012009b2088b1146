/*
 * Builds two scenes for checking the renderer by eye and by timing, each made by a builder that
 * Register hands to the scene manager under a constant name. A builder fills scene.root with views
 * through the small helpers Box, Img and Label, taking its pictures from TestSprite, which writes
 * an SVG to disk and keeps the sprite in a static cache that both scenes share. Sibling order
 * matters, since later views lie over earlier ones. After the build, motion comes from the small
 * behaviours at the end, whose Update the engine calls once a frame.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using UiImage = Nestwell.Engine.Widgets.Image;

namespace Nestwell.Desktop.ShellTest
{
    /// <summary>
    /// Renderer self-checks, opened with --scene: "ShellTest" shows every kind of drawing the shell
    /// does (sprites, a 9-sliced panel, rotation and mirroring, the three fills, texts in every
    /// script, a clip, a guide hole, a faded group, a missing sprite); "ShellTestStress" draws
    /// 500 moving images for timing. They use their own small SVGs so they work before any art exists.
    /// </summary>
    public static class ShellTestScenes
    {
        public const string Main = "ShellTest", Stress = "ShellTestStress";

        public static void Register(EngineCore core)
        {
            core.Scenes.Register(Main, BuildMain);
            core.Scenes.Register(Stress, BuildStress);
        }

        // ---------------------------------------------------------------- the test pictures

        const string PanelSvg = @"<svg xmlns='http://www.w3.org/2000/svg' width='96' height='96' viewBox='0 0 96 96' data-slice='30'>
  <defs><linearGradient id='g' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='#FFF8EC'/><stop offset='1' stop-color='#F2D6AC'/></linearGradient></defs>
  <rect x='3' y='5' width='90' height='88' rx='26' fill='#8A5A3A' opacity='0.25'/>
  <rect x='3' y='2' width='90' height='88' rx='26' fill='url(#g)' stroke='#C99B6B' stroke-width='3'/>
  <rect x='14' y='9' width='68' height='10' rx='5' fill='#FFFFFF' opacity='0.7'/>
</svg>";

        /// <summary>
        /// The arrow alone is the same left and right, so a mirrored copy would look unchanged. The
        /// yellow dot at the upper right breaks that symmetry: mirrored it sits at the upper left,
        /// turned by 180° at the lower left.
        /// </summary>
        const string ArrowSvg = @"<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100' viewBox='0 0 100 100'>
  <defs><radialGradient id='b' cx='0.4' cy='0.35' r='0.7'><stop offset='0' stop-color='#7CC4F5'/><stop offset='1' stop-color='#2E78C2'/></radialGradient></defs>
  <circle cx='50' cy='50' r='46' fill='url(#b)' stroke='#215C99' stroke-width='4'/>
  <path d='M50 14 L76 46 L60 46 L60 82 L40 82 L40 46 L24 46 Z' fill='#FFFFFF'/>
  <circle cx='80' cy='22' r='9' fill='#FFD23F' stroke='#C99A00' stroke-width='2'/>
</svg>";

        const string RingSvg = @"<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100' viewBox='0 0 100 100'>
  <defs><linearGradient id='r' x1='0' y1='0' x2='1' y2='1'><stop offset='0' stop-color='#9BE36D'/><stop offset='1' stop-color='#2E9E4F'/></linearGradient></defs>
  <circle cx='50' cy='50' r='44' fill='url(#r)'/>
  <circle cx='50' cy='50' r='26' fill='#FFFFFF' opacity='0.85'/>
</svg>";

        /// <summary>
        /// The dark triangle marks the left end, so a fill from the wrong side shows at once: 40%
        /// from the right covers x 120 to 200 and must not include it.
        /// </summary>
        const string BarSvg = @"<svg xmlns='http://www.w3.org/2000/svg' width='200' height='40' viewBox='0 0 200 40'>
  <defs><linearGradient id='f' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='#FFC55A'/><stop offset='1' stop-color='#F08A24'/></linearGradient></defs>
  <rect x='2' y='2' width='196' height='36' rx='18' fill='url(#f)' stroke='#B8651A' stroke-width='3'/>
  <rect x='14' y='7' width='172' height='8' rx='4' fill='#FFFFFF' opacity='0.6'/>
  <path d='M10 20 L30 10 L30 30 Z' fill='#B8651A'/>
</svg>";

        /// <summary>
        /// Drawn in white and greys only, so the hue seen on screen comes from the image's color.
        /// </summary>
        const string TileSvg = @"<svg xmlns='http://www.w3.org/2000/svg' width='80' height='80' viewBox='0 0 80 80'>
  <rect x='4' y='4' width='72' height='72' rx='18' fill='#FFFFFF' stroke='#BBBBBB' stroke-width='3'/>
  <path d='M40 16 L46 33 L64 33 L50 44 L55 62 L40 51 L25 62 L30 44 L16 33 L34 33 Z' fill='#E0E0E0'/>
</svg>";

        /// <summary>
        /// Keyed by name alone, not by SVG text: a second picture under a used name would get the
        /// first one's sprite. Being static, it outlives a scene and lasts as long as the process.
        /// </summary>
        static readonly Dictionary<string, Sprite> Made = new Dictionary<string, Sprite>();

        /// <summary>A sprite from one of the test SVGs, written once to a temporary folder.</summary>
        static Sprite TestSprite(string name, string svg)
        {
            // The file is checked as well as the cache, because a temporary folder can be emptied
            // while the program runs; the picture is then written again. A new process starts with
            // an empty cache, so an edited SVG replaces the old file on first use.
            if (Made.TryGetValue(name, out var s) && File.Exists(s.file)) return s;
            var dir = Path.Combine(Path.GetTempPath(), "nestwell-shelltest");
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, name + ".svg");
            File.WriteAllText(file, svg);
            // The size is read back from the file, so this has to come after the write.
            var (w, h) = ResourceStore.ReadNativeSize(file);
            s = new Sprite("shelltest/" + name, w, h, file);
            // Set through the indexer, not Add: an entry whose file has vanished is still in the
            // dictionary, and Add would throw on it.
            Made[name] = s;
            return s;
        }

        // ---------------------------------------------------------------- helpers

        static View Box(View parent, string name, float x, float y, float w, float h)
        {
            // Positions are offsets from the parent's centre with y upwards. Directly under the
            // root of a 1280 by 720 canvas, x runs from -640 to 640 and y from -360 to 360.
            return new View(name, parent) { localPosition = new Vector3(x, y, 0), size = new Vector2(w, h) };
        }

        /// <summary>
        /// The color is nullable because a default argument must be a compile-time constant, which
        /// Color4.White is not; null becomes white below. A null sprite is passed where a plain
        /// coloured rectangle is wanted.
        /// </summary>
        static UiImage Img(View parent, string name, float x, float y, float w, float h, Sprite? sprite, Color4? color = null)
        {
            var v = Box(parent, name, x, y, w, h);
            var img = v.AddComponent<UiImage>();
            img.sprite = sprite;
            img.color = color ?? Color4.White;
            return img;
        }

        static Text Label(View parent, string text, float x, float y, float w, float h, float size,
                          FontStyle font = FontStyle.Body, bool bold = false, Color4? color = null, TextAnchor align = TextAnchor.MiddleCenter)
        {
            var v = Box(parent, "Text", x, y, w, h);
            var t = v.AddComponent<Text>();
            t.text = text; t.fontSize = size; t.font = font; t.bold = bold; t.alignment = align;
            t.color = color ?? new Color4(0.30f, 0.20f, 0.13f);
            return t;
        }

        /// <summary>
        /// The same value as Label's fallback colour, so change both together if text is to stay
        /// uniform.
        /// </summary>
        static readonly Color4 Ink = new Color4(0.30f, 0.20f, 0.13f);

        // ---------------------------------------------------------------- ShellTest

        static void BuildMain(Scene scene)
        {
            var root = scene.root;
            var bg = new View("bg", root) { stretch = true };
            bg.AddComponent<UiImage>().color = Color4.Hex("#F6E9D4");

            var panel = TestSprite("panel", PanelSvg);
            var arrow = TestSprite("arrow", ArrowSvg);
            var ring = TestSprite("ring", RingSvg);
            var tile = TestSprite("tile", TileSvg);
            var bar = TestSprite("bar", BarSvg);

            var title = Label(root, "Nestwell shell self-check", 0, 325, 900, 60, 40, FontStyle.Display, true, Color4.White);
            title.outlineWidth = 3; title.outlineColor = Color4.Hex("#8A4B2A");

            // Row of real sprites from the art folder, and one that is missing on purpose.
            var row = Box(root, "sprites", 0, 235, 1200, 110);
            // May give fewer than seven keys, or none when the folder is absent. The missing key
            // added next keeps the list from being empty, so the division for step cannot be by
            // zero.
            var keys = ExistingSpriteKeys("ui", 7);
            keys.Add("ui/shelltest_missing_on_purpose");
            float step = 1200f / keys.Count;
            for (int i = 0; i < keys.Count; i++)
            {
                // Centres each sprite in its column. With eight keys step is 150, so the centres
                // run from -525 to 525.
                float x = -600 + step * (i + 0.5f);
                var img = Img(row, "sprite " + i, x, 10, 96, 80, Resources.LoadSprite(keys[i]));
                img.preserveAspect = true;
                // Eight units less than the column keeps neighbouring names apart, and bestFit
                // shrinks a key too long for that width.
                Label(row, keys[i], x, -45, step - 8, 22, 14, bold: true).bestFit = true;
            }

            // 9-sliced panels at two sizes, with text inside.
            var sliced = Img(root, "sliced", -455, 60, 330, 190, panel);
            sliced.type = ImageType.Sliced;
            Label(sliced.view, "Sliced panel", 0, 55, 300, 40, 28, FontStyle.Display, true, Ink);
            Label(sliced.view, "Corners keep their size while the panel stretches; this body text wraps to the box.", 0, -20, 280, 90, 18);
            var small = Img(root, "sliced small", -455, -80, 120, 60, panel);
            small.type = ImageType.Sliced;
            Label(small.view, "OK", 0, 0, 100, 40, 26, FontStyle.Display, true, Color4.Hex("#3C8F3C"));
            small.view.AddComponent<PopIn>();

            // Rotation, tint and mirroring.
            var turns = Box(root, "rotations", -40, 90, 470, 110);
            float[] angles = { 0, 30, 90, 180 };
            for (int i = 0; i < angles.Length; i++)
            {
                // Six slots 78 apart: these four take -195, -117, -39 and 39, and the spinning and
                // mirrored arrows below continue at 117 and 195. Index 2 is the 90° one, which the
                // caption calls tinted.
                var a = Img(turns, "arrow " + angles[i], -195 + i * 78, 0, 70, 70, arrow, i == 2 ? Color4.Hex("#FFB0B0") : Color4.White);
                a.view.localRotation = angles[i];
            }
            var spin = Img(turns, "spinning", 117, 0, 70, 70, arrow);
            spin.view.AddComponent<Spin>().degreesPerSecond = 90;
            var mirrored = Img(turns, "mirrored", 195, 0, 70, 70, arrow);
            mirrored.view.localScale = new Vector3(-1, 1, 1);
            Label(turns, "0°, 30°, 90° tinted, 180°, spinning, mirrored", 0, -55, 470, 24, 16);

            // Fills: horizontal from each side, vertical, radial from each origin.
            var fills = Box(root, "fills", -40, -40, 470, 110);
            var h0 = Img(fills, "horizontal left", -185, 20, 100, 26, bar);
            h0.type = ImageType.Filled; h0.fillMethod = FillMethod.Horizontal; h0.fillOrigin = 0; h0.fillAmount = 0.65f;
            var h1 = Img(fills, "horizontal right", -185, -18, 100, 26, bar, Color4.Hex("#9AD0FF"));
            h1.type = ImageType.Filled; h1.fillMethod = FillMethod.Horizontal; h1.fillOrigin = 1; h1.fillAmount = 0.4f;
            var vf = Img(fills, "vertical", -100, 0, 40, 76, null, Color4.Hex("#7BC86C"));
            vf.type = ImageType.Filled; vf.fillMethod = FillMethod.Vertical; vf.fillAmount = 0.7f;
            for (int o = 0; o < 4; o++)
            {
                var r = Img(fills, "radial " + o, -20 + o * 68, 0, 60, 60, ring);
                r.type = ImageType.Filled; r.fillMethod = FillMethod.Radial360; r.fillOrigin = o;
                // Amounts are 0.3, 0.5, 0.7 and 0.9, with even origins clockwise and odd ones
                // counter-clockwise. Each ring thus differs in origin and amount, and the caption
                // lists them in this order; keep the two in step.
                r.fillAmount = 0.3f + 0.2f * o; r.fillClockwise = o % 2 == 0;
            }
            var live = Img(fills, "radial live", 252, 0, 60, 60, ring, Color4.Hex("#FFD860"));
            live.type = ImageType.Filled; live.fillMethod = FillMethod.Radial360;
            live.view.AddComponent<Sweep>();
            Label(fills, "fill 65% from left, 40% from right, 70% up; radial: bottom cw, right ccw, top cw, left ccw", 0, -58, 480, 22, 14);

            // Every script the game speaks.
            var texts = Box(root, "texts", 445, 60, 360, 230);
            string[] lines =
            {
                "Déjà vu: Größe, niño, façade!",
                "ようこそ、新しいお家へ！",
                "새 집에 오신 것을 환영합니다",
                "欢迎来到你的新家",
                "歡迎來到你的新家",
            };
            // Lines sit at y 90, 54, 18, -18 and -54. The last ends at -71, just above the badge's
            // top edge at -75, so a sixth line would run into it.
            for (int i = 0; i < lines.Length; i++)
                Label(texts, lines[i], 0, 90 - i * 36, 360, 34, 24, i == 0 ? FontStyle.Display : FontStyle.Body, i == 0);
            var badge = Label(texts, "12 345", -110, -100, 150, 50, 40, FontStyle.Display, true, Color4.White);
            badge.outlineWidth = 3; badge.outlineColor = Color4.Hex("#A0522D");
            var fit = Label(texts, "Best fit shrinks this long line to its box", 90, -100, 180, 40, 30, FontStyle.Body, true);
            // Wrapping is turned off so that the text has to shrink to fit and cannot break into a
            // second line instead.
            fit.bestFit = true; fit.wrap = false;
            var fitBox = Img(texts, "fit box", 90, -100, 180, 40, null, new Color4(0, 0, 0, 0.08f));
            // The box is made after the text it backs and has the same rectangle, so it must move
            // to the front of the sibling list to lie behind it.
            fitBox.view.SetAsFirstSibling();

            // A clip: a strip of tiles slides inside a masked window.
            var clip = Img(root, "clip", -455, -210, 300, 90, null, new Color4(0.35f, 0.25f, 0.2f, 0.25f));
            clip.view.AddComponent<RectMask>();
            // The strip is 700 wide in a 300 wide window, and Slide moves it by up to 200 either
            // way. At +200 its left edge is at -150, exactly the window's edge, so the window
            // stays covered; a longer travel or a narrower strip would open a gap.
            var strip = Box(clip.view, "strip", 0, 0, 700, 80);
            strip.AddComponent<Slide>();
            // Also used by the faded group (entries 3 to 5) and the tiles under the guide (0 to
            // 3), so it needs at least six entries.
            string[] tints = { "#F25F5C", "#F2A03D", "#FFE066", "#7BC86C", "#5AB0E8", "#A77BDB", "#F25F5C", "#F2A03D" };
            for (int i = 0; i < tints.Length; i++) Img(strip, "tile " + i, -315 + i * 90, 0, 76, 76, tile, Color4.Hex(tints[i]));
            Label(root, "clip (tiles slide under a mask)", -455, -270, 320, 22, 15);

            // A faded group: the same tiles at half alpha through a canvas group.
            var group = Box(root, "faded group", -40, -170, 300, 90);
            group.AddComponent<CanvasGroup>().alpha = 0.45f;
            for (int i = 0; i < 3; i++) Img(group, "tile " + i, -90 + i * 90, 0, 76, 76, tile, Color4.Hex(tints[i + 3]));
            Label(root, "canvas group at 45%", -40, -225, 300, 22, 15);

            // A guide cover with a square and a round hole over coloured tiles.
            var under = Box(root, "under hole", 445, -190, 360, 150);
            for (int i = 0; i < 4; i++) Img(under, "tile " + i, -135 + i * 90, 0, 76, 76, tile, Color4.Hex(tints[i]));
            // Ten units larger than the tile area on every side, and made after it so that it lies
            // on top.
            var coverView = Box(root, "guide", 445, -190, 380, 170);
            var cover = coverView.AddComponent<GuideHole>();
            // Hole centres are built from position, not from localPosition, so the tile offsets of
            // -135 and 135 are added to it to hit the first and last tile. The values are copied
            // here once; moving the tiles later would not move the holes.
            var centre = under.position;
            cover.holes.Add(new GuideHole.Hole { center = new Vector2(centre.X - 135, centre.Y), size = new Vector2(84, 84), shape = GuideHole.Shape.Rect });
            cover.holes.Add(new GuideHole.Hole { center = new Vector2(centre.X + 135, centre.Y), size = new Vector2(90, 90), shape = GuideHole.Shape.Circle });
            Label(root, "guide cover: square and round holes", 445, -290, 380, 22, 15);
        }

        /// <summary>Up to count sprite keys that exist under assets/sprites/FOLDER, in name order.</summary>
        static List<string> ExistingSpriteKeys(string folder, int count)
        {
            var keys = new List<string>();
            var dir = Path.Combine(Paths.assetsPath, "sprites", folder);
            // A missing folder gives an empty list, not an exception, so the scene also opens
            // without any art.
            if (!Directory.Exists(dir)) return keys;
            var files = Directory.GetFiles(dir, "*.svg");
            // GetFiles promises no order; an ordinal sort picks the same first files whatever the
            // file system or culture.
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                if (keys.Count >= count) break;
                keys.Add(folder + "/" + Path.GetFileNameWithoutExtension(f));
            }
            return keys;
        }

        // ---------------------------------------------------------------- ShellTestStress

        /// <summary>500 images (five sprites, tinted, turning) and a few texts: the draw-time benchmark.</summary>
        static void BuildStress(Scene scene)
        {
            var root = scene.root;
            var bg = new View("bg", root) { stretch = true };
            bg.AddComponent<UiImage>().color = Color4.Hex("#2E2A3A");
            // Five slots but four different pictures: the second "tile" call normally returns the
            // cached sprite. Five slots against six tints make the pairing repeat every 30 images.
            var sprites = new[] { TestSprite("tile", TileSvg), TestSprite("arrow", ArrowSvg), TestSprite("ring", RingSvg), TestSprite("panel", PanelSvg), TestSprite("tile", TileSvg) };
            string[] tints = { "#F25F5C", "#F2A03D", "#FFE066", "#7BC86C", "#5AB0E8", "#A77BDB" };
            var grid = Box(root, "grid", 0, -20, 1250, 640);
            for (int i = 0; i < 500; i++)
            {
                int col = i % 25, rowIndex = i / 25;
                // 25 columns by 20 rows, x from -600 to 600 and y from 300 down to -308. Rows are
                // 32 apart for images 44 high, so neighbouring rows overlap by 12, while columns
                // keep a gap of 6.
                var img = Img(grid, "img " + i, -600 + col * 50, 300 - rowIndex * 32, 44, 44, sprites[i % sprites.Length], Color4.Hex(tints[i % tints.Length]));
                // Every third image turns, 167 in all. The remainder is taken before the
                // multiplication, so speeds run from 40 to 100 in tens: image 9 gives 40 + 2 * 10
                // = 60.
                if (i % 3 == 0) img.view.AddComponent<Spin>().degreesPerSecond = 40 + i % 7 * 10;
            }
            var title = Label(root, "500 images", 0, 330, 400, 50, 36, FontStyle.Display, true, Color4.White);
            title.outlineWidth = 2; title.outlineColor = Color4.Black;
        }

        // ---------------------------------------------------------------- small motions

        /// <summary>Turns its view steadily.</summary>
        public sealed class Spin : Behaviour
        {
            public float degreesPerSecond = 90;
            /// <summary>
            /// Scaled by the frame's time, so the speed does not depend on the frame rate: 90 over
            /// a sixtieth of a second adds 1.5°. The angle is not wrapped and keeps growing.
            /// </summary>
            protected override void Update() => view.localRotation += degreesPerSecond * Time.deltaTime;
        }

        /// <summary>Runs its image's fill round and round.</summary>
        public sealed class Sweep : Behaviour
        {
            protected override void Update()
            {
                var img = view.GetComponent<UiImage>();
                // Computed from the clock, not added up, so nothing drifts. One round takes 2.5
                // seconds: at time 3 the product is 1.2 and the fill 0.2. Without an image on the
                // view nothing happens.
                if (img != null) img.fillAmount = (Time.time * 0.4f) % 1f;
            }
        }

        /// <summary>Pops its view in from nothing every two seconds, overshooting a little, as pop-ups do.</summary>
        public sealed class PopIn : Behaviour
        {
            protected override void Update()
            {
                // The growth takes the first 0.4 seconds of each two; the cap then holds t at 1
                // for the other 1.6. Without it t would run on to 5 and the cubic would blow the
                // view up.
                float t = Math.Min(1f, (Time.time % 2f) / 0.4f);
                // Out-back: rises past 1 and settles back.
                const float c1 = 1.70158f, c3 = c1 + 1;
                // At t = 0 the terms give 1 - 2.70158 + 1.70158 = 0, at t = 1 both powers vanish
                // and k is 1. The peak is about 1.10 near t = 0.58.
                float k = 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
                view.localScale = new Vector3(k, k, 1);
            }
        }

        /// <summary>Slides its view left and right across its parent.</summary>
        public sealed class Slide : Behaviour
        {
            protected override void Update()
            {
                var p = view.localPosition;
                // Replaces X outright, so the x given at build time is lost while Y and Z are
                // kept. A full swing takes about 7.9 seconds.
                p.X = MathF.Sin(Time.time * 0.8f) * 200f;
                // Vector3 is a struct and p a copy, so the view moves only through this
                // write-back.
                view.localPosition = p;
            }
        }
    }
}
