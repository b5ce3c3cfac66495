using Engine;
using Platform.Headless;
using static Platform.Tests.Infrastructure.UiTree;

namespace Platform.Tests.UI;

public sealed class DrawPassTests
{
    [Fact]
    public void SmallCanvasIssuesTheExpectedCallsInHierarchyOrder()
    {
        using var engine = new HeadlessEngine(800, 600);
        var half = new Vector2(0.5f, 0.5f);
        var canvasSo = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));

        var bg = Ui("Background", canvasSo.Transform, Vector2.Zero, Vector2.One, half, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        bg.Color = new Color(0f, 0f, 1f, 1f);

        var tex = new Texture2D(64, 32) { Name = "atlas" };
        var sprite = Sprite.Create(tex, new Rect(32f, 0f, 32f, 32f), half);
        var icon = Ui("Icon", canvasSo.Transform, half, half, half, new Vector2(0f, 100f), new Vector2(100f, 50f)).SceneObject.AddComponent<Image>();
        icon.Sprite = sprite;

        var bar = Ui("Bar", canvasSo.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(-100f, 10f))
            .SceneObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        bar.Color = Color.Green;

        var raw = Ui("Raw", canvasSo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), new Vector2(20f, 20f)).SceneObject.AddComponent<RawImage>();
        raw.Texture = tex;
        raw.UvRect = new Rect(0f, 0f, 0.5f, 1f);

        var text = Ui("Label", canvasSo.Transform, half, half, half, Vector2.Zero, new Vector2(200f, 40f)).SceneObject.AddComponent<Text>();
        text.Content = "Hi";
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleCenter;

        // Not drawn: an inactive object and a disabled graphic.
        Ui("Hidden", canvasSo.Transform, half, half, half, Vector2.Zero, new Vector2(5f, 5f)).SceneObject.AddComponent<Image>().SceneObject.SetActive(false);
        Ui("Off", canvasSo.Transform, half, half, half, Vector2.Zero, new Vector2(5f, 5f)).SceneObject.AddComponent<Image>().Enabled = false;

        // A second canvas sorted below the first draws first.
        var under = new SceneObject("Under", typeof(RectTransform), typeof(Canvas));
        under.GetComponent<Canvas>()!.SortingOrder = -1;
        Ui("Shade", under.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1f, 1f)).SceneObject.AddComponent<Image>().Color = Color.Black;

        engine.Step();
        var calls = engine.Renderer.LastFrame;
        Assert.Equal(6, calls.Count);

        Assert.Equal(new DrawCall(DrawKind.Rect, new Rect(0f, 0f, 1f, 1f), default, Color.Black, null, null, null, 0f), calls[0]);
        Assert.Equal(new DrawCall(DrawKind.Rect, new Rect(0f, 0f, 800f, 600f), default, new Color(0f, 0f, 1f, 1f), null, null, null, 0f), calls[1]);

        Assert.Equal(DrawKind.Texture, calls[2].Kind);
        Assert.Same(tex, calls[2].Texture);
        Assert.Equal(new Rect(350f, 375f, 100f, 50f), calls[2].Rect);
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), calls[2].Uv);

        Assert.Equal(new DrawCall(DrawKind.Rect, new Rect(50f, 20f, 175f, 10f), default, Color.Green, null, null, null, 0f), calls[3]);

        Assert.Equal(DrawKind.Texture, calls[4].Kind);
        Assert.Equal(new Rect(10f, 10f, 20f, 20f), calls[4].Rect);
        Assert.Equal(new Rect(0f, 0f, 0.5f, 1f), calls[4].Uv);

        DrawCall t = calls[5];
        Assert.Equal(DrawKind.Text, t.Kind);
        Assert.Equal("Hi", t.Text);
        Assert.Equal(20f, t.Size);
        // Approximate metrics: 10 px per latin glyph, 24 px line height, centred in (300, 280, 200, 40).
        Assert.Equal(new Rect(390f, 288f, 20f, 24f), t.Rect);
    }

    [Fact]
    public void RootCanvasFollowsTheScreenSize()
    {
        using var engine = new HeadlessEngine(800, 600);
        var canvasSo = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var full = Ui("Full", canvasSo.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        full.SceneObject.AddComponent<Image>();
        engine.Step();
        Assert.Equal(new Rect(0f, 0f, 800f, 600f), engine.Renderer.LastFrame[0].Rect);

        Screen.SetResolution(1024, 768, false);
        engine.Step();
        Assert.Equal(1024, Screen.Width);
        Assert.Equal(new Rect(0f, 0f, 1024f, 768f), engine.Renderer.LastFrame[0].Rect);
    }

    [Fact]
    public void SoftwarePaintingShowsTheFrameBottomUp()
    {
        using var engine = new HeadlessEngine(40, 30);
        var canvasSo = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var box = Ui("Box", canvasSo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 5f));
        box.SceneObject.AddComponent<Image>().Color = Color.Red;
        engine.Step();
        Assert.Equal(new Color32(255, 0, 0, 255), engine.Renderer.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), engine.Renderer.GetPixel(9, 4));
        Assert.Equal(new Color32(0, 0, 0, 255), engine.Renderer.GetPixel(10, 4));
        Color32[] topFirst = engine.Renderer.ReadPixels(out int w, out int h)!;
        Assert.Equal((40, 30), (w, h));
        Assert.Equal(new Color32(255, 0, 0, 255), topFirst[(h - 1) * w]);
        Assert.Equal(new Color32(0, 0, 0, 255), topFirst[0]);
    }

    [Fact]
    public void SlicedImageKeepsItsBorderAtTheCorners()
    {
        using var engine = new HeadlessEngine(800, 600);
        var canvasSo = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var tex = new Texture2D(40, 20);
        var sprite = Sprite.Create(tex, new Rect(0f, 0f, 40f, 20f), Vector2.Zero, 100f, new Vector4(4f, 2f, 8f, 6f));
        var img = Ui("Panel", canvasSo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 50f))
            .SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        engine.Step();
        var calls = engine.Renderer.LastFrame;
        Assert.Equal(9, calls.Count);
        Assert.Equal(new Rect(100f, 100f, 4f, 2f), calls[0].Rect);
        Assert.Equal(new Rect(0f, 0f, 0.1f, 0.1f), calls[0].Uv);
        Assert.Equal(new Rect(104f, 102f, 188f, 42f), calls[4].Rect);
        Assert.Equal(new Rect(292f, 144f, 8f, 6f), calls[8].Rect);

        img.FillCenter = false;
        engine.Step();
        Assert.Equal(8, engine.Renderer.LastFrame.Count);
    }
}
