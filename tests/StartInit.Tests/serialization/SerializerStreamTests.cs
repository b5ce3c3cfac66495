/*
 * Pins the lowest layer of the format: the bytes that WRStream produces for numbers, texts and
 * scopes, and how it behaves at the edges of its buffer. Writing advances WritePos and reading
 * advances ReadPos, so a stream can be read back directly, and ReadSize is what lies between them.
 * An RLStream opened on a stream marks a scope, whose length is put in front of the payload on
 * Dispose. Tests move the two positions by hand to narrow the readable window or to read the same
 * bytes twice.
 */
using qon;

namespace StartInit.Tests.Serialization;

public sealed class SerializerStreamTests
{
    /// <summary>
    /// Varints carry seven bits a byte, lowest first, with the top bit set while more follow: 300
    /// is AC 02, as 0x2C with the top bit set and then 2. An int of -1 is extended to 64 bits and
    /// takes ten bytes, while the unsigned maximum takes five. Fixed-size numbers are
    /// little-endian, and null and empty texts are both a single 00.
    /// </summary>
    public static TheoryData<string, Action<WRStream>, string> Vectors => new()
    {
        { "null string", s => s.WriteString(null), "00" },
        { "empty string", s => s.WriteString(""), "00" },
        { "abc", s => s.WriteString("abc"), "03616263" },
        { "e acute", s => s.WriteString("\u00e9"), "02C3A9" },
        { "varint 0", s => s.WriteVarInt32(0), "00" },
        { "varint 300", s => s.WriteVarInt32(300), "AC02" },
        { "varint -1", s => s.WriteVarInt32(-1), "FFFFFFFFFFFFFFFFFF01" },
        { "varint int max", s => s.WriteVarInt32(int.MaxValue), "FFFFFFFF07" },
        { "varuint max", s => s.WriteVarUInt32(uint.MaxValue), "FFFFFFFF0F" },
        { "varint64 -1", s => s.WriteVarInt64(-1), "FFFFFFFFFFFFFFFFFF01" },
        { "float 1.5", s => s.WriteFloat(1.5f), "0000C03F" },
        { "double 1.5", s => s.WriteDouble(1.5), "000000000000F83F" },
        { "char A", s => s.WriteChar('A'), "4100" },
        { "short -2", s => s.WriteShort(-2), "FEFF" },
        { "int32 fixed", s => s.WriteInt32(0x01020304), "04030201" },
        { "long fixed", s => s.WriteLong(1), "0100000000000000" },
        { "empty scope", s => { using (new RLStream(s)) { } }, "00" },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void ValuesHaveTheirFixedBytes(string what, Action<WRStream> write, string hex)
    {
        var s = new WRStream(512);
        write(s);
        Assert.True(hex == Convert.ToHexString(s.GetBytes()), what);
    }

    [Fact]
    public void ValuesReadBackAsWritten()
    {
        // Starting without capacity makes the values pass through buffer growth as well.
        var s = new WRStream(0);
        s.WriteVarInt32(-1);
        s.WriteVarInt64(long.MinValue);
        s.WriteVarUInt64(ulong.MaxValue);
        s.WriteString(null);
        s.WriteString("héllo 世界");
        s.WriteDouble(-0.25);
        s.WriteUShort(65535);
        Assert.Equal(-1, s.ReadVarInt32());
        Assert.Equal(long.MinValue, s.ReadVarInt64());
        Assert.Equal(ulong.MaxValue, s.ReadVarUInt64());
        // The null written above cannot be told from an empty text when it is read.
        Assert.Equal("", s.ReadString());
        Assert.Equal("héllo 世界", s.ReadString());
        Assert.Equal(-0.25, s.ReadDouble());
        Assert.Equal(65535, s.ReadUShort());
        Assert.Equal(0, s.ReadSize);
    }

    [Theory]
    [InlineData("t0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345678901\u00e9")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789012345")]
    [InlineData("\u00e9abc")]
    [InlineData("\u73a9\u5bb6 Tarn")]
    [InlineData("a\ud83d\ude00")]
    [InlineData("0123456789", 30)]
    [InlineData("abcdefghi\u00e9", 30)]
    public void TextsAreTheirUtf8BytesAndReadBack(string text, int times = 1)
    {
        // Repeating reaches texts whose count needs two bytes: thirty times ten digits is 300
        // bytes, or AC 02. With the accented letter, 300 characters become 330 bytes, so the count
        // must be of UTF-8 bytes and not of characters.
        text = string.Concat(Enumerable.Repeat(text, times));
        var s = new WRStream(4);
        s.WriteString(text);
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        var count = new WRStream(8);
        count.WriteVarInt32(utf8.Length);
        Assert.Equal(count.GetBytes().Concat(utf8), s.GetBytes());
        Assert.Equal(text, s.ReadString());
        Assert.Equal(0, s.ReadSize);
    }

    // A varint at the end of a window: fewer than five bytes are left to read it from.
    [Theory]
    [InlineData("AC02", 300)]
    [InlineData("FFFF7F", 2097151)]
    [InlineData("FFFFFFFF07", int.MaxValue)]
    [InlineData("FFFFFFFFFFFFFFFFFF01", -1)]
    public void VarintsReadToTheEndOfTheirWindow(string hex, int value)
    {
        var bytes = Convert.FromHexString(hex);
        var s = new WRStream(bytes) { WritePos = bytes.Length };
        Assert.Equal(value, s.ReadVarInt32());
        Assert.Equal(0, s.ReadSize);
        // Rewinding lets the 64-bit reader decode the same bytes and stop at the same place as the
        // 32-bit one.
        s.ReadPos = 0;
        Assert.Equal(value, (int)s.ReadVarInt64());
        Assert.Equal(0, s.ReadSize);
    }

    // Each length from one to ten bytes: at the end of a window with more bytes in the buffer after it, and with
    // a value after it in the window.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void SixtyFourBitVarintsOfEveryLengthReadBack(int length)
    {
        // The first value is the largest that fits the length, such as 127 for one byte; ten bytes
        // need the special case because a shift by 70 would wrap. The second is a mixed pattern
        // cut so that its highest bit is the lowest bit of the last group: for length 2 it is
        // 0x81, or 129, written as 81 01.
        foreach (ulong value in new[] { length == 10 ? ulong.MaxValue : (1UL << (7 * length)) - 1, 0x8123456789ABCDEFUL >> (70 - 7 * length) | 1UL << (7 * length - 7) })
        {
            var s = new WRStream(4);
            s.WriteVarUInt64(value);
            Assert.Equal(length, s.WritePos);
            int end = s.WritePos;
            s.WriteByte(0xFF);
            s.WriteVarInt64(5);
            // Pulling WritePos back hides the bytes just written. They remain in the buffer, so a
            // reader that looks past the window would pick up the FF.
            s.WritePos = end;
            Assert.Equal(value, s.ReadVarUInt64());
            Assert.Equal(0, s.ReadSize);
            s.ReadPos = 0;
            s.WritePos = end + 2;
            // Replaces the FF with a complete varint, so the window now holds the value followed
            // by 5, and reading must stop exactly between them.
            s.Buffer[end] = 5;
            Assert.Equal(value, s.ReadVarUInt64());
            Assert.Equal(5, s.ReadVarInt64());
        }
    }

    // Written in front of other bytes (as a scope's length is): its own bytes, seven bits a byte, and no other.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void SixtyFourBitVarintsOfEveryLengthTouchNoOtherByte(int length)
    {
        foreach (ulong value in new[] { length == 10 ? ulong.MaxValue : (1UL << (7 * length)) - 1, length == 1 ? 0 : 1UL << (7 * length - 7) })
        {
            var expected = new List<byte>();
            // A plain byte-by-byte encoder gives the expected bytes independently of the stream.
            // It is a loop that tests at the end, so zero still yields one byte.
            for (ulong v = value; ; v >>= 7)
            {
                expected.Add((byte)(v > 0x7F ? v | 0x80 : v));
                if (v <= 0x7F)
                    break;
            }
            var s = new WRStream(24);
            // The filler makes a stray write visible on either side: three bytes stay in front,
            // and 21 minus the length stay behind in the buffer of 24.
            System.Array.Fill(s.Buffer, (byte)0xEE);
            s.WritePos = 3;
            s.WriteVarUInt64(value);
            Assert.Equal(3 + length, s.WritePos);
            Assert.Equal(new byte[] { 0xEE, 0xEE, 0xEE }.Concat(expected).Concat(Enumerable.Repeat((byte)0xEE, 21 - length)), s.Buffer);
        }
    }

    // A text in a scope of its own: the scope's length, then the text as WriteString writes it.
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("t0")]
    [InlineData("\u73a9\u5bb6 Tarn")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789012345")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345678901234\u00e9")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789012345", 4)]
    public void AScopedTextIsTheScopeOfItsBytes(string text, int times = 1)
    {
        // Four copies of the 42 characters make 168 bytes, so the text's own count takes two bytes
        // and the scope length, 170, takes two as well.
        if (text != null)
            text = string.Concat(Enumerable.Repeat(text, times));
        var expected = new WRStream(4);
        expected.WriteByte(0xAA);
        using (new RLStream(expected))
            expected.WriteString(text);
        var s = new WRStream(4);
        // The leading byte puts the scope away from position 0, so that wrong offsets would show.
        s.WriteByte(0xAA);
        s.WriteScopedText(text);
        Assert.Equal(Convert.ToHexString(expected.GetBytes()), Convert.ToHexString(s.GetBytes()));
    }

    [Theory]
    [InlineData("FFFF")]
    [InlineData("FFFFFFFFFFFFFFFFFF")]
    [InlineData("FFFFFFFFFFFFFFFFFFFF01")]
    public void ALongVarintThatDoesNotEndConsumesNothing(string hex)
    {
        // The first two inputs run out of window while the top bit is still set; the third has ten
        // such bytes, more than a 64-bit varint may have. In both cases ReadPos must return to the
        // start, so that the second read begins at the same byte.
        var bytes = Convert.FromHexString(hex);
        var s = new WRStream(bytes) { WritePos = bytes.Length };
        Assert.ThrowsAny<Exception>(() => s.ReadVarInt64());
        Assert.Equal(0, s.ReadPos);
        Assert.ThrowsAny<Exception>(() => s.ReadVarInt32());
        Assert.Equal(0, s.ReadPos);
    }

    [Theory]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(16384, "808001")]
    public void AScopeIsItsLengthThenThePayload(int payload, string prefix)
    {
        var s = new WRStream(16);
        s.WriteByte(0xAA);
        // The payload's size is unknown while the scope is open. Disposing writes the length in
        // front, which needs one byte for 127, two for 128 and three for 16384.
        using (new RLStream(s))
        {
            for (int i = 0; i < payload; i++)
                s.WriteByte((byte)i);
        }
        var bytes = s.GetBytes();
        Assert.Equal("AA" + prefix, Convert.ToHexString(bytes, 0, 1 + prefix.Length / 2));
        Assert.Equal(1 + prefix.Length / 2 + payload, bytes.Length);
        for (int i = 0; i < payload; i++)
            Assert.Equal((byte)i, bytes[1 + prefix.Length / 2 + i]);
    }

    [Theory]
    [InlineData(0, 1, "00")]
    [InlineData(1, 1, "00")]
    [InlineData(1, 2, "0100")]
    [InlineData(2, 5, "0403020100")]
    [InlineData(3, 40, null)]
    public void EmptyScopesAtAFullStreamMakeRoom(int capacity, int nested, string hex)
    {
        var s = new WRStream(capacity);
        for (int i = 0; i < capacity; i++)
            s.WriteByte(0xEE);
        var scopes = new RLStream[nested];
        for (int i = 0; i < nested; i++)
            scopes[i] = new RLStream(s);
        // Scopes close from the innermost outwards, because each length counts the finished scopes
        // inside it. With five nested, the innermost writes 00 and the next counts that one byte
        // as 01, up to 04 for the outermost.
        for (int i = nested - 1; i >= 0; i--)
            scopes[i].Dispose();
        s.WriteByte(0xAB);

        var bytes = s.GetBytes();
        // One length byte per scope is enough, since even 40 nested scopes give at most 39; the
        // final AB shows that writing goes on right after them.
        Assert.Equal(capacity + nested + 1, bytes.Length);
        Assert.All(bytes[..capacity], b => Assert.Equal(0xEE, b));
        if (hex != null)
            Assert.Equal(hex, Convert.ToHexString(bytes, capacity, nested));
        for (int i = 0; i < nested; i++)
            Assert.Equal(nested - 1 - i, bytes[capacity + i]);
        Assert.Equal(0xAB, bytes[^1]);
    }

    [Fact]
    public void AFailingReadConsumesNothing()
    {
        var s = new WRStream(new byte[] { 1, 2, 3 }) { WritePos = 3 };
        // Four bytes are needed and three are available, so the read throws and ReadPos stays
        // where it was.
        var e = Assert.Throws<IndexOutOfRangeException>(() => s.ReadInt32());
        Assert.Contains("claimed to have negative size", e.Message);
        Assert.Equal(0, s.ReadPos);
    }

    [Fact]
    public void AStreamOverAnArrayReadsNothingUntilItsWritePositionIsSet()
    {
        var s = new WRStream(new byte[] { 5 });
        Assert.Empty(s.GetBytes());
        Assert.Empty(new WRStream(8).GetBytes());
        s.WritePos = 1;
        Assert.Equal(5, s.ReadVarInt32());
    }

    [Fact]
    public void AStreamOfCapacityZeroGrowsToTheRequestedSize()
    {
        var s = new WRStream(0);
        s.WriteLong(7);
        // An eight-byte write into an empty buffer sizes it to exactly 8, and the ninth byte then
        // raises it to 16.
        Assert.Equal(8, s.size);
        s.WriteByte(1);
        Assert.Equal(16, s.size);
    }

    /// <summary>
    /// The message depends on what ends the read. Ten bytes with the top bit set make a malformed
    /// varint, while shorter input runs out of window first. Five such bytes are not yet malformed
    /// even for a 32-bit read, because negative ints take ten.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFFFFFFFFFFFFFF01", "CodedInputStream encountered a malformed varint.")]
    [InlineData("FFFFFFFFFF", "claimed to have negative size")]
    [InlineData("FFFF", "claimed to have negative size")]
    public void MalformedVarintsFail(string hex, string message)
    {
        var bytes = Convert.FromHexString(hex);
        var s = new WRStream(bytes) { WritePos = bytes.Length };
        var e = Assert.ThrowsAny<Exception>(() => s.ReadVarInt32());
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void EngineObjectsNeedAComponentStream()
    {
        var s = new WRStream(4);
        // The plain stream has no object list to index into, so both methods throw, with the
        // method name as the message.
        Assert.Equal("WriteEngineObject", Assert.Throws<NotSupportedException>(() => s.WriteEngineObject(null)).Message);
        Assert.Equal("ReadEngineObject", Assert.Throws<NotSupportedException>(() => s.ReadEngineObject()).Message);
    }
}
