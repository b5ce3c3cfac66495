using Engine;

namespace UI;

/// <summary>Tweens the fill amount of the UI image on its object (clamped); reads 0 without one.</summary>
public class TweenFill : UITweener
{
    public float from = 1f;
    public float to = 1f;

    [NonSerialized] private bool mCached;
    [NonSerialized] private Image mImage;

    public float value
    {
        get
        {
            if (!mCached) Cache();
            return mImage != null ? mImage.FillAmount : 0f;
        }
        set
        {
            if (!mCached) Cache();
            if (mImage != null) mImage.FillAmount = value;
        }
    }

    private void Cache()
    {
        mCached = true;
        mImage = GetComponent<Image>();
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Mathf.Lerp(from, to, factor);

    public static TweenFill Begin(SceneObject go, float duration, float fill)
    {
        TweenFill comp = Begin<TweenFill>(go, duration);
        if (comp == null) return null;
        comp.from = comp.value;
        comp.to = fill;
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
