using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The waiting view shown while a rewarded video is asked for: it dims the screen, takes the
    /// clicks and turns a spinner. It goes by itself after a minute at the latest, so a video
    /// that never answers cannot lock the game.
    /// </summary>
    public sealed class BuyLoad : Behaviour
    {
        public const string PrefabPath = "Prefabs/buyLoad";
        public const float Limit = 60f;
        View _spinner;

        [Prefab(PrefabPath)]
        static View Build()
        {
            var root = new View("buyLoad") { stretch = true };
            root.AddComponent<Image>().color = new Color4(0.05f, 0.03f, 0.08f, 0.55f);
            var spinner = UiKit.Picture(root, "spinner", "ui/spinner", new Vector2(0, 20), new Vector2(96, 96));
            spinner.raycastTarget = false;
            var text = UiKit.Label(root, "text", "Loading...", 32, Color4.White);
            text.view.stretch = false;
            text.view.size = new Vector2(400, 50);
            text.view.localPosition = new Vector3(0, -60, 0);
            var b = root.AddComponent<BuyLoad>();
            b._spinner = spinner.view;
            return root;
        }

        protected override void Start() => Invoke(() => view.Destroy(), Limit);

        protected override void Update()
        {
            if (_spinner != null) _spinner.localRotation -= 300 * Time.deltaTime;
        }
    }
}
