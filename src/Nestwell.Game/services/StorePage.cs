using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The game's page in the app store. This build has no store to open: the stand-in writes the
    /// page's address (the preference "store_url") to the log, and never starts a program.
    /// </summary>
    public static class StorePage
    {
        public const string UrlKey = "store_url";

        sealed class State : BaseSingelton<State> { public int timesOpened; }

        /// <summary>How often the page was asked for in this run.</summary>
        public static int timesOpened => State.Instance.timesOpened;

        public static void Open()
        {
            State.Instance.timesOpened++;
            var url = Prefs.GetString(UrlKey, "");
            Log.Info(string.IsNullOrEmpty(url) ? "store page asked for; no address set (preference " + UrlKey + ")" : "store page: " + url);
        }
    }
}
