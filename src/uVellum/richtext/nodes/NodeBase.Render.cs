using Engine;

namespace QON;

public abstract partial class NodeBase
{
    /// <summary>Placement pass: places the node in the lines of the layout pass and caches what it draws.</summary>
    public virtual void render(float maxWidth, RenderCache cache, ref float x, ref int yline, List<Line> lines,
        float offsetX, float offsetY) { }

    /// <summary>The top of line <paramref name="index"/>: the heights of the lines above it, from offsetY.</summary>
    public static float LineTop(List<Line> lines, int index, float offsetY)
    {
        float y = offsetY;
        for (int i = 0; i < index && i < lines.Count; i++)
            y += lines[i].y;
        return y;
    }

    /// <summary>The next line index, kept on the last line.</summary>
    public static int NextLine(List<Line> lines, int yline) => yline + 1 < lines.Count ? yline + 1 : yline;
}
