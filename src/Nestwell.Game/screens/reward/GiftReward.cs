/*
 * Plays a gift box on screen and then replaces it with the reward layer. Build assembles the views
 * and attaches the behaviour, and Awake fits it to the screen, but nothing is opened until Init is
 * called with a gift kind. Init schedules Open, which looks the kind up in RewardsOf, leaves a
 * burst effect behind, hands the list to a new RewardLayer and destroys this view. The rewards are
 * booked inside RewardLayer.SetReward, so nothing is granted before Open runs.
 */
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>A gift box that hops, bursts open and hands over one of three fixed rewards.</summary>
    public sealed class GiftReward : Behaviour
    {
        public const string PrefabPath = "Prefabs/GiftReward";
        /// <summary>Seconds from Init to the box opening.</summary>
        public const float OpenDelay = 2f;

        /// <summary>
        /// Stored by Init but read only when Open runs, so a change in between changes the gift
        /// handed over.
        /// </summary>
        public int rewardType;
        public bool canClick;

        /// <summary>The rewards of each gift kind, in the order they are shown.</summary>
        public static List<RewardStep> RewardsOf(int kind)
        {
            // Life amounts are hours: 0.5 is booked as 0.5 * 3600 = 1800 seconds.
            switch (kind)
            {
                case 1: return new List<RewardStep> { new RewardStep(RewardType.Life, 0.5f), new RewardStep(RewardType.Cross, 1), new RewardStep(RewardType.Diamond, 50) };
                case 2: return new List<RewardStep> { new RewardStep(RewardType.BringColor, 1), new RewardStep(RewardType.Life, 0.5f) };
                case 3: return new List<RewardStep> { new RewardStep(RewardType.Diamond, 50), new RewardStep(RewardType.Life, 0.5f) };
                // An unknown kind gives null, which makes Open log an error and show no reward
                // layer.
                default: return null;
            }
        }

        protected override void Awake()
        {
            float s = Utils.FitScale();
            view.Find("title").localScale = new Vector3(s, s, 1);
            Utils.popScale(view.Find("giftBox"), 0, s);
        }

        public void Init(int type)
        {
            rewardType = type;
            // Kind 2 skips the hops but still waits the full OpenDelay.
            if (type != 2) BoxJump();
            Invoke(Open, OpenDelay);
        }

        /// <summary>Three hops with a squash on each landing.</summary>
        void BoxJump()
        {
            // The hops scale the inner box while Awake's pop scales its parent, so the two
            // animations do not overwrite each other.
            var box = view.Find("giftBox/box");
            float floor = box.localPosition.Y;
            var seq = Tween.Sequence(box);
            for (int i = 0; i < 3; i++)
            {
                // One hop lasts 0.12 + 0.2 + 0.18 + 0.1 = 0.6 s, as the joined stretch runs
                // alongside the rise. Three take 1.8 s and must stay within OpenDelay.
                seq.Append(box.TweenScale(new Vector3(1.12f, 0.85f, 1), 0.12f));
                seq.Append(box.TweenLocalMoveY(floor + 60, 0.2f).SetEase(Ease.OutSine));
                seq.Join(box.TweenScale(new Vector3(0.92f, 1.1f, 1), 0.2f));
                seq.Append(box.TweenLocalMoveY(floor, 0.18f).SetEase(Ease.InSine));
                seq.Append(box.TweenScale(Vector3.One, 0.1f));
            }
        }

        void Open()
        {
            var rewards = RewardsOf(rewardType);
            var parent = view.parent;
            // The burst hangs outside this view, so destroying the view below does not take it
            // along.
            var effectParent = parent?.parent ?? parent;
            var burst = Resources.Instantiate("Prefabs/giftBox", effectParent);
            if (burst != null)
            {
                burst.position = view.Find("giftBox").position;
                burst.localScale = Vector3.One;
                burst.AddComponent<AutoDestroy>().time = 1f;
            }
            AudioManger.getInstance().PlaySound("ui_gift_showup", 0);
            if (rewards == null) Log.Error("no gift of kind " + rewardType);
            else
            {
                var layer = Resources.Instantiate(RewardLayer.PrefabPath, parent)?.GetComponent<RewardLayer>();
                // SetReward books and saves at once; the SET_PROGRESS callback waits until the
                // player has closed the layer.
                layer?.SetReward(rewards, () => EventMgr.Instance.TriggerEvent(EventType.SET_PROGRESS, null));
            }
            view.Destroy();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var root = new View("GiftReward") { stretch = true };
            var mask = root.AddComponent<Image>();
            mask.color = new Color4(0.06f, 0.04f, 0.1f, 0.7f);

            ScreenPieces.RibbonTitle(root, "A gift for you!", "gift_title", 44, new Vector2(0, 240), new Vector2(600, 110));

            // Awake, BoxJump and Open find "giftBox" and "box" by name, so a rename must be made
            // there too.
            var giftBox = new View("giftBox", root) { localPosition = new Vector3(0, -30, 0), size = new Vector2(300, 300) };
            var rays = UiKit.Picture(giftBox, "rays", "screens/light_rays", new Vector2(0, 20), new Vector2(640, 640));
            rays.raycastTarget = false; rays.color = new Color4(1, 1, 1, 0.5f);
            rays.view.TweenRotateBy(-360, 24f).SetEase(Ease.Linear).SetLoops(-1);
            // Pivot at the bottom, so the hops squash on the floor.
            var box = UiKit.Picture(giftBox, "box", "screens/gift_box", new Vector2(0, -130));
            box.view.pivot = new Vector2(0.5f, 0);
            box.raycastTarget = false;

            root.AddComponent<GiftReward>();
            return root;
        }
    }
}
