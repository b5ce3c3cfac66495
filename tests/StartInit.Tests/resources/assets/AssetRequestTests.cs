/*
 * Tests AssetManager from the first request for a path to its release, over a test pack whose
 * frames are stepped by hand. Loads of one path share a request that counts references; at zero it
 * stays until an unload pass, which also lets go of the bundle entries and records behind it.
 * Scenes go another way: they hold a reference on a bundle entry, listed in AssetManager.Scenes.
 * The managers are static, so each test creates a ContentWorld and disposes it at the end.
 */
using Engine;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class AssetRequestTests : IDisposable
{
    private readonly ContentWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TwoLoadsOfOnePathShareOneRequest()
    {
        var calls = new List<string>();
        var a = AssetManager.Load<TextAsset>("Assets/Tarn/data/hello.txt", r => calls.Add("a"));
        var b = AssetManager.Load<TextAsset>("Assets/Tarn/data/hello.txt", r => calls.Add("b"));
        Assert.Same(a, b);
        Assert.Equal(2, ((AssetManager.AssetRequest)a).RefCount);
        Assert.Equal(1, AssetManager.LoadingCount);
        _w.StepUntil(() => a.isDone);
        Assert.Equal(new[] { "a", "b" }, calls);
        Assert.Equal("hello from the pack\n", ((TextAsset)a.asset).Text);
        Assert.Equal("ui.ab", ((AssetManager.AssetRequest)a).abName);

        // Loading a done path: one more reference, the callback on the next frame, never inside the call.
        var c = AssetManager.Load<Texture2D>("Assets/Tarn/data/hello.txt", r => calls.Add("c"));
        Assert.Same(a, c);
        Assert.Equal(2, calls.Count);
        _w.Step();
        Assert.Equal(new[] { "a", "b", "c" }, calls);
        // The shared request keeps the asset it loaded first: asking for the same path as
        // Texture2D neither loads it again nor changes its type.
        Assert.IsType<TextAsset>(c.asset);
        Assert.Equal(3, ((AssetManager.AssetRequest)a).RefCount);
    }

    /// <summary>
    /// Callbacks run in the order added, and one added during the run joins the end of the same
    /// pass: first, second, added. The exception from the first is logged and does not stop the
    /// others. An AddEnd after the pass is not called, so the count stays at 3, unlike a Load of a
    /// finished path, whose callback comes on the next frame.
    /// </summary>
    [Fact]
    public void CallbacksAddedDuringTheEndRunInTheSamePass()
    {
        var calls = new List<string>();
        IAsset req = null;
        req = AssetManager.Load<TextAsset>("Assets/Tarn/data/hello.txt", r =>
        {
            calls.Add("first");
            r.AddEnd(_ => calls.Add("added"));
            throw new InvalidOperationException("boom");
        });
        req.AddEnd(_ => calls.Add("second"));
        _w.StepUntil(() => req.isDone);
        Assert.Equal(new[] { "first", "second", "added" }, calls);
        Assert.True(_w.Log.Has("E url:Assets/Tarn/data/hello.txt"));
        req.AddEnd(_ => calls.Add("late"));
        _w.Step(2);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void UnloadRunsInBatchesOfThirtyAndFreesRequestsThenEntriesThenRecords()
    {
        var reqs = new List<IAsset>();
        // Twenty-nine requests without references stay through three frames. The thirtieth makes
        // the batch full, and the next frame frees them together.
        for (int i = 0; i < 29; i++) reqs.Add(AssetManager.Load<TextAsset>(ContentWorld.ManyPath(i), null));
        _w.StepUntil(() => reqs.All(r => r.isDone));
        // The bundle and one asset are held here to check after the pass that the engine objects
        // themselves are gone: they convert to false once unloaded.
        var bundle = AssetBundleLoad.Get("many.ab").assetBundle;
        var text = reqs[0].asset;
        foreach (var r in reqs) r.SubRef();
        Assert.Equal(29, AssetManager.ZeroCount);
        _w.Step(3);
        Assert.Equal(29, AssetManager.Count);

        var last = AssetManager.Load<TextAsset>(ContentWorld.ManyPath(29), null);
        _w.StepUntil(() => last.isDone);
        Assert.Equal(30, AssetManager.Count);
        last.SubRef();
        Assert.Equal(30, AssetManager.ZeroCount);
        _w.Step();
        Assert.Equal(0, AssetManager.ZeroCount);
        Assert.Equal(0, AssetManager.Count);
        // The same pass released the bundle entry and its record, and the bundle unloaded with its assets.
        Assert.Null(ABManager.Get("many.ab"));
        Assert.Null(AssetBundleLoad.Get("many.ab"));
        Assert.False(bundle);
        Assert.False(text);
    }

    /// <summary>A bundle handle that notes, when it is unloaded, what the managers still hold.</summary>
    private sealed class NotingAB(IAB inner, string url, List<string> notes) : IAB
    {
        public bool isDone => inner.isDone;
        public AssetBundle assetBundle => inner.assetBundle;
        public void TryCloseStream() => inner.TryCloseStream();

        public void Unload()
        {
            // The note is taken before the inner unload, so "request:0 entry:False" means that the
            // request and the ui.ab entry were gone before this bundle closed.
            notes.Add($"{url} request:{AssetManager.Count} entry:{ABManager.Get("ui.ab") != null}");
            inner.Unload();
        }
    }

    [Fact]
    public void ThePassFreesRequestsFirstThenEntriesThenRecordsWithTheirDependencies()
    {
        var notes = new List<string>();
        var saved = ABFactory.CreateAB;
        // The factory is static and is restored in the finally block; otherwise later tests would
        // go on wrapping their bundles and writing to this list.
        ABFactory.CreateAB = (file, start, length) => new NotingAB(FileOffset.Create(file, start, length), Path.GetFileName(file), notes);
        try
        {
            var r = AssetManager.Load<TextAsset>("Assets/Tarn/data/hello.txt", null);
            _w.StepUntil(() => r.isDone);
            r.SubRef();
            // A direct call runs the pass at once, without waiting for thirty idle requests. The
            // text lives in ui.ab, whose two dependencies close with it. Both sides are sorted
            // because the order among the bundles is not part of the check.
            AssetManager.UnloadUnusedAssets();
            Assert.Equal(new[] { "common.ab request:0 entry:False", "atlas_common.ab request:0 entry:False", "ui.ab request:0 entry:False" }.OrderBy(x => x),
                notes.OrderBy(x => x));
            Assert.Empty(AssetBundleLoad.ABs);
        }
        finally
        {
            ABFactory.CreateAB = saved;
        }
    }

    [Fact]
    public void TheUnloadPassKeepsRequestsStillLoadingAndReferencedOnes()
    {
        var kept = AssetManager.Load<TextAsset>(ContentWorld.ManyPath(0), null);
        _w.StepUntil(() => kept.isDone);
        var loading = AssetManager.Load<TextAsset>(ContentWorld.ManyPath(1), null);
        // Giving up the reference early puts the request at zero while it is still loading. The
        // first pass skips it, the load completes normally, and the second pass removes it.
        loading.SubRef();
        Assert.Equal(1, AssetManager.ZeroCount);
        AssetManager.UnloadUnusedAssets();
        Assert.Same(loading, AssetManager.GetRequest(ContentWorld.ManyPath(1)));
        Assert.Same(kept, AssetManager.GetRequest(ContentWorld.ManyPath(0)));
        _w.StepUntil(() => loading.isDone);
        Assert.NotNull(loading.asset);
        AssetManager.UnloadUnusedAssets();
        Assert.Null(AssetManager.GetRequest(ContentWorld.ManyPath(1)));
        Assert.NotNull(AssetManager.Get(ContentWorld.ManyPath(0)));
    }

    [Fact]
    public void ASpriteOfOneAtlasComesFromTheAtlasWithoutItsOwnBundle()
    {
        Kp.SpritesLoad.Init();
        // The sprite is taken from the common atlas, so its request has an empty bundle name and
        // assetBundle throws. It holds a reference on the atlas request instead, and unloading the
        // sprite takes that count from 1 to 0.
        var r = AssetManager.Load<Sprite>("Assets/Arts/UIData/Images/UIResources/common/a.png", null);
        _w.StepUntil(() => r.isDone);
        var sprite = Assert.IsType<Sprite>(r.asset);
        Assert.Equal("a", sprite.Name);
        Assert.Equal(new[] { "Assets/Atlas/common.spriteatlas" }, ((AssetManager.AssetRequest)r).atlas);
        Assert.Equal("", ((AssetManager.AssetRequest)r).abName);
        Assert.True(SpriteAtlasManager.IsBound("common"));
        Assert.Throws<InvalidOperationException>(() => r.assetBundle);

        // The atlas request holds a reference for the sprite until the sprite is unloaded.
        var atlas = AssetManager.GetRequest("Assets/Atlas/common.spriteatlas");
        Assert.Equal(1, atlas.RefCount);
        r.SubRef();
        AssetManager.UnloadUnusedAssets();
        Assert.Equal(0, atlas.RefCount);
    }

    [Fact]
    public void ATemplateWaitsForTheAtlasesItUsesAndInstantiates()
    {
        Kp.SpritesLoad.Init();
        var r = AssetManager.Load<Template>("Assets/Tarn/ui/Login.prefab", null);
        _w.StepUntil(() => r.isDone);
        var clone = r.Instantiate();
        Assert.Equal("Login", clone.Name);
        // One reference is the load's and one the clone's; destroying the clone gives its own back
        // after a frame step.
        Assert.Equal(2, ((AssetManager.AssetRequest)r).RefCount);
        var logo = clone.Transform.GetChild(0).SceneObject.GetComponent<Tarn.Tests.SpriteHolder>();
        Assert.Equal("a", logo.sprite.Name);
        EngineObject.Destroy(clone);
        _w.Step();
        Assert.Equal(1, ((AssetManager.AssetRequest)r).RefCount);
    }

    /// <summary>
    /// The extension is matched without regard to case. An image in a folder such as A_BG or A-ICON
    /// does not count as a sprite despite its png extension.
    /// </summary>
    [Theory]
    [InlineData("x/Y.PNG", true)]
    [InlineData("x/y.jpg", true)]
    [InlineData("x/y.tga", false)]
    [InlineData("Assets/Arts/UIData/Images/UIResources/A_BG/big.png", false)]
    [InlineData("Assets/Arts/UIData/Images/Icons/A-ICON/big.png", false)]
    public void IsSprite(string path, bool expected) => Assert.Equal(expected, AssetManager.IsSprite(path));

    [Fact]
    public void AnUnknownPathEndsOnTheNextFrameWithoutAnAsset()
    {
        IAsset got = null;
        var r = AssetManager.Load<TextAsset>("Assets/Tarn/none.txt", x => got = x);
        // Even this failure is reported on the next frame and not inside Load, so the caller has
        // the returned request in hand before the callback runs.
        Assert.Null(got);
        _w.Step();
        Assert.Same(r, got);
        Assert.Null(r.asset);
        Assert.True(_w.Log.Has("E assetPath:Assets/Tarn/none.txt not find AB!"));
        Assert.True(_w.Log.Has("E url:Assets/Tarn/none.txt asset is null!"));
        Assert.Equal(0, AssetManager.LoadingCount);
    }

    [Fact]
    public void ScenesLoadByPathAndAnUnknownOneCallsBackWithNull()
    {
        ABManager.Asset entry = null;
        bool called = false;
        AssetManager.LoadScene("Assets/Tarn/scenes/Main.scene", e => { called = true; entry = e; });
        _w.StepUntil(() => called);
        Assert.NotNull(entry);
        Assert.NotNull(SceneObject.Find("Ground"));
        Assert.Equal(1, entry.RefCount);
        AssetManager.UnloadScene("Assets/Tarn/scenes/Main.scene");
        Assert.Equal(0, entry.RefCount);

        bool unknown = false;
        // A non-null start value lets the later check prove that the callback delivered null.
        ABManager.Asset none = new ABManager.Asset();
        AssetManager.LoadScene("Assets/Tarn/scenes/Nope.scene", e => { unknown = true; none = e; });
        _w.Step();
        Assert.True(unknown);
        Assert.Null(none);
    }

    [Fact]
    public void ASceneOfADoneBundleStartsInTheCallAndASecondLoadIsAnError()
    {
        const string path = "Assets/Tarn/scenes/Main.scene";
        ABManager.Asset entry = null;
        // This call's reference and the scene's make 2. With the bundle ready, LoadScene registers
        // the scene inside the call, although its callback comes later, so a second load of the
        // path is refused there and then by an exception.
        ABManager.GetOrLoad("scenes.ab", e => entry = e);
        _w.StepUntil(() => entry != null);

        int ended = 0;
        AssetManager.LoadScene(path, e => ended++);
        Assert.Same(entry, AssetManager.Scenes[path]);
        Assert.Equal(2, entry.RefCount);
        Assert.Equal(0, ended);
        _w.StepUntil(() => ended == 1);
        Assert.NotNull(SceneObject.Find("Ground"));

        Assert.Throws<ArgumentException>(() => AssetManager.LoadScene(path, e => ended++));
        // The refused load took no reference: the path's one reference and the caller's remain.
        Assert.Equal(2, entry.RefCount);
        AssetManager.UnloadScene(path);
        Assert.False(AssetManager.Scenes.ContainsKey(path));
        Assert.Equal(1, entry.RefCount);
    }

    /// <summary>
    /// The bundle is not loaded yet when both calls are made, so the duplicate is not refused in
    /// the call. It comes out later: one callback gets null, a line is logged, and the entry keeps
    /// a single reference.
    /// </summary>
    [Fact]
    public void ASecondLoadOfASceneStillComingEndsWithNullAndLeavesOneReference()
    {
        const string path = "Assets/Tarn/scenes/Main.scene";
        var ends = new List<ABManager.Asset>();
        AssetManager.LoadScene(path, e => ends.Add(e));
        AssetManager.LoadScene(path, e => ends.Add(e));
        _w.StepUntil(() => ends.Count == 2);
        var entry = AssetManager.Scenes[path];
        Assert.Single(ends, e => e == null);
        Assert.Equal(1, entry.RefCount);
        Assert.Contains(_w.Log.Lines, l => l.Contains("is loaded already"));
        AssetManager.UnloadScene(path);
        Assert.Equal(0, entry.RefCount);
    }

    [Fact]
    public void LoadTypeLoadsByARuntimeTypeThroughTheSameRequest()
    {
        IAsset got = null;
        var byType = AssetManager.LoadType("Assets/Tarn/data/hello.txt", typeof(TextAsset), r => got = r);
        _w.StepUntil(() => got != null);
        Assert.IsType<TextAsset>(got.asset);
        // A runtime type makes no separate request: the generic load of the same path joins it and
        // brings the count to 2.
        var byGeneric = AssetManager.Load<TextAsset>("Assets/Tarn/data/hello.txt", null);
        Assert.Same(byType, byGeneric);
        Assert.Equal(2, AssetManager.GetRequest("Assets/Tarn/data/hello.txt").RefCount);
    }

    [Fact]
    public void TheSummaryCountsRequestsWithoutReferencesAndOpenBundles()
    {
        var kept = AssetManager.Load<TextAsset>(ContentWorld.ManyPath(0), null);
        var dropped = AssetManager.Load<TextAsset>(ContentWorld.ManyPath(1), null);
        _w.StepUntil(() => kept.isDone && dropped.isDone);
        // One idle request is too few to start an unload pass, so it stays and is counted in both
        // ZeroCount and Count.
        dropped.SubRef();
        var sb = new System.Text.StringBuilder();
        AssetManager.GetSummaryInfo(sb);
        Assert.Equal($"资源总数:{AssetManager.ZeroCount}/{AssetManager.Count}{Environment.NewLine}AB总数:{AssetBundleLoad.TotalCount}{Environment.NewLine}",
            sb.ToString());
        Assert.True(AssetManager.ZeroCount >= 1);
        Assert.True(AssetManager.Count >= 2);
        Assert.True(AssetBundleLoad.TotalCount >= 1);
    }

    [Fact]
    public void VersionInfoNamesTheProgramAndThePackVersionsAndIsKept()
    {
        // VersionInfo keeps its text in this private field, so the field is cleared to have the
        // text built from the current values. It is found by name: renaming it breaks this test at
        // run time, not when compiling.
        typeof(AssetManager).GetField("s_VersionInfo", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, null);
        string info = AssetManager.VersionInfo;
        Assert.Equal($"app:{ProgramConfig.Default.version}\nres:{ResourcesPack.Instance?.config?.version}", info);
        Assert.Same(info, AssetManager.VersionInfo);
    }

    [Fact]
    public void TheTextHashMatchesItsKnownValues()
    {
        Assert.Equal(1099313834, TextHash.Get("abc"));
        Assert.Equal(371857150, TextHash.Get(""));
        // The hash ends at a zero character, so what follows it makes no difference.
        Assert.Equal(TextHash.Get("ab"), TextHash.Get("ab\0cd"));
    }

    [Fact]
    public void DebugTexts()
    {
        var r = AssetManager.Load<TextAsset>("Assets/Tarn/data/hello.txt", null);
        _w.StepUntil(() => r.isDone);
        var text = AssetManager.GetDebugInfo();
        Assert.Contains("AssetRequest Count:1", text);
        Assert.Contains("asset:Assets/Tarn/data/hello.txt refCount:1", text);
        Assert.Contains("AssetBundles.Asset Count:1", text);
        Assert.Contains("asset:ui.ab refCount:1", text);
        // Three bundles are open but just one has an entry: ui.ab was asked for directly, while
        // its two dependencies have only records.
        Assert.Contains("AssetBundle Count:3", text);
    }
}
