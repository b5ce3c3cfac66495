/*
 * Checks key replacement in ParserSymbol, where a '*' in a key stands for any run of text. Make
 * builds a symbol table whose callback wraps each match in angle brackets, so the expected strings
 * show exactly what matched. The same table is then walked for replaced text, for the plain pieces
 * between matches, and through has and Find. Long inputs must give the same matches as short ones.
 */
using System.Text.RegularExpressions;
using QON;

namespace uVellum.Tests.richtext;

public sealed class ParserSymbolTests
{
    /// <summary>
    /// Sorted runs once all keys are in and before any lookup. With abc and abcd both present, the
    /// text abcd must match the longer key although it was added second.
    /// </summary>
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
        // A star ends at the first place where the rest of the key fits, so [item*] stops at the
        // next ']'. With nothing after the star, as in abc*, it takes the rest of the text.
        Assert.Equal(expected, Make(keys).To(text, ignoreCase, null));
    }

    [Fact]
    public void Role_name_fills_the_name_key()
    {
        GlobalSymbol.SetRoleName("Ann");
        Assert.Equal("hi Ann!", GlobalSymbol.To("hi [name]!", null));
        // The role name is static, so it is set back to empty for whatever runs later in the same
        // process.
        GlobalSymbol.SetRoleName("");
    }

    [Fact]
    public void Segment_walk_hands_out_the_plain_text()
    {
        var parts = new List<string>();
        Make("[x]").To("a[x][x]b", false, parts.Add, null);
        // Two keys side by side still give the empty piece between them.
        Assert.Equal(new[] { "a", "", "b" }, parts);
        Assert.True(Make("[x]").has("zz[x]"));
        Assert.False(Make("[x]").has("zz[X]"));
        Assert.True(ParserSymbol.isSameCharIgnoreCase('a', 'A'));
        // True is for characters that differ in case; an identical pair gives false.
        Assert.False(ParserSymbol.isSameCharIgnoreCase('a', 'a'));
    }

    private static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    // Long texts where many places start a '*' key: every one is matched as on a short text.
    public static TheoryData<string, string, bool, string> LongTexts => new()
    {
        { "[item*]", Repeat("a[item 12]b", 300), false, Repeat("a<[item 12]>b", 300) },
        { "[item*]", Repeat("[item", 500) + "]", false, "<" + Repeat("[item", 500) + "]>" },
        { "[item*]", Repeat("[item", 500), false, Repeat("[item", 500) },
        { "[item*]", Repeat("[item", 400) + "]" + Repeat("[item 1]", 100), false,
            "<" + Repeat("[item", 400) + "]>" + Repeat("<[item 1]>", 100) },
        { "[a*]", Repeat("[a[a]", 300), false, Repeat("<[a[a]>", 300) },
        { "ab*CD", Repeat("AB x cd ", 200), true, Repeat("<AB x cd> ", 200) },
        { "ab*CD", Repeat("AB x cd ", 200), false, Repeat("AB x cd ", 200) },
        { "ab*", Repeat("x", 1000) + "ab" + Repeat("y", 1000), false, Repeat("x", 1000) + "<ab" + Repeat("y", 1000) + ">" },
    };

    /// <summary>
    /// In the case of 500 "[item" and one "]", the first opener already matches up to the only
    /// close, so the whole text is one match. Without that close nothing matches, and the text
    /// comes back unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(LongTexts))]
    public void Star_keys_match_long_texts_as_short_ones(string key, string text, bool ignoreCase, string expected)
    {
        ParserSymbol p = Make(key);
        Assert.Equal(expected, p.To(text, ignoreCase, null));
        // has takes no case option, so it is compared only with the case-sensitive walks.
        if (!ignoreCase)
            Assert.Equal(expected != text, p.has(text));
        // The same walk again, and the walk that hands out plain text, agree with the first.
        Assert.Equal(expected, p.To(text, ignoreCase, null));
        var parts = new List<string>();
        p.To(text, ignoreCase, parts.Add, null);
        // Cutting the bracketed matches out of the expected string leaves the plain text. This
        // works because none of the inputs contains '<' or '>' itself.
        Assert.Equal(Regex.Replace(expected, "<[^>]*>", ""), string.Concat(parts));
    }

    [Fact]
    public void Star_key_lookups_may_go_back_in_a_text()
    {
        ParserSymbol p = Make("[a*]");
        const string text = "[a] [a] [a";
        // The order of lookups is the point: position 4, back to 0, then 8, where no ']' follows,
        // then another text. No answer may depend on an earlier one.
        Assert.NotNull(p.Find(text, 4, out int later, false));
        Assert.Equal(3, later);
        Assert.NotNull(p.Find(text, 0, out int first, false));
        Assert.Equal(3, first);
        Assert.Null(p.Find(text, 8, out _, false));
        Assert.NotNull(p.Find("[a" + text, 0, out int other, false));
        // The new text starts with "[a[a]", so the match runs over the second opener to the first
        // ']', 5 characters.
        Assert.Equal(5, other);
    }
}
