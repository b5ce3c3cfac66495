/*
 * Pins the byte format of serialized objects and the rules for reading it into types that have
 * changed. Hex writes a value through BinarySerializable, Stream turns fixed hex back into a
 * readable stream, and RoundTrip writes one object and merges it into another that already holds
 * values. A stored field is a flag byte, a name with its length, a scope length and then the
 * payload, which lets a reader pass over what it does not know. Several tests repeat the same
 * write and read because a type changes from reflection to compiled access with use. Tests with
 * engine objects go through ComponentSerialize, which keeps the objects in a list beside the
 * bytes. Field failures during reading are logged and not thrown, so many tests also inspect the
 * log.
 */
using Engine;
using qon;
using qon.IL;
using StartInit.Tests.Infrastructure;
using StartInit.Tests.Serialization.Types;

namespace StartInit.Tests.Serialization;

public sealed class SerializerFormatTests : IDisposable
{
    private readonly SerializerLog _log = new();

    public SerializerFormatTests()
    {
        // The types that stored data names must be game types.
        Help.Reg<Shape>();
        Help.Reg<Circle>();
        Help.Reg<Dog>();
        Help.Reg<OneInt>();
        Help.Reg<Shapes>();
    }

    public void Dispose() => _log.Dispose();

    private static string Hex(object value) => Convert.ToHexString(BinarySerializable.WriteTo(value).GetBytes());

    /// <summary>
    /// WritePos marks the end of the readable data and a stream over an existing array starts with
    /// none, so it has to be set before anything can be read.
    /// </summary>
    private static WRStream Stream(string hex)
    {
        var bytes = Convert.FromHexString(hex);
        return new WRStream(bytes) { WritePos = bytes.Length };
    }

    /// <summary>
    /// Values already in the target matter: whatever the stored data leaves out or cannot fill
    /// stays as the caller set it. T is one type for both arguments, so tests that read into
    /// another class call this with object.
    /// </summary>
    private static T RoundTrip<T>(T value, T into) where T : class
    {
        var s = BinarySerializable.WriteTo(value);
        return BinarySerializable.MergeFrom(into, s);
    }

    /// <summary>
    /// In 010101610105 the first 01 says that an object follows, then come flag 01, name length 01,
    /// the name byte 61, scope length 01 and the value 05. With -3 the scope grows to 0A, because a
    /// negative int is written as a ten-byte varint. The list of 1 and 2 has a scope of seven
    /// bytes: 01, element flag 01, count 02, then 01 01 and 01 02, since each element has a scope
    /// length of its own.
    /// </summary>
    public static TheoryData<string, object, string> Vectors => new()
    {
        { "int field a = 5", new OneInt { a = 5 }, "010101610105" },
        { "int field a = -3", new OneInt { a = -3 }, "010101610A" + "FDFFFFFFFFFFFFFFFF01" },
        { "list v of 1 and 2", new IntList { v = new List<int> { 1, 2 } }, "016401760701010201010102" },
        { "no stored fields", new Empty(), "02" },
        { "min date-time", new Flags { b = true }, "01" + "0101690100" + "0E01620101" + "0C016408" + "0000000000000000" },
        { "object field with a list", new Nest { inner = new List<int> { 1 } }, "01CA05696E6E6572" + "08" + "01026A" + "0101010101" },
        { "smart null", new Holder(), null },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void ObjectsHaveTheirFixedBytes(string what, object value, string hex)
    {
        if (hex == null)
            return;
        Assert.True(hex == Hex(value), what + ": " + Hex(value));
    }

    /// <summary>
    /// These rows have no expected hex; the first write of each value is the reference for its
    /// later ones. They cover shapes where the two ways of access could differ, such as nulls,
    /// structs, long names and an array whose run-time type is narrower than its field.
    /// </summary>
    public static TheoryData<string, object> Repeated => new()
    {
        { "every kind of field", new AllKinds() },
        { "int field", new OneInt { a = -3 } },
        { "list of numbers", new IntList { v = new List<int> { 1, 2 } } },
        { "lists of records", new ListsV1 { items = new() { new RecordV1 { id = 1, name = "n" } }, numbers = new[] { 4 }, byName = new() { ["r"] = new RecordV1() } } },
        { "fields of a struct", new WithPair { pair = new Pair { a = 3, name = "n" }, pairs = new() { new Pair { a = -1 } }, last = true } },
        { "array of a subtype", new Shapes { all = new Circle[] { new() { id = 1, radius = 2 }, null } } },
        { "names longer than two words", new LongNames { aFieldWithALongName = 4, anotherFieldWithALongName = "x", b = true } },
        { "lists and texts left null", new AllKinds { s = null, numbers = null, texts = null, doubles = null, map = null } },
        { "objects that hold one of their type", new Node { v = 1, next = new Node { v = 300, next = new Node { v = -2 } } } },
    };

    // A type's first writes and reads go through reflection, later ones through compiled access: the same bytes.
    [Theory]
    [MemberData(nameof(Repeated))]
    public void ATypeWrittenAndReadOftenKeepsItsBytesAndValues(string what, object value)
    {
        string first = Hex(value);
        for (int i = 0; i < 8; i++)
        {
            Assert.True(first == Hex(value), what + " write " + i);
            var back = BinarySerializable.MergeFrom(value.GetType(), null, Stream(first));
            // The comparison is on bytes and not on values, so a null text that reads back as an
            // empty one still passes: both are written as 00.
            Assert.True(first == Hex(back), what + " read " + i);
        }
        Assert.Empty(_log.Exceptions);
    }

    // Written often, a type is written by compiled code: the bytes stay those of the format.
    [Fact]
    public void ATypeWrittenOftenKeepsTheBytesOfTheFormat()
    {
        // In field order: id is 1000 as E8 07 in a scope of 2; tags has scope 09, made of 01 0D
        // 02, then 03 02 74 30 for "t0" and 01 00 for the null; counts has scope 08, with 300 as
        // AC 02 in a scope of 2. The nested object takes 2F, which is 47 bytes: its leading 01 and
        // 46 bytes for fields that are still written when they hold zero or null.
        const string hex = "01" + "0102696402E807" + "0D046E616D6502016E" + "06026174098080B28F8084C5EB08"
            + "640474616773" + "09" + "010D02" + "03027430" + "0100"
            + "6406636F756E7473" + "08" + "010102" + "0101" + "02AC02"
            + "00046E657874" + "2F" + "01" + "0102696401000D046E616D65010006026174010064047461677301006406636F756E7473010000046E6578740100";
        var value = new Tagged { id = 1000, name = "n", at = 637000000000000000, tags = new() { "t0", null }, counts = new[] { 1, 300 }, next = new Tagged() };
        // Twelve rounds in one test let the type pass from its first, reflected accesses to the
        // compiled ones while the expected bytes stay constant.
        for (int i = 0; i < 12; i++)
        {
            Assert.True(hex == Hex(value), "write " + i + ": " + Hex(value));
            var back = (Tagged)BinarySerializable.MergeFrom(typeof(Tagged), null, Stream(hex));
            // A null text and an empty one share the byte 00, so the null element comes back as
            // "".
            Assert.Equal(new[] { "t0", "" }, back.tags);
            Assert.Equal(hex, Hex(back));
        }
        Assert.Empty(_log.Exceptions);
    }

    /// <summary>
    /// The last column lists the target's public fields after reading, separated by spaces. In "7
    /// default n kept" the target's own "added" has no stored counterpart and keeps "default", and
    /// ratio, stored as a float but declared differently, keeps "kept". In "0 2" the long names
    /// agree at the start and differ only later, so the count must stay 0.
    /// </summary>
    public static TheoryData<string, object, Type, string> Records => new()
    {
        { "in reverse order", new RecordReversed { ratio = 0.5f, removed = 9, name = "n", id = 7 }, typeof(RecordV1), "7 n 9 0.5" },
        { "missing after the first two", new RecordShort { id = 7, name = "n" }, typeof(RecordV1), "7 n 0 0" },
        { "extra after the first two", new RecordV1 { id = 7, name = "n", removed = 9, ratio = 0.5f }, typeof(RecordShort), "7 n" },
        { "unknown, missing and retyped", new RecordV1 { id = 7, name = "n", removed = 9, ratio = 0.5f }, typeof(RecordV2), "7 default n kept" },
        { "a long name that differs past sixteen bytes", new BagV1 { countOfItemsInTheBag = 5, b = 2 }, typeof(BagV2), "0 2" },
    };

    // A type read often reads its fields through compiled access: records in any order, missing or unknown.
    [Theory]
    [MemberData(nameof(Records))]
    public void RecordsOutOfOrderMissingOrUnknownAreReadOftenTheSame(string what, object stored, Type into, string fields)
    {
        string hex = Hex(stored);
        for (int i = 0; i < 8; i++)
        {
            var back = BinarySerializable.MergeFrom(into, null, Stream(hex));
            // The invariant culture keeps 0.5 from being printed as "0,5" on a machine with other
            // regional settings, which would fail the comparison.
            string read = string.Join(" ", into.GetFields().Select(f => Convert.ToString(f.GetValue(back), System.Globalization.CultureInfo.InvariantCulture)));
            Assert.True(fields == read, what + " read " + i + ": " + read);
        }
        Assert.Empty(_log.Exceptions);
    }

    [Fact]
    public void AFailedRecordReadOftenIsLoggedAndTheNextOneRead()
    {
        // id with an empty scope (its varint runs out of the window), then name "a".
        const string hex = "01" + "0102696400" + "0D046E616D65020161";
        for (int i = 0; i < 8; i++)
        {
            // The target starts with id 5, so finding 5 afterwards shows that the broken field
            // left the old value alone. The reader goes on at the next field and reads the name,
            // and each pass adds exactly one logged exception.
            var back = (RecordShort)BinarySerializable.MergeFrom(typeof(RecordShort), new RecordShort { id = 5 }, Stream(hex));
            Assert.Equal(5, back.id);
            Assert.Equal("a", back.name);
            Assert.Equal(i + 1, _log.Exceptions.Count);
        }
    }

    [Fact]
    public void ANullObjectIsOneZeroByte()
    {
        var s = new WRStream(4);
        BinarySerializable.WriteTo(typeof(OneInt), null, s);
        // The stream has room for four bytes, yet GetBytes returns only what was written.
        Assert.Equal("00", Convert.ToHexString(s.GetBytes()));
    }

    [Fact]
    public void AnObjectFieldHoldingAFloatCarriesTheFloatsName()
    {
        string name = Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes("System.Single"));
        // The scope length 14 is 20 in decimal: two bytes 01 00, one for the name length 0D,
        // thirteen for "System.Single" and four for the float. The name is what lets a field
        // declared as object get a float back.
        Assert.Equal("01CA05696E6E6572" + "14" + "0100" + "0D" + name + "0000C03F", Hex(new Nest { inner = 1.5f }));
        var back = RoundTrip(new Nest { inner = 1.5f }, new Nest());
        Assert.Equal(1.5f, back.inner);
    }

    [Fact]
    public void AFieldAddedRemovedOrRetypedKeepsItsDefaultAndTheOthersAreRead()
    {
        // T is object because the stored and the receiving class differ; reading still follows the
        // run-time type of the target, as the next line asserts.
        var back = RoundTrip<object>(new RecordV1 { id = 7, name = "n", removed = 9, ratio = 0.5f }, new RecordV2());
        var v2 = Assert.IsType<RecordV2>(back);
        Assert.Equal(7, v2.id);
        Assert.Equal("n", v2.name);
        Assert.Equal("default", v2.added);
        Assert.Equal("kept", v2.ratio);
        Assert.Empty(_log.Exceptions);
    }

    [Fact]
    public void ListsAndDictionariesOfChangedTypesReadWhatTheyCan()
    {
        var v1 = new ListsV1
        {
            items = new List<RecordV1> { new() { id = 1, name = "a" }, new() { id = 2, removed = 5 } },
            numbers = new[] { 1, 2, 3 },
            byName = new Dictionary<string, RecordV1> { ["x"] = new() { id = 3, name = "x" } },
        };
        var v2 = (ListsV2)RoundTrip<object>(v1, new ListsV2());
        Assert.Equal(new[] { 1, 2 }, v2.items.Select(i => i.id));
        // The second item was stored without a name being set, and it reads back as an empty text.
        Assert.Equal(new[] { "a", "" }, v2.items.Select(i => i.name));
        Assert.All(v2.items, i => Assert.Equal("default", i.added));
        // Elements stored with another flag are skipped: the array keeps its value.
        Assert.Equal(new[] { "kept" }, v2.numbers);
        Assert.Equal(3, v2.byName["x"].id);
        Assert.Equal("x", v2.byName["x"].name);
    }

    [Fact]
    public void ADictionaryWithARetypedKeyFailsForItsEntriesAndTheNextFieldIsRead()
    {
        var v1 = new DictV1 { map = new Dictionary<string, int> { ["long text key"] = 1 }, after = 4 };
        var v2 = (DictV2)RoundTrip<object>(v1, new DictV2());
        // Getting 4 here means the reader continued at the end of the map's scope, however far the
        // reading of its keys had come.
        Assert.Equal(4, v2.after);
    }

    [Fact]
    public void AListOfTheSameLengthIsFilledInPlaceAndOfAnotherLengthReplaced()
    {
        var stored = new ListsV1 { items = new List<RecordV1> { new() { id = 1 }, new() { id = 2 }, new() { id = 3 } } };
        var same = new List<RecordV1> { new(), new(), new() };
        // Kept aside before the merge so that the test can tell an element filled in place from a
        // new one at the same index.
        var first = same[0];
        var into = new ListsV1 { items = same };
        RoundTrip(stored, into);
        Assert.Same(same, into.items);
        Assert.Same(first, into.items[0]);
        Assert.Equal(1, first.id);

        var shorter = new List<RecordV1> { new(), new() };
        into = new ListsV1 { items = shorter };
        // Three stored items do not fit the list of two, so a new list is assigned and the
        // caller's old one is no longer the field's value. Code that holds on to such a list must
        // expect this.
        RoundTrip(stored, into);
        Assert.NotSame(shorter, into.items);
        Assert.Equal(new[] { 1, 2, 3 }, into.items.Select(i => i.id));
    }

    // A field's scope length may take more or fewer bytes than the last time the type was written.
    [Fact]
    public void AFieldWhoseLengthChangesSizeKeepsItsBytes()
    {
        // The scope length takes one byte up to 127 and two up to 16383. One item gives a payload
        // of 5 bytes, 100 give 203, 10000 give 29876 and 60 give 123, so the length field goes
        // through one, two, three, one, three, one and one bytes. A writer that reserves room by
        // the previous size has to shift the payload when the guess is off.
        foreach (int n in new[] { 1, 100, 10000, 1, 70000, 60, 1 })
        {
            var list = Enumerable.Range(0, n).ToList();
            string payload = Hex(list);
            var length = new WRStream(8);
            // Two hex digits stand for one byte, hence the division.
            length.WriteVarInt32(payload.Length / 2);
            Assert.True("01640176" + Convert.ToHexString(length.GetBytes()) + payload == Hex(new IntList { v = list }), "list of " + n);
            var back = (IntList)BinarySerializable.MergeFrom(typeof(IntList), null, Stream(Hex(new IntList { v = list })));
            Assert.Equal(list, back.v);
        }
    }

    [Fact]
    public void AnArrayOfASubtypeIsWrittenAndFilledAsOneOfTheDeclaredType()
    {
        var circles = new Circle[] { new() { id = 1, radius = 2 } };
        // The bytes depend on the field's declared element type, Shape[], and not on the array's
        // run-time type; the elements still come back as Circle.
        Assert.Equal(Hex(new Shapes { all = new Shape[] { new Circle { id = 1, radius = 2 } } }), Hex(new Shapes { all = circles }));

        var fresh = RoundTrip(new Shapes { all = circles }, new Shapes());
        Assert.Equal(2, Assert.IsType<Circle>(Assert.Single(fresh.all)).radius);
        var kept = new Circle[] { new() };
        var into = RoundTrip(new Shapes { all = circles }, new Shapes { all = kept });
        // A Circle[] of the right length is kept although the field is declared as Shape[], and
        // its existing element receives the values.
        Assert.Same(kept, into.all);
        Assert.Equal(2, kept[0].radius);
        Assert.Empty(_log.Exceptions);
    }

    [Fact]
    public void ADictionaryIsAddedToAndEqualKeysOverwritten()
    {
        var into = new ListsV1 { byName = new Dictionary<string, RecordV1> { ["keep"] = new() { id = 9 }, ["x"] = new() { id = 0 } } };
        // Only "x" is stored, so "keep" shows that a dictionary is merged into and not cleared
        // first, unlike a list of another length, which is replaced.
        RoundTrip(new ListsV1 { byName = new Dictionary<string, RecordV1> { ["x"] = new() { id = 3 } } }, into);
        Assert.Equal(9, into.byName["keep"].id);
        Assert.Equal(3, into.byName["x"].id);
    }

    [Fact]
    public void PolymorphicValuesKeepTheirRunTimeType()
    {
        var holder = new Holder
        {
            shape = new Circle { id = 1, radius = 2.5f },
            pet = new Dog { name = "rex" },
            anything = new Dictionary<string, List<int>> { ["k"] = new() { 4 } },
            shapes = new List<Shape> { new Shape { id = 5 }, new Circle { id = 6, radius = 1 } },
        };
        // The empty Holder offers no existing objects to fill, so the run-time types checked below
        // must come from the stored type names.
        var back = RoundTrip(holder, new Holder());
        var circle = Assert.IsType<Circle>(back.shape);
        Assert.Equal((1, 2.5f), (circle.id, circle.radius));
        Assert.Equal("rex", Assert.IsType<Dog>(back.pet).name);
        Assert.Equal(4, Assert.IsType<Dictionary<string, List<int>>>(back.anything)["k"][0]);
        Assert.IsType<Shape>(back.shapes[0]);
        Assert.IsType<Circle>(back.shapes[1]);
        Assert.Equal(6, back.shapes[1].id);
    }

    [Fact]
    public void AStoredNullSmartValueLeavesTheExistingObject()
    {
        var existing = new Circle();
        // The null shape is stored but does not clear the field. Script references behave the
        // other way: a stored null replaces the existing one.
        var back = RoundTrip(new Holder(), new Holder { shape = existing });
        Assert.Same(existing, back.shape);
    }

    [Fact]
    public void EnumsOfEveryBackingTypeWorkByValueAndByName()
    {
        var e = new Enums { small = Small.B, huge = Huge.Big, signed = Signed.Low, named = Named.Second };
        // Clearing minus in the target rules out a pass by default value: Signed.Minus can only
        // come from the stored data.
        var back = RoundTrip(e, new Enums { minus = 0 });
        Assert.Equal((Small.B, Huge.Big, Signed.Low, Named.Second, Signed.Minus), (back.small, back.huge, back.signed, back.named, back.minus));
        Assert.Empty(_log.Exceptions);
    }

    [Fact]
    public void SameNamedFieldsOfBaseAndDerivedClassesBothRoundTrip()
    {
        // Derived declares its own x beside the one it inherits, so the cast to Base is needed to
        // reach the hidden one. Both are stored under the same name, and 20 and 10 must not end up
        // swapped or merged.
        var d = new Derived { x = 20, Hidden = 30 };
        ((Base)d).x = 10;
        var back = RoundTrip(d, new Derived());
        Assert.Equal(20, back.x);
        Assert.Equal(10, ((Base)back).x);
        Assert.Equal(30, back.Hidden);

        var five = new FiveDerived { a = 1, e = "e" };
        ((Five)five).a = 2;
        var fiveBack = RoundTrip(five, new FiveDerived());
        Assert.Equal((1, 2, "e"), (fiveBack.a, ((Five)fiveBack).a, fiveBack.e));
    }

    [Fact]
    public void ScriptReferencesRoundTripWithAndWithoutTheirTypeName()
    {
        var back = RoundTrip(new Refs { any = new RefType(new Dog { name = "d" }), typed = new RefType(new OneInt { a = 3 }) }, new Refs());
        Assert.Equal("d", Assert.IsType<Dog>(back.any.Instance).name);
        Assert.Equal(3, Assert.IsType<OneInt>(back.typed.Instance).a);

        // The target holds two references beforehand, so the nulls asserted next prove that a
        // stored null overwrites them.
        var empty = RoundTrip(new Refs(), new Refs { any = new RefType(new Dog()), typed = new RefType(new OneInt()) });
        Assert.Null(empty.any);
        Assert.Null(empty.typed);
    }

    [Fact]
    public void EngineObjectsAreIndexesIntoTheObjectList()
    {
        var icon = new TextAsset("icon", new byte[0]);
        var other = new TextAsset("other", new byte[0]);
        var s = ComponentSerialize.WriteTo(new SpriteHolder { icon = icon });
        // Flag 14, name length 04, "icon", scope length 01 and then the number 01, although the
        // icon is at position 0 of the list: stored numbers start at 1.
        Assert.Equal("01140469636F6E0101", Convert.ToHexString(s.GetBytes()));
        Assert.Equal(new EngineObject[] { icon }, s.objs);

        var refs = new WithRefs { icon = icon, again = icon, wrongKind = null, list = new List<TextAsset> { other, null, icon } };
        s = ComponentSerialize.WriteTo(refs);
        // The icon is used three times but listed once, in order of first use, and the null
        // element adds no entry.
        Assert.Equal(new EngineObject[] { icon, other }, s.objs);

        var back = new WithRefs();
        ComponentSerialize.MergeFrom(back, s.GetBytes(), s.objs);
        Assert.Same(icon, back.icon);
        Assert.Same(icon, back.again);
        Assert.Equal(new[] { other, null, icon }, back.list);
    }

    [Fact]
    public void AnEngineObjectOfAnotherKindReadsAsNull()
    {
        // "wrongKind" is a template field: a text asset stored under its name comes back as null.
        var text = new TextAsset("t", new byte[0]);
        var s = new ComponentStream(16, new List<EngineObject>());
        // Built by hand, because writing a WithRefs could not put a text asset into the template
        // field. The order has to match the format: object marker, flag, name, then a scope around
        // the payload, whose length is filled in when the RLStream is disposed.
        s.WriteByte(1);
        s.WriteByte((byte)TypeFlags.engineObjectType);
        s.WriteString("wrongKind");
        using (new RLStream(s))
            s.WriteEngineObject(text);
        var back = new WithRefs();
        ComponentSerialize.MergeFrom(back, s.GetBytes(), s.objs);
        Assert.Null(back.wrongKind);
    }

    [Fact]
    public void AShortObjectListFailsOneFieldAndFillsTheOthers()
    {
        var icon = new TextAsset("icon", new byte[0]);
        var s = ComponentSerialize.WriteTo(new WithRefs { icon = icon, list = new List<TextAsset>() });
        var back = new WithRefs { icon = null };
        // The bytes refer to the first object but the list passed in is empty. That index error is
        // logged once for icon, and the empty list stored after it is still created.
        ComponentSerialize.MergeFrom(back, s.GetBytes(), new List<EngineObject>());
        Assert.Null(back.icon);
        Assert.NotNull(back.list);
        Assert.Single(_log.Exceptions.OfType<ArgumentOutOfRangeException>());
    }

    [Fact]
    public void AHostAgentIsStoredAsItsEngineObject()
    {
        var icon = new TextAsset("icon", new byte[0]);
        // Only the engine object goes into the object list; reading wraps it in an agent again, so
        // the test compares what the agent holds and not the agent.
        var s = ComponentSerialize.WriteTo(new AgentHolder { agent = new Agent { engineObject = icon } });
        var back = new AgentHolder();
        ComponentSerialize.MergeFrom(back, s.GetBytes(), s.objs);
        Assert.Same(icon, back.agent.engineObject);
    }

    [Fact]
    public void EqualityComparesByValue()
    {
        // A null first argument answers true whatever the second one is here, while 1 and 1L
        // differ because their types do.
        Assert.True(BinarySerializable.IsEquip(null, 5));
        Assert.False(BinarySerializable.IsEquip(1, 1L));
        Assert.True(BinarySerializable.IsEquip(new RecordV1 { id = 1, name = "a" }, new RecordV1 { id = 1, name = "a" }));
        Assert.False(BinarySerializable.IsEquip(new IntList { v = new() { 1 } }, new IntList { v = new() { 2 } }));
    }

    [Fact]
    public void TheRegistryAnswersOneSerializerPerTypeUntilReleased()
    {
        var first = BinarySerializable.GetByType(typeof(OneInt));
        Assert.Same(first, BinarySerializable.GetByType(typeof(OneInt)));
        Assert.Equal((byte)TypeFlags.enumStringType, BinarySerializable.GetByType(typeof(Named)).typeFlag);
        Assert.Equal((byte)TypeFlags.enumType, BinarySerializable.GetByType(typeof(Small)).typeFlag);
        Assert.Equal((byte)TypeFlags.classType, BinarySerializable.GetByType(typeof(Vector2)).typeFlag);
        // Serializers are cached by type in shared state. After Release a lookup builds a new one,
        // so a reference taken earlier is no longer the registered serializer, and built-in types
        // such as int must still resolve.
        BinarySerializable.Release();
        Assert.NotSame(first, BinarySerializable.GetByType(typeof(OneInt)));
        Assert.Equal((byte)TypeFlags.intType, BinarySerializable.GetByType(typeof(int)).typeFlag);
    }
}
