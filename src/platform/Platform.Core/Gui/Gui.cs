namespace Engine;

/// <summary>
/// Immediate-mode GUI for the GUI pass (<see cref="Behaviour.OnGui"/>): buttons, labels, boxes, scroll views.
/// Its rectangles follow the immediate-mode convention: screen pixels from the top-left, y down (converted for
/// the renderer). A button answers true in the frame its click ends (pressed and released inside it).
/// </summary>
public static partial class Gui
{
    private static IRenderer? s_renderer;
    private static readonly Stack<Vector2> s_offsets = new();
    private static Vector2 s_offset;
    private static Vector2 s_pressPoint = new(float.NaN, float.NaN);
    private static readonly List<TextLine> s_lines = new();

    /// <summary>Tint of everything drawn.</summary>
    public static Color Color { get; set; } = Color.White;

    public static Color BackgroundColor { get; set; } = new(0.25f, 0.25f, 0.25f, 0.85f);

    public static Color ContentColor { get; set; } = Color.White;

    /// <summary>Font of labels and buttons; null for <see cref="Engine.Font.Default"/>.</summary>
    public static Font? Font { get; set; }

    public static int FontSize { get; set; } = 16;

    /// <summary>True while the GUI pass runs (drawing is possible).</summary>
    public static bool InPass => s_renderer is not null;

    /// <summary>The mouse in GUI coordinates (y down).</summary>
    public static Vector2 MousePosition => new(Input.MousePosition.x, Screen.Height - Input.MousePosition.y);

    public static bool Button(Rect position, string text)
    {
        Rect r = Offset(position);
        Box(position, string.Empty);
        DrawString(r, text, TextAnchor.MiddleCenter, false);
        return Clicked(r);
    }

    public static void Label(Rect position, string text) => DrawString(Offset(position), text, TextAnchor.UpperLeft, true);

    public static void Box(Rect position, string text)
    {
        Rect r = Offset(position);
        s_renderer?.DrawRect(ToScreen(r), BackgroundColor * Color);
        if (!string.IsNullOrEmpty(text)) DrawString(r, text, TextAnchor.UpperCenter, false);
    }

    public static void DrawTexture(Rect position, Texture texture)
    {
        if (texture is null) return;
        s_renderer?.DrawTexture(texture, ToScreen(Offset(position)), new Rect(0f, 0f, 1f, 1f), Color);
    }

    /// <summary>
    /// Starts a clipped view on <paramref name="position"/> showing <paramref name="viewRect"/> moved by the scroll
    /// position; the mouse wheel over it scrolls. Answers the new scroll position.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        Rect r = Offset(position);
        if (r.Contains(MousePosition) && Input.MouseScrollDelta.y != 0f) scrollPosition.y -= Input.MouseScrollDelta.y * 20f;
        float maxX = MathF.Max(0f, viewRect.width - position.width);
        float maxY = MathF.Max(0f, viewRect.height - position.height);
        scrollPosition = new Vector2(Mathf.Clamp(scrollPosition.x, 0f, maxX), Mathf.Clamp(scrollPosition.y, 0f, maxY));
        s_renderer?.PushClip(ToScreen(r));
        s_offsets.Push(s_offset);
        s_offset = new Vector2(r.x - scrollPosition.x + viewRect.x, r.y - scrollPosition.y + viewRect.y);
        return scrollPosition;
    }

    public static void EndScrollView()
    {
        if (s_offsets.Count == 0) return;
        s_offset = s_offsets.Pop();
        s_renderer?.PopClip();
    }

    /// <summary>Height of one line of GUI text.</summary>
    public static float LineHeight => EffectiveFont.GetLineMetrics(FontSize).LineHeight;

    /// <summary>Height that <paramref name="text"/> takes when wrapped at <paramref name="width"/>.</summary>
    public static float CalcHeight(string text, float width)
    {
        TextLayout.Layout(text ?? string.Empty, EffectiveFont, FontSize, FontStyle.Normal, width, true, s_lines);
        return MathF.Max(1, s_lines.Count) * LineHeight;
    }

    internal static void BeginPass(IRenderer renderer)
    {
        s_renderer = renderer;
        s_offset = Vector2.Zero;
        s_offsets.Clear();
        GuiLayout.BeginPass();
        if (Input.GetMouseButtonDown(0)) s_pressPoint = MousePosition;
    }

    internal static void EndPass()
    {
        while (s_offsets.Count > 0) EndScrollView();
        s_renderer = null;
        if (Input.GetMouseButtonUp(0)) s_pressPoint = new Vector2(float.NaN, float.NaN);
    }

    internal static void Reset()
    {
        s_renderer = null;
        s_offsets.Clear();
        s_offset = Vector2.Zero;
        s_pressPoint = new Vector2(float.NaN, float.NaN);
        Color = Color.White;
        BackgroundColor = new Color(0.25f, 0.25f, 0.25f, 0.85f);
        ContentColor = Color.White;
        Font = null;
        FontSize = 16;
    }

    private static Font EffectiveFont => Font is { } f && f ? f : Engine.Font.Default;

    private static bool Clicked(Rect r) => Input.GetMouseButtonUp(0) && r.Contains(MousePosition) && r.Contains(s_pressPoint);

    private static Rect Offset(Rect r) => new(r.x + s_offset.x, r.y + s_offset.y, r.width, r.height);

    /// <summary>GUI rectangle (top-left, y down) to renderer rectangle (bottom-left, y up).</summary>
    private static Rect ToScreen(Rect r) => new(r.x, Screen.Height - r.y - r.height, r.width, r.height);

    private static void DrawString(Rect r, string text, TextAnchor anchor, bool wrap)
    {
        if (s_renderer is null || string.IsNullOrEmpty(text)) return;
        Font f = EffectiveFont;
        TextLayout.Layout(text, f, FontSize, FontStyle.Normal, r.width, wrap, s_lines);
        float lh = f.GetLineMetrics(FontSize).LineHeight;
        float total = lh * s_lines.Count;
        float top = anchor == TextAnchor.MiddleCenter ? r.y + (r.height - total) / 2f : r.y;
        for (int i = 0; i < s_lines.Count; i++)
        {
            TextLine line = s_lines[i];
            if (line.Text.Length == 0) continue;
            float x = anchor is TextAnchor.MiddleCenter or TextAnchor.UpperCenter ? r.x + (r.width - line.Width) / 2f : r.x;
            var lineRect = new Rect(x, top + lh * i, line.Width, lh);
            s_renderer.DrawText(f, line.Text, ToScreen(lineRect), FontSize, ContentColor * Color);
        }
    }
}
