/*
 * Loads a language by its id and checks the texts players read: the keys found on the screen
 * templates must give a non-empty string, and reward amounts must come out in that language's
 * wording. UseLanguage has to run before a text is looked up.
 */
using System.Collections.Generic;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    public class ScreenTextTests : ScreenFixture
    {
        static readonly string[] Screens =
        {
            WinLayer.PrefabPath, FuhuoLayer.PrefabPath, FuhuoPack.PrefabPath, LoseLayer.PrefabPath,
            StartLayer.PrefabPath, PropLayer.PrefabPath, ShopLayer.PrefabPath, Guide.PrefabPath, GameTool.StreakTipPath,
            RewardLayer.PrefabPath, GiftReward.PrefabPath, Loading.PrefabPath,
        };

        /// <summary>
        /// The first-load mark and the saved id are written before LoadLanguage, so that the load
        /// takes the language given here.
        /// </summary>
        void UseLanguage(int id)
        {
            Prefs.SetInt(LanguageMgr.FirstLoadKey, 1);
            S.languageId = id;
            LanguageMgr.Instance.LoadLanguage();
        }

        [Theory]
        [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)]
        [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)]
        public void Every_text_of_the_screens_has_a_translation(int languageId)
        {
            UseLanguage(languageId);
            // These keys are added by hand, because the scan below finds just those held by a
            // LoadText.
            var keys = new HashSet<string> { "level", "reward_minutes", "reward_hours", "tap_skip" };
            foreach (var path in Screens)
            {
                var v = Resources.Instantiate(path, Root);
                // Passing true takes in inactive views too, so texts hidden at the start are
                // checked.
                foreach (var t in v.GetComponentsInChildren<LoadText>(true)) keys.Add(t.key);
                v.Destroy();
            }
            var missing = new List<string>();
            foreach (var k in keys)
                if (string.IsNullOrEmpty(LanguageMgr.Instance.GetStringByKey(k))) missing.Add(k);
            Assert.Empty(missing);
        }

        [Theory]
        [InlineData(0, 0.5f, "30min")]
        [InlineData(1, 0.5f, "30分")]
        [InlineData(5, 2f, "2 Std.")]
        [InlineData(7, 1.5f, "1.5小时")]
        public void Unlimited_lives_read_in_the_players_language(int languageId, float hours, string expected)
        {
            UseLanguage(languageId);
            Assert.Equal(expected, RewardLayer.ItemText((int)RewardType.Life, hours));
            // A counted reward reads the same in the languages tested; the hours above are what
            // changes.
            Assert.Equal("x3", RewardLayer.ItemText((int)RewardType.Diamond, 3));
        }
    }
}
