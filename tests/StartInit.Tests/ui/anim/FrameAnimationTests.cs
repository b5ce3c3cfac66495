/*
 * Checks the sprite-frame players and several small UI components by stepping a headless engine
 * and reading the scene back. xUnit builds a new instance for each test case, so the engine and
 * frames are fresh, and the engine field is initialised before the constructor body makes its
 * textures. Anim wires the object that the AnimSprites tests share, while the later tests build
 * their own. FrameTime is 0.05 s unless a test changes it, so at 10 frames a second a sprite lasts
 * two steps.
 */
using Engine;
using Kp.UI;
using Platform.Headless;

namespace StartInit.Tests.UI.Anim;

public sealed class FrameAnimationTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.05 };
    private readonly Sprite[] _frames;

    public FrameAnimationTests()
    {
        // The widths are 4, 5 and 6, so the frames differ in size as well as identity and a test
        // can tell which sprite sized the image.
        _frames = Enumerable.Range(0, 3)
            .Select(i => Sprite.Create(new Texture2D(4 + i, 4), new Rect(0, 0, 4 + i, 4), new Vector2(0.5f, 0.5f)))
            .ToArray();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Passing null for frames selects the three shared sprites, while an empty array is kept as it
    /// is. SetCurrent comes last, once the images, the loop count and the cartoon's own frames and
    /// rate are in place.
    /// </summary>
    private (AnimSprites, Image) Anim(float fps, int startCount, Sprite[] frames = null)
    {
        var go = new SceneObject("a");
        var image = go.AddComponent<Image>();
        var cartoon = go.AddComponent<Cartoon>();
        cartoon.sprites = frames ?? _frames;
        cartoon.FPS = fps;
        var anim = go.AddComponent<AnimSprites>();
        anim.images = new[] { image };
        anim.startCount = startCount;
        anim.SetCurrent(cartoon);
        return (anim, image);
    }

    /// <summary>
    /// Anim passes -1, which alone would loop without end, so the ending here proves that the count
    /// given to Play wins. Three sprites at 0.1 s each make a loop of 0.3 s: after five steps (0.25
    /// s) the last sprite shows and nothing has ended, and after nine (0.45 s) the callback has
    /// run.
    /// </summary>
    [Fact]
    public void PlayRunsTheGivenLoopsThenEndsOnTheLastFrameWithItsCallback()
    {
        var (anim, image) = Anim(10, -1);
        int ended = 0;
        anim.Play(1, () => ended++);
        // Play hides the image until the next step has a sprite to show.
        Assert.False(image.Enabled);
        _engine.Step();
        Assert.True(image.Enabled);
        Assert.Same(_frames[0], image.Sprite);
        Assert.Equal(new Vector2(4, 4), image.RectTransform.SizeDelta);
        _engine.Step(4);
        Assert.Same(_frames[2], image.Sprite);
        Assert.Equal(0, ended);
        _engine.Step(4);
        Assert.Equal(1, ended);
        Assert.False(anim.Enabled);
        Assert.Same(_frames[2], image.Sprite);
        // Ten further steps show that the callback does not run again once the animation has
        // disabled itself.
        _engine.Step(10);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// 200 steps are 10 s, or about 66 loops of 0.15 s, and the component must still be enabled.
    /// </summary>
    [Fact]
    public void StartCountMinusOneLoopsUntilStopped()
    {
        var (anim, _) = Anim(20, -1);
        _engine.Step(200);
        Assert.True(anim.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LongFramesStillEndACountedAnimation(int loops)
    {
        // One frame of 1 s at 50 frames per second runs many loops at once.
        var (anim, image) = Anim(50, loops);
        // A loop lasts 3 / 50 = 0.06 s, so a single long step passes the end of one or two loops
        // by far. The surplus must neither skip the end, call OnEnd twice nor leave an earlier
        // sprite showing.
        _engine.FrameTime = 3;
        int ended = 0;
        anim.OnEnd = () => ended++;
        _engine.Step();
        _engine.Step();
        Assert.False(anim.Enabled);
        Assert.Equal(1, ended);
        Assert.Same(_frames[2], image.Sprite);
    }

    /// <summary>
    /// A negative, zero or NaN rate gives no usable frame length, so the first sprite stays up and
    /// the component remains enabled.
    /// </summary>
    [Theory]
    [InlineData(-5f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void ABadFrameRateHoldsTheFirstFrame(float fps)
    {
        var (anim, image) = Anim(fps, -1);
        _engine.Step(10);
        Assert.Same(_frames[0], image.Sprite);
        Assert.True(anim.Enabled);
    }

    [Fact]
    public void AnEmptyFrameListOrNoCartoonIsNoCrash()
    {
        var (anim, image) = Anim(10, 1, Array.Empty<Sprite>());
        _engine.Step(5);
        Assert.Null(image.Sprite);
        // Taking the cartoon away while the animation runs hides the image at the next step.
        anim.cartoon = null;
        _engine.Step();
        Assert.False(image.Enabled);
    }

    [Fact]
    public void CartoonPlayAdvancesByDelayOverSpeed()
    {
        var go = new SceneObject("c");
        var raw = go.AddComponent<RawImage>();
        var play = go.AddComponent<CartoonPlay>();
        play.image = raw;
        play.sprites = _frames;
        play.delay = 0.1f;
        _engine.Step();
        Assert.Same(_frames[0].Texture, raw.Texture);
        // With a delay of 0.1 s, two more steps of 0.05 s bring the second texture.
        _engine.Step(2);
        Assert.Same(_frames[1].Texture, raw.Texture);

        // Speed 0 freezes playback: 20 steps are a full second, ten times the delay, and the
        // texture stays.
        play.speed = 0;
        _engine.Step(20);
        Assert.Same(_frames[1].Texture, raw.Texture);

        // A negative speed neither freezes playback nor runs it backwards. With mDelta cleared,
        // 0.005 s leaves the index at 1, and a further 0.01 s moves it on to 2, long before the
        // 0.1 s delay would have passed.
        play.speed = -1;
        play.mDelta = 0;
        _engine.FrameTime = 0.005;
        _engine.Step();
        Assert.Equal(1, play.frameIndex);
        _engine.FrameTime = 0.01;
        _engine.Step();
        Assert.Equal(2, play.frameIndex);
    }

    [Fact]
    public void EffectRenderersAreRankedAndFollowTheCanvasOrder()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>();
        canvas.SortingOrder = 100;
        var fx = new SceneObject("fx", canvas.Transform);
        // Orders become ranks, with equal values sharing one: 5, 9, 5 rank as 0, 1, 0. Adding the
        // canvas order 100 and the relative order 1 gives 101, 102, 101, so the gap between 5 and
        // 9 closes to one.
        var orders = new[] { 5, 9, 5 };
        var rs = orders.Select((o, i) =>
        {
            var r = new SceneObject("r" + i, fx.Transform).AddComponent<Renderer>();
            r.SortingOrder = o;
            return r;
        }).ToArray();
        var keeper = fx.AddComponent<UIFxRQGraphic>();
        keeper.relativeSortingOrder = 1;
        _engine.Step();
        Assert.Equal(new[] { 101, 102, 101 }, rs.Select(r => r.SortingOrder));
        canvas.SortingOrder = 200;
        _engine.Step();
        Assert.Equal(new[] { 201, 202, 201 }, rs.Select(r => r.SortingOrder));

        // With no canvas above it there is no order to follow, and the component switches itself
        // off.
        var lost = new SceneObject("lost").AddComponent<UIFxRQGraphic>();
        _engine.Step();
        Assert.False(lost.Enabled);
    }

    [Fact]
    public void ObjectFullScalesByWidthFirst()
    {
        var parent = new SceneObject("p").AddComponent<RectTransform>();
        // The width ratio is 200 / 100 = 2 and the height ratio 1000 / 100 = 10. The expected
        // scale of 2 shows that width decides.
        parent.SizeDelta = new Vector2(200, 1000);
        var self = new SceneObject("s").AddComponent<RectTransform>();
        self.SizeDelta = new Vector2(100, 100);
        var full = self.SceneObject.AddComponent<ObjectFull>();
        full.defaultScale = 1;
        full.SetParentRectTransform(parent);
        _engine.Step();
        Assert.Equal(new Vector3(2, 2, 2), self.LocalScale);
    }

    [Fact]
    public void SmallComponentsFollowTheirTargets()
    {
        var followed = new SceneObject("f").AddComponent<RectTransform>();
        followed.SizeDelta = new Vector2(50, 60);
        var own = new SceneObject("o").AddComponent<RectTransform>();
        var trs = own.SceneObject.AddComponent<TargetRectSize>();
        trs.rect = followed;
        // The size is added to the followed rectangle: 50 + 10 and 60 + 20.
        trs.size = new Vector2(10, 20);
        _engine.Step();
        Assert.Equal(new Vector2(60, 80), own.SizeDelta);

        var root = new SceneObject("ps");
        var child = new SceneObject("c", root.Transform).AddComponent<ParticleSystem>();
        // The component sits on the root, but the scale is expected on the child that holds the
        // particle system.
        root.AddComponent<ParticleScale>().scale = 3;
        _engine.Step();
        Assert.Equal(new Vector3(3, 3, 3), child.Transform.LocalScale);
    }

    [Fact]
    public void TrailsHideWhileTheListScrolls()
    {
        var view = new SceneObject("view", typeof(RectTransform));
        var scroll = view.AddComponent<ScrollRect>();
        var item = new SceneObject("item", view.Transform);
        var trail = item.AddComponent<TrailRenderer>();
        var move = item.AddComponent<TrailRendererMove>();
        Assert.Same(scroll, move.scrollRect);
        Assert.Single(move.trailRenderers);
        // The velocity stands for a list still in motion. Once it stops, the next step brings the
        // trail back, and the step after that leaves it a single point, so no streak remains from
        // the distance scrolled.
        scroll.Velocity = new Vector2(0, 50);
        move.SetVisable(false);
        Assert.False(trail.Enabled);
        scroll.StopMovement();
        _engine.Step();
        Assert.True(trail.Enabled);
        _engine.Step();
        Assert.Equal(1, trail.PositionCount);
    }
}
