using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Settings of the local ad component. They live in the preference store, so a tester can
    /// change them by hand: "ads_available" (1 or 0) and "ad_seconds" (length of a rewarded video).
    /// </summary>
    public static class AdSettings
    {
        public const string AvailableKey = "ads_available";
        public const string SecondsKey = "ad_seconds";
        public const float DefaultRewardedSeconds = 5f;

        // Ad units of the build (one interstitial unit; all rewarded slots share one unit).
        public const string interstitialUnit = "nestwell-interstitial";
        public const string rewardedUnit = "nestwell-rewarded";

        /// <summary>Off: every load fails and no ad shows, so screens take their no-ad path.</summary>
        public static bool adsAvailable
        {
            get => Prefs.GetInt(AvailableKey, 1) != 0;
            set => Prefs.SetInt(AvailableKey, value ? 1 : 0);
        }

        /// <summary>Game seconds a rewarded video runs before it earns its reward (a tester may store an int or a float).</summary>
        public static float rewardedSeconds
        {
            get => Prefs.HasKey(SecondsKey) ? Math.Max(0f, Prefs.GetFloat(SecondsKey, Prefs.GetInt(SecondsKey, 0))) : DefaultRewardedSeconds;
            set => Prefs.SetFloat(SecondsKey, value);
        }
    }
}
