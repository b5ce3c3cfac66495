/*
 * Turns a string and its settings into vertices, caret entries and line records. Generate works
 * out the scale and pixel size, StyleCharacters gives each UTF-16 unit its tag flag, size, style
 * and colour, BreakLines cuts the text into _spans from these, and Generate then walks the spans
 * to place the quads. The order matters: breaking reads the lists that styling fills, and heights
 * and widths are taken from the spans. With best fit, styling and breaking run again for each size
 * tried. Results stay in the instance's lists and fields, which Generate clears first, so a
 * generator holds one layout at a time.
 */
namespace Engine;

public partial class TextGenerator
{
    /// <summary>
    /// Runs parallel to _spans: entry li is the pixel size that sets the height of line li.
    /// </summary>
    private readonly List<int> _lineSizes = new();

    /// <summary>
    /// Keeps one rule throughout: each UTF-16 unit of the text adds exactly one entry to _chars and
    /// four to _verts, even when it is a tag, a dropped space or on a hidden line. Readers can
    /// therefore find the quad of unit i at vertex 4 * i.
    /// </summary>
    private bool Generate(string str, in TextGenerationSettings s)
    {
        _verts.Clear();
        _chars.Clear();
        _lines.Clear();
        _spans.Clear();
        _extents = default;
        _maxLineWidth = _totalHeight = 0f;
        CharacterCountVisible = 0;
        Font font = s.font is { } f && f ? f : Font.Default;
        float scale = s.scaleFactor > 0f ? s.scaleFactor : 1f;
        float boxW = s.generationExtents.x * scale, boxH = s.generationExtents.y * scale;
        // A scale or spacing of zero counts as 1, so settings left at their defaults do not
        // collapse the lines.
        float spacing = s.lineSpacing == 0f ? 1f : s.lineSpacing;
        int size = Math.Max(1, (int)MathF.Round(s.fontSize * scale));
        // Without a positive width there is nothing to wrap against, so the text runs on as with
        // Overflow.
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap && boxW > 0f;
        if (s.resizeTextForBestFit && boxW > 0f && boxH > 0f)
        {
            // The maximum is forced to at least 1 first, because Math.Clamp throws when its lower
            // bound is above its upper one.
            int max = Math.Max(1, (int)MathF.Round(s.resizeTextMaxSize * scale));
            int min = Math.Clamp((int)MathF.Round(s.resizeTextMinSize * scale), 1, max);
            int best = min;
            // The largest size whose lines fit the box (at least the minimum).
            for (int lo = min, hi = max; lo <= hi;)
            {
                // Binary search. With limits 10 and 40 and 18 as the largest size that fits, it
                // tries 25, 17, 21, 19 and 18. Each try styles and breaks again, since a new size
                // moves the line breaks. Sizes set by size tags do not follow mid.
                int mid = (lo + hi) / 2;
                StyleCharacters(str, s, mid, scale);
                BreakLines(str, font, wrap ? boxW : float.PositiveInfinity);
                bool fits = TotalHeight(font, spacing) <= boxH + 0.01f && Widest() <= boxW + 0.01f;
                if (fits) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        FontSizeUsedForBestFit = size;
        // Needed after best fit too: the last size tried may not be the chosen one, and the lists
        // still hold that try.
        StyleCharacters(str, s, size, scale);
        // Asks for the whole text once per distinct size and style, before the quads below read
        // the glyphs' texture coordinates.
        for (int r = 0; r < _runs.Count; r++) font.RequestCharactersInTexture(str, _runs[r].Size, _runs[r].Style);
        BreakLines(str, font, wrap ? boxW : float.PositiveInfinity);

        // Each line is as high as its largest characters.
        _lineSizes.Clear();
        for (int li = 0; li < _spans.Count; li++)
        {
            LineSpan span = _spans[li];
            int ls = 0;
            for (int i = span.Start; i < span.End; i++) if (!_isTag[i]) ls = Math.Max(ls, _sizes[i]);
            // A line with no characters of its own takes the size of the unit it starts at, such
            // as its line feed. After a final line feed there is no such unit, so the base size is
            // used.
            _lineSizes.Add(ls > 0 ? ls : span.Start < _sizes.Count ? _sizes[span.Start] : size);
        }
        int shown = _spans.Count;
        float total = 0f;
        // Counts lines from the top until one would pass the box; total then covers the shown
        // lines only, so the anchor aligns just those. The 0.01 absorbs float rounding.
        if (s.verticalOverflow == VerticalWrapMode.Truncate && boxH > 0f)
        {
            shown = 0;
            for (int li = 0; li < _spans.Count; li++)
            {
                float step = font.GetLineMetrics(_lineSizes[li]).LineHeight * spacing;
                if (total + step > boxH + 0.01f) break;
                total += step;
                shown++;
            }
        }
        else
        {
            total = TotalHeight(font, spacing);
        }
        // Measured over all spans, hidden ones included, so the stored height is what the text
        // would need.
        _totalHeight = TotalHeight(font, spacing);
        _maxLineWidth = Widest();

        // Box edges relative to the pivot: a 200 x 100 box with pivot (0.5, 0.5) gives left -100,
        // bottom -50 and top 50.
        float left = -s.pivot.x * boxW, bottom = -s.pivot.y * boxH, top = bottom + boxH;
        int a = Math.Clamp((int)s.textAnchor, 0, 8);
        // The anchor counts row by row, three to a row: 5 gives row 1 and column 2, which is
        // middle height at the right edge.
        int row = a / 3, col = a % 3;
        // For the middle row, top 50, box height 100 and total 40 put the first line's top at 20.
        // Text taller than the box sticks out equally above and below.
        float blockTop = row switch
        {
            0 => top,
            1 => top - (boxH - total) / 2f,
            _ => bottom + total,
        };
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        int next = 0;
        float penX = left, lineTop = blockTop;
        Color32 lastColor = s.color;
        for (int li = 0; li < _spans.Count; li++)
        {
            LineSpan span = _spans[li];
            bool visible = li < shown;
            FontLineMetrics lm = font.GetLineMetrics(_lineSizes[li]);
            float step = lm.LineHeight * spacing;
            if (li > 0) lineTop -= font.GetLineMetrics(_lineSizes[li - 1]).LineHeight * spacing;
            // Splits the room left over in the step evenly above and below the glyphs. With step
            // 20, ascent 15 and descent 3, the baseline lies 1 + 15 = 16 below the line's top.
            // Rounding keeps glyphs on whole pixels.
            float baseline = MathF.Round(lineTop - (step - (lm.Ascent + lm.Descent)) / 2f - lm.Ascent);
            float x0 = col switch
            {
                0 => left,
                1 => left + (boxW - span.Width) / 2f,
                _ => left + boxW - span.Width,
            };
            if (visible)
                _lines.Add(new UILineInfo { startCharIdx = span.Start, height = (int)MathF.Round(step), topY = lineTop, leading = step - lm.Ascent - lm.Descent });
            // Characters before the line (dropped spaces, line breaks) stand at the previous pen.
            for (; next < span.Start; next++) AddBlank(penX, lineTop, lastColor, 0f);
            penX = x0;
            int prev = -1;
            for (int i = span.Start; i < span.End; i++)
            {
                char c = str[i];
                Color32 color = _colors[i];
                lastColor = color;
                if (_isTag[i])
                {
                    AddBlank(penX, lineTop, color, 0f);
                    continue;
                }
                int cp = c;
                // The first half of a surrogate pair draws the whole glyph; the second half gets a
                // blank at the pen after it, which keeps entries matched to UTF-16 units.
                if (char.IsHighSurrogate(c) && i + 1 < span.End && char.IsLowSurrogate(str[i + 1])) cp = char.ConvertToUtf32(c, str[i + 1]);
                else if (char.IsLowSurrogate(c) && i > span.Start && char.IsHighSurrogate(str[i - 1]))
                {
                    AddBlank(penX, lineTop, color, 0f);
                    continue;
                }
                int px = _sizes[i];
                FontStyle style = _styles[i];
                // A glyph the font lacks still takes room, half its size, as in Advance; the two
                // must agree or lines would not be as wide as BreakLines measured.
                if (!font.GetCharacterInfo(cp, out CharacterInfo ci, px, style) && ci.Advance <= 0f) ci.Advance = px * 0.5f;
                if (prev >= 0) penX += font.GetKerning(prev, cp, px);
                prev = cp;
                _chars.Add(new UICharInfo { cursorPos = new Vector2(penX, lineTop), charWidth = ci.Advance });
                // Only the drawn position is rounded. penX keeps its fraction, so rounding errors
                // do not add up along the line.
                float gx = MathF.Round(penX);
                float qx0 = gx + ci.MinX, qx1 = gx + ci.MaxX, qy0 = baseline + ci.MinY, qy1 = baseline + ci.MaxY;
                // Hidden lines and glyphs with an empty box get a quad without area to hold their
                // place, and count neither as visible nor towards the extents.
                if (!visible || qx1 <= qx0 || qy1 <= qy0)
                {
                    AddQuad(gx, baseline, gx, baseline, default, default, default, default, color);
                }
                else
                {
                    AddQuad(qx0, qy1, qx1, qy0, ci.UvTopLeft, ci.UvTopRight, ci.UvBottomRight, ci.UvBottomLeft, color);
                    minX = MathF.Min(minX, qx0); maxX = MathF.Max(maxX, qx1);
                    minY = MathF.Min(minY, qy0); maxY = MathF.Max(maxY, qy1);
                    CharacterCountVisible++;
                }
                penX += ci.Advance;
            }
            // Stops at End, so units dropped after the line are filled in as blanks when the next
            // line starts, or by the loop below after the last one.
            next = span.End;
        }
        for (; next < str.Length; next++) AddBlank(penX, lineTop, lastColor, 0f);
        _chars.Add(new UICharInfo { cursorPos = new Vector2(penX, lineTop), charWidth = 0f });
        // With nothing drawn, minX is still above maxX and the extents stay empty.
        if (minX <= maxX) _extents = Rect.MinMaxRect(minX, minY, maxX, maxY);
        return true;
    }

    /// <summary>
    /// Works from _spans and _sizes alone, because best fit calls it before _lineSizes is filled.
    /// </summary>
    private float TotalHeight(Font font, float spacing)
    {
        float h = 0f;
        for (int li = 0; li < _spans.Count; li++)
        {
            LineSpan span = _spans[li];
            int ls = 0;
            for (int i = span.Start; i < span.End; i++) if (!_isTag[i]) ls = Math.Max(ls, _sizes[i]);
            if (ls == 0) ls = span.Start < _sizes.Count ? _sizes[span.Start] : 1;
            h += font.GetLineMetrics(ls).LineHeight * spacing;
        }
        return h;
    }

    private void AddBlank(float penX, float lineTop, Color32 color, float width)
    {
        _chars.Add(new UICharInfo { cursorPos = new Vector2(penX, lineTop), charWidth = width });
        float gx = MathF.Round(penX);
        AddQuad(gx, lineTop, gx, lineTop, default, default, default, default, color);
    }

    /// <summary>
    /// Corners go in clockwise from the top left, with y up. Vertex fields not set here keep the
    /// values of SimpleVert.
    /// </summary>
    private void AddQuad(float x0, float yTop, float x1, float yBottom, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, Color32 color)
    {
        var v = UIVertex.SimpleVert;
        v.color = color;
        v.position = new Vector3(x0, yTop, 0f); v.uv0 = new Vector4(uvTl.x, uvTl.y, 0f, 0f); _verts.Add(v);
        v.position = new Vector3(x1, yTop, 0f); v.uv0 = new Vector4(uvTr.x, uvTr.y, 0f, 0f); _verts.Add(v);
        v.position = new Vector3(x1, yBottom, 0f); v.uv0 = new Vector4(uvBr.x, uvBr.y, 0f, 0f); _verts.Add(v);
        v.position = new Vector3(x0, yBottom, 0f); v.uv0 = new Vector4(uvBl.x, uvBl.y, 0f, 0f); _verts.Add(v);
    }

    private float Widest()
    {
        float w = 0f;
        for (int i = 0; i < _spans.Count; i++) w = MathF.Max(w, _spans[i].Width);
        return w;
    }

    /// <summary>
    /// Needs StyleCharacters to have run on the same text, as it reads the per-unit lists. A
    /// carriage return at a paragraph's end is left out of the line.
    /// </summary>
    private void BreakLines(string text, Font font, float maxWidth)
    {
        _spans.Clear();
        if (text.Length == 0) return;
        int start = 0;
        // The limit includes text.Length, so a final line feed opens one more, empty line: "a\n"
        // gives the spans 0 to 1 and 2 to 2.
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int paraEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, start, paraEnd, nl < 0 ? end : nl + 1, font, maxWidth);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    /// <summary>
    /// Adds one or more spans for a paragraph; an empty one still gets a span of width 0, so blank
    /// lines keep their height.
    /// </summary>
    private void BreakParagraph(string text, int start, int end, int next, Font font, float maxWidth)
    {
        int lineStart = start;
        float width = 0f;
        int breakAt = -1;
        float widthAtBreak = 0f;
        int i = start;
        int prev = -1;
        while (i < end)
        {
            char c = text[i];
            // Tags add no width and leave prev alone, so kerning applies across them, as it does
            // in Generate.
            if (_isTag[i])
            {
                i++;
                continue;
            }
            int len = char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            int cp = len == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c;
            int size = _sizes[i];
            float adv = Advance(font, cp, size, _styles[i]) + (i > lineStart && prev >= 0 ? font.GetKerning(prev, cp, size) : 0f);
            prev = cp;
            bool wide = IsWide(cp);
            if (wide && i > lineStart)
            {
                breakAt = i;
                widthAtBreak = width;
            }
            // A space never starts a new line; it may hang past the width. The check on lineStart
            // lets a first character wider than the limit stay, otherwise the loop would not move
            // on.
            if (width + adv > maxWidth && i > lineStart && c != ' ')
            {
                // With "ab cd", 10 per character and a limit of 45, the d would reach 50. The cut
                // goes back to index 3 with width 30, and trimming the space leaves "ab" with
                // width 20.
                int cut = breakAt > lineStart ? breakAt : i;
                float cutWidth = breakAt > lineStart ? widthAtBreak : width;
                int e = cut;
                while (e > lineStart && (text[e - 1] == ' ' || _isTag[e - 1]))
                {
                    e--;
                    if (!_isTag[e]) cutWidth -= Advance(font, ' ', _sizes[e], _styles[e]);
                }
                int resume = cut;
                while (resume < end && text[resume] == ' ' && !_isTag[resume]) resume++;
                _spans.Add(new LineSpan(lineStart, e, resume, cutWidth));
                lineStart = resume;
                // Goes back to the new line's start, so characters after the break are measured
                // again from width 0.
                i = lineStart;
                width = 0f;
                breakAt = -1;
                prev = -1;
                continue;
            }
            width += adv;
            i += len;
            if (c == ' ' || wide)
            {
                breakAt = i;
                widthAtBreak = width;
            }
        }
        // The last line keeps its trailing spaces, and they count in its width.
        _spans.Add(new LineSpan(lineStart, end, next, width));
    }

    private static float Advance(Font font, int cp, int size, FontStyle style)
        => font.GetCharacterInfo(cp, out CharacterInfo ci, size, style) || ci.Advance > 0f ? ci.Advance : size * 0.5f;

    /// <summary>
    /// Unicode ranges of East Asian characters, which may break on either side without a space:
    /// U+4E2D is wide, the letter A is not.
    /// </summary>
    private static bool IsWide(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
        or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x3FFFD;
}
