/*
 * Tests the components that tie a loaded asset to the object showing it: AutoImage,
 * AutoSpriteRenderer, AutoAudioClip, AutoAnimatorRAT, and AutoRelease through a small subclass.
 * Set puts a holder component on the target's object, whose Current is the newest request and
 * whose Last is the asset still shown while Current loads. The tests follow the reference counts
 * of two sprites, A and B, through replacing, repeating, clearing and destroying. Deliveries for
 * loads still running come while ContentWorld steps frames, and an asset already loaded is
 * delivered inside the call.
 */
using Engine;
using Kp;
using Tarn;

namespace StartInit.Tests.Resources.Assets;

public sealed class SelfReleasingTests : IDisposable
{
    private const string A = "Assets/Arts/UIData/Images/UIResources/common/a.png";
    private const string B = "Assets/Arts/UIData/Images/UIResources/common/b.png";
    private readonly ContentWorld _w = new();
    private readonly Image _image;

    /// <summary>
    /// The index has to be read before SpritesLoad.Init, and both before the first Set, which looks
    /// up sprite names.
    /// </summary>
    public SelfReleasingTests()
    {
        ABManager.Initialize();
        SpritesLoad.Init();
        _image = new SceneObject("image").AddComponent<Image>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gives 0 both for a request with no references and for a path with no request, so it does not
    /// tell whether the asset was unloaded.
    /// </summary>
    private static int Refs(string path) => AssetManager.GetRequest(path)?.RefCount ?? 0;

    /// <summary>
    /// Looked up on each use, because the component does not exist until the first Set on the
    /// image.
    /// </summary>
    private AutoImage Holder => _image.SceneObject.GetComponent<AutoImage>();

    private void Show(string path)
    {
        bool done = false;
        AutoImage.Set(_image, path, false, () => done = true);
        _w.StepUntil(() => done);
    }

    [Fact]
    public void ALaterSetSupersedesALoadStillRunning()
    {
        var delivered = new List<string>();
        // In this form the callback receives the sprite and has to assign it itself, as the second
        // call does. The form with a flag assigns it for the caller.
        AutoImage.Set(_image, A, (img, s) => delivered.Add("a " + s?.Name));
        Assert.Equal(1, Refs(A));
        AutoImage.Set(_image, B, (img, s) =>
        {
            delivered.Add("b " + s?.Name);
            img.Sprite = s;
        });
        // The first load's reference went at the second call.
        Assert.Equal(0, Refs(A));
        _w.StepUntil(() => delivered.Count > 0);
        // Further frames give the load of A time to end, which shows that it is not delivered late
        // either.
        _w.Step(3);
        Assert.Equal(new[] { "b b" }, delivered);
        Assert.Equal("b", _image.Sprite.Name);
        Assert.Equal(1, Refs(B));
    }

    [Fact]
    public void TheAssetShownStaysUntilItsReplacementArrives()
    {
        Show(A);
        Assert.Equal("a", _image.Sprite.Name);
        bool done = false;
        AutoImage.Set(_image, B, false, () => done = true);
        // The shown asset moves to Last and keeps its reference. Releasing it here could let an
        // unload pass free a sprite still on screen.
        Assert.Same(AssetManager.GetRequest(A), Holder.Last);
        Assert.Equal(1, Refs(A));
        _w.StepUntil(() => done);
        Assert.Equal(0, Refs(A));
        Assert.Null(Holder.Last);
        Assert.Equal("b", _image.Sprite.Name);
    }

    [Fact]
    public void SettingTheShownPathAgainRedeliversWithoutANewReference()
    {
        Show(A);
        int calls = 0;
        AutoImage.Set(_image, A, (img, s) => calls++);
        // No frame was stepped, so the delivery took place inside Set.
        Assert.Equal(1, calls);
        Assert.Equal(1, Refs(A));
    }

    [Fact]
    public void SettingOneLoadingPathTwiceKeepsOneReferenceAndDeliversToBoth()
    {
        var delivered = new List<int>();
        AutoImage.Set(_image, A, (img, s) => delivered.Add(1));
        AutoImage.Set(_image, A, (img, s) => delivered.Add(2));
        // Both calls share one load and one reference, but each callback is kept.
        Assert.Equal(1, Refs(A));
        _w.StepUntil(() => delivered.Count == 2);
        // Sorted first, because the order of the two deliveries is not part of the rule.
        Assert.Equal(new[] { 1, 2 }, delivered.OrderBy(x => x));
        Assert.Equal(1, Refs(A));
    }

    [Fact]
    public void AnEmptyPathReleasesEverythingAndDeliversNull()
    {
        Show(A);
        bool gotNull = false;
        AutoImage.Set(_image, "", (img, s) => gotNull = s == null);
        Assert.True(gotNull);
        Assert.Equal(0, Refs(A));
        Assert.Null(Holder.Current);
    }

    [Fact]
    public void DestroyingTheObjectReleasesExactlyOnceAndALateDeliveryDoesNothing()
    {
        Show(A);
        int calls = 0;
        AutoImage.Set(_image, B, (img, s) => calls++);
        // A is still shown and B is loading, so the holder has two references to give back.
        Assert.Equal((1, 1), (Refs(A), Refs(B)));
        AutoImage holder = Holder;
        EngineObject.Destroy(_image.SceneObject);
        _w.Step(5);
        Assert.Equal(0, calls);
        Assert.Equal((0, 0), (Refs(A), Refs(B)));
        // A second release finds nothing left to drop. Otherwise the counts would go below 0.
        holder.ReleaseAll();
        Assert.Equal((0, 0), (Refs(A), Refs(B)));
    }

    [Fact]
    public void ReassigningReleasesEachEarlierAssetOnce()
    {
        Show(A);
        Show(B);
        Show(A);
        Show(B);
        // Each Show adds one reference and drops the one before: A 1, then A 0 and B 1, then A 1
        // and B 0, then A 0 and B 1.
        Assert.Equal((0, 1), (Refs(A), Refs(B)));
        Assert.Equal("b", _image.Sprite.Name);
    }

    [Fact]
    public void AnImageWithoutASpriteGetsThePlaceholderAndUnknownNamesAreTriedAsPaths()
    {
        Sprite shown = _image.Sprite;
        Assert.Null(shown);
        bool called = false;
        AutoImage.Set(_image, "no_such_sprite", (img, s) => { called = true; shown = s; });
        // The placeholder is set inside the call, so an image without a sprite shows something
        // neutral while the load runs.
        Assert.Same(XTools.Utility.GetEmptySprite(), _image.Sprite);
        Assert.True(_w.Log.Has("E GetAssetPathByName(no_such_sprite) not find!"));
        _w.StepUntil(() => called);
        // The unknown name was tried as a path. That load fails too, and the callback still comes,
        // with null.
        Assert.Null(shown);
        Assert.Equal("no_such_sprite", Holder.Current.assetPath);

        // A sprite name is looked up in the registry.
        bool done = false;
        AutoImage.Set(_image, "b", true, () => done = true);
        _w.StepUntil(() => done);
        Assert.Equal("b", _image.Sprite.Name);
        // With true as the third argument the rect takes the size 6 by 3 along with the sprite.
        Assert.Equal(new Vector2(6, 3), ((RectTransform)_image.Transform).SizeDelta);
    }

    [Fact]
    public void TheRoutineEndsWhenDeliveredAndWhenSuperseded()
    {
        var first = AutoImage.SetAsync(_image, A, false);
        // The routines are stepped by hand here. True means the delivery is still awaited.
        Assert.True(first.MoveNext());
        var second = AutoImage.SetAsync(_image, B, false);
        Assert.True(second.MoveNext());
        // The first load is superseded: no delivery will come, so its routine ends.
        Assert.False(first.MoveNext());
        int steps = 0;
        while (second.MoveNext())
        {
            _w.Step();
            // Bounds the loop, so a routine that never ends fails the test instead of hanging it.
            Assert.True(++steps < 20);
        }
        Assert.Equal("b", _image.Sprite.Name);
        // The shown asset: the routine ends in its first step.
        Assert.False(AutoImage.SetAsync(_image, B, false).MoveNext());
    }

    [Fact]
    public void ASpriteRendererGetsItsSpriteTheSameWay()
    {
        var renderer = new SceneObject("renderer").AddComponent<SpriteRenderer>();
        var routine = AutoSpriteRenderer.SetAsync(renderer, "a");
        while (routine.MoveNext()) _w.Step();
        Assert.Equal("a", renderer.Sprite.Name);
        AutoSpriteRenderer.Set(renderer, B);
        _w.StepUntil(() => renderer.Sprite.Name == "b");
        Assert.Equal((0, 1), (Refs(A), Refs(B)));
    }

    /// <summary>
    /// Gives the tests a way to the Set form in which the callback picks the target only when the
    /// asset has arrived.
    /// </summary>
    private sealed class Chooser : AutoRelease<Image, Sprite>
    {
        public static void Bind(string path, Func<Sprite, Image> pick) => Set<Chooser>(path, pick);
    }

    [Fact]
    public void TheChoosingFormBindsEachDeliveryToTheTargetItAnswers()
    {
        Sprite got = null;
        Chooser.Bind(A, s => { got = s; return _image; });
        _w.StepUntil(() => got != null);
        // The holder sits on the object of the image the callback returned, as no target was known
        // before.
        var holder = _image.SceneObject.GetComponent<Chooser>();
        Assert.Same(AssetManager.GetRequest(A), holder.Current);
        Assert.Equal(1, Refs(A));
        // No target: the reference is dropped again.
        Chooser.Bind(A, s => null);
        // A is loaded, so the callback answered in the call, and the count is still that of the
        // first binding.
        Assert.Equal(1, Refs(A));
        // B is not loaded yet, so the exception rises while a frame is stepped. There it can reach
        // no caller and goes to the log, and the reference is dropped.
        Chooser.Bind(B, s => throw new InvalidOperationException("choose failed"));
        _w.StepUntil(() => _w.Log.Lines.Contains("X InvalidOperationException: choose failed"));
        _w.Step();
        Assert.Equal(0, Refs(B));
        // Loaded already: the error reaches the caller, and no reference stays behind.
        Assert.Throws<InvalidOperationException>(() => Chooser.Bind(A, s => throw new InvalidOperationException("now")));
        Assert.Equal(1, Refs(A));
        // An empty path still asks the callback for a target, and then releases what that target
        // held.
        Chooser.Bind("", s => _image);
        Assert.Equal(0, Refs(A));
    }

    [Fact]
    public void AnUnknownClipCallsBackOnTheNextFrame()
    {
        var audio = new SceneObject("audio").AddComponent<AudioSource>();
        var calls = new List<string>();
        // The callback gets the component and a null clip, so "none" confirms both.
        AutoAudioClip.Set(audio, "click", (a, clip) => calls.Add(a == audio && clip == null ? "none" : "other"));
        AutoAudioClip.Set("click", clip => { calls.Add(clip == null ? "chooser none" : "other"); return null; });
        Assert.Empty(calls);
        Assert.True(_w.Log.Has("E Group:Tarn name:click.mp3 not find!"));
        _w.Step();
        Assert.Equal(new[] { "none", "chooser none" }, calls);
        // Without a callback an unknown clip must simply pass, and the routine form ends in its
        // first step.
        AutoAudioClip.Set(audio, "click");
        Assert.False(AutoAudioClip.SetAsync(audio, "click").MoveNext());
    }

    [Fact]
    public void AnAnimatorWithAnEmptyPathHasNothingBound()
    {
        var animator = new SceneObject("animator").AddComponent<Animator>();
        bool called = false;
        AutoAnimatorRAT.Set(animator, "", (a, c) => called = c == null);
        Assert.True(called);
        // An empty path needs no holder, so none is added to an object that had none.
        Assert.Null(animator.SceneObject.GetComponent<AutoAnimatorRAT>());
        // A null target is logged with its path and does not throw.
        AutoAnimatorRAT.Set(null, "x");
        Assert.True(_w.Log.Has("E component == null ap:x"));
    }
}
