/*
 * Offers a gift of unlimited lives when the stored preference says one is due. QueueIfDue creates
 * the view and adds it to the UIManager list, and OnDestroy takes it off again. Claiming marks the
 * gift as taken, removes this view and opens a RewardLayer in its place. ON_NEXT_UI is raised
 * through that layer's callback, or at once if the layer could not be made.
 */
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Thanks the player for updating when asked to: half an hour of unlimited lives. It waits its
    /// turn in the home's pop-up queue and leaves it when it goes.
    /// </summary>
    public sealed class UpdateReward : Behaviour
    {
        public const string PrefabPath = "Prefabs/UpdateReward";
        /// <summary>Preference: 1 when no update reward is due, 0 after an update was demanded.</summary>
        public const string VersionKey = "Version";
        /// <summary>Hours of unlimited lives given.</summary>
        public const float LifeHours = 0.5f;

        /// <summary>
        /// Keeps a second press of claim from opening a second reward.
        /// </summary>
        bool _claimed;

        /// <summary>The home's hook: queues the reward under the parent when one is due; returns it or null.</summary>
        public static UpdateReward QueueIfDue(View parent)
        {
            // A missing preference reads as 1, so a player who was never asked to update gets
            // nothing; a stored 0 lets the reward through.
            if (Prefs.GetInt(VersionKey, 1) == 1) return null;
            var v = Resources.Instantiate(PrefabPath, parent);
            if (v == null) return null;
            UIManager.Instance.AddUIList(v);
            return v.GetComponent<UpdateReward>();
        }

        protected override void Awake()
        {
            AudioManger.getInstance().PlaySound("ui_daily", 0);
            // The four pieces are fitted to the screen one by one; the mask is left out so that it
            // still covers the whole screen.
            float s = Utils.FitScale();
            Utils.popScale(view.Find("update"), 0, s);
            Utils.popScale(view.Find("reward"), 0.1f, s);
            Utils.popScale(view.Find("Image"), 0.4f, s);
            Utils.popScale(view.Find("Button"), 0.6f, s);
            view.Find("Button").GetComponent<Button>().onClick.AddListener(OnClaimClick);
        }

        public void OnClaimClick()
        {
            if (_claimed) return;
            _claimed = true;
            AudioManger.getInstance().PlayButtonSound();
            // Stored before the reward opens, so the next QueueIfDue returns null.
            Prefs.SetInt(VersionKey, 1);
            // Read before the view is destroyed, because the reward layer goes under the same
            // parent.
            var parent = view.parent;
            view.Destroy();
            var layer = Resources.Instantiate(RewardLayer.PrefabPath, parent)?.GetComponent<RewardLayer>();
            // With no layer there is nobody to run the callback, so the event is raised here
            // instead.
            if (layer == null) { EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI); return; }
            // Maps the reward type to its amount, here 0.5 hours.
            layer.SetReward(new Dictionary<int, float> { { (int)RewardType.Life, LifeHours } },
                () => EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI));
        }

        /// <summary>
        /// Tied to the view's end rather than to the claim, so the list entry also goes when the
        /// view is removed some other way.
        /// </summary>
        protected override void OnDestroy() => UIManager.Instance.RemoveUIList(view);

        [Prefab(PrefabPath)]
        static View Build()
        {
            var root = new View("UpdateReward") { stretch = true };
            var mask = new View("mask", root) { stretch = true };
            mask.AddComponent<Image>().color = UiKit.Backdrop;
            var title = UiKit.TextAt(root, "update", "Thanks for updating!", 54, Color4.White, new Vector2(0, 230), new Vector2(900, 80));
            title.outlineWidth = 3; title.outlineColor = new Color4(0.55f, 0.12f, 0.16f, 1);
            LoadText.Attach(title.view, "update_reward_title");
            // The 30 minutes are fixed words for LifeHours (0.5 x 60), so a new amount needs new
            // text here and under the translation key.
            var reward = UiKit.TextAt(root, "reward", "A gift for you: 30 minutes of unlimited lives", 34, Color4.White, new Vector2(0, 150), new Vector2(900, 60));
            reward.outlineWidth = 2; reward.outlineColor = UiKit.Brown;
            LoadText.Attach(reward.view, "update_reward_text");
            // A plain holder for the three pictures, so the single pop in Awake scales them
            // together.
            var image = new View("Image", root) { localPosition = new Vector3(0, -10, 0), size = new Vector2(240, 240) };
            var glow = UiKit.Picture(image, "glow", "ui/glow", Vector2.Zero, new Vector2(360, 360));
            glow.raycastTarget = false; glow.color = new Color4(1, 0.9f, 0.6f, 0.8f);
            var life = UiKit.Picture(image, "life", "ui/icon_life", Vector2.Zero, new Vector2(180, 180));
            life.raycastTarget = false;
            var inf = UiKit.Picture(image, "infinite", "ui/icon_infinite", new Vector2(0, 4), new Vector2(90, 90));
            inf.raycastTarget = false;
            var claim = UiKit.TextButton(root, "Button", "ui/btn_green", "Claim", new Vector2(0, -220), new Vector2(280, 100));
            LoadText.Attach(claim.view.Find("label"), "claim");
            // Claim is the only button built here, and it is the one handed to BackKey.
            BackKey.Attach(root, claim);
            root.AddComponent<UpdateReward>();
            return root;
        }
    }
}
