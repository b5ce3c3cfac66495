namespace Engine.Media;

/// <summary>
/// Placement of one glyph at a pixel size: the pen advance and the ink box relative to the pen position on the
/// baseline, with y growing upwards (MinY is below the baseline for descenders).
/// </summary>
public readonly record struct GlyphMetrics(float Advance, float MinX, float MaxX, float MinY, float MaxY);
