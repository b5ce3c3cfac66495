using Engine;
using Platform.Headless;

namespace StartInit.Tests.UI.Effect;

/// <summary>A small headless screen with one root canvas, and quads for mesh effects.</summary>
public sealed class EffectWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new(64, 48);
    public readonly Canvas Canvas;

    public EffectWorld()
    {
        var go = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        Canvas = go.GetComponent<Canvas>();
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>A graphic of type T at (x, y) with size (w, h), bottom-left anchored.</summary>
    public T Add<T>(string name, float x, float y, float w, float h, Transform parent = null) where T : Graphic
    {
        var rt = new SceneObject(name, parent ?? Canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt.SceneObject.AddComponent<T>();
    }

    public Color32 Pixel(int x, int y) => Engine.Renderer.GetPixel(x, y);

    /// <summary>A quad from (x0, y0) to (x1, y1) with uv0 over the given texture rectangle, in the corner order bottom-left, top-left, top-right, bottom-right.</summary>
    public static VertexHelper Quad(float x0, float y0, float x1, float y1, Rect uv, Color32 color)
    {
        var vh = new VertexHelper();
        UIVertex V(float x, float y, float u, float v)
        {
            var vert = UIVertex.SimpleVert;
            vert.position = new Vector3(x, y, 0);
            vert.uv0 = new Vector4(u, v, 0, 0);
            vert.color = color;
            return vert;
        }
        vh.AddUIVertexQuad(new[]
        {
            V(x0, y0, uv.x, uv.y), V(x0, y1, uv.x, uv.y + uv.height), V(x1, y1, uv.x + uv.width, uv.y + uv.height), V(x1, y0, uv.x + uv.width, uv.y),
        });
        return vh;
    }

    public static List<UIVertex> Stream(VertexHelper vh)
    {
        var list = new List<UIVertex>();
        vh.GetUIVertexStream(list);
        return list;
    }
}
