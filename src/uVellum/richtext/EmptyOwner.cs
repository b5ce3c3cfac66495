/*
 * Answers layout queries with fixed neutral values: no extra spacing, no exclusion areas and no
 * render cache, with only the minimum line height adjustable.
 */
namespace QON;

/// <summary>An owner that does nothing, for measuring text without a component.</summary>
public class EmptyOwner : Owner
{
    public int minLineHeight { get; set; } = 10;

    public Around around => null;

    public RenderCache renderCache => null;

    public float GetWordSpacing(Engine.Font font) => 0f;

    public Anchor anchor => Anchor.LowerLeft;

    public void SetRenderDirty() { }

    public ElementSegment elementSegment => null;

    /// <summary>
    /// Never calls onCreate, so callers must cope with a null draw object.
    /// </summary>
    public Draw GetDraw(DrawType type, long key, Action<Draw, object> onCreate, object para) => null;


    public Engine.Material material => null;

    public LineAlignment lineAlignment => LineAlignment.Top;
}
