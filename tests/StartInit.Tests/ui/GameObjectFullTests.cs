/*
 * Checks that GameObjectFull scales a rectangle evenly until it covers its parent, and centres it
 * there. Each test builds its scene in a headless engine and runs one step, in which the component
 * does its work.
 */
using Engine;
using Platform.Headless;

namespace StartInit.Tests.UI;

public sealed class GameObjectFullTests
{
    /// <summary>
    /// The larger of the two side ratios wins. For 1626x750 in 1280x720 they are 0.787 and 0.96, so
    /// the scale is 0.96 and the width overhangs. For 500x250 in 1000x1000 they are 2 and 4, so it
    /// is 4.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1626, 750, 0.96f)]
    [InlineData(2560, 1440, 1280, 720, 2.0f)]
    [InlineData(1000, 1000, 500, 250, 4.0f)]
    public void The_rectangle_covers_the_parent_keeping_its_aspect(float pw, float ph, float w, float h, float scale)
    {
        using var engine = new HeadlessEngine();
        var root = new SceneObject("root");
        var parent = root.AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(pw, ph);
        var child = new SceneObject("screen");
        var rect = child.AddComponent<RectTransform>();
        child.Transform.Parent = root.Transform;
        rect.SizeDelta = new Vector2(w, h);
        // An offset start shows that the component moves the rectangle to the centre and does not
        // merely scale it.
        rect.AnchoredPosition = new Vector2(37, -12);
        var full = child.AddComponent<GameObjectFull>();
        full.parent = parent;

        engine.Step();
        Assert.Equal(scale, rect.LocalScale.x, 3);
        Assert.Equal(scale, rect.LocalScale.y, 3);
        Assert.Equal(parent.WorldRect.Center.x, rect.WorldRect.Center.x, 2);
        Assert.Equal(parent.WorldRect.Center.y, rect.WorldRect.Center.y, 2);
        Assert.True(rect.WorldRect.width >= pw - 0.01f && rect.WorldRect.height >= ph - 0.01f);
    }

    [Fact]
    public void Without_a_parent_nothing_changes()
    {
        using var engine = new HeadlessEngine();
        var child = new SceneObject("screen");
        var rect = child.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(10, 10);
        child.AddComponent<GameObjectFull>();
        engine.Step();
        Assert.Equal(1f, rect.LocalScale.x);
    }
}
