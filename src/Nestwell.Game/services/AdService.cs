/*
 * Keeps one interstitial and a row of rewarded slots loaded, and turns their callbacks into save
 * counters, analytics events and calls to the native side. Init must run first, because it creates
 * the ads and wires their handlers. A screen sets the receiver before its video is shown; the
 * receiver hears of the reward when it is earned and of the close afterwards. Closing an ad also
 * prepares the next one.
 */
using System.Globalization;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The game's side of the ad component: one interstitial and three rewarded slots, the ad
    /// counters of the save, the ad events, and the hand-over of a rewarded video's outcome to
    /// the screen that asked for it.
    /// </summary>
    public sealed class AdService : BaseSingelton<AdService>
    {
        public const int RewardedSlotCount = 3;

        public LocalAd interstitial;
        public readonly LocalAd[] rewardedSlots = new LocalAd[RewardedSlotCount];
        /// <summary>The screen waiting for the running (or next) rewarded video.</summary>
        public iCabkll receiver;
        /// <summary>
        /// Set by the first reward of a show and cleared at the next opening, so a repeated reward
        /// callback pays nothing.
        /// </summary>
        bool _videoRewarded;
        View _waitingView;

        public bool initialized => interstitial != null;

        /// <summary>Creates and loads the interstitial and the rewarded slots.</summary>
        public void Init()
        {
            interstitial = new LocalAd(AdFormat.Interstitial, AdSettings.interstitialUnit)
            {
                onOpened = OnInterstitialOpened,
                onClosed = OnInterstitialClosed,
            };
            interstitial.Load();
            for (int i = 0; i < RewardedSlotCount; i++) CreateRewardedSlot(i);
        }

        void CreateRewardedSlot(int i)
        {
            var slot = new LocalAd(AdFormat.Rewarded, AdSettings.rewardedUnit);
            slot.onOpened = OnRewardedOpened;
            slot.onRewarded = OnRewardEarned;
            // The parameter i belongs to this call alone, so each handler keeps its own slot
            // index.
            slot.onClosed = () => OnRewardedClosed(i);
            rewardedSlots[i] = slot;
            slot.Load();
        }

        /// <summary>The first slot holding a loaded ad, or null.</summary>
        public LocalAd FirstLoadedSlot()
        {
            // Slots are null until Init fills them, and a loaded slot reports false while ads are
            // switched off.
            foreach (var s in rewardedSlots) if (s != null && s.isLoaded) return s;
            return null;
        }

        // ------------------------------------------------------------ the waiting view

        public View waitingView => _waitingView != null && !_waitingView.destroyed ? _waitingView : null;

        public void ShowWaitingView()
        {
            // Removes an earlier view first; otherwise its reference would be overwritten and
            // HideWaitingView could not reach it.
            HideWaitingView();
            _waitingView = Resources.Instantiate(BuyLoad.PrefabPath, EngineCore.Require().Scenes.persistent.root);
        }

        public void HideWaitingView()
        {
            waitingView?.Destroy();
            _waitingView = null;
        }

        // ------------------------------------------------------------ ad callbacks

        void OnInterstitialOpened()
        {
            var s = SaveManager.Instance.GetSingleData();
            s.insert_adNum++;
            s.adsAllNums++;
            SaveManager.Instance.SaveGameData();
            // Counters are raised before reporting: from zero, two interstitials and one rewarded
            // video end with ad_times at 3.
            AttributionService.trackEvent("af_insert_ad_view", "userNum", s.insert_adNum.ToString(CultureInfo.InvariantCulture));
            AttributionService.trackEvent("ad_times", "num", s.adsAllNums.ToString(CultureInfo.InvariantCulture));
            AttributionTokens.TrackEvent(AttributionTokens.InterstitialOpened);
            TellNative(true);
        }

        void OnInterstitialClosed()
        {
            TellNative(false);
            // Showing used up the ad, so the same object is loaded again, with its handlers still
            // attached.
            interstitial.Load();
        }

        void OnRewardedOpened()
        {
            _videoRewarded = false;
            HideWaitingView();
            var s = SaveManager.Instance.GetSingleData();
            s.reward_adNum++;
            s.adsAllNums++;
            s.adsRewardNums++;
            SaveManager.Instance.SaveGameData();
            AttributionService.trackEvent("af_reward_ad_view", "userNum", s.reward_adNum.ToString(CultureInfo.InvariantCulture));
            AttributionService.trackEvent("ad_times", "num", s.adsAllNums.ToString(CultureInfo.InvariantCulture));
            AttributionService.trackEvent("ad_reward_times", "num", s.adsRewardNums.ToString(CultureInfo.InvariantCulture));
            AttributionTokens.TrackEvent(AttributionTokens.RewardedOpened);
            TellNative(true);
        }

        void OnRewardEarned()
        {
            if (_videoRewarded) return;
            _videoRewarded = true;
            receiver?.onCompleteCallBack();
        }

        void OnRewardedClosed(int slot)
        {
            TellNative(false);
            HideWaitingView();
            var r = receiver;
            // Cleared before the callback runs, so a receiver set inside onCloseCallBack for
            // another video is kept. The slot is refilled first too, so that callback can already
            // find an ad.
            receiver = null;
            CreateRewardedSlot(slot);
            r?.onCloseCallBack();
        }

        static void TellNative(bool isAdOpen) =>
            SDKTool.showAdIfAvailable(isAdOpen, SaveManager.Instance.GetWalletData().removeAds);
    }
}
