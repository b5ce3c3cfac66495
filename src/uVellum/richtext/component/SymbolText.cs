using Engine;

namespace QON;

/// <summary>
/// The rich-text UI component: its text is markup, parsed into nodes, broken into lines and drawn through a
/// render cache. Three stages with dirty flags (text, layout, render) run before the canvas draws, so a resize
/// re-runs only layout and placement and a hover change only the vertices.
/// </summary>
public partial class SymbolText : Text, Owner
{
    private static readonly TextParser sTextParser = new();
    private static readonly HashSet<SymbolText> ActiveList = new();

    /// <summary>Per-font extra advance, installed by the letter-spacing table; none by default.</summary>
    public static Func<Font, float> WorldSpacingByFont;

    /// <summary>
    /// Longest text shown, in 16-bit units of markup (about 16,000 characters, some 65,000 vertices). A longer
    /// text is cut there and a warning is logged, so that a hostile text cannot make the layout, the vertices or
    /// the memory kept for them grow without end.
    /// </summary>
    public const int MaxTextLength = 16384;

    protected readonly List<NodeBase> mNodeList = new();

    /// <summary>Extra advance per character in pixels; -1 lets the font hook decide.</summary>
    public float wordSpacing = -1;

    /// <summary>Name of the segmenter in <see cref="ESFactory"/>; unknown names mean none.</summary>
    public string m_SegmentElement = "Empty";

    protected bool m_textDirty;
    protected bool m_renderNodeDirty;
    protected bool m_layoutDirty;
    private int m_MinLineHeight = 10;
    private LineAlignment m_LineAlignment = LineAlignment.Bottom;
    private RenderCache mRenderCache;
    private readonly List<Line> mLines = new();
    private bool m_isCheckFontY;
    private readonly Around d_Around = new();
    private Func<TagAttributes, IExternalNode> _getExternalNode;
    private Vector2 last_size = new(-1000, -1000);

    public static TextParser Parser => sTextParser;

    /// <summary>The parsed nodes, in text order.</summary>
    public IReadOnlyList<NodeBase> Nodes => mNodeList;

    /// <summary>The lines of the last layout pass.</summary>
    public IReadOnlyList<Line> TextLines => mLines;

    /// <summary>The markup shown. Setting it re-parses before the next draw.</summary>
    public virtual string text
    {
        get => Content;
        set
        {
            if (_plain)
            {
                _plain = false;
                if (value == base.Content)
                    SetTextDirty();
            }
            Content = value;
        }
    }

    private bool _plain;

    /// <summary>
    /// Shows a text literally, codes and tags included, for text from players and servers; setting
    /// <see cref="text"/> goes back to markup.
    /// </summary>
    public string plainText
    {
        get => _plain ? Content : null;
        set
        {
            if (!_plain)
            {
                _plain = true;
                if ((value ?? "") == base.Content)
                    SetTextDirty();
            }
            Content = value;
        }
    }

    /// <summary>True while the text is shown literally.</summary>
    public bool isPlainText => _plain;

    public override string Content
    {
        get => base.Content;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                if (string.IsNullOrEmpty(base.Content))
                    return;
                base.Content = string.Empty;
                SetTextDirty();
                return;
            }
            if (value == base.Content)
                return;
            base.Content = value;
            SetTextDirty();
        }
    }

    public int minLineHeight
    {
        get => m_MinLineHeight;
        set
        {
            if (value == m_MinLineHeight)
                return;
            m_MinLineHeight = value;
            SetAllDirty();
        }
    }

    public LineAlignment lineAlignment
    {
        get => m_LineAlignment;
        set
        {
            if (value == m_LineAlignment)
                return;
            m_LineAlignment = value;
            SetAllDirty();
        }
    }

    public bool isCheckFontY
    {
        get => m_isCheckFontY;
        set
        {
            if (value == m_isCheckFontY)
                return;
            m_isCheckFontY = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Makes the inner objects of "external " tags.</summary>
    public Func<TagAttributes, IExternalNode> getExternalNode
    {
        get => _getExternalNode;
        set => _getExternalNode = value;
    }

    public RenderCache renderCache => mRenderCache ??= new RenderCache(this);

    public Around around => d_Around;

    public Anchor anchor => (Anchor)(int)Alignment;

    public ElementSegment elementSegment =>
        string.IsNullOrEmpty(m_SegmentElement) ? null : ESFactory.Get(m_SegmentElement);

    public Material material => Material;

    /// <summary><see cref="wordSpacing"/>, or the font hook's answer for -1, or -1 without a hook.</summary>
    public float GetWordSpacing(Font font)
    {
        if (wordSpacing != -1)
            return wordSpacing;
        return WorldSpacingByFont != null ? WorldSpacingByFont(font) : -1;
    }

    /// <summary>The text changed: parse again before the next draw.</summary>
    public virtual void SetTextDirty()
    {
        m_textDirty = true;
        m_renderNodeDirty = true;
        SetMaterialDirty();
        FreeDraws();
        if (IsActiveAndEnabled)
            CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    /// <summary>A node's hover state changed: build the vertices again.</summary>
    public void SetRenderDirty()
    {
        FreeDraws();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public override void SetAllDirty()
    {
        base.SetAllDirty();
        SetTextDirty();
    }

    /// <summary>Sizes may have changed: lay out and place again before the next draw.</summary>
    public override void SetLayoutDirty()
    {
        base.SetLayoutDirty();
        SetMaterialDirty();
        FreeDraws();
        SetVerticesDirty();
        SetMaterialDirty();
        m_layoutDirty = true;
    }

    /// <summary>The vertices go to the draw objects, which take their material again with them.</summary>
    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>
    /// The starting style: the component's font, size, style, spacing and colour, and the effect of the first mesh
    /// effect beside it when that is an outline or a shadow.
    /// </summary>
    public TextParser.Config CreateConfig()
    {
        var c = new TextParser.Config();
        c.Clear();
        c.anchor = Anchor.Null;
        c.font = EffectiveFont;
        c.lineSpcaing = LineSpacing;
        c.fontStyle = FontStyle;
        c.fontSize = FontSize;
        c.fontColor = Color;
        c.dyncSpeed = Tools.s_dyn_default_speed;
        c.lineAlignment = m_LineAlignment;
        c.effectType = EffectType.Null;
        c.effectColor = new Color(0, 0, 0, 0);
        switch (SceneObject?.GetComponent<BaseMeshEffect>())
        {
            case Engine.Outline outline:
                c.effectType = EffectType.Outline;
                c.effectColor = outline.EffectColor;
                c.effectDistance = outline.EffectDistance;
                break;
            case Engine.Shadow shadow:
                c.effectType = EffectType.Shadow;
                c.effectColor = shadow.EffectColor;
                c.effectDistance = shadow.EffectDistance;
                break;
        }
        return c;
    }

    /// <summary>True when a text run uses <paramref name="font"/>.</summary>
    public bool isUsedFont(Font font)
    {
        foreach (NodeBase n in mNodeList)
            if (n is TextNode t && ReferenceEquals(t.d_font, font))
                return true;
        return false;
    }

    /// <summary>Frees every node back to its pool.</summary>
    public void Clear()
    {
        foreach (NodeBase n in mNodeList)
            FreeNode(n);
        mNodeList.Clear();
        FreeDraws();
    }

    public static void FreeNode(NodeBase node)
    {
        if (node == null)
        {
            EngineLog.Error("FreeNode error! node == null");
            return;
        }
        node.Release();
    }
}
