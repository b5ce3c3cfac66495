/*
 * Checks the components that size UI rectangles to a parent, the screen, a design size or another
 * rectangle, on a headless 1600 by 900 screen. Each test builds a rectangle, adds one component,
 * sets its fields and steps the engine, because the sizing takes place during frames. The expected
 * sizes come from aspect arithmetic, worked out at the cases concerned.
 */
using Engine;
using Kp.UI;
using Platform.Headless;

namespace StartInit.Tests.UI.ScreenFit;

public sealed class ScreenFittingTests : IDisposable
{
    private readonly HeadlessEngine _engine = new(1600, 900);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Leaves the anchors at their defaults, so the size asked for is also the resulting size,
    /// whatever the parent measures. A null parent makes it a root object.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, float w, float h)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    [Fact]
    public void AutoScalingCoversItsParentAtTheGraphicsAspect()
    {
        var parent = Rect("parent", null, 300, 300);
        var rt = Rect("g", parent, 10, 10);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.Create(new Texture2D(100, 50), new Rect(0, 0, 100, 50), new Vector2(0.5f, 0.5f));
        var fit = rt.SceneObject.AddComponent<AutoScaling>();
        _engine.Step();
        // The first frame leaves the size alone; the fit is applied in the second. A single step
        // would therefore not be enough for the final check.
        Assert.Equal(new Vector2(10, 10), rt.Rect.Size);
        _engine.Step();
        Assert.Same(parent, fit.parent);
        // The sprite's ratio is 100 / 50 = 2. Covering a 300 by 300 parent takes the full height
        // and a width of 300 x 2 = 600.
        Assert.Equal(new Vector2(600, 300), rt.Rect.Size);
    }

    [Theory]
    [InlineData(1334, 750, false, 1600.8f, 900f)]
    [InlineData(1334, 750, true, 1600f, 899.6f)]
    [InlineData(1000, 1000, false, 1600f, 1600f)]
    public void ScreenFullCoversTheScreenAtThePicturesAspect(int w, int h, bool onlyWidth, float ew, float eh)
    {
        var canvas = new SceneObject("c").AddComponent<Canvas>();
        var rt = Rect("bg", canvas.Transform, 10, 10);
        var image = rt.SceneObject.AddComponent<Image>();
        var full = rt.SceneObject.AddComponent<ScreenFull>();
        full.width = w;
        full.height = h;
        full.OnlyCheckWidth = onlyWidth;
        _engine.Step();
        // The test never assigns the image; the component has to find it on its own object.
        Assert.Same(image, full.image);
        Assert.Equal(ew, rt.SizeDelta.x, 1);
        Assert.Equal(eh, rt.SizeDelta.y, 1);
    }

    [Fact]
    public void ScreenAdaptivePinsTheDesignSize()
    {
        var rt = Rect("a", null, 10, 10);
        // Moved away from the centre on purpose, so the later check proves that the component sets
        // the pivot itself.
        rt.Pivot = Vector2.Zero;
        rt.SceneObject.AddComponent<ScreenAdaptive>();
        _engine.Step();
        Assert.Equal(new Vector2(1334, 750), rt.Rect.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.Pivot);
        var ev = rt.SceneObject.AddComponent<ScreenEvent>();
        // No step has run since ScreenEvent was added, so it must record the screen size as soon
        // as it is added.
        Assert.Equal((1600, 900), (ev.mWidth, ev.mHeight));
    }

    [Theory]
    [InlineData(uAnchor.SizeType.Width, 130f, 20f)]
    [InlineData(uAnchor.SizeType.Height, 10f, 45f)]
    [InlineData(uAnchor.SizeType.WithAndHeight, 130f, 45f)]
    [InlineData(uAnchor.SizeType.Null, 10f, 20f)]
    public void UAnchorFollowsTheSizeAndKeepsAFixedOffset(uAnchor.SizeType type, float w, float h)
    {
        var followed = Rect("f", null, 100, 40);
        var own = Rect("o", null, 10, 20);
        own.AnchoredPosition = new Vector2(5, 6);
        var anchor = own.SceneObject.AddComponent<uAnchor>();
        anchor.rect = followed;
        anchor.sizeType = type;
        anchor.sizeOffset = new Vector2(30, 5);
        anchor.posOffset = new Vector2(7, -3);
        _engine.Step(5);
        Assert.Equal(new Vector2(w, h), own.Rect.Size);
        // (5, 6) + (7, -3) = (12, 3). After five frames the offset has still been applied once, so
        // it is added to the starting position and not to the current one.
        Assert.Equal(new Vector2(12, 3), own.AnchoredPosition);
        anchor.offsetType = uAnchor.OffsetType.Y;
        _engine.Step(3);
        // With only Y offset, x goes back to the starting 5, which must therefore have been
        // remembered.
        Assert.Equal(new Vector2(5, 3), own.AnchoredPosition);
        followed.SizeDelta = new Vector2(200, 80);
        _engine.Step();
        // Only the two types that follow the width are checked: 200 + 30 = 230.
        if (type != uAnchor.SizeType.Null && type != uAnchor.SizeType.Height) Assert.Equal(230f, own.Rect.width);
    }
}
