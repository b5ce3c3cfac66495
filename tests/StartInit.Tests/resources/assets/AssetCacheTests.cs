/*
 * Tests how AssetCache limits running loads, queues the rest and answers its waiters. The cache
 * gets ManualResource objects from a factory that also records them in _made, so a test finds one
 * with Res and finishes its load with End at a moment of its choice. Callbacks then run inside
 * End, without a frame passing. ContentWorld supplies the log and the frame step used to check a
 * destruction.
 */
using Engine;
using Kp;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

/// <summary>The cache's load slots, over resources whose loads the test ends by hand.</summary>
public sealed class AssetCacheTests : IDisposable
{
    private readonly ContentWorld _w = new();
    private readonly List<ManualResource> _made = new();

    public void Dispose() => _w.Dispose();

    private sealed class ManualResource : IResource
    {
        public string Name;
        public Action<SceneObject> Waiting;
        public bool Done, Released, Throws;
        public int Gets;

        public bool isDone => Done;
        public void Release() => Released = true;
        public void Load(string name, int cacheCount) => Name = name;
        public SceneObject Instantiate() => Get();
        public void Recycle(SceneObject go) { }

        /// <summary>
        /// Each successful call makes a distinct object, numbered by Gets; before the load has
        /// succeeded or after Release the result is null.
        /// </summary>
        public SceneObject Get()
        {
            Gets++;
            return Done && !Released ? new SceneObject(Name + " #" + Gets) : null;
        }

        public void GetOrLoad(Action<SceneObject> onend)
        {
            if (Throws) throw new InvalidOperationException("cannot load " + Name);
            if (Done) onend(Get());
            else Waiting += onend;
        }

        /// <summary>
        /// Waiting is emptied before the callbacks run, so a callback that asks for the load again
        /// is kept for the next End. A failed load leaves Done false, which lets the same resource
        /// be asked once more.
        /// </summary>
        public void End(bool ok)
        {
            Done = ok;
            var w = Waiting;
            Waiting = null;
            w?.Invoke(ok ? Get() : null);
        }
    }

    private AssetCache Cache() => new(() =>
    {
        var r = new ManualResource();
        _made.Add(r);
        return r;
    });

    /// <summary>
    /// Single throws if two resources carry the name, so a lookup also proves that the cache made
    /// just one for it.
    /// </summary>
    private ManualResource Res(string name) => _made.Single(r => r.Name == name);

    [Fact]
    public void AtMostTenLoadsRunAndWaitingNamesStartInArrivalOrderAsLoadsEnd()
    {
        var cache = Cache();
        var got = new Dictionary<string, SceneObject>();
        // Twelve requests fill ten slots with t0 to t9 and leave t10 and t11 waiting. A finished
        // load gives its slot to the oldest waiting name: t3 ending starts t10, t0 ending starts
        // t11.
        for (int i = 0; i < 12; i++)
        {
            string name = "t" + i;
            cache.LoadPrefab(name, go => got[name] = go);
        }
        Assert.Equal((10, 2), (cache.InFlight, cache.Waiting));
        Assert.Equal(10, _made.Count);
        Res("t3").End(true);
        Assert.Equal("t10", _made[^1].Name);
        Assert.Equal((10, 1), (cache.InFlight, cache.Waiting));
        Res("t0").End(true);
        Assert.Equal("t11", _made[^1].Name);
        Assert.Equal((10, 0), (cache.InFlight, cache.Waiting));
        foreach (var r in _made.ToList()) if (!r.Done) r.End(true);
        Assert.Equal(12, got.Count);
        Assert.All(got.Values, go => Assert.NotNull(go));
        Assert.Equal(0, cache.InFlight);
        Assert.True(cache.isDone);
    }

    [Fact]
    public void EveryWaiterOfOneNameGetsItsOwnInstance()
    {
        var cache = Cache();
        var got = new List<SceneObject>();
        for (int i = 0; i < 3; i++) cache.LoadPrefab("hero", got.Add);
        Assert.Single(_made);
        Res("hero").End(true);
        Assert.Equal(3, got.Distinct().Count());
        Assert.All(got, go => Assert.NotNull(go));
        // Later requests are served at once from the loaded template.
        cache.LoadPrefab("hero", got.Add);
        Assert.Equal(4, got.Count);
        Assert.Single(_made);
    }

    /// <summary>
    /// With f0 to f9 in the slots, "queued" waits first and a second request for f0 behind it, even
    /// though f0 is loading. When f0 fails, only its first waiter gets null and "queued" starts;
    /// when that fails too, the second f0 request starts on the same resource.
    /// </summary>
    [Fact]
    public void AFailedOrThrowingLoadCallsEveryWaiterWithNullAndFreesItsSlot()
    {
        var cache = Cache();
        var got = new List<string>();
        for (int i = 0; i < 10; i++) cache.LoadPrefab("f" + i, go => got.Add(go == null ? "null" : go.Name));
        cache.LoadPrefab("queued", go => got.Add(go == null ? "null" : "queued"));
        cache.LoadPrefab("f0", go => got.Add(go == null ? "null" : "second"));
        Res("f0").End(false);
        // f0's waiter heard of the failure and its slot went to the first queued name.
        Assert.Equal(new[] { "null" }, got);
        Assert.Equal((10, 1), (cache.InFlight, cache.Waiting));
        Res("queued").End(false);
        // Now f0 (its resource kept) is asked again for its queued waiter.
        Assert.Equal(new[] { "null", "null" }, got);
        Assert.Equal((10, 0), (cache.InFlight, cache.Waiting));
        Assert.NotNull(Res("f0").Waiting);

        var thrower = new AssetCache(() => new ManualResource { Throws = true });
        // Starting from a sentinel, a null result proves that the callback ran although the load
        // threw.
        SceneObject result = new SceneObject("sentinel");
        thrower.LoadPrefab("bad", go => result = go);
        Assert.Null(result);
        Assert.Equal(0, thrower.InFlight);
        Assert.Contains(_w.Log.Lines, l => l == "X InvalidOperationException: cannot load bad");
    }

    [Fact]
    public void AnEmptyNameAndUnloadedNamesAreErrors()
    {
        var cache = Cache();
        bool called = false;
        cache.LoadPrefab("", go => called = go == null);
        Assert.True(called);
        Assert.True(_w.Log.Has("E LoadPrefab is null!"));
        Assert.Null(cache.Get("nothing"));
        Assert.True(_w.Log.Has("E AssetCache.Get(nothing not find!)"));
        // Asking twice for a name still loading makes one resource. Get and Instantiate return
        // null until the load ends, and Get logs an unfinished name differently from an unknown
        // one.
        cache.Preload("slow", 5);
        cache.Preload("slow", 5);
        Assert.Single(_made);
        Assert.False(cache.isDone);
        Assert.Null(cache.Get("slow"));
        Assert.True(_w.Log.Has("E AssetCache.Get(slow not done!)"));
        Assert.Null(cache.Instantiate("slow"));
        Assert.True(_w.Log.Has("E slow Instantiate not find!"));
        Res("slow").End(true);
        Assert.NotNull(cache.Instantiate("slow"));
        cache.Destroy();
        Assert.True(Res("slow").Released);
        Assert.Null(cache.Get("slow"));
    }

    [Fact]
    public void RecyclingGoesThroughTheGivenActionOrDestroys()
    {
        var recycled = new List<SceneObject>();
        // With a recycle action the object is passed on to it; without one it is destroyed, which
        // is checked after a frame step.
        var cache = new AssetCache(null, recycled.Add);
        var a = new SceneObject("a");
        cache.Recycle(a);
        Assert.Same(a, Assert.Single(recycled));
        var b = new SceneObject("b");
        new AssetCache().Recycle(b);
        _w.Step();
        Assert.True(b.IsDestroyed);
    }
}
