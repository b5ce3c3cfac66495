using Engine;

namespace Platform.Headless;

/// <summary>
/// One recorded renderer call (rectangles in screen pixels, y up). A <see cref="DrawKind.Mesh"/> call carries its
/// batch in <see cref="Mesh"/> (with <see cref="DrawCall.Texture"/> and its bounds in <see cref="DrawCall.Rect"/>).
/// </summary>
public readonly record struct DrawCall(DrawKind Kind, Rect Rect, Rect Uv, Color Color, Texture? Texture, Font? Font, string? Text, float Size)
{
    public MeshBatch? Mesh { get; init; }
}
