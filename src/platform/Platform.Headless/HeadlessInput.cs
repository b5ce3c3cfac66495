using Engine;

namespace Platform.Headless;

/// <summary>
/// Simulated input. Held keys and buttons stay held until released; scroll and typed text last one frame;
/// touches stay until cleared. Positions are screen pixels, y up. Presses and releases between two frames are
/// replayed in order, so a press and a release before one frame make both edges of that frame.
/// </summary>
public sealed class HeadlessInput : IInputSource
{
    // Held keys by code: polled every frame, so a flat array rather than a set (empty-frame benchmark).
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _buttons = new bool[5];
    private readonly List<Touch> _touches = new();
    private Vector2 _mouse;
    private Vector2 _scroll;
    private string _typed = string.Empty;
    private readonly List<(int Key, bool Button, bool Down)> _edges = new();

    public Vector3 Acceleration { get; set; }

    /// <summary>Whether the simulated window has the input focus (true until set otherwise).</summary>
    public bool HasFocus { get; set; } = true;

    public void MoveMouse(float x, float y) => _mouse = new Vector2(x, y);

    public void PressMouse(int button = 0)
    {
        _buttons[button] = true;
        _edges.Add((button, true, true));
    }

    public void ReleaseMouse(int button = 0)
    {
        _buttons[button] = false;
        _edges.Add((button, true, false));
    }

    /// <summary>A press and a release of the button, both seen by the next frame.</summary>
    public void Click(int button = 0)
    {
        PressMouse(button);
        ReleaseMouse(button);
    }

    public void PressKey(KeyCode key)
    {
        if ((uint)key < (uint)_keys.Length) _keys[(int)key] = true;
        _edges.Add(((int)key, false, true));
    }

    public void ReleaseKey(KeyCode key)
    {
        if ((uint)key < (uint)_keys.Length) _keys[(int)key] = false;
        _edges.Add(((int)key, false, false));
    }

    /// <summary>A press and a release of the key, both seen by the next frame.</summary>
    public void TapKey(KeyCode key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void Scroll(float dy) => _scroll += new Vector2(0f, dy);

    public void Type(string text) => _typed += text;

    public void SetTouches(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ClearTouches() => _touches.Clear();

    public void Poll(InputState state)
    {
        state.MousePosition = _mouse;
        state.ScrollDelta = _scroll;
        state.Acceleration = Acceleration;
        state.HasFocus = HasFocus;
        foreach (var (key, button, down) in _edges)
        {
            if (button) { if (down) state.PressButton(key); else state.ReleaseButton(key); }
            else if (down) state.PressKey((KeyCode)key);
            else state.ReleaseKey((KeyCode)key);
        }
        _edges.Clear();
        for (int i = 0; i < _buttons.Length; i++) state.SetButton(i, _buttons[i]);
        state.SetKeys(_keys);
        foreach (char c in _typed) state.AddTyped(c);
        foreach (Touch t in _touches) state.AddTouch(t);
        _scroll = Vector2.Zero;
        _typed = string.Empty;
    }
}
