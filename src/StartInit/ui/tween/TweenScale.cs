/*
 * Animates the local scale by writing Straight(factor) at each step; Begin starts from the current
 * scale, so a press that interrupts a running hover tween continues without a jump.
 */
using Engine;

namespace UI;

/// <summary>Tweens the local scale of its object's transform.</summary>
public class TweenScale : TransformTweener
{
    public TweenScale()
    {
        from = Vector3.One;
        to = Vector3.One;
    }

    public override Vector3 value
    {
        get => cachedTransform.LocalScale;
        set => cachedTransform.LocalScale = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => cachedTransform.LocalScale = Straight(factor);

    public static TweenScale Begin(SceneObject go, float duration, Vector3 pos) => BeginTo<TweenScale>(go, duration, pos);
}
