/*
 * Checks the life of a SingletonComponent in a headless engine: how an instance is created,
 * adopted from the scene, duplicated, released and destroyed. Solo is the component under test and
 * counts its Init calls. The engine destroys objects when it steps, so the tests look at the
 * stored instance both before and after a Step. The stored instance is static, which is why some
 * tests forget or release it explicitly.
 */
using Engine;
using Platform.Headless;

namespace Common.Tests.Foundation.Singleton;

public class SingletonComponentTests
{
    public sealed class Solo : SingletonComponent<Solo>
    {
        public int Inits;
        /// <summary>
        /// Init belongs to becoming the stored instance and not to being constructed, so a count of
        /// 0 marks a component that was never adopted.
        /// </summary>
        protected override void Init() => ++Inits;

        /// <summary>Forgets the stored instance without destroying it, to set up a scene that holds unadopted ones.</summary>
        public static void Forget()
        {
            sInstance = null;
            IsCreate = false;
        }
    }

    [Fact]
    public void WithoutOneInTheSceneANewObjectNamedAfterTheClassIsMade()
    {
        using var engine = new HeadlessEngine();
        Solo.CreateInstance();
        var s = Solo.Instance;
        Assert.NotNull(s);
        Assert.Equal("Solo", s.SceneObject.Name);
        Assert.Equal(1, s.Inits);
        Assert.True(Solo.isCreate);
        // The new object lives outside the active scene, unlike an object that a test places
        // itself.
        Assert.NotSame(Scenes.ActiveScene, s.SceneObject.Scene);
        Solo.CreateInstance();
        Assert.Same(s, Solo.Instance);
    }

    [Fact]
    public void AComponentMadeWhileNoneIsStoredAdoptsItselfAndDuplicatesDoNot()
    {
        using var engine = new HeadlessEngine();
        var first = new SceneObject("first").AddComponent<Solo>();
        var second = new SceneObject("second").AddComponent<Solo>();
        Assert.Same(first, Solo.Instance);
        // The second component finds an instance already stored, so its Init does not run, yet it
        // stays alive as an ordinary component.
        Assert.Equal((1, 0), (first.Inits, second.Inits));
        Assert.True(second);
    }

    [Fact]
    public void TheOneLiveInstanceIsAdoptedAndRenamed()
    {
        using var engine = new HeadlessEngine();
        var only = new SceneObject("placed").AddComponent<Solo>();
        // The component adopted itself when it was added, so the reference is dropped to make
        // CreateInstance find it in the scene. Inits stays at 1, which shows that this second
        // adoption does not initialise it again.
        Solo.Forget();
        Solo.CreateInstance();
        Assert.Same(only, Solo.Instance);
        Assert.Equal("Solo", only.SceneObject.Name);
        Assert.Equal(1, only.Inits);
    }

    /// <summary>
    /// With two candidates there is no rule for choosing one, so CreateInstance discards both and
    /// builds a third.
    /// </summary>
    [Fact]
    public void SeveralLiveInstancesAreAllDestroyedAndTheNewOneStaysStored()
    {
        using var engine = new HeadlessEngine();
        var a = new SceneObject("a").AddComponent<Solo>();
        var b = new SceneObject("b").AddComponent<Solo>();
        Solo.Forget();
        Solo.CreateInstance();
        var made = Solo.Instance;
        Assert.NotSame(a, made);
        Assert.NotSame(b, made);
        Assert.Equal(1, made.Inits);

        // Destruction takes effect in this step, after the new instance was stored. Cleanup of the
        // old pair must therefore compare itself with the stored instance before clearing
        // anything.
        engine.Step();
        Assert.False(a);
        Assert.False(b);
        // The destroyed pair must not clear the singleton of the live one.
        Assert.Same(made, Solo.Instance);
        Assert.True(Solo.isCreate);
    }

    [Fact]
    public void OnlyTheStoredInstanceClearsTheSingletonWhenDestroyed()
    {
        using var engine = new HeadlessEngine();
        var stored = new SceneObject("stored").AddComponent<Solo>();
        var dup = new SceneObject("dup").AddComponent<Solo>();
        // The duplicate goes first and must leave the stored instance alone; only the destruction
        // of the stored one resets Instance and isCreate.
        EngineObject.Destroy(dup.SceneObject);
        engine.Step();
        Assert.Same(stored, Solo.Instance);

        EngineObject.Destroy(stored.SceneObject);
        engine.Step();
        Assert.Null(Solo.Instance);
        Assert.False(Solo.isCreate);
    }

    [Fact]
    public void ReleaseInstanceDestroysTheObjectAndAllowsANewOne()
    {
        using var engine = new HeadlessEngine();
        Solo.CreateInstance();
        var first = Solo.Instance;
        Solo.ReleaseInstance();
        // Instance is null at once, while the scene object itself disappears in the following
        // step.
        Assert.Null(Solo.Instance);
        engine.Step();
        Assert.False(first.SceneObject);
        Solo.CreateInstance();
        Assert.NotSame(first, Solo.Instance);
        Solo.ReleaseInstance();
        // A second release finds nothing stored and must pass without an exception.
        Solo.ReleaseInstance();
    }

    /// <summary>
    /// The first object is still in the scene, waiting for destruction, when CreateInstance runs
    /// again. Adopting it would leave the singleton empty after the step, so a new one has to be
    /// made.
    /// </summary>
    [Fact]
    public void ReleaseThenCreateInOneFrameMakesANewInstanceThatOutlivesTheFrame()
    {
        using var engine = new HeadlessEngine();
        Solo.CreateInstance();
        var first = Solo.Instance;
        Solo.ReleaseInstance();
        Solo.CreateInstance();
        var second = Solo.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.Inits);
        engine.Step();
        Assert.False(first.SceneObject);
        Assert.Same(second, Solo.Instance);
        Assert.True(second.SceneObject);
        Assert.True(Solo.isCreate);
        Solo.ReleaseInstance();
    }
}
