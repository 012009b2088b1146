/*
 * Leads a new player through the home guide, from the first buy button over its bubble to the play
 * button. The To...Stage helpers build on one another, so a test can start at any stage with the
 * story, the purchase and the dialogs before it already played. While a control is highlighted it
 * hangs under the guide's own view, and the parent checks tell whether it is held or has been
 * handed back. Clicks go to screen positions, which also shows that the guide blocks everything
 * beside the highlighted control.
 */
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    /// <summary>The first-time home guide on the shipped cottage, as a new player meets it.</summary>
    public class HomeGuideTests : HomeFixture
    {
        /// <summary>
        /// Runs after the base constructor has put the fixture houses in, so they have to be taken
        /// out again here. This must happen before the home is first opened.
        /// </summary>
        public HomeGuideTests()
        {
            // The shipped houses instead of the small fixture ones.
            foreach (var f in System.IO.Directory.GetFiles(System.IO.Path.Combine(FixtureAssets, "houses"), "*.json", System.IO.SearchOption.AllDirectories))
            {
                var key = System.IO.Path.GetRelativePath(FixtureAssets, f).Replace('\\', '/');
                h.core.Resources.ForgetText(key.Substring(0, key.Length - ".json".Length));
            }
            GameConfig.LevelConfig = null;
            Save.singleData.storySection = 0;
        }

        const string FirstStep = "h0r0_qiang";
        DialogMgr Dialog => Home.view.GetComponentInChildren<DialogMgr>();
        /// <summary>
        /// Null until the home has created its guide tip. The tip stays around after the guide
        /// ends, so the stage can still be read as None.
        /// </summary>
        HomeGuide G => Home.m_gradeTip?.GetComponent<HomeGuide>();
        bool GuideShown => Home.m_gradeTip != null && Home.m_gradeTip.view.activeInHierarchy;
        string GuideText => Home.m_gradeTip._guideTxt.text;

        void TapThroughDialog()
        {
            Assert.NotNull(Dialog);
            // Dialog is looked up anew on each round and turns null when the last line closes. The
            // limit of 80 taps makes a stuck dialog fail instead of looping forever.
            for (int i = 0; i < 80 && Dialog != null; i++) { Dialog.OnTap(); h.Advance(0.9f); }
            Assert.Null(Dialog);
        }

        /// <summary>Taps that miss the highlighted control: a corner, the restyle button, the room beside the first step.</summary>
        void TapOutside()
        {
            h.ClickAt(new Vector2(-560, 300));
            h.ClickAt(Harness.CenterOf(Home.btn_SetHome.view));
            h.ClickAt(new Vector2(-300, -150));
            h.Advance(0.5f);
        }

        void ToBuyButtonStage()
        {
            OpenHome();
            TapThroughDialog();
            h.Advance(0.2f);
            Assert.True(GuideShown);
            Assert.Equal(HomeGuide.Stage.BuyButton, G.stage);
        }

        void ToBubbleStage()
        {
            ToBuyButtonStage();
            h.ClickAt(Harness.CenterOf(BuyButtonOf(FirstStep).view));
            h.Advance(0.3f);
            Assert.Equal(HomeGuide.Stage.Bubble, G.stage);
        }

        /// <summary>
        /// Works while the player is on level 1, because later levels get no play stage. The step's
        /// own dialog comes between the purchase and this stage and has to be tapped away first.
        /// </summary>
        void ToPlayStage()
        {
            ToBubbleStage();
            h.ClickAt(Harness.CenterOf(BuyButtonOf(FirstStep).buyPanel.btn_Buy.view));
            h.Advance(0.7f);
            Assert.False(GuideShown);
            Picker.OnConfirm();
            FinishPurchase();
            TapThroughDialog();
            h.Advance(0.1f);
            Assert.Equal(HomeGuide.Stage.Play, G.stage);
        }

        [Fact]
        public void A_new_player_goes_from_story_1_through_the_guide_to_level_1()
        {
            ToBuyButtonStage();
            var button = BuyButtonOf(FirstStep);
            Assert.Equal(LanguageMgr.Instance.GetStringByKey(HomeGuide.BuyKey), GuideText);
            Assert.Same(Home.m_gradeTip.view, button.view.parent);
            Assert.False(Home.m_gradeTip._tapObject.activeSelf);
            Assert.True(Home.m_gradeTip._handObj.activeSelf);

            TapOutside();
            Assert.Equal(HomeGuide.Stage.BuyButton, G.stage);
            // The bubble is created by the first click on the buy button, so null proves that no
            // tap got through.
            Assert.Null(button.buyPanel);
            Assert.Null(Picker);

            h.ClickAt(Harness.CenterOf(button.view));
            // The button is back in the room at once; the bubble's stage follows 0.1 s later.
            Assert.NotSame(Home.m_gradeTip.view, button.view.parent);
            Assert.False(GuideShown);
            h.Advance(0.3f);
            Assert.Equal(HomeGuide.Stage.Bubble, G.stage);
            Assert.Equal(LanguageMgr.Instance.GetStringByKey(HomeGuide.BubbleKey), GuideText);
            var bubble = button.buyPanel;
            Assert.Same(Home.m_gradeTip.view, bubble.view.parent);
            Assert.True(bubble.isLock);

            // The bubble cannot be dismissed: neither a tap beside it nor anywhere else closes it.
            int gold = W.gold;
            TapOutside();
            Assert.True(bubble.view.activeSelf);
            // An active bubble could still be shrinking on its way out. Full scale shows that
            // closing has not even begun.
            Assert.Equal(1f, bubble.view.Find("bubble").localScale.X, 2);
            Assert.Equal(gold, W.gold);

            h.ClickAt(Harness.CenterOf(bubble.btn_Buy.view));
            Assert.False(GuideShown);
            Assert.False(bubble.isLock);
            h.Advance(0.7f);
            // The price is taken by the buy click, before a style is confirmed.
            Assert.Equal(gold - 200, W.gold);
            Picker.OnConfirm();
            FinishPurchase();
            // The step's dialog, then the play button.
            Assert.Equal(FirstStep + "_d0", Dialog.CurrentStep.contents);
            Assert.False(GuideShown);
            TapThroughDialog();
            h.Advance(0.1f);
            Assert.True(GuideShown);
            Assert.Equal(HomeGuide.Stage.Play, G.stage);
            Assert.Equal(LanguageMgr.Instance.GetStringByKey(HomeGuide.PlayKey), GuideText);
            Assert.Same(Home.m_gradeTip.view, Home.btn_Play.view.parent);

            TapOutside();
            Assert.Equal(MainPanel.SceneName, h.core.Scenes.active.name);
            Assert.Equal(HomeGuide.Stage.Play, G.stage);

            h.ClickAt(Harness.CenterOf(Home.btn_Play.view));
            h.Advance(1.5f);
            Assert.Equal(GameBoot.LevelScene, h.core.Scenes.active.name);
            Assert.Equal(1, Global.curLevel);
        }

        [Fact]
        public void A_player_past_level_1_gets_no_play_button_guide()
        {
            // Set before the home opens. The first two stages still come, as they hang on the
            // purchase and not on the level.
            W.gameLevel = 2;
            ToBubbleStage();
            h.ClickAt(Harness.CenterOf(BuyButtonOf(FirstStep).buyPanel.btn_Buy.view));
            h.Advance(0.7f);
            Picker.OnConfirm();
            FinishPurchase();
            TapThroughDialog();
            h.Advance(0.5f);
            Assert.False(GuideShown);
            Assert.NotSame(Home.m_gradeTip?.view, Home.btn_Play.view.parent);
        }

        [Theory]
        [InlineData(HomeGuide.Stage.BuyButton)]
        [InlineData(HomeGuide.Stage.Bubble)]
        [InlineData(HomeGuide.Stage.Play)]
        public void Escape_skips_the_guide_and_hands_every_control_back(HomeGuide.Stage stage)
        {
            if (stage == HomeGuide.Stage.BuyButton) ToBuyButtonStage();
            else if (stage == HomeGuide.Stage.Bubble) ToBubbleStage();
            else ToPlayStage();
            // The restyle button is not one of the highlighted controls, so its parent serves as
            // the place where the play button must return.
            var room = Home.btn_SetHome.view.parent;
            h.PressKey(Keys.Escape);
            h.Advance(0.3f);
            Assert.False(GuideShown);
            Assert.Equal(HomeGuide.Stage.None, G.stage);
            Assert.Same(room, Home.btn_Play.view.parent);
            // At this stage the first step is already bought and has no buy button left, so the
            // check is that play still works, and the test ends here.
            if (stage == HomeGuide.Stage.Play)
            {
                Home.OnPlay();
                h.Advance(1.5f);
                Assert.Equal(GameBoot.LevelScene, h.core.Scenes.active.name);
                return;
            }
            var button = BuyButtonOf(FirstStep);
            Assert.NotSame(Home.m_gradeTip.view, button.view.parent);
            if (stage == HomeGuide.Stage.Bubble)
            {
                // The bubble stays open, unlocked: a tap beside it closes it as usual.
                Assert.False(button.buyPanel.isLock);
                Assert.NotSame(Home.m_gradeTip.view, button.buyPanel.view.parent);
                // The same corner tap that TapOutside uses against the locked bubble. Now that the
                // lock is off, it must close it.
                h.ClickAt(new Vector2(-560, 300));
                h.Advance(0.3f);
                Assert.False(button.buyPanel.view.activeSelf);
            }
            // The purchase goes on without the guide.
            TapBuy(FirstStep);
            // The picker opens a little after the buy click, so time has to pass before it is
            // looked up.
            h.Advance(0.7f);
            Assert.NotNull(Picker);
            Assert.False(GuideShown);
        }
    }
}
