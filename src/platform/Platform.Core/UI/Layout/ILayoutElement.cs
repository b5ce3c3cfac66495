namespace Engine;

/// <summary>
/// Something with layout sizes. The layout system calls <see cref="CalculateLayoutInputHorizontal"/> (children
/// first) before reading the widths, then <see cref="CalculateLayoutInputVertical"/> before the heights. A size
/// below 0 means "not given"; the element with the highest <see cref="LayoutPriority"/> that gives a size decides.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
