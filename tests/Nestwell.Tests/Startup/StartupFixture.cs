using System;
using System.IO;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;

namespace Nestwell.Tests.Startup
{
    /// <summary>
    /// Starts of the program on one data folder that outlives each run, as an installed game's
    /// folder does: each <see cref="Launch"/> is a new process at a given wall-clock time.
    /// </summary>
    public abstract class StartupFixture : IDisposable
    {
        protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "nestwell-startup-" + Guid.NewGuid().ToString("N"));
        protected Harness h;

        /// <summary>A fresh process at `now`; before the logo scene opens, `prepare` may put content in place.</summary>
        protected Harness Launch(DateTime now, Action<Harness> prepare = null, int width = 1280, int height = 720)
        {
            h?.Dispose();
            h = GameHarness.Boot(dataDir: dataDir, now: now, width: width, height: height);
            prepare?.Invoke(h);
            GameBoot.Enter(h.core, null);
            return h;
        }

        protected string SceneName => h.core.Scenes.active?.name;

        /// <summary>The title's play button can be pressed.</summary>
        protected bool TitleWaits()
        {
            var play = h.Find("btns/play");
            return SceneName == StartScene.SceneName && play != null && play.activeInHierarchy;
        }

        /// <summary>Runs frames until the home is open or the title waits for the player.</summary>
        protected void RunStartUp()
        {
            if (!h.FastForwardUntil(() => SceneName == StartScene.HomeScene || TitleWaits(), 30))
                throw new InvalidOperationException("start-up stuck in scene " + SceneName);
        }

        protected static GameProgress Progress => SaveManager.Instance.GetGameProgress();

        public virtual void Dispose()
        {
            h?.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
