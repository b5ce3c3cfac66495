/*
 * Pins down the order and timing of bundle loading. ABManager.GetOrLoad brings in a bundle with
 * its dependencies, while AssetBundleLoad keeps one counted record per bundle in ABs. A request
 * that cannot be answered at once returns null and calls back on a later frame, so tests start a
 * load, step the ContentWorld and then look at records, counts and callbacks. Some tests swap the
 * static ABFactory.CreateAB and must put it back.
 */
using Engine;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class BundleLoadingTests : IDisposable
{
    private readonly ContentWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ABundleLoadsAfterItsDependencies()
    {
        var order = new List<string>();
        Assert.Null(ABManager.GetOrLoad("ui.ab", e => order.Add("ui.ab:" + (e.assetBundle != null))));
        Assert.Equal(new[] { "common.ab", "atlas_common.ab" }, ABManager.GetDependencies("ui.ab"));
        // The dependencies' records exist from the call; the bundle's own record only once they are done.
        Assert.True(AssetBundleLoad.ABs.ContainsKey("common.ab"));
        Assert.False(AssetBundleLoad.ABs.ContainsKey("ui.ab"));
        _w.StepUntil(() => AssetBundleLoad.ABs.ContainsKey("ui.ab"));
        Assert.True(AssetBundleLoad.Get("common.ab").isDone);
        Assert.True(AssetBundleLoad.Get("atlas_common.ab").isDone);
        // The record of ui.ab has only just appeared, so its load is still to finish and the
        // callback has not run.
        Assert.Empty(order);
        _w.StepUntil(() => order.Count > 0);
        Assert.Equal(new[] { "ui.ab:True" }, order);
        Assert.Equal(1, AssetBundleLoad.Get("ui.ab").RefCount);
        Assert.Equal(1, AssetBundleLoad.Get("common.ab").RefCount);
    }

    [Fact]
    public void TwoRequestsInOneFrameShareOneLoadAndCallBackInOrder()
    {
        var calls = new List<int>();
        Assert.Null(AssetBundleLoad.GetOrLoad("common.ab", b => calls.Add(1), "x"));
        Assert.Null(AssetBundleLoad.GetOrLoad("common.ab", b => calls.Add(2), "y"));
        // Two requests make one load but two references.
        Assert.Equal(1, AssetBundleLoad.LoadingCount);
        Assert.Equal(2, AssetBundleLoad.Get("common.ab").RefCount);
        _w.StepUntil(() => calls.Count == 2);
        Assert.Equal(new[] { 1, 2 }, calls);
        Assert.Equal(0, AssetBundleLoad.LoadingCount);

        // Done: answered at once, the new callback is neither called nor kept.
        var bundle = AssetBundleLoad.GetOrLoad("common.ab", b => calls.Add(3), "z");
        Assert.NotNull(bundle);
        _w.Step(2);
        Assert.Equal(new[] { 1, 2 }, calls);
        // The third request's callback was dropped, yet its reference counts, so it needs its own
        // release.
        Assert.Equal(3, AssetBundleLoad.Get("common.ab").RefCount);
    }

    [Fact]
    public void ABundleWithoutAPackEntryAnswersNullOnTheNextFrame()
    {
        bool called = false;
        AssetBundle got = null;
        Assert.Null(AssetBundleLoad.GetOrLoad("nope.ab", b => { called = true; got = b; }, "x"));
        // Even a failure known at once is reported a frame later, so a caller never gets its
        // callback inside its own call.
        Assert.False(called);
        Assert.True(_w.Log.Has("E AssetBundle:nope.ab file not find!"));
        _w.Step();
        Assert.True(called);
        Assert.Null(got);
        // No record is left for the unknown name, which is why the Release below can only log.
        Assert.Empty(AssetBundleLoad.ABs);
        AssetBundleLoad.Release("nope.ab", "x");
        Assert.True(_w.Log.Has("E ab nope.ab release must!"));
    }

    [Fact]
    public void AFailedBundleAnswersEveryLaterRequestWithItsFailure()
    {
        // Four bytes that are no bundle: the pack entry exists, so the failure comes from loading
        // and not from the lookup.
        File.WriteAllBytes(Path.Combine(_w.PackDir, "AB/common.ab"), new byte[] { 1, 2, 3, 4 });
        int first = 0, later = 0;
        // Adds 1 for a null bundle and 100 for a real one, so a total of exactly 1 means one
        // callback, with null.
        AssetBundleLoad.GetOrLoad("common.ab", b => first += b == null ? 1 : 100, "x");
        _w.StepUntil(() => first > 0);
        Assert.Equal(1, first);
        Assert.Contains(_w.Log.Lines, l => l.StartsWith("E load ab:common.ab is null Count:1 LoadingCount:0 openfile:0!"));

        // The record is done without a bundle: a later request is told so instead of waiting for ever.
        Assert.Null(AssetBundleLoad.GetOrLoad("common.ab", b => later += b == null ? 1 : 100, "y"));
        _w.Step();
        Assert.Equal(1, later);

        // A bundle entry that depends on it still ends.
        ABManager.Asset done = null;
        ABManager.GetOrLoad("ui.ab", e => done = e);
        _w.StepUntil(() => done != null);
        // A failed dependency does not stop the bundle that needs it: ui.ab still gets its own
        // bundle.
        Assert.NotNull(done.assetBundle);
    }

    [Fact]
    public void UnloadAllKeepsRecordsThatAreStillLoading()
    {
        // A null callback is allowed and still makes a record.
        AssetBundleLoad.GetOrLoad("common.ab", null, "x");
        _w.StepUntil(() => AssetBundleLoad.Get("common.ab").isDone);
        AssetBundleLoad.GetOrLoad("many.ab", null, "x");
        var loading = AssetBundleLoad.Get("many.ab");
        AssetBundleLoad.UnloadAll();
        // The finished record goes although its reference was never released.
        Assert.Null(AssetBundleLoad.Get("common.ab"));
        Assert.Same(loading, AssetBundleLoad.Get("many.ab"));
        _w.StepUntil(() => loading.isDone);
        Assert.NotNull(loading.assetBundle);
        // The record that was kept still carries its name, so it was not recycled while its load
        // was running.
        Assert.Equal("many.ab", loading.url);
    }

    [Fact]
    public void TheRecordPoolKeepsFiftyInOrder()
    {
        // The pool is static, so records freed by earlier tests would spoil the count.
        AssetBundleLoad.AB.Pools.Clear();
        var made = new List<AssetBundleLoad.AB>();
        for (int i = 0; i < 60; i++) made.Add(AssetBundleLoad.AB.Get("r" + i));
        foreach (var r in made) AssetBundleLoad.AB.Free(r);
        Assert.Equal(50, AssetBundleLoad.AB.Pools.Count);
        // First in, first out: the records made as r0 to r49 come back in that order, and the last
        // ten freed were not kept.
        for (int i = 0; i < 50; i++) Assert.Same(made[i], AssetBundleLoad.AB.Get("again"));
    }

    [Fact]
    public void ASynchronousFactoryStillCallsBackOnTheNextFrame()
    {
        var saved = ABFactory.CreateAB;
        ABFactory.CreateAB = ABFileSync.Create;
        try
        {
            bool called = false;
            // Returns null although the next line finds the bundle already loaded: callers see the
            // same timing whichever factory is in use.
            Assert.Null(AssetBundleLoad.GetOrLoad("common.ab", b => called = b != null, "x"));
            Assert.NotNull(AssetBundleLoad.Get("common.ab").assetBundle);
            Assert.False(called);
            // Runs only the timer list, without an engine tick, which shows that the callback
            // waits there.
            TimerMgrObjUpdate();
            Assert.True(called);
        }
        finally
        {
            ABFactory.CreateAB = saved;
        }
    }

    [Theory]
    [InlineData("stream-async")]
    [InlineData("stream-sync")]
    public void StreamKindsOpenFromARegionAndGiveTheHandleBack(string kind)
    {
        var saved = ABFactory.CreateAB;
        ABFactory.CreateAB = kind == "stream-async" ? FileStreamOffset.Create : ABStreamSync.Create;
        try
        {
            ABManager.Asset entry = null;
            ABManager.GetOrLoad("ui.ab", e => entry = e);
            _w.StepUntil(() => entry != null);
            var ab = AssetBundleLoad.Get("ui.ab").ab;
            var stream = ab is FileStreamOffset f ? f.stream : ((ABStreamSync)ab).stream;
            // The stream is closed once the bundle is loaded, yet the asset load below must still
            // work.
            Assert.False(stream.IsOpen);
            IAsset r = AssetManager.Load<TextAsset>("Assets/Tarn/data/hello.txt", null);
            _w.StepUntil(() => r.isDone);
            Assert.Equal("hello from the pack\n", ((TextAsset)r.asset).Text);
        }
        finally
        {
            // The factory is static, so a swapped one would otherwise reach later tests.
            ABFactory.CreateAB = saved;
        }
    }

    private static void TimerMgrObjUpdate() => XTools.TimerMgrObj.Instance.Update();
}
