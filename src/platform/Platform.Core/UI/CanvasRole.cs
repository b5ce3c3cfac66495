namespace Engine;

/// <summary>What a component is to the canvas update and draw pass, worked out once per component.</summary>
[Flags]
internal enum CanvasRole : byte
{
    None = 0,
    Known = 1,
    Graphic = 2,
    CanvasRenderer = 4,
    CanvasGroup = 8,
    RectMask2D = 16,
    Mask = 32,
    /// <summary>The kinds above; a component is at most one of them.</summary>
    Kind = Graphic | CanvasRenderer | CanvasGroup | RectMask2D | Mask,
    MeshModifier = 64,
}
