using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    public enum AdFormat { Interstitial, Rewarded }

    /// <summary>
    /// One ad object of the local ad component, which stands in for an outside ad network: no
    /// network is reachable here, so an ad is a card drawn by the game itself. A load answers at
    /// once (it fails while AdSettings.adsAvailable is off); a shown ad is used up and must be
    /// loaded again.
    /// </summary>
    public sealed class LocalAd
    {
        public readonly AdFormat format;
        public readonly string unitId;
        bool _loaded;
        View _card;

        /// <summary>The full-screen card appeared.</summary>
        public Action onOpened;
        /// <summary>The viewer watched to the end (rewarded ads only; at most once per show).</summary>
        public Action onRewarded;
        /// <summary>The card went away.</summary>
        public Action onClosed;

        public LocalAd(AdFormat format, string unitId) { this.format = format; this.unitId = unitId; }

        /// <summary>Ads switched off hide the ads loaded before, until they are switched on again.</summary>
        public bool isLoaded => _loaded && AdSettings.adsAvailable;

        /// <summary>Local loads answer at once, so an ad is never seen half-loaded.</summary>
        public bool isLoading => false;

        public bool isShowing => _card != null && !_card.destroyed;

        /// <summary>Fetches an ad; without ads available the load fails quietly and a later call tries again.</summary>
        public void Load()
        {
            if (_loaded) return;
            _loaded = AdSettings.adsAvailable;
        }

        /// <summary>Shows the card over everything; false (nothing happens) when no ad is loaded.</summary>
        public bool Show()
        {
            if (!isLoaded || isShowing) return false;
            _loaded = false;
            var layer = EngineCore.Require().Scenes.persistent.root;
            if (format == AdFormat.Rewarded)
            {
                var card = AdCards.BuildRewarded(layer, AdSettings.rewardedSeconds);
                card.onRewarded = () => onRewarded?.Invoke();
                card.onClosed = () => onClosed?.Invoke();
                _card = card.view;
                onOpened?.Invoke();
                // The countdown starts once the opening is booked, so even a zero-second video opens before it rewards.
                card.Begin();
            }
            else
            {
                var card = AdCards.BuildInterstitial(layer);
                card.onClosed = () => onClosed?.Invoke();
                _card = card.view;
                onOpened?.Invoke();
            }
            return true;
        }
    }
}
