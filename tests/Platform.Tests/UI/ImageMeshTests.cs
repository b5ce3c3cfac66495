/*
 * Checks the geometry that images produce by drawing them in a headless frame and reading back
 * single pixels. Each test makes its own UiPixels, adds an image by position and size, sets its
 * properties, calls Step and then samples points inside and just outside the expected area. Pixel
 * coordinates count from the bottom-left, and uncovered pixels read black. Properties take effect
 * on screen at the next Step, so every change needs one before pixels are read again. Some tests
 * also look at the last frame's draw list to check vertex counts or that nothing was sent.
 */
using Engine;

namespace Platform.Tests.UI;

public sealed class ImageMeshTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Black = new(0, 0, 0, 255);

    [Fact]
    public void TiledImageRepeatsTheSpriteAtItsPixelSizeAndCutsTheLastTile()
    {
        using var ui = new UiPixels();
        var tex = UiPixels.Checker(Red, Blue, 4);
        // The image is 10 wide and a tile 4, so the third tile has room for 2 pixels. It is cut,
        // not squeezed: squeezed, x = 9 would already show the blue half.
        var img = ui.Add<Image>(null, 0, 0, 10, 4);
        img.Sprite = Sprite.Create(tex, new Rect(0, 0, 4, 4), Vector2.Zero);
        img.Type = ImageType.Tiled;
        ui.Step();
        // Tiles at x 0, 4 and a half tile at 8: each starts red at the bottom-left and turns blue at its middle.
        Assert.Equal(Red, ui.At(0, 0));
        Assert.Equal(Blue, ui.At(2, 0));
        Assert.Equal(Red, ui.At(4, 0));
        Assert.Equal(Blue, ui.At(6, 1));
        Assert.Equal(Red, ui.At(9, 1));
        Assert.Equal(Black, ui.At(10, 1));
        // Three tiles of four vertices each, the cut one included.
        Assert.Equal(3 * 4, ui.Engine.Renderer.LastFrame[0].Mesh!.VertexCount);
    }

    [Fact]
    public void TiledImageWithABorderKeepsCornersAndRepeatsTheMiddle()
    {
        using var ui = new UiPixels();
        var tex = new Texture2D(6, 6) { FilterMode = FilterMode.Point };
        tex.Fill(Blue);
        // A red frame one pixel wide around a 4 x 4 blue middle, matching the border of 1 given to
        // the sprite below.
        for (int i = 0; i < 6; i++) { tex.SetPixel(i, 0, Red); tex.SetPixel(0, i, Red); tex.SetPixel(i, 5, Red); tex.SetPixel(5, i, Red); }
        tex.Apply();
        var img = ui.Add<Image>(null, 0, 0, 20, 20);
        img.Sprite = Sprite.Create(tex, new Rect(0, 0, 6, 6), Vector2.Zero, 100f, new Vector4(1, 1, 1, 1));
        img.Type = ImageType.Tiled;
        ui.Step();
        Assert.Equal(Red, ui.At(0, 10));
        Assert.Equal(Red, ui.At(19, 10));
        Assert.Equal(Red, ui.At(10, 19));
        Assert.Equal(Blue, ui.At(10, 10));
        // The border keeps its one pixel width, so (1, 1) is already middle. Stretching 6 pixels
        // over 20 would make the frame over 3 wide and this point red.
        Assert.Equal(Blue, ui.At(1, 1));
    }

    /// <summary>
    /// Each row gives one point that must be filled and one that must not. Origin 1 starts from the
    /// opposite side: a vertical 0.25 fills y 0 to 25 from origin 0, but y 75 to 100 from origin 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 10, 50, 90, 50)]
    [InlineData(FillMethod.Horizontal, 1, 0.5f, 90, 50, 10, 50)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 50, 10, 50, 40)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 50, 90, 50, 60)]
    // Half of a full turn from the bottom, clockwise: the left half.
    [InlineData(FillMethod.Radial360, 0, 0.5f, 20, 50, 80, 50)]
    // Anticlockwise: the right half.
    [InlineData(FillMethod.Radial360, 0, 0.5f, 80, 50, 20, 50, false)]
    // A quarter around the bottom-left corner, clockwise from the left edge: the part near the left edge.
    [InlineData(FillMethod.Radial90, 0, 0.5f, 20, 80, 80, 20)]
    // Half of the half turn around the bottom edge's middle, clockwise: the left quarter.
    [InlineData(FillMethod.Radial180, 0, 0.5f, 10, 20, 90, 20)]
    public void FilledImageShowsItsPartByMethodAndOrigin(FillMethod method, int origin, float amount, int inX, int inY, int outX, int outY, bool clockwise = true)
    {
        using var ui = new UiPixels();
        var img = ui.Add<Image>(null, 0, 0, 100, 100);
        img.Color = Color.Red;
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        ui.Step();
        Assert.Equal(Red, ui.At(inX, inY));
        Assert.Equal(Black, ui.At(outX, outY));
    }

    [Fact]
    public void RadialFillCoversTheShareItIsGiven()
    {
        using var ui = new UiPixels();
        var img = ui.Add<Image>(null, 0, 0, 100, 100);
        img.Color = Color.Red;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        foreach (float amount in new[] { 0.1f, 0.37f, 0.8f })
        {
            img.FillAmount = amount;
            ui.Step();
            // The image covers 100 x 100 pixels, so the red count over 10000 is the filled share.
            // The tolerance leaves room for the gap between a share of the turn and a share of the
            // square: a sweep of 36 degrees for 0.1 covers about 9.1 percent.
            int red = ui.Count(0, 0, 100, 100, c => c.r == 255);
            Assert.InRange(red / 10000f, amount - 0.01f, amount + 0.01f);
        }
        // An amount of zero yields no draw at all, not an empty or invisible one.
        img.FillAmount = 0f;
        ui.Step();
        Assert.Empty(ui.Engine.Renderer.LastFrame);
    }

    [Fact]
    public void PreserveAspectAndPaddingPlaceTheSpriteInItsRect()
    {
        using var ui = new UiPixels();
        var tex = new Texture2D(4, 2) { FilterMode = FilterMode.Point };
        tex.Fill(Red);
        tex.Apply();
        var img = ui.Add<Image>(null, 0, 0, 40, 40);
        // A 4 x 2 picture packed without 2 transparent columns on its left: original 6 x 2.
        img.Sprite = Sprite.Create(tex, new Rect(0, 0, 4, 2), Vector2.Zero, 100f, default, new Vector4(2, 0, 0, 0));
        img.PreserveAspect = true;
        ui.Step();
        // 6:2 in 40 x 40 keeps the bottom (pivot 0): 40 x 13.3, the first third left out by the padding.
        Assert.Equal(Black, ui.At(10, 5));
        // The scale is 40 / 6, about 6.7, so the 2 padding columns take x 0 to 13.3 and the
        // picture runs from there to 40. That makes x = 10 empty and x = 20 red.
        Assert.Equal(Red, ui.At(20, 5));
        Assert.Equal(Black, ui.At(20, 20));
        // The native size counts the padding, giving 6 x 2 and not the packed 4 x 2.
        img.SetNativeSize();
        Assert.Equal(new Vector2(6, 2), img.RectTransform.SizeDelta);
    }

    [Fact]
    public void RotationAndScaleOfATransformAreDrawn()
    {
        using var ui = new UiPixels();
        var img = ui.Add<Image>(null, 50, 50, 40, 10);
        img.Color = Color.Red;
        // The pivot is the fixed point of both the turn and the scale, so the corner at (50, 50)
        // stays put in each case.
        img.RectTransform.Pivot = Vector2.Zero;
        img.RectTransform.LocalRotation = Quaternion.Euler(0, 0, 90);
        ui.Step();
        // Turned a quarter anticlockwise about its bottom-left: it now runs up from (50, 50), to the left.
        Assert.Equal(Red, ui.At(45, 80));
        Assert.Equal(Black, ui.At(80, 55));
        img.RectTransform.LocalRotation = Quaternion.Identity;
        // The 40 x 10 image becomes 20 x 20, covering 50 to 70 both ways. The point (75, 55) would
        // be red without the scale.
        img.RectTransform.LocalScale = new Vector3(0.5f, 2f, 1f);
        ui.Step();
        Assert.Equal(Red, ui.At(65, 65));
        Assert.Equal(Black, ui.At(75, 55));
    }

    [Fact]
    public void CanvasScaleFactorScalesTheUi()
    {
        using var ui = new UiPixels();
        // The screen is 100 pixels wide, so a factor of 2 leaves a canvas of 50 units, and the
        // image at 10 to 20 units lands on pixels 20 to 40.
        ui.Canvas.ScaleFactor = 2f;
        var img = ui.Add<Image>(null, 10, 10, 10, 10);
        img.Color = Color.Red;
        ui.Step();
        Assert.Equal(new Vector2(50, 50), ((RectTransform)ui.Canvas.Transform).SizeDelta);
        Assert.Equal(Red, ui.At(21, 21));
        Assert.Equal(Red, ui.At(39, 39));
        Assert.Equal(Black, ui.At(41, 30));
        Assert.Equal(Black, ui.At(19, 30));
    }

    [Fact]
    public void ChangedColourAndSizeRebuildTheMesh()
    {
        using var ui = new UiPixels();
        var img = ui.Add<Image>(null, 0, 0, 10, 10);
        img.Color = Color.Red;
        ui.Step();
        Assert.Equal(Red, ui.At(5, 5));
        img.Color = Color.Blue;
        img.RectTransform.SizeDelta = new Vector2(20, 10);
        ui.Step();
        // x = 15 lies only in the widened part, so blue here proves both the new size and the new
        // colour.
        Assert.Equal(Blue, ui.At(15, 5));
        // The rebuild in Step must clear the dirty flag, or the mesh would be built again each
        // frame.
        Assert.False(img.IsVerticesDirty);
    }
}
