/*
 * Places a text node's characters on lines and caches them as runs, each with its rectangle.
 * render copies the pen into a Helper, Draw walks the measured elements of d_widthList and gathers
 * characters in sb, and DrawCurrent turns sb into one cached run. A run ends where the line is
 * full, where an Around area is in the way, or where the text ends. The widths must already be
 * measured for the current text, since Draw only reads them.
 */
using System.Text;
using Engine;

namespace QON;

public partial class TextNode
{
    public override void render(float maxWidth, RenderCache cache, ref float x, ref int yline, List<Line> lines,
        float offsetX, float offsetY)
    {
        if (d_font is null)
            return;
        using PD<StringBuilder> pd = Pool.GetSB();
        var helper = new Helper
        {
            cache = cache,
            x = x,
            yline = yline,
            lines = lines,
            xFormatting = formatting,
            offsetX = offsetX,
            offsetY = offsetY,
            sb = pd.value,
            pixelsPerUnit = 1,
            node = this,
            maxWidth = maxWidth,
        };
        helper.Draw(this, NextLineX);
        // Helper is a struct with its own x and yline, so the moved pen has to be copied back to
        // the caller.
        x = helper.x;
        yline = helper.yline;
    }

    /// <summary>The state of placing one text node: the current run and where it started.</summary>
    public struct Helper
    {
        public RenderCache cache;
        public float x;
        public int yline;
        public List<Line> lines;
        public Anchor xFormatting;
        public float offsetX;
        public float offsetY;
        public StringBuilder sb;
        public float pixelsPerUnit;
        public Vector2 pt;
        public float alignedX;
        public TextNode node;
        public float maxWidth;
        public float fHeight;
        /// <summary>
        /// The x at which the current run began. It must follow whenever x jumps without text, or
        /// the run's width would include the gap.
        /// </summary>
        private float _runStartX;

        public void Draw(TextNode n, float lineX)
        {
            pt = new Vector2(x + offsetX, NodeBase.LineTop(lines, yline, offsetY));
            _runStartX = x;
            if (maxWidth == 0)
                return;
            alignedX = AlignedFormatting(n.owner, xFormatting, maxWidth, lines[yline].x, 0);
            fHeight = n.getHeight();
            sb.Clear();
            Around around = n.owner?.around;
            string text = n.d_text ?? string.Empty;
            int p = 0;
            List<Element> elements = n.d_widthList;
            for (int i = 0; i < elements.Count; i++)
            {
                Element e = elements[i];
                float t = e.totalWidth;
                while (true)
                {
                    // At x 80 with maxWidth 100 an element 30 wide does not fit, so the run is
                    // cached, a new line begins and the element is placed character by character.
                    if (x + t > maxWidth)
                    {
                        if (x != 0)
                            DrawCurrent(true, around, lineX);
                        int count = e.count;
                        for (int k = 0; k < count && p < text.Length; k++)
                        {
                            float c = e.widthList != null ? e.widthList[k] : t;
                            if (x != 0 && x + c > maxWidth)
                                DrawCurrent(true, around, lineX);
                            x += c;
                            sb.Append(text[p++]);
                        }
                        break;
                    }
                    if (around == null || around.isContain(x, pt.y, t, fHeight, out float ox))
                    {
                        // Keeps the copy inside the text if the widths count more characters than
                        // remain.
                        int count = Math.Min(e.count, text.Length - p);
                        sb.Append(text, p, count);
                        p += count;
                        x += t;
                        break;
                    }
                    // The gathered run stops before the obstacle; the same element is then tried
                    // again from ox, against the width limit too.
                    DrawCurrent(false, around, lineX);
                    x = ox;
                    pt.x = ox;
                    _runStartX = ox;
                }
            }
            if (sb.Length > 0)
                DrawCurrent(false, around, lineX);
            if (n.d_bNewLine)
            {
                x = lineX;
                yline = NodeBase.NextLine(lines, yline);
            }
        }

        /// <summary>Caches the current run; with a line break moves on to the start of the next line.</summary>
        public void DrawCurrent(bool lineBreak, Around around, float lineX)
        {
            if (sb.Length > 0)
            {
                // x does not include the alignment: a run from 20 to 65 is 45 wide, and alignedX
                // shifts only the rectangle.
                var rect = new Rect(pt.x + alignedX, pt.y, x - _runStartX, fHeight);
                cache.cacheText(lines[yline], node, TextCache.Get(sb), rect);
                sb.Clear();
            }
            if (!lineBreak)
                return;
            x = lineX;
            // Past the last line the run starts at that line's bottom, not over its own text.
            pt = new Vector2(offsetX, NodeBase.LineTop(lines, yline + 1, offsetY));
            yline = NodeBase.NextLine(lines, yline);
            alignedX = AlignedFormatting(node.owner, xFormatting, maxWidth, lines[yline].x, lineX);
            _runStartX = x;
            // Probes one unit at the new line's start. Where that is blocked, alignedX is taken
            // off because the rectangle adds it again: ox 50 with alignedX 10 gives pt.x 40 and a
            // run drawn at 50.
            if (around != null && !around.isContain(alignedX + pt.x, pt.y, 1, fHeight, out float ox))
            {
                x = ox - alignedX;
                pt.x = ox - alignedX;
                _runStartX = x;
            }
        }
    }
}
