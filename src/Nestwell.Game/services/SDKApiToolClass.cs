namespace Nestwell.Game
{
    /// <summary>A screen that offers a rewarded video.</summary>
    public interface iCabkll
    {
        /// <summary>The viewer earned the reward; comes at most once per video.</summary>
        void onCompleteCallBack();
        /// <summary>The video closed, rewarded or not.</summary>
        void onCloseCallBack();
    }

    /// <summary>The one door through which screens show ads and ask about the build.</summary>
    public sealed class SDKApiToolClass : BaseSingelton<SDKApiToolClass>
    {
        /// <summary>Once per process, from the start scene: ads, then the social SDK, game analytics and the cloud suite.</summary>
        public void initAdSDK()
        {
            AdService.Instance.Init();
            SDKTool.showAdIfAvailable(false, SaveManager.Instance.GetWalletData().removeAds);
            SocialEvents.Init();
            AnalyticsService.Init();
            CloudService.initCloud();
        }

        /// <summary>Shows the interstitial if one is loaded, else starts loading it. Never for players who removed ads.</summary>
        public void showInterstitial()
        {
            if (SaveManager.Instance.GetWalletData().removeAds) return;
            var ad = AdService.Instance.interstitial;
            if (ad == null) return;
            if (ad.isLoaded)
            {
                AttributionService.trackEvent_2("af_insert_click");
                ad.Show();
            }
            else ad.Load();
        }

        /// <summary>True when a rewarded video is ready; slots that are idle start loading.</summary>
        public bool isRewardedAds()
        {
            bool any = false;
            foreach (var slot in AdService.Instance.rewardedSlots)
            {
                if (slot == null) continue;
                if (slot.isLoaded) any = true;
                else if (!slot.isLoading) slot.Load();
            }
            return any;
        }

        /// <summary>
        /// Plays a rewarded video for the receiver. Without a loaded video nothing happens: the
        /// receiver gets no callback.
        /// </summary>
        public void showRewardedAds(iCabkll receiver)
        {
            var ads = AdService.Instance;
            ads.receiver = receiver;
            ads.ShowWaitingView();
            var slot = ads.FirstLoadedSlot();
            if (slot == null)
            {
                ads.HideWaitingView();
                return;
            }
            AttributionService.trackEvent_2("af_reward_click");
            slot.Show();
        }

        /// <summary>The remote configuration names a newer build.</summary>
        public bool isUpdate() => CloudService.gameIsUpdata;
    }
}
