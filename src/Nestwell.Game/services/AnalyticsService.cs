using System.Globalization;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>The game-analytics service: counted events and the level funnel.</summary>
    public static class AnalyticsService
    {
        public const string Service = "AnalyticsService";
        /// <summary>Stored once the player's first rewarded video has been reported (0, then 1).</summary>
        public const string FirstVideoKey = "player_frist_video";

        /// <summary>Started once per process by the ad facade's initAdSDK.</summary>
        public static void Init() => Log.Info("game analytics started");

        public static void Event(string name, string paramName, int value) => AnalyticsLog.Write(Service, name, paramName, value);

        public static void Event_4(string name, string paramName, string value) => AnalyticsLog.Write(Service, name, paramName, value);

        public static void StartLevel(int n) => LevelEvent(n, "level_start", "startLevel", "start");
        public static void FinishLevel(int n) => LevelEvent(n, "level_win", "finishLevel", "success");
        public static void FailLevel(int n) => LevelEvent(n, "level_lose", "failLevel", "fail");

        static void LevelEvent(int n, string cloudName, string ownName, string stage)
        {
            CloudService.LogEventString(cloudName, "level", "level_" + n);
            AnalyticsLog.Write(Service, ownName, "level", "level_" + n);
            if (n < 2000) Event(n < 1000 ? "level_1_1000" : "level_1001_2000", stage, n);
        }

        /// <summary>
        /// A feature event. Video events also feed the video funnel: the player's first video
        /// ever, videos per level (below level 1000) and videos by days since the first start.
        /// </summary>
        public static void EventSdk(string name, string paramName, int value)
        {
            Event(name, paramName, value);
            if (!name.Contains("video")) return;
            if (Prefs.GetInt(FirstVideoKey, 0) == 0)
            {
                Prefs.SetInt(FirstVideoKey, 1);
                Event("video_first_level", name, value);
                CloudService.LogEvent("first_ad_impression");
                AttributionService.trackEvent_2("first_ad_impression");
                AttributionTokens.TrackEvent(AttributionTokens.FirstVideo);
            }
            if (value < 1000) Event("video_all_level", "level", value);
            var days = (WallClock.Now - SaveManager.Instance.GetSingleData().newplayerLoginDay).TotalDays;
            Event_4("video_all_day", "day", days.ToString(CultureInfo.InvariantCulture));
        }
    }
}
