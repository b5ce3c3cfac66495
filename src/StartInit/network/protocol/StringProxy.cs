using System.Text;

namespace Network.Protocol;

/// <summary>
/// STRING: 0xE0 length and UTF-8 bytes on first appearance in a message, 0xE1 and the key afterwards; 0xE2 the
/// QuickLZ-compressed form of a long text when <see cref="AutoCompress"/> is on.
/// </summary>
public class StringProxy : AbstractProxy
{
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
        var b = ctx.getBuffer();
        int signal = getFlagSignal(flag);
        if (signal == 1) return ctx.getStringRef(ReadCount(ctx));
        if (signal != 0 && signal != 2) throw BadSignal(typeof(string).ToString(), signal);
        int n = ReadCount(ctx);
        if (n < 0 || n > b.Remaining) throw new EndOfStreamException();
        var bytes = b.ReadSpan(n);
        string s = signal == 0
            ? Encoding.UTF8.GetString(bytes)
            : Encoding.UTF8.GetString(Network.QuickLZ.Decompress(bytes, NetworkSettings.MaxDecompressedLength));
        ctx.putStringRef(s);
        return s;
    }

    public override void setValue(Context ctx, object value)
    {
        var s = (string)value;
        var b = ctx.getBuffer();
        int key = ctx.getStringRef(s);
        if (key > 0)
        {
            b.writeByte(Types.STRING | 1);
            putVarInt32(b, key);
            return;
        }
        ctx.putStringRef(s);
        int n = Encoding.UTF8.GetByteCount(s);
        if (!autoCompress || n <= autoSize)
        {
            b.writeByte(Types.STRING);
            putVarInt32(b, n);
            b.WriteCheck(n);
            b.Position += Encoding.UTF8.GetBytes(s, b.Chunks.AsSpan(b.Position, n));
            return;
        }
        var packed = Network.QuickLZ.Compress(Encoding.UTF8.GetBytes(s));
        b.writeByte(Types.STRING | 2);
        putVarInt32(b, packed.Length);
        b.writeBytes(packed);
    }
}
