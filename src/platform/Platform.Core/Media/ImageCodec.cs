namespace Engine.Media;

/// <summary>
/// Decodes PNG and baseline JPEG images and encodes PNG, on managed code only so that it works headless.
/// Pixel arrays are row-major with row 0 at the top of the image (file order); the texture
/// flips rows where its own convention differs.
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
        try
        {
            if (PngDecoder.IsPng(data))
            {
                if (PngDecoder.TryDecode(data, out width, out height, out pixels))
                    return true;
            }
            else if (JpegDecoder.IsJpeg(data))
            {
                if (JpegDecoder.TryDecode(data, out width, out height, out pixels))
                    return true;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException
                                      or OverflowException or EndOfStreamException)
        {
            // Malformed input surfaces as one of these from deep inside the decoders; the contract is "false".
        }

        width = 0;
        height = 0;
        pixels = Array.Empty<Color32>();
        return false;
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
        return PngEncoder.Encode(width, height, pixels);
    }

    internal static bool SizeAllowed(long width, long height) =>
        width > 0 && height > 0 && width <= MaxDimension && height <= MaxDimension && width * height <= MaxPixels;
}
