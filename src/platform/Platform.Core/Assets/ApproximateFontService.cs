namespace Engine;

/// <summary>
/// Metrics without reading the font: wide (CJK and other full-width) characters advance one em, others half
/// an em; ascent 0.8 em, descent 0.2 em, line height 1.2 em. Enough for layout in tests.
/// </summary>
public sealed class ApproximateFontService : IFontService
{
    public static readonly ApproximateFontService Instance = new();

    public bool TryGetCharacter(Font font, int codePoint, int size, FontStyle style, out CharacterInfo info)
    {
        float em = size;
        bool wide = IsWide(codePoint);
        float advance = codePoint == '\t' ? em * 2f : wide ? em : em * 0.5f;
        bool blank = codePoint is ' ' or '\t' or 0x3000;
        info = new CharacterInfo
        {
            CodePoint = codePoint,
            Size = size,
            Style = style,
            Advance = advance,
            MinX = blank ? 0f : em * 0.05f,
            MaxX = blank ? 0f : advance - em * 0.05f,
            MinY = blank ? 0f : 0f,
            MaxY = blank ? 0f : em * 0.7f,
        };
        return true;
    }

    public FontLineMetrics GetLineMetrics(Font font, int size) => new(size * 0.8f, size * 0.2f, size * 1.2f);

    private static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;
}
