/*
 * Checks the PNG side of ImageCodec, both with its own encoder and with files assembled by
 * PngBuilder. The round trip shows that EncodePng and TryDecode agree with each other, while the
 * built files test the decoder against bytes the encoder had no part in. Expected pixels are
 * worked out from the same sample functions that fill those files. The malformed cases start from
 * valid files and spoil one property each, or supply bytes that are no PNG, and must give false
 * with empty results.
 */
using Engine;
using Engine.Media;

namespace Platform.Tests.Media;

public class ImageCodecTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(17, 9)]
    [InlineData(64, 33)]
    public void EncodedPngDecodesToTheSamePixels(int width, int height)
    {
        // The seed depends only on the size, so each case gets the same pixels on every run; 3 x 5
        // gives 98.
        var rng = new Random(width * 31 + height);
        var pixels = new Color32[width * height];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Mix noise with smooth ramps so every row filter gets chosen somewhere.
            byte ramp = (byte)(i % width * 4);
            // Every third pixel is noise, alpha included, so translucent values must survive too.
            // At width 64 the ramp ends at 63 * 4 = 252 and still fits a byte.
            pixels[i] = i % 3 == 0
                ? new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256))
                : new Color32(ramp, (byte)(i / width), (byte)(255 - ramp), 255);
        }

        byte[] png = ImageCodec.EncodePng(width, height, pixels);

        Assert.True(ImageCodec.TryDecode(png, out int w, out int h, out var back));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(pixels, back);
    }

    /// <summary>
    /// A round trip can't reveal an encoder and decoder that both flip the image, so row order is
    /// checked on a file built without the encoder.
    /// </summary>
    [Fact]
    public void RowZeroIsTheTopRowOfTheFile()
    {
        // Top row red, bottom row blue, written by hand.
        byte[] png = PngBuilder.Build(1, 2, 2, 8, (x, y) => y == 0 ? [255, 0, 0] : [0, 0, 255]);

        Assert.True(ImageCodec.TryDecode(png, out _, out _, out var px));
        Assert.Equal(new Color32(255, 0, 0, 255), px[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), px[1]);
    }

    /// <summary>
    /// Name, PNG colour type, bits per sample, interlaced. Type 3 (palette) is absent because its
    /// samples are indices, which need a different expectation; it has its own test below.
    /// </summary>
    public static TheoryData<string, byte, byte, bool> Formats => new()
    {
        { "grey 1", 0, 1, false },
        { "grey 2", 0, 2, false },
        { "grey 4", 0, 4, false },
        { "grey 8", 0, 8, false },
        { "grey 16", 0, 16, false },
        { "rgb 8", 2, 8, false },
        { "rgb 16", 2, 16, false },
        { "grey alpha 8", 4, 8, false },
        { "grey alpha 16", 4, 16, false },
        { "rgba 8", 6, 8, false },
        { "rgba 16", 6, 16, false },
        { "rgba 8 interlaced", 6, 8, true },
        { "grey 2 interlaced", 0, 2, true },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void DecodesEveryColourTypeAndDepth(string name, byte colorType, byte depth, bool interlaced)
    {
        const int W = 11, H = 7; // odd sizes leave partial bytes and empty interlace passes
        // The largest sample value, 3 at depth 2 and 65535 at depth 16. Sample wraps at this limit
        // so that each value fits its bits: at depth 2, x = 3, y = 2, ch = 0 gives 47 % 4 = 3.
        int max = (1 << depth) - 1;
        int Sample(int x, int y, int ch) => (x * 7 + y * 13 + ch * 5) % (max + 1);
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        byte[] png = PngBuilder.Build(W, H, colorType, depth,
            (x, y) => Enumerable.Range(0, channels).Select(ch => Sample(x, y, ch)).ToArray(), interlaced: interlaced);

        Assert.True(ImageCodec.TryDecode(png, out int w, out int h, out var px), name);
        Assert.Equal((W, H), (w, h));
        // Samples are stretched so that the largest one becomes 255: depth 2 gives 0, 85, 170 and
        // 255, depth 4 gives multiples of 17. 16-bit samples keep only their high byte.
        byte ToByte(int v) => (byte)(depth == 16 ? v >> 8 : v * 255 / max);
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            // Grey is repeated in red, green and blue, and the types without an alpha channel must
            // come out with alpha 255.
            Color32 expected = colorType switch
            {
                0 => Grey(ToByte(Sample(x, y, 0)), 255),
                4 => Grey(ToByte(Sample(x, y, 0)), ToByte(Sample(x, y, 1))),
                2 => new Color32(ToByte(Sample(x, y, 0)), ToByte(Sample(x, y, 1)), ToByte(Sample(x, y, 2)), 255),
                _ => new Color32(ToByte(Sample(x, y, 0)), ToByte(Sample(x, y, 1)), ToByte(Sample(x, y, 2)),
                    ToByte(Sample(x, y, 3))),
            };
            Assert.Equal(expected, px[y * W + x]);
        }
    }

    [Fact]
    public void PaletteImageWithTransparencyDecodes()
    {
        // Four RGB entries, which is all that a 2-bit index can address. The image walks through
        // them diagonally with (x + y) % 4.
        byte[] plte = [255, 0, 0, 0, 255, 0, 0, 0, 255, 10, 20, 30];
        byte[] trns = [0, 128]; // entries past the list stay opaque
        byte[] png = PngBuilder.Build(5, 2, 3, 2, (x, y) => [(x + y) % 4], plte, trns);

        Assert.True(ImageCodec.TryDecode(png, out int w, out int h, out var px));
        Assert.Equal((5, 2), (w, h));
        Assert.Equal(new Color32(255, 0, 0, 0), px[0]);
        Assert.Equal(new Color32(0, 255, 0, 128), px[1]);
        Assert.Equal(new Color32(0, 0, 255, 255), px[2]);
        Assert.Equal(new Color32(10, 20, 30, 255), px[3]);
        // Five 2-bit indices take 10 bits, so each row ends in a partly used byte. This pixel is
        // right only if the second row starts on a new byte.
        Assert.Equal(new Color32(0, 255, 0, 128), px[5]); // (0, 1)
    }

    [Fact]
    public void GreyColourKeyBecomesTransparent()
    {
        // For grey images tRNS holds one 16-bit sample value, high byte first, so 0, 40 means grey
        // 40. The neighbouring value 41 must stay opaque, which shows that the match is exact.
        byte[] png = PngBuilder.Build(2, 1, 0, 8, (x, y) => [x == 0 ? 40 : 41], trns: [0, 40]);

        Assert.True(ImageCodec.TryDecode(png, out _, out _, out var px));
        Assert.Equal(0, px[0].a);
        Assert.Equal(255, px[1].a);
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        byte[] good = ImageCodec.EncodePng(4, 4, Enumerable.Repeat(new Color32(1, 2, 3, 4), 16).ToArray());
        byte[] badCrc = (byte[])good.Clone();
        // The signature fills bytes 0 to 7, the chunk's length and type 8 to 15, its body 16 to 28
        // and its CRC 29 to 32, so this flips the stored CRC and leaves the header fields intact.
        badCrc[30] ^= 0xFF; // inside IHDR's CRC region
        byte[] huge = PngBuilder.Build(1, 1, 0, 8, (_, _) => [0]);
        // Claim 100000 x 100000 pixels with a valid CRC.
        var hugeHeader = new MemoryStream();
        // Only the 8-byte signature is taken over; the header and end chunks are written anew.
        hugeHeader.Write(huge.AsSpan(0, 8));
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, 100000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), 100000);
        // 8 bits per sample, and colour type 6 (RGBA) on the next line. The remaining bytes stay
        // zero, so the size is the only odd thing in this header.
        ihdr[8] = 8;
        ihdr[9] = 6;
        PngBuilder.Chunk(hugeHeader, "IHDR", ihdr);
        PngBuilder.Chunk(hugeHeader, "IEND", []);
        // Unpacks to 8 rows of 1 filter byte and 32 pixel bytes, 264 in all. Claiming 9 rows would
        // take 297, so that case is short by exactly one row.
        byte[] shortData = PngBuilder.Build(8, 8, 6, 8, (_, _) => [1, 2, 3, 4]);
        // Cutting 12 bytes removes just the IEND chunk: 4 of length, 4 of type, no body and 4 of
        // CRC.
        return new()
        {
            { "empty", [] },
            { "not an image", "hello world"u8.ToArray() },
            { "truncated", good[..(good.Length / 2)] },
            { "bad crc", badCrc },
            { "no end chunk", good[..^12] },
            { "huge size", hugeHeader.ToArray() },
            { "palette without PLTE", PngBuilder.Build(2, 2, 3, 8, (_, _) => [0]) },
            { "bad depth", PngBuilder.Build(2, 2, 2, 4, (_, _) => [0, 0, 0]) },
            { "too little pixel data", WithIhdrSize(shortData, 8, 9) },
            { "large size, tiny data", WithIhdrSize(shortData, 8000, 8000) },
            { "jpeg header only", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16] },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedDataAnswersFalse(string name, byte[] data)
    {
        // A refusal must also clear the outputs: size 0 x 0 and an empty array, not null and not
        // the size read from the header.
        Assert.False(ImageCodec.TryDecode(data, out int w, out int h, out var px), name);
        Assert.Equal((0, 0, 0), (w, h, px.Length));
    }

    private static Color32 Grey(byte v, byte a) => new(v, v, v, a);

    /// <summary>Rewrites IHDR's size (and its CRC) so the image data no longer matches.</summary>
    private static byte[] WithIhdrSize(byte[] png, int width, int height)
    {
        // The 13-byte IHDR body starts at 16, after the signature, length and type. ToArray copies
        // it, so the caller's file stays unchanged.
        var ihdr = png.AsSpan(16, 13).ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        var s = new MemoryStream();
        s.Write(png.AsSpan(0, 8));
        PngBuilder.Chunk(s, "IHDR", ihdr);
        // Signature and IHDR chunk take 8 + 25 = 33 bytes; everything after them is copied as it
        // was.
        s.Write(png.AsSpan(33));
        return s.ToArray();
    }
}
