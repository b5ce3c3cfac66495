namespace Engine;

/// <summary>
/// Raw input of one frame as the back end reports it: what is held now, the scroll and text of this frame.
/// A change of a held flag marks a press or a release of this frame; <see cref="PressKey"/> and
/// <see cref="ReleaseKey"/> (and their button forms) mark the edge even when both happen within one frame, so a
/// press and a release that arrive together are both seen. Positions are y up.
/// </summary>
public sealed class InputState
{
    internal readonly bool[] _keys = new bool[(int)KeyCode.Count];
    internal readonly bool[] _keyDown = new bool[(int)KeyCode.Count];
    internal readonly bool[] _keyUp = new bool[(int)KeyCode.Count];
    internal readonly bool[] _buttons = new bool[5];
    internal readonly bool[] _buttonDown = new bool[5];
    internal readonly bool[] _buttonUp = new bool[5];
    internal readonly List<Touch> _touches = new();
    internal readonly System.Text.StringBuilder _typed = new();

    public Vector2 MousePosition { get; set; }
    public bool MousePresent { get; set; } = true;
    public Vector2 ScrollDelta { get; set; }
    public Vector3 Acceleration { get; set; }

    /// <summary>Whether the window has the input focus.</summary>
    public bool HasFocus { get; set; } = true;

    public bool IsKeyHeld(KeyCode key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    /// <summary>Sets the held flag; a change marks the press or the release of this frame.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        if ((uint)key >= (uint)_keys.Length) return;
        int k = (int)key;
        if (_keys[k] == held) return;
        _keys[k] = held;
        if (held) _keyDown[k] = true; else _keyUp[k] = true;
    }

    /// <summary>
    /// Sets the held flags of the first <paramref name="held"/>.Length keys as <see cref="SetKey"/> does each (a back
    /// end that reports every key each frame); when none changed, one comparison of the two runs.
    /// </summary>
    public void SetKeys(ReadOnlySpan<bool> held)
    {
        if (held.Length > _keys.Length) held = held[.._keys.Length];
        if (held.SequenceEqual(_keys.AsSpan(0, held.Length))) return;
        for (int k = 0; k < held.Length; k++) SetKey((KeyCode)k, held[k]);
    }

    /// <summary>A press of this frame (marked even when the key is already held or is released again later).</summary>
    public void PressKey(KeyCode key)
    {
        if ((uint)key >= (uint)_keys.Length) return;
        _keys[(int)key] = true;
        _keyDown[(int)key] = true;
    }

    public void ReleaseKey(KeyCode key)
    {
        if ((uint)key >= (uint)_keys.Length) return;
        if (_keys[(int)key] || _keyDown[(int)key]) _keyUp[(int)key] = true;
        _keys[(int)key] = false;
    }

    public bool WentDown(KeyCode key) => (uint)key < (uint)_keys.Length && _keyDown[(int)key];
    public bool WentUp(KeyCode key) => (uint)key < (uint)_keys.Length && _keyUp[(int)key];

    public bool IsButtonHeld(int button) => (uint)button < (uint)_buttons.Length && _buttons[button];

    /// <summary>Sets the held flag; a change marks the press or the release of this frame.</summary>
    public void SetButton(int button, bool held)
    {
        if ((uint)button >= (uint)_buttons.Length || _buttons[button] == held) return;
        _buttons[button] = held;
        if (held) _buttonDown[button] = true; else _buttonUp[button] = true;
    }

    /// <summary>A press of this frame (marked even when a release follows within the same frame).</summary>
    public void PressButton(int button)
    {
        if ((uint)button >= (uint)_buttons.Length) return;
        _buttons[button] = true;
        _buttonDown[button] = true;
    }

    public void ReleaseButton(int button)
    {
        if ((uint)button >= (uint)_buttons.Length) return;
        if (_buttons[button] || _buttonDown[button]) _buttonUp[button] = true;
        _buttons[button] = false;
    }

    public bool WentDown(int button) => (uint)button < (uint)_buttons.Length && _buttonDown[button];
    public bool WentUp(int button) => (uint)button < (uint)_buttons.Length && _buttonUp[button];

    /// <summary>Characters typed this frame.</summary>
    public void AddTyped(char c) => _typed.Append(c);

    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>Clears what belongs to one frame only (presses, releases, scroll, typed text, touches).</summary>
    public void ClearFrame()
    {
        ClearEdges();
        ScrollDelta = Vector2.Zero;
        _typed.Clear();
        _touches.Clear();
    }

    internal void ClearEdges()
    {
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
    }

}
