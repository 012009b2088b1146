using System;
using System.Collections.Generic;
using Nestwell.Engine;

namespace Nestwell.Game
{
    // The player's progress: one tree of plain records under SaveData, written whole by SaveManager.
    // Field names are the keys in the save file and in the cloud mirror: never rename one.
    // A field missing from a file keeps the value its record is created with here.

    /// <summary>The root of the save.</summary>
    public class SaveData
    {
        public WalletData walletData = new WalletData();
        public SingleData singleData = new SingleData();
        public GameProgress gameProgress = new GameProgress();
    }

    /// <summary>Currencies, the level reached, booster stock and bought flags.</summary>
    public class WalletData
    {
        /// <summary>Booster kinds in the stock: 0..2 pre-level, 3..6 in-level (in-level booster i is entry i + 3).</summary>
        public const int ToolCount = 7;

        // A new record holds what a new player starts with.
        public int gold = 500;
        public int diamond;
        public int energy = 5;
        /// <summary>The next level to play, from 1.</summary>
        public int gameLevel = 1;
        public int[] toolNums = NewToolNums();
        public bool removeAds;
        public bool isWarmPack;
        public int minigardenMilk;
        /// <summary>Claimed milk rewards of the mini garden; absent until the home screen first evaluates the event.</summary>
        public bool[] milkreawd;

        public static int[] NewToolNums()
        {
            var t = new int[ToolCount];
            for (int i = 0; i < t.Length; i++) t[i] = 3;
            return t;
        }
    }

    /// <summary>Timers, counters and the state of features and live events.</summary>
    public class SingleData
    {
        public int storySection;
        public int m3gGuide;
        /// <summary>Seconds stamp from which the next life regenerates.</summary>
        public long lastTime;
        public bool unlimitOpen;
        /// <summary>Seconds stamp at which the running unlimited-lives period began.</summary>
        public long unlimitTime;
        /// <summary>Length in seconds of the running unlimited-lives period.</summary>
        public int unlimitNum;
        public int videoNum;
        public int videoDay;
        public int packId;
        public int packCountTime;
        /// <summary>Seconds stamp at which the current timed offer started.</summary>
        public long packTime;
        /// <summary>Consecutive wins; -1 while the streak has not started.</summary>
        public int winCount = -1;
        public bool winStreakOpen;
        /// <summary>Day of the year of the last daily reward; -1 means never.</summary>
        public int dailyDay = -1;
        public int dailyNum;
        public int dailyTotal;
        public int passLv;
        public int passExp;
        public int passPlayCount;
        public int passStartDay;
        public bool buyGoldPass;
        public List<int> passFreeClaimList = new List<int>();
        public List<int> passGoldClaimList = new List<int>();
        public int languageId;
        public int insert_adNum;
        public int reward_adNum;
        public int openMiniGardenTime;
        public int ThanksGivingDay;
        public bool isNewUser;
        /// <summary>Local time of the last start on which a new calendar day was counted.</summary>
        public DateTime playerLoginDay;
        /// <summary>Local time of the player's first start.</summary>
        public DateTime newplayerLoginDay;
        public int adsAllNums;
        public int adsRewardNums;
    }

    /// <summary>Decoration progress through houses, rooms and steps.</summary>
    public class GameProgress
    {
        public int currentLevel;
        public int currentRoom;
        public int selectLevel;
        public int selectRoom;
        public List<Level> levelDatas = new List<Level>();
    }

    /// <summary>One house.</summary>
    public class Level
    {
        public bool isUnlock;
        public List<RoomData> roomDatas = new List<RoomData>();
    }

    /// <summary>One room: its decoration steps by step name.</summary>
    public class RoomData
    {
        public bool isUnlock;
        public Dictionary<string, StepData> steps = new Dictionary<string, StepData>();
        /// <summary>Empty in play; holds the steps only while the progress is converted for the cloud.</summary>
        public List<StepData> stepList = new List<StepData>();

        /// <summary>Copies the steps into stepList, in the map's order (before the cloud upload).</summary>
        public void DictToList()
        {
            stepList = new List<StepData>(steps.Values);
        }

        /// <summary>Rebuilds the map from stepList by step name, then empties the list (after the cloud download).</summary>
        public void ListToDict()
        {
            steps = new Dictionary<string, StepData>();
            foreach (var s in stepList)
            {
                // The list comes from the cloud: a step without a name has no place in the map.
                if (s == null || s.stepName == null) { Log.Error("ListToDict: step without a name skipped"); continue; }
                steps[s.stepName] = s;
            }
            stepList.Clear();
        }
    }

    /// <summary>One decoration step.</summary>
    public class StepData
    {
        /// <summary>The step has been bought.</summary>
        public bool isUnlock;
        /// <summary>The chosen style option.</summary>
        public int selectIndex;
        /// <summary>The style option unlocked by a rewarded video has been unlocked.</summary>
        public bool watchVideo;
        public string stepName;
        public long lastTime;
    }
}
