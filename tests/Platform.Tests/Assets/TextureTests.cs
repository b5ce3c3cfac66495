/*
 * Checks textures and the assets around them: PNG encoding and decoding, memory use while loading,
 * screenshots, sprites, materials, text and sound clips. The row order runs through most of it: a
 * texture counts rows from the bottom, while decoded image data starts at the top, so loading and
 * saving must flip. The tests use marked corners or a pattern per pixel, so that a missed flip
 * shows.
 */
using Engine;
using Platform.Headless;
using static Platform.Tests.Infrastructure.UiTree;

namespace Platform.Tests.Assets;

public sealed class TextureTests
{
    [Fact]
    public void PngRoundTripKeepsRowsBottomFirst()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.Red);   // bottom-left
        t.SetPixel(2, 1, Color.Blue);  // top-right
        t.Apply();
        byte[] png = t.EncodeToPng();

        var back = new Texture2D(1, 1);
        int version = back.Version;
        // Loading replaces the size as well as the pixels, here from 1x1 to 3x2, and must raise
        // Version, by which a change of content can be noticed.
        Assert.True(back.LoadImage(png));
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.True(back.Version > version);
        Assert.Equal((Color32)Color.Red, (Color32)back.GetPixel(0, 0));
        Assert.Equal((Color32)Color.Blue, (Color32)back.GetPixel(2, 1));
        Assert.True(Engine.Media.ImageCodec.TryDecode(png, out _, out _, out Color32[] topFirst));
        // In top-first order, index 2 is the last pixel of the first row at width 3, which is the
        // top-right corner.
        Assert.Equal((Color32)Color.Blue, topFirst[2]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(4, 6)]
    [InlineData(300, 5)] // rows longer than the flip's stack buffer
    public void EveryPixelComesBackInPlace(int width, int height)
    {
        // Each channel depends on the position, so swapped rows or columns change the colour:
        // At(4, 5) is (4, 5, 33), while At(5, 4) is (5, 4, 39).
        static Color32 At(int x, int y) => new((byte)x, (byte)y, (byte)(x * 7 + y), 255);
        // The sizes include odd heights, where the middle row stays in place during a flip, and a
        // single pixel.
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, At(x, y));

        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToPng()));

        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Assert.Equal(At(x, y), (Color32)back.GetPixel(x, y));
    }

    [Fact]
    public void ALoadedImageIsHeldInOneBuffer()
    {
        const int Size = 512;
        var source = new Texture2D(Size, Size);
        source.Fill(new Color32(10, 20, 30, 255));
        // Encoding is done before the count starts, so only the allocations of LoadImage are
        // measured.
        byte[] png = source.EncodeToPng();
        var t = new Texture2D(1, 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(t.LoadImage(png));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The pixels once (4 bytes each), not again as colours or as flipped rows.
        Assert.InRange(allocated, Size * Size * 4, Size * Size * 4 * 5 / 4);
    }

    [Fact]
    public void BadImageBytesLeaveTheTextureAsItWas()
    {
        var t = new Texture2D(2, 2);
        t.Fill(new Color32(1, 2, 3, 4));
        // These four bytes open the PNG signature, but the rest is wrong, so decoding begins on
        // plausible data and must fail by returning false, not by throwing. The empty array is the
        // other extreme.
        Assert.False(t.LoadImage(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 }));
        Assert.False(t.LoadImage(Array.Empty<byte>()));
        Assert.Equal((2, 2), (t.Width, t.Height));
        // Index 3 is the last pixel of the 2x2 texture; together with the size it shows that the
        // failed loads wrote nothing.
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixels32()[3]);
    }

    [Fact]
    public void ScreenshotSavesTheDrawnFrameAsPng()
    {
        string dir = Path.Combine(Path.GetTempPath(), "engine-shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new HeadlessEngine(64, 48);
            var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
            var so = Ui("Box", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(16f, 8f)).SceneObject;
            so.AddComponent<Image>().Color = Color.Green;
            string path = Path.Combine(dir, "shot.png");
            // This only asks for the picture; the file is there after the next frame has been
            // drawn. The folder was not created by the test, so the capture has to make it.
            engine.Loop.CaptureScreenshot(path);
            engine.Step();
            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
            Assert.Equal((64, 48), (shot.Width, shot.Height));
            Assert.Equal(new Color32(0, 255, 0, 255), (Color32)shot.GetPixel(0, 0));
            // The box covers 16 by 8 pixels from the bottom-left corner, so (0, 0) is green and
            // the top-left pixel, at row 47, shows the opaque black background.
            Assert.Equal(new Color32(0, 0, 0, 255), (Color32)shot.GetPixel(0, 47));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void SpritesMaterialsShadersAndTextAssets()
    {
        using var engine = new HeadlessEngine();
        var tex = new Texture2D(100, 50);
        Sprite s = Sprite.Create(tex, new Rect(50f, 0f, 50f, 25f), new Vector2(0.5f, 0.5f), 100f, new Vector4(1f, 2f, 3f, 4f));
        // The pivot is given as a fraction of the sprite but read in pixels: half of 50 by 25.
        // UvRect divides by the texture size instead, so x is 50 / 100 and the height 25 / 50.
        Assert.Equal(new Vector2(25f, 12.5f), s.Pivot);
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 0.5f), s.UvRect);
        // The rectangle would end at x = 110 in a texture 100 wide, and is refused instead of
        // clipped.
        Assert.Throws<ArgumentException>(() => Sprite.Create(tex, new Rect(90f, 0f, 20f, 10f), Vector2.Zero));

        Assert.NotNull(Shader.Find("UI/Default"));
        Assert.Null(Shader.Find("No/Such"));
        Shader grey = Shader.Create("UI/Grey");
        Assert.Same(grey, Shader.Find("UI/Grey"));
        var m = new Material(grey) { Color = Color.Red };
        // Properties can be set by id and read by name, or the reverse, as both lead to the same
        // slot.
        m.SetFloat(Shader.PropertyToId("_Amount"), 0.5f);
        m.SetVector("_Rect", new Vector4(1f, 2f, 3f, 4f));
        m.EnableKeyword("GREY");
        var copy = new Material(m);
        Assert.Equal(0.5f, copy.GetFloat("_Amount"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), copy.GetVector(Shader.PropertyToId("_Rect")));
        Assert.Equal(Color.Red, copy.Color);
        Assert.True(copy.IsKeywordEnabled("GREY"));
        Assert.Same(grey, copy.Shader);

        // The first three bytes are the UTF-8 byte order mark: Text leaves it out, while Bytes
        // keeps all five.
        var text = new TextAsset(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' });
        Assert.Equal("hi", text.Text);
        Assert.Equal(5, text.Bytes.Length);

        var clip = AudioClip.Create("beep", 44100, 2, 44100);
        // The sample count is per channel, so 44100 samples at 44100 Hz last one second, in stereo
        // too.
        Assert.Equal(1f, clip.Length);

        EngineObject.Destroy(tex);
        // Destroy takes effect during the next step, so a handle attached now is still seen and
        // released by the renderer.
        tex.BackendHandle = new object();
        engine.Step();
        // The variable still refers to an object; the engine's own == operator reports a destroyed
        // one as null.
        Assert.True(tex == null);
        Assert.Equal(1, engine.Renderer.ReleasedTextures);
    }
}
