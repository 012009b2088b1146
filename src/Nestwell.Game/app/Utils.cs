using System.Globalization;
using System;
using System.IO;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>Shared view helpers: the pop-in and fade animations, the screen fit, the room picture.</summary>
    public static partial class Utils
    {
        /// <summary>Layouts are made for 1280 x 720; wider screens scale dialog panels down.</summary>
        public const float WideAspect = 1.7791667f;

        /// <summary>Shows the view at scale 0; after tt grows it to 1.1 x scale in 0.2 s, then settles at scale in 0.2 s.</summary>
        public static Sequence popScale(View view, float tt, float scale)
        {
            view.localScale = new Vector3(0, 0, 1);
            var s = Tween.Sequence(view);
            s.AppendInterval(tt);
            s.Append(view.TweenScale(new Vector3(1.1f * scale, 1.1f * scale, 1), 0.2f));
            s.Append(view.TweenScale(new Vector3(scale, scale, scale), 0.2f));
            return s;
        }

        /// <summary>After tt grows the view to 1.1 in 0.2 s, then shrinks it to 0 in 0.2 s; it stays active.</summary>
        public static Sequence hideScale(View view, float tt)
        {
            var s = Tween.Sequence(view);
            s.AppendInterval(tt);
            s.Append(view.TweenScale(new Vector3(1.1f, 1.1f, 1), 0.2f));
            s.Append(view.TweenScale(new Vector3(0, 0, 1), 0.2f));
            return s;
        }

        /// <summary>Shows the image white and transparent; after tt fades it in over 0.3 s.</summary>
        public static PropertyTween popTrans(Image image, float tt)
        {
            image.color = new Color4(1, 1, 1, 0);
            return image.TweenFade(1f, 0.3f).SetDelay(tt);
        }

        /// <summary>After tt fades the image out over fadeTime.</summary>
        public static PropertyTween hideTrans(Image image, float fadeTime, float tt) =>
            image.TweenFade(0f, fadeTime).SetDelay(tt);

        /// <summary>The dialog scale for a screen: 1 up to 16:9, (height x 1280) / (width x 720) beyond.</summary>
        public static float FitScale(int width, int height)
        {
            if (height <= 0) return 1f;
            return (float)width / height > WideAspect ? height * 1280f / (width * 720f) : 1f;
        }

        public static float FitScale() => FitScale(Screen.width, Screen.height);

        /// <summary>Fits a dialog's panel to the screen and pops it in.</summary>
        public static Sequence FitAndPop(View panel) => popScale(panel, 0, FitScale());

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
        /// one), and returns its centred 2:1 part. Given an area of the window (pixels from the top
        /// left), both the file and the picture are that area instead: in a tall window the finished
        /// room is a band across the middle, and the band is what is shared. Null when the screen
        /// cannot be read.
        /// </summary>
        public static RgbImage CaptureScreenshot((int x, int y, int w, int h)? area = null)
        {
            var core = EngineCore.Require();
            using var timed = core.Profile.Time("room captures");
            var shot = core.ScreenGrabber?.Grab();
            if (shot == null) { Log.Error("screen capture unavailable"); return null; }
            if (area is var (ax, ay, aw, ah))
            {
                ax = Math.Clamp(ax, 0, shot.width - 1); ay = Math.Clamp(ay, 0, shot.height - 1);
                aw = Math.Clamp(aw, 1, shot.width - ax); ah = Math.Clamp(ah, 1, shot.height - ay);
                shot = shot.Crop(ax, ay, aw, ah);
            }
            var path = ScreenshotPath;
            try
            {
                SafeFile.WriteAllBytes(path, Png.Encode(shot));
                Log.Info(string.Format(CultureInfo.InvariantCulture, "截屏了一张图片: {0}", path));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("screenshot not written: " + e.Message);
            }
            if (area != null) return shot;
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

