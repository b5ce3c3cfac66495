namespace QON;

/// <summary>Vertical alignment inside a line; <see cref="Default"/> means the owner's.</summary>
public enum LineAlignment
{
    Top = 0,
    Center = 1,
    Bottom = 2,
    Default = 3,
}
