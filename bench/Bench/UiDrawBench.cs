using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Headless;

namespace Bench;

/// <summary>
/// A screen of 1,000 UI graphics on the headless back end: 40 panels of 20 icons (one atlas) and 5 labels, 1280 x
/// 720. A steady frame (nothing changed: the draw pass transforms and batches every mesh) and a frame where every
/// graphic changed colour (all 1,000 meshes rebuilt, text laid out again, then drawn), against the anchor: the
/// same vertices written by hand into one buffer and handed to the renderer as one draw, with no engine at all.
/// The setup prints the draw calls after batching (2 per panel: icons, labels).
/// </summary>
[MemoryDiagnoser]
public class UiDrawBench
{
    private const int Panels = 40, IconsPerPanel = 20, LabelsPerPanel = 5;
    private HeadlessEngine _engine = null!;
    private readonly List<Graphic> _graphics = new();
    private UIVertex[] _handVerts = Array.Empty<UIVertex>();
    private int[] _handIndices = Array.Empty<int>();
    private Matrix4x4[] _handMatrices = Array.Empty<Matrix4x4>();
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine(1280, 720);
        var atlas = new Texture2D(64, 64);
        atlas.Fill(new Color32(200, 180, 90, 255));
        atlas.Apply();
        var sprite = Sprite.Create(atlas, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        for (int p = 0; p < Panels; p++)
        {
            var panel = Box(canvas.Transform, (p % 8) * 160f, (p / 8) * 144f, 150f, 140f, "Panel" + p);
            for (int i = 0; i < IconsPerPanel; i++)
            {
                var img = Box(panel, (i % 5) * 30f, (i / 5) * 24f, 24f, 20f, "Icon").SceneObject.AddComponent<Image>();
                img.Sprite = sprite;
                _graphics.Add(img);
            }
            for (int i = 0; i < LabelsPerPanel; i++)
            {
                var text = Box(panel, 0f, 100f + i * 8f, 150f, 12f, "Label").SceneObject.AddComponent<Text>();
                text.FontSize = 10;
                text.Content = "Item " + (p * LabelsPerPanel + i);
                _graphics.Add(text);
            }
        }
        _engine.Step();
        _engine.Step();
        Console.WriteLine($"// {_graphics.Count} graphics, {Canvas.DrawCallsLastFrame} draw calls after batching");

        // The anchor's input: every graphic's mesh and world matrix as the engine holds them.
        int verts = 0, indices = 0;
        foreach (Graphic g in _graphics) { verts += g.CanvasRenderer.VertexCount; indices += g.CanvasRenderer.VertexCount / 4 * 6; }
        _handVerts = new UIVertex[verts];
        _handIndices = new int[indices];
        _handMatrices = _graphics.Select(g => g.Transform.LocalToWorldMatrix).ToArray();
    }

    private static Transform Box(Transform parent, float x, float y, float w, float h, string name)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int VerticesByHand()
    {
        // Quads of the same count, transformed by the same matrices, one draw.
        int v = 0, n = 0;
        var white = new Color32(255, 255, 255, 255);
        for (int g = 0; g < _handMatrices.Length; g++)
        {
            Matrix4x4 m = _handMatrices[g];
            int quads = g % (IconsPerPanel + LabelsPerPanel) < IconsPerPanel ? 1 : 6;
            for (int q = 0; q < quads && v + 4 <= _handVerts.Length; q++)
            {
                for (int k = 0; k < 4; k++)
                {
                    var vert = UIVertex.SimpleVert;
                    vert.position = m.MultiplyPoint3x4(new Vector3(k < 2 ? 0f : 10f, k % 3 == 0 ? 0f : 10f, 0f));
                    vert.color = white;
                    _handVerts[v + k] = vert;
                }
                _handIndices[n++] = v; _handIndices[n++] = v + 1; _handIndices[n++] = v + 2;
                _handIndices[n++] = v + 2; _handIndices[n++] = v + 3; _handIndices[n++] = v;
                v += 4;
            }
        }
        HeadlessRenderer r = _engine.Renderer;
        r.BeginFrame(1280, 720, Color.Black);
        r.DrawMesh(_handVerts.AsSpan(0, v), _handIndices.AsSpan(0, n), MeshDrawState.Default);
        r.EndFrame();
        return v;
    }

    [Benchmark]
    public int SteadyFrame()
    {
        _engine.Step();
        return Canvas.DrawCallsLastFrame;
    }

    [Benchmark]
    public int EveryGraphicRebuilt()
    {
        _flip ^= 1;
        var c = _flip == 0 ? Color.White : new Color(0.9f, 0.9f, 0.9f, 1f);
        for (int i = 0; i < _graphics.Count; i++) _graphics[i].Color = c;
        _engine.Step();
        return Canvas.DrawCallsLastFrame;
    }
}
