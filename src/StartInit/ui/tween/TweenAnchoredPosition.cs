/*
 * Each OnUpdate blends from and to and writes the result through value into the rectangle
 * transform, which is looked up again once the kept one is no longer alive.
 */
using Engine;

namespace UI;

/// <summary>Tweens the anchored position (x, y) of its object's rectangle transform.</summary>
public class TweenAnchoredPosition : ValueTweener<Vector3>
{
    [NonSerialized] private RectTransform mTrans;

    public RectTransform cachedTransform
    {
        get
        {
            if (!EngineObject.IsAlive(mTrans)) mTrans = GetComponent<RectTransform>();
            return mTrans;
        }
    }

    public override Vector3 value
    {
        get
        {
            Vector2 p = cachedTransform.AnchoredPosition;
            // The position has two axes: z reads as 0 and is dropped on writing.
            return new Vector3(p.x, p.y, 0f);
        }
        set => cachedTransform.AnchoredPosition = new Vector2(value.x, value.y);
    }

    /// <summary>
    /// Not clamped, so an overshooting curve passes the end: x from 0 to 100 at factor 1.1 gives
    /// 110.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenAnchoredPosition Begin(SceneObject go, float duration, Vector3 pos)
        => BeginTo<TweenAnchoredPosition>(go, duration, pos);

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;
}
