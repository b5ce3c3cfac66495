/*
 * Checks which graphics a GraphicRaycaster reports for a screen point, and in what order. Most
 * tests place graphics on the canvas of a small EffectWorld and compare the names returned by
 * Hits; the last builds a world-space canvas with its own camera and raycaster. Masks are laid out
 * so that a point lies inside the graphic but outside the mask, which makes the mask the sole
 * reason for a miss. Holders of masks are not raycast targets, so they stay out of the results.
 */
using Engine;
using Engine.EventSystems;
using Kp.UI;
using StartInit.Tests.UI.Effect;
using GraphicRaycaster = Kp.UI.GraphicRaycaster;

namespace StartInit.Tests.UI.Input;

public sealed class RaycasterTests : IDisposable
{
    private readonly EffectWorld _w = new(); // a 64 x 48 screen
    private readonly GraphicRaycaster _raycaster;

    public RaycasterTests()
    {
        _raycaster = _w.Canvas.SceneObject.AddComponent<GraphicRaycaster>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Casts at one point and joins the names in the order of the results, front first. An empty
    /// string means no hit; without an argument the raycaster on the world's canvas is used.
    /// </summary>
    private string Hits(float x, float y, GraphicRaycaster raycaster = null)
    {
        var results = new List<RaycastResult>();
        (raycaster ?? _raycaster).Raycast(new PointerEventData(null) { Position = new Vector2(x, y) }, results);
        return string.Join(" ", results.Select(r => r.SceneObject.Name));
    }

    private RectSoftAlphaMask SoftMask(string name, float x, float y, float w, float h, Transform parent = null)
    {
        var holder = _w.Add<EmptyGraphic>(name, x, y, w, h, parent);
        // Keeps the holder itself out of the hits, so that a name in the result comes from a
        // graphic under the mask.
        holder.RaycastTarget = false;
        return holder.SceneObject.AddComponent<RectSoftAlphaMask>();
    }

    [Theory]
    [InlineData(-1, 10, "")]
    [InlineData(65, 10, "")]
    [InlineData(10, -1, "")]
    [InlineData(64, 10, "top bottom")] // exactly the width still raycasts
    [InlineData(10, 10, "top bottom")]
    public void PointsOutsideTheScreenHitNothing(float x, float y, string hits)
    {
        // Both images reach from -10 to 80 across and to 60 up, well past the screen. A miss at x
        // = 65 or y = -1 is therefore due to the screen's edge and not to the graphics.
        _w.Add<Image>("bottom", -10, -10, 90, 70);
        _w.Add<Image>("top", -10, -10, 90, 70);
        Assert.Equal(hits, Hits(x, y));
    }

    [Fact]
    public void HitsComeTopMostFirstWithIndicesInOrder()
    {
        _w.Add<Image>("a", 0, 0, 30, 30);
        _w.Add<Image>("b", 10, 10, 30, 30);
        var off = _w.Add<Image>("off", 0, 0, 64, 48);
        off.RaycastTarget = false;
        var results = new List<RaycastResult>();
        // The point (15, 15) lies in a, b and off, but off is no raycast target. Of the other two,
        // b was added later, lies on top and gets index 0.
        _raycaster.Raycast(new PointerEventData(null) { Position = new Vector2(15, 15) }, results);
        Assert.Equal(new[] { "b", "a" }, results.Select(r => r.SceneObject.Name));
        Assert.Equal(new[] { 0f, 1f }, results.Select(r => r.Index));
        Assert.True(results[0].Depth > results[1].Depth);
        Assert.Same(_raycaster, results[0].Module);
    }

    // Stencil masks and rectangular clips: (kind, mask enabled, point) -> hit.
    [Theory]
    [InlineData("stencil", true, 5, 5, "inner")]
    [InlineData("stencil", true, 30, 30, "")]
    [InlineData("stencil", false, 30, 30, "inner")]
    [InlineData("rect", true, 30, 30, "")]
    [InlineData("rect", false, 30, 30, "inner")]
    public void AGraphicOutsideItsMaskIsNotHit(string kind, bool enabled, float x, float y, string hits)
    {
        var holder = _w.Add<Image>("holder", 0, 0, 20, 20);
        holder.RaycastTarget = false;
        Behaviour mask = kind == "stencil" ? holder.SceneObject.AddComponent<Engine.Mask>() : holder.SceneObject.AddComponent<RectMask2D>();
        mask.Enabled = enabled;
        // The graphic is far larger than its 20 x 20 holder, so (30, 30) is inside it but outside
        // the mask, and is hit only while the mask is disabled.
        _w.Add<Image>("inner", 0, 0, 64, 48, holder.Transform);
        Assert.Equal(hits, Hits(x, y));
    }

    // Two nested soft masks, outer (0..40, 0..40) and inner (20..60, 0..40): the point must be inside both.
    [Theory]
    [InlineData(true, 30, 10, "g")]
    [InlineData(true, 10, 10, "")] // inside the outer only
    [InlineData(true, 50, 10, "")] // inside the inner only
    [InlineData(false, 50, 10, "g")] // outer disabled: only the inner counts
    [InlineData(false, 10, 10, "")]
    public void NestedSoftMasksBoundTheHits(bool outerEnabled, float x, float y, string hits)
    {
        var outer = SoftMask("outer", 0, 0, 40, 40);
        var inner = SoftMask("inner", 20, 0, 40, 40, outer.Transform);
        // Positions count from the parent, so -20 inside a mask at 20 puts the graphic at 0 to 64.
        // With both masks on, the strip from 20 to 40 is left: 30 hits, 10 and 50 miss.
        var g = _w.Add<Image>("g", -20, 0, 64, 48, inner.Transform);
        inner.Set();
        // Switched off after Set, with no second Set, so the hit test has to follow the change by
        // itself.
        outer.Enabled = outerEnabled;
        Assert.Same(inner, g.GetComponent<AlphaMaskMaterial>().rectParent);
        Assert.Equal(hits, Hits(x, y));
    }

    [Fact]
    public void DisjointSoftMasksHideEveryHitAndAnEmptyGraphicJoinsItsMask()
    {
        var left = SoftMask("left", 0, 0, 20, 20);
        // Sits at 30 from its parent and so covers 30 to 50, while the parent covers 0 to 20. They
        // share no point: 10 is in the left alone, 40 in the right alone and 60 in neither.
        var right = SoftMask("right", 30, 0, 20, 20, left.Transform);
        _w.Add<Image>("g", -30, 0, 64, 48, right.Transform);
        var catcher = _w.Add<EmptyGraphic>("catcher", -30, 0, 64, 48, right.Transform);
        right.Set();
        _w.Engine.Step();
        Assert.NotNull(catcher.GetComponent<AlphaMaskMaterial>());
        Assert.Equal("", Hits(10, 10));
        Assert.Equal("", Hits(40, 10));
        Assert.Equal("", Hits(60, 10));
    }

    [Fact]
    public void AGraphicTurnedAwayIsNeverHit()
    {
        var g = _w.Add<Image>("g", 0, 0, 64, 48);
        g.Transform.LocalRotation = Quaternion.Euler(0, 180, 0);
        _w.Add<Image>("h", 0, 0, 64, 48).Transform.LocalRotation = Quaternion.Euler(0, 60, 0);
        // Half a turn shows the graphic's back, which rules it out. The image turned by 60 degrees
        // still faces the viewer, but whether it is hit here is left open.
        Assert.DoesNotContain("g", Hits(1, 10).Split(' '));
    }

    [Fact]
    public void ThroughACameraGraphicsBehindTheEyeOrTurnedAwayAreNotHit()
    {
        var camGo = new SceneObject("cam");
        var camera = camGo.AddComponent<Camera>();
        // The eye stands at z = -10 and looks towards positive z. The plane at 5 is 15 units
        // ahead, the one at -20 lies behind the eye, and the one at 2 is ahead but turned away.
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var world = new SceneObject("world", typeof(RectTransform), typeof(Canvas));
        var canvas = world.GetComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        var raycaster = world.AddComponent<GraphicRaycaster>();
        Image Plane(string name, float z, float yaw)
        {
            var rt = new SceneObject(name, world.Transform).AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(100, 100);
            rt.LocalPosition = new Vector3(0, 0, z);
            rt.LocalRotation = Quaternion.Euler(0, yaw, 0);
            return rt.SceneObject.AddComponent<Image>();
        }
        Plane("front", 5, 0);
        Plane("behind", -20, 0);
        Plane("away", 2, 180);
        var results = new List<RaycastResult>();
        // The centre of the picture sends the ray along the axis on which the planes are placed.
        raycaster.Raycast(new PointerEventData(null) { Position = new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f) }, results);
        Assert.Equal(new[] { "front" }, results.Select(r => r.SceneObject.Name));
        Assert.InRange(results[0].Distance, 14f, 15f); // from the near plane to the graphic
    }
}
