/*
 * Checks that Acceleration shifts UI elements from their start position according to the device
 * tilt, easing towards the goal over many frames. Parallax builds one element at (10, 10), and the
 * tests feed tilt through the headless input and step the engine.
 */
using Engine;
using Kp.UI;
using Platform.Headless;

namespace StartInit.Tests.UI.Widget;

public sealed class AccelerationTests : IDisposable
{
    private readonly HeadlessEngine _engine = new() { FrameTime = 0.05 };

    public void Dispose() => _engine.Dispose();

    private Acceleration Parallax(out RectTransform rt)
    {
        rt = new SceneObject("e").AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(10, 10);
        var acc = new SceneObject("a").AddComponent<Acceleration>();
        acc.Shaft = new Vector2(40, 20);
        acc.Speed = 4;
        acc.elements = new[] { new Acceleration.Element { trans = rt } };
        return acc;
    }

    [Fact]
    public void ElementsSettleAtTheirStartPlusTheScaledTilt()
    {
        Parallax(out var rt);
        _engine.Input.Acceleration = new Vector3(0.5f, -0.25f, 1);
        _engine.Step(200);
        // The goal is the start plus tilt times Shaft: 10 + 0.5 * 40 = 30 and 10 - 0.25 * 20 = 5.
        // Easing only approaches it, hence the tolerance.
        Assert.True((rt.AnchoredPosition - new Vector2(30, 5)).Magnitude < 0.01f, rt.AnchoredPosition.ToString());
    }

    [Fact]
    public void ASmallTiltSnapsBackAtOnce()
    {
        Parallax(out var rt);
        _engine.Input.Acceleration = new Vector3(0.5f, 0, 0);
        _engine.Step(20);
        _engine.Input.Acceleration = new Vector3(0.005f, 0.005f, 0);
        _engine.Step(4);
        // The comparison is exact because a tilt this small puts the element straight back at its
        // start instead of easing it there over these four frames.
        Assert.Equal(new Vector2(10, 10), rt.AnchoredPosition);
    }

    [Fact]
    public void NoElementsDisablesItOnItsFirstRun()
    {
        var acc = new SceneObject("a").AddComponent<Acceleration>();
        acc.elements = Array.Empty<Acceleration.Element>();
        _engine.Step();
        Assert.False(acc.Enabled);
    }
}
