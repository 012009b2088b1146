namespace Nestwell.Game
{
    /// <summary>The home scene's name, where the level screens return to; the home itself is <see cref="MainPanel"/>.</summary>
    public static class MainMapScene
    {
        public const string SceneName = MainPanel.SceneName;
    }
}
