using Engine;

namespace QON;

/// <summary>
/// The layout pass of a rich text over its node list and the sizes it reports to the engine's layout.
/// </summary>
public static class LineLayout
{
    /// <summary>
    /// Breaks <paramref name="nodes"/> into <paramref name="lines"/>: exclusion areas from the rectangle sprites,
    /// one empty line to start, every node's layout pass, then every line raised to the minimum line height. A
    /// width of 0 or less lays out in a width of 10. The lines of the previous pass in <paramref name="lines"/>
    /// are reused, so render records placed on them must be released first.
    /// </summary>
    public static void UpdateTextHeight(List<NodeBase> nodes, List<Line> lines, Around around, float width,
        float pixelsPerUnit, int minLineHeight)
    {
        Line.FreeAll(lines);
        float maxWidth = width > 0 ? width : 10;
        if (around != null)
        {
            around.Clear();
            foreach (NodeBase n in nodes)
                if (n is RectSpriteNode r)
                    around.Add(r.rect);
        }
        lines.Add(Line.Take(new Vector2(0, 0)));
        var position = new Vector2(0, 0);
        foreach (NodeBase n in nodes)
            n.fill(ref position, lines, maxWidth, pixelsPerUnit);
        foreach (Line l in lines)
            if (l.y < minLineHeight)
                l.y = minLineHeight;
        Line.UpdateTops(lines);
    }

    /// <summary>
    /// Placement pass: releases <paramref name="cache"/>, then places every node in the lines and caches what it
    /// draws. Skipped for a width of 0 or less.
    /// </summary>
    public static void UpdateRender(List<NodeBase> nodes, List<Line> lines, RenderCache cache, float width)
    {
        cache.Release();
        if (width <= 0 || lines.Count == 0)
            return;
        Line.UpdateTops(lines);
        float x = 0;
        int yline = 0;
        foreach (NodeBase n in nodes)
            n.render(width, cache, ref x, ref yline, lines, 0, 0);
    }

    /// <summary>The text height: the sum of the line heights.</summary>
    public static float getNodeHeight(List<Line> lines)
    {
        float h = 0;
        foreach (Line l in lines)
            h += l.y;
        return h;
    }

    /// <summary>The preferred width: the widest sum of node widths between line ends, ignoring wrapping.</summary>
    public static float getNodeWidth(List<NodeBase> nodes)
    {
        float max = 0, run = 0;
        foreach (NodeBase n in nodes)
        {
            run += n.getWidth();
            if (n.isNewLine())
            {
                max = Math.Max(max, run);
                run = 0;
            }
        }
        return Math.Max(max, run);
    }
}
