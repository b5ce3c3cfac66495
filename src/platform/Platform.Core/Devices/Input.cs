namespace Engine;

/// <summary>
/// Input of the current frame, fed by the back end at the start of each frame. Mouse positions are screen
/// pixels with y up. Named inputs (each an axis and a button): "Horizontal" (A/D, arrows), "Vertical" (W/S,
/// arrows), "Submit" (Return, keypad Enter, Space), "Cancel" (Escape), "Fire1", "Jump"; axes only: "Mouse X",
/// "Mouse Y", "Mouse ScrollWheel". Presses and releases of one frame are both kept: a click whose press and
/// release arrive in one frame reports both <see cref="GetMouseButtonDown"/> and <see cref="GetMouseButtonUp"/>.
/// </summary>
public static class Input
{
    private static readonly InputState s_current = new();
    private static Vector2 s_mouseDelta;
    private static string s_inputString = string.Empty;
    private static Touch[] s_touches = Array.Empty<Touch>();

    public static Vector3 MousePosition => s_current.MousePosition;
    public static bool MousePresent => s_current.MousePresent;

    /// <summary>Whether the window has the input focus, as the back end reported it this frame.</summary>
    public static bool HasFocus => s_current.HasFocus;
    public static Vector2 MouseScrollDelta => s_current.ScrollDelta;

    /// <summary>Text typed this frame.</summary>
    public static string InputString => s_inputString;

    public static bool AnyKey
    {
        get
        {
            foreach (bool k in s_current._keys) if (k) return true;
            foreach (bool b in s_current._buttons) if (b) return true;
            return false;
        }
    }

    public static bool GetKey(KeyCode key) => s_current.IsKeyHeld(key);
    /// <summary>Whether the key went down this frame (also when it was released again within the frame).</summary>
    public static bool GetKeyDown(KeyCode key) => s_current.WentDown(key);
    public static bool GetKeyUp(KeyCode key) => s_current.WentUp(key);

    /// <summary>Button 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => s_current.IsButtonHeld(button);
    /// <summary>Whether the button went down this frame (also when it was released again within the frame).</summary>
    public static bool GetMouseButtonDown(int button) => s_current.WentDown(button);
    public static bool GetMouseButtonUp(int button) => s_current.WentUp(button);

    /// <summary>Desktop: no touches unless the back end simulates them.</summary>
    public static int TouchCount => s_touches.Length;
    public static Touch[] Touches => s_touches;
    public static bool TouchSupported => s_touches.Length > 0;
    public static bool MultiTouchEnabled { get; set; } = true;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)s_touches.Length) throw new ArgumentOutOfRangeException(nameof(index), "Index out of bounds.");
        return s_touches[index];
    }

    /// <summary>Desktop: zero.</summary>
    public static Vector3 Acceleration => s_current.Acceleration;

    private static Rect s_keyboardArea;

    /// <summary>The on-screen keyboard's area in screen pixels (desktop: zero unless simulated).</summary>
    public static Rect KeyboardArea => s_keyboardArea;

    public static bool IsKeyboardVisible => s_keyboardArea.height > 0f;

    /// <summary>Sets the on-screen keyboard's area (tests, device simulation); zero hides it.</summary>
    public static void SimulateKeyboard(Rect area) => s_keyboardArea = area;

    /// <summary>The value of a named axis, -1..1 (no smoothing: the same as <see cref="GetAxisRaw"/>).</summary>
    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    /// <summary>
    /// The raw value of a named input: the mouse axes in their units, every other input -1, 0 or 1 (its positive
    /// keys held or pressed this frame minus its negative ones). Throws <see cref="ArgumentException"/> for a name not set up.
    /// </summary>
    public static float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Mouse X":
                return s_mouseDelta.x * 0.1f;
            case "Mouse Y":
                return s_mouseDelta.y * 0.1f;
            case "Mouse ScrollWheel":
                return s_current.ScrollDelta.y * 0.1f;
        }
        // A key pressed this frame counts even when it was released again within the frame.
        VirtualInput v = Find(axisName);
        float value = 0f;
        if (v.Any(s_current, v.Positive, held: true) || v.Any(s_current, v.Positive, held: false)) value += 1f;
        if (v.Any(s_current, v.Negative, held: true) || v.Any(s_current, v.Negative, held: false)) value -= 1f;
        return value;
    }

    /// <summary>
    /// Whether a named input is held: any of its keys or mouse buttons. Every axis name is also a button
    /// ("Horizontal", "Vertical", "Submit", "Cancel", "Fire1", "Jump"). Throws <see cref="ArgumentException"/> for a
    /// name not set up.
    /// </summary>
    public static bool GetButton(string buttonName) => Find(buttonName).Held(s_current);

    /// <summary>Whether one of the input's keys or buttons went down this frame (a press released again within the frame counts).</summary>
    public static bool GetButtonDown(string buttonName) => Find(buttonName).Down(s_current);

    public static bool GetButtonUp(string buttonName) => Find(buttonName).Up(s_current);

    public static void ResetInputAxes()
    {
        Array.Clear(s_current._keys);
        Array.Clear(s_current._buttons);
        s_current.ClearEdges();
    }

    private static VirtualInput Find(string name)
    {
        foreach (VirtualInput v in s_virtualInputs)
            if (v.Name == name) return v;
        if (name is "Mouse X" or "Mouse Y" or "Mouse ScrollWheel") return VirtualInput.Empty;
        throw new ArgumentException($"Input {name} is not set up.", nameof(name));
    }

    private static readonly VirtualInput[] s_virtualInputs =
    {
        new("Horizontal", new[] { KeyCode.D, KeyCode.RightArrow }, new[] { KeyCode.A, KeyCode.LeftArrow }),
        new("Vertical", new[] { KeyCode.W, KeyCode.UpArrow }, new[] { KeyCode.S, KeyCode.DownArrow }),
        new("Submit", new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space }, Array.Empty<KeyCode>()),
        new("Cancel", new[] { KeyCode.Escape }, Array.Empty<KeyCode>()),
        new("Fire1", new[] { KeyCode.LeftControl }, Array.Empty<KeyCode>(), mouseButton: 0),
        new("Jump", new[] { KeyCode.Space }, Array.Empty<KeyCode>()),
    };

    /// <summary>A named input: keys that count positive, keys that count negative, and an optional mouse button.</summary>
    private sealed class VirtualInput(string name, KeyCode[] positive, KeyCode[] negative, int mouseButton = -1)
    {
        public static readonly VirtualInput Empty = new("", Array.Empty<KeyCode>(), Array.Empty<KeyCode>());
        public string Name { get; } = name;
        public KeyCode[] Positive { get; } = positive;
        public KeyCode[] Negative { get; } = negative;

        public bool Any(InputState s, KeyCode[] keys, bool held)
        {
            foreach (KeyCode k in keys)
                if (held ? s.IsKeyHeld(k) : s.WentDown(k)) return true;
            return false;
        }

        public bool Held(InputState s) => Any(s, Positive, true) || Any(s, Negative, true) || (mouseButton >= 0 && s.IsButtonHeld(mouseButton));

        public bool Down(InputState s) => Any(s, Positive, false) || Any(s, Negative, false) || (mouseButton >= 0 && s.WentDown(mouseButton));

        public bool Up(InputState s)
        {
            foreach (KeyCode k in Positive) if (s.WentUp(k)) return true;
            foreach (KeyCode k in Negative) if (s.WentUp(k)) return true;
            return mouseButton >= 0 && s.WentUp(mouseButton);
        }
    }

    /// <summary>Starts a frame: keeps last frame's state for presses and releases, then polls the source.</summary>
    internal static void BeginFrame(IInputSource? source)
    {
        Vector2 lastMouse = s_current.MousePosition;
        s_current.ClearFrame();
        source?.Poll(s_current);
        s_mouseDelta = (Vector2)s_current.MousePosition - lastMouse;
        s_inputString = s_current._typed.Length == 0 ? string.Empty : s_current._typed.ToString();
        s_touches = s_current._touches.Count == 0 ? Array.Empty<Touch>() : s_current._touches.ToArray();
    }

    internal static void Reset()
    {
        Array.Clear(s_current._keys);
        Array.Clear(s_current._buttons);
        s_current.ClearFrame();
        s_current.MousePosition = Vector2.Zero;
        s_current.HasFocus = true;
        s_touches = Array.Empty<Touch>();
        s_inputString = string.Empty;
        s_mouseDelta = Vector2.Zero;
    }
}
