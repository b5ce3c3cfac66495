namespace Engine;

/// <summary>
/// Input of the current frame, fed by the back end at the start of each frame. Mouse positions are screen
/// pixels with y up. Named axes: "Horizontal" (A/D, arrows), "Vertical" (W/S, arrows), "Mouse X", "Mouse Y",
/// "Mouse ScrollWheel"; named buttons: "Submit" (Return, keypad Enter, Space), "Cancel" (Escape).
/// </summary>
public static class Input
{
    private static readonly InputState s_current = new();
    private static readonly InputState s_previous = new();
    private static Vector2 s_mouseDelta;
    private static string s_inputString = string.Empty;
    private static Touch[] s_touches = Array.Empty<Touch>();

    public static Vector3 MousePosition => s_current.MousePosition;
    public static bool MousePresent => s_current.MousePresent;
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
    public static bool GetKeyDown(KeyCode key) => s_current.IsKeyHeld(key) && !s_previous.IsKeyHeld(key);
    public static bool GetKeyUp(KeyCode key) => !s_current.IsKeyHeld(key) && s_previous.IsKeyHeld(key);

    /// <summary>Button 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => s_current.IsButtonHeld(button);
    public static bool GetMouseButtonDown(int button) => s_current.IsButtonHeld(button) && !s_previous.IsButtonHeld(button);
    public static bool GetMouseButtonUp(int button) => !s_current.IsButtonHeld(button) && s_previous.IsButtonHeld(button);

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

    /// <summary>The on-screen keyboard's area (desktop: zero).</summary>
    public static Rect KeyboardArea => Rect.Zero;

    public static bool IsKeyboardVisible => false;

    /// <summary>The value of a named axis, -1..1 (no smoothing: the same as <see cref="GetAxisRaw"/>).</summary>
    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    public static float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal":
                return Axis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow);
            case "Vertical":
                return Axis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow);
            case "Mouse X":
                return s_mouseDelta.x * 0.1f;
            case "Mouse Y":
                return s_mouseDelta.y * 0.1f;
            case "Mouse ScrollWheel":
                return s_current.ScrollDelta.y * 0.1f;
            default:
                throw new ArgumentException($"Input axis {axisName} is not set up.", nameof(axisName));
        }
    }

    public static bool GetButton(string buttonName) => Button(buttonName, s_current);
    public static bool GetButtonDown(string buttonName) => Button(buttonName, s_current) && !Button(buttonName, s_previous);
    public static bool GetButtonUp(string buttonName) => !Button(buttonName, s_current) && Button(buttonName, s_previous);

    public static void ResetInputAxes()
    {
        Array.Clear(s_current._keys);
        Array.Clear(s_current._buttons);
        s_current.CopyTo(s_previous);
    }

    private static bool Button(string name, InputState s) => name switch
    {
        "Submit" => s.IsKeyHeld(KeyCode.Return) || s.IsKeyHeld(KeyCode.KeypadEnter) || s.IsKeyHeld(KeyCode.Space),
        "Cancel" => s.IsKeyHeld(KeyCode.Escape),
        "Fire1" => s.IsButtonHeld(0) || s.IsKeyHeld(KeyCode.LeftControl),
        "Jump" => s.IsKeyHeld(KeyCode.Space),
        _ => throw new ArgumentException($"Input button {name} is not set up.", nameof(name)),
    };

    private static float Axis(KeyCode pos, KeyCode pos2, KeyCode neg, KeyCode neg2)
    {
        float v = 0f;
        if (GetKey(pos) || GetKey(pos2)) v += 1f;
        if (GetKey(neg) || GetKey(neg2)) v -= 1f;
        return v;
    }

    /// <summary>Starts a frame: keeps last frame's state for presses and releases, then polls the source.</summary>
    internal static void BeginFrame(IInputSource? source)
    {
        Vector2 lastMouse = s_current.MousePosition;
        s_current.CopyTo(s_previous);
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
        s_current.CopyTo(s_previous);
        s_touches = Array.Empty<Touch>();
        s_inputString = string.Empty;
        s_mouseDelta = Vector2.Zero;
    }
}
