/*
 * Checks a Guide placed over a button: what it shows, which clicks it holds back or lets through,
 * and how its hand moves and stops. Overlay builds the same scene for the tests, and the pressed
 * and closed counters tell whether a click reached the button or ran the guide's action. The tests
 * wait 0.6 s before they click or measure the hand, so the fade-in is over by then.
 */
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    public class GuideTests : ScreenFixture
    {
        /// <summary>
        /// xUnit builds a new instance for each test, so both counts start at zero.
        /// </summary>
        int pressed, closed;

        Guide Overlay(bool showTap)
        {
            var under = UiKit.TextButton(Root, "under", "ui/btn_green", "Go", new Vector2(300, 0), new Vector2(200, 80));
            under.onClick.AddListener(() => pressed++);
            // Added after the button under the same parent, so that it covers the button.
            var g = Resources.Instantiate(Guide.PrefabPath, Root).GetComponent<Guide>();
            g.SetTxt("Tap the button", () => closed++);
            g.Show(showTap, new Vector3(0, -100, 0));
            h.Step();
            return g;
        }

        [Fact]
        public void The_backdrop_fades_in_and_the_bubble_shows_the_text_where_it_is_put()
        {
            var g = Overlay(false);
            Assert.Equal("Tap the button", g._guideTxt.text);
            Assert.Equal(new Vector3(0, -100, 0), g.guideNode.localPosition);
            Assert.False(g._tapObject.activeSelf);
            Assert.Contains("guide", h.SoundNames());
            h.Advance(0.6f);
            Assert.Equal(Guide.BackdropAlpha, g._panel.GetComponent<GuideHole>().color.a, 2);
            Assert.Equal(1f, g.guideNode.localScale.X, 2);
        }

        [Fact]
        public void Without_the_tap_hint_a_tap_on_the_backdrop_does_nothing_and_only_a_hole_lets_through()
        {
            var g = Overlay(false);
            h.Advance(0.6f);
            h.Click("under");
            Assert.Equal((0, 0), (pressed, closed));
            Assert.False(g.view.destroyed);
            // The hole sits at the button's position and exceeds its 200 by 80 size by 20 each
            // way, so a click on the button falls inside it.
            g.AddCeilRect(new Vector3(300, 0, 0), new Vector2(220, 100));
            Assert.True(g._decoObj.activeSelf);
            h.Click("under");
            Assert.Equal(1, pressed);
            g.ClearMask();
            h.Click("under");
            Assert.Equal(1, pressed);
        }

        [Fact]
        public void With_the_tap_hint_a_tap_anywhere_runs_the_action_and_closes_it()
        {
            var g = Overlay(true);
            Assert.True(g._tapObject.activeSelf);
            h.Advance(0.6f);
            h.ClickAt(new Vector2(-400, 200));
            Assert.Equal(1, closed);
            Assert.True(g.view.destroyed);
        }

        [Fact]
        public void The_hand_swipes_to_and_fro_and_stops_when_the_guide_hides()
        {
            var g = Overlay(false);
            g.SetHandPoints(new Vector3(-100, 0, 0), new Vector3(100, 0, 0));
            h.Advance(0.6f);
            Assert.Equal(-100, g._handObj.localPosition.X, 0);
            h.Advance(0.5f);
            Assert.True(g._handObj.localPosition.X > 50, "hand at " + g._handObj.localPosition.X);
            g.Hide();
            // Read after Hide, so a swipe still running would move the hand off this point in the
            // next 0.6 s.
            var at = g._handObj.localPosition;
            h.Advance(0.6f);
            Assert.Equal(at, g._handObj.localPosition);
            Assert.False(g._handObj.activeSelf);
            Assert.False(g.view.activeSelf);
        }
    }
}
