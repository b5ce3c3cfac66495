using Engine;

namespace UI;

/// <summary>Tweens the local position of its object's transform; its Begin prepares an anchored-position tween.</summary>
public class TweenPosition : TransformTweener
{
    public override Vector3 value
    {
        get => cachedTransform.LocalPosition;
        set => cachedTransform.LocalPosition = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => cachedTransform.LocalPosition = Straight(factor);

    /// <summary>Takes, prepares and answers an anchored-position tween (not a local-position one).</summary>
    public static TweenAnchoredPosition Begin(SceneObject go, float duration, Vector3 pos)
        => TweenAnchoredPosition.Begin(go, duration, pos);
}
