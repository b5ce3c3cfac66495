/*
 * Follows simulated keys, mouse, text and touches from HeadlessEngine.Input to the static
 * Engine.Input that game code reads. Each test queues input, calls Step, and checks the values of
 * that frame; a further Step shows which values last (held keys and buttons) and which are gone
 * after one frame (edges, scroll, typed text).
 */
using Engine;
using Platform.Headless;

namespace Platform.Tests.Devices;

public sealed class InputTests
{
    [Fact]
    public void KeysReportDownHeldAndUpOnTheRightFrames()
    {
        using var engine = new HeadlessEngine();
        engine.Input.PressKey(KeyCode.Return);
        engine.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Return));
        Assert.True(Engine.Input.GetButtonDown("Submit"));
        // No new input is queued here, so the key changes from pressed this frame to merely held.
        engine.Step();
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Return));
        Assert.True(Engine.Input.GetKey(KeyCode.Return));
        Assert.True(Engine.Input.GetButton("Submit"));
        engine.Input.ReleaseKey(KeyCode.Return);
        engine.Step();
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Return));
        Assert.True(Engine.Input.GetButtonUp("Submit"));
        Assert.False(Engine.Input.GetKey(KeyCode.Return));
    }

    /// <summary>
    /// Each axis has keys for both directions, and letters and arrows feed the same name. Space
    /// belongs to neither direction of "Vertical" and leaves it at zero.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.D, "Horizontal", 1f)]
    [InlineData(KeyCode.LeftArrow, "Horizontal", -1f)]
    [InlineData(KeyCode.UpArrow, "Vertical", 1f)]
    [InlineData(KeyCode.S, "Vertical", -1f)]
    [InlineData(KeyCode.Space, "Vertical", 0f)]
    public void NamedAxesFollowTheirKeys(KeyCode key, string axis, float expected)
    {
        using var engine = new HeadlessEngine();
        engine.Input.PressKey(key);
        engine.Step();
        // The smoothed and the raw reading must agree after a single step, so the full value is
        // there at once without a ramp.
        Assert.Equal(expected, Engine.Input.GetAxis(axis));
        Assert.Equal(expected, Engine.Input.GetAxisRaw(axis));
    }

    [Fact]
    public void MouseScrollTextAndDesktopDefaults()
    {
        using var engine = new HeadlessEngine();
        engine.Input.MoveMouse(12f, 34f);
        engine.Input.PressMouse(1);
        engine.Input.Scroll(2f);
        engine.Input.Type("ab");
        engine.Step();
        Assert.Equal(new Vector3(12f, 34f, 0f), Engine.Input.MousePosition);
        Assert.True(Engine.Input.GetMouseButtonDown(1));
        // A single wheel amount arrives as the vertical part of the delta.
        Assert.Equal(new Vector2(0f, 2f), Engine.Input.MouseScrollDelta);
        Assert.Equal("ab", Engine.Input.InputString);
        // Scroll and text belong to one frame and reset here, while button 1 was not released and
        // stays held.
        engine.Step();
        Assert.Equal(Vector2.Zero, Engine.Input.MouseScrollDelta);
        Assert.Equal("", Engine.Input.InputString);
        Assert.True(Engine.Input.GetMouseButton(1));
        // Without simulated touches the device looks like a desktop: no touches, no acceleration
        // and an empty keyboard area.
        Assert.Equal(0, Engine.Input.TouchCount);
        Assert.Equal(Vector3.Zero, Engine.Input.Acceleration);
        Assert.Equal(Rect.Zero, Engine.Input.KeyboardArea);
        Assert.Throws<ArgumentException>(() => Engine.Input.GetAxis("Nope"));
    }

    [Fact]
    public void SimulatedTouchesAreReported()
    {
        using var engine = new HeadlessEngine();
        engine.Input.SetTouches(new Touch { FingerId = 3, Position = new Vector2(5f, 6f), Phase = TouchPhase.Began });
        engine.Step();
        Assert.Equal(1, Engine.Input.TouchCount);
        // Touches are read by position in the list, 0 here, which is independent of the finger id
        // 3.
        Assert.Equal(3, Engine.Input.GetTouch(0).FingerId);
        // Touches stay until they are replaced or cleared, so the test removes them itself before
        // the next step.
        engine.Input.ClearTouches();
        engine.Step();
        Assert.Equal(0, Engine.Input.TouchCount);
    }
}
