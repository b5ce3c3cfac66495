using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Media;

/// <summary>
/// Decodes PNG and JPEG images and encodes PNG (managed libraries, so it works headless). Pixel arrays are
/// row-major with row 0 at the top of the image (file order); the texture flips rows where its own convention
/// differs. The file's structure and size are checked before anything is decoded.
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest width or height accepted from a file.</summary>
    public const int MaxDimension = 16384;

    /// <summary>Largest pixel count accepted from a file (keeps a hostile header from allocating gigabytes).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>
    /// Decodes a PNG or JPEG image. Answers false (and empty outputs) for anything malformed, truncated or
    /// unsupported; never throws for bad data.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels)
    {
        pixels = Array.Empty<Color32>();
        if (!TryDecodeRgba(data.ToArray(), out width, out height, out byte[] rgba))
            return false;
        pixels = new Color32[width * height];
        rgba.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
        return true;
    }

    /// <summary>
    /// As <see cref="TryDecode"/>, answering the decoder's own array: four bytes (r, g, b, a) per pixel, exactly
    /// <paramref name="width"/> * <paramref name="height"/> pixels.
    /// </summary>
    internal static bool TryDecodeRgba(byte[] data, out int width, out int height, out byte[] rgba)
    {
        width = 0;
        height = 0;
        rgba = Array.Empty<byte>();
        if (!TryCheckStructure(data, out int w, out int h))
            return false;

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports malformed data by throwing; the contract is "false".
            return false;
        }
        if (image.Width != w || image.Height != h || image.Data.Length != (long)w * h * 4)
            return false;
        width = w;
        height = h;
        rgba = image.Data;
        return true;
    }

    /// <summary>
    /// Encodes pixels (row 0 at the top, <paramref name="width"/> * <paramref name="height"/> entries) as an
    /// 8-bit RGBA PNG.
    /// </summary>
    public static byte[] EncodePng(int width, int height, Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "Image size must be positive.");
        if (pixels.Length < (long)width * height)
            throw new ArgumentException("Too few pixels for the image size.", nameof(pixels));
        byte[] rgba = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan(0, width * height)).ToArray();
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    private static bool TryCheckStructure(ReadOnlySpan<byte> data, out int width, out int height)
    {
        if (PngStructure.IsPng(data))
            return PngStructure.TryCheck(data, out width, out height);
        if (JpegStructure.IsJpeg(data))
            return JpegStructure.TryCheck(data, out width, out height);
        width = height = 0;
        return false;
    }

    internal static bool SizeAllowed(long width, long height) =>
        width > 0 && height > 0 && width <= MaxDimension && height <= MaxDimension && width * height <= MaxPixels;
}
