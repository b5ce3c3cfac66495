using Engine;
using Engine.EventSystems;
using Platform.Headless;

namespace Platform.Tests.UI.EventSystems;

/// <summary>A headless engine with one canvas and helpers to place images on it.</summary>
public sealed class EventSystemFixture : IDisposable
{
    public HeadlessEngine Engine { get; } = new(800, 600);
    public Canvas Canvas { get; }
    public EventSystem System { get; }

    public EventSystemFixture()
    {
        Canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        var es = new SceneObject("EventSystem");
        System = es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
    }

    /// <summary>An image with its bottom-left corner at (x, y) of its parent (the canvas when none).</summary>
    public SceneObject Box(string name, float x, float y, float w = 100f, float h = 100f, Transform parent = null)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent ?? Canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        so.AddComponent<Image>();
        return so;
    }

    public void Dispose() => Engine.Dispose();
}
