/*
 * Checks the TEA block cipher in its 32-round form (Tea) and 16-round form (Tea16), from single
 * blocks over byte ranges to streams. The block methods serve as the reference for the range
 * methods, and the range methods in turn for EncryptStream. Ranges are worked in place in 8-byte
 * blocks, and a remainder below 8 bytes is left alone. A null key selects the default key.
 */
using Encrypt;

namespace Common.Tests.Foundation.Crypto;

public class TeaTests
{
    private static byte[] Sample(int length)
    {
        var data = new byte[length];
        for (int i = 0; i < length; i++)
            data[i] = (byte)(i * 37 + 11);
        return data;
    }

    [Fact]
    public void ZeroKeyAndZeroBlockGiveTheKnownVector()
    {
        var v = new uint[] { 0, 0 };
        Tea._encrypt(v, new uint[4]);
        Assert.Equal(0x41EA3A0Au, v[0]);
        Assert.Equal(0x94BAA940u, v[1]);

        Tea._decrypt(v, new uint[4]);
        Assert.Equal(new uint[] { 0, 0 }, v);
    }

    [Fact]
    public void RangeCipherUsesLittleEndianWords()
    {
        var bytes = new byte[8];
        Tea.encrypt(bytes, 0, 8, new uint[4]);
        Assert.Equal(0x41EA3A0Au, Tea.ReadInt32(bytes, 0));
        Assert.Equal(0x94BAA940u, Tea.ReadInt32(bytes, 4));
        // The word 0x41EA3A0A is stored with its lowest byte first.
        Assert.Equal(new byte[] { 0x0A, 0x3A, 0xEA, 0x41 }, bytes[..4]);
    }

    [Fact]
    public void EveryBlockOfALongRangeGivesTheKnownVector()
    {
        var bytes = new byte[200];
        Tea.encrypt(bytes, 0, 200, new uint[4]);
        // Blocks do not influence one another, so 25 equal blocks must all give the same result.
        for (int i = 0; i < 200; i += 8)
        {
            Assert.Equal(0x41EA3A0Au, Tea.ReadInt32(bytes, i));
            Assert.Equal(0x94BAA940u, Tea.ReadInt32(bytes, i + 4));
        }
    }

    [Theory]
    [InlineData(32)]
    [InlineData(16)]
    public void LongRangesMatchTheBlockCipherBlockByBlock(int rounds)
    {
        // The range starts at 1 and is 331 bytes long, which makes 41 whole blocks at bytes 1 to
        // 328. The odd start shows that blocks are counted from the offset and not from the
        // array's start.
        byte[] plain = Sample(333);
        uint[] key = { 0x01234567, 0x89ABCDEF, 0xFEDCBA98, 0x76543210 };
        byte[] data = (byte[])plain.Clone();
        if (rounds == 32) Tea.encrypt(data, 1, 331, key); else Tea16.encrypt(data, 1, 331, key);

        for (int i = 1; i + 8 <= 332; i += 8)
        {
            var v = new[] { Tea.ReadInt32(plain, i), Tea.ReadInt32(plain, i + 4) };
            if (rounds == 32) Tea._encrypt(v, key); else Tea16._encrypt(v, key);
            Assert.Equal(v[0], Tea.ReadInt32(data, i));
            Assert.Equal(v[1], Tea.ReadInt32(data, i + 4));
        }
        // The last four bytes are the 3-byte remainder of the range and the one byte beyond it.
        Assert.Equal(plain[^4..], data[^4..]);

        if (rounds == 32) Tea.decrypt(data, 1, 331, key); else Tea16.decrypt(data, 1, 331, key);
        Assert.Equal(plain, data);
    }

    [Fact]
    public void DefaultKeyComesFromTheSettingAndIsNotZero()
    {
        Assert.Equal(TeaSettings.CreateDefaultKey(), Tea.default_key);
        Assert.Equal(Tea.default_key, Tea16.default_key);
        Assert.Contains(Tea.default_key, w => w != 0);
        Assert.Equal(16, TeaSettings.DefaultKeyText.Length);
        // Characters 1 to 4 make k0, lowest byte first.
        string t = TeaSettings.DefaultKeyText;
        Assert.Equal((uint)(t[0] | t[1] << 8 | t[2] << 16 | t[3] << 24), Tea.default_key[0]);
    }

    /// <summary>
    /// The first text has too few characters; the second has exactly 16, but one of them is not
    /// ASCII.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("sixteen-chars-é!")]
    public void KeyTextMustBeSixteenAsciiCharacters(string text)
    {
        Assert.Throws<ArgumentException>(() => TeaSettings.ToKey(text));
    }

    /// <summary>
    /// Lengths are rounded down to whole blocks, so 15 changes 8 bytes. A negative length changes
    /// nothing and does not throw.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    [InlineData(8, 8)]
    [InlineData(15, 8)]
    [InlineData(16, 16)]
    [InlineData(-3, 0)]
    public void RangeCipherTouchesOnlyWholeBlocks(int length, int changed)
    {
        byte[] plain = Sample(24);
        byte[] data = (byte[])plain.Clone();
        Tea.encrypt(data, 0, length, null);
        Assert.Equal(plain[changed..], data[changed..]);
        if (changed > 0)
            Assert.NotEqual(plain[..changed], data[..changed]);
    }

    [Fact]
    public void DecryptUndoesEncryptForBothVariantsWhichDiffer()
    {
        byte[] plain = Sample(43);
        uint[] key = { 1, 2, 3, 4 };

        byte[] a = (byte[])plain.Clone();
        // 40 bytes from offset 3 are five blocks that end exactly at the end of the array.
        Tea.encrypt(a, 3, 40, key);
        byte[] b = (byte[])plain.Clone();
        Tea16.encrypt(b, 3, 40, key);
        Assert.NotEqual(a, b);

        Tea.decrypt(a, 3, 40, key);
        Tea16.decrypt(b, 3, 40, key);
        Assert.Equal(plain, a);
        Assert.Equal(plain, b);

        byte[] c = (byte[])plain.Clone();
        Tea.encrypt(c, 0, 43, null);
        // Enciphering with null and deciphering with default_key must cancel out, which shows that
        // both mean the same key. The last 3 of the 43 bytes pass through unchanged.
        Tea.decrypt(c, 0, 43, Tea.default_key);
        Assert.Equal(plain, c);

        var v = new uint[] { 5, 6 };
        Tea16._encrypt(v, key);
        Tea16._decrypt(v, key);
        Assert.Equal(new uint[] { 5, 6 }, v);
    }

    [Fact]
    public void ShortKeyIsAnIndexError()
    {
        // A key needs four words; with three, the missing one surfaces as the index error and not
        // as an argument error.
        Assert.Throws<IndexOutOfRangeException>(() => Tea.encrypt(new byte[8], 0, 8, new uint[3]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(45)]
    [InlineData(10000)]
    public void EncryptStreamMatchesTheRangeCipher(int length)
    {
        byte[] plain = Sample(10010);
        var stream = new MemoryStream((byte[])plain.Clone());
        // With a 4096-byte work buffer, length 10000 takes several chunks, 45 takes five blocks
        // and a 5-byte tail, and 0 must leave the bytes alone.
        Tea.EncryptStream(stream, 5, length, new byte[4096]);

        byte[] expected = (byte[])plain.Clone();
        Tea.encrypt(expected, 5, length, null);
        Assert.Equal(expected, stream.ToArray());
        // The position ends behind the whole range, including a tail that was not enciphered.
        Assert.Equal(5 + length, stream.Position);
    }

    [Fact]
    public void EncryptStreamWorksInWholeBlockChunks()
    {
        var stream = new ChunkRecordingStream(Sample(10000));
        Tea.EncryptStream(stream, 0, 10000, new byte[4096]);
        // Two full buffers leave 10000 - 8192 = 1808 bytes, which are 226 whole blocks.
        Assert.Equal(new[] { 4096, 4096, 1808 }, stream.Writes);
    }

    [Fact]
    public void EncryptStreamReportsAShortStream()
    {
        var stream = new MemoryStream(Sample(20));
        // The first 16 bytes fill the work buffer and are written back. The next chunk wants 14
        // but finds only 4, so the call throws with the stream partly enciphered.
        var ex = Assert.Throws<Exception>(() => Tea.EncryptStream(stream, 0, 30, new byte[16]));
        Assert.Equal("EncryptStream lenght not Enough", ex.Message);

        // The first chunk stays enciphered.
        byte[] expected = Sample(20);
        Tea.encrypt(expected, 0, 16, null);
        Assert.Equal(expected, stream.ToArray());
    }

    [Fact]
    public void EncryptStreamRefusesAWorkBufferBelowOneBlock()
    {
        // Seven bytes cannot hold one block, so the buffer is refused although the stream itself
        // is long enough.
        Assert.Throws<ArgumentException>(() => Tea.EncryptStream(new MemoryStream(Sample(16)), 0, 16, new byte[7]));
    }

    /// <summary>
    /// Notes the size of each Write before passing it on. The base stream wraps the given array and
    /// cannot grow, so a write past its end would throw.
    /// </summary>
    private sealed class ChunkRecordingStream(byte[] data) : MemoryStream(data)
    {
        public List<int> Writes { get; } = new();

        public override void Write(byte[] buffer, int offset, int count)
        {
            Writes.Add(count);
            base.Write(buffer, offset, count);
        }
    }
}
