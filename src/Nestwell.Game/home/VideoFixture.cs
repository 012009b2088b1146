/*
 * Offers a video style for 20 diamonds or a watched ad, and closes once either has gone through.
 * Build lays out the dialog and Awake wires its buttons by path. OnPay and onCompleteCallBack both
 * end in Unlock, which runs callBack and saves, so whoever opens the dialog has to set callBack
 * before the player chooses.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The offer that unlocks a step's video style for good: a rewarded video or 20 diamonds.</summary>
    public sealed class VideoFixture : Behaviour, iCabkll
    {
        public const string PrefabPath = "Prefabs/VideoFixture";
        public const int DiamondPrice = 20;
        public Action callBack;
        /// <summary>
        /// Set by the first Unlock, so that callBack runs once even if an ad completes after a
        /// payment.
        /// </summary>
        bool _paid;

        protected override void Awake()
        {
            // The dialog kit fits and pops the panel "bg" in.
            var close = view.Find("bg/close").GetComponent<Button>();
            close.onClick.AddListener(OnClose);
            BackKey.Attach(view, close);
            var pay = view.Find("bg/pay");
            pay.GetComponent<Button>().onClick.AddListener(OnPay);
            view.Find("bg/watch").GetComponent<Button>().onClick.AddListener(OnWatch);
            // Short of diamonds the offer would lead to the shop; until it exists the button stays away.
            if (SaveManager.Instance.GetWalletData().diamond < DiamondPrice && !Resources.HasPrefab(HomeLayers.ShopPath)) pay.SetActive(false);
        }

        void OnClose()
        {
            AudioManger.getInstance().PlayButtonSound();
            view.Destroy();
        }



        public void OnPay()
        {
            AudioManger.getInstance().PlayButtonSound();
            var w = SaveManager.Instance.GetWalletData();
            // With 19 diamonds the player is sent to the shop and this offer closes; with exactly
            // 20 the purchase goes through and leaves 0.
            if (w.diamond < DiamondPrice)
            {
                HomeLayers.OpenIfBuilt(HomeLayers.ShopPath, view.parent);
                view.Destroy();
                return;
            }
            w.diamond -= DiamondPrice;
            // The unlock is recorded before the save, so the diamonds never go without it.
            Unlock();
            EventMgr.Instance.TriggerEvent(EventType.ON_DIAMOND_CHANGED, null);
            AnalyticsService.Event("design_20_buy", "level", w.gameLevel);
            view.Destroy();
        }

        /// <summary>
        /// Both ways of paying meet here. The save comes after callBack so that it includes what
        /// callBack changed, and in OnPay also the lowered diamond count, which is not saved there.
        /// </summary>
        void Unlock()
        {
            if (_paid) return;
            _paid = true;
            callBack?.Invoke();
            SaveManager.Instance.SaveGameData();
        }

        void OnWatch()
        {
            AudioManger.getInstance().PlayButtonSound();
            // The ad service gets this object and reports back through onCompleteCallBack or
            // onCloseCallBack.
            SDKApiToolClass.Instance.showRewardedAds(this);
        }

        public void onCompleteCallBack()
        {
            // The reward is handled 0.02 s after the ad reports. The player may have closed the
            // offer by then, hence the check before destroying it.
            Tween.DelayedCall(0.02f, () =>
            {
                AnalyticsService.Event("video_design_succes", "level", SaveManager.Instance.GetWalletData().gameLevel);
                Unlock();
                if (!view.destroyed) view.Destroy();
            });
        }

        /// <summary>
        /// Nothing is granted here, and the dialog stays open so the player can try again or pay.
        /// </summary>
        public void onCloseCallBack() { }

        [Prefab(PrefabPath)]
        static View Build()
        {
            // The names "close", "pay" and "watch" under "bg" are the paths Awake looks up, so
            // renaming one here means changing it there.
            var d = UiKit.Dialog(null, "VideoFixture", "Unlock this style", new Vector2(640, 420));
            LoadText.Attach(d.title.view, "design_unlock_title");
            var info = UiKit.TextAt(d.bg, "info", "Watch a video to unlock this style for good.", 30, UiKit.Brown, new Vector2(0, 50), new Vector2(540, 110));
            LoadText.Attach(info.view, "design_unlock_info");
            var watch = UiKit.TextButton(d.bg, "watch", "ui/btn_green", "Watch", new Vector2(-140, -110), new Vector2(240, 90));
            LoadText.Attach(watch.view.Find("label"), "design_unlock_watch");
            var pay = UiKit.TextButton(d.bg, "pay", "ui/btn_blue", DiamondPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(140, -110), new Vector2(240, 90));
            var gem = UiKit.Picture(pay.view, "icon", "ui/icon_diamond", new Vector2(-70, 4), new Vector2(56, 56));
            // The gem lies on top of the pay button and must not catch the taps meant for it.
            gem.raycastTarget = false;
            d.root.AddComponent<VideoFixture>();
            return d.root;
        }
    }
}
