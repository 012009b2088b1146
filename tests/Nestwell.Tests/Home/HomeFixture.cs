using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Home
{
    /// <summary>
    /// A headless game whose houses are the small fixture houses of Home/Fixtures (house 0: a
    /// room of seven steps and a room of one; house 1: one room of one step; house 2: the
    /// placeholder), recording the home's events.
    /// </summary>
    public abstract class HomeFixture : IDisposable
    {
        protected readonly Harness h;
        protected readonly List<(EventType type, object payload)> events = new List<(EventType, object)>();
        public static string FixtureAssets => Path.Combine(AppContext.BaseDirectory, "Home", "Fixtures");

        protected HomeFixture(string dataDir = null)
        {
            h = GameHarness.Boot(dataDir: dataDir);
            // The network day is known: no test asks a time server.
            Global.netDayOfYear = 80;
            GameConfig.LevelConfig = null;
            PutFixtureContent(h.core.Resources);
            foreach (EventType t in Enum.GetValues(typeof(EventType)))
            {
                var type = t;
                EventMgr.Instance.AddEventListener(type, e => events.Add((type, e)));
            }
        }

        public virtual void Dispose()
        {
            GameConfig.LevelConfig = null;
            h.Dispose();
        }

        /// <summary>The fixture's house list, rooms and texts as the game's own content (pictures stay placeholders).</summary>
        public static void PutFixtureContent(ResourceStore store)
        {
            foreach (var f in Directory.GetFiles(Path.Combine(FixtureAssets, "houses"), "*.json", SearchOption.AllDirectories))
            {
                var key = Path.GetRelativePath(FixtureAssets, f).Replace('\\', '/');
                store.PutText(key.Substring(0, key.Length - ".json".Length), File.ReadAllText(f));
            }
        }

        protected static SaveData Save => SaveManager.Instance.SaveData;
        protected static WalletData W => SaveManager.Instance.GetWalletData();
        protected static GameProgress P => SaveManager.Instance.GetGameProgress();
        protected static StepMgr Mgr => StepMgr.current;
        protected static MainPanel Home => MainPanel.mainPanel;
        protected int Count(EventType type) => events.Count(e => e.type == type);

        /// <summary>What the file on disk says, as a restarted game would read it.</summary>
        protected static SaveData Saved()
        {
            var result = SaveStore.Load(SaveManager.FullPath);
            Assert.NotNull(result.data);
            return result.data;
        }

        protected static RoomData SavedRoom(SaveData data, int house, int room) => HomeProgress.RoomRecord(data.gameProgress, house, room);

        protected void OpenHome()
        {
            h.core.Scenes.LoadScene(MainPanel.SceneName);
            h.Advance(1f);
            Assert.NotNull(Mgr);
        }

        protected List<string> OpenSteps() => Mgr.currentSteps.Select(s => s.stepName).ToList();

        protected OpenBuyButton BuyButtonOf(string step) => Mgr.openBuys[Mgr.currentSteps.FindIndex(s => s.stepName == step)];

        /// <summary>Taps the step's buy button and the bubble's buy button, as a player does.</summary>
        protected void TapBuy(string step)
        {
            var button = BuyButtonOf(step);
            h.ClickAt(Harness.CenterOf(button.view));
            Assert.NotNull(button.buyPanel);
            h.Advance(0.5f);
            h.ClickAt(Harness.CenterOf(button.buyPanel.btn_Buy.view));
        }

        protected SelectPanel Picker => (Home ?? throw new Xunit.Sdk.XunitException("no home; scene " + h.core.Scenes.active.name + "; log: " + string.Join(" / ", h.LogLines.Select(l => l.text).TakeLast(8)))).view.GetComponentInChildren<SelectPanel>();

        /// <summary>Buys a step, confirms the shown style and runs the purchase to its end (collecting a gift on the way).</summary>
        protected void BuyAndConfirm(string step, int style = 0)
        {
            TapBuy(step);
            h.Advance(0.7f);
            var picker = Picker;
            Assert.NotNull(picker);
            if (style != 0) EventMgr.Instance.TriggerEvent(EventType.ON_SELECT_TOGGLE_CLICK, style);
            picker.OnConfirm();
            FinishPurchase();
        }

        /// <summary>Runs the progress bar, and the gift when one comes, until the purchase's follow-up has run.</summary>
        protected void FinishPurchase()
        {
            int before = Count(EventType.SET_PROGRESS);
            int gifts = Count(EventType.REWARD_GIFTBOX);
            h.Advance(2f);
            if (Count(EventType.REWARD_GIFTBOX) > gifts)
            {
                h.Advance(3f);
                var layer = Home.view.parent.FindDeep("RewardLayer") ?? Home.view.FindDeep("RewardLayer");
                Assert.NotNull(layer);
                layer.GetComponent<Button>().Click();
                h.Advance(2.5f);
            }
            Assert.True(Count(EventType.SET_PROGRESS) > before, "the purchase never reached SET_PROGRESS: " + string.Join(" ", events.Select(e => e.type)) + " / " + string.Join(" / ", h.LogLines.Where(l => l.level == LogLevel.Error).Select(l => l.text).TakeLast(5)));
        }
    }
}
