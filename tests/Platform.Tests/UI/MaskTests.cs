/*
 * Checks that rectangle masks and stencil masks limit both what is drawn and what the pointer can
 * hit. Each test nests images under a masked parent, with child positions relative to that parent,
 * then calls Step and reads pixels on either side of the mask's edge. Hits are asked of the
 * graphic itself through Raycast. Several tests disable a mask afterwards, to show that the limit
 * came from it and is lifted again.
 */
using Engine;

namespace Platform.Tests.UI;

public sealed class MaskTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Black = new(0, 0, 0, 255);

    [Fact]
    public void RectMaskClipsTheGraphicsBelowItAndTheirHits()
    {
        using var ui = new UiPixels();
        var clipBox = ui.Box(null, 20, 20, 40, 40, "Clip");
        clipBox.SceneObject.AddComponent<RectMask2D>();
        // The child starts at 20 + 20 = 40 on screen and the clip box ends at 60, so only 40 to 60
        // may show of its 60 x 60.
        var inside = ui.Add<Image>(clipBox, 20, 20, 60, 60);
        inside.Color = Color.Red;
        var outside = ui.Add<Image>(clipBox, 100, 100, 10, 10);
        ui.Step();
        Assert.Equal(Red, ui.At(50, 50));
        Assert.Equal(Black, ui.At(70, 70));
        Assert.Equal(Black, ui.At(59 + 2, 45));
        // Wholly outside: not sent at all; one draw for the clipped image.
        Assert.Single(ui.Engine.Renderer.LastFrame);
        Assert.True(inside.Raycast(new Vector2(50, 50), null));
        Assert.False(inside.Raycast(new Vector2(70, 70), null));
        Assert.False(outside.Raycast(new Vector2(105, 105), null));

        // With the mask off, the same point (70, 70) is both drawn and hit.
        clipBox.SceneObject.GetComponent<RectMask2D>()!.Enabled = false;
        ui.Step();
        Assert.Equal(Red, ui.At(70, 70));
        Assert.True(inside.Raycast(new Vector2(70, 70), null));
    }

    [Fact]
    public void NestedRectMasksIntersectAndPaddingShrinks()
    {
        using var ui = new UiPixels();
        var a = ui.Box(null, 0, 0, 60, 60, "A");
        // The padding takes 10 off the left and bottom, leaving 10 to 60.
        a.SceneObject.AddComponent<RectMask2D>().Padding = new Vector4(10, 10, 0, 0);
        var b = ui.Box(a, 30, 30, 60, 60, "B");
        b.SceneObject.AddComponent<RectMask2D>();
        // The offset of -30 undoes B's position, so the image covers the whole screen and the
        // masks alone decide what shows: 10 to 60 and 30 to 90 meet in 30 to 60.
        ui.Add<Image>(b, -30, -30, 100, 100).Color = Color.Red;
        ui.Step();
        Assert.Equal(Red, ui.At(45, 45));
        Assert.Equal(Black, ui.At(25, 45));
        Assert.Equal(Black, ui.At(65, 45));
        Assert.Equal(Black, ui.At(5, 5));
    }

    [Fact]
    public void StencilMaskShowsChildrenOnlyInsideItsShapeAndNests()
    {
        using var ui = new UiPixels();
        // The mask's shape: a half-filled image (left half of 0..80).
        var shape = ui.Add<Image>(null, 0, 0, 80, 80);
        shape.Color = Color.Green;
        shape.Type = ImageType.Filled;
        shape.FillAmount = 0.5f;
        shape.SceneObject.AddComponent<Mask>();
        var child = ui.Add<Image>(shape.Transform, 0, 0, 100, 100);
        child.Color = Color.Red;
        // A sibling after the mask is not masked.
        var after = ui.Add<Image>(null, 90, 90, 10, 10);
        after.Color = Color.Red;
        ui.Step();
        Assert.Equal(Red, ui.At(20, 20));
        // This point is inside the mask's rect but in its unfilled half. The stencil follows the
        // drawn shape, not the rect.
        Assert.Equal(Black, ui.At(60, 20));
        Assert.Equal(Black, ui.At(20, 90));
        Assert.Equal(Red, ui.At(95, 95));

        // A nested mask (bottom half of the child) narrows it further.
        child.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // The grandchild is 100 x 30, so it can show only at x 0 to 40 and y 0 to 30, where it
        // meets the outer half.
        var grand = ui.Add<Image>(child.Transform, 0, 0, 100, 30);
        grand.Color = Color.Green;
        ui.Step();
        Assert.Equal(Green, ui.At(20, 20));
        // Above the grandchild: the outer shape (green) shows, the hidden child's red does not.
        Assert.Equal(Green, ui.At(20, 50));
        Assert.Equal(Black, ui.At(60, 20));

        // Hidden shape: children still masked, the shape itself not drawn.
        shape.GetComponent<Mask>()!.ShowMaskGraphic = false;
        child.GetComponent<Mask>()!.Enabled = false;
        ui.Step();
        // With its own mask disabled the child draws its red again, still cut by the outer shape,
        // whose own green is now hidden.
        Assert.Equal(Red, ui.At(20, 50));
        Assert.Equal(Black, ui.At(60, 50));
    }

    [Fact]
    public void AGraphicThatIsNotMaskableIgnoresMasks()
    {
        using var ui = new UiPixels();
        var clip = ui.Box(null, 0, 0, 50, 50);
        clip.SceneObject.AddComponent<RectMask2D>();
        var img = ui.Add<Image>(clip, 0, 0, 100, 100);
        img.Color = Color.Red;
        // The image is a child of the 50 x 50 clip, yet opting out lets it draw at (80, 80).
        img.Maskable = false;
        ui.Step();
        Assert.Equal(Red, ui.At(80, 80));
    }

    [Fact]
    public void MaskHitTestRejectsPointsOutsideItsRect()
    {
        using var ui = new UiPixels();
        var shape = ui.Add<Image>(null, 0, 0, 50, 50);
        var mask = shape.SceneObject.AddComponent<Mask>();
        var child = ui.Add<Image>(shape.Transform, 0, 0, 100, 100);
        // No Step is needed before asking: the hit test looks at the masks above the graphic at
        // the moment of the call.
        Assert.True(child.Raycast(new Vector2(10, 10), null));
        Assert.False(child.Raycast(new Vector2(80, 80), null));
        mask.Enabled = false;
        Assert.True(child.Raycast(new Vector2(80, 80), null));
    }
}
