using Engine;

namespace UI;

/// <summary>
/// A UI tween of a vector of its object's transform, interpolated straight between <see cref="ValueTweener{T}.from"/>
/// and <see cref="ValueTweener{T}.to"/>; the transform is looked up again whenever the kept one no longer exists.
/// Subclasses write the transform straight in their <c>OnUpdate</c> (one call less per tween and frame).
/// </summary>
public abstract class TransformTweener : ValueTweener<Vector3>
{
    [NonSerialized] private Transform mTrans;

    public Transform cachedTransform
    {
        get
        {
            if (!EngineObject.IsAlive(mTrans)) mTrans = Transform;
            return mTrans;
        }
    }

    /// <summary>(1 - factor) × from + factor × to, which may leave the range when the curve overshoots.</summary>
    protected Vector3 Straight(float factor) => from * (1f - factor) + to * factor;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;
}
