/*
 * Runs soft masking against a small simulated world and checks the result both in component state
 * (shared material copies, mask bounds, parent links) and in rendered pixels. Most mask tests
 * follow one path: build a mask, put images below it, call Set to attach the masking components,
 * step the engine so that bounds and materials are written, then assert. The step must come before
 * pixel or bounds checks, because the mask data are written during the frame. The second class
 * covers renderers that are not UI graphics, where a component on their parent swaps shaders and
 * can swap them back. Each class owns a world of its own and disposes it after the test.
 */
using Engine;
using Kp.UI;
using StartInit.Tests.UI.Effect;

namespace StartInit.Tests.UI.Mask;

public sealed class SoftMaskTests : IDisposable
{
    private readonly EffectWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a mask whose anchors and pivot are all zero, so x and y give its lower-left corner
    /// relative to the parent's and w and h its size. For example (10, 10, 20, 20) spans 10 to 30
    /// on both axes. Without a parent it hangs directly below the canvas, where those numbers can
    /// be compared with pixel coordinates. The one edge value is used for all four sides.
    /// </summary>
    private RectSoftAlphaMask Mask(string name, float x, float y, float w, float h, Transform parent = null, float edge = 0f)
    {
        var rt = new SceneObject(name, parent ?? _w.Canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        var mask = rt.SceneObject.AddComponent<RectSoftAlphaMask>();
        mask.SoftEdge = new Vector4(edge, edge, edge, edge);
        return mask;
    }

    [Fact]
    public void GraphicsBelowAMaskShareOneCopyAndDrawOnlyInsideIt()
    {
        var mask = Mask("mask", 10, 10, 20, 20);
        // The image is far larger than the mask, so pixels (40, 40) and (5, 5) lie on the image
        // and can only be black because the mask cuts them.
        var a = _w.Add<Image>("a", 0, 0, 64, 48, mask.Transform);
        var b = _w.Add<Image>("b", 0, 0, 5, 5, mask.Transform);
        var own = mask.SceneObject.AddComponent<Image>();
        // A clear colour keeps the mask's own unmasked graphic from adding to the pixels read
        // below.
        own.Color = Color.Clear;
        a.Color = Color.Red;
        mask.Set();
        _w.Engine.Step(2);

        Assert.NotNull(a.GetComponent<AlphaMaskMaterial>());
        Assert.Null(mask.GetComponent<AlphaMaskMaterial>()); // the mask's own graphic is not masked
        Assert.Same(a.MaterialForRendering, b.MaterialForRendering);
        Assert.Equal("UI/Default Soft Mask", a.MaterialForRendering.Shader.Name);
        // Two masked images but one entry: copies are kept per source material, not per graphic.
        Assert.Single(mask.currents);
        Assert.Equal(new Vector2(10, 10), mask.MaskMin);
        Assert.Equal(new Vector2(30, 30), mask.MaskMax);
        Assert.Equal(255, _w.Pixel(20, 20).r);
        Assert.Equal(0, _w.Pixel(40, 40).r);
        Assert.Equal(0, _w.Pixel(5, 5).r);
    }

    [Fact]
    public void ASoftEdgeFadesTowardsTheBorder()
    {
        var mask = Mask("mask", 0, 0, 40, 40, edge: 10);
        var a = _w.Add<Image>("a", 0, 0, 64, 48, mask.Transform);
        a.Color = Color.White;
        mask.Set();
        _w.Engine.Step(2);
        // Pixel (20, 20) is 20 units from each side, beyond the 10-unit edge, so it keeps full
        // brightness. Pixel (2, 20) is about a quarter of the way into the left edge, where a
        // linear fade would give roughly 64. The range leaves room for another curve but demands
        // that the pixel is neither hidden nor bright.
        byte inner = _w.Pixel(20, 20).r, border = _w.Pixel(2, 20).r;
        Assert.Equal(255, inner);
        Assert.InRange(border, 1, 100);
    }

    [Fact]
    public void NestedMasksClipByTheirOverlapAndDisjointOnesHideEverything()
    {
        var outer = Mask("outer", 0, 0, 30, 30, edge: 6);
        // In canvas space inner spans 20 to 50 by 20 to 40 and outer 0 to 30 on both axes, so they
        // overlap in the square from 20 to 30.
        var inner = Mask("inner", 20, 20, 30, 20, outer.Transform);
        // The offset of -20 cancels the inner mask's position, which places the image at the
        // canvas origin.
        var a = _w.Add<Image>("a", -20, -20, 64, 48, inner.Transform);
        a.Color = Color.Red;
        inner.Set();
        _w.Engine.Step(2);
        Assert.Same(outer, inner.ParentMask);
        Assert.Equal(Rect.MinMaxRect(20, 20, 30, 30), inner.GetMaskRect());
        inner.UpdateMaterials();
        // Pixel (25, 25) is less than 6 units from outer's right border yet must be fully red, so
        // outer's soft edge does not dim content of the inner mask; only its rectangle counts.
        // Pixel (35, 25) is inside inner but outside outer, so it is hidden.
        Assert.Equal(255, _w.Pixel(25, 25).r);
        Assert.Equal(0, _w.Pixel(35, 25).r);

        // Moved apart: the overlap is empty, and no inverted rectangle is left to show content.
        ((RectTransform)inner.Transform).AnchoredPosition = new Vector2(40, 20);
        // Inner now starts at x = 40 while outer ends at 30. A plain intersection would give a
        // minimum of 40 and a maximum of 30, so the result has to be collapsed to zero size to
        // keep max at or above min.
        _w.Engine.Step(2);
        var r = inner.GetMaskRect();
        Assert.True(r.width == 0f || r.height == 0f, r.ToString());
        Assert.True(inner.MaskMax.x >= inner.MaskMin.x && inner.MaskMax.y >= inner.MaskMin.y);
        // Samples every third pixel in both directions; the message carries both the mask's bounds
        // and the values in the material, which tells a wrong calculation from a missed write.
        for (int x = 0; x < 64; x += 3)
            for (int y = 0; y < 48; y += 3)
                Assert.True(_w.Pixel(x, y).r == 0, $"{x},{y} {inner.MaskMin} {inner.MaskMax} {a.MaterialForRendering.GetVector("_Min")} {a.MaterialForRendering.GetVector("_Max")}");
    }

    [Fact]
    public void NoSoftMaskVariantDrawsPlainAndCachesNothing()
    {
        var mask = Mask("mask", 10, 10, 20, 20);
        var m = new Material(Shader.Create("UI/NoVariant"));
        var a = _w.Add<Image>("a", 0, 0, 64, 48, mask.Transform);
        a.Material = m;
        mask.Set();
        _w.Engine.Step(2);
        // With no masked variant for its shader, the graphic must keep the very material it was
        // given instead of a copy.
        Assert.Same(m, a.MaterialForRendering);
        Assert.Empty(mask.currents);
    }

    [Fact]
    public void DisablingTheMaskRestoresThePlainMaterialAndDestroyingItDestroysItsCopies()
    {
        var mask = Mask("mask", 10, 10, 20, 20);
        var a = _w.Add<Image>("a", 0, 0, 64, 48, mask.Transform);
        mask.Set();
        _w.Engine.Step(2);
        // Held on to so that the later checks can tell reuse of the same copy from creation of a
        // new one.
        var copy = a.MaterialForRendering;
        Assert.NotSame(Graphic.DefaultGraphicMaterial, copy);

        // Both switches are checked without a step in between, so the rendering material has to
        // change at once. Disabling keeps the copy alive, and enabling hands the same one out
        // again.
        mask.Enabled = false;
        Assert.Same(Graphic.DefaultGraphicMaterial, a.MaterialForRendering);
        mask.Enabled = true;
        Assert.Same(copy, a.MaterialForRendering);

        EngineObject.DestroyImmediate(mask);
        _w.Engine.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(Graphic.DefaultGraphicMaterial, a.MaterialForRendering);
        // The pattern turns a component that is missing or already destroyed into null, so either
        // outcome passes and only a live one fails.
        Assert.Null(a.GetComponent<AlphaMaskMaterial>() is { IsDestroyed: false } live ? live : null);
    }

    [Fact]
    public void AGraphicMovedUnderAnotherMaskFollowsIt()
    {
        var left = Mask("left", 0, 0, 20, 20);
        var right = Mask("right", 30, 0, 20, 20);
        var a = _w.Add<Image>("a", 0, 0, 64, 48, left.Transform);
        left.Set();
        _w.Engine.Step(2);
        Assert.Same(left, a.GetComponent<AlphaMaskMaterial>().rectParent);

        // Nothing is called on either mask after the move; the graphic has to find its new mask by
        // itself while the engine steps.
        a.Transform.SetParent(right.Transform, false);
        _w.Engine.Step(2);
        Assert.Same(right, a.GetComponent<AlphaMaskMaterial>().rectParent);
        Assert.Contains(a.MaterialForRendering, right.currents);
    }

    [Fact]
    public void ContentAddedLaterJoinsThroughAddOrAddAlphaMaskMat()
    {
        var mask = Mask("mask", 10, 10, 20, 20);
        _w.Engine.Step();
        var later = _w.Add<Image>("later", 0, 0, 5, 5, mask.Transform);
        var child = _w.Add<Image>("child", 0, 0, 5, 5, later.Transform);
        // Set is not called in this test, and no step follows, so the component on the child must
        // come from Add itself, synchronously.
        mask.Add(later.SceneObject);
        Assert.Null(later.GetComponent<AlphaMaskMaterial>()); // Add skips the given object itself
        Assert.NotNull(child.GetComponent<AlphaMaskMaterial>());

        var other = new SceneObject("other", mask.Transform);
        var img = _w.Add<Image>("img", 0, 0, 5, 5, other.Transform);
        // Adding this component is enough to bring graphics below its object under the mask, again
        // without a step.
        other.AddComponent<AddAlphaMaskMat>();
        Assert.NotNull(img.GetComponent<AlphaMaskMaterial>());
        Assert.Equal("UI/Default Soft Mask", img.MaterialForRendering.Shader.Name);
    }

    [Fact]
    public void MaskDataAreComputedOncePerFrameAndForcedUpdatesWriteTwice()
    {
        var mask = Mask("mask", 10, 10, 20, 20);
        _w.Add<Image>("a", 0, 0, 5, 5, mask.Transform);
        mask.Set();
        _w.Engine.Step(3);
        var copy = mask.currents[0];
        var rt = (RectTransform)mask.Transform;
        rt.AnchoredPosition = new Vector2(12, 10);
        mask.UpdateMaskData();
        rt.AnchoredPosition = new Vector2(14, 10);
        mask.UpdateMaskData(); // same frame: kept
        Assert.Equal(new Vector2(12, 10), mask.MaskMin);
        // Lets the last position, 14, reach the material and the change settle, so that the writes
        // seen below come from SetDirty alone.
        _w.Engine.Step(2);

        // A forced update writes in this late update and, through the changed flag, the next one.
        mask.SetDirty();
        _w.Engine.Step();
        // Zeroing the value is a probe: if 14 is back after the next step, that step wrote to the
        // material. The second probe stays zero, which shows that the writing has stopped by the
        // third step.
        copy.SetVector("_Min", Vector4.Zero);
        _w.Engine.Step();
        Assert.Equal(new Vector4(14, 10, 0, 0), copy.GetVector("_Min"));
        copy.SetVector("_Min", Vector4.Zero);
        _w.Engine.Step();
        Assert.Equal(Vector4.Zero, copy.GetVector("_Min"));
    }
}

public sealed class SoftMaskModleTests : IDisposable
{
    private readonly EffectWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void RenderersBelowAMaskMoveToTheVariantGetTheMaskDataAndCanBeRestored()
    {
        var rt = new SceneObject("mask", _w.Canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(20, 20);
        rt.SceneObject.AddComponent<RectSoftAlphaMask>();
        var fx = new SceneObject("fx", rt);
        var plain = new SceneObject("plain", fx.Transform).AddComponent<SpriteRenderer>();
        plain.SharedMaterial = new Material(Shader.Find("Sprites/Default")!);
        // Starts out on the masked shader, so the component has nothing to swap here, yet Restore
        // must still find the plain counterpart.
        var already = new SceneObject("already", fx.Transform).AddComponent<SpriteRenderer>();
        already.SharedMaterial = new Material(Shader.Find("Sprites/Default Soft Mask")!);
        var modle = fx.AddComponent<SoftMaskModle>();
        _w.Engine.Step(2);

        Assert.Equal("Sprites/Default Soft Mask", plain.Material.Shader.Name);
        // The mask sits at the origin with size 20 by 20, so its upper corner is (20, 20).
        Assert.Equal(new Vector4(20, 20, 0, 0), plain.Material.GetVector("_Max"));
        Assert.Equal("Sprites/Default Soft Mask", already.Material.Shader.Name);

        modle.Restore();
        Assert.Equal("Sprites/Default", plain.Material.Shader.Name);
        Assert.Equal("Sprites/Default", already.Material.Shader.Name);
        EngineObject.DestroyImmediate(modle);
        // Reads a field of the destroyed component to check that its data were released on
        // destruction.
        Assert.Null(modle.mDatas);
    }
}
