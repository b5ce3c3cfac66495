/*
 * Checks UIPlayTween, which starts the tweens of a target object, follows them until the last one
 * ends and then raises a single onFinished. The tweens begin disabled, so nothing moves until Play
 * is called, and frames are stepped by hand at 0.1 s. The tests also cover the target's active
 * state before and after playing, and the static current, which names the player whose event is
 * running.
 */
using Engine;
using Platform.Headless;
using UI;
using UI.AnimationOrTween;

namespace StartInit.Tests.UI.Tween;

public sealed class UIPlayTweenTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.1 };

    public void Dispose() => _engine.Dispose();

    private static TweenScale Child(SceneObject parent, string name, float duration)
    {
        var tw = new SceneObject(name, parent.Transform).AddComponent<TweenScale>();
        tw.duration = duration;
        tw.to = new Vector3(2, 2, 2);
        // A new tween would run by itself in the next frame; disabled, it waits for the player.
        tw.Enabled = false;
        return tw;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void APlayerOverChildrenFinishesOnceAfterTheLastAndDeactivatesItsTargetOnlyIfAllWentForward(bool allForward, bool deactivated)
    {
        var root = new SceneObject("root");
        var target = new SceneObject("target", root.Transform);
        // Different lengths make the tweens end in different frames, so an event raised by the
        // first or second would show up early.
        Child(target, "a", 0.2f);
        Child(target, "b", 0.4f);
        var c = Child(target, "c", 0.6f);
        var player = root.AddComponent<UIPlayTween>();
        player.tweenTarget = target;
        player.includeChildren = true;
        player.disableWhenFinished = DisableCondition.DisableAfterForward;
        var seen = new List<UIPlayTween>();
        player.onFinished.AddListener(() => seen.Add(UIPlayTween.current));
        _engine.Step();
        player.Play(true);
        _engine.Step();
        // After one frame c has moved, so Toggle sends it backwards. One tween going in reverse is
        // enough to keep the target active at the end.
        if (!allForward) c.Toggle();
        _engine.Step();
        Assert.Empty(seen);
        _engine.Step(10);
        Assert.Equal(new[] { player }, seen);
        Assert.Equal(deactivated, !target.ActiveSelf);
        player.Play(true);
        _engine.Step(10);
        // A deactivated target is not played again under the default setting, so the count stays
        // at 1. If it stayed active, the second Play completes and makes it 2.
        Assert.Equal(deactivated ? 1 : 2, seen.Count);
    }

    [Fact]
    public void APlayerThatFinishesWhileAnothersEventRunsIsRaisedRightAfter()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var ta = a.AddComponent<TweenScale>();
        ta.duration = 0.1f;
        ta.Enabled = false;
        var tb = b.AddComponent<TweenScale>();
        // Five seconds is far beyond the 0.5 s stepped here, so tb can end only by being pushed to
        // its end inside the listener below.
        tb.duration = 5f;
        tb.Enabled = false;
        var pa = a.AddComponent<UIPlayTween>();
        var pb = b.AddComponent<UIPlayTween>();
        var seen = new List<string>();
        pa.onFinished.AddListener(() =>
        {
            seen.Add("a");
            tb.Sample(1, true);
            tb.tweenFactor = 1;
            tb.UpdateTween();
            tb.UpdateTween();
        });
        // The event of pb must wait until the listener of pa returns, and current must then name
        // pb. Running it nested would mix up whose event is under way.
        pb.onFinished.AddListener(() => seen.Add("b " + (UIPlayTween.current == pb)));
        _engine.Step();
        pa.Play(true);
        pb.Play(true);
        _engine.Step(5);
        Assert.Equal(new[] { "a", "b True" }, seen);
        Assert.Null(UIPlayTween.current);
    }

    [Fact]
    public void AnInactiveTargetIsActivatedOnlyWhenAsked()
    {
        var target = new SceneObject("t");
        var tw = target.AddComponent<TweenScale>();
        tw.Enabled = false;
        target.SetActive(false);
        var player = new SceneObject("p").AddComponent<UIPlayTween>();
        player.tweenTarget = target;
        // The default leaves an inactive target alone; only EnableThenPlay activates it first.
        player.Play(true);
        Assert.False(target.ActiveSelf);
        player.ifDisabledOnPlay = EnableCondition.EnableThenPlay;
        player.Play(true);
        Assert.True(target.ActiveSelf);
        Assert.True(tw.Enabled);
    }

    [Fact]
    public void ToggleDirectionTogglesEachTween()
    {
        var go = new SceneObject("t");
        var tw = go.AddComponent<TweenScale>();
        tw.Enabled = false;
        var player = go.AddComponent<UIPlayTween>();
        // With Toggle, each tween picks its own direction, so two calls with the same argument go
        // forward and then back.
        player.playDirection = Direction.Toggle;
        player.Play(true);
        Assert.Equal(Direction.Forward, tw.direction);
        _engine.Step(3);
        player.Play(true);
        Assert.Equal(Direction.Reverse, tw.direction);
    }
}
