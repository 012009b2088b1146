using System;
using System.Collections.Generic;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Screens
{
    /// <summary>A game in a blank scene with no board, recording the events the level-flow screens raise.</summary>
    public abstract class ScreenFixture : IDisposable
    {
        protected readonly Harness h;
        protected readonly List<(EventType type, object payload)> events = new List<(EventType, object)>();

        protected ScreenFixture()
        {
            h = GameHarness.Boot();
            GameControl.gameControl = null;
            h.core.Scenes.Register("empty", s => { });
            h.core.Scenes.LoadScene("empty");
            // Every house's story has been seen: these tests look at the home and the level screens themselves.
            SaveManager.Instance.GetSingleData().storySection = 10;
            foreach (var t in new[] { EventType.ON_GET_REWARD, EventType.ON_DIAMOND_CHANGED, EventType.SET_PROGRESS })
            {
                var type = t;
                EventMgr.Instance.AddEventListener(type, e => events.Add((type, e)));
            }
        }

        public virtual void Dispose() => h.Dispose();

        protected static WalletData W => SaveManager.Instance.GetWalletData();
        protected static SingleData S => SaveManager.Instance.GetSingleData();
        protected View Root => h.core.Scenes.active.root;
        protected string SceneName => h.core.Scenes.active.name;

        /// <summary>Builds a screen from its template in the blank scene and runs its first frame.</summary>
        protected View Open(string path)
        {
            var v = Resources.Instantiate(path, Root);
            Assert.NotNull(v);
            h.Step();
            return v;
        }

        /// <summary>What the file on disk says, as a restarted game would read it.</summary>
        protected static SaveData Saved()
        {
            var result = SaveStore.Load(SaveManager.FullPath);
            Assert.NotNull(result.data);
            return result.data;
        }

        protected static string TextOf(View v, string path) => v.Find(path).GetComponent<Text>().text;

        protected static string SpriteOf(View v, string path = null) =>
            (path == null ? v : v.Find(path)).GetComponent<Image>().sprite?.key;

        protected int Count(EventType type) => events.FindAll(e => e.type == type).Count;

        protected IEnumerable<string> LogTexts()
        {
            foreach (var l in h.LogLines) yield return l.ToString();
        }
    }
}
