namespace QON;

/// <summary>Glyph effect of a text run.</summary>
public enum EffectType
{
    Null = 0,
    Shadow = 1,
    Outline = 2,
}
