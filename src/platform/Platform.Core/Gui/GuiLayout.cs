namespace Engine;

/// <summary>
/// Automatic layout for the GUI pass: elements stack downwards from the top-left of the screen (or of the
/// current scroll view), each as wide as asked and as high as its text.
/// </summary>
public static class GuiLayout
{
    private static readonly Stack<(float X, float Y, float ContentStart)> s_frames = new();
    private static float s_x;
    private static float s_y;
    private static readonly Dictionary<int, float> s_contentHeights = new();
    private static int s_scrollIndex;

    public static void Label(string text, float width)
    {
        float h = Gui.CalcHeight(text, width);
        Gui.Label(new Rect(s_x, s_y, width, h), text);
        s_y += h;
    }

    public static void Label(string text) => Label(text, Screen.Width - s_x);

    public static bool Button(string text, float width, float height)
    {
        bool clicked = Gui.Button(new Rect(s_x, s_y, width, height), text);
        s_y += height;
        return clicked;
    }

    /// <summary>A scroll view over the rest of the screen below the current position.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition)
    {
        int id = s_scrollIndex++;
        float viewHeight = s_contentHeights.TryGetValue(id, out float h) ? h : 0f;
        var position = new Rect(s_x, s_y, Screen.Width - s_x, Screen.Height - s_y);
        Vector2 result = Gui.BeginScrollView(position, scrollPosition, new Rect(0f, 0f, position.width, viewHeight));
        s_frames.Push((s_x, s_y + position.height, id));
        s_x = 0f;
        s_y = 0f;
        return result;
    }

    public static void EndScrollView()
    {
        if (s_frames.Count == 0) return;
        var (x, y, id) = s_frames.Pop();
        // The content height is known only after drawing it: used by the next frame's view.
        s_contentHeights[(int)id] = s_y;
        s_x = x;
        s_y = y;
        Gui.EndScrollView();
    }

    internal static void BeginPass()
    {
        s_frames.Clear();
        s_x = 0f;
        s_y = 0f;
        s_scrollIndex = 0;
    }
}
