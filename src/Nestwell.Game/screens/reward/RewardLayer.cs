/*
 * Grants a set of rewards and presents them until the player taps. The list form of SetReward
 * merges repeated types and passes a dictionary to the other form, which books and lays out each
 * entry, saves once and later opens the tap gate. OnTap then hides the items and schedules Close,
 * which queues the follow-up action, raises ON_GET_REWARD and destroys the view. canClick and
 * _closing are shared along this path, so that only one tap is acted on. BookReward, ItemText and
 * ItemPosition are static and need no open screen.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Books a reward into the save the moment it is shown, then presents it item by item until
    /// the player taps; closing tells everyone through ON_GET_REWARD.
    /// </summary>
    public sealed class RewardLayer : Behaviour
    {
        public const string PrefabPath = "Prefabs/RewardLayer";
        /// <summary>Milk of the mini garden; it has no name among the reward types.</summary>
        public const int MilkType = 12;

        /// <summary>Icons by reward type (index type − 1).</summary>
        public static readonly string[] rewardSps = BuildIconKeys();

        public View obj_Tap;
        public View obj_reward;
        /// <summary>
        /// False until the delay set in SetReward has passed, and false again from the first
        /// accepted tap.
        /// </summary>
        public bool canClick;
        /// <summary>
        /// Amounts by reward type. It holds the dictionary given to SetReward, not a copy, and the
        /// same object goes out with ON_GET_REWARD.
        /// </summary>
        public Dictionary<int, float> rewardDict = new Dictionary<int, float>();
        public readonly List<View> rewardItems = new List<View>();
        public Action m_action;
        /// <summary>
        /// Set by the first accepted tap and not reset, so a layer closes once.
        /// </summary>
        bool _closing;

        static string[] BuildIconKeys()
        {
            // Twelve keys cover RewardType 1 to 11 and MilkType 12. A higher type needs a longer
            // array, or BuildItem shows the gift icon instead.
            var keys = new string[12];
            for (int i = 0; i < keys.Length; i++) keys[i] = "reward/tool" + (i + 1);
            return keys;
        }

        protected override void Awake()
        {
            obj_reward = view.Find("reward");
            obj_Tap = view.Find("tap");
            // The button sits on the stretched root, so a tap anywhere counts, not just one on the
            // "tap" text.
            view.GetComponent<Button>().onClick.AddListener(OnTap);
            BackKey.Attach(view, view.GetComponent<Button>());
            float s = Utils.FitScale();
            // The root itself is not scaled, so its dark backdrop still fills the screen. Items
            // inherit the scale of "reward", which is why they pop to 1.
            foreach (var part in new[] { "reward", "title", "tap" })
                view.Find(part).localScale = new Vector3(s, s, 1);
        }

        /// <summary>The rewards as a list; each type should come once (a repeated type adds up).</summary>
        public void SetReward(List<RewardStep> rewardSteps, Action action)
        {
            var dict = new Dictionary<int, float>();
            // A null list counts as empty: the layer still opens, without items, and can be tapped
            // away.
            foreach (var step in rewardSteps ?? new List<RewardStep>())
            {
                int t = (int)step.type;
                if (dict.ContainsKey(t))
                {
                    Log.Error("reward lists type " + t + " twice; the amounts are added");
                    // Life listed twice with 0.5 becomes a single entry of 1, captioned in hours
                    // and booked as 3600 seconds.
                    dict[t] += step.num;
                }
                else dict[t] = step.num;
            }
            SetReward(dict, action);
        }

        /// <summary>Books every entry, lays the items out and pops them in; taps count from N·0.1 + 0.4 s.</summary>
        public void SetReward(Dictionary<int, float> dict, Action action)
        {
            rewardDict = dict ?? new Dictionary<int, float>();
            m_action = action;
            int n = rewardDict.Count, i = 0;
            foreach (var pair in rewardDict)
            {
                // Booking does not wait for the animation or the tap; the tap only dismisses the
                // screen.
                BookReward(pair.Key, pair.Value);
                var item = BuildItem(obj_reward, pair.Key, pair.Value);
                item.localPosition = new Vector3(ItemPosition(n, i), 0);
                rewardItems.Add(item);
                Utils.popScale(item, i * 0.1f, 1);
                i++;
            }
            // Saved once after the loop, because BookReward only changes the records in memory.
            SaveManager.Instance.SaveGameData();
            var tapText = obj_Tap.GetComponent<Text>();
            tapText.color = tapText.color.WithAlpha(0);
            // With three items the text starts to fade in at 0.5 s and is full at 0.8 s, while
            // taps already count from 0.7 s.
            tapText.TweenFade(1f, 0.3f).SetDelay(n * 0.1f + 0.2f);
            Invoke(() => { if (!_closing) canClick = true; }, n * 0.1f + 0.4f);
        }

        /// <summary>Puts one reward into the save records (the caller saves). Types without a rule change nothing.</summary>
        public static void BookReward(int type, float num)
        {
            var w = SaveManager.Instance.GetWalletData();
            // Counted rewards lose any fraction, so 1.9 gives 1. Life uses num itself, or half an
            // hour would become zero.
            int count = (int)num;
            // LifeNum (10) has no case, so showing it here adds no lives.
            switch (type)
            {
                case >= (int)RewardType.BringBomb and <= (int)RewardType.Pinwheel:
                    // Types 1 to 7 use slots 0 to 6, for example Cross (6) goes to toolNums[5].
                    // The enum values must therefore stay consecutive and in step with that array.
                    w.toolNums[type - 1] += count;
                    break;
                case (int)RewardType.Life:
                    // SetUnlimit is given seconds, converted from hours.
                    SaveManager.Instance.SetUnlimit((int)(num * 3600));
                    break;
                case (int)RewardType.Diamond:
                    w.diamond += count;
                    break;
                case (int)RewardType.Gold:
                    w.gold += count;
                    break;
                case MilkType:
                    w.minigardenMilk += count;
                    break;
            }
        }

        /// <summary>The caption under an item: "30min" / "2h" for unlimited lives, "x" + amount otherwise.</summary>
        public static string ItemText(int type, float num)
        {
            // 0.5 becomes "30min" with the fallback pattern; exactly 1 already counts as hours and
            // gives "1h".
            if (type == (int)RewardType.Life)
                return num < 1 ? Format("reward_minutes", "{0}min", num * 60) : Format("reward_hours", "{0}h", num);
            return "x" + Number(num);
        }

        static string Format(string key, string fallback, float value)
        {
            var pattern = LanguageMgr.Instance.GetStringByKey(key);
            // A translation without the placeholder would drop the amount from the caption, so the
            // English pattern is used instead.
            if (string.IsNullOrEmpty(pattern) || !pattern.Contains("{0}")) pattern = fallback;
            return pattern.Replace("{0}", Number(value));
        }

        /// <summary>Shortest decimal form: 2 → "2", 1.5 → "1.5".</summary>
        static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

        /// <summary>Where item i of n sits: one row of up to five, two rows for six to nine, all at the centre beyond.</summary>
        public static Vector2 ItemPosition(int n, int i)
        {
            switch (n)
            {
                case 1: return Vector2.Zero;
                // Items are 200 apart and centred: four of them sit at x = -300, -100, 100 and
                // 300.
                case 2: case 3: case 4: case 5: return new Vector2(200 * i - 100 * (n - 1), 0);
                // Both rows use x = -200, 0 and 200; item 3 starts the lower one at 600 - 800 =
                // -200.
                case 6: return i < 3 ? new Vector2(200 * i - 200, 100) : new Vector2(200 * i - 800, -100);
                // Four above and three below, where item 4 starts at 800 - 1000 = -200. The rows
                // interlock, as each is centred on its own.
                case 7: return i < 4 ? new Vector2(200 * i - 300, 100) : new Vector2(200 * i - 1000, -100);
                case 8: return i < 4 ? new Vector2(200 * i - 300, 100) : new Vector2(200 * i - 1100, -100);
                // Five above from -400 to 400, four below from -300 to 300.
                case 9: return i < 5 ? new Vector2(200 * i - 400, 100) : new Vector2(200 * i - 1300, -100);
                default: return Vector2.Zero;
            }
        }

        public void OnTap()
        {
            if (!canClick || _closing) return;
            _closing = true;
            canClick = false;
            foreach (var item in rewardItems) Utils.hideScale(item, 0);
            obj_Tap.GetComponent<Text>().TweenFade(0f, 0.3f);
            // The wait is longer than the 0.3 s text fade, so the view is not destroyed in the
            // middle of it.
            Invoke(Close, 0.4f);
        }

        void Close()
        {
            var action = m_action;
            // The follow-up outlives the screen.
            if (action != null) Tween.DelayedCall(1.7f, action);
            // Raised while the view still exists, and 1.7 s ahead of the follow-up action.
            EventMgr.Instance.TriggerEvent(EventType.ON_GET_REWARD, rewardDict);
            view.Destroy();
        }

        /// <summary>One reward: its icon on a soft glow, the amount underneath.</summary>
        static View BuildItem(View parent, int type, float num)
        {
            var item = new View("item" + type, parent) { size = new Vector2(180, 190) };
            var glow = UiKit.Picture(item, "glow", "ui/glow", new Vector2(0, 20), new Vector2(200, 200));
            glow.raycastTarget = false; glow.color = new Color4(1, 0.92f, 0.6f, 0.8f);
            // Types start at 1 and the array at 0, so type 6 takes rewardSps[5], "reward/tool6".
            // Types outside the array get a general icon.
            var icon = UiKit.Picture(item, "icon", type >= 1 && type <= rewardSps.Length ? rewardSps[type - 1] : "reward/gift", new Vector2(0, 22));
            icon.raycastTarget = false;
            var t = UiKit.TextAt(item, "Text", ItemText(type, num), 40, Color4.White, new Vector2(0, -70), new Vector2(190, 56));
            t.outlineWidth = 3; t.outlineColor = new Color4(0.45f, 0.22f, 0.08f, 1);
            return item;
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var root = new View("RewardLayer") { stretch = true };
            var mask = root.AddComponent<Image>();
            mask.color = new Color4(0.06f, 0.04f, 0.1f, 0.78f);
            root.AddComponent<Button>().pressScale = 1f;

            var rays = UiKit.Picture(root, "rays", "screens/light_rays", new Vector2(0, 10), new Vector2(900, 900));
            rays.raycastTarget = false; rays.color = new Color4(1, 0.9f, 0.6f, 0.3f);
            Tween.Sequence(rays.view).Append(rays.view.TweenRotateBy(-360, 24f).SetEase(Ease.Linear)).SetLoops(-1);

            ScreenPieces.RibbonTitle(root, "Rewards", "reward_title", 46, new Vector2(0, 250), new Vector2(620, 110));

            // Awake finds this holder by name. Its size fits the widest layouts: five items of 180
            // span 980, and two rows of 190 span 390.
            _ = new View("reward", root) { size = new Vector2(1000, 420) };

            ScreenPieces.TapToContinue(root, new Vector2(0, -280), new Vector2(600, 50));

            // Added after the children, which Awake looks up by name.
            root.AddComponent<RewardLayer>();
            return root;
        }
    }
}
