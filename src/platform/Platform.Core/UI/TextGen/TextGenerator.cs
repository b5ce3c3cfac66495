using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Lays text out in pixels and answers glyph quads, carets, lines and sizes. <see cref="Populate"/> breaks the
/// text at line feeds and, with wrapping, where the next character would pass the width (after a space, or
/// around a wide character; a word longer than the width is cut; spaces at a wrap point are dropped), then
/// places the lines in the box of <see cref="TextGenerationSettings.generationExtents"/> by the anchor.
/// Every UTF-16 unit of the text gets four vertices in this order: top-left, top-right, bottom-right,
/// bottom-left (blank characters and line breaks a zero-width quad at the pen) and one
/// <see cref="UICharInfo"/>; one more character entry holds the caret after the end. Positions are pixels
/// around the box's pivot, y up; glyphs sit on whole pixels. The result is kept while text and settings stay
/// the same (<see cref="Invalidate"/> drops it).
/// </summary>
public partial class TextGenerator
{
    private readonly List<UIVertex> _verts;
    private readonly List<UICharInfo> _chars;
    private readonly List<UILineInfo> _lines = new();
    private readonly List<LineSpan> _spans = new();
    private string? _lastText;
    private TextGenerationSettings _lastSettings;
    private bool _valid;
    private bool _recolourable;
    private bool _colourPending;
    private Color32 _pendingColour;
    private Rect _extents;

    public TextGenerator() : this(50) { }

    public TextGenerator(int initialCapacity)
    {
        _verts = new List<UIVertex>(Math.Max(0, initialCapacity) * 4);
        _chars = new List<UICharInfo>(Math.Max(0, initialCapacity) + 1);
    }

    /// <summary>The vertices of the last layout, four per character.</summary>
    public IList<UIVertex> Verts
    {
        get
        {
            ApplyColour();
            return _verts;
        }
    }

    /// <summary>The vertices as they stand: while <see cref="TryGetPendingColour"/> answers true, every colour is that one instead.</summary>
    internal List<UIVertex> VertexList => _verts;

    /// <summary>
    /// The colour every vertex has after a change of colour alone, not written yet: the text graphic writes it as
    /// it copies the vertices, so they are not touched twice (UiDrawBench); other readers get them written.
    /// </summary>
    internal bool TryGetPendingColour(out Color32 colour)
    {
        colour = _pendingColour;
        return _colourPending;
    }

    public IList<UICharInfo> Characters => _chars;

    public IList<UILineInfo> Lines => _lines;

    public int VertexCount => _verts.Count;

    /// <summary>Changes with every layout, so a reader can tell that the vertices it took still stand.</summary>
    internal uint Generation { get; private set; }

    /// <summary>True when every vertex of the last layout has the settings' colour (no markup coloured a character).</summary>
    internal bool Recolourable => _recolourable;

    public int CharacterCount => _chars.Count;

    /// <summary>Characters placed in lines that are shown (line breaks and dropped lines excluded).</summary>
    public int CharacterCountVisible { get; private set; }

    public int LineCount => _lines.Count;

    /// <summary>Bounds of the glyph quads (pixels).</summary>
    public Rect RectExtents => _extents;

    /// <summary>The pixel size that best fit chose (the font size otherwise).</summary>
    public int FontSizeUsedForBestFit { get; private set; }

    public void GetVertices(List<UIVertex> into)
    {
        ApplyColour();
        into.Clear();
        into.AddRange(_verts);
    }

    public void GetCharacters(List<UICharInfo> into)
    {
        into.Clear();
        into.AddRange(_chars);
    }

    public void GetLines(List<UILineInfo> into)
    {
        into.Clear();
        into.AddRange(_lines);
    }

    /// <summary>Forgets the last result, so the next populate lays out again (after a font atlas rebuild).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Lays out the text; answers false (and an empty result) when there is no font to lay out with.</summary>
    public bool Populate(string? str, TextGenerationSettings settings)
    {
        str ??= string.Empty;
        if (_valid && str == _lastText)
        {
            if (settings.Matches(_lastSettings)) return true;
            // Only the colour changed and no markup coloured a character: the layout stands, every vertex takes the
            // new colour (UiDrawBench: a colour change no longer lays the text out again).
            if (_recolourable && settings.color != _lastSettings.color && settings.LaysOutAs(_lastSettings))
            {
                _pendingColour = settings.color;
                _colourPending = true;
                _lastSettings.color = settings.color;
                return true;
            }
        }
        _colourPending = false;
        _lastText = str;
        _lastSettings = settings;
        _valid = true;
        Generation++;
        bool ok = Generate(str, settings);
        _recolourable = ok && !_colourTags;
        return ok;
    }

    private void ApplyColour()
    {
        if (!_colourPending) return;
        _colourPending = false;
        Color32 colour = _pendingColour;
        Span<UIVertex> verts = CollectionsMarshal.AsSpan(_verts);
        for (int i = 0; i < verts.Length; i++) verts[i].color = colour;
    }

    /// <summary>As <see cref="Populate"/>, logging a failure against <paramref name="context"/>.</summary>
    public bool PopulateWithErrors(string? str, TextGenerationSettings settings, EngineObject? context)
    {
        bool ok = Populate(str, settings);
        if (!ok) EngineLog.Error($"Text of {context?.Name ?? "a text"} could not be laid out: no font.");
        return ok;
    }

    /// <summary>The width of the widest line without wrapping, in pixels.</summary>
    public float GetPreferredWidth(string? str, TextGenerationSettings settings)
    {
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.generationExtents = Vector2.Zero;
        settings.updateBounds = true;
        Populate(str, settings);
        return _maxLineWidth;
    }

    /// <summary>The height of all lines at the settings' width (wrapping as set), in pixels.</summary>
    public float GetPreferredHeight(string? str, TextGenerationSettings settings)
    {
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.updateBounds = true;
        Populate(str, settings);
        return _totalHeight;
    }

    private float _maxLineWidth;
    private float _totalHeight;

    private readonly record struct LineSpan(int Start, int End, int Next, float Width);
}
