using Engine;
using EngineImage = Engine.Image;

namespace Player;

/// <summary>
/// The launch screen shown until the launcher takes over: a gradient background, a progress bar that fills and
/// starts again, and the text "正在进入游戏中", all drawn by the engine's UI graphics.
/// </summary>
internal sealed class LaunchPlaceholder : Behaviour
{
    public const string Message = "正在进入游戏中";

    /// <summary>Seconds for the bar to fill once.</summary>
    public const float FillSeconds = 4f;

    // Placement on a 1280x720 screen, y up from the bottom-left, as rectangles of the canvas.
    public static readonly Rect TextArea = new(240f, 150f, 800f, 60f);
    public static readonly Rect BarArea = new(240f, 96f, 800f, 20f);

    private EngineImage? _fill;

    /// <summary>Fraction of the bar shown (0..1).</summary>
    public float Progress => _fill ? _fill!.FillAmount : 0f;

    /// <summary>Builds the placeholder's scene objects; <paramref name="font"/> draws the text.</summary>
    public static LaunchPlaceholder Create(Font font)
    {
        var root = new SceneObject("LaunchPlaceholder");
        root.AddComponent<Canvas>();

        var background = Child(root, "Background", new Vector2(0f, 0f), new Vector2(1f, 1f), Rect.Zero);
        background.AddComponent<RawImage>().Texture = MakeGradient();

        var barBack = Child(root, "ProgressBack", Vector2.Zero, Vector2.Zero, Grow(BarArea, 3f));
        barBack.AddComponent<EngineImage>().Color = new Color(0.05f, 0.07f, 0.12f, 0.85f);

        var barFill = Child(root, "ProgressFill", Vector2.Zero, Vector2.Zero, BarArea);
        var fill = barFill.AddComponent<EngineImage>();
        fill.Color = new Color(1f, 0.72f, 0.25f, 1f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var label = Child(root, "Message", Vector2.Zero, Vector2.Zero, TextArea);
        var text = label.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 36;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.Content = Message;

        var placeholder = root.AddComponent<LaunchPlaceholder>();
        placeholder._fill = fill;
        return placeholder;
    }

    protected override void OnUpdate()
    {
        if (!_fill)
            return;
        float p = _fill!.FillAmount + Time.UnscaledDeltaTime / FillSeconds;
        _fill.FillAmount = p >= 1f ? 0f : p;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Rect rect)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent.Transform, false);
        var rt = (RectTransform)so.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(rect.x, rect.y);
        rt.SizeDelta = new Vector2(rect.width, rect.height);
        return so;
    }

    private static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    /// <summary>A night-sky gradient with a soft glow above the bar, small and stretched by the renderer.</summary>
    private static Texture2D MakeGradient()
    {
        const int W = 160, H = 90;
        var pixels = new Color32[W * H];
        var bottom = new Color(0.10f, 0.16f, 0.30f, 1f);
        var top = new Color(0.02f, 0.03f, 0.08f, 1f);
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            float t = y / (H - 1f);
            float dx = (x - W / 2f) / W, dy = (y - H * 0.3f) / H;
            float glow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx * 2f + dy * dy * 6f)) * 0.35f;
            var c = Color.Lerp(bottom, top, t);
            pixels[y * W + x] = new Color(c.r + glow * 0.5f, c.g + glow * 0.6f, c.b + glow, 1f);
        }
        return new Texture2D(W, H, pixels) { Name = "LaunchBackground" };
    }
}
