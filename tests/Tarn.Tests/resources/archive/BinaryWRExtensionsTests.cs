/*
 * Pins the 7-bit integer encoding to fixed bytes, in both directions, and checks that an overlong
 * number is refused.
 */
namespace Tarn.Tests.Resources.Archive_;

public class BinaryWRExtensionsTests
{
    /// <summary>
    /// 300 gives its low seven bits first, 0x2C plus the continuation bit, so 0xAC, then 300
    /// &gt;&gt; 7 = 2. -1 is taken as 32 unsigned bits: four full groups, then 0x0F.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(-1, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void WritesAndReadsTheFixedBytes(int value, byte[] bytes)
    {
        var ms = new MemoryStream();
        BinaryWRExtensions.Write7BitEncodedInt(new BinaryWriter(ms), value);
        Assert.Equal(bytes, ms.ToArray());
        // Reads the expected bytes, not the writer's output, so matching mistakes in both cannot
        // cancel out.
        Assert.Equal(value, BinaryWRExtensions.Read7BitEncodedInt(new BinaryReader(new MemoryStream(bytes))));
    }

    [Fact]
    public void FiveBytesWithTheHighBitFail()
    {
        var reader = new BinaryReader(new MemoryStream(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }));
        var ex = Assert.Throws<FormatException>(() => BinaryWRExtensions.Read7BitEncodedInt(reader));
        Assert.Equal("Format_Bad7BitInt32", ex.Message);
    }
}
