using Engine;

namespace UI;

/// <summary>Tweens the <see cref="SizeScale.value"/> of the size scale on its object.</summary>
public class TweenSizeScale : UITweener
{
    public float from = 1f;
    public float to = 1f;

    [NonSerialized] private SizeScale mSizeScale;

    public SizeScale cachedSizeScale
    {
        get
        {
            if (mSizeScale == null) mSizeScale = GetComponent<SizeScale>();
            return mSizeScale;
        }
    }

    public float value
    {
        get => cachedSizeScale != null ? cachedSizeScale.value : 0f;
        set
        {
            if (cachedSizeScale != null) cachedSizeScale.value = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenSizeScale Begin(SceneObject go, float duration, float scale)
    {
        TweenSizeScale comp = Begin<TweenSizeScale>(go, duration);
        if (comp == null) return null;
        comp.from = comp.value;
        comp.to = scale;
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
