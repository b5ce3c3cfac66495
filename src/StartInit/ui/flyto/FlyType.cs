namespace Tarn
{
    /// <summary>How a fly-to curve bends: the extra control point is the start shifted this way.</summary>
    public enum FlyType
    {
        None = 0,
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
        UpLeft = 5,
        UpRight = 6,
        DownLeft = 7,
        DownRight = 8,
        Random = 9,
    }
}
