using System.Reflection;
using qon.IL;

namespace qon;

/// <summary>
/// An object by its stored fields: a presence byte (0 null, 1 field records follow, 2 a type without stored
/// fields), then per field its serializer's flag, its name and a scope with its value. A reader matches records
/// by name and flag and skips the rest, so data written by an older or newer version of the type reads what it
/// can. A field hidden by a same-named field of a derived class is stored under "DeclaringType.name".
/// </summary>
public partial class AnyTypeSerialize : ITypeSerialize
{
    const int NamesByFieldsFrom = 5;

    readonly Type type;
    readonly List<FieldInfo> fieldInfos;
    // The record name of each field (its own name, or qualified when an earlier field has it).
    readonly string[] names;
    readonly Dictionary<string, int> NamesByFields;
    // The record names as UTF-8, matched against stored names without decoding them.
    readonly byte[][] utf8Names;
    // Field serializers, looked up on first use (so a type may contain itself), with their compiled access and
    // each record's first bytes (flag and name).
    readonly ITypeSerialize[] serializers;
    readonly FieldAccess[] access;
    readonly byte[][] headers;
    // Per field, made with its header: the serializer's flag, and whether its reads always replace the value.
    readonly byte[] flags;
    readonly bool[] replacing;
    // Per field: its header padded to whole words (copied a word at a time), and the bytes the length of its
    // scope took when last written (reserved in front of the next value, which then rarely needs to move).
    readonly byte[][] paddedHeaders;
    readonly byte[] lengthSizes;
    Func<object> make;
    // Access is compiled once the type has been written or read a few times: a type restored once (at start-up,
    // say) costs no code generation.
    const int CompileAfter = 4;
    int uses;
    bool compiled;

    public AnyTypeSerialize(Type type, List<FieldInfo> fieldInfos)
    {
        this.type = type;
        this.fieldInfos = fieldInfos;
        names = RecordNames(fieldInfos);
        utf8Names = System.Array.ConvertAll(names, n => WRStream.Utf8Encoding.GetBytes(n));
        serializers = new ITypeSerialize[names.Length];
        access = new FieldAccess[names.Length];
        headers = new byte[names.Length][];
        flags = new byte[names.Length];
        replacing = new bool[names.Length];
        paddedHeaders = new byte[names.Length][];
        lengthSizes = new byte[names.Length];
        if (fieldInfos.Count >= NamesByFieldsFrom)
        {
            NamesByFields = new Dictionary<string, int>(fieldInfos.Count, StringComparer.Ordinal);
            for (int i = 0; i < names.Length; i++)
                NamesByFields[names[i]] = i;
        }
    }

    public byte typeFlag => (byte)TypeFlags.classType;

    /// <summary>The stored field of that record name, or null.</summary>
    public FieldInfo FindFieldInfo(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? null : fieldInfos[i];
    }

    int IndexOf(string name)
    {
        if (NamesByFields != null)
            return NamesByFields.TryGetValue(name, out int i) ? i : -1;
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public void WriteTo(object value, IStream ms)
    {
        if (value == null)
        {
            ms.WriteByte(0);
            return;
        }
        if (ms is WRStream w)
        {
            WriteTo(value, w);
            return;
        }
        ms.WriteByte(fieldInfos.Count == 0 ? (byte)2 : (byte)1);
        Used();
        for (int i = 0; i < fieldInfos.Count; i++)
        {
            var a = AccessAt(i);
            var serialize = serializers[i];
            ms.WriteByte(serialize.typeFlag);
            ms.WriteString(names[i]);
            using (new RLStream(ms))
                serialize.WriteTo(a.Get(value), ms);
        }
    }

    // WriteTo on the stream class itself, called without the interface by lists of objects and compiled writers.
    internal void WriteTo(object value, WRStream w)
    {
        if (value == null)
        {
            w.WriteByte(0);
            return;
        }
        w.WriteByte(fieldInfos.Count == 0 ? (byte)2 : (byte)1);
        Used();
        WriteFields(value, w);
    }

    // The same records, with the headers copied whole and small primitive values scoped without a move.
    void WriteFields(object value, WRStream w)
    {
        if (fieldInfos.Count != 0)
            RLStream.CheckWriteDepth(w);
        if (writeRecords != null)
        {
            writeRecords(value, w);
            return;
        }
        for (int i = 0; i < fieldInfos.Count; i++)
        {
            var a = AccessAt(i);
            // Each field's scope, one level below this object's (checked above); only other values nest further.
            if (a.WriteValue != null)
            {
                int at = w.BeginRecord(paddedHeaders[i], headers[i].Length, 1);
                a.WriteValue(value, w);
                w.EndScope(at);
                continue;
            }
            int reserved = lengthSizes[i];
            int start = w.BeginRecord(paddedHeaders[i], headers[i].Length, reserved);
            w.writeDepth++;
            try
            {
                serializers[i].WriteTo(a.Get(value), w);
            }
            finally
            {
                w.writeDepth--;
                lengthSizes[i] = (byte)w.EndScope(start, reserved);
            }
        }
        if (compiled && !writerMade)
        {
            writerMade = true;
            writeRecords = CompileWriter();
        }
    }

    public void MergeFrom(ref object value, IStream ms)
    {
        var w = ms as WRStream;
        byte presence = w != null ? w.ReadByte() : ms.ReadByte();
        if (presence == 0)
        {
            value = null;
            return;
        }
        Used();
        value ??= New();
        if (presence == 2)
            return;
        if (w != null)
        {
            RLStream.Enter(w);
            try
            {
                MergeRecords(value, w);
            }
            finally
            {
                w.readDepth--;
            }
            return;
        }
        RLStream.Enter(ms);
        try
        {
            MergeRecords(value, ms);
        }
        finally
        {
            RLStream.Exit(ms);
        }
    }

    // Help.Create for this type, its parameterless constructor compiled when it has one (SerializerBench).
    object New()
    {
        if (make == null)
        {
            if (!compiled)
                return Help.Create(type);
            var ctor = type.IsClass && !type.IsAbstract && !typeof(Engine.EngineObject).IsAssignableFrom(type)
                ? type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null)
                : null;
            make = ctor == null
                ? () => Help.Create(type)
                : System.Linq.Expressions.Expression.Lambda<Func<object>>(System.Linq.Expressions.Expression.New(ctor)).Compile();
        }
        return make();
    }

    ITypeSerialize SerializerAt(int i) => serializers[i] ??= BinarySerializable.GetByFieldInfo(fieldInfos[i]);

    FieldAccess AccessAt(int i) => access[i] ?? MakeAccess(i);

    // Counts one write or read; at the count, the access made so far (through reflection) is made again, compiled.
    void Used()
    {
        if (compiled || ++uses < CompileAfter)
            return;
        compiled = true;
        System.Array.Clear(access);
    }

    FieldAccess MakeAccess(int i)
    {
        var serialize = SerializerAt(i);
        var header = new WRStream(names[i].Length + 8);
        header.WriteByte(serialize.typeFlag);
        header.WriteString(names[i]);
        flags[i] = serialize.typeFlag;
        replacing[i] = serialize is IReplacingSerialize;
        headers[i] = header.GetBytes();
        paddedHeaders[i] = new byte[(header.WritePos + 7) & ~7];
        headers[i].CopyTo(paddedHeaders[i], 0);
        lengthSizes[i] = 1;
        return access[i] = new FieldAccess(fieldInfos[i], serialize, compiled);
    }

    void MergeRecords(object value, IStream ms)
    {
        if (ms is WRStream w)
        {
            MergeRecords(value, w);
            return;
        }
        int next = 0;
        do
        {
            byte flag = ms.ReadByte();
            int index = ReadFieldIndex(ms, next);
            next = index + 1;
            int length = RLStream.ReadLength(ms);
            int saved = ms.WritePos;
            int end = ms.ReadPos + length;
            ms.WritePos = end;
            try
            {
                MergeField(value, flag, index, ms);
            }
            catch (Exception e)
            {
                L.LogException(e);
            }
            finally
            {
                ms.WritePos = saved;
                ms.ReadPos = end;
            }
        }
        while (ms.ReadSize != 0);
    }

    // The same on the class itself, whose calls need no interface dispatch (SerializerBench).
    void MergeRecords(object value, WRStream w)
    {
        int next = 0;
        if (readRecords != null)
        {
            next = readRecords(value, w);
            if (next != 0 && w.ReadSize == 0)
                return;
        }
        do
        {
            byte flag;
            int index;
            // Records usually come in field order with the flags of now: the expected header is matched whole.
            byte[] expected = next < headers.Length ? headers[next] : null;
            if (expected != null && w.SkipIfNext(expected))
            {
                flag = expected[0];
                index = next;
            }
            else
            {
                flag = w.ReadByte();
                index = ReadFieldIndex(w, next);
            }
            next = index + 1;
            int saved = w.EnterScope(out int end);
            try
            {
                MergeField(value, flag, index, w);
            }
            catch (Exception e)
            {
                L.LogException(e);
            }
            finally
            {
                w.WritePos = saved;
                w.ReadPos = end;
            }
        }
        while (w.ReadSize != 0);
        if (compiled && !readerMade && System.Array.IndexOf(access, null) < 0)
        {
            readerMade = true;
            readRecords = CompileReader();
        }
    }

    // The index of the record's field (-1: the type has none of that name); records usually come in field order.
    int ReadFieldIndex(IStream ms, int expected)
    {
        if (ms is not WRStream w)
            return IndexOf(ms.ReadString());
        int n = w.ReadVarInt32();
        if ((uint)n > (uint)w.ReadSize)
            throw new IndexOutOfRangeException(WRStream.OutOfWindow);
        var stored = new ReadOnlySpan<byte>(w.Buffer, w.ReadPos, n);
        w.ReadPos += n;
        if (expected < utf8Names.Length && stored.SequenceEqual(utf8Names[expected]))
            return expected;
        if (NamesByFields != null)
            return IndexOf(WRStream.Utf8Encoding.GetString(stored));
        for (int i = 0; i < utf8Names.Length; i++)
        {
            if (stored.SequenceEqual(utf8Names[i]))
                return i;
        }
        return -1;
    }

    void MergeField(object value, byte flag, int i, IStream ms)
    {
        if (value == null || i < 0)
            return;
        var a = AccessAt(i);
        if (flags[i] != flag)
            return;
        if (a.ReadValue != null && ms is WRStream w)
        {
            a.ReadValue(value, w);
            return;
        }
        // A value that is always replaced needs no read of the old one (and no box of it).
        object current = replacing[i] ? null : a.Get(value);
        serializers[i].MergeFrom(ref current, ms);
        if (flag == (byte)TypeFlags.engineObjectType)
            current = EngineObjectSerialize.To(current, fieldInfos[i].FieldType);
        a.Set(value, current);
    }

    public bool IsEquals(object x, object y)
    {
        foreach (var field in fieldInfos)
        {
            if (!BinarySerializable.IsEquip(field.GetValue(x), field.GetValue(y)))
                return false;
        }
        return true;
    }

    static string[] RecordNames(List<FieldInfo> fields)
    {
        var names = new string[fields.Count];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < fields.Count; i++)
        {
            string name = fields[i].Name;
            if (!seen.Add(name))
            {
                name = fields[i].DeclaringType?.Name + "." + fields[i].Name;
                if (!seen.Add(name))
                {
                    name = fields[i].DeclaringType?.FullName + "." + fields[i].Name;
                    seen.Add(name);
                }
            }
            names[i] = name;
        }
        return names;
    }
}
