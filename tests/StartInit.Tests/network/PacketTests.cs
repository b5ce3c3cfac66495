/*
 * Checks the packet frame from both sides: Write and WriteNoLength against exact bytes, Read and
 * ReadBody against frames built by Packet or by the Header helper. A frame is an optional 4-byte
 * length, a 25-byte big-endian header and the body. Read has to run before ReadBody, because it
 * moves the stream to the body and sets the compression flag.
 */
using Network;
using Network.Protocol;
using StartInit.Tests.Infrastructure;
using StartInit.Tests.network.protocol;

namespace StartInit.Tests.network;

public class PacketTests
{
    public PacketTests()
    {
        // xUnit creates the class anew for each test case, so both loads run many times in one
        // process.
        ProtoFixture.Load();
        ProtoComment.Load(new MemoryStream(new byte[] { 0, 0 }));
    }

    [Theory]
    [InlineData(2047 - 4, 0)] // B0 + 3-byte length: a 2047-byte body
    [InlineData(2048 - 4, 2)]
    public void Bodies_from_2048_bytes_on_are_compressed(int rawLength, int flags)
    {
        var s = new BitStream(16);
        new Packet(3, 7) { obj = new byte[rawLength], sn = 42 }.WriteNoLength(s);
        var frame = s.GetBytes();
        // The flags are a big-endian int after one leading byte, so their low byte is at index 1 +
        // 3 = 4.
        Assert.Equal(flags, frame[4]);
        if (flags == 0) Assert.Equal(25 + 2047, frame.Length);
        var p = new Packet();
        p.Read(s);
        Assert.Equal(flags != 0, p.isCompress);
        var body = p.ReadBody(s);
        Assert.Equal(new byte[rawLength], ProtocolHelper.DeserializeObject(typeof(byte[]), body, 0, body.Length));
    }

    [Fact]
    public void A_frame_carries_its_length_and_the_big_endian_header()
    {
        var s = new BitStream(0);
        new Packet(0x0304, 0x0102) { obj = new byte[8], sn = 0x0A0B }.Write(s);
        var frame = s.GetBytes();
        // 4 length + 25 header + 10 body (8 data bytes and 2 more) = 39; the stated length 0x23 =
        // 35 leaves out its own 4 bytes.
        Assert.Equal(39, frame.Length);
        Assert.Equal("00000023", Convert.ToHexString(frame, 0, 4));
        Assert.Equal("01020304", Convert.ToHexString(frame, 4 + 21, 4));
        Assert.Equal("0000000000000A0B", Convert.ToHexString(frame, 4 + 5, 8));
        // Read expects to start at the header, so the length is skipped by hand.
        s.ReadPos = 4;
        var p = new Packet();
        p.Read(s);
        Assert.Equal((short)0x0102, p.cmdid);
        Assert.Equal((short)0x0304, p.moduleid);
        Assert.Equal(0x0A0B, p.sn);
        Assert.Equal(10, s.ReadSize);
    }

    /// <summary>
    /// Lays out the 25 header bytes by hand: 1 + 4 flags + 8 sn + 8 zeros + 2 cmdid + 2 moduleid.
    /// BitStream is little endian, so the non-zero values are swapped first.
    /// </summary>
    static BitStream Header(int flags, int bodyLength)
    {
        var s = new BitStream(64);
        s.WriteByte(0);
        s.WriteInt(Converter.GetBigEndian(flags));
        s.WriteLong(Converter.GetBigEndian(42L));
        s.WriteLong(0);
        s.WriteInt16(Converter.GetBigEndian((short)7));
        s.WriteInt16(Converter.GetBigEndian((short)3));
        s.Write(new byte[bodyLength], 0, bodyLength);
        return s;
    }

    [Fact]
    public void Header_flags_are_read()
    {
        var p = new Packet();
        // The compression bit 0x2 counts only when a body follows: with no bytes left isCompress
        // stays false.
        p.Read(Header(0x2, 0));
        Assert.False(p.isCompress);
        p.Read(Header(0x12, 1));
        Assert.True(p.isCompress);
        Assert.True(p.isRaw);
        using var log = new LogCapture();
        // This flag only logs an error; the header is still read, so sn is 42 afterwards.
        p.Read(Header(0x10000, 0));
        Assert.Single(log.Errors, e => e == "module:3, cmdid:7 sn:42 state:65536(10000000000000000) 服务器处理出错!");
        Assert.Equal(42, p.sn);
        Assert.Equal("module:3, cmdid:7 sn:42", p.toString());
        Assert.Throws<IndexOutOfRangeException>(() => p.Read(BitStream.CreateReader(new byte[24])));
    }

    [Fact]
    public void A_compressed_body_that_is_hostile_raises_a_clean_error()
    {
        // The block claims 128 bytes in all and 0x7FFFFFFF unpacked but has only 10; Read accepts
        // the packet and the error comes from ReadBody.
        var s = Header(0x2, 0);
        s.Write(Convert.FromHexString("4780000000ffffff7f00"), 0, 10);
        var p = new Packet();
        p.Read(s);
        Assert.Throws<InvalidDataException>(() => p.ReadBody(s));
    }

    [Fact]
    public void ToString_of_values_for_logs()
    {
        Assert.Equal("null", Packet.ToString(null));
        Assert.Equal("5", Packet.ToString(5));
        Assert.Equal("Green", Packet.ToString(Hot.NetProto.Color.Green));
        Assert.Equal("{\"x\":3}", Packet.ToString(new Hot.NetProto.Plain { x = 3 }));
    }
}
