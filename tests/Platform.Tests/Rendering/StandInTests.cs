using Engine;
using Platform.Headless;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.Rendering;

public sealed class StandInTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.1 };

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ARenderersOwnMaterialIsACopyDestroyedWithIt()
    {
        var shared = new Material(Shader.Create("Sprites/Default"));
        var r = new SceneObject("r").AddComponent<Renderer>();
        r.SharedMaterial = shared;
        Material own = r.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        Assert.Same(own, r.SharedMaterial);
        EngineObject.DestroyImmediate(r.SceneObject);
        _engine.Step();
        Assert.True(own == null);
        Assert.False(shared == null);
    }

    [Fact]
    public void AnAnimatorPlaysAStateByNameOnItsImage()
    {
        using var log = new LogCapture();
        var tex = new Texture2D(4, 4);
        Sprite[] frames = Enumerable.Range(0, 3).Select(i => Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f))).ToArray();
        var ctl = new AnimatorController();
        ctl.States.Add(new AnimatorState { Name = "idle", Frames = frames.Take(1).ToArray() });
        ctl.States.Add(new AnimatorState { Name = "run", Frames = frames, FrameRate = 5, Loop = false });
        var go = new SceneObject("a");
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctl;
        _engine.Step();
        Assert.Equal("idle", anim.CurrentStateName);
        anim.Play("run");
        Assert.Same(frames[0], image.Sprite);
        _engine.Step(2);
        Assert.Same(frames[1], image.Sprite);
        _engine.Step(10);
        Assert.Same(frames[2], image.Sprite);
        Assert.False(anim.IsPlaying);
        anim.Play("fly");
        Assert.Equal("run", anim.CurrentStateName);
        Assert.Single(log.OfType(LogType.Warning));
    }

    [Fact]
    public void ParticleSystemsAndTrailsKeepTheirState()
    {
        var go = new SceneObject("p");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 1;
        ps.Loop = false;
        Assert.NotNull(go.GetComponent<ParticleSystemRenderer>());
        _engine.Step();
        Assert.True(ps.IsPlaying);
        _engine.Step(10);
        Assert.True(ps.IsStopped);

        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        for (int i = 0; i < 5; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            _engine.Step();
        }
        Assert.InRange(trail.PositionCount, 2, 4);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }
}

public sealed class SkeletonGraphicTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.1 };

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheStartingAnimationPlaysAndAOneShotCompletesOnce()
    {
        using var log = new LogCapture();
        var data = new SkeletonDataAsset { Name = "hero" };
        data.Animations.AddRange(new[] { "idle", "attack" });
        data.Durations["attack"] = 0.3f;
        var g = new SceneObject("s", typeof(RectTransform)).AddComponent<SkeletonGraphic>();
        g.SkeletonData = data;
        g.StartingAnimation = "idle";
        g.StartingLoop = true;
        g.Initialize(true);
        Assert.True(g.IsValid);
        Assert.Equal("idle", g.GetCurrent(0)!.Animation);
        _engine.Step(15);
        Assert.InRange(g.GetCurrent(0)!.Time, 0f, 1f);

        int completed = 0;
        g.Complete += _ => completed++;
        g.SetAnimation(1, "attack", false);
        _engine.Step(10);
        Assert.Equal(1, completed);
        Assert.True(g.GetCurrent(1)!.IsComplete);

        Assert.Null(g.SetAnimation(0, "fly", true));
        Assert.Single(log.OfType(LogType.Warning));
        g.Clear();
        Assert.False(g.IsValid);
        Assert.Null(g.GetCurrent(0));
    }
}
