using Engine;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Mouse, wheel, keys and typed text from the window, with y flipped to the engine's y-up. Key presses come from
/// the window library's key queue and mouse clicks that fall within one frame from the X server's raw events
/// (<see cref="X11ButtonWatch"/>), so a press released again before the next frame still counts.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly RaylibBackend _backend;
    private X11ButtonWatch? _watch;
    private bool _watchTried;

    public RaylibInput(RaylibBackend backend)
    {
        _backend = backend;
    }

    public void Dispose()
    {
        _watch?.Dispose();
        _watch = null;
        _watchTried = false;
    }

    public void Poll(InputState state)
    {
        if (!_backend.IsOpen)
            return;
        state.HasFocus = RL.IsWindowFocused();
        var mouse = RL.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        if (!_watchTried)
        {
            _watchTried = true;
            _watch = X11ButtonWatch.TryOpen();
        }
        ReadOnlySpan<int> clicks = _watch is null ? default : _watch.Drain();
        bool pointerIn = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < RL.GetScreenWidth() && mouse.Y < RL.GetScreenHeight();
        // Engine buttons: 0 left, 1 right, 2 middle (the same numbers as the window library).
        for (int b = 0; b < 3; b++)
        {
            bool before = state.IsButtonHeld(b);
            bool now = RL.IsMouseButtonDown((Raylib_cs.MouseButton)b);
            state.SetButton(b, now);
            // The window library saw no change, yet a whole click happened over the window: keep both edges.
            if (before == now && !now && pointerIn && b < clicks.Length && clicks[b] > 0)
            {
                state.PressButton(b);
                state.ReleaseButton(b);
            }
        }
        var wheel = RL.GetMouseWheelMoveV();
        state.ScrollDelta = new Vector2(wheel.X, wheel.Y);
        // Presses come from the window library's queue, which keeps a press released again within the frame.
        for (int k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed())
            if (KeyMap.ToEngine((Raylib_cs.KeyboardKey)k) is { } pressed) state.PressKey(pressed);
        foreach (var (key, native) in KeyMap.Pairs)
            state.SetKey(key, RL.IsKeyDown(native));
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
        {
            if (c > 0xFFFF)
            {
                string pair = char.ConvertFromUtf32(c);
                state.AddTyped(pair[0]);
                state.AddTyped(pair[1]);
            }
            else
                state.AddTyped((char)c);
        }
    }
}
