/*
 * Tests how lives come back over time, one per 1200 seconds up to LifeMgr.Max_Life, and how the
 * home display shows the count, the timer and unlimited periods. The saved lastTime marks the
 * start of the running period, and the wall clock compared with it decides how many lives are due.
 * The harness keeps wall time and game time apart: the wall clock sets what is due, while
 * advancing game time makes the display tick and notice it. Tests therefore set the wallet and
 * saved times first, call Show, then move one clock or both.
 */
using System.Globalization;
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Lives
{
    public class LifeMgrTests : IDisposable
    {
        /// <summary>
        /// Not readonly, because the gold pass test replaces the harness to imitate a new process;
        /// Dispose then releases the replacement.
        /// </summary>
        Harness h = GameHarness.Boot();
        public LifeMgrTests()
        {
            h.core.Scenes.Register("empty", s => { });
            h.core.Scenes.LoadScene("empty");
        }
        public void Dispose() => h.Dispose();

        static WalletData W => SaveManager.Instance.GetWalletData();
        static SingleData S => SaveManager.Instance.GetSingleData();
        /// <summary>
        /// Whole seconds of the harness's wall clock, the same unit as lastTime.
        /// </summary>
        long Now => h.wall.Now.Ticks / TimeSpan.TicksPerSecond;

        /// <summary>
        /// Null until Show runs, so Timer, Count and BadgeShows can only be read after it.
        /// </summary>
        LifeMgr display;
        string Timer => display.timeTxt.text;
        string Count => display.lifeTxt.text;
        bool BadgeShows => display.unlimitObj.activeSelf;

        /// <summary>Opens the lives display (its start and first tick run on the next frame).</summary>
        void Show()
        {
            display = LifeMgr.BuildDisplay(h.core.Scenes.active.root, Vector2.Zero);
            h.Step();
        }

        /// <summary>Lets wall time and game time pass together, one tick a second.</summary>
        void Wait(int seconds)
        {
            for (int i = 0; i < seconds; i++)
            {
                // The wall clock moves first, so the tick that follows already sees the new
                // second.
                h.wall.Advance(TimeSpan.FromSeconds(1));
                h.Advance(1f);
            }
        }

        /// <summary>
        /// The last column is how far lastTime must move: 1200 for each life booked, not up to now,
        /// so a part-finished period is kept. In the first row 2700 seconds hold two periods and
        /// 300 seconds, which leaves 900 seconds, or 15:00. In the fifth, ten hours hold 30 periods
        /// but only five lives fit, so it moves 6000.
        /// </summary>
        [Theory]
        [InlineData(1, 45 * 60, 3, "15:00", 2400)]      // two periods back, five minutes into the third
        [InlineData(3, 25 * 60, 4, "15:00", 1200)]
        [InlineData(2, 25 * 60, 3, "15:00", 1200)]
        [InlineData(4, 25 * 60, 5, "Full", 1200)]
        [InlineData(0, 10 * 3600, 5, "Full", 6000)]     // only the lives up to the limit are booked
        [InlineData(4, 1199, 4, "00:01", 0)]
        [InlineData(4, 0, 4, "20:00", 0)]
        [InlineData(5, 99 * 3600, 5, "Full", 0)]        // full: the clock is not touched
        [InlineData(7, 3600, 7, "Full", 0)]             // lives above the limit are kept
        public void On_start_the_lives_regenerated_while_away_are_booked(int energy, int secondsAway, int life, string timer, int lastTimeMoves)
        {
            W.energy = energy;
            long last = Now - secondsAway;
            S.lastTime = last;

            Show();

            Assert.Equal(life, W.energy);
            Assert.Equal(life.ToString(CultureInfo.InvariantCulture), Count);
            Assert.Equal(timer, Timer);
            Assert.Equal(last + lastTimeMoves, S.lastTime);
        }

        [Fact]
        public void A_clock_set_back_restarts_the_period_instead_of_taking_lives()
        {
            // A start time one hour ahead would give a negative time away; lastTime is pulled back
            // to now and a full period begins.
            W.energy = 2;
            S.lastTime = Now + 3600;
            Show();
            Assert.Equal(2, W.energy);
            Assert.Equal(Now, S.lastTime);
            Assert.Equal("20:00", Timer);
        }

        [Fact]
        public void A_life_lost_from_full_comes_back_twenty_minutes_later()
        {
            // Using a life at the full count starts the period, so lastTime counts from this
            // moment.
            SaveManager.Instance.UseOneLife();
            long lostAt = Now;
            Show();
            Assert.Equal(("4", "20:00"), (Count, Timer));

            Wait(1199);
            Assert.Equal(("4", "00:01"), (Count, Timer));
            Wait(1);
            Assert.Equal(("5", "Full"), (Count, Timer));
            Assert.Equal(5, W.energy);
            // The period's end is booked as lostAt plus 1200, even though the lives are now full.
            Assert.Equal(lostAt + 1200, S.lastTime);
        }

        [Fact]
        public void Regeneration_keeps_its_rhythm_and_catches_up_after_a_long_pause()
        {
            W.energy = 1;
            S.lastTime = Now;
            Show();
            // 1230 seconds give one life and leave 30 seconds of the next period used: 1200 - 30 =
            // 1170, shown as 19:30.
            Wait(1200 + 30);
            Assert.Equal(("2", "19:30"), (Count, Timer));

            // The machine slept with the home screen open: every period that passed counts.
            h.wall.Advance(TimeSpan.FromMinutes(41));
            // One tick has to book it all: 30 seconds carried over plus 2460 make 2490, which is
            // two lives and 90 seconds, leaving 1110, or 18:30. This advance moves game time only,
            // so it adds nothing to the sum.
            h.Advance(1f);
            Assert.Equal(("4", "18:30"), (Count, Timer));
        }

        [Fact]
        public void Lives_granted_while_the_display_is_open_are_picked_up()
        {
            W.energy = 2;
            S.lastTime = Now;
            Show();
            // Changes the wallet behind the display's back; the next tick must read it again
            // rather than trust its own count.
            W.energy = 5;
            h.Advance(1f);
            Assert.Equal(("5", "Full"), (Count, Timer));
        }

        [Fact]
        public void An_unlimited_hour_counts_down_in_minutes_and_gives_the_count_back_at_zero()
        {
            SaveManager.Instance.SetUnlimit(3600);
            Show();
            Assert.True(BadgeShows);
            Assert.False(display.lifeTxt.view.activeSelf);
            // Exactly one hour still uses the minutes format; the next test shows that one second
            // more switches to hours.
            Assert.Equal("60:00", Timer);
            Wait(1);
            Assert.Equal("59:59", Timer);

            Wait(3599);
            Assert.False(BadgeShows);
            Assert.True(display.lifeTxt.view.activeSelf);
            // Reaching zero also clears the saved state, not just the badge.
            Assert.False(S.unlimitOpen);
            Assert.Equal(0, S.unlimitNum);
            Assert.Equal(("5", "Full"), (Count, Timer));
        }

        [Fact]
        public void A_longer_unlimited_period_shows_hours_and_a_grant_lengthens_it()
        {
            SaveManager.Instance.SetUnlimit(3601);
            Show();
            Assert.Equal("01:00:01", Timer);
            // A grant adds to the time left: 3601 + 1800 = 5401 seconds, or 01:30:01. The wall
            // clock stands still here, so no second is lost.
            SaveManager.Instance.SetUnlimit(1800);
            h.Advance(1f);
            Assert.Equal("01:30:01", Timer);
        }

        [Fact]
        public void An_unlimited_period_granted_while_open_shows_the_badge()
        {
            Show();
            Assert.False(BadgeShows);
            SaveManager.Instance.SetUnlimit(600);
            h.Advance(1f);
            Assert.True(BadgeShows);
            Assert.Equal("10:00", Timer);
        }

        [Fact]
        public void An_unlimited_period_that_ended_while_away_is_cleared_on_start()
        {
            SaveManager.Instance.SetUnlimit(600);
            // Eleven minutes outlast the 600 seconds granted, so the period is over before the
            // display is first built.
            h.wall.Advance(TimeSpan.FromMinutes(11));
            Show();
            Assert.False(BadgeShows);
            Assert.False(S.unlimitOpen);
            Assert.Equal(0, S.unlimitNum);
            Assert.Equal("5", Count);
        }

        [Fact]
        public void The_gold_pass_raises_the_limit_to_eight_for_the_rest_of_the_run()
        {
            S.buyGoldPass = true;
            W.energy = 5;
            // Three periods away are worth three lives only if the limit is raised before they are
            // booked; under a limit of five none would be added.
            S.lastTime = Now - 3 * 1200;
            Show();
            Assert.Equal(8, LifeMgr.Max_Life);
            Assert.Equal(("8", "Full"), (Count, Timer));

            // Clearing the flag and rebuilding the display must not lower the limit again within
            // the same run.
            S.buyGoldPass = false;
            display.view.Destroy();
            Show();
            Assert.Equal(8, LifeMgr.Max_Life);

            h.Dispose();
            h = GameHarness.Boot();
            Assert.Equal(5, LifeMgr.Max_Life);   // a new process starts at five again
        }

        /// <summary>
        /// Minutes do not wrap at 60 in the short form, so 86399 seconds read 1439:59, while the
        /// long form carries them into hours as 23:59:59.
        /// </summary>
        [Theory]
        [InlineData(0, "00:00", "00:00:00")]
        [InlineData(59, "00:59", "00:00:59")]
        [InlineData(1199, "19:59", "00:19:59")]
        [InlineData(3600, "60:00", "01:00:00")]
        [InlineData(3661, "61:01", "01:01:01")]
        [InlineData(86399, "1439:59", "23:59:59")]
        public void Timer_texts_have_two_digit_fields(long seconds, string minutes, string hours)
        {
            Assert.Equal(minutes, LifeMgr.MinutesSeconds(seconds));
            Assert.Equal(hours, LifeMgr.HoursMinutesSeconds(seconds));
        }
    }
}
