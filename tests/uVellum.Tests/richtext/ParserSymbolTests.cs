using QON;

namespace uVellum.Tests.richtext;

public sealed class ParserSymbolTests
{
    private static ParserSymbol Make(params string[] keys)
    {
        var p = new ParserSymbol();
        foreach (string k in keys)
            p.AddKey(k, (m, _) => "<" + m + ">");
        p.Sorted();
        return p;
    }

    [Theory]
    [InlineData("get [item 12] now", false, "get <[item 12]> now", "[item*]")]
    [InlineData("xx abc def", false, "xx <abc def>", "abc*")]
    [InlineData("ABC aBc abc", true, "<ABC> <aBc> <abc>", "abc")]
    [InlineData("ABC aBc abc", false, "ABC aBc <abc>", "abc")]
    [InlineData("abcd abc", false, "<abcd> <abc>", "abc", "abcd")]
    [InlineData("ab", false, "ab", "abc")]
    [InlineData("", false, "", "abc")]
    public void Keys_are_replaced(string text, bool ignoreCase, string expected, params string[] keys)
    {
        Assert.Equal(expected, Make(keys).To(text, ignoreCase, null));
    }

    [Fact]
    public void Role_name_fills_the_name_key()
    {
        GlobalSymbol.SetRoleName("Ann");
        Assert.Equal("hi Ann!", GlobalSymbol.To("hi [name]!", null));
        GlobalSymbol.SetRoleName("");
    }

    [Fact]
    public void Segment_walk_hands_out_the_plain_text()
    {
        var parts = new List<string>();
        Make("[x]").To("a[x][x]b", false, parts.Add, null);
        Assert.Equal(new[] { "a", "", "b" }, parts);
        Assert.True(Make("[x]").has("zz[x]"));
        Assert.False(Make("[x]").has("zz[X]"));
        Assert.True(ParserSymbol.isSameCharIgnoreCase('a', 'A'));
        Assert.False(ParserSymbol.isSameCharIgnoreCase('a', 'a'));
    }
}
