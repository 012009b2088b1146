namespace Nestwell.Game
{
    /// <summary>
    /// The target kinds of a level (the <c>type</c> of a <see cref="Target"/>; level files store
    /// the number, and the panel icon of kind k is "m3game/target/" + k). Kinds 1..6 are the tile
    /// colours themselves, so a colour counts as its own kind.
    /// </summary>
    public static class TargetKind
    {
        /// <summary>Coins of the bonus phase; in the fly search, "any playable cell".</summary>
        public const int Coins = 0;
        public const int FirstColour = 1, LastColour = 6;
        public const int Bottle = 7, Carton = 8, Sand = 9, Grass = 10, Ball = 11, Soup = 12, Duck = 13,
            Cake = 14, Jelly = 15, Bread = 16, Lamp = 17, Bubble = 18, GrassStone = 19, Oil = 20,
            Cloth = 21, Jewelry = 22, Flowerpot = 23;
        /// <summary>How many kinds there are (0..Count-1).</summary>
        public const int Count = 24;

        public static bool IsColour(int kind) => kind >= FirstColour && kind <= LastColour;
    }
}
