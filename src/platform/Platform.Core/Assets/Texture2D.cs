using System.Runtime.InteropServices;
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
    // Four bytes (r, g, b, a) per pixel: a decoded image is kept in the decoder's own array.
    private byte[] _rgba;

    private Span<Color32> Pixels => MemoryMarshal.Cast<byte, Color32>(_rgba.AsSpan());

    /// <summary>A texture of the given size, all pixels transparent black.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        _width = width;
        _height = height;
        _rgba = new byte[checked(width * height * 4)];
    }

    /// <summary>A texture from pixels (bottom row first); the array is copied.</summary>
    public Texture2D(int width, int height, Color32[] pixels) : this(width, height)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        pixels.CopyTo(Pixels);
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
        return Pixels[y * _width + x];
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        Pixels[y * _width + x] = color;
    }

    /// <summary>A copy of the pixels, bottom row first.</summary>
    public Color32[] GetPixels32() => Pixels.ToArray();

    /// <summary>The pixel store itself (bottom row first), for renderers and codecs; do not keep it across a resize.</summary>
    public ReadOnlySpan<Color32> PixelData => Pixels;

    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _width * _height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        pixels.CopyTo(Pixels);
    }

    public Color[] GetPixels()
    {
        Span<Color32> px = Pixels;
        var result = new Color[px.Length];
        for (int i = 0; i < result.Length; i++) result[i] = px[i];
        return result;
    }

    public void SetPixels(Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        Span<Color32> px = Pixels;
        if (pixels.Length != px.Length) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        for (int i = 0; i < pixels.Length; i++) px[i] = pixels[i];
    }

    /// <summary>Sets a block of pixels (bottom row first within the block).</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > _width || y + blockHeight > _height)
            throw new ArgumentOutOfRangeException(nameof(x), "Block outside the texture.");
        if (pixels.Length < blockWidth * blockHeight) throw new ArgumentException("Too few pixels for the block.", nameof(pixels));
        Span<Color32> px = Pixels;
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                px[(y + row) * _width + x + col] = pixels[row * blockWidth + col];
    }

    /// <summary>
    /// Sets a block to white pixels whose alpha is <paramref name="coverage"/>, one byte a pixel and top row first
    /// (as glyph images come), so that its last row lands on row <paramref name="y"/>.
    /// </summary>
    internal void SetCoverageBlock(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<byte> coverage)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > _width || y + blockHeight > _height)
            throw new ArgumentOutOfRangeException(nameof(x), "Block outside the texture.");
        if (coverage.Length < blockWidth * blockHeight) throw new ArgumentException("Too few pixels for the block.", nameof(coverage));
        Span<Color32> px = Pixels;
        for (int row = 0; row < blockHeight; row++)
        {
            Span<Color32> dst = px.Slice((y + blockHeight - 1 - row) * _width + x, blockWidth);
            ReadOnlySpan<byte> src = coverage.Slice(row * blockWidth, blockWidth);
            for (int col = 0; col < dst.Length; col++) dst[col] = new Color32(255, 255, 255, src[col]);
        }
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color32 color) => Pixels.Fill(color);

    /// <summary>Publishes pixel changes to the renderer.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        _width = width;
        _height = height;
        _rgba = new byte[checked(width * height * 4)];
        Version++;
    }

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG image. Answers false and keeps the texture as it was
    /// when the bytes are not a readable image.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || data.Length == 0) return false;
        if (!TryDecodeRows(data, out int w, out int h, out byte[] rows)) return false;
        TakeRows(w, h, rows);
        return true;
    }

    /// <summary>
    /// Decodes a PNG or JPEG image into this class's row order (bottom first), on any thread: what
    /// <see cref="LoadImage"/> does before it replaces the pixels, for <see cref="TakeRows"/> to take.
    /// </summary>
    internal static bool TryDecodeRows(byte[] data, out int width, out int height, out byte[] rows)
    {
        if (!ImageCodec.TryDecodeRgba(data, out width, out height, out rows)) return false;
        FlipRowsInPlace(rows, width * 4, height);
        return true;
    }

    /// <summary>Replaces size and pixels with rows that <see cref="TryDecodeRows"/> decoded; the texture keeps the array.</summary>
    internal void TakeRows(int width, int height, byte[] rows)
    {
        _width = width;
        _height = height;
        _rgba = rows;
        Version++;
    }

    /// <summary>Encodes the pixels as a PNG file image.</summary>
    public byte[] EncodeToPng()
    {
        Color32[] topFirst = Pixels.ToArray();
        FlipRowsInPlace(MemoryMarshal.AsBytes(topFirst.AsSpan()), _width * 4, _height);
        return ImageCodec.EncodePng(_width, _height, topFirst);
    }

    internal Texture2D CloneTexture()
    {
        var t = new Texture2D(_width, _height) { Name = Name, FilterMode = FilterMode, WrapMode = WrapMode };
        _rgba.CopyTo(t._rgba, 0);
        t.Apply();
        return t;
    }

    private static void FlipRowsInPlace(Span<byte> rows, int stride, int height)
    {
        byte[]? rented = stride > 1024 ? System.Buffers.ArrayPool<byte>.Shared.Rent(stride) : null;
        Span<byte> spare = rented is null ? stackalloc byte[1024] : rented;
        spare = spare[..stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            Span<byte> a = rows.Slice(top * stride, stride), b = rows.Slice(bottom * stride, stride);
            a.CopyTo(spare);
            b.CopyTo(a);
            spare.CopyTo(b);
        }
        if (rented is not null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
    }
}
