namespace Nestwell.Desktop
{
    /// <summary>What the command line asked of the game itself, for game code to read at start-up.</summary>
    public static class LaunchOptions
    {
        /// <summary>The level given with --level N; null when absent.</summary>
        public static int? Level { get; set; }
    }
}
