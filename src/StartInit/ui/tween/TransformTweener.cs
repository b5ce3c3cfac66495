using Engine;

namespace UI;

/// <summary>
/// A UI tween of a vector of its object's transform (straight interpolation of <see cref="ValueTweener{T}.from"/>
/// and <see cref="ValueTweener{T}.to"/>); the transform is looked up again whenever the kept one no longer exists.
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

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;
}
