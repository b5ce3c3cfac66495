using System.Text;
using Engine;
using Platform.Headless;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>
/// A megabyte of text, as a hostile chat line may be, in a 500 x 300 text: it is cut to the length limit with a
/// warning, the heap it keeps while shown stays under <see cref="ShownBound"/>, and emptying the text gives all but
/// <see cref="ClearedBound"/> back.
/// </summary>
public sealed class TextMemoryTests : IDisposable
{
    /// <summary>Heap kept while a megabyte of text is shown (its own 2 MB string included).</summary>
    private const long ShownBound = 40L << 20;

    /// <summary>Heap still kept once the text is empty again.</summary>
    private const long ClearedBound = 4L << 20;

    private readonly RichTextFixture _fx = new();
    private readonly HeadlessEngine _engine = new(500, 300);
    private readonly SymbolText _text;

    public TextMemoryTests()
    {
        _text = RichTextFixture.OnCanvas(500, 300, 18);
    }

    public void Dispose()
    {
        _engine.Dispose();
        _fx.Dispose();
    }

    private static string Megabyte(string piece)
    {
        var sb = new StringBuilder(1 << 20);
        while (sb.Length < 1 << 20)
            sb.Append(piece);
        return sb.ToString(0, 1 << 20);
    }

    // The text is handed over here, so no local of the test keeps it alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Show(string text, bool plain)
    {
        if (plain)
            _text.plainText = text;
        else
            _text.text = text;
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    [Theory]
    [InlineData("Lorem ipsum dolor sit amet, consectetur adipiscing elit. ", false)]
    [InlineData("Lorem ipsum dolor sit amet, consectetur adipiscing elit. ", true)]
    [InlineData("<", false)]
    [InlineData("#R<so c=#000000 x=1 y=1>shadow #ulink#u #h#Gbuy{item}#h ", false)]
    [InlineData("\u4f60\u597d\u4e16\u754c", true)]
    public void A_megabyte_of_text_keeps_a_bounded_heap_and_gives_it_back_when_emptied(string piece, bool plain)
    {
        // The engine's draw path (the canvas batch, the back end's copy of it) keeps its largest frame's storage,
        // as vertex buffers do; one frame of a text at the length limit brings it there before measuring.
        _text.text = Megabyte(piece);
        _engine.Step();
        _text.text = "";
        _engine.Step();
        _fx.Errors.Clear();
        long before = Heap();
        Show(Megabyte(piece), plain);
        _engine.Step();
        long shown = Heap() - before;
        Assert.Contains(_fx.Errors, e => e.Contains("cut to", StringComparison.Ordinal));
        _text.text = "";
        _engine.Step();
        long cleared = Heap() - before;
        Assert.True(shown < ShownBound, $"{shown >> 20} MB kept while shown");
        Assert.True(cleared < ClearedBound, $"{cleared >> 10} KB kept after emptying");
    }
}
