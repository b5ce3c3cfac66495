using Network.Protocol;

namespace StartInit.Tests.network.protocol;

public class RefTableTests
{
    // Each step, in order on one table: "put key value", "key value expected" (getKey), or "kop value expected"
    // (getKeyOrPut: the key, or -1 after putting the value under the next key).
    [Theory]
    [InlineData("put 1 a|put 2 b|key a 1|key b 2|key c -1")]
    [InlineData("put 1 a|put 2 a|key a 1")] // the first equal value
    [InlineData("put 1 a|key a 1|put 1 b|key a -1|key b 1")] // replaced after a lookup
    [InlineData("put 1 a|put 1 b|key a -1|key b 1")] // replaced before any lookup
    [InlineData("put 1 a|key a 1|put 2 b|put 1 b|key b 1|put 3 a|key a 3")]
    [InlineData("put 3 c|key c 3|put 1 a|key a 1|put 2 b|key b 2")] // gaps filled later
    [InlineData("kop a -1|kop b -1|kop a 1|key b 2|kop c -1|key c 3")]
    [InlineData("put 1 a|kop a 1|kop b -1|key a -1|kop b 1|kop a -1|key a 2")] // the counter replaces what put placed
    [InlineData("put 2 b|kop a -1|key a 1|kop b 2")] // the counter behind the list
    public void Keys_are_the_position_of_the_first_equal_value(string steps)
    {
        var table = new RefTable<string>();
        foreach (var step in steps.Split('|'))
        {
            var p = step.Split(' ');
            if (p[0] == "put") table.put(int.Parse(p[1]), p[2]);
            else if (p[0] == "kop") Assert.Equal(int.Parse(p[2]), table.getKeyOrPut(p[1]));
            else Assert.Equal(int.Parse(p[2]), table.getKey(p[1]));
        }
        table.Clear();
        Assert.Equal(-1, table.getKey("a"));
    }

    [Fact]
    public void A_gap_holds_the_default_which_is_found_like_any_value()
    {
        var table = new RefTable<int>();
        table.put(3, 5);
        Assert.Equal(1, table.getKey(0));
        Assert.Equal(3, table.getKey(5));
    }

    [Fact]
    public void Many_distinct_texts_keep_their_keys()
    {
        var table = new RefTable<string>();
        for (int i = 1; i <= 64_000; i++)
        {
            string s = "s" + i;
            Assert.Equal(-1, table.getKey(s));
            table.put(table.incrementAndGet(), s);
        }
        Assert.Equal(32_000, table.getKey("s32000"));
        Assert.Equal("s64000", table.getValue(64_000));
    }
}
