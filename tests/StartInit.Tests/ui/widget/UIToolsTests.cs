/*
 * Checks UITools: parsing colours with a cache, keeping an element on screen, and creating,
 * layering and destroying child objects. The colour cache is a static dictionary shared by the
 * tests, so the constructor empties it first; otherwise entries from one test would change the
 * counts seen by another. The position tests rely on the headless engine's default screen of 1280
 * x 720.
 */
using Engine;
using Platform.Headless;

namespace StartInit.Tests.UI.Widget;

public sealed class UIToolsTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public UIToolsTests() => UITools.str2ColorDic.Clear();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Hex 80 is 128, and 128 / 255 = 0.50196. Without a full alpha pair the alpha is 1, so a
    /// seventh digit on its own is ignored. Null and empty text give white.
    /// </summary>
    [Theory]
    [InlineData("ff8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("FF800080", 1f, 0.50196f, 0f, 0.50196f)]
    [InlineData("ff8000f", 1f, 0.50196f, 0f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    public void ToColorParsesHexadecimalColours(string text, float r, float g, float b, float a)
    {
        Color c = UITools.ToColor(text);
        Assert.Equal((r, g, b, a), (MathF.Round(c.r, 5), MathF.Round(c.g, 5), MathF.Round(c.b, 5), MathF.Round(c.a, 5)));
    }

    [Fact]
    public void ToColorCachesByTheUpperCasedText()
    {
        UITools.ToColor("ff8000");
        Assert.True(UITools.str2ColorDic.ContainsKey("FF8000"));
        // Planting a wrong colour under the key proves that the second call reads the cache
        // instead of parsing again, and that lower-case text finds the upper-case key.
        UITools.str2ColorDic["FF8000"] = Color.Black;
        Assert.Equal(Color.Black, UITools.ToColor("ff8000"));
    }

    [Theory]
    [InlineData("fff")]
    [InlineData("#ff8000")]
    [InlineData("gg0000")]
    public void ToColorRejectsBadTextClearlyAndCachesNothing(string text)
    {
        // The message must quote the rejected text so that the bad setting can be found, and a
        // failed parse must leave no entry behind.
        var e = Assert.Throws<FormatException>(() => UITools.ToColor(text));
        Assert.Contains(text, e.Message);
        Assert.Empty(UITools.str2ColorDic);
    }

    [Fact]
    public void TheColourCacheIsBounded()
    {
        // Three times the limit in distinct six-digit colours; without a bound the dictionary
        // would grow to hold them all.
        for (int i = 0; i < UITools.ColorCacheLimit * 3; i++) UITools.ToColor(i.ToString("X6"));
        Assert.InRange(UITools.str2ColorDic.Count, 1, UITools.ColorCacheLimit);
    }

    [Fact]
    public void FollowScreenPositionKeepsTheElementOnScreen()
    {
        var canvas = new SceneObject("c").AddComponent<Canvas>();
        var parent = new SceneObject("p", canvas.Transform).AddComponent<RectTransform>();
        var root = new SceneObject("r", parent).AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(200, 100);
        UITools.FollowScreenPosition(canvas, root, Vector2.Zero);
        // The element is 200 x 100, so its centre may come no closer than 100 and 50 to the edges.
        Assert.Equal(new Vector3(100, 50, 0), root.Position);
        UITools.FollowScreenPosition(canvas, root, new Vector2(5000, 300));
        // On the right the limit is 1280 - 100 = 1180, while a y of 300 already fits and is kept.
        Assert.Equal(new Vector3(1180, 300, 0), root.Position);
    }

    // A world-space canvas seen by a perspective camera: the element lands on its parent's plane where the camera
    // shows the (clamped) point.
    [Theory]
    [InlineData(640f, 360f, 640f, 360f)]
    [InlineData(300f, 500f, 300f, 500f)]
    [InlineData(0f, 0f, 10f, 5f)] // kept half its 20 x 10 pixels from the edges
    public void FollowScreenPositionProjectsThroughAWorldCanvassCamera(float x, float y, float shownX, float shownY)
    {
        var eye = new SceneObject("eye").AddComponent<Camera>();
        eye.Orthographic = false;
        eye.Transform.Position = new Vector3(0, 0, -10);
        var world = new SceneObject("world", typeof(RectTransform), typeof(Canvas));
        var canvas = world.GetComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = eye;
        var parent = new SceneObject("p", world.Transform).AddComponent<RectTransform>();
        // The parent's plane lies 4 units off the canvas, so a position worked out on the canvas
        // plane would fail the check of z.
        parent.LocalPosition = new Vector3(0, 0, 4);
        var root = new SceneObject("r", parent).AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(20, 10);

        UITools.FollowScreenPosition(canvas, root, new Vector2(x, y));
        // Projecting back through the same camera compares what is seen on screen, without
        // repeating the method's own calculation.
        Vector3 shown = eye.WorldToScreenPoint(root.Position);
        Assert.Equal(4f, root.Position.z, 3);
        Assert.Equal(shownX, shown.x, 1);
        Assert.Equal(shownY, shown.y, 1);
    }

    [Fact]
    public void ChildrenLayersAndDestroy()
    {
        var parent = new SceneObject("p") { Layer = 5 };
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = UITools.AddChild(parent);
        // The child takes over the parent's layer, but its local scale is 1 and not a copy of the
        // parent's 2.
        Assert.Equal((5, Vector3.One), (child.Layer, child.Transform.LocalScale));
        var comp = UITools.AddChild<Image>(parent);
        Assert.Equal("Image", comp.SceneObject.Name);
        var template = new SceneObject("tpl");
        var copy = UITools.AddChild(parent, template);
        Assert.Equal("tpl", copy.Name);
        new SceneObject("deep", child.Transform);
        UITools.SetChildLayer(parent.Transform, 9);
        // SetChildLayer leaves the given transform on layer 5 and reaches down to the grandchild.
        Assert.Equal(5, parent.Layer);
        Assert.Equal(9, child.Transform.GetChild(0).SceneObject.Layer);
        int before = parent.Transform.ChildCount;
        UITools.Destroy(child.Transform);
        // Destroy detaches the object at once, so the count is right before the frame ends. The
        // object itself compares equal to null after the next step.
        Assert.Equal(before - 1, parent.Transform.ChildCount);
        _engine.Step();
        Assert.True(child == null);
        UITools.Destroy(null);
    }
}
