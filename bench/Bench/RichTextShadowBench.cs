using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Headless;
using QON;

namespace Bench;

/// <summary>
/// One rebuild of a 10 KB rich text (parse, layout, placement, vertices, one headless frame) with a shadow on every
/// run, against the anchor: the same text and frame without the shadow. A shadow doubles the glyph vertices, so
/// time linear in the text stays within a factor of 2; target: at most 2.0.
/// </summary>
[MemoryDiagnoser]
public class RichTextShadowBench
{
    private const int Length = 10 * 1024;
    private HeadlessEngine _engine = null!;
    private SymbolText _text = null!;

    private static string Markup(bool shadowed)
    {
        // No #n or #g: they return to the starting style, which has no shadow.
        string[] words = { "quick ", "brown ", "fox ", "<color=#FF0000>jumps</color> ", "over ", "the ", "#ulazy#u ", "dog ", "and ", "runs " };
        var sb = new StringBuilder(Length + 64);
        if (shadowed)
            sb.Append("<so c=#000000 x=1 y=-1>");
        int i = 0;
        while (sb.Length < Length)
            sb.Append(words[i++ % words.Length]);
        return sb.ToString();
    }

    [GlobalSetup(Target = nameof(Plain))]
    public void SetupPlain() => Setup(false);

    [GlobalSetup(Target = nameof(Shadowed))]
    public void SetupShadowed() => Setup(true);

    private void Setup(bool shadowed)
    {
        _engine = new HeadlessEngine(800, 600);
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var so = new SceneObject("Rich", typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(800, 600);
        _text = so.AddComponent<SymbolText>();
        _text.FontSize = 14;
        _text.Alignment = TextAnchor.UpperLeft;
        _text.text = Markup(shadowed);
        _engine.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void Plain() => Rebuild();

    [Benchmark]
    public void Shadowed() => Rebuild();

    private void Rebuild()
    {
        _text.SetAllDirty();
        _engine.Step();
    }
}
