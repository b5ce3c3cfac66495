/*
 * Checks that an outline on a 10 x 10 image adds four copies, shifted by 4 along each diagonal,
 * and that the image stays on top.
 */
using Engine;

namespace Platform.Tests.UI;

public sealed class OutlineTests
{
    [Fact]
    public void An_outline_draws_four_tinted_copies_behind_the_graphic()
    {
        using var ui = new UiPixels();
        Image img = ui.Add<Image>(null, 20, 20, 10, 10);
        img.Color = Color.White;
        Outline outline = img.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(1, 0, 0, 1);
        outline.EffectDistance = new Vector2(4f, -4f);
        ui.Step();
        foreach (var (x, y) in new[] { (32, 18), (32, 32), (18, 18), (18, 32) })
            Assert.Equal(new Color32(255, 0, 0, 255), ui.At(x, y));
        Assert.Equal(new Color32(255, 255, 255, 255), ui.At(25, 25));
        Assert.Equal(new Color32(0, 0, 0, 255), ui.At(40, 40));
        // Five quads, the image and its copies, each as two separate triangles of three vertices.
        Assert.Equal(5 * 6, ui.Engine.Renderer.LastFrame[0].Mesh!.VertexCount);
    }
}
