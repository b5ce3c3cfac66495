/*
 * Checks renderer materials, sprite animation, particles, trails and skeleton graphics by stepping
 * a headless engine and reading the components' state. Both classes hold an engine whose frame
 * time is fixed at 0.1 s, so a number of steps stands for an exact time. The test runner makes a
 * new instance of the class for each test, so each test gets a new engine and disposes it
 * afterwards. Expected frames and times follow from that step length; changing it breaks the
 * numbers in the tests.
 */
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
        // Reading Material makes the copy and puts it in place of the shared one, which is why
        // SharedMaterial answers the copy below.
        Material own = r.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        Assert.Same(own, r.SharedMaterial);
        EngineObject.DestroyImmediate(r.SceneObject);
        _engine.Step();
        // Compared with ==, since the variable still holds a reference after the destroy; the
        // engine's operator is what reports a destroyed object as null.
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
        // No Play call comes before this step: the animator starts by itself with the first state
        // of the list.
        _engine.Step();
        Assert.Equal("idle", anim.CurrentStateName);
        anim.Play("run");
        Assert.Same(frames[0], image.Sprite);
        // At 5 frames a second each sprite lasts 0.2 s, which is two steps.
        _engine.Step(2);
        Assert.Same(frames[1], image.Sprite);
        // One more second runs past the 0.6 s of the three frames; without looping the last one
        // stays and playing ends.
        _engine.Step(10);
        Assert.Same(frames[2], image.Sprite);
        Assert.False(anim.IsPlaying);
        // An unknown state name leaves the current state in place and logs one warning instead of
        // throwing.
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
        // With the step above this makes 1.1 s, just past the duration of 1 s.
        _engine.Step(10);
        Assert.True(ps.IsStopped);

        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        for (int i = 0; i < 5; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            _engine.Step();
        }
        // Points live 0.25 s and one may be added per 0.1 s step, so about three remain of the
        // five positions; the range leaves room for one at either end.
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
        data.Animations.Add(new SkeletonAnimation { Name = "idle" });
        data.Animations.Add(new SkeletonAnimation { Name = "attack", Duration = 0.3f });
        var g = new SceneObject("s", typeof(RectTransform)).AddComponent<SkeletonGraphic>();
        g.SkeletonData = data;
        g.StartingAnimation = "idle";
        g.StartingLoop = true;
        g.Initialize(true);
        Assert.True(g.IsValid);
        Assert.Equal("idle", g.GetCurrent(0)!.Animation);
        // 1.5 s of play: a time still within 0 to 1 shows that the looping track wraps.
        _engine.Step(15);
        Assert.InRange(g.GetCurrent(0)!.Time, 0f, 1f);

        int completed = 0;
        // The handler hears the whole graphic, not one track, so it is added only after the steps
        // above.
        g.Complete += _ => completed++;
        g.SetAnimation(1, "attack", false);
        // 1 s is more than three times the attack's 0.3 s, so a completion raised again while the
        // track rests at its end would show in the count.
        _engine.Step(10);
        Assert.Equal(1, completed);
        Assert.True(g.GetCurrent(1)!.IsComplete);

        Assert.Null(g.SetAnimation(0, "fly", true));
        Assert.Single(log.OfType(LogType.Warning));
        g.Clear();
        Assert.False(g.IsValid);
        Assert.Null(g.GetCurrent(0));
    }

    [Fact]
    public void TheGraphicDrawsThePoseOfItsHighestTrackOrTheSetUpPose()
    {
        var sheet = new Texture2D(40, 10) { Name = "sheet" };
        var other = new Texture2D(10, 10) { Name = "other" };
        Sprite Frame(Texture2D t, int x) => Sprite.Create(t, new Rect(x, 0, 10, 10), new Vector2(0.5f, 0.5f));
        var stand = Frame(sheet, 0);
        var data = new SkeletonDataAsset { Name = "hero", SetupPose = stand };
        data.Animations.Add(new SkeletonAnimation { Name = "walk", Duration = 0.45f, Frames = new[] { Frame(sheet, 10), Frame(sheet, 20) } });
        data.Animations.Add(new SkeletonAnimation { Name = "wave", Frames = new[] { Frame(other, 0) } });
        data.Animations.Add(new SkeletonAnimation { Name = "still" });
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var half = new Vector2(0.5f, 0.5f);
        var g = UiTree.Ui("Skeleton", canvas.Transform, half, half, half, Vector2.Zero, new Vector2(64, 64)).SceneObject.AddComponent<SkeletonGraphic>();

        (Texture Texture, float UvLeft)? Drawn()
        {
            // Each call plays one step of 0.1 s, so the order and number of calls decide which
            // frame is seen.
            _engine.Step();
            foreach (DrawCall c in _engine.Renderer.LastFrame)
            {
                if (c.Mesh is not { VertexCount: > 0 } mesh) continue;
                float left = float.MaxValue;
                foreach (UIVertex v in mesh.Vertices) left = MathF.Min(left, v.uv0.x);
                // Texture and left edge together identify the sprite: on the 40 pixel wide sheet,
                // x = 10 gives 0.25 and x = 20 gives 0.5.
                return (c.Texture, left);
            }
            return null;
        }

        // Without a skeleton nothing is drawn.
        Assert.Null(Drawn());
        g.SkeletonData = data;
        g.StartingAnimation = "walk";
        g.StartingLoop = true;
        g.Initialize(true);
        Assert.Same(stand, g.CurrentSprite);
        // 0.1 s a frame, 0.225 s per walk frame.
        Assert.Equal((sheet, 0.25f), Drawn());
        // 0.2 s played is still under 0.225 s; the next call reaches 0.3 s and so the second
        // frame.
        Assert.Equal((sheet, 0.25f), Drawn());
        Assert.Equal((sheet, 0.5f), Drawn());
        // Changes only the sprite shown now. The walk track keeps its time and takes over again at
        // a later step.
        g.SetToSetupPose();
        Assert.Same(stand, g.CurrentSprite);
        // A higher track wins, even with an animation of another texture; one without frames leaves the lower.
        g.SetAnimation(1, "wave", true);
        Assert.Equal((other, 0f), Drawn());
        g.SetAnimation(1, "still", true);
        // Walk has looped back to its first frame (0.5 s played).
        Assert.Equal((sheet, 0.25f), Drawn());
        g.Clear();
        Assert.Null(Drawn());
    }
}
