namespace Engine;

/// <summary>Whether text wraps at the width of its extents or runs on.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}
