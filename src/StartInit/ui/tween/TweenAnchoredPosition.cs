using Engine;

namespace UI;

/// <summary>Tweens the anchored position (x, y) of its object's rectangle transform.</summary>
public class TweenAnchoredPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;

    [NonSerialized] private RectTransform mTrans;

    public RectTransform cachedTransform
    {
        get
        {
            if (mTrans == null) mTrans = GetComponent<RectTransform>();
            return mTrans;
        }
    }

    public Vector3 value
    {
        get => new Vector3(cachedTransform.AnchoredPosition.x, cachedTransform.AnchoredPosition.y, 0f);
        set => cachedTransform.AnchoredPosition = new Vector2(value.x, value.y);
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenAnchoredPosition Begin(SceneObject go, float duration, Vector3 pos)
    {
        TweenAnchoredPosition comp = Begin<TweenAnchoredPosition>(go, duration);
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
