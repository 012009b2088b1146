using System;
using System.Collections.Generic;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    /// <summary>The pop-ups due after a won level come one after another through the pop-up queue.</summary>
    public class AfterLevelQueueTests : HomeFixture
    {
        static List<View> Queue => UIManager.Instance.uiList;

        /// <summary>Closes the pop-up on show the way a player would (accepting the update reward, closing the others).</summary>
        void CloseShown(View v)
        {
            if (v.GetComponent<PackLayer>() is PackLayer pack) pack.OnClose();
            else if (v.GetComponent<LianSheng>() is LianSheng streak) streak.OnCloseClick();
            else if (v.GetComponent<SeasonPack>() is SeasonPack season) season.OnClose();
            else if (v.GetComponent<MiniGarden>() is MiniGarden garden) garden.OnClose();
            else if (v.GetComponent<UpdateReward>() is UpdateReward update)
            {
                update.OnClaimClick();
                h.Advance(1f);
                var layer = h.core.Scenes.active.root.FindDeep("RewardLayer");
                Assert.NotNull(layer);
                layer.GetComponent<RewardLayer>().OnTap();
                h.Advance(2.5f);
            }
            else throw new Xunit.Sdk.XunitException("no way to close " + v.name);
            h.Advance(0.5f);
        }

        [Theory]
        // 20 November: the autumn offer is on.
        [InlineData(11, 20, new[] { "UpdateReward", "ThanksGivingPack", "LuxuryPack", "Liansheng" })]
        // 20 September: the mini garden opens for the first time.
        [InlineData(9, 20, new[] { "UpdateReward", "MiniGarden", "LuxuryPack", "Liansheng" })]
        public void After_a_won_level_each_due_pop_up_shows_alone_and_closing_it_brings_the_next(int month, int day, string[] order)
        {
            h.wall.Now = new DateTime(2026, month, day, 10, 0, 0);
            // Level 53 won: level 54 brings the luxury offer; the win streak opens for the first time;
            // an update reward is waiting.
            W.gameLevel = 54;
            Save.singleData.winStreakOpen = false;
            Prefs.SetInt("PlayerUser", 10086);
            Prefs.SetInt(UpdateReward.VersionKey, 2);
            Global.playNext = true;
            Global.backtoMain = true;
            OpenHome();
            h.Advance(1f);
            Assert.Equal(order.Length, Queue.Count);
            var seen = new List<string>();
            int nextUi = Count(EventType.ON_NEXT_UI);
            for (int i = 0; i < order.Length; i++)
            {
                Assert.Equal(order.Length - i, Queue.Count);
                var shown = Queue.Where(v => !v.destroyed && v.activeSelf).ToList();
                Assert.Single(shown);
                Assert.Same(Queue[0], shown[0]);
                seen.Add(shown[0].name);
                CloseShown(shown[0]);
                Assert.True(Count(EventType.ON_NEXT_UI) > nextUi, shown[0].name + " closed without ON_NEXT_UI");
                nextUi = Count(EventType.ON_NEXT_UI);
            }
            Assert.Equal(order, seen.ToArray());
            Assert.Empty(Queue);
            // The luxury offer's countdown stays on the left bar after its view was closed.
            Assert.True(Home.leftBar.packBtn.view.activeSelf);
        }
    }
}
