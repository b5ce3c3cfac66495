/*
 * Checks how canvas groups scale alpha and gate raycasts, and how shaders, material modifiers and
 * mesh effects alter what is drawn. The tests build a small scene with UiPixels, step a frame and
 * read pixels back, or ask a graphic directly for a raycast. Swap and Lift are minimal modifiers
 * attached to an image for the last test.
 */
using Engine;

namespace Platform.Tests.UI;

public sealed class CanvasGroupTests
{
    [Fact]
    public void GroupAlphaMultipliesAndNests()
    {
        using var ui = new UiPixels();
        var outer = ui.Box(null, 0, 0, 100, 100, "Outer");
        var g1 = outer.SceneObject.AddComponent<CanvasGroup>();
        g1.Alpha = 0.5f;
        var inner = ui.Box(outer, 0, 0, 50, 50, "Inner");
        var g2 = inner.SceneObject.AddComponent<CanvasGroup>();
        g2.Alpha = 0.5f;
        ui.Add<Image>(outer, 50, 50, 50, 50).Color = Color.White;
        ui.Add<Image>(inner, 0, 0, 50, 50).Color = Color.White;
        ui.Step();
        // White under the outer group alone is 255 × 0.5 = 127.5; under both groups it is 255 ×
        // 0.25 = 63.75. The ranges leave room for rounding.
        Assert.InRange(ui.At(75, 75).r, 126, 129);
        Assert.InRange(ui.At(25, 25).r, 62, 66);

        // Now only the inner group's own 0.5 counts, so the pixel is as bright as the one under
        // the outer group.
        g2.IgnoreParentGroups = true;
        ui.Step();
        Assert.InRange(ui.At(25, 25).r, 126, 129);

        g1.Alpha = 0f;
        ui.Step();
        Assert.Equal(0, ui.At(75, 75).r);
    }

    [Fact]
    public void AGroupThatDoesNotBlockRaycastsLetsHitsThrough()
    {
        using var ui = new UiPixels();
        var box = ui.Box(null, 0, 0, 100, 100);
        var group = box.SceneObject.AddComponent<CanvasGroup>();
        var img = ui.Add<Image>(box, 0, 0, 50, 50);
        Assert.True(img.Raycast(new Vector2(10, 10), null));
        group.BlocksRaycasts = false;
        Assert.False(img.Raycast(new Vector2(10, 10), null));
        // A group below that ignores its parents blocks again.
        var own = img.SceneObject.AddComponent<CanvasGroup>();
        // The walk up the parents ends at this group, so the outer one no longer has a say.
        own.IgnoreParentGroups = true;
        Assert.True(img.Raycast(new Vector2(10, 10), null));
        // Blocking does not widen the rect: x = 60 is beyond the image, which ends at 50.
        Assert.False(img.Raycast(new Vector2(60, 10), null));
    }

    [Fact]
    public void GreyShaderVariantDrawsGrey()
    {
        using var ui = new UiPixels();
        var img = ui.Add<Image>(null, 0, 0, 10, 10);
        img.Color = Color.Red;
        img.Material = new Material(Shader.Find("UI/Default Grey")!);
        ui.Step();
        Color32 c = ui.At(5, 5);
        // Equal channels are what makes it grey; pure red comes out at about 0.3 of full
        // brightness.
        Assert.Equal(c.r, c.g);
        Assert.Equal(c.g, c.b);
        Assert.InRange(c.r, 74, 78);
    }

    private sealed class Swap : Behaviour, IMaterialModifier
    {
        public Material To;
        /// <summary>
        /// With no replacement set the given material passes through, so merely adding the
        /// component changes nothing.
        /// </summary>
        public Material GetModifiedMaterial(Material baseMaterial) => To ?? baseMaterial;
    }

    private sealed class Lift : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            // Modifiers are called enabled or not; an effect checks its own activity.
            if (!IsActive()) return;
            var v = new UIVertex();
            for (int i = 0; i < vh.CurrentVertCount; i++)
            {
                // The vertex is read out, moved and written back to the same index, which leaves
                // the vertex count and the triangles as they were.
                vh.PopulateUIVertex(ref v, i);
                v.position.y += 10f;
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void MeshAndMaterialModifiersChangeWhatIsDrawn()
    {
        using var ui = new UiPixels();
        var img = ui.Add<Image>(null, 0, 0, 10, 10);
        img.Color = Color.Red;
        var swap = img.SceneObject.AddComponent<Swap>();
        var lift = img.SceneObject.AddComponent<Lift>();
        ui.Step();
        // The 10 by 10 image is lifted from y 0..10 to y 10..20, so y = 15 is red and y = 5 shows
        // the background.
        Assert.Equal(new Color32(255, 0, 0, 255), ui.At(5, 15));
        Assert.Equal(new Color32(0, 0, 0, 255), ui.At(5, 5));
        Assert.Same(Graphic.DefaultGraphicMaterial, img.CanvasRenderer.GetMaterial());

        swap.To = new Material(Shader.Find("UI/Grey")!);
        // Assigning the field notifies nobody, so the graphic has to be told to ask its modifiers
        // for a material again.
        img.SetMaterialDirty();
        lift.Enabled = false;
        ui.Step();
        Assert.Same(swap.To, img.CanvasRenderer.GetMaterial());
        // With the effect disabled the image is back at its own place, and the replaced shader
        // draws it grey.
        Color32 c = ui.At(5, 5);
        Assert.Equal(c.r, c.g);
        Assert.NotEqual(0, c.r);
    }
}
