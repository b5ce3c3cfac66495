namespace Engine;

/// <summary>
/// Glyph metrics for a font's bytes, used for text layout. A back end (or the TrueType reader) fills
/// <see cref="Font.Service"/>; without one an approximation is used.
/// </summary>
public interface IFontService
{
    /// <summary>Metrics of a code point at a pixel size; false when the font has no glyph for it.</summary>
    bool TryGetCharacter(Font font, int codePoint, int size, FontStyle style, out CharacterInfo info);

    FontLineMetrics GetLineMetrics(Font font, int size);
}
