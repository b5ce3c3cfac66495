namespace Engine;

/// <summary>How a selectable finds its neighbour for a navigation move.</summary>
[Flags]
public enum NavigationMode
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Automatic = 3,
    Explicit = 4,
}
