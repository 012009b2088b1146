using System;
using Nestwell.Engine.Testing;

namespace Nestwell.Game
{
    /// <summary>Boots the whole game headless, as a fresh process would: tests and the bot use it.</summary>
    public static class GameHarness
    {
        /// <summary>A new game on a temporary data folder (or the given one), optionally opening a scene.</summary>
        public static Harness Boot(string scene = null, int seed = 1, string dataDir = null, DateTime? now = null, int width = 1280, int height = 720, string deviceCulture = Harness.DefaultDeviceCulture, string assetsDir = null, bool filesInMemory = false)
        {
            var h = new Harness(seed, dataDir, now, width, height, deviceCulture: deviceCulture, assetsDir: assetsDir, filesInMemory: filesInMemory);
            GameBoot.Configure(h.core);
            if (scene != null) GameBoot.Enter(h.core, scene);
            return h;
        }
    }
}
