namespace Kp.UI
{
    /// <summary>What the colour channels of a generated distance field receive.</summary>
    public enum RGBFillMode
    {
        White = 0,
        Black = 1,
        Distance = 2,
        Source = 3,
    }
}
