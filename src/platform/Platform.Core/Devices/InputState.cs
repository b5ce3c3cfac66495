namespace Engine;

/// <summary>
/// Raw input of one frame as the back end reports it: what is held now, the scroll and text of this frame.
/// Presses and releases are derived by comparing with the previous frame. Positions are y up.
/// </summary>
public sealed class InputState
{
    internal readonly bool[] _keys = new bool[(int)KeyCode.Count];
    internal readonly bool[] _buttons = new bool[5];
    internal readonly List<Touch> _touches = new();
    internal readonly System.Text.StringBuilder _typed = new();

    public Vector2 MousePosition { get; set; }
    public bool MousePresent { get; set; } = true;
    public Vector2 ScrollDelta { get; set; }
    public Vector3 Acceleration { get; set; }

    public bool IsKeyHeld(KeyCode key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public void SetKey(KeyCode key, bool held)
    {
        if ((uint)key < (uint)_keys.Length) _keys[(int)key] = held;
    }

    public bool IsButtonHeld(int button) => (uint)button < (uint)_buttons.Length && _buttons[button];

    public void SetButton(int button, bool held)
    {
        if ((uint)button < (uint)_buttons.Length) _buttons[button] = held;
    }

    /// <summary>Characters typed this frame.</summary>
    public void AddTyped(char c) => _typed.Append(c);

    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>Clears what belongs to one frame only (scroll, typed text, touches).</summary>
    public void ClearFrame()
    {
        ScrollDelta = Vector2.Zero;
        _typed.Clear();
        _touches.Clear();
    }

    internal void CopyTo(InputState other)
    {
        Array.Copy(_keys, other._keys, _keys.Length);
        Array.Copy(_buttons, other._buttons, _buttons.Length);
        other.MousePosition = MousePosition;
    }
}
