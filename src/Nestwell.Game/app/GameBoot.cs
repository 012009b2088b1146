using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>Wires the game into a running engine: scenes, view templates, sounds.</summary>
    public static class GameBoot
    {
        /// <summary>The scene the program opens when none is asked for.</summary>
        public const string DefaultScene = "Gallery";

        /// <summary>Registers scenes, view templates and the sound source with the engine.</summary>
        public static void Configure(EngineCore core)
        {
            core.Resources.ScanPrefabs(typeof(GameBoot).Assembly);
        }

        /// <summary>Opens the named scene (or the default one).</summary>
        public static void Enter(EngineCore core, string sceneName)
        {
            core.Scenes.LoadScene(string.IsNullOrEmpty(sceneName) ? DefaultScene : sceneName);
        }
    }
}
