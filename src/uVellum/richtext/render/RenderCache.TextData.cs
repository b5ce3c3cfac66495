/*
 * Measures and draws text runs glyph by glyph. OnLineYCheck has to visit the runs of a line before
 * they are drawn: it widens the line's shared minY and maxY, from which GetStartLeftBottom works
 * out the baseline that Render draws on. Glyph metrics are pixels at the scaled font size and
 * become layout units when multiplied by 1 / pixelsPerUnit. Render puts glyphs and static lines
 * into the vertex buffer through RunQuads, while animated lines go to an outline draw object of
 * the node's owner.
 */
using Engine;

namespace QON;

public partial class RenderCache
{
    /// <summary>A run of text: glyph quads, static underline and strike-out.</summary>
    public class TextData : BaseData
    {
        public string text;

        /// <summary>
        /// Null for a released record or a node of another kind; the methods here then return
        /// early.
        /// </summary>
        public TextNode Node => node as TextNode;

        public override void OnMouseEnter() => node?.onMouseEnter();

        public override void OnMouseLevel() => node?.onMouseLeave();

        /// <summary>
        /// BaseData.Release has already cleared the node and the line when this runs.
        /// </summary>
        protected override void OnRelease() => text = null;

        public override bool isAlignByGeometry => true;

        /// <summary>
        /// The text anchor a run is generated with: upper row to upper-left, middle row to middle-centre, lower row
        /// to lower-left; anything else to middle-centre.
        /// </summary>
        public static TextAnchor SwitchTextAnchor(TextAnchor textAnchor) => textAnchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => TextAnchor.UpperLeft,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => TextAnchor.MiddleCenter,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => TextAnchor.LowerLeft,
            _ => TextAnchor.MiddleCenter,
        };

        /// <summary>
        /// A run at the line start moves the offset by its first glyph's left bearing; every run raises the
        /// offset's y to the room between its line's height and its highest glyph top.
        /// </summary>
        public override void OnAlignByGeometry(ref Vector2 offset, float pixelsPerUnit)
        {
            TextNode n = Node;
            if (line == null || n?.d_font is null || string.IsNullOrEmpty(text))
                return;
            // The cast cuts off the fraction: size 15 at 1.5 pixels per unit gives 22. Measuring
            // and drawing must use the same size, or the bounds would not fit the drawn glyphs.
            int size = (int)(n.d_fontSize * pixelsPerUnit);
            float u = 1f / pixelsPerUnit;
            Font font = n.d_font;
            // The glyphs are requested at this size and style first, so that the lookups below can
            // find them.
            font.RequestCharactersInTexture(text, size, n.d_fontStyle);
            if (m_Rect.x == 0 && font.GetCharacterInfo(text[0], out CharacterInfo first, size, n.d_fontStyle))
                offset.x = first.MinX * u;
            // Starts at a value no glyph has, to tell a run without glyphs. With a line height of
            // 30, a top of 20 pixels and u of 0.5, the room is 30 - 10 = 20, which replaces a
            // smaller offset.y.
            float top = float.MinValue;
            foreach (char c in text)
                if (font.GetCharacterInfo(c, out CharacterInfo g, size, n.d_fontStyle))
                    top = Math.Max(top, g.MaxY);
            // Glyph metrics are pixels, the offset layout units; a run without any glyph leaves y alone.
            if (top > float.MinValue)
                offset.y = Math.Max(offset.y, line.y - top * u);
        }

        /// <summary>
        /// The y returned is the baseline, not the rectangle's bottom, so runs of different sizes
        /// on one line can stand on a common baseline.
        /// </summary>
        public override Vector2 GetStartLeftBottom(float u)
        {
            Line l = line;
            if (l == null)
                return base.GetStartLeftBottom(u);
            // A line whose runs have no glyph keeps the empty bounds it was reset to: its baseline is its bottom.
            bool bounds = l.minY <= l.maxY;
            float minY = bounds ? l.minY : 0, maxY = bounds ? l.maxY : 0;
            // For a rectangle at y 0, a line height of 30, maxY 16, minY -4 and u 1, the baseline
            // is 16 for Top, 16 + (30 - 20) / 2 = 21 for Center and 30 - 4 = 26 for Bottom.
            switch (lineAlignment)
            {
                case LineAlignment.Top:
                    return new Vector2(m_Rect.x, m_Rect.y + maxY * u);
                case LineAlignment.Center:
                    return new Vector2(m_Rect.x, m_Rect.y + maxY * u + (l.y - (maxY - minY) * u) / 2);
                case LineAlignment.Bottom:
                    return new Vector2(m_Rect.x, m_Rect.y + l.y + minY * u);
                default:
                    return new Vector2(m_Rect.x, m_Rect.y + m_Rect.height);
            }
        }

        public override void OnLineYCheck(float pixelsPerUnit)
        {
            TextNode n = Node;
            if (line == null || n?.d_font is null || string.IsNullOrEmpty(text))
                return;
            int size = (int)(n.d_fontSize * pixelsPerUnit);
            n.d_font.RequestCharactersInTexture(text, size, n.d_fontStyle);
            // The line glyph too: an atlas rebuild once vertices are being built would leave stale coordinates.
            if (n.d_bUnderline || n.d_bStrickout || n.d_bDynUnderline || n.d_bDynStrickout)
                n.GetLineCharacterInfo(out _);
            // Characters without a glyph widen nothing; if the whole line has none, minY stays
            // above maxY, which GetStartLeftBottom checks.
            foreach (char c in text)
            {
                if (!n.d_font.GetCharacterInfo(c, out CharacterInfo info, size, n.d_fontStyle))
                    continue;
                line.minY = Math.Min(line.minY, info.MinY);
                line.maxY = Math.Max(line.maxY, info.MaxY);
            }
        }

        public override void Render(VertexHelper vh, Rect area, Vector2 offset, float pixelsPerUnit)
        {
            TextNode n = Node;
            if (n?.d_font is null || string.IsNullOrEmpty(text))
                return;
            Color colour = n.currentColor;
            // A run this transparent returns before its lines too, so it adds no animated
            // underline or strike-out either.
            if (colour.a <= 0.01f)
                return;
            Color32 c32 = colour;
            float u = 1f / pixelsPerUnit;
            Vector2 start = GetStartLeftBottom(u);
            float spacing = n.owner?.GetWordSpacing(n.d_font) ?? 0f;
            int size = (int)(n.d_fontSize * pixelsPerUnit);
            Font font = n.d_font;
            font.RequestCharactersInTexture(text, size, n.d_fontStyle);
            float bx = offset.x + start.x;
            // The baseline in vertex coordinates, where y grows upwards: area height 100, offset 0
            // and start.y 21 give 79, and a glyph top 16 units above it lies at 95.
            float by = area.height - (offset.y + start.y);
            float pen = 0;
            // Vertical extent of the glyphs drawn, in vertex coordinates. Without a glyph lowest
            // stays above highest, and AddLines then leaves out the strike-out.
            float lowest = float.MaxValue, highest = float.MinValue;
            // Passed by reference to the line helpers, so static lines join the glyphs before End
            // closes the run.
            var quads = new RunQuads(vh, n);
            foreach (char ch in text)
            {
                // A character without a glyph is skipped and does not move the pen.
                if (!font.GetCharacterInfo(ch, out CharacterInfo g, size, n.d_fontStyle))
                    continue;
                float xMin = bx + (pen + g.MinX) * u, xMax = bx + (pen + g.MaxX) * u;
                float yMin = by + g.MinY * u, yMax = by + g.MaxY * u;
                quads.Add(new Vector3(xMin, yMax, 0), new Vector3(xMax, yMax, 0), new Vector3(xMax, yMin, 0),
                    new Vector3(xMin, yMin, 0), new Vector4(g.UvTopLeft.x, g.UvTopLeft.y, 0, 0),
                    new Vector4(g.UvTopRight.x, g.UvTopRight.y, 0, 0), new Vector4(g.UvBottomRight.x, g.UvBottomRight.y, 0, 0),
                    new Vector4(g.UvBottomLeft.x, g.UvBottomLeft.y, 0, 0), c32);
                // The pen counts pixels, so the word spacing is scaled by u as well: an advance of
                // 10 plus spacing 1 at u 0.5 moves the next glyph by 5.5 units.
                pen += g.Advance + spacing;
                lowest = Math.Min(lowest, yMin);
                highest = Math.Max(highest, yMax);
            }
            // Comes after the loop because the strike-out is placed from the final lowest and
            // highest.
            if (n.d_bUnderline || n.d_bStrickout || n.d_bDynUnderline || n.d_bDynStrickout)
                AddLines(ref quads, n, bx, by, u, lowest, highest, colour);
            // The run's shadow or outline covers its glyphs and static lines.
            quads.End();
        }

        /// <summary>
        /// Sets up a new draw object only. It takes the font's atlas as texture because the line's
        /// uv points into that atlas.
        /// </summary>
        private static readonly Action<Draw, object> s_onLineDraw = (d, p) =>
        {
            var draw = (OutlineDraw)d;
            var node = (TextNode)p;
            draw.isOpenAlpha = node.d_bBlink;
            draw.texture = node.d_font?.MainTexture;
        };

        private void AddLines(ref RunQuads quads, TextNode n, float bx, float by, float u, float lowest, float highest, Color colour)
        {
            n.GetLineCharacterInfo(out CharacterInfo lineGlyph);
            // The centre of the line glyph serves all corners of a line, so the quad samples a
            // single point of the atlas and gets an even colour.
            Vector2 uv = new((lineGlyph.UvBottomLeft.x + lineGlyph.UvTopRight.x) / 2,
                (lineGlyph.UvBottomLeft.y + lineGlyph.UvTopRight.y) / 2);
            // One line is drawn even when both the static and the animated flag are set; the
            // animated one wins. The line starts 2 layout units below the baseline at any scale,
            // while its thickness is 2 pixels.
            if (n.d_bUnderline || n.d_bDynUnderline)
                AddLine(ref quads, n, n.d_bDynUnderline, new Vector2(bx, by - 2), uv, 2 * u, colour);
            // Lines grow downwards from their start, so adding u, half the thickness, centres the
            // strike-out: glyphs from 70 to 90 at u 0.5 give a line from 80.5 down to 79.5.
            if ((n.d_bStrickout || n.d_bDynStrickout) && lowest <= highest)
                AddLine(ref quads, n, n.d_bDynStrickout, new Vector2(bx, u + (lowest + highest) / 2), uv, 2 * u, colour);
        }

        private void AddLine(ref RunQuads quads, TextNode n, bool animated, Vector2 start, Vector2 uv, float thickness, Color colour)
        {
            if (!animated)
            {
                // The quad of Tools.AddLine: from the start right by the run's width and down by the thickness.
                float x0 = start.x, x1 = start.x + m_Rect.width, y0 = start.y, y1 = start.y - thickness;
                var uv0 = new Vector4(uv.x, uv.y, 0, 0);
                quads.Add(new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x1, y1, 0), new Vector3(x0, y1, 0),
                    uv0, uv0, uv0, uv0, colour);
                return;
            }
            // Runs with the same key prefix and atlas texture get the same key, so their animated
            // lines collect in one draw object.
            long key = n.keyPrefix + (n.d_font?.MainTexture?.InstanceId ?? 0);
            if (n.owner?.GetDraw(DrawType.Outline, key, s_onLineDraw, n) is OutlineDraw draw)
                draw.AddLine(n, start, m_Rect.width, thickness, colour, uv, n.d_dynSpeed);
        }
    }
}
