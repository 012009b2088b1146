using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The notice that a newer build is out ("Prefabs/UpdateGame"). Update opens the store page;
    /// either button then lets the start-up go on: over the title screen its animation plays and
    /// the progress is repaired; over the logo (the title does not exist yet) the title screen
    /// opens, and does not ask again in this run.
    /// </summary>
    public sealed class UpdateGame : NoticeLayer
    {
        public const string PrefabPath = "Prefabs/UpdateGame";

        /// <summary>Made over the logo scene rather than the title screen.</summary>
        public bool overLogo;
        bool _closed;

        /// <summary>Shows the notice under the scene's root.</summary>
        public static UpdateGame Open(View parent, bool overLogo)
        {
            StartScene.MarkUpdateNoticeShown();
            var u = Resources.Instantiate(PrefabPath, parent)?.GetComponent<UpdateGame>();
            if (u == null)
            {
                // Without the notice the start-up must still go on.
                Continue(overLogo);
                return null;
            }
            u.overLogo = overLogo;
            return u;
        }

        /// <summary>True while a notice is open under the view.</summary>
        public static bool IsOpenOver(View parent)
        {
            var v = parent.Find("UpdateGame");
            return v != null && !v.destroyed;
        }

        protected override void OnPlayButton() => OnGoClick();

        /// <summary>Shows the notes of the new build (from the remote configuration).</summary>
        public void SetUpdateContent(string text)
        {
            if (string.IsNullOrEmpty(text)) return;
            var t = view.Find("bg/content").GetComponent<Text>();
            // The notes replace the standard line, in whatever language they were written.
            var lt = t.GetComponent<LoadText>();
            if (lt != null) lt.key = null;
            t.text = text;
        }

        public void OnGoClick()
        {
            if (_closed) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            Close();
            StorePage.Open();
            Continue(overLogo);
        }

        public override void OnCloseClick()
        {
            if (_closed) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            Close();
            Continue(overLogo);
        }

        void Close()
        {
            _closed = true;
            view.Destroy();
        }

        static void Continue(bool overLogo)
        {
            if (overLogo)
            {
                EngineCore.Require().Scenes.LoadScene(StartScene.SceneName);
                return;
            }
            var start = StartScene.thisStartScene;
            if (start == null) return;
            start.ShowUiAni();
            start.CorrectData();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = Dialog("UpdateGame", "New Version", "update_title", new Vector2(720, 500));
            var gift = UiKit.Picture(d.bg, "icon", "screens/gift_box", new Vector2(0, 60), new Vector2(150, 150));
            gift.raycastTarget = false; gift.preserveAspect = true;
            var content = UiKit.TextAt(d.bg, "content", "A new version is ready, with new levels and rooms.", 30, UiKit.Brown,
                new Vector2(0, -60), new Vector2(600, 90));
            LoadText.Attach(content.view, "update_content");
            var go = UiKit.TextButton(d.bg, "play", "ui/btn_green", "Update", new Vector2(0, -175), new Vector2(280, 96));
            LoadText.Attach(go.view.Find("label"), "update_go");
            d.root.AddComponent<UpdateGame>();
            return d.root;
        }
    }
}
