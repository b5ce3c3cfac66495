/*
 * Wraps a HeadlessEngine and one canvas for the UI tests. A test places elements with Box or Add,
 * calls Step to draw a frame, and then reads pixels with At or Count. Changes made after a step
 * show up in the pixels after the next one. Disposing the object disposes the engine.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.UI;

/// <summary>A small headless screen for pixel tests: boxes placed from the bottom-left, pixels read back.</summary>
internal sealed class UiPixels : IDisposable
{
    public UiPixels(int width = 100, int height = 100)
    {
        Engine = new HeadlessEngine(width, height);
        Canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
    }

    public HeadlessEngine Engine { get; }

    public Canvas Canvas { get; }

    /// <summary>A rect element of size (w, h) whose bottom-left is at (x, y) in its parent.</summary>
    public RectTransform Box(Transform parent, float x, float y, float w, float h, string name = "Box")
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        // A null parent means the canvas itself. With false, the element takes its place relative
        // to the parent instead of keeping its world position.
        rt.SetParent(parent ?? Canvas.Transform, false);
        // With both anchors and the pivot at zero, the anchored position is the offset between the
        // two bottom-left corners, and the size delta is the full size.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public T Add<T>(Transform parent, float x, float y, float w, float h) where T : Graphic
        => Box(parent, x, y, w, h, typeof(T).Name).SceneObject.AddComponent<T>();

    public Color32 At(int x, int y) => Engine.Renderer.GetPixel(x, y);

    public void Step() => Engine.Step();

    /// <summary>How many pixels of a rectangle match.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(At(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Four blocks, not single-pixel squares: at size 4, colour a fills the 2 by 2 blocks at (0, 0)
    /// and (2, 2), and b the other two. Point filtering keeps their edges sharp when the texture is
    /// scaled.
    /// </summary>
    public static Texture2D Checker(Color32 a, Color32 b, int size = 4)
    {
        var t = new Texture2D(size, size) { FilterMode = FilterMode.Point };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, (x < size / 2) == (y < size / 2) ? a : b);
        t.Apply();
        return t;
    }

    public void Dispose() => Engine.Dispose();
}
