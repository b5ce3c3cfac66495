/*
 * Feeds hand-made bytes to the binary reader and checks that a bad value is dropped while the rest
 * of the object survives. Str, Var, Cat and Record assemble the bytes: an object is a presence
 * byte followed by records, and a record is a flag, a name, a scope length and a payload. The
 * tests hand these to BinarySerializable.MergeFrom with a new target object, then check the
 * target, the log, the memory used and the static counter in Trap.
 */
using Engine;
using qon;
using qon.IL;
using StartInit.Tests.Infrastructure;
using StartInit.Tests.Serialization.Types;

namespace StartInit.Tests.Serialization;

/// <summary>A type that stored data must never make: only its constructor counts.</summary>
[Serializable, Smart]
public class Trap
{
    /// <summary>
    /// Static, so it counts across all instances; a test sets it to zero before reading its data.
    /// </summary>
    public static int Made;
    public Trap() => Made++;
}

/// <summary>
/// The first three fields give stored data three ways to name a type: a smart value, a plain object
/// and a script reference. The last one, after, shows whether reading goes on past a failed record.
/// </summary>
[Serializable] public class TrapHolder { public Trap trap; public object anything; public RefType any; public int after; }

/// <summary>Stored data is untrusted: every malformed input fails for its value quickly and allocates little.</summary>
public sealed class MalformedDataTests : IDisposable
{
    private readonly SerializerLog _log = new();

    public MalformedDataTests()
    {
        // The types these cases name on purpose are game types; Trap never is.
        Help.Reg<OneInt>();
        // Runs again for every test case, which works because Reg, unlike RegType, accepts a type
        // that is already known.
        Help.Reg<Shape>();
        Help.Reg<Circle>();
        Help.Reg<Dog>();
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Uses the stream's own writer, so the text gets its length prefix: "a" becomes 01 61.
    /// </summary>
    private static byte[] Str(string s)
    {
        var w = new WRStream(8);
        w.WriteString(s);
        return w.GetBytes();
    }

    /// <summary>
    /// Small values take one byte, so 5 is 05 and 127 is 7F; a negative value takes ten.
    /// </summary>
    private static byte[] Var(long v)
    {
        var w = new WRStream(8);
        w.WriteVarInt64(v);
        return w.GetBytes();
    }

    /// <summary>
    /// Joins parts by their type: byte arrays go in as they are, strings are read as hex digits and
    /// anything else becomes a single byte. Plain text must therefore go through Str, since "01"
    /// here means one byte of value 1.
    /// </summary>
    private static byte[] Cat(params object[] parts)
    {
        var list = new List<byte>();
        foreach (var p in parts)
        {
            if (p is byte[] b) list.AddRange(b);
            else if (p is string hex) list.AddRange(Convert.FromHexString(hex));
            else list.Add(Convert.ToByte(p));
        }
        return list.ToArray();
    }

    /// <summary>An object of one field record whose scope holds <paramref name="payload"/>.</summary>
    private static byte[] Record(TypeFlags flag, string name, byte[] payload, int? length = null)
        => Cat("01", (byte)flag, Str(name), Var(length ?? payload.Length), payload);

    /// <summary>
    /// Each row gives a label, the target type and the bytes. Record's optional length lets a scope
    /// lie about its size: "scope beyond the data" claims 127 bytes and supplies one. Several rows
    /// claim int.MaxValue elements, which would exhaust memory if the reader allocated by the count
    /// before checking it against the data.
    /// </summary>
    public static TheoryData<string, Type, byte[]> Cases => new()
    {
        { "negative scope length", typeof(OneInt), Record(TypeFlags.intType, "a", Cat("05"), -1) },
        { "scope beyond the data", typeof(OneInt), Record(TypeFlags.intType, "a", Cat("05"), 127) },
        { "name beyond the data", typeof(OneInt), Cat("01", "01", "7F", "61") },
        { "negative name length", typeof(OneInt), Cat("01", "01", Var(-5), "61") },
        { "truncated record", typeof(OneInt), Cat("01", "01") },
        { "presence without records", typeof(OneInt), Cat("01") },
        { "malformed varint", typeof(OneInt), Record(TypeFlags.intType, "a", Cat("FFFFFFFFFFFFFFFFFFFF01")) },
        { "list count beyond the data", typeof(IntList), Record(TypeFlags.arrayType, "v", Cat("01", "01", Var(int.MaxValue))) },
        { "negative list count", typeof(IntList), Record(TypeFlags.arrayType, "v", Cat("01", "01", Var(-1))) },
        { "element scope beyond the list", typeof(IntList), Record(TypeFlags.arrayType, "v", Cat("01", "01", "02", "7F01")) },
        { "dictionary count beyond the data", typeof(DictV1), Record(TypeFlags.dicType, "map", Cat("01", Var(int.MaxValue))) },
        { "negative dictionary count", typeof(DictV1), Record(TypeFlags.dicType, "map", Cat("01", Var(-2))) },
        { "smart value of a type outside the game", typeof(Holder), Record(TypeFlags.smartType, "shape", Cat(Str("System.IO.MemoryStream"), "02")) },
        { "smart value of a game type that is no shape", typeof(Holder), Record(TypeFlags.smartType, "shape", Cat(Str(typeof(Dog).FullName), "02")) },
        { "smart value of an unregistered type", typeof(TrapHolder), Record(TypeFlags.smartType, "trap", Cat(Str(typeof(Trap).FullName), "02")) },
        { "object of a type outside the game", typeof(TrapHolder), Record(TypeFlags.objectType, "anything", Cat("01", "00", Str("System.IO.MemoryStream"), "02")) },
        { "object of an unregistered type", typeof(TrapHolder), Record(TypeFlags.objectType, "anything", Cat("01", "00", Str(typeof(Trap).FullName), "02")) },
        { "object of an unknown type code", typeof(TrapHolder), Record(TypeFlags.objectType, "anything", Cat("01", "37")) },
        { "type description nested without end", typeof(TrapHolder), Record(TypeFlags.objectType, "anything", Cat("01", Enumerable.Repeat((byte)1, 100000).ToArray(), "6A")) },
        { "script reference of a type outside the game", typeof(TrapHolder), Record(TypeFlags.anyRefType, "any", Cat(Str("System.IO.MemoryStream"), "02")) },
        { "script reference of an unregistered type", typeof(TrapHolder), Record(TypeFlags.anyRefType, "any", Cat(Str(typeof(Trap).FullName), "02")) },
        { "date-time beyond its range", typeof(Flags), Record(TypeFlags.DateTimeType, "d", Cat("FFFFFFFFFFFFFFFF")) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MalformedDataFailsForItsValueOnly(string what, Type type, byte[] bytes)
    {
        Trap.Made = 0;
        // WritePos marks how much of the buffer counts as written, so it is set to the full length
        // to make the whole array readable.
        var stream = new WRStream(bytes) { WritePos = bytes.Length };
        // Created before the measurement starts, so that only the reader's allocations are
        // counted. The counter is per thread, which keeps tests running in parallel out of the
        // figure.
        object into = Activator.CreateInstance(type);
        long before = GC.GetAllocatedBytesForCurrentThread();

        object back = BinarySerializable.MergeFrom(type, into, stream);

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is 1 MiB, far below what a list of int.MaxValue numbers would take.
        Assert.True(allocated < 1 << 20, what + ": " + allocated + " bytes allocated");
        Assert.Same(into, back);
        Assert.Equal(0, Trap.Made);
        // The damaged field must still be null. OneInt and Flags have no case here, so for them
        // only the returned object, the allocation and the counter are checked.
        switch (back)
        {
            case IntList l: Assert.Null(l.v); break;
            case DictV1 d: Assert.Null(d.map); break;
            case Holder h: Assert.Null(h.shape); break;
            case TrapHolder t: Assert.Null(t.trap); Assert.Null(t.anything); Assert.Null(t.any); break;
        }
    }

    /// <summary>
    /// The count is 03, and each element has its own scope length. 0105 is one byte of value 5 and
    /// 0107 one byte of value 7. In 01FF the byte FF announces a further varint byte that the
    /// one-byte scope does not hold, so that element fails. Map keys are scoped too: 020161 is two
    /// bytes, the text "a".
    /// </summary>
    public static TheoryData<string, Type, byte[], Func<object, string>> FailedElements => new()
    {
        { "list of numbers", typeof(IntList), Record(TypeFlags.arrayType, "v", Cat("01", "01", "03", "0105", "01FF", "0107")),
            o => string.Join(",", ((IntList)o).v) },
        { "array of numbers", typeof(ListsV1), Record(TypeFlags.arrayType, "numbers", Cat("01", "01", "03", "0105", "01FF", "0107")),
            o => string.Join(",", ((ListsV1)o).numbers) },
        { "map of texts to numbers", typeof(DictV1), Record(TypeFlags.dicType, "map", Cat("01", "03", "020161", "0105", "020162", "01FF", "020163", "0107")),
            o => string.Join(",", ((DictV1)o).map.OrderBy(e => e.Key).Select(e => e.Key + "=" + e.Value)) },
    };

    [Theory]
    [MemberData(nameof(FailedElements))]
    public void AFailedElementKeepsItsDefaultAndTheOthersAreRead(string what, Type type, byte[] bytes, Func<object, string> show)
    {
        var back = BinarySerializable.MergeFrom(type, Activator.CreateInstance(type), new WRStream(bytes) { WritePos = bytes.Length });
        // The failed element keeps its place with the default 0, and the scope length lets the
        // reader carry on at the next one. The failure is logged exactly once.
        Assert.Equal(type == typeof(DictV1) ? "a=5,b=0,c=7" : "5,0,7", show(back));
        Assert.Single(_log.Exceptions);
        _ = what;
    }

    [Fact]
    public void AFailedValueDoesNotStopTheNextRecord()
    {
        // Drops the record's leading presence byte, because an object has just one ahead of all
        // its records. The next line puts it back and appends a second record: int flag 01, the
        // name, scope length 1 and the value 7.
        var bytes = Cat(Record(TypeFlags.smartType, "trap", Cat(Str(typeof(Trap).FullName), "02")).AsSpan(1).ToArray());
        bytes = Cat("01", bytes, "01", Str("after"), "01", "07");
        var back = BinarySerializable.MergeFrom(typeof(TrapHolder), new TrapHolder(), new WRStream(bytes) { WritePos = bytes.Length });
        Assert.Equal(7, ((TrapHolder)back).after);
        Assert.Contains(_log.Errors, e => e.Contains("is not a game type"));
    }

    [Fact]
    public void ValuesNestedTooDeeplyAreCutOff()
    {
        Help.Reg<Nest>();
        // The writer refuses such a graph: the bytes are made by hand, wrapping a leaf 200 times in the record
        // that the writer gives one level (flag, name, scope length, presence, type description, then the value).
        byte[] leaf = BinarySerializable.WriteTo(new Nest()).GetBytes();
        byte[] one = BinarySerializable.WriteTo(new Nest { inner = new Nest() }).GetBytes();
        // The first 8 bytes are presence, flag, name length and the five letters of "inner". Byte
        // 8 is the scope length, left out here because it grows with each wrap and is written
        // anew. What follows, up to the leaf, is the part that repeats.
        byte[] head = one[..8];
        byte[] mid = one[9..^leaf.Length];
        byte[] bytes = leaf;
        // Wraps from the inside out: each pass puts one more level around the bytes so far, and
        // its scope length covers mid plus all of them.
        for (int i = 0; i < 200; i++)
        {
            var w = new WRStream(16);
            foreach (byte b in head)
                w.WriteByte(b);
            w.WriteVarInt32(mid.Length + bytes.Length);
            foreach (byte b in mid.Concat(bytes))
                w.WriteByte(b);
            bytes = w.GetBytes();
        }
        var s = new WRStream(bytes) { WritePos = bytes.Length };

        var back = BinarySerializable.MergeFrom(typeof(Nest), new Nest(), s);

        // Counts the levels that were read by following inner. At least one must survive, so the
        // cut falls deep in the chain and does not discard the whole value.
        int depth = 0;
        for (var m = (Nest)back; m?.inner is Nest inner; m = inner)
            depth++;
        Assert.InRange(depth, 1, RLStream.MaxDepth);
    }

    [Fact]
    public void ANegativeObjectIndexFails()
    {
        // The ten bytes are the encoded -1, and the object list is empty. A negative index must
        // throw rather than pass as a missing object.
        var s = new ComponentStream(Cat(Var(-1)), new List<EngineObject>()) { WritePos = 10 };
        Assert.Throws<ArgumentOutOfRangeException>(() => s.ReadEngineObject());
    }
}
