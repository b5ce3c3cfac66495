using BenchmarkDotNet.Attributes;
using Engine;
using Engine.EventSystems;
using Kp.UI;
using Platform.Headless;

namespace Bench;

/// <summary>
/// One pointer event raycast over a screen of 1,000 graphics, a grid of panels each under two nested soft masks
/// and a stencil mask: the framework's raycaster with its mask hit test, against the engine's own graphic
/// raycaster over the same screen (rectangles, filters and canvas groups, no soft masks).
/// </summary>
[MemoryDiagnoser]
public class MaskedRaycastBench
{
    private const int Panels = 100;
    private const int PerPanel = 8;
    private HeadlessEngine _engine;
    private Kp.UI.GraphicRaycaster _framework;
    private Engine.EventSystems.GraphicRaycaster _engineRaycaster;
    private readonly List<RaycastResult> _results = new();
    private PointerEventData _pointer;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine(1280, 720);
        _framework = Screen("framework").AddComponent<Kp.UI.GraphicRaycaster>();
        _engineRaycaster = Screen("engine").AddComponent<Engine.EventSystems.GraphicRaycaster>();
        _engine.Step(2);
        _pointer = new PointerEventData(null) { Position = new Vector2(640, 360) };
    }

    // 100 panels of 128 x 72 in a 10 x 10 grid; in each, an outer and an inner soft mask, a stencil mask and 7 graphics,
    // with the panel's own graphic 1,000 graphics in all (some rows reach past the masks).
    private static SceneObject Screen(string name)
    {
        var canvas = new SceneObject(name, typeof(RectTransform), typeof(Canvas));
        for (int p = 0; p < Panels; p++)
        {
            float x = p % 10 * 128f, y = p / 10 * 72f;
            var panel = Add<Image>(canvas.Transform, x, y, 128, 72);
            var outer = Add<EmptyGraphic>(panel.Transform, 2, 2, 124, 68);
            outer.RaycastTarget = false;
            outer.SceneObject.AddComponent<RectSoftAlphaMask>();
            var inner = Add<Image>(outer.Transform, 4, 4, 116, 60);
            inner.SceneObject.AddComponent<Engine.Mask>();
            var soft = inner.SceneObject.AddComponent<RectSoftAlphaMask>();
            for (int i = 0; i < PerPanel - 1; i++)
                Add<Image>(inner.Transform, 0, i * 10 - 5, 116, 12);
            soft.Set();
        }
        return canvas;
    }

    private static T Add<T>(Transform parent, float x, float y, float w, float h) where T : Graphic
    {
        var rt = new SceneObject("g", parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt.SceneObject.AddComponent<T>();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int EngineRaycaster()
    {
        _results.Clear();
        _engineRaycaster.Raycast(_pointer, _results);
        return _results.Count;
    }

    [Benchmark]
    public int MaskedRaycast()
    {
        _results.Clear();
        _framework.Raycast(_pointer, _results);
        return _results.Count;
    }
}
