/*
 * Tests dialogs from three sides: the dialog view alone in an empty scene, the home that opens it,
 * and the shipped texts with the rules they must keep. The view tests build their lines in code
 * and move time with h.Advance, so their expectations hang on delays that add up from the moment
 * of opening or of the last tap. The home tests look the dialog up under the home view and compare
 * storySection in memory and on disk. The content tests gather problems as strings and look for an
 * expected fragment, or for none.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text.Json;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    /// <summary>The dialog view on its own: typing, taps, skip, narrator pictures and scene transitions.</summary>
    public class DialogMgrTests : IDisposable
    {
        readonly Harness h;
        readonly View root;
        /// <summary>
        /// Counts runs of the closing action. xUnit builds a new instance for each test case, so it
        /// starts at 0.
        /// </summary>
        int actions;
        /// <summary>
        /// 69 characters at 0.015 s a letter type for about 1.04 s, which leaves room to catch the
        /// line half typed.
        /// </summary>
        const string Long = "A long enough line that typing it takes well over a second to finish.";

        public DialogMgrTests()
        {
            h = GameHarness.Boot();
            root = h.LoadEmptyScene();
            var lang = LanguageMgr.Instance;
            // The returned text is not used. The lookup stays ahead of the writes below, so
            // whatever it sets up in languageDict is there before the test keys go in.
            lang.GetStringByKey("close");
            lang.languageDict["t_long"] = Long;
            lang.languageDict["t_short"] = "Hi!";
            lang.languageDict["t_pic"] = "A picture.";
        }

        public void Dispose() => h.Dispose();

        /// <summary>
        /// The key goes into contents, and the view looks the text up in languageDict. Role and
        /// mood together pick the portrait: Lex with mood 4 gives dialog/role5_4.
        /// </summary>
        static DialogStep Say(RolePosition side, string key, RoleId who = RoleId.Grace, int mood = 1) =>
            new DialogStep { position = side, roleId = who, mood = mood, contents = key };

        /// <summary>
        /// Mood 0 without a picture makes a scene transition, while mood 1 with a picture and a key
        /// makes a captioned narrator line.
        /// </summary>
        static DialogStep Narrator(int mood, string pic = null, string key = null) =>
            new DialogStep { position = RolePosition.middle, mood = mood, bgImage = pic, contents = key };

        /// <summary>
        /// The action is set before InitConfig, so it is in place whenever the dialog ends.
        /// </summary>
        DialogMgr Play(params DialogStep[] lines)
        {
            var d = DialogMgr.Open(root);
            d.SetAction(() => actions++);
            d.InitConfig(new DialogConfig { stepList = lines.ToList() });
            return d;
        }

        /// <summary>
        /// Goes through the harness as a click on the screen, so it also tests that the view
        /// receives the tap. Tests that call d.OnTap() skip that part.
        /// </summary>
        void Tap() => h.ClickAt(new System.Numerics.Vector2(0, 120));

        [Fact]
        public void A_tap_while_typing_shows_the_whole_line_and_the_next_tap_moves_on()
        {
            var d = Play(Say(RolePosition.left, "t_long"), Say(RolePosition.right, "t_short", RoleId.Dad));
            // 0.4 s before the first line, 0.3 s before its typing starts, then a letter every 0.015 s.
            h.Advance(0.4f + 0.3f + 0.2f);
            // 0.2 s of typing gives about 13 of the 69 letters. The range check proves the line is
            // unfinished, and StartsWith proves the letters come in order from the front.
            var typed = d._zuoObj.textContent.text;
            Assert.InRange(typed.Length, 1, Long.Length - 1);
            Assert.StartsWith(typed, Long);
            Assert.True(d._zuoObj.isPaint);

            Tap();
            Assert.Equal(Long, d._zuoObj.textContent.text);
            Assert.False(d._zuoObj.isPaint);
            Assert.Equal(0, d._step);
            // Typing that was still running would overwrite the full line with a shorter one, so a
            // second of waiting proves the tap stopped it.
            h.Advance(1f);
            Assert.Equal(Long, d._zuoObj.textContent.text);

            Tap();
            Assert.Equal(1, d._step);
            Assert.Equal("Dad", d._youObj.textName.text);
            // The left speaker's box is still going away when the step changes, so its hiding is
            // checked 0.3 s after the tap.
            h.Advance(0.3f);
            Assert.False(d._zuoObj.view.activeSelf);
            h.Advance(1f);
            Assert.Equal("Hi!", d._youObj.textContent.text);
        }

        [Fact]
        public void Typing_ends_by_itself_and_a_tap_after_the_last_line_closes_and_runs_the_action_once()
        {
            var d = Play(Say(RolePosition.left, "t_short"));
            // Three letters take 0.045 s, so the line is finished well inside the 0.2 s and the
            // next tap closes the dialog.
            h.Advance(0.4f + 0.3f + 0.2f);
            Assert.Equal("Hi!", d._zuoObj.textContent.text);
            Assert.False(d._zuoObj.isPaint);
            d.OnTap();
            Assert.True(d.closing);
            // A tap during the closing must not start a second closing, or the action would be
            // counted twice.
            d.OnTap();
            // Brackets the closing time: at 0.45 s the view still stands and the action has not
            // run, and by 0.55 s both have happened.
            h.Advance(0.45f);
            Assert.Equal(0, actions);
            Assert.False(d.view.destroyed);
            h.Advance(0.1f);
            Assert.Equal(1, actions);
            Assert.True(d.view.destroyed);
            Assert.Contains("ui_guide", h.SoundNames());
        }

        [Theory]
        [InlineData("skip")]
        [InlineData("escape")]
        public void Skipping_mid_dialog_closes_it_and_runs_the_action_once(string how)
        {
            var d = Play(Say(RolePosition.left, "t_long"), Say(RolePosition.right, "t_short"), Say(RolePosition.left, "t_short"));
            // 0.1 s into typing the first of three lines, so the skip has to cut off a running
            // line as well as the two still to come.
            h.Advance(0.8f);
            // Click gets a path below the root, so the root's own path and the separator after it
            // are cut off. Both ways are done twice to show that the action still runs once.
            if (how == "skip") { h.Click(d._skipObj.Path.Substring(root.Path.Length + 1)); h.Click(d._skipObj.Path.Substring(root.Path.Length + 1)); }
            else { h.PressKey(Keys.Escape); h.PressKey(Keys.Escape); }
            Assert.True(d.closing);
            Assert.False(d._skipObj.activeSelf);
            h.Advance(1f);
            Assert.Equal(1, actions);
            Assert.True(d.view.destroyed);
        }

        [Fact]
        public void A_scene_transition_is_never_shown_and_its_next_line_comes_once_the_bars_have_closed_and_reopened()
        {
            var d = Play(Say(RolePosition.left, "t_short"), Narrator(0), Say(RolePosition.right, "t_short", RoleId.Poppy));
            // Enough time for the first line to finish typing, so the tap moves on instead of
            // completing the text.
            h.Advance(1f);
            d.OnTap();
            // One tap goes from step 0 to step 2: the transition at index 1 is passed over and
            // never becomes the current step.
            Assert.Equal(2, d._step);
            h.Advance(0.31f);
            Assert.Equal(0, d._topObj.localScale.Y, 2);
            Assert.Equal(0, d._bottomObj.localScale.Y, 2);
            Assert.False(d._youObj.view.activeSelf);
            // Taps in between go nowhere.
            d.OnTap();
            Assert.Equal(2, d._step);
            // Brings the time since the tap to 0.77 s, just before the line is due at 0.8 s. The
            // 0.04 s that follows makes it 0.81 s, just after.
            h.Advance(0.8f - 0.31f - 0.03f);
            Assert.False(d._youObj.view.activeSelf);
            h.Advance(0.04f);
            Assert.True(d._youObj.view.activeSelf);
            Assert.Equal(1, d._topObj.localScale.Y, 2);
            Assert.Equal("Poppy", d._youObj.textName.text);
        }

        [Fact]
        public void A_narrator_picture_spins_in_over_half_a_second_and_only_then_takes_taps()
        {
            var d = Play(Narrator(1, "dialog/role1_1", "t_pic"), Say(RolePosition.left, "t_short"));
            // Just past the 0.4 s before the first line: picture and caption are up, but the spin
            // has barely begun, so the tap below must leave the step at 0.
            h.Advance(0.4f + 0.02f);
            Assert.True(d.showImage.view.activeSelf);
            Assert.False(d._canTouch);
            Assert.Equal("A picture.", d._narratorText.text);
            Tap();
            Assert.Equal(0, d._step);
            h.Advance(0.5f);
            Assert.Equal(1, d.showImage.color.a, 2);
            Assert.Equal(1, d.showImage.view.localScale.X, 2);
            // Folds a full turn in either direction to 0, since % keeps the sign in C#: -360 and
            // 720 both pass.
            Assert.Equal(0, ((d.showImage.view.localRotation % 360) + 360) % 360, 1);
            Tap();
            Assert.Equal(1, d._step);
            Assert.False(d._narratorText.view.activeSelf);
        }

        [Fact]
        public void A_line_whose_key_has_no_text_shows_the_portrait_and_name_with_an_empty_text()
        {
            // The key is missing from the language table on purpose. The line must come up empty
            // instead of showing the key or stopping the dialog.
            var d = Play(Say(RolePosition.right, "no_such_key", RoleId.Lex, 4));
            h.Advance(2f);
            Assert.Equal("", d._youObj.textContent.text);
            Assert.Equal("Lex", d._youObj.textName.text);
            Assert.Equal("dialog/role5_4", d._youObj.imgRole.sprite.key);
            Assert.True(d._youObj.imgRole.view.activeInHierarchy);
        }

        [Fact]
        public void A_missing_story_closes_at_once_and_still_runs_the_action()
        {
            // Opened by hand because Play passes a ready config, while this test needs Init to
            // look for a story number that is not there. The action must be set first, as Init may
            // close the dialog straight away.
            var d = DialogMgr.Open(root);
            d.SetAction(() => actions++);
            d.Init(99);
            h.Advance(1f);
            Assert.Equal(1, actions);
            Assert.True(d.view.destroyed);
        }
    }

    /// <summary>The home plays its stories and step dialogs.</summary>
    public class StoryDialogTests : HomeFixture
    {
        /// <summary>
        /// Searches again at each use and gives null once the dialog is gone, so the tests can
        /// assert on it before and after a skip.
        /// </summary>
        DialogMgr Dialog => Home.view.GetComponentInChildren<DialogMgr>();

        [Fact]
        public void Story_1_plays_on_the_first_visit_once_and_the_count_is_saved()
        {
            // No story told yet, which makes story 1 due.
            Save.singleData.storySection = 0;
            OpenHome();
            Assert.NotNull(Dialog);
            Assert.Equal(1, Save.singleData.storySection);
            // Read from disk while the dialog is still open: the count is saved when the story
            // starts, so quitting halfway does not bring it back.
            Assert.Equal(1, Saved().singleData.storySection);
            Dialog.OnSkip();
            h.Advance(1f);
            Assert.Null(Dialog);

            OpenHome();
            Assert.Null(Dialog);
            Assert.Equal(1, Save.singleData.storySection);
        }

        [Fact]
        public void A_later_house_tells_its_story_in_its_first_room_and_not_elsewhere()
        {
            // A one-line story 2 made for the test, so the result does not hang on the shipped
            // text.
            h.core.Resources.PutText("dialog/d2", "{\"stepList\":[{\"position\":\"left\",\"roleId\":\"Dad\",\"mood\":1,\"contents\":\"d1_3\"}]}");
            Save.singleData.storySection = 1;
            // Both rooms of house 0 finished; the frontier is house 1.
            Save.singleData.isNewUser = true;
            for (int r = 0; r < 2; r++)
                foreach (var s in HomeProgress.EnsureRoomRecord(Save, 0, r, RoomBundle.Load(0, r).ObjectStepNames()).steps.Values) s.isUnlock = true;
            HomeProgress.EnsureRoomRecord(Save, 1, 0, RoomBundle.Load(1, 0).ObjectStepNames());
            // currentLevel and currentRoom mark how far the player has come, selectLevel and
            // selectRoom the room on view. They differ here to show that the story waits for the
            // room on view.
            P.currentLevel = 1; P.currentRoom = 0; P.selectLevel = 0; P.selectRoom = 0;
            OpenHome();
            // Looking back at the first house: not yet.
            Assert.Null(Dialog);
            Assert.Equal(1, Save.singleData.storySection);
            P.selectLevel = 1; P.selectRoom = 0;
            OpenHome();

            Assert.NotNull(Dialog);
            Assert.Equal(2, Save.singleData.storySection);
        }

        [Fact]
        public void A_steps_dialog_plays_after_its_style_is_chosen_and_a_step_without_one_plays_none()
        {
            // The fixture's first step gets a dialog of its own.
            var path = RoomBundle.LayoutPath(0, 0);
            // The layout is changed and put back under the same key before OpenHome, because the
            // room must be loaded with the dialog already in it.
            var layout = System.Text.Json.Nodes.JsonNode.Parse(h.core.Resources.LoadText(path).text);
            layout["startSteps"][0]["guideConfig"] = System.Text.Json.Nodes.JsonNode.Parse(
                "{\"stepList\":[{\"position\":\"left\",\"roleId\":\"Grace\",\"mood\":1,\"contents\":\"d1_6\"}]}");
            h.core.Resources.PutText(path, layout.ToJsonString());
            W.gold = 5000;
            // Past level 1, so the end of the dialog does not point at the play button.
            W.gameLevel = 2;
            // Taken before the home opens, so a story counted on opening would show up in the
            // comparison too.
            int stories = Save.singleData.storySection;
            OpenHome();
            Assert.Null(Dialog);
            BuyAndConfirm("h0r0_qiang");
            Assert.NotNull(Dialog);
            Assert.Equal("Grace", Dialog._zuoObj.textName.text);
            // Not a story: the count stays.
            Assert.Equal(stories, Save.singleData.storySection);
            Dialog.OnSkip();
            h.Advance(1f);
            Assert.Null(Dialog);
            BuyAndConfirm("h0r0_diban");
            Assert.Null(Dialog);
        }
    }

    /// <summary>The shipped dialogs keep the authoring rules and have every line in every language.</summary>
    public class DialogContentTests
    {
        [Fact]
        public void Shipped_stories_keep_the_rules_and_speak_every_language()
        {
            using var h = GameHarness.Boot();
            var problems = new List<string>();
            int stories = 0;
            // Story numbers must run from 1 without a gap, since the loop stops at the first
            // missing one and would not check those behind it.
            for (int n = 1; DialogConfig.StoryExists(n); n++, stories++)
            {
                var config = DialogConfig.LoadStory(n);
                Assert.NotNull(config);
                problems.AddRange(config.Problems("d" + n, h.core.Resources.SpriteExists));
                problems.AddRange(DialogTexts.MissingTexts(config, "d" + n, h.core.Resources));
            }
            // Without this the test would pass with no story found, because the problem list would
            // be empty as well.
            Assert.True(stories >= 1);
            Assert.Empty(problems);
        }

        [Theory]
        [InlineData(true, "d1_6", null)]
        [InlineData(false, "d1_6", "may be the room's last")]
        [InlineData(true, "no_such_text", "text no_such_text has no 英语")]
        public void The_content_check_refuses_a_dialog_on_a_step_that_may_end_the_room_and_lines_without_texts(bool followUp, string key, string problem)
        {
            using var h = GameHarness.Boot();
            var step = new Step
            {
                stepName = "s",
                guideConfig = JsonDocument.Parse("{\"stepList\":[{\"position\":\"left\",\"roleId\":\"Grace\",\"mood\":1,\"contents\":\"" + key + "\"}]}").RootElement,
            };
            // With a step to follow, this one cannot be the room's last, and its dialog is
            // allowed.
            if (followUp) step.nextArr.Add(new Step { stepName = "t" });
            var problems = new List<string>();
            DialogTexts.CheckStepDialog(step, "room", h.core.Resources, problems);
            // A null problem demands a clean result. Otherwise one matching entry is enough, and
            // further problems do not fail the case.
            if (problem == null) Assert.Empty(problems);
            else Assert.Contains(problems, p => p.Contains(problem));
        }

        [Theory]
        [InlineData("{\"stepList\":[{\"position\":\"middle\",\"mood\":1,\"contents\":\"x\"}]}", "without bgImage")]
        [InlineData("{\"stepList\":[{\"position\":\"middle\",\"mood\":2,\"contents\":\"x\",\"bgImage\":\"dialog/role1_1\"}]}", "narrator mood 2")]
        [InlineData("{\"stepList\":[{\"position\":\"left\",\"roleId\":\"Grace\",\"mood\":1,\"contents\":\"x\"},{\"position\":\"middle\",\"mood\":0}]}", "transition is the last line")]
        [InlineData("{\"stepList\":[{\"position\":\"right\",\"roleId\":\"Lex\",\"mood\":9,\"contents\":\"x\"}]}", "portrait dialog/role5_9 missing")]
        [InlineData("{\"stepList\":[{\"position\":1,\"roleId\":3,\"mood\":1}]}", "no text key")]
        public void The_rules_name_what_breaks_them(string json, string problem)
        {
            using var h = GameHarness.Boot();
            var config = DialogConfig.Parse(json, "t");
            // The broken dialogs still parse, including the case that writes position and role as
            // numbers. It is Problems that finds the broken rule.
            Assert.NotNull(config);
            Assert.Contains(config.Problems("t", h.core.Resources.SpriteExists), p => p.Contains(problem));
        }
    }
}

namespace Nestwell.Tests.Home
{
    /// <summary>The shipped cottage, as a new player meets it.</summary>
    public class ShippedStoryTests : HomeFixture
    {
        public ShippedStoryTests()
        {
            // Back to the shipped houses instead of the small fixture ones.
            foreach (var f in System.IO.Directory.GetFiles(System.IO.Path.Combine(FixtureAssets, "houses"), "*.json", System.IO.SearchOption.AllDirectories))
            {
                // Must build the same key as PutFixtureContent, or the fixture text stays:
                // houses/a/b.json under FixtureAssets becomes houses/a/b.
                var key = System.IO.Path.GetRelativePath(FixtureAssets, f).Replace('\\', '/');
                h.core.Resources.ForgetText(key.Substring(0, key.Length - ".json".Length));
            }
            // Clears the house list held in a static field, so that it is read again from the
            // shipped content.
            GameConfig.LevelConfig = null;
            Save.singleData.storySection = 0;
        }

        DialogMgr Dialog => Home.view.GetComponentInChildren<DialogMgr>();

        [Fact]
        public void A_new_player_sees_story_1_then_buys_the_first_decoration_and_hears_its_dialog()
        {
            OpenHome();
            Assert.NotNull(Dialog);
            Assert.Equal("dialog/pic_letter", Dialog._config.stepList[0].bgImage);
            // Tapping through the whole story: each tap finishes a line or moves on.
            for (int i = 0; i < 60 && Dialog != null; i++) { Dialog.OnTap(); h.Advance(0.9f); }
            // The loop also ends after 60 taps, so a dialog that hangs fails here instead of
            // running forever.
            Assert.Null(Dialog);
            Assert.Equal(1, Save.singleData.storySection);
            // The test gives no gold itself: a new player must already own the 200 that the first
            // decoration costs.
            Assert.True(W.gold >= 200);
            BuyAndConfirm("h0r0_qiang");
            Assert.NotNull(Dialog);
            Assert.Equal("h0r0_qiang_d0", Dialog.CurrentStep.contents);
            h.Advance(2f);
            Assert.Equal(LanguageMgr.Instance.GetStringByKey("h0r0_qiang_d0"), Dialog._zuoObj.textContent.text);
        }
    }
}
