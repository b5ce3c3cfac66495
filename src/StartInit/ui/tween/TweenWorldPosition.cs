/*
 * Moves the transform by writing Straight(factor) to its world Position, so the end point stays
 * fixed in the world even if a parent moves meanwhile.
 */
using Engine;

namespace UI;

/// <summary>Tweens the world position of its object's transform.</summary>
public class TweenWorldPosition : TransformTweener
{
    public override Vector3 value
    {
        get => cachedTransform.Position;
        set => cachedTransform.Position = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => cachedTransform.Position = Straight(factor);

    public static TweenWorldPosition Begin(SceneObject go, float duration, Vector3 pos)
        => BeginTo<TweenWorldPosition>(go, duration, pos);
}
