using System.Runtime.CompilerServices;

namespace Engine.Media;

/// <summary>
/// Font metrics read from each font's TrueType bytes with <see cref="TrueTypeFont"/>. Fonts without bytes, or
/// whose bytes are not a readable TrueType font, fall back to <see cref="ApproximateFontService"/>.
/// Parsed faces are cached per byte array, so fonts sharing their bytes share one face.
/// </summary>
public sealed class TrueTypeFontService : IFontService
{
    public static readonly TrueTypeFontService Instance = new();

    private static readonly ConditionalWeakTable<byte[], Face> s_faces = new();

    /// <summary>The parsed face of a font, or null when it has no readable TrueType bytes.</summary>
    public static TrueTypeFont? GetFace(Font? font)
    {
        byte[]? data = font?.Data;
        if (data == null)
            return null;
        return GetFace(data);
    }

    /// <summary>The parsed face of a font's bytes (any thread), or null when they are no readable TrueType font.</summary>
    internal static TrueTypeFont? GetFace(byte[] data) => s_faces.GetValue(data, Parse).Font;

    public bool TryGetCharacter(Font font, int codePoint, int size, FontStyle style, out CharacterInfo info)
    {
        var face = GetFace(font);
        if (face == null)
            return ApproximateFontService.Instance.TryGetCharacter(font, codePoint, size, style, out info);
        int glyph = face.GetGlyphIndex(codePoint);
        var m = face.GetMetrics(glyph, size);
        info = new CharacterInfo
        {
            CodePoint = codePoint,
            Size = size,
            Style = style,
            Advance = m.Advance,
            MinX = m.MinX,
            MaxX = m.MaxX,
            MinY = m.MinY,
            MaxY = m.MaxY,
        };
        return glyph != 0;
    }

    public FontLineMetrics GetLineMetrics(Font font, int size)
    {
        var face = GetFace(font);
        if (face == null)
            return ApproximateFontService.Instance.GetLineMetrics(font, size);
        float s = face.ScaleFor(size);
        float ascent = face.Ascender * s, descent = -face.Descender * s;
        return new FontLineMetrics(ascent, descent, ascent + descent + face.LineGap * s);
    }

    private static Face Parse(byte[] data)
    {
        if (TrueTypeFont.TryLoad(data, out var font))
            return new Face(font);
        EngineLog.Warning($"Font data ({data.Length} bytes) is not a readable TrueType font; using approximate metrics.");
        return new Face(null);
    }

    // ConditionalWeakTable needs a reference type value that may hold null.
    private sealed record Face(TrueTypeFont? Font);
}
