using System;
using System.IO;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// "Prefabs/Share": the picture of a finished room with a share button. However it closes
    /// (shared, timed out, or closed), it raises ON_NEXT_ROOM once, so the home moves on.
    /// </summary>
    public sealed class ShareCapture : Behaviour
    {
        public const string PrefabPath = "Prefabs/Share";
        /// <summary>The room picture in the data folder that is shared.</summary>
        public const string FileName = "Screenshot.png";
        /// <summary>Seconds to wait for the share sheet before moving on anyway.</summary>
        public const float ShareTimeout = 5f;

        View _waiting;
        bool _finished;
        string _previewFile;

        /// <summary>Opens the view under the parent with the room picture (null shows the frame empty).</summary>
        public static ShareCapture Open(View parent, RgbImage picture)
        {
            var s = Resources.Instantiate(PrefabPath, parent)?.GetComponent<ShareCapture>();
            if (s == null)
            {
                // Without the view the room change must still happen.
                EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_ROOM);
                return null;
            }
            if (picture != null) s.LoadSprite(picture);
            return s;
        }

        protected override void Awake()
        {
            // A tall window gives the picture of the room more of its width.
            var panel = view.Find("bg");
            float k = HomeLayout.PopupScale();
            if (k != Utils.FitScale()) { panel.KillTweens(); Utils.popScale(panel, 0, k); }
            _waiting = view.Find("wait");
            _waiting.SetActive(false);
            var spinner = view.Find("wait/img");
            spinner.TweenRotateBy(-180, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            Utils.popScale(view.Find("bg/go"), 0.2f, 1);
            view.Find("bg/go").GetComponent<Button>().onClick.AddListener(OnGoClick);
            view.Find("bg/close").GetComponent<Button>().onClick.AddListener(OnCloseClick);
        }

        protected override void Start()
        {
            // Made without a picture, the view shows the file it will share.
            if (_previewFile == null && File.Exists(Utils.ScreenshotPath)) LoadFile(Utils.ScreenshotPath);
        }

        void LoadFile(string png)
        {
            _previewFile = Path.Combine(Path.GetTempPath(), "nestwell-share-" + Guid.NewGuid().ToString("N") + ".png");
            try
            {
                File.Copy(png, _previewFile);
                var (w, hgt) = ResourceStore.ReadNativeSize(_previewFile);
                LoadSprite(new Sprite("share/preview/" + Path.GetFileNameWithoutExtension(_previewFile), w, hgt, _previewFile));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("share preview not read: " + e.Message);
                _previewFile = null;
            }
        }

        /// <summary>Shows the room picture in the frame.</summary>
        public void LoadSprite(RgbImage picture)
        {
            // The renderer reads pictures from files: the preview gets a file of its own for this view.
            _previewFile = Path.Combine(Path.GetTempPath(), "nestwell-share-" + Guid.NewGuid().ToString("N") + ".png");
            try { File.WriteAllBytes(_previewFile, Png.Encode(picture)); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("share preview not written: " + e.Message);
                _previewFile = null;
                return;
            }
            LoadSprite(new Sprite("share/preview/" + Path.GetFileNameWithoutExtension(_previewFile), picture.width, picture.height, _previewFile));
        }

        public void LoadSprite(Sprite picture)
        {
            var img = view.Find("bg/frame/picture").GetComponent<Image>();
            img.sprite = picture;
            img.preserveAspect = true;
            img.color = Color4.White;
        }

        public void OnGoClick()
        {
            if (_finished || _waiting.activeSelf) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            _waiting.SetActive(true);
            var answer = ShareBridge.sharePhoto(FileName, out var savedPath);
            Invoke(() => { if (!_finished) Finish(); }, ShareTimeout);
            if (savedPath != null) SavedToast(view.parent, savedPath);
            ShareCallback(answer);
        }

        /// <summary>The share sheet's answer.</summary>
        public void ShareCallback(string text)
        {
            if (_finished) return;
            _waiting.SetActive(false);
            Log.Info("share: " + text);
            Finish();
        }

        public void OnCloseClick()
        {
            if (_finished) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            Finish();
        }

        protected override void Update()
        {
            if (TopPopup.BackPressedFor(view)) OnCloseClick();
        }

        void Finish()
        {
            _finished = true;
            view.Destroy();
            // The room glides back to covering the picture (the next room, if any, opens so anyway).
            RoomPan.ShowWholeRoom(false);
            EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_ROOM);
        }

        protected override void OnDestroy()
        {
            if (_previewFile == null) return;
            try { File.Delete(_previewFile); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        /// <summary>The stand-in share says where the picture went, for a few seconds over the home.</summary>
        static void SavedToast(View parent, string path)
        {
            if (parent == null || parent.destroyed) return;
            var toast = new View("shareSaved", parent) { localPosition = new Vector3(0, -250, 0), size = new Vector2(900, 110) };
            var bg = toast.AddComponent<Image>();
            bg.sprite = Resources.LoadSprite("ui/tooltip"); bg.type = ImageType.Sliced; bg.raycastTarget = false;
            var line = UiKit.TextAt(toast, "text", "Picture saved", 28, UiKit.Brown, new Vector2(0, 18), new Vector2(840, 40));
            LoadText.Attach(line.view, "share_saved");
            var where = UiKit.TextAt(toast, "path", path, 20, UiKit.Brown, new Vector2(0, -22), new Vector2(840, 36));
            where.wrap = false;
            var group = toast.AddComponent<CanvasGroup>();
            group.TweenFade(0f, 0.4f).SetDelay(3f);
            toast.AddComponent<AutoDestroy>().time = 3.5f;
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "Share", "Room Complete!", new Vector2(760, 560));
            LoadText.Attach(d.title.view, "share_title");
            var frame = new View("frame", d.bg) { localPosition = new Vector3(0, 40, 0), size = new Vector2(600, 312) };
            var frameImg = frame.AddComponent<Image>();
            frameImg.sprite = Resources.LoadSprite("ui/panel_inner"); frameImg.type = ImageType.Sliced; frameImg.raycastTarget = false;
            var picture = new View("picture", frame) { stretch = true, size = new Vector2(-16, -16) };
            var pic = picture.AddComponent<Image>();
            pic.raycastTarget = false;
            // No picture yet: the frame stays empty rather than showing a placeholder.
            pic.color = new Color4(1, 1, 1, 0);
            var go = UiKit.TextButton(d.bg, "go", "ui/btn_green", "Share", new Vector2(0, -190), new Vector2(280, 96));
            LoadText.Attach(go.view.Find("label"), "share_go");

            var wait = new View("wait", d.root) { stretch = true };
            wait.AddComponent<Image>().color = UiKit.Backdrop;
            var spinner = UiKit.Picture(wait, "img", "ui/spinner", Vector2.Zero, new Vector2(120, 120));
            spinner.raycastTarget = false;
            d.root.AddComponent<ShareCapture>();
            return d.root;
        }
    }
}
