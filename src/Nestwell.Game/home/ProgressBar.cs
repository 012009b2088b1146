/*
 * Shows how many steps of the selected room are bought, and starts the gift when a purchase
 * reaches half or all of them. BuildBar makes the view tree that Awake binds by name. From there
 * two paths lead on: Init draws a bar that stays, while Next plays the copy from BuildTemporary
 * through AddProgress, which ends either in Gift or in a fade-out. Both paths read the count
 * afresh from the save, so a purchase must be recorded before Next runs.
 */
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The room's progress: bought steps out of all, a half-way gift box and a full-room gift box.
    /// The home screen keeps one for good; after each purchase a copy pops in, fills up, hands
    /// out the gift the purchase reached and goes.
    /// </summary>
    public sealed class ProgressBar : Behaviour
    {
        public const string TemporaryPath = "Prefabs/TopBar_Progress";
        /// <summary>
        /// The numbers run opposite to the boxes: btn_box1 goes with HalfGift (2) and btn_box2 with
        /// FullGift (1). They pick the contents from GiftReward.RewardsOf and are also the argument
        /// of REWARD_GIFTBOX, so both uses must agree.
        /// </summary>
        public const int HalfGift = 2, FullGift = 1;

        public Image slider;
        public Text text_Progress;
        public Button btn_box1, btn_box2;
        public View img_reward1, img_reward2;
        /// <summary>
        /// True while either preview is open. The two boxes share it, so a tap on one can close the
        /// preview of the other.
        /// </summary>
        public bool isShowReward;
        public int m_current;
        public int rewardType;
        CanvasGroup _group;

        protected override void Awake()
        {
            // These paths must match the names given in BuildBar, which also adds the CanvasGroup
            // fetched below.
            slider = view.Find("bar/fill").GetComponent<Image>();
            text_Progress = view.Find("text_Progress").GetComponent<Text>();
            btn_box1 = view.Find("btn_box1").GetComponent<Button>();
            btn_box2 = view.Find("btn_box2").GetComponent<Button>();
            img_reward1 = view.Find("img_reward1");
            img_reward2 = view.Find("img_reward2");
            _group = GetComponent<CanvasGroup>();
            btn_box1.onClick.AddListener(() => OnBox(img_reward1));
            btn_box2.onClick.AddListener(() => OnBox(img_reward2));
        }

        static RoomData SelectedRoom()
        {
            var p = SaveManager.Instance.GetGameProgress();
            return HomeProgress.RoomRecord(p, p.selectLevel, p.selectRoom);
        }

        static string Fraction(int b, int t) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", b, t);

        /// <summary>The permanent bar: bought and all steps of the selected room, and which boxes are still to come.</summary>
        public void Init()
        {
            var room = SelectedRoom();
            if (room == null) return;
            var (c, t) = HomeProgress.Count(room);
            m_current = c;
            // With no steps the division would be 0 by 0 and give NaN, so the bar is drawn empty
            // instead.
            slider.fillAmount = t == 0 ? 0 : (float)c / t;
            text_Progress.text = Fraction(c, t);
            // Integer division: with 7 steps the half box shows at 0 to 2 bought and is gone at 3,
            // the count at which AddProgress gives its gift.
            btn_box1.view.SetActive(c < t / 2);
            btn_box2.view.SetActive(c != t);
        }

        void OnBox(View preview)
        {
            // With a preview open, a tap on either box only closes it; seeing the other gift takes
            // a second tap.
            if (isShowReward) { HidePreviews(); return; }
            isShowReward = true;
            preview.SetActive(true);
            Utils.popScale(preview, 0, 1);
        }

        public void HidePreviews()
        {
            isShowReward = false;
            img_reward1.SetActive(false);
            img_reward2.SetActive(false);
        }

        /// <summary>The bar after a purchase: pops in at the old count, fills to the new one, then the gift or the end.</summary>
        public void Next()
        {
            var room = SelectedRoom();
            var (b, t) = HomeProgress.Count(room);
            // The count already includes the new purchase, so the bar starts one step back: with 3
            // of 7 bought it opens at 2/7.
            slider.fillAmount = t == 0 ? 0 : (float)(b - 1) / t;
            text_Progress.text = Fraction(b - 1, t);
            // Judged by the old count, so the half box is still there when this very purchase
            // reaches it.
            btn_box1.view.SetActive(b - 1 < t / 2);
            btn_box2.view.SetActive(true);
            _group.alpha = 0;
            view.localScale = new Vector3(0.8f, 0.8f, 1);
            // The pop takes 0.3 s, and AddProgress starts from its callback, so the fill does not
            // begin while the bar is still growing.
            Tween.Sequence(view)
                .Append(view.TweenScale(new Vector3(1.1f, 1.1f, 1), 0.2f))
                .Join(_group.TweenFade(1f, 0.2f))
                .Append(view.TweenScale(Vector3.One, 0.1f))
                .AppendCallback(() => AddProgress(b, t));
        }

        void AddProgress(int b, int t)
        {
            AudioManger.getInstance().PlaySound("ui_progress", 0);
            // Ends at 0.7 s, delay included. Both ways out below remove the bar at 0.8 s, so a
            // longer fill needs longer waits there too.
            slider.TweenFill(t == 0 ? 1 : (float)b / t, 0.5f).SetDelay(0.2f);
            var label = text_Progress.view;
            // The number changes at 0.4 s, when the label is at its largest.
            Tween.Sequence(label)
                .AppendInterval(0.2f)
                .Append(label.TweenScale(new Vector3(1.2f, 1.2f, 1), 0.2f))
                .AppendCallback(() => text_Progress.text = Fraction(b, t))
                .Append(label.TweenScale(Vector3.One, 0.2f));
            // Uses the same rounded-down half as the box. In a room of 1 step the half is 0, so
            // the only purchase goes on to the full gift.
            if (b == t / 2) Gift(HalfGift, btn_box1.view);
            else if (b == t)
            {
                if (MainPanel.mainPanel != null) MainPanel.mainPanel.isallstep = true;
                Gift(FullGift, btn_box2.view);
            }
            else
            {
                // No gift was reached: the bar waits 0.6 s, shrinks and half fades for 0.2 s, and
                // is destroyed before SET_PROGRESS is raised. The gift path raises REWARD_GIFTBOX
                // instead.
                Tween.Sequence(view)
                    .AppendInterval(0.6f)
                    .Append(_group.TweenFade(0.5f, 0.2f))
                    .Join(view.TweenScale(new Vector3(0.8f, 0.8f, 1), 0.2f))
                    .AppendCallback(() =>
                    {
                        view.Destroy();
                        EventMgr.Instance.TriggerEvent(EventType.SET_PROGRESS, null);
                    });
            }
        }

        void Gift(int kind, View box)
        {
            rewardType = kind;
            box.SetActive(true);
            Tween.Sequence(box)
                .Append(box.TweenScale(new Vector3(1.5f, 1.5f, 1), 0.3f))
                .Append(box.TweenScale(new Vector3(1.2f, 1.2f, 1), 0.2f));
            // Outlasts the 0.5 s pulse of the box. The timer is given the parent rather than the
            // bar, and the check inside allows for a bar that is already destroyed; the event is
            // raised either way.
            Tween.DelayedCall(0.8f, () =>
            {
                if (!view.destroyed) view.Destroy();
                EventMgr.Instance.TriggerEvent(EventType.REWARD_GIFTBOX, kind);
            }, view.parent);
        }

        /// <summary>The bar's look, shared by the home screen's bar and the copy after a purchase.</summary>
        public static View BuildBar(string name)
        {
            var v = new View(name) { size = new Vector2(460, 90) };
            v.AddComponent<CanvasGroup>();
            // Centred at -20 and 340 wide, the bar runs from -190 to 150, so the half box at -20
            // stands on its middle and the full box at 170 just past its end.
            var bar = new View("bar", v) { localPosition = new Vector3(-20, 0, 0), size = new Vector2(340, 40) };
            var trough = bar.AddComponent<Image>();
            trough.sprite = Resources.LoadSprite("ui/bar_bg"); trough.type = ImageType.Sliced; trough.raycastTarget = false;
            var fill = new View("fill", bar) { stretch = true, size = new Vector2(-8, -8) };
            var f = fill.AddComponent<Image>();
            f.sprite = Resources.LoadSprite("ui/bar_fill"); f.type = ImageType.Filled; f.fillMethod = FillMethod.Horizontal; f.fillAmount = 0; f.raycastTarget = false;
            var house = UiKit.Picture(v, "house", "ui/icon_hammer", new Vector2(-210, 0), new Vector2(56, 56));
            house.raycastTarget = false;
            var t = UiKit.TextAt(v, "text_Progress", "0/0", 28, Color4.White, new Vector2(-110, 0), new Vector2(120, 40));
            t.outlineWidth = 2.5f; t.outlineColor = new Color4(0.25f, 0.12f, 0.2f, 1);
            Box(v, "btn_box1", new Vector2(-20, 0), 0.8f);
            Box(v, "btn_box2", new Vector2(170, 0), 1f);
            Preview(v, "img_reward1", new Vector2(-20, 110), GiftReward.RewardsOf(HalfGift));
            Preview(v, "img_reward2", new Vector2(120, 110), GiftReward.RewardsOf(FullGift));
            // Added last, because Awake looks up the children by name and attaches the click
            // handlers to them.
            v.AddComponent<ProgressBar>();
            return v;
        }

        static void Box(View parent, string name, Vector2 pos, float scale)
        {
            var box = UiKit.Picture(parent, name, "screens/gift_box", pos, new Vector2(70 * scale, 70 * scale));
            box.preserveAspect = true;
            box.view.AddComponent<Button>();
        }

        /// <summary>What a gift holds, shown over its box while the player looks.</summary>
        static void Preview(View parent, string name, Vector2 pos, System.Collections.Generic.List<RewardStep> rewards)
        {
            // A missing list counts as no rewards and leaves a bare panel 40 wide.
            int n = rewards?.Count ?? 0;
            var v = new View(name, parent) { localPosition = new Vector3(pos, 0), size = new Vector2(40 + 90 * n, 110) };
            var bg = v.AddComponent<Image>();
            bg.sprite = Resources.LoadSprite("ui/tooltip"); bg.type = ImageType.Sliced; bg.raycastTarget = false;
            for (int i = 0; i < n; i++)
            {
                // Centres the row: three rewards stand at -90, 0 and 90 on a panel 310 wide.
                var x = -45 * (n - 1) + 90 * i;
                var icon = UiKit.Picture(v, "icon" + i, "reward/tool" + (int)rewards[i].type, new Vector2(x, 10), new Vector2(64, 64));
                icon.preserveAspect = true; icon.raycastTarget = false;
                var amount = UiKit.TextAt(v, "num" + i, RewardText(rewards[i]), 22, UiKit.Brown, new Vector2(x, -34), new Vector2(86, 28));
                amount.wrap = false;
            }
            v.SetActive(false);
        }

        /// <summary>
        /// Life is multiplied by 60 and marked "m", so 2 reads "120m"; other rewards read as a
        /// count, such as "x3".
        /// </summary>
        static string RewardText(RewardStep r) =>
            r.type == RewardType.Life ? (r.num * 60).ToString("0", CultureInfo.InvariantCulture) + "m" : "x" + r.num.ToString("0", CultureInfo.InvariantCulture);

        [Prefab(TemporaryPath)]
        static View BuildTemporary()
        {
            var bar = BuildBar("TopBar_Progress");
            bar.anchor = new Vector2(0.5f, 1);
            bar.localPosition = new Vector3(0, -150, 0);
            return bar;
        }
    }
}
