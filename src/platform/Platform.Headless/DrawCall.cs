using Engine;

namespace Platform.Headless;

/// <summary>One recorded renderer call (rectangles in screen pixels, y up).</summary>
public readonly record struct DrawCall(DrawKind Kind, Rect Rect, Rect Uv, Color Color, Texture? Texture, Font? Font, string? Text, float Size);
