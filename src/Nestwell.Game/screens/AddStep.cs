using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The extra-moves badge that flies to the move counter; whoever makes it animates it.</summary>
    public sealed class AddStep : Behaviour
    {
        public const string PrefabPath = "Prefabs/Add5Step";

        public const string sp5Step = "screens/step5";
        public const string sp2Step = "screens/step2";
        public const string sp3Step = "screens/step3";
        public const string sp15Step = "screens/step15";

        public void Init2Step() => Show(sp2Step);
        public void Init3Step() => Show(sp3Step);
        public void Init15Step() => Show(sp15Step);

        void Show(string key) => ScreenPieces.ShowSprite(view, key);

        [Prefab(PrefabPath)]
        static View Build()
        {
            var v = new View("Add5Step");
            var img = v.AddComponent<Image>();
            img.raycastTarget = false;
            img.sprite = Resources.LoadSprite(sp5Step);
            img.SetNativeSize();
            v.AddComponent<AddStep>();
            return v;
        }
    }
}
