/*
 * Checks the static pool of temporary render textures and the drawing of one through a raw image,
 * each test on its own headless engine, which it makes before any texture.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Rendering;

public sealed class RenderTextureTests
{
    [Fact]
    public void TemporaryTexturesComeBackFromThePoolUpToItsCap()
    {
        using var engine = new HeadlessEngine(10, 10);
        RenderTexture a = RenderTexture.GetTemporary(8, 4);
        RenderTexture.ReleaseTemporary(a);
        // A second release of the same texture must not pool it again, or two later callers would
        // get the same one.
        RenderTexture.ReleaseTemporary(a);
        Assert.Equal(1, RenderTexture.PooledCount);
        Assert.Same(a, RenderTexture.GetTemporary(8, 4));
        Assert.NotSame(a, RenderTexture.GetTemporary(8, 4, 16));
        Assert.Equal(0, RenderTexture.PooledCount);

        var many = new List<RenderTexture>();
        // All are taken before any is released, so they are PoolCap + 3 different textures and
        // three of the releases exceed the cap.
        for (int i = 0; i < RenderTexture.PoolCap + 3; i++) many.Add(RenderTexture.GetTemporary(2, 2));
        foreach (var rt in many) RenderTexture.ReleaseTemporary(rt);
        Assert.Equal(RenderTexture.PoolCap, RenderTexture.PooledCount);
        Assert.Equal(3, many.Count(rt => rt.IsDestroyed));

        // Not from the pool: ignored.
        var own = new RenderTexture(2, 2);
        RenderTexture.ReleaseTemporary(own);
        Assert.False(own.IsDestroyed);
    }

    [Fact]
    public void ARawImageShowsTheTexturesPixels()
    {
        using var engine = new HeadlessEngine(10, 10);
        RenderTexture rt = RenderTexture.GetTemporary(2, 2);
        rt.Fill(new Color32(0, 255, 0, 255));
        rt.Apply();
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var so = new SceneObject("Video", typeof(RectTransform));
        so.Transform.SetParent(canvas.Transform, false);
        var rect = (RectTransform)so.Transform;
        // Anchors at 0 and 1 with no extra size stretch the image over the canvas, so pixel (5, 5)
        // lies inside it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        so.AddComponent<RawImage>().Texture = rt;
        engine.Step();
        Assert.Equal(new Color32(0, 255, 0, 255), engine.Renderer.GetPixel(5, 5));
    }
}
