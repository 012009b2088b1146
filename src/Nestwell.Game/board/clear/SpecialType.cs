namespace Nestwell.Game
{
    /// <summary>The special a tile carries.</summary>
    public enum SpecialType
    {
        No_Clear = 0,
        Row_Clear = 1,
        Col_Clear = 2,
        Area_Clear = 3,
        Color_Clear = 4,
        Fly_Clear = 5,
    }
}
