using Engine;

namespace QON;

public abstract partial class NodeBase
{
    /// <summary>Placement pass: places the node in the lines of the layout pass and caches what it draws.</summary>
    public virtual void render(float maxWidth, RenderCache cache, ref float x, ref int yline, List<Line> lines,
        float offsetX, float offsetY) { }

    /// <summary>
    /// The top of line <paramref name="index"/> from offsetY: the heights of the lines above it, read from the
    /// tops stored by <see cref="Line.UpdateTops"/>. An index past the last line answers the last line's bottom.
    /// </summary>
    public static float LineTop(List<Line> lines, int index, float offsetY)
    {
        if (index <= 0 || lines.Count == 0)
            return offsetY;
        if (index < lines.Count)
            return offsetY + lines[index].top;
        Line last = lines[lines.Count - 1];
        return offsetY + last.top + last.y;
    }

    /// <summary>The next line index, kept on the last line.</summary>
    public static int NextLine(List<Line> lines, int yline) => yline + 1 < lines.Count ? yline + 1 : yline;
}
