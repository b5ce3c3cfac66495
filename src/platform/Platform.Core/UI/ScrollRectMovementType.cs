namespace Engine;

/// <summary>What a scroll rect does when its content is moved past the viewport's edges.</summary>
public enum ScrollRectMovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted = 0,
    /// <summary>The content may move past the edges and springs back.</summary>
    Elastic = 1,
    /// <summary>The content stays within the edges.</summary>
    Clamped = 2,
}
