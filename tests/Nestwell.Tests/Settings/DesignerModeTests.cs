/*
 * Starts a level with Global.isDebug off and then on, and checks that the edit button shows only
 * when it is on and that clicking it loads the editor scene.
 */
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Settings
{
    /// <summary>Designer mode opens the ways from a level to the level editor; players never see them.</summary>
    public class DesignerModeTests
    {
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void The_levels_edit_button_shows_only_in_designer_mode_and_opens_the_editor(bool designer)
        {
            using var h = GameHarness.Boot(seed: 5);
            // Set before the level starts, so that the level is built with it.
            Global.isDebug = designer;
            h.LoadEmptyScene("levels");
            GameBoot.StartLevel(h.core, 5);
            h.Step(2);
            var edit = GameControl.gameControl.objEdit;
            // A missing button and an inactive one both count as hidden.
            Assert.Equal(designer, edit != null && edit.activeInHierarchy);
            if (!designer) return;
            edit.GetComponent<Button>().Click();
            h.Step();
            Assert.Equal(EditerScene.SceneName, h.core.Scenes.active.name);
        }
    }
}
