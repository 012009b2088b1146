using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// A one-panel notice built on <see cref="UiKit.Dialog"/>: its "bg/play" button pops in and runs
    /// the notice's own action; "bg/close" and the back key close it with "button3".
    /// </summary>
    public abstract class NoticeLayer : Behaviour
    {
        protected override void Awake()
        {
            var play = view.Find("bg/play");
            Utils.popScale(play, 0.2f, 1);
            play.GetComponent<Button>().onClick.AddListener(OnPlayButton);
            view.Find("bg/close").GetComponent<Button>().onClick.AddListener(OnCloseClick);
        }

        /// <summary>What "bg/play" does.</summary>
        protected abstract void OnPlayButton();

        public virtual void OnCloseClick()
        {
            AudioManger.getInstance().PlaySound("button3", 0);
            view.Destroy();
        }

        protected override void Update()
        {
            if (TopPopup.BackPressedFor(view)) OnCloseClick();
        }

        /// <summary>The notice's panel, its title translated by <paramref name="titleKey"/>.</summary>
        protected static UiKit.DialogParts Dialog(string name, string title, string titleKey, Vector2 size)
        {
            var d = UiKit.Dialog(null, name, title, size);
            LoadText.Attach(d.title.view, titleKey);
            return d;
        }
    }
}
