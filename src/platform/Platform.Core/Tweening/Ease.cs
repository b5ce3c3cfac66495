namespace Engine;

/// <summary>Easing of a <see cref="FloatTween"/>: maps progress 0..1 to eased progress.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
}
