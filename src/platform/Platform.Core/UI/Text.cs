using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A text string in the rect: font (null: <see cref="Engine.Font.Default"/>), size, style (bold and italic
/// synthesised when the font has no such face), colour, alignment (0..8), line spacing, wrapping at the rect's
/// width (on by default), vertical overflow (kept by default), best fit, rich-text tags (bold, italic, colour, size). The mesh is the text generator's glyph
/// quads (four vertices per visible glyph, in the generator's corner order) scaled to UI units by
/// <see cref="PixelsPerUnit"/> (the canvas scale factor, so text stays sharp when the canvas is scaled), drawn
/// with the font's atlas. When a font's atlas is rebuilt, every enabled text of that font rebuilds. Derive to
/// change the mesh (rich text, letter spacing): <see cref="CachedTextGenerator"/> and
/// <see cref="GetGenerationSettings"/> are there to lay out with.
/// </summary>
public partial class Text : MaskableGraphic
{
    private static readonly Dictionary<Font, List<Text>> s_tracked = new();
    // The texts that draw with the built-in font, tracked without making it: a text gets its font after it is
    // enabled, and the built-in font's file would be read for nothing.
    private static readonly List<Text> s_trackedDefault = new();
    private static bool s_trackerHooked;
    private readonly List<TextLine> _lines = new();
    private string _content = string.Empty;
    private Font? _font;
    private Font? _trackedFont;
    private List<Text>? _trackedList;
    private int _fontSize = 14;
    private FontStyle _style;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Overflow;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private bool _alignByGeometry;
    private bool _linesDirty = true;
    private float _laidOutWidth = -1f;
    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;
    // The layout the last mesh was built from; a derived text may build any mesh, so only this type's are recoloured.
    private uint _builtGeneration;
    private readonly bool _ownMesh;

    public Text() => _ownMesh = GetType() == typeof(Text);

    /// <summary>The string shown.</summary>
    public virtual string Content
    {
        get => _content;
        set
        {
            value ??= string.Empty;
            if (value == _content) return;
            _content = value;
            _linesDirty = true;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font; null draws with <see cref="Engine.Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            if (IsActiveAndEnabled) Track();
            _linesDirty = true;
            SetAllDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set { int v = Math.Max(1, value); if (v != _fontSize) { _fontSize = v; _linesDirty = true; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    public FontStyle FontStyle
    {
        get => _style;
        set { if (_style != value) { _style = value; _linesDirty = true; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; SetVerticesDirty(); } }
    }

    /// <summary>Wraps at the rect width when true; otherwise lines overflow (<see cref="HorizontalOverflow"/>).</summary>
    public bool Wrap
    {
        get => _horizontalOverflow == HorizontalWrapMode.Wrap;
        set => HorizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set { if (_horizontalOverflow != value) { _horizontalOverflow = value; _linesDirty = true; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>Truncate drops lines that do not fit the rect's height; overflow (the default) keeps them.</summary>
    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set { if (_verticalOverflow != value) { _verticalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>
    /// Whether the tags &lt;b&gt;, &lt;i&gt;, &lt;color=...&gt; and &lt;size=...&gt; style the text (on by default); off,
    /// they show as written.
    /// </summary>
    public bool SupportRichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>Chooses the largest size from <see cref="ResizeTextMinSize"/> to <see cref="ResizeTextMaxSize"/> that fits.</summary>
    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set { if (_bestFit != value) { _bestFit = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    public int ResizeTextMinSize
    {
        get => _minSize;
        set { if (_minSize != value) { _minSize = value; SetVerticesDirty(); } }
    }

    public int ResizeTextMaxSize
    {
        get => _maxSize;
        set { if (_maxSize != value) { _maxSize = value; SetVerticesDirty(); } }
    }

    /// <summary>Kept for derived texts that align by glyph bounds; the generator aligns by line boxes.</summary>
    public bool AlignByGeometry
    {
        get => _alignByGeometry;
        set { if (_alignByGeometry != value) { _alignByGeometry = value; SetVerticesDirty(); } }
    }

    /// <summary>While true, a rebuild of the font's atlas does not rebuild this text (a derived text building its mesh sets it).</summary>
    protected bool DisableFontTextureRebuiltCallback { get; set; }

    /// <summary>The generator of the mesh (its last result is the current mesh's layout).</summary>
    public TextGenerator CachedTextGenerator => _generator ??= new TextGenerator(_content.Length);

    /// <summary>The generator of the layout queries (preferred sizes).</summary>
    public TextGenerator CachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>Pixels per UI unit: the canvas scale factor (1 without a canvas).</summary>
    public float PixelsPerUnit
    {
        get
        {
            Canvas? c = Canvas;
            return c is null ? 1f : MathF.Max(0.0001f, c.ScaleFactor);
        }
    }

    /// <summary>The font's atlas texture.</summary>
    public override Texture MainTexture
    {
        get
        {
            Font f = EffectiveFont;
            return f.MainTexture;
        }
    }

    /// <summary>The lines of the last layout at the rect's width (laid out again when needed).</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            float width = RectTransform.Rect.width;
            if (_linesDirty || width != _laidOutWidth)
            {
                TextLayout.Layout(_content, EffectiveFont, _fontSize, _style, width, Wrap, _lines);
                _laidOutWidth = width;
                _linesDirty = false;
            }
            return _lines;
        }
    }

    /// <summary>Width of the widest line and the height of all lines, without wrapping.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            TextGenerationSettings s = GetGenerationSettings(Vector2.Zero);
            float ppu = PixelsPerUnit;
            float w = CachedTextGeneratorForLayout.GetPreferredWidth(_content, s) / ppu;
            s.horizontalOverflow = HorizontalWrapMode.Overflow;
            float h = CachedTextGeneratorForLayout.GetPreferredHeight(_content, s) / ppu;
            return new Vector2(w, h);
        }
    }

    public virtual float MinWidth => 0f;

    /// <summary>The width of the widest line without wrapping (UI units).</summary>
    public virtual float PreferredWidth => CachedTextGeneratorForLayout.GetPreferredWidth(_content, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    /// <summary>The height of all lines when wrapped at the rect's current width (UI units).</summary>
    public virtual float PreferredHeight
        => CachedTextGeneratorForLayout.GetPreferredHeight(_content, GetGenerationSettings(new Vector2(RectTransform.Rect.width, 0f))) / PixelsPerUnit;

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    protected Font EffectiveFont => _font is { } f && f ? f : Engine.Font.Default;

    /// <summary>The generator settings for a box of <paramref name="extents"/> (UI units) around the rect's pivot.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents)
    {
        return new TextGenerationSettings
        {
            font = EffectiveFont,
            color = Color,
            fontSize = _fontSize,
            lineSpacing = _lineSpacing,
            richText = _richText,
            scaleFactor = PixelsPerUnit,
            fontStyle = _style,
            textAnchor = _alignment,
            alignByGeometry = _alignByGeometry,
            resizeTextForBestFit = _bestFit,
            resizeTextMinSize = _minSize,
            resizeTextMaxSize = _maxSize,
            updateBounds = false,
            verticalOverflow = _verticalOverflow,
            horizontalOverflow = _horizontalOverflow,
            generationExtents = extents,
            pivot = RectTransform.Pivot,
            generateOutOfBounds = false,
        };
    }

    /// <summary>The point in a rect that an anchor names (0..1 each way).</summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor)
    {
        int a = (int)anchor;
        return new Vector2((a % 3) * 0.5f, 1f - (a / 3) * 0.5f);
    }

    /// <summary>The font's atlas was rebuilt: lay out again and rebuild the mesh.</summary>
    public virtual void FontTextureChanged()
    {
        if (DisableFontTextureRebuiltCallback) return;
        _generator?.Invalidate();
        if (!IsActiveAndEnabled) return;
        if (CanvasUpdateRegistry.IsRebuildingGraphics() || CanvasUpdateRegistry.IsRebuildingLayout()) UpdateGeometry();
        else SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_content.Length == 0) return;
        DisableFontTextureRebuiltCallback = true;
        try
        {
            Rect r = GetPixelAdjustedRect();
            TextGenerator gen = CachedTextGenerator;
            TextGenerationSettings settings = GetGenerationSettings(r.Size);
            gen.PopulateWithErrors(_content, settings, this);
            // The settings' scale is PixelsPerUnit: read once, since it looks the canvas up.
            float unitsPerPixel = 1f / settings.scaleFactor;
            // The generator works around the pivot: the rect's own origin is its pivot, so no offset is needed.
            bool recolour = gen.TryGetPendingColour(out Color32 colour);
            vh.AddScaledQuads(CollectionsMarshal.AsSpan(gen.VertexList), unitsPerPixel, recolour, colour);
            _builtGeneration = gen.Generation;
        }
        finally
        {
            DisableFontTextureRebuiltCallback = false;
        }
    }

    /// <summary>
    /// The layout still the one the mesh was built from and one colour throughout: the settings' colour is written
    /// over the mesh, as copying the laid-out vertices again would give it.
    /// </summary>
    private protected override bool RecolourBuiltMesh(CanvasRenderer renderer)
    {
        if (!_ownMesh) return false;
        if (_content.Length == 0) return true;
        Rect r = GetPixelAdjustedRect();
        if (r.width < 0f || r.height < 0f) return false;
        DisableFontTextureRebuiltCallback = true;
        try
        {
            TextGenerator gen = CachedTextGenerator;
            TextGenerationSettings settings = GetGenerationSettings(r.Size);
            if (!gen.PopulateWithErrors(_content, settings, this) || gen.Generation != _builtGeneration || !gen.Recolourable) return false;
            renderer.Recolour(settings.color);
            return true;
        }
        finally
        {
            DisableFontTextureRebuiltCallback = false;
        }
    }

    protected override void UpdateMaterial()
    {
        CanvasRenderer cr = CanvasRenderer;
        cr.MaterialCount = 1;
        cr.SetMaterial(MaterialForRendering, 0);
        cr.SetTexture(MainTexture);
    }

    protected override void UpdateGeometry()
    {
        base.UpdateGeometry();
        // A glyph request may have grown the atlas: the texture object stays, its size changed.
        CanvasRenderer.SetTexture(MainTexture);
    }

    protected internal override void OnEnabled()
    {
        Track();
        _generator?.Invalidate();
        base.OnEnabled();
    }

    protected internal override void OnDisabled()
    {
        Untrack();
        base.OnDisabled();
    }

    private void Track()
    {
        Untrack();
        if (!s_trackerHooked)
        {
            Engine.Font.TextureRebuilt += OnFontRebuilt;
            s_trackerHooked = true;
        }
        Font? f = _font is { } named && named ? named : null;
        List<Text>? list = s_trackedDefault;
        if (f != null && !s_tracked.TryGetValue(f, out list)) s_tracked[f] = list = new List<Text>();
        list.Add(this);
        _trackedFont = f;
        _trackedList = list;
    }

    private void Untrack()
    {
        if (_trackedList is not { } list) return;
        list.Remove(this);
        // A list left over from a reset of the tracking is no longer the font's.
        if (_trackedFont != null && list.Count == 0 && s_tracked.TryGetValue(_trackedFont, out var now) && ReferenceEquals(now, list))
            s_tracked.Remove(_trackedFont);
        _trackedFont = null;
        _trackedList = null;
    }

    private static readonly List<Text> s_rebuilding = new();

    internal static void ResetTracking()
    {
        s_tracked.Clear();
        s_trackedDefault.Clear();
    }

    private static void OnFontRebuilt(Font font)
    {
        s_tracked.TryGetValue(font, out var list);
        bool builtIn = Engine.Font.IsDefault(font);
        if (list == null && !builtIn) return;
        s_rebuilding.Clear();
        if (list != null) s_rebuilding.AddRange(list);
        if (builtIn) s_rebuilding.AddRange(s_trackedDefault);
        try
        {
            for (int i = 0; i < s_rebuilding.Count; i++)
            {
                try { s_rebuilding[i].FontTextureChanged(); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally
        {
            s_rebuilding.Clear();
        }
    }
}
