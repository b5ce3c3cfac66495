namespace Kp.UI.State;

/// <summary>
/// The element kinds, stored in scene data by member name (<see cref="Element.type_key"/>).
/// <see cref="Max"/> is the count, not a kind.
/// </summary>
public enum Type
{
    Go = 0,
    UImage = 1,
    UText = 2,
    UTextFont = 3,
    UOutlineColor = 4,
    UOutlineExColor = 5,
    UAlpha = 6,
    UWidth = 7,
    UHeight = 8,
    UColor = 9,
    UMaterial = 10,
    UGradient = 11,
    UGreyColor = 12,
    CanvasGroup = 13,
    Behaviour = 14,
    GreyObject = 15,
    Graphic = 16,
    PlayCartoon = 17,
    SpriteRenderder = 18,
    Pos = 19,
    PosY = 20,
    AnchoredPos = 21,
    Rect = 22,
    AnchoredPosY = 23,
    Rotate = 24,
    Scale = 25,
    StateRoot = 26,
    PlayAnim = 27,
    SoundByRes = 28,
    ImageModel = 29,
    CameraFlags = 30,
    Max = 31,
}
