using Engine;

namespace QON;

/// <summary>
/// Cached font measurements of text and line nodes: line heights and glyph advances in pixels. Advances keep their
/// fraction, so that layout, vertices, lines and hit rectangles of a run all use the width the glyphs are drawn at.
/// </summary>
public static class FontCache
{
    private static readonly Dictionary<long, int> FontLineHeight = new();
    // A glyph the font cannot make is kept as NaN: it measures 0 and takes no letter spacing, as it is not drawn.
    private static readonly Dictionary<long, float> FontAdvances = new();
    private static readonly TextGenerator sCachedTextGenerator = new();

    // Recent advances by key in front of the map: one array probe instead of a hash lookup per character.
    private const int RecentSize = 1024;
    private static readonly long[] s_recentKeys = new long[RecentSize];
    private static readonly float[] s_recentAdvances = new float[RecentSize];
    private static readonly bool[] s_recentUsed = new bool[RecentSize];

    /// <summary>Drops every cached measurement, for a change of the engine's font back end.</summary>
    public static void Clear()
    {
        FontLineHeight.Clear();
        FontAdvances.Clear();
        Array.Clear(s_recentUsed);
    }

    /// <summary>
    /// The distance between two laid-out lines of "a" at that size, style and spacing (spacing above 1 is
    /// measured as 1), truncated to whole pixels.
    /// </summary>
    public static int GetLineHeight(Font font, int size, FontStyle style, float lineSpacing)
    {
        long key = ((long)font.GetHashCode() << 32) | ((long)(size & 0xFFFF) << 16) | ((long)((int)style & 0xF) << 12)
            | (long)((int)(lineSpacing * 10) & 0xFFF);
        if (FontLineHeight.TryGetValue(key, out int cached))
            return cached;
        var settings = new TextGenerationSettings
        {
            font = font,
            fontSize = size,
            lineSpacing = Math.Min(lineSpacing, 1f),
            richText = false,
            scaleFactor = 1f,
            fontStyle = style,
            textAnchor = TextAnchor.LowerLeft,
            alignByGeometry = false,
            resizeTextForBestFit = false,
            generationExtents = new Vector2(1000, 1000),
            color = Color.White,
        };
        sCachedTextGenerator.Invalidate();
        sCachedTextGenerator.Populate("a\na", settings);
        IList<UIVertex> verts = sCachedTextGenerator.Verts;
        // Four vertices per text unit: the line feed has a quad of its own, so the second 'a' starts at 8.
        int height = verts.Count >= 12 ? (int)(verts[0].position.y - verts[8].position.y) : 0;
        FontLineHeight[key] = height;
        return height;
    }

    /// <summary>The advance of <paramref name="c"/> in pixels; a glyph the font cannot make measures 0.</summary>
    public static float GetAdvance(Font font, int size, FontStyle style, char c) =>
        TryGetAdvance(font, size, style, c, out float advance) ? advance : 0f;

    /// <summary>
    /// The advance of <paramref name="c"/> in pixels, false (and 0) when the font has no glyph for it, which the
    /// renderer then skips.
    /// </summary>
    public static bool TryGetAdvance(Font font, int size, FontStyle style, char c, out float advance)
    {
        long key = ((long)font.GetHashCode() << 32) | ((long)size << 24) | ((long)(int)style << 16) | c;
        int slot = (int)((ulong)(key * -7046029254386353131L) >> 54);
        if (s_recentUsed[slot] && s_recentKeys[slot] == key)
        {
            advance = s_recentAdvances[slot];
        }
        else
        {
            if (!FontAdvances.TryGetValue(key, out advance))
                advance = Measure(font, size, style, c, key);
            s_recentKeys[slot] = key;
            s_recentAdvances[slot] = advance;
            s_recentUsed[slot] = true;
        }
        if (float.IsNaN(advance))
        {
            advance = 0f;
            return false;
        }
        return true;
    }

    private static float Measure(Font font, int size, FontStyle style, char c, long key)
    {
        float advance = float.NaN;
        if (font.GetCharacterInfo(c, out CharacterInfo info, size, style)
            || (RequestAndRetry(font, c, size, style, out info)))
            advance = info.Advance;
        FontAdvances[key] = advance;
        return advance;
    }

    private static bool RequestAndRetry(Font font, char c, int size, FontStyle style, out CharacterInfo info)
    {
        font.RequestCharactersInTexture(c.ToString(), size, style);
        return font.GetCharacterInfo(c, out info, size, style);
    }
}
