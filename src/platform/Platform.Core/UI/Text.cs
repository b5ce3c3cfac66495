namespace Engine;

/// <summary>
/// A text string drawn in the rect: font, pixel size, colour, alignment (0..8), line spacing, wrapping at the
/// rect's width (on by default). Layout is kept until the string, font, size or width change.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _lines = new();
    private string _content = string.Empty;
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _style;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private bool _dirty = true;
    private float _laidOutWidth = -1f;
    private Font? _laidOutFont;

    /// <summary>The string shown.</summary>
    public string Content
    {
        get => _content;
        set { value ??= string.Empty; if (value != _content) { _content = value; _dirty = true; } }
    }

    /// <summary>The font; null draws with <see cref="Engine.Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set { _font = value; _dirty = true; }
    }

    public int FontSize
    {
        get => _fontSize;
        set { int v = Math.Max(1, value); if (v != _fontSize) { _fontSize = v; _dirty = true; } }
    }

    public FontStyle FontStyle
    {
        get => _style;
        set { _style = value; _dirty = true; }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Wraps at the rect width when true; otherwise lines overflow.</summary>
    public bool Wrap
    {
        get => _wrap;
        set { _wrap = value; _dirty = true; }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value;
    }

    /// <summary>The lines of the last layout (laid out again when needed).</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsureLayout(RectTransform.Rect.width);
            return _lines;
        }
    }

    /// <summary>Width of the widest line and the height of all lines, without wrapping.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var lines = new List<TextLine>();
            Font f = EffectiveFont;
            TextLayout.Layout(_content, f, _fontSize, _style, 0f, false, lines);
            float w = 0f;
            foreach (TextLine l in lines) w = MathF.Max(w, l.Width);
            return new Vector2(w, lines.Count * LineHeight(f));
        }
    }

    private Font EffectiveFont => _font is { } f && f ? f : Engine.Font.Default;

    private float LineHeight(Font f) => f.GetLineMetrics(_fontSize).LineHeight * _lineSpacing;

    private void EnsureLayout(float width)
    {
        Font f = EffectiveFont;
        if (!_dirty && width == _laidOutWidth && ReferenceEquals(f, _laidOutFont)) return;
        TextLayout.Layout(_content, f, _fontSize, _style, width, _wrap, _lines);
        _laidOutWidth = width;
        _laidOutFont = f;
        _dirty = false;
    }

    protected internal override void Draw(IRenderer renderer)
    {
        if (_content.Length == 0) return;
        Rect r = ScreenRect;
        EnsureLayout(r.width);
        Font f = EffectiveFont;
        float lh = LineHeight(f);
        float total = lh * _lines.Count;
        int a = (int)Alignment;
        int row = a / 3, col = a % 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.y + (r.height + total) / 2f,
            _ => r.y + total,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            TextLine line = _lines[i];
            if (line.Text.Length == 0) continue;
            float x = col switch
            {
                0 => r.x,
                1 => r.x + (r.width - line.Width) / 2f,
                _ => r.XMax - line.Width,
            };
            renderer.DrawText(f, line.Text, new Rect(x, top - lh * (i + 1), line.Width, lh), _fontSize, Color);
        }
    }
}
