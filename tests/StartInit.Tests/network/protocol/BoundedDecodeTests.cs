using System.Buffers.Binary;
using Network;
using Network.Protocol;

namespace StartInit.Tests.network.protocol;

/// <summary>Small hostile inputs that ask for much work or memory, and descriptions that fail in the inflater.</summary>
public class BoundedDecodeTests
{
    public BoundedDecodeTests() => ProtoFixture.Load();

    static object Decode(byte[] bytes) => ProtocolHelper.Transfer.Decode(null, bytes, 0, bytes.Length);

    // A compressed text: 0xE2, the block's length, the block.
    static byte[] Text(byte[] block)
    {
        var b = new ProtocolByteBuffer(block.Length + 8);
        b.Clear();
        b.writeByte(0xE2);
        AbstractProxy.putVarInt32(b, block.Length);
        b.writeBytes(block);
        b.Flip();
        return b.Chunks.AsSpan(0, b.Remaining).ToArray();
    }

    // A level 1 block header of the long form with the sizes it states, then `body` bytes.
    static byte[] Block(bool compressed, int size, int body)
    {
        var block = new byte[9 + body];
        block[0] = (byte)(0x02 | (compressed ? 1 : 0) | 1 << 2 | 1 << 6);
        BinaryPrimitives.WriteUInt32LittleEndian(block.AsSpan(1), (uint)block.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(block.AsSpan(5), (uint)size);
        return block;
    }

    [Theory]
    [InlineData(true, 16 * 1024 * 1024, 20)]
    [InlineData(true, 2000, 20)] // more than 85 bytes per byte of the body
    [InlineData(false, 100, 20)] // a stored block holds only what it carries
    public void A_compressed_text_claiming_more_than_its_bytes_can_yield_is_refused_before_taking_room(bool compressed, int size, int body)
    {
        var bytes = Text(Block(compressed, size, body));
        Decode(Convert.FromHexString("E0016162")); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => Decode(bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
    }

    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(4, 1, false)] // each within the limit, together beyond it
    [InlineData(1, 4, false)]
    public void All_compressed_texts_of_a_message_share_one_budget(int texts, int mibEach, bool accepted)
    {
        int old = NetworkSettings.MaxDecompressedLength;
        NetworkSettings.MaxDecompressedLength = 3 * 1024 * 1024 + 100;
        try
        {
            var one = Text(QuickLZ.Compress(new byte[mibEach * 1024 * 1024]));
            var message = new List<byte> { 0x90, (byte)texts };
            for (int i = 0; i < texts; i++) message.AddRange(one);
            var bytes = message.ToArray();
            if (accepted) Assert.Equal(texts, ((List<object>)Decode(bytes)).Count);
            else Assert.Throws<InvalidDataException>(() => Decode(bytes));
            // The budget is the message's: the next message starts afresh.
            Assert.Single((List<object>)Decode(new byte[] { 0x90, 1 }.Concat(Text(QuickLZ.Compress(new byte[1024 * 1024]))).ToArray()));
        }
        finally
        {
            NetworkSettings.MaxDecompressedLength = old;
        }
    }

    [Fact]
    public void The_writer_compresses_no_more_than_the_reader_inflates_and_sends_the_rest_plain()
    {
        int old = NetworkSettings.MaxDecompressedLength;
        NetworkSettings.MaxDecompressedLength = 1500;
        try
        {
            var proxy = new StringProxy { AutoCompress = true };
            var ctx = new Context(ProtocolHelper.Transfer.Desc, new ProtocolByteBuffer(64));
            var b = ctx.getBuffer();
            b.Clear();
            b.writeByte(0x90);
            b.writeByte(3);
            var texts = new[] { 'a', 'b', 'c' }.Select(c => new string(c, 700)).ToList();
            var tags = new List<byte>();
            foreach (var t in texts)
            {
                int at = b.Position;
                proxy.setValue(ctx, t);
                tags.Add(b.Chunks[at]);
            }
            b.Flip();
            Assert.Equal(new byte[] { 0xE2, 0xE2, 0xE0 }, tags);
            Assert.Equal(texts, ((List<object>)Decode(b.Chunks.AsSpan(0, b.Remaining).ToArray())).Cast<string>());
        }
        finally
        {
            NetworkSettings.MaxDecompressedLength = old;
        }
    }

    [Fact]
    public void A_zlib_stream_asking_for_a_preset_dictionary_is_bad_data_and_changes_nothing()
    {
        var d = new Description();
        d.Describe(ProtoFixture.Blob(ProtoFixture.Type(4, "x.Item", "id")));
        // zlib header with the preset-dictionary flag, a dictionary id, then a little deflate data.
        var zlib = new byte[] { 0x78, 0xBB, 0x00, 0x00, 0x00, 0x01, 0x4B, 0x04, 0x00, 0x00, 0x00 };
        Assert.Throws<InvalidDataException>(() => d.Describe(QuickLZ.Compress(zlib)));
        Assert.NotNull(d.getTypeDef(4));
    }
}
