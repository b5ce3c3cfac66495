/*
 * Covers how a Description takes in packed type and enum records, how the Help registry maps short
 * names to classes, and how the ProtocolHelper facade copies and encodes. Describe binds records
 * to classes through the registry, so Help.Init has to run first. The registry, the size limit and
 * the encoder's buffer are static, and tests that change the limit put it back.
 */
using Network;
using Network.Protocol;
using StartInit.Tests.Infrastructure;
using static StartInit.Tests.network.protocol.ProtoFixture;

namespace StartInit.Tests.network.protocol;

public class DescriptionTests
{
    public DescriptionTests() => Kp.NetProto.Help.Init();

    [Fact]
    public void Records_register_by_name_and_code_and_bind_by_short_name()
    {
        var d = new Description();
        d.Describe(Blob(Enum(3, "a.b.Color", "Red", "Green"), (byte)7, Type(4, "x.service.Item", "id"), Enum(5, "x.service.Color", "A")));
        Assert.Same(d.getEnumDef("a.b.Color"), d.getEnumDef(3));
        Assert.Equal(typeof(Hot.NetProto.Color), d.getEnumDef(3).SType);
        Assert.Equal("Green", d.getEnumDef(3).getValue(1));
        // Codes 3 and 5 both have the short name Color. The first one described gets the class;
        // the later one is still registered by its code but stays unbound.
        Assert.Null(d.getEnumDef(5).SType);
        Assert.Equal(typeof(Hot.NetProto.Item), d.getTypeDef(4).SType);
        Assert.Same(d.getTypeDef(4), d.getTypeDef(typeof(Hot.NetProto.Item)));
        Assert.Same(d.getEnumDef(3), d.getEnumDef(typeof(Hot.NetProto.Color)));
    }

    [Fact]
    public void A_failed_describe_keeps_the_description_in_force()
    {
        var d = new Description();
        d.Describe(Blob(Type(4, "x.Item", "id")));
        // Both records claim code 1, so the second one fails. Code 1 must then be missing
        // altogether, although its first record was fine: nothing of a failed describe is taken
        // over.
        Assert.Throws<ArgumentException>(() => d.Describe(Blob(Type(1, "x.Node", "depth"), Type(1, "x.Bag", "owner"))));
        Assert.NotNull(d.getTypeDef(4));
        Assert.Null(d.getTypeDef(1));
        Assert.Throws<InvalidDataException>(() => d.Describe(new byte[] { 1, 2, 3, 4 }));
        // Unlike the raw bytes above, this is a valid QuickLZ block, so the failure comes from its
        // content.
        Assert.ThrowsAny<Exception>(() => d.Describe(QuickLZ.Compress(new byte[] { 0x12, 0x34, 0x56, 0x78 })));
        Assert.NotNull(d.getTypeDef(4));
    }

    [Fact]
    public void Truncated_records_fail()
    {
        var records = Records(Type(4, "x.Item", "id", "name"));
        var d = new Description();
        // The records are cut before packing, so the compression layers stay intact and it is the
        // record reader that runs out of bytes.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => d.Describe(Description.Pack(records[..^2])));
    }

    [Fact]
    public void An_inflated_description_past_the_limit_is_refused()
    {
        int old = NetworkSettings.MaxDecompressedLength;
        NetworkSettings.MaxDecompressedLength = 100_000;
        try
        {
            // A million zero bytes pack very small, so the limit has to act on the inflated size,
            // here ten times the 100,000 allowed.
            Assert.Throws<InvalidDataException>(() => Description.Unpack(Description.Pack(new byte[1_000_000])));
        }
        finally
        {
            NetworkSettings.MaxDecompressedLength = old;
        }
    }

    [Fact]
    public void Two_encodings_in_a_row_share_the_storage()
    {
        ProtoFixture.Load();
        ProtocolHelper.SerializeObject(1, out var a, out _);
        ProtocolHelper.SerializeObject(2, out var b, out _);
        // Both calls hand out the same array, so the second encoding overwrites the first: a now
        // shows the 2. A caller must use or copy the bytes before encoding again.
        Assert.Same(a, b);
        Assert.Equal(0x02, a[1]);
    }
}

public class RegistryTests
{
    [Fact]
    public void Registry_finds_classes_by_short_name_and_logs_a_duplicate()
    {
        using var log = new LogCapture();
        Kp.NetProto.Help.Init();
        Kp.NetProto.Help.Merge(typeof(RegistryTests).Assembly);
        // Only the part after the last dot counts, and a name without a dot works as it is.
        Assert.Equal(typeof(Hot.NetProto.Item), Kp.NetProto.Help.GetByDef("a.b.c.Item"));
        Assert.Equal(typeof(Hot.NetProto.Item), Kp.NetProto.Help.GetByDef("Item"));
        Assert.Equal(typeof(Kp.NetProto.DupName), Kp.NetProto.Help.Get("DupName"));
        Assert.Single(log.Errors, e => e.StartsWith("NetProto duplicate short name:DupName"));
    }

    [Fact]
    public void Copy_clones_messages_lists_maps_and_refuses_plain_classes()
    {
        using var log = new LogCapture();
        // The null entry checks that a gap stays null in the copy while the other elements become
        // new objects.
        var list = new List<Hot.NetProto.Msg> { new() { v = 1 }, null, new() { v = 3 } };
        var copy = (List<Hot.NetProto.Msg>)ProtocolHelper.Clone(list);
        Assert.NotSame(list, copy);
        Assert.Equal(new int?[] { 1, null, 3 }, copy.Select(m => m?.v));
        Assert.NotSame(list[0], copy[0]);
        var empty = new Hot.NetProto.Msg[0];
        // An empty array has nothing to copy, so the same instance comes back.
        Assert.Same(empty, ProtocolHelper.Clone(empty));
        Assert.Equal(5, ((Hot.NetProto.Clonable)ProtocolHelper.Clone(new Hot.NetProto.Clonable { x = 5 })).x);
        Assert.Null(ProtocolHelper.Clone(new Hot.NetProto.Plain()));
        Assert.Equal(new[] { "Copy type is class!" }, log.Errors);
        var map = new Dictionary<string, Hot.NetProto.Msg> { ["a"] = new() { v = 2 } };
        Assert.Equal(2, ((Dictionary<string, Hot.NetProto.Msg>)ProtocolHelper.Clone(map))["a"].v);
        object hooked = null;
        // The static hook receives the very object that clone returns; it is set back to null so
        // that later copies do not call it.
        Hot.NetProto.Msg.__hot_copy__ = c => hooked = c;
        var m = new Hot.NetProto.Msg { v = 9 }.clone();
        Hot.NetProto.Msg.__hot_copy__ = null;
        Assert.Same(m, hooked);
    }

    [Fact]
    public void Helpers_of_the_facade()
    {
        Assert.Equal("byteLength:3\n1,2,255,", ProtocolHelper.ToString(new byte[] { 1, 2, 255 }, 0, 3));
        Assert.NotNull(new ResultArray<int>().content);
        Assert.Empty(new ResultArray<int>().content);
        // Zero bytes give a fresh instance of the type, whereas a missing type gives null.
        Assert.IsType<Hot.NetProto.Item>(ProtocolHelper.DeserializeObject(typeof(Hot.NetProto.Item), new byte[3], 0, 0));
        Assert.Null(ProtocolHelper.DeserializeObject(null, new byte[3], 0, 3));
        var pool = Kp.NetProto.Help.send_data;
        pool["a"] = 1;
        Kp.NetProto.Help.Free(pool);
        // Free empties the dictionary and makes it available again, so a caller must not keep
        // using it after freeing it.
        Assert.Same(pool, Kp.NetProto.Help.send_data);
        Assert.Empty(pool);
    }
}
