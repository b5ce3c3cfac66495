/*
 * Checks the table that numbers values already seen, so a repeated text can travel as a short
 * reference. The lowest position holding an equal value is its key, and -1 means the value is not
 * in the table. The last test checks the same numbering through a Context, which learns texts both
 * from putStringRef and while encoding.
 */
using Network.Protocol;

namespace StartInit.Tests.network.protocol;

public class RefTableTests
{
    // Each step: "put key value" or "key value expected" (getKey), in order on one table.
    [Theory]
    [InlineData("put 1 a|put 2 b|key a 1|key b 2|key c -1")]
    [InlineData("put 1 a|put 2 a|key a 1")] // the first equal value
    [InlineData("put 1 a|key a 1|put 1 b|key a -1|key b 1")] // replaced after a lookup
    [InlineData("put 1 a|put 1 b|key a -1|key b 1")] // replaced before any lookup
    [InlineData("put 1 a|key a 1|put 2 b|put 1 b|key b 1|put 3 a|key a 3")]
    [InlineData("put 3 c|key c 3|put 1 a|key a 1|put 2 b|key b 2")] // gaps filled later
    public void Keys_are_the_position_of_the_first_equal_value(string steps)
    {
        var table = new RefTable<string>();
        foreach (var step in steps.Split('|'))
        {
            var p = step.Split(' ');
            if (p[0] == "put") table.put(int.Parse(p[1]), p[2]);
            else Assert.Equal(int.Parse(p[2]), table.getKey(p[1]));
        }
        table.Clear();
        Assert.Equal(-1, table.getKey("a"));
    }

    [Fact]
    public void A_gap_holds_the_default_which_is_found_like_any_value()
    {
        // Writing position 3 of an empty table leaves 0 in positions 1 and 2, so looking up 0
        // answers 1, the first gap.
        var table = new RefTable<int>();
        table.put(3, 5);
        Assert.Equal(1, table.getKey(0));
        Assert.Equal(3, table.getKey(5));
    }

    [Fact]
    public void Many_distinct_texts_keep_their_keys()
    {
        var table = new RefTable<string>();
        // Each text is looked up before it is added. The misses must not disturb the numbering:
        // s32000 still ends at key 32000.
        for (int i = 1; i <= 64_000; i++)
        {
            string s = "s" + i;
            Assert.Equal(-1, table.getKey(s));
            table.put(table.incrementAndGet(), s);
        }
        Assert.Equal(32_000, table.getKey("s32000"));
        Assert.Equal("s64000", table.getValue(64_000));
    }

    [Fact]
    public void A_context_refers_to_texts_put_by_hand_and_by_the_writer_alike()
    {
        ProtoFixture.Load();
        var ctx = new Context(ProtocolHelper.Transfer.Desc, new ProtocolByteBuffer(64));
        ctx.getBuffer().Clear();
        ctx.putStringRef("x");
        // x is known already and goes out as the reference E1 01. The first y is written in full
        // as E0, length 01, byte 79, and takes key 2, so the second y is just E1 02.
        foreach (var t in new[] { "x", "y", "y" }) ctx.setValue(t);
        ctx.putStringRef("z");
        ctx.setValue("z");
        var b = ctx.getBuffer();
        b.Flip();
        Assert.Equal("E101" + "E00179" + "E102" + "E103", Convert.ToHexString(b.Chunks, 0, b.Remaining));
        Assert.Equal((1, 2, 3, -1), (ctx.getStringRef("x"), ctx.getStringRef("y"), ctx.getStringRef("z"), ctx.getStringRef("w")));
        Assert.Equal("y", ctx.getStringRef(2));
        ctx.Reset(ProtocolHelper.Transfer.Desc, b);
        Assert.Equal(-1, ctx.getStringRef("x"));
    }
}
