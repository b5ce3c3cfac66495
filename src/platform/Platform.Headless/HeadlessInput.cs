using Engine;

namespace Platform.Headless;

/// <summary>
/// Simulated input. Held keys and buttons stay held until released; scroll and typed text last one frame;
/// touches stay until cleared. Positions are screen pixels, y up.
/// </summary>
public sealed class HeadlessInput : IInputSource
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly bool[] _buttons = new bool[5];
    private readonly List<Touch> _touches = new();
    private Vector2 _mouse;
    private Vector2 _scroll;
    private string _typed = string.Empty;

    public Vector3 Acceleration { get; set; }

    public void MoveMouse(float x, float y) => _mouse = new Vector2(x, y);

    public void PressMouse(int button = 0) => _buttons[button] = true;

    public void ReleaseMouse(int button = 0) => _buttons[button] = false;

    public void PressKey(KeyCode key) => _keys.Add(key);

    public void ReleaseKey(KeyCode key) => _keys.Remove(key);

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
        for (int i = 0; i < _buttons.Length; i++) state.SetButton(i, _buttons[i]);
        for (int k = 0; k < (int)KeyCode.Count; k++) state.SetKey((KeyCode)k, _keys.Contains((KeyCode)k));
        foreach (char c in _typed) state.AddTyped(c);
        foreach (Touch t in _touches) state.AddTouch(t);
        _scroll = Vector2.Zero;
        _typed = string.Empty;
    }
}
