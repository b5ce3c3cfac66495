/*
 * Pins down how presses and releases turn into per-frame edges. Most tests feed simulated input to
 * a HeadlessEngine, call Step to make it current, and read it back through the static
 * Engine.Input. One test drives InputState directly, where SetKeys compares a whole key array with
 * the previous one and ClearFrame ends the frame.
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Devices;

/// <summary>Presses and releases that arrive within one frame, and the named inputs used as buttons.</summary>
public sealed class InputEdgeTests
{
    [Fact]
    public void APressAndReleaseBeforeOneFrameReportBothEdges()
    {
        using var engine = new HeadlessEngine();
        // Click and TapKey each deliver a press and a release before the step, so both edges must
        // survive into one frame although nothing is held at its end.
        engine.Input.Click();
        engine.Input.TapKey(KeyCode.Escape);
        engine.Step();
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Escape));
        Assert.True(Engine.Input.GetButtonDown("Cancel"));
        // Edges last one frame: a second step without new input has to drop them.
        engine.Step();
        Assert.False(Engine.Input.GetMouseButtonDown(0) || Engine.Input.GetMouseButtonUp(0) || Engine.Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void KeysReportedTogetherMarkOnlyTheKeysThatChanged()
    {
        var state = new InputState();
        var held = new bool[(int)KeyCode.Count + 3]; // past the last key: ignored
        held[(int)KeyCode.A] = true;
        // Index Count + 2, beyond the last key; SetKeys must not fail on it.
        held[^1] = true;
        state.SetKeys(held);
        Assert.True(state.WentDown(KeyCode.A) && state.IsKeyHeld(KeyCode.A));

        // Clears the edges but not the held keys, which is why reporting A again gives no second
        // press.
        state.ClearFrame();
        state.SetKeys(held);
        Assert.False(state.WentDown(KeyCode.A));
        Assert.True(state.IsKeyHeld(KeyCode.A));

        state.ClearFrame();
        held[(int)KeyCode.A] = false;
        held[(int)KeyCode.B] = true;
        state.SetKeys(held);
        Assert.True(state.WentUp(KeyCode.A) && state.WentDown(KeyCode.B));
        Assert.False(state.WentDown(KeyCode.A) || state.IsKeyHeld(KeyCode.A));
    }

    [Theory]
    [InlineData("Horizontal", KeyCode.LeftArrow)]
    [InlineData("Horizontal", KeyCode.D)]
    [InlineData("Vertical", KeyCode.DownArrow)]
    [InlineData("Submit", KeyCode.KeypadEnter)]
    [InlineData("Cancel", KeyCode.Escape)]
    public void EveryNamedInputIsAlsoAButton(string name, KeyCode key)
    {
        using var engine = new HeadlessEngine();
        // A step without keys gives the baseline, so the later press is known to come from this
        // key.
        engine.Step();
        Assert.False(Engine.Input.GetButtonDown(name));
        engine.Input.PressKey(key);
        engine.Step();
        Assert.True(Engine.Input.GetButtonDown(name));
        Assert.True(Engine.Input.GetButton(name));
        engine.Input.ReleaseKey(key);
        engine.Step();
        Assert.True(Engine.Input.GetButtonUp(name));
        // The same name also answers as an axis, even for "Submit" and "Cancel", and rests at zero
        // after the release.
        Assert.Equal(0f, Engine.Input.GetAxisRaw(name));
    }

    [Fact]
    public void AnInputNotSetUpIsAClearError()
    {
        using var engine = new HeadlessEngine();
        var e = Assert.Throws<ArgumentException>(() => Engine.Input.GetButtonDown("Fly"));
        Assert.Contains("Fly", e.Message);
    }
}
