namespace Engine.Media;

/// <summary>Image decoding and PNG encoding (pixel rows top first).</summary>
public static class ImageCodec
{
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels)
        => throw new NotSupportedException("Image decoding is not available yet.");

    public static byte[] EncodePng(int width, int height, Color32[] pixels)
        => throw new NotSupportedException("PNG encoding is not available yet.");
}
