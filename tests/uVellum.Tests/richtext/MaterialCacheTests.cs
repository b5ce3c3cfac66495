/*
 * Checks that FontMaterial and SpriteMaterial give one material per font or texture, make a new
 * one once the cached one is destroyed, and return null for null. A last test draws two equal
 * boxes, one with the text detail shader, and compares their pixels. The headless engine is
 * created for each test and disposed after it.
 */
using Engine;
using Platform.Headless;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>The per-font and per-texture material caches.</summary>
public sealed class MaterialCacheTests : IDisposable
{
    private readonly HeadlessEngine _engine = new(40, 20);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Each call makes a new 2 x 2 texture, so two calls give two different cache keys.
    /// </summary>
    private static Texture2D Solid(Color32 c)
    {
        var px = new Color32[4];
        Array.Fill(px, c);
        return new Texture2D(2, 2, px);
    }

    [Fact]
    public void A_font_material_uses_the_text_detail_shader_over_the_fonts_texture_and_is_remade_once_destroyed()
    {
        Font font = Font.Default;
        Material m = FontMaterial.Get(font);
        Assert.Equal("UI/Unlit/Text Detail", m.Shader.Name);
        Assert.Same(font.Material.MainTexture, m.MainTexture);
        Assert.NotSame(font.Material, m);
        Assert.Same(m, FontMaterial.Get(font));

        // The cache still knows the font at this point, so Get has to notice that the material is
        // dead and replace the entry, not just return it.
        EngineObject.DestroyImmediate(m);
        Material again = FontMaterial.Get(font);
        Assert.NotSame(m, again);
        Assert.True(EngineObject.IsAlive(again));
        Assert.Same(again, FontMaterial.FontToMaterials[font]);
        Assert.Null(FontMaterial.Get(null));
    }

    [Fact]
    public void A_sprite_material_copies_the_default_canvas_material_per_texture()
    {
        Texture2D red = Solid(new Color32(255, 0, 0, 255)), blue = Solid(new Color32(0, 0, 255, 255));
        Material r = SpriteMaterial.Get(red);
        Material b = SpriteMaterial.Get(blue);
        Material standard = Canvas.GetDefaultCanvasMaterial();
        Assert.NotSame(standard, r);
        Assert.Same(standard.Shader, r.Shader);
        Assert.Same(red, r.MainTexture);
        Assert.Same(blue, b.MainTexture);
        Assert.Same(r, SpriteMaterial.Get(red));
        // The shared default material must stay without a texture: setting one on it, not on a
        // copy, would reach everything else drawn with it.
        Assert.Null(standard.MainTexture);

        EngineObject.DestroyImmediate(r);
        Assert.True(EngineObject.IsAlive(SpriteMaterial.Get(red)));
        Assert.Null(SpriteMaterial.Get(null));
    }

    [Fact]
    public void The_text_detail_shader_draws_headless_like_the_default()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // With anchors and pivot at zero, the position is the box's lower left corner: it covers x
        // to x + 10 across and 5 to 15 up.
        Image Box(float x)
        {
            var so = new SceneObject("Box", typeof(RectTransform));
            var rt = (RectTransform)so.Transform;
            rt.SetParent(canvas.Transform, false);
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(10, 10);
            rt.AnchoredPosition = new Vector2(x, 5);
            var image = so.AddComponent<Image>();
            image.Color = new Color(0.2f, 0.6f, 0.4f, 0.5f);
            return image;
        }
        Box(5);
        Box(25).Material = new Material(Shader.Find("UI/Unlit/Text Detail"));
        _engine.Step();
        // (10, 10) lies inside the first box, 5 to 15, and (30, 10) inside the second, 25 to 35.
        Color32 plain = _engine.Renderer.GetPixel(10, 10), detail = _engine.Renderer.GetPixel(30, 10);
        // Two undrawn pixels would also be equal, so this first proves that something was drawn.
        Assert.True(plain.g > 50, $"drawn {plain}");
        Assert.Equal(plain, detail);
    }
}
