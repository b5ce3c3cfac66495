/*
 * Exercises the owners that load assets and remember how often they did, so that Reset, Dispose or
 * the death of a scene object can give back what is left. An owner's own count (CountOf) is
 * compared with the RefCount of the request that AssetManager shares between owners. Loads finish
 * over frames, so tests step the ContentWorld until a callback or isDone before they check.
 */
using Engine;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class BoundLoaderTests : IDisposable
{
    private const string Hello = "Assets/Tarn/data/hello.txt";
    private readonly ContentWorld _w = new();

    public BoundLoaderTests() => ABManager.Initialize();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gives -1 when no request exists, so an expected 0 also proves that the request is still on
    /// record with nobody holding it.
    /// </summary>
    private static int Refs(string path) => AssetManager.GetRequest(path)?.RefCount ?? -1;

    [Fact]
    public void AnOwnerCountsEveryLoadAndResetDropsTheRestAtOnce()
    {
        var owner = new ResLoad();
        int ends = 0;
        // Loading the same path again is not merged for the owner: three calls give three
        // callbacks and a count of 3, which takes three releases to undo.
        for (int i = 0; i < 3; i++) Assert.NotNull(owner.LoadAsset<TextAsset>(Hello, _ => ends++));
        _w.StepUntil(() => ends == 3);
        Assert.Equal(3, owner.CountOf(Hello));
        Assert.Equal(3, Refs(Hello));
        Assert.Equal("hello from the pack", owner.GetAsset<TextAsset>(Hello).Text.Trim());
        // The asset is loaded, but asking for it as another type gives null.
        Assert.Null(owner.GetAsset<Texture>(Hello));
        Assert.Same(AssetManager.GetRequest(Hello), owner.Get(Hello));
        owner.Release(Hello);
        owner.Release(Hello);
        // Two releases take both counts from 3 to 1, and Reset then drops the last one.
        Assert.Equal((1, 1), (owner.CountOf(Hello), Refs(Hello)));
        owner.Reset();
        Assert.Equal((0, 0), (owner.CountOf(Hello), Refs(Hello)));
        owner.Release(Hello);
        Assert.True(_w.Log.Has("E Release assetPath:" + Hello + " not find!"));
    }

    [Fact]
    public void TwoOwnersShareOneRequest()
    {
        var a = Factory.CreateCustom();
        var b = (CustomResLoad)Factory.CreateCustom();
        IAsset ra = a.LoadAsset<TextAsset>(Hello, _ => { });
        IAsset rb = b.LoadAsset<TextAsset>(Hello, _ => { });
        Assert.Same(ra, rb);
        _w.StepUntil(() => ra.isDone);
        // Only the share of a goes: the count falls from 2 to 1, and the request stays alive for
        // b.
        a.Reset();
        Assert.Equal(1, Refs(Hello));
        b.Dispose();
        Assert.Equal(0, Refs(Hello));
    }

    [Fact]
    public void AnUnknownGroupNameCountsNothingAndCallsBackWithNullOnTheNextFrame()
    {
        var owner = new ResLoad();
        var got = new List<object>();
        // The text "null" stands in for a null result, so a callback with null can be told from no
        // callback.
        Assert.Null(owner.LoadAssetByGroup<TextAsset>("Tarn", "data/none.txt", r => got.Add(r ?? (object)"null")));
        Assert.Empty(got);
        _w.Step();
        Assert.Equal(new object[] { "null" }, got);
        Assert.True(_w.Log.Has("E group:Tarn asset:data/none.txt not find!"));
        // The failed load was not counted, so there is nothing to release and the call only logs.
        owner.Release("Assets/Tarn/data/none.txt");
        Assert.True(_w.Log.Has("E Release assetPath:Assets/Tarn/data/none.txt not find!"));

        IAsset known = owner.LoadAssetByGroup<TextAsset>("Tarn", "data/hello.txt", _ => { });
        Assert.Equal(Hello, known.assetPath);
        Assert.Equal(1, owner.CountOf(Hello));
        owner.Reset();
    }

    [Fact]
    public void ReleasingAPathWhoseRequestIsGoneChangesNothing()
    {
        var owner = new ResLoad();
        var r = owner.LoadAsset<TextAsset>(Hello, _ => { });
        _w.StepUntil(() => r.isDone);
        // Takes the request away behind the owner's back, so the two records disagree.
        AssetManager.requests.Remove(Hello);
        owner.Release(Hello);
        Assert.True(_w.Log.Has("E assetPath:" + Hello + " not find!"));
        // A failed Release leaves the owner's count at 1. Reset clears it even though it finds no
        // request either, and logs a different message.
        Assert.Equal(1, owner.CountOf(Hello));
        owner.Reset();
        Assert.True(_w.Log.Has("E Release " + Hello + " not find!"));
        Assert.Equal(0, owner.CountOf(Hello));
    }

    [Fact]
    public void AComponentOwnerReleasesWithItsSceneObject()
    {
        var go = new SceneObject("owner");
        IBindRes res = Factory.GetOrCreate(go);
        Assert.Same(res, Factory.GetOrCreate(go));
        // The component is its own res, so both ways of reaching the owner lead to the same
        // counts.
        Assert.Same(res, ((ResLoadComponent)res).res);
        var r = res.LoadAsset<TextAsset>(Hello, _ => { });
        res.LoadAsset<TextAsset>(Hello, _ => { });
        _w.StepUntil(() => r.isDone);
        Assert.Equal(2, Refs(Hello));
        // Nobody calls Release: destroying the object must return both references, checked one
        // frame later.
        EngineObject.Destroy(go);
        _w.Step();
        Assert.Equal(0, Refs(Hello));
    }

    [Fact]
    public void TexturesLoadByShortNameAndStayCounted()
    {
        var owner = new ResLoad();
        Texture texture = null;
        bool called = false;
        owner.LoadTexture("common/bg.png", t => { called = true; texture = t; });
        _w.StepUntil(() => called);
        Assert.NotNull(texture);
        // The short name is counted under its full asset path, which is the one to use for CountOf
        // or Release.
        Assert.Equal(1, owner.CountOf("Assets/Tarn/common/bg.png"));
        owner.Reset();
    }
}
