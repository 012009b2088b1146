using System;
using System.IO;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>Shared view helpers: the pop-in and fade animations, the screen fit, the room picture.</summary>
    public static partial class Utils
    {
        /// <summary>Layouts are made for 1280 x 720; wider screens scale dialog panels down.</summary>
        public const float WideAspect = 1.7791667f;

        /// <summary>Shows the view at scale 0; after tt grows it to 1.1 x scale in 0.2 s, then settles at scale in 0.2 s.</summary>
        public static void popScale(View view, float tt, float scale)
        {
            view.localScale = new Vector3(0, 0, 1);
            ScaleSteps.Run(view, tt, new Vector3(1.1f * scale, 1.1f * scale, 1), new Vector3(scale, scale, scale));
        }

        /// <summary>After tt grows the view to 1.1 in 0.2 s, then shrinks it to 0 in 0.2 s; it stays active.</summary>
        public static void hideScale(View view, float tt) =>
            ScaleSteps.Run(view, tt, new Vector3(1.1f, 1.1f, 1), new Vector3(0, 0, 1));

        /// <summary>Shows the image white and transparent; after tt fades it in over 0.3 s.</summary>
        public static void popTrans(Image image, float tt)
        {
            image.color = new Color4(1, 1, 1, 0);
            FadeStep.Run(image, tt, 0.3f, 1f);
        }

        /// <summary>After tt fades the image out over fadeTime.</summary>
        public static void hideTrans(Image image, float fadeTime, float tt) => FadeStep.Run(image, tt, fadeTime, 0f);

        /// <summary>The dialog scale for a screen: 1 up to 16:9, (height x 1280) / (width x 720) beyond.</summary>
        public static float FitScale(int width, int height)
        {
            if (height <= 0) return 1f;
            return (float)width / height > WideAspect ? height * 1280f / (width * 720f) : 1f;
        }

        public static float FitScale() => FitScale(Screen.width, Screen.height);

        /// <summary>Fits a dialog's panel to the screen and pops it in.</summary>
        public static void FitAndPop(View panel) => popScale(panel, 0, FitScale());

        /// <summary>The centred 2:1 rectangle of a screen (x, y from the top-left, width, height).</summary>
        public static (int x, int y, int w, int h) CaptureRect(int width, int height)
        {
            if ((float)width / height > 2f) return ((width - 2 * height) / 2, 0, 2 * height, height);
            int h = width / 2;
            return (0, (height - h) / 2, width, h);
        }

        public static string ScreenshotPath => Path.Combine(Paths.persistentDataPath, "Screenshot.png");

        /// <summary>
        /// Reads the screen, writes it as "Screenshot.png" in the data folder (replacing the last
        /// one), and returns its centred 2:1 part. Null when the screen cannot be read.
        /// </summary>
        public static RgbImage CaptureScreenshot()
        {
            var grabber = EngineCore.Require().ScreenGrabber;
            var shot = grabber?.Grab();
            if (shot == null) { Log.Error("screen capture unavailable"); return null; }
            var path = ScreenshotPath;
            try
            {
                SafeFile.WriteAllBytes(path, Png.Encode(shot));
                Log.Info(string.Format("截屏了一张图片: {0}", path));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("screenshot not written: " + e.Message);
            }
            var (x, y, w, h) = CaptureRect(shot.width, shot.height);
            return shot.Crop(x, y, w, h);
        }
    }

    /// <summary>Destroys its view `time` seconds after it is created; -1 keeps it.</summary>
    public sealed class AutoDestroy : Behaviour
    {
        public float time = -1;

        protected override void Start()
        {
            // Start, not Awake: callers set `time` right after adding the behaviour.
            if (time > 0) Invoke(() => view.Destroy(), time);
        }
    }

    /// <summary>Keeps its view across scene changes.</summary>
    public sealed class DonotDestry : Behaviour
    {
        protected override void Awake() => EngineCore.Require().Scenes.DontDestroyOnLoad(view);
    }
}

namespace Nestwell.Game
{
    /// <summary>Two 0.2 s scale steps with the out-quad ease, after a delay (pop-in and pop-out).</summary>
    sealed class ScaleSteps : Behaviour
    {
        Vector3 _from, _mid, _end; float _delay, _t;
        const float Step = 0.2f;

        public static void Run(View view, float delay, Vector3 mid, Vector3 end)
        {
            view.GetComponent<ScaleSteps>()?.DestroySelf();
            var s = view.AddComponent<ScaleSteps>();
            s._delay = delay; s._mid = mid; s._end = end; s._t = -1;
        }

        protected override void Update()
        {
            if (_t < 0) { _t = 0; _from = view.localScale; }
            _t += Time.deltaTime;
            float k = _t - _delay;
            if (k < 0) return;
            if (k < Step) view.localScale = Vector3.Lerp(_from, _mid, OutQuad(k / Step));
            else if (k < 2 * Step) view.localScale = Vector3.Lerp(_mid, _end, OutQuad((k - Step) / Step));
            else { view.localScale = _end; DestroySelf(); }
        }

        internal static float OutQuad(float t) => 1 - (1 - t) * (1 - t);
    }

    /// <summary>One alpha fade with the out-quad ease, after a delay.</summary>
    sealed class FadeStep : Behaviour
    {
        Image _image; float _delay, _dur, _to, _from, _t = -1;

        public static void Run(Image image, float delay, float dur, float to)
        {
            var f = image.view.AddComponent<FadeStep>();
            f._image = image; f._delay = delay; f._dur = System.Math.Max(1e-4f, dur); f._to = to;
        }

        protected override void Update()
        {
            if (_t < 0) { _t = 0; _from = _image.color.a; }
            _t += Time.deltaTime;
            float k = (_t - _delay) / _dur;
            if (k < 0) return;
            _image.color = _image.color.WithAlpha(k >= 1 ? _to : _from + (_to - _from) * ScaleSteps.OutQuad(k));
            if (k >= 1) DestroySelf();
        }
    }
}
