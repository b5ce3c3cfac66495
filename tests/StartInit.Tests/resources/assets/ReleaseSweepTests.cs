/*
 * Tests how a ComponentDisposable gives back its asset when its object is destroyed without ever
 * having become active. With Cache.isCreate on, such a component is listed in Cache.Caches by its
 * onlyid, and a sweep hung on Cache.Late_Update_Frame releases it after destruction. A component
 * on an active object leaves the list at once and releases through its own destruction.
 */
using Engine;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class ReleaseSweepTests : IDisposable
{
    private readonly ContentWorld _w = new();

    /// <summary>
    /// The registry is static, so the switch, the list and the pending sweep are all reset for the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        Cache.isCreate = false;
        Cache.Caches.Clear();
        Cache.Late_Update_Frame = null;
        _w.Dispose();
    }

    /// <summary>
    /// Takes its own reference before storing the request, which gives the base class something to
    /// release.
    /// </summary>
    public sealed class Holder : ComponentDisposable
    {
        public void Hold(IAsset r)
        {
            r.AddRef();
            request = r;
        }
    }

    /// <summary>
    /// Returns the request with the load's own count of 1, the level the tests expect to return to.
    /// </summary>
    private IAsset Loaded()
    {
        var r = AssetManager.Load<TextAsset>("Assets/Tarn/data/hello.txt", null);
        _w.StepUntil(() => r.isDone);
        return r;
    }

    [Fact]
    public void SwitchedOffNothingIsRegistered()
    {
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        inactive.AddComponent<Holder>();
        new SceneObject("on").AddComponent<Holder>();
        // Destroyed while inactive, the case that would need the sweep, yet with the switch off no
        // trace may remain.
        EngineObject.Destroy(inactive);
        _w.Step();
        Assert.Empty(Cache.Caches);
        Assert.Null(Cache.Late_Update_Frame);
    }

    [Fact]
    public void AHolderDestroyedBeforeItsCreationIsReleasedByTheSweep()
    {
        Cache.isCreate = true;
        var r = Loaded();
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var holder = inactive.AddComponent<Holder>();
        holder.Hold(r);
        // One count from the load and one from the holder.
        Assert.Equal(2, ((AssetManager.AssetRequest)r).RefCount);
        Assert.True(Cache.Caches.ContainsKey(holder.onlyid));
        EngineObject.Destroy(inactive);
        _w.Step(2);
        Assert.Equal(1, ((AssetManager.AssetRequest)r).RefCount);
        Assert.Empty(Cache.Caches);
        // With the list empty, the sweep also unhooks itself and costs nothing in later frames.
        Assert.Null(Cache.Late_Update_Frame);
    }

    [Fact]
    public void AHolderCreatedAtOnceLeavesTheRegistryAndCancelsTheSweep()
    {
        Cache.isCreate = true;
        var r = Loaded();
        var holder = new SceneObject("on").AddComponent<Holder>();
        Assert.Empty(Cache.Caches);
        Assert.Null(Cache.Late_Update_Frame);
        holder.Hold(r);
        EngineObject.Destroy(holder.SceneObject);
        _w.Step();
        Assert.Equal(1, ((AssetManager.AssetRequest)r).RefCount);
    }
}
