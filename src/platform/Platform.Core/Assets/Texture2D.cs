using Engine.Media;

namespace Engine;

/// <summary>
/// A 2D texture with pixels kept in memory. Rows are stored bottom row first (row 0 at v = 0), matching the y-up
/// convention; images decoded from files (top row first) are flipped on load and on encode.
/// Pixel changes reach the renderer after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private int _width;
    private int _height;
    private Color32[] _pixels;

    /// <summary>A texture of the given size, all pixels transparent black.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    /// <summary>A texture from pixels (bottom row first); the array is copied.</summary>
    public Texture2D(int width, int height, Color32[] pixels) : this(width, height)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
        Version++;
    }

    private static Texture2D? s_white;

    /// <summary>A shared 4 x 4 opaque white texture (what untextured UI draws with).</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (s_white is { IsDestroyed: false } t) return t;
            t = new Texture2D(4, 4) { Name = "White", FilterMode = FilterMode.Point };
            t.Fill(new Color32(255, 255, 255, 255));
            t.Apply();
            return s_white = t;
        }
    }

    public override int Width => _width;
    public override int Height => _height;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        return _pixels[y * _width + x];
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = color;
    }

    /// <summary>A copy of the pixels, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>The pixel store itself (bottom row first), for renderers and codecs; do not keep it across a resize.</summary>
    public ReadOnlySpan<Color32> PixelData => _pixels;

    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    public Color[] GetPixels()
    {
        var result = new Color[_pixels.Length];
        for (int i = 0; i < result.Length; i++) result[i] = _pixels[i];
        return result;
    }

    public void SetPixels(Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        for (int i = 0; i < pixels.Length; i++) _pixels[i] = pixels[i];
    }

    /// <summary>Sets a block of pixels (bottom row first within the block).</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > _width || y + blockHeight > _height)
            throw new ArgumentOutOfRangeException(nameof(x), "Block outside the texture.");
        if (pixels.Length < blockWidth * blockHeight) throw new ArgumentException("Too few pixels for the block.", nameof(pixels));
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                _pixels[(y + row) * _width + x + col] = pixels[row * blockWidth + col];
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color32 color) => Array.Fill(_pixels, color);

    /// <summary>Publishes pixel changes to the renderer.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG image. Answers false and keeps the texture as it was
    /// when the bytes are not a readable image.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || data.Length == 0) return false;
        if (!ImageCodec.TryDecode(data, out int w, out int h, out Color32[] topFirst) || w <= 0 || h <= 0) return false;
        _width = w;
        _height = h;
        _pixels = FlipRows(topFirst, w, h);
        Version++;
        return true;
    }

    /// <summary>Encodes the pixels as a PNG file image.</summary>
    public byte[] EncodeToPng() => ImageCodec.EncodePng(_width, _height, FlipRows(_pixels, _width, _height));

    internal Texture2D CloneTexture()
    {
        var t = new Texture2D(_width, _height, _pixels) { Name = Name, FilterMode = FilterMode, WrapMode = WrapMode };
        return t;
    }

    private static Color32[] FlipRows(Color32[] src, int w, int h)
    {
        var dst = new Color32[w * h];
        for (int y = 0; y < h; y++) Array.Copy(src, y * w, dst, (h - 1 - y) * w, w);
        return dst;
    }
}
