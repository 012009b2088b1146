/*
 * Builds and runs a small dialog that shows the life count and closes from either of its two
 * buttons. Build makes the view tree and adds the component; Awake then finds the buttons by path
 * and wires them. Nothing here changes the wallet or starts a level.
 */
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>Shown by the lives counter when every life is there: nothing to buy, just a nudge to play.</summary>
    public sealed class LifeFull : Behaviour
    {
        public const string PrefabPath = "Prefabs/LifeFull";

        protected override void Awake()
        {
            // These paths must match the child names used in Build; "close" comes with the dialog
            // from UiKit.
            view.Find("bg/close").GetComponent<Button>().onClick.AddListener(OnCloseClick);
            BackKey.Attach(view, view.Find("bg/close").GetComponent<Button>());
            view.Find("bg/ok").GetComponent<Button>().onClick.AddListener(OnOkClick);
            Utils.popScale(view.Find("bg/ok"), 0.2f, 1);
        }

        public void OnCloseClick()
        {
            AudioManger.getInstance().PlaySound("button3", 0);
            view.Destroy();
        }

        /// <summary>
        /// Closes the dialog just as OnCloseClick does; only the sound differs.
        /// </summary>
        public void OnOkClick()
        {
            AudioManger.getInstance().PlaySound("button", 0);
            view.Destroy();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "LifeFull", "Lives", new Vector2(620, 460));
            var bg = d.bg;

            var heart = UiKit.Picture(bg, "heart", "ui/icon_life", new Vector2(0, 40), new Vector2(170, 170));
            heart.raycastTarget = false;
            // The count is read once, while the view is built, and nothing in this class refreshes
            // it.
            var count = UiKit.Label(heart.view, "num", SaveManager.Instance.GetWalletData().energy.ToString(CultureInfo.InvariantCulture), 64, Color4.White);
            count.outlineWidth = 3; count.outlineColor = new Color4(0.55f, 0.1f, 0.16f, 1);

            var full = UiKit.Label(bg, "tip", LifeMgr.FullText, 38, UiKit.Brown);
            full.view.stretch = false;
            full.view.localPosition = new Vector3(0, -80, 0);
            full.view.size = new Vector2(500, 50);
            LoadText.Attach(full.view, "life_full");

            var ok = UiKit.TextButton(bg, "ok", "ui/btn_green", "OK", new Vector2(0, -165), new Vector2(240, 90));
            LoadText.Attach(ok.view.Find("label"), "ok");

            // Added after the children, so that the paths Awake looks up already exist.
            d.root.AddComponent<LifeFull>();
            return d.root;
        }
    }
}
