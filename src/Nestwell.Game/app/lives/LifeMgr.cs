using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The lives display of the home screen's main bar: the life count, the time to the next life
    /// (or "Full"), and the unlimited-lives badge with its countdown. While it exists it also
    /// regenerates lives, one every COUNT_TIME seconds up to the limit; when it starts it books the
    /// lives that came back while the game was closed.
    /// </summary>
    public class LifeMgr : Behaviour
    {
        /// <summary>The life limit: 5, or 8 once a lives display has started for a gold-pass holder
        /// (then 8 until the process ends).</summary>
        public static int Max_Life
        {
            get => LifeLimit.Instance.value;
            set => LifeLimit.Instance.value = value;
        }

        public const string FullText = "Full";

        public Text timeTxt;
        public Text lifeTxt;
        public View unlimitObj;

        public int life;
        /// <summary>Seconds on the timer: until the next life, or left of the unlimited period.</summary>
        public int totalTime;
        public int COUNT_TIME = 1200;
        public long lastTime;
        public long unlimitTime;
        public bool isUnlimit;
        public int unlimitNum;

        static SaveManager Store => SaveManager.Instance;

        protected override void Start()
        {
            if (Store.GetSingleData().buyGoldPass) Max_Life = LifeLimit.WithGoldPass;
            InitUnlimit();
            InitLife();
            InvokeRepeating(Timer, 0, 1);
        }

        public void InitUnlimit()
        {
            var s = Store.GetSingleData();
            isUnlimit = s.unlimitOpen;
            if (!isUnlimit) return;
            unlimitTime = s.unlimitTime;
            unlimitNum = s.unlimitNum;
            long remaining = unlimitNum + unlimitTime - TimeStamp.Now();
            if (remaining <= 0)
            {
                ShowBadge(false);
                isUnlimit = false;
                Store.ResetUnlimit();
                return;
            }
            ShowBadge(true);
            totalTime = (int)remaining;
            SetTime(HoursMinutesSeconds(remaining));
        }

        /// <summary>Books the lives regenerated since the last count, whether or not the game was running, and shows them.</summary>
        public void InitLife()
        {
            life = Store.GetWalletData().energy;
            lastTime = Store.GetSingleData().lastTime;
            CatchUp();
            SetLife();
            SetTime(life >= Max_Life ? FullText : MinutesSeconds(totalTime));
        }

        /// <summary>Once a second: the unlimited countdown, else the regeneration countdown.</summary>
        public void Timer()
        {
            var s = Store.GetSingleData();
            if (s.unlimitOpen)
            {
                if (!isUnlimit) { ShowBadge(true); isUnlimit = true; }
                long remaining = s.unlimitNum + s.unlimitTime - TimeStamp.Now();
                if (remaining > 0)
                {
                    totalTime = (int)remaining;
                    SetTime(remaining > 3600 ? HoursMinutesSeconds(remaining) : MinutesSeconds(remaining));
                    return;
                }
                // The period is over: back to counting lives, from this very tick.
                ShowBadge(false);
                isUnlimit = false;
                Store.ResetUnlimit();
            }
            else if (isUnlimit)
            {
                ShowBadge(false);
                isUnlimit = false;
            }

            // Re-reading the store picks up purchases and rewards made meanwhile.
            InitLife();
        }

        /// <summary>
        /// Adds one life per whole period since lastTime, up to the limit, and moves lastTime on by
        /// those periods so the part of a period already waited keeps counting. A full count stops
        /// the clock; lives above the limit (gifts) are kept. Nothing is written: the stored pair
        /// (energy, lastTime) stays consistent, so an unsaved catch-up is simply redone next time.
        /// </summary>
        void CatchUp()
        {
            if (life >= Max_Life) { totalTime = 0; return; }
            long now = TimeStamp.Now();
            if (now < lastTime)
            {
                // The clock went back (summer time ended, the clock was set): restart the period now
                // rather than count time that has not passed.
                lastTime = now;
                Store.GetSingleData().lastTime = now;
            }
            long periods = (now - lastTime) / COUNT_TIME;
            if (periods > 0)
            {
                int gained = (int)System.Math.Min(periods, Max_Life - life);
                life += gained;
                lastTime += gained * (long)COUNT_TIME;
                Store.GetWalletData().energy = life;
                Store.GetSingleData().lastTime = lastTime;
            }
            totalTime = life >= Max_Life ? 0 : (int)(COUNT_TIME + lastTime - now);
        }

        void ShowBadge(bool unlimited)
        {
            unlimitObj?.SetActive(unlimited);
            lifeTxt?.view.SetActive(!unlimited);
        }

        void SetLife()
        {
            if (lifeTxt != null) lifeTxt.text = life.ToString(CultureInfo.InvariantCulture);
        }

        void SetTime(string text)
        {
            if (timeTxt != null) timeTxt.text = text;
        }

        /// <summary>
        /// A lives counter for a bar: the pill "life" with the heart "icon" carrying the count
        /// "icon/count" and the unlimited sign "icon/unlimit", and the timer "num". Returns its LifeMgr.
        /// </summary>
        public static LifeMgr BuildDisplay(View parent, Vector2 pos, float width = 220)
        {
            var timer = UiKit.Badge(parent, "life", "ui/icon_life", "", pos, false, width);
            var badge = timer.view.parent;
            var icon = badge.Find("icon");
            var count = UiKit.Label(icon, "count", "", 34, Color4.White);
            count.outlineWidth = 2.5f; count.outlineColor = new Color4(0.55f, 0.1f, 0.16f, 1);
            count.raycastTarget = false;
            // The pink sign sits on a light disc so it reads against the red heart.
            var unlimit = new View("unlimit", icon) { size = new Vector2(72, 72) };
            UiKit.Picture(unlimit, "glow", "ui/glow", Vector2.Zero, new Vector2(92, 92)).raycastTarget = false;
            UiKit.Picture(unlimit, "sign", "ui/icon_infinite", new Vector2(0, 2), new Vector2(62, 62)).raycastTarget = false;
            unlimit.SetActive(false);

            var mgr = badge.AddComponent<LifeMgr>();
            mgr.timeTxt = timer;
            mgr.lifeTxt = count;
            mgr.unlimitObj = unlimit;
            return mgr;
        }

        public static string MinutesSeconds(long seconds) => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);

        public static string HoursMinutesSeconds(long seconds) =>
            string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);
    }

    /// <summary>Holds the life limit for the run; a singleton, so a new process (or test harness) starts at 5 again.</summary>
    public sealed class LifeLimit : BaseSingelton<LifeLimit>
    {
        public const int Normal = 5;
        public const int WithGoldPass = 8;
        public int value = Normal;
    }
}
