using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Values the screens hand to each other within one run of the program. Nothing here is
    /// saved; a scene change keeps them, only a new game (a restart) resets them.
    /// </summary>
    public static class Global
    {
        // Run-time values, kept by the running game (each engine core has its own set).
        sealed class RunValues
        {
            public int curLevel = 1;
            public bool playNext;
            public bool freeBoosts;
            public bool[] bringBoosts = new bool[3];
            public bool isSdkInit;
            public bool OpenPassSwitch;
            public int passOverDay = 195;
            public int netDayOfYear;
            public int difficulty;
            public bool backtoMain;
            public bool OpenMiniActive;
            public bool isDebug;
        }

        static RunValues Run => EngineCore.CurrentServices.Get<RunValues>();

        public static int curLevel { get => Run.curLevel; set => Run.curLevel = value; }
        public static bool playNext { get => Run.playNext; set => Run.playNext = value; }
        public static bool freeBoosts { get => Run.freeBoosts; set => Run.freeBoosts = value; }
        public static bool[] bringBoosts { get => Run.bringBoosts; set => Run.bringBoosts = value; }
        public static bool isSdkInit { get => Run.isSdkInit; set => Run.isSdkInit = value; }
        public static bool OpenPassSwitch { get => Run.OpenPassSwitch; set => Run.OpenPassSwitch = value; }
        public static int passOverDay { get => Run.passOverDay; set => Run.passOverDay = value; }
        public static int netDayOfYear { get => Run.netDayOfYear; set => Run.netDayOfYear = value; }
        public static int difficulty { get => Run.difficulty; set => Run.difficulty = value; }
        public static bool backtoMain { get => Run.backtoMain; set => Run.backtoMain = value; }
        /// <summary>The mini garden runs: the home's left bar sets it, the win screen then adds milk.</summary>
        public static bool OpenMiniActive { get => Run.OpenMiniActive; set => Run.OpenMiniActive = value; }

        /// <summary>Designer mode (off for players; the desktop's --designer turns it on): the in-level edit
        /// button, the settings' editor button, 100000 gold from a tap on the gold counter.</summary>
        public static bool isDebug { get => Run.isDebug; set => Run.isDebug = value; }

        // Feature thresholds.
        public const int OpenStreakLv = 25;
        public const int MaxLevel = 1500;
        public const int OpenPassLv = 30;
        public const int openVideoAD = 5;
        public const int openInterAD = 5;
        public const int MiniOverDay = 280;
    }
}
