namespace Engine.Media;

/// <summary>
/// An anti-aliased glyph image: one coverage byte per pixel (0 empty, 255 covered), row 0 at the top.
/// The bitmap's top-left corner sits at (<see cref="Left"/>, <see cref="Top"/>) from the pen position on the
/// baseline, with <see cref="Top"/> measured upwards.
/// </summary>
public sealed class GlyphBitmap
{
    public static readonly GlyphBitmap Empty = new(0, 0, 0, 0, Array.Empty<byte>());

    public GlyphBitmap(int width, int height, int left, int top, byte[] coverage)
    {
        Width = width;
        Height = height;
        Left = left;
        Top = top;
        Coverage = coverage;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels from the pen position to the bitmap's left edge.</summary>
    public int Left { get; }

    /// <summary>Pixels from the baseline up to the bitmap's top edge.</summary>
    public int Top { get; }

    /// <summary>Width * Height coverage values, row-major, row 0 at the top.</summary>
    public byte[] Coverage { get; }
}
