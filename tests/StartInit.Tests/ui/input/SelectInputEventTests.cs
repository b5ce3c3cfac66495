/*
 * Checks that SelectInputEvent raises a panel by the height of the on-screen keyboard, using a
 * state root with a normal and a raised state. Selecting the field does nothing until a keyboard
 * has an area; the component then switches to state 1 and follows changes of height. Deselecting
 * goes back to state 0 at once, without a frame in between.
 */
using Engine;
using Kp.UI;
using Kp.UI.State;
using StartInit.Tests.UI.State;

namespace StartInit.Tests.UI.Input;

public sealed class SelectInputEventTests : IDisposable
{
    private readonly StateWorld _w = new();

    public void Dispose()
    {
        // The simulated keyboard is static, so it is cleared here for the tests that follow.
        Engine.Input.SimulateKeyboard(default);
        _w.Dispose();
    }

    [Fact]
    public void ThePanelRisesByTheKeyboardsHeightAndComesBackOnDeselect()
    {
        var panel = new SceneObject("panel").Transform;
        var root = _w.Root("normal", "raised");
        root.elements.Add(StateWorld.Make(Kp.UI.State.Type.Pos, panel, new ElementStateData(), new ElementStateData()));
        int events = 0;
        root.onStateChange.AddListener(() => events++);
        var input = new SceneObject("field").AddComponent<SelectInputEvent>();
        input.stateRoot = root;
        _w.Step();
        // Drops notifications from the setup, so that the later zero speaks for the switch alone.
        events = 0;

        input.OnSelect(null);
        _w.Step(2);
        Assert.Equal(0, root.StateIndex); // no keyboard yet

        Engine.Input.SimulateKeyboard(new Rect(0, 0, 800, 600));
        _w.Step(3);
        Assert.Equal(new Vector3(0, 600, 0), panel.LocalPosition);
        Assert.Equal(1, root.StateIndex);
        Assert.Equal(0, events); // switched without notification

        Engine.Input.SimulateKeyboard(new Rect(0, 0, 800, 500));
        _w.Step();
        Assert.Equal(new Vector3(0, 500, 0), panel.LocalPosition);

        input.OnDeselect(null);
        Assert.Equal(0, root.StateIndex);
        Assert.Equal(Vector3.Zero, panel.LocalPosition);

        // Selected again over the same keyboard: raised again.
        input.OnSelect(null);
        _w.Step(2);
        Assert.Equal(1, root.StateIndex);
        input.OnDeselect(null);
        _w.Step(2);
    }
}
