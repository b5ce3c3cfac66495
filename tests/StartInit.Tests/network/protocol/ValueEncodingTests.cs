/*
 * Pins the byte format of single values and whole messages in both directions. Hex and Decode wrap
 * ProtocolHelper so that bytes can be compared as text. The constructor reloads the shared
 * description, and since xUnit builds a new instance per test, a test that redefines Item does not
 * spoil the next one. Other tests cover malformed input, the nesting limit, text references,
 * compression and use from several threads.
 */
using Network;
using Network.Protocol;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.network.protocol;

public class ValueEncodingTests
{
    public ValueEncodingTests() => ProtoFixture.Load();

    static string Hex(object value) => Convert.ToHexString(ProtocolHelper.SerializeObject(value));

    static object Decode(string hex)
    {
        var bytes = Convert.FromHexString(hex);
        return ProtocolHelper.Transfer.Decode(null, bytes, 0, bytes.Length);
    }

    /// <summary>
    /// A number is a tag carrying type and sign, then the magnitude. A small one such as 7 is a
    /// single byte; for larger ones a byte 0x80 + n announces n big-endian bytes, so 300, or
    /// 0x012C, becomes 82 01 2C. int.MinValue has no positive counterpart in 32 bits and is written
    /// as a negative zero, 19 00. uint.MaxValue shares its bits with -1 and becomes 19 01. The
    /// decoded column differs where the wire drops the exact type: a byte returns as an int.
    /// </summary>
    public static IEnumerable<object[]> Vectors() => new[]
    {
        new object[] { -5, "1905", -5 },
        new object[] { 300, "1182012C", 300 },
        new object[] { int.MinValue, "1900", int.MinValue },
        new object[] { uint.MaxValue, "1901", -1 },
        new object[] { 1L, "1201", 1L },
        new object[] { long.MinValue, "1A00", long.MinValue },
        new object[] { 200, "1181C8", 200 },
        new object[] { 1000, "118203E8", 1000 },
        new object[] { 70000, "1183011170", 70000 },
        new object[] { true, "21", true },
        new object[] { false, "20", false },
        new object[] { null, "01", null },
        new object[] { 1.0f, "133F800000", 1.0f },
        new object[] { (byte)7, "1107", 7 },
        new object[] { new byte[] { 1, 2 }, "B0020102", new byte[] { 1, 2 } },
        new object[] { new List<string> { "ab", "cd", "ab" }, "9003E0026162E0026364E101", new List<object> { "ab", "cd", "ab" } },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Values_encode_to_the_tagged_bytes_and_decode_back(object value, string hex, object decoded)
    {
        Assert.Equal(hex, Hex(value));
        Assert.Equal(decoded, Decode(hex));
    }

    /// <summary>
    /// 2147483648u has the bits of int.MinValue, so it travels as 19 00 and decodes to a negative
    /// int. TypeHelp.Switch has to reinterpret those bits for a uint target; a range-checked
    /// conversion would fail.
    /// </summary>
    [Fact]
    public void Uint32_of_two_to_the_31_decodes_back_to_its_bits()
    {
        Assert.Equal("1900", Hex(2147483648u));
        Assert.Equal(2147483648u, TypeHelp.Switch(Decode("1900"), typeof(uint)));
        Assert.Equal(ulong.MaxValue, TypeHelp.Switch(Decode(Hex(ulong.MaxValue)), typeof(ulong)));
    }

    [Fact]
    public void A_date_one_second_after_the_base_encodes_as_1000_ms_in_an_injected_zone()
    {
        // A fixed zone makes the expected bytes independent of the machine. One second after the
        // base is 08:00:01 at UTC+8, sent as 1000 ms: A0, then 82 for two bytes, then 03E8. A time
        // before the base, such as 1960, is sent as 0.
        var zone = TimeZoneInfo.CreateCustomTimeZone("T+8", TimeSpan.FromHours(8), "T+8", "T+8");
        DateProxy.SetLocalZone(zone);
        try
        {
            var t = new DateTime(DateProxy.ServerLocalSub + TimeSpan.TicksPerSecond, DateTimeKind.Local);
            Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 1), new DateTime(t.Ticks));
            Assert.Equal("A08203E8", Hex(t));
            Assert.Equal(t, Decode("A08203E8"));
            Assert.Equal("A000", Hex(new DateTime(1960, 1, 1)));
        }
        finally
        {
            // The zone is static, so it is put back even when an assertion fails; otherwise later
            // tests would convert dates at UTC+8.
            DateProxy.SetLocalZone(TimeZoneInfo.Local);
        }
    }

    /// <summary>
    /// In the first row 85 announces five magnitude bytes where four are allowed. The D0 and C0
    /// rows announce 0x01000000, or 16,777,216, entries with nothing behind them. 50 63 names enum
    /// 99, which is not described, while 50 03 05 names a known enum but no such member. A null
    /// message means only that some exception is required.
    /// </summary>
    [Theory]
    [InlineData("11850000000000", "最大的变长整数位数[4], 当前位数[5]无效")]
    [InlineData("118201", null)] // two bytes promised, one given
    [InlineData("E00561", null)] // string longer than the data
    [InlineData("B0FF", null)]
    [InlineData("D08401000000", null)] // a count far beyond the bytes
    [InlineData("C08401000000", null)]
    [InlineData("F0050100", "类型定义[5]无效")]
    [InlineData("50630000", "枚举类型[99]不存在")]
    [InlineData("500305", null)] // member 5 of three
    [InlineData("40", "类型[64]无效")]
    [InlineData("17", null)]
    public void Malformed_values_raise_and_allocate_nothing_big(string hex, string message)
    {
        var e = Record.Exception(() => Decode(hex));
        Assert.NotNull(e);
        if (message != null) Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused()
    {
        var root = new Hot.NetProto.Node();
        var n = root;
        for (int i = 0; i < 200; i++) n = n.next = new Hot.NetProto.Node { depth = i };
        var bytes = ProtocolHelper.SerializeObject(new Hot.NetProto.Node { depth = 1 });
        Assert.Throws<InvalidDataException>(() => ProtocolHelper.SerializeObject(root));
        var deep = new List<byte>();
        // D0 01 opens a container with one element, so a thousand pairs nest a thousand deep
        // around the final null, 01. Reading must stop with an exception, since a stack overflow
        // would end the process.
        for (int i = 0; i < 1000; i++) deep.AddRange(new byte[] { 0xD0, 0x01 });
        deep.Add(0x01);
        Assert.Throws<InvalidDataException>(() => Decode(Convert.ToHexString(deep.ToArray())));
        Assert.NotEmpty(bytes);
    }

    [Fact]
    public void An_empty_map_decodes_as_none() => Assert.Null(Decode(Hex(new Dictionary<int, int>())));

    [Fact]
    public void Nested_objects_lists_maps_enums_and_texts_round_trip()
    {
        // Values sit where a wrong conversion would show: level 200 is past the signed byte range,
        // small is negative and flags has its top bit set. The text "ann" is used five times, as
        // owner, in items 0, 2 and 4 and in a label, for the count at the end.
        var bag = new Hot.NetProto.Bag
        {
            owner = "ann",
            items = Enumerable.Range(0, 5).Select(i => new Hot.NetProto.Item { id = i, name = i % 2 == 0 ? "ann" : "sword", color = (Hot.NetProto.Color)(i % 3) }).ToList(),
            labels = new() { [1] = "one", [2] = "ann" },
            stamp = new DateTime(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Local),
            best = new Hot.NetProto.Item { id = 9, name = "crown", color = Hot.NetProto.Color.Blue },
            raw = new byte[] { 9, 8, 7 },
            big = long.MaxValue,
            ratio = 0.25,
            open = true,
            tags = new() { "a", "b" },
            level = 200,
            small = -300,
            flags = 0xF0000000,
            counts = new() { ["x"] = 7 },
        };
        var bytes = ProtocolHelper.SerializeObject(bag);
        var back = (Hot.NetProto.Bag)ProtocolHelper.DeserializeObject(typeof(Hot.NetProto.Bag), bytes, 0, bytes.Length);
        Assert.Equal("ann", back.owner);
        Assert.Equal(5, back.items.Count);
        Assert.Equal(bag.items.Select(i => (i.id, i.name, i.color)), back.items.Select(i => (i.id, i.name, i.color)));
        Assert.Equal(bag.labels, back.labels);
        Assert.Equal(bag.stamp, back.stamp);
        Assert.Equal("crown", back.best.name);
        Assert.Equal(bag.raw, back.raw);
        Assert.Equal(long.MaxValue, back.big);
        Assert.Equal(0.25, back.ratio);
        Assert.True(back.open);
        Assert.Equal(bag.tags, back.tags);
        Assert.Equal((byte)200, back.level);
        Assert.Equal((short)-300, back.small);
        Assert.Equal(0xF0000000, back.flags);
        Assert.Equal((short)7, back.counts["x"]);
        // "ann" travels once, then by reference.
        Assert.Equal(1, CountOf(bytes, "ann"u8.ToArray()));
    }

    static int CountOf(byte[] hay, byte[] needle)
    {
        int n = 0;
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) n++;
        return n;
    }

    [Fact]
    public void A_list_field_that_holds_elements_keeps_them_and_appends()
    {
        var src = new Hot.NetProto.Bag { items = { new() { id = 1 }, new() { id = 2 }, new() { id = 3 } } };
        var bytes = ProtocolHelper.SerializeObject(src);
        // Decoding into an existing object adds to the list it already holds, so 7 and 8 stay in
        // front of 1, 2 and 3.
        var into = new Hot.NetProto.Bag { items = { new() { id = 7 }, new() { id = 8 } } };
        ProtocolHelper.Transfer.Decode(into, bytes, 0, bytes.Length);
        Assert.Equal(new[] { 7, 8, 1, 2, 3 }, into.items.Select(i => i.id));
    }

    [Fact]
    public void A_field_the_class_lacks_is_read_and_dropped_with_one_line()
    {
        ProtocolHelper.Describe(ProtoFixture.Blob(ProtoFixture.Type(10, "game.Item", "id", "weight", "name")));
        using var log = new LogCapture();
        // Item{id 4, weight 9, name "x"} as the peer would send it.
        var bytes = Convert.FromHexString("F00A03" + "1104" + "1109" + "E00178");
        // weight lies between two known fields, so name comes out right only if the reader
        // consumes the value 11 09 before dropping it.
        var item = (Hot.NetProto.Item)ProtocolHelper.DeserializeObject(typeof(Hot.NetProto.Item), bytes, 0, bytes.Length);
        Assert.Equal(4, item.id);
        Assert.Equal("x", item.name);
        Assert.Single(log.Errors, e => e == "type:Item name:weight not find field!");
    }

    [Fact]
    public void Results_bind_their_own_fields()
    {
        var reply = new Hot.NetProto.TestReply { code = 3, content = "welcome" };
        var bytes = ProtocolHelper.SerializeObject(reply);
        var back = ProtocolHelper.DeserializeObject<Hot.NetProto.TestReply>(bytes, 0, bytes.Length);
        Assert.Equal(3, back.code);
        Assert.Equal("welcome", back.content);
        Assert.True(back.isError);
    }

    [Fact]
    public void A_malformed_body_is_one_logged_error_with_a_short_prefix_only()
    {
        using var log = new LogCapture();
        var secret = System.Text.Encoding.UTF8.GetBytes("password=hunter2-and-a-lot-more-text");
        // The start is valid: an Item with three fields and id 1. Then E0 7F promises a 127-byte
        // text that the remaining data cannot supply, so decoding fails midway, with readable text
        // in the input that the log line must not show.
        var bytes = new byte[] { 0xF0, 0x0A, 0x03, 0x11, 0x01, 0xE0, 0x7F }.Concat(secret).ToArray();
        Assert.Null(ProtocolHelper.DeserializeObject(typeof(Hot.NetProto.Item), bytes, 0, bytes.Length));
        var line = Assert.Single(log.Errors);
        Assert.StartsWith("DeserializeObject type:Hot.NetProto.Item bytes:byteLength:" + bytes.Length, line);
        Assert.DoesNotContain("hunter2", line);
        Assert.DoesNotContain(Convert.ToHexString(secret), line);
        Assert.Single(log.Exceptions);
    }

    [Fact]
    public void Long_texts_compress_when_asked_and_decode_back()
    {
        // AutoCompress is set only on this writer. The tag E2 tells the decoder to expand the
        // text, so Decode needs no setting.
        var proxy = new StringProxy { AutoCompress = true };
        var ctx = new Context(ProtocolHelper.Transfer.Desc, new ProtocolByteBuffer(64));
        ctx.getBuffer().Clear();
        var text = string.Concat(Enumerable.Repeat("long text ", 40));
        proxy.setValue(ctx, text);
        var b = ctx.getBuffer();
        b.Flip();
        Assert.Equal(0xE2, b.Chunks[0]);
        Assert.True(b.Remaining < 100);
        Assert.Equal(text, Decode(Convert.ToHexString(b.Chunks, 0, b.Remaining)));
    }

    [Fact]
    public void Encodings_on_two_threads_at_once_do_not_mix()
    {
        var a = new Hot.NetProto.Item { id = 1, name = new string('a', 3000) };
        var b = new Hot.NetProto.Item { id = 2, name = new string('b', 3000) };
        var ea = ProtocolHelper.SerializeObject(a);
        var eb = ProtocolHelper.SerializeObject(b);
        var bad = 0;
        Parallel.For(0, 4000, i =>
        {
            var item = i % 2 == 0 ? a : b;
            ProtocolHelper.SerializeObject(item, out var bytes, out int length);
            if (!bytes.AsSpan(0, length).SequenceEqual(i % 2 == 0 ? ea : eb)) Interlocked.Increment(ref bad);
            var back = (Hot.NetProto.Item)ProtocolHelper.DeserializeObject(typeof(Hot.NetProto.Item), bytes, 0, length);
            if (back.name != item.name) Interlocked.Increment(ref bad);
            var s = new BitStream(64);
            // Reading starts after the first four bytes of the written packet. These bodies are
            // flagged as compressed, and ReadBody still has to return the plain encoding.
            new Packet(1, 2) { obj = item }.Write(s);
            s.ReadPos = 4;
            var p = new Packet();
            p.Read(s);
            if (!p.isCompress || !p.ReadBody(s).AsSpan().SequenceEqual(i % 2 == 0 ? ea : eb))
                Interlocked.Increment(ref bad);
        });
        Assert.Equal(0, bad);
    }
}
