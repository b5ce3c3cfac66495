using Engine;

namespace QON;

/// <summary>A run of characters in one style.</summary>
public class TextNode : NodeBase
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
