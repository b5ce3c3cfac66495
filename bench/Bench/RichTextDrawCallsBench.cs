using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Platform.Headless;
using QON;

namespace Bench;

/// <summary>
/// One headless frame with a typical mixed rich text (colours, an emoticon, a link, underline) against the anchor:
/// the same frame with a plain UI text of the same visible characters, font and size. The "Draw calls" column
/// counts the mesh draws the headless renderer recorded for the frame (after the canvas batched its graphics),
/// "Draw objects" the graphics drawn; both are counted once, in the host process, for a scene of that one text.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class RichTextDrawCallsBench
{
    public const string Mixed = "#Rred#n and #Ggreen#n, #uunderlined#u, a #hshop{shop}#h and #99 done";
    public const string Visible = "red and green, underlined, a shop and xx done";

    private HeadlessEngine _engine = null!;

    private static SceneObject Place()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var so = new SceneObject("text", typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(10, 10);
        rt.SizeDelta = new Vector2(600, 20);
        return so;
    }

    [GlobalSetup(Target = nameof(PlainText))]
    public void SetupPlain()
    {
        _engine = new HeadlessEngine();
        var t = Place().AddComponent<Text>();
        t.FontSize = 14;
        t.Content = Visible;
        _engine.Step(3);
    }

    [GlobalSetup(Target = nameof(MixedRichText))]
    public void SetupRich()
    {
        _engine = new HeadlessEngine();
        Cartoon cartoon = BenchPicture.Emoticon("99");
        QON.Tools.s_get_cartoon = n => n == "99" ? cartoon : null;
        var t = Place().AddComponent<SymbolText>();
        t.FontSize = 14;
        t.text = Mixed;
        _engine.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QON.Tools.s_get_cartoon = null;
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainText() => _engine.Step();

    [Benchmark]
    public void MixedRichText() => _engine.Step();

    /// <summary>Mesh draws and graphics of one frame of the row's scene.</summary>
    public static (int Calls, int Graphics) Count(string method)
    {
        var bench = new RichTextDrawCallsBench();
        if (method == nameof(PlainText))
            bench.SetupPlain();
        else
            bench.SetupRich();
        try
        {
            bench._engine.Step();
            int calls = bench._engine.Renderer.LastFrame.Count(c => c.Kind == DrawKind.Mesh);
            return (calls, Canvas.GraphicsDrawnLastFrame);
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new DrawColumn(false), new DrawColumn(true));
    }

    private sealed class DrawColumn : IColumn
    {
        private static readonly Dictionary<string, (int Calls, int Graphics)> s_counts = new();
        private readonly bool _graphics;

        public DrawColumn(bool graphics) => _graphics = graphics;

        public string Id => _graphics ? "RichTextDrawObjects" : "RichTextDrawCalls";
        public string ColumnName => _graphics ? "Draw objects" : "Draw calls";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => _graphics ? 1 : 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => _graphics
            ? "Graphics with vertices drawn in one frame of the row's scene (a rich text draws only through its draw objects)"
            : "Mesh draws the headless renderer recorded in one frame of the row's scene";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            string method = benchmarkCase.Descriptor.WorkloadMethod.Name;
            if (!s_counts.TryGetValue(method, out (int Calls, int Graphics) n))
                s_counts[method] = n = Count(method);
            return (_graphics ? n.Graphics : n.Calls).ToString(CultureInfo.InvariantCulture);
        }
    }
}
