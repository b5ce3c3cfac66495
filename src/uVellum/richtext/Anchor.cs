namespace QON;

/// <summary>Nine-way formatting of a node within its line; <see cref="Null"/> means the owner's.</summary>
public enum Anchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
    Null = 9,
}
