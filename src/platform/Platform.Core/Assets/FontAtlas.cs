using Engine.Media;

namespace Engine;

/// <summary>
/// One font's glyph images on a texture, rasterised on the CPU when first asked for, keyed by code point, pixel
/// size and style (bold is synthesised by widening the strokes, italic by slanting the rows, where the font
/// has no such face). The texture starts at 256 x 256 and doubles (width first) up to 2048 x 2048; when that
/// is full it is cleared and the glyphs of the current request are added again. After a growth or a clear
/// <see cref="Font.TextureRebuilt"/> is raised so that texts built earlier rebuild. Texels are white with the coverage in alpha, one texel of
/// space around each glyph.
/// </summary>
public sealed class FontAtlas
{
    private const int StartSize = 256;
    private const int MaxSize = 2048;
    private const int Gap = 1;

    private readonly Font _font;
    private readonly Dictionary<(int CodePoint, int Size, FontStyle Style), Entry> _entries = new();
    private Texture2D? _texture;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _grown;

    internal FontAtlas(Font font)
    {
        _font = font;
    }

    /// <summary>The atlas texture (made on first use).</summary>
    public Texture2D Texture
    {
        get
        {
            if (_texture is { IsDestroyed: false } t) return t;
            // A destroyed texture takes its glyphs with it: start empty.
            if (_texture is not null)
            {
                _entries.Clear();
                _shelfX = _shelfY = _shelfHeight = 0;
            }
            return _texture = NewTexture(StartSize, StartSize);
        }
    }

    /// <summary>Times the atlas was cleared for lack of room.</summary>
    public int Resets { get; private set; }

    /// <summary>Glyphs held now.</summary>
    public int Count => _entries.Count;

    internal bool TryGet(int codePoint, int size, FontStyle style, out Entry entry)
    {
        _ = Texture;
        return _entries.TryGetValue((codePoint, size, style), out entry);
    }

    /// <summary>
    /// Adds the characters of <paramref name="text"/> at a size and style. Answers true when the atlas had to be
    /// cleared (the caller raises the rebuilt event after the request is complete).
    /// </summary>
    internal bool Request(ReadOnlySpan<char> text, int size, FontStyle style)
    {
        _ = Texture;
        bool reset = false;
        bool changed = false;
        for (int pass = 0; pass < 2; pass++)
        {
            bool full = false;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp is '\n' or '\r') continue;
                if (_entries.ContainsKey((cp, size, style))) continue;
                if (!Add(cp, size, style))
                {
                    full = true;
                    break;
                }
                changed = true;
            }
            if (!full) break;
            // Out of room: start again from an empty atlas with only this request's glyphs.
            Clear();
            reset = true;
        }
        if (changed && _texture is { } t) t.Apply();
        // A grown texture keeps every glyph's pixels but changes their texture coordinates.
        reset |= _grown;
        _grown = false;
        return reset;
    }

    private void Clear()
    {
        Resets++;
        _entries.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        Texture.Fill(new Color32(255, 255, 255, 0));
        Texture.Apply();
    }

    private bool Add(int cp, int size, FontStyle style)
    {
        GlyphImage img = GlyphImage.Make(_font, cp, size, style);
        if (img.Width == 0 || img.Height == 0)
        {
            _entries[(cp, size, style)] = new Entry(0, 0, 0, 0, img.Left, img.Top, img.Advance);
            return true;
        }
        if (img.Width + Gap > MaxSize || img.Height + Gap > MaxSize)
        {
            // Larger than the whole atlas: kept without a picture.
            _entries[(cp, size, style)] = new Entry(0, 0, 0, 0, img.Left, img.Top, img.Advance);
            return true;
        }
        if (!TryPlace(img.Width + Gap, img.Height + Gap, out int x, out int y)) return false;
        // The glyph image is top row first; the texture is bottom row first.
        Texture.SetCoverageBlock(x, y, img.Width, img.Height, img.Coverage);
        _entries[(cp, size, style)] = new Entry(x, y, img.Width, img.Height, img.Left, img.Top, img.Advance);
        return true;
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        Texture2D tex = Texture;
        while (true)
        {
            if (_shelfX + w > tex.Width)
            {
                _shelfY += _shelfHeight;
                _shelfX = 0;
                _shelfHeight = 0;
            }
            if (_shelfY + h <= tex.Height && w <= tex.Width)
            {
                x = _shelfX;
                y = _shelfY;
                _shelfX += w;
                _shelfHeight = Math.Max(_shelfHeight, h);
                return true;
            }
            if (!Grow())
            {
                x = y = 0;
                return false;
            }
        }
    }

    private bool Grow()
    {
        Texture2D tex = Texture;
        if (tex.Width >= MaxSize && tex.Height >= MaxSize) return false;
        int w = tex.Width, h = tex.Height;
        int nw = w <= h ? Math.Min(MaxSize, w * 2) : w, nh = w <= h ? h : Math.Min(MaxSize, h * 2);
        Color32[] old = tex.GetPixels32();
        tex.Reinitialize(nw, nh);
        tex.Fill(new Color32(255, 255, 255, 0));
        var row = new Color[w];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) row[x] = old[y * w + x];
            tex.SetPixels(0, y, w, 1, row);
        }
        tex.Apply();
        _grown = true;
        // Shelves keep their place: pixel positions are unchanged, only the UVs of every glyph change.
        return true;
    }

    private static Texture2D NewTexture(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "Font Texture", FilterMode = FilterMode.Bilinear };
        t.Fill(new Color32(255, 255, 255, 0));
        t.Apply();
        return t;
    }

    /// <summary>Where a glyph sits on the texture (pixels) and how it is placed from the pen (y up).</summary>
    internal readonly record struct Entry(int X, int Y, int Width, int Height, int Left, int Top, float Advance);
}
