/*
 * Checks the arithmetic that turns anchors, pivot, anchored position and size delta into a local
 * rect, world corners and screen hits. Most tests put a Child under a 400 by 300 Parent whose
 * bottom-left corner is the world origin, so expected world values can be read as distances inside
 * the parent. An engine is created first in each test and disposed at its end. The last test works
 * without these helpers and checks that a plain transform can be replaced by a rect transform in
 * place.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Transforms;

public sealed class RectTransformMathTests
{
    /// <summary>A root rect (0, 0, 400, 300) in world space (pivot at its bottom-left corner).</summary>
    private static RectTransform Parent()
    {
        var so = new SceneObject("parent", typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        // With the pivot at zero the rect extends up and right from its own origin, which also
        // makes that corner the fixed point when the parent is scaled.
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(400f, 300f);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    private static RectTransform Child(RectTransform parent, float aminX, float aminY, float amaxX, float amaxY,
        float pivotX, float pivotY, float apX, float apY, float sdX, float sdY)
    {
        var so = new SceneObject("child", typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        // The parent comes first because anchors are fractions of its rect; false keeps the local
        // values instead of the world placement.
        rt.SetParent(parent, false);
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(apX, apY);
        rt.SizeDelta = new Vector2(sdX, sdY);
        return rt;
    }

    /// <summary>
    /// Size is the anchor span times the parent size plus the size delta, and the local rect starts
    /// at minus pivot times size. In the last row the width is 0.5 × 400 + 0 = 200 and the height
    /// 300 - 40 = 260, so the rect starts at (-100, -260). The pivot lands at (200, 300) plus (0,
    /// -20), which is (200, 280), and the bottom-left corner at (100, 20).
    /// </summary>
    [Theory]
    // anchors min, max | pivot | anchored position | size delta || local rect (x, y, w, h) | world bottom-left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f, 150f, 125f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -150f, 400f, 300f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, -190f, -145f, 380f, 290f, 10f, 5f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 50f, 40f, -50f, -40f, 50f, 40f, 340f, 250f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0f, 5f, 0f, -10f, 30f, 0f, 0f, 390f, 30f, 5f, 150f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 10f, 10f, 0f, 0f, 10f, 10f, 20f, 30f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0.5f, 1f, 0f, -20f, 0f, -40f, -100f, -260f, 200f, 260f, 100f, 20f)]
    public void AnchorsPivotAndSizeDeltaGiveTheRect(float aminX, float aminY, float amaxX, float amaxY, float pivotX, float pivotY,
        float apX, float apY, float sdX, float sdY, float rx, float ry, float rw, float rh, float worldX, float worldY)
    {
        using var engine = new HeadlessEngine();
        var rt = Child(Parent(), aminX, aminY, amaxX, amaxY, pivotX, pivotY, apX, apY, sdX, sdY);
        Rect r = rt.Rect;
        Assert.Equal(new Rect(rx, ry, rw, rh), r);
        var corners = new Vector3[4];
        // Corners come clockwise from the bottom left: bottom left, top left, top right, bottom
        // right.
        rt.GetWorldCorners(corners);
        Assert.Equal(new Vector3(worldX, worldY, 0f), corners[0]);
        Assert.Equal(new Vector3(worldX, worldY + rh, 0f), corners[1]);
        Assert.Equal(new Vector3(worldX + rw, worldY + rh, 0f), corners[2]);
        Assert.Equal(new Vector3(worldX + rw, worldY, 0f), corners[3]);
    }

    [Fact]
    public void OffsetsMoveTheEdgesAgainstTheAnchors()
    {
        using var engine = new HeadlessEngine();
        var rt = Child(Parent(), 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f);
        // The offsets are distances of the rect's corners from their anchors. Setting the second
        // must leave the first alone: the width ends as 400 - 10 - 30 = 360 and the height as 300
        // - 20 - 40 = 240.
        rt.OffsetMin = new Vector2(10f, 20f);
        rt.OffsetMax = new Vector2(-30f, -40f);
        Assert.Equal(new Vector2(10f, 20f), rt.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rt.OffsetMax);
        Assert.Equal(new Rect(10f, 20f, 360f, 240f), rt.WorldRect);
    }

    [Fact]
    public void SetSizeWithCurrentAnchorsKeepsStretchAnchors()
    {
        using var engine = new HeadlessEngine();
        var rt = Child(Parent(), 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100f);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 60f);
        // The anchors already span the whole parent, so the size delta has to take away the
        // difference: 100 - 400 = -300 and 60 - 300 = -240.
        Assert.Equal(new Vector2(-300f, -240f), rt.SizeDelta);
        Assert.Equal(new Vector2(100f, 60f), rt.Rect.Size);
        Assert.Equal(Vector2.One, rt.AnchorMax);
    }

    [Fact]
    public void ScreenPointsHitTheRectAndMapToLocalSpace()
    {
        using var engine = new HeadlessEngine();
        var parent = Parent();
        var rt = Child(parent, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f);
        // The centred child covers x 150 to 250 and y 125 to 175, so (151, 126) is just inside and
        // (149, 150) just outside.
        Assert.True(rt.ContainsScreenPoint(new Vector2(200f, 150f)));
        Assert.True(rt.ContainsScreenPoint(new Vector2(151f, 126f)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(149f, 150f)));
        // Local points are measured from the pivot, here at (200, 150): (210, 140) becomes (10,
        // -10).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(210f, 140f), out Vector2 local));
        Assert.Equal(new Vector2(10f, -10f), local);

        // Scaling works from the parent's origin, so the child's corner goes from (150, 125) to
        // (300, 250) and its size doubles. The point (490, 340) is inside only because of the
        // scale.
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.Equal(new Rect(300f, 250f, 200f, 100f), rt.WorldRect);
        Assert.True(rt.ContainsScreenPoint(new Vector2(490f, 340f)));
    }

    [Fact]
    public void AddingARectTransformKeepsParentChildrenAndPlacement()
    {
        using var engine = new HeadlessEngine();
        var p = new SceneObject("p");
        var so = new SceneObject("x", p.Transform);
        var child = new SceneObject("c", so.Transform);
        so.Transform.LocalPosition = new Vector3(5f, 6f, 7f);
        // The object already has a parent, a child and a position, and all three must carry over
        // to the new component.
        var rt = so.AddComponent<RectTransform>();
        Assert.Same(rt, so.Transform);
        Assert.Same(p.Transform, rt.Parent);
        Assert.Same(rt, child.Transform.Parent);
        Assert.Equal(new Vector3(5f, 6f, 7f), rt.LocalPosition);
        // A lookup by the base type must find the new transform and not the one it replaced.
        Assert.Same(rt, so.GetComponent<Transform>());
    }
}
