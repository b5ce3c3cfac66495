namespace Engine;

/// <summary>Whether lines that do not fit the height of the extents are dropped or kept.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}
