/*
 * Drives the value of a SizeScale found on the same object, blending from and to by the eased
 * factor.
 */
using Engine;

namespace UI;

/// <summary>Tweens the <see cref="SizeScale.value"/> of the size scale on its object.</summary>
public class TweenSizeScale : ValueTweener<float>
{
    public TweenSizeScale()
    {
        from = 1f;
        to = 1f;
    }

    [NonSerialized] private SizeScale mSizeScale;

    public SizeScale cachedSizeScale
    {
        get
        {
            // The lookup is repeated on each access until a SizeScale is found, so one added later
            // is picked up.
            if (mSizeScale == null) mSizeScale = GetComponent<SizeScale>();
            return mSizeScale;
        }
    }

    public override float value
    {
        // Without a SizeScale, reads give 0 and writes do nothing.
        get => cachedSizeScale != null ? cachedSizeScale.value : 0f;
        set
        {
            if (cachedSizeScale != null) cachedSizeScale.value = value;
        }
    }

    /// <summary>
    /// Not clamped: a curve result of 1.1 between 1 and 2 writes 2.1.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenSizeScale Begin(SceneObject go, float duration, float scale)
        => BeginTo<TweenSizeScale>(go, duration, scale);

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;
}
