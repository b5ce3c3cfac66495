namespace Engine;

/// <summary>Something that sets rectangles: widths in <see cref="SetLayoutHorizontal"/> (parents first), then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
