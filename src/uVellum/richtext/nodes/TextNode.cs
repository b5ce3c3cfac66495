using Engine;

namespace QON;

/// <summary>A run of characters in one style.</summary>
public partial class TextNode : NodeBase
{
    public Vector2 size;
    public List<Element> d_widthList = new();
    public string d_text;
    public Font d_font;
    public float d_lingSpacing = 1f;
    public int d_fontSize;
    public FontStyle d_fontStyle;
    public bool d_bUnderline;
    public bool d_bStrickout;
    public bool d_bDynUnderline;
    public bool d_bDynStrickout;
    public int d_dynSpeed;
    public EffectType effectType;
    public Color effectColor;
    public Vector2 effectDistance;

    public override void Reset(Owner o, Anchor formatting)
    {
        base.Reset(o, formatting);
        d_font = null;
        d_bUnderline = false;
        d_bStrickout = false;
    }

    public override float getWidth() => size.x;

    private float _unitsPerPixel;
    private int _pixelSize;
    private float _spacing;
    private Func<char, float> _charWidth;

    /// <summary>Measures the run: its elements (by the owner's segmenter, else one per character) and its size.</summary>
    public override void UpdateWidthList(out List<Element> widths, float ppu)
    {
        widths = d_widthList;
        Element.Free(widths);
        if (string.IsNullOrEmpty(d_text) || d_font is null)
        {
            // Nothing to measure: no size either, so a pooled node keeps none from its last text.
            size = new Vector2(0, 0);
            return;
        }
        _unitsPerPixel = 1f / ppu;
        _pixelSize = (int)(d_fontSize * ppu);
        size.x = 0;
        size.y = _unitsPerPixel * FontCache.GetLineHeight(d_font, _pixelSize, d_fontStyle, d_lingSpacing);
        _spacing = owner?.GetWordSpacing(d_font) ?? 0f;
        _charWidth ??= CharWidth;
        ElementSegment segment = owner?.elementSegment;
        if (segment != null)
        {
            segment.Segment(d_text, widths, _charWidth);
        }
        else
        {
            foreach (char c in d_text)
                widths.Add(new Element(CharWidth(c)));
        }
        float total = 0;
        foreach (Element e in widths)
            total += e.totalWidth;
        size.x = total;
    }

    // A character without a glyph is not drawn, so it takes neither advance nor spacing.
    private float CharWidth(char c) =>
        FontCache.TryGetAdvance(d_font, _pixelSize, d_fontStyle, c, out float advance)
            ? (advance + _spacing) * _unitsPerPixel
            : 0f;

    public override float getHeight() => size.y;

    public override void SetConfig(TextParser.Config config)
    {
        base.SetConfig(config);
        d_font = config.font;
        d_lingSpacing = config.lineSpcaing;
        d_bUnderline = config.isUnderline;
        d_fontSize = config.fontSize;
        d_fontStyle = config.fontStyle;
        d_bStrickout = config.isStrickout;
        d_bDynUnderline = config.isDyncUnderline;
        d_bDynStrickout = config.isDyncStrickout;
        d_dynSpeed = config.dyncSpeed;
        effectType = config.effectType;
        effectColor = config.effectColor;
        effectDistance = config.effectDistance;
    }

    public bool isUnderLine => d_bUnderline;

    /// <summary>The glyph of '_' at size 20, bold: its texture coordinates paint underlines and strike-outs.</summary>
    public void GetLineCharacterInfo(out CharacterInfo info)
    {
        // The font answers boxes for glyphs not yet in its atlas, with empty texture coordinates: ask the atlas
        // (a lookup once the glyph is there).
        d_font.RequestCharactersInTexture("_", 20, FontStyle.Bold);
        d_font.GetCharacterInfo('_', out info, 20, FontStyle.Bold);
    }

    public virtual Color currentColor => d_color;

    public virtual bool IsHyText => false;

    public bool isFontSame(TextNode other) =>
        ReferenceEquals(d_font, other.d_font) && d_fontSize == other.d_fontSize && d_fontStyle == other.d_fontStyle;

    public override long keyPrefix
    {
        get
        {
            long key = base.keyPrefix;
            if (d_bDynStrickout)
                key += 0x2000;
            if (d_bDynUnderline)
                key += 0x2000;
            return key;
        }
    }

    protected override void ReleaseSelf()
    {
        Element.Free(d_widthList);
        size = new Vector2(0, 0);
        d_text = null;
        d_font = null;
        d_bUnderline = false;
        d_bDynUnderline = false;
        d_bDynStrickout = false;
        d_lingSpacing = 1f;
        d_fontSize = 0;
        d_dynSpeed = 0;
    }
}
