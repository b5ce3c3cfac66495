/*
 * Checks how ImageCodec.TryDecode handles JPEG data: valid samples, truncated files, and headers
 * that claim more pixels than the data can hold. Valid input comes from the embedded Base64
 * samples or from EncodeJpeg, which compresses a computed picture. JPEG is lossy, so colours are
 * compared through AssertNear and not for equality. The tests with forged sizes patch the frame
 * header in place and also measure allocation, because a refusal that comes after the pixel
 * buffers were allocated would be too late.
 */
using Engine;
using Engine.Media;

namespace Platform.Tests.Media;

public class JpegDecodeTests
{
    // Small vertical red-to-blue gradients (grey: white to black) written by a common JPEG encoder.
    internal const string Colour444 =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMU" +
        "FRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQU" +
        "FBQUFBQUFBT/wAARCAAXACUDAREAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAYI/8QAGBAAAwEBAAAAAAAAAAAAAAAAAAEV" +
        "YVL/xAAXAQEBAQEAAAAAAAAAAAAAAAAACAYJ/8QAGxEAAQUBAQAAAAAAAAAAAAAAAAIVFlFiYQH/2gAMAwEAAhEDEQA/AMw1F0ZW" +
        "N8Oir/oVF0I3wP8AoVF0I3wP+hUXQjfA/wChUXQjfA/6JGppUscyTe/+WKmiOZD/ANFTRHMh/wDLFTRHMh/6KmiOZD/5ZJU3pUUf" +
        "TROT6qxTeiPpoPqrFN6I+mg+qsU3oj6aD6qxTeiPpoPqrP/Z";

    private const string Colour420 =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMU" +
        "FRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQU" +
        "FBQUFBQUFBT/wAARCAAXACUDASIAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAYI/8QAGBAAAwEBAAAAAAAAAAAAAAAAAAEV" +
        "YVL/xAAXAQEBAQEAAAAAAAAAAAAAAAAACAYJ/8QAGhEAAQUBAAAAAAAAAAAAAAAAAAQVFlJiF//aAAwDAQACEQMRAD8AzDUXQqLo" +
        "kamippqOcYLNn2yuqLoVF0SNTRU0c4wJ9srqi6BI1NA5xgT7ZJU3opvQDogzIqEJOyu4pvRTegBmRUDsruKb0ABmRUDsruf/2Q==";

    private const string Grey =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMU" +
        "FRUVDA8XGBYUGBIUFRT/wAALCAAXACUBAREA/8QAFQABAQAAAAAAAAAAAAAAAAAAAAj/xAAaEAACAgMAAAAAAAAAAAAAAAAAF2Oh" +
        "AgNS/9oACAEBAAA/ALmdU9h1T2HVPYdU9h1T2QQ6p7DqnsOqew6p7Dqnsgxxbe87Di2952HFt7zsOLb3nYcW3vOz/9k=";

    private const string Colour422WithRestarts =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMU" +
        "FRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQU" +
        "FBQUFBQUFBT/wAARCAAwAEADASEAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAUI/8QAFhAAAwAAAAAAAAAAAAAAAAAAABRh" +
        "/8QAFgEBAQEAAAAAAAAAAAAAAAAAAAcJ/8QAFxEAAwEAAAAAAAAAAAAAAAAAABRhFf/aAAwDAQACEQMRAD8AzWzQzSXZ0NNn6GaG" +
        "aM6B+hmhmjOgfoZoZozoH6SmaGaU3OhPH6GaGaM6B+hmhmjOgfoZoZozoH6SWaGaU7OhPH6GaGaM6B+hmhmjOgfoZoZozoH6SmaG" +
        "aU3OhPHqGaGaM6B6hmhmjOgeoZoZozoHqSmaGaU7OhO3qGaGaM6B6hmhmjOgeoZoZozoHqSWaGaU3OhPHqGaGaM6B6hmhmjOgeoZ" +
        "oZozoHqf/9k=";

    private const string Progressive =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgICAgMCAgIDAwMDBAYEBAQEBAgGBgUGCQgKCgkICQkKDA8MCgsOCwkJDRENDg8Q" +
        "EBEQCgwSExIQEw8QEBD/2wBDAQMDAwQDBAgEBAgQCwkLEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQ" +
        "EBAQEBAQEBD/wgARCAAXACUDAREAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAUH/8QAFwEBAQEBAAAAAAAAAAAAAAAAAAcF" +
        "CP/aAAwDAQACEAMQAAABzDK6KAAkVKbgASKjOQAP/8QAFRABAQAAAAAAAAAAAAAAAAAAABP/2gAIAQEAAQUCqqqqqqqqqqooooo/" +
        "/8QAFxEAAwEAAAAAAAAAAAAAAAAAABVhAf/aAAgBAwEBPwFpRpRpRpRpRpRpRpRpRpRnoz0Z6M9Gen//xAAXEQADAQAAAAAAAAAA" +
        "AAAAAAAAFWEB/9oACAECAQE/AVEFEFEFEFEFEFEFEFEFEFWCrBVgqwVYf//EABQQAQAAAAAAAAAAAAAAAAAAADD/2gAIAQEABj8C" +
        "f//EABYQAQEBAAAAAAAAAAAAAAAAAHEAIP/aAAgBAQABPyFSlKUpSlLX/wD/2gAMAwEAAgADAAAAECSS229tt//EABgRAQADAQAA" +
        "AAAAAAAAAAAAAAABEWEg/9oACAEDAQE/EOaqqVKlSppLSWktJaS//8QAFxEAAwEAAAAAAAAAAAAAAAAAAAFhMP/aAAgBAgEBPxDK" +
        "qqqmiaJomiaP/8QAFhABAQEAAAAAAAAAAAAAAAAAABFh/9oACAEBAAE/EIIIIIIIIIIL1er1er1//9k=";

    [Theory]
    [InlineData(Colour444, 37, 23)]
    [InlineData(Colour420, 37, 23)]
    [InlineData(Colour422WithRestarts, 64, 48)]
    public void BaselineColourJpegDecodesTopRowFirst(string base64, int width, int height)
    {
        Assert.True(ImageCodec.TryDecode(Convert.FromBase64String(base64), out int w, out int h, out var px));

        Assert.Equal((width, height), (w, h));
        // First pixel, last pixel and middle pixel together show that the rows run downwards and
        // that both ends of the gradient are there. At 37 x 23 the middle is row 11, column 18,
        // index 425.
        AssertNear(new Color32(255, 0, 0, 255), px[0]);
        AssertNear(new Color32(0, 0, 255, 255), px[(h - 1) * w + w - 1]);
        // The wider tolerance leaves room for a middle that falls between rows: of 48 rows, row 24
        // lies half a row below the true centre.
        AssertNear(new Color32(128, 0, 128, 255), px[h / 2 * w + w / 2], 20);
    }

    [Fact]
    public void GreyJpegDecodes()
    {
        Assert.True(ImageCodec.TryDecode(Convert.FromBase64String(Grey), out int w, out int h, out var px));

        // White first and black last, so a flipped or inverted result fails.
        AssertNear(new Color32(255, 255, 255, 255), px[0]);
        AssertNear(new Color32(0, 0, 0, 255), px[^1]);
    }

    [Fact]
    public void ProgressiveJpegDecodes()
    {
        Assert.True(ImageCodec.TryDecode(Convert.FromBase64String(Progressive), out int w, out int h, out var px));

        // Only the size and the pixel count are checked here, not the colours.
        Assert.Equal((37, 23), (w, h));
        Assert.Equal(w * h, px.Length);
    }

    /// <summary>
    /// A positive number is how many bytes to keep from the start; a negative one is how many to
    /// drop from the end.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(-2)] // only the end-of-image marker missing
    public void TruncatedJpegAnswersFalse(int keep)
    {
        byte[] good = Convert.FromBase64String(Colour444);

        // With -2 the length becomes good.Length - 2, which removes the two bytes FF D9 and leaves
        // all image data in place. Even that must be refused.
        Assert.False(ImageCodec.TryDecode(good.AsSpan(0, keep > 0 ? keep : good.Length + keep), out _, out _, out var px));
        Assert.Empty(px);
    }

    [Fact]
    public void ShortJpegClaimingAHugeFrameIsRefusedBeforeDecoding()
    {
        // A valid start of a file whose frame header claims 8192 x 8192 and whose data then stops.
        byte[] good = Convert.FromBase64String(Colour444);
        // FF C0 starts a baseline frame header. Counted from the marker, it holds the length at 2,
        // the precision at 4, the height at 5 and 6 and the width at 7 and 8, high byte first.
        int sof = good.AsSpan().IndexOf(new byte[] { 0xFF, 0xC0 });
        // Keeps up to 400 bytes from the marker on, or drops the last two bytes if the file is
        // shorter than that, so its end is cut off either way. The range makes a new array, so the
        // writes below don't touch good.
        byte[] forged = good[..(sof + 400 < good.Length ? sof + 400 : good.Length - 2)];
        forged[sof + 5] = 0x20; forged[sof + 6] = 0x00; // height 8192
        forged[sof + 7] = 0x20; forged[sof + 8] = 0x00; // width 8192

        // Counts this thread's allocations only, so tests running in parallel don't disturb it. At
        // 4 bytes a pixel, 8192 x 8192 would need 268,435,456 bytes; staying below 1 MiB shows
        // that no such buffer was created.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(ImageCodec.TryDecode(forged, out _, out _, out _));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    /// <summary>
    /// The 3 bytes come from 2 bits a block, one for the DC code and one for the end of the AC
    /// codes: 12 * 2 = 24 bits. By the same count, 8192 x 8192 has 3 * 1024 * 1024 blocks and needs
    /// 786,432 bytes, far more than a 16 x 16 file holds.
    /// </summary>
    public static TheoryData<string, int, int, int> Frames => new()
    {
        // name, frame width and height written into a complete 16 x 16 file, bytes of its scan kept (-1: all)
        { "as encoded", 16, 16, -1 },
        { "a huge frame", 8192, 8192, -1 },
        { "a wide frame", 8192, 16, -1 },
        { "a tall frame", 16, 4096, -1 },
        { "a huge frame, scan cut short", 8192, 8192, 40 },
        // 12 blocks (4:4:4) need at least 3 bytes.
        { "the real frame, scan cut to a byte", 16, 16, 1 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EntropyDataTooShortForTheFrameIsRefusedBeforeDecoding(string name, int width, int height, int keep)
    {
        // The three channels change in different directions, and the factor 16 keeps each within a
        // byte: 15 * 16 = 240.
        byte[] file = EncodeJpeg(16, 16, (x, y) => new Color32((byte)(x * 16), (byte)(y * 16), (byte)((x ^ y) * 16), 255));
        int sof = file.AsSpan().IndexOf(new byte[] { 0xFF, 0xC0 });
        // Height first, then width, each with its high byte first: 4096 becomes 10 00 in hex. The
        // "as encoded" case writes back the values already there.
        file[sof + 5] = (byte)(height >> 8); file[sof + 6] = (byte)height;
        file[sof + 7] = (byte)(width >> 8); file[sof + 8] = (byte)width;
        if (keep >= 0)
        {
            // Keep a few bytes of the scan, then end the image as a complete file would.
            int sos = file.AsSpan().IndexOf(new byte[] { 0xFF, 0xDA });
            // The scan header's length field counts itself but not the marker, hence the extra 2.
            // With three components the length is 12, so the data starts 14 bytes after the
            // marker's first byte.
            int dataStart = sos + 2 + (file[sos + 2] << 8 | file[sos + 3]);
            // The end marker is put back so that the refusal must come from the short scan and not
            // from a missing end.
            file = [.. file.AsSpan(0, dataStart + keep), 0xFF, 0xD9];
        }
        // The expectation hangs on this row's name, so the name must change here and in Frames
        // together.
        bool expected = name == "as encoded";

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool ok = ImageCodec.TryDecode(file, out int w, out int h, out _);
        // Taken before the asserts, so that building their messages doesn't count as decoder
        // memory.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, ok);
        // The memory limit applies to refusals only, since a successful decode has to allocate its
        // pixels.
        if (ok) Assert.Equal((16, 16), (w, h));
        else Assert.True(allocated < 1 << 20, $"{name}: {allocated} bytes allocated");
    }

    /// <summary>
    /// The counterpart to the refusal tests: if the minimum length were estimated too high, these
    /// valid files would be turned away. The second size is a single row of 125 blocks.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024)]
    [InlineData(1000, 8)]
    public void FlatImagesWithTheLeastDataStillDecode(int width, int height)
    {
        // One colour everywhere: each block is coded in a handful of bits, near the least the check allows.
        byte[] file = EncodeJpeg(width, height, (_, _) => new Color32(90, 90, 90, 255), 10);

        Assert.True(ImageCodec.TryDecode(file, out int w, out int h, out var px));
        Assert.Equal((width, height), (w, h));
        // For both sizes this index is the first pixel of the middle row, for example 4000 = row
        // 4, column 0 at 1000 x 8.
        AssertNear(new Color32(90, 90, 90, 255), px[px.Length / 2]);
    }

    /// <summary>
    /// Calls colour once per pixel, with y = 0 as the top row, and packs the results as RGBA for
    /// the writer. A lower quality gives coarser coding and so less data.
    /// </summary>
    private static byte[] EncodeJpeg(int width, int height, Func<int, int, Color32> colour, int quality = 90)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                Color32 c = colour(x, y);
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, c.a);
            }
        using var output = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, quality);
        return output.ToArray();
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel by itself. Alpha must be exactly 255,
    /// as JPEG carries none. The byte channels are subtracted as int, so a negative difference
    /// doesn't wrap before Math.Abs.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 12)
    {
        Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance
            && Math.Abs(expected.b - actual.b) <= tolerance && actual.a == 255, $"expected {expected}, got {actual}");
    }
}
