/*
 * Checks camera mathematics and what cameras really draw. The first tests convert points between
 * world and screen and compare them with values worked out by hand; the later ones step the engine
 * and read single pixels back from the headless renderer. MakeCamera puts each camera at z -10,
 * looking along +z, so things at z 0 are 10 units away. Screen sizes are chosen to make one world
 * unit 10 pixels in the orthographic cases.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(string name = "Camera", bool orthographic = true)
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = so.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        return cam;
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since unprojecting and normalizing leave
    /// rounding errors that an exact comparison would reject.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual)
        => Assert.True((expected - actual).Magnitude < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void OrthographicCameraMapsWorldAndScreenBothWays()
    {
        using var engine = new HeadlessEngine(200, 100);
        Camera cam = MakeCamera();
        engine.Step();
        Assert.Equal((200, 100), (cam.PixelWidth, cam.PixelHeight));
        // Half height 5 units, aspect 2: 10 pixels per unit, the camera's axis at the screen centre.
        Assert.Equal(new Vector3(200f, 100f, 10f), cam.WorldToScreenPoint(new Vector3(10f, 5f, 0f)));
        Assert.Equal(new Vector3(100f, 50f, 10f), cam.WorldToScreenPoint(Vector3.Zero));
        // The inverse of the mapping above: (70 - 100) / 10 = -3 and (70 - 50) / 10 = 2. The z of
        // 10 is the distance from the camera, which leads back to world z 0.
        Close(new Vector3(-3f, 2f, 0f), cam.ScreenToWorldPoint(new Vector3(70f, 70f, 10f)));
        Ray ray = cam.ScreenPointToRay(new Vector3(70f, 70f, 0f));
        Assert.Equal(new Vector3(0f, 0f, 1f), ray.direction);
        Assert.Equal(-3f, ray.origin.x, 4);
        Assert.Equal(2f, ray.origin.y, 4);

        // The right half of the screen: 100 pixels wide, starting at x 100, so the camera's axis
        // moves to x 150. The scale stays at 10 pixels per unit because the height is unchanged.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(100, cam.PixelWidth);
        Assert.Equal(new Vector3(150f, 50f, 10f), cam.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void PerspectiveCameraProjectsByDistance()
    {
        using var engine = new HeadlessEngine(100, 100);
        Camera cam = MakeCamera(orthographic: false);
        cam.FieldOfView = 90f;
        cam.Transform.Position = Vector3.Zero;
        // With a 90 degree field of view, the half height at distance 2 is 2 * tan 45 = 2, so a
        // point 2 units up lands on the top edge, at y 100.
        Vector3 p = cam.WorldToScreenPoint(new Vector3(0f, 2f, 2f));
        Assert.Equal(50f, p.x, 3);
        Assert.Equal(100f, p.y, 3);
        Assert.Equal(2f, p.z, 3);
        Ray ray = cam.ScreenPointToRay(new Vector3(50f, 100f, 0f));
        // The ray through the top edge rises at 45 degrees, as much up as forward.
        Close(new Vector3(0f, 1f, 1f).Normalized, ray.direction);
        // Turned to look along +x, a point ahead lands in the middle.
        cam.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Vector3 ahead = cam.WorldToScreenPoint(new Vector3(5f, 0f, 0f));
        Assert.Equal(50f, ahead.x, 3);
        Assert.Equal(5f, ahead.z, 3);
    }

    [Fact]
    public void MainIsTheCameraNamedForItElseTheFirst()
    {
        using var engine = new HeadlessEngine(100, 100);
        Assert.Null(Camera.Main);
        Camera a = MakeCamera("A");
        Assert.Same(a, Camera.Main);
        Camera main = MakeCamera("MainCamera");
        Assert.Same(main, Camera.Main);
        // A disabled camera no longer counts as the main one, even with the matching name, so the
        // choice falls back to A.
        main.Enabled = false;
        Assert.Same(a, Camera.Main);
    }

    [Fact]
    public void CamerasDrawSpritesPlacedByTheirTransformsAndSorted()
    {
        using var engine = new HeadlessEngine(200, 100);
        Camera cam = MakeCamera();
        cam.BackgroundColor = new Color(0f, 0f, 1f, 1f);
        // A 20 x 20 sprite at 10 pixels per unit: 2 units, 20 screen pixels; left half red, right half green.
        var tex = new Texture2D(20, 20) { FilterMode = FilterMode.Point };
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
                tex.SetPixel(x, y, x < 10 ? Color.Red : Color.Green);
        tex.Apply();
        var sprite = Sprite.Create(tex, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f), 10f);
        var so = new SceneObject("Hero");
        var sr = so.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        engine.Step();
        var r = engine.Renderer;
        // A corner pixel far from the sprite shows the blue background. The sprite covers x 90 to
        // 110, so 92 and 108 lie just inside its two halves and 112 just outside.
        Assert.Equal(new Color32(0, 0, 255, 255), r.GetPixel(5, 5));
        Assert.Equal(new Color32(255, 0, 0, 255), r.GetPixel(92, 50));
        Assert.Equal(new Color32(0, 255, 0, 255), r.GetPixel(108, 50));
        Assert.Equal(new Color32(0, 0, 255, 255), r.GetPixel(112, 50));

        sr.FlipX = true;
        // World x 5 is 50 pixels right of the centre at 100, and the doubled scale gives a span
        // from 130 to 170.
        so.Transform.Position = new Vector3(5f, 0f, 0f);
        so.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        engine.Step();
        // Centre at x 150, 40 pixels wide, mirrored: green on the left.
        Assert.Equal(new Color32(0, 255, 0, 255), r.GetPixel(133, 50));
        Assert.Equal(new Color32(255, 0, 0, 255), r.GetPixel(167, 50));

        // A second sprite over it with a higher order draws on top; a layer outside the mask is not drawn.
        var top = new SceneObject("Top").AddComponent<SpriteRenderer>();
        top.Sprite = sprite;
        top.Color = Color.Black;
        top.SortingOrder = 1;
        top.Transform.Position = new Vector3(5f, 0f, 0f);
        engine.Step();
        Assert.Equal(new Color32(0, 0, 0, 255), r.GetPixel(150, 50));
        top.SceneObject.Layer = 5;
        // Clears bit 5 alone, so the camera still draws the other layers.
        cam.CullingMask = ~(1 << 5);
        engine.Step();
        // Only the absence of black is checked, because x 150 lies on the seam between the
        // sprite's red and green halves.
        Assert.NotEqual(new Color32(0, 0, 0, 255), r.GetPixel(150, 50));
        Assert.Equal(2, Camera.DrawCallsLastFrame);
    }

    [Fact]
    public void AWorldSpaceCanvasIsSeenThroughItsCamera()
    {
        using var engine = new HeadlessEngine(200, 100);
        Camera cam = MakeCamera();
        cam.ClearFlags = CameraClearFlags.Depth;
        // Created with a RectTransform as its transform, which the cast below depends on.
        var canvasSo = new SceneObject("World", typeof(RectTransform));
        var canvas = canvasSo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvasSo.Transform;
        rt.SizeDelta = new Vector2(100f, 100f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        // 20 UI units at 0.1 world units each: 2 units, 20 pixels at the camera's 10 pixels per unit, centred.
        var img = new SceneObject("Img", typeof(RectTransform));
        img.Transform.SetParent(rt, false);
        ((RectTransform)img.Transform).SizeDelta = new Vector2(20f, 20f);
        img.AddComponent<Image>().Color = Color.Red;
        engine.Step();
        Assert.Equal(new Color32(255, 0, 0, 255), engine.Renderer.GetPixel(100, 50));
        // The image covers x 90 to 110 and y 40 to 60, so this pixel is just inside a corner,
        // while x 112 is outside and stays black.
        Assert.Equal(new Color32(255, 0, 0, 255), engine.Renderer.GetPixel(91, 41));
        Assert.Equal(new Color32(0, 0, 0, 255), engine.Renderer.GetPixel(112, 50));
        // Drawing must leave the size of a world-space canvas as it was set, not fit it to the 200
        // x 100 screen.
        Assert.Equal(new Vector2(100f, 100f), rt.SizeDelta);
        // Moving the camera 1 unit right shifts the image 10 pixels left, to x 80 to 100. So 105
        // is now empty and 85 is covered.
        cam.Transform.Position = new Vector3(1f, 0f, -10f);
        engine.Step();
        Assert.Equal(new Color32(0, 0, 0, 255), engine.Renderer.GetPixel(105, 50));
        Assert.Equal(new Color32(255, 0, 0, 255), engine.Renderer.GetPixel(85, 50));
    }
}
