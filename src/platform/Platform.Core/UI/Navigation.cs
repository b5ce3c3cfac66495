namespace Engine;

/// <summary>The navigation of a selectable: automatic (nearest in the direction, per axis) or explicit neighbours.</summary>
public struct Navigation
{
    public NavigationMode Mode;
    /// <summary>Whether automatic navigation wraps around at the ends of its row or column.</summary>
    public bool WrapAround;
    public Selectable? SelectOnUp;
    public Selectable? SelectOnDown;
    public Selectable? SelectOnLeft;
    public Selectable? SelectOnRight;

    public static Navigation DefaultNavigation => new() { Mode = NavigationMode.Automatic };
}
