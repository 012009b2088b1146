using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The cloud suite: its analytics events and the version check of its remote configuration.
    /// Until the suite is initialised every event is dropped. The save mirror adds its own part
    /// of this class (database, user data) beside the save code.
    /// </summary>
    public static partial class CloudService
    {
        public const string Service = "CloudService";

        // Class-wide state lives in a process singleton, so a new game starts from scratch.
        sealed class State : BaseSingelton<State>
        {
            public bool cloudInitialized;
            public int gameVersion;
            public bool gameIsUpdata;
        }

        /// <summary>The suite reported itself available; until then events and remote values are ignored.</summary>
        public static bool cloudInitialized { get => State.Instance.cloudInitialized; set => State.Instance.cloudInitialized = value; }

        /// <summary>This build's version code, from the native part.</summary>
        public static int gameVersion { get => State.Instance.gameVersion; set => State.Instance.gameVersion = value; }

        /// <summary>The remote configuration names a newer build.</summary>
        public static bool gameIsUpdata { get => State.Instance.gameIsUpdata; set => State.Instance.gameIsUpdata = value; }

        /// <summary>Called once per process by initAdSDK. This build's suite is local and always available.</summary>
        public static void initCloud()
        {
            cloudInitialized = true;
            gameVersion = SDKTool.getBundleVersion();
            Log.Info("Cloud suite ready, build " + gameVersion);
            OnCloudReady();
        }

        /// <summary>The save mirror's start (database, remote fetch), when that part is built in.</summary>
        static partial void OnCloudReady();

        public static void LogEvent(string name)
        {
            if (!cloudInitialized) return;
            AnalyticsLog.Write(Service, name);
        }

        public static void LogEventString(string name, string paramName, string value)
        {
            if (!cloudInitialized) return;
            AnalyticsLog.Write(Service, name, paramName, value);
        }

        /// <summary>An event of the cloud's own analytics with a whole-number value.</summary>
        public static void LogEventNumber(string name, string paramName, int value)
        {
            if (!cloudInitialized) return;
            AnalyticsLog.Write(Service, name, paramName, value);
        }

        /// <summary>Whole-number events go to the game-analytics service.</summary>
        public static void LogEventInt(string name, string paramName, int value)
        {
            if (!cloudInitialized) return;
            AnalyticsService.Event(name, paramName, value);
        }
    }
}
