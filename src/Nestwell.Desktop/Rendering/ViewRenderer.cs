using System;
using System.Numerics;
using Nestwell.Desktop.Rasterising;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using UiImage = Nestwell.Engine.Widgets.Image;

namespace Nestwell.Desktop.Rendering
{
    /// <summary>
    /// Draws the view tree once a frame: the active scene, then the persistent layer over it;
    /// depth first, later siblings on top. Images (simple, 9-sliced, filled), texts and guide
    /// covers become textured quads on Raylib's batch, which joins consecutive quads of one
    /// texture into one draw call. Rect masks clip their children with the scissor. Nothing here
    /// allocates once every texture is made.
    /// </summary>
    public sealed class ViewRenderer : IDisposable
    {
        readonly EngineCore _core;
        readonly SpriteTextures _sprites;
        readonly TextTextures _texts;
        readonly HoleCovers _holes = new HoleCovers();
        readonly SteadySizes _steady = new SteadySizes();
        readonly Region _whiteRegion;
        Matrix3x2 _toScreen;
        float _unitPixels;
        int _frame;

        struct Clip { public int x, y, w, h; }
        Clip[] _clips = new Clip[16];
        int _clipDepth;

        /// <summary>Budgets for the texture caches (pages of 4 MB and large pictures' own textures), so the
        /// window stays within its memory goal; a scene is prepared ahead up to three quarters of the
        /// sprites' budget. A scene's textures go when it is left, and a picture evicted within a
        /// scene comes back from the disk cache, not from its SVG.</summary>
        public const long SpriteBudget = 40L << 20, TextBudget = 12L << 20;
        /// <summary>Time a frame may spend uploading pictures prepared ahead.</summary>
        const long UploadMicrosPerFrame = 2000;

        readonly SpriteRasterizer _raster;
        readonly SpritePictures _pictures;
        readonly WarmLists _warm;
        readonly string? _warmFile;
        /// <summary>The scene whose pictures are being prepared before it opens; null once it is open.</summary>
        string? _preparedFor;
        string? _scene;

        /// <summary>diskCache (may be null) keeps rasterised sprites between runs; its folder also holds the scenes' warming lists.</summary>
        public ViewRenderer(EngineCore core, SpriteRasterizer sprites, TextRasterizer texts, SpriteDiskCache? diskCache = null)
        {
            _core = core;
            _raster = sprites;
            _pictures = new SpritePictures(sprites, diskCache);
            _sprites = new SpriteTextures(texts, _pictures, SpriteBudget) { madeOne = Learn, profile = core.Profile };
            _texts = new TextTextures(texts, TextBudget) { profile = core.Profile };
            _whiteRegion = new Region(Rlgl.GetTextureIdDefault());
            _warmFile = diskCache == null ? null : System.IO.Path.Combine(diskCache.Folder, WarmLists.FileName);
            _warm = _warmFile == null ? new WarmLists() : WarmLists.Load(_warmFile);
            core.Scenes.sceneRequested += name => { if (_preparedFor != name) Prepare(name); };
            core.Scenes.sceneLoaded += SceneChanged;
        }

        public int SpritesRasterised => _sprites.rasterised;
        public int TextsRendered => _texts.rendered;
        public long TextureBytes => _sprites.Bytes + _texts.Bytes;

        /// <summary>One line on what the renderer made, for the log at exit.</summary>
        public string Stats => "renderer: " + _sprites.made + " sprite pictures (" + SpritesRasterised + " rasterised, " + _pictures.warmed
                               + " prepared ahead), " + TextsRendered + " text renders, " + (TextureBytes >> 20) + " MB of textures";

        /// <summary>Starts preparing, off the main thread, the pictures the scene made when it last opened at this window width.</summary>
        void Prepare(string scene)
        {
            _preparedFor = scene;
            var wanted = new System.Collections.Generic.List<SpritePictures.Wanted>();
            long bytes = 0, room = SpriteBudget * 3 / 4;
            foreach (var e in _warm.For(scene, Math.Max(1, _core.screenWidth)))
            {
                if (_core.Resources.SpriteFile(e.key) == null) continue;
                var s = _core.Resources.LoadSprite(e.key);
                if (s == null || s.missing || s.file == null) continue;
                var (w, h) = SpriteTextures.PixelSize(s, e.side);
                bytes += (long)w * h * 4;
                if (bytes > room) break;
                wanted.Add(new SpritePictures.Wanted(s, e.side, w, h));
            }
            _pictures.Prepare(wanted);
        }

        /// <summary>A scene opened: the last one's textures and parsed SVGs go, the new one's are made or taken from what was prepared.</summary>
        void SceneChanged(Scene scene)
        {
            if (_warmFile != null) _warm.Save(_warmFile);
            _sprites.ReleaseAll();
            _texts.ReleaseAll();
            _raster.ForgetPictures();
            if (_preparedFor != scene.name) Prepare(scene.name);
            _preparedFor = null;
            _scene = scene.name;
            Warm(scene.root);
            // The parsed SVGs are large; what the scene draws later mostly comes from the disk cache.
            _raster.ForgetPictures();
        }

        /// <summary>Remembers a picture the open scene made, for the next time it opens.</summary>
        void Learn(Sprite s, int side)
        {
            if (_scene == null || s.missing || s.file == null || _core.Resources.SpriteFile(s.key) != s.file) return;
            _warm.Record(_scene, Math.Max(1, _core.screenWidth), side, s.key);
        }

        void BeginFrame()
        {
            int w = Math.Max(1, _core.screenWidth), h = Math.Max(1, _core.screenHeight);
            _unitPixels = w / EngineCore.CanvasWidth;
            _sprites.screenLongSide = Math.Max(w, h);
            _toScreen = Matrix3x2.CreateScale(_unitPixels, -_unitPixels)
                      * Matrix3x2.CreateTranslation(_core.viewportX + w / 2f, _core.viewportY + h / 2f);
        }

        /// <summary>Beyond the widest and the tallest shape the picture keeps its shape: nothing draws on the bars.</summary>
        void ClipToPicture()
        {
            if (_core.screenWidth >= _core.windowWidth && _core.screenHeight >= _core.windowHeight) return;
            _clips[_clipDepth++] = new Clip { x = _core.viewportX, y = _core.viewportY, w = _core.screenWidth, h = _core.screenHeight };
            Raylib.BeginScissorMode(_core.viewportX, _core.viewportY, _core.screenWidth, _core.screenHeight);
        }

        /// <summary>Draws every root. Call between BeginDrawing (or BeginTextureMode) and its end.</summary>
        public void Draw()
        {
            _frame++;
            _sprites.frame = _frame; _texts.frame = _frame; _holes.frame = _frame; _steady.frame = _frame;
            BeginFrame();
            if (_preparedFor == null) using (_core.Profile.Time("uploads of pictures made ahead")) _pictures.UploadSome(_sprites, UploadMicrosPerFrame);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();      // mirrored views (negative scale) turn their quads over
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _clipDepth = 0;
            ClipToPicture();
            var active = _core.Scenes.active;
            if (active != null) DrawView(active.root, Matrix3x2.Identity, 1f);
            DrawView(_core.Scenes.persistent.root, Matrix3x2.Identity, 1f);
            if (_clipDepth > 0) { Raylib.EndScissorMode(); _clipDepth = 0; }
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
        }

        void DrawView(View v, in Matrix3x2 parentWorld, float alpha)
        {
            if (!v.activeSelf || v.destroyed) return;
            var world = v.LocalMatrix * parentWorld;
            var behaviours = v.behaviours;
            int count = behaviours.Count;
            bool masked = false;
            for (int i = 0; i < count; i++)
                if (behaviours[i] is CanvasGroup g && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            if (alpha > 0.001f)
            {
                var screen = world * _toScreen;
                for (int i = 0; i < count; i++)
                {
                    var b = behaviours[i];
                    if (!b.enabled) continue;
                    switch (b)
                    {
                        case UiImage img: DrawImage(img, v.rect, screen, alpha); break;
                        case Text t: DrawText(t, v.rect, screen, alpha); break;
                        case GuideHole gh: DrawCover(gh, v.rect, world, screen, alpha); break;
                        case RectMask _: masked = true; break;
                    }
                }
            }
            else
            {
                // Hidden by its group, but a child may ignore parent groups and still show; masks still clip it.
                for (int i = 0; i < count; i++) if (behaviours[i] is RectMask m && m.enabled) masked = true;
            }
            int children = v.childCount;
            if (children == 0) return;
            if (masked && !PushClip(v.rect, world * _toScreen)) { PopClip(); return; }
            for (int i = 0; i < children; i++) DrawView(v.GetChild(i), world, alpha);
            if (masked) PopClip();
        }

        // ------------------------------------------------------------------ images

        static float AxisScale(in Matrix3x2 m, bool y) => y ? MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) : MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);

        /// <summary>The rectangle an image covers: its view's, or the sprite's shape fitted inside when keeping the aspect.</summary>
        static RectF DrawnRect(UiImage img, RectF r, in Vector2 pivot)
        {
            if (!img.preserveAspect || img.sprite == null || img.type == ImageType.Sliced || img.sprite.height <= 0 || r.height == 0) return r;
            float spriteAspect = img.sprite.width / img.sprite.height, rectAspect = r.width / r.height;
            if (rectAspect > spriteAspect)
            {
                float w = r.height * spriteAspect;
                r.x += (r.width - w) * pivot.X; r.width = w;
            }
            else
            {
                float h = r.width / spriteAspect;
                r.y += (r.height - h) * pivot.Y; r.height = h;
            }
            return r;
        }

        /// <summary>Pixels per native sprite unit this image needs to look crisp on screen.</summary>
        static float SpriteScale(UiImage img, Sprite s, RectF drawn, in Matrix3x2 screen)
        {
            float sx = AxisScale(screen, false), sy = AxisScale(screen, true);
            if (img.type == ImageType.Sliced) return Math.Max(sx, sy);
            return Math.Max(Math.Abs(drawn.width) * sx / Math.Max(1f, s.width), Math.Abs(drawn.height) * sy / Math.Max(1f, s.height));
        }

        void DrawImage(UiImage img, RectF rect, in Matrix3x2 screen, float alpha)
        {
            if (rect.width == 0 || rect.height == 0) return;
            var c = img.color;
            var color = Gpu.Premultiplied(c.r, c.g, c.b, c.a * alpha);
            if (color.A == 0) return;
            var drawn = DrawnRect(img, rect, img.view.pivot);
            var tex = _whiteRegion;
            var sprite = img.sprite;
            if (sprite != null)
            {
                float scale = SpriteScale(img, sprite, drawn, screen);
                if (!(scale > 1e-4f)) return;
                tex = new Region(_sprites.Get(sprite, scale, _steady.IsSteady(img, scale)));
            }
            switch (img.type)
            {
                case ImageType.Sliced:
                    var border = sprite == null ? default : _sprites.Border(sprite);
                    if (sprite == null || border.IsEmpty) QuadUv(tex, drawn, 0, 0, 1, 1, screen, color);
                    else Sliced(tex, drawn, sprite, border, screen, color);
                    break;
                case ImageType.Filled:
                    Filled(tex, img, drawn, screen, color);
                    break;
                default:
                    QuadUv(tex, drawn, 0, 0, 1, 1, screen, color);
                    break;
            }
        }

        /// <summary>Where a picture lies in its texture: the whole texture, or an atlas slot.</summary>
        readonly struct Region
        {
            public readonly uint id;
            readonly Vector2 _uv0, _size;
            public Region(uint id) { this.id = id; _uv0 = Vector2.Zero; _size = Vector2.One; }
            public Region(Atlas.Slot s) { id = s.texture.Id; _uv0 = s.uv0; _size = s.uv1 - s.uv0; }
            /// <summary>Texture coordinates of the picture point (u, v), both 0..1 with v up.</summary>
            public Vector2 At(float u, float v) => new Vector2(_uv0.X + u * _size.X, _uv0.Y + (1 - v) * _size.Y);
        }

        /// <summary>A part of the rectangle given by fractions u0..u1, v0..v1 (v up), showing the same part of the picture.</summary>
        static void QuadUv(in Region tex, RectF r, float u0, float v0, float u1, float v1, in Matrix3x2 m, RColor c) =>
            Part(tex, r, u0, v0, u1, v1, u0, v0, u1, v1, m, c);

        /// <summary>Rectangle part (fractions of r) drawn with a picture part (fractions of the sprite, v up).</summary>
        static void Part(in Region tex, RectF r, float pu0, float pv0, float pu1, float pv1, float tu0, float tv0, float tu1, float tv1, in Matrix3x2 m, RColor c)
        {
            float x0 = r.x + r.width * pu0, x1 = r.x + r.width * pu1;
            float y0 = r.y + r.height * pv0, y1 = r.y + r.height * pv1;
            Gpu.Quad(tex.id,
                Vector2.Transform(new Vector2(x0, y1), m), Vector2.Transform(new Vector2(x0, y0), m),
                Vector2.Transform(new Vector2(x1, y0), m), Vector2.Transform(new Vector2(x1, y1), m),
                tex.At(tu0, tv1), tex.At(tu0, tv0), tex.At(tu1, tv0), tex.At(tu1, tv1), c);
        }

        static void Sliced(in Region tex, RectF r, Sprite s, SliceBorder b, in Matrix3x2 m, RColor c)
        {
            Span<float> xs = stackalloc float[4], us = stackalloc float[4], ys = stackalloc float[4], vs = stackalloc float[4];
            SliceGeometry.Axis(Math.Abs(r.width), s.width, b.left, b.right, xs, us);
            SliceGeometry.Axis(Math.Abs(r.height), s.height, b.bottom, b.top, ys, vs);
            float w = Math.Abs(r.width), h = Math.Abs(r.height);
            for (int j = 0; j < 3; j++)
            {
                if (ys[j + 1] <= ys[j]) continue;
                for (int i = 0; i < 3; i++)
                {
                    if (xs[i + 1] <= xs[i]) continue;
                    Part(tex, r, xs[i] / w, ys[j] / h, xs[i + 1] / w, ys[j + 1] / h, us[i], vs[j], us[i + 1], vs[j + 1], m, c);
                }
            }
        }

        static void Filled(in Region tex, UiImage img, RectF r, in Matrix3x2 m, RColor c)
        {
            Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxPoints];
            int n = FillGeometry.Build(img.fillMethod, img.fillAmount, img.fillOrigin, img.fillClockwise, fan);
            if (n < 3) return;
            var hub = Corner(r, fan[0], m);
            var hubUv = tex.At(fan[0].X, fan[0].Y);
            for (int i = 1; i + 1 < n; i++)
                Gpu.Triangle(tex.id, hub, Corner(r, fan[i], m), Corner(r, fan[i + 1], m),
                    hubUv, tex.At(fan[i].X, fan[i].Y), tex.At(fan[i + 1].X, fan[i + 1].Y), c);
        }

        static Vector2 Corner(RectF r, Vector2 uv, in Matrix3x2 m) =>
            Vector2.Transform(new Vector2(r.x + r.width * uv.X, r.y + r.height * uv.Y), m);

        // ------------------------------------------------------------------ texts

        void DrawText(Text t, RectF rect, in Matrix3x2 screen, float alpha)
        {
            float a = t.color.a * alpha;
            if (a <= 0.002f || string.IsNullOrEmpty(t.text)) return;
            float perUnit = Math.Max(AxisScale(screen, false), AxisScale(screen, true));
            if (!_texts.TryGet(t, t.fontSize * perUnit, Math.Abs(rect.width), Math.Abs(rect.height), out var slot,
                               out float left, out float top, out float width, out float height, out bool exact)) return;
            float x0 = rect.x + left, x1 = x0 + width;
            float yTop = rect.yMax - top, yBottom = yTop - height;
            var p0 = Vector2.Transform(new Vector2(x0, yTop), screen);
            var p1 = Vector2.Transform(new Vector2(x0, yBottom), screen);
            var p2 = Vector2.Transform(new Vector2(x1, yBottom), screen);
            var p3 = Vector2.Transform(new Vector2(x1, yTop), screen);
            if (exact && screen.M12 == 0 && screen.M21 == 0)
            {
                // Upright and at its own pixel size: land on whole pixels so the glyphs stay sharp.
                var snap = new Vector2(MathF.Round(p0.X) - p0.X, MathF.Round(p0.Y) - p0.Y);
                p0 += snap; p1 += snap; p2 += snap; p3 += snap;
            }
            var color = Gpu.Premultiplied(1, 1, 1, a);
            var tex = new Region(slot);
            Gpu.Quad(tex.id, p0, p1, p2, p3, tex.At(0, 1), tex.At(0, 0), tex.At(1, 0), tex.At(1, 1), color);
        }

        // ------------------------------------------------------------------ guide covers

        void DrawCover(GuideHole g, RectF rect, in Matrix3x2 world, in Matrix3x2 screen, float alpha)
        {
            var c = g.color;
            var color = Gpu.Premultiplied(c.r, c.g, c.b, c.a * alpha);
            if (color.A == 0 || rect.width == 0 || rect.height == 0) return;
            var tex = g.holes.Count == 0 ? _whiteRegion : new Region(_holes.Get(g, rect, world, _unitPixels).Id);
            QuadUv(tex, rect, 0, 0, 1, 1, screen, color);
        }

        // ------------------------------------------------------------------ clipping

        /// <summary>Narrows the scissor to the view's screen bounds; false when nothing is left to draw.</summary>
        bool PushClip(RectF r, in Matrix3x2 screen)
        {
            var a = Vector2.Transform(new Vector2(r.x, r.y), screen);
            var b = Vector2.Transform(new Vector2(r.xMax, r.y), screen);
            var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), screen);
            var d = Vector2.Transform(new Vector2(r.x, r.yMax), screen);
            int x0 = (int)MathF.Floor(Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)));
            int y0 = (int)MathF.Floor(Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)));
            int x1 = (int)MathF.Ceiling(Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)));
            int y1 = (int)MathF.Ceiling(Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)));
            if (_clipDepth > 0)
            {
                var o = _clips[_clipDepth - 1];
                x0 = Math.Max(x0, o.x); y0 = Math.Max(y0, o.y);
                x1 = Math.Min(x1, o.x + o.w); y1 = Math.Min(y1, o.y + o.h);
            }
            if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
            var clip = new Clip { x = x0, y = y0, w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0) };
            _clips[_clipDepth++] = clip;
            if (clip.w == 0 || clip.h == 0) return false;
            Raylib.BeginScissorMode(clip.x, clip.y, clip.w, clip.h);
            return true;
        }

        void PopClip()
        {
            _clipDepth--;
            // Back to the enclosing clip, or none. A fully empty clip never started a scissor of its own.
            if (_clipDepth == 0) { Raylib.EndScissorMode(); return; }
            var o = _clips[_clipDepth - 1];
            if (o.w > 0 && o.h > 0) Raylib.BeginScissorMode(o.x, o.y, o.w, o.h);
        }

        // ------------------------------------------------------------------ warming

        /// <summary>Rasterises the sprites of a freshly built scene (hidden views too) at the sizes they will show.</summary>
        public void Warm(View root)
        {
            BeginFrame();
            WarmView(root, Matrix3x2.Identity);
        }

        void WarmView(View v, in Matrix3x2 parentWorld)
        {
            if (v.destroyed) return;
            var world = v.LocalMatrix * parentWorld;
            var screen = world * _toScreen;
            var behaviours = v.behaviours;
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is UiImage img && img.sprite != null)
                {
                    var drawn = DrawnRect(img, v.rect, v.pivot);
                    float scale = drawn.width == 0 || drawn.height == 0 ? 0 : SpriteScale(img, img.sprite, drawn, screen);
                    if (scale > 1e-4f) _sprites.Get(img.sprite, scale, steady: true);
                }
            for (int i = 0; i < v.childCount; i++) WarmView(v.GetChild(i), world);
        }

        public void Dispose()
        {
            if (_warmFile != null) _warm.Save(_warmFile);
            _pictures.Dispose();
            _sprites.Dispose();
            _texts.Dispose();
            _holes.Dispose();
        }
    }
}
