namespace Engine;

/// <summary>
/// A font: TrueType bytes and a name. Layout metrics (advances, line metrics) come from <see cref="Service"/>,
/// which a back end or the TrueType reader fills (an approximation by default). Glyph pictures live in the
/// font's <see cref="Atlas"/>: <see cref="RequestCharactersInTexture"/> adds them, after which
/// <see cref="GetCharacterInfo"/> answers their ink boxes and texture coordinates in <see cref="MainTexture"/>.
/// </summary>
public sealed class Font : EngineObject
{
    private static IFontService s_service = ApproximateFontService.Instance;
    private static Font? s_default;
    private static byte[]? s_defaultBytes;
    private FontAtlas? _atlas;
    private Material? _material;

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

    /// <summary>The built-in font: a sans-serif face with Latin, Greek and Cyrillic, shipped inside the engine.</summary>
    public static Font Default => s_default is { IsDestroyed: false } f ? f : s_default = new Font("Default", DefaultFontBytes());

    // Whether the font is the built-in one that Default answers now (without making it).
    internal static bool IsDefault(Font font) => ReferenceEquals(font, s_default) && !font.IsDestroyed;

    /// <summary>
    /// Raised after a font's atlas was rebuilt (grown or cleared): texture coordinates handed out before are
    /// stale, so texts using the font build their meshes again.
    /// </summary>
    public static event Action<Font>? TextureRebuilt;

    /// <summary>The glyph atlas of this font.</summary>
    public FontAtlas Atlas => _atlas ??= new FontAtlas(this);

    /// <summary>The atlas texture that glyph texture coordinates point into.</summary>
    public Texture2D MainTexture => Atlas.Texture;

    /// <summary>The font's material: the default UI shader with the atlas as main texture.</summary>
    public Material Material
    {
        get
        {
            if (_material is { IsDestroyed: false } m)
            {
                if (!ReferenceEquals(m.MainTexture, MainTexture)) m.MainTexture = MainTexture;
                return m;
            }
            _material = new Material(Shader.Find("UI/Default") ?? Shader.Create("UI/Default")) { Name = "Font Material " + Name };
            _material.MainTexture = MainTexture;
            return _material;
        }
    }

    public bool HasCharacter(int codePoint) => s_service.TryGetCharacter(this, codePoint, 16, FontStyle.Normal, out _);

    /// <summary>
    /// Makes sure the characters are in the atlas at the size and style (line breaks are skipped). When the atlas
    /// had to grow or be cleared, <see cref="TextureRebuilt"/> is raised once the request is complete.
    /// </summary>
    public void RequestCharactersInTexture(string characters, int size, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(characters) || size <= 0) return;
        if (Atlas.Request(characters, size, style)) RaiseTextureRebuilt(this);
    }

    /// <summary>
    /// Rasterises the glyph pictures of <paramref name="characters"/> at a size and style on the calling thread, which
    /// may be any: a later <see cref="RequestCharactersInTexture"/> of them takes the pictures instead of rasterising
    /// them then. For a font with TrueType outlines; others have nothing to prepare.
    /// </summary>
    public void PrepareCharacters(string characters, int size, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(characters) || size <= 0 || Data is not { } data) return;
        if (Media.TrueTypeFontService.GetFace(data) is { } face) GlyphImage.MakeAhead(face, characters, size, style);
    }

    /// <summary>
    /// A character's placement at a size and style: the advance from <see cref="Service"/>; when the character
    /// is in the atlas, its glyph picture's ink box and texture coordinates (else the service's box and zero
    /// coordinates). False when the font has no glyph for it (the answer then still places the missing glyph).
    /// </summary>
    public bool GetCharacterInfo(int codePoint, out CharacterInfo info, int size, FontStyle style = FontStyle.Normal)
    {
        bool found = s_service.TryGetCharacter(this, codePoint, size, style, out info);
        if (_atlas is not null && _atlas.TryGet(codePoint, size, style, out FontAtlas.Entry e))
        {
            info.MinX = e.Left;
            info.MaxX = e.Left + e.Width;
            info.MaxY = e.Top;
            info.MinY = e.Top - e.Height;
            if (e.Width > 0)
            {
                Texture2D t = _atlas.Texture;
                float u0 = (float)e.X / t.Width, v0 = (float)e.Y / t.Height;
                float u1 = (float)(e.X + e.Width) / t.Width, v1 = (float)(e.Y + e.Height) / t.Height;
                info.UvBottomLeft = new Vector2(u0, v0);
                info.UvBottomRight = new Vector2(u1, v0);
                info.UvTopLeft = new Vector2(u0, v1);
                info.UvTopRight = new Vector2(u1, v1);
            }
            else
            {
                info.MinX = info.MaxX = info.MinY = info.MaxY = 0f;
            }
        }
        return found;
    }

    /// <summary>
    /// The pen adjustment between two characters at a size from the font's kerning table, in pixels; 0 unless
    /// the layout metrics are the font's own (<see cref="Service"/> reads the TrueType data).
    /// </summary>
    public float GetKerning(int leftCodePoint, int rightCodePoint, int size)
    {
        if (s_service is not Media.TrueTypeFontService || Media.TrueTypeFontService.GetFace(this) is not { } face) return 0f;
        return face.GetKerning(face.GetGlyphIndex(leftCodePoint), face.GetGlyphIndex(rightCodePoint), size);
    }

    internal static void RaiseTextureRebuilt(Font font)
    {
        var handlers = TextureRebuilt;
        if (handlers is null) return;
        foreach (Action<Font> h in handlers.GetInvocationList())
        {
            try { h(font); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    private static byte[]? DefaultFontBytes()
    {
        if (s_defaultBytes is not null) return s_defaultBytes;
        using Stream? s = typeof(Font).Assembly.GetManifestResourceStream("Engine.DefaultFont.ttf");
        if (s is null) return null;
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return s_defaultBytes = bytes;
    }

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
