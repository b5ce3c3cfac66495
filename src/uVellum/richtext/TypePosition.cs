namespace QON;

/// <summary>How a position node moves the pen.</summary>
public enum TypePosition
{
    Absolute = 0,
    Relative = 1,
    Auto = 2,
}
