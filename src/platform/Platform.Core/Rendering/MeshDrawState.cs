namespace Engine;

/// <summary>
/// The state of one batched UI draw: texture (null: white), material (null: the default UI material; its shader
/// name chooses the program, its colour multiplies), a clip rectangle in screen pixels, the stencil use and
/// whether colour is written at all (a hidden mask graphic writes stencil only).
/// </summary>
public readonly record struct MeshDrawState(
    Texture? Texture,
    Material? Material,
    bool HasClip,
    Rect Clip,
    StencilMode Stencil,
    int StencilRef,
    bool ColorWrite)
{
    public static MeshDrawState Default => new(null, null, false, default, StencilMode.Off, 0, true);
}
