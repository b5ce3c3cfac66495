namespace Engine;

/// <summary>The rect transform properties a layout controller sets (driven properties are not the author's to edit).</summary>
[Flags]
public enum DrivenTransformProperties
{
    None = 0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    Rotation = 1 << 4,
    ScaleX = 1 << 5,
    ScaleY = 1 << 6,
    Scale = ScaleX | ScaleY,
    AnchorMinX = 1 << 8,
    AnchorMinY = 1 << 9,
    AnchorMaxX = 1 << 10,
    AnchorMaxY = 1 << 11,
    AnchorMin = AnchorMinX | AnchorMinY,
    AnchorMax = AnchorMaxX | AnchorMaxY,
    Anchors = AnchorMin | AnchorMax,
    SizeDeltaX = 1 << 12,
    SizeDeltaY = 1 << 13,
    SizeDelta = SizeDeltaX | SizeDeltaY,
    PivotX = 1 << 14,
    PivotY = 1 << 15,
    Pivot = PivotX | PivotY,
    All = ~None,
}
