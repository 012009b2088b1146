/*
 * Drives the gallery scene through clicks and key presses, as a user would. The harness boots
 * straight into that scene, and the tests read the GalleryScene component to check what the clicks
 * changed. The tab button moves from sprites to sounds and then to screens, so the number of tab
 * clicks at the start of a test decides which section it checks.
 */
using System;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.App
{
    public class GalleryTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot(GalleryScene.SceneName);
        public void Dispose() => h.Dispose();

        /// <summary>
        /// Looked up on the active scene's root at each use, so it follows the scene that is loaded
        /// at that moment.
        /// </summary>
        GalleryScene Gallery => h.core.Scenes.active.root.GetComponent<GalleryScene>();

        [Fact]
        public void Shows_the_listed_keys_page_by_page_and_the_arrows_wrap_around()
        {
            var g = Gallery;
            Assert.NotEmpty(g.keys);
            Assert.Contains("ui/panel", g.keys);
            Assert.NotNull(h.Find("grid/cell0/sprite"));
            // The gallery starts on page 0, so going back wraps to the last page and going forward
            // from there wraps to 0.
            h.Click("prev");
            Assert.Equal(g.PageCount - 1, g.page);
            h.Click("next");
            Assert.Equal(0, g.page);
            Assert.Contains("button", h.SoundNames());
        }

        [Fact]
        public void A_key_without_a_file_is_marked_missing()
        {
            var g = Gallery;
            // Index 0 puts the key in cell0 of the first page. Show must run afterwards, since
            // changing the list does not redraw the cells.
            g.keys.Insert(0, "test/not_drawn_yet");
            g.Show();
            var label = h.Require("grid/cell0/name/label").GetComponent<Text>();
            Assert.EndsWith("(missing)", label.text);
            Assert.True(h.Require("grid/cell0/sprite").GetComponent<Image>().sprite.missing);
        }

        [Fact]
        public void The_sound_pages_play_the_sound_whose_name_is_clicked()
        {
            h.Click("tab");
            Assert.True(Gallery.showingSounds);
            var first = Gallery.sounds[0];
            // The sound player holds back a repeated name for a tenth of a second, so time passes
            // before the click in case that sound has just played.
            h.Advance(0.2f);
            h.Click("grid/cell0/name");
            Assert.Equal(first, h.SoundNames().Last());
            Assert.Equal(SoundBank.Names.Count, Gallery.sounds.Count);
        }

        [Fact]
        public void The_screens_section_opens_a_view_template_and_escape_closes_it()
        {
            h.Click("tab");
            h.Click("tab");
            Assert.Equal(GalleryScene.Section.Screens, Gallery.section);
            Assert.Contains("Prefabs/LifeFull", Gallery.screens);
            var v = Gallery.Open("Prefabs/LifeFull");
            Assert.NotNull(v);
            // The view gets two frames to start before the key is pressed, and one more for the
            // key to be handled.
            h.Step(2);
            h.PressKey(Keys.Escape);
            h.Step();
            Assert.True(v.destroyed);
        }

        [Fact]
        public void The_scene_plays_its_music_loop()
        {
            h.Step(2);
            Assert.Contains(h.Sounds, s => s.loop && s.name.StartsWith("music_", StringComparison.Ordinal));
        }
    }
}
