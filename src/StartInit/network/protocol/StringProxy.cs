using System.Buffers;
using System.Text;

namespace Network.Protocol;

/// <summary>
/// STRING: 0xE0 length and UTF-8 bytes on first appearance in a message, 0xE1 and the key afterwards; 0xE2 the
/// QuickLZ-compressed form of a long text when <see cref="AutoCompress"/> is on.
/// </summary>
public class StringProxy : AbstractProxy
{
    // A level 1 block yields at most 255 bytes from a 3-byte match: no more than 85 bytes per byte of its body.
    const int MaxExpansion = 85;

    bool autoCompress;
    int autoSize = 64;

    public bool AutoCompress
    {
        get => autoCompress;
        set => autoCompress = value;
    }

    public int AutoSize
    {
        get => autoSize;
        set => autoSize = value;
    }

    public override object getValue(Context ctx, object current, byte flag)
    {
        CheckKind(flag, Types.STRING, typeof(string).ToString());
        return Read(ctx, flag);
    }

    /// <summary>Reads the text after a STRING tag.</summary>
    internal static string Read(Context ctx, byte flag)
    {
        var b = ctx.getBuffer();
        int signal = getFlagSignal(flag);
        if (signal == 1) return ctx.getStringRef(ReadCount(ctx));
        if (signal != 0 && signal != 2) throw BadSignal(typeof(string).ToString(), signal);
        int n = ReadCount(ctx);
        if (n < 0 || n > b.Remaining) throw new EndOfStreamException();
        var bytes = b.ReadSpan(n);
        string s = signal == 0 ? Encoding.UTF8.GetString(bytes) : Inflate(ctx, bytes);
        ctx.putStringRef(s);
        return s;
    }

    // The stated size is checked against what the bytes can yield and against the message's budget before any
    // room is taken for it.
    static string Inflate(Context ctx, ReadOnlySpan<byte> block)
    {
        if (block.Length < 3) throw new InvalidDataException("compressed text shorter than its header");
        int header = Network.QuickLZ.SizeHeader(block);
        if (block.Length < header) throw new InvalidDataException("compressed text shorter than its header");
        long body = Math.Min(Network.QuickLZ.SizeCompressed(block), block.Length) - header;
        int size = Network.QuickLZ.SizeDecompressed(block);
        long most = (block[0] & 1) == 0 ? body : body * MaxExpansion;
        if (body < 0 || size > most) throw new InvalidDataException("compressed text claims " + size + " bytes from " + block.Length);
        if (size > NetworkSettings.MaxDecompressedLength)
            throw new InvalidDataException("compressed text of " + size + " bytes exceeds the limit of " + NetworkSettings.MaxDecompressedLength);
        ctx.Inflate(size);
        var room = ArrayPool<byte>.Shared.Rent(Math.Max(size, 1));
        try
        {
            int n = Network.QuickLZ.Decompress(block, room.AsSpan(0, size));
            return Encoding.UTF8.GetString(room, 0, n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(room);
        }
    }

    public override void setValue(Context ctx, object value) => Write(ctx, (string)value);

    /// <summary>Writes a text (not none) with its tag.</summary>
    internal void Write(Context ctx, string s)
    {
        var b = ctx.getBuffer();
        int key = ctx.getOrPutStringRef(s);
        if (key > 0)
        {
            b.WriteTagged(Types.STRING | 1, key);
            return;
        }
        // Past the message's decompression budget a text goes plain, which the reader takes at any length.
        int n;
        if (autoCompress && (n = Encoding.UTF8.GetByteCount(s)) > autoSize && ctx.TryDeflate(n))
        {
            var packed = Network.QuickLZ.Compress(Encoding.UTF8.GetBytes(s));
            b.writeByte(Types.STRING | 2);
            putVarInt32(b, packed.Length);
            b.writeBytes(packed);
            return;
        }
        WritePlain(b, s);
    }

    static void WritePlain(ProtocolByteBuffer b, string s)
    {
        // At most three bytes a UTF-16 unit: a short text has a one-byte length, filled in once it is encoded.
        int most = s.Length * 3;
        if (most < 0x80)
        {
            b.WriteCheck(2 + most);
            var chunks = b.Chunks;
            int at = b.Position;
            chunks[at] = Types.STRING;
            int n = Encoding.UTF8.GetBytes(s, chunks.AsSpan(at + 2));
            chunks[at + 1] = (byte)n;
            b.Position = at + 2 + n;
            return;
        }
        int len = Encoding.UTF8.GetByteCount(s);
        b.writeByte(Types.STRING);
        putVarInt32(b, len);
        b.WriteCheck(len);
        b.Position += Encoding.UTF8.GetBytes(s, b.Chunks.AsSpan(b.Position, len));
    }
}
