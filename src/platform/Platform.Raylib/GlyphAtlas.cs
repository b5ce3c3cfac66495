using Engine.Media;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// One font's glyphs on a GPU texture, rasterised on first use per (code point, pixel size). The texture keeps
/// its width and doubles its height when full (glyphs already placed keep their spot); past the largest
/// height it is cleared and refilled from the glyphs asked for next.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int Width = 1024;
    private const int StartHeight = 256;
    private const int MaxHeight = 4096;

    private readonly TrueTypeFont _font;
    private readonly Dictionary<(int CodePoint, int Size), Entry> _entries = new();
    private readonly ShelfPacker _packer = new(Width, StartHeight);
    private byte[] _pixels = new byte[Width * StartHeight * 4];
    private Texture2D _texture;
    private bool _uploaded;

    public GlyphAtlas(TrueTypeFont font)
    {
        _font = font;
    }

    public Texture2D Texture => _texture;

    /// <summary>Number of times the atlas was cleared for lack of room (for tests and diagnostics).</summary>
    public int Resets { get; private set; }

    public Entry Get(int codePoint, int pixelSize)
    {
        if (_entries.TryGetValue((codePoint, pixelSize), out var e))
            return e;
        return Add(codePoint, pixelSize);
    }

    public void Dispose()
    {
        if (_uploaded)
            Raylib_cs.Raylib.UnloadTexture(_texture);
        _uploaded = false;
    }

    private Entry Add(int codePoint, int pixelSize)
    {
        EnsureTexture();
        int glyph = _font.GetGlyphIndex(codePoint);
        var metrics = _font.GetMetrics(glyph, pixelSize);
        var bmp = _font.Rasterize(glyph, pixelSize);
        var entry = new Entry(0, 0, 0, 0, bmp.Left, bmp.Top, metrics.Advance);
        // A glyph larger than the whole atlas is not drawn (sizes past about 700 pixels).
        if (bmp.Width > 0 && bmp.Height > 0 && bmp.Width < Width && bmp.Height < MaxHeight)
        {
            int x, y;
            while (!_packer.TryPack(bmp.Width, bmp.Height, out x, out y))
            {
                if (_packer.Height < MaxHeight)
                    GrowTexture(_packer.Height * 2);
                else
                    Clear();
            }
            Blit(bmp, x, y);
            entry = entry with { X = x, Y = y, Width = bmp.Width, Height = bmp.Height };
        }
        _entries[(codePoint, pixelSize)] = entry;
        return entry;
    }

    private void Blit(GlyphBitmap bmp, int x, int y)
    {
        // White texels carry coverage in alpha so the draw tint gives the text colour.
        var region = new byte[bmp.Width * bmp.Height * 4];
        for (int row = 0; row < bmp.Height; row++)
        for (int col = 0; col < bmp.Width; col++)
        {
            byte c = bmp.Coverage[row * bmp.Width + col];
            int i = (row * bmp.Width + col) * 4;
            region[i] = region[i + 1] = region[i + 2] = 255;
            region[i + 3] = c;
            int j = ((y + row) * Width + x + col) * 4;
            _pixels[j] = _pixels[j + 1] = _pixels[j + 2] = 255;
            _pixels[j + 3] = c;
        }
        fixed (byte* p = region)
            Raylib_cs.Raylib.UpdateTextureRec(_texture, new Rectangle(x, y, bmp.Width, bmp.Height), p);
    }

    private void EnsureTexture()
    {
        if (!_uploaded)
            Upload();
    }

    private void GrowTexture(int height)
    {
        var bigger = new byte[Width * height * 4];
        _pixels.CopyTo(bigger, 0);
        _pixels = bigger;
        _packer.Grow(height);
        // Draws already queued still name the old texture: flush them before it goes.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.UnloadTexture(_texture);
        Upload();
    }

    private void Clear()
    {
        // Entries handed out earlier stay valid only until the caller's next Get: callers draw a string's
        // glyphs right after fetching them, so a reset between strings is safe.
        Resets++;
        _entries.Clear();
        _packer.Reset();
        Array.Clear(_pixels);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.UnloadTexture(_texture);
        Upload();
    }

    private void Upload()
    {
        fixed (byte* p = _pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = Width,
                Height = _packer.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            _texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _uploaded = true;
    }

    /// <summary>Where a glyph sits on the texture and how to place it from the pen position.</summary>
    public readonly record struct Entry(int X, int Y, int Width, int Height, int Left, int Top, float Advance);
}
