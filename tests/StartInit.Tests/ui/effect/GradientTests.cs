/*
 * Checks that Gradient recolours a mesh by height, from gradientBottom at its lowest vertex to
 * gradientTop at its highest. Two tests pass hand-made quads straight to ModifyMesh and read the
 * vertices back, which needs no engine step. The last one renders a frame and samples pixels, so
 * it also covers the path through the canvas.
 */
using Engine;

namespace StartInit.Tests.UI.Effect;

public sealed class GradientTests : IDisposable
{
    private readonly EffectWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void VerticesBlendFromBottomToTopAndTheOldColourIsDropped()
    {
        var image = _w.Add<Image>("g", 0, 0, 10, 10);
        var gradient = image.SceneObject.AddComponent<Gradient>();
        gradient.gradientTop = new Color32(255, 0, 0, 255);
        gradient.gradientBottom = new Color32(0, 0, 255, 100);
        var vh = EffectWorld.Quad(0, 0, 10, 30, new Rect(0, 0, 1, 1), new Color32(9, 9, 9, 9));
        // Lifts the bottom-left corner to y 10. The bottom-right corner stays at 0, so the height
        // range is still 0..30. UIVertex is a struct, so the change must be written back with
        // SetUIVertex.
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 0);
        v.position.y = 10;
        vh.SetUIVertex(v, 0);
        gradient.ModifyMesh(vh);
        var colours = new Color32[4];
        for (int i = 0; i < 4; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            colours[i] = v.color;
        }
        // Red is 255 / 3 = 85, blue 255 * 2 / 3 = 170, and alpha 100 + 155 / 3 = 151.67, cut to
        // 151. The old colour of 9 leaves no trace.
        Assert.Equal(new Color32(85, 0, 170, 151), colours[0]);  // y 10 of 0..30: a third of the way
        Assert.Equal(new Color32(255, 0, 0, 255), colours[1]);
        Assert.Equal(new Color32(255, 0, 0, 255), colours[2]);
        Assert.Equal(new Color32(0, 0, 255, 100), colours[3]);
        Assert.Same(image, gradient.target);
    }

    [Fact]
    public void AnInactiveEffectOrAFlatMeshLeavesSensibleColours()
    {
        var image = _w.Add<Image>("g", 0, 0, 10, 10);
        var gradient = image.SceneObject.AddComponent<Gradient>();
        gradient.Enabled = false;
        var vh = EffectWorld.Quad(0, 0, 10, 10, new Rect(0, 0, 1, 1), new Color32(9, 9, 9, 9));
        gradient.ModifyMesh(vh);
        Assert.All(EffectWorld.Stream(vh), v => Assert.Equal(new Color32(9, 9, 9, 9), v.color));

        gradient.Enabled = true;
        // Both edges lie at y 5, so the height is zero and no fraction can be formed; the bottom
        // colour is expected throughout.
        var flat = EffectWorld.Quad(0, 5, 10, 5, new Rect(0, 0, 1, 1), new Color32(9, 9, 9, 9));
        gradient.ModifyMesh(flat);
        Assert.All(EffectWorld.Stream(flat), v => Assert.Equal(gradient.gradientBottom, v.color));
        // A mesh without vertices has no lowest or highest point, and the call must simply return.
        gradient.ModifyMesh(new VertexHelper());
    }

    [Fact]
    public void PixelsShowTheBlend()
    {
        var image = _w.Add<Image>("g", 0, 0, 64, 48);
        var gradient = image.SceneObject.AddComponent<Gradient>();
        gradient.gradientTop = new Color32(255, 0, 0, 255);
        gradient.gradientBottom = new Color32(0, 0, 255, 255);
        _w.Engine.Step();
        // Row 24 has its centre at 24.5 / 48 = 0.51 of the height, so red and blue should both be
        // near 128. The ranges leave room for rounding.
        Color32 top = _w.Pixel(32, 47), bottom = _w.Pixel(32, 0), mid = _w.Pixel(32, 24);
        Assert.True(top.r > 240 && top.b < 15, top.ToString());
        Assert.True(bottom.b > 240 && bottom.r < 15, bottom.ToString());
        Assert.InRange(mid.r, 110, 145);
        Assert.InRange(mid.b, 110, 145);
    }
}
