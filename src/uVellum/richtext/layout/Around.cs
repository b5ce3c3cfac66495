using Engine;

namespace QON;

/// <summary>Exclusion areas that text flows around, in layout coordinates.</summary>
public class Around
{
    private readonly List<Rect> m_Rects = new();

    public int Count => m_Rects.Count;

    public void Add(Rect rect) => m_Rects.Add(rect);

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

    public bool isContain(Rect rect, out float ox) => isContain(rect.x, rect.y, rect.width, rect.height, out ox);
}
