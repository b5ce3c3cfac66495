/*
 * Checks the streaming side of the TEA cipher: TeaStream and DecryptInputBuffer for reading,
 * EncryptInputBuffer for writing. The cipher works on 8-byte blocks and leaves a shorter tail as
 * plain bytes, so most cases choose lengths and piece sizes that cut through blocks. Test input is
 * enciphered with Tea.EncryptStream or EncryptInputBuffer and must come back unchanged. A small
 * gate stream limits how much the inner stream hands out, to force an early short fill.
 */
using Encrypt;

namespace Common.Tests.Foundation.Crypto;

public class TeaStreamTests
{
    private static byte[] Sample(int length)
    {
        var data = new byte[length];
        for (int i = 0; i < length; i++)
            data[i] = (byte)(i * 13 + 7);
        return data;
    }

    private static MemoryStream Enciphered(byte[] plain)
    {
        // The cipher writes into the stream in place, so it gets a copy and the caller's plain
        // bytes stay usable for comparison.
        var stream = new MemoryStream((byte[])plain.Clone());
        Tea.EncryptStream(stream, 0, plain.Length, new byte[64]);
        // Enciphering leaves the position behind the range, and TeaStream reads from wherever its
        // inner stream stands.
        stream.Position = 0;
        return stream;
    }

    /// <summary>
    /// Each set adds up to 20 bytes, two blocks and a 4-byte tail. The last one cuts the first
    /// block at 1, 3 and 6 and then runs across the rest.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20 })]
    [InlineData(new[] { 8, 12 })]
    [InlineData(new[] { 1, 2, 3, 14 })]
    public void DeliversThePlainBytesWhateverTheReadSizes(int[] reads)
    {
        byte[] plain = Sample(20);
        using var tea = new TeaStream(Enciphered(plain));
        var result = new List<byte>();
        foreach (int n in reads)
        {
            var buffer = new byte[n];
            Assert.Equal(n, tea.Read(buffer, 0, n));
            result.AddRange(buffer);
        }
        Assert.Equal(plain, result);
    }

    [Fact]
    public void StaysAlignedAcrossManyFills()
    {
        // 10,005 bytes are 1250 blocks and a 5-byte tail, more than twice the 4096 bytes that a
        // default DecryptInputBuffer holds.
        byte[] plain = Sample(10_005);
        using var tea = new TeaStream(Enciphered(plain));
        var result = new byte[plain.Length];
        int total = 0, n;
        // The minimum keeps the read inside result; once that is full the count is 0, the read
        // answers 0 and the loop ends.
        while ((n = tea.Read(result, total, Math.Min(777, result.Length - total))) > 0)
            total += n;
        Assert.Equal(plain.Length, total);
        Assert.Equal(plain, result);
    }

    [Fact]
    public void StaysAlignedWhenTheFirstFillIsOneBlock()
    {
        // The archive reader first lets through 8 bytes of the header, then the rest.
        byte[] plain = Sample(100);
        var gate = new GateStream(Enciphered(plain)) { Limit = 8 };
        var tea = new TeaStream(gate);
        var head = new byte[8];
        Assert.Equal(8, tea.Read(head, 0, 8));
        // Until now the gate answers 0 bytes after the first 8. Opening it lets the other 92
        // through, 11 blocks and a 4-byte tail, and deciphering must resume exactly at the second
        // block.
        gate.Limit = long.MaxValue;
        var rest = new byte[92];
        Assert.Equal(92, tea.Read(rest, 0, 92));
        Assert.Equal(plain, head.Concat(rest).ToArray());
    }

    [Fact]
    public void ShortReadAnswersTheBytesCopied()
    {
        byte[] plain = Sample(14);
        using var tea = new TeaStream(Enciphered(plain));
        var buffer = new byte[10];
        Assert.Equal(8, tea.Read(buffer, 0, 8));
        // Of 14 bytes, 8 are taken and only the 6-byte tail is left, so a request for 10 answers
        // 6. After that Read answers 0 and ReadByte -1.
        Assert.Equal(6, tea.Read(buffer, 0, 10));
        Assert.Equal(plain[8..], buffer[..6]);
        Assert.Equal(0, tea.Read(buffer, 0, 10));
        Assert.Equal(-1, tea.ReadByte());
    }

    [Fact]
    public void ReadsFromThePositionAtConstruction()
    {
        byte[] plain = Sample(16);
        // Three foreign bytes stand before the cipher text. Blocks must be counted from position
        // 3, not from the start of the inner stream.
        var inner = new MemoryStream(new byte[3].Concat(Enciphered(plain).ToArray()).ToArray()) { Position = 3 };
        using var tea = new TeaStream(inner);
        var buffer = new byte[16];
        Assert.Equal(16, tea.Read(buffer, 0, 16));
        Assert.Equal(plain, buffer);
    }

    [Fact]
    public void IsReadOnlyAndNotSeekable()
    {
        var inner = Enciphered(Sample(16));
        var tea = new TeaStream(inner);
        Assert.True(tea.CanRead);
        Assert.False(tea.CanSeek);
        Assert.False(tea.CanWrite);
        Assert.Equal(16, tea.Length);

        Assert.Equal("InflaterInputStream Position not supported", Assert.Throws<NotSupportedException>(() => tea.Position = 0).Message);
        Assert.Equal("Seek not supported", Assert.Throws<NotSupportedException>(() => tea.Seek(0, SeekOrigin.Begin)).Message);
        Assert.Equal("InflaterInputStream SetLength not supported", Assert.Throws<NotSupportedException>(() => tea.SetLength(1)).Message);
        Assert.Equal("InflaterInputStream Write not supported", Assert.Throws<NotSupportedException>(() => tea.Write(new byte[1], 0, 1)).Message);
        Assert.Equal("InflaterInputStream WriteByte not supported", Assert.Throws<NotSupportedException>(() => tea.WriteByte(1)).Message);
        Assert.Equal("InflaterInputStream BeginWrite not supported",
            Assert.Throws<NotSupportedException>(() => tea.BeginWrite(new byte[1], 0, 1, null, null)).Message);

        tea.Close();
        // Closing the TeaStream closes the inner stream too, and a closed MemoryStream reports
        // CanRead as false.
        Assert.False(inner.CanRead);
    }

    /// <summary>
    /// Sizes are raised to 1024 or rounded down to a multiple of 8: 1000 becomes 1024, 1030 becomes
    /// 1024 and 4100 becomes 4096.
    /// </summary>
    [Theory]
    [InlineData(0, 1024)]
    [InlineData(1000, 1024)]
    [InlineData(1030, 1024)]
    [InlineData(4100, 4096)]
    public void BufferSizeIsAtLeast1024AndWholeBlocks(int asked, int size)
    {
        var buffer = new DecryptInputBuffer(new MemoryStream(), asked);
        Assert.Equal(size, buffer.RawData.Length);
        Assert.Equal(4096, new DecryptInputBuffer(new MemoryStream()).RawData.Length);
    }

    [Fact]
    public void ReadRawBufferRefusesANegativeLength()
    {
        var buffer = new DecryptInputBuffer(new MemoryStream(new byte[8]));
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => buffer.ReadRawBuffer(new byte[8], 0, -1));
        Assert.Equal("length", ex.ParamName);
        Assert.Equal(0, buffer.ReadRawBuffer(new byte[8], 0, 0));
    }

    [Fact]
    public void FillDeciphersWholeBlocksAndLeavesTheTail()
    {
        byte[] plain = Sample(12);
        var buffer = new DecryptInputBuffer(Enciphered(plain));
        buffer.Fill();
        // RawLength counts the 4 tail bytes as well. They were never enciphered, so running the
        // cipher over them would spoil the comparison below.
        Assert.Equal(12, buffer.RawLength);
        Assert.Equal(plain, buffer.RawData[..12]);
    }

    [Fact]
    public void EncryptInputBufferMatchesTheRangeCipherOverAllWrites()
    {
        byte[] plain = Sample(17);
        var output = new MemoryStream();
        var writer = new EncryptInputBuffer(output);
        writer.WriteRawBuffer(plain[..3]);
        writer.WriteRawBuffer(plain[3..8]);
        // The pieces are 3, 5 and 9 bytes. The first two complete one block, the third completes
        // another and leaves one byte, which is held back until Full writes it unenciphered.
        writer.WriteRawBuffer(plain[8..17]);
        Assert.Equal(16, output.Length);
        writer.Full();

        byte[] expected = (byte[])plain.Clone();
        Tea.encrypt(expected, 0, 17, null);
        Assert.Equal(expected, output.ToArray());
        Assert.Equal(plain[16], output.ToArray()[16]);
    }

    [Fact]
    public void EncryptInputBufferRoundTripsThroughTeaStream()
    {
        byte[] plain = Sample(1000);
        var output = new MemoryStream();
        var writer = new EncryptInputBuffer(output);
        // 77 bytes are 9 blocks and 5 bytes, so the remainder carried into the next write keeps
        // changing.
        for (int i = 0; i < plain.Length; i += 77)
            writer.WriteRawBuffer(plain[i..Math.Min(plain.Length, i + 77)]);
        writer.Full();

        output.Position = 0;
        var back = new byte[1000];
        Assert.Equal(1000, new TeaStream(output).Read(back, 0, 1000));
        Assert.Equal(plain, back);
    }

    /// <summary>Lets through at most <see cref="Limit"/> bytes in all.</summary>
    private sealed class GateStream(Stream inner) : Stream
    {
        public long Limit { get; set; }
        /// <summary>
        /// Total handed out so far, counted over all reads and not per call.
        /// </summary>
        private long _given;

        public override int Read(byte[] buffer, int offset, int count)
        {
            // With the limit used up the count is 0 and the reader sees what looks like the end of
            // the stream. Limit must not be set below what was already given, or the count turns
            // negative.
            int n = inner.Read(buffer, offset, (int)Math.Min(count, Limit - _given));
            _given += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
