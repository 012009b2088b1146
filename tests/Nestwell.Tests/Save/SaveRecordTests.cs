/*
 * Tests rules of the save records in memory, without the tests themselves saving or loading. The
 * life tests boot a game for each case, set fields directly in the wallet and single data of
 * SaveManager.Instance, call the helpers and compare the fields afterwards, with the harness wall
 * clock as the source of time. The room tests need no game and convert a room's steps between the
 * map and list forms.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Save
{
    public class SaveLifeHelperTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot();
        public void Dispose() => h.Dispose();

        /// <summary>
        /// Read anew at each use, after h has booted the game.
        /// </summary>
        static SaveManager Store => SaveManager.Instance;
        static WalletData W => Store.GetWalletData();
        static SingleData S => Store.GetSingleData();
        /// <summary>
        /// Whole seconds since year 1, the unit in which lastTime and unlimitTime are kept.
        /// </summary>
        long Now => h.wall.Now.Ticks / TimeSpan.TicksPerSecond;

        [Theory]
        [InlineData(5, false, 4, true)]     // from full: the regeneration clock starts now
        [InlineData(3, false, 2, false)]    // already counting: the clock keeps running
        [InlineData(1, false, 0, false)]
        [InlineData(5, true, 5, false)]     // unlimited period: nothing is spent
        [InlineData(0, true, 0, false)]
        public void UseOneLife(int energy, bool unlimited, int energyAfter, bool clockRestarts)
        {
            W.energy = energy;
            S.unlimitOpen = unlimited;
            // An arbitrary old value: if it is still there afterwards, the regeneration clock was
            // not touched.
            S.lastTime = 1234;
            h.wall.Advance(TimeSpan.FromMinutes(7));

            Store.UseOneLife();

            Assert.Equal(energyAfter, W.energy);
            Assert.Equal(clockRestarts ? Now : 1234, S.lastTime);
        }

        [Fact]
        public void UseOneLife_compares_with_the_gold_pass_limit()
        {
            // With the limit at 8, 5 lives are already short of full and the clock keeps running;
            // only the step from 8 to 7 restarts it.
            LifeMgr.Max_Life = 8;
            W.energy = 5;
            S.lastTime = 1234;
            Store.UseOneLife();
            Assert.Equal((4, 1234L), (W.energy, S.lastTime));
            W.energy = 8;
            Store.UseOneLife();
            Assert.Equal((7, Now), (W.energy, S.lastTime));
        }

        [Fact]
        public void A_grant_during_an_unlimited_period_lengthens_it_from_the_first_grant()
        {
            Store.SetUnlimit(3600);
            long start = Now;
            h.wall.Advance(TimeSpan.FromMinutes(10));
            Store.SetUnlimit(3600);
            Assert.True(S.unlimitOpen);
            // The second grant makes the length 3600 + 3600 = 7200 seconds and keeps the first
            // start, so the ten minutes already used still count.
            Assert.Equal((start, 7200), (S.unlimitTime, S.unlimitNum));

            Store.ResetUnlimit();
            Assert.False(S.unlimitOpen);
            // A reset clears the length but leaves the old start time, so the next grant has to
            // set its own.
            Assert.Equal((start, 0), (S.unlimitTime, S.unlimitNum));

            h.wall.Advance(TimeSpan.FromMinutes(10));
            Store.SetUnlimit(1800);
            Assert.Equal((Now, 1800), (S.unlimitTime, S.unlimitNum));
        }

        [Theory]
        [InlineData(5, false, true, false)]
        [InlineData(4, false, false, false)]
        [InlineData(6, false, true, false)]    // above the limit (a gold pass that ended) counts as full
        [InlineData(0, false, false, true)]
        [InlineData(-1, false, false, true)]
        [InlineData(0, true, true, false)]     // unlimited: full, and never short of a life
        public void IsFullLife_and_IsNoEnoughLife(int energy, bool unlimited, bool full, bool none)
        {
            W.energy = energy;
            S.unlimitOpen = unlimited;
            Assert.Equal(full, Store.IsFullLife());
            Assert.Equal(none, Store.IsNoEnoughLife());
        }

        [Fact]
        public void ResetPassStatus_clears_the_pass_and_gives_new_lists()
        {
            var s = S;
            s.passLv = 7; s.passExp = 3; s.buyGoldPass = true;
            var oldFree = s.passFreeClaimList;
            oldFree.Add(1);
            s.passGoldClaimList.Add(2);
            Store.ResetPassStatus();
            Assert.Equal((0, 0, false), (s.passLv, s.passExp, s.buyGoldPass));
            Assert.Empty(s.passFreeClaimList);
            Assert.Empty(s.passGoldClaimList);
            // A new list is expected, not a cleared one, so a reference taken earlier no longer
            // leads to the record's claims.
            Assert.NotSame(oldFree, s.passFreeClaimList);
        }
    }

    public class RoomDataTests
    {
        static StepData Step(string name, int style) => new StepData { stepName = name, selectIndex = style, isUnlock = style > 0 };

        [Fact]
        public void ListToDict_after_DictToList_restores_the_same_map_and_empties_the_list()
        {
            var room = new RoomData { isUnlock = true };
            foreach (var s in new[] { Step("sofa", 2), Step("lamp", 0), Step("rug", 1) }) room.steps[s.stepName] = s;
            // ToList copies the pairs, so later changes to the map do not alter what is compared,
            // order included.
            var before = room.steps.ToList();

            room.DictToList();
            Assert.Equal(before.Select(kv => kv.Value), room.stepList);
            room.ListToDict();

            Assert.Equal(before, room.steps.ToList());
            Assert.Empty(room.stepList);
        }

        [Fact]
        public void ListToDict_skips_unnamed_steps_and_keeps_the_last_of_a_repeated_name()
        {
            var room = new RoomData { stepList = new List<StepData> { Step("sofa", 1), null, Step(null, 2), Step("sofa", 3) } };
            room.ListToDict();
            // Of the four entries the null one and the unnamed one are dropped, and the second
            // sofa replaces the first, which leaves one entry with style 3.
            Assert.Equal(3, Assert.Single(room.steps).Value.selectIndex);
            Assert.Empty(room.stepList);
        }
    }
}
