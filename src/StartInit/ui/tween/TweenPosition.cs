using Engine;

namespace UI;

/// <summary>Tweens the local position of its object's transform; its Begin prepares an anchored-position tween.</summary>
public class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;

    [NonSerialized] private Transform mTrans;

    public Transform cachedTransform
    {
        get
        {
            if (mTrans == null) mTrans = Transform;
            return mTrans;
        }
    }

    public Vector3 value
    {
        get => cachedTransform.LocalPosition;
        set => cachedTransform.LocalPosition = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    /// <summary>Takes, prepares and answers an anchored-position tween (not a local-position one).</summary>
    public static TweenAnchoredPosition Begin(SceneObject go, float duration, Vector3 pos)
    {
        TweenAnchoredPosition comp = UITweener.Begin<TweenAnchoredPosition>(go, duration);
        if (comp == null) return null;
        comp.from = comp.value;
        comp.to = pos;
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;
}
