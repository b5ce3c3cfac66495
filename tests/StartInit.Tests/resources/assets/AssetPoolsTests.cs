/*
 * Tests pools that keep recycled clones of a template for reuse, and caches with and without such
 * pools, using real loads that advance by frame steps. A pooled clone carries a PoolComponent
 * naming its pool, which is how a recycled object finds its way home. Clones and the resource that
 * made them hold references on one shared request for the template, so two tests count references
 * to see what is given back. The constructor sets up the bundle manager and the sprite loading
 * before a test loads anything.
 */
using Engine;
using Kp;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

/// <summary>Caches and pools over the real "ui/Login" template of the test content.</summary>
public sealed class AssetPoolsTests : IDisposable
{
    /// <summary>
    /// The request is filed under this full path, while pools and caches are asked for the short
    /// name "ui/Login".
    /// </summary>
    private const string Login = "Assets/Tarn/ui/Login.prefab";
    private readonly ContentWorld _w = new();

    public AssetPoolsTests()
    {
        ABManager.Initialize();
        SpritesLoad.Init();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// cacheCount is the number of clones made ahead: with 2, Pooled is 2 as soon as the pool is
    /// done.
    /// </summary>
    private AssetPools LoadedPool(int cacheCount = 0)
    {
        var pool = new AssetPools();
        pool.Load("ui/Login", cacheCount);
        _w.StepUntil(() => pool.isDone);
        return pool;
    }

    [Fact]
    public void GivenBackInstancesAreHandedOutAgainAndDestroyedOnesAreSkipped()
    {
        var pool = LoadedPool();
        SceneObject a = pool.Get();
        SceneObject b = pool.Instantiate();
        Assert.Same(pool, a.GetComponent<PoolComponent>().pools);
        Assert.Same(a, a.GetComponent<PoolComponent>().go);
        Assert.True(a.ActiveSelf);
        pool.Recycle(a);
        pool.Recycle(b);
        Assert.False(a.ActiveSelf);
        Assert.Equal(2, pool.Pooled);
        EngineObject.Destroy(a);
        _w.Step();
        // a was destroyed from outside while queued: never handed out again.
        Assert.Same(b, pool.Get());
        Assert.True(b.ActiveSelf);
        SceneObject c = pool.Get();
        Assert.NotSame(a, c);
        Assert.NotNull(c);
    }

    /// <summary>
    /// The second and third returns are refused with one error line each, so the queue holds the
    /// object once. Otherwise two calls to Get would hand the same object to two users.
    /// </summary>
    [Fact]
    public void AnInstanceGivenBackTwiceIsQueuedOnceAndHandedToOneUser()
    {
        var pool = LoadedPool();
        SceneObject a = pool.Get();
        pool.Recycle(a);
        pool.Recycle(a);
        AssetPools.OnRecycle(a);
        Assert.Equal(1, pool.Pooled);
        Assert.Equal(2, _w.Log.Lines.Count(l => l.StartsWith("E AssetPools recycle")));
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());

        // Handed out again, it may come back once more.
        pool.Recycle(a);
        Assert.Equal(1, pool.Pooled);
    }

    [Fact]
    public void InstancesGoBackToTheirOwnPoolAndStrangersAreDestroyed()
    {
        var one = LoadedPool();
        var two = LoadedPool();
        SceneObject fromTwo = two.Get();
        // The object belongs to the second pool, so recycling it through the first still queues it
        // in the second: the counts are 0 and 1. The stranger has no pool and is destroyed
        // instead.
        one.Recycle(fromTwo);
        Assert.Equal((0, 1), (one.Pooled, two.Pooled));
        var stranger = new SceneObject("stranger");
        AssetPools.OnRecycle(stranger);
        _w.Step();
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void AReleasedPoolDestroysWhatItKeptAndWhatComesBack()
    {
        var pool = LoadedPool(2);
        Assert.Equal(2, pool.Pooled);
        // Two objects are taken and one goes back, so at Release one is queued and one is in use.
        // The queued one is destroyed with the pool, the other when it is recycled afterwards.
        SceneObject outside = pool.Get();
        SceneObject kept = pool.Get();
        pool.Recycle(kept);
        var request = AssetManager.GetRequest(Login);
        int refs = request.RefCount;
        pool.Release();
        pool.Recycle(outside);
        _w.Step();
        Assert.True(kept.IsDestroyed);
        Assert.True(outside.IsDestroyed);
        // The pool's own reference and those of the two destroyed clones are gone.
        Assert.Equal(refs - 3, request.RefCount);
        Assert.Null(pool.Get());
        bool called = false;
        pool.GetOrLoad(go => called = go == null);
        Assert.True(called);
        Assert.True(_w.Log.Has("E asset is null!"));
    }

    [Fact]
    public void ACacheDestroyedWhileLoadingCallsItsWaitersWithNull()
    {
        var cache = new AssetCache(() => new AssetPools());
        var got = new List<string>();
        cache.LoadPrefab("ui/Login", go => got.Add(go == null ? "null" : go.Name));
        // Destroying the cache does not lose the waiter: its callback still comes, with null, and
        // the slot is freed.
        cache.Destroy();
        _w.StepUntil(() => got.Count == 1);
        Assert.Equal(new[] { "null" }, got);
        Assert.Equal(0, cache.InFlight);
        // A new load after the destruction makes a new resource.
        cache.LoadPrefab("ui/Login", go => got.Add(go == null ? "null" : go.Name));
        _w.StepUntil(() => got.Count == 2);
        Assert.Equal("Login", got[1]);
    }

    [Fact]
    public void AnUnknownTemplateCallsBackWithNullAndFreesItsSlot()
    {
        // The same outcome is required of the cache's default resources and of pools.
        foreach (var cache in new[] { new AssetCache(), new AssetCache(() => new AssetPools()) })
        {
            SceneObject got = new SceneObject("sentinel");
            bool called = false;
            cache.LoadPrefab("ui/none", go => { called = true; got = go; });
            _w.Step(2);
            Assert.True(called);
            Assert.Null(got);
            Assert.Equal(0, cache.InFlight);
        }
        Assert.True(_w.Log.Has("E group:Tarn asset:ui/none.prefab not find!"));
    }

    [Fact]
    public void TheDefaultCacheClonesEachTimeAndClonesHoldTheTemplate()
    {
        var cache = new AssetCache();
        var got = new List<SceneObject>();
        cache.LoadPrefab("ui/Login", got.Add);
        cache.LoadPrefab("ui/Login", got.Add);
        _w.StepUntil(() => got.Count == 2);
        Assert.NotSame(got[0], got[1]);
        var request = AssetManager.GetRequest(Login);
        // The resource's own reference and one per clone.
        Assert.Equal(3, request.RefCount);
        // Recycling destroys the clone and drops the count from 3 to 2. The direct clone raises it
        // to 3 again, and Destroy gives up the resource's own reference, leaving 2 for the two
        // clones still alive.
        cache.Recycle(got[0]);
        _w.Step();
        Assert.Equal(2, request.RefCount);
        var resource = cache.Get("ui/Login");
        Assert.True(resource.isDone);
        var direct = resource.Instantiate();
        Assert.NotNull(direct);
        cache.Destroy();
        Assert.Equal(2, request.RefCount);
        Assert.Null(resource.Get());
    }
}
