using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Holds the player's records and writes them to "GameConfig.save" in the data folder. Every
    /// screen changes the records in place and then calls SaveGameData(); nothing saves by itself.
    /// </summary>
    public sealed class SaveManager : BaseSingelton<SaveManager>
    {
        public const string savePath = "/GameConfig.save";

        SaveData root;
        // Set when the file on disk was written by a newer build: this run never overwrites it.
        string writeRefusedBecause;

        /// <summary>The file's full path: the data folder followed by savePath.</summary>
        public static string FullPath => Paths.persistentDataPath + savePath;

        /// <summary>The root record; the first access anywhere loads the file.</summary>
        public SaveData SaveData
        {
            get
            {
                if (root == null) LoadGameData();
                return root;
            }
        }

        public WalletData GetWalletData() => SaveData.walletData;
        public SingleData GetSingleData() => SaveData.singleData;
        public GameProgress GetGameProgress() => SaveData.gameProgress;

        public void SetWalletData(WalletData data) => SaveData.walletData = data;
        public void SetGameProgress(GameProgress data) => SaveData.gameProgress = data;

        /// <summary>False when the save on disk came from a newer build and this run must not write over it.</summary>
        public bool CanWrite => writeRefusedBecause == null;

        /// <summary>Reads the save file; without a readable one the records of a new player are made in memory.</summary>
        public void LoadGameData()
        {
            var result = SaveStore.Load(FullPath);
            writeRefusedBecause = result.refuseWritesBecause;
            if (result.data != null)
            {
                root = result.data;
                return;
            }
            InitFirstGameData();
        }

        /// <summary>Writes the whole tree (through a temporary file; the previous file stays as the backup).</summary>
        public void SaveGameData()
        {
            var data = SaveData;
            if (writeRefusedBecause != null)
            {
                Log.Error("Save skipped: " + writeRefusedBecause);
                return;
            }
            // A headless bot game keeps its records in memory: nobody resumes it, and the writes are a third of its time.
            if (EngineCore.Current != null && EngineCore.Current.KeepsFilesInMemory) return;
            try
            {
                using (EngineCore.Current?.Profile.Time("save writes") ?? default)
                    SaveStore.Write(FullPath, data);
                Log.Info("Save Successful!");
            }
            catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException || e is NotSupportedException)
            {
                Log.Error("Save failed: " + e.Message);
            }
        }

        /// <summary>The records of a new player, in memory only until someone saves.</summary>
        public void InitFirstGameData()
        {
            var data = new SaveData();
            data.gameProgress = new GameProgress();

            var w = new WalletData();
            w.gold = 500;
            w.diamond = 0;
            w.energy = 5;
            w.gameLevel = 1;
            w.toolNums = WalletData.NewToolNums();
            w.removeAds = false;
            w.isWarmPack = false;
            w.minigardenMilk = 0;
            w.milkreawd = null;
            data.walletData = w;

            var s = new SingleData();
            s.storySection = 0;
            s.m3gGuide = 0;
            s.unlimitTime = 0;
            s.lastTime = TimeStamp.Now();
            data.singleData = s;

            root = data;
        }

        // ---- lives (the caller saves) ----

        public void UseOneLife()
        {
            var w = GetWalletData();
            var s = GetSingleData();
            if (s.unlimitOpen) return;
            // From full lives, regeneration starts at this moment. Lives above the limit (a gold pass
            // that ended) count as full.
            if (w.energy >= LifeMgr.Max_Life) s.lastTime = TimeStamp.Now();
            w.energy--;
        }

        /// <summary>Grants num seconds of unlimited lives; a grant during a running period lengthens it.</summary>
        public void SetUnlimit(int num)
        {
            var s = GetSingleData();
            if (!s.unlimitOpen)
            {
                s.unlimitOpen = true;
                s.unlimitTime = TimeStamp.Now();
            }
            s.unlimitNum += num;
        }

        public void ResetUnlimit()
        {
            var s = GetSingleData();
            s.unlimitOpen = false;
            s.unlimitNum = 0;
        }

        public bool IsFullLife()
        {
            if (GetSingleData().unlimitOpen) return true;
            return GetWalletData().energy >= LifeMgr.Max_Life;
        }

        public bool IsNoEnoughLife()
        {
            return !GetSingleData().unlimitOpen && GetWalletData().energy <= 0;
        }

        // ---- season pass (the caller saves) ----

        public void ResetPassStatus()
        {
            var s = GetSingleData();
            s.passLv = 0;
            s.passExp = 0;
            s.buyGoldPass = false;
            s.passFreeClaimList = new System.Collections.Generic.List<int>();
            s.passGoldClaimList = new System.Collections.Generic.List<int>();
        }
    }
}
