using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The app's native part. It is told when a full-screen ad opens and closes (it keeps its own
    /// app-open ad out of the way meanwhile) and knows the build's version code.
    /// </summary>
    public static class SDKTool
    {
        /// <summary>This build's version code; raise it with every release.</summary>
        public const int BundleVersion = 1;

        sealed class State : BaseSingelton<State> { public bool isAdOpen, removeAds; public int timesTold; }

        /// <summary>What the native part was told last, and how often.</summary>
        public static bool lastIsAdOpen => State.Instance.isAdOpen;
        public static bool lastRemoveAds => State.Instance.removeAds;
        public static int timesTold => State.Instance.timesTold;

        public static void showAdIfAvailable(bool isAdOpen, bool removeAds)
        {
            var s = State.Instance;
            s.isAdOpen = isAdOpen;
            s.removeAds = removeAds;
            s.timesTold++;
        }

        public static int getBundleVersion() => BundleVersion;
    }
}
