/*
 * Builds and runs full-screen ad cards drawn from local sprites: a rewarded one with a countdown
 * and an interstitial that is simply dismissed. AdCards lays out the cover, content frame and
 * illustration, wires the buttons and returns the card behaviour, on which the caller sets its
 * callbacks. A rewarded card stays idle until Begin; then a coroutine changes the number and
 * finally calls Earn, while Update fills the bar and later pulses the close button. Close destroys
 * the view and raises onClosed once on either card. AdIllustration animates on its own and has no
 * link to the countdown.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>Texts of the ad cards, in the player's language (English when a text is missing).</summary>
    public static class AdTexts
    {
        /// <summary>
        /// Plain Replace, not string.Format, so stray braces in a translation cannot throw.
        /// </summary>
        public static string RewardIn(int seconds) => Get("ad_reward_in", "Reward in {0}").Replace("{0}", seconds.ToString(CultureInfo.InvariantCulture));
        public static string Ready => Get("ad_reward_ready", "Your reward is ready!");
        public static string TapToContinue => Get("ad_tap_continue", "Tap to continue");
        public static string Close => Get("ad_close", "Close");

        /// <summary>
        /// English steps in only for null; an empty translation is returned as it is.
        /// </summary>
        static string Get(string key, string english) => LanguageMgr.Instance.GetStringByKey(key) ?? english;
    }

    /// <summary>Builds the full-screen cards of the local ad component.</summary>
    public static class AdCards
    {
        public const string RewardedName = "AdRewarded";
        public const string InterstitialName = "AdInterstitial";
        static readonly Color4 Backdrop = new Color4(0.06f, 0.05f, 0.1f, 0.94f);

        /// <summary>A rewarded video: the video panel, its countdown and a close button. Call Begin() to start it.</summary>
        public static RewardedAdCard BuildRewarded(View layer, float seconds)
        {
            var root = Cover(layer, RewardedName);
            var content = Content(root);
            AdIllustration.Build(content, "video", new Vector2(0, 40), new Vector2(880, 495), AdIllustration.Daylight);

            var bar = new View("progress", content) { localPosition = new Vector3(0, -222, 0), size = new Vector2(880, 12) };
            bar.AddComponent<Image>().color = new Color4(1, 1, 1, 0.18f);
            var fillView = new View("fill", bar) { stretch = true };
            var fill = fillView.AddComponent<Image>();
            fill.color = new Color4(1f, 0.78f, 0.25f, 1);
            // Starts empty; RewardedAdCard.Update raises fillAmount and Earn sets it to full.
            fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0;

            var countView = new View("countdown", content) { localPosition = new Vector3(0, -278, 0), size = new Vector2(880, 64) };
            var count = countView.AddComponent<Text>();
            count.fontSize = 44; count.color = Color4.White;
            count.outlineWidth = 2.5f; count.outlineColor = new Color4(0.2f, 0.1f, 0.3f, 1);

            // Attached to the root, not to the content frame, so it keeps to the screen's top
            // right corner and is not shrunk with the frame.
            var close = UiKit.RoundButton(root, "close", "ui/btn_close", Vector2.Zero);
            close.view.size = new Vector2(84, 84);
            close.view.anchor = new Vector2(1, 1);
            close.view.localPosition = new Vector3(-64, -64, 0);

            var card = root.AddComponent<RewardedAdCard>();
            // These fields must be set before Begin, because the countdown reads them as soon as
            // it runs.
            card.seconds = seconds;
            card.countdown = count;
            card.progress = fill;
            card.closeButton = close.view;
            // Shows the full time while the card waits for Begin, rounded up as in Countdown: 4.5
            // shows 5.
            count.text = AdTexts.RewardIn((int)Math.Ceiling(seconds));
            // The button works from the start; leaving early just means that rewardEarned stays
            // false.
            close.onClick.AddListener(card.Close);
            BackKey.Attach(root, close);
            return card;
        }

        /// <summary>An interstitial: the panel and a close button; a tap anywhere dismisses it.</summary>
        public static InterstitialAdCard BuildInterstitial(View layer)
        {
            var root = Cover(layer, InterstitialName);
            var content = Content(root);
            AdIllustration.Build(content, "video", new Vector2(0, 60), new Vector2(880, 495), AdIllustration.Sunset);

            var tap = UiKit.Label(content, "tap", AdTexts.TapToContinue, 34, new Color4(1, 1, 1, 0.85f));
            tap.view.stretch = false;
            tap.view.size = new Vector2(880, 50);
            tap.view.localPosition = new Vector3(0, -228, 0);

            var close = UiKit.TextButton(content, "close", "ui/btn_blue", AdTexts.Close, new Vector2(0, -296), new Vector2(240, 76));

            var card = root.AddComponent<InterstitialAdCard>();
            card.tapText = tap;
            // The root's button and the close button both end in card.Close, which ignores a
            // second call.
            root.AddComponent<Button>().onClick.AddListener(card.Close);
            close.onClick.AddListener(card.Close);
            BackKey.Attach(root, close);
            return card;
        }

        /// <summary>The card's root: over everything, and it swallows every click meant for the screen below.</summary>
        static View Cover(View layer, string name)
        {
            var root = new View(name, layer) { stretch = true };
            root.AddComponent<Image>().color = Backdrop;
            return root;
        }

        /// <summary>A 1280 x 720 frame in the middle, shrunk on screens flatter than 16:9.</summary>
        static View Content(View root)
        {
            // A canvas 600 high gives k = 0.833, so the frame becomes about 1067 x 600. Canvases
            // of 720 or higher keep it at full size.
            float k = Math.Min(1f, Screen.canvasSize.Y / 720f);
            return new View("content", root) { size = new Vector2(1280, 720), localScale = new Vector3(k, k, 1) };
        }
    }

    /// <summary>
    /// A running rewarded video. The countdown runs on the game clock; at its end the reward is
    /// earned (once) and the close button invites the player to leave. Closing before the end
    /// earns nothing.
    /// </summary>
    public sealed class RewardedAdCard : Behaviour
    {
        /// <summary>
        /// Length of the video. Zero or less goes straight to Earn, with no number counted down.
        /// </summary>
        public float seconds;
        public Text countdown;
        public Image progress;
        public View closeButton;
        /// <summary>
        /// Both may be null. onRewarded runs at the end of the countdown with the card still open,
        /// onClosed after the view has been destroyed.
        /// </summary>
        public Action onRewarded, onClosed;

        /// <summary>
        /// Keeps its value after closing, so an onClosed handler can read whether the video was
        /// watched to the end.
        /// </summary>
        public bool rewardEarned { get; private set; }
        public bool closed { get; private set; }
        /// <summary>
        /// Game-clock times of Begin and of earning; the bar and the button's beat are measured
        /// from them.
        /// </summary>
        double _start, _readyAt;
        bool _begun;

        public void Begin()
        {
            // A second call would move _start and run a second countdown beside the first.
            if (_begun) return;
            _begun = true;
            _start = Time.timeAsDouble;
            StartCoroutine(Countdown());
        }

        IEnumerator Countdown()
        {
            // The shown number drops on each whole second still to go: 5, 4, 3, 2, 1.
            int shown = (int)Math.Ceiling(seconds - 1e-6);
            // With seconds = 4.5 the number starts at 5 and drops at 0.5, 1.5, 2.5, 3.5 and 4.5 s,
            // so only the first step is short. The tiny amount taken off above keeps a length a
            // hair over 5 from starting at 6.
            while (shown > 0)
            {
                countdown.text = AdTexts.RewardIn(shown);
                // Each drop is reckoned from _start, not from the previous one, so late frames do
                // not add up and lengthen the video.
                double dropsAt = _start + seconds - (shown - 1);
                yield return new WaitForSeconds((float)(dropsAt - Time.timeAsDouble));
                shown--;
            }
            Earn();
        }

        void Earn()
        {
            // The closed check keeps a card that was left early from paying out, even if the
            // countdown gets this far.
            if (rewardEarned || closed) return;
            // Set before onRewarded runs, so a handler that reads it or calls Close finds the card
            // in its final state.
            rewardEarned = true;
            _readyAt = Time.timeAsDouble;
            countdown.text = AdTexts.Ready;
            // Update stops moving the bar once the reward is earned, so the last bit is filled
            // here.
            if (progress != null) progress.fillAmount = 1;
            onRewarded?.Invoke();
        }

        protected override void Update()
        {
            if (!_begun) return;
            double t = Time.timeAsDouble;
            if (!rewardEarned)
            {
                // The check on seconds avoids a division by zero, and the clamp holds the bar at
                // full if a frame lands past the end.
                if (progress != null && seconds > 0) progress.fillAmount = (float)Math.Clamp((t - _start) / seconds, 0, 1);
                return;
            }
            // The close button beats gently: the way out is also the way to the reward.
            float k = 1f + 0.12f * MathF.Abs(MathF.Sin((float)(t - _readyAt) * MathF.PI / 0.9f));
            // The scale goes from 1 to 1.12 and back every 0.9 s. It starts at exactly 1, as the
            // time is counted from _readyAt, so the button does not jump.
            closeButton.localScale = new Vector3(k, k, 1);
        }

        public void Close()
        {
            if (closed) return;
            // Set before the callback, so a handler that calls Close again returns at once and
            // onClosed is not raised twice.
            closed = true;
            view.Destroy();
            onClosed?.Invoke();
        }
    }

    /// <summary>A shown interstitial; the player dismisses it.</summary>
    public sealed class InterstitialAdCard : Behaviour
    {
        public Text tapText;
        public Action onClosed;
        public bool closed { get; private set; }
        float _t;

        protected override void Update()
        {
            _t += Time.deltaTime;
            // Opacity swings between 0.55 and 0.95 once every 2 s, so the hint never disappears.
            if (tapText != null) tapText.color = new Color4(1, 1, 1, 0.55f + 0.4f * (0.5f + 0.5f * MathF.Sin(_t * MathF.PI)));
        }

        public void Close()
        {
            // Several buttons lead here; only the first call destroys the view and reports.
            if (closed) return;
            closed = true;
            view.Destroy();
            onClosed?.Invoke();
        }
    }

    /// <summary>
    /// The picture inside an ad card: a little landscape under a glowing sun, with rewards
    /// floating up like balloons, twinkling sparkles and a play button that breathes, all drawn
    /// from ui sprites and plain coloured rectangles.
    /// </summary>
    public sealed class AdIllustration : Behaviour
    {
        public sealed class Palette
        {
            /// <summary>
            /// Read only while Build runs, so assigning new colours later does not repaint a
            /// finished picture.
            /// </summary>
            public Color4 skyTop, skyBottom, hillBack, hillFront;
        }

        public static readonly Palette Daylight = new Palette
        {
            skyTop = new Color4(0.36f, 0.66f, 0.95f), skyBottom = new Color4(0.76f, 0.9f, 1f),
            hillBack = new Color4(0.55f, 0.8f, 0.45f), hillFront = new Color4(0.38f, 0.68f, 0.34f),
        };

        public static readonly Palette Sunset = new Palette
        {
            skyTop = new Color4(0.5f, 0.4f, 0.8f), skyBottom = new Color4(1f, 0.7f, 0.58f),
            hillBack = new Color4(0.62f, 0.47f, 0.68f), hillFront = new Color4(0.44f, 0.33f, 0.55f),
        };

        static readonly string[] Floaters = { "ui/icon_star", "ui/icon_coin", "ui/icon_diamond", "ui/icon_life", "ui/icon_coin", "ui/icon_star" };
        // Enough bands that neighbours differ by about one colour level: ten showed as stairs.
        const int SkyBands = 96;
        /// <summary>Where sparkles twinkle, as fractions of the picture's size from its centre (clear of the play button).</summary>
        static readonly Vector2[] SparkleSpots = { new Vector2(-0.36f, 0.3f), new Vector2(-0.22f, 0.04f), new Vector2(0.1f, 0.36f), new Vector2(0.2f, 0.02f), new Vector2(0.42f, -0.05f) };

        /// <summary>
        /// A moving sprite. For floaters, speed is units per second and phase an offset in height
        /// that also shifts the sway; for sparkles, speed sets the twinkle rate and phase is an
        /// angle in radians.
        /// </summary>
        struct Mover { public View view; public Vector2 home; public float speed, phase; }

        readonly List<Mover> _floaters = new List<Mover>();
        readonly List<Mover> _sparkles = new List<Mover>();
        View _play, _sun;
        /// <summary>
        /// Kept from Build because Update needs the height to wrap the floaters.
        /// </summary>
        Vector2 _size;
        float _t;

        public static AdIllustration Build(View parent, string name, Vector2 pos, Vector2 size, Palette p)
        {
            var v = new View(name, parent) { localPosition = new Vector3(pos, 0), size = size };
            v.AddComponent<Image>().color = p.skyBottom;
            // Clips what reaches past the frame: the hills are wider than the picture, and
            // floaters enter and leave beyond its edges.
            v.AddComponent<RectMask>();
            var a = v.AddComponent<AdIllustration>();
            a._size = size;

            // The sky darkens upwards, band by band too fine to see.
            float band = size.Y / SkyBands;
            for (int i = 0; i < SkyBands; i++)
            {
                // Dividing by 95 rather than 96 makes k run from 0 to exactly 1, so the top band
                // gets the pure skyTop colour.
                float k = i / (float)(SkyBands - 1);
                var c = new Color4(Lerp(p.skyBottom.r, p.skyTop.r, k), Lerp(p.skyBottom.g, p.skyTop.g, k), Lerp(p.skyBottom.b, p.skyTop.b, k));
                // Places band i by its centre, counted up from the bottom edge. The extra unit of
                // height overlaps the neighbours and hides seams between them.
                Rect(v, "sky" + i, new Vector2(0, -size.Y / 2 + band * (i + 0.5f)), new Vector2(size.X, band + 1), c);
            }
            a._sun = Sprite(v, "sun", "ui/glow", new Vector2(size.X * 0.3f, size.Y * 0.24f), new Vector2(220, 220), Color4.White).view;

            // The extra width keeps the ends of the tilted strip outside the picture.
            Rect(v, "hillBack", new Vector2(0, -size.Y * 0.36f), new Vector2(size.X * 1.3f, size.Y * 0.3f), p.hillBack).localRotation = 4;
            Rect(v, "hillFront", new Vector2(0, -size.Y * 0.46f), new Vector2(size.X * 1.3f, size.Y * 0.24f), p.hillFront).localRotation = -3;

            for (int i = 0; i < Floaters.Length; i++)
            {
                // Sizes repeat as 54, 64, 74.
                float d = 54 + 10 * (i % 3);
                var f = Sprite(v, "float" + i, Floaters[i], Vector2.Zero, new Vector2(d, d), Color4.White);
                // Six columns from -0.42 to +0.42 of the width, as 5 * 0.168 = 0.84. A longer
                // Floaters list would need a smaller step to stay inside.
                var home = new Vector2(-size.X * 0.42f + i * size.X * 0.168f, -size.Y * 0.5f);
                // Speeds run 34, 43, 52, 61 and repeat. The phases, 131 apart, spread the starting
                // heights so the sprites do not rise in one line.
                a._floaters.Add(new Mover { view = f.view, home = home, speed = 34 + 9 * (i % 4), phase = i * 131 });
            }

            for (int i = 0; i < SparkleSpots.Length; i++)
            {
                // Fractions become units: (-0.36, 0.3) in an 880 x 495 picture gives (-316.8,
                // 148.5).
                var home = SparkleSpots[i] * size;
                var s = Sprite(v, "sparkle" + i, "ui/sparkle", home, new Vector2(52, 52), Color4.White);
                // Rates from 1.1 to 2.1 give cycles of about 1.8 s down to 0.95 s, so the sparkles
                // drift out of step.
                a._sparkles.Add(new Mover { view = s.view, home = home, speed = 1.1f + 0.25f * i, phase = i * 1.3f });
            }

            var play = UiKit.Picture(v, "play", "ui/btn_round_green", Vector2.Zero, new Vector2(150, 150));
            play.raycastTarget = false;
            var icon = UiKit.Picture(play.view, "icon", "ui/icon_video", new Vector2(4, 4), new Vector2(84, 84));
            icon.raycastTarget = false;
            a._play = play.view;

            // Anchor and pivot are both the top left corner, so the offset is a plain 16-unit
            // margin.
            var tag = new View("tag", v) { anchor = new Vector2(0, 1), pivot = new Vector2(0, 1), localPosition = new Vector3(16, -16, 0), size = new Vector2(64, 36) };
            tag.AddComponent<Image>().color = new Color4(0, 0, 0, 0.45f);
            UiKit.Label(tag, "label", "Ad", 24, Color4.White);
            return a;
        }

        static float Lerp(float a, float b, float k) => a + (b - a) * k;

        static View Rect(View parent, string name, Vector2 pos, Vector2 size, Color4 color)
        {
            var v = new View(name, parent) { localPosition = new Vector3(pos, 0), size = size };
            var img = v.AddComponent<Image>();
            img.color = color; img.raycastTarget = false;
            return v;
        }

        static Image Sprite(View parent, string name, string key, Vector2 pos, Vector2 size, Color4 color)
        {
            var img = UiKit.Picture(parent, name, key, pos, size);
            img.color = color; img.raycastTarget = false;
            return img;
        }

        protected override void Update()
        {
            _t += Time.deltaTime;
            // One breath takes 1.4 s and stays within 0.93 and 1.07; the sun's glow below takes 3
            // s.
            float breathe = 1f + 0.07f * MathF.Sin(_t * 2 * MathF.PI / 1.4f);
            _play.localScale = new Vector3(breathe, breathe, 1);
            float glow = 1f + 0.06f * MathF.Sin(_t * 2 * MathF.PI / 3f);
            _sun.localScale = new Vector3(glow, glow, 1);
            _sun.localRotation = _t * 6;

            // The 120 extra leaves 60 above and below the picture. That is more than the largest
            // floater reaches from its centre, even tilted, so the jump from top to bottom happens
            // out of sight.
            float spanY = _size.Y + 120;
            foreach (var f in _floaters)
            {
                // Computed afresh from the total time, so no rounding error builds up from frame
                // to frame.
                float y = Wrap(f.home.Y + f.phase + f.speed * _t, spanY);
                f.view.localPosition = new Vector3(f.home.X + 18 * MathF.Sin(_t * 1.1f + f.phase), y, 0);
                f.view.localRotation = 10 * MathF.Sin(_t * 1.7f + f.phase);
            }
            foreach (var s in _sparkles)
            {
                // Runs from 0 to 1, so a sparkle shrinks to nothing before it grows again.
                float k = 0.5f + 0.5f * MathF.Sin(_t * s.speed * MathF.PI + s.phase);
                s.view.localScale = new Vector3(k, k, 1);
                s.view.localRotation = _t * 40;
            }
        }

        /// <summary>Keeps a coordinate within a span centred on 0, coming back in on the other side.</summary>
        static float Wrap(float v, float span)
        {
            float half = span / 2;
            // With span 615, v = 407.5 gives 715 % 615 = 100 and returns -207.5: a floater past
            // the top comes back near the bottom.
            float r = (v + half) % span;
            // The remainder in C# takes the sign of the left side, so values below -half need one
            // span added. For v = -400, -92.5 becomes 522.5 and the result is 215.
            if (r < 0) r += span;
            return r - half;
        }
    }
}
