using Engine;

namespace QON;

/// <summary>Exclusion areas that text flows around, in layout coordinates.</summary>
public class Around
{
    private readonly List<Rect> m_Rects = new();

    public int Count => m_Rects.Count;

    /// <summary>Adds an area; one with a coordinate that is not a finite number keeps nothing out and is dropped.</summary>
    public void Add(Rect rect)
    {
        if (float.IsFinite(rect.XMin) && float.IsFinite(rect.XMax) && float.IsFinite(rect.YMin) && float.IsFinite(rect.YMax))
            m_Rects.Add(rect);
    }

    public void Clear() => m_Rects.Clear();

    /// <summary>
    /// True with <paramref name="ox"/> 0 when the box meets no area; otherwise false with <paramref name="ox"/> the
    /// right edge of the first area met plus 5.
    /// </summary>
    public bool isContain(float x, float y, float w, float h, out float ox)
    {
        foreach (Rect r in m_Rects)
        {
            if (x < r.XMax && x + w > r.XMin && y < r.YMax && r.YMin < y + h)
            {
                ox = r.XMax + 5;
                return false;
            }
        }
        ox = 0;
        return true;
    }

    /// <summary>
    /// The highest bottom edge below <paramref name="y"/> among the areas that meet the band from
    /// <paramref name="y"/> down by <paramref name="h"/> (the same test as <see cref="isContain(float, float, float, float, out float)"/>,
    /// at any x); false when none does.
    /// </summary>
    public bool NextBottom(float y, float h, out float bottom)
    {
        bottom = float.MaxValue;
        foreach (Rect r in m_Rects)
            if (y < r.YMax && r.YMin < y + h)
                bottom = Math.Min(bottom, r.YMax);
        return bottom != float.MaxValue;
    }

    public bool isContain(Rect rect, out float ox) => isContain(rect.x, rect.y, rect.width, rect.height, out ox);
}
