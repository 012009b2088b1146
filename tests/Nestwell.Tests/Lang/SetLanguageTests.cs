/*
 * Checks the language picker: its item names, the mark on the current language, and what choosing
 * and closing do. Open builds the panel from its prefab in the fixture's empty scene,
 * AssertSelected compares the items' state with the expected number, and clicks go through the
 * harness by view path. Item positions and language numbers are the same thing here, so item6 is
 * French.
 */
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Lang
{
    public class SetLanguageTests : LanguageFixture
    {
        SetLanguage Open(View opener = null)
        {
            var view = Resources.Instantiate(SetLanguage.PrefabPath, Root);
            var picker = view.GetComponent<SetLanguage>();
            // The view that closing shows again; null when a test does not close the picker.
            picker.preObj = opener;
            h.Advance(0.5f); // the panel pops in
            return picker;
        }

        /// <summary>
        /// One item is marked and cannot be clicked; the other seven must be back in the plain
        /// state, with the text at 0, so a mark left from the previous choice is caught.
        /// </summary>
        static void AssertSelected(SetLanguage picker, int selected)
        {
            Assert.Equal(8, picker.items.Count);
            for (int i = 0; i < picker.items.Count; i++)
            {
                var item = picker.items[i];
                bool on = i == selected;
                Assert.Equal(on, item.view.Find("gou").activeSelf);
                Assert.Equal(!on, item.interactable);
                Assert.Equal(on ? SetLanguage.SelectedTextShift : 0f, item.view.Find("Text").localPosition.X);
            }
        }

        [Fact]
        public void The_picker_names_each_language_in_its_own_words_and_checks_the_current_one()
        {
            // Has to come before Open, whose title makes the first lookup.
            device = "ko-KR"; // first start: the device's language is the current one
            var picker = Open();
            AssertSelected(picker, LanguageMgr.Korean);
            var names = picker.items.Select(b => b.view.Find("Text").GetComponent<Text>().text);
            Assert.Equal(new[] { "English", "日本語", "繁體中文", "한국어", "Español", "Deutsch", "Français", "简体中文" }, names);
            Assert.Equal("언어", picker.view.Find("bg/ribbon/title").GetComponent<Text>().text);
        }

        [Fact]
        public void Choosing_a_language_switches_the_screen_saves_and_closing_shows_the_opener_again()
        {
            var opener = new View("settings", Root);
            opener.SetActive(false);
            var level = Label("level");
            var picker = Open(opener);
            Assert.Equal("Level", level.text);

            h.Click("SetLanguage/bg/item" + LanguageMgr.French);
            Assert.Equal(LanguageMgr.French, SaveManager.Instance.GetSingleData().languageId);
            Assert.Equal("Niveau", level.text);
            Assert.Equal("Langue", picker.view.Find("bg/ribbon/title").GetComponent<Text>().text);
            AssertSelected(picker, LanguageMgr.French);
            // SoundNames keeps growing during the test, so the later lists include this first
            // click.
            Assert.Equal(new[] { "button" }, h.SoundNames());
            // Read from the file itself, as the number in memory would not prove a save.
            Assert.Equal(LanguageMgr.French, SaveStore.Load(SaveManager.FullPath).data.singleData.languageId);

            // The chosen button is not clickable.
            h.Advance(0.2f);
            h.Click("SetLanguage/bg/item" + LanguageMgr.French);
            // An unchanged list shows that the second click had no effect.
            Assert.Equal(new[] { "button" }, h.SoundNames());

            h.Click("SetLanguage/bg/close");
            Assert.True(opener.activeSelf);
            Assert.True(picker.view.destroyed);
            Assert.Equal(new[] { "button", "button3" }, h.SoundNames());
        }
    }
}
