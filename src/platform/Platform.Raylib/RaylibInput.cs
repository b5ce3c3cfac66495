using Engine;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Mouse, wheel, keys and typed text from the window, with y flipped to the engine's y-up.</summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly RaylibBackend _backend;

    public RaylibInput(RaylibBackend backend)
    {
        _backend = backend;
    }

    public void Poll(InputState state)
    {
        if (!_backend.IsOpen)
            return;
        var mouse = RL.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        // Engine buttons: 0 left, 1 right, 2 middle (the same numbers as the window library).
        for (int b = 0; b < 3; b++)
            state.SetButton(b, RL.IsMouseButtonDown((Raylib_cs.MouseButton)b));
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
