using Engine;

namespace UI;

/// <summary>Tweens the local scale of its object's transform.</summary>
public class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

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
        get => cachedTransform.LocalScale;
        set => cachedTransform.LocalScale = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenScale Begin(SceneObject go, float duration, Vector3 pos)
    {
        TweenScale comp = Begin<TweenScale>(go, duration);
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
