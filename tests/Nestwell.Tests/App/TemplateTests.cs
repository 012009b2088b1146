/*
 * Finds the view templates by reflection and checks them against the running game. Declared
 * collects the paths from PrefabAttribute; TemplatePaths turns them into one test case per path,
 * and the last test compares them with what the game registered. A template with a new attribute
 * is therefore tested without editing this code.
 */
using System.Linq;
using System.Reflection;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.App
{
    /// <summary>Every registered view template opens over the gallery and runs a second without an error.</summary>
    public class TemplateTests
    {
        /// <summary>
        /// Looks only at static methods, public or not, in the assembly that holds GameBoot.
        /// Ordinal sorting keeps the order independent of culture.
        /// </summary>
        static string[] Declared() => typeof(GameBoot).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .SelectMany(m => m.GetCustomAttributes<PrefabAttribute>())
            .Select(a => a.path).Distinct().OrderBy(p => p, System.StringComparer.Ordinal).ToArray();

        public static TheoryData<string> TemplatePaths()
        {
            var d = new TheoryData<string>();
            foreach (var p in Declared()) d.Add(p);
            return d;
        }

        [Theory]
        [MemberData(nameof(TemplatePaths))]
        public void A_template_opens_and_runs_sixty_frames_without_an_error(string path)
        {
            using var h = GameHarness.Boot(GalleryScene.SceneName);
            var gallery = h.core.Scenes.active.root.GetComponent<GalleryScene>();
            var v = gallery.Open(path);
            Assert.NotNull(v);
            h.Step(60);
            // Opening may succeed while a later frame logs an error, so the log is read after the
            // frames have run; the path and messages go into the failure text.
            var errors = h.LogLines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
            Assert.True(errors.Count == 0, path + ": " + string.Join(" | ", errors));
        }

        [Fact]
        public void The_game_registers_every_template_the_table_lists()
        {
            using var h = GameHarness.Boot();
            // Both sides are sorted the same way, so registration order does not matter, but a
            // missing, extra or doubly registered path fails.
            Assert.Equal(Declared(),
                h.core.Resources.PrefabPaths.OrderBy(p => p, System.StringComparer.Ordinal));
        }
    }
}
