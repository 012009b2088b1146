using System.Collections.Generic;
using System.Globalization;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>The attribution service: install-funnel events with text values.</summary>
    public static class AttributionService
    {
        public const string Service = "AttributionService";

        public static void trackEvent(string name, string paramName, string value) => AnalyticsLog.Write(Service, name, paramName, value);

        public static void trackEvent_2(string name) => AnalyticsLog.Write(Service, name);
    }

    /// <summary>
    /// The second attribution service, which knows events by six-character tokens. Each event
    /// is recorded under its readable name with its token beside it.
    /// </summary>
    public static class AttributionTokens
    {
        public const string Service = "AttributionTokens";

        public const string FirstDay = "first_day";
        public const string ThirdDay = "third_day";
        public const string InterstitialOpened = "interstitial_opened";
        public const string RewardedOpened = "rewarded_opened";
        public const string FirstVideo = "first_video";

        /// <summary>The tokens this build's attribution account gives the events.</summary>
        public static readonly IReadOnlyDictionary<string, string> Tokens = new Dictionary<string, string>
        {
            [FirstDay] = "nw1day",
            [ThirdDay] = "nw3day",
            [InterstitialOpened] = "nwintr",
            [RewardedOpened] = "nwrwrd",
            [FirstVideo] = "nwfvid",
        };

        public static void TrackEvent(string tokenName)
        {
            if (!Tokens.TryGetValue(tokenName, out var token))
            {
                Log.Error("no attribution token for event " + tokenName);
                return;
            }
            AnalyticsLog.Write(Service, tokenName, "token", token);
        }

        /// <summary>A paid ad impression: value in micro-units of the currency.</summary>
        public static void TrackAdRevenue(long microUnits, string currencyCode) =>
            AnalyticsLog.Write(Service, "ad_revenue", "revenue", (microUnits / 1000000.0).ToString(CultureInfo.InvariantCulture), "currency", currencyCode);
    }
}
