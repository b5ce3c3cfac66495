using Engine;

namespace QON;

public abstract partial class NodeBase
{
    /// <summary>
    /// The horizontal shift of a line: the owner's anchor stands in for <see cref="Anchor.Null"/>; left column
    /// <paramref name="lineX"/>, centre half the free width, right the whole free width.
    /// </summary>
    public static float AlignedFormatting(Owner owner, Anchor formatting, float maxWidth, float curWidth, float lineX)
    {
        if (formatting == Anchor.Null)
            formatting = owner?.anchor ?? Anchor.UpperLeft;
        switch (formatting)
        {
            case Anchor.UpperLeft:
            case Anchor.MiddleLeft:
            case Anchor.LowerLeft:
                return lineX;
            case Anchor.UpperCenter:
            case Anchor.MiddleCenter:
            case Anchor.LowerCenter:
                return (maxWidth - curWidth) * 0.5f;
            case Anchor.UpperRight:
            case Anchor.MiddleRight:
            case Anchor.LowerRight:
                return maxWidth - curWidth;
            default:
                return 0;
        }
    }

    /// <summary>A node's fixed x; only position nodes move it.</summary>
    public virtual void AlterX(ref float x, float maxWidth) { }

    /// <summary>Layout pass: breaks the node's elements into lines, avoiding the owner's exclusion areas.</summary>
    public virtual void fill(ref Vector2 position, List<Line> lines, float maxWidth, float pixelsPerUnit)
    {
        NextLineX = d_nextLineX * pixelsPerUnit;
        UpdateWidthList(out List<Element> widths, pixelsPerUnit);
        float h = getHeight();
        float x = position.x;
        AlterX(ref x, maxWidth);
        position.x = x;
        if (widths.Count == 0)
            return;
        Around around = owner?.around;
        bool contain = false;
        for (int i = 0; i < widths.Count; i++)
        {
            Element e = widths[i];
            float t = e.totalWidth;
            while (true)
            {
                if (position.x + t > maxWidth)
                {
                    position = e.Next(this, position, lines, maxWidth, NextLineX, h, around, t, ref contain);
                    break;
                }
                if (around == null || around.isContain(position.x, position.y, t, h, out float ox))
                {
                    position.x += t;
                    contain = true;
                    break;
                }
                position.x = ox;
            }
        }
        Line last = lines.back();
        last.x = position.x;
        last.y = Math.Max(h, last.y);
        if (d_bNewLine)
        {
            lines.Add(Line.Take(new Vector2(0, 0)));
            position.y += h;
            position.x = NextLineX;
        }
    }

    /// <summary>
    /// Lines of a piece's own height opened to pass an exclusion area before the next line reaches down to the
    /// area's bottom edge at once.
    /// </summary>
    public const int MaxLinesPastArea = 32;

    public readonly partial struct Element
    {
        /// <summary>Moves an element that does not fit to a new line (past exclusion areas) and adds its pieces.</summary>
        public Vector2 Next(NodeBase node, Vector2 position, List<Line> lines, float maxWidth, float lineX, float height,
            Around around, float total, ref bool currentLineContain)
        {
            if (position.x != 0)
            {
                Line last = lines.back();
                last.x = position.x;
                if (currentLineContain)
                    last.y = Math.Max(last.y, height);
                float lineHeight = last.y;
                currentLineContain = false;
                lines.Add(Line.Take(new Vector2(lineX, 0)));
                position.y += lineHeight;
                position.x = lineX;
            }
            if (around != null)
            {
                int stepped = 0;
                while (!around.isContain(position.x, position.y, total, height, out float ox))
                {
                    position.x = ox;
                    if (position.x + total > maxWidth)
                    {
                        // No room left on this line. Past a few lines of the piece's height, or when its height
                        // moves nothing (zero, or lost beside a large y), the new line reaches down to the bottom of
                        // the nearest area in the way: the lines opened follow the text and its areas, not their sizes.
                        float below = position.y + height;
                        if ((++stepped > MaxLinesPastArea || !(below > position.y))
                            && !around.NextBottom(position.y, height, out below))
                            break;
                        lines.Add(Line.Take(new Vector2(lineX, below - position.y)));
                        position.y = below;
                        position.x = lineX;
                    }
                }
            }
            if (widthList != null)
            {
                foreach (float w in widthList)
                    position = Add(node, position, w, maxWidth, lineX, lines, height, ref currentLineContain);
            }
            else
            {
                position = Add(node, position, totalWidth, maxWidth, lineX, lines, height, ref currentLineContain);
            }
            lines.back().x = position.x;
            return position;
        }

        /// <summary>Adds one piece, opening a new line when it passes the right edge.</summary>
        public Vector2 Add(NodeBase node, Vector2 position, float width, float maxWidth, float lineX, List<Line> lines,
            float height, ref bool currentLineContain)
        {
            float n = position.x + width;
            if (n > maxWidth)
            {
                Line last = lines.back();
                last.x = position.x;
                if (currentLineContain)
                    last.y = Math.Max(last.y, height);
                n = width + lineX;
                lines.Add(Line.Take(new Vector2(n, height)));
                position.y += height;
            }
            currentLineContain = true;
            return new Vector2(n, position.y);
        }
    }
}
