/*
 * Damages valid images at random and checks that ImageCodec.TryDecode returns an answer for them
 * without throwing. Each image kind gets 400 rounds of damage from a fixed seed, so a failing
 * round can be repeated. Success or failure are both accepted, as long as the pixel array agrees
 * with the answer.
 */
using Engine;
using Engine.Media;

namespace Platform.Tests.Media;

public class CorruptImageTests
{
    public static TheoryData<string> Images => new() { "png", "png-interlaced", "jpeg" };

    [Theory]
    [MemberData(nameof(Images))]
    public void DamagedImagesNeverThrow(string kind)
    {
        byte[] original = kind switch
        {
            "png" => ImageCodec.EncodePng(9, 7, Enumerable.Range(0, 63).Select(i => new Color32((byte)i, 2, 3, 255)).ToArray()),
            "png-interlaced" => PngBuilder.Build(9, 7, 6, 8, (x, y) => [x * 20, y * 30, 7, 255], interlaced: true),
            _ => Convert.FromBase64String(JpegDecodeTests.Colour444),
        };
        var rng = new Random(1234);
        for (int round = 0; round < 400; round++)
        {
            // Damage goes into a fresh copy, so it doesn't build up from round to round.
            byte[] damaged = (byte[])original.Clone();
            int hits = 1 + rng.Next(4);
            for (int h = 0; h < hits; h++)
                damaged[rng.Next(damaged.Length)] = (byte)rng.Next(256);
            // About one round in four also cuts the file, possibly down to zero bytes.
            if (rng.Next(4) == 0)
                damaged = damaged[..rng.Next(damaged.Length)];

            bool ok = ImageCodec.TryDecode(damaged, out int w, out int h2, out var px);

            if (ok)
                Assert.Equal(w * h2, px.Length);
            else
                Assert.Empty(px);
        }
    }
}
