using Engine;

namespace UI;

/// <summary>Tweens the world position of its object's transform.</summary>
public class TweenWorldPosition : UITweener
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
        get => cachedTransform.Position;
        set => cachedTransform.Position = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenWorldPosition Begin(SceneObject go, float duration, Vector3 pos)
    {
        TweenWorldPosition comp = Begin<TweenWorldPosition>(go, duration);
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
