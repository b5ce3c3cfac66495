/*
 * Splits plain text of one size and style into lines, each with its string and width. Layout cuts
 * at line feeds and hands each paragraph to LayoutParagraph, which adds up glyph advances and cuts
 * at the last allowed break when the limit is passed. TrimEndSpaces then takes the spaces off the
 * cut line and their advances off its width. Kerning is not counted, and tags are measured as
 * ordinary text.
 */
namespace Engine;

/// <summary>
/// Breaks text into lines: at line feeds, and with wrapping where the next character would pass the width
/// (after a space, or around a wide character; a single word longer than the width is cut). Spaces at a
/// wrap point are dropped.
/// </summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> (cleared first).</summary>
    public static void Layout(string text, Font font, int size, FontStyle style, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        // Empty text gives no lines at all, while "a\n" gives two, the second empty.
        if (string.IsNullOrEmpty(text)) return;
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int paraEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            // An infinite width turns wrapping off, as no sum can pass it.
            LayoutParagraph(text, start, paraEnd, font, size, style, wrap && maxWidth > 0f ? maxWidth : float.PositiveInfinity, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private static void LayoutParagraph(string text, int start, int end, Font font, int size, FontStyle style, float maxWidth, List<TextLine> lines)
    {
        // An empty paragraph still adds a line, so blank lines keep their place.
        if (start >= end)
        {
            lines.Add(new TextLine(string.Empty, 0f));
            return;
        }
        int lineStart = start;
        float width = 0f;
        int breakAt = -1; // index where the next line may start
        float widthAtBreak = 0f;
        int i = start;
        while (i < end)
        {
            char c = text[i];
            int len = char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            int cp = len == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c;
            // A character the font lacks counts as half the size: 10 at size 20.
            float adv = font.GetCharacterInfo(cp, out CharacterInfo ci, size, style) ? ci.Advance : size * 0.5f;
            bool wide = IsWide(cp);
            if (wide && i > lineStart)
            {
                breakAt = i;
                widthAtBreak = width;
            }
            // Spaces may pass the limit, and a line's first character is kept however wide it is,
            // so the loop moves on.
            if (width + adv > maxWidth && i > lineStart && c != ' ')
            {
                // Four wide characters of 10 with a limit of 25: the third would reach 30, so the
                // cut falls before it at width 20.
                int cut = breakAt > lineStart ? breakAt : i;
                float cutWidth = breakAt > lineStart ? widthAtBreak : width;
                lines.Add(new TextLine(TrimEndSpaces(text, lineStart, cut, font, size, style, ref cutWidth), cutWidth));
                lineStart = cut;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                // Characters after the cut are measured again as part of the new line.
                i = lineStart;
                width = 0f;
                breakAt = -1;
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
        // The rest of the paragraph, trailing spaces and their width included.
        lines.Add(new TextLine(text.Substring(lineStart, end - lineStart), width));
    }

    /// <summary>
    /// Lowers width by the same advance that was added for each space, so text and width stay in
    /// step.
    /// </summary>
    private static string TrimEndSpaces(string text, int start, int end, Font font, int size, FontStyle style, ref float width)
    {
        int e = end;
        while (e > start && text[e - 1] == ' ')
        {
            e--;
            width -= font.GetCharacterInfo(' ', out CharacterInfo ci, size, style) ? ci.Advance : size * 0.5f;
        }
        return text.Substring(start, e - start);
    }

    private static bool IsWide(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
        or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x3FFFD;
}
