namespace QON;

/// <summary>Kinds of draw objects; the values are fixed.</summary>
public enum DrawType
{
    Default = 0,
    Alpha = 1,
    Offset = 2,
    Outline = 3,
    OffsetAndAlpha = 4,
    Cartoon = 5,
    ISprite = 6,
}
