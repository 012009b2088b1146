using System.Globalization;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>The social SDK's app events; sent only once the SDK is initialised.</summary>
    public static class SocialEvents
    {
        public const string Service = "SocialEvents";

        sealed class State : BaseSingelton<State> { public bool initialized; }

        public static bool isInitialized => State.Instance.initialized;

        /// <summary>Started once per process by initAdSDK.</summary>
        public static void Init()
        {
            State.Instance.initialized = true;
            Log.Info("social SDK started");
        }

        public static void LogAchieveLevelEvent(int level)
        {
            if (!isInitialized) return;
            AnalyticsLog.Write(Service, "fb_mobile_level_achieved", "fb_level", level.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>A finished tutorial or story dialog ("dialog_" + number).</summary>
        public static void LogCompleteTutorialEvent(string contentId)
        {
            if (!isInitialized) return;
            AnalyticsLog.Write(Service, "fb_mobile_tutorial_completion", "fb_content_id", contentId, "fb_success", 1);
        }
    }
}
