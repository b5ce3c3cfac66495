/*
 * Checks the tweens that drive one property of a scene object, and the components that copy or
 * scale UI values. Most tests build an object, call Begin or set from and to by hand, then call
 * Sample so that the result does not depend on time. SizeScale, LocalScale and the Animated
 * components do their work during a frame, so those tests call Step on the shared headless engine,
 * which is disposed after the test.
 */
using Engine;
using Platform.Headless;
using StartInit.Tests.Infrastructure;
using UI;

namespace StartInit.Tests.UI.Tween;

public sealed class TweenComponentTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.1 };

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// From 100 to 201 the midpoint is 150.5, which must become 150, the even neighbour, where
    /// rounding halves up would give 151. A factor of 0.25 gives 125.25, hence 125.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 150)]
    [InlineData(0.25f, 125)]
    [InlineData(1f, 201)]
    public void HeightsRoundHalvesToEven(float factor, int expected)
    {
        var rt = new SceneObject("h").AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(50, 100);
        var tw = TweenHeight.Begin(rt, 1, 201);
        // Begin was given only the end height, so the start is read from the element's current
        // height of 100.
        Assert.Equal(100, tw.from);
        tw.Sample(factor, false);
        Assert.Equal(expected, tw.value);
        // Only the height may move; the width keeps its authored 50.
        Assert.Equal(50f, rt.Rect.width);
    }

    [Fact]
    public void AlphaTweensPreferTheCanvasGroup()
    {
        var go = new SceneObject("a");
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        // A duration of 0 applies the end value inside Begin, so no frame is needed before the
        // asserts. The image alpha must stay at 1, since fading both would multiply the two.
        TweenAlpha.Begin(go, 0, 0.25f);
        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(1f, image.Color.a);
        // With neither a group nor a graphic to drive, the tween still exists and reads 0.
        Assert.Equal(0f, TweenAlpha.Begin(new SceneObject("none"), 0, 1).value);
    }

    [Fact]
    public void TweenPositionBeginPreparesAnAnchoredPositionTween()
    {
        var go = new SceneObject("p");
        go.AddComponent<RectTransform>().AnchoredPosition = new Vector2(4, 5);
        // The RectTransform makes Begin hand over to a tween of the anchored position, so no
        // TweenPosition is added. The start comes from the current (4, 5), and the z of 30 has no
        // effect on the two-dimensional result.
        TweenAnchoredPosition tw = TweenPosition.Begin(go, 1, new Vector3(10, 20, 30));
        Assert.Null(go.GetComponent<TweenPosition>());
        Assert.Equal(new Vector3(4, 5, 0), tw.from);
        tw.Sample(1, true);
        Assert.Equal(new Vector2(10, 20), go.GetComponent<RectTransform>().AnchoredPosition);
    }

    [Fact]
    public void ColourTweensSwitchALightByItsBrightness()
    {
        var go = new SceneObject("l");
        var light = go.AddComponent<Light>();
        var tw = TweenColor.Begin(go, 1, Color.Black);
        Assert.Equal(Color.White, tw.from);
        tw.Sample(1, false);
        Assert.False(light.Enabled);
        // The channels sum to only 0.02, yet that is bright enough to switch the light back on;
        // black switched it off.
        tw.to = new Color(0.01f, 0.005f, 0.005f, 1);
        tw.Sample(1, false);
        Assert.True(light.Enabled);
    }

    [Fact]
    public void ColourTweensPreferTheGraphicThenTheRenderersOwnMaterial()
    {
        var g = new SceneObject("g");
        var image = g.AddComponent<Image>();
        TweenColor.Begin(g, 0, Color.Red);
        Assert.Equal(Color.Red, image.Color);

        var r = new SceneObject("r");
        var ren = r.AddComponent<Renderer>();
        var shared = new Material(Shader.Create("Sprites/Default"));
        // The renderer starts on a material that others could share. The green has to land on the
        // renderer's own material and leave the shared one white, or each user of that material
        // would change colour.
        ren.SharedMaterial = shared;
        TweenColor.Begin(r, 0, Color.Green);
        Assert.Equal(Color.Green, ren.Material.Color);
        Assert.Equal(Color.White, shared.Color);

        var s = new SceneObject("s").AddComponent<SpriteRenderer>();
        TweenColor.Begin(s.SceneObject, 0, Color.Blue);
        Assert.Equal(Color.Blue, s.Color);
    }

    [Fact]
    public void RotationsInterpolateAnglesOrRotations()
    {
        var go = new SceneObject("r");
        var tw = go.AddComponent<TweenRotation>();
        tw.from = Vector3.Zero;
        tw.to = new Vector3(0, 0, 90);
        tw.Sample(0.5f, false);
        Assert.Equal(45f, go.Transform.LocalEulerAngles.z, 3);
        // Halfway between 0 and 90 degrees about one axis both modes agree on 45, so switching to
        // quaternion interpolation must not alter this pose.
        tw.quaternionLerp = true;
        tw.Sample(0.5f, false);
        Assert.Equal(45f, go.Transform.LocalEulerAngles.z, 3);
    }

    [Fact]
    public void VolumeTweensNeedASourceAndSwitchItByVolume()
    {
        using var log = new LogCapture();
        // Without an AudioSource, Begin still returns a tween, but it reads 0, is disabled and has
        // logged an error.
        var bare = TweenVolume.Begin(new SceneObject("none"), 1, 1);
        Assert.Equal(0f, bare.value);
        Assert.False(bare.Enabled);
        Assert.Contains("TweenVolume needs an AudioSource to work with", log.Errors);

        var go = new SceneObject("v");
        var src = go.AddComponent<AudioSource>();
        src.Clip = AudioClip.Create("c", 100, 1, 100);
        // The source starts silent and disabled, so the asserts after Begin prove that starting a
        // fade towards 0.5 enables it and plays its clip.
        src.Volume = 0;
        src.Enabled = false;
        var tw = TweenVolume.Begin(go, 1, 0.5f);
        Assert.True(src.Enabled);
        Assert.True(src.IsPlaying);
        tw.Sample(1, false);
        Assert.Equal(0.5f, src.Volume);
        // Reaching volume 0 disables the source again.
        tw.to = 0;
        tw.Sample(1, true);
        Assert.False(src.Enabled);
    }

    [Fact]
    public void SizeScaleMeasuresAgainstItsAuthoredOffsetsAfterAScreenResize()
    {
        var parent = new SceneObject("parent").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(400, 200);
        var child = new SceneObject("c", parent).AddComponent<RectTransform>();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // Insets of 10 on both sides make the child 380 x 180 inside the 400 x 200 parent, and
        // that counts as scale 1.
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, -10);
        var ss = child.SceneObject.AddComponent<SizeScale>();
        Assert.Equal(1f, ss.value, 4);
        parent.SizeDelta = new Vector2(800, 400);
        // The parent's new size and the new resolution are both in place before the frame runs, so
        // the component can take its measure again. The child is now 780 x 380 and still reads as
        // 1.
        _engine.Backend.SetResolution(1000, 500, false);
        _engine.Step();
        Assert.Equal(1f, ss.value, 4);
        ss.value = 0.5f;
        // Half of 780 x 380 is 390 x 190. Measuring from the old 380 x 180 would give 190 x 90.
        Assert.Equal(new Vector2(390, 190), child.Rect.Size);
    }

    [Fact]
    public void LocalScaleAppliesOnTheFirstCheckAndTakesOffChangesAsSeen()
    {
        var go = new SceneObject("s");
        go.Transform.LocalScale = new Vector3(3, 3, 3);
        var ls = go.AddComponent<LocalScale>();
        _engine.Step();
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // A scale set while isUpdate is off counts as already seen after the next frame. Turning
        // isUpdate on again therefore does not apply the 2, and the transform stays at 1.
        ls.isUpdate = false;
        ls.scale = 2;
        _engine.Step();
        ls.isUpdate = true;
        _engine.Step();
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void AnimatedValuesAreCopiedIntoTheGraphic()
    {
        var go = new SceneObject("a");
        var image = go.AddComponent<Image>();
        var alpha = go.AddComponent<AnimatedAlpha>();
        alpha.alpha = 0.25f;
        _engine.Step();
        Assert.Equal(0.25f, image.Color.a);
        var widget = go.AddComponent<AnimatedWidget>();
        widget.width = 30;
        widget.height = 40;
        _engine.Step();
        Assert.Equal(new Vector2(30, 40), image.RectTransform.Rect.Size);
    }
}
