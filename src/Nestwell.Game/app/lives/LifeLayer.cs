/*
 * Offers lives in a dialog, for diamonds or for a watched ad. Build makes the view tree and Awake
 * wires its buttons by path. Buying works on the wallet at once, or opens the shop when diamonds
 * are short. The video offer passes this object along as the ad's callback, and onCompleteCallBack
 * leads to VideoSuccess, which grants the life. Both grants change the wallet and save before
 * raising events; a running LifeMgr picks up the new count when its timer rereads the wallet.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The pop-up offered when the player is short of lives: a full set for diamonds, or one life
    /// for a rewarded video.
    /// </summary>
    public sealed class LifeLayer : Behaviour, iCabkll
    {
        public const string PrefabPath = "Prefabs/LifeLayer";
        /// <summary>Diamonds for a full set of lives.</summary>
        public const int LifePrice = 100;

        protected override void Awake()
        {
            // The panel pops in with the dialog; its two offers follow.
            Utils.popScale(view.Find("bg/play"), 0.2f, 1);
            Utils.popScale(view.Find("bg/video"), 0.3f, 1);
            view.Find("bg/play").GetComponent<Button>().onClick.AddListener(OnBuyLifeClick);
            view.Find("bg/video").GetComponent<Button>().onClick.AddListener(OnVideoClick);
            view.Find("bg/close").GetComponent<Button>().onClick.AddListener(OnCloseClick);
            BackKey.Attach(view, view.Find("bg/close").GetComponent<Button>());
        }

        public void OnCloseClick()
        {
            AudioManger.getInstance().PlaySound("button3", 0);
            Close();
        }

        public void OnBuyLifeClick()
        {
            AudioManger.getInstance().PlaySound("button", 0);
            var w = SaveManager.Instance.GetWalletData();
            // The price must be covered in full: 99 diamonds open the shop, while 100 buy the
            // refill and leave 0.
            if (w.diamond < LifePrice)
            {
                // The shop goes beside this dialog, not inside it, because Close below destroys
                // this view.
                Resources.Instantiate("Prefabs/ShopLayer", view.parent);
            }
            else
            {
                w.diamond -= LifePrice;
                // The count is set, not added to: with a limit of 5, a player on 2 lives ends on
                // 5, and the event below carries that 5.
                w.energy = LifeMgr.Max_Life;
                SaveManager.Instance.SaveGameData();
                EventMgr.Instance.TriggerEvent(EventType.ON_GET_REWARD, new Dictionary<int, float> { [10] = LifeMgr.Max_Life });
                EventMgr.Instance.TriggerEvent(EventType.ON_DIAMOND_CHANGED, null);
            }
            Close();
        }

        /// <summary>
        /// Grants nothing itself and leaves the dialog open; on this path VideoSuccess does both
        /// the granting and the closing.
        /// </summary>
        public void OnVideoClick()
        {
            AudioManger.getInstance().PlaySound("button", 0);
            SDKApiToolClass.Instance.showRewardedAds(this);
        }

        public void onCompleteCallBack()
        {
            // The grant runs in the main loop, after the ad has handed back.
            Invoke(VideoSuccess, 0.02f);
        }

        /// <summary>
        /// Grants nothing and keeps the dialog open, so either offer can still be chosen.
        /// </summary>
        public void onCloseCallBack() { }

        /// <summary>
        /// Adds one life without capping it at LifeMgr.Max_Life, so 5 of 5 becomes 6;
        /// LifeMgr.CatchUp leaves a count above the limit alone.
        /// </summary>
        void VideoSuccess()
        {
            var w = SaveManager.Instance.GetWalletData();
            AnalyticsService.EventSdk("video_life_success", "level", w.gameLevel);
            // The life is booked and saved before anyone hears of it.
            w.energy += 1;
            SaveManager.Instance.SaveGameData();
            EventMgr.Instance.TriggerEvent(EventType.ON_GET_REWARD, new Dictionary<int, float> { [10] = 1 });
            Close();
        }

        void Close() => view.Destroy();

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "LifeLayer", "More Lives", new Vector2(700, 520));
            LoadText.Attach(d.title.view, "life_title");
            var bg = d.bg;

            var heart = UiKit.Picture(bg, "heart", "ui/icon_life", new Vector2(0, 50), new Vector2(170, 170));
            heart.raycastTarget = false;
            var count = UiKit.Label(heart.view, "num", SaveManager.Instance.GetWalletData().energy.ToString(CultureInfo.InvariantCulture), 64, Color4.White);
            count.outlineWidth = 3; count.outlineColor = new Color4(0.55f, 0.1f, 0.16f, 1);

            var tip = UiKit.Label(bg, "tip", "Refill lives", 34, UiKit.Brown);
            tip.view.stretch = false;
            tip.view.localPosition = new Vector3(0, -70, 0);
            tip.view.size = new Vector2(560, 50);
            LoadText.Attach(tip.view, "life_refill");

            // The label prints the same constant that OnBuyLifeClick charges, so the shown and the
            // taken price cannot drift apart.
            var buy = UiKit.TextButton(bg, "play", "ui/btn_green", LifePrice.ToString(CultureInfo.InvariantCulture), new Vector2(-150, -170), new Vector2(250, 96));
            IconOnButton(buy.view, "ui/icon_diamond");
            var video = UiKit.TextButton(bg, "video", "ui/btn_blue", "Free life", new Vector2(150, -170), new Vector2(250, 96));
            LoadText.Attach(video.view.Find("label"), "life_video");
            IconOnButton(video.view, "ui/icon_video");

            d.root.AddComponent<LifeLayer>();
            return d.root;
        }

        /// <summary>An icon on the left of a button, its label moved right to make room.</summary>
        internal static void IconOnButton(View button, string iconKey)
        {
            // Needs a child named "label". The shift adds to its current position, so call this
            // once per button: a second call would move the label by 68 in all and add another
            // icon.
            var label = button.Find("label");
            label.localPosition += new Vector3(34, 0, 0);
            label.size = new Vector2(-96, -20);
            // The place follows from the button's width: at 250 the centre is -125 + 44 = -81, so
            // the 58 wide icon spans -110 to -52.
            var icon = UiKit.Picture(button, "icon", iconKey, new Vector2(-button.size.X / 2 + 44, 4), new Vector2(58, 58));
            icon.raycastTarget = false;
        }
    }
}
