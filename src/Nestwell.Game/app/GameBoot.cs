using System;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>Wires the game into a running engine: scenes, view templates, sounds.</summary>
    public static class GameBoot
    {
        /// <summary>The scene the program opens when none is asked for.</summary>
        public const string DefaultScene = LogoScene.SceneName;

        /// <summary>Registers scenes, view templates and the sound source with the engine.</summary>
        public static void Configure(EngineCore core)
        {
            core.Resources.ScanPrefabs(typeof(GameBoot).Assembly);
            // "Audios/name" is an effect; "Music/scene" the looping tune of a scene.
            core.Resources.clipSource = name =>
                name.StartsWith("Music/", StringComparison.Ordinal) ? SoundBank.Music(name.Substring(6)) : SoundBank.Make(name);
            core.Scenes.Register(LogoScene.SceneName, LogoScene.Build);
            core.Scenes.Register(StartScene.SceneName, StartScene.Build);
            core.Scenes.Register(GalleryScene.SceneName, GalleryScene.Build);
            core.Scenes.Register(UiKitScene.SceneName, UiKitScene.Build);
            core.Scenes.Register(AdDemoScene.SceneName, AdDemoScene.Build);
            core.Scenes.Register(MainPanel.SceneName, MainPanel.Build);
            HomeTour.Register(core);
            DialogTour.Register(core);
            GuideTour.Register(core);
            GameScene.Register(core);
            core.Scenes.Register(EditerScene.SceneName, EditerScene.Build);
            core.Scenes.Register(EditerSample.SceneName, EditerSample.Build);
        }

        /// <summary>
        /// Starts the outside services (ads, social SDK, analytics, cloud) unless they run. The
        /// title screen does this once per process; a program opened past the title (--level,
        /// --scene) calls it so its rewarded videos work too. Headless games (tests, the bot)
        /// leave the services off unless they ask.
        /// </summary>
        public static void StartServices()
        {
            if (!AdService.Instance.initialized) SDKApiToolClass.Instance.initAdSDK();
        }

        /// <summary>The scene where a level is played.</summary>
        public const string LevelScene = "game";

        /// <summary>
        /// Starts level n the way the editor's test play does: the level to play and the player's
        /// level both become n, the save is written, and the level scene opens.
        /// </summary>
        public static void StartLevel(EngineCore core, int level)
        {
            Global.curLevel = level;
            SaveManager.Instance.GetWalletData().gameLevel = level;
            SaveManager.Instance.SaveGameData();
            Enter(core, LevelScene);
        }

        /// <summary>
        /// Opens the named scene (or the default one); an unknown name logs and opens the default.
        /// A view template path ("Prefabs/LifeLayer") opens the gallery with that screen over it,
        /// so any screen can be looked at on its own.
        /// </summary>
        public static void Enter(EngineCore core, string sceneName)
        {
            if (sceneName != null && core.Resources.HasPrefab(sceneName))
            {
                core.Scenes.LoadScene(GalleryScene.SceneName);
                core.Scenes.active.root.GetComponent<GalleryScene>().Open(sceneName);
                return;
            }
            var name = string.IsNullOrEmpty(sceneName) ? DefaultScene : sceneName;
            if (!core.Scenes.Has(name))
            {
                Log.Error("no scene called \"" + name + "\"; opening " + DefaultScene);
                name = DefaultScene;
            }
            core.Scenes.LoadScene(name);
        }
    }
}
