namespace Nestwell.Game
{
    /// <summary>The four swipe directions.</summary>
    public enum Direction
    {
        Left = 1,
        Down = 2,
        Right = 3,
        Up = 4,
    }
}
