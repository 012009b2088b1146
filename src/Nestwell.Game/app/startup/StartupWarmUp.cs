using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// While the window opens, a worker runs the save and language readers once on made-up data,
    /// so the logo scene's real reads (on the main thread) find that code compiled and the JSON
    /// metadata built. It touches no file and no game state.
    /// </summary>
    public static class StartupWarmUp
    {
        public static Task Begin() => Task.Run(() =>
        {
            try
            {
                SaveStore.WarmUp();
                LanguageMgr.Fill(new Dictionary<string, string>(), "{\"texts\":{\"a\":\"b\"}}", out _);
            }
            catch (Exception e) when (!(e is OutOfMemoryException))
            {
                // Only the head start is lost: the real reads report their own problems.
                Log.Info("start-up warm-up skipped: " + e.Message);
            }
        });
    }
}
