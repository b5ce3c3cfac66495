/*
 * Builds asset bundles in memory with BundleWriter, opens them through AssetBundle and checks what
 * comes out: assets of each kind, template text, scenes, atlases, references across bundles and
 * damaged data. Sample supplies the content that the well-formed cases share, while OneEntry lays
 * out header bytes by hand so that offsets and lengths can lie. Asynchronous requests finish when
 * HeadlessEngine steps a frame, so tests start a request, call Step and then look at IsDone. Open
 * bundles are static state of AssetBundle, which is why Dispose unloads them before it drops the
 * engine.
 */
using Engine;
using Engine.Bundles;
using Engine.Media;
using Platform.Headless;

namespace Platform.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case steps an engine
    /// of its own.
    /// </summary>
    private readonly HeadlessEngine _engine = new();
    /// <summary>
    /// The Guid keeps the directories of separate cases apart, so fixed file names such as
    /// archive.bin cannot collide between them.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bundles-" + Guid.NewGuid().ToString("N"));

    public AssetBundleTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The list of open bundles is static and outlives this instance. A bundle left open here
        // would break tests that expect AllLoaded to be empty, and could answer path lookups made
        // by a later test.
        AssetBundle.UnloadAllAssetBundles(true);
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Fills the whole image with one colour, so a flipped or shifted decode would not show. A test
    /// that cares about row order has to pass pixels of its own to EncodePng.
    /// </summary>
    private static byte[] Png(int w, int h, Color32 c)
    {
        var px = new Color32[w * h];
        Array.Fill(px, c);
        return ImageCodec.EncodePng(w, h, px);
    }

    /// <summary>
    /// The sprite, the material, both atlas sprites and the template all name red.png by its path.
    /// Tests use that to check that a reference ends at the same texture object as a direct load,
    /// so changing this path or the 4 by 2 size breaks several of them.
    /// </summary>
    private static BundleWriter Sample()
    {
        var w = new BundleWriter();
        w.AddTexture("Assets/Tarn/ui/red.png", Png(4, 2, new Color32(255, 0, 0, 255)));
        w.AddSprite("Assets/Tarn/ui/half.sprite", new BundleSpriteRecord { Name = "half", Texture = "Assets/Tarn/ui/red.png", Width = 2, Height = 2 });
        // The accented letter takes more than one byte in UTF-8, so a mismatch between the writing
        // and the reading encoding would show.
        w.AddText("Assets/Tarn/data/hello.txt", "héllo");
        w.AddBytes("Assets/Tarn/data/raw.bytes", new byte[] { 1, 2, 3 });
        w.AddShader("Assets/Tarn/shaders/grey.shader", "Test/Grey");
        w.AddShader("Assets/Tarn/shaders/outline.shader", "Test/Outline");
        var mat = new BundleMaterialRecord { Name = "panel", Shader = "Test/Grey", R = 0.5f };
        mat.Floats.Add(("_Amount", 0.25f));
        mat.Textures.Add(("_MainTex", "Assets/Tarn/ui/red.png"));
        w.AddMaterial("Assets/Tarn/ui/panel.mat", mat);
        // One channel at 8000 Hz with three samples, picked so that the scaled floats are exact:
        // 0, 16384 / 32768 = 0.5 and -32768 / 32768 = -1.
        w.AddAudio("Assets/Tarn/sound/beep.wav", 1, 8000, new short[] { 0, 16384, -32768 });
        // The two sprites split the texture, which is 4 wide: "a" covers x from 0 to 2 and "b"
        // covers x from 2 to 4.
        w.AddAtlas("Assets/Atlas/common.spriteatlas", "common", new[]
        {
            new BundleSpriteRecord { Name = "a", Texture = "Assets/Tarn/ui/red.png", Width = 2, Height = 2 },
            new BundleSpriteRecord { Name = "b", Texture = "Assets/Tarn/ui/red.png", X = 2, Width = 2, Height = 2 },
        });
        // The raw string drops the indent of its closing quotes, so "object Login" starts at
        // column 0 and each level below adds two spaces. A member's value is the rest of its line,
        // which is how Title gets both words.
        w.AddTemplate("Assets/Tarn/ui/Login.prefab", """
            object Login
              layer 5
              position 1 2 3
              component Platform.Tests.Bundles.Holder
                Title Hello world
                Count 7
                Icon @Assets/Tarn/ui/red.png
              object Child
                active false
            """);
        w.AddScene("Assets/Tarn/scenes/Main.scene", "object Ground\nobject Sky\n");
        return w;
    }

    [Fact]
    public void EveryKindRoundTripsFromMemory()
    {
        var bundle = AssetBundle.LoadFromMemory(Sample().ToArray());
        Assert.NotNull(bundle);

        var tex = bundle.LoadAsset<Texture2D>("Assets/Tarn/ui/red.png");
        Assert.Equal((4, 2), (tex.Width, tex.Height));
        // No sprite entry has this path. Asking for the texture's path as a Sprite yields one that
        // spans the full 4 by 2 image and shares the texture loaded above.
        var whole = bundle.LoadAsset<Sprite>("Assets/Tarn/ui/red.png");
        Assert.Same(tex, whole.Texture);
        Assert.Equal(new Rect(0, 0, 4, 2), whole.Rect);
        // A repeated load has to return the same instance, because the reference checks further
        // down compare by identity.
        Assert.Same(tex, bundle.LoadAsset<Texture2D>("Assets/Tarn/ui/red.png"));
        Assert.Equal("half", bundle.LoadAsset<Sprite>("Assets/Tarn/ui/half.sprite").Name);

        Assert.Equal("héllo", bundle.LoadAsset<TextAsset>("Assets/Tarn/data/hello.txt").Text);
        Assert.Equal(new byte[] { 1, 2, 3 }, bundle.LoadAsset<TextAsset>("Assets/Tarn/data/raw.bytes").Bytes);

        var mat = bundle.LoadAsset<Material>("Assets/Tarn/ui/panel.mat");
        Assert.Equal("Test/Grey", mat.Shader.Name);
        Assert.Equal(0.25f, mat.GetFloat("_Amount"));
        Assert.Same(tex, mat.GetTexture("_MainTex"));

        var clip = bundle.LoadAsset<AudioClip>("Assets/Tarn/sound/beep.wav");
        Assert.Equal((3, 1, 8000), (clip.Samples, clip.Channels, clip.Frequency));
        var data = new float[3];
        clip.GetData(data, 0);
        Assert.Equal(new[] { 0f, 0.5f, -1f }, data);

        var atlas = bundle.LoadAsset<SpriteAtlas>("Assets/Atlas/common.spriteatlas");
        Assert.Equal(2, atlas.SpriteCount);
        Assert.Equal(new Rect(2, 0, 2, 2), atlas.GetSprite("b").Rect);
        // An unknown sprite name gives null and does not throw.
        Assert.Null(atlas.GetSprite("c"));

        // The comparison covers order as well as content: the grey shader was added to the writer
        // before the outline shader.
        Assert.Equal(new[] { "Test/Grey", "Test/Outline" }, bundle.LoadAllAssets(typeof(Shader)).Select(s => s.Name));
        // An entry of another kind and a name that does not exist both end as null, so a caller
        // cannot tell the two apart from the result.
        Assert.Null(bundle.LoadAsset<Texture2D>("Assets/Tarn/data/hello.txt"));
        Assert.Null(bundle.LoadAsset<Texture2D>("missing"));
    }

    [Fact]
    public void TemplatesAreReadableTextAndInstantiate()
    {
        var bundle = AssetBundle.LoadFromMemory(Sample().ToArray());
        var template = bundle.LoadAsset<Template>("Assets/Tarn/ui/Login.prefab");
        // A template is found by its full path or by its bare file name without extension, and
        // letter case is ignored. A partial path such as "ui/Login" matches neither form and gives
        // null.
        Assert.Same(template, bundle.LoadAsset<Template>("Login"));
        Assert.Same(template, bundle.LoadAsset<Template>("login"));
        Assert.Null(bundle.LoadAsset<Template>("ui/Login"));
        var clone = template.Instantiate();
        Assert.Equal("Login(Clone)", clone.Name);
        Assert.Equal(5, clone.Layer);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.LocalPosition);
        var holder = clone.GetComponent<Holder>();
        Assert.Equal(("Hello world", 7), (holder.Title, holder.Count));
        // Instantiating copies the scene objects but leaves asset references alone, so the clone's
        // Icon is still the bundle's own texture.
        Assert.Same(bundle.LoadAsset<Texture2D>("Assets/Tarn/ui/red.png"), holder.Icon);
        var child = clone.Transform.GetChild(0).SceneObject;
        Assert.Equal("Child", child.Name);
        Assert.False(child.ActiveSelf);
    }

    [Fact]
    public void TemplatesPreparedOnAnotherThreadLoadAsWithout()
    {
        var bytes = Sample().ToArray();
        // Counts inactive objects too, so that anything built by the worker would show up in the
        // comparison after the join.
        int objects = EngineObject.FindObjectsOfType<SceneObject>(true).Length;
        var worker = new Thread(() => AssetBundle.PrepareTemplates(bytes));
        worker.Start();
        // Joining makes sure that preparation has ended before the count is taken and before the
        // load that is meant to profit from it.
        worker.Join();
        Assert.Equal(objects, EngineObject.FindObjectsOfType<SceneObject>(true).Length);
        Assert.Empty(AssetBundle.AllLoaded);

        // The same array that was prepared is opened here, and the result must match the values an
        // unprepared load gives in the test above.
        var clone = AssetBundle.LoadFromMemory(bytes).LoadAsset<Template>("Login").Instantiate();
        Assert.Equal(("Hello world", 7), (clone.GetComponent<Holder>().Title, clone.GetComponent<Holder>().Count));
    }

    [Fact]
    public void ImagesFontsAndGlyphsPreparedOnAnotherThreadLoadAsWithout()
    {
        var w = new BundleWriter();
        // Rows of their own colours: a flip would show.
        w.AddTexture("Assets/Tarn/ui/red.png", ImageCodec.EncodePng(2, 2,
            [new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(9, 9, 9, 128)]));
        // The data begins like a PNG file but stops after seven bytes, so decoding has to fail
        // both while preparing and while loading.
        w.AddTexture("Assets/Tarn/ui/broken.png", new byte[] { 0x89, 0x50, 0x4e, 0x47, 1, 2, 3 });
        w.AddFont("Assets/Tarn/fonts/sans.ttf", Font.Default.Data!);
        // Text and RawImage pull in the font and the texture by reference. The size 31, the bold
        // style and the content are the ones requested again at the end of the test to compare
        // glyphs.
        w.AddTemplate("Assets/Tarn/ui/Title.prefab", """
            object Title
              component Engine.Text
                Font @Assets/Tarn/fonts/sans.ttf
                FontSize 31
                FontStyle Bold
                Content Héllo
              object Back
                component Engine.RawImage
                  Texture @Assets/Tarn/ui/red.png
            """);
        w.AddTemplate("Assets/Tarn/ui/Broken.prefab", """
            object Broken
              component Engine.RawImage
                Texture @Assets/Tarn/ui/broken.png
            """);
        byte[] bytes = w.ToArray();
        // Counts every EngineObject and not just scene objects, so a texture or font created on
        // the worker would be noticed as well.
        int objects = EngineObject.FindObjectsOfType<EngineObject>(true).Length;
        // An exception that escapes a thread's delegate ends the whole process, so both calls have
        // to return normally even with the broken image and the cut bytes.
        var worker = new Thread(() =>
        {
            AssetBundle.PrepareAssets(bytes);
            // Bytes that are no bundle leave their error to the load.
            AssetBundle.PrepareAssets(bytes[..11]);
        });
        worker.Start();
        worker.Join();
        Assert.Equal(objects, EngineObject.FindObjectsOfType<EngineObject>(true).Length);
        Assert.Empty(AssetBundle.AllLoaded);

        // One bundle opens the array handed to PrepareAssets, the other opens the result of a
        // second ToArray call. The second serves as the baseline that the prepared one must equal.
        var prepared = AssetBundle.LoadFromMemory(bytes);
        var plain = AssetBundle.LoadFromMemory(w.ToArray());
        Assert.Null(AssetBundle.LoadFromMemory(bytes[..11]));

        var (tex, plainTex) = (prepared.LoadAsset<Texture2D>("red"), plain.LoadAsset<Texture2D>("red"));
        Assert.Equal((plainTex.Name, plainTex.Width, plainTex.Height), (tex.Name, tex.Width, tex.Height));
        Assert.Equal(plainTex.GetPixels32(), tex.GetPixels32());
        // Blue was the first pixel of the second row given to EncodePng, yet it comes out at index
        // 0. Pixels are therefore returned from the bottom row upwards, and a prepared image must
        // keep that order.
        Assert.Equal(new Color32(0, 0, 255, 255), tex.GetPixels32()[0]);
        Assert.Same(tex, prepared.LoadAsset<Texture2D>("red"));
        Assert.Null(prepared.LoadAsset<Texture2D>("broken"));

        var clone = prepared.LoadAsset<Template>("Title").Instantiate();
        Assert.Same(tex, clone.GetComponentInChildren<RawImage>().Texture);
        var title = clone.GetComponent<Text>();
        var plainTitle = plain.LoadAsset<Template>("Title").Instantiate().GetComponent<Text>();
        // The two fonts belong to different bundles and are different objects, so their bytes are
        // compared and not their identity.
        Assert.Equal(plainTitle.Font.Data, title.Font.Data);
        // Both fonts receive the same request before their glyph textures are compared. Glyphs
        // rasterised ahead must end up with the same pixels in the same places as glyphs made on
        // demand.
        title.Font.RequestCharactersInTexture("Héllo", 31, FontStyle.Bold);
        plainTitle.Font.RequestCharactersInTexture("Héllo", 31, FontStyle.Bold);
        Assert.Equal(plainTitle.Font.MainTexture.GetPixels32(), title.Font.MainTexture.GetPixels32());
    }

    /// <summary>
    /// The texts break in four ways: an indent of three spaces, an indented first line, a component
    /// type that does not exist, and an unknown member that has both a value and a block.
    /// </summary>
    [Theory]
    [InlineData("object Login\n   layer 5\n")]
    [InlineData("  object Login\n")]
    [InlineData("object Login\n  component No.Such.Type\n    Title x\n")]
    [InlineData("object Login\n  component Platform.Tests.Bundles.Holder\n    NoSuchMember 1\n      item\n")]
    public void PreparingABrokenTemplateLeavesItsErrorToTheLoad(string text)
    {
        var w = new BundleWriter();
        w.AddTemplate("Assets/Tarn/ui/Broken.prefab", text);
        var bytes = w.ToArray();
        // None of the three calls may throw, whether the bytes are whole, cut to 11 or three bytes
        // short. The error surfaces only in the load below, as a null template.
        AssetBundle.PrepareTemplates(bytes);
        AssetBundle.PrepareTemplates(bytes[..11]);
        AssetBundle.PrepareTemplates(bytes[..(bytes.Length - 3)]);
        Assert.Null(AssetBundle.LoadFromMemory(bytes).LoadAsset<Template>("Broken"));
    }

    [Fact]
    public void ScenesOfABundleLoadByName()
    {
        // The returned bundle is not kept, because the scene lookup searches the open bundles.
        // "Main" is the file name of the scene entry without folder and extension.
        AssetBundle.LoadFromMemory(Sample().ToArray());
        var op = Engine.Scenes.LoadAsync("Main");
        _engine.Step(2);
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.Find("Ground"));
        Assert.NotNull(SceneObject.Find("Sky"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("stream")]
    [InlineData("memory")]
    public void OpensAsynchronouslyFromEverySource(string kind)
    {
        var bytes = Sample().ToArray();
        string file = Path.Combine(_dir, "archive.bin");
        // The bundle sits inside a bigger file, as an archive entry does.
        File.WriteAllBytes(file, new byte[100].Concat(bytes).Concat(new byte[50]).ToArray());
        // For the file, the last argument of 100 skips the zero bytes written in front, and the 50
        // bytes behind the bundle must not disturb its reading. The other two sources get the bare
        // bundle.
        AssetBundleCreateRequest req = kind switch
        {
            "file" => AssetBundle.LoadFromFileAsync(file, 0, 100),
            "stream" => AssetBundle.LoadFromStreamAsync(new MemoryStream(bytes)),
            _ => AssetBundle.LoadFromMemoryAsync(bytes),
        };
        // Even a source that is already in memory must not complete within the call; callers can
        // count on at least one frame in between.
        Assert.False(req.IsDone);
        _engine.Step();
        Assert.True(req.IsDone);
        var bundle = req.AssetBundle;
        Assert.NotNull(bundle);

        var load = bundle.LoadAssetAsync("Assets/Tarn/data/hello.txt", typeof(TextAsset));
        Assert.False(load.IsDone);
        _engine.Step();
        Assert.True(load.IsDone);
        Assert.Equal("héllo", ((TextAsset)load.Asset).Text);
    }

    [Fact]
    public void AFileRegionHoldsNoHandleBetweenReads()
    {
        string file = Path.Combine(_dir, "b.bundle");
        File.WriteAllBytes(file, Sample().ToArray());
        var bundle = AssetBundle.LoadFromFile(file);
        // The file can be replaced while the bundle is open, because no handle is kept.
        File.Move(file, file + ".moved");
        // On Windows the rename above would throw if the bundle held the file open without delete
        // sharing. The file has to come back under its old name because the next load opens it by
        // path.
        File.Move(file + ".moved", file);
        Assert.Equal("héllo", bundle.LoadAsset<TextAsset>("Assets/Tarn/data/hello.txt").Text);
    }

    // An asynchronous load reads its bytes on a pool thread and decodes them at the next frame; what becomes of the
    // file or the bundle meanwhile ends the request as a plain load would end.
    [Fact]
    public void AnAsynchronousLoadReadsAheadAndEndsAsAPlainLoadWould()
    {
        string file = Path.Combine(_dir, "ahead.bundle");
        File.WriteAllBytes(file, Sample().ToArray());
        var bundle = AssetBundle.LoadFromFile(file);

        // Two requests for one entry are open at once. Both must complete, and with the same
        // object, although the bytes are read for an asset that is decoded once.
        var text = bundle.LoadAssetAsync("Assets/Tarn/data/hello.txt", typeof(TextAsset));
        var again = bundle.LoadAssetAsync("Assets/Tarn/data/hello.txt", typeof(TextAsset));
        var picture = bundle.LoadAssetAsync("Assets/Tarn/ui/red.png", typeof(Texture2D));
        // A load in between takes the bytes read ahead; the requests answer what it made.
        var direct = bundle.LoadAsset<Texture2D>("Assets/Tarn/ui/red.png");
        _engine.Step();
        Assert.Equal("héllo", ((TextAsset)text.Asset).Text);
        Assert.Same(text.Asset, again.Asset);
        Assert.Same(direct, picture.Asset);

        // The file cut short since the bundle opened: the read ahead fails, the request completes as failed.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..64]);
        // The clip has not been loaded yet, so its bytes must come from the file, of which only 64
        // bytes are left. The table of entries was already read when the bundle opened, so the
        // request itself can still start.
        var cut = bundle.LoadAssetAsync("Assets/Tarn/sound/beep.wav", typeof(AudioClip));
        _engine.Step();
        Assert.True(cut.IsDone);
        Assert.Null(cut.Asset);

        // Unloaded before the frame: nothing is left waiting.
        File.WriteAllBytes(file, Sample().ToArray());
        var second = AssetBundle.LoadFromFile(file);
        var dropped = second.LoadAssetAsync("Assets/Tarn/data/raw.bytes", typeof(TextAsset));
        // The unload comes before the frame that would have decoded the bytes. The request must
        // still end, with a null asset, or code waiting on IsDone would hang.
        second.Unload(true);
        _engine.Step();
        Assert.True(dropped.IsDone);
        Assert.Null(dropped.Asset);
    }

    // A read ahead that no load takes, because the bundle closed first, fails with nobody to tell: its failure must
    // not come up at a later collection as an unobserved exception in whatever runs then.
    [Theory]
    [InlineData("deleted")]
    [InlineData("cut short")]
    public void AReadAheadDroppedByAnUnloadLeavesNoUnobservedFailure(string what)
    {
        string file = Path.Combine(_dir, "dropped.bundle");
        var bytes = Sample().ToArray();
        File.WriteAllBytes(file, bytes);
        var bundle = AssetBundle.LoadFromFile(file);
        // The file is spoiled after the bundle opened and before the request, so opening succeeds
        // and only the read ahead fails.
        if (what == "deleted") File.Delete(file);
        else File.WriteAllBytes(file, bytes[..64]);
        using var capture = new Infrastructure.LogCapture();

        var request = bundle.LoadAssetAsync("Assets/Tarn/sound/beep.wav", typeof(AudioClip));
        // The read must have failed before the unload and the collections below. A task still
        // running is kept alive and could not be finalized, and the test would pass without
        // checking anything.
        Assert.True(WaitForReadsAhead(bundle), "the read ahead did not end");
        bundle.Unload(false);
        // The runtime reports an unobserved task exception from a finalizer, so a collection must
        // be followed by waiting for finalizers. The rounds are repeated because one collection
        // may not release everything.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        _engine.Step();

        Assert.True(request.IsDone);
        Assert.Null(request.Asset);
        Assert.Empty(capture.OfType(LogType.Exception));
    }

    // Kept out of the test's frame so that no local holds the reads once the bundle drops them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool WaitForReadsAhead(AssetBundle bundle)
    {
        // The private field is looked up by name and cast to its exact type. Renaming or retyping
        // _readAhead in AssetBundle still compiles but breaks this helper at run time.
        var field = typeof(AssetBundle).GetField("_readAhead", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var reads = ((Dictionary<string, Task<byte[]>>)field.GetValue(bundle)!).Values.ToArray();
        // Exactly one read is expected, from the single request made before. IsCompleted is also
        // true for a failed task and does not mark its exception as observed; waiting on the task
        // or reading Exception would hide what the test looks for.
        return reads.Length == 1 && SpinWait.SpinUntil(() => reads.All(r => r.IsCompleted), TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void UnloadWithOrWithoutItsAssets()
    {
        var a = AssetBundle.LoadFromMemory(Sample().ToArray());
        var texA = a.LoadAsset<Texture2D>("Assets/Tarn/ui/red.png");
        // Unload(false) ends the bundle but leaves its assets alive, while Unload(true) further
        // down takes the texture along. The asserts use the objects' conversion to bool, which
        // turns false once an object is destroyed.
        a.Unload(false);
        Assert.True(texA);
        Assert.False(a);

        var b = AssetBundle.LoadFromMemory(Sample().ToArray());
        var texB = b.LoadAsset<Texture2D>("Assets/Tarn/ui/red.png");
        b.Unload(true);
        Assert.False(texB);
        Assert.DoesNotContain(b, AssetBundle.AllLoaded);
    }

    [Fact]
    public void ReferencesReachIntoOtherOpenBundles()
    {
        var dep = new BundleWriter();
        dep.AddTexture("Assets/Tarn/common/icon.png", Png(2, 2, new Color32(0, 0, 255, 255)));
        var main = new BundleWriter();
        main.AddSprite("Assets/Tarn/ui/icon.sprite", new BundleSpriteRecord { Name = "icon", Texture = "Assets/Tarn/common/icon.png", Width = 2, Height = 2 });
        // The sprite's bundle is opened alone first, so its texture path leads nowhere and the
        // load gives null. After the second bundle opens the same load succeeds, which shows that
        // a failed load is not remembered.
        var m = AssetBundle.LoadFromMemory(main.ToArray());
        Assert.Null(m.LoadAsset<Sprite>("Assets/Tarn/ui/icon.sprite"));
        var d = AssetBundle.LoadFromMemory(dep.ToArray());
        Assert.Same(d.LoadAsset<Texture2D>("Assets/Tarn/common/icon.png"), m.LoadAsset<Sprite>("Assets/Tarn/ui/icon.sprite").Texture);
    }

    /// <summary>
    /// The lengths stand for no data at all, a cut inside the four-byte signature, and a cut inside
    /// the table of entries.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(11)]
    public void TruncatedOrForeignDataDoesNotOpen(int keep)
    {
        var bytes = Sample().ToArray();
        Assert.Null(AssetBundle.LoadFromMemory(bytes[..keep]));
        var foreign = (byte[])bytes.Clone();
        foreign[0] = (byte)'X';
        Assert.Null(AssetBundle.LoadFromMemory(foreign));
    }

    // A header with one entry whose kind, offset and length are given; the rest of the bytes follow.
    private static byte[] OneEntry(BundleKind kind, uint offset, uint length, byte[] tail)
    {
        // The header and entry take 20 bytes: signature 4, version 2, two zero bytes, entry count
        // 1, name length 1, name 1, kind 1, offset 4 and length 4. Callers pass 20 as the offset
        // to point at the start of the tail.
        var b = new List<byte>();
        b.AddRange("VBDL"u8.ToArray());
        b.AddRange(BitConverter.GetBytes(BundleTable.Version));
        b.AddRange(new byte[2]);
        b.Add(1);
        b.Add(1);
        b.Add((byte)'a');
        b.Add((byte)kind);
        b.AddRange(BitConverter.GetBytes(offset));
        b.AddRange(BitConverter.GetBytes(length));
        b.AddRange(tail);
        return b.ToArray();
    }

    /// <summary>
    /// Nine sizes times four seeds give 36 cases. The seed also indexes the array of lengths in the
    /// test, so it must stay below 4.
    /// </summary>
    public static TheoryData<int, int> SmallBundles()
    {
        var data = new TheoryData<int, int>();
        for (int size = 35; size <= 43; size++)
            for (int seed = 0; seed < 4; seed++)
                data.Add(size, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(SmallBundles))]
    public void SmallBrokenBundlesFailTheirLoadsAndAllocateOnlyWhatIsThere(int size, int seed)
    {
        // The generator is seeded from the case's own parameters, so a failing case runs again
        // with the same kind and the same tail.
        var rng = new Random(size * 31 + seed);
        var kinds = Enum.GetValues<BundleKind>();
        var kind = kinds[rng.Next(kinds.Length)];
        // The fixed lengths sit at the edges of 32-bit arithmetic: 0x7FFFFFFF plus the offset of
        // 20 overflows a signed int, and the other two turn negative when cast to one.
        uint[] lengths = { 0xFFFFFFFF, 0x7FFFFFFF, 0x80000000, (uint)rng.Next() };
        var tail = new byte[Math.Max(0, size - 20)];
        // The front of the random tail is then overwritten. Read as 7-bit groups, FF FF FF 07 is
        // 127 + 127 * 128 + 127 * 16384 + 7 * 2097152 = 16777215, against the 15 to 23 bytes that
        // are there.
        rng.NextBytes(tail);
        // Claimed counts inside the entry data: a huge 7-bit number first.
        if (tail.Length >= 5) { tail[0] = 0; tail[1] = 0xFF; tail[2] = 0xFF; tail[3] = 0xFF; tail[4] = 0x07; }
        var bytes = OneEntry(kind, 20, lengths[seed], tail);
        Assert.InRange(bytes.Length, 35, 43);

        // The counter covers the current thread only, so other threads do not disturb it, and both
        // readings have to be taken on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bundle = AssetBundle.LoadFromMemory(bytes);
        // Refusing to open is accepted as well. If the bundle does open, a plain and an
        // asynchronous load must both end in null.
        if (bundle is not null)
        {
            Assert.Null(bundle.LoadAsset("a", typeof(EngineObject)));
            var request = bundle.LoadAssetAsync("a", typeof(EngineObject));
            _engine.Step();
            Assert.True(request.IsDone);
            Assert.Null(request.Asset);
        }
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 << 20, "allocated past the bytes there");

        // An entry that fits whatever its data: the decoders bound their counts by what is there.
        var fitting = OneEntry(kind, 20, (uint)tail.Length, tail);
        before = GC.GetAllocatedBytesForCurrentThread();
        var b2 = AssetBundle.LoadFromMemory(fitting);
        Assert.NotNull(b2);
        // The result is not checked, because random bytes may happen to be valid for some kind.
        // What counts is that the loads end and stay below 4 MiB.
        b2.LoadAsset("a", typeof(EngineObject));
        var r2 = b2.LoadAssetAsync("a", typeof(EngineObject));
        _engine.Step();
        Assert.True(r2.IsDone);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 << 20, "allocated past the bytes there");
        b2.Unload(true);
    }

    [Fact]
    public void AHeaderThatClaimsMoreEntriesThanTheBytesHoldDoesNotOpen()
    {
        var bytes = OneEntry(BundleKind.Text, 20, 1, new byte[21]);
        // As 7-bit groups this gives 127 + 127 * 128 + 63 * 16384 = 1048575. The three bytes
        // replace the entry count, the name length and the name. Reserving room for that many
        // entries up front would pass the 1 MiB limit checked below.
        bytes[8] = 0xFF; bytes[9] = 0xFF; bytes[10] = 0x3F; // about a million entries in 41 bytes
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    [Fact]
    public void AnEntryCutShortFailsAloneAndTheRestLoads()
    {
        var bytes = Sample().ToArray();
        var table = BundleTable.Read(BundleSource.FromMemory(bytes));
        // Finds the entry whose data ends last, so that cutting one byte before its end damages
        // that entry alone. The test relies on this not being hello.txt, which it loads as the
        // intact one.
        var last = table.Entries.MaxBy(e => e.Offset + e.Length);
        var bundle = AssetBundle.LoadFromMemory(bytes[..(int)(last.Offset + last.Length - 1)]);
        Assert.NotNull(bundle);
        Assert.Null(bundle.LoadAsset(last.Name, typeof(EngineObject)));
        Assert.Equal("héllo", bundle.LoadAsset<TextAsset>("Assets/Tarn/data/hello.txt").Text);
    }

    [Fact]
    public void AtlasesBindWhenRequestedAndLoadedLater()
    {
        var bundle = AssetBundle.LoadFromMemory(Sample().ToArray());
        Action<SpriteAtlas> pending = null;
        // The handler only stores the bind callback, as a game would that still has to load the
        // atlas. That leaves the first request open until pending is called.
        Action<string, Action<SpriteAtlas>> handler = (tag, bind) => { Assert.Equal("common", tag); pending = bind; };
        SpriteAtlasManager.AtlasRequested += handler;
        try
        {
            SpriteAtlas bound = null;
            SpriteAtlasManager.RequestAtlas("common", a => bound = a);
            Assert.Null(bound);
            var atlas = bundle.LoadAsset<SpriteAtlas>("Assets/Atlas/common.spriteatlas");
            pending(atlas);
            Assert.Same(atlas, bound);
            Assert.True(SpriteAtlasManager.IsBound("common"));
            SpriteAtlas again = null;
            // Once the tag is bound, the callback runs before RequestAtlas returns, since the
            // result is checked right after the call.
            SpriteAtlasManager.RequestAtlas("common", a => again = a);
            Assert.Same(atlas, again);
        }
        finally
        {
            // The event is static, so a handler left attached would run, with its assert on the
            // tag, in later tests.
            SpriteAtlasManager.AtlasRequested -= handler;
        }
    }
}

/// <summary>
/// Template texts name this type by its full name in strings, so renaming or moving it fails only
/// at run time. Its members mix fields with a property because the text can set both.
/// </summary>
public sealed class Holder : Behaviour
{
    public string Title;
    public int Count { get; set; }
    public Texture2D Icon;
}
