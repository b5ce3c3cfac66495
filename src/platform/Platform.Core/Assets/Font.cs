namespace Engine;

/// <summary>
/// A font: TrueType bytes and a name. Metrics come from <see cref="Service"/>, which a back end or the TrueType
/// reader fills (an approximation by default). A font without bytes uses the renderer's built-in face.
/// </summary>
public sealed class Font : EngineObject
{
    private static IFontService s_service = ApproximateFontService.Instance;
    private static Font? s_default;

    /// <summary>A font from TrueType file bytes (kept, not copied).</summary>
    public Font(string name, byte[]? data)
    {
        Name = name ?? string.Empty;
        Data = data;
    }

    /// <summary>The TrueType file bytes, or null for the built-in face.</summary>
    public byte[]? Data { get; }

    /// <summary>Whatever the back end or service keeps for this font (a parsed face, a glyph atlas).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The metrics source for every font.</summary>
    public static IFontService Service
    {
        get => s_service;
        set => s_service = value ?? ApproximateFontService.Instance;
    }

    /// <summary>The built-in font (no bytes: the renderer's own face).</summary>
    public static Font Default => s_default is { IsDestroyed: false } f ? f : s_default = new Font("Default", null);

    public bool HasCharacter(int codePoint) => s_service.TryGetCharacter(this, codePoint, 16, FontStyle.Normal, out _);

    public bool GetCharacterInfo(int codePoint, out CharacterInfo info, int size, FontStyle style = FontStyle.Normal)
        => s_service.TryGetCharacter(this, codePoint, size, style, out info);

    public FontLineMetrics GetLineMetrics(int size) => s_service.GetLineMetrics(this, size);

    /// <summary>Pen advance of a text at a size (missing glyphs count half an em).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int size, FontStyle style = FontStyle.Normal)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            w += s_service.TryGetCharacter(this, cp, size, style, out CharacterInfo ci) ? ci.Advance : size * 0.5f;
        }
        return w;
    }
}
