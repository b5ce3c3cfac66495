/*
 * Checks the press feedback of ButtonScale, which shrinks a button to 0.95 through a TweenScale on
 * the same object and restores it on release. Pointer handlers are called directly with a null
 * event, and frames are then stepped to let the tween run. Button returns the component after one
 * frame, so it has started before a test touches it.
 */
using Engine;
using Platform.Headless;
using UI;

namespace StartInit.Tests.UI.Widget;

public sealed class ButtonScaleTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.05 };

    public void Dispose() => _engine.Dispose();

    private (ButtonScale, Image) Button()
    {
        var go = new SceneObject("b");
        var image = go.AddComponent<Image>();
        var bs = go.AddComponent<ButtonScale>();
        // Two frames of 0.05 s cover this length, so the five stepped after an event are enough to
        // settle.
        bs.duration = 0.1f;
        _engine.Step();
        return (bs, image);
    }

    [Fact]
    public void PressShrinksReleaseRestoresAndLeavingWhilePressedKeepsItSmall()
    {
        var (bs, _) = Button();
        Transform t = bs.Transform;
        bs.OnPointerDown(null);
        _engine.Step(5);
        Assert.Equal(new Vector3(0.95f, 0.95f, 0.95f), t.LocalScale);
        // Leaving the button is not a release: the scale stays small until the pointer goes up.
        bs.OnPointerExit(null);
        _engine.Step(5);
        Assert.Equal(new Vector3(0.95f, 0.95f, 0.95f), t.LocalScale);
        bs.OnPointerUp(null);
        _engine.Step(5);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(UITweener.Method.EaseInOut, t.GetComponent<TweenScale>().method);
    }

    [Fact]
    public void AGreyTargetGetsNoFeedback()
    {
        var (bs, image) = Button();
        // Grey is recognised from the target's material, and it blocks the feedback only while
        // isDisableByGrey is on.
        image.Material = new Material(Shader.Create("UI/Grey")) { Name = "UIGray" };
        Assert.True(bs.targetIsGery);
        Assert.False(bs.isVaild);
        bs.OnPointerDown(null);
        _engine.Step(5);
        Assert.Equal(Vector3.One, bs.Transform.LocalScale);
        bs.isDisableByGrey = false;
        bs.OnPointerDown(null);
        _engine.Step(5);
        Assert.Equal(0.95f, bs.Transform.LocalScale.x, 4);
    }

    [Fact]
    public void DisablingLeavesTheButtonAtRestSize()
    {
        var (bs, _) = Button();
        bs.OnPointerDown(null);
        _engine.Step();
        // Stopped in mid-press, the scale must return to 1 without another frame, and the tween
        // must stop as well or it would go on shrinking the button.
        bs.Enabled = false;
        Assert.Equal(Vector3.One, bs.Transform.LocalScale);
        Assert.False(bs.GetComponent<TweenScale>().Enabled);
    }
}
