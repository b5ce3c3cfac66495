/*
 * Exercises AutoSkeletonRenderer, which loads a skeleton template by name, applies its data to a
 * SkeletonGraphic and keeps a reference on the template while it is shown. Tests start a load with
 * Show, Set or SetAsync, step the ContentWorld until it is delivered, then compare the graphic's
 * state with the reference counts in AssetManager. The counts matter as much as the picture: a
 * switch has to give up the old template and hold the new one exactly once per graphic. Assertions
 * placed before the first step check what Set does at once, before a load is delivered.
 */
using Engine;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class SkeletonHolderTests : IDisposable
{
    private const string Hero = "Assets/Tarn/skeletons/hero.prefab";
    private const string Twin = "Assets/Tarn/skeletons/twin.prefab";
    private const string Villain = "Assets/Tarn/skeletons/villain.prefab";
    /// <summary>
    /// Field initializers run in textual order, so the content world exists before NewGraphic makes
    /// the first scene object.
    /// </summary>
    private readonly ContentWorld _w = new();
    private readonly SkeletonGraphic _graphic = NewGraphic("skeleton");

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Has to be static, since the _graphic initializer calls it and cannot reach instance members.
    /// </summary>
    private static SkeletonGraphic NewGraphic(string name) => new SceneObject(name, typeof(RectTransform)).AddComponent<SkeletonGraphic>();

    /// <summary>
    /// A path without a request counts as 0, so a released template and one that was never loaded
    /// read the same.
    /// </summary>
    private static int Refs(string path) => AssetManager.GetRequest(path)?.RefCount ?? 0;

    /// <summary>
    /// NewGraphic adds no holder itself, so this is read only after a Set or SetAsync on _graphic.
    /// </summary>
    private AutoSkeletonRenderer Holder => _graphic.SceneObject.GetComponent<AutoSkeletonRenderer>();

    /// <summary>
    /// Returns once the callback has run, so the assertions after it see the delivered template and
    /// not a load in progress.
    /// </summary>
    private void Show(SkeletonGraphic graphic, string name)
    {
        bool done = false;
        AutoSkeletonRenderer.Set(graphic, name, _ => done = true);
        _w.StepUntil(() => done);
    }

    /// <summary>
    /// The first row leaves out the asset folder and the extension, the second only the folder, and
    /// the third is a full asset path. Current.assetPath has to be the full path in each case.
    /// </summary>
    [Theory]
    [InlineData("skeletons/hero", Hero)]
    [InlineData("skeletons/hero.prefab", Hero)]
    [InlineData(Villain, Villain)]
    public void ShortNamesAndAssetPathsReachTheTemplate(string name, string path)
    {
        Show(_graphic, name);

        Assert.Equal(path, Holder.Current.assetPath);
        Assert.Equal(1, Refs(path));
        Assert.Equal(path == Hero ? "hero" : "villain", _graphic.SkeletonData.Name);
        Assert.True(_graphic.IsValid);
    }

    [Fact]
    public void TheStartingAnimationPlaysFromTheSetUpPoseLooping()
    {
        Show(_graphic, "skeletons/hero");

        // The template's graphic does not loop its start; the holder turns looping on.
        Assert.True(_graphic.StartingLoop);
        Assert.Equal("walk", _graphic.StartingAnimation);
        // Read before any further step: time is 0 and the sprite is still "stand", which is not
        // one of the walk frames.
        SkeletonTrack track = _graphic.GetCurrent(0);
        Assert.Equal(("walk", true, 0f), (track.Animation, track.Loop, track.Time));
        Assert.Equal("stand", _graphic.CurrentSprite.Name);

        // Two frames over half a second, again and again.
        var shown = new List<string>();
        // Only changes of sprite are recorded, so a frame held over many steps gives one entry.
        // The 70 steps have to bring at least five entries, which takes the track past its end and
        // back to walk_1 twice.
        for (int i = 0; i < 70; i++)
        {
            _w.Step();
            string name = _graphic.CurrentSprite.Name;
            if (shown.Count == 0 || shown[^1] != name) shown.Add(name);
        }
        Assert.Equal(new[] { "walk_1", "walk_2", "walk_1", "walk_2", "walk_1" }, shown.Take(5));
        // A looping track does not count as complete, however often it has passed its end.
        Assert.False(track.IsComplete);
        Assert.Same(_graphic.CurrentSprite.Texture, _graphic.MainTexture);
    }

    [Fact]
    public void ALoadThatHasToStartClearsTheGraphicAndKeepsTheShownTemplateUntilTheNewArrives()
    {
        Show(_graphic, "skeletons/hero");
        bool done = false;

        AutoSkeletonRenderer.Set(_graphic, "skeletons/villain", _ => done = true);

        // No step has run since Set, so the clearing happens inside the call, while the hero's
        // reference is kept until the villain is delivered.
        Assert.False(_graphic.IsValid);
        Assert.Null(_graphic.CurrentSprite);
        Assert.Same(AssetManager.GetRequest(Hero), Holder.Last);
        Assert.Equal(1, Refs(Hero));
        _w.StepUntil(() => done);
        Assert.Equal("villain", _graphic.SkeletonData.Name);
        Assert.Equal("lurk", _graphic.GetCurrent(0).Animation);
        Assert.Equal((0, 1), (Refs(Hero), Refs(Villain)));
    }

    [Fact]
    public void DataAlreadyPlayingIsLeftAloneUnlessALoadClearedTheGraphic()
    {
        Show(_graphic, "skeletons/hero");
        _w.Step(5);
        SkeletonTrack walking = _graphic.GetCurrent(0);

        // The twin carries the hero's data: loaded already, nothing changes.
        Show(NewGraphic("other"), "skeletons/twin");
        // The twin is already loaded for the other graphic, so no load clears this one. The
        // reference still moves from hero to twin, giving 0 and 2, while the same track object
        // plays on.
        Show(_graphic, "skeletons/twin");
        Assert.Same(walking, _graphic.GetCurrent(0));
        Assert.Equal((0, 2), (Refs(Hero), Refs(Twin)));

        // Loaded anew, the load cleared the graphic first: the data is applied again, with the twin's start.
        var fresh = NewGraphic("fresh");
        Show(fresh, "skeletons/hero");
        // Neither call is waited for, so hero is asked for again while the villain's load has
        // already emptied the graphic.
        AutoSkeletonRenderer.Set(fresh, "skeletons/villain");
        AutoSkeletonRenderer.Set(fresh, "skeletons/hero");
        _w.Step(3);
        Assert.True(fresh.IsValid);
        Assert.Equal("walk", fresh.GetCurrent(0).Animation);
    }

    [Fact]
    public void TheDataFormHandsOverTheSkeletonDataAndLeavesTheGraphic()
    {
        SkeletonDataAsset got = null;
        bool called = false;

        AutoSkeletonRenderer.Set(_graphic, "skeletons/villain", (g, data) =>
        {
            // The flag is set from the comparison, so the wait below ends only if the callback
            // gets the same graphic that was passed in.
            called = g == _graphic;
            got = data;
        });
        _w.StepUntil(() => called);

        Assert.Equal("villain", got.Name);
        Assert.Null(_graphic.SkeletonData);
        Assert.False(_graphic.IsValid);
        // The data form also leaves one reference on the template, although the graphic itself
        // shows nothing.
        Assert.Equal(1, Refs(Villain));
    }

    [Fact]
    public void AnUnknownNameIsLoggedTriedAsAPathAndLeavesTheGraphicCleared()
    {
        Show(_graphic, "skeletons/hero");
        bool called = false;

        AutoSkeletonRenderer.Set(_graphic, "skeletons/nobody", _ => called = true);

        // The error is logged within Set, before any step. The callback still comes later, and the
        // name with its added extension serves as the path.
        Assert.True(_w.Log.Has("E Group:Tarn name:skeletons/nobody.prefab not find!"));
        _w.StepUntil(() => called);
        Assert.Equal("skeletons/nobody.prefab", Holder.Current.assetPath);
        Assert.False(_graphic.IsValid);
        Assert.Equal(0, Refs(Hero));
    }

    [Fact]
    public void TheRoutineEndsWhenAppliedAndDestroyingTheGraphicReleasesTheTemplate()
    {
        var first = AutoSkeletonRenderer.SetAsync(_graphic, "skeletons/villain");
        // Each routine is advanced once by hand, so both requests are under way on the same
        // graphic before the world steps.
        Assert.True(first.MoveNext());
        var routine = AutoSkeletonRenderer.SetAsync(_graphic, "skeletons/hero");
        Assert.True(routine.MoveNext());
        // Superseded: no delivery will come, so the first routine ends.
        Assert.False(first.MoveNext());
        int steps = 0;
        while (routine.MoveNext())
        {
            _w.Step();
            // The limit turns a routine that never ends into a failed assertion instead of an
            // endless loop.
            Assert.True(++steps < 20);
        }
        Assert.Equal("hero", _graphic.SkeletonData.Name);
        // Hero is already shown, so a new routine ends on its first move, and the count below
        // shows that it added no second reference.
        Assert.False(AutoSkeletonRenderer.SetAsync(_graphic, "skeletons/hero").MoveNext());
        Assert.Equal((0, 1), (Refs(Villain), Refs(Hero)));

        EngineObject.Destroy(_graphic.SceneObject);
        // The count is read after one step, which gives the destruction time to take effect.
        _w.Step();
        Assert.Equal(0, Refs(Hero));
    }
}
