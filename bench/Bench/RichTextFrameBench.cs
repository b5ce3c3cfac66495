using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Headless;
using QON;

namespace Bench;

/// <summary>
/// One engine frame (update, canvas rebuild, headless draw) with 200 rich texts that blink and show a two-frame
/// emoticon, against the anchor: the same frame with 200 plain UI texts of the same visible length, font and size.
/// Targets: no allocation per frame in steady state; the frame within a small factor of the anchor.
/// </summary>
[MemoryDiagnoser]
public class RichTextFrameBench
{
    private const int Count = 200;
    private HeadlessEngine _engine = null!;

    private static SceneObject Canvas() => new("Canvas", typeof(RectTransform), typeof(Canvas));

    private static RectTransform Place(SceneObject canvas, int i)
    {
        var so = new SceneObject("t" + i, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(i % 4 * 300, i / 4 * 14);
        rt.SizeDelta = new Vector2(300, 14);
        return rt;
    }

    [GlobalSetup(Target = nameof(PlainTexts))]
    public void SetupPlain()
    {
        _engine = new HeadlessEngine();
        SceneObject canvas = Canvas();
        for (int i = 0; i < Count; i++)
        {
            var t = Place(canvas, i).SceneObject.AddComponent<Text>();
            t.FontSize = 12;
            t.Content = "steady blink xx";
        }
        _engine.Step(3);
    }

    [GlobalSetup(Target = nameof(AnimatedRichTexts))]
    public void SetupRich()
    {
        _engine = new HeadlessEngine();
        Cartoon cartoon = BenchPicture.Emoticon("99");
        QON.Tools.s_get_cartoon = n => n == "99" ? cartoon : null;
        SceneObject canvas = Canvas();
        for (int i = 0; i < Count; i++)
        {
            var t = Place(canvas, i).SceneObject.AddComponent<SymbolText>();
            t.FontSize = 12;
            t.text = "steady #bblink#b #99";
        }
        // Parsing, layout, the draw objects and their pools are made once, outside the measured frames.
        _engine.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QON.Tools.s_get_cartoon = null;
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainTexts() => _engine.Step();

    [Benchmark]
    public void AnimatedRichTexts() => _engine.Step();
}
