namespace Engine;

/// <summary>What a component is to the canvas draw pass, worked out once per component.</summary>
internal enum CanvasRole : byte
{
    Unknown,
    None,
    Graphic,
    CanvasRenderer,
    CanvasGroup,
    RectMask2D,
    Mask,
}
