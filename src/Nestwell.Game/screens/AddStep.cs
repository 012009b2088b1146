using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The extra-moves badge that flies to the move counter; whoever makes it sends it off with <see cref="FlyToMoves"/>.</summary>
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

        /// <summary>
        /// The badge pops up from nothing, hops to the move counter shrinking, fades, then
        /// <paramref name="end"/> runs (the moves are added there) and the badge goes.
        /// </summary>
        public static void FlyToMoves(View badge, Text moveText, Action end)
        {
            badge.localScale = Vector3.Zero;
            var to = moveText != null ? moveText.view.position : badge.position;
            var img = badge.GetComponent<Image>();
            var seq = Tween.Sequence(badge)
                .Append(badge.TweenScale(1f, 0.3f))
                .Append(badge.TweenScale(0.8f, 0.2f))
                .Append(badge.TweenJump(to, 2f, 1, 0.5f))
                .Join(badge.TweenScale(0.4f, 0.5f));
            if (img != null) seq.Append(img.TweenFade(0f, 0.2f));
            seq.AppendCallback(() =>
            {
                end();
                badge.Destroy();
            });
        }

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
