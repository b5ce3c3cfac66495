/*
 * Checks when a destroyed object begins to count as null and what may be destroyed. Destroy only
 * marks the object, and the engine step carries it out, so the tests assert both before and after
 * a step. After that the C# reference still exists, but the engine's equality and bool conversion
 * treat it as null.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Objects;

public sealed class DestroyedObjectTests
{
    private sealed class Part : Behaviour { }

    [Fact]
    public void DestroyedObjectsCompareEqualToNullOnlyAfterTheFrameEnds()
    {
        using var engine = new HeadlessEngine();
        var so = new SceneObject("x");
        var part = so.AddComponent<Part>();
        EngineObject.Destroy(so);
        Assert.True(so);
        Assert.False(so == null);
        engine.Step();

        Assert.True(so == null);
        // The component was not destroyed by name; it goes with its object.
        Assert.True(part == null);
        Assert.False(so != null);
        Assert.False(so);
        Assert.False(EngineObject.IsAlive(part));
        Assert.True(so.Equals(null));
        Assert.True(so.IsDestroyed);
        // The reference itself is still there; only engine equality treats it as null.
        Assert.NotNull((object)so);
        // A null held in a variable must give the same answer as the null literal.
        EngineObject none = null;
        Assert.True(so == none);
    }

    [Fact]
    public void DestroyedComponentIsNoLongerFoundAndLiveObjectsStillCompareByReference()
    {
        using var engine = new HeadlessEngine();
        var so = new SceneObject("x");
        var a = so.AddComponent<Part>();
        var b = so.AddComponent<Part>();
        Assert.False(a == b);
        EngineObject.Destroy(a);
        engine.Step();
        Assert.Same(b, so.GetComponent<Part>());
        Assert.Single(so.GetComponents<Part>());
        Assert.True(so);
    }

    [Fact]
    public void DestroyingTwiceOrDestroyingNullDoesNothingAndTransformsCannotBeDestroyed()
    {
        using var engine = new HeadlessEngine();
        var so = new SceneObject("x");
        EngineObject.Destroy(null);
        EngineObject.Destroy(so);
        // A second request in the same frame is harmless, and so are both kinds of destroy once
        // the object is gone.
        EngineObject.Destroy(so);
        engine.Step();
        EngineObject.Destroy(so);
        EngineObject.DestroyImmediate(so);
        engine.Step();
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(new SceneObject("y").Transform));
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        using var engine = new HeadlessEngine { FrameTime = 0.1 };
        var so = new SceneObject("x");
        // At 0.1 seconds a frame, two steps reach 0.2, short of 0.25; the third reaches 0.3 and
        // the object goes.
        EngineObject.Destroy(so, 0.25f);
        engine.Step(2);
        Assert.True(so);
        engine.Step();
        Assert.False(so);
    }
}
