/*
 * Sends simulated Escape presses through the test harness and checks who reacts, first with
 * pop-ups laid over each other on a bare Root, then with the quit question on a running level. The
 * revive screen reports its result through callbacks that add a word to outcomes; other screens
 * are judged by whether their view was destroyed. A press takes effect only when a frame is
 * stepped, and screens are given time to open first, except where the test is about a screen that
 * is not ready.
 */
using System.Collections.Generic;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    /// <summary>Escape is back: the top-most pop-up answers it as its close button would, and only it.</summary>
    public class BackKeyTests : ScreenFixture
    {
        readonly List<string> outcomes = new List<string>();

        /// <summary>
        /// The key is down for exactly one stepped frame and then released, so that the next call
        /// counts as a new press.
        /// </summary>
        void PressEscape()
        {
            h.core.Keyboard.Press(Keys.Escape);
            h.Step();
            h.core.Keyboard.Release(Keys.Escape);
        }

        FuhuoLayer Revive()
        {
            var layer = Resources.Instantiate(FuhuoLayer.PrefabPath, Root).GetComponent<FuhuoLayer>();
            layer.Init(() => outcomes.Add("moves"), () => outcomes.Add("video"), () => outcomes.Add("lose"), () => outcomes.Add("gift"));
            // Lets the screen get past its opening before a test presses anything.
            h.Advance(0.7f);
            return layer;
        }

        [Fact]
        public void Escape_on_the_revive_screen_declines_as_its_close_button_does()
        {
            var layer = Revive();
            PressEscape();
            Assert.Equal(new[] { "lose" }, outcomes);
            Assert.True(layer.view.destroyed);
            Assert.Contains("button3", h.SoundNames());
        }

        [Fact]
        public void Only_the_top_most_screen_answers_and_the_next_escape_reaches_the_one_below()
        {
            var revive = Revive();
            // Made after the revive screen under the same Root, so it lies on top and must take
            // the first press alone.
            var lives = Resources.Instantiate(LifeLayer.PrefabPath, Root);
            h.Advance(0.5f);

            PressEscape();
            Assert.True(lives.destroyed);
            Assert.False(revive.view.destroyed);
            Assert.Empty(outcomes);

            PressEscape();
            Assert.Equal(new[] { "lose" }, outcomes);
        }

        [Fact]
        public void A_screen_that_cannot_be_closed_yet_swallows_escape_instead_of_passing_it_down()
        {
            var revive = Revive();
            var win = Resources.Instantiate(WinLayer.PrefabPath, Root);
            // Only one frame passes, which keeps the win screen inside its waiting time. The press
            // must then be lost, not handed to the revive screen beneath it.
            h.Step();
            PressEscape();                 // the win screen takes taps only after 1 s
            Assert.False(win.destroyed);
            Assert.False(revive.view.destroyed);
            Assert.Empty(outcomes);
        }

        [Fact]
        public void An_answered_escape_is_used_up_for_the_frame()
        {
            Revive();
            bool seenByOthers = false;
            var probe = new View("probe", Root).AddComponent<EscapeProbe>();
            // Joined with |= so that one frame in which the key was visible is remembered. The
            // first press is used up by the revive screen, which closes, and only the second
            // reaches the probe.
            probe.onFrame = () => seenByOthers |= Keys.BackPressed;
            PressEscape();
            Assert.False(seenByOthers);
            // With nothing left to answer it, the key reaches the screen's own code.
            PressEscape();
            Assert.True(seenByOthers);
        }

        [Fact]
        public void Every_pop_up_made_with_the_dialog_kit_answers_escape()
        {
            var d = UiKit.Dialog(Root, "Sample", "Sample", new System.Numerics.Vector2(400, 300));
            // The listener destroys the root, so the check below shows that Escape went through
            // the close button's onClick.
            d.closeButton.onClick.AddListener(() => d.root.Destroy());
            h.Advance(0.5f);
            PressEscape();
            Assert.True(d.root.destroyed);
        }

        sealed class EscapeProbe : Behaviour
        {
            public System.Action onFrame;
            protected override void Update() => onFrame?.Invoke();
        }
    }

    public class BackOnTheBoardTests
    {
        [Fact]
        public void Escape_on_the_board_opens_the_quit_question_once_and_escape_again_closes_it()
        {
            using var h = GameHarness.Boot();
            GameBoot.StartLevel(h.core, 10); // no tutorial overlay over the gear
            h.Advance(3f);
            void Press() { h.core.Keyboard.Press(Keys.Escape); h.Step(); h.core.Keyboard.Release(Keys.Escape); }

            var root = h.core.Scenes.active.root;
            // Skips views already marked destroyed, since one may still be listed among the
            // children. Counting, not just finding, catches a question opened twice.
            int Quits() { int n = 0; for (int i = 0; i < root.childCount; i++) if (root.GetChild(i).name == "QuitLayer" && !root.GetChild(i).destroyed) n++; return n; }
            Press();
            Assert.Equal(GameScene.SceneName, h.core.Scenes.active.name);
            Assert.Equal(1, Quits());
            h.Advance(0.6f);
            // The question's own close answers the next press: the level goes on.
            Press();
            h.Step();
            Assert.Equal(0, Quits());
            Assert.Equal(GameScene.SceneName, h.core.Scenes.active.name);

            // The gear's buttons fold away before the question opens.
            var gear = root.Find("Setting").GetComponent<Setting>();
            h.Click("Setting/set");
            h.Advance(0.6f);
            Assert.True(gear.isOpen);
            Press();
            Assert.False(gear.isOpen);
            Assert.Equal(1, Quits());
            // Removed directly, not with Escape, so the next press starts with no question open
            // and could open one.
            root.Find("QuitLayer").Destroy();
            h.Step();

            // Once the level has ended, its own end screens answer back instead.
            GameControl.gameControl.gameFinish.isShow = true;
            Press();
            Assert.Equal(0, Quits());
        }
    }
}
