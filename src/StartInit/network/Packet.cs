using System.Text.Json;
using Network.Protocol;

namespace Network;

/// <summary>
/// One request or reply: a 25-byte big-endian header (reserved byte, flags, serial number, reserved 8 bytes,
/// command, module) and the body encoded by the codec, QuickLZ-compressed from 2048 bytes on. <see cref="Read"/>
/// parses a received header and leaves the body in the stream.
/// </summary>
/// <remarks>
/// The encoding and compression buffers are per thread, so packets may be written on several threads at once.
/// </remarks>
public class Packet : IPacket
{
    public const int STATE_COMPRESS = 1;
    public const int STATE_ERROR = 16;
    public const int STATE_RAW = 4;
    public const int HeadSize = 25;
    public const int CompressFrom = 2048;

    [ThreadStatic] static byte[] s_compress_msg;

    static readonly HashSet<Type> BaseTypes = new()
    {
        typeof(bool), typeof(char), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int),
        typeof(uint), typeof(long), typeof(ulong), typeof(string), typeof(DateTime), typeof(double),
    };

    short _moduleid;
    short _cmdid;
    object _obj;
    long _sn;

    public Packet() { }

    public Packet(int mid, int cid)
    {
        _moduleid = (short)mid;
        _cmdid = (short)cid;
    }

    public short moduleid
    {
        get => _moduleid;
        set => _moduleid = value;
    }

    public short cmdid
    {
        get => _cmdid;
        set => _cmdid = value;
    }

    public object obj
    {
        get => _obj;
        set => _obj = value;
    }

    public long sn
    {
        get => _sn;
        set => _sn = value;
    }

    public bool isCompress { get; set; }
    public bool isRaw { get; set; }

    public void WriteNoLength(BitStream stream)
    {
        ProtocolHelper.SerializeObject(_obj, out var body, out int length);
        int flags = 0;
        if (length >= CompressFrom)
        {
            var buf = s_compress_msg;
            if (buf == null || buf.Length < length + QuickLZ.Overhead)
                s_compress_msg = buf = new byte[Math.Max(1 << 20, length + QuickLZ.Overhead)];
            length = QuickLZ.Compress(body.AsSpan(0, length), buf);
            body = buf;
            flags = 1 << STATE_COMPRESS;
        }
        stream.ensureCapacity(HeadSize + length);
        stream.WriteByte(0);
        stream.WriteInt(Converter.GetBigEndian(flags));
        stream.WriteLong(Converter.GetBigEndian(_sn));
        stream.WriteLong(0);
        stream.WriteInt16(Converter.GetBigEndian(_cmdid));
        stream.WriteInt16(Converter.GetBigEndian(_moduleid));
        stream.Write(body, 0, length);
    }

    public void Write(BitStream stream)
    {
        stream.ensureCapacity(4);
        int p = stream.WritePos;
        stream.WritePos = p + 4;
        WriteNoLength(stream);
        WriteIntByPos(stream, p, Converter.GetBigEndian(stream.WritePos - p - 4));
    }

    /// <summary>Consumes the 25 header bytes; a server-error flag is logged and the header still parsed.</summary>
    public void Read(BitStream stream)
    {
        stream.ReadByte();
        int flags = Converter.GetBigEndian(stream.ReadInt32());
        _sn = Converter.GetBigEndian(stream.ReadLong());
        stream.ReadLong();
        _cmdid = Converter.GetBigEndian(stream.ReadInt16());
        _moduleid = Converter.GetBigEndian(stream.ReadInt16());
        isCompress = CheckBit(flags, STATE_COMPRESS) && stream.ReadSize > 0;
        isRaw = CheckBit(flags, STATE_RAW);
        if (CheckBit(flags, STATE_ERROR))
            Log.Error(Lang.To("{0} state:{1}({2}) 服务器处理出错!"), toString(), flags, Convert.ToString(flags, 2));
    }

    /// <summary>
    /// The body left in the stream after <see cref="Read"/>, decompressed when flagged: a new array, or a copy of the
    /// window. A compressed body that is malformed or larger than the limit raises <see cref="InvalidDataException"/>.
    /// </summary>
    public byte[] ReadBody(BitStream stream)
    {
        var body = stream.ReadSpan;
        stream.ReadPos = stream.WritePos;
        return isCompress ? QuickLZ.Decompress(body, NetworkSettings.MaxDecompressedLength) : body.ToArray();
    }

    public string toString()
    {
        var comment = ProtoComment.GetComment(_moduleid, _cmdid);
        return string.IsNullOrEmpty(comment)
            ? string.Format("module:{1}, cmdid:{2} sn:{0}", _sn, _moduleid, _cmdid)
            : string.Format("module:{1}, cmdid:{2}({3}) sn:{0}", _sn, _moduleid, _cmdid, comment);
    }

    public override string ToString() => toString();

    /// <summary>Text of a value for logs: base types and enumerations as themselves, other objects as JSON.</summary>
    public static string ToString(object value)
    {
        if (value == null) return "null";
        var t = value.GetType();
        if (BaseTypes.Contains(t) || t.IsEnum) return value.ToString();
        try
        {
            return JsonSerializer.Serialize(value, t, JsonOptions);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error("obj type:{0}", t.Name);
            return value.ToString();
        }
    }

    static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    public static bool CheckBit(int value, int moveNum) => (value & (1 << moveNum)) != 0;

    public static void WriteIntByPos(BitStream stream, int pos, int value)
    {
        int end = stream.WritePos;
        stream.WritePos = pos;
        stream.WriteInt(value);
        stream.WritePos = end;
    }
}
