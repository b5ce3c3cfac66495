/*
 * Stresses the markup parser in two ways. One test runs 3,000 random or mutated texts through
 * parsing, node release and the two text-length helpers, then checks the sprite reference count
 * and the logged errors. The others pass about 400,000 characters of repeated openers to
 * ParserValidTextLength, where work that grows with the square of the length would stall the run.
 */
using Engine;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>Random and mutated markup: the parser neither throws, nor fails inside, nor leaks sprite references.</summary>
public sealed class MarkupFuzzTests : IDisposable
{
    private readonly RichTextFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Fragments of codes and tags, many cut off on purpose. The two halves of a surrogate pair are
    /// separate entries, so a text can hold one without the other.
    /// </summary>
    private static readonly string[] s_pieces =
    {
        "#", "##", "#R", "#n", "#g", "#c", "#[", "]", "#[red]", "#cFF00", "#h", "{", "}", "#s", "#s2", "#x", "#y9",
        "#z", "#w", "#a2", "#d", "#l", "#&", "#f", "#b", "#u", "#e", "#m", "#t", "#r", "#01", "<", ">", " ", "=", "\n",
        "<sprite ", "<sprite n=a", " t=", " w=", "<hy ", "t=", "<face n=01>", "<b>", "</b>", "<color=", "<size=",
        "<ol ", "<offset x=", "<pos v=", "<RectSprite n=a t=2 h=0", "<external ", "9", ".", "a", "\u4F60", "\uD83D",
        "\uDE00", "x=5", "<zsprite n=a ox=1", "<hysprite n=a l=", "#hx{y}#h", "1e40", "-7",
    };

    private static readonly string[] s_seeds =
    {
        "a#Rb#nc", "#hbuy{item_3}#h", "<hy t=click me now l=shop fc=#FF0000>", "<sprite n=a t=1 w=30>",
        "#s24#c[teal]text#x12.5#y3<b>bold</b>", "ab#01c<face n=01 w=10>\n\n",
    };

    [Fact]
    public void Random_and_mutated_markup_parses_without_fault()
    {
        // The fixed seed gives the same sequence on each run, so a failing text can be produced
        // again.
        var random = new Random(12345);
        var parser = new TextParser();
        var owner = new EmptyOwner();
        var nodes = new List<NodeBase>();
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < 3000; i++)
        {
            sb.Clear();
            // Even rounds build a text from nothing; odd rounds damage a well-formed seed.
            if (i % 2 == 0)
            {
                int count = random.Next(1, 30);
                // About one append in four is a random character below U+3000, control characters
                // included; the others are fragments.
                for (int k = 0; k < count; k++)
                    sb.Append(random.Next(4) == 0 ? (char)random.Next(0, 0x3000) : s_pieces[random.Next(s_pieces.Length)]);
            }
            else
            {
                sb.Append(s_seeds[random.Next(s_seeds.Length)]);
                int edits = random.Next(1, 6);
                // A cut at position 0 empties the text, and then there is no valid index left to
                // edit, so the loop also stops on length 0.
                for (int k = 0; k < edits && sb.Length > 0; k++)
                {
                    int at = random.Next(sb.Length);
                    switch (random.Next(3))
                    {
                        case 0: sb.Remove(at, 1); break;
                        case 1: sb.Insert(at, s_pieces[random.Next(s_pieces.Length)]); break;
                        default: sb.Length = at; break;
                    }
                }
            }
            string text = sb.ToString();
            parser.parser(owner, text, RichTextFixture.Style(), nodes, a => null);
            // Releasing the nodes is what gives sprite references back. Without it the zero count
            // asserted after the loop could not hold.
            foreach (NodeBase n in nodes)
                n.Release();
            nodes.Clear();
            TextParser.ParserValidTextLength(text);
            // The argument runs from -2 to 19, so it is sometimes negative and sometimes larger
            // than the text.
            TextParser.SubValidTextString(text, random.Next(-2, 20));
        }
        Assert.Equal(0, _fx.Sprites["a"].Refs);
        // Only messages with these two prefixes fail the test; random markup may log others.
        Assert.DoesNotContain(_fx.Errors, e => e.StartsWith("TextParser:") || e.StartsWith("TextParser tag"));
    }

    [Theory]
    [InlineData("<")]
    [InlineData("<a ")]
    [InlineData("#c[")]
    [InlineData("#h#c[")]
    [InlineData("#h")]
    [InlineData("#")]
    public void Repeated_unmatched_openers_stay_linear(string opener)
    {
        // Quadratic rescans of 400,000 characters would not finish in any test run.
        string text = string.Concat(Enumerable.Repeat(opener, 400_000 / opener.Length));
        Assert.True(TextParser.ParserValidTextLength(text) >= 0);
        // For this opener the same run is also tried between a pair of #h codes.
        if (opener.StartsWith("#h#"))
            Assert.True(TextParser.ParserValidTextLength("#h" + text + "#h") >= 0);
    }

    [Theory]
    [InlineData("<")]
    [InlineData("<x ")]
    [InlineData("<sprite")]
    public void Repeated_openers_before_one_far_close_stay_linear(string opener)
    {
        // Every opener sees the same distant '>': its name must not be read up to it each time.
        int count = 400_000 / opener.Length;
        string text = string.Concat(Enumerable.Repeat(opener, count)) + ">";
        // The whole text must count, the final '>' included. "<sprite" has 7 characters, so 57,142
        // copies and the close give 399,995.
        Assert.Equal(count * opener.Length + 1, TextParser.ParserValidTextLength(text));
    }
}
