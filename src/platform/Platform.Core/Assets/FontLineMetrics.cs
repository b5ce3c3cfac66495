namespace Engine;

/// <summary>Vertical metrics of a font at a pixel size: ascent above and descent below the baseline (positive), line height.</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineHeight);
