/*
 * Checks how markup is measured and cut by what a reader sees: codes and tags for style count
 * nothing, while a sprite or cartoon counts as one. The calls under test are static and build
 * nodes on the way, so the fixture's sprite reference counts show whether those nodes are
 * released.
 */
using QON;

namespace uVellum.Tests.richtext;

public sealed class TextLengthTests : IDisposable
{
    private readonly RichTextFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Theory]
    [InlineData("ab#01c", 4)]
    [InlineData("#Rab#n#hcd{x}#h", 4)]
    [InlineData("a<sprite n=a>b", 3)]
    [InlineData("a\nb", 2)]
    [InlineData("", 0)]
    public void Visible_length(string markup, int expected)
    {
        Assert.Equal(expected, TextParser.ParserValidTextLength(markup));
    }

    /// <summary>
    /// A cartoon code is written back, but style codes are dropped, and a sprite uses up one of the
    /// length without being written: "a", sprite, "b" is 3 and gives "ab". An emoji counts 2 and is
    /// dropped when only 1 is left.
    /// </summary>
    [Theory]
    [InlineData("ab#01c", 3, "ab#01")]
    [InlineData("ab#01c", 2, "ab")]
    [InlineData("#Rabc", 2, "ab")]
    [InlineData("a##b", 9, "a##b")]
    [InlineData("x#<b>y", 9, "x#<b>y")]
    [InlineData("a<sprite n=a>bc", 2, "a")]
    [InlineData("a<sprite n=a>bc", 3, "ab")]
    [InlineData("abc", 0, "")]
    [InlineData("abc", -3, "")]
    [InlineData("a\uD83D\uDE00b", 2, "a")]
    [InlineData("a\uD83D\uDE00b", 3, "a\uD83D\uDE00")]
    public void Visible_prefix(string markup, int length, string expected)
    {
        Assert.Equal(expected, TextParser.SubValidTextString(markup, length));
    }

    [Theory]
    [InlineData("a##b<B>#\nc")]
    [InlineData("#<b>x#<sprite n=a>")]
    public void Written_back_escapes_stay_escaped(string markup)
    {
        // The limit of 100 exceeds both inputs, so nothing is cut and only the rewriting of
        // escapes is tested.
        string once = TextParser.SubValidTextString(markup, 100);
        Assert.Equal(once, TextParser.SubValidTextString(once, 100));
        Assert.Equal(TextParser.ParserValidTextLength(markup), TextParser.ParserValidTextLength(once));
    }

    [Fact]
    public void Measuring_releases_its_nodes()
    {
        TextParser.ParserValidTextLength("<sprite n=a><sprite n=a>");
        TextParser.SubValidTextString("<sprite n=a>abc", 2);
        Assert.Equal(0, _fx.Sprites["a"].Refs);
    }
}
