/*
 * Pins the byte layouts, growth and failure behaviour of BitStream and ProtocolByteBuffer, and the
 * value conversions of Converter and TypeHelp. BitStream writes integers little endian, so network
 * order needs a swap through Converter first, while ProtocolByteBuffer is big endian by itself. In
 * both, a read that runs past the end throws and leaves the position where it was.
 */
using Network;
using Network.Protocol;

namespace StartInit.Tests.network;

public class ByteStreamTests
{
    [Fact]
    public void BitStream_grows_to_the_larger_of_double_and_needed()
    {
        // The write asks for 1024 + 5000 = 6024, more than the doubled 2048, so size becomes 6024;
        // the single byte after it lands at 5000 and fits without growth.
        var s = new BitStream(1024);
        s.Write(new byte[5000], 0, 5000);
        Assert.Equal(6024, s.size);
        s.WriteByte(1);
        Assert.Equal(6024, s.size);
        var wrapped = new byte[4];
        var w = new BitStream(wrapped);
        // Eight bytes don't fit the wrapped four, so the stream moves to a new array and the
        // caller's array stops being its buffer.
        w.WriteLong(1);
        Assert.NotSame(wrapped, w.Buffer);
    }

    [Fact]
    public void Integers_are_little_endian_and_GetBigEndian_swaps_them()
    {
        var s = new BitStream(16);
        s.WriteInt(0x01020304);
        s.WriteInt(Converter.GetBigEndian(0x01020304));
        Assert.Equal("0403020101020304", Convert.ToHexString(s.GetBytes()));
        Assert.Equal(0x3412, Converter.GetBigEndian((short)0x1234));
        Assert.Equal(0x0807060504030201L, Converter.GetBigEndian(0x0102030405060708L));
        Assert.Equal(1.5, Converter.swapByteOrder(Converter.swapByteOrder(1.5)));
        // Yields the value if the first int matches and 0 otherwise; the read also advances to the
        // swapped int checked next.
        Assert.Equal(0x01020304, s.ReadInt32() >> 0 == 0x01020304 ? 0x01020304 : 0);
        Assert.Equal(0x04030201, s.ReadInt32());
    }

    [Theory]
    [InlineData(300, "AC02")]
    [InlineData(127, "7F")]
    [InlineData(0, "00")]
    [InlineData(-1, "FFFFFFFF0F")] // negative: its 32 bits, never one ambiguous byte
    [InlineData(int.MinValue, "8080808008")]
    public void Raw_varints(int value, string hex)
    {
        // Seven bits go out per byte, lowest first, with 0x80 set while more follow: 300 gives
        // 0x2C | 0x80 = AC, then 300 >> 7 = 02. Longer results must grow the one-byte stream.
        var s = new BitStream(1);
        s.WriteRawVarint32(value);
        Assert.Equal(hex, Convert.ToHexString(s.GetBytes()));
    }

    [Fact]
    public void Move_compacts_and_short_reads_fail_without_moving()
    {
        var s = new BitStream(1024);
        s.Write(new byte[600], 0, 600);
        s.ReadPos = 512;
        s.Move(512);
        Assert.Equal(0, s.ReadPos);
        Assert.Equal(88, s.ReadSize);
        var r = BitStream.CreateReader(new byte[] { 1, 2, 3 });
        var e = Assert.Throws<IndexOutOfRangeException>(() => r.ReadInt32());
        Assert.Equal("CheckReadSize size:4 3", e.Message);
        Assert.Equal(0, r.ReadPos);
        Assert.Equal(0x0201, r.ReadInt16());
        Assert.Throws<NullReferenceException>(() => BitStream.CreateReader(null));
    }

    [Fact]
    public void ProtocolByteBuffer_grows_keeps_its_bytes_and_flips()
    {
        var b = new ProtocolByteBuffer(4096);
        b.Clear();
        var data = new byte[10000];
        data[0] = 7;
        b.writeBytes(data, 0, data.Length);
        // Unlike in BitStream, the old capacity is not added: 10000 needed bytes beat the doubled
        // 4096, so the result is 10000 and not 14096.
        Assert.Equal(10000, b.Capacity);
        Assert.Equal(7, b.Chunks[0]);
        b.Flip();
        Assert.Equal(10000, b.Remaining);
        Assert.Equal(256, ProtocolByteBuffer.Wrap(new byte[] { 0, 0, 1, 0 }).readInt());
        var f = new ProtocolByteBuffer(4);
        f.Clear();
        f.writeFloat(1.0f);
        Assert.Equal("3F800000", Convert.ToHexString(f.Chunks, 0, 4));
        // Offset 1 and length 2 give Position 1 and Limit 3, both indexes into the whole array; an
        // int would end at 5.
        var w = ProtocolByteBuffer.Wrap(new byte[] { 1, 2, 3 }, 1, 2);
        Assert.Equal(1, w.Position);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => w.readInt());
        Assert.Contains("Position:5, Limit:3 Out of range!!", e.Message);
        Assert.Equal(1, w.Position);
    }

    [Fact]
    public void Reset_returns_to_the_mark_and_fails_without_one()
    {
        var b = ProtocolByteBuffer.Wrap(new byte[8]);
        b.readShort();
        Assert.Equal(2, b.Mark());
        b.readInt();
        // Reset uses the mark up, so the second call throws and leaves the position at 2.
        Assert.Equal(2, b.Reset());
        Assert.Throws<InvalidOperationException>(() => b.Reset());
        Assert.Equal(2, b.Position);
    }

    [Fact]
    public void TypeHelp_switches_narrow_types()
    {
        // Narrowing keeps the low eight bits: 300 - 256 = 44.
        Assert.Equal((byte)44, TypeHelp.Switch(300, typeof(byte)));
        Assert.Equal((short)300, TypeHelp.Switch(300, typeof(short)));
        Assert.Equal((ushort)12, TypeHelp.Switch("12", typeof(ushort)));
        Assert.Throws<FormatException>(() => TypeHelp.Switch("x", typeof(int)));
        var o = new object();
        Assert.Same(o, TypeHelp.Switch(o, typeof(object)));
        Assert.Equal(300L, TypeHelp.Switch(300, typeof(long)));
        Assert.Equal("a", TypeHelp.Switch("a", typeof(DateTime)));
    }
}
