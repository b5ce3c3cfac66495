using Engine;

namespace QON;

public partial class RenderCache
{
    /// <summary>
    /// The shift that puts the first line's glyph ink, not its line box, at the top-left: visits the records that
    /// start within <paramref name="firstHeight"/>; the first one that is not text (a sprite, a cartoon) resets
    /// <paramref name="offset"/> to zero and ends the search, text runs adjust it.
    /// </summary>
    public void OnAlignByGeometry(ref Vector2 offset, float pixelsPerUnit, float firstHeight)
    {
        foreach (BaseData d in DataList)
        {
            if (d.rect.y > firstHeight)
                continue;
            if (!d.isAlignByGeometry)
            {
                offset = new Vector2(0, 0);
                return;
            }
            d.OnAlignByGeometry(ref offset, pixelsPerUnit);
        }
    }
}
