/*
 * Checks what canvases submit to the renderer and what reaches the pixels. A test makes its own
 * headless engine first, hangs graphics under a canvas and calls Step, which lays out and records
 * a frame. It then reads Renderer.LastFrame, one entry per draw call in drawing order, or the
 * painted pixels. A recorded frame shows the scene as it was at that Step, so later changes need
 * another one. Rectangles are in screen pixels from the bottom left.
 */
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

        // Ui takes the parent, both anchors, pivot, position and size in that order. Anchors from
        // zero to one with zero size stretch the graphic over its parent.
        var bg = Ui("Background", canvasSo.Transform, Vector2.Zero, Vector2.One, half, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        bg.Color = new Color(0f, 0f, 1f, 1f);

        var tex = new Texture2D(64, 32) { Name = "atlas" };
        // The sprite is the right half of the 64 by 32 texture, so its horizontal texture
        // coordinates must run from 32/64 = 0.5 to 1.
        var sprite = Sprite.Create(tex, new Rect(32f, 0f, 32f, 32f), half);
        var icon = Ui("Icon", canvasSo.Transform, half, half, half, new Vector2(0f, 100f), new Vector2(100f, 50f)).SceneObject.AddComponent<Image>();
        icon.Sprite = sprite;

        // The size adds to the anchor span: 800 - 100 = 700 wide and centred, so x starts at 50.
        // The fill of 0.25 then keeps 700 * 0.25 = 175 pixels from the left.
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
        // One mesh draw per graphic here: neighbours differ in texture (white, atlas, white, atlas, font).
        Assert.Equal(6, calls.Count);
        Assert.All(calls, c => Assert.Equal(DrawKind.Mesh, c.Kind));

        Assert.Equal(new Rect(0f, 0f, 1f, 1f), calls[0].Rect);
        Assert.Equal((Color32)Color.Black, calls[0].Mesh!.Vertices[0].color);
        Assert.Equal(new Rect(0f, 0f, 800f, 600f), calls[1].Rect);
        Assert.Equal((Color32)new Color(0f, 0f, 1f, 1f), calls[1].Mesh!.Vertices[0].color);
        Assert.Same(Texture2D.WhiteTexture, calls[1].Texture);

        Assert.Same(tex, calls[2].Texture);
        // The screen centre (400, 300) plus the offset (0, 100) is (400, 400); taking off half the
        // size gives the corner (350, 375).
        Assert.Equal(new Rect(350f, 375f, 100f, 50f), calls[2].Rect);
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), UvBounds(calls[2]));

        Assert.Equal(new Rect(50f, 20f, 175f, 10f), calls[3].Rect);
        Assert.Equal((Color32)Color.Green, calls[3].Mesh!.Vertices[0].color);

        Assert.Equal(new Rect(10f, 10f, 20f, 20f), calls[4].Rect);
        Assert.Equal(new Rect(0f, 0f, 0.5f, 1f), UvBounds(calls[4]));

        DrawCall t = calls[5];
        Assert.Same(Font.Default.MainTexture, t.Texture);
        Assert.Equal(2 * 4, t.Mesh!.VertexCount);
        // Approximate metrics: 10 px per latin glyph, 24 px line height, centred in (300, 280, 200, 40): the
        // glyphs stand in the line box (390, 288, 20, 24).
        Assert.InRange(t.Rect.XMin, 389f, 393f);
        Assert.InRange(t.Rect.XMax, 398f, 412f);
        Assert.InRange(t.Rect.YMin, 288f, 300f);
        Assert.InRange(t.Rect.YMax, 300f, 312f);
    }

    [Fact]
    public void NeighboursOfOneTextureAndMaterialShareADraw()
    {
        using var engine = new HeadlessEngine(200, 100);
        var canvasSo = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // Boxes are 10 wide and 15 apart with the same texture and material. Merged, they make one
        // mesh of 10 quads with 6 indices each.
        for (int i = 0; i < 10; i++)
            Ui("Box" + i, canvasSo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(i * 15f, 0f), new Vector2(10f, 10f))
                .SceneObject.AddComponent<Image>().Color = Color.Red;
        var other = new Texture2D(2, 2);
        var raw = Ui("Raw", canvasSo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0f, 50f), new Vector2(10f, 10f))
            .SceneObject.AddComponent<RawImage>();
        raw.Texture = other;
        // After shares the boxes' texture but follows Raw in the hierarchy, so it needs a third
        // draw. It does not overlap Raw (x 20 to 30 against 0 to 10): order alone splits the
        // batch.
        Ui("After", canvasSo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20f, 50f), new Vector2(10f, 10f)).SceneObject.AddComponent<Image>();
        engine.Step();
        var calls = engine.Renderer.LastFrame;
        Assert.Equal(3, calls.Count);
        Assert.Equal(10 * 6, calls[0].Mesh!.IndexCount);
        Assert.Same(other, calls[1].Texture);
        Assert.Equal(3, Canvas.DrawCallsLastFrame);
        Assert.Equal(12, Canvas.GraphicsDrawnLastFrame);
    }

    /// <summary>
    /// Finds the bounds of the texture coordinates over all vertices. The limits start inverted so
    /// that the first vertex replaces them, which means the mesh must not be empty.
    /// </summary>
    private static Rect UvBounds(DrawCall c)
    {
        var v = c.Mesh!.Vertices;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (UIVertex u in v)
        {
            x0 = MathF.Min(x0, u.uv0.x); x1 = MathF.Max(x1, u.uv0.x);
            y0 = MathF.Min(y0, u.uv0.y); y1 = MathF.Max(y1, u.uv0.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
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
        // Covers pixels x 0 to 9 and y 0 to 4, so (9, 4) is the last corner inside and (10, 4)
        // lies just past the right edge.
        var box = Ui("Box", canvasSo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 5f));
        box.SceneObject.AddComponent<Image>().Color = Color.Red;
        engine.Step();
        Assert.Equal(new Color32(255, 0, 0, 255), engine.Renderer.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), engine.Renderer.GetPixel(9, 4));
        Assert.Equal(new Color32(0, 0, 0, 255), engine.Renderer.GetPixel(10, 4));
        Color32[] topFirst = engine.Renderer.ReadPixels(out int w, out int h)!;
        Assert.Equal((40, 30), (w, h));
        // GetPixel counts rows from the bottom, while ReadPixels delivers the top row first. The
        // bottom-left pixel is therefore at (30 - 1) * 40 = 1160.
        Assert.Equal(new Color32(255, 0, 0, 255), topFirst[(h - 1) * w]);
        Assert.Equal(new Color32(0, 0, 0, 255), topFirst[0]);
    }

    [Fact]
    public void SlicedImageKeepsItsBorderAtTheCorners()
    {
        using var engine = new HeadlessEngine(800, 600);
        var canvasSo = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var tex = new Texture2D(40, 20);
        // The border is left 4, bottom 2, right 8, top 6. Unequal values make a swapped side show
        // up below.
        var sprite = Sprite.Create(tex, new Rect(0f, 0f, 40f, 20f), Vector2.Zero, 100f, new Vector4(4f, 2f, 8f, 6f));
        var img = Ui("Panel", canvasSo.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 50f))
            .SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        engine.Step();
        var calls = engine.Renderer.LastFrame;
        Assert.Single(calls);
        MeshBatch mesh = calls[0].Mesh!;
        Assert.Equal(9 * 4, mesh.VertexCount);
        // Quads 0, 4 and 8 are the bottom-left corner, centre and top-right corner of a 3 by 3
        // grid. Corners keep their border size and the centre takes the rest: 200 - 4 - 8 = 188 by
        // 50 - 2 - 6 = 42.
        Assert.Equal(new Rect(100f, 100f, 4f, 2f), QuadRect(mesh, 0));
        Assert.Equal(new Rect(0f, 0f, 0.1f, 0.1f), QuadUv(mesh, 0));
        Assert.Equal(new Rect(104f, 102f, 188f, 42f), QuadRect(mesh, 4));
        Assert.Equal(new Rect(292f, 144f, 8f, 6f), QuadRect(mesh, 8));

        // Without the centre, eight of the nine quads remain, which is 8 * 6 = 48 indices.
        img.FillCenter = false;
        engine.Step();
        Assert.Equal(8 * 6, engine.Renderer.LastFrame[0].Mesh!.IndexCount);
    }

    // Quads are built bottom-left, top-left, top-right, bottom-right.
    private static Rect QuadRect(MeshBatch m, int quad)
        => Rect.MinMaxRect(m.Vertices[quad * 4].position.x, m.Vertices[quad * 4].position.y, m.Vertices[quad * 4 + 2].position.x, m.Vertices[quad * 4 + 2].position.y);

    private static Rect QuadUv(MeshBatch m, int quad)
        => Rect.MinMaxRect(m.Vertices[quad * 4].uv0.x, m.Vertices[quad * 4].uv0.y, m.Vertices[quad * 4 + 2].uv0.x, m.Vertices[quad * 4 + 2].uv0.y);
}
