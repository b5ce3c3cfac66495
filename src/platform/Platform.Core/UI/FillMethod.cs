namespace Engine;

/// <summary>How a filled image shows its part: along an axis, or as a sector around a corner, an edge or the centre.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
