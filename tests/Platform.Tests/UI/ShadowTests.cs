/*
 * Adds a Shadow to a white 10 by 10 image on a UiPixels screen, steps one frame, then checks
 * single pixels and the vertex count of the first draw call.
 */
using Engine;

namespace Platform.Tests.UI;

public sealed class ShadowTests
{
    private static readonly Color32 White = new(255, 255, 255, 255), Black = new(0, 0, 0, 255);

    /// <summary>
    /// The image covers 20 to 30 on both axes. With (4, -4) the copy covers x 24 to 34 and y 16 to
    /// 26, so (32, 18) shows shadow alone and (18, 32) stays background.
    /// </summary>
    [Theory]
    [InlineData(4f, -4f, 32, 18, 18, 32)]
    [InlineData(-4f, 4f, 18, 32, 32, 18)]
    public void A_shadow_draws_one_tinted_copy_behind_the_graphic(float dx, float dy, int shadowX, int shadowY, int emptyX, int emptyY)
    {
        using var ui = new UiPixels();
        Image img = ui.Add<Image>(null, 20, 20, 10, 10);
        img.Color = Color.White;
        Shadow shadow = img.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(1, 0, 0, 1);
        shadow.EffectDistance = new Vector2(dx, dy);
        ui.Step();
        Assert.Equal(new Color32(255, 0, 0, 255), ui.At(shadowX, shadowY));
        Assert.Equal(White, ui.At(25, 25));
        Assert.Equal(Black, ui.At(emptyX, emptyY));
        // Each copy is two separate triangles of 6 vertices, where the plain quad has 4.
        Assert.Equal(2 * 6, ui.Engine.Renderer.LastFrame[0].Mesh!.VertexCount);
    }

    [Fact]
    public void A_disabled_shadow_leaves_the_mesh_alone()
    {
        using var ui = new UiPixels();
        Image img = ui.Add<Image>(null, 20, 20, 10, 10);
        Shadow shadow = img.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(4, -4);
        shadow.Enabled = false;
        ui.Step();
        Assert.Equal(Black, ui.At(32, 18));
        Assert.Equal(4, ui.Engine.Renderer.LastFrame[0].Mesh!.VertexCount);
    }
}
