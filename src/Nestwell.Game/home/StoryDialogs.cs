using System.Globalization;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>When the home plays a story: each house's own story the first time its first room opens, and a step's dialog once its style is chosen.</summary>
    public static class StoryDialogs
    {
        /// <summary>
        /// Story h + 1 belongs to house h and plays while h stories have been seen: story 1 the
        /// first time the first room opens, story 2 the first time the second house's first room
        /// opens, and so on. Returns the dialog, or null when none is due.
        /// </summary>
        public static DialogMgr PlayHouseStoryIfDue(View home, SaveData save)
        {
            var p = save.gameProgress;
            int house = p.currentLevel;
            if (save.singleData.storySection != house) return null;
            // Later houses tell theirs in their first room, when the player is looking at it.
            if (house > 0 && (p.currentRoom != 0 || p.selectLevel != house || p.selectRoom != 0)) return null;
            int story = house + 1;
            if (!DialogConfig.StoryExists(story)) return null;
            var dialog = DialogMgr.Open(home);
            if (dialog == null) return null;
            Log.Info("story " + story.ToString(CultureInfo.InvariantCulture));
            dialog.Init(story);
            // The opening story hands over to the first-time home guide.
            if (story == 1) dialog.SetAction(() => HomeGuide.Begin(MainPanel.mainPanel));
            return dialog;
        }

        /// <summary>The step's own dialog, if it has one.</summary>
        public static DialogMgr PlayStepDialog(View home, Step step)
        {
            if (step?.guideConfig == null) return null;
            var config = DialogConfig.FromElement(step.guideConfig.Value, step.stepName);
            if (config == null) return null;
            var dialog = DialogMgr.Open(home);
            dialog?.InitConfig(config);
            return dialog;
        }
    }
}
