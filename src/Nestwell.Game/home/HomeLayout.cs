using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Places the home's bottom controls for the window's shape. Landscape keeps the 1280 x 720 row
    /// (play in the bottom-right corner, the progress bar bottom-left), fitted to wide screens. A
    /// tall window keeps the same row, a size larger, spread across the width: pixels are few there
    /// and the buttons are pressed with a thumb-sized pointer. The controls still slide along y as
    /// they always do; only their x and their size change with the shape.
    /// </summary>
    public sealed class HomeLayout : Behaviour
    {
        // Landscape x of the bottom controls.
        public const float PlayX = 470, RestyleX = 260, HomeX = 140, ProgressX = -400;
        // Tall: the same row a quarter larger, side to side.
        public const float TallScale = 1.25f;
        public const float TallProgressX = -333, TallHomeX = 35, TallRestyleX = 172, TallPlayX = 410;

        /// <summary>The play button's height, the tallest of the bottom row.</summary>
        public const float ButtonHeight = 96;

        public bool tallLayout { get; private set; }

        /// <summary>How far above the picture's bottom edge the home's bottom row reaches when shown, for the window's shape.</summary>
        public static float BottomRowTop()
        {
            var c = EngineCore.Require().CanvasSize;
            float k = c.X / c.Y < GameScene.TallAspect ? TallScale : Utils.FitScale();
            return MainPanel.PlayShown + ButtonHeight / 2 * k;
        }
        Vector2 _laidOutFor;

        /// <summary>The size of the home's own pop-ups over the room (price bubble, style picker) for the window's shape.</summary>
        public static float PopupScale()
        {
            var c = EngineCore.Require().CanvasSize;
            return c.X / c.Y < GameScene.TallAspect ? TallScale : Utils.FitScale();
        }

        protected override void Update()
        {
            var canvas = EngineCore.Require().CanvasSize;
            if (canvas != _laidOutFor) Layout();
        }

        public void Layout()
        {
            var panel = GetComponent<MainPanel>();
            if (panel == null) return;
            var canvas = EngineCore.Require().CanvasSize;
            _laidOutFor = canvas;
            tallLayout = canvas.X / canvas.Y < GameScene.TallAspect;
            float fit = Utils.FitScale();
            panel.winScale = fit;
            float k = tallLayout ? TallScale : fit;
            var scale = new Vector3(k, k, 1);
            SetX(panel.btn_Play.view, tallLayout ? TallPlayX : PlayX, scale);
            SetX(panel.btn_SetHome.view, tallLayout ? TallRestyleX : RestyleX, scale);
            SetX(panel.btn_Home.view, tallLayout ? TallHomeX : HomeX, scale);
            // The exit button stands alone in the middle: only its size changes.
            panel.btn_Exit.view.localScale = scale;
            SetX(panel.progressBar.view, tallLayout ? TallProgressX : ProgressX, tallLayout ? scale : Vector3.One);
            foreach (var v in new[] { panel.leftBar.view, panel.rightBar.view }) v.localScale = scale;
            // The gear belongs to the top bar, which keeps its size: it already spans the width.
            panel.btn_Setting.localScale = new Vector3(fit, fit, 1);
            // Booster icons fly to where the play button rests, not to where a slide has it now.
            var play = panel.btn_Play.view;
            var rest = play.localPosition;
            play.localPosition = new Vector3(rest.X, MainPanel.PlayShown, rest.Z);
            panel.m_startPos = play.position;
            play.localPosition = rest;
        }

        static void SetX(View v, float x, Vector3 scale)
        {
            v.localPosition = new Vector3(x, v.localPosition.Y, v.localPosition.Z);
            v.localScale = scale;
        }
    }

    /// <summary>
    /// The room behind the home. It always covers the picture: on wide screens it shrinks with the
    /// height as the rest of the home does, and where the art would leave bands it grows until it
    /// fills them. In a tall window the art is then much wider than the picture, so it pans
    /// sideways: dragged (with a glide after the drag, held at the art's edges), turned by the
    /// wheel, opened centred on the steps that can be bought, and brought round by itself to a buy
    /// button that appears out of sight, to the button whose price bubble opens and to the
    /// decoration whose style picker opens. When the room is finished it glides out until the whole
    /// art is in the picture, with dark bands above and below, and back when the home moves on.
    /// </summary>
    public sealed class RoomPan : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>How far from the picture's side a button must sit to count as in view.</summary>
        public const float EdgeMargin = 110;
        public const float WheelStep = 90, GlideTime = 0.35f;
        /// <summary>Seconds the room takes to glide out to its whole width, or back.</summary>
        public const float WholeTime = 0.6f;
        static readonly Color4 BandColor = new Color4(0.05f, 0.04f, 0.06f, 1);
        const float Friction = 5f, StopSpeed = 20f;
        static readonly Vector2 DefaultArt = new Vector2(1700, 1000);

        /// <summary>The live home's room pan, while there is one.</summary>
        public static RoomPan current => MainPanel.mainPanel?.sceneGrid?.GetComponent<RoomPan>();

        public float pan { get; private set; }
        /// <summary>The scale at which the room covers the picture.</summary>
        public float scale { get; private set; } = 1;
        /// <summary>The scale at which the whole art fits the picture (the cover scale where it already shows whole).</summary>
        public float wholeScale { get; private set; } = 1;
        /// <summary>0 while the room covers the picture, 1 once it shows whole; in between while it glides.</summary>
        public float wholeness { get; private set; }
        public bool showingWhole => _wholeTarget > 0;
        float _wholeTarget;
        Image _bands;
        /// <summary>How far the room may move either way; 0 when it does not pan.</summary>
        public float maxPan { get; private set; }
        public bool pannable => maxPan > 0.5f;
        bool _dragging;
        float _velocity, _glideFrom, _glideTo, _glideT = -1;
        StepMgr _room;
        Vector2 _laidOutFor;
        readonly Dictionary<OpenBuyButton, float> _seenBuys = new Dictionary<OpenBuyButton, float>();

        StepMgr Room
        {
            get
            {
                var r = StepMgr.current;
                return r != null && !r.view.destroyed && r.view.parent == view ? r : null;
            }
        }

        protected override void Update()
        {
            var room = Room;
            if (room == null) { _room = null; return; }
            var canvas = EngineCore.Require().CanvasSize;
            if (room != _room || canvas != _laidOutFor) Layout(room, room != _room);
            float dt = Time.deltaTime;
            if (wholeness != _wholeTarget)
            {
                float step = dt / WholeTime;
                wholeness = _wholeTarget > wholeness ? Math.Min(_wholeTarget, wholeness + step) : Math.Max(_wholeTarget, wholeness - step);
                Apply();
            }
            if (_glideT >= 0)
            {
                _glideT = Math.Min(1, _glideT + dt / GlideTime);
                float e = 1 - (1 - _glideT) * (1 - _glideT);
                SetPan(_glideFrom + (_glideTo - _glideFrom) * e);
                if (_glideT >= 1) _glideT = -1;
            }
            else if (!_dragging && Math.Abs(_velocity) > StopSpeed)
            {
                float before = pan;
                SetPan(pan + _velocity * dt);
                _velocity = pan == before ? 0 : _velocity * MathF.Exp(-Friction * dt);
            }
            WatchBuyButtons(room);
        }

        /// <summary>Scales the room to cover the picture and, for a new room, centres it on what can be bought.</summary>
        public void Layout(StepMgr room, bool newRoom)
        {
            _room = room;
            var canvas = EngineCore.Require().CanvasSize;
            _laidOutFor = canvas;
            var art = room.view.Find("bg")?.size ?? DefaultArt;
            if (art.X <= 0 || art.Y <= 0) art = DefaultArt;
            scale = Math.Max(Utils.FitScale(), Math.Max(canvas.X / art.X, canvas.Y / art.Y));
            bool tall = canvas.X / canvas.Y < GameScene.TallAspect, wasPannable = pannable;
            // Only a tall window cuts the art's sides off enough to need the whole view.
            wholeScale = tall ? Math.Min(scale, Math.Min(canvas.X / art.X, canvas.Y / art.Y)) : scale;
            maxPan = tall ? Math.Max(0, (art.X * scale - canvas.X) / 2) : 0;
            _glideT = -1; _velocity = 0;
            if (newRoom) { _seenBuys.Clear(); _wholeTarget = 0; wholeness = 0; }
            // A new room, or a window that has just turned tall, opens on what can be bought.
            if (newRoom || (pannable && !wasPannable))
            {
                SetPan(-OpenBuysCentre(room) * scale);
                foreach (var b in room.openBuys) if (b != null && !b.view.destroyed) _seenBuys[b] = b.view.localPosition.X;
            }
            else SetPan(pan);
        }

        /// <summary>The middle of the open buy buttons, in the room's own units (0 when there are none).</summary>
        static float OpenBuysCentre(StepMgr room)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var b in room.openBuys)
            {
                if (b == null || b.view.destroyed || !b.view.activeSelf) continue;
                lo = Math.Min(lo, b.view.localPosition.X);
                hi = Math.Max(hi, b.view.localPosition.X);
            }
            return lo > hi ? 0 : (lo + hi) / 2;
        }

        void SetPan(float x)
        {
            pan = Math.Clamp(x, -maxPan, maxPan);
            Apply();
        }

        /// <summary>Places the room between its covering pan and its whole view, by how whole it is.</summary>
        void Apply()
        {
            var room = _room;
            if (room == null || room.view.destroyed) return;
            float e = wholeness * wholeness * (3 - 2 * wholeness);
            float k = scale + (wholeScale - scale) * e;
            room.view.localScale = new Vector3(k, k, 1);
            room.view.localPosition = new Vector3(pan * (1 - e), 0, 0);
            if (_bands == null && wholeness > 0)
            {
                // Behind the room: seen only where the whole room leaves the picture's top and bottom.
                var v = new View("wholeBands", view) { stretch = true };
                v.SetAsFirstSibling();
                _bands = v.AddComponent<Image>();
                _bands.raycastTarget = false;
            }
            if (_bands != null) _bands.color = new Color4(BandColor.r, BandColor.g, BandColor.b, e);
        }

        /// <summary>Glides the room out until the whole art shows (or back to covering the picture).</summary>
        public void ShowWhole(bool whole)
        {
            _wholeTarget = whole ? 1 : 0;
            if (whole) { _glideT = -1; _velocity = 0; _dragging = false; }
        }

        /// <summary>The live home's room shows whole, or covers the picture again.</summary>
        public static void ShowWholeRoom(bool whole) => current?.ShowWhole(whole);

        /// <summary>
        /// Where the art lies on the window, in pixels from the top left, while the room shows whole
        /// in a tall window; null otherwise (the picture is the room then).
        /// </summary>
        public (int x, int y, int w, int h)? WholeRoomPixels()
        {
            var room = _room;
            var bg = room?.view.Find("bg");
            if (bg == null || room.view.destroyed || wholeness < 1 || wholeScale >= scale) return null;
            var core = EngineCore.Require();
            var canvas = core.CanvasSize;
            float ppu = core.PixelsPerUnit;
            var r = bg.rect;
            var m = bg.WorldMatrix;
            var a = Vector2.Transform(new Vector2(r.x, r.y), m);
            var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            float x0 = Math.Max(0, (Math.Min(a.X, b.X) + canvas.X / 2) * ppu), x1 = Math.Min(canvas.X * ppu, (Math.Max(a.X, b.X) + canvas.X / 2) * ppu);
            float y0 = Math.Max(0, (canvas.Y / 2 - Math.Max(a.Y, b.Y)) * ppu), y1 = Math.Min(canvas.Y * ppu, (canvas.Y / 2 - Math.Min(a.Y, b.Y)) * ppu);
            int x = (int)MathF.Ceiling(x0), y = (int)MathF.Ceiling(y0);
            int w = (int)MathF.Floor(x1) - x, h = (int)MathF.Floor(y1) - y;
            return w > 0 && h > 0 ? (x, y, w, h) : null;
        }

        /// <summary>A buy button that appears (or moves) out of sight brings the room round to it.</summary>
        void WatchBuyButtons(StepMgr room)
        {
            if (!pannable || showingWhole) return;
            OpenBuyButton fresh = null;
            foreach (var b in room.openBuys)
            {
                if (b == null || b.view.destroyed || !b.view.activeInHierarchy) continue;
                float x = b.view.localPosition.X;
                if (_seenBuys.TryGetValue(b, out var seen) && Math.Abs(seen - x) < 0.5f) continue;
                _seenBuys[b] = x;
                if (fresh == null && !InView(b.view.position.X)) fresh = b;
            }
            if (fresh != null && !_dragging) GlideToShow(fresh.view.position.X);
        }

        bool InView(float worldX)
        {
            float half = EngineCore.Require().CanvasSize.X / 2;
            return Math.Abs(worldX - view.position.X) <= half - EdgeMargin;
        }

        /// <summary>The pan that puts a point of the picture at least <see cref="EdgeMargin"/> inside it, or the pan it has when it is.</summary>
        float PanToShow(float worldX)
        {
            float half = EngineCore.Require().CanvasSize.X / 2 - EdgeMargin;
            float x = worldX - view.position.X;
            float shift = x > half ? half - x : x < -half ? -half - x : 0;
            return Math.Clamp(pan + shift, -maxPan, maxPan);
        }

        /// <summary>Glides the room so a point of it comes into view.</summary>
        public void GlideToShow(float worldX)
        {
            if (!pannable || showingWhole) return;
            float to = PanToShow(worldX);
            if (Math.Abs(to - pan) < 0.5f) return;
            _velocity = 0;
            _glideFrom = pan; _glideTo = to; _glideT = 0;
        }

        /// <summary>Moves the room at once so a point of it is in view; returns where that point is now.</summary>
        public Vector3 Reveal(Vector3 world)
        {
            if (!pannable || showingWhole) return world;
            _glideT = -1; _velocity = 0;
            float before = pan;
            SetPan(PanToShow(world.X));
            return world + new Vector3(pan - before, 0, 0);
        }

        /// <summary>Brings a point of the open room into view at once, when the home pans; else leaves it.</summary>
        public static Vector3 RevealInRoom(Vector3 world) => current?.Reveal(world) ?? world;

        public void OnBeginDrag(PointerEventData e)
        {
            if (!pannable || showingWhole) return;
            _dragging = true;
            _glideT = -1;
            _velocity = 0;
        }

        public void OnDrag(PointerEventData e)
        {
            if (!_dragging) return;
            SetPan(pan + e.delta.X);
            float dt = Math.Max(1f / 240, Time.unscaledDeltaTime);
            _velocity = _velocity * 0.5f + e.delta.X / dt * 0.5f;
        }

        public void OnEndDrag(PointerEventData e) => _dragging = false;

        public void OnScroll(PointerEventData e, float wheel)
        {
            if (!pannable || showingWhole) return;
            _velocity = 0;
            _glideFrom = pan; _glideTo = Math.Clamp(pan + wheel * WheelStep, -maxPan, maxPan); _glideT = 0;
        }
    }
}
