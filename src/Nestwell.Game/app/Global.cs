namespace Nestwell.Game
{
    /// <summary>
    /// Values the screens hand to each other within one run of the program. Nothing here is
    /// saved; a scene change keeps them, only a restart resets them.
    /// </summary>
    public static class Global
    {
        // Run-time values.
        public static int curLevel = 1;
        public static bool playNext;
        public static bool freeBoosts;
        public static bool[] bringBoosts = new bool[3];
        public static bool isSdkInit;
        public static bool OpenPassSwitch;
        public static int passOverDay = 195;
        public static int netDayOfYear;
        public static int difficulty;
        public static bool backtoMain;

        // Build switches.
        public static readonly bool isDebug = false;
        public static readonly bool OpenMiniActive = false;

        // Feature thresholds.
        public const int OpenStreakLv = 25;
        public const int MaxLevel = 1500;
        public const int OpenPassLv = 30;
        public const int openVideoAD = 5;
        public const int openInterAD = 5;
        public const int MiniOverDay = 280;

        /// <summary>Back to the values of a fresh process (a new game in the test harness).</summary>
        public static void ResetForNewProcess()
        {
            curLevel = 1;
            playNext = false;
            freeBoosts = false;
            bringBoosts = new bool[3];
            isSdkInit = false;
            OpenPassSwitch = false;
            passOverDay = 195;
            netDayOfYear = 0;
            difficulty = 0;
            backtoMain = false;
        }
    }
}
