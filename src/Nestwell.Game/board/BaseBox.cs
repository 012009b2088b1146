using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// One tile on the board: a plain colour, a special or a tile-like blocker. It knows its cell,
    /// kind, type and level and the covers lying on it, and plays its own fall from the steps the
    /// refill recorded. It decides nothing about the board: the controller and its helpers read and
    /// write its fields directly.
    /// </summary>
    public sealed class BaseBox : Behaviour
    {
        /// <summary>Kinds (m_kind).</summary>
        public const int KindPlain = 0, KindBall = 1, KindJelly = 2, KindSoup = 3, KindGrassBag = 4,
            KindTimeBomb = 5, KindDuck = 6, KindStone = 7, KindJamPot = 8, KindGiftBox = 10;

        /// <summary>Types (m_type) besides the colours 1..6.</summary>
        public const int TypeBall = 7, TypeBlocker = 8, TypeSpecial = -1;

        /// <summary>A tile colour, 1..6.</summary>
        public static bool IsColour(int type) => type >= 1 && type <= 6;

        /// <summary>A plain tile of a colour (specials included: they keep the plain kind).</summary>
        public bool IsPlainColour => m_kind == KindPlain && IsColour(m_type);

        /// <summary>A tile of a kind and type that can make runs: a plain tile (types 0..6) or a ball.</summary>
        public static bool IsMatchable(int type, int kind) => type >= 0 && type <= TypeBall && (kind == KindPlain || kind == KindBall);

        const float Cell = 80f;

        public Sprite[] boxSps;
        public Image m_texture;
        /// <summary>The cover picture (ice, rubber, bubble) drawn over the tile; made the first time
        /// it is asked for, since most tiles never carry one and refills make many tiles.</summary>
        public Image m_rubber => _cover ??= MakeCover();
        Image _cover;
        public int m_type;
        public int m_row, m_col;
        public int m_kind;
        public int m_level;
        public int rubberLv;
        public int iceLv;
        public bool m_isBubble;
        public bool m_bContract;
        public SpecialType m_specialType = SpecialType.No_Clear;
        public bool m_moving;
        public bool m_aim;
        // Room for a refill's usual queue and fall at once, rather than growing step by step.
        public readonly List<Vector2> arrayOfPoint = new List<Vector2>(8);
        public StepPath m_moveTween;
        public bool m_canRecover;
        public View numTxt;

        /// <summary>The tile's clip player: whether it is switched on and the clip it plays last
        /// (the skeletal clips are drawn by the effect layer; the tile only records which one runs).</summary>
        public bool clipOn;
        public string clipName;

        /// <summary>The controller whose colour bag this tile draws from and returns to.</summary>
        public GameControl control;

        /// <summary>
        /// Builds a fresh tile view (the tile template): a 80 x 80 view with the picture child
        /// "texture"; the hidden cover child "rubber" comes with the first cover.
        /// </summary>
        public static BaseBox Create(View parent, Vector3 localPosition, GameControl control)
        {
            var v = new View("box", parent) { localPosition = localPosition, size = new Vector2(Cell, Cell) };
            var tex = new View("texture", v) { size = new Vector2(Cell, Cell) };
            var img = tex.AddComponent<Image>();
            img.raycastTarget = false;
            var box = v.AddComponent<BaseBox>();
            box.m_texture = img;
            box.control = control;
            box.boxSps = ColourSprites();
            return box;
        }

        // The cover sits right above the picture, below anything else on the tile, as if made with it.
        Image MakeCover()
        {
            var cover = new View("rubber", view) { size = new Vector2(Cell, Cell) };
            cover.SetSiblingIndex(m_texture.view.GetSiblingIndex() + 1);
            var rub = cover.AddComponent<Image>();
            rub.raycastTarget = false;
            cover.SetActive(false);
            return rub;
        }

        static readonly PerCore<Sprite[]> _colourSprites = new PerCore<Sprite[]>();

        /// <summary>The six colour pictures, shared by every tile of the running game.</summary>
        static Sprite[] ColourSprites()
        {
            if (_colourSprites.Value == null)
            {
                var sps = new Sprite[6];
                for (int i = 0; i < 6; i++) sps[i] = Resources.LoadSprite("m3game/box/box" + (i + 1));
                _colourSprites.Value = sps;
            }
            return _colourSprites.Value;
        }

        // ---- Initialisers ----

        public void InitRandom(int r, int c)
        {
            SetCell(r, c);
            m_canRecover = true;
            m_type = control.GetBoxType();
            if (m_type <= 6) SetPicture(boxSps[m_type - 1], false);
            else if (m_type == TypeBall) InitQiu(r, c);
            else InitPingZi();
        }

        public void InitType(int r, int c, int t, int spType)
        {
            SetCell(r, c);
            m_type = t;
            if (t == TypeBlocker) InitPingZi();
            else if (t == TypeBall) InitQiu(r, c);
            else
            {
                if (t >= 1 && t <= 6) SetPicture(boxSps[t - 1], false);
                // A special placed by the level file never held a colour drawn from the bag.
                if (spType > 0 && t <= 6) ShowSpecial((SpecialType)spType);
            }
        }

        public void InitQiu(int r, int c)
        {
            SetCell(r, c);
            m_kind = KindBall;
            m_type = TypeBall;
            SetPicture("m3game/box/box_qiu", true);
        }

        /// <summary>Only the bottle picture; kind and type stay as they are.</summary>
        public void InitPingZi() => SetPicture("m3game/box/box_pingzi", true);

        public void InitJelly(int r, int c, int lv) { InitLayered(r, c, KindJelly, lv); SetJelly(); }
        public void InitGrassBag(int r, int c, int lv) { InitLayered(r, c, KindGrassBag, lv); SetBagLevel(); }
        public void InitGuojiang(int r, int c, int lv) { InitLayered(r, c, KindJamPot, lv); SettGuojiangLevel(); }
        public void InitGiftBox(int r, int c, int lv) { InitLayered(r, c, KindGiftBox, lv); SetPicture("m3game/box/GIFT_BOX" + lv, true); }

        public void InitSoup(int r, int c)
        {
            SetCell(r, c);
            m_kind = KindSoup;
            m_type = TypeBlocker;
            SetPicture("m3game/box/DIAMOND", false);
        }

        /// <summary>A duck; tt is not used.</summary>
        public void InitDuck(int r, int c, int tt)
        {
            SetCell(r, c);
            m_kind = KindDuck;
            m_type = TypeBlocker;
            SetPicture("m3game/box/wa", true);
        }

        public void InitStone(int r, int c, int type, int lv)
        {
            SetCell(r, c);
            m_kind = KindStone;
            m_type = type;
            m_level = lv;
            SetStone();
        }

        public void InitTimeBomb(int r, int c, int type)
        {
            SetCell(r, c);
            m_kind = KindTimeBomb;
            m_type = type;
            m_level = 9;
            SetPicture("m3game/box/bomb_" + type, true);
            var txt = new View("txt", m_texture.view) { localPosition = Vector3.Zero, localScale = Vector3.One };
            var num = txt.AddComponent<Image>();
            num.raycastTarget = false;
            num.sprite = Resources.LoadSprite("m3game/num/9");
            num.SetNativeSize();
            numTxt = txt;
        }

        /// <summary>
        /// A tile turning into a special: its colour goes back to the colour bag now, since the
        /// special has none to give when it goes. (Every way a tile becomes a special passes here,
        /// so the bag never slowly loses colours to combinations, gifts and bonus specials.)
        /// </summary>
        public void SetSpecial(SpecialType spType)
        {
            ReturnColour();
            ShowSpecial(spType);
        }

        /// <summary>Gives the tile's colour back to the bag once; nothing for a tile without one.</summary>
        public void ReturnColour()
        {
            if (!m_colourReturned && m_type > 0 && control != null) control.RecoverBoxType(m_type);
            m_colourReturned = true;
            m_canRecover = false;
        }

        bool m_colourReturned;

        /// <summary>Makes the tile the special (picture, clip, idle motion) without touching the bag.</summary>
        void ShowSpecial(SpecialType spType)
        {
            m_specialType = spType;
            m_type = TypeSpecial;
            string pic, clip;
            switch (spType)
            {
                case SpecialType.Row_Clear: pic = "box_row"; clip = "line_row"; break;
                case SpecialType.Col_Clear: pic = "box_col"; clip = "line_col"; break;
                case SpecialType.Area_Clear: pic = "box_bomb"; clip = "color_idle"; break;
                case SpecialType.Color_Clear: pic = "box_color"; clip = "color_idle"; break;
                case SpecialType.Fly_Clear: pic = "box_fly"; clip = "color_idle"; break;
                default: return;
            }
            SetPicture("m3game/box/" + pic, false);
            PlayClip(clip);
            if (m_texture.view.GetComponent<SpecialIdle>() == null) m_texture.view.AddComponent<SpecialIdle>().box = this;
        }

        // ---- Level and cover updates (the callers change the counters first) ----

        public void SetJelly() { if (m_level > 0) SetPicture("m3game/box/fens" + m_level, true); }
        public void SetBagLevel() { if (m_level > 0) SetPicture("m3game/box/JAM_BAG" + m_level, false); }
        public void SettGuojiangLevel() { if (m_level > 0) SetPicture("m3game/box/guojiang" + m_level, false); }

        public void SetStone()
        {
            if (m_level <= 0) return;
            if (m_type == 1) SetPicture("m3game/box/stone" + m_level, true);
            else SetPicture("m3game/box/caom" + m_level, false);
        }

        public void DoGiftBox()
        {
            if (m_level <= 0) return;
            SetPicture("m3game/box/GIFT_BOX" + m_level, true);
            var tv = m_texture.view;
            Tween.Sequence(tv)
                .Append(tv.TweenScale(1.2f, 0.15f))
                .Append(tv.TweenScale(1f, 0.15f));
        }

        public void SetTimeBomb()
        {
            if (numTxt == null || m_level <= 0) return;
            var img = numTxt.GetComponent<Image>();
            img.sprite = Resources.LoadSprite("m3game/num/" + m_level);
            img.SetNativeSize();
            numTxt.localScale = new Vector3(1.2f, 1.2f, 1);
        }

        public void SetIce(int lv)
        {
            if (lv <= 0) { _cover?.view.SetActive(false); return; }
            m_rubber.view.SetActive(true);
            iceLv = lv;
            m_rubber.sprite = Resources.LoadSprite("m3game/box/obj_ice_" + lv);
        }

        public void SetRubber(int lv)
        {
            if (lv <= 0) { _cover?.view.SetActive(false); return; }
            m_rubber.view.SetActive(true);
            rubberLv = lv;
            m_rubber.sprite = Resources.LoadSprite("m3game/box/ICE" + lv);
        }

        public void SetBubble()
        {
            m_rubber.view.SetActive(true);
            m_rubber.sprite = Resources.LoadSprite("m3game/box/bubble1");
            m_isBubble = true;
        }

        /// <summary>The shimmer of a tile caught by a colour special.</summary>
        public void ColorShare()
        {
            PlayClip("color_share");
            if (IsColour(m_type)) SetPicture("m3game/box/box" + m_type + "_1", false);
        }

        // ---- Fall animation ----

        /// <summary>
        /// Plays the recorded fall steps and clears them; returns the seconds until the tile lands
        /// (the landing bounce not counted), 0 when nothing was recorded.
        /// </summary>
        public float Move()
        {
            if (arrayOfPoint.Count == 0) return 0f;
            m_moving = true;
            // A tile already fully shown needs no fade-in with its fall (one step and one event fewer per tile).
            bool fadeIn = m_texture.color.a != 1f || Tween.IsTweening(m_texture)
                || (m_moveTween != null && m_moveTween.FadesAhead);
            // The tile's last fall is reused once it is over: a fall costs no new objects.
            var path = StepPath.Again(view, m_texture, m_moveTween);
            float total = 0f;
            bool pending = false;
            float d = 0f, t = 0.1f, s = 0.1f;
            foreach (var step in arrayOfPoint)
            {
                float dx = step.X, dy = step.Y;
                if (dx == 0 && dy == 0)
                {
                    path.Wait(0.12f);
                    total += 0.12f;
                    continue;
                }
                if (dx == 0 && dy < 0)
                {
                    t += s * Math.Abs(dy);
                    d -= Cell * Math.Abs(dy);
                    s *= 0.9f;
                    pending = true;
                    continue;
                }
                if (pending)
                {
                    AppendFall(path, d, t, fadeIn ? 0.1f : 0f);
                    total += t;
                    t = 0; d = 0;
                }
                if (dy == -1 && Math.Abs(dx) <= 1)
                {
                    path.MoveBy(new Vector3(Cell * dx, -Cell, 0), 0.13f, Ease.InSine);
                    total += 0.13f;
                    s = 0.1f;
                }
                else
                {
                    // Teleport: sink into the entrance, reappear one cell above the exit and drop in.
                    path.MoveBy(new Vector3(0, -Cell, 0), s, Ease.InSine).FadeTo(0f, s, Ease.InSine);
                    path.MoveBy(new Vector3(Cell * dx, Cell * (dy + 2), 0), 0f, Ease.OutQuad);
                    path.MoveBy(new Vector3(0, -Cell, 0), s, Ease.InSine).FadeTo(1f, s, Ease.InSine);
                    total += 2 * s;
                }
                pending = false;
            }
            if (pending)
            {
                AppendFall(path, d, t, fadeIn ? 0.08f : 0f);
                total += t;
            }
            path.Then(LandedOf, this);
            // The landing bounce is only looked at (it ends where it starts); the headless bot skips it.
            if (control?.gameAction == null || control.gameAction.showEffects)
            {
                path.MoveBy(new Vector3(0, -4, 0), 0.1f, Ease.OutQuad);
                path.MoveBy(new Vector3(0, 6, 0), 0.1f, Ease.OutQuad);
                path.MoveBy(new Vector3(0, -2, 0), 0.1f, Ease.OutQuad);
            }
            arrayOfPoint.Clear();
            m_moveTween = path;
            return total;
        }

        // One shared landing action for every tile: a new tile's first fall makes no delegate.
        static readonly Action<object> LandedOf = box => ((BaseBox)box).Landed();

        void Landed()
        {
            AudioManger.getInstance().PlaySound("m_drop", 0);
            m_moving = false;
        }

        /// <summary>A straight fall; fadeTime 0 leaves the picture's alpha alone.</summary>
        void AppendFall(StepPath path, float d, float time, float fadeTime)
        {
            path.MoveBy(new Vector3(0, d, 0), time, Ease.InSine);
            if (fadeTime > 0) path.FadeTo(1f, fadeTime, Ease.InSine);
        }

        /// <summary>Ends the fall where it is; the tile lets go of it for the next tile's fall.</summary>
        public void StopMove()
        {
            StepPath.Recycle(m_moveTween);
            m_moveTween = null;
        }

        protected override void OnDestroy()
        {
            StopMove();
            if (m_canRecover && control != null) control.RecoverBoxType(m_type);
        }

        // ---- helpers ----

        void SetCell(int r, int c) { m_row = r; m_col = c; }

        void InitLayered(int r, int c, int kind, int lv)
        {
            SetCell(r, c);
            m_kind = kind;
            m_type = TypeBlocker;
            m_level = lv;
        }

        void SetPicture(string key, bool nativeSize) => SetPicture(Resources.LoadSprite(key), nativeSize);

        void SetPicture(Sprite sprite, bool nativeSize)
        {
            m_texture.sprite = sprite;
            if (nativeSize) m_texture.SetNativeSize();
            else m_texture.view.size = new Vector2(Cell, Cell);
        }

        void PlayClip(string clip)
        {
            clipOn = true;
            clipName = clip;
        }
    }

    /// <summary>
    /// The gentle idle motion of a special's picture: line clears stretch along their line, the
    /// area clear breathes, the colour clear turns slowly, the fly bobs. Driven per frame (no tween
    /// events), and still as soon as the tile carries no special.
    /// </summary>
    public sealed class SpecialIdle : Behaviour
    {
        public BaseBox box;
        float _t;
        bool _still = true;

        protected override void Update()
        {
            var v = view;
            var sp = box == null ? SpecialType.No_Clear : box.m_specialType;
            if (sp == SpecialType.No_Clear)
            {
                if (_still) return;
                v.localScale = Vector3.One; v.localRotation = 0; v.localPosition = Vector3.Zero;
                _still = true;
                return;
            }
            _still = false;
            _t += Time.deltaTime;
            float w = MathF.Sin(_t * 3.2f);
            switch (sp)
            {
                case SpecialType.Row_Clear: v.localScale = new Vector3(1 + 0.05f * w, 1 - 0.03f * w, 1); break;
                case SpecialType.Col_Clear: v.localScale = new Vector3(1 - 0.03f * w, 1 + 0.05f * w, 1); break;
                case SpecialType.Area_Clear: v.localScale = new Vector3(1 + 0.04f * w, 1 + 0.04f * w, 1); break;
                case SpecialType.Color_Clear: v.localRotation -= 40 * Time.deltaTime; break;
                case SpecialType.Fly_Clear: v.localPosition = new Vector3(0, 3 * w, 0); v.localRotation = 4 * w; break;
            }
        }
    }
}
