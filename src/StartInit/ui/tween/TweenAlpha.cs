using Engine;

namespace UI;

/// <summary>Tweens the alpha of the UI graphic's colour on its object (clamped); reads 0 without one.</summary>
public class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    [NonSerialized] private bool mCached;
    [NonSerialized] private Graphic mGraphic;

    private void Cache()
    {
        mCached = true;
        mGraphic = GetComponent<Graphic>();
    }

    public float value
    {
        get
        {
            if (!mCached) Cache();
            return mGraphic != null ? mGraphic.Color.a : 0f;
        }
        set
        {
            if (!mCached) Cache();
            if (mGraphic == null) return;
            Color c = mGraphic.Color;
            c.a = value;
            mGraphic.Color = c;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Mathf.Lerp(from, to, factor);

    public static TweenAlpha Begin(SceneObject go, float duration, float alpha)
    {
        TweenAlpha comp = Begin<TweenAlpha>(go, duration);
        if (comp == null) return null;
        comp.from = comp.value;
        comp.to = alpha;
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
