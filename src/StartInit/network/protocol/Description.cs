using System.Collections;
using System.IO.Compression;

namespace Network.Protocol;

/// <summary>
/// The protocol description: enumeration and type definitions by name, code and bound type, and the proxy of
/// each value kind. <see cref="Describe"/> replaces the definitions as a whole; lookups see the old set or the
/// new one, never a mix.
/// </summary>
public class Description
{
    sealed class Defs
    {
        public readonly Dictionary<string, EnumDef> enumDefs = new();
        public readonly Dictionary<int, EnumDef> enumIdxs = new();
        public readonly Dictionary<Type, EnumDef> enumTypes = new();
        public readonly Dictionary<string, TypeDef> typeDefs = new();
        public readonly Dictionary<int, TypeDef> typeIdxs = new();
        // The same by code for the codes 0 to the largest (codes are 16-bit): the decoder's lookup per object.
        public TypeDef[] typeByCode = Array.Empty<TypeDef>();
        public readonly Dictionary<Type, TypeDef> typeTypes = new();
    }

    volatile Defs _defs = new Defs();
    readonly IProxy[] proxys = new IProxy[256];
    readonly StringProxy _strings = new StringProxy();

    public Description()
    {
        proxys[Types.NULL] = new NullProxy();
        proxys[Types.BOOLEAN] = new BooleanProxy();
        proxys[Types.BYTE_ARRAY] = new BytesProxy();
        proxys[Types.NUMBER] = new NumberProxy();
        proxys[Types.DATE_TIME] = new DateProxy();
        proxys[Types.ENUM] = new EnumProxy();
        proxys[Types.STRING] = _strings;
        proxys[Types.ARRAY] = new ArrayProxy();
        proxys[Types.COLLECTION] = new CollectionProxy();
        proxys[Types.MAP] = new MapProxy();
        proxys[Types.OBJECT] = new ObjectProxy();
    }

    /// <summary>The definitions in force: a new object after every <see cref="Describe"/> and <see cref="Clear"/>.</summary>
    internal object Current => _defs;

    /// <summary>The proxy of texts, whose settings every text written through this description follows.</summary>
    public StringProxy Strings => _strings;

    /// <summary>Drops every definition; the proxies stay.</summary>
    public void Clear() => _defs = new Defs();

    /// <summary>
    /// Replaces the definitions by those of the blob (QuickLZ, then zlib, then the record stream). A blob that fails
    /// to unpack or to parse raises the error and leaves the definitions in force as they were.
    /// </summary>
    public void Describe(byte[] bytes)
    {
        var records = Unpack(bytes);
        var defs = new Defs();
        var buffer = ProtocolByteBuffer.Wrap(records, 0, records.Length);
        while (buffer.Remaining > 0)
        {
            switch (buffer.readByte())
            {
                case 0:
                {
                    var e = EnumDef.valueOf(buffer);
                    defs.enumDefs.Add(e.Type, e);
                    defs.enumIdxs.Add(e.Code, e);
                    if (e.SType != null && !defs.enumTypes.TryAdd(e.SType, e))
                        Log.Exception(new InvalidDataException("enum type " + e.SType.FullName + " bound twice: " + e.Type));
                    break;
                }
                case 1:
                {
                    var t = TypeDef.valueOf(buffer);
                    defs.typeDefs.Add(t.Type, t);
                    defs.typeIdxs.Add(t.Code, t);
                    if (t.SType != null) defs.typeTypes.Add(t.SType, t);
                    break;
                }
            }
        }
        int top = -1;
        foreach (var code in defs.typeIdxs.Keys) top = Math.Max(top, code);
        defs.typeByCode = new TypeDef[top + 1];
        foreach (var (code, t) in defs.typeIdxs)
            if (code >= 0) defs.typeByCode[code] = t;
        _defs = defs;
    }

    /// <summary>The record stream of a blob, each stage bounded by the decompression limit.</summary>
    public static byte[] Unpack(byte[] bytes)
    {
        int max = NetworkSettings.MaxDecompressedLength;
        var zlib = Network.QuickLZ.Decompress(bytes, max);
        using var input = new MemoryStream(zlib, false);
        using var inflater = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream(61440);
        var chunk = new byte[16384];
        int n;
        try
        {
            while ((n = inflater.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + n > max) throw new InvalidDataException("description larger than " + max + " bytes");
                output.Write(chunk, 0, n);
            }
        }
        catch (IOException e)
        {
            // The inflater's own errors (a preset dictionary, a broken stream) are bad data like any other.
            throw new InvalidDataException("description stream unreadable: " + e.Message, e);
        }
        return output.ToArray();
    }

    /// <summary>Builds a blob the way the server side does: zlib, then QuickLZ.</summary>
    public static byte[] Pack(byte[] records)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, true)) z.Write(records, 0, records.Length);
        return Network.QuickLZ.Compress(ms.ToArray());
    }

    public EnumDef getEnumDef(int code) => _defs.enumIdxs.GetValueOrDefault(code);
    public EnumDef getEnumDef(string name) => name == null ? null : _defs.enumDefs.GetValueOrDefault(name);
    public EnumDef getEnumDef(Type type) => type == null ? null : _defs.enumTypes.GetValueOrDefault(type);
    public TypeDef getTypeDef(int code)
    {
        var defs = _defs;
        var byCode = defs.typeByCode;
        return (uint)code < (uint)byCode.Length ? byCode[code] : code < 0 ? defs.typeIdxs.GetValueOrDefault(code) : null;
    }
    public TypeDef getTypeDef(Type type) => type == null ? null : _defs.typeTypes.GetValueOrDefault(type);
    public TypeDef getTypeDef(string name) => name == null ? null : _defs.typeDefs.GetValueOrDefault(name);

    /// <summary>The proxy of a tag's kind.</summary>
    public IProxy getProxy(byte flag)
        => proxys[AbstractProxy.getFlagTypes(flag)] ?? throw new InvalidDataException("类型[" + AbstractProxy.getFlagTypes(flag) + "]无效");

    /// <summary>The proxy that writes a value, chosen by its run-time type.</summary>
    public IProxy getProxy(object value)
    {
        switch (value)
        {
            case null: return proxys[Types.NULL];
            case int or uint or long or ulong or short or ushort or byte or float or double: return proxys[Types.NUMBER];
            case string: return proxys[Types.STRING];
            case bool: return proxys[Types.BOOLEAN];
            case Enum: return proxys[Types.ENUM];
            case DateTime: return proxys[Types.DATE_TIME];
            case byte[]: return proxys[Types.BYTE_ARRAY];
            case Array: return proxys[Types.ARRAY];
            case IDictionary: return proxys[Types.MAP];
            case ICollection: return proxys[Types.COLLECTION];
        }
        var t = value.GetType();
        if (t.IsClass) return proxys[Types.OBJECT];
        throw new InvalidDataException("类型[" + t + "]无效");
    }
}
